/*
 * Turns each delivered touch event into text that tests can compare. Log keeps bare names until a
 * caller clears it, while the tagged list restarts at DoBegin and is emptied by Tagged, so one
 * read covers one step.
 */
using DuvizUrurary.Surface;

namespace Framework.Tests.Surfaces;

/// <summary>A surface that notes the events it receives by name (drags with their offsets), tagged with the area id.</summary>
internal sealed class LogSurface : SurfaceBase
{
    /// <summary>
    /// Indexed by the event's type number, so the order must match the TouchEvent constants: type 5
    /// gives "CLICK".
    /// </summary>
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
        // Runs before the event is noted, so a throwing action leaves no entry.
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
