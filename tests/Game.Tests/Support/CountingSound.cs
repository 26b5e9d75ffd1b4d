using DuvizUrurary.Resource;

namespace Game.Tests.Support;

/// <summary>A sound that counts its plays and touches no audio device.</summary>
internal sealed class CountingSound() : SoundBase(null, TYPE_SE, 0)
{
    public int Plays;

    /// <summary>A sound package holding the counting sound at <paramref name="index"/>.</summary>
    public static ResourceManager Package(int index, CountingSound sound)
    {
        var sounds = new SoundBase?[Math.Max(40, index + 1)];
        sounds[index] = sound;
        return new ResourceManager { sound = sounds };
    }

    public override void Play(int volume, bool mute) => Plays++;

    public override void SetVolume(int volume, bool mute)
    {
    }

    public override void Stop()
    {
    }

    public override int GetState() => READY;
}
