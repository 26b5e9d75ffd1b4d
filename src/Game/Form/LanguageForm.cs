using DuvizUrurary.Surface;
using Game.View;

namespace Game.Form;

/// <summary>
/// The language choice: shows the platform's language panel, acts on its answer and closes. The screens that may
/// show its button pass their touch events to <see cref="OnTouchEvent(TouchEvent)"/> first.
/// </summary>
public class LanguageForm : MyFormBase
{
    public const int FORMID_LANGUAGE = 908;

    /// <summary>The touch value of the language button's area (kind <see cref="GameView.ID_DLGSEL"/>).</summary>
    public const int BUTTON_VALUE = 20160614;

    public LanguageForm() : base(FORMID_LANGUAGE)
    {
    }

    public override string ToString() => "LanguageForm";

    public override bool CheckMainWindow() => false;

    /// <summary>
    /// A touch on the language button belongs to it whatever its type (false: taken), and its release opens the
    /// language choice over the current screen. Any other touch is not its own (true).
    /// </summary>
    public static new bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component is not { id: GameView.ID_DLGSEL, value: BUTTON_VALUE })
        {
            return true;
        }
        if (e.type == TouchEvent.TYPE_UP)
        {
            FormManager.GetInstance().Push(new LanguageForm());
        }
        return false;
    }
}
