using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>The table blocks of the game save that hold every record's state in id order, with no count.</summary>
public static class SavedRecords
{
    /// <summary>Every record's state in id order; empty slots write nothing.</summary>
    public static void WriteAll<T>(OutputStream os, T?[] records)
        where T : class, ISavedRecord
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (T? record in records)
        {
            record?.Serialize(os);
        }
    }

    /// <summary>
    /// Reads the block record by record while bytes remain: records the table gained after the save keep their
    /// new-game values. A record cut short is an error of the save (end of stream), so a damaged block is never half
    /// taken.
    /// </summary>
    public static void ReadAll<T>(InputStream input, T?[] records)
        where T : class, ISavedRecord
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(records);
        foreach (T? record in records)
        {
            if (record is null)
            {
                continue;
            }
            if (input.Available() <= 0)
            {
                return;
            }
            record.Deserialize(input);
        }
    }
}
