namespace Game.Data;

/// <summary>
/// One record of a master-data table: its id (column 0 of its line) and its flag bits. Tables store their records
/// at the index of the id, so an id no line carries leaves an empty slot.
/// </summary>
public class BaseData
{
    /// <summary>The record id, column 0 of the line.</summary>
    public int id_;

    /// <summary>The record's flag bits; 0 in tables without a flag column.</summary>
    public int flag_;

    /// <summary>Whether any of the bits of <paramref name="bit"/> is set in the flags.</summary>
    public bool Check(int bit) => (flag_ & bit) != 0;

    /// <summary>The game state for accessors that follow ids into other tables: the remembered one, else the current one.</summary>
    protected static AppData GameState(ref AppData? remembered) =>
        remembered ??= AppData.Current ?? throw new InvalidOperationException("the game state does not exist yet");
}
