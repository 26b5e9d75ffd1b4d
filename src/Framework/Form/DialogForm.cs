namespace DuvizUrurary.Form;

/// <summary>The framework's dialog form; removing every form of the stack leaves dialog forms in place.</summary>
public class DialogForm : FormBase
{
}
