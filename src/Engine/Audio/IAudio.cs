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

/// <summary>A player of one clip at a time.</summary>
public interface IAudioSource : IDisposable
{
    IAudioClip? Clip { get; set; }

    bool Loop { get; set; }

    /// <summary>0..1.</summary>
    float Volume { get; set; }

    /// <summary>Playback speed factor, 1 = normal.</summary>
    float Pitch { get; set; }

    bool IsPlaying { get; }

    /// <summary>Seconds played of the current clip.</summary>
    float Time { get; }

    void Play();

    void Stop();

    void Pause();

    void UnPause();
}

/// <summary>
/// Audio output. Without a sound device every operation still succeeds and plays silence; loading still
/// checks the bytes, so a broken sound is an error on every machine.
/// </summary>
public interface IAudio
{
    bool DeviceAvailable { get; }

    /// <summary>Decodes WAV or OGG bytes (told apart by their header); raises <see cref="InvalidDataException"/> for others.</summary>
    IAudioClip LoadClip(string name, byte[] data);

    IAudioSource CreateSource();

    /// <summary>Master volume 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Advances streamed and looping playback; the host calls it once a frame.</summary>
    void Update();
}

/// <summary>Decoded PCM of a sound file, and the decoding itself (needs no device).</summary>
public sealed record SoundData(int SampleRate, int Channels, int BitsPerSample, int FrameCount, byte[] Samples)
{
    public float Length => SampleRate == 0 ? 0 : (float)FrameCount / SampleRate;
}

public interface ISoundDecoder
{
    /// <summary>Decodes a WAV or OGG file; raises <see cref="InvalidDataException"/> naming the problem.</summary>
    SoundData Decode(string name, ReadOnlySpan<byte> file);
}
