/*
 * Pairs a kind with one float, so that sizes and switches alike travel in the same options array
 * of a layout call. The factory methods set the kind, which tells the reader of the option how to
 * take the number.
 */
namespace Engine.Gui;

/// <summary>Layout options of one control.</summary>
public readonly record struct GuiLayoutOption(GuiLayoutOptionKind Kind, float Value)
{
    public static GuiLayoutOption Width(float w) => new(GuiLayoutOptionKind.Width, w);

    public static GuiLayoutOption Height(float h) => new(GuiLayoutOptionKind.Height, h);

    public static GuiLayoutOption MinWidth(float w) => new(GuiLayoutOptionKind.MinWidth, w);

    public static GuiLayoutOption MaxWidth(float w) => new(GuiLayoutOptionKind.MaxWidth, w);

    public static GuiLayoutOption MinHeight(float h) => new(GuiLayoutOptionKind.MinHeight, h);

    public static GuiLayoutOption MaxHeight(float h) => new(GuiLayoutOptionKind.MaxHeight, h);

    /// <summary>
    /// The switch is stored as 1 or 0 because Value is a float; false is therefore an explicit 0,
    /// distinct from leaving the option out.
    /// </summary>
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
