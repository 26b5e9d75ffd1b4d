using DuvizUrurary.Resource;
using Packer;
using Image = DuvizUrurary.Graphics.Image;

namespace Desktop.Tests;

/// <summary>Sprite packages made in code for the window tests that draw through the game: solid pictures and small Sebs.</summary>
internal static class FixturePackages
{
    /// <summary>A package of the images with each Seb at its index, owned by the package.</summary>
    public static ResourceManager Package(Image[] images, params (int Index, byte[] File)[] sebs)
    {
        var p = new ResourceManager
        {
            img = images,
            seb = new Seb?[sebs.Length == 0 ? 0 : sebs.Max(s => s.Index) + 1],
        };
        foreach ((int index, byte[] file) in sebs)
        {
            p.seb[index] = new Seb(file) { Resource = p };
        }
        return p;
    }

    /// <summary>A Seb file of <paramref name="frames"/> frames with the given layers.</summary>
    public static byte[] SebFile(int frames, params SebSprite[][] layers)
    {
        var w = new SebWriter(1, frames);
        foreach (SebSprite[] l in layers)
        {
            w.AddLayer(l);
        }
        return w.ToArray();
    }

    /// <summary>A picture of one opaque colour.</summary>
    public static Image Solid(int w, int h, int rgb) => Strip(w, h, [rgb]);

    /// <summary>Opaque blocks of the given width side by side, one per colour.</summary>
    public static Image Strip(int block, int h, int[] colours)
    {
        int width = block * colours.Length;
        int[] argb = new int[width * h];
        for (int i = 0; i < argb.Length; i++)
        {
            argb[i] = unchecked((int)0xFF000000) | colours[i % width / block];
        }
        return new Image(argb, width, h, Image.Format.ARGB32, Image.Filter.Point);
    }
}
