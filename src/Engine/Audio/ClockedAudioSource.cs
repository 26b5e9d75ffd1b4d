namespace Engine.Audio;

/// <summary>
/// A source whose playing state and time are kept against a clock rather than asked of a sound device, so that
/// <see cref="IsPlaying"/>, <see cref="Time"/>, looping and pausing behave the same with a device, without one
/// and with none at all. Time runs scaled by the pitch; a clip that is not looped ends after its length, a
/// looped one wraps. A backend adds what it must tell its device through the <c>On…</c> hooks, and calls
/// <see cref="Advance"/> once a frame.
/// </summary>
/// <typeparam name="TClip">The backend's own clip type; a clip of any other type is refused.</typeparam>
public abstract class ClockedAudioSource<TClip> : IAudioSource
    where TClip : class, IAudioClip
{
    /// <summary>
    /// The slowest speed time runs at: a zero pitch would make a clip last forever, and a device's mixer may
    /// stall on it.
    /// </summary>
    public const float MinimumPitch = 0.01f;

    private readonly string foreignClipMessage;
    private TClip? clip;
    private PlayState state = PlayState.Stopped;
    private double startedAt;
    private double offset;

    // Where the next Play starts, set through Time while stopped.
    private double startAt;
    private float volume = 1f;
    private float pitch = 1f;
    private bool disposed;

    /// <param name="foreignClipMessage">The error given when a clip of another backend is set.</param>
    protected ClockedAudioSource(string foreignClipMessage)
    {
        this.foreignClipMessage = foreignClipMessage;
    }

    private enum PlayState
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

            if (value is not (null or TClip))
            {
                throw new ArgumentException(foreignClipMessage, nameof(value));
            }

            var next = (TClip?)value;
            ObjectDisposedException.ThrowIf(next != null && IsClipDisposed(next), next!);
            Stop();
            TClip? previous = clip;
            clip = next;
            OnClipChanged(previous);
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = AudioVolume.Clamp(value);
            OnVolumeChanged();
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

            // The time played so far keeps the old speed.
            if (state == PlayState.Playing)
            {
                double now = Now;
                offset = Played(now);
                startedAt = now;
            }

            pitch = value;
            OnPitchChanged();
        }
    }

    public bool IsPlaying => state == PlayState.Playing && (Loop || Played(Now) < Length);

    public bool IsPaused => state == PlayState.Paused;

    public float Time
    {
        get
        {
            switch (state)
            {
                case PlayState.Paused:
                    return (float)offset;
                case PlayState.Playing:
                    double played = Played(Now);
                    if (Loop)
                    {
                        return Length > 0 ? (float)(played % Length) : 0f;
                    }

                    return played < Length ? (float)played : 0f;
                default:
                    return (float)startAt;
            }
        }

        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            double at = Math.Clamp(value, 0, Length);
            switch (state)
            {
                case PlayState.Playing:
                    offset = at;
                    startedAt = Now;
                    OnSeek();
                    break;
                case PlayState.Paused:
                    offset = at;
                    OnSeek();
                    break;
                default:
                    startAt = at;
                    break;
            }
        }
    }

    /// <summary>The clip set, as the backend's own type.</summary>
    protected TClip? CurrentClip => clip;

    /// <summary>The speed time runs at: the pitch, but never below <see cref="MinimumPitch"/>.</summary>
    protected float EffectivePitch => Math.Max(pitch, MinimumPitch);

    /// <summary>The clock, in seconds.</summary>
    protected abstract double Now { get; }

    private double Length => clip?.Length ?? 0;

    public void Play()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip == null)
        {
            return;
        }

        // A second Play of a playing source starts it again from the beginning, or from where Time put it.
        state = PlayState.Playing;
        startedAt = Now;
        offset = startAt;
        startAt = 0;
        OnPlay();
    }

    public void Stop()
    {
        if (state != PlayState.Stopped)
        {
            OnStop();
        }

        state = PlayState.Stopped;
        offset = 0;
        startAt = 0;
    }

    public void Pause()
    {
        if (state != PlayState.Playing)
        {
            return;
        }

        double played = Played(Now);
        if (!Loop && played >= Length)
        {
            // It ended before the pause came.
            Stop();
            return;
        }

        offset = Loop && Length > 0 ? played % Length : played;
        state = PlayState.Paused;
        OnPause();
    }

    public void UnPause()
    {
        if (state != PlayState.Paused)
        {
            return;
        }

        state = PlayState.Playing;
        startedAt = Now;
        OnUnPause();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Clip = null;
        disposed = true;
        OnDisposed();
    }

    /// <summary>Ends a clip that has played to its end, or wraps a looped one.</summary>
    protected void Advance(double now)
    {
        if (state != PlayState.Playing)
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
        OnLooped();
    }

    /// <summary>Whether the clip was disposed, so that it can no longer be set.</summary>
    protected abstract bool IsClipDisposed(TClip clip);

    /// <summary>Called once a new clip (or none) is set and the old one stopped; the new one is <see cref="CurrentClip"/>.</summary>
    protected virtual void OnClipChanged(TClip? previous)
    {
    }

    /// <summary>Called when the volume was set; the new one is <see cref="Volume"/>.</summary>
    protected virtual void OnVolumeChanged()
    {
    }

    /// <summary>Called when the pitch was set; the speed to play at is <see cref="EffectivePitch"/>.</summary>
    protected virtual void OnPitchChanged()
    {
    }

    /// <summary>Called by <see cref="Play"/>, once the clip plays from <see cref="Time"/> (the beginning unless set).</summary>
    protected virtual void OnPlay()
    {
    }

    /// <summary>Called when a playing or paused source was moved to <see cref="Time"/>.</summary>
    protected virtual void OnSeek()
    {
    }

    /// <summary>Called when a source that was playing or paused stops.</summary>
    protected virtual void OnStop()
    {
    }

    protected virtual void OnPause()
    {
    }

    protected virtual void OnUnPause()
    {
    }

    /// <summary>Called when a looped clip reached its end and starts over.</summary>
    protected virtual void OnLooped()
    {
    }

    /// <summary>Called once, when the source is disposed, after its clip was let go.</summary>
    protected virtual void OnDisposed()
    {
    }

    private double Played(double now) => offset + ((now - startedAt) * EffectivePitch);
}
