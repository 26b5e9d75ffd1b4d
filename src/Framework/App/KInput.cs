namespace DuvizUrurary.App;

/// <summary>The engine key poll: read once at the start of every frame.</summary>
public static class KInput
{
    /// <summary>Takes this frame's key state from the engine; the engine keeps it for the frame already.</summary>
    public static void Update()
    {
    }
}
