using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using DuvizUrurary;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Audio;
using Engine.Headless;
using Engine.Media;
using Game;
using Game.Form;
using TestSupport;

namespace ContentBuilder.Tests;

/// <summary>The synthesized sounds, decoded by the engine's own decoder and found by the framework's sound loader.</summary>
[Collection(ContentGlobals.Name)]
public sealed class SoundTests : IDisposable
{
    private readonly ContentFolder folder_ = new();
    private readonly SortedDictionary<string, byte[]> files_;

    public SoundTests()
    {
        files_ = folder_.Builder().Make();
    }

    // The game one test starts stays the current application unless it is reset, and the next build's package check
    // would hand its loading to that application's ended main thread.
    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    private static short Sample(SoundData data, int frame) => BinaryPrimitives.ReadInt16LittleEndian(data.Samples.AsSpan(frame * 2));

    [Fact]
    public void Every_clip_decodes_as_WAV_whatever_its_listed_name_and_keeps_to_its_kind()
    {
        string[] list = Encoding.UTF8.GetString(files_[Sounds.List]).Split('\n');
        Assert.Equal(56, list.Length);
        var decoder = new RaylibSoundDecoder();
        foreach (Sounds.Sound sound in Sounds.Read(folder_.Content))
        {
            string name = "s" + sound.Id.ToString("00", CultureInfo.InvariantCulture);
            Assert.Equal($"{sound.Id}\t{name}.ogg", list[sound.Id]);
            byte[] bytes = files_[$"sound/{name}.wav"];
            // The list names it ".ogg": the header, not the name, decides.
            Assert.Equal("WAV", RaylibSoundDecoder.DetectFormat(name + ".ogg", bytes));
            SoundData data = decoder.Decode(name + ".ogg", bytes);
            Assert.Equal((Sounds.SampleRate, 1, 16), (data.SampleRate, data.Channels, data.BitsPerSample));
            double seconds = (double)data.FrameCount / data.SampleRate;
            (double min, double max) = Sounds.Range(sound.Kind);
            Assert.InRange(seconds, min, max);
            switch (sound.Kind)
            {
                case Sounds.Kind.Jingle:
                    int tail = (int)(Sounds.JingleTail * Sounds.SampleRate);
                    for (int f = data.FrameCount - tail; f < data.FrameCount; f++)
                    {
                        Assert.Equal(0, Sample(data, f));
                    }
                    break;
                case Sounds.Kind.Music:
                    Assert.Equal(Sample(data, 0), Sample(data, data.FrameCount - 1));
                    break;
            }
            Assert.Contains(Enumerable.Range(0, data.FrameCount), f => Math.Abs((int)Sample(data, f)) > 3000);
        }
    }

    [Fact]
    public void Another_seed_changes_the_sounds_and_pictures_and_nothing_else()
    {
        SortedDictionary<string, byte[]> other = folder_.Builder(Program.DefaultSeed + 1).Make();
        Assert.Equal(files_.Keys, other.Keys);
        foreach ((string name, byte[] bytes) in files_)
        {
            bool same = bytes.AsSpan().SequenceEqual(other[name]);
            bool computed = name.StartsWith("sound/s", StringComparison.Ordinal)
                || name == Pictures.SystemArchive || name == Pictures.BannerArchive
                || PackageManifest.Packages.Any(p => name == p + ".dat");
            if (!computed)
            {
                Assert.True(same, name + " changed with the seed");
            }
        }
        Assert.Contains(files_.Keys, n => n.EndsWith(".wav", StringComparison.Ordinal) && !files_[n].AsSpan().SequenceEqual(other[n]));
        Assert.False(files_[Pictures.BannerArchive].AsSpan().SequenceEqual(other[Pictures.BannerArchive]));
    }

    [Fact]
    public void The_framework_finds_every_clip_by_its_path_without_extension()
    {
        folder_.Build();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        using var host = new TestHost(new Game.Main(),
            new HeadlessOptions { FolderRoot = Path.Combine(folder_.Root, "user"), PackagedResourcesPath = folder_.Output });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);

        // The loader and the sound hand their work to the main thread, which the host's own thread is.
        host.Invoke(() =>
        {
            for (int id = 0; id < 56; id++)
            {
                SoundOGG sound = SoundOGG.Load($"Data/sound/s{id.ToString("00", CultureInfo.InvariantCulture)}.ogg");
                Assert.NotEqual(SoundBase.NO_DATA, sound.GetState());
                sound.Dispose();
            }
            Assert.Equal(SoundBase.NO_DATA, SoundOGG.Load("Data/sound/s56.ogg").GetState());
        });
    }
}
