namespace Engine.Audio;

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
