using DuvizUrurary.Util;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using Engine.Input;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// The pad layer: pad keys routed to pad indices, the first connected pad read once per logic step, the
/// controller type with its screen cursor, and the pad-button pictures. Main thread only.
/// </summary>
public partial class Canvas
{
    public const int JOYSTICK_INDEX_A = 0;
    public const int JOYSTICK_INDEX_B = 1;
    public const int JOYSTICK_INDEX_X = 2;
    public const int JOYSTICK_INDEX_Y = 3;
    public const int JOYSTICK_INDEX_StickL = 4;
    public const int JOYSTICK_INDEX_StickR = 5;
    public const int JOYSTICK_INDEX_L = 6;
    public const int JOYSTICK_INDEX_R = 7;
    public const int JOYSTICK_INDEX_ZL = 8;
    public const int JOYSTICK_INDEX_ZR = 9;
    public const int JOYSTICK_INDEX_Plus = 10;
    public const int JOYSTICK_INDEX_Minus = 11;
    public const int JOYSTICK_INDEX_Left = 12;
    public const int JOYSTICK_INDEX_Up = 13;
    public const int JOYSTICK_INDEX_Right = 14;
    public const int JOYSTICK_INDEX_Down = 15;
    public const int JOYSTICK_INDEX_StickLLeft = 16;
    public const int JOYSTICK_INDEX_StickLUp = 17;
    public const int JOYSTICK_INDEX_StickLRight = 18;
    public const int JOYSTICK_INDEX_StickLDown = 19;
    public const int JOYSTICK_INDEX_StickRLeft = 20;
    public const int JOYSTICK_INDEX_StickRUp = 21;
    public const int JOYSTICK_INDEX_StickRRight = 22;
    public const int JOYSTICK_INDEX_StickRDown = 23;
    public const int JOYSTICK_INDEX_MAX = 24;
    public const int JOYSTICK_INDEX_LeftSL = 24;
    public const int JOYSTICK_INDEX_LeftSR = 25;
    public const int JOYSTICK_INDEX_RightSL = 26;
    public const int JOYSTICK_INDEX_RightSR = 27;
    public const int JOYSTICK_INDEX_Dpad = 28;
    public const int JOYSTICK_INDEX_Lanalog = 29;
    public const int JOYSTICK_INDEX_Ranalog = 30;
    public const int JOYSTICK_INDEX_Home = 31;
    public const int JOYSTICK_INDEX_DpadN = 32;
    public const int JOYSTICK_INDEX_DpadALL = 33;
    public const int JOYSTICK_INDEX_DpadUD = 34;
    public const int JOYSTICK_INDEX_DpadLR = 35;
    public const int JOYSTICK_INDEX_LanalogN = 36;
    public const int JOYSTICK_INDEX_LanalogALL = 37;
    public const int JOYSTICK_INDEX_LanalogUD = 38;
    public const int JOYSTICK_INDEX_LanalogLR = 39;
    public const int JOYSTICK_INDEX_RanalogN = 40;
    public const int JOYSTICK_INDEX_RanalogALL = 41;
    public const int JOYSTICK_INDEX_RanalogUD = 42;
    public const int JOYSTICK_INDEX_RanalogLR = 43;

    public const int CONTROLLER_TYPE_JOYSTICK = 0;
    public const int CONTROLLER_TYPE_REMOTECONTROLLER = 1;
    public const int CONTROLLER_TYPE_SCREENCURSOR = 2;
    public const int CONTROLLER_TYPE_MAX = 3;
    public static readonly string[] CONTROLLER_TYPE_NAMES = ["JoyStick", "RemoteController", "ScreenCusror"];
    public static readonly int[] CONTROLLER_TABLE = [CONTROLLER_TYPE_JOYSTICK, CONTROLLER_TYPE_SCREENCURSOR];

    public const int JOYSTICK_BUTTON_OFF = 0;
    public const int JOYSTICK_BUTTON_SWITCH = 1;
    public const int JOYSTICK_BUTTON_PS4 = 2;
    public const int JOYSTICK_BUTTON_XBOX = 3;
    public const int JOYSTICK_BUTTON_MAX = 4;

    public const int JOYSTICK_BUTTONDRAW_BUTTON = 0;
    public const int JOYSTICK_BUTTONDRAW_REGISTER = 1;
    public const int JOYSTICK_BUTTONDRAW_DISP = 2;
    public const int JOYSTICK_BUTTONDRAW_X = 3;
    public const int JOYSTICK_BUTTONDRAW_Y = 4;
    public const int JOYSTICK_BUTTONDRAW_LIFE = 5;
    public const int JOYSTICK_BUTTONDRAW_SCALE = 6;
    public const int JOYSTICK_BUTTONDRAW_MAX = 7;
    public const int JOYSTICK_BUTTON_DRAWLIFE_MAX = 4;

    public const int SCREENCURSOR_SPEED = 16;
    public const int SCREENCURSOR_HIDE_COUNT = 100;
    public const int SCREENCURSOR_RESUME_MAX = 12;
    public const int SIDE_LIMIT = 8;

    /// <summary>Pad keys and their pad index, first match wins; the third value is not read.</summary>
    public static readonly int[][] KEY_TO_JOYSTICK =
    [
        [KEY_A, 0, 0], [KEY_B, 1, 0], [KEY_X, 2, 0], [KEY_Y, 3, 0], [KEY_L, 6, 0], [KEY_R, 7, 0],
        [KEY_ZL, 8, 0], [KEY_ZR, 9, 0], [KEY_PLUS, 10, 0], [KEY_MINUS, 11, 0],
        [KEY_LEFT, 12, 0], [KEY_UP, 13, 0], [KEY_RIGHT, 14, 0], [KEY_DOWN, 15, 0],
        [KEY_LSTICK_LEFT, 16, 0], [KEY_LSTICK_UP, 17, 0], [KEY_LSTICK_RIGHT, 18, 0], [KEY_LSTICK_DOWN, 19, 0],
        [KEY_RSTICK_LEFT, 20, 0], [KEY_RSTICK_UP, 21, 0], [KEY_RSTICK_RIGHT, 22, 0], [KEY_RSTICK_DOWN, 23, 0],
    ];

    /// <summary>The engine's pad buttons that are pad indices 0 to 15, in that order.</summary>
    private const int PadButtons = 16;

    /// <summary>A stick counts as a direction beyond half its deflection.</summary>
    private const float StickHalf = 0.5f;

    private readonly bool[] padHeld_ = new bool[JOYSTICK_INDEX_MAX];
    private readonly bool[] padRaw_ = new bool[JOYSTICK_INDEX_MAX];
    private readonly bool[] padDown_ = new bool[JOYSTICK_INDEX_MAX];
    private readonly bool[] padUp_ = new bool[JOYSTICK_INDEX_MAX];
    private readonly int[] padPressCount_ = new int[JOYSTICK_INDEX_MAX];
    private readonly float[] padAnalog_ = new float[JOYSTICK_INDEX_MAX];
    private bool padConnected_;

    // Set once a step without a pad has left every pad array at rest: further steps without one change nothing.
    private bool padAtRest_;
    private int padSampledFrame_ = -1;

    private readonly float[] joystickPointer_ = new float[3];
    private float joystickPointerAsobi_ = 0.1f;
    private KeyCode assignedKeyCodeZL_ = KeyCode.Keypad0;
    private KeyCode assignedKeyCodeZR_ = KeyCode.Keypad4;
    private bool steamOffsetEnable_ = true;
    // The picture list exists on consoles only, as the set-up's pad start makes it.
    private List<int[]>? joystickButtonDraw_ = Config.IsConsole() ? [] : null;
    private int joystickButtonType_ = JOYSTICK_BUTTON_SWITCH;
    private int controllerIndex_;
    private readonly float[] screenPointer_ = new float[2];
    private readonly float[] screenCursor_ = new float[2];
    private readonly float[] screenCursorPrev_ = new float[2];
    private int screenCursorResumptionFrame_;
    private int screenCursorDrawFrame_;

    /// <summary>While set, the pad queries skip their guard checks.</summary>
    public bool InvalidJoystick { get; set; }

    // ---- Pad queries, answered from the pad as sampled at the start of the logic step ----

    public bool GetJoystickPress(int index) => PadIndexOk(index) && !PadGuarded() && padHeld_[index];

    public bool GetJoystickDown(int index) => PadIndexOk(index) && !PadGuarded() && padDown_[index];

    public bool GetJoystickUp(int index) => PadIndexOk(index) && !PadGuarded() && padUp_[index];

    /// <summary>Whether the pad index has been held for at least <paramref name="frame"/> steps.</summary>
    public bool GetJoystickHoldDown(int index, int frame) =>
        PadIndexOk(index) && !PadGuarded() && padHeld_[index] && padPressCount_[index] >= frame;

    /// <summary>The deflection towards the index's direction, 0 to 1; below the dead zone 0 when asked.</summary>
    public float GetJoystickAnalog(int index, bool asobi)
    {
        if (!PadIndexOk(index) || PadGuarded())
        {
            return 0;
        }
        float value = padAnalog_[index];
        return asobi && value < joystickPointerAsobi_ ? 0 : value;
    }

    public bool GetJoystickAnalogPress(int index, bool asobi) => GetJoystickAnalog(index, asobi) > 0;

    /// <summary>The number of steps the pad index has been held.</summary>
    public int GetJoystickPressCount(int index) => PadIndexOk(index) && !PadGuarded() ? padPressCount_[index] : 0;

    /// <summary>Whether a pad is connected.</summary>
    public bool IsJoystickEnable() => padConnected_;

    // ---- Routing and settings ----

    /// <summary>The pad index of a pad key, -1 for a key without a pad marker bit.</summary>
    public static int GetJoystickIndex(int key)
    {
        if ((key & KEY_GAMEPAD) == 0)
        {
            return -1;
        }
        foreach (int[] row in KEY_TO_JOYSTICK)
        {
            if ((key & row[0]) == row[0])
            {
                return row[1];
            }
        }
        return -1;
    }

    public int GetJoystickKeyOK() => joystickKeyReverse_ ? 1 : 0;

    public int GetJoystickKeyCancel() => joystickKeyReverse_ ? 0 : 1;

    public void SetJoystickKeyReverse(bool r) => joystickKeyReverse_ = r;

    public bool IsJoystickKeyReverse() => joystickKeyReverse_;

    public void SetJoystickKeyCode(KeyCode zl, KeyCode zr)
    {
        assignedKeyCodeZL_ = zl;
        assignedKeyCodeZR_ = zr;
    }

    public KeyCode GetJoystick2Keycode(int index) => index switch
    {
        JOYSTICK_INDEX_ZR => assignedKeyCodeZR_,
        JOYSTICK_INDEX_ZL => assignedKeyCodeZL_,
        _ => 0,
    };

    /// <summary>The analog pointer (x, y, strength); null when asked with the dead zone and weaker than it.</summary>
    public float[]? GetJoystickPointer(bool enableAsobi) =>
        enableAsobi && joystickPointer_[2] < joystickPointerAsobi_ ? null : joystickPointer_;

    public void SetJoystickAsobi(float asobi) => joystickPointerAsobi_ = asobi;

    /// <summary>Switches to the next controller type (pad, then screen cursor) and resets the pointer.</summary>
    public void ChangeControllerType()
    {
        controllerIndex_ = (controllerIndex_ + 1) % CONTROLLER_TABLE.Length;
        Array.Clear(joystickPointer_);
    }

    public bool IsJoystick() => CONTROLLER_TABLE[controllerIndex_] == CONTROLLER_TYPE_JOYSTICK;

    public bool IsRemocon() => CONTROLLER_TABLE[controllerIndex_] == CONTROLLER_TYPE_REMOTECONTROLLER;

    public bool IsScreenCursor() => CONTROLLER_TABLE[controllerIndex_] == CONTROLLER_TYPE_SCREENCURSOR;

    public bool IsPointingMode() => !IsJoystick();

    public void InitScreenCursor()
    {
        Array.Clear(screenPointer_);
        Array.Clear(screenCursor_);
        Array.Clear(screenCursorPrev_);
        screenCursorResumptionFrame_ = 0;
        screenCursorDrawFrame_ = 0;
    }

    public void SetScreenPointer(float pointerX, float pointerY) =>
        PlaceScreenPointer(pointerX, pointerY, GetWidth(), GetHeight());

    /// <summary>Moves the cursor, kept 8 units inside the application area.</summary>
    public void SetScreenCursor(float cursorX, float cursorY)
    {
        screenCursor_[0] = ClampToSide(cursorX, GetWidth());
        screenCursor_[1] = ClampToSide(cursorY, GetHeight());
    }

    /// <summary>The pointer and the cursor at a point, the cursor kept 8 units inside an area of the size given.</summary>
    private void PlaceScreenPointer(float pointerX, float pointerY, int width, int height)
    {
        screenPointer_[0] = pointerX;
        screenPointer_[1] = pointerY;
        screenCursor_[0] = ClampToSide(pointerX, width);
        screenCursor_[1] = ClampToSide(pointerY, height);
    }

    /// <summary>Steps the cursor still counts as jumped to, after <see cref="JumpScreenCursor"/>.</summary>
    public int GetScreenCursorResumptionFrame() => screenCursorResumptionFrame_;

    public void JumpScreenCursor(float cursorX, float cursorY)
    {
        SetScreenCursor(cursorX, cursorY);
        screenCursorResumptionFrame_ = SCREENCURSOR_RESUME_MAX;
    }

    /// <summary>The cursor position; null in pad mode.</summary>
    public float[]? GetScreenCursor() => IsJoystick() ? null : screenCursor_;

    /// <summary>Advances the cursor's blink; the cursor itself is not drawn here.</summary>
    public void DrawScreenCursor(GraphicsContext? g) => screenCursorDrawFrame_ = (screenCursorDrawFrame_ + 1) % 192;

    /// <summary>The dead zone, an empty pointer, the picture list on consoles and the Switch pictures.</summary>
    public void InitJoystick()
    {
        joystickPointerAsobi_ = 0.1f;
        Array.Clear(joystickPointer_);
        joystickButtonDraw_ = Config.IsConsole() ? [] : null;
        joystickButtonType_ = JOYSTICK_BUTTON_SWITCH;
    }

    public void ChangeJoystickButtonType() => joystickButtonType_ = (joystickButtonType_ + 1) % JOYSTICK_BUTTON_MAX;

    public int GetJoystickButtonType() => joystickButtonType_;

    public void SetSteamOffsetEnable(bool enable) => steamOffsetEnable_ = enable;

    public bool IsSteamOffsetEnable() => steamOffsetEnable_;

    /// <summary>Asks for a button's picture at a screen point this frame; nothing without a picture list.</summary>
    public void SetJoystickButtonDraw(int button, int x, int y, int registerID, int scale)
    {
        if (joystickButtonDraw_ == null)
        {
            return;
        }
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM)
        {
            if (!SteamInputManager.HasController() && button is not (JOYSTICK_INDEX_X or JOYSTICK_INDEX_Y)
                && !(button == JOYSTICK_INDEX_R && GetSoftLabelR() is "戻る" or "メニュー" or "ﾒﾆｭｰ"))
            {
                return;
            }
            if (steamOffsetEnable_)
            {
                x += (ScreenWidthPixels() - GetWidth()) / 2;
                y += (ScreenHeightPixels() - GetHeight()) / 2;
            }
        }
        foreach (int[] entry in joystickButtonDraw_)
        {
            if (entry[JOYSTICK_BUTTONDRAW_BUTTON] == button && entry[JOYSTICK_BUTTONDRAW_REGISTER] == registerID)
            {
                entry[JOYSTICK_BUTTONDRAW_DISP] = 1;
                entry[JOYSTICK_BUTTONDRAW_X] = x;
                entry[JOYSTICK_BUTTONDRAW_Y] = y;
                return;
            }
        }
        joystickButtonDraw_.Add([button, registerID, 1, x, y, JOYSTICK_BUTTON_DRAWLIFE_MAX, scale]);
    }

    public void ResetJoystickButtonDraw()
    {
        if (joystickButtonDraw_ != null)
        {
            foreach (int[] entry in joystickButtonDraw_)
            {
                entry[JOYSTICK_BUTTONDRAW_DISP] = 0;
            }
        }
    }

    public void RaiseJoystickButtonDraw()
    {
        if (joystickButtonDraw_ != null)
        {
            foreach (int[] entry in joystickButtonDraw_)
            {
                entry[JOYSTICK_BUTTONDRAW_LIFE] = JOYSTICK_BUTTON_DRAWLIFE_MAX;
            }
        }
    }

    /// <summary>
    /// The pictures asked for this frame. The stock button sheets are not packaged, so nothing is drawn; what a
    /// picture would need is kept, and a failure never stops the frame.
    /// </summary>
    public void DrawJoystickButtons(GraphicsContext? g)
    {
        if (joystickButtonDraw_ == null || g == null)
        {
            return;
        }
        try
        {
            foreach (int[] entry in joystickButtonDraw_)
            {
                if (entry[JOYSTICK_BUTTONDRAW_DISP] == 1 && entry[JOYSTICK_BUTTONDRAW_LIFE] > 0)
                {
                    _ = Graph.Easing(0, 255, 4, entry[JOYSTICK_BUTTONDRAW_LIFE], 0);
                }
            }
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("pad pictures: " + e.Message);
        }
    }

    internal IReadOnlyList<int[]>? GetJoystickButtonDraw() => joystickButtonDraw_;

    private static float ClampToSide(float v, int size)
    {
        if (v < SIDE_LIMIT)
        {
            return SIDE_LIMIT;
        }
        return v >= size - SIDE_LIMIT ? size - SIDE_LIMIT : v;
    }

    private static bool PadIndexOk(int index) => (uint)index < JOYSTICK_INDEX_MAX;

    private bool PadGuarded() => !InvalidJoystick && (CheckInputGuard() || CheckJoystickGuard());

    private bool IsAnyJoystickButtonHeld() => Array.IndexOf(padHeld_, true) >= 0;

    /// <summary>
    /// Reads the first connected pad for this logic step: buttons as held, went down and went up (edges the engine
    /// saw within the frame count, so a press and release between two steps is still one press), the sticks as
    /// four directions each beyond half deflection, and the steps each index has been held.
    /// </summary>
    private void SamplePad()
    {
        IInput? input = KInput.Input;
        padConnected_ = input != null && input.JoystickNames.Count > 0;
        int frame = IApplication.GetCurrentApp()?.Engine?.Time.FrameCount ?? 0;
        bool newFrame = frame != padSampledFrame_;
        padSampledFrame_ = frame;
        if (!padConnected_ && padAtRest_)
        {
            return;
        }
        bool anyWas = false;
        for (int i = 0; i < JOYSTICK_INDEX_MAX; i++)
        {
            bool held;
            bool wentDown = false;
            bool wentUp = false;
            float analog;
            if (!padConnected_)
            {
                held = false;
                analog = 0;
            }
            else if (i < PadButtons)
            {
                KeyCode code = KeyCode.JoystickButton0 + i;
                held = input!.GetKey(code);
                if (newFrame)
                {
                    wentDown = input.GetKeyDown(code);
                    wentUp = input.GetKeyUp(code);
                }
                analog = held ? 1 : 0;
                if (i is JOYSTICK_INDEX_ZL or JOYSTICK_INDEX_ZR)
                {
                    analog = Math.Max(analog, Math.Clamp(input.GetJoystickAxis(0, i == JOYSTICK_INDEX_ZL ? 4 : 5), 0, 1));
                }
            }
            else
            {
                analog = StickDeflection(input!, i);
                held = analog > StickHalf;
            }
            bool was = padRaw_[i];
            anyWas |= was;
            padDown_[i] = !was && (held || wentDown);
            padUp_[i] = (was && !held) || (!was && !held && wentDown && wentUp);
            bool pressed = held || padDown_[i];
            padRaw_[i] = held;
            padHeld_[i] = pressed;
            padPressCount_[i] = pressed ? padPressCount_[i] + 1 : 0;
            padAnalog_[i] = analog;
        }
        // Without a pad and with nothing held before, the step above wrote only falses and zeros.
        padAtRest_ = !padConnected_ && !anyWas;
        if (IsAnyJoystickButtonHeld())
        {
            KInput.anyJoystick = true;
            lastInputDeviceWork_ = InputDevices.Joystick;
        }
    }

    /// <summary>A stick direction's deflection, 0 to 1; the engine's axes 0 to 3 are the sticks, y growing down.</summary>
    private static float StickDeflection(IInput input, int index)
    {
        int stick = (index - JOYSTICK_INDEX_StickLLeft) / 4;
        int direction = (index - JOYSTICK_INDEX_StickLLeft) % 4;
        float x = input.GetJoystickAxis(0, stick * 2);
        float y = input.GetJoystickAxis(0, (stick * 2) + 1);
        float v = direction switch
        {
            0 => -x,
            1 => -y,
            2 => x,
            _ => y,
        };
        return Math.Clamp(v, 0, 1);
    }

    /// <summary>The pad's stand-ins for the valid keys, by an entry's first code.</summary>
    private bool PadHolds(KeyCode firstCode) => firstCode switch
    {
        KeyCode.KeypadEnter => padHeld_[joystickKeyReverse_ ? JOYSTICK_INDEX_B : JOYSTICK_INDEX_A],
        KeyCode.Backspace => padHeld_[joystickKeyReverse_ ? JOYSTICK_INDEX_A : JOYSTICK_INDEX_B],
        KeyCode.LeftShift => padHeld_[JOYSTICK_INDEX_L],
        KeyCode.RightShift => padHeld_[JOYSTICK_INDEX_R],
        KeyCode.UpArrow => padHeld_[JOYSTICK_INDEX_Up] || padHeld_[JOYSTICK_INDEX_StickLUp],
        KeyCode.DownArrow => padHeld_[JOYSTICK_INDEX_Down] || padHeld_[JOYSTICK_INDEX_StickLDown],
        KeyCode.LeftArrow => padHeld_[JOYSTICK_INDEX_Left] || padHeld_[JOYSTICK_INDEX_StickLLeft],
        KeyCode.RightArrow => padHeld_[JOYSTICK_INDEX_Right] || padHeld_[JOYSTICK_INDEX_StickLRight],
        _ => false,
    };
}
