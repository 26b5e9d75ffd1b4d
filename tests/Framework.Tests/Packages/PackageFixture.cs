using DuvizUrurary.Resource;
using Engine.Rendering;
using Packer;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.Packages;

/// <summary>Small resource archives written in code: list files, 2 × 2 pictures and one-layer Sebs.</summary>
internal static class PackageFixture
{
    /// <summary>A 2 × 2 PNG of one colour.</summary>
    public static byte[] Picture(int argb = unchecked((int)0xFF336699)) => Png(2, 2, Color32.FromArgb(argb));

    /// <summary>A Seb file of <paramref name="frames"/> frames, one image layer drawing texture 0.</summary>
    public static byte[] SebFile(int frames = 5)
    {
        var w = new SebWriter(1, frames);
        w.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, f, 0, 0, 0, 2, 2))]);
        return w.ToArray();
    }

    /// <summary>An archive with the given list files (name, text) and the pictures each image list names.</summary>
    public static ArchiveBuilder Archive(params (string Name, string Text)[] lists)
    {
        var archive = new ArchiveBuilder();
        foreach ((string name, string text) in lists)
        {
            archive.AddText(name, text);
        }
        return archive;
    }

    /// <summary>Adds a 2 × 2 picture under each name.</summary>
    public static ArchiveBuilder WithPictures(this ArchiveBuilder archive, params string[] names)
    {
        foreach (string name in names)
        {
            archive.Add(name, Picture());
        }
        return archive;
    }

    /// <summary>The left half of <see cref="SplitPictureStock"/>'s picture.</summary>
    public static readonly Color32 SplitLeft = new(255, 0, 0, 255);

    /// <summary>The right half of <see cref="SplitPictureStock"/>'s picture.</summary>
    public static readonly Color32 SplitRight = new(0, 0, 255, 255);

    /// <summary>
    /// A stock archive whose Sebs of the given indexes each have one frame: a 40 × 20 picture, its left half
    /// <see cref="SplitLeft"/> and its right half <see cref="SplitRight"/>, drawn as one cut centred on the point.
    /// </summary>
    public static byte[] SplitPictureStock(params int[] sebs)
    {
        int[] argb = new int[40 * 20];
        for (int i = 0; i < argb.Length; i++)
        {
            argb[i] = (i % 40 < 20 ? SplitLeft : SplitRight).ToArgb();
        }
        var seb = new SebWriter(1, 1);
        seb.AddLayer([SebSprite.Image(0, 0, -20, -10, 0, 0, 40, 20)]);
        return new ArchiveBuilder()
            .AddText("img.inf", "0\tsplit.png")
            .Add("split.png", Png(40, 20, argb))
            .AddText("seb.inf", string.Join("\n", sebs.Select(i => i + "\tsplit.seb")))
            .Add("split.seb", seb.ToArray())
            .ToArray();
    }

    /// <summary>Loads <paramref name="archive"/> on the host's main thread and makes it the stock package.</summary>
    public static ResourceManager InstallStock(TestSupport.TestHost host, byte[] archive)
    {
        var stock = new ResourceManager();
        host.Invoke(() => stock.Load(archive, 3));
        Duvizuru.resource = stock;
        return stock;
    }

    /// <summary>The file names of the package's images by index (null for an empty slot).</summary>
    public static string?[] ImageNames(ResourceManager package) => [.. (package.img ?? []).Select(i => i?.name)];
}
