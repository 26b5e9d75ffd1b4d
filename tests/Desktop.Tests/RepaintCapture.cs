using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application, that reads back, on request, the
/// frame of the second repaint after the request (the first may have been under way when it was made).
/// </summary>
public sealed class RepaintCapture(IEngineComponent inner) : IEngineComponent
{
    private readonly object lock_ = new();
    private IEngine? engine_;
    private int wanted_ = -1;
    private ImageData? image_;

    /// <summary>The next frame drawn after this call; fails on a failure of the run.</summary>
    public ImageData Next(List<Exception> failures)
    {
        lock (lock_)
        {
            image_ = null;
            wanted_ = 2;
        }
        Wait.Until(() =>
        {
            lock (lock_)
            {
                return image_ != null || failures.Count > 0;
            }
        }, "a frame");
        Assert.Empty(failures);
        lock (lock_)
        {
            return image_!;
        }
    }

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
        if (e.Type != GuiEventType.Repaint || engine_ == null)
        {
            return;
        }
        lock (lock_)
        {
            if (wanted_ > 0 && --wanted_ == 0)
            {
                image_ = engine_.Renderer.CaptureFrame();
            }
        }
    }

    public void Focus(bool focused) => inner.Focus(focused);

    public void Pause(bool paused) => inner.Pause(paused);

    public void Quit() => inner.Quit();
}
