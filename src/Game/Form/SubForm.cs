using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>A sub-screen over the home or stage screen: talks, news, menus, shops, results.</summary>
public class SubForm : FormBase
{
}
