using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// Drawing through the drawing context: one sprite record, one layer or all layers of a frame, the current frame, and
/// a frame placed by anchor bits on its bounding rectangle.
/// </summary>
public partial class Seb
{
    /// <summary>Draws one sprite record at (x, y) with the images of <paramref name="img"/>; nothing for no record.</summary>
    public void Draw(G g, float x, float y, Image?[]? img, int[]? sp) => Draw(g, x, y, img, null, sp);

    /// <summary>
    /// Draws one sprite record at (x, y): a shape in its colour, or the image cut of its texture id (a replacement
    /// from <paramref name="customImages"/> first) with its mirror flags, blended by its blend kind. Render mode, flip
    /// mode and matrices are as before afterwards; a shape leaves its colour as the context's colour.
    /// </summary>
    public void Draw(G g, float x, float y, Image?[]? img, IReadOnlyDictionary<int, Image>? customImages, int[]? sp)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (sp == null)
        {
            return;
        }
        float dx = offset_[0] + sp[SP_TRANS_X];
        float dy = offset_[1] + sp[SP_TRANS_Y];
        bool matrix = g.CheckLocalMatrix();
        if (matrix)
        {
            g.PushMatrix(Matrix.TranslateTemporary(dx, dy));
        }
        else
        {
            x += dx;
            y += dy;
        }
        bool mode = PushBlend(g, sp);
        try
        {
            DrawShapeOrImage(g, x, y, img, customImages, sp);
        }
        finally
        {
            if (mode)
            {
                g.PopRenderMode();
            }
            if (matrix)
            {
                g.PopMatrix();
            }
        }
    }

    // Blend kinds 1 to 3 push a render mode with the colour's alpha as source ratio, scaled by a replace mode's ratio.
    private static bool PushBlend(G g, int[] sp)
    {
        int kind = sp[SP_BLEND];
        if (kind is < 1 or > 3)
        {
            return false;
        }
        int ratio = sp[SP_COLOR] >>> 24;
        if (g.renderOperator_ == G.OP_REPL && g.renderSrcRatio_ != 255)
        {
            int product = g.renderSrcRatio_ * ratio;
            ratio = product < 255 * 256 ? product / 255 : 255;
        }
        switch (kind)
        {
            case 1:
                g.PushRenderMode(G.OP_ADD, ratio, 255 - ratio);
                break;
            case 2:
                g.PushRenderMode(G.OP_ADD, ratio, 255);
                break;
            default:
                g.PushRenderMode(G.OP_SUB, ratio, 255);
                break;
        }
        return true;
    }

    private void DrawShapeOrImage(G g, float x, float y, Image?[]? img, IReadOnlyDictionary<int, Image>? customImages, int[] sp)
    {
        int tex = sp[SP_TEX_ID];
        if (tex < 0)
        {
            if (tex is TEXID_FRECT or TEXID_RECT or TEXID_LINE)
            {
                g.SetColor(G.GetColorOfRGB((sp[SP_COLOR] >> 16) & 0xFF, (sp[SP_COLOR] >> 8) & 0xFF, sp[SP_COLOR] & 0xFF));
                switch (tex)
                {
                    case TEXID_FRECT:
                        g.FillRect(x, y, sp[SP_W], sp[SP_H]);
                        break;
                    case TEXID_RECT:
                        g.DrawRect(x, y, sp[SP_W], sp[SP_H]);
                        break;
                    default:
                        g.DrawLine(x, y, x + sp[SP_W], y + sp[SP_H], 1);
                        break;
                }
            }
            return;
        }
        int flip = sp[SP_REVERS_U] + (2 * sp[SP_REVERS_V]);
        Image? image = customImages != null && customImages.TryGetValue(tex, out Image? custom) ? custom : GetImage(img, tex);
        if (flip == 0)
        {
            DrawImageCut(g, image, x, y, sp[SP_U], sp[SP_V], sp[SP_W], sp[SP_H]);
            return;
        }
        g.flipmode_ = flip;
        try
        {
            DrawImageCut(g, image, x, y, sp[SP_U], sp[SP_V], sp[SP_W], sp[SP_H]);
        }
        finally
        {
            g.flipmode_ = 0;
        }
    }

    /// <summary>The image of a texture id in <paramref name="imgs"/>; null for a negative id, and logged for one beyond the array.</summary>
    private Image? GetImage(Image?[]? imgs, int texId)
    {
        if (texId < 0)
        {
            return null;
        }
        int length = imgs?.Length ?? 0;
        if (texId < length)
        {
            return imgs![texId];
        }
        Log.Info(name_ + " のテクスチャIDが画像配列の範囲外を指しています。" + texId + "/" + length);
        return null;
    }

    /// <summary>
    /// Draws frame <paramref name="frame"/> (all layers when <paramref name="lineNo"/> is -1, else that one) at
    /// (x, y) with the given images; absent layers draw nothing.
    /// </summary>
    public void _draw(G g, float x, float y, Image?[]? img, IReadOnlyDictionary<int, Image>? customImages, int frame, int lineNo)
    {
        if (customImages is { Count: 0 })
        {
            // A package without replacements hands an empty table: not searching it for every layer saves the lookups.
            customImages = null;
        }
        if (lineNo == -1)
        {
            int layers = layerHeads_.Length;
            if (cache_ != null)
            {
                for (int l = 0; l < layers; l++)
                {
                    Draw(g, x, y, img, customImages, CachedLookup(frame, l));
                }
                return;
            }
            // The thread's records are reached once per frame rather than once per layer.
            int[][] works = LocalWorks();
            for (int l = 0; l < layers; l++)
            {
                Draw(g, x, y, img, customImages, Lookup(frame, l, works[l], flip_, true));
            }
            return;
        }
        Draw(g, x, y, img, customImages, GetSpriteLocal(frame, lineNo));
    }

    public void _draw(G g, float x, float y, Image?[]? img, int frame, int lineNo) => _draw(g, x, y, img, null, frame, lineNo);

    public void DrawFrame(G g, float x, float y, Image?[]? img, int frame, int lineNo) => _draw(g, x, y, img, null, frame, lineNo);

    public void DrawFrame(G g, float x, float y, Image?[]? img, IReadOnlyDictionary<int, Image>? customImages, int frame, int lineNo) =>
        _draw(g, x, y, img, customImages, frame, lineNo);

    /// <summary>
    /// Draws frame <paramref name="frame"/> (layer -1: all) with the owner's images, the frame wrapped into the frame
    /// count with its mirror offset kept.
    /// </summary>
    public void Draw(G g, float x, float y, int frame, int layer)
    {
        int f = maxFrame_;
        if (f != 0)
        {
            frame -= f * (frame % FLIP_FRAME / f);
        }
        _draw(g, x, y, Resource?.img, Resource?.CustomImages, frame, layer);
    }

    /// <summary>Draws the current frame, all layers, with the owner's images.</summary>
    public void Draw(G g, float x, float y)
    {
        PushThisFrameRender();
        _draw(g, x, y, Resource?.img, Resource?.CustomImages, currentFrame_, -1);
    }

    /// <summary>Draws a layer (-1: all) of the current frame with the given images.</summary>
    public void Draw(G g, float x, float y, Image?[]? img, int lineNo)
    {
        PushThisFrameRender();
        _draw(g, x, y, img, null, currentFrame_, lineNo);
    }

    /// <summary>Draws a layer (-1: all) of the current frame with the given images and replacements.</summary>
    public void Draw(G g, float x, float y, Image?[]? img, IReadOnlyDictionary<int, Image>? customImages, int lineNo)
    {
        PushThisFrameRender();
        _draw(g, x, y, img, customImages, currentFrame_, lineNo);
    }

    /// <summary>Kept for callers of the clip operations; a Seb draws unclipped.</summary>
    public void SetClip(float x, float y, float w, float h)
    {
    }

    /// <summary>Always null: a Seb has no clip of its own.</summary>
    public float[]? GetClip() => null;

    public void ClearClip()
    {
    }

    /// <summary>
    /// The offset that places frame <paramref name="frame"/>'s bounding rectangle at (x, y) by the anchor bits; the
    /// shared array of <see cref="G.GetAnchorPositionF"/>. Without a horizontal (vertical) bit the frame keeps its
    /// own horizontal (vertical) origin.
    /// </summary>
    public float[] GetAnchorPosition(float x, float y, int frame, int anchor)
    {
        short[] r = GetBoundingRect(frame);
        int rx = r[0], ry = r[1], rw = r[2], rh = r[3];
        if ((anchor & (G.ANCHOR_LEFT | G.ANCHOR_CENTER | G.ANCHOR_RIGHT)) != 0)
        {
            x -= rx;
        }
        if ((anchor & (G.ANCHOR_TOP | G.ANCHOR_MIDDLE | G.ANCHOR_BOTTOM)) != 0)
        {
            y -= ry;
        }
        return G.GetAnchorPositionF(x, y, rw, rh, anchor);
    }

    public float[] GetAnchorPositionF(float x, float y, int frame, int anchor) => GetAnchorPosition(x, y, frame, anchor);

    /// <summary>Draws a layer (-1: all) of the frame with its bounding rectangle placed at (x, y) by the anchor bits.</summary>
    public void DrawAnchor(G g, float x, float y, int frame, int layer, int anchor)
    {
        int f = maxFrame_;
        int k = frame % FLIP_FRAME;
        frame = f != 0 ? (frame / FLIP_FRAME * FLIP_FRAME) + (k % f) : k;
        DrawAnchored(g, x, y, frame, layer, anchor);
    }

    public void DrawAnchor(G g, float x, float y, int frame, int anchor) => DrawAnchor(g, x, y, frame, -1, anchor);

    /// <summary>Draws the current frame, all layers, anchored.</summary>
    public void DrawAnchor(G g, float x, float y, int anchor)
    {
        PushThisFrameRender();
        DrawAnchored(g, x, y, currentFrame_, -1, anchor);
    }

    private void DrawAnchored(G g, float x, float y, int frame, int layer, int anchor)
    {
        float[] p = GetAnchorPosition(0, 0, frame, anchor);
        SetOffset(p[0], p[1]);
        try
        {
            _draw(g, x, y, Resource?.img, Resource?.CustomImages, frame, layer);
        }
        finally
        {
            ClearOffset();
        }
    }

    /// <summary>
    /// The image cut that drawing frame <paramref name="frame"/> comes to: only for a frame of one layer whose record
    /// is a plain cut (no blend, no mirror) of an image the images hold (a replacement from
    /// <paramref name="customImages"/> first); false for any other frame, which only drawing it shows rightly. The
    /// record is looked up as the drawing looks it up and its values copied, so later lookups leave the cut as it is.
    /// </summary>
    public bool TryGetPlainCut(int frame, Image?[]? img, IReadOnlyDictionary<int, Image>? customImages, out SebCut cut)
    {
        cut = default;
        if (layerHeads_.Length != 1 || GetSpriteLocal(frame, 0) is not { } sp)
        {
            return false;
        }
        int tex = sp[SP_TEX_ID];
        if (tex < 0 || sp[SP_BLEND] is >= 1 and <= 3 || sp[SP_REVERS_U] + (2 * sp[SP_REVERS_V]) != 0)
        {
            return false;
        }
        Image? image = customImages != null && customImages.TryGetValue(tex, out Image? custom) ? custom
            : img != null && tex < img.Length ? img[tex] : null;
        if (image == null)
        {
            return false;
        }
        cut = new SebCut(image, offset_[0] + sp[SP_TRANS_X], offset_[1] + sp[SP_TRANS_Y], sp[SP_U], sp[SP_V], sp[SP_W], sp[SP_H]);
        return true;
    }

    /// <summary>Sets the offset added to every sprite's position while drawing.</summary>
    public void SetOffset(float x, float y)
    {
        offset_[0] = x;
        offset_[1] = y;
    }

    public void ClearOffset()
    {
        offset_[0] = 0;
        offset_[1] = 0;
    }
}
