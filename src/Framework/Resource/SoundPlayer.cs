using DuvizUrurary.App;
using Engine.Audio;
using Engine.Host;

namespace DuvizUrurary.Resource;

/// <summary>
/// The sound player, one per process: four playback ports (each an engine audio source), the volume, mute and
/// master switch of music and of effects, the looping sounds that play, and the jingle that silences the music while
/// a short tune plays. The ports' sources live on the scene object "SoundPlayer" and never start on their own.
/// </summary>
public partial class SoundPlayer
{
    public const int MAX_VOLUME = 255;
    public const int TYPE_MAX = 2;
    public const int LOOP_NONE = 0;
    public const int LOOP_MAX = 255;
    public const int MAX_PRIO = 255;

    /// <summary>The name of the scene object the ports' audio sources belong to.</summary>
    public const string ObjectName = "SoundPlayer";

    private const int DefaultPorts = 4;

    // Nothing in this system reports other audio playing, so the music volume is never set on its behalf.
    private static readonly bool viaUpdateOtherAudioPlay_ = false;

    private static volatile SoundPlayer? instance_;

    private readonly int[] volume_ = [127, 127];
    private readonly bool[] mute_ = [false, false];
    private readonly int[] masterVolume_ = [1, 1];
    private readonly bool isSilentMode_ = false;
    private readonly bool isOtherAudioPlay_ = false;
    private volatile bool suspend2_;

    protected SoundPlayer()
    {
        port_ = new Port[DefaultPorts];
        for (int i = 0; i < port_.Length; i++)
        {
            port_[i] = new Port();
        }
    }

    /// <summary>The sound player, made on the first call.</summary>
    public static SoundPlayer GetInstance()
    {
        SoundPlayer? current = instance_;
        if (current != null)
        {
            return current;
        }
        Interlocked.CompareExchange(ref instance_, new SoundPlayer(), null);
        return instance_!;
    }

    /// <summary>Disposes the current player, if any, and makes a new one; the argument changes nothing.</summary>
    public static void Init(bool usePort)
    {
        _ = usePort;
        Dispose();
        instance_ = new SoundPlayer();
    }

    /// <summary>Stops what the player plays and forgets it; the next <see cref="GetInstance"/> makes a new one.</summary>
    public static void Dispose()
    {
        SoundPlayer? current = instance_;
        if (current == null)
        {
            return;
        }

        current.StopAll();
        instance_ = null;
    }

    /// <summary>Plays the sound with its type's volume times the type's master switch, and the type's mute.</summary>
    public void Play(SoundBase sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (isSilentMode_)
        {
            return;
        }

        int type = sound.GetSoundType();
        sound.Play(volume_[type] * masterVolume_[type], mute_[type]);
    }

    public void Stop(SoundBase sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        sound.Stop();
    }

    /// <summary>
    /// The volume of a type, given at once to its playing looped sounds. A music volume set from outside the jingle
    /// cancels the jingle's pending restore.
    /// </summary>
    public void SetVolume(int type, int volume)
    {
        if (type == SoundBase.TYPE_BGM && !viaUpdateOtherAudioPlay_ && !playJingleNow_)
        {
            jingleBgmVolume_ = -1;
        }

        volume_[type] = volume;
        ReapplyVolume(type);
    }

    public int GetVolume(int type) => volume_[type];

    /// <summary>The mute of a type, given at once to its playing looped sounds.</summary>
    public void SetMute(int type, bool mute)
    {
        mute_[type] = mute;
        ReapplyVolume(type);
    }

    public bool IsMute(int type) => mute_[type];

    /// <summary>Sets the stored volumes and mutes again, music first.</summary>
    public void ReflectVolumeAndMute()
    {
        for (int type = 0; type < TYPE_MAX; type++)
        {
            SetVolume(type, volume_[type]);
            SetMute(type, mute_[type]);
        }
    }

    /// <summary>The master switch of a type: on when <paramref name="vol"/> is above 0; the stored volume applies again.</summary>
    public void SetMasterVolume(int type, int vol)
    {
        masterVolume_[type] = vol > 0 ? 1 : 0;
        SetVolume(type, volume_[type]);
    }

    public int GetMasterVolume(int type) => masterVolume_[type];

    /// <summary>Marks the player suspended; no sound is stopped or paused by it.</summary>
    public virtual void Suspend() => suspend2_ = true;

    /// <summary>Marks the player running again; no sound is restarted by it.</summary>
    public virtual void Resume() => suspend2_ = false;

    /// <summary>Whether <see cref="Suspend"/> has marked the player suspended.</summary>
    public bool IsSuspended() => suspend2_;

    public bool IsSilentMode() => isSilentMode_;

    public bool IsOtherAudioPlay() => isOtherAudioPlay_;

    /// <summary>Nothing reports other audio in this system.</summary>
    public void UpdateOtherAudioPlay()
    {
    }

    /// <summary>The platform's audio broadcasts do not reach this system.</summary>
    public void OnReceive(object? context, object? intent)
    {
        _ = context;
        _ = intent;
    }

    internal static void ResetForTests() => instance_ = null;

    private void ReapplyVolume(int type)
    {
        foreach (SoundBase sound in playingList_.ToArray())
        {
            if (sound.GetSoundType() == type)
            {
                sound.SetVolume(volume_[type] * masterVolume_[type], mute_[type]);
            }
        }
    }

    /// <summary>A new audio source of the engine for a port, on the player's scene object; none without an engine.</summary>
    private static IAudioSource? NewSource()
    {
        IEngine? engine = IApplication.GetCurrentApp()?.Engine;
        if (engine == null)
        {
            return null;
        }

        engine.Scene.FindOrCreate(ObjectName);
        return engine.Audio.CreateSource();
    }
}
