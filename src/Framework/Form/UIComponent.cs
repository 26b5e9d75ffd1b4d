using DuvizUrurary.App;

namespace DuvizUrurary.Form;

/// <summary>
/// A control inside a form. This holds what the key input reads of it: whether it is shown and enabled, how it
/// takes keys, whether it floats above its form, its layer, and the keypad it owns while it takes keys modally.
/// </summary>
public class UIComponent
{
    public const int KEYINPUT_DISABLE = 0;
    public const int KEYINPUT_MODAL = 2;
    public const int DISPLAY_FLOATING = 1;

    private Keypad? keypad_;

    public bool visible = true;

    public bool Enable { get; set; } = true;

    /// <summary>0 takes no keys, 2 takes them modally through its own keypad.</summary>
    public int KeyInputMode { get; set; } = KEYINPUT_DISABLE;

    /// <summary>1 floats above the forms, so it takes keys even when its form is not the top one.</summary>
    public int DisplayMode { get; set; }

    public int Layer { get; set; }

    /// <summary>The component's own keypad while it takes keys modally, else null.</summary>
    public virtual Keypad? Keypad => KeyInputMode == KEYINPUT_MODAL ? keypad_ ??= new Keypad(this) : null;
}
