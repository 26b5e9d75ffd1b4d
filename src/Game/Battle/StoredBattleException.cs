using DuvizUrurary.Util;

namespace Game.Battle;

/// <summary>
/// A stored battle (block 12 of the game save) that could not be read back: it names the field of the stored form
/// by its number and name, the entry within it when the field is a list, and the byte offset where that field or
/// entry begins (-1 when the stream could not tell), and carries the read's own error.
/// </summary>
public sealed class StoredBattleException : IllegalFileException
{
    /// <summary>The field's number in the stored form; a screen part field is 38 with its own number after the point.</summary>
    public string Field { get; }

    public string FieldName { get; }

    /// <summary>The entry within the field, e.g. "projectile 2 of 3"; none for a plain field.</summary>
    public string? Position { get; }

    /// <summary>Where the field or entry begins in the block; -1 when unknown.</summary>
    public long Offset { get; }

    public StoredBattleException(string field, string fieldName, string? position, long offset, Exception cause)
        : base(Describe(field, fieldName, position, offset, cause), cause)
    {
        Field = field;
        FieldName = fieldName;
        Position = position;
        Offset = offset;
    }

    private static string Describe(string field, string fieldName, string? position, long offset, Exception cause) =>
        "the stored battle (game save block " + AppData.SAVEB_STAGE_MAP + ") does not read: field " + field + " (" + fieldName + ")"
        + (position is null ? "" : ", " + position)
        + (offset < 0 ? ", at an unknown byte offset" : ", at byte " + offset)
        + ": " + (cause.Message.Length > 0 ? cause.Message : cause.GetType().Name);
}
