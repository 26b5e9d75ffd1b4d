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

    /// <summary>
    /// Seconds played of the current clip. Setting it moves a playing or paused source to that point; a stopped
    /// source starts there at its next <see cref="Play"/>. Values outside the clip are brought inside it.
    /// </summary>
    float Time { get; set; }

    void Play();

    void Stop();

    void Pause();

    void UnPause();
}
