using System.Globalization;

namespace Game.Data;

/// <summary>
/// What reading one file of the data archive gave: the lines of a table or the entries of a text file, and the length
/// of the array they went into (for a table the largest id plus one).
/// </summary>
public sealed record DataFileReport(string File, int Read, int Length)
{
    /// <summary>Whether the file was a table (lines placed by id) rather than a text file.</summary>
    public bool IsTable { get; init; }

    public override string ToString() => IsTable
        ? string.Create(CultureInfo.InvariantCulture, $"{File}: {Read} lines, array {Length}")
        : string.Create(CultureInfo.InvariantCulture, $"{File}: {Read} entries");
}
