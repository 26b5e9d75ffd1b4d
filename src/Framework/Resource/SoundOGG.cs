using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Audio;
using Engine.Host;

namespace DuvizUrurary.Resource;

/// <summary>
/// A sound of the packaged audio resources. Playing, volume and stopping each run as one main-thread task that the
/// caller waits for.
/// </summary>
public sealed class SoundOGG : SoundBase
{
    public SoundOGG(IAudioClip? clip, int type, int loop)
        : base(clip, type, loop)
    {
    }

    /// <summary>
    /// The sound of a packaged path: the extension is dropped and "&lt;path&gt;.ogg", else "&lt;path&gt;.wav", is
    /// loaded from the packaged resources on the main thread. No such file, or one that cannot be decoded, gives a
    /// sound without data (the latter logged).
    /// </summary>
    public static SoundOGG Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int dot = name.LastIndexOf('.');
        string path = dot >= 0 ? name[..dot] : name;
        IAudioClip? clip = OnMainThread(() => LoadPackagedClip(path));
        return new SoundOGG(clip, TYPE_SE, 0);
    }

    /// <summary>Loading from a stream is not offered.</summary>
    public static SoundOGG Load(Stream stream) =>
        throw new NotSupportedException("load:ストリームからのロードは対応していません。");

    /// <summary>Loading from bytes is not offered.</summary>
    public static SoundOGG Load(byte[] bytes) =>
        throw new NotSupportedException("load:バイナリからのロードは対応していません。");

    public override void Play(int volume, bool mute) => OnMainThread(() => PlayNow(volume, mute));

    public override void SetVolume(int volume, bool mute) => OnMainThread(() => SetVolumeNow(volume, mute, stopOnFailure: true));

    public override void Stop() => OnMainThread(StopNow);

    public override int GetState() => data_ == null ? NO_DATA : OnMainThread(CurrentState);

    public override void Dispose()
    {
        Stop();
        base.Dispose();
    }

    private void PlayNow(int volume, bool mute)
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        try
        {
            // A sound that is playing starts again in place, on its port.
            IAudioSource? track = track_;
            if (track != null && CurrentState() == PLAYING && track.IsPlaying)
            {
                SetVolumeNow(volume, mute, stopOnFailure: false);
                track.Time = TakePlayTimeReserve();
                return;
            }

            StopNow();
            if (mute && type_ == TYPE_SE)
            {
                return;
            }

            priority_ = loop_ != 0 ? MAX_PRIORITY : type_ == TYPE_BGM ? NORM_PRIORITY : MIN_PRIORITY;
            int port = player.GetPort(priority_);
            if (port == -1)
            {
                return;
            }

            player.RemovePort(port);
            player.SetPort(port, this);
            track = player.GetPortSource(port);
            if (track == null)
            {
                return;
            }

            SetVolumeNow(volume, mute, stopOnFailure: false);
            track.Loop = loop_ != 0;
            if (loop_ != 0)
            {
                player.AddPlayingList(this);
            }

            track.Pitch = pitch_;
            track.Time = TakePlayTimeReserve();
            track.Play();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("SoundOGG.play:" + name_ + ":" + e);
            }

            StopNow();
        }
    }

    private void SetVolumeNow(int volume, bool mute, bool stopOnFailure)
    {
        IAudioSource? track = track_;
        if (track == null)
        {
            return;
        }

        try
        {
            track.Volume = Level(volume, mute, baseVolume_);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("SoundOGG.setVolume:" + name_ + ":" + e);
            }

            if (stopOnFailure)
            {
                StopNow();
            }
            else
            {
                throw;
            }
        }
    }

    /// <summary>
    /// The source volume for a player volume of 0..255: muted 0; on the desktop store a curve that gives 0.6 from
    /// 204 up and 1 at 255, elsewhere linear; times the clip's own factor.
    /// </summary>
    internal static float Level(int volume, bool mute, int baseVolume)
    {
        if (Config.ENGINE_EDITOR)
        {
            volume = volume * 10 / 100;
        }

        if (mute)
        {
            return 0f;
        }

        float level;
        if (Config.APPLI_TYPE != Config.APPLITYPE_STEAM)
        {
            level = volume / 255f;
        }
        else
        {
            level = volume >= 255 ? 1f : Graph.Easing(0f, 0.6f, 204f, volume, -50f);
        }

        return Math.Clamp(level * baseVolume / 255f, 0f, 1f);
    }

    private void StopNow()
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        try
        {
            track_?.Stop();
            player.RemovePort(this);
            if (loop_ != 0)
            {
                player.RemovePlayingList(this);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("SoundOGG.stop:" + name_ + ":" + e);
            }
        }
    }

    /// <summary>
    /// The clip of a packaged path, looked up as ".ogg" then ".wav" under the packaged resources folder; a path that
    /// would lead outside that folder finds nothing.
    /// </summary>
    private static IAudioClip? LoadPackagedClip(string path)
    {
        IEngine? engine = IApplication.GetCurrentApp()?.Engine;
        if (engine == null || path.Length == 0)
        {
            return null;
        }

        string root = Path.GetFullPath(engine.Folders.PackagedResourcesPath);
        foreach (string extension in new[] { ".ogg", ".wav" })
        {
            string file = Path.GetFullPath(Path.Combine(root, path + extension));
            if (!file.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || !File.Exists(file))
            {
                continue;
            }

            try
            {
                return engine.Audio.LoadClip(path, File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Info("loadSoundに失敗:" + file + ":" + e.Message);
                return null;
            }
        }

        return null;
    }
}
