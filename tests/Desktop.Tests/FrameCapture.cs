using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application, that reads the frame back once the
/// given repaint has drawn it, and quits then when asked to.
/// </summary>
public sealed class FrameCapture(IEngineComponent inner, int repaint = 1, bool quit = false) : PassThroughComponent(inner)
{
    private IEngine? engine_;
    private int repaints_;

    public ManualResetEventSlim Captured { get; } = new();

    public ImageData? Image { get; private set; }

    public override void Create(IEngine engine)
    {
        engine_ = engine;
        base.Create(engine);
    }

    public override void GuiEvent(GuiEvent e)
    {
        base.GuiEvent(e);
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
}
