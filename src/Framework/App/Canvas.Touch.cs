using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Input;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// The canvas's touch input: the engine's touches of a frame become raw pointer events handed to every touch surface,
/// and the touch ripples that the paint frame draws last.
/// </summary>
public partial class Canvas
{
    /// <summary>Frames at the start of the run whose touches are dropped, while the screen settles.</summary>
    public const int TouchQuietFrames = 10;

    // Per finger id: last engine x, last engine y (corrected for the status bar), velocity x, velocity y.
    protected internal readonly Dictionary<int, float[]> onTouchPointer_ = [];

    /// <summary>Touches are ignored while set: from a cleared key buffer until every finger and the left button are up.</summary>
    protected internal bool invalidTouch_;

    // Running ripples: x, y (pixels, top-left origin), age in paint frames.
    protected internal List<int[]>? touchEffects_ = [];

    private readonly List<TouchRecord> downTouches_ = [];
    private readonly List<TouchRecord> moveTouches_ = [];
    private readonly List<TouchRecord> upTouches_ = [];
    private readonly List<TouchRecord> cancelTouches_ = [];

    /// <summary>
    /// Turns this frame's engine touches into raw pointer events and delivers each at once. Nothing while touches are
    /// ignored or cancelled, while the engine reports none, and during the first <see cref="TouchQuietFrames"/> frames.
    /// </summary>
    public void OnInputUpdate()
    {
        if (display_?.Engine is not { } engine)
        {
            return;
        }
        IInput input = engine.Input;
        // Called as the frame begins, before the application counts it: frames 1 to 10 read 0 to 9 here.
        if (invalidTouch_ || input.TouchCount == 0 || IApplication.TotalFrames < TouchQuietFrames || touchCancel_)
        {
            return;
        }
        downTouches_.Clear();
        moveTouches_.Clear();
        upTouches_.Clear();
        cancelTouches_.Clear();
        int screenHeight = engine.Screen.Height;
        float statusBar = StatusBarCorrection();
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            float x = touch.Position.X;
            float y = touch.Position.Y - statusBar;
            var record = new TouchRecord(touch.FingerId, (int)x, screenHeight - (int)y,
                touch.DeltaPosition.X, touch.DeltaPosition.Y, touch.DeltaTime);
            if (touch.Phase == TouchPhase.Began)
            {
                onTouchPointer_[touch.FingerId] = new float[4];
            }
            if (onTouchPointer_.TryGetValue(touch.FingerId, out float[]? track))
            {
                if (record.DeltaX * record.DeltaX + record.DeltaY * record.DeltaY >= 1)
                {
                    track[2] = record.DeltaX;
                    track[3] = record.DeltaY;
                }
                else
                {
                    track[2] = (x - track[0]) * record.DeltaTime;
                    track[3] = (y - track[1]) * record.DeltaTime;
                }
                track[0] = x;
                track[1] = y;
                record = record with { DeltaX = track[2], DeltaY = track[3] };
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    downTouches_.Add(record);
                    break;
                case TouchPhase.Moved:
                    moveTouches_.Add(record);
                    break;
                case TouchPhase.Ended:
                    upTouches_.Add(record);
                    onTouchPointer_.Remove(touch.FingerId);
                    break;
                case TouchPhase.Canceled:
                    cancelTouches_.Add(record);
                    onTouchPointer_.Remove(touch.FingerId);
                    break;
            }
        }
        if (Config.DEBUG && input.TouchCount > 2)
        {
            CancelByDeveloper(input, screenHeight);
        }
        SendTouches();
    }

    /// <summary>
    /// The developer's gesture of a third finger: every finger already down is cancelled, and touches stay blocked
    /// until the engine reports none.
    /// </summary>
    private void CancelByDeveloper(IInput input, int screenHeight)
    {
        touchCancel_ = true;
        downTouches_.Clear();
        moveTouches_.Clear();
        upTouches_.Clear();
        cancelTouches_.Clear();
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                continue;
            }
            cancelTouches_.Add(new TouchRecord(touch.FingerId, (int)touch.Position.X,
                screenHeight - (int)touch.Position.Y, touch.DeltaPosition.X, touch.DeltaPosition.Y, touch.DeltaTime));
            onTouchPointer_.Remove(touch.FingerId);
        }
    }

    /// <summary>
    /// The down, move, cancel and up events of the frame, in that order. A first finger goes down alone, and the
    /// first finger up goes up alone, only while no finger moves; the others go as pointer-down or pointer-up events.
    /// </summary>
    private void SendTouches()
    {
        bool moving = moveTouches_.Count > 0;
        if (downTouches_.Count > 0)
        {
            int others = 0;
            if (!moving)
            {
                TouchRecord first = downTouches_[0];
                AddTouchEffect(first.X, first.Y);
                Send(MotionEvent.ACTION_DOWN, downTouches_, 0, 1, false);
                others = 1;
            }
            if (downTouches_.Count > others)
            {
                Send(MotionEvent.ACTION_POINTER_DOWN, downTouches_, others, downTouches_.Count - others, true);
            }
        }
        if (moving)
        {
            Send(MotionEvent.ACTION_MOVE, moveTouches_, 0, moveTouches_.Count, false);
        }
        if (cancelTouches_.Count > 0)
        {
            Send(MotionEvent.ACTION_CANCEL, cancelTouches_, 0, cancelTouches_.Count, false);
        }
        if (upTouches_.Count > 0)
        {
            if (moving)
            {
                Send(MotionEvent.ACTION_POINTER_UP, upTouches_, 0, upTouches_.Count, true);
            }
            else
            {
                if (upTouches_.Count > 1)
                {
                    Send(MotionEvent.ACTION_POINTER_UP, upTouches_, 1, upTouches_.Count - 1, true);
                }
                Send(MotionEvent.ACTION_UP, upTouches_, 0, 1, false);
            }
        }
    }

    private void Send(int action, List<TouchRecord> touches, int from, int count, bool pointerBits)
    {
        int[] ids = new int[count];
        float[] positions = new float[count * 2];
        float[] deltas = new float[count * 3];
        for (int i = 0; i < count; i++)
        {
            TouchRecord touch = touches[from + i];
            ids[i] = touch.Id;
            positions[i * 2] = touch.X;
            positions[(i * 2) + 1] = touch.Y;
            deltas[i * 3] = touch.DeltaX;
            deltas[(i * 3) + 1] = touch.DeltaY;
            deltas[(i * 3) + 2] = touch.DeltaTime;
            if (pointerBits)
            {
                // One bit per finger above the low byte: bit 8 for id 0, the id taken modulo 32.
                action |= 256 << (touch.Id & 31);
            }
        }
        OnTouchEvent(new MotionEvent(action, ids, positions, deltas, false));
    }

    /// <summary>
    /// The height of the status bar that the engine counts into touch positions: on the device, with engines from
    /// 5.4 on API levels up to 25, outside full screen and with the bar at the top; else 0.
    /// </summary>
    private float StatusBarCorrection()
    {
        bool counted = Config.APPLI_TYPE == Config.APPLITYPE_ANDROID && ZorviPlugin.GetEngineVarsion() >= 540
            && ZorviPlugin.GetSDK() <= 25 && !IsFullscreen() && GetStatusBarPosition() == 0;
        return counted ? 25 * DisplayMetrics.Density : 0;
    }

    /// <summary>Hands a raw pointer event to every surface of the set, the last first; true in every case.</summary>
    public bool OnTouchEvent(MotionEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (surfaceManager_ is { } manager)
        {
            List<SurfaceBase> surfaces = manager.GetSurfaceList();
            for (int i = surfaces.Count - 1; i >= 0; i--)
            {
                surfaces[i].OnReceiveTouchEvent(evt);
            }
        }
        return true;
    }

    /// <summary>Whether the point (pixels, top-left origin) lies inside the first surface.</summary>
    public bool CheckInGameView(float x, float y)
    {
        if (surfaceManager_ is not { } manager || manager.GetSurfaceList().Count == 0)
        {
            return false;
        }
        SurfaceBase view = manager.GetSurfaceList()[0];
        return x >= view.GetX() && x < view.GetX() + view.GetWidth()
            && y >= view.GetY() && y < view.GetY() + view.GetHeight();
    }

    /// <summary>Starts the ripple list empty.</summary>
    public void InitTouchEffect() => touchEffects_ = [];

    /// <summary>Starts a ripple at the point (pixels, top-left origin) when ripples are on.</summary>
    public void AddTouchEffect(float x, float y)
    {
        if (Config.TOUCH_EFFECT_FPS > 0 && touchEffects_ != null)
        {
            touchEffects_.Add([(int)x, (int)y, 0]);
        }
    }

    /// <summary>
    /// Ages every ripple by one paint frame, the newest first, and draws it; a ripple is drawn at ages 1 to
    /// <see cref="Config.TOUCH_EFFECT_FPS"/> / 2 - 1 and removed when it reaches that half.
    /// </summary>
    public void DrawTouchEffect(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (Config.TOUCH_EFFECT_FPS < 1 || touchEffects_ is not { Count: > 0 } effects)
        {
            return;
        }
        int length = Config.TOUCH_EFFECT_FPS / 2;
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            int[] effect = effects[i];
            effect[2]++;
            if (effect[2] < length)
            {
                Duvizuru.DrawTouchEffect(g, effect[0], effect[1], effect[2], length);
            }
            else
            {
                effects.RemoveAt(i);
            }
        }
    }

    /// <summary>One finger of one frame's touches: its id, its position (top-left origin) and its movement.</summary>
    private readonly record struct TouchRecord(int Id, int X, int Y, float DeltaX, float DeltaY, float DeltaTime);
}
