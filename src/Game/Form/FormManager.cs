using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>The game's form stack: one per process, registered as the framework's form stack when made.</summary>
public class FormManager : FormManagerBase
{
    /// <summary>The game's form manager, made on first use (the framework keeps the registration).</summary>
    public static new FormManager GetInstance() => FormManagerBase.GetInstance() as FormManager ?? new FormManager();
}
