using System.Globalization;
using DuvizUrurary.Form;

namespace DuvizUrurary.App;

/// <summary>
/// One receiver's key state: pending key events become, once per logic step, the held set, the newly pressed bits
/// and one more entry of a 60-step history that the repeat and double-press tests read. Main thread only.
/// </summary>
public class Keypad
{
    public const int KEYBUFFER_SIZE = 60;

    /// <summary>The longest repeat interval the history can answer for.</summary>
    public const int MaxRepeatInterval = KEYBUFFER_SIZE - 1;

    /// <summary>The longest double-press interval the history can answer for.</summary>
    public const int MaxDoubleInterval = KEYBUFFER_SIZE - 2;

    private const int SoftKeysHeldOnce = unchecked((int)0xff9fffff);

    protected FormBase? form_;
    protected UIComponent? component_;

    internal readonly int[] keyBuffer_ = new int[KEYBUFFER_SIZE];
    internal int keyBufIndex_;
    internal int keyStateWork_;
    internal int keyEventState_;
    internal int keyState_;
    internal int keyPulse_;
    internal int keyPulseInvalid_;
    internal bool keyBackWork_;
    internal bool keyBack_;
    internal bool physicalInputWork_;
    internal bool physicalInput_;

    public Keypad()
    {
    }

    public Keypad(FormBase form)
    {
        form_ = form;
    }

    public Keypad(UIComponent component)
    {
        component_ = component;
    }

    /// <summary>While set, the repeat test answers the held state on every step (the wheel's arrow keys).</summary>
    public static bool InvalidKeyRepeat { get; set; }

    /// <summary>Folds the events since the last decision into the held set, the pulses and the history.</summary>
    public void DecideKeyState()
    {
        keyBack_ = keyBackWork_;
        keyBackWork_ = false;
        int next = keyEventState_ | keyStateWork_;
        keyPulse_ = next & ~keyState_ & ~keyPulseInvalid_;
        keyState_ = next;

        // The soft keys count as held for one decision only, even while their key stays down.
        keyStateWork_ &= SoftKeysHeldOnce;
        keyPulseInvalid_ = 0;
        keyEventState_ = 0;
        keyBuffer_[keyBufIndex_] = next;
        keyBufIndex_ = keyBufIndex_ == KEYBUFFER_SIZE - 1 ? 0 : keyBufIndex_ + 1;
        physicalInput_ = physicalInputWork_;
        physicalInputWork_ = false;
    }

    public int GetKeyState() => keyState_;

    public int GetKeypadState() => keyStateWork_;

    public bool CheckKeyState(int key) => (keyState_ & key) != 0;

    /// <summary>Whether the key was newly pressed at the last decision; consumes the pulse.</summary>
    public bool CheckKeyPulse(int key)
    {
        if (key == Canvas.KEY_BACK)
        {
            return TakeBack();
        }
        bool pulse = (keyPulse_ & key) != 0;
        keyPulse_ &= ~key;
        return pulse;
    }

    /// <summary>Whether the key was newly pressed at the last decision, leaving the pulse for later queries.</summary>
    public bool GetKeyPulse(int key) => key == Canvas.KEY_BACK ? TakeBack() : (keyPulse_ & key) != 0;

    /// <summary>
    /// True on the press step and, while the key stays held alone, on every step from the interval-th after it.
    /// Intervals beyond the history are taken as the longest it holds.
    /// </summary>
    public bool CheckKeyRepeat(int key, int interval)
    {
        if (InvalidKeyRepeat)
        {
            return CheckKeyState(key);
        }
        if ((History(1) & key) == 0)
        {
            return false;
        }
        if ((History(2) & key) == 0 || interval < 2)
        {
            return true;
        }
        // Back through the history from three decisions ago, each held with the key alone.
        int[] history = keyBuffer_;
        int slot = SlotOf(3);
        for (int k = Math.Min(interval, MaxRepeatInterval) - 1; k > 0; k--)
        {
            int h = history[slot];
            if ((h & key) == 0 || (h & ~key) != 0)
            {
                return false;
            }
            slot = slot == 0 ? KEYBUFFER_SIZE - 1 : slot - 1;
        }
        return true;
    }

    /// <summary>
    /// True on a press step whose previous press of the key, with nothing else held in between, lies within the
    /// interval. Intervals beyond the history are taken as the longest it holds.
    /// </summary>
    public bool CheckKeyDouble(int key, int interval)
    {
        if ((History(1) & key) == 0 || (History(2) & key) != 0)
        {
            return false;
        }
        int last = Math.Min(interval, MaxDoubleInterval) + 2;
        for (int k = 3; k <= last; k++)
        {
            int h = History(k);
            if ((h & ~key) != 0)
            {
                return false;
            }
            if (h != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Forgets the history and every held, pending and pulsing key.</summary>
    public void ClearKeyBuffer()
    {
        Array.Clear(keyBuffer_);
        keyBufIndex_ = 0;
        keyPulse_ = 0;
        keyEventState_ = 0;
        keyStateWork_ = 0;
        keyState_ = 0;
    }

    public bool GetJoystickPress(int index) => false;

    public bool GetJoystickDown(int index) => false;

    public override string ToString()
    {
        string owner = form_?.ToString() ?? component_?.ToString() ?? "default";
        return "[" + owner + "] " + keyPulse_.ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetForTests() => InvalidKeyRepeat = false;

    private bool TakeBack()
    {
        bool back = keyBack_;
        keyBack_ = false;
        return back;
    }

    /// <summary>The set decided <paramref name="k"/> decisions ago, the last one being 1.</summary>
    private int History(int k) => keyBuffer_[SlotOf(k)];

    /// <summary>Where the set decided <paramref name="k"/> decisions ago lies in the ring.</summary>
    private int SlotOf(int k)
    {
        int slot = keyBufIndex_ - k;
        return slot < 0 ? slot + KEYBUFFER_SIZE : slot;
    }
}
