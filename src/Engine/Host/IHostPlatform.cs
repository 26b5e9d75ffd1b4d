using Engine.Input;

namespace Engine.Host;

/// <summary>
/// What a backend gives the shared frame loop: a window (or none) with its events, and the frame's
/// begin and end. Everything is called on the main thread.
/// </summary>
public interface IHostPlatform : IDisposable
{
    /// <summary>Every service of the backend; the loop hands it to the component.</summary>
    IEngine Engine { get; }

    /// <summary>
    /// Reads the window's pending events into <paramref name="input"/>. The loop calls it at the start of
    /// each frame and again every millisecond or so while it waits for the next frame, so that short taps
    /// between frames are not lost.
    /// </summary>
    void PollEvents(InputState input);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool Focused { get; }

    /// <summary>Before the repaint event: the frame target is bound, sized to the window.</summary>
    void BeginFrame();

    /// <summary>After the repaint event: the frame is shown.</summary>
    void EndFrame();
}
