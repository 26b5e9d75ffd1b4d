using DuvizUrurary.Surface;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// Scrolling lists: rows of <see cref="ID_SLIST"/>, a vertical bar beside them whose options carry [count, visible,
/// selection type], and the step areas the view adds above and below the list while a finger drags a row off its
/// edge. A drag on the bar writes a new offset (the selection follows by as many rows), a finger resting on a step
/// area walks the selection one entry a step with the list following it. Offsets and selections live in the top
/// form's touch values.
/// </summary>
public partial class GameView
{
    /// <summary>The last drawn bar's wish that the list rows reach 120 units further right.</summary>
    public bool addScrollMargin_;

    /// <summary>The result of <see cref="DrawVerticalScroll"/>: [knob top, knob height], the same array every call.</summary>
    public readonly int[] drawVerticalScroll_tmp = new int[2];

    /// <summary>The cells of a bar of one visible entry while it is dragged.</summary>
    private readonly int[] dragCell_tmp = new int[6];

    /// <summary>The copy of the bar's counts the step areas carry.</summary>
    private int[] stepArgs_ = new int[3];

    private static readonly int BarLine0 = GraphicsContext.GetColorOfRGB(72, 33, 35);
    private static readonly int BarBack1 = GraphicsContext.GetColorOfRGB(168, 95, 80);
    private static readonly int BarLine1 = GraphicsContext.GetColorOfRGB(202, 150, 66);
    private static readonly int KnobTouched = GraphicsContext.GetColorOfRGB(240, 130, 0);
    private static readonly int KnobFill1 = GraphicsContext.GetColorOfRGB(243, 210, 114);

    /// <summary>A scroll bar needs the entry count and the visible count in its option's arguments.</summary>
    private static void CheckScrollBar(int id, TouchOption? opt)
    {
        if (opt?.args is not { Length: >= 2 })
        {
            throw new ArgumentException("a scroll bar of kind " + id + " needs args [count, visible] in its option", nameof(opt));
        }
    }

    /// <summary>
    /// Draws the bar and its knob at the top form's offset and shapes the area: the knob, or while the touch that went
    /// down on a bar that can scroll lasts, a tall strip around the bar with the drag grid of one entry.
    /// </summary>
    private void DrawScrollBar(GraphicsContext g, int id, ref int x, ref int y, ref int w, ref int h, int value, TouchOption opt)
    {
        int count = opt.args![0], visible = opt.args[1];
        bool dragging = count - visible > 0 && CheckFirstTouch(id, value);
        if (dragging)
        {
            ClearMarker();
        }
        addScrollMargin_ = opt.Check(TouchOption.FLAG_SCROLL_BAR_ADD_MARGIN);
        if (id == ID_VSCROLLBAR3)
        {
            return;
        }
        int[]? knob = DrawVerticalScroll(g, x, y, w, h, Get(value), count - 1, visible, dragging, id == ID_VSCROLLBAR ? 0 : 1);
        if (knob == null)
        {
            return;
        }
        if (dragging)
        {
            opt.flag |= TouchOption.FLAG_MAX_PRIORITY | TouchOption.FLAG_CANCEL_SCREEN_LIMIT;
            if (visible == 1)
            {
                int[] cell = dragCell_tmp;
                cell[0] = x + g.GetOriginX();
                cell[1] = y + g.GetOriginY();
                cell[2] = w;
                cell[3] = h;
                cell[4] = 0;
                cell[5] = count;
                opt.dragCell = cell;
            }
            else
            {
                float grid = (h - knob[1]) / (float)(count - visible);
                opt.dragGridH = grid > 0 ? grid : 1;
            }
            x -= 30;
            y -= 1000;
            w = 125;
            h = 2000;
        }
        else
        {
            y = knob[0];
            h = knob[1];
            w = 5;
        }
    }

    /// <summary>
    /// A scroll bar with its knob for offset <paramref name="value"/> of entries 0 to <paramref name="maximum"/>,
    /// <paramref name="largeChange"/> of them visible: style 0 dark brown lines, style 1 lines on a reddish-brown
    /// backing; the knob is orange while <paramref name="touch"/>. Returns [knob top, knob height] in the shared
    /// result array, or null (and no knob drawn) when the knob has no height.
    /// </summary>
    public int[]? DrawVerticalScroll(GraphicsContext g, int x, int y, int w, int h, int value, int maximum, int largeChange,
        bool touch, int type)
    {
        ArgumentNullException.ThrowIfNull(g);
        int a = type == 1 ? w : w + 2, b = type == 1 ? x : x - 1;
        int colour = g.GetColor();
        try
        {
            if (type == 1)
            {
                g.SetColor(BarBack1);
                g.FillRect(b, y - 1, a + 2, h + 2);
            }
            g.SetColor(type == 1 ? BarLine1 : BarLine0);
            g.FillRect(b + (a / 2), y, 1, h - 2);
            g.FillRect(b, y, a, 1);
            g.FillRect(b, y + h - 3, a, 1);
            int n = Math.Max(Math.Max(maximum, largeChange - 1), 0) + 1;
            int top = y + (value * h / n);
            int height = largeChange * h / n;
            if (top + height > y + h)
            {
                height = y + h - top;
            }
            if (height < 1)
            {
                return null;
            }
            int fill, corner;
            if (type == 1)
            {
                fill = touch ? KnobTouched : KnobFill1;
                corner = touch ? KnobTouched : BarLine1;
            }
            else
            {
                fill = corner = touch ? KnobTouched : BarLine0;
            }
            g.SetColor(fill);
            g.FillRect(b, top, a, height);
            g.SetColor(corner);
            g.FillRect(b, top, 1, 1);
            g.FillRect(b + a - 1, top, 1, 1);
            g.FillRect(b, top + height - 1, 1, 1);
            g.FillRect(b + a - 1, top + height - 1, 1, 1);
            drawVerticalScroll_tmp[0] = top;
            drawVerticalScroll_tmp[1] = height;
            return drawVerticalScroll_tmp;
        }
        finally
        {
            g.SetColor(colour);
        }
    }

    /// <summary>
    /// The list part of closing registration: the first and last rows grow 10 units outwards, the step areas are
    /// added above and below the list while a top or bottom row (or the step area itself) is touched, and a list
    /// with nothing to scroll moves its bar aside with the lowest priority and widens its rows.
    /// </summary>
    private void EndScrollLists()
    {
        TouchComponent? first = null, last = null, bar = null;
        int n = GetComponentLength();
        for (int i = 0; i < n; i++)
        {
            TouchComponent c = GetComponent(i);
            if (c.id == ID_SLIST)
            {
                short order = (short)c.value;
                if (first == null || order < (short)first.value)
                {
                    first = c;
                }
                if (last == null || order > (short)last.value)
                {
                    last = c;
                }
            }
            else if (c.id is ID_VSCROLLBAR or ID_VSCROLLBAR3)
            {
                bar = c;
            }
        }
        if (first != null)
        {
            GrowEdgeRows(first, last!, bar);
        }
        if (bar?.option?.args is { Length: >= 2 } args && args[1] >= args[0])
        {
            bar.option.flag |= TouchOption.FLAG_MIN_PRIORITY;
            bar.x += 20;
            for (int i = 0; i < n; i++)
            {
                TouchComponent c = GetComponent(i);
                if (c.id == ID_SLIST)
                {
                    c.width += 20;
                }
            }
        }
    }

    private void GrowEdgeRows(TouchComponent first, TouchComponent last, TouchComponent? bar)
    {
        int topY = first.y, bottomY = last.y + last.height;
        int left = int.MaxValue, right = int.MinValue;
        bool topTouched = false, bottomTouched = false;
        int n = GetComponentLength();
        for (int i = 0; i < n; i++)
        {
            TouchComponent c = GetComponent(i);
            if (c.id != ID_SLIST)
            {
                continue;
            }
            bool top = c.y == topY, bottom = c.y + c.height == bottomY;
            if (!top && !bottom)
            {
                continue;
            }
            left = Math.Min(left, c.x);
            right = Math.Max(right, c.x + c.width);
            bool touched = CheckTouch(ID_SLIST, c.value);
            if (top)
            {
                c.y -= 10;
                c.height += 10;
                topTouched |= touched;
            }
            if (bottom)
            {
                c.height += 10;
                bottomTouched |= touched;
            }
        }
        if (bar?.option?.args is not { Length: >= 2 } args)
        {
            return;
        }
        if (stepArgs_.Length != args.Length)
        {
            stepArgs_ = new int[args.Length];
        }
        Array.Copy(args, stepArgs_, args.Length);
        TouchOption steps = TouchOption.Create(stepArgs_);
        if (topTouched || CheckTouch(ID_VSCROLLBTN, bar.value))
        {
            AddTouchComponent(ID_VSCROLLBTN, left, 0, right - left, first.y, bar.value, steps);
        }
        if (bottomTouched || CheckTouch(ID_VSCROLLBTN, bar.value | 1))
        {
            AddTouchComponent(ID_VSCROLLBTN, left, last.y + last.height, right - left, 240, bar.value | 1, steps);
        }
    }

    /// <summary>
    /// A drag on a bar: the cell under the finger, or the offset moved by whole grid steps, becomes the offset, kept
    /// within 0 to count − visible; the selection moves by as many rows (two entries a row for kind 14).
    /// </summary>
    public void OnTouchVScrollBar(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        TouchComponent? c = e.component;
        if (c?.option?.args is not { Length: >= 2 } args)
        {
            return;
        }
        int target;
        if (type == TouchEvent.TYPE_CELL_DRAG)
        {
            target = e.dy;
        }
        else if (type == TouchEvent.TYPE_GRID_DRAG)
        {
            target = Get(v) + e.dy;
        }
        else
        {
            return;
        }
        if (target == int.MaxValue)
        {
            return;
        }
        int count = args[0], visible = args[1];
        target = Math.Max(Math.Min(target, count - visible), 0);
        int offset = Get(v);
        if (target == offset)
        {
            return;
        }
        Set(v, target, c);
        int s = args.Length >= 3 ? args[2] : -1;
        if (s == -1)
        {
            return;
        }
        int d = target - offset, sel = Get(s);
        int moved = c.id == ID_VSCROLLBAR2 ? Math.Max(sel + (2 * d), 0) : Math.Clamp(sel + d, 0, Math.Max(count - 1, 0));
        Set(s, moved, c);
    }

    /// <summary>
    /// A finger resting on a step area: the selection moves one entry down (below the list) or up (above it) each
    /// step, and the offset follows so that the selection stays in view.
    /// </summary>
    public void OnTouchVScrollButton(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type != TouchEvent.TYPE_ON || e.component?.option?.args is not { Length: >= 3 } args || args[2] == -1)
        {
            return;
        }
        int count = args[0], visible = args[1], s = args[2];
        int sel = Get(s), offset = Get(v);
        int sel0 = sel, offset0 = offset;
        if ((short)v == 1)
        {
            if (sel < count - 1)
            {
                sel++;
            }
        }
        else if (sel > 0)
        {
            sel--;
        }
        if (sel >= offset + visible)
        {
            offset = sel - visible + 1;
        }
        if (sel < offset)
        {
            offset = sel;
        }
        while (offset > 0 && count < offset + visible)
        {
            offset--;
        }
        if (sel != sel0)
        {
            Set(s, sel, e.component);
        }
        if (offset != offset0)
        {
            Set(v, offset, e.component);
        }
    }
}
