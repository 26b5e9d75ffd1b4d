namespace Engine.Audio;

/// <summary>A sound decoded from WAV or OGG bytes.</summary>
public interface IAudioClip : IDisposable
{
    string Name { get; }

    /// <summary>Length in seconds.</summary>
    float Length { get; }

    int Channels { get; }

    int SampleRate { get; }
}
