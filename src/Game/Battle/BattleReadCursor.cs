using DuvizUrurary.Lang;

namespace Game.Battle;

/// <summary>
/// Follows the reading of a stored battle: the field being read, the entry within it and the byte offset where they
/// began, so that a failed read can say where the block is damaged.
/// </summary>
public sealed class BattleReadCursor
{
    private readonly InputStream input_;
    private readonly long start_;

    public string Field { get; private set; } = "0";

    public string FieldName { get; private set; } = "";

    public string? Position { get; private set; }

    /// <summary>Where the current field or entry began; -1 when the stream cannot tell.</summary>
    public long Offset { get; private set; }

    public BattleReadCursor(InputStream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input_ = input;
        start_ = PositionOf(input);
        Offset = start_ < 0 ? -1 : 0;
    }

    /// <summary>The next field begins.</summary>
    public void Mark(string field, string name)
    {
        Field = field;
        FieldName = name;
        Position = null;
        Offset = Here();
    }

    /// <summary>Entry <paramref name="index"/> (from 0) of <paramref name="count"/> of the current field begins.</summary>
    public void Item(int index, int count, string what)
    {
        Position = what + " " + (index + 1) + " of " + count;
        Offset = Here();
    }

    /// <summary>The error that says where the read failed.</summary>
    public StoredBattleException Fail(Exception cause) => new(Field, FieldName, Position, Offset, cause);

    private long Here()
    {
        long p = start_ < 0 ? -1 : PositionOf(input_);
        return p < 0 ? -1 : p - start_;
    }

    private static long PositionOf(InputStream input)
    {
        try
        {
            return input.Position;
        }
        catch (NotSupportedException)
        {
            return -1;
        }
    }
}
