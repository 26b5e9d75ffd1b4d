using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>The boot screen: loads the saves and the data tables, then hands over to the title screen.</summary>
public class BootForm : FormBase
{
}
