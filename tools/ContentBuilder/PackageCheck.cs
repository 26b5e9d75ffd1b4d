using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;

namespace ContentBuilder;

/// <summary>
/// Reads a built package back as the game reads it (the archive reader, the list files with an index on every
/// line, the Seb reader) and holds it to the manifest: every listed index is there with at least its frames and
/// layers, every fixed size holds as the frame rectangles measure it, every picture is a PNG, at most a sheet's side
/// unless the manifest fixes its larger size, and every list line names a file the archive holds.
/// </summary>
public static class PackageCheck
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The package's Sebs and picture sizes by index, per list pair ("" for the plain lists, else the set's number).</summary>
    public sealed record Contents(Dictionary<int, Seb> Sebs, Dictionary<int, (int Width, int Height)> Images);

    public static void Run(string archive, byte[] bytes, PackageManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        string package = archive[..^".dat".Length];
        if (package == "event")
        {
            foreach ((int set, (int sprite, int frames)[] sprites) in SpritePackages.EventSets)
            {
                string id = set.ToString(CultureInfo.InvariantCulture);
                Contents contents = Read(archive, bytes, "img" + id + ".inf", "seb" + id + ".inf");
                foreach ((int sprite, int _) in sprites)
                {
                    ManifestEntry e = manifest.Find(package, SpritePackages.EventIndex(set, sprite))!;
                    CheckSeb(archive + " set " + id, e with { Index = sprite }, contents);
                }
            }
            return;
        }
        Contents all = Read(archive, bytes);
        // Sheets that sprites cut from stay within a side of 256; only a picture drawn whole at a size the manifest fixes may be larger.
        foreach ((int index, (int w, int h)) in all.Images)
        {
            bool fixedLarger = manifest.Find(package, index, true) is { } listed && (listed.Width, listed.Height) == (w, h);
            if ((w > PackageBuilder.SheetSize || h > PackageBuilder.SheetSize) && !fixedLarger)
            {
                throw new ContentException(archive, "image " + index.ToString(CultureInfo.InvariantCulture), $"is {w}x{h}, over {PackageBuilder.SheetSize} px a side");
            }
        }
        foreach (ManifestEntry e in manifest.Entries.Where(e => e.Package == package))
        {
            if (e.IsImage)
            {
                if (!all.Images.TryGetValue(e.Index, out (int Width, int Height) size))
                {
                    throw new ContentException(e.Where, "", $"{archive} holds no image {e.Index}");
                }
                if (e.Width > 0 && size != (e.Width, e.Height))
                {
                    throw new ContentException(e.Where, "", $"{archive} image {e.Index} is {size.Width}x{size.Height}, not {e.Width}x{e.Height}");
                }
            }
            else
            {
                CheckSeb(archive, e, all);
            }
        }
    }

    private static void CheckSeb(string archive, ManifestEntry e, Contents contents)
    {
        if (!contents.Sebs.TryGetValue(e.Index, out Seb? seb))
        {
            throw new ContentException(e.Where, "", $"{archive} holds no seb {e.Index} ({e.Use})");
        }
        if (seb.GetMaxFrame() < e.Frames)
        {
            throw new ContentException(e.Where, "", $"{archive} seb {e.Index} has {seb.GetMaxFrame()} frames, fewer than {e.Frames}");
        }
        if (seb.GetLayersNum() < e.Layers)
        {
            throw new ContentException(e.Where, "", $"{archive} seb {e.Index} has {seb.GetLayersNum()} layers, fewer than {e.Layers}");
        }
        for (int f = 0; f < Math.Max(1, e.Frames); f++)
        {
            (int w, int h) = e.SizeOf(f);
            if (w == 0)
            {
                continue;
            }
            Rect r = seb.GetBRect(f);
            if (r.Width != w || r.Height != h)
            {
                throw new ContentException(e.Where, "", $"{archive} seb {e.Index} frame {f} measures {r.Width}x{r.Height}, not {w}x{h}");
            }
        }
    }

    /// <summary>Reads the two list files and everything they name.</summary>
    public static Contents Read(string archive, byte[] bytes, string imageList = "img.inf", string sebList = "seb.inf")
    {
        using var jar = new JarInflater(bytes);
        var sebs = new Dictionary<int, Seb>();
        foreach ((int index, string file) in ListLines(archive, jar, sebList))
        {
            byte[] data = jar.GetData(file) ?? throw new ContentException(archive, sebList, $"names \"{file}\", which the archive does not hold");
            try
            {
                sebs[index] = new Seb(data);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                throw new ContentException(archive, file, "the Seb does not load: " + e.Message);
            }
        }
        var images = new Dictionary<int, (int, int)>();
        foreach ((int index, string file) in ListLines(archive, jar, imageList))
        {
            byte[] data = jar.GetData(file) ?? throw new ContentException(archive, imageList, $"names \"{file}\", which the archive does not hold");
            if (data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(PngSignature))
            {
                throw new ContentException(archive, file, "is not a PNG");
            }
            images[index] = (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)));
        }
        return new Contents(sebs, images);
    }

    /// <summary>The lines of a list file: each an index, a TAB and a file name; a line without its index is a fault here.</summary>
    public static IEnumerable<(int Index, string File)> ListLines(string archive, JarInflater jar, string list)
    {
        ArgumentNullException.ThrowIfNull(jar);
        byte[] data = jar.GetData(list) ?? throw new ContentException(archive, list, "the list file is missing");
        var seen = new HashSet<int>();
        foreach (string raw in Encoding.UTF8.GetString(data).Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            int tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab < 0 || !int.TryParse(line[..tab].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                throw new ContentException(archive, list, $"the line \"{line}\" has no index");
            }
            if (!seen.Add(index))
            {
                throw new ContentException(archive, list, $"index {index} is listed twice");
            }
            string spec = line[(tab + 1)..].Split('\t')[0].Trim();
            yield return (index, spec.Split(',')[0].Trim());
        }
    }
}
