/*
 * Checks how a source's time, playing state and clip end follow a hand-driven clock while no sound
 * device is open. The constructor loads a one-second clip through a decoder with a fixed answer,
 * so every expected time can be worked out by adding up the steps. Each test sets up the source,
 * moves time on with Step and then reads IsPlaying and Time. xUnit builds a new instance for each
 * test, so the clock, audio and source carry nothing over.
 */
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Host;

namespace Engine.Desktop.Tests.Audio;

/// <summary>A source's playing state and time follow the clock, device or not; here without one.</summary>
public sealed class AudioSourceTimingTests : IDisposable
{
    /// <summary>
    /// Starting away from zero makes a source that reports the raw clock reading, instead of the
    /// time since its start, fail.
    /// </summary>
    private readonly ManualClock clock = new(100);
    private readonly RaylibAudio audio;
    private readonly IAudioSource source;

    public AudioSourceTimingTests()
    {
        // One second of silence: 1000 frames at 1000 Hz.
        audio = new RaylibAudio(new FixedDecoder(new SoundData(1000, 1, 16, 1000, new byte[2000])), clock, openDevice: false);
        source = audio.CreateSource();
        source.Clip = audio.LoadClip("second", [1]);
    }

    public void Dispose()
    {
        source.Dispose();
        audio.Dispose();
    }

    private sealed class FixedDecoder(SoundData data) : ISoundDecoder
    {
        /// <summary>
        /// The bytes are ignored, which is why loading with a single byte works.
        /// </summary>
        public SoundData Decode(string name, ReadOnlySpan<byte> file) => data;
    }

    /// <summary>
    /// The clock moves first, so that Update already sees the new time.
    /// </summary>
    private void Step(double seconds)
    {
        clock.Advance(seconds);
        audio.Update();
    }

    [Fact]
    public void A_clip_plays_once_then_stops_at_its_end()
    {
        Assert.False(source.IsPlaying);
        source.Play();
        Step(0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);

        // 0.25 + 0.8 = 1.05 passes the one-second end, and the time returns to 0 instead of
        // resting at 1.
        Step(0.8);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        source.Loop = true;
        source.Play();
        Step(0.75);
        // 0.75 + 0.5 = 1.25 wraps to 0.25.
        Step(0.5);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);

        // Clearing Loop lets the current pass finish: 0.25 + 0.8 goes past the end and stops.
        source.Loop = false;
        Step(0.8);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_scales_the_time_from_the_moment_it_changes()
    {
        source.Play();
        Step(0.2);
        // Only later time is scaled: 0.2 + 0.1 × 2 = 0.4, where scaling the whole run would give
        // 0.6.
        source.Pitch = 2f;
        Step(0.1);

        Assert.Equal(0.4f, source.Time, 4);
        Step(0.31);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_it()
    {
        source.Play();
        Step(0.3);
        source.Pause();
        // Longer than the whole clip, so a pause that let time run on would end it.
        Step(5);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 4);

        source.UnPause();
        Step(0.2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_over()
    {
        source.Play();
        Step(0.6);
        // Play on a playing source rewinds it; without that, 0.6 + 0.5 would pass the end.
        source.Play();
        Assert.Equal(0f, source.Time);
        Step(0.5);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // UnPause resumes only a paused source, not a stopped one.
        source.UnPause();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_does_nothing()
    {
        IAudioSource empty = audio.CreateSource();
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.Equal(0f, empty.Time);
    }

    [Fact]
    public void Samples_shorter_than_the_frames_they_claim_are_refused()
    {
        // Two channels of 16 bits over 1000 frames need 4000 bytes, and 10 are given.
        using var broken = new RaylibAudio(new FixedDecoder(new SoundData(1000, 2, 16, 1000, new byte[10])), clock, false);

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => broken.LoadClip("short", [1]));
        Assert.Contains("short", e.Message);
    }

    [Fact]
    public void A_time_set_while_stopped_is_where_the_next_play_starts_and_a_stop_forgets_it()
    {
        source.Time = 0.6f;
        Assert.Equal(0.6f, source.Time, 4);
        source.Play();
        Step(0.1);
        Assert.Equal(0.7f, source.Time, 4);
        Step(0.31);
        Assert.False(source.IsPlaying);

        // Stop drops the 0.5 set here, so the next play reaches 0.1 and not 0.6.
        source.Time = 0.5f;
        source.Stop();
        source.Play();
        Step(0.1);
        Assert.Equal(0.1f, source.Time, 4);
    }

    [Fact]
    public void Setting_the_time_moves_a_playing_or_paused_source_and_stays_inside_the_clip()
    {
        source.Play();
        Step(0.2);
        source.Time = 0.8f;
        Step(0.1);
        Assert.Equal(0.9f, source.Time, 4);

        source.Pause();
        source.Time = 0.3f;
        Step(1);
        Assert.Equal(0.3f, source.Time, 4);
        source.UnPause();
        Step(0.2);
        Assert.Equal(0.5f, source.Time, 4);

        // Negative and NaN times become 0, while a time past the end finishes the source by the
        // next update.
        source.Time = -4f;
        Assert.Equal(0f, source.Time, 4);
        source.Time = float.NaN;
        Assert.Equal(0f, source.Time, 4);
        source.Time = 7f;
        Step(0.01);
        Assert.False(source.IsPlaying);
    }
}
