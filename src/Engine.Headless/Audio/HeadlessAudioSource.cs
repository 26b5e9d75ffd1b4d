using Engine.Audio;

namespace Engine.Headless.Audio;

/// <summary>
/// A silent player: Play starts the clip's time on the clock, scaled by the pitch; a clip that is not looped
/// ends after its length, a looped one wraps.
/// </summary>
public sealed class HeadlessAudioSource : ClockedAudioSource<HeadlessAudioClip>
{
    private readonly HeadlessAudio owner;

    internal HeadlessAudioSource(HeadlessAudio owner)
        : base("the clip was not loaded by this audio")
    {
        this.owner = owner;
    }

    /// <summary>Times <see cref="ClockedAudioSource{TClip}.Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    protected override double Now => owner.Clock.Now;

    internal void Update(double now) => Advance(now);

    protected override bool IsClipDisposed(HeadlessAudioClip clip) => clip.IsDisposed;

    protected override void OnPlay() => PlayCount++;

    protected override void OnDisposed() => owner.Forget(this);
}
