namespace DuvizUrurary.Types;

/// <summary>
/// The four directions of the square walk grid, their cell steps and their steps on the isometric screen. Rows grow
/// downward, so <see cref="UP"/> decreases the row by one.
/// </summary>
public static class Dir
{
    public const int UP = 0;
    public const int RIGHT = 1;
    public const int DOWN = 2;
    public const int LEFT = 3;

    /// <summary>The number of directions.</summary>
    public const int END = 4;

    private static Step[] vector_ = [];
    private static Step[] cellOffset_ = [];
    private static Step[] isometricOffset_ = [];

    static Dir()
    {
        InitStatics();
    }

    /// <summary>The grid step of each direction (the same steps as <see cref="CELL_OFFSET"/>).</summary>
    public static ReadOnlySpan<Step> VECTOR => vector_;

    /// <summary>The cell step of each direction.</summary>
    public static ReadOnlySpan<Step> CELL_OFFSET => cellOffset_;

    /// <summary>The step of each direction on an isometric view: two units across for one unit down or up.</summary>
    public static ReadOnlySpan<Step> ISOMETRIC_OFFSET => isometricOffset_;

    /// <summary>Fills the step tables; read-only afterwards.</summary>
    internal static void InitStatics()
    {
        vector_ = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
        cellOffset_ = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
        isometricOffset_ = [new(2, -1), new(2, 1), new(-2, 1), new(-2, -1)];
    }

    /// <summary>The non-empty <see cref="Location"/>(dx, dy, 0) of the direction's cell step.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="dir"/> lies outside 0..3.</exception>
    public static Location GetCellOffset(int dir)
    {
        Step s = cellOffset_[dir];
        return new Location(s.Dx, s.Dy, 0);
    }

    /// <summary>The non-empty <see cref="Point"/>(dx, dy, 0) of the direction's isometric step.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="dir"/> lies outside 0..3.</exception>
    public static Point GetIsometricOffset(int dir)
    {
        Step s = isometricOffset_[dir];
        return new Point(s.Dx, s.Dy, 0);
    }

    /// <summary>
    /// The direction from cell 1 to cell 2, or −1 for the same cell, a diagonal neighbour or, with
    /// <paramref name="adjacentOnly"/>, any cell that is not a direct neighbour. Without it the target is first
    /// pulled to within one step of the start on each axis separately.
    /// </summary>
    public static int GetDirect(int xi1, int yi1, int xi2, int yi2, bool adjacentOnly = true)
    {
        if (!adjacentOnly)
        {
            xi2 = Pull(xi1, xi2);
            yi2 = Pull(yi1, yi2);
        }
        for (int dir = UP; dir < END; dir++)
        {
            Step s = cellOffset_[dir];
            if ((long)xi1 + s.Dx == xi2 && (long)yi1 + s.Dy == yi2)
            {
                return dir;
            }
        }
        return -1;
    }

    /// <summary>The same on Xi and Yi; heights and empty flags play no part.</summary>
    public static int GetDirect(Location loc1, Location loc2, bool adjacentOnly = true) =>
        GetDirect(loc1.Xi, loc1.Yi, loc2.Xi, loc2.Yi, adjacentOnly);

    private static int Pull(int from, int to) => to > from ? from + 1 : to < from ? from - 1 : to;

    /// <summary>One step of a table: the column and row change.</summary>
    public readonly record struct Step(int Dx, int Dy);
}
