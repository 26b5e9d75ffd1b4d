/*
 * Runs a contact sheet scene inside the framework's own paint cycle, so a test can see it drawn by
 * the real renderer. OnCreate pushes a bare form, and OnDraw clears the screen and hands the
 * canvas graphics and the archives to the scene. The outcome is left in Drawn and Failure for the
 * caller to read.
 */
using DuvizUrurary.App;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>An application whose one form is the contact sheet of the built packages, drawn every repaint on grey.</summary>
public sealed class ContactSheetApplication : IApplication
{
    private readonly ContactSheetScene scene_;
    private readonly IReadOnlyDictionary<string, byte[]> archives_;
    private DuvizUrurary.Form.FormManagerBase? forms_;

    public ContactSheetApplication(ContactSheetScene scene, IReadOnlyDictionary<string, byte[]> archives)
    {
        scene_ = scene;
        archives_ = archives;
        Init(this);
    }

    public Exception? Failure { get; private set; }

    public int Drawn { get; private set; }

    public override DuvizUrurary.Form.FormManagerBase? GetFormManager() => forms_;

    protected override Type? FindConfigType() => null;

    protected override void OnCreate()
    {
        SetScaleRatio(100f);
        forms_ = new DuvizUrurary.Form.FormManagerBase();
        forms_.Push(new DuvizUrurary.Form.FormBase());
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
            Engine!.Renderer.Clear(ClearFlags.All, new Color32(124, 132, 148, 255));
            scene_.Draw(g, archives_);
            // Reached only when the scene returns normally, so failed repaints are not counted.
            Drawn++;
        }
        catch (Exception e)
        {
            // Kept instead of thrown, so the caller must check it; a later failure replaces an
            // earlier one.
            Failure = e;
        }
        finally
        {
            Canvas.GetInstance().EndPaint();
        }
    }
}
