using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// A screen of one colour with a scene drawn over it at a fixed scale ratio: the application a window test runs when
/// all it needs is one drawing in the window (or the same drawing on the headless backend). One idle form keeps it
/// running; the scene may be drawn inside a batch; the first failure of the drawing is kept for the test to see.
/// </summary>
internal sealed class SceneWindowApplication : IApplication
{
    private static readonly Color32 Grey = new(128, 128, 128, 255);

    private readonly Action<GraphicsContext> scene_;
    private readonly float scale_;
    private readonly Color32 background_;
    private readonly bool batch_;
    private readonly Action? create_;
    private readonly bool splash_;
    private FormManagerBase? forms_;

    /// <param name="scene">What each repaint draws, on the main thread.</param>
    /// <param name="scale">The scale ratio, in percent.</param>
    /// <param name="background">The screen's colour (grey 128 when not given).</param>
    /// <param name="batch">Draw the scene inside one batch instead of at once.</param>
    /// <param name="create">More set-up at creation, after the idle form (for example a package to draw from).</param>
    /// <param name="splash">Keep the start-up splash (taken away when false).</param>
    public SceneWindowApplication(Action<GraphicsContext> scene, float scale = 100f, Color32? background = null, bool batch = false,
        Action? create = null, bool splash = true)
    {
        scene_ = scene;
        scale_ = scale;
        background_ = background ?? Grey;
        batch_ = batch;
        create_ = create;
        splash_ = splash;
        Init(this);
    }

    public Exception? Failure { get; private set; }

    public override FormManagerBase? GetFormManager() => forms_;

    protected override Type? FindConfigType() => null;

    protected override void OnCreate()
    {
        SetScaleRatio(scale_);
        forms_ = new FormManagerBase();
        forms_.Push(new FormBase());
        create_?.Invoke();
    }

    protected override void OnStart()
    {
        if (!splash_)
        {
            Splash = null;
        }
    }

    protected override void OnUpdate()
    {
    }

    protected override void OnDraw()
    {
        if (Canvas.GetInstance().BeginPaint() is not { } g)
        {
            return;
        }

        try
        {
            Engine!.Renderer.Clear(ClearFlags.All, background_);
            if (batch_)
            {
                g.BeginGLRender(true);
            }

            scene_(g);
            if (batch_)
            {
                g.EndGLRender(false);
            }
        }
        catch (Exception e)
        {
            Failure ??= e;
        }
        finally
        {
            Canvas.GetInstance().EndPaint();
        }
    }
}
