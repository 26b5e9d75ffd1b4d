/*
 * Assembles resizable bars and windows from three or nine sprite pieces by measuring the end
 * pieces and working out where the filler between them starts and how long it runs. Each drawing
 * method reads the rectangles, opens a local coordinate bracket through BeginLocal, picks the
 * outside or inside layout from the sign of the first piece's position, draws the middle before
 * the caps, and closes the bracket in a finally. The window methods draw edges and centre first,
 * then hand the top and bottom rows to the horizontal bar methods, which open a nested bracket of
 * their own.
 */
using DuvizUrurary.Types;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// Three-piece bars (first cap, tiled or stretched middle, last cap) and nine-piece windows, from consecutive frames
/// (<c>head</c>) or consecutive layers of one frame (<c>headLayer</c>). A layout is "outside" when the first piece
/// lies left of (above) its origin: the caps then hang outside the given length; otherwise the caps lie inside it.
/// </summary>
public partial class Seb
{
    /// <summary>
    /// Wrap modes go to DrawRectLayer as a horizontal, vertical pair: the middle of a horizontal
    /// bar passes R, S to tile along its length and stretch across it, a vertical one passes S, R,
    /// and caps pass S, S.
    /// </summary>
    private const WrapModes R = WrapModes.Repeat;
    private const WrapModes S = WrapModes.Scale;

    /// <summary>A horizontal bar of frames head (left cap, all layers), head + 1 (middle, layer 0 tiled) and head + 2.</summary>
    public void DrawHorizontal(G g, float x, float y, float width, int head)
    {
        // Measured before the bracket opens, so an exception here leaves no local coordination to
        // close.
        Rect a = GetBRect(head), c = GetBRect(head + 2);
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.X < 0)
            {
                // The gap from the left cap's right edge to the right cap's left edge, the right
                // cap having its origin at x + width. With a.X = -8, a.Width = 8, c.X = 0 and
                // width = 100 the middle starts at x and is 100 long.
                float len = c.X + width - (a.X + a.Width);
                if (len > 0)
                {
                    DrawRepeatLayer(g, x + a.X + a.Width, y, len, -1, head + 1, 0);
                }
                // The cap is drawn at the bar's own origin, since Draw adds the sprite's offset
                // and the negative a.X already hangs it to the left. Coming after the middle, it
                // covers any overlap.
                Draw(g, x, y, head, -1);
                Draw(g, x + width, y, head + 2, -1);
                return;
            }
            // The caps are never squeezed: a width below their sum is raised to it. Caps of 10 and
            // 12 turn a width of 15 into 22, leaving mid = 0 and no middle; a width of 100 leaves
            // 78.
            width = Math.Max(width, a.Width + c.Width);
            float mid = width - a.Width - c.Width;
            if (mid > 0)
            {
                DrawRepeatLayer(g, x + a.Width, y, mid, -1, head + 1, 0);
            }
            Draw(g, x, y, head, -1);
            // Only the cap's width is taken off, not c.X, so the cap ends exactly at x + width
            // when its piece starts at its own frame's origin.
            Draw(g, x + width - c.Width, y, head + 2, -1);
        }
        finally
        {
            // Runs after the early return of the outside layout as well, so each BeginLocal that
            // succeeded is matched by one end.
            g.EndLocalCoordination();
        }
    }

    /// <summary>A horizontal bar of frames stretched to <paramref name="height"/> (-1: the middle piece's own height).</summary>
    public void DrawHorizontalRect(G g, float x, float y, float width, float height, int head)
    {
        Rect a = GetBRect(head), b = GetBRect(head + 1), c = GetBRect(head + 2);
        // Resolved before either layout, so the caps are scaled to the same height as the middle.
        height = height == -1 ? b.Height : height;
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.X < 0)
            {
                float len = c.X + width - (a.X + a.Width);
                if (len > 0)
                {
                    DrawRectLayer(g, x + a.X + a.Width, y, len, height, head + 1, 0, R, S);
                }
                // Caps keep their measured width and scale only in height. Just layer 0 of each
                // cap frame is drawn here, whereas DrawHorizontal draws all layers of its caps.
                DrawRectLayer(g, x, y, a.Width, height, head, 0, S, S);
                DrawRectLayer(g, x + width, y, c.Width, height, head + 2, 0, S, S);
                return;
            }
            width = Math.Max(width, a.Width + c.Width);
            float mid = width - a.Width - c.Width;
            if (mid > 0)
            {
                DrawRectLayer(g, x + a.Width, y, mid, height, head + 1, 0, R, S);
            }
            DrawRectLayer(g, x, y, a.Width, height, head, 0, S, S);
            DrawRectLayer(g, x + width - c.Width, y, c.Width, height, head + 2, 0, S, S);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A vertical bar of frames head (top cap), head + 1 (middle, layer 0 tiled) and head + 2 (bottom cap).</summary>
    public void DrawVertical(G g, float x, float y, float height, int head)
    {
        Rect a = GetBRect(head), c = GetBRect(head + 2);
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.Y < 0)
            {
                // Caps may reach into the given length, and the middle shrinks to match. With a.Y
                // = -6, a.Height = 10, c.Y = -4 and height = 50, the top cap ends at 4, the bottom
                // cap starts at 46, and len is 42.
                float len = c.Y + height - (a.Y + a.Height);
                if (len > 0)
                {
                    DrawRepeatLayer(g, x, y + a.Y + a.Height, -1, len, head + 1, 0);
                }
                Draw(g, x, y, head, -1);
                Draw(g, x, y + height, head + 2, -1);
                return;
            }
            // From here on height is the enlarged value, so the bottom cap below is placed from it
            // and cannot overlap the top cap's extent.
            height = Math.Max(height, a.Height + c.Height);
            float mid = height - a.Height - c.Height;
            if (mid > 0)
            {
                DrawRepeatLayer(g, x, y + a.Height, -1, mid, head + 1, 0);
            }
            Draw(g, x, y, head, -1);
            Draw(g, x, y + height - c.Height, head + 2, -1);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A vertical bar of frames stretched to <paramref name="width"/> (-1: the middle piece's own width).</summary>
    public void DrawVerticalRect(G g, float x, float y, float width, float height, int head)
    {
        Rect a = GetBRect(head), b = GetBRect(head + 1), c = GetBRect(head + 2);
        // The middle piece sets the common width; the caps' own widths are not consulted in this
        // method.
        width = width == -1 ? b.Width : width;
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.Y < 0)
            {
                float len = c.Y + height - (a.Y + a.Height);
                if (len > 0)
                {
                    DrawRectLayer(g, x, y + a.Y + a.Height, width, len, head + 1, 0, S, R);
                }
                DrawRectLayer(g, x, y, width, a.Height, head, 0, S, S);
                DrawRectLayer(g, x, y + height, width, c.Height, head + 2, 0, S, S);
                return;
            }
            height = Math.Max(height, a.Height + c.Height);
            float mid = height - a.Height - c.Height;
            if (mid > 0)
            {
                DrawRectLayer(g, x, y + a.Height, width, mid, head + 1, 0, S, R);
            }
            DrawRectLayer(g, x, y, width, a.Height, head, 0, S, S);
            DrawRectLayer(g, x, y + height - c.Height, width, c.Height, head + 2, 0, S, S);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A horizontal bar of layers headLayer, headLayer + 1 and headLayer + 2 of one frame, lined up on (x, y).</summary>
    public void DrawHorizontalLayer(G g, float x, float y, float width, int frame, int headLayer)
    {
        Rect a = GetBRect(frame, headLayer), b = GetBRect(frame, headLayer + 1), c = GetBRect(frame, headLayer + 2);
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.X < 0)
            {
                // In the layer methods the outside middle takes the full given length, with no cap
                // overlap subtracted. It meets both caps exactly when a.X equals -a.Width. A width
                // of zero or less drops the middle, but the caps are still drawn.
                if (width > 0)
                {
                    DrawRepeatLayer(g, x + a.X + a.Width, y - b.Y, width, -1, frame, headLayer + 1);
                }
                // Only a.Y is cancelled, which lines the cap's top up with y; a.X stays in effect
                // because it is what hangs the cap left of x.
                Draw(g, x, y - a.Y, frame, headLayer);
                // Subtracting c.X removes the layer's position within the frame, so the cap's left
                // edge lands on x + width.
                Draw(g, x + width - c.X, y - c.Y, frame, headLayer + 2);
                return;
            }
            width = Math.Max(width, a.Width + c.Width);
            float mid = width - a.Width - c.Width;
            if (mid > 0)
            {
                DrawRepeatLayer(g, x + a.Width - b.X, y - b.Y, mid, -1, frame, headLayer + 1);
            }
            Draw(g, x - a.X, y - a.Y, frame, headLayer);
            // Cancels the layer's offset and then steps back by its width. With c.X = 20, c.Width
            // = 8 and width = 100 the call passes x + 72, and the offset brings the cap to 92
            // through 100.
            Draw(g, x + width - c.X - c.Width, y - c.Y, frame, headLayer + 2);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A horizontal bar of layers stretched to <paramref name="height"/> (-1: the middle piece's own height).</summary>
    public void DrawHorizontalRectLayer(G g, float x, float y, float width, float height, int frame, int headLayer)
    {
        Rect a = GetBRect(frame, headLayer), b = GetBRect(frame, headLayer + 1), c = GetBRect(frame, headLayer + 2);
        height = height == -1 ? b.Height : height;
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.X < 0)
            {
                if (width > 0)
                {
                    DrawRectLayer(g, x + a.X + a.Width, y - b.Y, width, height, frame, headLayer + 1, R, S);
                }
                DrawRectLayer(g, x, y - a.Y, a.Width, height, frame, headLayer, S, S);
                // The cap's width stays as measured while its height follows the requested one,
                // and its top is lined up with y like the other two pieces.
                DrawRectLayer(g, x + width - c.X, y - c.Y, c.Width, height, frame, headLayer + 2, S, S);
                return;
            }
            width = Math.Max(width, a.Width + c.Width);
            float mid = width - a.Width - c.Width;
            if (mid > 0)
            {
                DrawRectLayer(g, x + a.Width - b.X, y - b.Y, mid, height, frame, headLayer + 1, R, S);
            }
            DrawRectLayer(g, x - a.X, y - a.Y, a.Width, height, frame, headLayer, S, S);
            DrawRectLayer(g, x + width - c.X - c.Width, y - c.Y, c.Width, height, frame, headLayer + 2, S, S);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A vertical bar of layers headLayer, headLayer + 1 and headLayer + 2 of one frame, lined up on (x, y).</summary>
    public void DrawVerticalLayer(G g, float x, float y, float height, int frame, int headLayer)
    {
        Rect a = GetBRect(frame, headLayer), b = GetBRect(frame, headLayer + 1), c = GetBRect(frame, headLayer + 2);
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.Y < 0)
            {
                if (height > 0)
                {
                    DrawRepeatLayer(g, x - b.X, y + a.Y + a.Height, -1, height, frame, headLayer + 1);
                }
                // The mirror of the horizontal case: a.X is cancelled to line the pieces up on x,
                // and the negative a.Y is kept so the cap hangs above y.
                Draw(g, x - a.X, y, frame, headLayer);
                Draw(g, x - c.X, y + height - c.Y, frame, headLayer + 2);
                return;
            }
            height = Math.Max(height, a.Height + c.Height);
            float mid = height - a.Height - c.Height;
            if (mid > 0)
            {
                DrawRepeatLayer(g, x, y + a.Height - b.Y, -1, mid, frame, headLayer + 1);
            }
            Draw(g, x, y - a.Y, frame, headLayer);
            // Puts the bottom edge of the cap on y + height, whatever position the layer has in
            // the frame.
            Draw(g, x, y + height - c.Y - c.Height, frame, headLayer + 2);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A vertical bar of layers stretched to <paramref name="width"/> (-1: the middle piece's own width).</summary>
    public void DrawVerticalRectLayer(G g, float x, float y, float width, float height, int frame, int headLayer)
    {
        Rect a = GetBRect(frame, headLayer), b = GetBRect(frame, headLayer + 1), c = GetBRect(frame, headLayer + 2);
        width = width == -1 ? b.Width : width;
        BeginLocal(g, ref x, ref y);
        try
        {
            if (a.Y < 0)
            {
                if (height > 0)
                {
                    DrawRectLayer(g, x - b.X, y + a.Y + a.Height, width, height, frame, headLayer + 1, S, R);
                }
                DrawRectLayer(g, x - a.X, y, width, a.Height, frame, headLayer, S, S);
                // With c.Y cancelled, the bottom cap's top edge sits on y + height, outside the
                // given length.
                DrawRectLayer(g, x - c.X, y + height - c.Y, width, c.Height, frame, headLayer + 2, S, S);
                return;
            }
            height = Math.Max(height, a.Height + c.Height);
            float mid = height - a.Height - c.Height;
            if (mid > 0)
            {
                DrawRectLayer(g, x - b.X, y + a.Y + a.Height, width, mid, frame, headLayer + 1, S, R);
            }
            DrawRectLayer(g, x, y - a.Y, width, a.Height, frame, headLayer, S, S);
            DrawRectLayer(g, x, y + height - c.Y - c.Height, width, c.Height, frame, headLayer + 2, S, S);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A nine-piece window of frames head to head + 8 (top row, left edge, centre, right edge, bottom row).</summary>
    public void DrawRect(G g, float x, float y, int width, int height, int head)
    {
        Rect tl = GetBRect(head), tr = GetBRect(head + 2), bl = GetBRect(head + 6);
        // The centre is optional: an absent sprite or one with no texture skips only the fill, and
        // edges and rows are drawn as usual.
        bool centre = GetSprite(head + 4, 0) is { } sp && sp[SP_TEX_ID] != TEXID_NONE;
        BeginLocal(g, ref x, ref y);
        try
        {
            if (tl.X < 0)
            {
                // The length of the side edges, from the bottom of the top-left corner to the top
                // of the bottom-left one. The right edge reuses it, so both columns need corners
                // of matching heights to meet.
                float side = bl.Y + height - (tl.Y + tl.Height);
                if (side > 0)
                {
                    DrawRepeatLayer(g, x, y + tl.Y + tl.Height, -1, side, head + 3, 0);
                    if (centre)
                    {
                        // Outside borders leave the whole given area to the centre, so it fills
                        // width by height from the origin.
                        DrawRepeatLayer(g, x, y, width, height, head + 4, 0);
                    }
                    DrawRepeatLayer(g, x + width, y + tr.Y + tr.Height, -1, side, head + 5, 0);
                }
                // Each row chooses outside or inside anew from its own first piece, so the corners
                // of both rows should share the sign of their X.
                DrawHorizontal(g, x, y, width, head);
                DrawHorizontal(g, x, y + height, width, head + 6);
                return;
            }
            width = Math.Max(width, tl.Width + tr.Width);
            height = Math.Max(height, tl.Height + bl.Height);
            int midW = width - tl.Width - tr.Width, midH = height - tl.Height - bl.Height;
            // Corners 10 wide and 8 high in a 100 by 50 window give midW = 80 and midH = 34.
            if (midW > 0 && midH > 0)
            {
                DrawRepeatLayer(g, x, y + tl.Height, -1, midH, head + 3, 0);
                if (centre)
                {
                    DrawRepeatLayer(g, x + tl.Width, y + tl.Height, midW, midH, head + 4, 0);
                }
                DrawRepeatLayer(g, x + width - tr.Width, y + tr.Height, -1, midH, head + 5, 0);
            }
            DrawHorizontal(g, x, y, width, head);
            DrawHorizontal(g, x, y + height - bl.Height, width, head + 6);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>A nine-piece window of layers headLayer to headLayer + 8 of one frame.</summary>
    public void DrawRectLayer(G g, float x, float y, int width, int height, int frame, int headLayer)
    {
        // This overload takes a whole window; the calls elsewhere that end in two wrap modes go to
        // the one that draws a single piece.
        Rect tl = GetBRect(frame, headLayer), tr = GetBRect(frame, headLayer + 2), bl = GetBRect(frame, headLayer + 6);
        Rect right = GetBRect(frame, headLayer + 5);
        bool centre = GetSprite(frame, headLayer + 4) is { } sp && sp[SP_TEX_ID] != TEXID_NONE;
        BeginLocal(g, ref x, ref y);
        try
        {
            if (tl.X < 0)
            {
                if (height > 0)
                {
                    DrawRepeatLayer(g, x, y + tl.Y + tl.Height, -1, height, frame, headLayer + 3);
                    if (centre)
                    {
                        DrawRepeatLayer(g, x, y, width, height, frame, headLayer + 4);
                    }
                    DrawRepeatLayer(g, x + width - tr.X, y + tr.Y + tr.Height, -1, height, frame, headLayer + 5);
                }
                // DrawHorizontalLayer cancels each piece's Y, so tl.Y is added back to keep the
                // row above the window. With y = 100 and tl.Y = -8 the row is lined up on 92.
                DrawHorizontalLayer(g, x, y + tl.Y, width, frame, headLayer);
                DrawHorizontalLayer(g, x, y + height, width, frame, headLayer + 6);
                return;
            }
            width = Math.Max(width, tl.Width + tr.Width);
            height = Math.Max(height, tl.Height + bl.Height);
            int midW = width - tl.Width - tr.Width, midH = height - tl.Height - bl.Height;
            if (midW > 0 && midH > 0)
            {
                DrawRepeatLayer(g, x, y, -1, midH, frame, headLayer + 3);
                if (centre)
                {
                    DrawRepeatLayer(g, x, y, midW, midH, frame, headLayer + 4);
                }
                DrawRepeatLayer(g, x + width - right.X - tr.Width, y, -1, midH, frame, headLayer + 5);
            }
            DrawHorizontalLayer(g, x, y, width, frame, headLayer);
            DrawHorizontalLayer(g, x, y + height - bl.Height, width, frame, headLayer + 6);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    // Under a local matrix the pieces are laid out in a local coordinate system at (x, y), closed by the caller's
    // finally; an open bracket written out, not a callback, so that a bar drawn every frame allocates nothing.
    private static void BeginLocal(G g, ref float x, ref float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        // Both coordinates are passed by reference and may be rewritten, so callers must compute
        // piece positions only after this call.
        g.BeginLocalCoordination(ref x, ref y);
    }
}
