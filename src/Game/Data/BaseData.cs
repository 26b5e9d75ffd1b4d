namespace Game.Data;

/// <summary>
/// One record of a master-data table: its id (column 0 of its line) and its flag bits. Tables store their records
/// at the index of the id, so an id no line carries leaves an empty slot.
/// </summary>
public class BaseData
{
    /// <summary>
    /// The game state whose tables the records reach through their accessors: taken by the first record loaded
    /// while the game state exists.
    /// </summary>
    public static AppData? apdat_;

    /// <summary>The record id, column 0 of the line.</summary>
    public int id_;

    /// <summary>The record's flag bits; 0 in tables without a flag column.</summary>
    public int flag_;

    /// <summary>Whether any of the bits of <paramref name="bit"/> is set in the flags.</summary>
    public bool Check(int bit) => (flag_ & bit) != 0;

    /// <summary>The game state for the accessors that follow ids into other tables.</summary>
    protected static AppData App =>
        apdat_ ??= AppData.Current ?? throw new InvalidOperationException("the game state does not exist yet");

    /// <summary>Called by every <c>Load</c>: remembers the game state once it exists.</summary>
    protected static void TakeApp() => apdat_ ??= AppData.Current;

    /// <summary>Forgets the remembered game state.</summary>
    internal static void ResetApp() => apdat_ = null;
}
