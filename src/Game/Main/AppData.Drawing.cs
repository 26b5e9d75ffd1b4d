using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The resource packages the screens draw from and the low-level sprite drawing of the drawing kit: a frame at a
/// scale through matrices and a clip, one layer of it, a sprite of the common package. A picture missing from its
/// package draws nothing and is logged once per package and index.
/// </summary>
public partial class AppData
{
    // Resource packages, filled by the boot screen; none until then.
    public ResourceManager? resBody_;
    public ResourceManager? resBG_;
    public ResourceManager? resInterface_;
    public ResourceManager? resCom_;
    public ResourceManager? resGame_;
    public ResourceManager? resGakkou_;
    public ResourceManager? resNum_;

    private readonly FirstSightings<(object What, int Index)> reportedMissing_ = new();

    /// <summary>Animation <paramref name="index"/> of the common package; none (logged once) when it holds none there.</summary>
    public Seb? ComSeb(int index) => SebOf(resCom_, "com", index);

    /// <summary>Animation <paramref name="index"/> of the body package; none (logged once) when it holds none there.</summary>
    public Seb? BodySeb(int index) => SebOf(resBody_, "body", index);

    /// <summary>Animation <paramref name="index"/> of the game package; none (logged once) when it holds none there.</summary>
    public Seb? GameSeb(int index) => SebOf(resGame_, "game", index);

    /// <summary>Animation <paramref name="index"/> of the background package; none (logged once) when it holds none there.</summary>
    public Seb? BGSeb(int index) => SebOf(resBG_, "bg", index);

    /// <summary>Sheet <paramref name="index"/> of the number package; none (logged once) when it holds none there.</summary>
    public Seb? NumSeb(int index) => SebOf(resNum_, "num", index);

    /// <summary>
    /// The animation at <paramref name="index"/> of <paramref name="package"/>; none when the package is not there or
    /// has no animation at that index, logged the first time for that package and index.
    /// </summary>
    public Seb? SebOf(ResourceManager? package, string name, int index)
    {
        if (package?.GetSeb(index) is { } s)
        {
            return s;
        }
        if (FirstReport(name, index))
        {
            Log.Info("the " + name + " package " + (package == null ? "is not loaded" : "has no animation " + index)
                + ": animation " + index + " not drawn");
        }
        return null;
    }

    /// <summary>
    /// True the first time something missing is seen for <paramref name="what"/> (a package's name, a Seb) and
    /// <paramref name="index"/>: the caller logs it then, so that a picture missing from every frame fills no log and,
    /// once logged, costs its frames no lock.
    /// </summary>
    private bool FirstReport(object what, int index) => reportedMissing_.Sight((what, index));

    // Interface animations of the soft keys.
    public const int RESINTERFACE_SEB_KEYPAD_MINI = 35;
    public const int RESINTERFACE_SEB_BUTTON00 = 60;

    // The soft-key labels with a touch kind of their own.
    private const int SOFT_LABEL_SITE = 9;
    private const int SOFT_LABEL_HISTORY = 33;

    /// <summary>Counts the draws of the site soft key; its icon alternates every 10 draws.</summary>
    public int _draw_site_frame;

    /// <summary>Animation <paramref name="index"/> of the interface package; none (logged once) when it holds none there.</summary>
    public Seb? InterfaceSeb(int index) => SebOf(resInterface_, "interface", index);

    /// <summary>
    /// The soft-key buttons for the two label texts: the left one in the bottom-left corner, the right one in the
    /// bottom-right corner of the game view. A text that is empty, or not a soft-key label, draws no button.
    /// </summary>
    public void DrawSoftMenu(GraphicsContext g, string? soft_left, string? soft_right)
    {
        ArgumentNullException.ThrowIfNull(g);
        GameView view = GameView.GetInstance();
        int w = view.GetGameWidth(), h = view.GetGameHeight();
        DrawSoftMenuButton(g, SoftLabelIndex(soft_left), 0, h - 46, true, -1);
        DrawSoftMenuButton(g, SoftLabelIndex(soft_right), w - 44, h - 46, false, -1);
    }

    // The label's index in the soft-key table, the later one when a text stands twice; -1 for none.
    private static int SoftLabelIndex(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return -1;
        }
        return Array.LastIndexOf(softLabels, text);
    }

    /// <summary>
    /// One soft-key button at (x, y), 44 by 46 units, whose area sees touches before the others: the site key and the
    /// history key have kinds of their own, the others press the first or second soft key unless a value is given.
    /// A label of -1 draws nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="softlabel"/> is neither -1 nor a soft-key label.</exception>
    public void DrawSoftMenuButton(GraphicsContext g, int softlabel, int x, int y, bool soft1, int touch_value)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (softlabel == -1)
        {
            return;
        }
        if ((uint)softlabel >= (uint)softLabels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(softlabel), softlabel,
                "the soft-key labels are 0 to " + (softLabels.Length - 1) + ", not " + softlabel);
        }
        int kind = softlabel switch
        {
            SOFT_LABEL_SITE => GameView.ID_WEB,
            SOFT_LABEL_HISTORY => GameView.ID_RIREKI,
            _ => GameView.ID_SOFTKEY,
        };
        int value = touch_value != -1 ? touch_value : soft1 ? GameView.KEYID_SOFT1 : GameView.KEYID_SOFT2;
        GameView.AddTouch(g, kind, x, y, 44, 46, value, TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY));
        InterfaceSeb(RESINTERFACE_SEB_BUTTON00)?.Draw(g, x, y, 0, -1);
        int centre = x + 22;
        if (softlabel == SOFT_LABEL_SITE)
        {
            _draw_site_frame++;
            InterfaceSeb(RESINTERFACE_SEB_KEYPAD_MINI)?.Draw(g, x, y + 10, 5 + (_draw_site_frame / 10 % 2), -1);
            centre = x + 31;
        }
        int colour = g.GetColor();
        try
        {
            // The soft-key table's wording, not the text's: one text ("終了") may mean another thing elsewhere.
            string label = DuvizUrurary.Language.Language.TranslateSoftLabel(softLabels[softlabel]) ?? "";
            int room = softlabel == SOFT_LABEL_SITE ? 2 * (x + 44 - centre) : 42;
            DrawStringBold(g, label, centre, y + 22, GraphicsContext.GetColorOfRGB(9, 46, 122),
                GraphicsContext.GetColorOfRGB(255, 255, 255), GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, FitFontSize(g, label, room, 10));
        }
        finally
        {
            g.SetColor(colour);
        }
    }

    /// <summary>Frame <paramref name="frame"/> of common animation <paramref name="seb"/> at <paramref name="scale"/> per cent.</summary>
    public void DrawCommonCharacter(GraphicsContext g, float x, float y, int seb, int frame, int scale) =>
        DrawSebScale2(g, x, y, ComSeb(seb), frame, scale, null, null);

    /// <summary>
    /// Every textured layer of a frame at <paramref name="scale"/> per cent, after the extra matrices, inside the clip
    /// rectangle (x, y, width, height) when one is given without matrices. A layer that starts right of the clip, or
    /// that nothing of is left inside it, ends the frame: the later layers are not drawn either.
    /// </summary>
    public void DrawSebScale2(GraphicsContext g, float x, float y, Seb? seb, int frame, int scale, Matrix[]? matrixs, int[]? clip)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (seb == null)
        {
            return;
        }
        int layers = seb.GetLayersNum();
        for (int lay = 0; lay < layers; lay++)
        {
            int[]? sp = seb.GetSprite(frame, lay);
            if (sp == null || sp[Seb.SP_TEX_ID] < 0)
            {
                continue;
            }
            var cut = new LayerCut(sp);
            if (scale == 100 && matrixs == null && clip == null)
            {
                DrawNatural(g, x, y, PackageImage(seb, sp[Seb.SP_TEX_ID]), in cut);
                continue;
            }
            if (clip != null && matrixs == null && !cut.Clip(x, y, scale, clip))
            {
                return;
            }
            DrawThroughMatrices(g, x, y, PackageImage(seb, sp[Seb.SP_TEX_ID]), in cut, scale, matrixs);
        }
    }

    /// <summary>One layer of a frame at <paramref name="scale"/> per cent after the extra matrices; nothing for an untextured layer.</summary>
    public void DrawSebScale2(GraphicsContext g, float x, float y, Seb? seb, int frame, int lay, int scale, Matrix[]? matrixs)
    {
        ArgumentNullException.ThrowIfNull(g);
        int[]? sp = seb?.GetSprite(frame, lay);
        if (sp == null || sp[Seb.SP_TEX_ID] < 0)
        {
            return;
        }
        var cut = new LayerCut(sp);
        Image? image = PackageImage(seb!, sp[Seb.SP_TEX_ID]);
        if (scale == 100 && matrixs == null)
        {
            DrawNatural(g, x, y, image, in cut);
        }
        else
        {
            DrawThroughMatrices(g, x, y, image, in cut, scale, matrixs);
        }
    }

    // At its own size at the layer's offset, mirrored left-right only.
    private static void DrawNatural(GraphicsContext g, float x, float y, Image? image, in LayerCut c) =>
        DrawStretched(g, image, x + c.TransX, y + c.TransY, c.W, c.H, c.U, c.V, c.W, c.H, c.MirrorU);

    // The caller's matrices, the position, the scale, the layer's offset and its mirrors as local matrices; they are
    // all cleared afterwards, those the caller had open too.
    private static void DrawThroughMatrices(GraphicsContext g, float x, float y, Image? image, in LayerCut c, int scale, Matrix[]? matrixs)
    {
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
            int ox = c.Kx + c.TransX, oy = c.Ky + c.TransY;
            if (ox != 0 || oy != 0)
            {
                g.PushMatrix(Matrix.TranslateTemporary(ox, oy));
            }
            g.PushMatrix(Matrix.ScaleTemporary(c.MirrorU ? -1 : 1, c.MirrorV ? -1 : 1, c.W / 2, c.H / 2));
            g.DrawImage(image, 0, 0, c.U, c.V, c.W, c.H);
        }
        finally
        {
            g.ClearLocalMatrix();
        }
    }

    /// <summary>The part of a layer's source that is drawn, copied out of the shared sprite record, with its crop offsets.</summary>
    private struct LayerCut
    {
        public int U, V, W, H, TransX, TransY, Kx, Ky;
        public bool MirrorU, MirrorV;

        public LayerCut(int[] sp)
        {
            U = sp[Seb.SP_U];
            V = sp[Seb.SP_V];
            W = sp[Seb.SP_W];
            H = sp[Seb.SP_H];
            TransX = sp[Seb.SP_TRANS_X];
            TransY = sp[Seb.SP_TRANS_Y];
            MirrorU = sp[Seb.SP_REVERS_U] != 0;
            MirrorV = sp[Seb.SP_REVERS_V] != 0;
        }

        /// <summary>Crops the source to the clip; false when the layer, and so the rest of the frame, is not drawn.</summary>
        public bool Clip(float x, float y, int scale, int[] clip)
        {
            return scale > 0
                && Axis(x, scale, clip[0], clip[2], TransX, MirrorU, ref U, ref W, ref Kx)
                && Axis(y, scale, clip[1], clip[3], TransY, MirrorV, ref V, ref H, ref Ky);
        }

        private static bool Axis(float pos, int s, int c, int cs, int trans, bool mirror, ref int src, ref int size, ref int k0)
        {
            int full = size;
            float start = pos + (s * trans / 100);
            if (start > c + cs)
            {
                return false;
            }
            if (start < c)
            {
                int k = (int)((c - start) * 100 / s);
                if (k >= 1)
                {
                    k0 = k;
                    if (!mirror)
                    {
                        src += k;
                    }
                    size -= k;
                }
            }
            float end = start + (s * full / 100);
            if (end > c + cs)
            {
                int k = (int)((end - c - cs) * 100 / s);
                if (k >= 1)
                {
                    size -= k;
                    if (mirror)
                    {
                        src += k;
                    }
                }
            }
            return size >= 1 && start + (k0 * s / 100) + (s * size / 100) >= c;
        }
    }
}
