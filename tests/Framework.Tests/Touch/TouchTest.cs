using System.Collections.Concurrent;
using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Touch;

/// <summary>
/// Base of the touch tests: a hosted application on the desktop edition (no status bar in touch positions) whose
/// canvas has a surface set of two recording surfaces, and scripted engine touches one frame at a time. Engine
/// positions have their origin at the bottom-left of the 480 by 560 screen.
/// </summary>
public abstract class TouchTest : HostedApplicationTest
{
    protected const int ScreenHeight = 560;

    private readonly ConcurrentQueue<Received> received_ = new();

    protected TouchTest()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Back = new RecordingSurface("back", received_);
        Front = new RecordingSurface("front", received_);
        Surfaces = new SurfaceManagerBase();
        Surfaces.GetSurfaceList().Add(Back);
        Surfaces.GetSurfaceList().Add(Front);
        Host.Invoke(() => Canvas.GetInstance().SetSurfaceManager(Surfaces));
    }

    protected SurfaceManagerBase Surfaces { get; }

    /// <summary>The first surface of the set.</summary>
    protected RecordingSurface Back { get; }

    /// <summary>The last surface of the set.</summary>
    protected RecordingSurface Front { get; }

    /// <summary>Runs the frames in which touches are dropped; the next frame is the first that sends them.</summary>
    protected void PassQuietFrames() =>
        Host.RunFramesUntil(() => IApplication.TotalFrames >= Canvas.TouchQuietFrames);

    /// <summary>A finger's touch in the next frame.</summary>
    protected void Touch(int finger, float x, float y, TouchPhase phase, float dx = 0, float dy = 0,
        float dt = 0.05f) =>
        Host.Script.Touch(Host.NextFrame, finger, new Vector2(x, y), new Vector2(dx, dy), dt, phase);

    /// <summary>Runs one frame and returns the events the last surface received in it.</summary>
    protected List<MotionEvent> Step()
    {
        received_.Clear();
        Host.RunFrame();
        return [.. received_.Where(r => r.Surface == Front.Name).Select(r => r.Event)];
    }

    /// <summary>Every delivery since the last step, in order.</summary>
    protected IReadOnlyList<Received> Deliveries => [.. received_];

    protected static void AssertEvent(MotionEvent e, int action, int[] ids, float[] positions)
    {
        Assert.Equal(action, e.action);
        Assert.Equal(ids, e.pointerIds);
        Assert.Equal(positions, e.pointerPos);
        Assert.False(e.isMousePointer);
        Assert.NotNull(e.pointerDelta);
        Assert.Equal(ids.Length * 3, e.pointerDelta.Length);
    }

    protected readonly record struct Received(string Surface, MotionEvent Event);

    /// <summary>A surface that notes each raw event it receives, with its own name.</summary>
    protected sealed class RecordingSurface(string name, ConcurrentQueue<Received> log) : SurfaceBase
    {
        public string Name { get; } = name;

        public override void OnReceiveTouchEvent(MotionEvent evt)
        {
            base.OnReceiveTouchEvent(evt);
            log.Enqueue(new Received(Name, evt));
        }
    }
}
