using DuvizUrurary.Util;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Input;

namespace DuvizUrurary.App;

/// <summary>
/// The physical keys: the table of valid keys sampled once per logic step, their edges handed to
/// <see cref="OnKeyDown"/> and <see cref="OnKeyUp"/>, the key id of a key code, the back and menu keys, and the
/// kind of input device in use. Main thread only.
/// </summary>
public partial class Canvas
{
    public const int TIMER_EXPIRED_EVENT = 0;
    public const int RESUME_VM_EVENT = 1;
    public const int KEY_RELEASED_EVENT = 2;
    public const int KEY_PRESSED_EVENT = 3;

    /// <summary>The kind of device the player used last.</summary>
    public enum InputDevices
    {
        Unknown = 0,
        Touch = 1,
        Keyboard = 2,
        Mouse = 3,
        Joystick = 4,
    }

    /// <summary>Entries of <see cref="VALID_KEYS"/> whose edges the sampling reports; the first code names the entry.</summary>
    public static readonly KeyCode[][] VALID_KEYS = BuildValidKeys(metaKeys: true, paintMode: false);

    private const int ConfirmEntry = 26;

    private readonly bool[] onValidKeys_ = new bool[VALID_KEYS.Length];
    private readonly List<Keypad> sampleKeypads_ = new(1);
    private InputDevices lastInputDeviceWork_;
    private InputDevices lastInputDevice_;
    private bool hasKeyboard_;
    private int pressKeyboardCount_;
    private Action? sampleStep_;

    // Whether any key went down this frame: only then can a key that is not held have been tapped.
    private bool anyKeyWentDown_;
    private Action? clearStep_;

    /// <summary>The pad buttons that stand in for keys in a developer build, read from the editor's pad file.</summary>
    private readonly EditorPad editorPad_ = EditorPad.Load();

    // The editor pad's engine button for each valid-key entry, None for none, or null when it plays no entry;
    // worked out at the first sampling of a developer build.
    private KeyCode[]? editorPadButtons_;
    private bool editorPadButtonsRead_;

    /// <summary>
    /// The table of valid keys. Its last three entries depend on the meta keys (soft keys 1 and 2 on the Shift keys,
    /// or on the Control keys in paint mode) and without them fall back to z and x.
    /// </summary>
    internal static KeyCode[][] BuildValidKeys(bool metaKeys, bool paintMode)
    {
        var table = new List<KeyCode[]>(27);
        for (int n = 0; n <= 9; n++)
        {
            table.Add([KeyCode.Keypad0 + n, KeyCode.Alpha0 + n]);
        }
        table.Add([KeyCode.Asterisk]);
        table.Add([KeyCode.Hash]);
        table.Add([KeyCode.KeypadMultiply]);
        table.Add([KeyCode.KeypadDivide]);
        table.Add([KeyCode.UpArrow, KeyCode.W]);
        table.Add([KeyCode.RightArrow, KeyCode.D]);
        table.Add([KeyCode.DownArrow, KeyCode.S]);
        table.Add([KeyCode.LeftArrow, KeyCode.A]);
        table.Add([KeyCode.Escape]);
        table.Add([KeyCode.Home]);
        table.Add([KeyCode.Backspace]);
        table.Add([KeyCode.M]);
        table.Add([KeyCode.F11, KeyCode.Z]);
        table.Add([KeyCode.F12, KeyCode.C]);
        if (metaKeys && paintMode)
        {
            table.Add([KeyCode.LeftControl]);
            table.Add([KeyCode.RightControl]);
            table.Add([KeyCode.KeypadEnter, KeyCode.Space, KeyCode.Z, KeyCode.Return]);
        }
        else if (metaKeys)
        {
            table.Add([KeyCode.LeftShift]);
            table.Add([KeyCode.RightShift]);
            table.Add([KeyCode.KeypadEnter, KeyCode.Space, KeyCode.Z, KeyCode.Return]);
        }
        else
        {
            table.Add([KeyCode.Z]);
            table.Add([KeyCode.X]);
            table.Add([KeyCode.KeypadEnter, KeyCode.Space, KeyCode.Return]);
        }
        return [.. table];
    }

    /// <summary>The meta keys (soft keys on the Shift keys) are always on outside the engine's editor, and on in it.</summary>
    private static bool IsMetaKeyEnable() => true;

    /// <summary>The editor's paint mode; no editor runs here.</summary>
    private static bool IsPaintModeEnable() => false;

    /// <summary>The key id of an engine key code, -1 for a code without a key bit.</summary>
    public static int GetKeyID(KeyCode keyCode)
    {
        switch (keyCode)
        {
            case KeyCode.Backspace:
                return Config.USE_FORMEDITOR ? -1 : KEYID_B_BACK;
            case KeyCode.Return:
            case KeyCode.Space:
            case KeyCode.KeypadEnter:
                return KEYID_SELECT;
            case KeyCode.Hash:
            case KeyCode.KeypadDivide:
                return KEYID_POUND;
            case KeyCode.Asterisk:
            case KeyCode.KeypadMultiply:
                return KEYID_ASTERISK;
            case KeyCode.C:
            case KeyCode.F12:
                return KEYID_SOFT4;
            case KeyCode.Z:
            case KeyCode.F11:
                return KEYID_SOFT3;
            case >= KeyCode.Keypad0 and <= KeyCode.Keypad9:
                return keyCode - KeyCode.Keypad0;
            case KeyCode.UpArrow:
                return KEYID_UP;
            case KeyCode.DownArrow:
                return KEYID_DOWN;
            case KeyCode.RightArrow:
                return KEYID_RIGHT;
            case KeyCode.LeftArrow:
                return KEYID_LEFT;
            case KeyCode.RightShift:
                return IsMetaKeyEnable() ? KEYID_SOFT2 : -1;
            case KeyCode.LeftShift:
                return IsMetaKeyEnable() ? KEYID_SOFT1 : -1;
            case KeyCode.RightControl when IsPaintModeEnable():
                return IsMetaKeyEnable() ? KEYID_SOFT2 : -1;
            case KeyCode.LeftControl when IsPaintModeEnable():
                return IsMetaKeyEnable() ? KEYID_SOFT1 : -1;
            default:
                return -1;
        }
    }

    /// <summary>
    /// One key going down: the surfaces get the raw event, the key's bit joins each keypad of the list (the main
    /// keypad when null) unless disabled, and the back and menu keys press the soft key whose label means back or
    /// menu, or go through the form stack's back processing. False for a key refused on a phone without a keyboard.
    /// </summary>
    public bool OnKeyDown(KeyCode keyCode, KeyEvent evt, List<Keypad>? keypads)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (SwallowedByFormEditor(keyCode))
        {
            return true;
        }
        if (RefusedWithoutKeyboard(keyCode))
        {
            return false;
        }
        surfaceManager_?.OnKeyDown((int)keyCode, evt);
        if (evt.GetRepeatCount() != 0)
        {
            return true;
        }
        int id = GetKeyID(keyCode);
        if (id != -1 && (disableKeyBits_ & (1 << id)) == 0)
        {
            int bit = 1 << id;
            if (keypads == null)
            {
                keypad_.keyStateWork_ |= bit;
                keypad_.physicalInputWork_ = beginPhysicalInput_;
            }
            else
            {
                foreach (Keypad keypad in keypads)
                {
                    keypad.keyStateWork_ |= bit;
                    keypad.physicalInputWork_ = beginPhysicalInput_;
                }
            }
            surfaceManager_?.OnKeyDown(id);
        }
        if (keyCode is KeyCode.Backspace or KeyCode.Escape or KeyCode.M
            && IApplication.GetCurrentApp()?.IsTermination() != true)
        {
            BackOrMenuKey(keyCode);
        }
        return true;
    }

    /// <summary>One key going up: its bit leaves each keypad of the list (the main keypad when null).</summary>
    public bool OnKeyUp(KeyCode keyCode, KeyEvent evt, List<Keypad>? keypads)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (SwallowedByFormEditor(keyCode))
        {
            return true;
        }
        if (RefusedWithoutKeyboard(keyCode))
        {
            return false;
        }
        if (evt.GetRepeatCount() != 0)
        {
            return true;
        }
        int id = GetKeyID(keyCode);
        if (id != -1 && (disableKeyBits_ & (1 << id)) == 0)
        {
            int bit = 1 << id;
            if (keypads == null)
            {
                keypad_.keyStateWork_ &= ~bit;
            }
            else
            {
                foreach (Keypad keypad in keypads)
                {
                    keypad.keyStateWork_ &= ~bit;
                }
            }
            surfaceManager_?.OnKeyUp(id);
        }
        return true;
    }

    /// <summary>The device the player used last, as fixed at the start of the logic step; unknown before any canvas.</summary>
    public static InputDevices GetCurrentInputDevice() => GetInstance(false)?.lastInputDevice_ ?? InputDevices.Unknown;

    public void SetCurrentInputDevice(InputDevices device) => lastInputDeviceWork_ = device;

    /// <summary>Whether the player points: by touch, by mouse, or with the screen cursor.</summary>
    public bool IsPointingDevice() =>
        lastInputDevice_ is InputDevices.Touch or InputDevices.Mouse || IsScreenCursor();

    /// <summary>Whether a keyboard key has ever been sampled as pressed.</summary>
    public bool HasKeyboard() => pressKeyboardCount_ > 0;

    /// <summary>Whether a finger touches the screen now (not while a replay plays back; then, whether the replay did).</summary>
    public bool IsFingerTouch()
    {
        if (ActionReplay.Mode != ActionReplay.Modes.Play && KInput.Input?.TouchCount > 0)
        {
            return true;
        }
        return isReplayInput_;
    }

    /// <summary>Whether any key, pad button or touch is active now (under playback, whether the replay was).</summary>
    public bool IsAnyInput()
    {
        if (ActionReplay.Mode != ActionReplay.Modes.Play
            && (KInput.anyKey || KInput.anyJoystick || KInput.Input?.TouchCount > 0))
        {
            return true;
        }
        return isReplayInput_;
    }

    /// <summary>A trackball event; every surface ignores trackballs, so it goes no further. True in every case.</summary>
    public bool OnTrackballEvent(MotionEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        return true;
    }

    /// <summary>
    /// The touch part of the engine key poll: a finger inside the game view makes the device a touch screen, one
    /// outside it a keyboard while the device is still unknown.
    /// </summary>
    internal void PollTouchDevice(IInput? input)
    {
        if (input == null || !IsFingerTouch() || input.TouchCount == 0)
        {
            return;
        }
        Touch touch = input.GetTouch(0);
        float x = touch.Position.X;
        float y = ScreenHeightPixels() - touch.Position.Y;
        if (CheckInGameView(x, y))
        {
            lastInputDeviceWork_ = InputDevices.Touch;
        }
        else if (lastInputDeviceWork_ == InputDevices.Unknown)
        {
            lastInputDeviceWork_ = InputDevices.Keyboard;
        }
    }

    private static int ScreenHeightPixels() => IApplication.GetCurrentApp()?.Engine?.Screen.Height ?? 0;

    private static int ScreenWidthPixels() => IApplication.GetCurrentApp()?.Engine?.Screen.Width ?? 0;

    /// <summary>Whether a point of the game area's pixels, y from the top, lies inside the area.</summary>
    private static bool InGameView(float x, float y) =>
        x >= 0 && y >= 0 && x < ScreenWidthPixels() && y < ScreenHeightPixels();

    private static bool SwallowedByFormEditor(KeyCode keyCode)
    {
        if (!Config.USE_FORMEDITOR || Config.ENGINE_EDITOR)
        {
            return false;
        }
        if (keyCode is not (KeyCode.Hash or KeyCode.Asterisk or KeyCode.KeypadDivide or KeyCode.KeypadMultiply
            or >= KeyCode.Alpha0 and <= KeyCode.Alpha9 or >= KeyCode.Keypad0 and <= KeyCode.Keypad9))
        {
            return false;
        }
        return FormManagerBase.GetInstance()?.GetTopForm() is { } top && IsSubFormEx(top);
    }

    /// <summary>Whether a form derives from the form editor's sub-form type.</summary>
    private static bool IsSubFormEx(FormBase form)
    {
        for (Type? t = form.GetType(); t != null; t = t.BaseType)
        {
            if (t.Name == "SubFormEx")
            {
                return true;
            }
        }
        return false;
    }

    private bool RefusedWithoutKeyboard(KeyCode keyCode) =>
        keyCode is KeyCode.F11 or KeyCode.F12 or KeyCode.Q or KeyCode.E
        && !hasKeyboard_ && Config.APPLI_TYPE == Config.APPLITYPE_ANDROID && !Config.ENGINE_EDITOR;

    private void BackOrMenuKey(KeyCode keyCode)
    {
        List<string> labels = keyCode == KeyCode.M ? menuSoftLabels_ : backSoftLabels_;
        int softKey = ShownSoftKeyOfFour(labels);
        bool back = keyCode != KeyCode.M;
        if (back)
        {
            GetFocusKeypad().keyBackWork_ = true;
        }
        if (softKey != -1)
        {
            KeyDown(softKey, true);
        }
        else if (back && FormManagerBase.GetInstance() is { } forms && !CheckInputGuard())
        {
            forms.ProcessBackKey(keyCode == KeyCode.Escape);
        }
    }

    /// <summary>The soft key (1 to 4) whose shown label is the earliest of <paramref name="labels"/>; -1 for none.</summary>
    private int ShownSoftKeyOfFour(List<string> labels)
    {
        string? l0 = showSoftLabel_[SOFT_KEY_1]?.ToLowerInvariant();
        string? l1 = showSoftLabel_[SOFT_KEY_2]?.ToLowerInvariant();
        string? l2 = showSoftLabel_[SOFT_KEY_3]?.ToLowerInvariant();
        string? l3 = showSoftLabel_[SOFT_KEY_4]?.ToLowerInvariant();
        foreach (string entry in labels)
        {
            if (entry == l0)
            {
                return KEY_SOFT1;
            }
            if (entry == l1)
            {
                return KEY_SOFT2;
            }
            if (entry == l2)
            {
                return KEY_SOFT3;
            }
            if (entry == l3)
            {
                return KEY_SOFT4;
            }
        }
        return -1;
    }

    /// <summary>
    /// The sampling step of a logic step: pads and physical keys into the focus keypad, the mouse into touches,
    /// and the current keypad's decision.
    /// </summary>
    private void SampleStep()
    {
        Keypad.InvalidKeyRepeat = false;
        isReplayInput_ = false;
        FormBase? top = FormManagerBase.GetInstance()?.GetTopForm();
        if (verticalWheelScrollLock_ && (top != verticalWheelScrollDialog_ || KInput.anyKey || IsAnyJoystickButtonHeld()))
        {
            verticalWheelScrollLock_ = false;
            verticalWheelScrollDialog_ = null;
        }

        if (invalidTouch_ && KInput.Input is { } input && input.TouchCount == 0
            && !(ActionReplay.Current?.button_[0] ?? input.GetMouseButton(0)))
        {
            invalidTouch_ = false;
        }

        SamplePad();

        sampleKeypads_.Clear();
        sampleKeypads_.Add(GetFocusKeypad());
        SampleValidKeys();

        if (Config.ENGINE_EDITOR && KInput.GetKeyUp(KeyCode.F6))
        {
            ChangeJoystickButtonType();
        }

        SampleMouse();

        CurrentKeypad.DecideKeyState();
        if (KInput.anyKeyboard || KInput.anyJoystick || KInput.Input?.TouchCount > 0)
        {
            mouseCursor_ = default;
        }
    }

    private void SampleValidKeys()
    {
        IInput? input = KInput.Input;
        anyKeyWentDown_ = input?.AnyKeyDown == true;
        bool cursor = IsScreenCursor();
        bool dialog = IApplication.GetCurrentApp()?.IsGUIOpen() == true;
        if (dialog && input != null && input.GetKey(KeyCode.Escape))
        {
            // Escape is the built-in window's own: it closes the window as its back key, and nothing answers to the
            // keys until all are up again.
            IApplication.GetCurrentApp()?.CancelGUI_Dialog();
            SetInputGuardKey();
        }
        bool skipSome = dialog || cursor;
        KeyCode[]? editorButtons = EditorPadButtons();
        beginPhysicalInput_ = true;
        try
        {
            for (int i = 0; i < VALID_KEYS.Length; i++)
            {
                KeyCode[] codes = VALID_KEYS[i];
                bool pressed = false;
                foreach (KeyCode code in codes)
                {
                    if (skipSome && SkippedKey(code, dialog, cursor))
                    {
                        continue;
                    }
                    if (CountsAsPressed(input, code))
                    {
                        pressed = true;
                        break;
                    }
                }
                if (pressed)
                {
                    pressKeyboardCount_++;
                }
                else if ((editorButtons != null && editorButtons[i] != KeyCode.None && KInput.GetKey(editorButtons[i]))
                    || (padConnected_ && PadHolds(codes[0])))
                {
                    pressed = true;
                }
                if (pressed && !onValidKeys_[i])
                {
                    onValidKeys_[i] = true;
                    if (i == ConfirmEntry)
                    {
                        hasKeyboard_ = true;
                    }
                    OnKeyDown(codes[0], new KeyEvent(KeyEvent.ACTION_DOWN, codes[0]), sampleKeypads_);
                }
                else if (!pressed && onValidKeys_[i])
                {
                    onValidKeys_[i] = false;
                    OnKeyUp(codes[0], new KeyEvent(KeyEvent.ACTION_UP, codes[0]), sampleKeypads_);
                }
            }
        }
        finally
        {
            beginPhysicalInput_ = false;
        }
    }

    /// <summary>
    /// The keys the sampling leaves alone: while a built-in window is open all but the arrows and Return, which are
    /// its own; with the screen cursor the arrows, WASD and the confirm keys, which move and click the cursor.
    /// </summary>
    private static bool SkippedKey(KeyCode code, bool dialog, bool cursor) =>
        (dialog && code is not (KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
            or KeyCode.Return))
        || (cursor && code is KeyCode.KeypadEnter or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow
            or KeyCode.RightArrow or KeyCode.A or KeyCode.D or KeyCode.S or KeyCode.W or KeyCode.Return);

    private bool CountsAsPressed(IInput? input, KeyCode code)
    {
        // A key pressed and released between two frames still counts once, so that no short tap is lost.
        if (input != null && (input.GetKey(code) || (anyKeyWentDown_ && input.GetKeyDown(code))))
        {
            KInput.anyKeyboard = true;
            lastInputDeviceWork_ = InputDevices.Keyboard;
            return code switch
            {
                KeyCode.RightShift => !input.GetKey(KeyCode.RightControl) && !input.GetKeyDown(KeyCode.RightControl),
                KeyCode.LeftShift => !input.GetKey(KeyCode.LeftControl) && !input.GetKeyDown(KeyCode.LeftControl),
                _ => true,
            };
        }
        return code is KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
            && WheelPressesArrow(input, code);
    }

    /// <summary>
    /// The editor pad's engine button of each valid-key entry (None for none) in a developer build; null outside one
    /// or when the pad plays no entry, so that the sampling then asks nothing of it.
    /// </summary>
    private KeyCode[]? EditorPadButtons()
    {
        if (!Config.ENGINE_EDITOR)
        {
            return null;
        }
        if (!editorPadButtonsRead_)
        {
            editorPadButtonsRead_ = true;
            KeyCode[] buttons = editorPad_.ButtonsFor(VALID_KEYS);
            editorPadButtons_ = Array.Exists(buttons, b => b != KeyCode.None) ? buttons : null;
        }
        return editorPadButtons_;
    }

    private void ClearStep()
    {
        CurrentKeypad.ClearKeyBuffer();
        ClearSurfaceTouches();
        CancelEngineCancelledTouches();
    }

    /// <summary>The engine's cancelled fingers lose their tracks and go to the surfaces as one cancel.</summary>
    private void CancelEngineCancelledTouches()
    {
        if (KInput.Input is not { TouchCount: > 0 } input)
        {
            return;
        }
        int count = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            count += input.GetTouch(i).Phase == TouchPhase.Canceled ? 1 : 0;
        }
        if (count == 0)
        {
            return;
        }
        int[] ids = new int[count];
        float[] positions = new float[count * 2];
        int height = ScreenHeightPixels();
        int n = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Canceled)
            {
                continue;
            }
            onTouchPointer_.Remove(touch.FingerId);
            ids[n] = touch.FingerId;
            positions[n * 2] = touch.Position.X;
            positions[(n * 2) + 1] = height - touch.Position.Y;
            n++;
        }
        OnTouchEvent(new MotionEvent(MotionEvent.ACTION_CANCEL, ids, positions, null, false));
    }

    private Action SampleStepAction => sampleStep_ ??= SampleStep;

    private Action ClearStepAction => clearStep_ ??= ClearStep;
}
