/*
 * Measures and places a run of entries along one axis, the main axis, and sizes them independently
 * across the other. The two measuring methods work bottom-up, asking the children first and
 * combining their sizes; the two placing methods work top-down, turning the room a parent granted
 * into a position and size for each child. They must run in the order CalcWidth, SetHorizontal,
 * CalcHeight, SetVertical, because each reads fields the earlier ones stored in the entries. Along
 * the main axis PlaceMain interpolates between minimum and maximum sizes and Share hands out what
 * is left; across it, CrossSize treats each child alone.
 */
namespace Engine.Gui;

/// <summary>A horizontal or vertical run of entries, with its style's padding and background.</summary>
internal sealed class LayoutGroup : LayoutEntry
{
    public LayoutGroup(bool vertical)
        : base(vertical ? LayoutKind.Vertical : LayoutKind.Horizontal)
    {
    }

    public bool Vertical => Kind == LayoutKind.Vertical;

    public readonly List<LayoutEntry> Children = [];

    public GuiStyle? Style;

    /// <summary>
    /// The arithmetic in this class reads this value and not Style, so changing the style alone
    /// moves nothing.
    /// </summary>
    public GuiOffset Padding;

    /// <summary>Next child to hand out while the events after the layout event walk the tree.</summary>
    public int Cursor;

    public override void CalcWidth()
    {
        foreach (LayoutEntry c in Children)
        {
            c.CalcWidth();
        }

        if (Vertical)
        {
            CrossExtent(horizontal: true, out MinWidth, out MaxWidth);
        }
        else
        {
            MainExtent(horizontal: true, out MinWidth, out MaxWidth);
        }

        // Reset from the natural value on each pass, since ApplyOptions overwrites the flag and a
        // second layout would otherwise start from the earlier result. The options come last so
        // that they override the extent computed from the children.
        StretchWidth = NaturalStretchWidth;
        ApplyOptions(horizontal: true);
    }

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);
        // Children get coordinates in the same space as the group's own x, not relative to the
        // group.
        float inner = x + Padding.Left;
        float room = width - Padding.Horizontal;
        if (Vertical)
        {
            foreach (LayoutEntry c in Children)
            {
                // Both margins come off in full, as there is no neighbour on this axis to share
                // them with. With a range of 50 to 80, a child that doesn't stretch gets 60 from a
                // room of 60, 80 from 100, and 50 from 30, running past the edge.
                float w = CrossSize(room - c.Margin.Horizontal, c.MinWidth, c.MaxWidth, c.StretchWidth, c.CapWidth);
                c.SetHorizontal(inner + c.Margin.Left, w);
            }
        }
        else
        {
            PlaceMain(horizontal: true, inner, room);
        }
    }

    public override void CalcHeight()
    {
        // Wrapped text measures itself from Rect.Width, so SetHorizontal must have reached the
        // children already.
        foreach (LayoutEntry c in Children)
        {
            c.CalcHeight();
        }

        if (Vertical)
        {
            MainExtent(horizontal: false, out MinHeight, out MaxHeight);
        }
        else
        {
            CrossExtent(horizontal: false, out MinHeight, out MaxHeight);
        }

        StretchHeight = NaturalStretchHeight;
        ApplyOptions(horizontal: false);
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        float inner = y + Padding.Top;
        float room = height - Padding.Vertical;
        if (Vertical)
        {
            PlaceMain(horizontal: false, inner, room);
        }
        else
        {
            foreach (LayoutEntry c in Children)
            {
                float h = CrossSize(room - c.Margin.Vertical, c.MinHeight, c.MaxHeight, c.StretchHeight, c.CapHeight);
                c.SetVertical(inner + c.Margin.Top, h);
            }
        }
    }

    /// <summary>Sum of the margins along the axis: outer margins of the ends, and the larger of two neighbours' margins between them.</summary>
    private float Gaps(bool horizontal)
    {
        // Margins of 4 and 6 followed by 10 and 2 give 4 + max(6, 10) + 2 = 16.
        float gaps = 0;
        for (int i = 0; i < Children.Count; i++)
        {
            GuiOffset m = Children[i].Margin;
            float before = horizontal ? m.Left : m.Top;
            if (i == 0)
            {
                gaps += before;
            }
            else
            {
                GuiOffset p = Children[i - 1].Margin;
                gaps += Math.Max(horizontal ? p.Right : p.Bottom, before);
            }

            // Not an else branch: a lone child is both first and last and counts both of its
            // margins.
            if (i == Children.Count - 1)
            {
                gaps += horizontal ? m.Right : m.Bottom;
            }
        }

        return gaps;
    }

    private void MainExtent(bool horizontal, out float min, out float max)
    {
        float pad = horizontal ? Padding.Horizontal : Padding.Vertical;
        // Padding and gaps enter both bounds alike, so only the children shrink; an empty group is
        // as large as its padding.
        min = pad + Gaps(horizontal);
        max = min;
        foreach (LayoutEntry c in Children)
        {
            min += horizontal ? c.MinWidth : c.MinHeight;
            max += horizontal ? c.MaxWidth : c.MaxHeight;
        }
    }

    private void CrossExtent(bool horizontal, out float min, out float max)
    {
        min = 0;
        max = 0;
        foreach (LayoutEntry c in Children)
        {
            float m = horizontal ? c.Margin.Horizontal : c.Margin.Vertical;
            // The two bounds are taken separately and may come from different children.
            min = Math.Max(min, m + (horizontal ? c.MinWidth : c.MinHeight));
            max = Math.Max(max, m + (horizontal ? c.MaxWidth : c.MaxHeight));
        }

        float pad = horizontal ? Padding.Horizontal : Padding.Vertical;
        min += pad;
        max += pad;
    }

    private void PlaceMain(bool horizontal, float start, float room)
    {
        int n = Children.Count;
        if (n == 0)
        {
            return;
        }

        // Nested groups are placed while this buffer is alive, so stack use adds up with depth;
        // the limit of 64 bounds each level's part.
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        float avail = room - Gaps(horizontal);
        float sumMin = 0;
        float sumMax = 0;
        for (int i = 0; i < n; i++)
        {
            LayoutEntry c = Children[i];
            sumMin += horizontal ? c.MinWidth : c.MinHeight;
            sumMax += horizontal ? c.MaxWidth : c.MaxHeight;
        }

        // With sums of 100 and 200 and 150 available, t is 0.5, and a child ranging from 20 to 60
        // gets 40. Below the minimum sum t stays 0 and the children overflow; equal sums take the
        // middle case, which avoids dividing by zero.
        float t = avail <= sumMin ? 0 : sumMax <= sumMin ? 1 : Math.Min(1, (avail - sumMin) / (sumMax - sumMin));
        for (int i = 0; i < n; i++)
        {
            LayoutEntry c = Children[i];
            float lo = horizontal ? c.MinWidth : c.MinHeight;
            float hi = horizontal ? c.MaxWidth : c.MaxHeight;
            sizes[i] = lo + ((hi - lo) * t);
        }

        if (avail > sumMax)
        {
            Share(sizes, avail - sumMax, horizontal);
        }

        // Repeats the margin rule of Gaps and must agree with it, or the children would not fit
        // the room computed above. Room that Share could not hand out stays empty after the last
        // child.
        float pos = start;
        for (int i = 0; i < n; i++)
        {
            LayoutEntry c = Children[i];
            float before = horizontal ? c.Margin.Left : c.Margin.Top;
            if (i > 0)
            {
                GuiOffset p = Children[i - 1].Margin;
                before = Math.Max(horizontal ? p.Right : p.Bottom, before);
            }

            pos += before;
            if (horizontal)
            {
                c.SetHorizontal(pos, sizes[i]);
            }
            else
            {
                c.SetVertical(pos, sizes[i]);
            }

            pos += sizes[i];
        }
    }

    /// <summary>Gives free room to the flexible spaces, or when there are none, to the stretching items up to their caps.</summary>
    private void Share(Span<float> sizes, float extra, bool horizontal)
    {
        int flexible = 0;
        foreach (LayoutEntry c in Children)
        {
            if (horizontal ? c.FlexibleWidth : c.FlexibleHeight)
            {
                flexible++;
            }
        }

        if (flexible > 0)
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                LayoutEntry c = Children[i];
                if (horizontal ? c.FlexibleWidth : c.FlexibleHeight)
                {
                    // Flexible spaces split the room equally, without regard to their caps.
                    sizes[i] += extra / flexible;
                }
            }

            return;
        }

        Span<bool> open = sizes.Length <= 64 ? stackalloc bool[sizes.Length] : new bool[sizes.Length];
        int count = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            LayoutEntry c = Children[i];
            // Items already at their cap are left out, so they don't dilute the share.
            open[i] = (horizontal ? c.StretchWidth : c.StretchHeight) && sizes[i] < (horizontal ? c.CapWidth : c.CapHeight);
            if (open[i])
            {
                count++;
            }
        }

        // Items that reach their cap drop out and leave the rest to the others.
        while (count > 0 && extra > 0.001f)
        {
            // Take 90 extra for three items of size 10, the first capped at 20. The share of 30
            // would pass that cap, so it takes 10 and closes; the next pass splits 80 in two,
            // ending at 20, 50 and 50.
            float share = extra / count;
            bool capped = false;
            for (int i = 0; i < sizes.Length; i++)
            {
                if (!open[i])
                {
                    continue;
                }

                LayoutEntry c = Children[i];
                float cap = horizontal ? c.CapWidth : c.CapHeight;
                if (sizes[i] + share >= cap)
                {
                    // The subtraction must precede the assignment, since it needs the old size.
                    extra -= cap - sizes[i];
                    sizes[i] = cap;
                    open[i] = false;
                    count--;
                    capped = true;
                }
            }

            // Nobody else has grown in this pass, so the share is recomputed from the remaining
            // room. Each repeat has closed at least one item, which ends the loop.
            if (capped)
            {
                continue;
            }

            // Reached only when no open item hits its cap, so one equal share each uses up the
            // room.
            for (int i = 0; i < sizes.Length; i++)
            {
                if (open[i])
                {
                    sizes[i] += share;
                }
            }

            break;
        }
    }
}
