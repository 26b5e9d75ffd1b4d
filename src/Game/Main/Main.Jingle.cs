using DuvizUrurary.Resource;

namespace Game;

/// <summary>
/// The jingle that keeps the music silent: set by the game state when it plays one, ended by the frame once the
/// jingle has stopped and the wait has counted down, which gives the music back the player's music level.
/// </summary>
public partial class Main
{
    private static SoundBase? jingle_;
    private static int jingleWait_;

    /// <summary>
    /// Sets the jingle and the frames to wait after it; the music volume goes to 0 while a jingle is given, else
    /// back to the system save's music level times 51.
    /// </summary>
    public static void SetJingle(SoundBase? sound, int wait)
    {
        jingle_ = sound;
        jingleWait_ = wait;
        int volume = sound != null ? 0 : AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_BGM_LEVEL) * 51;
        SoundPlayer.GetInstance().SetVolume(SoundBase.TYPE_BGM, volume);
    }

    public static SoundBase? GetJingle() => jingle_;

    /// <summary>Frames still to wait after the jingle stopped.</summary>
    internal static int JingleWaitLeft => jingleWait_;

    /// <summary>Once a frame: once the jingle no longer plays, the wait counts down, then the music comes back.</summary>
    internal static void UpdateJingleEnd()
    {
        if (jingle_ is not { } jingle)
        {
            return;
        }
        int state = jingle.GetState();
        if (state is not (SoundBase.PAUSED or SoundBase.NO_DATA))
        {
            return;
        }
        if (jingleWait_-- < 1)
        {
            SetJingle(null, AppData.JingleWait);
        }
    }

    internal static void ResetJingleForTests()
    {
        jingle_ = null;
        jingleWait_ = 0;
    }
}
