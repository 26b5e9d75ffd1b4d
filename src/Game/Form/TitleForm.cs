using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>The title screen: starts or continues a game.</summary>
public class TitleForm : FormBase
{
}
