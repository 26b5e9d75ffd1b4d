using Engine.Audio;

namespace DuvizUrurary.Resource;

/// <summary>
/// The playback ports. A new sound takes the first free port after the finished ones have been freed; a busy port is
/// never taken from a playing sound, whatever the priorities.
/// </summary>
public partial class SoundPlayer
{
    private Port[] port_;

    /// <summary>A port's engine audio source and the sound it plays (null when free).</summary>
    public sealed class Port
    {
        private bool made_;
        private IAudioSource? component_;

        /// <summary>The audio source, made on first use; null without an engine.</summary>
        public IAudioSource? component
        {
            get
            {
                if (!made_)
                {
                    component_ = NewSource();
                    made_ = component_ != null;
                }

                return component_;
            }
        }

        public SoundBase? sound { get; set; }

        internal void Destroy()
        {
            component_?.Dispose();
            component_ = null;
            made_ = false;
            sound = null;
        }
    }

    /// <summary>Frees the ports whose sound has stopped playing, then gives the first free one; −1 when all are busy.</summary>
    public int GetPort(int priority)
    {
        _ = priority;
        for (int i = 0; i < port_.Length; i++)
        {
            if (port_[i].sound != null && port_[i].component is not { IsPlaying: true })
            {
                RemovePort(i);
            }
        }

        for (int i = 0; i < port_.Length; i++)
        {
            if (port_[i].sound == null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Frees a port: its source lets go of the clip and it holds no sound.</summary>
    public void RemovePort(int port)
    {
        Port p = port_[port];
        if (p.sound != null && p.component is { } source)
        {
            source.Clip = null;
        }

        p.sound = null;
    }

    /// <summary>Frees every port holding <paramref name="sound"/>.</summary>
    public void RemovePort(SoundBase sound)
    {
        for (int i = 0; i < port_.Length; i++)
        {
            if (ReferenceEquals(port_[i].sound, sound))
            {
                RemovePort(i);
            }
        }
    }

    /// <summary>Gives the port's source the sound's clip, freeing the port first when it holds another.</summary>
    public void SetPort(int port, SoundBase sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (port_[port].sound != null)
        {
            RemovePort(port);
        }

        if (port_[port].component is { } source)
        {
            source.Clip = sound.GetData();
        }

        port_[port].sound = sound;
    }

    /// <summary>The source of the first port holding <paramref name="sound"/>, or null.</summary>
    public IAudioSource? GetAudioSource(SoundBase sound)
    {
        foreach (Port p in port_)
        {
            if (ReferenceEquals(p.sound, sound))
            {
                return p.component;
            }
        }

        return null;
    }

    /// <summary>The source of a port.</summary>
    public IAudioSource? GetPortSource(int port) => port_[port].component;

    /// <summary>The sound a port holds, or null.</summary>
    public SoundBase? GetPortSound(int port) => port_[port].sound;

    /// <summary>Changes the number of ports: kept ones go over, ones beyond are freed and their sources destroyed.</summary>
    public void SetPortMax(int max)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        if (max == port_.Length)
        {
            return;
        }

        var next = new Port[max];
        for (int i = 0; i < port_.Length; i++)
        {
            if (i < max)
            {
                next[i] = port_[i];
            }
            else
            {
                RemovePort(i);
                port_[i].Destroy();
            }
        }

        for (int i = port_.Length; i < max; i++)
        {
            next[i] = new Port();
        }

        port_ = next;
    }

    public int GetPortMax() => port_.Length;
}
