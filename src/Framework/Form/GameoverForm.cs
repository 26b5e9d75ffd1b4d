namespace DuvizUrurary.Form;

/// <summary>The framework's game-over form, pushed on consoles when the game ends.</summary>
public class GameoverForm : FormBase
{
}
