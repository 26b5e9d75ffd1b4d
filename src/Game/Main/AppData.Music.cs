using DuvizUrurary.Resource;

namespace Game;

/// <summary>
/// Music and sound effects by sound id: one music track at a time, effects on top, and jingles that silence the
/// music while they play and for a wait after.
/// </summary>
public partial class AppData
{
    /// <summary>The frames the music stays silent after a jingle has ended.</summary>
    public const int JingleWait = 20;

    /// <summary>The game's sound package: <c>sound</c> holds the clips by sound id.</summary>
    public ResourceManager? resSound_;

    /// <summary>The clip of a sound id; null when the package or the clip is missing.</summary>
    public SoundBase? GetSound(int id)
    {
        SoundBase?[] sounds = resSound_?.sound ?? [];
        return (uint)id < (uint)sounds.Length ? sounds[id] : null;
    }

    /// <summary>
    /// Plays a music track unless it already plays (then nothing changes), stopping the other tracks; -1 stops every
    /// track. The track is remembered for <see cref="ResumeBgm"/>.
    /// </summary>
    public void PlayBgm(int bgm)
    {
        oldBgmId_ = bgm;
        if (bgm == -1)
        {
            StopBGM();
            return;
        }
        SoundBase? track = GetSound(bgm);
        if (track != null && track.GetState() == SoundBase.PLAYING)
        {
            return;
        }
        StopBGM();
        if (track != null)
        {
            SoundPlayer.GetInstance().Play(track);
        }
    }

    /// <summary>Plays the remembered track again unless it is a clip that loops for ever (the device keeps those going).</summary>
    public void ResumeBgm()
    {
        if (GetSound(oldBgmId_) is { } track && track.GetLoop() != SoundBase.LOOP_INFINITY)
        {
            return;
        }
        PlayBgm(oldBgmId_);
    }

    /// <summary>Stops every music track that plays.</summary>
    public void StopBGM()
    {
        foreach (int id in BGM)
        {
            if (GetSound(id) is { } track && track.GetState() == SoundBase.PLAYING)
            {
                SoundPlayer.GetInstance().Stop(track);
            }
        }
    }

    /// <summary>Plays an effect.</summary>
    public void PlaySe(int se)
    {
        if (GetSound(se) is { } effect)
        {
            SoundPlayer.GetInstance().Play(effect);
        }
    }

    /// <summary>Plays a jingle: the music goes silent until it has ended and 20 frames more have passed.</summary>
    public void PlayJingle(int jingle)
    {
        if (GetSound(jingle) is not { } tune)
        {
            return;
        }
        Main.SetJingle(tune, JingleWait);
        SoundPlayer.GetInstance().Play(tune);
    }

    /// <summary>The home music chosen in the game save.</summary>
    public int GetMainBGM() => GetInt(SAVEI_MAIN_BGM);
}
