using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Data;

/// <summary>
/// A character drawn from its pose animations in the body package: the shadow from the common package under the
/// ground point, then the body layers 1 to 4 raised by the height above ground, layer 2 with the character's own body
/// texture; and its portraits for talk boxes and list panels.
/// </summary>
public partial class Character
{
    // Animations of the common package: the shadows (an enemy's 4 frames on) and the talk portraits.
    private const int ComSebShadow = 33;
    internal const int ComSebTalk = 57;

    // The portraits are clipped to the screen's width above their point.
    private const int ScreenWidth = 240;

    // The highest sprite layer a pose draws; layer 0 marks the ground, layer 2 takes the body texture.
    private const int LayerLast = 4;
    private const int LayerBody = 2;

    public void Draw(GraphicsContext g, int x, int y, int z, int seb, int frame) =>
        Draw(g, x, y, z, seb, frame, scale_, false, true);

    public void Draw(GraphicsContext g, int x, int y, int z, int seb, int frame, bool enemy) =>
        Draw(g, x, y, z, seb, frame, scale_, enemy, true);

    public void Draw(GraphicsContext g, int x, int y, int z, int seb, int frame, bool enemy, bool shadow) =>
        Draw(g, x, y, z, seb, frame, scale_, enemy, shadow);

    public void DrawScale(GraphicsContext g, int x, int y, int z, int seb, int frame, int scale) =>
        Draw(g, x, y, z, seb, frame, scale, false, true);

    /// <summary>
    /// Frame <paramref name="frame"/> of pose <paramref name="seb"/>: the shadow at the ground point (x, y) when
    /// asked for and the pose has a ground layer, then the body layers at (x, y - z).
    /// </summary>
    public void Draw(GraphicsContext g, int x, int y, int z, int seb, int frame, int scale, bool enemy, bool shadow)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = App;
        if (app.BodySeb(seb) is not { } pose)
        {
            return;
        }
        if (shadow && shadow_ != -1 && HasSprite(pose, frame, 0))
        {
            DrawShadowOf(g, app, x, y, scale, enemy);
        }
        for (int lay = 1; lay <= LayerLast; lay++)
        {
            if (!HasSprite(pose, frame, lay))
            {
                continue;
            }
            if (lay != LayerBody)
            {
                DrawSebScale(g, x, y - z, pose, frame, lay, scale, -1, null);
            }
            else if (body_ != -1)
            {
                DrawSebScale(g, x, y - z, pose, frame, lay, scale, body_, null);
            }
        }
    }

    public void DrawShadow(GraphicsContext g, int x, int y, int z, int seb, int frame, bool enemy) =>
        DrawShadow(g, x, y, z, seb, frame, scale_, enemy);

    /// <summary>The shadow alone, when the pose frame has a ground layer and the character has a shadow.</summary>
    public void DrawShadow(GraphicsContext g, int x, int y, int z, int seb, int frame, int scale, bool enemy)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = z;
        AppData app = App;
        if (shadow_ != -1 && app.BodySeb(seb) is { } pose && HasSprite(pose, frame, 0))
        {
            DrawShadowOf(g, app, x, y, scale, enemy);
        }
    }

    private void DrawShadowOf(GraphicsContext g, AppData app, int x, int y, int scale, bool enemy)
    {
        if (app.ComSeb(ComSebShadow) is { } shadows && shadows.GetSprite(enemy ? shadow_ + 4 : shadow_, 0) is { } sp)
        {
            Draw(g, x, y, shadows.GetImage(sp[Seb.SP_TEX_ID]), sp, scale);
        }
    }

    /// <summary>
    /// One sprite with the given image at <paramref name="scale"/> per cent: offset and size scaled in integers,
    /// mirrored left-right by the sprite's flag.
    /// </summary>
    public void Draw(GraphicsContext g, int x, int y, Image? image, int[] sp, int scale)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(sp);
        if (sp[Seb.SP_REVERS_U] != 0)
        {
            g.SetFlipMode(GraphicsContext.FLIP_HORIZONTAL);
        }
        try
        {
            g.DrawScaledImage(image, x + (scale * sp[Seb.SP_TRANS_X] / 100), y + (scale * sp[Seb.SP_TRANS_Y] / 100),
                scale * sp[Seb.SP_W] / 100, scale * sp[Seb.SP_H] / 100, sp[Seb.SP_U], sp[Seb.SP_V], sp[Seb.SP_W], sp[Seb.SP_H]);
        }
        finally
        {
            g.SetFlipMode(GraphicsContext.FLIP_NONE);
        }
    }

    /// <summary>
    /// Layer <paramref name="lay"/> of a frame at <paramref name="scale"/> per cent, with image
    /// <paramref name="texId"/> of the animation's package in place of the layer's own when it is not -1. At 100 per
    /// cent without matrices it is drawn at its own size (mirrored left-right only); otherwise through local matrices,
    /// which are all cleared afterwards.
    /// </summary>
    public void DrawSebScale(GraphicsContext g, float x, float y, Seb seb, int frame, int lay, int scale, int texId, Matrix[]? matrixs)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(seb);
        int[]? sp = seb.GetSprite(frame, lay);
        if (sp == null || sp[Seb.SP_TEX_ID] < 0)
        {
            return;
        }
        Image? image = seb.GetImage(texId != -1 ? texId : sp[Seb.SP_TEX_ID]);
        int u = sp[Seb.SP_U], v = sp[Seb.SP_V], w = sp[Seb.SP_W], h = sp[Seb.SP_H];
        int tx = sp[Seb.SP_TRANS_X], ty = sp[Seb.SP_TRANS_Y];
        bool mirrorU = sp[Seb.SP_REVERS_U] != 0, mirrorV = sp[Seb.SP_REVERS_V] != 0;
        if (scale == 100 && matrixs == null)
        {
            if (mirrorU)
            {
                g.SetFlipMode(GraphicsContext.FLIP_HORIZONTAL);
            }
            try
            {
                g.DrawScaledImage(image, tx + x, ty + y, w, h, u, v, w, h);
            }
            finally
            {
                g.SetFlipMode(GraphicsContext.FLIP_NONE);
            }
            return;
        }
        try
        {
            if (matrixs != null)
            {
                foreach (Matrix m in matrixs)
                {
                    g.PushMatrix(m);
                }
            }
            if (x != 0 || y != 0)
            {
                g.PushMatrix(Matrix.TranslateTemporary(x, y));
            }
            if (scale != 100)
            {
                g.PushMatrix(Matrix.ScaleTemporary(scale / 100f, scale / 100f, 0, 0));
            }
            if (tx != 0 || ty != 0)
            {
                g.PushMatrix(Matrix.TranslateTemporary(tx, ty));
            }
            g.PushMatrix(Matrix.ScaleTemporary(mirrorU ? -1 : 1, mirrorV ? -1 : 1, w / 2, h / 2));
            g.DrawImage(image, 0, 0, u, v, w, h);
        }
        finally
        {
            g.ClearLocalMatrix();
        }
    }

    /// <summary>The bust for a talk box: the wait pose, or the talk portrait when the character has one.</summary>
    public void DrawBustup(GraphicsContext g, int x, int y) => DrawBustupSeb(g, x, y, GetSebWait(), 0, true);

    /// <summary>
    /// Above <paramref name="y"/> only: the given pose and frame at (x, y + the bust shift) when the character has no
    /// talk portrait (a portrait frame below -1 counts as none), else its portrait 12 below the point.
    /// </summary>
    public void DrawBustupSeb(GraphicsContext g, int x, int y, int seb, int frame, bool shadow)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.PushImageClip(0, 0, ScreenWidth, y);
        try
        {
            if (talk_ < 0)
            {
                Draw(g, x, y + bustupY_, 0, seb, frame, scale_, false, shadow);
            }
            else
            {
                App.DrawCommonCharacter(g, x, y + 12, ComSebTalk, talk_, 100);
            }
        }
        finally
        {
            g.PopImageClip();
        }
    }

    /// <summary>The list-panel picture: the talk portrait unclipped, or the wait pose above <paramref name="y"/>.</summary>
    public void DrawPanelChara(GraphicsContext g, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (talk_ >= 0)
        {
            App.DrawCommonCharacter(g, x, y, ComSebTalk, talk_, 100);
            return;
        }
        g.PushImageClip(0, 0, ScreenWidth, y);
        try
        {
            Draw(g, x, y + panelY_, 0, GetSebWait(), 0, scale_, false, true);
        }
        finally
        {
            g.PopImageClip();
        }
    }

    private static bool HasSprite(Seb pose, int frame, int lay) => pose.GetSprite(frame, lay) is { } sp && sp[Seb.SP_TEX_ID] != -1;
}
