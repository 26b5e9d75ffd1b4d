using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application, that reads back, on request, the
/// frame of the second repaint after the request (the first may have been under way when it was made), with what
/// the renderer was given in that repaint where the backend records it.
/// </summary>
public sealed class RepaintCapture(IEngineComponent inner) : PassThroughComponent(inner)
{
    private readonly object lock_ = new();
    private IEngine? engine_;
    private int wanted_ = -1;
    private ImageData? image_;
    private RenderCommand[]? submissions_;

    /// <summary>The next frame drawn after this call; fails on a failure of the run.</summary>
    public ImageData Next(List<Exception> failures) => NextRecorded(failures).Frame;

    /// <summary>The next frame drawn after this call and its submissions (null where not recorded); fails on a failure of the run.</summary>
    public (ImageData Frame, RenderCommand[]? Submissions) NextRecorded(List<Exception> failures)
    {
        Request();
        Wait.Until(() => Ready || failures.Count > 0, "a frame");
        Assert.Empty(failures);
        return Taken;
    }

    /// <summary>Asks for the frame of the second repaint from now; for a host whose frames the test runs itself.</summary>
    public void Request()
    {
        lock (lock_)
        {
            image_ = null;
            submissions_ = null;
            wanted_ = 2;
        }
    }

    /// <summary>Whether the frame asked for has been read back.</summary>
    public bool Ready
    {
        get
        {
            lock (lock_)
            {
                return image_ != null;
            }
        }
    }

    /// <summary>The frame read back and its submissions.</summary>
    public (ImageData Frame, RenderCommand[]? Submissions) Taken
    {
        get
        {
            lock (lock_)
            {
                return (image_ ?? throw new InvalidOperationException("no frame has been read back"), submissions_);
            }
        }
    }

    public override void Create(IEngine engine)
    {
        engine_ = engine;
        base.Create(engine);
    }

    public override void GuiEvent(GuiEvent e)
    {
        int from = WindowSupport.Commands(engine_)?.Count ?? 0;
        base.GuiEvent(e);
        if (e.Type != GuiEventType.Repaint || engine_ == null)
        {
            return;
        }
        lock (lock_)
        {
            if (wanted_ > 0 && --wanted_ == 0)
            {
                submissions_ = WindowSupport.Commands(engine_) is { } commands ? [.. commands.Skip(from)] : null;
                image_ = engine_.Renderer.CaptureFrame();
            }
        }
    }
}
