/*
 * Loads sounds by name from the host's packaged folder and checks which file is found and what a
 * failed load leaves behind. Packaged writes the file first, then Load calls SoundOGG.Load on the
 * host's main thread. A missing, outside or undecodable file gives a sound object without data, so
 * callers need no null check on the sound, while the byte and stream overloads throw.
 */
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Sound;

/// <summary>Sounds by packaged path: the extension dropped, ".ogg" then ".wav", nothing outside the packaged folder.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SoundLoadTests : HostedApplicationTest
{
    /// <summary>
    /// Makes the subfolders of the relative path too, so "se/hit.wav" needs no preparation.
    /// </summary>
    private string Packaged(string relative, byte[] bytes)
    {
        string path = Path.Combine(Host.Engine.Folders.PackagedResourcesPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private SoundOGG Load(string name) => Host.Invoke(() => SoundOGG.Load(name));

    [Fact]
    public void A_path_with_any_extension_finds_the_wav_when_no_ogg_is_packaged()
    {
        Packaged("se/hit.wav", WaveFiles.Lasting(250));
        SoundOGG sound = Load("se/hit.ogg");

        Assert.NotNull(sound.GetData());
        // 250 ms of samples are 0.25 s, compared to three decimals. The checks below give the
        // defaults of a sound loaded by path: an effect, no loop, paused.
        Assert.Equal(0.25f, sound.GetData()!.Length, 3);
        Assert.Equal(SoundBase.TYPE_SE, sound.GetSoundType());
        Assert.Equal(0, sound.GetLoop());
        Assert.Equal(SoundBase.PAUSED, Host.Invoke(sound.GetState));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_path_with_no_clip_inside_the_packaged_folder_gives_a_sound_without_data(string name)
    {
        // A clip that exists just outside the packaged folder is never reached.
        string outside = Path.Combine(Path.GetDirectoryName(Host.Engine.Folders.PackagedResourcesPath.TrimEnd('/'))!, "outside.wav");
        // The file is a valid clip, so for "../outside" the missing data comes from the path being
        // refused and not from a decoding error.
        File.WriteAllBytes(outside, WaveFiles.Lasting(100));
        try
        {
            SoundOGG sound = Load(name);
            Assert.Null(sound.GetData());
            Assert.Equal(SoundBase.NO_DATA, Host.Invoke(sound.GetState));

            // Playing it takes nothing and fails nothing.
            Host.Invoke(() => SoundPlayer.GetInstance().Play(sound));
        }
        finally
        {
            // The file lies beside the packaged folder, so the test removes it itself.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_decoded_gives_a_sound_without_data_and_a_log_line()
    {
        Packaged("broken.wav", [1, 2, 3, 4]);
        SoundOGG sound = Load("broken");
        Assert.Null(sound.GetData());
        Assert.Contains(LogLines, line => line.StartsWith("loadSoundに失敗:", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_from_bytes_or_a_stream_is_refused_with_its_message()
    {
        // The refusal depends on the overload, not on the content, and needs no main thread.
        var bytes = Assert.Throws<NotSupportedException>(() => SoundOGG.Load(new byte[] { 1 }));
        Assert.Equal("load:バイナリからのロードは対応していません。", bytes.Message);
        using var stream = new MemoryStream();
        var fromStream = Assert.Throws<NotSupportedException>(() => SoundOGG.Load(stream));
        Assert.Equal("load:ストリームからのロードは対応していません。", fromStream.Message);
    }
}
