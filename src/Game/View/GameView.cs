using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The game view: the 240-unit-wide logical screen the forms draw into, at its scale ratio, and the owner of the
/// game's typed touch areas, which the forms register on it while they draw (one repaint each), of the selection
/// marker and of the touch effects its areas start.
/// </summary>
public partial class GameView : SurfaceBase
{
    private static GameView? instance_;

    /// <summary>The application, for its scale ratio and its termination; none when the view was made without one.</summary>
    private readonly IApplication? app_;

    /// <summary>Where the touch handlers press and click keys.</summary>
    private readonly Canvas canvas_;

    /// <summary>The touch effects the handlers start.</summary>
    private readonly TouchEffectManager effMan_;

    /// <summary>The font in force while the forms draw.</summary>
    private readonly Font font_ = new();

    /// <summary>The font in force before the forms drew, kept for putting back.</summary>
    private readonly Font fontBefore_ = new();

    public static GameView GetInstance() => instance_ ??= new GameView();

    private GameView()
    {
        app_ = IApplication.GetCurrentApp();
        canvas_ = Canvas.GetInstance();
        effMan_ = TouchEffectManager.GetInstance();
        if (app_ != null)
        {
            scaleRatio_ = app_.GetScaleRatio(false);
        }
        markComponentKey_ = -1;
        markComponentFrame_ = 0;
    }

    public override bool IsGameSurface() => true;

    /// <summary>
    /// The form stack drawn into the view's rectangle at the view's scale, with the view's font; the font, scale 100
    /// and the whole target are put back however the forms end. The forms draw from the view's top-left corner, so
    /// the areas they register are in the view's own units. The developer overlay follows in device pixels.
    /// </summary>
    protected override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.GetFont(fontBefore_);
        g.Scale(100);
        g.SetRenderRect(GetX(), GetY(), GetWidth(), GetHeight());
        g.Scale(GetScaleRatio());
        try
        {
            g.SetFont(font_);
            FormManagerBase.GetInstance()?.Draw(g);
        }
        finally
        {
            g.SetFont(fontBefore_);
            g.Scale(100);
            g.ClearRenderRect();
        }
        DrawDeveloperOverlay(g);
    }

    /// <summary>Every key that reaches the surfaces, pressed or clicked, by hand or by a touch, drops the marker.</summary>
    public override void OnKeyDown(int key) => ClearMarker();

    /// <summary>A turned screen drops the marker.</summary>
    public override void RotateClear() => ClearMarker();

    public bool IsTouchedNow() => touch_;

    /// <summary>
    /// The width in view units of one side soft-key column of the pad, which lies over the view only while the pad
    /// overlaps it: 82 pad units at the pad's scale; 0 in the other pad modes.
    /// </summary>
    public int GetSideSoftWidth()
    {
        float view = GetScaleRatio();
        if (GamePad.mode_ != GamePad.MODE_OVERLAP || view <= 0)
        {
            return 0;
        }
        return (int)((GamePad.GetInstance().GetScaleRatio() * 82 / view) + 0.01f);
    }

    /// <summary>Runs the view's handling of one touch event, as the surface's step does.</summary>
    internal void Dispatch(TouchEvent e) => OnTouchEvent(e);

    internal static void ResetForTests()
    {
        instance_ = null;
        ResetImagesForTests();
    }

    /// <summary>Only the form on top registers areas, or a menu sub-screen under a menu sub-screen.</summary>
    private static bool FormGateOpen()
    {
        FormManagerBase? forms = FormManagerBase.GetInstance();
        if (forms == null)
        {
            return true;
        }
        FormBase? current = forms.GetCurrentForm(), top = forms.GetTopForm();
        return current == top || MenuUnderMenu(current, top);
    }

    /// <summary>Whether the form being drawn is not the one on top.</summary>
    private static bool DrawnUnderTop()
    {
        FormManagerBase? forms = FormManagerBase.GetInstance();
        return forms != null && forms.GetCurrentForm() != forms.GetTopForm();
    }

    private static bool MenuUnderMenu(FormBase? form, FormBase? top) =>
        form is SubForm { } a && a.IsMenu() && top is SubForm { } b && b.IsMenu();

    /// <summary>A menu sub-screen drawn under a menu sub-screen keeps registering its areas.</summary>
    public override bool CanForceRegistTouch(FormBase form) => MenuUnderMenu(form, FormManagerBase.GetInstance()?.GetTopForm());
}
