/*
 * Wraps one decoded sound and answers its length, channels and rate from it; disposing only sets a
 * flag, which HeadlessAudioSource checks, and leaves the sound data readable.
 */
using Engine.Audio;

namespace Engine.Headless.Audio;

/// <summary>A decoded sound; its samples stay available for tests to inspect.</summary>
public sealed class HeadlessAudioClip : IAudioClip
{
    internal HeadlessAudioClip(string name, SoundData sound)
    {
        Name = name;
        Sound = sound;
    }

    public string Name { get; }

    public SoundData Sound { get; }

    public float Length => Sound.Length;

    public int Channels => Sound.Channels;

    public int SampleRate => Sound.SampleRate;

    public bool IsDisposed { get; private set; }

    public void Dispose() => IsDisposed = true;

    public override string ToString() => Name;
}
