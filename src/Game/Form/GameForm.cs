using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>The home screen of a running game.</summary>
public class GameForm : FormBase
{
}
