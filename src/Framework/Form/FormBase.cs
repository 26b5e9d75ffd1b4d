using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// A screen or dialog: a passive object whose life-cycle hooks the form stack calls. It is initialised while in the
/// init mode, stepped while it is the top form, drawn with the forms around it, resumed and suspended with the
/// application, and finished before it leaves the stack. It also carries its soft-key labels, its frame-rate wishes
/// and its own pad-button key codes.
/// </summary>
/// <remarks>
/// The process mode belongs to the stack (<see cref="FormManagerBase"/>); a form only reads it. Hooks that return
/// bool answer true when their work is done and false to be called again.
/// </remarks>
public class FormBase
{
    public const int PROCMODE_INIT = FormManagerBase.MODE_INIT;
    public const int PROCMODE_PREUPDATE = FormManagerBase.MODE_PREUPDATE;
    public const int PROCMODE_UPDATE = FormManagerBase.MODE_UPDATE;
    public const int PROCMODE_DRAW = FormManagerBase.MODE_DRAW;
    public const int PROCMODE_FINISH = FormManagerBase.MODE_FINISH;

    public const int JOYIDX_A = 0;
    public const int JOYIDX_B = 1;
    public const int JOYIDX_X = 2;
    public const int JOYIDX_Y = 3;
    public const int JOYIDX_END = 4;

    public const int FORMID_CONTROLLER = 200;
    public const int FORMID_LANGUAGESELECT = 201;
    public const int FORMID_GAMEOVER = 202;
    public const int FORMID_DIALOG = 203;
    public const int FORMID_SPLASH = 204;
    public const int FORMID_TROPHY = 205;
    public const int FORMID_SOCIAL = 206;
    public const int FORMID_TROPHY_MANAGER = 207;
    public const int FORMID_GRAPHICS_FONT = 208;
    public const int FORMID_ACCOUNT_DELETE = 209;
    public const int FORMID_REVIEW = 210;

    /// <summary>Frames after an automatic cancel during which an unassigned pad button reads no key.</summary>
    private const int AutoCancelFrames = 5;

    /// <summary>The default key codes of the pad buttons A, B, X, Y: keypad Enter, Backspace, M, keypad Enter.</summary>
    private static readonly int[] joystickKeycodeBase_ = [271, 8, 109, 271];

    protected int id_;
    public string? leftSoftLabel_ = "";
    public string? rightSoftLabel_ = "";
    protected string? softLabel3_;
    protected string? softLabel4_;

    /// <summary>The form's life-cycle mode (0 init, 1 pre-update, 2 update, 3 draw, 4 finish); written by the stack.</summary>
    public volatile int formProcMode_ = PROCMODE_INIT;

    /// <summary>The stack that holds the form; null until it is first pushed, never cleared.</summary>
    protected internal volatile FormManagerBase? formManager_;

    /// <summary>Passes in a row in which this form was the stepped top form; 0 while it is below the top.</summary>
    public int continuousUpdate_;

    /// <summary>The form's frame rate; -1 when the form sets none and the stack's target applies.</summary>
    public int frameRate_ = -1;

    /// <summary>Logic steps per second wanted by the form; -1 for one step per frame.</summary>
    public int updateFrameRate_ = -1;

    /// <summary>When set, a form that falls behind is stepped several times in one frame.</summary>
    public bool frameSkip_;

    protected readonly int[] joystickKeycode_ = (int[])joystickKeycodeBase_.Clone();
    protected readonly int[] joystickCancelFrame_ = new int[JOYIDX_END];
    protected readonly bool[] joystickAssigned_ = new bool[JOYIDX_END];

    /// <summary>Set the first time the stack calls <see cref="Update"/>.</summary>
    public volatile bool updated_;

    /// <summary>A form with id 0.</summary>
    public FormBase()
        : this(0)
    {
    }

    public FormBase(int id)
    {
        id_ = id;
    }

    public int GetId() => id_;

    public int GetProcessMode() => formProcMode_;

    public void SetProcessMode(int mode) => formProcMode_ = mode;

    /// <summary>Whether the form is in the pre-update, update or draw mode.</summary>
    public bool IsAlive() => formProcMode_ is PROCMODE_PREUPDATE or PROCMODE_UPDATE or PROCMODE_DRAW;

    /// <summary>Whether the form has a stack and is not finishing.</summary>
    public bool CheckUsable() => formManager_ != null && formProcMode_ != PROCMODE_FINISH;

    /// <summary>The stack that holds the form; null before it was first pushed.</summary>
    public FormManagerBase? GetFormManager() => formManager_;

    /// <summary>
    /// Stores the four labels and shows them on the canvas; nothing for a form without a stack or one that is
    /// finishing.
    /// </summary>
    public void SetSoftLabel(string? left, string? right, string? soft3, string? soft4)
    {
        if (!CheckUsable())
        {
            return;
        }
        leftSoftLabel_ = left;
        rightSoftLabel_ = right;
        softLabel3_ = soft3;
        softLabel4_ = soft4;
        Canvas.GetInstance().SetSoftLabel(left, right, soft3, soft4);
    }

    public string? GetLeftSoftLabel() => leftSoftLabel_;

    public string? GetRightSoftLabel() => rightSoftLabel_;

    public string? GetSoftLabel3() => softLabel3_;

    public string? GetSoftLabel4() => softLabel4_;

    /// <summary>Pushes <paramref name="form"/> directly above this form, when this form has a stack; always true.</summary>
    public bool Push(FormBase form)
    {
        formManager_?.Push(this, form, false);
        return true;
    }

    /// <summary>Finishes this form, when it has a stack; always true.</summary>
    public bool Pop()
    {
        formManager_?.Pop(this);
        return true;
    }

    /// <summary>
    /// The form's own frame rate (-1: the stack's), its logic-step rate (-1: the same as the frame rate) and whether
    /// a form that falls behind catches up by stepping several times in a frame.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// The resulting step rate is 0, or negative other than -1 (the step count divides by it); nothing is stored.
    /// </exception>
    public void SetFrameRate(int frameRate, int updateFrameRate, bool frameSkip)
    {
        int update = updateFrameRate == -1 ? frameRate : updateFrameRate;
        if (update == 0 || update < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(updateFrameRate), update,
                "a form's step rate is positive, or -1 for one step a frame, not "
                + update.ToString(CultureInfo.InvariantCulture));
        }
        frameRate_ = frameRate;
        updateFrameRate_ = update;
        frameSkip_ = frameSkip;
    }

    public void SetFrameRate(bool frameSkip) => frameSkip_ = frameSkip;

    public int JoystickAKeycode
    {
        get => GetJoystickKeycode(JOYIDX_A);
        set => AssignJoystick(JOYIDX_A, value);
    }

    public int JoystickBKeycode
    {
        get => GetJoystickKeycode(JOYIDX_B);
        set => AssignJoystick(JOYIDX_B, value);
    }

    public int JoystickXKeycode
    {
        get => GetJoystickKeycode(JOYIDX_X);
        set => AssignJoystick(JOYIDX_X, value);
    }

    public int JoystickYKeycode
    {
        get => GetJoystickKeycode(JOYIDX_Y);
        set => AssignJoystick(JOYIDX_Y, value);
    }

    /// <summary>
    /// The form's key code of pad button <paramref name="index"/> (0 A, 1 B, 2 X, 3 Y). While buttons are assigned
    /// automatically and the form has not assigned this one itself, it reads 0 (no key) in the 5 frames from its
    /// last automatic cancel.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 to 3.</exception>
    public int GetJoystickKeycode(int index)
    {
        CheckJoystickIndex(index);
        if (Joystick.AutoDisplayAssign && !joystickAssigned_[index]
            && IApplication.TotalFrames - joystickCancelFrame_[index] < AutoCancelFrames)
        {
            return 0;
        }
        return joystickKeycode_[index];
    }

    /// <summary>
    /// While buttons are assigned automatically, notes the current frame as the cancel frame of pad button
    /// <paramref name="button"/> when the form has not assigned it itself. A button outside 0 to 3 is ignored.
    /// </summary>
    public void SetAutoCancelJoystick(int button)
    {
        if (!Joystick.AutoDisplayAssign || button < JOYIDX_A || button >= JOYIDX_END || joystickAssigned_[button])
        {
            return;
        }
        joystickCancelFrame_[button] = IApplication.TotalFrames;
    }

    private void AssignJoystick(int index, int keycode)
    {
        joystickKeycode_[index] = keycode;
        joystickAssigned_[index] = true;
    }

    private static void CheckJoystickIndex(int index)
    {
        if (index < JOYIDX_A || index >= JOYIDX_END)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "pad buttons are numbered 0 to 3");
        }
    }

    /// <summary>
    /// With the form editor in use, whether the form's class or one of its base classes is named "SubFormEx";
    /// false otherwise.
    /// </summary>
    public bool IsSubFormEx()
    {
        if (!Config.USE_FORMEDITOR)
        {
            return false;
        }
        for (Type? t = GetType(); t != null; t = t.BaseType)
        {
            if (t.Name == "SubFormEx")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when set-up is complete (the form then leaves the init mode); false to be called again.</summary>
    public virtual bool Init() => true;

    /// <summary>Draws the form into the frame's drawing context; nothing in the base.</summary>
    public virtual void Draw(GraphicsContext g)
    {
    }

    /// <summary>True when the logic step is complete; false to be stepped again at once.</summary>
    public virtual bool Update() => true;

    /// <summary>True when the form is ready again after the application's return to the foreground.</summary>
    public virtual bool Resume() => true;

    public virtual int DoGetTouchValue(int type, int index) => GetTouchValue(type, index);

    public virtual void DoSetTouchValue(int type, int value) => SetTouchValue(type, value);

    /// <summary>The form's value of a touch-value kind and index (scroll offsets, selections); 0 in the base.</summary>
    public virtual int GetTouchValue(int type, int index) => 0;

    /// <summary>Stores a touch value delivered by a surface; ignored in the base.</summary>
    public virtual void SetTouchValue(int type, int value)
    {
    }

    /// <summary>Releases what must not run while the application is in the background.</summary>
    public virtual void Suspend()
    {
    }

    /// <summary>True when tear-down is complete and the form may leave the stack.</summary>
    public virtual bool Finish() => true;

    /// <summary>Sets the form's soft-key labels again when it becomes current once more; nothing in the base.</summary>
    public virtual void RefreshSoftLabel()
    {
    }

    /// <summary>True for a main (full) window; forms are dialog-like when the framework's own forms are the game.</summary>
    public virtual bool CheckMainWindow() => !Config.FRAMEWORK;

    /// <summary>True consumes an application event, so that the forms below do not see it.</summary>
    public virtual bool ProcessEvent(AppEvent evt) => false;

    /// <summary>True consumes the back key: a dialog-like form takes it, a main window leaves it.</summary>
    public virtual bool ProcessBackKey() => !CheckMainWindow();

    /// <summary>Whether the form covers the whole screen, so that the forms below need not be drawn.</summary>
    public virtual bool IsFilledScreen => CheckMainWindow();

    /// <summary>Whether the forms below stay visible under this form.</summary>
    public virtual bool IsShowLowerForm => false;

    /// <summary>The form's class name: the name the stack's developer messages give it.</summary>
    public override string ToString() => GetType().Name;
    /// <summary>The form's direct controls, in order.</summary>
    public List<UIComponent> Components { get; } = [];
}
