using BenchmarkDotNet.Attributes;
using DuvizUrurary.Surface;

namespace Bench;

/// <summary>
/// One frame of touch work with 100 areas and a drag in progress: the areas registered anew (as a repaint does), a
/// pointer move recorded and the surface manager's step, against a plain loop that appends the same rectangles to
/// a list and hit-tests the pointer against them. The step should allocate nothing after warm-up and take at most
/// about ten times the plain loop.
/// </summary>
[MemoryDiagnoser]
public class TouchStepBench
{
    private const int Areas = 100;

    private readonly Surfaces manager_ = new();
    private readonly PlainSurface surface_ = new();
    private readonly float[] position_ = [0, 0];
    private readonly List<(int X, int Y, int W, int H)> rects_ = new(Areas);
    private MotionEvent move_ = null!;
    private int frame_;

    [GlobalSetup]
    public void SetUp()
    {
        surface_.SetSize(480, 560);
        manager_.Add(surface_);
        move_ = new MotionEvent(MotionEvent.ACTION_MOVE, [0], position_, null, true);
        surface_.OnReceiveTouchEvent(new MotionEvent(MotionEvent.ACTION_DOWN, [0], [240, 280], null, true));
        Register();
        manager_.DoEvents();
    }

    private static (int X, int Y, int W, int H) Rect(int i) => (i % 10 * 48, i / 10 * 56, 48, 56);

    private void Register()
    {
        manager_.ClearTouchComponent();
        manager_.BeginTouchRegist(null);
        for (int i = 0; i < Areas - 1; i++)
        {
            (int x, int y, int w, int h) = Rect(i);
            surface_.AddTouchComponent(i + 1, x, y, w, h, i, TouchOption.Create());
        }
        // The dragged area covers the screen and is registered last, so it takes the pointer.
        surface_.AddTouchComponent(0, 0, 0, 480, 560, 0, TouchOption.Drag(0, 10));
        manager_.EndTouchRegist(null);
    }

    /// <summary>The pointer moves back and forth by 30 units, so every step drags.</summary>
    private void NextPosition()
    {
        frame_++;
        position_[0] = 240;
        position_[1] = 280 + (frame_ % 2 == 0 ? 0 : 30);
    }

    [Benchmark(Baseline = true)]
    public int PlainRectanglesAndHitTest()
    {
        NextPosition();
        rects_.Clear();
        for (int i = 0; i < Areas; i++)
        {
            rects_.Add(i == Areas - 1 ? (0, 0, 480, 560) : Rect(i));
        }
        int px = (int)position_[0];
        int py = (int)position_[1];
        for (int i = rects_.Count - 1; i >= 0; i--)
        {
            (int x, int y, int w, int h) = rects_[i];
            if (x <= px && px < x + w && y <= py && py < y + h)
            {
                return i;
            }
        }
        return -1;
    }

    [Benchmark]
    public int RegisterAndStep()
    {
        NextPosition();
        surface_.OnReceiveTouchEvent(move_);
        Register();
        manager_.DoEvents();
        return surface_.Delivered;
    }

    /// <summary>The registration half alone, for the share of each in the closing figures.</summary>
    [Benchmark]
    public int RegisterOnly()
    {
        Register();
        return 0;
    }

    /// <summary>The step half alone.</summary>
    [Benchmark]
    public int StepOnly()
    {
        NextPosition();
        surface_.OnReceiveTouchEvent(move_);
        manager_.DoEvents();
        return surface_.Delivered;
    }

    private sealed class Surfaces : SurfaceManagerBase
    {
        public void Add(SurfaceBase s) => surfaceList_.Add(s);
    }

    private sealed class PlainSurface : SurfaceBase
    {
        public int Delivered { get; private set; }

        protected override void OnTouchEvent(TouchEvent evt) => Delivered++;
    }
}
