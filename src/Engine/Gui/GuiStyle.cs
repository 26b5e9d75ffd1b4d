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

/// <summary>The default styles of the controls.</summary>
public sealed class GuiSkin
{
    public IFont? Font { get; set; }

    /// <summary>Pixel size of text in styles whose <see cref="GuiStyle.FontSize"/> is 0.</summary>
    public int FontSize { get; set; } = 14;

    public GuiStyle Box { get; set; } = new() { Name = "box" };

    public GuiStyle Label { get; set; } = new() { Name = "label" };

    public GuiStyle Button { get; set; } = new() { Name = "button" };

    public GuiStyle TextField { get; set; } = new() { Name = "textfield" };

    public GuiStyle ScrollView { get; set; } = new() { Name = "scrollview" };
}

/// <summary>Layout options of one control.</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOptionKind Kind, float Value)
{
    public static GuiLayoutOption Width(float w) => new(GuiLayoutOptionKind.Width, w);

    public static GuiLayoutOption Height(float h) => new(GuiLayoutOptionKind.Height, h);

    public static GuiLayoutOption MinWidth(float w) => new(GuiLayoutOptionKind.MinWidth, w);

    public static GuiLayoutOption MaxWidth(float w) => new(GuiLayoutOptionKind.MaxWidth, w);

    public static GuiLayoutOption MinHeight(float h) => new(GuiLayoutOptionKind.MinHeight, h);

    public static GuiLayoutOption MaxHeight(float h) => new(GuiLayoutOptionKind.MaxHeight, h);

    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOptionKind.ExpandWidth, expand ? 1 : 0);

    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOptionKind.ExpandHeight, expand ? 1 : 0);
}

public enum GuiLayoutOptionKind
{
    Width,
    Height,
    MinWidth,
    MaxWidth,
    MinHeight,
    MaxHeight,
    ExpandWidth,
    ExpandHeight,
}
