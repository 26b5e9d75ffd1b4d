using Engine.Audio;
using Engine.Host;

namespace Engine.Headless.Audio;

/// <summary>
/// Audio with no device: clips are decoded for real, so a broken sound fails as it would on any machine, and
/// sources keep their playing state and time against the engine's clock, but nothing is heard.
/// </summary>
public sealed class HeadlessAudio : IAudio, IDisposable
{
    private readonly ISoundDecoder decoder;
    private readonly List<HeadlessAudioSource> sources = [];
    private float masterVolume = 1f;
    private bool disposed;

    public HeadlessAudio(ISoundDecoder decoder, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        ArgumentNullException.ThrowIfNull(clock);
        this.decoder = decoder;
        Clock = clock;
    }

    public bool DeviceAvailable => false;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>The sources made and not yet disposed.</summary>
    public IReadOnlyList<HeadlessAudioSource> Sources => sources;

    internal IClock Clock { get; }

    public IAudioClip LoadClip(string name, byte[] data)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        SoundData sound = decoder.Decode(name, data);
        if (sound.Channels < 1 || sound.SampleRate <= 0 || sound.FrameCount < 0)
        {
            throw new InvalidDataException(
                $"sound \"{name}\": unsupported format ({sound.Channels} channels, {sound.SampleRate} Hz)");
        }

        return new HeadlessAudioClip(name, sound);
    }

    public IAudioSource CreateSource()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var source = new HeadlessAudioSource(this);
        sources.Add(source);
        return source;
    }

    public void Update()
    {
        if (disposed)
        {
            return;
        }

        double now = Clock.Now;
        foreach (HeadlessAudioSource source in sources)
        {
            source.Update(now);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        foreach (HeadlessAudioSource source in sources.ToArray())
        {
            source.Dispose();
        }

        disposed = true;
    }

    internal void Forget(HeadlessAudioSource source) => sources.Remove(source);
}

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

/// <summary>
/// A silent player: Play starts the clip's time on the clock, scaled by the pitch; a clip that is not looped
/// ends after its length, a looped one wraps.
/// </summary>
public sealed class HeadlessAudioSource : IAudioSource
{
    // A zero pitch would make a clip last forever.
    private const float MinimumPitch = 0.01f;

    private readonly HeadlessAudio owner;
    private HeadlessAudioClip? clip;
    private State state = State.Stopped;
    private double startedAt;
    private double offset;
    private float volume = 1f;
    private float pitch = 1f;
    private bool disposed;

    internal HeadlessAudioSource(HeadlessAudio owner)
    {
        this.owner = owner;
    }

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    public IAudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }

            if (value is not (null or HeadlessAudioClip))
            {
                throw new ArgumentException("the clip was not loaded by this audio", nameof(value));
            }

            var next = (HeadlessAudioClip?)value;
            ObjectDisposedException.ThrowIf(next?.IsDisposed == true, next!);
            Stop();
            clip = next;
        }
    }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            // The time played so far keeps the old speed.
            if (state == State.Playing)
            {
                double now = owner.Clock.Now;
                offset = Played(now);
                startedAt = now;
            }

            pitch = value;
        }
    }

    /// <summary>Times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => state == State.Playing && (Loop || Played(owner.Clock.Now) < Length);

    public bool IsPaused => state == State.Paused;

    public float Time
    {
        get
        {
            switch (state)
            {
                case State.Paused:
                    return (float)offset;
                case State.Playing:
                    double played = Played(owner.Clock.Now);
                    if (Loop)
                    {
                        return Length > 0 ? (float)(played % Length) : 0f;
                    }

                    return played < Length ? (float)played : 0f;
                default:
                    return 0f;
            }
        }
    }

    private double Length => clip?.Length ?? 0;

    private double Speed => Math.Max(pitch, MinimumPitch);

    public void Play()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip == null)
        {
            return;
        }

        // A second Play of a playing source starts it again from the beginning.
        state = State.Playing;
        startedAt = owner.Clock.Now;
        offset = 0;
        PlayCount++;
    }

    public void Stop()
    {
        state = State.Stopped;
        offset = 0;
    }

    public void Pause()
    {
        if (state != State.Playing)
        {
            return;
        }

        double played = Played(owner.Clock.Now);
        if (!Loop && played >= Length)
        {
            // It ended before the pause came.
            Stop();
            return;
        }

        offset = Loop && Length > 0 ? played % Length : played;
        state = State.Paused;
    }

    public void UnPause()
    {
        if (state != State.Paused)
        {
            return;
        }

        state = State.Playing;
        startedAt = owner.Clock.Now;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Stop();
        clip = null;
        disposed = true;
        owner.Forget(this);
    }

    internal void Update(double now)
    {
        if (state != State.Playing)
        {
            return;
        }

        double played = Played(now);
        if (played < Length)
        {
            return;
        }

        if (!Loop || Length <= 0)
        {
            Stop();
            return;
        }

        offset = played % Length;
        startedAt = now;
    }

    private double Played(double now) => offset + ((now - startedAt) * Speed);
}
