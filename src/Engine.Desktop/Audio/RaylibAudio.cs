using System.Diagnostics;
using Engine.Audio;
using Engine.Host;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Audio through raylib's device. Clips are decoded on the CPU first, so broken bytes are an error on every
/// machine; with no sound device every call still succeeds and plays silence. Playing time comes from the
/// clock, so looping, <see cref="IAudioSource.IsPlaying"/> and <see cref="IAudioSource.Time"/> behave the same
/// with and without a device. raylib has one audio device per process: the first instance opens it and the
/// last one disposed closes it. Main thread only.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private static readonly Lock DeviceGate = new();
    private static int deviceUsers;

    private readonly ISoundDecoder decoder;
    private readonly Func<double> now;
    private readonly IEngineLog? log;
    private readonly List<RaylibAudioClip> clips = [];
    private readonly List<RaylibAudioSource> sources = [];
    private float masterVolume = 1f;
    private bool disposed;

    /// <param name="decoder">Decodes WAV and OGG bytes to PCM.</param>
    /// <param name="clock">The engine's clock; the system's monotonic clock when null.</param>
    /// <param name="openDevice">False keeps the device closed: everything plays silence.</param>
    /// <param name="log">Told when the device cannot be opened.</param>
    public RaylibAudio(ISoundDecoder decoder, IClock? clock = null, bool openDevice = true, IEngineLog? log = null)
    {
        this.decoder = decoder;
        this.log = log;
        if (clock != null)
        {
            now = () => clock.Now;
        }
        else
        {
            long start = Stopwatch.GetTimestamp();
            now = () => Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        if (openDevice)
        {
            OpenDevice();
        }

        if (openDevice && !DeviceAvailable)
        {
            log?.Warning("No sound device could be opened; the game plays without sound.");
        }
    }

    public bool DeviceAvailable => OwnsDevice && Raylib.IsAudioDeviceReady();

    private bool OwnsDevice { get; set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = AudioVolume.Clamp(value);
            if (DeviceAvailable)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    internal double Now => now();

    public IAudioClip LoadClip(string name, byte[] data)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(data);
        SoundData sound = decoder.Decode(name, data);
        Validate(name, sound);
        var clip = new RaylibAudioClip(this, name, sound, DeviceAvailable ? Upload(name, sound) : null);
        clips.Add(clip);
        return clip;
    }

    public IAudioSource CreateSource()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var source = new RaylibAudioSource(this);
        sources.Add(source);
        return source;
    }

    public void Update()
    {
        if (disposed)
        {
            return;
        }

        double t = now();
        foreach (RaylibAudioSource source in sources)
        {
            source.Update(t);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        foreach (RaylibAudioSource source in sources.ToArray())
        {
            source.Dispose();
        }

        foreach (RaylibAudioClip clip in clips.ToArray())
        {
            clip.Dispose();
        }

        disposed = true;
        CloseDevice();
    }

    internal void Forget(RaylibAudioClip clip) => clips.Remove(clip);

    internal void Forget(RaylibAudioSource source) => sources.Remove(source);

    private static void Validate(string name, SoundData sound)
    {
        if (sound.Channels is < 1 or > 8 || sound.SampleRate <= 0 || sound.FrameCount < 0
            || sound.BitsPerSample is not (8 or 16 or 32))
        {
            throw new InvalidDataException(
                $"sound \"{name}\": unsupported format ({sound.Channels} channels, {sound.SampleRate} Hz, " +
                $"{sound.BitsPerSample} bits)");
        }

        long needed = (long)sound.FrameCount * sound.Channels * (sound.BitsPerSample / 8);
        if (sound.Samples.Length < needed)
        {
            throw new InvalidDataException(
                $"sound \"{name}\": {sound.FrameCount} frames need {needed} bytes of samples, got {sound.Samples.Length}");
        }
    }

    private unsafe Sound? Upload(string name, SoundData data)
    {
        if (data.FrameCount == 0)
        {
            return null;
        }

        fixed (byte* samples = data.Samples)
        {
            // raylib converts the PCM into the device's format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)data.FrameCount,
                SampleRate = (uint)data.SampleRate,
                SampleSize = (uint)data.BitsPerSample,
                Channels = (uint)data.Channels,
                Data = samples,
            };
            Sound sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound))
            {
                return sound;
            }
        }

        log?.Warning($"sound \"{name}\" could not be handed to the sound device; it plays silence");
        return null;
    }

    private void OpenDevice()
    {
        lock (DeviceGate)
        {
            if (deviceUsers++ == 0 && !Raylib.IsAudioDeviceReady())
            {
                InitDeviceQuietly();
            }

            OwnsDevice = true;
        }

        if (DeviceAvailable)
        {
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    // Without a sound card, ALSA and raylib would each say so at length; the constructor's warning says it once.
    private static void InitDeviceQuietly()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            AlsaMessages.Silenced(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private void CloseDevice()
    {
        if (!OwnsDevice)
        {
            return;
        }

        lock (DeviceGate)
        {
            OwnsDevice = false;
            if (--deviceUsers == 0 && Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }
        }
    }
}
