using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application, that reads the frame back once the
/// given repaint has drawn it, and quits then when asked to.
/// </summary>
public sealed class FrameCapture(IEngineComponent inner, int repaint = 1, bool quit = false) : IEngineComponent
{
    private IEngine? engine_;
    private int repaints_;

    public ManualResetEventSlim Captured { get; } = new();

    public ImageData? Image { get; private set; }

    public void Create(IEngine engine)
    {
        engine_ = engine;
        inner.Create(engine);
    }

    public void Launch() => inner.Launch();

    public void Frame() => inner.Frame();

    public void LateFrame() => inner.LateFrame();

    public void PreRender() => inner.PreRender();

    public void GuiEvent(GuiEvent e)
    {
        inner.GuiEvent(e);
        if (e.Type == GuiEventType.Repaint && !Captured.IsSet && engine_ != null && ++repaints_ >= repaint)
        {
            Image = engine_.Renderer.CaptureFrame();
            Captured.Set();
            if (quit)
            {
                engine_.Quit();
            }
        }
    }

    public void Focus(bool focused) => inner.Focus(focused);

    public void Pause(bool paused) => inner.Pause(paused);

    public void Quit() => inner.Quit();
}
