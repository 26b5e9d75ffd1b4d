using DuvizUrurary.Surface;

namespace Framework.Tests.Surfaces;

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
