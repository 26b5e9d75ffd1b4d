using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays one clip at a time through its own alias of the clip's sound, so that several sources can play the
/// same clip at once. Its playing time runs on the audio clock, scaled by the pitch.
/// </summary>
internal sealed class RaylibAudioSource : IAudioSource
{
    // raylib's pitch must stay positive; a zero pitch would stall the mixer.
    private const float MinimumPitch = 0.01f;

    private readonly RaylibAudio owner;
    private RaylibAudioClip? clip;
    private Sound? voice;
    private State state = State.Stopped;
    private double startedAt;
    private double offset;
    private float volume = 1f;
    private float pitch = 1f;
    private bool disposed;

    public RaylibAudioSource(RaylibAudio owner)
    {
        this.owner = owner;
    }

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    public IAudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }

            if (value is not (null or RaylibAudioClip))
            {
                throw new ArgumentException("the clip was not loaded by this audio device", nameof(value));
            }

            var next = (RaylibAudioClip?)value;
            ObjectDisposedException.ThrowIf(next?.IsDisposed == true, next!);
            Stop();
            ReleaseVoice();
            clip?.Detach(this);
            clip = next;
            if (next == null)
            {
                return;
            }

            next.Attach(this);
            if (next.Sound is { } sound)
            {
                voice = Raylib.LoadSoundAlias(sound);
                Raylib.SetSoundVolume(voice.Value, volume);
                Raylib.SetSoundPitch(voice.Value, EffectivePitch);
            }
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (voice is { } v)
            {
                Raylib.SetSoundVolume(v, volume);
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            // Time played so far keeps the old speed.
            if (state == State.Playing)
            {
                double t = owner.Now;
                offset += (t - startedAt) * EffectivePitch;
                startedAt = t;
            }

            pitch = value;
            if (voice is { } v)
            {
                Raylib.SetSoundPitch(v, EffectivePitch);
            }
        }
    }

    public bool IsPlaying => state == State.Playing && (Loop || Played(owner.Now) < Length);

    public float Time
    {
        get
        {
            switch (state)
            {
                case State.Paused:
                    return (float)offset;
                case State.Playing:
                    double played = Played(owner.Now);
                    if (Loop)
                    {
                        return Length > 0 ? (float)(played % Length) : 0f;
                    }

                    return played < Length ? (float)played : 0f;
                default:
                    return 0f;
            }
        }
    }

    private float EffectivePitch => Math.Max(pitch, MinimumPitch);

    private double Length => clip?.Length ?? 0;

    public void Play()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip == null)
        {
            return;
        }

        // Play restarts from the beginning, as a second Play of a playing source does.
        if (voice is { } v)
        {
            Raylib.StopSound(v);
            Raylib.PlaySound(v);
        }

        state = State.Playing;
        startedAt = owner.Now;
        offset = 0;
    }

    public void Stop()
    {
        if (voice is { } v && state != State.Stopped)
        {
            Raylib.StopSound(v);
        }

        state = State.Stopped;
        offset = 0;
    }

    public void Pause()
    {
        if (state != State.Playing)
        {
            return;
        }

        double t = owner.Now;
        double played = Played(t);
        if (!Loop && played >= Length)
        {
            // It ended before the pause came.
            Stop();
            return;
        }

        offset = Loop && Length > 0 ? played % Length : played;
        state = State.Paused;
        if (voice is { } v)
        {
            Raylib.PauseSound(v);
        }
    }

    public void UnPause()
    {
        if (state != State.Paused)
        {
            return;
        }

        state = State.Playing;
        startedAt = owner.Now;
        if (voice is { } v)
        {
            Raylib.ResumeSound(v);
        }
    }

    /// <summary>Ends a finished clip, or replays it when it loops (a raylib sound has no loop of its own).</summary>
    internal void Update(double now)
    {
        if (state != State.Playing)
        {
            return;
        }

        double played = Played(now);
        if (played < Length)
        {
            return;
        }

        if (!Loop || Length <= 0)
        {
            Stop();
            return;
        }

        offset = played % Length;
        startedAt = now;
        if (voice is { } v)
        {
            Raylib.StopSound(v);
            Raylib.PlaySound(v);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Clip = null;
        disposed = true;
        owner.Forget(this);
    }

    private double Played(double now) => offset + ((now - startedAt) * EffectivePitch);

    private void ReleaseVoice()
    {
        if (voice is { } v)
        {
            Raylib.UnloadSoundAlias(v);
            voice = null;
        }
    }
}
