using Engine.Rendering;
using Engine.Text;

namespace Engine.Gui;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>The look of a control in one state: its background (tinted by the GUI background colour) and text colour.</summary>
public sealed class GuiStyleState
{
    /// <summary>The background texture, stretched over the control; null draws no background.</summary>
    public ITexture? Background { get; set; }

    public Color32 TextColor { get; set; } = Color32.White;

    public GuiStyleState Clone() => new() { Background = Background, TextColor = TextColor };
}

public readonly record struct GuiOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}

/// <summary>How a control looks and lays out. Copy a skin's style before changing it.</summary>
public sealed class GuiStyle
{
    public string Name { get; set; } = "";

    public GuiStyleState Normal { get; set; } = new();

    public GuiStyleState Hover { get; set; } = new();

    public GuiStyleState Active { get; set; } = new();

    public GuiStyleState Focused { get; set; } = new();

    public IFont? Font { get; set; }

    /// <summary>Pixel size of the text; 0 means the skin's default size.</summary>
    public int FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    public GuiOffset Padding { get; set; }

    public GuiOffset Margin { get; set; }

    /// <summary>
    /// Edges of the background texture, in texture pixels, drawn unscaled while the middle stretches; zero (the
    /// default) stretches the whole texture. Edges that leave no middle in the texture also stretch the whole texture.
    /// </summary>
    public GuiOffset Border { get; set; }

    /// <summary>Fixed size in pixels; 0 means sized by content.</summary>
    public float FixedWidth { get; set; }

    public float FixedHeight { get; set; }

    public bool StretchWidth { get; set; }

    public bool StretchHeight { get; set; }

    public GuiStyle Clone() => new()
    {
        Name = Name,
        Normal = Normal.Clone(),
        Hover = Hover.Clone(),
        Active = Active.Clone(),
        Focused = Focused.Clone(),
        Font = Font,
        FontSize = FontSize,
        FontStyle = FontStyle,
        Alignment = Alignment,
        WordWrap = WordWrap,
        Padding = Padding,
        Margin = Margin,
        Border = Border,
        FixedWidth = FixedWidth,
        FixedHeight = FixedHeight,
        StretchWidth = StretchWidth,
        StretchHeight = StretchHeight,
    };
}
