using DuvizUrurary.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// An inline picture of laid-out text: a sprite animation registered under a key and placed by a pictograph tag,
/// laid out as one character and drawn scaled to the font size (offsets and margin are in units of a 12-high font).
/// </summary>
public class Pictograph
{
    private readonly string key_;

    public Pictograph(string key, Seb? seb, int frame, int wait, int x, int y, int margin, int scale, bool enableColor)
    {
        ArgumentNullException.ThrowIfNull(key);
        key_ = key;
        Seb = seb;
        Frame = frame;
        Wait = wait < 1 ? 1 : wait;
        X = x;
        Y = y;
        Margin = margin;
        Scale = scale;
        EnableColor = enableColor;
    }

    public string Key => key_;

    public Seb? Seb { get; set; }

    /// <summary>The frame shown; −1 animates through every frame.</summary>
    public int Frame { get; set; }

    /// <summary>Repaints per animation frame, at least 1.</summary>
    public int Wait { get; set; }

    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>Extra width after the picture.</summary>
    public int Margin { get; set; }

    public Matrix Transform { get; set; } = new();

    /// <summary>Size in percent; 100 is the unscaled size.</summary>
    public int Scale { get; set; }

    /// <summary>Tint the picture with the graphics' current colour.</summary>
    public bool EnableColor { get; set; }
}
