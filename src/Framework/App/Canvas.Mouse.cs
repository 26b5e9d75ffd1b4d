using DuvizUrurary.Util;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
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
    private bool onMouseRight_;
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
        float vertical = KInput.wheel_;
        float sideways = KInput.wheelX_;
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

    /// <summary>The mouse block of the sampling step; none of it runs on Android or iOS.</summary>
    private void SampleMouse()
    {
        if (!IsDesktopEdition())
        {
            return;
        }
        IInput? input = KInput.Input;
        if (input == null)
        {
            return;
        }
        if (cpatureStart_)
        {
            cpatureStart_ = false;
        }
        bool left = input.GetMouseButton(0);
        bool right = input.GetMouseButton(1);
        if (left || right)
        {
            float x = input.MousePosition.X;
            float y = ScreenHeightPixels() - input.MousePosition.Y;
            if (InGameView(x, y))
            {
                lastInputDeviceWork_ = InputDevices.Mouse;
            }
            else if (lastInputDeviceWork_ == InputDevices.Unknown)
            {
                lastInputDeviceWork_ = InputDevices.Keyboard;
            }
        }
        if (Config.ENGINE_EDITOR)
        {
            TimeSkip(right);
        }
        onMouseRight_ = right;
    }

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
        long now = JSystem.CurrentTimeMillis();
        if (right && !onMouseRight_)
        {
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

    /// <summary>Every surface forgets its touches.</summary>
    private void ClearSurfaceTouches()
    {
        touchCancel_ = true;
    }
}
