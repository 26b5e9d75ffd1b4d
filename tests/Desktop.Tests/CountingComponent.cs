using Engine.Host;
using Engine.Input;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application and counting them, so that a test
/// sees what the engine called without changing what the application does.
/// </summary>
public sealed class CountingComponent(IEngineComponent inner, int signalAtFrame) : IEngineComponent
{
    private int frames;

    public int Creates { get; private set; }

    public int Launches { get; private set; }

    public int Frames => Volatile.Read(ref frames);

    public int Quits { get; private set; }

    /// <summary>Set once <c>signalAtFrame</c> frame callbacks have run.</summary>
    public ManualResetEventSlim FramesReached { get; } = new();

    public void Create(IEngine engine)
    {
        Creates++;
        inner.Create(engine);
    }

    public void Launch()
    {
        Launches++;
        inner.Launch();
    }

    public void Frame()
    {
        inner.Frame();
        if (Interlocked.Increment(ref frames) == signalAtFrame)
        {
            FramesReached.Set();
        }
    }

    public void LateFrame() => inner.LateFrame();

    public void PreRender() => inner.PreRender();

    public void GuiEvent(GuiEvent e) => inner.GuiEvent(e);

    public void Focus(bool focused) => inner.Focus(focused);

    public void Pause(bool paused) => inner.Pause(paused);

    public void Quit()
    {
        Quits++;
        inner.Quit();
    }
}
