using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// One index a screen draws from: the package, a sprite animation or an image, the least frame count, a fixed size
/// (0 where free), the least layer count, the look the builder draws, its parameter and what the picture is for.
/// </summary>
public sealed record ManifestEntry(
    string Package,
    bool IsImage,
    int Index,
    int Frames,
    int Width,
    int Height,
    int Layers,
    string Look,
    string Extra,
    string Use,
    string Where)
{
    /// <summary>Whether the parameter gives some frames sizes of their own ("1,2=WxH"), not a caption.</summary>
    public bool HasFrameSizes => (Look is "window" or "homeplates") && Extra.Contains('=');

    /// <summary>The archive name of the package.</summary>
    public string Archive => Package + ".dat";

    /// <summary>The fixed size of frame <paramref name="frame"/>: the entry's own, or another one that the parameter names for it.</summary>
    public (int Width, int Height) SizeOf(int frame)
    {
        if (HasFrameSizes)
        {
            string[] parts = Extra.Split('=');
            if (parts[0].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).Contains(frame))
            {
                string[] size = parts[1].Split('x');
                return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
            }
        }
        return (Width, Height);
    }
}
