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
        set => masterVolume = AudioVolume.Clamp(value);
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
