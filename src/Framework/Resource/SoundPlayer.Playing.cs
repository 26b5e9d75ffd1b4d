namespace DuvizUrurary.Resource;

/// <summary>The looping sounds that play: a sound enters when it starts looped and leaves when it is stopped.</summary>
public partial class SoundPlayer
{
    private readonly List<SoundBase> playingList_ = [];

    /// <summary>Stops every sound of the playing list once and empties the list.</summary>
    public virtual void StopAll()
    {
        foreach (SoundBase sound in playingList_.ToArray())
        {
            sound.Stop();
        }

        playingList_.Clear();
    }

    public void AddPlayingList(SoundBase sound)
    {
        if (!playingList_.Contains(sound))
        {
            playingList_.Add(sound);
        }
    }

    public void RemovePlayingList(SoundBase sound) => playingList_.Remove(sound);

    public IReadOnlyList<SoundBase> GetPlayingList() => playingList_;
}
