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
    /// <summary>The archive name of the package.</summary>
    public string Archive => Package + ".dat";

    /// <summary>
    /// Whether the parameter names the sizes of other frames ("1,2=44x46"): a window's page frames, or the frames of
    /// a sheet whose first frame has another use than the rest; groups are joined by ";" ("1=140x30;2=44x46").
    /// </summary>
    public bool HasFrameSizes => Extra.Contains('=') && Extra.Split(';').All(group => group.Split('=') is [{ } frames, { } size]
        && frames.Split(',').All(f => int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        && size.Split('x') is [{ } w, { } h] && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out _)
        && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out _));

    /// <summary>The look's own parameter: none when the parameter only names frame sizes.</summary>
    public string LookExtra => HasFrameSizes ? "" : Extra;

    /// <summary>The fixed size of frame <paramref name="frame"/>: the entry's own, or another one that the parameter names for it.</summary>
    public (int Width, int Height) SizeOf(int frame)
    {
        if (HasFrameSizes)
        {
            foreach (string group in Extra.Split(';'))
            {
                string[] parts = group.Split('=');
                if (parts[0].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).Contains(frame))
                {
                    string[] size = parts[1].Split('x');
                    return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
                }
            }
        }
        return (Width, Height);
    }
}
