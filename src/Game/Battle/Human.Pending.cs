namespace Game.Battle;

public partial class Human
{
    /// <summary>A free cell to step aside to; none until the escape cells arrive with the fighters' combat.</summary>
    public int[]? GetEscapeCell() => null;
}
