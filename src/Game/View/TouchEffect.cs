using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Battle;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// One short visual answer to a touch, drawn over every surface: a button that swells and fades, a box or circle
/// that flashes and grows, a sprite that flashes, a picture that flies along a curve. It belongs to a surface, whose
/// position and scale map its logical units onto the screen, and it animates in steps of 50 ms of the millisecond
/// clock from its start, whatever the frame rate.
/// </summary>
public sealed class TouchEffect
{
    public const int ID_BUTTON = 0;
    public const int ID_HUMAN = 1;
    public const int ID_HUMAN2 = 2;
    public const int ID_ITEM_HUMAN = 3;
    public const int ID_REWARD = 5;
    public const int ID_DRAG_HUMAN = 6;
    public const int ID_RES_SCALE = 8;
    public const int ID_ELEMENT = 9;
    public const int ID_HEART = 10;
    public const int ID_GRADATION_BOX = 11;
    public const int ID_SOFTKEY = 12;
    public const int ID_BOX_CAPTION = 13;
    public const int ID_ARC = 14;

    /// <summary>The milliseconds of one animation step.</summary>
    public const int STEP_MILLIS = 50;

    // The sprites the flights draw: the element orbs of the common package, the heart of the game package.
    public const int RESCOM_SEB_ELEMENT = 102;
    public const int RESGAME_SEB_HEART = 21;

    /// <summary>The body sprite a dragged fighter is shown in.</summary>
    private const int DragSeb = 34;

    private const int COLOR_LIGHT_YELLOW = unchecked((int)0xFFFFFF54);
    private const int COLOR_BLACK = unchecked((int)0xFF000000);
    private const int COLOR_FLASH = unchecked((int)0xFFDCFF5B);
    private const int COLOR_BOX_OUTER = unchecked((int)0xFFBC9277);
    private const int COLOR_BOX_INNER = unchecked((int)0xFFFFFFFF);

    // Scratch of the drawing, one effect at a time on the main thread: the transform built, the matrix it replaced
    // and whether it did.
    private static readonly Matrix transform_ = new();
    private static readonly Matrix saved_ = new();
    private static bool transformed_;
    private static readonly int[] bezier_ = new int[2];

    public SurfaceBase? surface_;
    public float x_;
    public float y_;
    public float vx_;
    public float vy_;
    public float ax_;
    public float ay_;
    public long time_;
    public long key_;
    public int id_;
    public object? arg_;
    public long lastFrameTime_;

    /// <summary>Whether the effect is in the manager's running list (the pool hands out only those that are not).</summary>
    internal bool running_;

    /// <summary>Starts the effect now: surface, kind, position, area and argument set, motion at rest.</summary>
    public void Init(SurfaceBase? surface, int id, float x, float y, TouchComponent? component, object? arg = null)
    {
        surface_ = surface;
        id_ = id;
        x_ = x;
        y_ = y;
        arg_ = arg;
        time_ = lastFrameTime_ = JSystem.CurrentTimeMillis();
        key_ = component?.GetKey() ?? 0;
        vx_ = vy_ = ax_ = ay_ = 0;
    }

    /// <summary>The animation step now: whole 50 ms steps since the start.</summary>
    private int Step(long now) => (int)((now - time_) / STEP_MILLIS);

    /// <summary>
    /// One advance after the drawing: true when the effect has ended, else one motion step over the time since the
    /// last one, a velocity that its acceleration would turn round stopping at 0 instead.
    /// </summary>
    public bool Frame()
    {
        if (id_ is ID_ITEM_HUMAN or ID_DRAG_HUMAN)
        {
            return false;
        }
        long now = JSystem.CurrentTimeMillis();
        int f = Step(now);
        if (id_ == ID_REWARD)
        {
            // A flight whose argument cannot be read has nowhere to go: it ends as one that has arrived.
            return arg_ is not object[] { Length: >= 1 } reward || reward[0] is not int[] { Length: >= 4 } p
                || (Graph.Easing(p[0], p[2], 20, f, 80) == p[2] && Graph.Easing(p[1], p[3], 20, f, 80) == p[3]);
        }
        int limit = id_ switch
        {
            ID_HUMAN2 => 5,
            ID_ELEMENT or ID_HEART => 10,
            _ => 8,
        };
        if (f >= limit)
        {
            return true;
        }
        double dt = (now - lastFrameTime_) / 1000.0;
        x_ += (float)(vx_ * dt);
        y_ += (float)(vy_ * dt);
        vx_ = Accelerated(vx_, ax_, dt);
        vy_ = Accelerated(vy_, ay_, dt);
        lastFrameTime_ = now;
        return false;
    }

    private static float Accelerated(float v, float a, double dt)
    {
        float next = v + (float)(a * dt);
        return (v >= 0) != (next >= 0) ? 0 : next;
    }

    /// <summary>
    /// Draws the effect for its current step; the render mode is a plain replace afterwards, and the linear filter
    /// and the matrix are as they were, also when the drawing fails.
    /// </summary>
    public void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        SurfaceBase surface = surface_ ?? throw new InvalidOperationException("a touch effect without a surface");
        bool linear = g.IsLinearFilter();
        transformed_ = false;
        try
        {
            if (id_ != ID_BUTTON)
            {
                g.LinearFilter(true);
            }
            DrawStep(g, surface, Step(JSystem.CurrentTimeMillis()));
        }
        finally
        {
            g.LinearFilter(linear);
            if (transformed_)
            {
                g.SetMatrix(saved_);
                transformed_ = false;
            }
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    private void DrawStep(GraphicsContext g, SurfaceBase surface, int f)
    {
        float s = surface.GetScaleRatio() / 100f;
        int sx = surface.GetX(), sy = surface.GetY();
        switch (id_)
        {
            case ID_BUTTON:
                DrawButton(g, s, sx, sy, f);
                break;
            case ID_REWARD:
                DrawReward(g, s, sx, sy, f);
                break;
            case ID_RES_SCALE:
                DrawSpriteFlash(g, s, sx, sy, f);
                break;
            case ID_HUMAN:
            case ID_HUMAN2:
            case ID_ITEM_HUMAN:
                DrawFighterGlow(g, s, sx, sy, f);
                break;
            case ID_DRAG_HUMAN:
                DrawDraggedFighter(g, s, sx, sy, f);
                break;
            case ID_ELEMENT:
            case ID_HEART:
                DrawFlight(g, s, sx, sy, f);
                break;
            case ID_GRADATION_BOX:
            case ID_SOFTKEY:
            case ID_BOX_CAPTION:
            case ID_ARC:
                DrawAreaFlash(g, s, sx, sy, f);
                break;
            default:
                // Kinds 4 and 7 draw nothing.
                break;
        }
    }

    private static bool Flash(GraphicsContext g, int f)
    {
        int src = 160 - (18 * f);
        if (src <= 0)
        {
            return false;
        }
        g.SetRenderMode(GraphicsContext.OP_ADD, src, 95 + (18 * f));
        return true;
    }

    private static bool Glow(GraphicsContext g, int f)
    {
        int src = 192 - (15 * f);
        if (src <= 0)
        {
            return false;
        }
        g.SetRenderMode(GraphicsContext.OP_ADD, src, 63 + (15 * f));
        return true;
    }

    private static void Trail(GraphicsContext g, int f)
    {
        int src = Math.Max(255 - (15 * f), 92);
        g.SetRenderMode(GraphicsContext.OP_ADD, src, 255 - src);
    }

    private void DrawButton(GraphicsContext g, float s, int sx, int sy, int f)
    {
        if (arg_ is not object[] { Length: >= 2 } pair || pair[1] is not float[] { Length: >= 6 } r)
        {
            throw new InvalidOperationException("a button flash needs an image and its six sizes");
        }
        if (pair[0] is not Image image || !Flash(g, f))
        {
            return;
        }
        float l = s * 2.5f * f;
        g.DrawScaledImage(image, (s * x_) + sx - (l / 2), (s * y_) + sy - (l / 2), (s * r[0]) + l, (s * r[1]) + l,
            (int)(r[2] + 0.5f), (int)(r[3] + 0.5f), (int)(r[4] + 0.5f), (int)(r[5] + 0.5f));
    }

    private void DrawReward(GraphicsContext g, float s, int sx, int sy, int f)
    {
        if (arg_ is not object[] { Length: >= 3 } reward || reward[0] is not int[] { Length: >= 4 } p
            || reward[2] is not JInteger frameNumber)
        {
            throw new InvalidOperationException("a reward flight needs its points, its sprite and its frame");
        }
        if (reward[1] is not Seb seb)
        {
            return;
        }
        int frame = frameNumber.IntValue();
        int x = Graph.Easing(p[0], p[2], 20, f, 80), y = Graph.Easing(p[1], p[3], 20, f, 80);
        short[] b = seb.GetBoundingRect(frame);
        int bx = b[0], by = b[1], bw = b[2], bh = b[3];
        Trail(g, f);
        AppData.Current?.DrawSebScale(g, (int)((s * x) + sx + ((s - 1) * bx)), (int)((s * y) + sy + ((s - 1) * by)), seb,
            frame, (int)(s * bw), (int)(s * bh));
    }

    private void DrawSpriteFlash(GraphicsContext g, float s, int sx, int sy, int f)
    {
        if (arg_ is not object[] { Length: >= 2 } pair || pair[1] is not JInteger frameNumber)
        {
            throw new InvalidOperationException("a sprite flash needs its sprite and its frame");
        }
        if (pair[0] is not Seb seb || !Flash(g, f))
        {
            return;
        }
        int frame = frameNumber.IntValue();
        short[] b = seb.GetBoundingRect(frame);
        int bx = b[0], by = b[1], bw = b[2], bh = b[3];
        float l = s * 2.5f * f;
        AppData.Current?.DrawSebScale(g, (int)((s * (x_ + bx + 5)) + sx - bx - (l / 2)),
            (int)((s * (y_ + by + 5)) + sy - by - (l / 2)), seb, frame, (int)((s * bw) + l), (int)((s * bh) + l));
    }

    /// <summary>The view transform: logical units onto the surface's place on the screen.</summary>
    private static Matrix ViewTransform(float s, int sx, int sy) => transform_.Reset().PostScale(s, s, 0, 0).PostTranslate(sx, sy);

    /// <summary>Puts the transform in force, keeping the matrix it replaces for the end of the drawing.</summary>
    private static void SetTransform(GraphicsContext g, Matrix m)
    {
        if (!transformed_)
        {
            g.GetMatrix(saved_);
            transformed_ = true;
        }
        g.SetMatrix(m);
    }

    /// <summary>The stage battle screen's zoom, about the surface's corner; none without a stage battle screen.</summary>
    private static void StageZoom(Matrix m, float s, int sx, int sy)
    {
        if (AppData.Current?.frmStage_ is not { } stage)
        {
            return;
        }
        float z = stage.scale_ / 100f;
        m.PostScale(z, z, sx, sy).PostTranslate(0, s * (1 - z) * StageForm.VIEW_Y);
    }

    /// <summary>The fighter an effect is about; an error for an argument that is none.</summary>
    private Human Fighter() => arg_ as Human ?? throw new InvalidOperationException("a fighter effect needs its fighter");

    /// <summary>The fighter's first paint record of a fighter drawing; none when it has none.</summary>
    private static int[]? FighterPaint(Human h)
    {
        for (int i = 0; i < h.paintNum_ && i < h.paintInfo_.Length; i++)
        {
            if (h.paintInfo_[i][AppData.GOBJP_TYPE] == AppData.GOBJTYPE_HUMAN)
            {
                return h.paintInfo_[i];
            }
        }
        return null;
    }

    /// <summary>
    /// A tapped fighter's enlarged copy over it, in its paint record's sprite and frame, while it is visible and in
    /// the battle: kind 1 glowing about its place in the stage view's camera, kind 2 without the camera, kind 3 the
    /// whole fighter trailing about a third up its touch rectangle.
    /// </summary>
    private void DrawFighterGlow(GraphicsContext g, float s, int sx, int sy, int f)
    {
        Human h = Fighter();
        AppData? app = AppData.Current;
        if (app == null || !h.Visible() || !app.battleHumans_.Contains(h) || FighterPaint(h) is not { } paint)
        {
            return;
        }
        int seb = paint[AppData.GOBJP_SEB], frame = paint[AppData.GOBJP_FRAME];
        int px = paint[AppData.GOBJP_X], py = paint[AppData.GOBJP_Y];
        Matrix m = ViewTransform(s, sx, sy);
        if (id_ == ID_ITEM_HUMAN)
        {
            int bh = h.GetBoundingRect()[3];
            Trail(g, f);
            float grow = Math.Min(2 + (0.3f * f), 3);
            m.PostScale(grow, grow, sx + (int)(s * px), sy + (int)(s * (py - (bh / 3))));
            StageZoom(m, s, sx, sy);
            SetTransform(g, m);
            h.Draw(g, px, py, seb, frame);
            return;
        }
        if (!Glow(g, f))
        {
            return;
        }
        bool large = (h.GetCharacter()?.scale_ ?? 100) >= 200;
        float zoom;
        int vx, vy;
        if (id_ == ID_HUMAN)
        {
            StageForm? stage = app.frmStage_;
            zoom = large ? Math.Min(2.25f + (0.1f * f), 2.75f) : Math.Min(1.25f + (0.1f * f), 1.75f);
            vx = px - (stage?.camX_ ?? 0);
            vy = StageForm.VIEW_Y + (int)(py - h.z_) - (stage?.camY_ ?? 0);
        }
        else
        {
            zoom = large ? Math.Min(2.25f + (0.2f * f), 2.5f) : Math.Min(1.25f + (0.2f * f), 1.5f);
            vx = px;
            vy = (int)(py - h.z_);
        }
        m.PostScale(zoom, zoom, sx + (int)(s * vx), sy + (int)(s * vy));
        StageZoom(m, s, sx, sy);
        SetTransform(g, m);
        h.DrawHuman(g, vx, vy, seb, frame, 100, false);
    }

    /// <summary>The fighter being dragged: its character trailing and growing at the stage screen's drag point.</summary>
    private void DrawDraggedFighter(GraphicsContext g, float s, int sx, int sy, int f)
    {
        Human h = Fighter();
        StageForm stage = AppData.Current?.frmStage_ ?? throw new InvalidOperationException("a dragged fighter without a stage screen");
        Data.Character c = h.GetCharacter() ?? throw new InvalidOperationException("a dragged fighter without a character row");
        int bh = h.GetBoundingRect()[3];
        int dx = stage.dragX_, dy = stage.dragY_;
        Trail(g, f);
        float grow = Math.Min(1 + (0.3f * f), 1.5f);
        Matrix m = ViewTransform(s, sx, sy);
        m.PostScale(grow, grow, sx + (int)(s * dx), sy + (int)(s * (dy - (bh / 3))));
        SetTransform(g, m);
        c.Draw(g, dx, dy, 0, DragSeb, 0);
    }

    private void DrawFlight(GraphicsContext g, float s, int sx, int sy, int f)
    {
        if (arg_ is not int[] p || p.Length < (id_ == ID_ELEMENT ? 5 : 4))
        {
            throw new InvalidOperationException("a flight needs its start and end points");
        }
        int x0 = p[0], y0 = p[1], x1 = p[2], y1 = p[3];
        int t = Graph.Easing(0, Graph.BEZIER_ONE, 10, f, 90);
        int cx, cy;
        if (id_ == ID_ELEMENT)
        {
            cx = x0 + ((x1 - x0) / 3);
            cy = Math.Max(Math.Min(y0, y1) - 100, 20);
        }
        else
        {
            // The heart swings out away from its target first.
            cx = Math.Max(x0 < x1 ? x0 - 100 : x0 + 100, 20);
            cy = y0 + ((y1 - y0) / 3);
        }
        int[] at = Graph.Bezier(x0, y0, cx, cy, x1, y1, t, bezier_);
        AppData? app = AppData.Current;
        Seb? seb = id_ == ID_ELEMENT ? app?.ComSeb(RESCOM_SEB_ELEMENT) : app?.SebOf(app.resGame_, "game", RESGAME_SEB_HEART);
        if (seb == null)
        {
            return;
        }
        Trail(g, f);
        Matrix m = ViewTransform(s, sx, sy);
        StageZoom(m, s, sx, sy);
        SetTransform(g, m);
        seb.Draw(g, at[0], at[1], id_ == ID_ELEMENT ? p[4] : 0, -1);
    }

    private void DrawAreaFlash(GraphicsContext g, float s, int sx, int sy, int f)
    {
        if (arg_ is not int[] { Length: >= 4 } box)
        {
            throw new InvalidOperationException("an area flash needs its box");
        }
        if (!Flash(g, f))
        {
            return;
        }
        int x = box[0], y = box[1], w = box[2], h = box[3];
        float grow = 1 + ((id_ == ID_ARC ? 0.04f : 0.025f) * f);
        Matrix m = ViewTransform(s, sx, sy);
        m.PostScale(grow, grow, sx + (int)((s * x) + (s * (w / 2))), sy + (int)((s * y) + (s * (h / 2))));
        SetTransform(g, m);
        switch (id_)
        {
            case ID_GRADATION_BOX:
                AppData.FillRect3(g, x, y, w, h, COLOR_BOX_OUTER, COLOR_BOX_INNER, COLOR_FLASH);
                break;
            case ID_BOX_CAPTION:
                AppData.DrawBoxCaption(g, x, y, w, h, COLOR_FLASH);
                break;
            case ID_SOFTKEY:
                g.SetColor(COLOR_LIGHT_YELLOW);
                g.FillArc(x + 1, y + 1, w - 2, h - 2, 0, 360);
                g.SetColor(COLOR_BLACK);
                g.DrawArc2(x, y, w, h, 0, 360);
                break;
            case ID_ARC:
                g.SetColor(COLOR_FLASH);
                g.FillArc(x, y, w, h, 0, 360);
                break;
        }
    }
}
