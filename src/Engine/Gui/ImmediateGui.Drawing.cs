/*
 * Turns control rectangles, captions and states into textured triangles and text calls. The
 * drawing methods for controls, text fields and scroll indicators first call BeginDraw, which
 * swaps the device state, and put the saved state back in a finally block. Backgrounds go through
 * the nine-slice or a single quad and end in AddQuad, while text is measured by the typeset helper
 * and drawn by the text renderer. Rectangles arrive with y growing downwards, whereas the device
 * and text renderer count y from the bottom, so each y is subtracted from the screen height just
 * before output.
 */
using Engine.Rendering;
using Engine.Text;

namespace Engine.Gui;

// Drawing, in the repaint event only: backgrounds as textured quads, text through the text renderer.
public sealed partial class ImmediateGui
{
    /// <summary>
    /// Content is the padded rectangle, unrounded. TextX is a whole pixel and lies left of Content
    /// once the text has scrolled.
    /// </summary>
    private readonly record struct TextFieldGeometry(RectF Content, float TextX, float TextTop, int LineHeight);

    /// <summary>
    /// Switches the device to the GUI's own state (straight alpha, no depth or stencil) within the current
    /// scissor, optionally narrowed further; the caller puts the returned state back.
    /// </summary>
    private RenderState BeginDraw(RectInt? narrow = null)
    {
        RenderState saved = device.State;
        RectInt? scissor = saved.Scissor;
        if (narrow is { } n)
        {
            // A null scissor means no clipping, so the narrower rectangle is then used alone;
            // otherwise the overlap keeps drawing inside the enclosing clip.
            scissor = scissor is { } s ? s.Intersect(n) : n;
        }

        // Starting from the default state drops whatever else was set before; only the scissor is
        // carried over.
        device.State = RenderState.Default.WithScissor(scissor);
        return saved;
    }

    /// <summary>
    /// The background fills the whole rectangle and is drawn first, so that the caption, placed
    /// inside the padding, lies over it. BackgroundColor tints only the background and ContentColor
    /// only the text, while Color tints both.
    /// </summary>
    private void DrawControl(RectF r, string caption, GuiStyle style, GuiStyleState state)
    {
        RenderState saved = BeginDraw();
        try
        {
            if (state.Background is { } bg)
            {
                Background(r, bg, style.Border, Multiply(BackgroundColor, Color));
            }

            if (caption.Length > 0)
            {
                DrawText(Inset(r, style.Padding), caption, style, TextTint(state), style.WordWrap);
            }
        }
        finally
        {
            device.State = saved;
        }
    }

    /// <summary>
    /// A negative caretIndex draws no caret; otherwise it must be within 0 to value.Length, since
    /// the text before it is taken as a span.
    /// </summary>
    private void DrawTextField(RectF r, string value, GuiStyle style, GuiStyleState state, int caretIndex)
    {
        RenderState saved = BeginDraw();
        try
        {
            if (state.Background is { } bg)
            {
                Background(r, bg, style.Border, Multiply(BackgroundColor, Color));
            }

            TextFieldGeometry g = FieldGeometry(value, style, r, caretIndex);

            // Text that scrolls with the caret stays inside the field; one pixel more on each side keeps the caret visible at the ends.
            RectF inner = g.Content with { X = g.Content.X - 1, Width = g.Content.Width + 2 };
            // This replaces the state set by BeginDraw, after the background is drawn, so only
            // text and caret are clipped to the content. The local still holds the caller's state
            // for the finally block.
            device.State = RenderState.Default.WithScissor(
                saved.Scissor is { } s ? s.Intersect(ToDevice(inner)) : ToDevice(inner));
            int size = FontSizeOf(style);
            IFont font = FontOf(style);
            Color32 tint = TextTint(state);
            int h = screenHeight();
            if (value.Length > 0)
            {
                textRenderer.Draw(value, g.TextX, h - g.TextTop, size, tint, style.FontStyle, font);
            }

            if (caretIndex >= 0)
            {
                // The caret stands after the measured width of the text before it; with an empty
                // value that width is 0, so an empty field still shows its caret.
                float x = g.TextX + typeset.Width(value.AsSpan(0, caretIndex), size, style.FontStyle, font);
                Quad(new RectF(x, g.TextTop, CaretWidth(size), g.LineHeight), device.White, tint, 0, 0, 1, 1);
            }
        }
        finally
        {
            device.State = saved;
        }
    }

    /// <summary>
    /// One sixteenth of the text size, but at least one pixel: size 14 gives 1 and size 32 gives 2.
    /// </summary>
    private static float CaretWidth(int size) => Math.Max(1, MathF.Round(size / 16f));

    /// <summary>
    /// Where a text field's text goes: aligned by the style while it fits, otherwise from the left and
    /// shifted so that the caret stays in view.
    /// </summary>
    private TextFieldGeometry FieldGeometry(string value, GuiStyle style, RectF r, int caretIndex)
    {
        RectF content = Inset(r, style.Padding);
        int size = FontSizeOf(style);
        IFont font = FontOf(style);
        int lineHeight = typeset.LineHeight(size, font);
        (float ax, float ay) = Anchor(style.Alignment);
        float top = MathF.Round(content.Y + ((content.Height - lineHeight) * ay));
        float width = typeset.Width(value, size, style.FontStyle, font);
        float x;
        // The caret's width counts in the test, so that a caret after the last character also fits
        // when the text is aligned right.
        if (width + CaretWidth(size) <= content.Width)
        {
            x = content.X + ((content.Width - width) * ax);
        }
        else
        {
            // Only the overflow of the caret is shifted out. With a content width of 100, a caret
            // at 130 and 1 wide, the text moves left by 31 and the caret ends at the right edge.
            // Without a caret the shift is 0 and the start of the text shows.
            float caretX = caretIndex >= 0 ? typeset.Width(value.AsSpan(0, caretIndex), size, style.FontStyle, font) : 0;
            x = content.X - Math.Max(0, caretX + CaretWidth(size) - content.Width);
        }

        return new TextFieldGeometry(content, MathF.Round(x), top, lineHeight);
    }

    /// <summary>
    /// Places the lines as one block by the vertical anchor, and each line separately by the
    /// horizontal one. Positions are rounded to whole pixels.
    /// </summary>
    private void DrawText(RectF content, string s, GuiStyle style, Color32 color, bool wrap)
    {
        int size = FontSizeOf(style);
        IFont font = FontOf(style);
        int lineHeight = typeset.LineHeight(size, font);
        (float ax, float ay) = Anchor(style.Alignment);
        if (!wrap && !s.Contains('\n', StringComparison.Ordinal))
        {
            // One line, the usual label: drawn without splitting, so that a label allocates nothing.
            float top1 = MathF.Round(content.Y + ((content.Height - lineHeight) * ay));
            float w1 = typeset.Width(s, size, style.FontStyle, font);
            float x1 = MathF.Round(content.X + ((content.Width - w1) * ax));
            textRenderer.Draw(s, x1, screenHeight() - top1, size, color, style.FontStyle, font);
            return;
        }

        if (!wrap)
        {
            DrawLines(content, s, style, color, size, font, lineHeight, ax, ay);
            return;
        }

        // The array comes from the wrap cache and is shared between calls, so it must not be
        // changed here.
        string[] lines = typeset.Wrap(s, content.Width, size, style.FontStyle, font);
        // Three lines of 16 pixels in a height of 100, anchored in the middle, start (100 - 48) *
        // 0.5 = 26 below the top.
        float top = MathF.Round(content.Y + ((content.Height - (lines.Length * lineHeight)) * ay));
        int h = screenHeight();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // An empty line draws nothing but still takes its height, because the index sets the
            // vertical position.
            if (line.Length == 0)
            {
                continue;
            }

            float w = typeset.Width(line, size, style.FontStyle, font);
            float x = MathF.Round(content.X + ((content.Width - w) * ax));
            textRenderer.Draw(line, x, h - (top + (i * lineHeight)), size, color, style.FontStyle, font);
        }
    }

    /// <summary>
    /// The lines of an unwrapped text, split at "\n" (a "\r\n" too) as <see cref="GuiText.Lines"/> splits them, each drawn
    /// as a span of the text, so that a label of several lines allocates nothing either.
    /// </summary>
    private void DrawLines(RectF content, string s, GuiStyle style, Color32 color, int size, IFont font, int lineHeight, float ax, float ay)
    {
        ReadOnlySpan<char> rest = s;
        // A trailing newline counts as one more, empty line: "a\nb\n" has three, which matters for
        // middle and lower alignment.
        int count = rest.Count('\n') + 1;
        float top = MathF.Round(content.Y + ((content.Height - (count * lineHeight)) * ay));
        int h = screenHeight();
        for (int i = 0; i < count; i++)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? rest : rest[..end];
            // Only a "\r" directly before the newline is dropped; one at the very end of the text
            // stays, as in GuiText.Lines.
            if (end >= 0 && line.EndsWith('\r'))
            {
                line = line[..^1];
            }

            rest = end < 0 ? [] : rest[(end + 1)..];
            if (line.IsEmpty)
            {
                continue;
            }

            float w = typeset.Width(line, size, style.FontStyle, font);
            float x = MathF.Round(content.X + ((content.Width - w) * ax));
            textRenderer.Draw(line, x, h - (top + (i * lineHeight)), size, color, style.FontStyle, font);
        }
    }

    private void DrawScrollIndicators(RectF view, System.Numerics.Vector2 content, System.Numerics.Vector2 pos)
    {
        const float Thickness = 3;
        const float MinThumb = 8;
        var tint = Multiply(new Color32(255, 255, 255, 110), Color);
        RenderState saved = BeginDraw();
        try
        {
            // The half pixel of tolerance hides the indicator when content exceeds the view only
            // by rounding, and keeps the divisor below above zero.
            if (content.Y > view.Height + 0.5f && view.Height > 0)
            {
                // The thumb takes the share of the view that the view takes of the content. A view
                // of 100 over content of 400 gives a thumb of 25; at scroll position 300, the
                // maximum, it starts at 75 and ends at the view's bottom.
                float thumb = Math.Max(MinThumb, view.Height * view.Height / content.Y);
                float y = view.Y + ((view.Height - thumb) * pos.Y / (content.Y - view.Height));
                Quad(new RectF(view.Right - Thickness - 1, y, Thickness, thumb), device.White, tint, 0, 0, 1, 1);
            }

            if (content.X > view.Width + 0.5f && view.Width > 0)
            {
                float thumb = Math.Max(MinThumb, view.Width * view.Width / content.X);
                float x = view.X + ((view.Width - thumb) * pos.X / (content.X - view.Width));
                Quad(new RectF(x, view.Bottom - Thickness - 1, thumb, Thickness), device.White, tint, 0, 0, 1, 1);
            }
        }
        finally
        {
            device.State = saved;
        }
    }

    private Color32 TextTint(GuiStyleState state) => Multiply(Multiply(state.TextColor, ContentColor), Color);

    /// <summary>
    /// Padding larger than the rectangle gives a size of 0, not a negative one.
    /// </summary>
    private static RectF Inset(RectF r, GuiOffset p) =>
        new(r.X + p.Left, r.Y + p.Top, Math.Max(0, r.Width - p.Horizontal), Math.Max(0, r.Height - p.Vertical));

    /// <summary>
    /// Fractions of the spare space put before the text: 0 keeps it at the left or top, 0.5 centres
    /// it, 1 pushes it to the right or bottom.
    /// </summary>
    private static (float X, float Y) Anchor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// Multiplies channels as fractions of 255; adding 127 rounds to nearest, so 200 times 200
    /// gives 157, not 156. White leaves the other colour unchanged.
    /// </summary>
    internal static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)(((a.R * b.R) + 127) / 255),
        (byte)(((a.G * b.G) + 127) / 255),
        (byte)(((a.B * b.B) + 127) / 255),
        (byte)(((a.A * b.A) + 127) / 255));

    /// <summary>
    /// A background: the texture's edges (<paramref name="border"/>, in texture pixels) drawn unscaled and its middle
    /// stretched; shrunk in proportion when the rectangle is smaller than the edges. Without usable edges the whole
    /// texture stretches.
    /// </summary>
    private void Background(RectF r, ITexture texture, GuiOffset border, Color32 tint)
    {
        // Rounds the edges and not the size, so that rectangles sharing an edge still meet without
        // a gap. One that rounds to no width or height is not drawn.
        float x0 = MathF.Round(r.X);
        float x1 = MathF.Round(r.Right);
        float y0 = MathF.Round(r.Y);
        float y1 = MathF.Round(r.Bottom);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        int tw = texture.Width;
        int th = texture.Height;
        // Slicing needs at least one nonzero edge, no negative ones, and a middle of at least one
        // texel in both directions.
        bool sliced = (border.Left | border.Right | border.Top | border.Bottom) != 0
            && border.Left >= 0 && border.Right >= 0 && border.Top >= 0 && border.Bottom >= 0
            && border.Horizontal < tw && border.Vertical < th;
        if (!sliced)
        {
            Quad(new RectF(x0, y0, x1 - x0, y1 - y0), texture, tint, 0, 0, 1, 1);
            return;
        }

        // When the rectangle is narrower than both edges together, they shrink by the same factor.
        // Edges of 2 and 2 in a width of 3 give 0.75, so the cuts from x 0 fall at 2 and 2 and the
        // middle column vanishes.
        float sx = border.Horizontal > 0 ? Math.Min(1, (x1 - x0) / border.Horizontal) : 1;
        float sy = border.Vertical > 0 ? Math.Min(1, (y1 - y0) / border.Vertical) : 1;
        Span<float> xs = [x0, MathF.Round(x0 + (border.Left * sx)), MathF.Round(x1 - (border.Right * sx)), x1];
        Span<float> ys = [y0, MathF.Round(y0 + (border.Top * sy)), MathF.Round(y1 - (border.Bottom * sy)), y1];
        Span<float> us = [0, border.Left / (float)tw, 1 - (border.Right / (float)tw), 1];

        // Texture rows count from the bottom, so the top edge of the rectangle samples v = 1.
        Span<float> vs = [1, 1 - (border.Top / (float)th), border.Bottom / (float)th, 0];
        // Nine cells of six vertices each.
        Span<Vertex> vertices = stackalloc Vertex[54];
        int n = 0;
        int h = screenHeight();
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Cells without area are skipped, so fewer than 54 vertices may be filled and only
                // the first n are drawn.
                if (xs[col + 1] > xs[col] && ys[row + 1] > ys[row])
                {
                    AddQuad(vertices, ref n, h, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], tint);
                }
            }
        }

        device.DrawTriangles(vertices[..n], texture);
    }

    /// <summary>A quad over a screen rectangle; v0 is the texture v at the bottom edge, v1 at the top.</summary>
    private void Quad(RectF r, ITexture texture, Color32 tint, float u0, float v0, float u1, float v1)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        Span<Vertex> vertices = stackalloc Vertex[6];
        int n = 0;
        // The v coordinates swap places here, because AddQuad takes the top one first.
        AddQuad(vertices, ref n, screenHeight(), r.X, r.Y, r.Right, r.Bottom, u0, v1, u1, v0, tint);
        device.DrawTriangles(vertices, texture);
    }

    /// <summary>
    /// Appends two triangles that share the diagonal from bottom left to top right, and advances n
    /// by six; the span must have room for them. Both run in the same direction, so the winding
    /// stays consistent.
    /// </summary>
    private static void AddQuad(Span<Vertex> v, ref int n, int screen, float x0, float top, float x1, float bottom,
        float u0, float vTop, float u1, float vBottom, Color32 c)
    {
        // On a screen 600 high, a top of 10 becomes y 590.
        float yTop = screen - top;
        float yBottom = screen - bottom;
        v[n++] = new Vertex(x0, yBottom, 0, u0, vBottom, c);
        v[n++] = new Vertex(x1, yBottom, 0, u1, vBottom, c);
        v[n++] = new Vertex(x1, yTop, 0, u1, vTop, c);
        v[n++] = new Vertex(x0, yBottom, 0, u0, vBottom, c);
        v[n++] = new Vertex(x1, yTop, 0, u1, vTop, c);
        v[n++] = new Vertex(x0, yTop, 0, u0, vTop, c);
    }
}
