using Engine.Input;

namespace DuvizUrurary.App;

/// <summary>One edge of a physical key, as the sampling step hands it to the canvas and the surfaces.</summary>
public class KeyEvent
{
    public const int ACTION_DOWN = 0;
    public const int ACTION_UP = 1;
    public const int KEYCODE_HOME = 278;
    public const int KEYCODE_BACK = 27;
    public const int KEYCODE_FOCUS = 311;

    private readonly int action_;
    private readonly KeyCode keyCode_;

    public KeyEvent(int action, KeyCode keyCode)
    {
        action_ = action;
        keyCode_ = keyCode;
    }

    public int GetAction() => action_;

    public KeyCode GetKeyCode() => keyCode_;

    /// <summary>Keys give one down and one up edge; nothing repeats.</summary>
    public int GetRepeatCount() => 0;

    public override string ToString() => (action_ == ACTION_DOWN ? "down " : "up ") + keyCode_;
}
