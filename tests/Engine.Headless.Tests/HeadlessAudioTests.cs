/*
 * Checks the headless audio device by playing generated silent WAV clips against a clock that the
 * tests advance by hand. Make pairs a fresh device with the clock it reads, so no playback state
 * passes from one test to another. Wav builds the bytes for LoadClip, and a source then derives
 * its position from how far the clock has moved. Reading Time needs no further call, but the tests
 * in which a clip runs out or wraps call Update or Pause before they look at the result.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Headless.Audio;
using Engine.Host;
using Engine.Media;

namespace Engine.Headless.Tests;

public class HeadlessAudioTests
{
    /// <summary>A mono 16-bit WAV of silence lasting the given seconds at 8000 Hz.</summary>
    private static byte[] Wav(double seconds)
    {
        // The cast drops any part of a frame. One second gives 8000 frames, 16000 data bytes and a
        // file of 16044 bytes.
        int frames = (int)(seconds * 8000);
        int dataBytes = frames * 2;
        var file = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first eight bytes of the file: 44 header bytes less 8 is
        // 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), 8000);
        // Bytes per second have to agree with the fields around them: 8000 frames of one channel
        // at 2 bytes each make 16000.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), dataBytes);
        return file;
    }

    /// <summary>
    /// The clock is returned beside the device because both must be the same instance: advancing
    /// any other clock would leave the sources standing still.
    /// </summary>
    private static (HeadlessAudio Audio, ManualClock Clock) Make()
    {
        var clock = new ManualClock();
        return (new HeadlessAudio(new RaylibSoundDecoder(), clock), clock);
    }

    [Fact]
    public void A_clip_is_decoded_for_real_and_broken_bytes_fail_naming_the_sound()
    {
        var (audio, _) = Make();

        IAudioClip clip = audio.LoadClip("beep", Wav(1));
        Assert.Equal(1f, clip.Length, 3);
        Assert.Equal((1, 8000), (clip.Channels, clip.SampleRate));

        var error = Assert.Throws<InvalidDataException>(() => audio.LoadClip("broken", [1, 2, 3, 4, 5]));
        Assert.Contains("broken", error.Message);
        // Thirty bytes end inside the format chunk, whose body runs from byte 20 to 36, so the
        // file begins like a valid WAV but has neither a whole format nor samples.
        byte[] truncated = Wav(1)[..30];
        Assert.Throws<InvalidDataException>(() => audio.LoadClip("truncated", truncated));
    }

    [Fact]
    public void A_source_plays_for_the_clips_length_on_the_clock()
    {
        var (audio, clock) = Make();
        IAudioSource source = audio.CreateSource();
        source.Clip = audio.LoadClip("one second", Wav(1));

        source.Play();
        clock.Advance(0.4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);

        source.Pause();
        // Five seconds is far longer than the clip, so time that leaked in during the pause would
        // show as a changed position or an ended clip.
        clock.Advance(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);

        source.UnPause();
        clock.Advance(0.5);
        Assert.Equal(0.9f, source.Time, 4);
        // 0.9 + 0.2 is past the one-second end. Update then finds the clip finished, and the
        // position returns to 0 instead of resting at the end.
        clock.Advance(0.2);
        audio.Update();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looped_source_wraps_and_the_pitch_scales_its_time()
    {
        var (audio, clock) = Make();
        IAudioSource source = audio.CreateSource();
        source.Clip = audio.LoadClip("half", Wav(0.5));
        source.Loop = true;
        source.Pitch = 2f;

        source.Play();
        // 0.3 s at pitch 2 is 0.6 s of clip. Less one full length of 0.5 s, that leaves 0.1 s, and
        // the wrap does not count as a second play.
        clock.Advance(0.3);
        audio.Update();

        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 4);
        Assert.Equal(1, ((HeadlessAudioSource)source).PlayCount);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_pause_that_comes_after_the_end_stops_the_source()
    {
        var (audio, clock) = Make();
        var source = (HeadlessAudioSource)audio.CreateSource();
        source.Clip = audio.LoadClip("half", Wav(0.5));

        source.Play();
        clock.Advance(0.6);
        // No Update has run since the clip's end at 0.5 s, so Pause itself has to notice that
        // playback is over. Otherwise UnPause could revive a finished source.
        source.Pause();

        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
        source.UnPause();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Finite values are clamped to the nearer bound, but positive infinity becomes 0 and not 1, as
    /// does NaN.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Volumes_are_held_within_zero_and_one(float set, float expected)
    {
        var (audio, _) = Make();
        IAudioSource source = audio.CreateSource();

        source.Volume = set;
        audio.MasterVolume = set;

        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, audio.MasterVolume);
    }

    [Fact]
    public void A_pitch_that_is_not_a_number_is_ignored_and_a_zero_pitch_still_moves_time()
    {
        var (audio, clock) = Make();
        IAudioSource source = audio.CreateSource();
        source.Clip = audio.LoadClip("one second", Wav(1));

        source.Pitch = float.NaN;
        Assert.Equal(1f, source.Pitch);

        source.Pitch = 0f;
        source.Play();
        clock.Advance(10);
        Assert.Equal(0f, source.Pitch);
        // Pitch still reads back as 0 while time runs at MinimumPitch. The expected position lies
        // inside the one-second clip only while MinimumPitch is below 0.1.
        Assert.Equal(10 * ClockedAudioSource<HeadlessAudioClip>.MinimumPitch, source.Time, 4);
    }

    [Fact]
    public void Foreign_and_disposed_clips_are_refused_and_a_disposed_source_is_let_go()
    {
        var (audio, _) = Make();
        IAudioSource source = audio.CreateSource();
        IAudioClip gone = audio.LoadClip("gone", Wav(0.1));
        gone.Dispose();

        Assert.Throws<ArgumentException>(() => source.Clip = new ForeignClip());
        Assert.Throws<ObjectDisposedException>(() => source.Clip = gone);
        // Both refused assignments must throw before anything is stored, so the source still has
        // no clip.
        Assert.Null(source.Clip);

        source.Dispose();
        Assert.Empty(audio.Sources);
        Assert.Throws<ObjectDisposedException>(source.Play);
    }

    private sealed class ForeignClip : IAudioClip
    {
        public string Name => "foreign";

        public float Length => 1;

        public int Channels => 1;

        public int SampleRate => 8000;

        public void Dispose()
        {
        }
    }
}
