using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;

namespace Desktop;

/// <summary>The stand-in application's surfaces: one game view over the whole application area.</summary>
public sealed class StandInSurfaces : SurfaceManagerBase
{
    public StandInSurfaces(FormManagerBase forms)
    {
        GameView = new StandInGameView(forms);
        surfaceList_.Add(GameView);
    }

    public StandInGameView GameView { get; }

    /// <summary>The view covers the canvas at the application's scale ratio.</summary>
    protected override void AdjustSurfaceLayout()
    {
        Canvas canvas = Canvas.GetInstance();
        GameView.SetLocation(0, 0);
        GameView.SetSize(canvas.GetWidth(), canvas.GetHeight());
        GameView.SetScaleRatio(IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f);
    }
}
