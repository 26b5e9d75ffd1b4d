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

    /// <summary>The file names of the package's images by index (null for an empty slot).</summary>
    public static string?[] ImageNames(ResourceManager package) => [.. (package.img ?? []).Select(i => i?.name)];
}
