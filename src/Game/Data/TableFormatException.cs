namespace Game.Data;

/// <summary>
/// A table or text file of the data archive that cannot be read. The message names the file, the line as an editor
/// counts it (from 1) and, where one cell is at fault, its column and text; it is what the boot screen shows.
/// </summary>
public sealed class TableFormatException : Exception
{
    public TableFormatException(string message) : base(message)
    {
    }

    public TableFormatException(string message, Exception inner) : base(message, inner)
    {
    }

    /// <summary>The file at fault, once known.</summary>
    public string? File { get; init; }

    /// <summary>The line at fault counted from 1; 0 when the whole file is at fault.</summary>
    public int Line { get; init; }

    /// <summary>The column at fault counted from 0; -1 when the whole line is at fault.</summary>
    public int Column { get; init; } = -1;

    /// <summary>The fault without file and line ("column 13: "1x" is not an int").</summary>
    public string Reason { get; init; } = "";

    /// <summary>A fault of one cell of a line whose file and line are not known yet.</summary>
    public static TableFormatException Cell(int column, string reason) =>
        new($"column {column}: {reason}") { Column = column, Reason = reason };

    /// <summary>A fault of a whole line whose file and line are not known yet.</summary>
    public static TableFormatException Whole(string reason) => new(reason) { Reason = reason };

    /// <summary>This fault placed at <paramref name="line"/> (from 1) of <paramref name="file"/>.</summary>
    public TableFormatException At(string file, int line)
    {
        string where = Column >= 0 ? $"{file} line {line} column {Column}" : $"{file} line {line}";
        return new TableFormatException($"{where}: {Reason}", this) { File = file, Line = line, Column = Column, Reason = Reason };
    }
}
