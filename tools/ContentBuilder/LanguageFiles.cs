using System.Text;
using Packer;

namespace ContentBuilder;

/// <summary>
/// The language files: the language archive with its settings file, the separators of the data files, and the
/// framework's own small packs.
/// </summary>
public static class LanguageFiles
{
    public const string LanguageArchive = "language.dat";
    public const string FormatFile = "language_pack_format.txt";
    public const string FrameworkPackArchive = "DuvizUrurary.resource.langpack.bytes";

    /// <summary>"language.dat": "config.inf" from "content/language", whose global section lets the player switch.</summary>
    public static byte[] MakeLanguageArchive(string contentFolder)
    {
        const string Name = "language/config.inf";
        SourceFile config = SourceFile.Read(contentFolder, Name);
        if (!config.Rows.Any(r => r.Text.Replace(" ", "", StringComparison.Ordinal) == "flag=switch"))
        {
            throw new ContentException(Name, "", "the global settings must say \"flag = switch\" so that the player may change the language");
        }
        return new ArchiveBuilder().AddText("config.inf", string.Join('\n', config.Rows.Select(r => r.Text)) + "\n").ToArray();
    }

    /// <summary>
    /// "language_pack_format.txt": name, line code, segment code per line, and no line feed after the last line (a
    /// trailing one reads as a broken line and stops the start-up).
    /// </summary>
    public static byte[] ReadFormatFile(string contentFolder)
    {
        const string Name = "language/language_pack_format.txt";
        byte[] bytes = File.ReadAllBytes(Path.Combine(contentFolder, Name));
        string text = Encoding.UTF8.GetString(bytes);
        if (text.EndsWith('\n'))
        {
            throw new ContentException(Name, "", "ends with a line feed");
        }
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string[] cells = lines[i].Split(',');
            if (cells.Length != 3 || cells[0].Length == 0 || !ushort.TryParse(cells[1], out _) || !ushort.TryParse(cells[2], out _))
            {
                throw new ContentException(Name, SourceFile.RowName(i + 1), "is not \"name,line code,segment code\"");
            }
        }
        return bytes;
    }

    /// <summary>The framework's pack archive: "ja.csv" and "en.csv" with the same ids, one "id","text" a line.</summary>
    public static byte[] MakeFrameworkPack(string contentFolder)
    {
        var archive = new ArchiveBuilder();
        List<string>? ids = null;
        foreach (string code in new[] { "en", "ja" })
        {
            string name = $"framework-pack/{code}.csv";
            SourceFile source = SourceFile.Read(contentFolder, name);
            var these = new List<string>();
            foreach ((int line, string row) in source.Rows)
            {
                int comma = row.IndexOf(',', StringComparison.Ordinal);
                if (comma < 0 || !int.TryParse(row[..comma].Trim('"'), out _))
                {
                    throw new ContentException(name, SourceFile.RowName(line), "is not an id, a comma and a text");
                }
                these.Add(row[..comma].Trim('"'));
            }
            if (ids != null && !ids.SequenceEqual(these))
            {
                throw new ContentException(name, "", "its ids differ from those of framework-pack/en.csv");
            }
            ids = these;
            archive.AddText(code + ".csv", string.Join('\n', source.Rows.Select(r => r.Text)) + "\n");
        }
        return archive.ToArray();
    }
}
