using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Headless;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Keys;

/// <summary>
/// A running application whose game step decides the keys as the form stack's pre-update does and then hands the
/// canvas to the test's per-step probe; the engine input comes from the host's script.
/// </summary>
internal sealed class KeyHost : IDisposable
{
    public KeyHost(HeadlessOptions? options = null)
    {
        App = new KeyTestApplication { ModuleTypes = [] };
        App.Forms.Push(new FormBase { formProcMode_ = FormBase.PROCMODE_UPDATE });

        // Made last, so it is the process's form stack that the canvas asks; the application's keeps it running.
        Forms = new RecordingForms();
        Forms.Push(new FormBase { formProcMode_ = FormBase.PROCMODE_UPDATE });
        App.OnUpdateAction = () =>
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.DecideKeyState();
            Step?.Invoke(canvas);
            Steps++;
        };
        Host = new TestHost(App, options);
        Surfaces = new RecordingSurfaces();
        Host.Invoke(() => Canvas.GetInstance().SetSurfaceManager(Surfaces));
    }

    public KeyTestApplication App { get; }

    /// <summary>A form stack of its own that records the back key it is offered.</summary>
    public RecordingForms Forms { get; }

    public TestHost Host { get; }

    public RecordingSurfaces Surfaces { get; }

    /// <summary>Runs once a logic step on the main thread, after the keys are decided.</summary>
    public Action<Canvas>? Step { get; set; }

    public int Steps { get; private set; }

    public Engine.Headless.Input.InputScript Script => Host.Script;

    public int Next => Host.NextFrame;

    public void Dispose() => Host.Dispose();
}

/// <summary>Surfaces that record the key events the canvas hands them, and answer right clicks inside a rectangle.</summary>
internal sealed class RecordingSurfaces : SurfaceManagerBase
{
    public List<string> Events { get; } = [];

    /// <summary>Where a touch area takes right clicks (pixels, top-left origin); none when empty.</summary>
    public System.Drawing.Rectangle RightClickArea { get; set; }

    public int WheelMode { get; set; }

    public int WheelOrientation { get; set; }

    public void Add(SurfaceBase surface) => surfaceList_.Add(surface);

    public override bool CheckTouchRightComponent(float x, float y) => RightClickArea.Contains((int)x, (int)y);

    public override int GetMouseWheelMode() => WheelMode;

    public override int GetMouseWheelOrientation() => WheelOrientation;

    public override void OnKeyDown(int key) => Events.Add("bit " + key);

    public override void OnKeyDown(int keyCode, KeyEvent evt) => Events.Add("raw " + evt);

    public override void OnKeyUp(int key) => Events.Add("up " + key);
}

/// <summary>A form stack whose back key offers are recorded, taken by no form.</summary>
internal sealed class RecordingForms : FormManagerBase
{
    public List<bool> BackKeys { get; } = [];

    public override bool ProcessBackKey(bool terminate)
    {
        BackKeys.Add(terminate);
        return base.ProcessBackKey(terminate);
    }
}

/// <summary>A surface over a rectangle of the screen that records the pointer events it receives.</summary>
internal sealed class PlainSurface : SurfaceBase
{
    public PlainSurface(int x, int y, int width, int height)
    {
        SetLocation(x, y);
        SetSize(width, height);
    }

    public List<string> Events { get; } = [];

    public override void OnReceiveTouchEvent(MotionEvent evt)
    {
        base.OnReceiveTouchEvent(evt);
        var text = new System.Text.StringBuilder();
        text.Append(evt.action.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < evt.pointerIds.Length; i++)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture,
                $" {evt.pointerIds[i]}@{evt.pointerPos[i * 2]},{evt.pointerPos[(i * 2) + 1]}");
        }
        if (evt.isRightClick)
        {
            text.Append(" right");
        }
        Events.Add(text.ToString());
    }
}

/// <summary>The recording test application, with the built-in GUI window opened and closed by the test.</summary>
internal sealed class KeyTestApplication : TestApplication
{
    public KeyTestApplication()
        : base(withForm: false)
    {
    }

    /// <summary>Opens (1) or closes (0) the built-in GUI window.</summary>
    public void SetGuiMode(int mode)
    {
        HoldBuiltInWindows = true;
        guiMode_ = mode;
    }
}

