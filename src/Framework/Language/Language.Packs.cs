namespace DuvizUrurary.Language;

/// <summary>The records of a loaded language pack and what the translation path asks of the pack layer.</summary>
public static partial class Language
{
    /// <summary>One translation record of a pack: where its source lines sit in the data files and its wording.</summary>
    public class LangPackRecord
    {
        public int Id;

        /// <summary>The data-file key.</summary>
        public string? File;

        public List<Position> Positions = [];

        /// <summary>The source lines from the template.</summary>
        public List<string> From = [];

        /// <summary>The translation lines from the pack; empty when the pack has none.</summary>
        public List<string> To = [];

        /// <summary>Set by the pack optimiser: the translation refers to another record.</summary>
        public bool RefOther;

        /// <summary>Set by the pack optimiser: the earlier record that a name formula refers to.</summary>
        public LangPackRecord? RefRecord;

        /// <summary>A record with empty lists and <paramref name="text"/>, when given, as its first source line.</summary>
        public LangPackRecord(int id, string? file, string? text)
        {
            Id = id;
            File = file;
            if (text != null)
            {
                From.Add(text);
            }
        }

        public void AddPosition(int line, int segment) => Positions.Add(new Position(line, segment));
    }

    /// <summary>A line and the segment in it.</summary>
    public readonly record struct Position(int Line, int Segment);

    /// <summary>A record's place in a data file, for the record index.</summary>
    public readonly record struct RecordPosition(int Line, int Segment, LangPackRecord Record);

    /// <summary>The line and segment separators of one data file that packs translate.</summary>
    public class LangPackFormat(string file, char lineCode, char segCode)
    {
        public string File { get; } = file;

        public char LineCode { get; } = lineCode;

        public char SegCode { get; } = segCode;
    }
}
