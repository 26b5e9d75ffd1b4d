using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Engine.Headless.Rendering;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Reads a built package back through the game's own loader, <see cref="ResourceManager"/> (its list files, the
/// indexes they give, its Seb reader and its picture decoding, on a headless device of its own when no application
/// runs), and holds it to the manifest: every list file is there, every line of it carries its own index and made
/// its resource, every listed index is there with at least its frames and layers, every fixed size holds as the frame
/// rectangles measure it, and every picture is a PNG, at most a sheet's side unless the manifest fixes its larger size.
/// </summary>
public static class PackageCheck
{
    /// <summary>The version argument the game loads its packages with.</summary>
    public const int LoadVersion = 3;

    // The kinds of resource a sprite package lists.
    private static readonly int[] Kinds = [ResourceManager.RES_IMAGE, ResourceManager.RES_SEB];

    /// <summary>
    /// The package's Sebs (copies that outlive the loaded package), picture sizes and picture files by index, per list
    /// pair.
    /// </summary>
    public sealed record Contents(Dictionary<int, Seb> Sebs, Dictionary<int, (int Width, int Height)> Images, Dictionary<int, string> ImageFiles);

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

    /// <summary>Loads the package that the two list files name as the game loads it, and takes what it holds.</summary>
    public static Contents Read(string archive, byte[] bytes, string imageList = "img.inf", string sebList = "seb.inf")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var jar = new JarInflater(bytes);
        foreach (string list in new[] { imageList, sebList })
        {
            if (!jar.Exist(list))
            {
                throw new ContentException(archive, list, "the list file is missing");
            }
        }
        IRenderDevice? device = Image.StandaloneDevice;
        Image.StandaloneDevice = device ?? new HeadlessRenderDevice();
        // The file names are kept (the game keeps none) so that what the loader made can be named.
        var package = new ResourceManager(imageList, sebList, null, null, null, null, null);
        try
        {
            package.LoadReady(jar);
            int[] lines = [.. Kinds.Select(kind => Lines(archive, package, kind))];
            try
            {
                package.LoadStart(jar, LoadVersion);
            }
            catch (FormatException e)
            {
                throw new ContentException(archive, "", e.Message);
            }
            if (package.LoadFailures is [var failure, ..])
            {
                string made = failure.Kind == ResourceManager.RES_SEB ? "Seb" : "picture";
                throw new ContentException(archive, failure.File, $"the game's loader makes no {made} of it: {failure.Error.Message}");
            }
            return Take(archive, jar, package, lines);
        }
        finally
        {
            package.Dispose();
            Image.StandaloneDevice = device;
        }
    }

    // The lines of a kind's list as the loader read them; each carries its own index, so none is numbered by its place.
    private static int Lines(string archive, ResourceManager package, int kind)
    {
        int count = 0;
        foreach (string? line in package.GetLoadFileList(kind))
        {
            if (string.IsNullOrEmpty(line))
            {
                continue;
            }
            if (!line.Contains('\t', StringComparison.Ordinal))
            {
                throw new ContentException(archive, package.GetListFile(kind), $"the line \"{line}\" has no index");
            }
            count++;
        }
        return count;
    }

    private static Contents Take(string archive, JarInflater jar, ResourceManager package, int[] lines)
    {
        var sebs = new Dictionary<int, Seb>();
        for (int index = 0; index < package.seb.Length; index++)
        {
            if (package.seb[index] is { } seb)
            {
                sebs[index] = new Seb(seb) { Resource = null };
            }
        }
        var images = new Dictionary<int, (int, int)>();
        var files = new Dictionary<int, string>();
        Image?[] loaded = package.img ?? [];
        for (int index = 0; index < loaded.Length; index++)
        {
            if (loaded[index] is not { } image)
            {
                continue;
            }
            if (Image.GetFileFormat(jar.GetData(image.name) ?? []) != "png")
            {
                throw new ContentException(archive, image.name, "is not a PNG");
            }
            images[index] = (image.GetWidth(), image.GetHeight());
            files[index] = image.name;
        }
        // A line that gives the index of a later one is replaced by it when the game loads the package.
        for (int k = 0; k < Kinds.Length; k++)
        {
            int kept = package.GetLoadFileList(Kinds[k]).Count(spec => !string.IsNullOrEmpty(spec));
            if (kept < lines[k])
            {
                throw new ContentException(archive, package.GetListFile(Kinds[k]),
                    $"{lines[k] - kept} of its {lines[k]} lines give an index that a later line gives again");
            }
        }
        return new Contents(sebs, images, files);
    }
}
