/*
 * Runs raylib's decoding and playback on short WAV and OGG tones, with the sound device open and
 * with it closed. The constructor sets up the null device before a test can open audio, and Open
 * creates each RaylibAudio on the shared manual clock and records it for Dispose. Playback tests
 * advance that clock and call Update, so the end of a clip is reached without waiting in real
 * time. Other tests cover broken input, the order of disposal and volume limits.
 */
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Host;
using Engine.Media;

namespace Engine.Desktop.Tests.Audio;

/// <summary>
/// Loading and playing through raylib, with ALSA pointed at a null device (a real device that stays silent)
/// and with the device left closed. Neither may fail or hang.
/// </summary>
public sealed class RaylibAudioTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly List<RaylibAudio> opened = [];

    public RaylibAudioTests()
    {
        // ALSA reads its configuration path from the environment, so this has to precede the first
        // device opening. Later calls only return the stored result.
        NullSoundDevice.Ensure();
    }

    public void Dispose()
    {
        // Some tests have already disposed their audio, so this relies on a repeated Dispose being
        // harmless.
        foreach (RaylibAudio audio in opened)
        {
            audio.Dispose();
        }
    }

    private RaylibAudio Open(bool device)
    {
        var audio = new RaylibAudio(new RaylibSoundDecoder(), clock, device);
        opened.Add(audio);
        return audio;
    }

    /// <summary>
    /// Each format is paired with an open and a closed device, because timing and results must be
    /// the same for both.
    /// </summary>
    public static TheoryData<string, bool> Files => new()
    {
        { "wav", true },
        { "wav", false },
        { "ogg", true },
        { "ogg", false },
    };

    private static byte[] Bytes(string kind) => kind == "wav" ? SoundFiles.ToneWav() : SoundFiles.ToneOgg;

    [Theory]
    [MemberData(nameof(Files))]
    public void A_clip_loads_and_plays_to_its_end(string kind, bool device)
    {
        RaylibAudio audio = Open(device);
        IAudioClip clip = audio.LoadClip("tone." + kind, Bytes(kind));

        Assert.Equal(1, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(0.1f, clip.Length, 3);

        IAudioSource source = audio.CreateSource();
        source.Clip = clip;
        source.Volume = 0.5f;
        source.Play();
        audio.Update();
        Assert.True(source.IsPlaying);

        // 0.2 seconds is twice the clip's 0.1, so one update must find it finished.
        clock.Advance(0.2);
        audio.Update();
        Assert.False(source.IsPlaying);

        source.Dispose();
        clip.Dispose();
    }

    [Fact]
    public void The_null_device_opens_when_these_tests_set_it_up()
    {
        RaylibAudio audio = Open(device: true);
        // Ensure is false outside Linux, when the environment already names a configuration, or
        // when setting it failed. A device is then not guaranteed, so its opening is not asserted.
        if (NullSoundDevice.Ensure())
        {
            Assert.True(audio.DeviceAvailable, "ALSA's null device should have opened");
        }

        Assert.False(Open(device: false).DeviceAvailable);
    }

    /// <summary>
    /// The slices keep valid leading bytes, so a decoder that looks only at the signature would
    /// accept them. Twelve bytes hold just the RIFF and WAVE tags with the size between them.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "text", "not a sound at all"u8.ToArray() },
        { "a WAV header only", SoundFiles.ToneWav()[..12] },
        { "a WAV cut short", SoundFiles.ToneWav()[..30] },
        { "an OGG page header only", SoundFiles.ToneOgg[..28] },
        { "an OGG cut short", SoundFiles.ToneOgg[..200] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_bytes_raise_InvalidDataException_with_or_without_a_device(string what, byte[] bytes)
    {
        // Both modes must fail alike: the bytes are rejected while loading, not when a device
        // first plays them, and the message names the clip.
        foreach (bool device in new[] { true, false })
        {
            RaylibAudio audio = Open(device);
            InvalidDataException e = Assert.Throws<InvalidDataException>(() => audio.LoadClip("broken.snd", bytes));
            Assert.True(e.Message.Contains("broken.snd", StringComparison.Ordinal), $"{what}: {e.Message}");
            audio.Dispose();
        }
    }

    [Fact]
    public void Several_sources_play_one_clip_at_once_and_the_clip_can_go_first()
    {
        RaylibAudio audio = Open(device: true);
        IAudioClip clip = audio.LoadClip("tone.wav", SoundFiles.ToneWav());
        IAudioSource a = audio.CreateSource();
        IAudioSource b = audio.CreateSource();
        a.Clip = clip;
        b.Clip = clip;
        a.Play();
        b.Play();
        Assert.True(a.IsPlaying && b.IsPlaying);

        // Freeing the samples lets go of the sources that play them.
        clip.Dispose();
        Assert.Null(a.Clip);
        Assert.False(b.IsPlaying);
        // With its clip gone the source has nothing to play, so Play leaves it stopped instead of
        // reaching freed samples.
        b.Play();
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void Disposing_the_audio_frees_what_is_still_playing()
    {
        RaylibAudio audio = Open(device: true);
        IAudioSource source = audio.CreateSource();
        source.Clip = audio.LoadClip("tone.ogg", SoundFiles.ToneOgg);
        // Looping keeps the source from ending by itself, so it is still playing when the audio is
        // disposed.
        source.Loop = true;
        source.Play();

        audio.Dispose();
        // The second call must do nothing, since the class's own Dispose makes another one.
        audio.Dispose();

        Assert.Throws<ObjectDisposedException>(() => audio.LoadClip("again.wav", SoundFiles.ToneWav()));
    }

    [Fact]
    public void Master_volume_is_clamped()
    {
        RaylibAudio audio = Open(device: true);
        audio.MasterVolume = 2f;
        Assert.Equal(1f, audio.MasterVolume);
        audio.MasterVolume = -1f;
        Assert.Equal(0f, audio.MasterVolume);
        // NaN needs handling of its own, because Math.Clamp would return it unchanged; here it
        // becomes silence.
        audio.MasterVolume = float.NaN;
        Assert.Equal(0f, audio.MasterVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_plays_from_a_later_point_and_moves_while_playing_and_paused(bool device)
    {
        RaylibAudio audio = Open(device);
        IAudioClip clip = audio.LoadClip("tone.wav", SoundFiles.ToneWav());
        IAudioSource source = audio.CreateSource();
        source.Clip = clip;

        // A time set before Play is the starting point: 0.05 + 0.02 = 0.07.
        source.Time = 0.05f;
        source.Play();
        Assert.True(source.IsPlaying);
        clock.Advance(0.02);
        audio.Update();
        Assert.Equal(0.07f, source.Time, 3);

        source.Time = 0.01f;
        source.Pause();
        // The time set during the pause replaces 0.01, so playback resumes at 0.08 and reaches
        // 0.09 after the next step.
        source.Time = 0.08f;
        source.UnPause();
        clock.Advance(0.01);
        audio.Update();
        Assert.Equal(0.09f, source.Time, 3);

        // 0.09 + 0.02 = 0.11 passes the 0.1 second end.
        clock.Advance(0.02);
        audio.Update();
        Assert.False(source.IsPlaying);

        // Past the end nothing is left to play; a later play from the start still plays.
        source.Time = 1f;
        source.Play();
        source.Time = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        source.Dispose();
        clip.Dispose();
    }
}
