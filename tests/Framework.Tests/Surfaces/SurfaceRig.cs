using DuvizUrurary.Surface;

namespace Framework.Tests.Surfaces;

/// <summary>A manager whose surfaces the test adds.</summary>
internal sealed class StepManager : SurfaceManagerBase
{
    public void Add(SurfaceBase s) => surfaceList_.Add(s);
}

/// <summary>A surface that notes the events it receives by name (drags with their offsets), tagged with the area id.</summary>
internal sealed class LogSurface : SurfaceBase
{
    private static readonly string[] Names =
    [
        "DOWN", "UP", "ENTER", "LEAVE", "MOVE", "CLICK", "LOST", "DRAG", "GRID_DRAG", "CELL_DRAG", "CANCEL",
        "PINCH_START", "PINCH", "ON",
    ];

    private readonly List<string> tagged_ = [];

    public List<string> Log { get; } = [];

    public Action? DuringEvent { get; set; }

    public (int X, int Y) LastPosition { get; private set; }

    public string Tagged()
    {
        string s = string.Join(", ", tagged_);
        tagged_.Clear();
        return s;
    }

    protected override void OnTouchEvent(TouchEvent evt)
    {
        DuringEvent?.Invoke();
        string name = Names[evt.type];
        if (evt.type is TouchEvent.TYPE_DRAG or TouchEvent.TYPE_GRID_DRAG or TouchEvent.TYPE_CELL_DRAG)
        {
            name += $"({evt.dx},{evt.dy})";
        }
        else if (evt.type == TouchEvent.TYPE_PINCH)
        {
            name += $"({evt.pinch})";
        }
        Log.Add(name);
        tagged_.Add(name + "#" + evt.component?.id);
        LastPosition = (evt.x, evt.y);
    }

    public override void DoBegin()
    {
        tagged_.Clear();
        base.DoBegin();
    }
}

/// <summary>
/// One manager with one logging surface, stepped as the form stack does: the input arrives, the areas are
/// registered anew (as a repaint does), then the manager's step runs.
/// </summary>
internal sealed class StepRig
{
    public StepManager Manager { get; } = new();

    public LogSurface Surface { get; } = new();

    public StepRig()
    {
        Manager.Add(Surface);
    }

    /// <summary>A step after the listed one-pointer mouse events; the events delivered, tagged with area ids.</summary>
    public string Step(Action register, params (int Action, float X, float Y)[] input)
    {
        foreach ((int action, float x, float y) in input)
        {
            Surface.OnReceiveTouchEvent(new MotionEvent(action, [0], [x, y], null, true));
        }
        return Step(register);
    }

    public string Step(Action register)
    {
        Manager.ClearTouchComponent();
        Manager.BeginTouchRegist(null);
        register();
        Manager.EndTouchRegist(null);
        Surface.Log.Clear();
        Manager.DoEvents();
        return Surface.Tagged();
    }
}
