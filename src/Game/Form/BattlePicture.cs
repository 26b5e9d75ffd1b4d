using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// How the battle screens put their game picture on the screen and shift what they draw into it by the camera.
/// </summary>
public static class BattlePicture
{
    /// <summary>
    /// Draws the picture's block at (<paramref name="x"/>, <paramref name="y"/>) one to one. On a screen shorter than
    /// the battle block the block's top lies above the screen: only the part on the screen is taken, so that the
    /// picture is never stretched over it.
    /// </summary>
    public static void Draw(GraphicsContext g, Image picture, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(g);
        int top = Math.Max(y, 0), shown = height - (top - y);
        if (shown > 0)
        {
            g.DrawScaledImage(picture, x, top, width, shown, x, top, width, shown);
        }
    }

    /// <summary>
    /// Shifts the picture's drawn layer by the camera, so that what the layer places later (its texts and numbers)
    /// moves with the rest; the drawing itself stays in field units.
    /// </summary>
    public static void FollowCamera(Offscreen offscreen, int viewX, int viewY, int camX, int camY)
    {
        ArgumentNullException.ThrowIfNull(offscreen);
        offscreen.SetDynamicsTransform(viewX - camX, viewY - camY, 0, 1, 1);
    }

    /// <summary>
    /// Line <paramref name="line"/> of frame 0 of a banner placed at (x, y), drawn at <paramref name="scale"/> per cent
    /// round the line's own middle, so that a growing or shrinking copy stays over the line; nothing at 0 or below.
    /// </summary>
    public static void DrawLineScaled(GraphicsContext g, AppData app, Seb banner, int line, int x, int y, int scale)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(banner);
        if (scale <= 0 || banner.GetSprite(0, line) is not { } sp)
        {
            return;
        }
        int hx = sp[Seb.SP_TRANS_X] + (sp[Seb.SP_W] / 2), hy = sp[Seb.SP_TRANS_Y] + (sp[Seb.SP_H] / 2);
        app.DrawSebScale2(g, x + hx - (hx * scale / 100), y + hy - (hy * scale / 100), banner, 0, line, scale, null);
    }
}
