using DuvizUrurary.Lang;

namespace DuvizUrurary.Resource;

/// <summary>
/// The jingle: a short tune over the music, which goes silent but keeps running; 1000 ms after the jingle has
/// stopped, the music goes back to where it was when the jingle began, at its former volume, unless a music volume
/// was set from outside meanwhile.
/// </summary>
public partial class SoundPlayer
{
    private JingleState jingleState_ = JingleState.None;
    private SoundBase? jingle_;
    private long jingleEndTime_;
    private int jingleBgmVolume_ = -1;
    private bool playJingleNow_;

    public enum JingleState
    {
        None = 0,
        Play = 1,
        End = 2,
    }

    public JingleState GetJingleState() => jingleState_;

    /// <summary>The music volume the jingle restores, −1 when none.</summary>
    public int GetJingleBgmVolume() => jingleBgmVolume_;

    /// <summary>Plays <paramref name="sound"/> as the jingle over silenced music; null ends the jingle and restores the music.</summary>
    public void PlayJingle(SoundBase? sound)
    {
        playJingleNow_ = true;
        try
        {
            if (sound == null)
            {
                EndJingle();
                return;
            }

            if (jingleBgmVolume_ == -1)
            {
                jingleBgmVolume_ = volume_[SoundBase.TYPE_BGM];
            }

            foreach (SoundBase music in playingList_.ToArray())
            {
                if (music.GetSoundType() == SoundBase.TYPE_BGM)
                {
                    music.KeepPosition();
                }
            }

            jingleState_ = JingleState.Play;
            jingle_ = sound;
            SetVolume(SoundBase.TYPE_BGM, 0);
            Play(sound);
        }
        finally
        {
            playJingleNow_ = false;
        }
    }

    /// <summary>Once a frame on the main thread: notices the jingle's end, and restores the music a second later.</summary>
    public virtual void UpdateJingle()
    {
        switch (jingleState_)
        {
            case JingleState.Play:
                if (jingle_ != null && jingle_.GetState() == SoundBase.PLAYING)
                {
                    return;
                }

                jingleState_ = JingleState.End;
                jingle_ = null;
                jingleEndTime_ = JSystem.CurrentTimeMillis();
                break;
            case JingleState.End:
                if (JSystem.CurrentTimeMillis() - jingleEndTime_ > 999)
                {
                    PlayJingle(null);
                }

                break;
        }
    }

    private void EndJingle()
    {
        jingleState_ = JingleState.None;
        if (jingle_ != null)
        {
            jingle_.Stop();
            jingle_ = null;
        }

        if (jingleBgmVolume_ == -1)
        {
            return;
        }

        foreach (SoundBase music in playingList_.ToArray())
        {
            if (music.GetSoundType() == SoundBase.TYPE_BGM && music.TakeKeptPosition() is float at)
            {
                // Without a port the position would be kept again; it is cleared either way.
                music.SetTime(at);
                music.TakeKeptPosition();
            }
        }

        SetVolume(SoundBase.TYPE_BGM, jingleBgmVolume_);
        jingleBgmVolume_ = -1;
    }
}
