using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using Engine.Media;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>
/// A contact sheet of the built packages drawn in software from what the game's readers give: the Seb reader's
/// records of each frame and the engine codec's decoding of each picture. Cuts are copied as the records say
/// (mirrored and flipped when flagged), filled and outlined rectangles drawn in their colour, markers skipped.
/// </summary>
public sealed class ContactSheet
{
    private readonly RaylibImageCodec codec_ = new();
    private readonly Dictionary<string, Dictionary<int, ImageData>> images_ = [];
    private readonly Dictionary<string, PackageCheck.Contents> contents_ = [];
    private readonly IReadOnlyDictionary<string, byte[]> files_;

    public ContactSheet(IReadOnlyDictionary<string, byte[]> files, int width, int height)
    {
        files_ = files;
        Sheet = new Picture(width, height);
        Sheet.Fill(0, 0, width, height, 0x7C8494FF);
    }

    public Picture Sheet { get; }

    public PackageCheck.Contents Package(string name)
    {
        if (!contents_.TryGetValue(name, out PackageCheck.Contents? c))
        {
            c = PackageCheck.Read(name + ".dat", files_[name + ".dat"]);
            contents_[name] = c;
            using var jar = new JarInflater(files_[name + ".dat"]);
            images_[name] = c.ImageFiles.ToDictionary(f => f.Key, f => codec_.Decode(jar.GetData(f.Value)!));
        }
        return c;
    }

    /// <summary>Draws frame <paramref name="frame"/> of a package's Seb with its origin at (x, y); layer 2 with <paramref name="layer2Texture"/> when given.</summary>
    public void Draw(string package, int index, int frame, int x, int y, int layer2Texture = -1, int[]? layers = null)
    {
        Seb seb = Package(package).Sebs[index];
        Dictionary<int, ImageData> images = images_[package];
        foreach (int layer in layers ?? Enumerable.Range(0, seb.GetLayersNum()).ToArray())
        {
            if (seb.GetSprite(frame, layer) is not { } r)
            {
                continue;
            }
            int tex = r[Seb.SP_TEX_ID];
            int px = x + r[Seb.SP_TRANS_X];
            int py = y + r[Seb.SP_TRANS_Y];
            uint argb = unchecked((uint)r[Seb.SP_COLOR]);
            uint rgba = (argb << 8) | (argb >> 24);
            if (tex == Seb.TEXID_FRECT)
            {
                for (int j = 0; j < r[Seb.SP_H]; j++)
                {
                    for (int i = 0; i < r[Seb.SP_W]; i++)
                    {
                        Sheet.Blend(px + i, py + j, rgba);
                    }
                }
            }
            else if (tex == Seb.TEXID_RECT)
            {
                Sheet.Box(px, py, r[Seb.SP_W], r[Seb.SP_H], 0, 0, rgba);
            }
            else if (tex >= 0)
            {
                ImageData image = images[layer == 2 && layer2Texture >= 0 ? layer2Texture : tex];
                bool mirror = r[Seb.SP_REVERS_U] == 1;
                bool flip = r[Seb.SP_REVERS_V] == 1;
                for (int j = 0; j < r[Seb.SP_H]; j++)
                {
                    for (int i = 0; i < r[Seb.SP_W]; i++)
                    {
                        int u = r[Seb.SP_U] + (mirror ? r[Seb.SP_W] - 1 - i : i);
                        int v = r[Seb.SP_V] + (flip ? r[Seb.SP_H] - 1 - j : j);
                        Color32 c = image.GetPixel(u, image.Height - 1 - v);
                        Sheet.Blend(px + i, py + j, ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A);
                    }
                }
            }
        }
    }
}
