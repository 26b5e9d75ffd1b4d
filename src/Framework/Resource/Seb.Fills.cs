using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using G = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>
/// Filling a size with one sprite: tiled, magnified, scaled, by percentage or clamped. The fills draw only filled
/// rectangles (made opaque) and images, without blend kinds, mirror flags or the drawing offset; a sprite whose width
/// or height is 0 or less, or that is absent, draws nothing.
/// </summary>
public partial class Seb
{
    /// <summary>How a fill covers one axis.</summary>
    public enum WrapModes
    {
        /// <summary>Tiles, the last tile cropped.</summary>
        Repeat = 0,

        /// <summary>The sprite once, cropped to a smaller size and stretched to a larger one.</summary>
        Magnify = 1,

        /// <summary>The whole sprite scaled to the size.</summary>
        Scale = 2,

        /// <summary>Magnify to a percentage of the sprite's size.</summary>
        Ratio = 3,

        /// <summary>The sprite once, its last texel column or row stretched over the rest.</summary>
        Clamp = 4,
    }

    /// <summary>Every layer of the frame filled to a percentage of its size.</summary>
    public void DrawRatio(G g, float x, float y, int widthRatio, int heightRatio, int frame)
    {
        for (int l = 0; l < layerHeads_.Length; l++)
        {
            DrawRatioLayer(g, x, y, widthRatio, heightRatio, frame, l);
        }
    }

    /// <summary>The layer's sprite tiled over a percentage of its size, partial tiles cropped; nothing for a ratio of 0 or less.</summary>
    public void DrawRatioLayer(G g, float x, float y, int widthRatio, int heightRatio, int frame, int layer)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (widthRatio <= 0 || heightRatio <= 0 || GetSprite(frame, layer) is not { } sp || !Fillable(sp))
        {
            return;
        }
        int sx = sp[SP_TRANS_X], sy = sp[SP_TRANS_Y], sw = sp[SP_W], sh = sp[SP_H], su = sp[SP_U], sv = sp[SP_V];
        int tex = sp[SP_TEX_ID], colour = sp[SP_COLOR];
        int total = sw * widthRatio / 100, totalH = sh * heightRatio / 100;
        Image? image = FillImage(tex);
        bool matrix = g.CheckLocalMatrix();
        if (matrix)
        {
            g.PushMatrix(Matrix.TranslateTemporary(sx, sy));
            sx = 0;
            sy = 0;
        }
        try
        {
            for (int row = 0; row < totalH; row += sh)
            {
                int th = Math.Min(sh, totalH - row);
                for (int col = 0; col < total; col += sw)
                {
                    int tw = Math.Min(sw, total - col);
                    FillTile(g, tex, colour, image, x + col + sx, y + row + sy, su, sv, tw, th);
                }
            }
        }
        finally
        {
            if (matrix)
            {
                g.PopMatrix();
            }
        }
    }

    /// <summary>Layer 0 of the frame tiled over (width, height).</summary>
    public void DrawRepeat(G g, float x, float y, float width, float height, int frame) => DrawRepeatLayer(g, x, y, width, height, frame, 0);

    /// <summary>The layer's sprite tiled over (width, height), the last tiles cropped; -1 means the sprite's own size.</summary>
    public void DrawRepeatLayer(G g, float x, float y, float width, float height, int frame, int layer)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (width == -1 || height == -1)
        {
            Rect r = GetBRect(frame, layer);
            width = width == -1 ? r.Width : width;
            height = height == -1 ? r.Height : height;
        }
        if (GetSprite(frame, layer) is not { } sp || !Fillable(sp))
        {
            return;
        }
        int sx = sp[SP_TRANS_X], sy = sp[SP_TRANS_Y], sw = sp[SP_W], sh = sp[SP_H], su = sp[SP_U], sv = sp[SP_V];
        int tex = sp[SP_TEX_ID], colour = sp[SP_COLOR];
        Image? image = FillImage(tex);
        g.BeginLocalCoordination(ref x, ref y);
        try
        {
            for (float row = 0; row < height; row += sh)
            {
                int th = (int)Math.Min(height - row, sh);
                for (float col = 0; col < width; col += sw)
                {
                    int tw = (int)Math.Min(width - col, sw);
                    FillTile(g, tex, colour, image, x + col + sx, y + row + sy, su, sv, tw, th);
                }
            }
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    /// <summary>Layer 0 of the frame filled over (width, height) by the wrap mode of each axis.</summary>
    public void DrawRect(G g, float x, float y, float width, float height, int frame, WrapModes horizontalWrap, WrapModes verticalWrap) =>
        DrawRectLayer(g, x, y, width, height, frame, 0, horizontalWrap, verticalWrap);

    /// <summary>
    /// The layer's sprite filled over (width, height) by the wrap mode of each axis; -1 means the sprite's own size,
    /// and under <see cref="WrapModes.Ratio"/> a size is a percentage of it.
    /// </summary>
    public void DrawRectLayer(G g, float x, float y, float width, float height, int frame, int layer, WrapModes horizontalWrap, WrapModes verticalWrap)
    {
        ArgumentNullException.ThrowIfNull(g);
        Rect r = GetBRect(frame, layer);
        if (width >= 0 && horizontalWrap == WrapModes.Ratio)
        {
            width = r.Width * width / 100;
        }
        if (height >= 0 && verticalWrap == WrapModes.Ratio)
        {
            height = r.Height * height / 100;
        }
        width = width == -1 ? r.Width : width;
        height = height == -1 ? r.Height : height;
        if (GetSprite(frame, layer) is not { } sp || !Fillable(sp))
        {
            return;
        }
        g.BeginLocalCoordination(ref x, ref y);
        try
        {
            FillRect(g, x, y, width, height, sp, horizontalWrap, verticalWrap);
        }
        finally
        {
            g.EndLocalCoordination();
        }
    }

    private void FillRect(G g, float x, float y, float totalW, float totalH, int[] sp, WrapModes hWrap, WrapModes vWrap)
    {
        int sx = sp[SP_TRANS_X], sy = sp[SP_TRANS_Y], sw = sp[SP_W], sh = sp[SP_H], su = sp[SP_U], sv = sp[SP_V];
        int tex = sp[SP_TEX_ID], colour = sp[SP_COLOR];
        Image? image = FillImage(tex);
        bool hTile = hWrap is WrapModes.Repeat or WrapModes.Clamp, vTile = vWrap is WrapModes.Repeat or WrapModes.Clamp;
        for (float row = 0; row < totalH;)
        {
            float remainingH = totalH - row;
            float mh = Math.Min(sh, remainingH);
            float rowH = vTile ? mh : remainingH;
            int srcH = Whole(vWrap == WrapModes.Scale ? sh : mh);
            for (float col = 0; col < totalW;)
            {
                float remainingW = totalW - col;
                float mw = Math.Min(sw, remainingW);
                float cellW = hTile ? mw : remainingW;
                int srcW = Whole(hWrap == WrapModes.Scale ? sw : mw);
                float px = x + col + sx, py = y + row + sy;
                FillCell(g, tex, colour, image, px, py, cellW, rowH, su, sv, srcW, srcH);
                if (hWrap == WrapModes.Clamp && cellW < totalW)
                {
                    FillCell(g, tex, colour, image, px + cellW, py, totalW - cellW, rowH, su + Whole(cellW) - 1, sv, 1, srcH);
                }
                if (vWrap == WrapModes.Clamp && rowH < totalH)
                {
                    FillCell(g, tex, colour, image, px, py + rowH, cellW, totalH - rowH, su, sv + Whole(rowH) - 1, srcW, 1);
                }
                col += cellW;
                if (hWrap == WrapModes.Clamp)
                {
                    break;
                }
            }
            row += rowH;
            if (vWrap == WrapModes.Clamp)
            {
                break;
            }
        }
        if (hWrap == WrapModes.Clamp && vWrap == WrapModes.Clamp && totalW > sw && totalH > sh)
        {
            FillCell(g, tex, colour, image, x + sx + sw, y + sy + sh, totalW - sw, totalH - sh, su + sw - 1, sv + sh - 1, 1, 1);
        }
    }

    private static int Whole(float size) => (int)(size + 0.001f);

    // Only filled rectangles and images of a positive size fill; a zero or negative step would never end the loops.
    private static bool Fillable(int[] sp) =>
        (sp[SP_TEX_ID] >= 0 || sp[SP_TEX_ID] == TEXID_FRECT) && sp[SP_W] > 0 && sp[SP_H] > 0;

    private Image? FillImage(int tex) => tex < 0 ? null : GetImage(Resource?.img, tex);

    private static void FillTile(G g, int tex, int colour, Image? image, float x, float y, int u, int v, int w, int h)
    {
        if (tex == TEXID_FRECT)
        {
            g.SetColor(G.GetColorOfRGB((colour >> 16) & 0xFF, (colour >> 8) & 0xFF, colour & 0xFF));
            g.FillRect(x, y, w, h);
            return;
        }
        DrawImageCut(g, image, x, y, u, v, w, h);
    }

    private static void FillCell(G g, int tex, int colour, Image? image, float x, float y, float w, float h, int u, int v, int sw, int sh)
    {
        if (tex == TEXID_FRECT)
        {
            g.SetColor(G.GetColorOfRGB((colour >> 16) & 0xFF, (colour >> 8) & 0xFF, colour & 0xFF));
            g.FillRect(x, y, w, h);
            return;
        }
        DrawImageScaled(g, image, x, y, w, h, u, v, sw, sh);
    }
}
