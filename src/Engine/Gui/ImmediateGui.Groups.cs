/*
 * Keeps the stack of open GUI groups and the automatic layout that places controls inside areas. A
 * Begin call pushes a frame with the offset, clip, layout group and scissor it replaces; the
 * matching End call pops it, so the calls must nest. In the layout event the calls build a tree of
 * entries, which EndArea measures and positions. In other events the same calls walk the stored
 * tree by cursor and read their rectangles, so they must come in the same order in both.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Gui;

// Groups, areas and scroll views: the clip and offset stack, and the automatic layout's tree.
public sealed partial class ImmediateGui
{
    private readonly List<Frame> frames = [];
    /// <summary>
    /// Grows to the deepest nesting reached and is kept across events. The open frame at index i of
    /// frames is the object at index i here.
    /// </summary>
    private readonly List<Frame> framePool = [];

    // Offset of the innermost group in screen (GUI) pixels, and the clip of every enclosing group.
    private Vector2 offset;
    private RectF? clip;

    // The layout group that receives (layout event) or hands out (other events) the next layout entry.
    private LayoutGroup? layoutGroup;

    // The areas of the last completed layout event, by call order, and those of the layout event under way.
    private List<LayoutGroup> storedAreas = [];
    /// <summary>
    /// Set during a layout event and null in others, which is how EndLayoutEvent knows whether to
    /// replace storedAreas.
    /// </summary>
    private List<LayoutGroup>? newAreas;
    /// <summary>
    /// Counts the BeginArea calls of the current event, nested ones included, so the third call is
    /// paired with storedAreas[2].
    /// </summary>
    private int areaIndex;

    private enum FrameKind
    {
        Group,
        Area,
        Horizontal,
        Vertical,
        ScrollView,
    }

    /// <summary>
    /// What a Begin call replaced, plus what its End call needs. Layout stays null for a plain
    /// group, and Scroll, View and ScrollPosition are filled for scroll views alone.
    /// </summary>
    private sealed class Frame
    {
        public FrameKind Kind;
        public Vector2 PreviousOffset;
        public RectF? PreviousClip;
        public LayoutGroup? PreviousLayout;
        public bool ScissorChanged;
        public RectInt? PreviousScissor;
        public LayoutGroup? Layout;
        public LayoutScroll? Scroll;
        public RectF View;
        public Vector2 ScrollPosition;
    }

    private static string BeginName(FrameKind kind) => kind switch
    {
        FrameKind.Group => nameof(BeginGroup),
        FrameKind.Area => nameof(BeginArea),
        FrameKind.Horizontal => nameof(BeginHorizontal),
        FrameKind.Vertical => nameof(BeginVertical),
        _ => nameof(BeginScrollView),
    };

    /// <summary>
    /// The offset is already the sum of the enclosing groups. A group at (100, 50) holding another
    /// at (10, 5) gives the inner one the offset (110, 55).
    /// </summary>
    private RectF ToScreen(RectF local) => local with { X = local.X + offset.X, Y = local.Y + offset.Y };

    /// <summary>Whether a point lies in a screen rectangle and inside every enclosing clip.</summary>
    private bool Hit(RectF screen, Vector2 p) =>
        screen.Contains(p.X, p.Y) && (clip is not { } c || c.Contains(p.X, p.Y));

    /// <summary>A GUI rectangle (origin top-left) as device pixels (origin bottom-left), edges rounded.</summary>
    private RectInt ToDevice(RectF r)
    {
        int h = screenHeight();
        // Edges are rounded rather than the size, so rectangles that share an edge still meet
        // after rounding. X 0.4 with width 10.4 gives edges 0 and 11, hence a width of 11.
        int x0 = (int)MathF.Round(r.X);
        int x1 = (int)MathF.Round(r.Right);
        int top = (int)MathF.Round(r.Y);
        int bottom = (int)MathF.Round(r.Bottom);
        // Flips Y: with a screen height of 600, a rectangle from y 20 to 70 starts at 530 in
        // device space. A negative extent becomes zero.
        return new RectInt(x0, h - bottom, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// Saves the current state, then applies the new clip and offset. With a null clipTo both stay
    /// as they are and newOffset is ignored. The caller must change layoutGroup after this call,
    /// because the old one is saved here.
    /// </summary>
    private Frame PushFrame(FrameKind kind, RectF? clipTo, Vector2 newOffset)
    {
        // Frames are reused by depth: the one at a depth is free once popped (its caller reads it before any push).
        if (framePool.Count == frames.Count)
        {
            framePool.Add(new Frame());
        }

        Frame f = framePool[frames.Count];
        f.Kind = kind;
        f.PreviousOffset = offset;
        f.PreviousClip = clip;
        f.PreviousLayout = layoutGroup;
        f.ScissorChanged = false;
        f.PreviousScissor = null;
        f.Layout = null;
        f.Scroll = null;
        f.View = default;
        f.ScrollPosition = default;
        if (clipTo is { } c)
        {
            // Intersecting means a nested group can narrow the visible region but not widen it.
            // Hit reads this clip in any event; the device scissor follows it in repaint.
            clip = clip is { } outer ? outer.Intersect(c) : c;
            offset = newOffset;
            if (IsRepaint)
            {
                // The scissor of a nested group lies inside its parent's; End puts the parent's back.
                RenderState state = device.State;
                f.ScissorChanged = true;
                f.PreviousScissor = state.Scissor;
                RectInt s = ToDevice(clip.Value);
                device.State = state.WithScissor(state.Scissor is { } p ? p.Intersect(s) : s);
            }
        }

        frames.Add(f);
        return f;
    }

    private Frame PopFrame(FrameKind kind, string endName)
    {
        // The check comes before anything is removed, so a mismatched End call throws with the
        // stack untouched, and ResetEvent can still unwind it.
        if (frames.Count == 0 || frames[^1].Kind != kind)
        {
            string open = frames.Count == 0 ? "nothing is open" : $"the innermost open call is {BeginName(frames[^1].Kind)}";
            throw new InvalidOperationException($"{endName} has no matching {BeginName(kind)} ({open}).");
        }

        Frame f = frames[^1];
        frames.RemoveAt(frames.Count - 1);
        Restore(f);
        return f;
    }

    private void Restore(Frame f)
    {
        offset = f.PreviousOffset;
        clip = f.PreviousClip;
        layoutGroup = f.PreviousLayout;
        // A null PreviousScissor is a valid value to restore, meaning no scissor was set, so the
        // flag decides and not the value.
        if (f.ScissorChanged)
        {
            device.State = device.State.WithScissor(f.PreviousScissor);
        }
    }

    private void PopAllFrames()
    {
        // Runs from the innermost frame outwards, so the last scissor restored is the one from
        // before the outermost group.
        for (int i = frames.Count - 1; i >= 0; i--)
        {
            Restore(frames[i]);
        }

        frames.Clear();
        offset = Vector2.Zero;
        clip = null;
        layoutGroup = null;
    }

    /// <summary>
    /// Leaves layoutGroup alone, so layout calls inside the group still take entries from the
    /// enclosing area, if there is one.
    /// </summary>
    public void BeginGroup(RectF rect)
    {
        RequireEvent();
        RectF screen = ToScreen(rect);
        PushFrame(FrameKind.Group, screen, new Vector2(screen.X, screen.Y));
    }

    public void EndGroup()
    {
        RequireEvent();
        PopFrame(FrameKind.Group, nameof(EndGroup));
    }

    // Automatic layout.

    private void BeginLayoutEvent(GuiEvent e)
    {
        areaIndex = 0;
        layoutGroup = null;
        newAreas = e.Type == GuiEventType.Layout ? [] : null;
    }

    /// <summary>
    /// ResetEvent calls this, so it runs after EndEvent and AbortEvent alike. Outside a layout
    /// event the stored areas stay for the next event.
    /// </summary>
    private void EndLayoutEvent()
    {
        if (newAreas != null)
        {
            storedAreas = newAreas;
            newAreas = null;
        }

        layoutGroup = null;
    }

    /// <summary>
    /// The root's rectangle starts at (0, 0) because the pushed offset already points at the area's
    /// corner. Outside the layout event, rect moves the offset and clip, while the entries keep the
    /// places computed from the layout event's size.
    /// </summary>
    public void BeginArea(RectF rect)
    {
        RequireEvent();
        RectF screen = ToScreen(rect);
        LayoutGroup root;
        if (IsLayout)
        {
            root = new LayoutGroup(vertical: true) { Rect = new RectF(0, 0, rect.Width, rect.Height) };
            newAreas!.Add(root);
        }
        else
        {
            // Before the first layout event, or when the calls changed since, the area lays out nothing.
            root = areaIndex < storedAreas.Count ? storedAreas[areaIndex] : new LayoutGroup(vertical: true);
            // One stored tree serves several events, so each walk has to start again at the first
            // child.
            root.Cursor = 0;
        }

        areaIndex++;
        Frame f = PushFrame(FrameKind.Area, screen, new Vector2(screen.X, screen.Y));
        f.Layout = root;
        layoutGroup = root;
    }

    public void EndArea()
    {
        RequireEvent();
        Frame f = PopFrame(FrameKind.Area, nameof(EndArea));
        if (IsLayout && f.Layout is { } root)
        {
            // Widths are settled before heights because a word-wrapped leaf derives its height
            // from its width. The area's own size is passed back in, so the root fills the given
            // rectangle whatever its content needs.
            float w = root.Rect.Width;
            float h = root.Rect.Height;
            root.CalcWidth();
            root.SetHorizontal(0, w);
            root.CalcHeight();
            root.SetVertical(0, h);
        }
    }

    public void BeginHorizontal(GuiStyle? style = null, params GuiLayoutOption[] options) =>
        BeginLayoutGroup(FrameKind.Horizontal, style, options);

    public void EndHorizontal()
    {
        RequireEvent();
        // In the layout event this rectangle is not computed yet, since EndArea does that later.
        lastRect = PopFrame(FrameKind.Horizontal, nameof(EndHorizontal)).Layout!.Rect;
    }

    public void BeginVertical(GuiStyle? style = null, params GuiLayoutOption[] options) =>
        BeginLayoutGroup(FrameKind.Vertical, style, options);

    public void EndVertical()
    {
        RequireEvent();
        lastRect = PopFrame(FrameKind.Vertical, nameof(EndVertical)).Layout!.Rect;
    }

    private void BeginLayoutGroup(FrameKind kind, GuiStyle? style, GuiLayoutOption[]? options)
    {
        RequireEvent(BeginName(kind));
        bool vertical = kind == FrameKind.Vertical;
        // The cast holds because Entry returns either a stored child of the requested kind or a
        // placeholder built for that kind.
        var g = (LayoutGroup)Entry(vertical ? LayoutKind.Vertical : LayoutKind.Horizontal, BeginName(kind), () => new LayoutGroup(vertical)
        {
            Style = style,
            Padding = style?.Padding ?? default,
            Margin = style?.Margin ?? default,
            Options = options ?? LayoutEntry.NoOptions,
            NaturalStretchWidth = true,
            NaturalStretchHeight = style?.StretchHeight ?? false,
        });
        g.Cursor = 0;
        // Drawn before the children so that it lies behind them.
        if (IsRepaint && style?.Normal.Background is { } bg)
        {
            RenderState saved = BeginDraw();
            try
            {
                Background(ToScreen(g.Rect), bg, style.Border, Multiply(BackgroundColor, Color));
            }
            finally
            {
                device.State = saved;
            }
        }

        // A horizontal or vertical group neither clips nor shifts, so its children's rectangles
        // stay in the coordinates of the enclosing area or scroll content.
        Frame f = PushFrame(kind, null, offset);
        f.Layout = g;
        layoutGroup = g;
    }

    /// <summary>
    /// Returns the position to use. The GUI does not keep it between events, so the caller must
    /// store it and pass it in again.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options)
    {
        GuiEvent e = RequireEvent();
        GuiStyle style = skin.ScrollView;
        var sv = (LayoutScroll)Entry(LayoutKind.Scroll, nameof(BeginScrollView), () => new LayoutScroll(
            new LayoutGroup(vertical: true) { Padding = style.Padding, NaturalStretchWidth = true })
        {
            Options = options ?? LayoutEntry.NoOptions,
            Margin = style.Margin,
            NaturalStretchWidth = style.StretchWidth,
            NaturalStretchHeight = style.StretchHeight,
        });
        sv.Content.Cursor = 0;
        RectF view = ToScreen(sv.Rect);
        Vector2 pos = scrollPosition;
        // The sizes are unknown in the layout event, and clamping against them would throw the
        // caller's position away. Otherwise content 500 high in a view of 200 allows 0 to 300, so
        // a wheel step of 30 from 290 stops at 300.
        if (!IsLayout)
        {
            Vector2 max = Vector2.Max(Vector2.Zero, sv.ContentSize - new Vector2(view.Width, view.Height));
            pos = Vector2.Clamp(pos, Vector2.Zero, max);
            // A view whose content fits leaves the wheel event unused, for controls called later.
            if (e.Type == GuiEventType.ScrollWheel && Hit(view, e.MousePosition) && (max.X > 0 || max.Y > 0))
            {
                pos = Vector2.Clamp(pos + (e.Delta * ScrollWheelStep), Vector2.Zero, max);
                e.Use();
            }
        }

        if (IsRepaint && style.Normal.Background is { } bg)
        {
            RenderState saved = BeginDraw();
            try
            {
                Background(view, bg, style.Border, Multiply(BackgroundColor, Color));
            }
            finally
            {
                device.State = saved;
            }
        }

        // Subtracting the position moves the content the other way: a view at y 20 scrolled by 50
        // has offset -30, so a child at y 60 appears at screen y 30.
        Frame f = PushFrame(FrameKind.ScrollView, view, new Vector2(view.X, view.Y) - pos);
        f.Layout = sv.Content;
        f.Scroll = sv;
        f.View = view;
        f.ScrollPosition = pos;
        layoutGroup = sv.Content;
        return pos;
    }

    public void EndScrollView()
    {
        RequireEvent();
        // Must come before the pop, while the view's clip and scissor still apply, and after the
        // content, so the indicators lie on top. A mismatched call skips this and throws in
        // PopFrame.
        if (IsRepaint && frames.Count > 0 && frames[^1] is { Kind: FrameKind.ScrollView, Scroll: { } sv } f)
        {
            DrawScrollIndicators(f.View, sv.ContentSize, f.ScrollPosition);
        }

        lastRect = PopFrame(FrameKind.ScrollView, nameof(EndScrollView)).Scroll!.Rect;
    }

    public void Space(float pixels)
    {
        RequireEvent();
        // May be null here, but Entry throws in that case before it runs the lambda that reads it.
        LayoutGroup? parent = layoutGroup;
        Entry(LayoutKind.Leaf, nameof(Space), () =>
        {
            var e = new LayoutEntry(LayoutKind.Leaf);
            if (parent!.Vertical)
            {
                e.NaturalHeight = pixels;
            }
            else
            {
                // Equal minimum and maximum widths make the gap rigid. No control id is taken, so
                // adding a space does not shift the ids of later controls.
                e.NaturalMinWidth = pixels;
                e.NaturalMaxWidth = pixels;
            }

            return e;
        });
    }

    public void FlexibleSpace()
    {
        RequireEvent();
        LayoutGroup? parent = layoutGroup;
        Entry(LayoutKind.Leaf, nameof(FlexibleSpace), () => new LayoutEntry(LayoutKind.Leaf)
        {
            FlexibleWidth = !parent!.Vertical,
            FlexibleHeight = parent.Vertical,
        });
    }

    public void LayoutLabel(string text, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        RequireEvent();
        text ??= "";
        style ??= skin.Label;
        // Takes an id even though a label has no interaction, and uses up a pending control name
        // that would otherwise go to the next control.
        NewControl();
        RectF r = LayoutLeaf(text, style, options, nameof(LayoutLabel));
        if (IsRepaint)
        {
            DrawControl(ToScreen(r), text, style, style.Normal);
        }
    }

    public void LayoutBox(string text, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        RequireEvent();
        text ??= "";
        style ??= skin.Box;
        NewControl();
        RectF r = LayoutLeaf(text, style, options, nameof(LayoutBox));
        if (IsRepaint)
        {
            DrawControl(ToScreen(r), text, style, style.Normal);
        }
    }

    public bool LayoutButton(string text, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        RequireEvent();
        text ??= "";
        style ??= skin.Button;
        (int id, string? name) = NewControl();
        RectF r = LayoutLeaf(text, style, options, nameof(LayoutButton));
        // In the layout event r is still empty, and ButtonCore has no case for that event, so the
        // result is false.
        return ButtonCore(id, name, r, text, style);
    }

    public string LayoutTextField(string text, GuiStyle? style = null, params GuiLayoutOption[] options)
    {
        RequireEvent();
        text ??= "";
        style ??= skin.TextField;
        (int id, string? name) = NewControl();
        RectF r = LayoutLeaf(text, style, options, nameof(LayoutTextField));
        // The -1 means no length limit. The returned text holds any edit, so the caller must pass
        // it in next time.
        return TextFieldCore(id, name, r, text, style, -1);
    }

    /// <summary>
    /// The next entry of the current layout group: made and added in the layout event, handed out in call order
    /// in the others. When the calls no longer match the stored layout, an empty placeholder stands in.
    /// </summary>
    private LayoutEntry Entry(LayoutKind kind, string call, Func<LayoutEntry> make)
    {
        LayoutGroup g = layoutGroup ?? throw new InvalidOperationException(
            $"IGui.{call} is a layout call and needs an enclosing BeginArea/EndArea.");
        if (IsLayout)
        {
            LayoutEntry made = make();
            g.Children.Add(made);
            return made;
        }

        // Only the kind is compared, so a control whose text changed since the layout event still
        // gets the stored rectangle.
        if (g.Cursor < g.Children.Count && g.Children[g.Cursor].Kind == kind)
        {
            return g.Children[g.Cursor++];
        }

        // The cursor moves on a mismatch too, which keeps later calls aligned. If a stored leaf,
        // vertical, leaf is met by leaf, horizontal, leaf, just the middle call gets a
        // placeholder.
        g.Cursor++;
        return kind switch
        {
            LayoutKind.Scroll => new LayoutScroll(new LayoutGroup(vertical: true)),
            LayoutKind.Horizontal => new LayoutGroup(vertical: false),
            LayoutKind.Vertical => new LayoutGroup(vertical: true),
            _ => new LayoutEntry(LayoutKind.Leaf),
        };
    }

    /// <summary>A control's rectangle from the layout, measured from its text and style in the layout event.</summary>
    private RectF LayoutLeaf(string text, GuiStyle style, GuiLayoutOption[]? options, string call)
    {
        lastRect = Entry(LayoutKind.Leaf, call, () => MeasureLeaf(text, style, options ?? LayoutEntry.NoOptions)).Rect;
        return lastRect;
    }

    private LayoutEntry MeasureLeaf(string text, GuiStyle style, GuiLayoutOption[] options)
    {
        int size = FontSizeOf(style);
        var font = FontOf(style);
        float padH = style.Padding.Horizontal;
        float padV = style.Padding.Vertical;
        var fontStyle = style.FontStyle;
        int lineHeight = typeset.LineHeight(size, font);
        float full = typeset.MaxLineWidth(text, size, style.FontStyle, font) + padH;
        var e = new LayoutEntry(LayoutKind.Leaf)
        {
            Options = options,
            Margin = style.Margin,
            NaturalMinWidth = full,
            NaturalMaxWidth = full,
            NaturalHeight = (GuiText.Lines(text).Length * lineHeight) + padV,
            NaturalStretchWidth = style.StretchWidth,
            NaturalStretchHeight = style.StretchHeight,
        };

        if (style.WordWrap)
        {
            // A wrapped text can shrink to its widest word. With a full width of 130, a widest
            // word of 40 and padding of 10, the leaf may be 50 to 130 wide.
            e.NaturalMinWidth = Math.Min(full, typeset.WidestWord(text, size, style.FontStyle, font) + padH);
            // Captures values copied above rather than the style, so a style changed after this
            // call does not alter the height. The padding is taken off the width before wrapping
            // and added back to the height.
            e.HeightForWidth = w =>
                (typeset.Wrap(text, w - padH, size, fontStyle, font).Length * lineHeight) + padV;
        }

        // Fixed sizes come last to override the measured ones, and they include the padding.
        // HeightForWidth is kept here, so wrapped text of fixed width still finds its height.
        if (style.FixedWidth > 0)
        {
            e.NaturalMinWidth = style.FixedWidth;
            e.NaturalMaxWidth = style.FixedWidth;
            e.NaturalStretchWidth = false;
        }

        if (style.FixedHeight > 0)
        {
            e.NaturalHeight = style.FixedHeight;
            // Without this, the wrapped line count could still decide the height.
            e.HeightForWidth = null;
            e.NaturalStretchHeight = false;
        }

        return e;
    }
}
