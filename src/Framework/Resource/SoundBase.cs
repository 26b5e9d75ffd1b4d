using DuvizUrurary.App;
using Engine.Audio;

namespace DuvizUrurary.Resource;

/// <summary>
/// A clip of music or of an effect and how it is played: its type, loop count, priority, pitch, its own volume
/// factor and a start position kept for the next play. Playing goes through <see cref="SoundPlayer"/>, whose ports
/// hold the engine's audio sources; every call that touches an engine audio object runs on the main thread.
/// </summary>
public abstract class SoundBase
{
    public const int TYPE_BGM = 0;
    public const int TYPE_SE = 1;

    public const int LOOP_INFINITY = -1;

    public const int MIN_PRIORITY = 0;
    public const int NORM_PRIORITY = 1;
    public const int MAX_PRIORITY = 2;

    public const int NO_DATA = 0;
    public const int READY = 1;
    public const int PLAYING = 2;
    public const int PAUSED = 3;

    protected string name_ = string.Empty;
    protected IAudioClip? data_;
    protected int type_;
    protected int loop_;
    protected int priority_ = NORM_PRIORITY;
    protected float pitch_ = 1f;
    protected int baseVolume_ = 255;
    protected float playTimeReserve_ = float.NaN;
    protected int state_;

    protected SoundBase(IAudioClip? clip, int type, int loop)
    {
        data_ = clip;
        type_ = type;
        loop_ = loop;
    }

    /// <summary>The audio source of the first port holding this sound, or null.</summary>
    public IAudioSource? track_ => SoundPlayer.GetInstance().GetAudioSource(this);

    public string GetName() => name_;

    public void SetName(string name) => name_ = name ?? string.Empty;

    public int GetSoundType() => type_;

    public void SetSoundType(int type) => type_ = type;

    public int GetLoop() => loop_;

    public float GetPitch() => pitch_;

    public IAudioClip? GetData() => data_;

    /// <summary>The priority the last play chose.</summary>
    public int GetPriority() => priority_;

    public int GetBaseVolume() => baseVolume_;

    /// <summary>Stores the loop count; a sound holding a port loops exactly when the count is -1.</summary>
    public void SetLoop(int loop)
    {
        loop_ = loop;
        if (track_ is { } track)
        {
            track.Loop = loop == LOOP_INFINITY;
        }
    }

    /// <summary>Stores the pitch and gives it to the source of a sound holding a port.</summary>
    public void SetPitch(float pitch)
    {
        pitch_ = pitch;
        OnMainThread(() =>
        {
            if (track_ is { } track)
            {
                track.Pitch = pitch;
            }
        });
    }

    /// <summary>Stores the clip's own volume factor and plays on with the player's volume and mute of the type.</summary>
    public void SetBaseVolume(int volume)
    {
        baseVolume_ = volume;
        SoundPlayer player = SoundPlayer.GetInstance();
        SetVolume(player.GetVolume(type_), player.IsMute(type_));
    }

    /// <summary>The play position in seconds, NaN while no port holds the sound.</summary>
    public float GetTime() => track_?.Time ?? float.NaN;

    /// <summary>
    /// Moves the play position; without a port, or while a jingle plays, it is kept for the next play or restore.
    /// </summary>
    public void SetTime(float seconds)
    {
        IAudioSource? track = track_;
        if (track == null || SoundPlayer.GetInstance().GetJingleState() == SoundPlayer.JingleState.Play)
        {
            playTimeReserve_ = seconds;
            return;
        }

        track.Time = seconds;
    }

    /// <summary>The kept start position, NaN when none.</summary>
    public float GetPlayTimeReserve() => playTimeReserve_;

    /// <summary>Keeps the current play position (NaN without a port) as the start position.</summary>
    internal void KeepPosition() => playTimeReserve_ = GetTime();

    /// <summary>The kept start position, cleared; null when none is kept.</summary>
    internal float? TakeKeptPosition()
    {
        if (float.IsNaN(playTimeReserve_))
        {
            return null;
        }

        float at = playTimeReserve_;
        playTimeReserve_ = float.NaN;
        return at;
    }

    public abstract void Play(int volume, bool mute);

    public abstract void SetVolume(int volume, bool mute);

    public abstract void Stop();

    public abstract int GetState();

    /// <summary>Lets go of the clip (the engine unloads it on the main thread) and clears the type.</summary>
    public virtual void Dispose()
    {
        IAudioClip? clip = data_;
        if (clip != null)
        {
            OnMainThread(clip.Dispose);
        }

        data_ = null;
        type_ = 0;
    }

    public override string ToString() => "[" + name_ + "] " + base.ToString();

    /// <summary>The state as it is now: no clip, no port, or the port's source playing or not.</summary>
    protected int CurrentState()
    {
        if (data_ == null)
        {
            state_ = NO_DATA;
            return state_;
        }

        IAudioSource? track = track_;
        state_ = track is { IsPlaying: true } ? PLAYING : PAUSED;
        return state_;
    }

    /// <summary>The kept start position for a play (0 when none), cleared.</summary>
    protected float TakePlayTimeReserve()
    {
        float at = float.IsNaN(playTimeReserve_) ? 0f : playTimeReserve_;
        playTimeReserve_ = float.NaN;
        return at;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and waits for it; at once there or without an application.</summary>
    protected static void OnMainThread(Action action)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            action();
            return;
        }

        app.RunOnUiThread(action, true);
    }

    /// <summary>As <see cref="OnMainThread(Action)"/>, with a result.</summary>
    protected static T OnMainThread<T>(Func<T> func)
    {
        T result = default!;
        OnMainThread(() =>
        {
            result = func();
        });
        return result;
    }
}
