namespace DuvizUrurary.Form.Bsp;

/// <summary>The first and last cell column and row of a rectangle, inclusive.</summary>
public readonly record struct BspRange(int X1, int Y1, int X2, int Y2)
{
    /// <summary>Whether the cell (x, y) lies inside the range.</summary>
    public bool Contains(int x, int y) => x >= X1 && x <= X2 && y >= Y1 && y <= Y2;
}
