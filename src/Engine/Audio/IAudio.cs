namespace Engine.Audio;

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
