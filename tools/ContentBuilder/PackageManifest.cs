using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// The list of every index the screens draw from ("packages/manifest.tsv"), with the entries the tables add: the
/// body pairs of the attack moves, the backgrounds of the stages, the school rooms' sprites, the fighters' body
/// pictures and the event picture sets. The package check holds every package to it.
/// </summary>
public sealed class PackageManifest
{
    public const string Source = "packages/manifest.tsv";

    private static readonly string[] Header = ["package", "kind", "index", "frames", "width", "height", "layers", "look", "extra", "use"];

    /// <summary>The packages the manifest may name.</summary>
    public static readonly string[] Packages =
        ["com", "interface", "num", "game", "body", "bg", "gakkou", "load", "title", "event", "friend", "lineup_layout", "duvizuru"];

    private readonly List<ManifestEntry> entries_ = [];
    private readonly List<ManifestPoint> points_ = [];

    public IReadOnlyList<ManifestEntry> Entries => entries_;

    /// <summary>The points the pixel checks read, with the colour each must show.</summary>
    public IReadOnlyList<ManifestPoint> Points => points_;

    /// <summary>The point of a package with a look, if listed.</summary>
    public ManifestPoint? Point(string package, string look) => points_.FirstOrDefault(p => p.Package == package && p.Look == look);

    /// <summary>The entries of one package, by index.</summary>
    public IEnumerable<ManifestEntry> Of(string package, bool images = false) =>
        entries_.Where(e => e.Package == package && e.IsImage == images).OrderBy(e => e.Index);

    public ManifestEntry? Find(string package, int index, bool image = false) =>
        entries_.FirstOrDefault(e => e.Package == package && e.Index == index && e.IsImage == image);

    /// <summary>Reads the authored list; a bad row stops the build naming it.</summary>
    public static PackageManifest Read(string contentFolder)
    {
        SourceFile source = SourceFile.Read(contentFolder, Source);
        var manifest = new PackageManifest();
        if (source.Rows.Count == 0 || source.Rows[0].Text != string.Join('\t', Header))
        {
            throw new ContentException(Source, "row 1", "the header must be " + string.Join(" ", Header));
        }
        foreach ((int line, string text) in source.Rows.Skip(1))
        {
            string where = SourceFile.RowName(line);
            string[] c = text.Split('\t');
            if (c.Length != Header.Length)
            {
                throw new ContentException(Source, where, $"has {c.Length} cells where the header names {Header.Length}");
            }
            if (!Packages.Contains(c[0]))
            {
                throw new ContentException(Source, where, $"names no package the game reads (\"{c[0]}\")");
            }
            if (c[1] is not ("seb" or "img" or "pixel"))
            {
                throw new ContentException(Source, where, "the kind is \"seb\", \"img\" or \"pixel\"");
            }
            if (c[1] == "pixel")
            {
                // a pixel check: the image, or frame "frames" of the sprite, at (width, height) shows the look's colour
                if (c[7] is not ("element" or "outline") || c[8] is not ("img" or "seb"))
                {
                    throw new ContentException(Source, where, "a pixel check's look is \"element\" or \"outline\" and it names an \"img\" or a \"seb\"");
                }
                manifest.points_.Add(new ManifestPoint(c[0], c[8] == "img", Number(c[2], where, "index"), Number(c[3], where, "frame"),
                    Number(c[4], where, "x"), Number(c[5], where, "y"), c[7], c[9], Source + " " + where));
                continue;
            }
            (int first, int last) = Range(c[2], where);
            int frames = Number(c[3], where, "frames");
            int width = Number(c[4], where, "width");
            int height = Number(c[5], where, "height");
            int layers = Number(c[6], where, "layers");
            if (width > PackageBuilder.SheetSize * 2 || height > PackageBuilder.SheetSize * 2)
            {
                throw new ContentException(Source, where, "the size is larger than any screen");
            }
            for (int i = first; i <= last; i++)
            {
                manifest.Add(new ManifestEntry(c[0], c[1] == "img", i, frames, width, height, layers, c[7], c[8] == "-" ? "" : c[8], c[9], Source + " " + where));
            }
        }
        return manifest;
    }

    /// <summary>Adds an entry; an index listed twice is a fault of the list.</summary>
    public void Add(ManifestEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Find(entry.Package, entry.Index, entry.IsImage) is { } old)
        {
            throw new ContentException(entry.Where, "", $"{entry.Package} {(entry.IsImage ? "image" : "seb")} {entry.Index} is listed twice (also {old.Where})");
        }
        entries_.Add(entry);
    }

    private static (int, int) Range(string cell, string where)
    {
        string[] parts = cell.Split('-');
        int a = Number(parts[0], where, "index");
        int b = parts.Length == 2 ? Number(parts[1], where, "index") : a;
        if (parts.Length > 2 || b < a)
        {
            throw new ContentException(Source, where, $"the index \"{cell}\" is not a number or a range a-b");
        }
        return (a, b);
    }

    private static int Number(string cell, string where, string what)
    {
        if (!int.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 9999)
        {
            throw new ContentException(Source, where, $"the {what} \"{cell}\" is not a number from 0 to 9999");
        }
        return n;
    }
}
