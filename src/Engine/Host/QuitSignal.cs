namespace Engine.Host;

/// <summary>
/// A request to end the host after the current frame. A backend's <see cref="IEngine.Quit"/> calls
/// <see cref="Request"/>; the <see cref="EngineHost"/> given the same signal stops. Safe from any thread.
/// </summary>
public sealed class QuitSignal
{
    private volatile bool requested;

    public bool IsRequested => requested;

    public void Request() => requested = true;
}
