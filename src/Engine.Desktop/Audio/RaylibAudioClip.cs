using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>A decoded sound; holds raylib's copy of it when there is a device.</summary>
internal sealed class RaylibAudioClip : IAudioClip
{
    private readonly RaylibAudio owner;
    private readonly List<RaylibAudioSource> users = [];

    public RaylibAudioClip(RaylibAudio owner, string name, SoundData data, Sound? sound)
    {
        this.owner = owner;
        Name = name;
        Data = data;
        Sound = sound;
    }

    public string Name { get; }

    public SoundData Data { get; }

    /// <summary>raylib's sound, null without a device (or for an empty clip).</summary>
    public Sound? Sound { get; private set; }

    public float Length => Data.Length;

    public int Channels => Data.Channels;

    public int SampleRate => Data.SampleRate;

    public bool IsDisposed { get; private set; }

    internal void Attach(RaylibAudioSource source) => users.Add(source);

    internal void Detach(RaylibAudioSource source) => users.Remove(source);

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Sources play aliases of this sound's samples: they must let go before the samples are freed.
        foreach (RaylibAudioSource source in users.ToArray())
        {
            source.Clip = null;
        }

        if (Sound is { } sound)
        {
            Raylib.UnloadSound(sound);
            Sound = null;
        }

        IsDisposed = true;
        owner.Forget(this);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
