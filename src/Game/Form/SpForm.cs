using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>
/// The support screen: sends the player's data, or in crash-report mode an error report, through the support data
/// transfer.
/// </summary>
public class SpForm : FormBase
{
    /// <summary>Text added to the next report.</summary>
    public static string addErrorText_ = "";

    /// <summary>The error reported; none outside crash-report mode.</summary>
    public readonly Exception? exception_;

    /// <summary>Whether the report is of an error (crash-report mode).</summary>
    public readonly bool crashReport_;

    /// <summary>Whether the error stopped the start of the game.</summary>
    public readonly bool bootFailed_;

    public SpForm(Exception? exception)
    {
        exception_ = exception;
        crashReport_ = exception is not null;
    }

    private SpForm(Exception exception, bool bootFailed)
        : this(exception)
    {
        bootFailed_ = bootFailed;
    }

    /// <summary>Removes every form and shows the support screen in crash-report mode for the error.</summary>
    public static void Show(Exception exception, bool bootFailed)
    {
        ArgumentNullException.ThrowIfNull(exception);
        FormManager forms = FormManager.GetInstance();
        forms.RemoveAllForms();
        forms.Push(new SpForm(exception, bootFailed));
    }

    internal static void ResetForTests() => addErrorText_ = "";
}
