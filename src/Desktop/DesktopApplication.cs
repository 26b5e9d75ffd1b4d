using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// The application the desktop executable runs until the game's own exists: the framework's shell with a form
/// stack holding one idle form, so that the termination test keeps it running, and an empty black frame until
/// the window is closed or the frame count runs out. It lays out the game's 240 by 280 viewport, and its one game
/// view draws the forms over the application area.
/// </summary>
public sealed class DesktopApplication : IApplication
{
    private FormManagerBase? forms_;

    private DesktopApplication()
    {
        Init(this);
    }

    /// <summary>
    /// The application as the executable starts it: the desktop edition's application type is set first, because
    /// the configuration merge of the start-up takes a game's type only in a developer build.
    /// </summary>
    public static DesktopApplication Create()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        return new DesktopApplication();
    }

    public override FormManagerBase? GetFormManager() => forms_;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The packaged archives are scrambled with the record key: unscrambled as the game's own start-up sets it up.
        RecordKey.Use();
        AssetReader.SetSecurity(null, true);
        SetViewport(240, 280);
        forms_ = new FormManagerBase();
        Canvas.GetInstance().SetSurfaceManager(new StandInSurfaces(forms_));
        forms_.Push(new FormBase());
    }

    protected override void OnUpdate() => forms_?.Execute();

    /// <summary>A black frame, then whatever the forms draw over it through the game view.</summary>
    protected override void OnDraw()
    {
        Engine?.Renderer.Clear(ClearFlags.All, Color32.Black);
        forms_?.OnDraw();
    }
}
