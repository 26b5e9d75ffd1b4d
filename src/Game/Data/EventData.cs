namespace Game.Data;

/// <summary>One event of "events.txt": its kind, its condition and its action scripts.</summary>
public class EventData : BaseData
{
    /// <summary>
    /// A script cell: commands separated by "&amp;", a command's ints separated by ","; an empty cell is an empty
    /// script.
    /// </summary>
    public static int[][] ReadScript(string cell, int column) => TableLine.IntListListOf(cell, column);
}
