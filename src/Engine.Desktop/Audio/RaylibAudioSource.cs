using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays one clip at a time through its own alias of the clip's sound, so that several sources can play the
/// same clip at once. Its playing time runs on the audio clock, scaled by the pitch; the voice only follows it.
/// </summary>
internal sealed class RaylibAudioSource : ClockedAudioSource<RaylibAudioClip>
{
    private readonly RaylibAudio owner;
    private Sound? voice;

    public RaylibAudioSource(RaylibAudio owner)
        : base("the clip was not loaded by this audio device")
    {
        this.owner = owner;
    }

    protected override double Now => owner.Now;

    /// <summary>Ends a finished clip, or replays it when it loops (a raylib sound has no loop of its own).</summary>
    internal void Update(double now) => Advance(now);

    protected override bool IsClipDisposed(RaylibAudioClip clip) => clip.IsDisposed;

    protected override void OnClipChanged(RaylibAudioClip? previous)
    {
        ReleaseVoice();
        previous?.Detach(this);
        if (CurrentClip is not { } next)
        {
            return;
        }

        next.Attach(this);
        if (next.Sound is { } sound)
        {
            voice = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(voice.Value, Volume);
            Raylib.SetSoundPitch(voice.Value, EffectivePitch);
        }
    }

    protected override void OnVolumeChanged()
    {
        if (voice is { } v)
        {
            Raylib.SetSoundVolume(v, Volume);
        }
    }

    protected override void OnPitchChanged()
    {
        if (voice is { } v)
        {
            Raylib.SetSoundPitch(v, EffectivePitch);
        }
    }

    // Play restarts from the beginning, as a second Play of a playing source does.
    protected override void OnPlay() => RestartVoice();

    protected override void OnLooped() => RestartVoice();

    protected override void OnStop()
    {
        if (voice is { } v)
        {
            Raylib.StopSound(v);
        }
    }

    protected override void OnPause()
    {
        if (voice is { } v)
        {
            Raylib.PauseSound(v);
        }
    }

    protected override void OnUnPause()
    {
        if (voice is { } v)
        {
            Raylib.ResumeSound(v);
        }
    }

    protected override void OnDisposed() => owner.Forget(this);

    private void RestartVoice()
    {
        if (voice is { } v)
        {
            Raylib.StopSound(v);
            Raylib.PlaySound(v);
        }
    }

    private void ReleaseVoice()
    {
        if (voice is { } v)
        {
            Raylib.UnloadSoundAlias(v);
            voice = null;
        }
    }
}
