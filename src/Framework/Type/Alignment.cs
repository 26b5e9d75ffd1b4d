namespace DuvizUrurary.Types;

/// <summary>A screen edge, or none.</summary>
public enum Alignment
{
    None = 0,
    Left = 1,
    Top = 2,
    Right = 3,
    Bottom = 4,
}
