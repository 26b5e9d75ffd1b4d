using DuvizUrurary.Util;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;

namespace DuvizUrurary.App;

/// <summary>
/// The canvas's key state: the key bits, the main keypad and the one queries read, the queries with their
/// aliases and pad routes, the injection of keys, the keypad that receives input, the input guards and the
/// decision once per logic step. Main thread only, without a lock.
/// </summary>
public partial class Canvas
{
    public const int KEYID_0 = 0;
    public const int KEYID_1 = 1;
    public const int KEYID_2 = 2;
    public const int KEYID_3 = 3;
    public const int KEYID_4 = 4;
    public const int KEYID_5 = 5;
    public const int KEYID_6 = 6;
    public const int KEYID_7 = 7;
    public const int KEYID_8 = 8;
    public const int KEYID_9 = 9;
    public const int KEYID_ASTERISK = 10;
    public const int KEYID_POUND = 11;
    public const int KEYID_GAMEPAD1 = 12;
    public const int KEYID_GAMEPAD2 = 13;
    public const int KEYID_LEFT = 16;
    public const int KEYID_UP = 17;
    public const int KEYID_RIGHT = 18;
    public const int KEYID_DOWN = 19;
    public const int KEYID_SELECT = 20;
    public const int KEYID_SOFT1 = 21;
    public const int KEYID_SOFT2 = 22;
    public const int KEYID_SOFT3 = 23;
    public const int KEYID_SOFT4 = 24;
    public const int KEYID_USER1 = 25;
    public const int KEYID_USER2 = 26;
    public const int KEYID_USER3 = 27;
    public const int KEYID_USER4 = 28;
    public const int KEYID_USER5 = 29;
    public const int KEYID_USER6 = 30;
    public const int KEYID_B_BACK = 31;

    public const int KEY_0 = 0x1;
    public const int KEY_1 = 0x2;
    public const int KEY_2 = 0x4;
    public const int KEY_3 = 0x8;
    public const int KEY_4 = 0x10;
    public const int KEY_5 = 0x20;
    public const int KEY_6 = 0x40;
    public const int KEY_7 = 0x80;
    public const int KEY_8 = 0x100;
    public const int KEY_9 = 0x200;
    public const int KEY_ASTERISK = 0x400;
    public const int KEY_POUND = 0x800;
    public const int KEY_GAMEPAD1 = 0x1000;
    public const int KEY_GAMEPAD2 = 0x2000;
    public const int KEY_GAMEPAD = 0x3000;
    public const int KEY_LEFT = 0x10000;
    public const int KEY_UP = 0x20000;
    public const int KEY_RIGHT = 0x40000;
    public const int KEY_DOWN = 0x80000;
    public const int KEY_SELECT = 0x100000;
    public const int KEY_SOFT3 = 0x800000;
    public const int KEY_SOFT4 = 0x1000000;
    public const int KEY_USER1 = 0x2000000;
    public const int KEY_USER2 = 0x4000000;
    public const int KEY_USER3 = 0x8000000;
    public const int KEY_USER4 = 0x10000000;
    public const int KEY_USER5 = 0x20000000;
    public const int KEY_USER6 = 0x40000000;
    public const int KEY_B_BACK = unchecked((int)0x80000000);

    /// <summary>Not a key set: the code of the back pulse, unrelated to <see cref="KEY_B_BACK"/>.</summary>
    public const int KEY_BACK = 0x8001;

    public const int KEY_A = 0x1001;
    public const int KEY_B = 0x1002;
    public const int KEY_X = 0x1004;
    public const int KEY_Y = 0x1008;
    public const int KEY_L = 0x1010;
    public const int KEY_R = 0x1020;
    public const int KEY_ZL = 0x1040;
    public const int KEY_ZR = 0x1080;
    public const int KEY_PLUS = 0x1100;
    public const int KEY_MINUS = 0x1200;
    public const int KEY_LSTICK_LEFT = 0x2001;
    public const int KEY_LSTICK_RIGHT = 0x2002;
    public const int KEY_LSTICK_UP = 0x2004;
    public const int KEY_LSTICK_DOWN = 0x2008;
    public const int KEY_RSTICK_LEFT = 0x2010;
    public const int KEY_RSTICK_RIGHT = 0x2020;
    public const int KEY_RSTICK_UP = 0x2040;
    public const int KEY_RSTICK_DOWN = 0x2080;

    /// <summary>A timed guard further away than this is taken as a clock that went back, and ends.</summary>
    private const long InputGuardLongest = 10000;

    private readonly Keypad keypad_ = new();
    private Keypad? currentKeypad_;
    private int disableKeyBits_;
    private int defaultKeyRepeatInterval_ = 10;
    private int defaultKeyDoubleInterval_ = 4;
    internal int checkUpDownKeyCount_;
    private bool beginPhysicalInput_;
    private bool keyStateSelectToAButton_ = Config.USE_FORMEDITOR || Config.FRAMEWORK;
    private bool joystickKeyReverse_;
    private long inputGuardTime_;
    private bool inputGuardAnyKey_;
    private bool inputGuardJoystick_;

    // Whether any of the three key guards may hold; every key query reads this one flag first.
    private bool inputGuardSet_;
    private int inputGuardJoystickAppFrame_;
    private readonly List<FormBase> inputGuardForms_ = [];

    /// <summary>The keypad that queries read: a modal component's own while it runs, else the main keypad.</summary>
    public Keypad CurrentKeypad
    {
        get => currentKeypad_ ?? keypad_;
        set => currentKeypad_ = value;
    }

    // ---- Queries ----

    public bool CheckKeyState(int key)
    {
        if (CheckInputGuard())
        {
            return false;
        }
        Keypad keypad = CurrentKeypad;
        if ((key & KEY_GAMEPAD) != 0)
        {
            // Only keys with a pad marker bit have a second key (ZL and ZR) or are answered by the pad.
            if (key == KEY_ZR || key == KEY_ZL)
            {
                return keypad.CheckKeyState(key == KEY_ZR ? KEY_SOFT4 : KEY_SOFT3) || keypad.CheckKeyState(key);
            }
            int index = GetJoystickIndex(key);
            if (index >= 0)
            {
                return GetJoystickPress(index);
            }
        }
        if (key == KEY_SELECT && keyStateSelectToAButton_ && CheckKeyState(joystickKeyReverse_ ? KEY_B : KEY_A))
        {
            return true;
        }
        return keypad.CheckKeyState(key);
    }

    public bool CheckKeyPulse(int key)
    {
        CountUpDown(key);
        if (CheckInputGuard())
        {
            return false;
        }
        Keypad keypad = CurrentKeypad;
        if ((key & KEY_GAMEPAD) == 0)
        {
            return keypad.CheckKeyPulse(key);
        }
        if (key == KEY_ZR || key == KEY_ZL)
        {
            return keypad.CheckKeyPulse(key == KEY_ZR ? KEY_SOFT4 : KEY_SOFT3) || keypad.CheckKeyPulse(key);
        }
        int index = GetJoystickIndex(key);
        return index >= 0 ? GetJoystickUp(index) : keypad.CheckKeyPulse(key);
    }

    public bool GetKeyPulse(int key)
    {
        CountUpDown(key);
        return !CheckInputGuard() && CurrentKeypad.GetKeyPulse(key);
    }

    public bool CheckKeyRepeat(int key) => CheckKeyRepeat(key, defaultKeyRepeatInterval_);

    public bool CheckKeyRepeat(int key, int interval)
    {
        CountUpDown(key);
        if (CheckInputGuard())
        {
            return false;
        }
        Keypad keypad = CurrentKeypad;
        if ((key & KEY_GAMEPAD) == 0)
        {
            return keypad.CheckKeyRepeat(key, interval);
        }
        if (key == KEY_ZR || key == KEY_ZL)
        {
            return keypad.CheckKeyRepeat(key == KEY_ZR ? KEY_SOFT4 : KEY_SOFT3, interval) || keypad.CheckKeyRepeat(key, interval);
        }
        int index = GetJoystickIndex(key);
        return index >= 0 ? GetJoystickDown(index) : keypad.CheckKeyRepeat(key, interval);
    }

    public bool CheckKeyDouble(int key) => CheckKeyDouble(key, defaultKeyDoubleInterval_);

    public bool CheckKeyDouble(int key, int interval)
    {
        CountUpDown(key);
        return !CheckInputGuard() && CurrentKeypad.CheckKeyDouble(key, interval);
    }

    public bool CheckKeyState(Keys key) => CheckKeyState((int)key);

    public bool CheckKeyPulse(Keys key) => CheckKeyPulse((int)key);

    public bool GetKeyPulse(Keys key) => GetKeyPulse((int)key);

    public bool CheckKeyRepeat(Keys key) => CheckKeyRepeat((int)key);

    public bool CheckKeyRepeat(Keys key, int interval) => CheckKeyRepeat((int)key, interval);

    public bool CheckKeyDouble(Keys key) => CheckKeyDouble((int)key);

    public bool CheckKeyDouble(Keys key, int interval) => CheckKeyDouble((int)key, interval);

    /// <summary>The decided held set of the current keypad.</summary>
    public int GetKeyState() => CurrentKeypad.GetKeyState();

    /// <summary>The keys held down by events and not yet released, in the current keypad.</summary>
    public int GetKeypadState() => CurrentKeypad.GetKeypadState();

    /// <summary>Whether the last key input of the current keypad came from a physical key.</summary>
    public bool CheckPhysicalKey() => CurrentKeypad.physicalInput_;

    // ---- Injection ----

    /// <summary>Presses a key until <see cref="KeyUp(int)"/>; without <paramref name="pulse"/> the press gives no pulse.</summary>
    public void KeyDown(int key, bool pulse)
    {
        if (key == -1)
        {
            return;
        }
        Keypad keypad = GetFocusKeypad();
        keypad.keyEventState_ |= key;
        keypad.keyStateWork_ |= key;
        if (pulse)
        {
            keypad.keyPulseInvalid_ &= ~key;
        }
        else
        {
            keypad.keyPulseInvalid_ |= key;
        }
        keypad.physicalInputWork_ = beginPhysicalInput_;
        NotifySurfacesKeyDown(key);
    }

    /// <summary>Nothing calls the enumeration form; it presses the key as the number form does.</summary>
    public void KeyDown(Keys key, bool pulse) => KeyDown((int)key, pulse);

    public void KeyUp(int key)
    {
        if (key == -1)
        {
            return;
        }
        Keypad keypad = GetFocusKeypad();
        keypad.keyStateWork_ &= ~key;
        keypad.physicalInputWork_ = beginPhysicalInput_;
        NotifySurfacesKeyUp(key);
    }

    public void KeyUp(Keys key) => KeyUp((int)key);

    /// <summary>The key is held for the next decision only, and pulses then unless it was held before.</summary>
    public void KeyClick(int key)
    {
        if (key == -1)
        {
            return;
        }
        Keypad keypad = GetFocusKeypad();
        keypad.keyEventState_ |= key;
        keypad.physicalInputWork_ = beginPhysicalInput_;
        NotifySurfacesKeyDown(key);
        NotifySurfacesKeyUp(key);
    }

    public void KeyClick(Keys key) => KeyClick((int)key);

    /// <summary>The key pulses at once, until the next decision.</summary>
    public void KeyClickImmediate(int key)
    {
        if (key == -1)
        {
            return;
        }
        Keypad keypad = GetFocusKeypad();
        keypad.keyPulse_ |= key;
        keypad.physicalInput_ = beginPhysicalInput_;
        NotifySurfacesKeyDown(key);
        NotifySurfacesKeyUp(key);
    }

    public void KeyClickImmediate(Keys key) => KeyClickImmediate((int)key);

    // ---- Settings ----

    public void SetKeyRepeatInterval(int frame) => defaultKeyRepeatInterval_ = frame;

    public int GetKeyRepeatInterval() => defaultKeyRepeatInterval_;

    public void SetKeyDoubleInterval(int frame) => defaultKeyDoubleInterval_ = frame;

    public int GetKeyDoubleInterval() => defaultKeyDoubleInterval_;

    /// <summary>Key bits that physical keys must not set.</summary>
    public void SetDisableKeyBits(int keyBits) => disableKeyBits_ = keyBits;

    public void BeginPhysicalInput() => beginPhysicalInput_ = true;

    public void EndPhysicalInput() => beginPhysicalInput_ = false;

    // ---- The keypad that receives input ----

    /// <summary>
    /// The keypad that injected and physical keys go to: the modal component with the highest layer (floating
    /// ones raised by 1000, and only floating ones below the top form; the later wins a tie), else the main keypad.
    /// </summary>
    public Keypad GetFocusKeypad()
    {
        Keypad focus = keypad_;
        int best = int.MinValue;
        try
        {
            if (FormManagerBase.GetInstance() is not { } forms)
            {
                return focus;
            }
            int count = forms.GetFormsNum();
            for (int i = 0; i < count; i++)
            {
                bool top = i == count - 1;
                foreach (UIComponent component in forms.GetForm(i).Components)
                {
                    if (!component.Visible || !component.Enable || component.KeyInputMode != UIComponent.KEYINPUT_MODAL)
                    {
                        continue;
                    }
                    bool floating = component.DisplayMode == UIComponent.DISPLAY_FLOATING;
                    if (!top && !floating)
                    {
                        continue;
                    }
                    int layer = floating ? component.Layer + 1000 : component.Layer;
                    if (layer >= best && component.Keypad is { } keypad)
                    {
                        best = layer;
                        focus = keypad;
                    }
                }
            }
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            // A form or component changing under the walk: the keypad found so far takes the keys.
            Log.Info("the focus keypad walk stopped: " + e.Message);
        }
        return focus;
    }

    // ---- Guards ----

    /// <summary>Every key query answers false for <paramref name="ms"/> milliseconds (at most 10 s).</summary>
    public void SetInputGuard(long ms)
    {
        inputGuardTime_ = JSystem.CurrentTimeMillis() + ms;
        inputGuardSet_ = true;
    }

    /// <summary>Every key query answers false until no key or button is held.</summary>
    public void SetInputGuardKey()
    {
        inputGuardAnyKey_ = true;
        inputGuardSet_ = true;
    }

    /// <summary>The pad queries answer false until no pad button is held, and 2 frames more.</summary>
    public void SetInputGuardJoystick() => inputGuardJoystick_ = true;

    /// <summary>Every key query answers false while <paramref name="form"/> is the top form.</summary>
    public void SetInputGuard(FormBase form, bool guard)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (!guard)
        {
            inputGuardForms_.Remove(form);
        }
        else if (!inputGuardForms_.Contains(form))
        {
            inputGuardForms_.Add(form);
            inputGuardSet_ = true;
        }
    }

    /// <summary>Whether a guard holds now: any key still held after an any-key guard, a timed guard, a guarded top form.</summary>
    public bool CheckInputGuard() => inputGuardSet_ && CheckInputGuardSet();

    private bool CheckInputGuardSet()
    {
        if (inputGuardAnyKey_)
        {
            if (KInput.anyKey)
            {
                return true;
            }
            inputGuardAnyKey_ = false;
        }
        if (inputGuardTime_ != 0)
        {
            long now = JSystem.CurrentTimeMillis();
            if (now < inputGuardTime_ && inputGuardTime_ - now <= InputGuardLongest)
            {
                return true;
            }
            inputGuardTime_ = 0;
        }
        if (inputGuardForms_.Count > 0)
        {
            for (int i = inputGuardForms_.Count - 1; i >= 0; i--)
            {
                if (inputGuardForms_[i].formProcMode_ == FormBase.PROCMODE_FINISH)
                {
                    inputGuardForms_.RemoveAt(i);
                }
            }
            FormBase? top = FormManagerBase.GetInstance()?.GetTopForm();
            if (top != null && inputGuardForms_.Contains(top))
            {
                return true;
            }
        }
        inputGuardSet_ = inputGuardForms_.Count > 0;
        return false;
    }

    public bool CheckJoystickGuard()
    {
        if (inputGuardJoystick_)
        {
            if (IsAnyJoystickButtonHeld())
            {
                return true;
            }
            inputGuardJoystick_ = false;
            inputGuardJoystickAppFrame_ = IApplication.TotalFrames;
        }
        return IApplication.TotalFrames - inputGuardJoystickAppFrame_ < 2 && inputGuardJoystickAppFrame_ != 0;
    }

    // ---- Per step ----

    /// <summary>
    /// Once per logic step: the input device of the step is fixed, the physical keys, pads and mouse are sampled
    /// into the focus keypad, and the current keypad decides.
    /// </summary>
    public void DecideKeyState()
    {
        lastInputDevice_ = lastInputDeviceWork_;
        if (IApplication.GetCurrentApp() is { } app)
        {
            app.RunOnUiThread(SampleStepAction, true);
        }
        else
        {
            SampleStepAction();
        }
        checkUpDownKeyCount_ = 0;
    }

    /// <summary>Forgets the current keypad's keys and every surface's touches; touches count again once all are up.</summary>
    public void ClearKeyBuffer()
    {
        if (IApplication.GetCurrentApp() is { } app)
        {
            app.RunOnUiThread(ClearStepAction, true);
        }
        else
        {
            ClearStepAction();
        }
    }

    private void CountUpDown(int key)
    {
        if (key == KEY_DOWN || key == KEY_UP)
        {
            checkUpDownKeyCount_++;
        }
    }
}
