using DuvizUrurary.Util;
using System.Globalization;
using System.Numerics;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Engine.Input;

namespace DuvizUrurary.App;

/// <summary>
/// The mouse and the wheel on desktop editions: the wheel as arrow keys in lists and menus or as a two-finger
/// pinch in world views, the buttons as a one-finger touch and a right click. Runs inside the sampling step.
/// </summary>
public partial class Canvas
{
    public const int MOUSE_WHEEL_KEYS = 1;
    public const int MOUSE_WHEEL_PINCH = 2;

    private bool verticalWheelScrollLock_;
    private FormBase? verticalWheelScrollDialog_;
    private bool isReplayInput_;
    private bool cpatureStart_;
    private ActionReplay.Record? captureTakenFor_;
    private bool onMouseRight_;
    private bool onMouseRightClick_;
    private int onMouseButton_ = -1;
    private Vector3 onMousePosition_;
    private Vector3 onMouseBeginPosition_;
    private bool onMousePinch_;
    private readonly float[] onMousePinchPointer_ = new float[4];
    private long onMousePinchTime_;
    private Point mouseCursor_;
    private bool onMouseRightTimeSkip_;
    private int onMouseRightTimeSkipCount_;
    private FormBase? onMouseRightTimeSkipForm_;
    private long onMouseRightTime1_;
    private long onMouseRightTime2_;
    private long timeSkipBeginTime_;

    /// <summary>A second right press within this many ms of the first release starts the time skip.</summary>
    private const long DoubleClickMillis = 150;

    /// <summary>1 when the wheel emulates arrow keys, 2 when it emulates a pinch.</summary>
    public int GetMouseWheelMode()
    {
        int surface = FirstSurfaceWheelMode();
        if (surface is MOUSE_WHEEL_KEYS or MOUSE_WHEEL_PINCH)
        {
            return surface;
        }
        return IsWorldView() ? MOUSE_WHEEL_PINCH : MOUSE_WHEEL_KEYS;
    }

    /// <summary>Asks for a developer screenshot at the next step.</summary>
    public void CaptureStart() => cpatureStart_ = true;

    /// <summary>In the editor: the right button held without a time skip; either Control key with meta keys.</summary>
    public bool IsGameSkip()
    {
        if (!Config.ENGINE_EDITOR)
        {
            return false;
        }
        if (onMouseRight_ && !onMouseRightTimeSkip_)
        {
            return true;
        }
        return IsMetaKeyEnable() && (KInput.GetKey(KeyCode.LeftControl) || KInput.GetKey(KeyCode.RightControl));
    }

    /// <summary>In the editor: the right button held while a time skip runs.</summary>
    public bool IsTimeSkip() => Config.ENGINE_EDITOR && onMouseRight_ && onMouseRightTimeSkip_;

    public bool IsMessageSkip() => false;

    /// <summary>Whether the only form is a world view (it holds a component named "WorldComponent").</summary>
    private static bool IsWorldView()
    {
        if (FormManagerBase.GetInstance() is not { } forms || forms.GetFormsNum() != 1)
        {
            return false;
        }
        foreach (UIComponent component in forms.GetForm(0).Components)
        {
            if (component.GetType().Name == "WorldComponent")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the wheel presses an arrow key this step. It reads vertically in lists (the screen asked for up or
    /// down last step) and when the surface prefers it, else horizontally, and a horizontal turn locks the form to
    /// horizontal reading. The sideways wheel always reads horizontally.
    /// </summary>
    private bool WheelPressesArrow(IInput? input, KeyCode arrow)
    {
        ActionReplay.Record? replayed = ActionReplay.Current;
        float vertical = replayed?.wheel_ ?? KInput.wheel_;
        float sideways = replayed?.scrollDelta_[0] ?? KInput.wheelX_;
        if (input == null || (vertical == 0 && sideways == 0) || GetMouseWheelMode() == MOUSE_WHEEL_PINCH)
        {
            return false;
        }
        bool mods = (input.GetKey(KeyCode.LeftShift) && input.GetKey(KeyCode.LeftControl))
            || (input.GetKey(KeyCode.RightShift) && input.GetKey(KeyCode.RightControl));
        int orientation = FirstSurfaceWheelOrientation();
        bool readVertical = vertical != 0
            && (orientation == 1 || (orientation == 0 && checkUpDownKeyCount_ > 0 && !mods && !verticalWheelScrollLock_));
        bool pressed;
        if (readVertical)
        {
            pressed = arrow == KeyCode.DownArrow ? vertical < 0 : arrow == KeyCode.UpArrow && vertical > 0;
        }
        else
        {
            // Turning down reads as right; the sideways wheel's own right is right.
            float w = vertical != 0 ? vertical : -sideways;
            pressed = arrow == KeyCode.RightArrow ? w < 0 : arrow == KeyCode.LeftArrow && w > 0;
            if (pressed && !mods)
            {
                verticalWheelScrollLock_ = true;
                verticalWheelScrollDialog_ = FormManagerBase.GetInstance()?.GetTopForm();
            }
        }
        if (pressed)
        {
            Keypad.InvalidKeyRepeat = true;
        }
        return pressed;
    }

    /// <summary>The first surface's wheel mode: 0 while no surface prefers one.</summary>
    private int FirstSurfaceWheelMode() => surfaceManager_?.GetMouseWheelMode() ?? 0;

    /// <summary>The first surface's wheel orientation: 0 none, 1 vertical, other horizontal.</summary>
    private int FirstSurfaceWheelOrientation() => surfaceManager_?.GetMouseWheelOrientation() ?? 0;

    /// <summary>
    /// The mouse block of the sampling step, on the desktop edition and in the editor, never on a phone: a requested
    /// developer screenshot, the left button as one finger, the right button as a right click over an area that
    /// takes one (and the editor's time skip), and in world views the wheel as a two-finger pinch. While a developer
    /// replay feeds this frame (<see cref="ActionReplay.Current"/>), its buttons, position and wheel stand in for
    /// the live mouse.
    /// </summary>
    private void SampleMouse()
    {
        if (!IsDesktopEdition() || KInput.Input is not { } input)
        {
            return;
        }
        FormManagerBase? forms = FormManagerBase.GetInstance();
        bool liveCapture = cpatureStart_;
        if (cpatureStart_)
        {
            cpatureStart_ = false;
            forms?.SetPause(false);
        }
        ActionReplay.Record? replayed = ActionReplay.Current;
        // A replayed frame's capture is taken once, however often the frame is sampled.
        if (ActionReplay.CaptureThisFrame(liveCapture) && forms is { capturing_: false }
            && (replayed == null || replayed != captureTakenFor_))
        {
            captureTakenFor_ = replayed;
            TakeScreenshot(forms);
        }

        bool left;
        bool right;
        float wheelTurn;
        Vector2 p;
        if (replayed != null)
        {
            left = replayed.button_[0] || replayed.buttonDown_[0];
            right = replayed.button_[1] || replayed.buttonDown_[1];
            wheelTurn = replayed.wheel_;
            p = new Vector2(replayed.position_[0], replayed.position_[1]);
            isReplayInput_ = left || right;
        }
        else
        {
            left = input.GetMouseButton(0) || input.GetMouseButtonDown(0);
            right = input.GetMouseButton(1) || input.GetMouseButtonDown(1);
            wheelTurn = KInput.wheel_;
            p = input.MousePosition;
        }
        float wheel = wheelTurn != 0 && GetMouseWheelMode() == MOUSE_WHEEL_PINCH ? wheelTurn : 0;
        float x = p.X;
        float y = ScreenHeightPixels() - p.Y;
        bool over = InGameView(x, y);
        if (over)
        {
            mouseCursor_ = new Point((int)x, (int)y);
            IApplication.GetCurrentApp()?.SetMouseCursor(mouseCursor_);
        }
        if (left || right)
        {
            if (CheckInGameView(x, y))
            {
                lastInputDeviceWork_ = InputDevices.Mouse;
            }
            else if (lastInputDeviceWork_ == InputDevices.Unknown)
            {
                lastInputDeviceWork_ = InputDevices.Keyboard;
            }
        }
        bool rightClick = right && surfaceManager_?.CheckTouchRightComponent(x, y) == true;
        if ((left || right) && onMousePinch_)
        {
            onMousePinch_ = false;
        }

        bool down = left || rightClick;
        if (down && onMouseButton_ == -1)
        {
            onMouseButton_ = 0;
            onMousePosition_ = new Vector3(p.X, p.Y, 0);
            onMouseBeginPosition_ = onMousePosition_;
            AddTouchEffect(x, y);
            SendMouse(MotionEvent.ACTION_DOWN, x, y, rightClick);
        }
        else if (down)
        {
            int dx = (int)(p.X - onMousePosition_.X);
            int dy = (int)(p.Y - onMousePosition_.Y);
            if ((dx * dx) + (dy * dy) >= 1)
            {
                onMousePosition_ = new Vector3(p.X, p.Y, 0);
                SendMouse(MotionEvent.ACTION_MOVE, x, y, rightClick);
            }
        }
        else if (onMouseButton_ != -1)
        {
            onMouseButton_ = -1;
            SendMouse(MotionEvent.ACTION_UP, x, y, onMouseRightClick_);
        }
        onMouseRightClick_ = down && rightClick;

        if (Config.ENGINE_EDITOR && (right || onMouseRight_ || onMouseRightTimeSkip_))
        {
            TimeSkip(right);
        }
        onMouseRight_ = right;
        if (!right && onMouseButton_ == -1)
        {
            Pinch(wheel);
        }
    }

    /// <summary>
    /// The wheel as a pinch: the first turn puts finger 0 at the left of the area's middle line and finger 1 to its
    /// right, short of the last 200 pixels; each turn moves finger 1 by 200 pixels a unit, never left of finger 0; half
    /// a second without a turn lifts finger 1.
    /// </summary>
    private void Pinch(float wheel)
    {
        if (wheel == 0 && !onMousePinch_)
        {
            return;
        }
        long now = JSystem.CurrentTimeMillis();
        if (wheel != 0)
        {
            if (!onMousePinch_)
            {
                onMousePinch_ = true;
                float x0 = (ScreenWidthPixels() - GetWidth()) / 2;
                float y0 = ScreenHeightPixels() / 2;
                onMousePinchPointer_[0] = x0;
                onMousePinchPointer_[1] = y0;
                onMousePinchPointer_[2] = Math.Min(x0 + 500, ScreenWidthPixels() - 201);
                onMousePinchPointer_[3] = y0;
                SendMouse(MotionEvent.ACTION_DOWN, x0, y0, false);
                SendPinch(MotionEvent.ACTION_POINTER_2_DOWN);
            }
            onMousePinchPointer_[2] = Math.Max(onMousePinchPointer_[0], onMousePinchPointer_[2] + (200 * wheel));
            SendPinch(MotionEvent.ACTION_MOVE);
            onMousePinchTime_ = now;
        }
        else if (onMousePinch_ && now - onMousePinchTime_ >= 500)
        {
            onMousePinch_ = false;
            SendPinch(MotionEvent.ACTION_POINTER_2_UP);
        }
    }

    /// <summary>
    /// The developer screenshot: the screen size goes to the log and the form stack captures the first surface, at the
    /// desktop and console sizes that have a capture table of their own under that table, else under the built-in
    /// table of the canvas size.
    /// </summary>
    private void TakeScreenshot(FormManagerBase forms)
    {
        int width = ScreenWidthPixels();
        int height = ScreenHeightPixels();
        Log.Info("Screen(" + width.ToString(CultureInfo.InvariantCulture) + ","
            + height.ToString(CultureInfo.InvariantCulture) + ")");
        string[]? table = (width, height) is (1280, 720) or (1920, 1080)
            ? FormManagerBase.GetCaptureTable(width, height)
            : null;
        SurfaceBase? view = surfaceManager_?.GetSurfaceList() is { Count: > 0 } surfaces ? surfaces[0] : null;
        forms.Capture(view, table, null, false, false);
    }

    /// <summary>Whether a developer screenshot was asked for and is still to be taken at the next sampling.</summary>
    internal bool IsCaptureRequested() => cpatureStart_;

    private void SendMouse(int action, float x, float y, bool rightClick) =>
        OnTouchEvent(new MotionEvent(action, [0], [x, y], null, true) { isRightClick = rightClick });

    private void SendPinch(int action) =>
        OnTouchEvent(new MotionEvent(action, [0, 1], [.. onMousePinchPointer_], null, true));

    /// <summary>Where the emulated touch went down (engine pixels, y from the bottom).</summary>
    public Vector3 GetMouseBeginPosition() => onMouseBeginPosition_;

    /// <summary>The pointer's last position over the game area (pixels, y from the top); the empty point after other input.</summary>
    public Point GetMouseCursorPosition() => mouseCursor_;

    /// <summary>The game clock when the running time skip began.</summary>
    public long GetTimeSkipBeginTime() => timeSkipBeginTime_;

    /// <summary>
    /// The editor's time skip: a double right click (press, release and press again, each within 150 ms) runs the
    /// game clock ahead while the button stays held, faster the longer it runs. A plain right press plays keypad 4.
    /// </summary>
    private void TimeSkip(bool right)
    {
        FormBase? top = FormManagerBase.GetInstance()?.GetTopForm();
        if (onMouseRightTimeSkip_)
        {
            if (top == onMouseRightTimeSkipForm_)
            {
                onMouseRightTimeSkipCount_++;
                int n = onMouseRightTimeSkipCount_;
                long step = n <= 19 ? 60000 : n <= 39 ? 300000 : n <= 59 ? 600000 : n <= 79 ? 1800000 : n <= 159 ? 3600000 : 10800000;
                TimeUtil.TimeOffset += step;
            }
            else
            {
                onMouseRightTimeSkip_ = false;
                onMouseRightTime1_ = 0;
                onMouseRightTime2_ = 0;
            }
        }
        if (right && !onMouseRight_)
        {
            long now = JSystem.CurrentTimeMillis();
            if (onMouseRightTime1_ == 0)
            {
                onMouseRightTime1_ = now;
            }
            else if (onMouseRightTime2_ != 0)
            {
                if (now - onMouseRightTime2_ <= DoubleClickMillis)
                {
                    onMouseRightTimeSkip_ = true;
                    onMouseRightTimeSkipCount_ = 0;
                    onMouseRightTimeSkipForm_ = top;
                    timeSkipBeginTime_ = TimeUtil.GetTimeMillis();
                }
                else
                {
                    onMouseRightTime1_ = 0;
                    onMouseRightTime2_ = 0;
                }
            }
            if (!onMouseRightTimeSkip_)
            {
                OnKeyDown(KeyCode.Keypad4, new KeyEvent(KeyEvent.ACTION_DOWN, KeyCode.Keypad4), null);
            }
        }
        else if (!right && onMouseRight_)
        {
            long now = JSystem.CurrentTimeMillis();
            if (!onMouseRightTimeSkip_)
            {
                OnKeyUp(KeyCode.Keypad4, new KeyEvent(KeyEvent.ACTION_UP, KeyCode.Keypad4), null);
            }
            if (onMouseRightTime2_ != 0)
            {
                onMouseRightTime1_ = 0;
                onMouseRightTime2_ = 0;
                onMouseRightTimeSkip_ = false;
            }
            else if (onMouseRightTime1_ != 0)
            {
                if (now - onMouseRightTime1_ <= DoubleClickMillis)
                {
                    onMouseRightTime2_ = now;
                }
                else
                {
                    onMouseRightTime1_ = 0;
                }
            }
        }
    }

    /// <summary>
    /// Whether a mouse plays the game: the desktop edition and the editor; never a phone. The configured platform
    /// stays Android on the desktop so that no console branch runs, so it cannot tell.
    /// </summary>
    private static bool IsDesktopEdition() => Config.APPLI_TYPE == Config.APPLITYPE_STEAM || Config.ENGINE_EDITOR;

    private void NotifySurfacesKeyDown(int key)
    {
        surfaceManager_?.OnKeyDown(key);
    }

    private void NotifySurfacesKeyUp(int key)
    {
        surfaceManager_?.OnKeyUp(key);
    }

    /// <summary>Touches are ignored until every finger and the left button are up.</summary>
    private void ClearSurfaceTouches()
    {
        invalidTouch_ = true;
    }
}
