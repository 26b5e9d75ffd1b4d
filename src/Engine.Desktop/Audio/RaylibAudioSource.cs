using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays one clip at a time through its own alias of the clip's sound, so that several sources can play the
/// same clip at once. Its playing time runs on the audio clock, scaled by the pitch; the voice only follows it.
/// A raylib sound cannot start mid-clip: playing from a later point uses a sound made of the clip's samples from
/// that point on, kept only while it plays.
/// </summary>
internal sealed unsafe class RaylibAudioSource : ClockedAudioSource<RaylibAudioClip>
{
    private readonly RaylibAudio owner;
    private Sound? voice;
    private Sound? cut;
    private bool seekedWhilePaused;

    public RaylibAudioSource(RaylibAudio owner)
        : base("the clip was not loaded by this audio device")
    {
        this.owner = owner;
    }

    protected override double Now => owner.Now;

    /// <summary>Ends a finished clip, or replays it when it loops (a raylib sound has no loop of its own).</summary>
    internal void Update(double now) => Advance(now);

    protected override bool IsClipDisposed(RaylibAudioClip clip) => clip.IsDisposed;

    protected override void OnClipChanged(RaylibAudioClip? previous)
    {
        ReleaseVoice();
        previous?.Detach(this);
        if (CurrentClip is not { } next)
        {
            return;
        }

        next.Attach(this);
        if (next.Sound is { } sound)
        {
            voice = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.Value, Volume);
            Raylib.SetSoundPitch(voice.Value, EffectivePitch);
        }
    }

    protected override void OnVolumeChanged()
    {
        if (voice is { } v)
        {
            Raylib.SetSoundVolume(v, Volume);
        }

        if (cut is { } c)
        {
            Raylib.SetSoundVolume(c, Volume);
        }
    }

    protected override void OnPitchChanged()
    {
        if (voice is { } v)
        {
            Raylib.SetSoundPitch(v, EffectivePitch);
        }

        if (cut is { } c)
        {
            Raylib.SetSoundPitch(c, EffectivePitch);
        }
    }

    // Play starts from the beginning, or from where the time was set, as a second Play of a playing source does.
    protected override void OnPlay() => StartVoice(Time);

    protected override void OnLooped() => StartVoice(0);

    protected override void OnSeek()
    {
        if (IsPaused)
        {
            seekedWhilePaused = true;
            return;
        }

        StartVoice(Time);
    }

    protected override void OnStop()
    {
        if (voice is { } v)
        {
            Raylib.StopSound(v);
        }

        ReleaseCut();
    }

    protected override void OnPause()
    {
        if (voice is { } v)
        {
            Raylib.PauseSound(v);
        }

        if (cut is { } c)
        {
            Raylib.PauseSound(c);
        }
    }

    protected override void OnUnPause()
    {
        if (seekedWhilePaused)
        {
            StartVoice(Time);
            return;
        }

        if (voice is { } v)
        {
            Raylib.ResumeSound(v);
        }

        if (cut is { } c)
        {
            Raylib.ResumeSound(c);
        }
    }

    protected override void OnDisposed() => owner.Forget(this);

    private void StartVoice(float from)
    {
        seekedWhilePaused = false;
        if (voice is not { } v || CurrentClip is not { } clip)
        {
            return;
        }

        Raylib.StopSound(v);
        ReleaseCut();
        SoundData data = clip.Data;
        int frame = (int)Math.Min((long)(from * (double)data.SampleRate), data.FrameCount);
        if (frame <= 0)
        {
            Raylib.PlaySound(v);
            return;
        }

        if (frame >= data.FrameCount)
        {
            return;
        }

        int bytesPerFrame = data.Channels * (data.BitsPerSample / 8);
        fixed (byte* samples = data.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(data.FrameCount - frame),
                SampleRate = (uint)data.SampleRate,
                SampleSize = (uint)data.BitsPerSample,
                Channels = (uint)data.Channels,
                Data = samples + ((long)frame * bytesPerFrame),
            };
            Sound rest = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(rest))
            {
                return;
            }

            cut = rest;
        }

        Raylib.SetSoundVolume(cut.Value, Volume);
        Raylib.SetSoundPitch(cut.Value, EffectivePitch);
        Raylib.PlaySound(cut.Value);
    }

    private void ReleaseCut()
    {
        if (cut is { } c)
        {
            Raylib.StopSound(c);
            Raylib.UnloadSound(c);
            cut = null;
        }
    }

    private void ReleaseVoice()
    {
        ReleaseCut();
        if (voice is { } v)
        {
            Raylib.UnloadSoundAlias(v);
            voice = null;
        }
    }
}
