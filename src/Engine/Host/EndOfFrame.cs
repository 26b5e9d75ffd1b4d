namespace Engine.Host;

/// <summary>
/// Yielded by a routine to be resumed once the frame has been shown, in the same frame, instead of after the next
/// frame callback.
/// </summary>
public sealed class EndOfFrame
{
    public static readonly EndOfFrame Mark = new();

    private EndOfFrame()
    {
    }
}
