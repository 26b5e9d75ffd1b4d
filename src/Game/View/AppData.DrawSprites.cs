using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The drawing kit's other ways to draw a sprite frame: cropped like a gauge fill, from a neighbouring texture cell,
/// from one image, mirrored about its point, stretched, tiled, and a selection chip by its size; and the temporary
/// fit of the 240-unit screen between the pad's side columns. A layer whose texture id names no image of the array
/// draws nothing, logged once per sprite and id.
/// </summary>
public partial class AppData
{
    /// <summary>
    /// Each layer cut down to the left <paramref name="w1000"/> thousandths of its width (or of
    /// <paramref name="maxWidth"/>) and the top <paramref name="h1000"/> thousandths of its height (or of
    /// <paramref name="maxHeight"/>), -1 standing for the layer's own size; unscaled, unmirrored. Returns the rightmost
    /// right edge, x when nothing is drawn; layers are not tested for a texture, so one without an image still counts.
    /// </summary>
    public int DrawSeb(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int w1000, int h1000, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (w1000 < 1 || h1000 < 1 || seb == null)
        {
            return x;
        }
        w1000 = Math.Min(w1000, 1000);
        h1000 = Math.Min(h1000, 1000);
        int right = x;
        int layers = seb.GetLayersNum();
        for (int lay = 0; lay < layers; lay++)
        {
            int[]? sp = seb.GetSprite(frame, lay);
            if (sp == null)
            {
                continue;
            }
            int width = (maxWidth == -1 ? sp[Seb.SP_W] : maxWidth) * w1000 / 1000;
            int height = (maxHeight == -1 ? sp[Seb.SP_H] : maxHeight) * h1000 / 1000;
            int dx = x + sp[Seb.SP_TRANS_X];
            g.DrawImage(ArrayImage(seb, imgs, sp[Seb.SP_TEX_ID]), dx, y + sp[Seb.SP_TRANS_Y], sp[Seb.SP_U], sp[Seb.SP_V], width, height);
            right = Math.Max(right, dx + width);
        }
        return right;
    }

    /// <summary>The cropped frame at the layers' own sizes.</summary>
    public int DrawSeb(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int w1000, int h1000) =>
        DrawSeb(g, x, y, seb, imgs, frame, w1000, h1000, -1, -1);

    /// <summary>The cropped frame, each layer at its offset: the same as the cropped <c>DrawSeb</c>.</summary>
    public int DrawSeb2(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int w1000, int h1000, int maxWidth, int maxHeight) =>
        DrawSeb(g, x, y, seb, imgs, frame, w1000, h1000, maxWidth, maxHeight);

    public int DrawSeb2(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int w1000, int h1000) =>
        DrawSeb(g, x, y, seb, imgs, frame, w1000, h1000, -1, -1);

    /// <summary>Each layer from the source cell <paramref name="ucnt"/> widths to the right, unscaled at its offset.</summary>
    public void DrawSeb(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int ucnt) =>
        DrawCells(g, x, y, seb, imgs, frame, ucnt, 0);

    /// <summary>Each layer from the source cell <paramref name="vcnt"/> heights down, unscaled at its offset.</summary>
    public void DrawSebV(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int vcnt) =>
        DrawCells(g, x, y, seb, imgs, frame, 0, vcnt);

    private void DrawCells(GraphicsContext g, int x, int y, Seb? seb, Image?[]? imgs, int frame, int ucnt, int vcnt)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (seb == null)
        {
            return;
        }
        int layers = seb.GetLayersNum();
        for (int lay = 0; lay < layers; lay++)
        {
            if (seb.GetSprite(frame, lay) is not { } sp)
            {
                continue;
            }
            int w = sp[Seb.SP_W], h = sp[Seb.SP_H];
            g.DrawImage(ArrayImage(seb, imgs, sp[Seb.SP_TEX_ID]), x + sp[Seb.SP_TRANS_X], y + sp[Seb.SP_TRANS_Y],
                sp[Seb.SP_U] + (ucnt * w), sp[Seb.SP_V] + (vcnt * h), w, h);
        }
    }

    /// <summary>Each textured layer's cut from the one image <paramref name="img"/>, unscaled at its offset.</summary>
    public void DrawSeb(GraphicsContext g, int x, int y, Seb? seb, Image? img, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (seb == null)
        {
            return;
        }
        int layers = seb.GetLayersNum();
        for (int lay = 0; lay < layers; lay++)
        {
            if (seb.GetSprite(frame, lay) is { } sp && sp[Seb.SP_TEX_ID] >= 0)
            {
                g.DrawImage(img, x + sp[Seb.SP_TRANS_X], y + sp[Seb.SP_TRANS_Y], sp[Seb.SP_U], sp[Seb.SP_V], sp[Seb.SP_W], sp[Seb.SP_H]);
            }
        }
    }

    /// <summary>Each textured layer placed as in a mirror about x (its cut itself not flipped).</summary>
    public void DrawSebReverse(GraphicsContext g, int x, int y, Seb? seb, int frame, Image?[]? imgs)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (seb == null)
        {
            return;
        }
        int layers = seb.GetLayersNum();
        for (int lay = 0; lay < layers; lay++)
        {
            if (seb.GetSprite(frame, lay) is { } sp && sp[Seb.SP_TEX_ID] >= 0)
            {
                int w = sp[Seb.SP_W];
                g.DrawImage(ArrayImage(seb, imgs, sp[Seb.SP_TEX_ID]), x - sp[Seb.SP_TRANS_X] - w, y + sp[Seb.SP_TRANS_Y],
                    sp[Seb.SP_U], sp[Seb.SP_V], w, sp[Seb.SP_H]);
            }
        }
    }

    /// <summary>Each textured layer stretched to <paramref name="width"/> by <paramref name="height"/> (-1: its own).</summary>
    public void DrawSebScale(GraphicsContext g, int x, int y, Seb? seb, int frame, int width, int height) =>
        DrawStretchedLayers(g, x, y, width, height, seb, frame, -1, -1, -1, -1, -1);

    /// <summary>Layer <paramref name="lay"/> stretched; nothing for an untextured layer.</summary>
    public void DrawSebScale(GraphicsContext g, int x, int y, Seb? seb, int frame, int lay, int width, int height) =>
        DrawStretchedLayers(g, x, y, width, height, seb, frame, lay, -1, -1, -1, -1);

    /// <summary>Each textured layer stretched from the source rectangle (-1 in a field: the layer's own).</summary>
    public void DrawSebScale(GraphicsContext g, int x, int y, int width, int height, Seb? seb, int frame, int sx, int sy, int swidth, int sheight) =>
        DrawStretchedLayers(g, x, y, width, height, seb, frame, -1, sx, sy, swidth, sheight);

    /// <summary>Layer <paramref name="line"/> stretched from the source rectangle (-1 in a field: the layer's own).</summary>
    public void DrawSebScale(GraphicsContext g, float x, float y, float width, float height, Seb? seb, int frame, int line, int sx, int sy, int swidth, int sheight) =>
        DrawStretchedLayers(g, x, y, width, height, seb, frame, line, sx, sy, swidth, sheight);

    // Every textured layer (line -1) or the one asked for at its offset, mirrored left-right through the flip mode
    // when its left-right mirror bit is set; the up-down bit is not applied.
    private void DrawStretchedLayers(GraphicsContext g, float x, float y, float width, float height, Seb? seb, int frame, int line,
        int sx, int sy, int swidth, int sheight)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (seb == null)
        {
            return;
        }
        int from = line == -1 ? 0 : line, to = line == -1 ? seb.GetLayersNum() : line + 1;
        for (int lay = from; lay < to; lay++)
        {
            if (seb.GetSprite(frame, lay) is not { } sp || sp[Seb.SP_TEX_ID] < 0)
            {
                continue;
            }
            DrawStretched(g, PackageImage(seb, sp[Seb.SP_TEX_ID]), x + sp[Seb.SP_TRANS_X], y + sp[Seb.SP_TRANS_Y],
                width == -1 ? sp[Seb.SP_W] : width, height == -1 ? sp[Seb.SP_H] : height,
                sx == -1 ? sp[Seb.SP_U] : sx, sy == -1 ? sp[Seb.SP_V] : sy,
                swidth == -1 ? sp[Seb.SP_W] : swidth, sheight == -1 ? sp[Seb.SP_H] : sheight, sp[Seb.SP_REVERS_U] != 0);
        }
    }

    // A source rectangle stretched into the destination, mirrored left-right through flip mode 1 when asked; the flip
    // mode is 0 afterwards.
    private static void DrawStretched(GraphicsContext g, Image? image, float dx, float dy, float dw, float dh, int sx, int sy, int sw, int sh, bool mirror)
    {
        if (mirror)
        {
            g.SetFlipMode(GraphicsContext.FLIP_HORIZONTAL);
        }
        try
        {
            g.DrawScaledImage(image, dx, dy, dw, dh, sx, sy, sw, sh);
        }
        finally
        {
            g.SetFlipMode(GraphicsContext.FLIP_NONE);
        }
    }

    /// <summary>
    /// The frame tiled over <paramref name="width"/> by <paramref name="height"/> from (x, y) in steps of its bounding
    /// size, columns outer, inside the clip narrowed to the tiled area (put back afterwards); -1 stands for the
    /// bounding rectangle's right or bottom edge. A frame of no bounding width or height draws nothing (logged once):
    /// its tiles would never cover the area.
    /// </summary>
    public void DrawSebRepeat(GraphicsContext g, int x, int y, Seb? seb, int frame, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (seb == null)
        {
            return;
        }
        short[] b = seb.GetBoundingRect(frame);
        int bx = b[0], by = b[1], bw = b[2], bh = b[3];
        if (bw <= 0 || bh <= 0)
        {
            if (FirstReport(seb, frame))
            {
                Log.Info("frame " + frame + " of " + seb.GetName() + " is " + bw + " x " + bh + ": a tiled frame needs a size, so it is not drawn");
            }
            return;
        }
        if (width == -1)
        {
            width = bx + bw;
        }
        if (height == -1)
        {
            height = by + bh;
        }
        g.ClipRect(x + bx, y + by, width - bx, height - by, true);
        try
        {
            Image?[]? imgs = seb.img;
            IReadOnlyDictionary<int, Image>? custom = seb.Resource?.CustomImages;
            for (int a = x; a < x + width; a += bw)
            {
                for (int c = y; c < y + height; c += bh)
                {
                    seb.DrawFrame(g, a, c, imgs, custom, frame, -1);
                }
            }
        }
        finally
        {
            g.PopClip();
        }
    }

    /// <summary>
    /// The chip of a selection of <paramref name="sizeWidth"/> by <paramref name="sizeHeight"/>: frame
    /// frame + 4 sizeHeight + 2 sizeWidth - 6 of sprite <paramref name="seb"/> of <paramref name="res"/>, all layers.
    /// </summary>
    public void DrawSelectChipSeb(GraphicsContext g, int x, int y, ResourceManager? res, int seb, int frame, int sizeWidth, int sizeHeight)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (SebOf(res, "chip", seb) != null)
        {
            res!.DrawSeb(g, x, y, seb, frame + (4 * sizeHeight) + (2 * sizeWidth) - 6, -1);
        }
    }

    /// <summary>
    /// When the game view is narrower than the 240-unit screen and the pad's two side columns, scales what follows by
    /// the room left over 240 so that it fits between the columns; nothing otherwise. Undone by <see cref="EndTempRender"/>.
    /// </summary>
    public GraphicsContext BeginTempRender(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (TempRenderScale(out int side, out int height) is float k)
        {
            g.PushMatrix(Matrix.ScaleTemporary(k, k, 0, 0));
            float lx = side, ly = height;
            g.BeginLocalCoordination(ref lx, ref ly);
            g.PushOrigin(-(int)(k * side), -(int)(k * height), false);
        }
        return g;
    }

    /// <summary>Undoes <see cref="BeginTempRender"/>; <paramref name="height"/> is not used.</summary>
    public GraphicsContext EndTempRender(GraphicsContext g, int height)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = height;
        if (TempRenderScale(out _, out _) != null)
        {
            g.PopOrigin();
            g.EndLocalCoordination();
            g.PopMatrix();
        }
        return g;
    }

    // The temporary scale, or none when the view holds the screen and both side columns.
    private static float? TempRenderScale(out int side, out int height)
    {
        GameView view = GameView.GetInstance();
        side = view.GetSideSoftWidth();
        height = view.GetGameHeight();
        int width = view.GetGameWidth();
        return width >= (2 * side) + 240 ? null : (width - (2 * side)) / 240f;
    }

    // The image of a layer's texture id in the array given; none for an id the array has no slot for, logged once.
    private Image? ArrayImage(Seb seb, Image?[]? imgs, int tex)
    {
        if (imgs != null && (uint)tex < (uint)imgs.Length)
        {
            return imgs[tex];
        }
        ReportNoImage(seb, tex, imgs?.Length ?? 0);
        return null;
    }

    // The image of a layer's texture id in the sprite's own package (a replacement first); none for an id the package
    // has no image for, logged once.
    private Image? PackageImage(Seb seb, int tex)
    {
        if (seb.GetImage(tex) is { } image)
        {
            return image;
        }
        int length = seb.img?.Length ?? 0;
        if ((uint)tex >= (uint)length)
        {
            ReportNoImage(seb, tex, length);
        }
        return null;
    }

    private void ReportNoImage(Seb seb, int tex, int length)
    {
        if (FirstReport(seb, tex))
        {
            Log.Info("a layer of " + seb.GetName() + " names image " + tex + " of " + length + ": the layer is not drawn");
        }
    }
}
