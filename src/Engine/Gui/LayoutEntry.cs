using Engine.Rendering;

namespace Engine.Gui;

internal enum LayoutKind
{
    Leaf,
    Horizontal,
    Vertical,
    Scroll,
}

/// <summary>
/// One item of the automatic layout. Each axis has a minimum and a preferred ("max") size; a group that
/// has less room than its items prefer shares the shortfall in proportion to how far each item can shrink,
/// and a group with more room gives the rest to its flexible spaces, or, when it has none, to its stretching
/// items. Widths are resolved for the whole tree before heights, so wrapped text knows its width.
/// </summary>
internal class LayoutEntry
{
    public static readonly GuiLayoutOption[] NoOptions = [];

    public LayoutEntry(LayoutKind kind)
    {
        Kind = kind;
    }

    public LayoutKind Kind { get; }

    public float MinWidth;
    public float MaxWidth;
    public float MinHeight;
    public float MaxHeight;

    /// <summary>Hard caps from MaxWidth/MaxHeight options; stretching never grows past them.</summary>
    public float CapWidth = float.PositiveInfinity;
    public float CapHeight = float.PositiveInfinity;

    public bool StretchWidth;
    public bool StretchHeight;

    /// <summary>A flexible space: it takes the free room along its group's axis before any stretching item.</summary>
    public bool FlexibleWidth;
    public bool FlexibleHeight;

    public GuiOffset Margin;

    /// <summary>Placement, relative to the enclosing area or scroll view's content.</summary>
    public RectF Rect;

    public GuiLayoutOption[] Options = NoOptions;

    // A leaf's size before options: its content plus padding.
    public float NaturalMinWidth;
    public float NaturalMaxWidth;
    public float NaturalHeight;
    public bool NaturalStretchWidth;
    public bool NaturalStretchHeight;

    /// <summary>For wrapped text: the height at a given width; null for a fixed natural height.</summary>
    public Func<float, float>? HeightForWidth;

    public virtual void CalcWidth()
    {
        MinWidth = NaturalMinWidth;
        MaxWidth = NaturalMaxWidth;
        StretchWidth = NaturalStretchWidth;
        ApplyOptions(horizontal: true);
    }

    public virtual void SetHorizontal(float x, float width)
    {
        Rect = Rect with { X = x, Width = width };
    }

    public virtual void CalcHeight()
    {
        float h = HeightForWidth?.Invoke(Rect.Width) ?? NaturalHeight;
        MinHeight = h;
        MaxHeight = h;
        StretchHeight = NaturalStretchHeight;
        ApplyOptions(horizontal: false);
    }

    public virtual void SetVertical(float y, float height)
    {
        Rect = Rect with { Y = y, Height = height };
    }

    /// <summary>
    /// Applies the options of one axis whatever their order: a fixed size first, then a minimum, then a maximum,
    /// so that a fixed size w with a maximum m gives min(w, m). A fixed size stops stretching unless an Expand
    /// option asks for it; a maximum caps how far the item stretches.
    /// </summary>
    protected void ApplyOptions(bool horizontal)
    {
        float? fixedSize = null;
        float? min = null;
        float? max = null;
        bool? expand = null;
        foreach (GuiLayoutOption o in Options)
        {
            switch (o.Kind)
            {
                case GuiLayoutOptionKind.Width when horizontal:
                case GuiLayoutOptionKind.Height when !horizontal:
                    fixedSize = Math.Max(0, o.Value);
                    break;
                case GuiLayoutOptionKind.MinWidth when horizontal:
                case GuiLayoutOptionKind.MinHeight when !horizontal:
                    min = Math.Max(0, o.Value);
                    break;
                case GuiLayoutOptionKind.MaxWidth when horizontal:
                case GuiLayoutOptionKind.MaxHeight when !horizontal:
                    max = Math.Max(0, o.Value);
                    break;
                case GuiLayoutOptionKind.ExpandWidth when horizontal:
                case GuiLayoutOptionKind.ExpandHeight when !horizontal:
                    expand = o.Value != 0;
                    break;
            }
        }

        ref float lo = ref horizontal ? ref MinWidth : ref MinHeight;
        ref float hi = ref horizontal ? ref MaxWidth : ref MaxHeight;
        ref float cap = ref horizontal ? ref CapWidth : ref CapHeight;
        ref bool stretch = ref horizontal ? ref StretchWidth : ref StretchHeight;
        cap = float.PositiveInfinity;
        if (fixedSize is { } f)
        {
            lo = f;
            hi = f;
            cap = f;
        }

        if (min is { } mn)
        {
            lo = mn;
            hi = Math.Max(hi, mn);
        }

        if (max is { } mx)
        {
            hi = Math.Min(hi, mx);
            lo = Math.Min(lo, mx);
            cap = Math.Min(cap, mx);
        }

        stretch = expand ?? (fixedSize == null && stretch);
        if (stretch && fixedSize != null)
        {
            // Asked for a size and to expand: the size becomes the minimum.
            cap = max ?? float.PositiveInfinity;
        }
    }

    /// <summary>A size across a group's axis: stretching items fill the room (up to their cap), others keep within min..max.</summary>
    protected static float CrossSize(float room, float min, float max, bool stretch, float cap) =>
        stretch ? Math.Max(min, Math.Min(room, cap)) : Math.Clamp(room, min, Math.Max(min, max));
}
