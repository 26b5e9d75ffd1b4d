/*
 * Runs as a form whose state is split between Update and Draw. Init loads the layout package into
 * a static field, reads the showable applications and puts the cursor on the closing button. Each
 * Update counts frame_ up, handles keys and has the form manager draw the forms. Draw builds the
 * description's layout on its first pass with an entry, derives the uncovering steps from its
 * height and raises push_ once they have all been shown; until then Update ignores the keys and no
 * touch areas are added. Finish releases the package and the line-up's images.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The line-up of the maker's other applications at start: the picked application's banner over the layout's
/// background, its description uncovered in steps, and the button "タイトル画面へ". Input opens once the
/// description shows whole; the line-up opens its store page and keeps the form, the button closes it.
/// </summary>
public class LineupForm : MyFormBase
{
    public const int FORMID_LINEUP = 903;

    /// <summary>The start's line-up.</summary>
    public const int TYPE_MAIN = 0;

    /// <summary>The background sprite of the layout package.</summary>
    public const int RESLINEUPLAY_SEB_BG = 0;

    /// <summary>The packaged file of the layout package.</summary>
    public const string LAYOUT_FILE = "lineup_layout.dat";

    /// <summary>Per kind the left and right soft-label indices: no soft keys.</summary>
    public static readonly int[][] configData_ = [[AppData.SOFT_NONE, AppData.SOFT_NONE]];

    /// <summary>
    /// Static, so one package serves the class: Init fills it, Finish disposes it and sets it back
    /// to null. It is null as well when the load failed, so readers must allow for that.
    /// </summary>
    public static ResourceManager? resLineupLayout_;

    // Loads the layout package; tests hand in one made in code.
    internal static Func<ResourceManager?> loadLayout_ = LoadLayout;

    /// <summary>
    /// Keeps the failed load to one log entry per process, however often the form is opened.
    /// </summary>
    private static bool layoutMissReported_;

    private static readonly int Orange = GraphicsContext.GetColorOfRGB(255, 187, 76);
    private static readonly int Ink = GraphicsContext.GetColorOfRGB(255, 255, 254);
    private static readonly int ButtonEdge = GraphicsContext.GetColorOfRGB(79, 79, 79);
    private static readonly int ButtonLight = GraphicsContext.GetColorOfRGB(217, 237, 255);
    private static readonly int ButtonFace = GraphicsContext.GetColorOfRGB(108, 167, 255);

    public int type_;
    public List<LineupData> linups_ = [];
    /// <summary>
    /// The cursor: 0 to n - 1 is an entry of linups_, n (the count) is the closing button. Keys,
    /// touches and drawing all share this numbering.
    /// </summary>
    public int select_;
    /// <summary>
    /// Logic steps since the form was made; Update raises it and DrawContent turns it into the
    /// uncovering step.
    /// </summary>
    public int frame_;
    public TextLayout? lay_;
    /// <summary>
    /// The uncovered heights in order, set together with lay_; it is empty until then and must not
    /// be indexed before the layout exists.
    /// </summary>
    public int[] clip_ = [];
    /// <summary>
    /// Whether input is open. DrawContent sets it and Update reads it, so keys count from the step
    /// after the drawing that raised it.
    /// </summary>
    public bool push_;
    public int loopCounter_;

    public LineupForm(int type) : base(FORMID_LINEUP) => type_ = type;

    public LineupForm() : base(FORMID_LINEUP)
    {
    }

    public override string ToString() => "LineupForm:" + type_.ToString(CultureInfo.InvariantCulture);

    public override bool CheckMainWindow() => false;

    public override bool Init()
    {
        base.Init();
        resLineupLayout_ = loadLayout_();
        linups_ = MyLineup.GetInstance().GetShowableLineups();
        // Starts on the button, so a confirm pressed without moving closes the form instead of
        // opening a store page.
        select_ = linups_.Count;
        // The manager's show counts live in the service's part of the system save.
        AppData.GetInstance().SaveSystem();
        SetSoftlabel();
        return true;
    }

    private static ResourceManager? LoadLayout()
    {
        // A package that does not load is no reason to stop the start: the failure becomes null
        // and the form goes on. A thread abort is let through, so that ending the thread still
        // works.
        try
        {
            var package = new ResourceManager();
            package.SetRecordNameBits(0);
            package.Load(LAYOUT_FILE, 3);
            return package;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (!layoutMissReported_)
            {
                layoutMissReported_ = true;
                Log.Info("line-up form: the layout package " + LAYOUT_FILE + " did not load; the form draws without it", e);
            }
            return null;
        }
    }

    public void SetSoftlabel()
    {
        // The unsigned comparison catches negative types too: -1 becomes 4294967295, which is not
        // below the length, so row 0 is used.
        int[] labels = configData_[(uint)type_ < (uint)configData_.Length ? type_ : 0];
        SetSoftLabel(AppData.softLabels[labels[0]], AppData.softLabels[labels[1]], null, null);
    }

    /// <summary>
    /// The upper bound is exclusive: values from VALUE_SELMENU on belong to the base class.
    /// SetTouchValue must keep the same range, or a touch would be read from one place and stored
    /// in another.
    /// </summary>
    public override int GetTouchValue(int type, int index) =>
        type >= LibraryFormBase.VALUE_SELECT && type < LibraryFormBase.VALUE_SELMENU ? select_ : base.GetTouchValue(type, index);

    public override void SetTouchValue(int type, int value)
    {
        if (type >= LibraryFormBase.VALUE_SELECT && type < LibraryFormBase.VALUE_SELMENU)
        {
            select_ = value;
        }
        else
        {
            base.SetTouchValue(type, value);
        }
    }

    public override bool Update()
    {
        base.Update();
        frame_++;
        if (push_)
        {
            int n = linups_.Count;
            Canvas canvas = Canvas.GetInstance();
            if (canvas.CheckKeyPulse(Canvas.KEY_UP))
            {
                // One row up among n + 1 rows, adding n instead of subtracting 1 so that the
                // remainder never goes negative. With n = 1, row 0 gives (0 + 1) % 2 = 1, the
                // button.
                select_ = (select_ + n) % (n + 1);
            }
            else if (canvas.CheckKeyPulse(Canvas.KEY_DOWN))
            {
                // One row down, wrapping from the button to the first entry: with n = 1, row 1
                // gives (1 + 3) % 2 = 0.
                select_ = (select_ + n + 2) % (n + 1);
            }
            else if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
            {
                if (select_ >= n)
                {
                    Pop();
                    // Leaves before the drawing below, so this step does not draw after the form
                    // has been popped.
                    return true;
                }
                Canvas.OpenBrowser(linups_[select_].GetURL());
            }
        }
        FormManager.GetInstance().DrawAllForms();
        SetSoftlabel();
        return true;
    }

    /// <summary>The heights that uncover a description laid out <paramref name="height"/> units high: two steps for 37 to 46, else three.</summary>
    public static int[] ClipSteps(int height) => height is >= 37 and <= 46 ? [29, 58] : [19, 38, 58];

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        // The setting is pushed around the whole content, because the description is laid out as
        // well as drawn in there. The finally pops it even when drawing throws; otherwise the
        // pushed setting would stay for whatever is drawn next.
        Font.PushLocalizeSetting(false);
        try
        {
            DrawContent(g);
        }
        finally
        {
            Font.PopLocalizeSetting();
        }
    }

    private void DrawContent(GraphicsContext g)
    {
        GameView view = GameView.GetInstance();
        int w = view.GetGameWidth();
        Seb? bg = resLineupLayout_?.seb is { Length: > RESLINEUPLAY_SEB_BG } sebs ? sebs[RESLINEUPLAY_SEB_BG] : null;
        int[]? piece = bg?.GetSprite(0, 0);
        // The picture's own height, or 150 without the package, so that the texts and the button
        // keep a place when there is no background. With a game height of 240 and h = 150, dy is
        // (240 - 150 - 30) / 2 = 30.
        int h = piece?[Seb.SP_H] ?? 150;
        int dy = (view.GetGameHeight() - h - 30) / 2;
        AppData.DrawString(g, ZorviText.LT("オススメアプリ情報"), 120, dy - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 10);
        // The sprite names its texture by index, which is checked against the loaded images before
        // use. The picture is stretched in width only, to the game's width; source and target
        // height are both h.
        if (piece is not null && bg!.Resource?.img is { } images && (uint)piece[Seb.SP_TEX_ID] < (uint)images.Length)
        {
            g.DrawScaledImage(images[piece[Seb.SP_TEX_ID]], 0, dy, w, h, piece[Seb.SP_U], piece[Seb.SP_V], piece[Seb.SP_W], h);
        }
        // Left edge of a 240 wide area centred in the game's width: at a width of 320 it is 40.
        int a = (w - 240) / 2;
        int n = linups_.Count;
        if (n == 0)
        {
            return;
        }
        LineupData first = linups_[0];
        g.DrawImage(first.GetImage(), a + 5, dy + 9);
        if (push_ && select_ < n)
        {
            g.FillRect(a + 73, dy + 8, 160, 61, Orange);
        }
        // Laid out once and kept, as the steps in clip_ depend on its height. This has to come
        // before the uncovering below, which reads both.
        if (lay_ is null)
        {
            var lay = new TextLayout();
            lay.SetSize(160, 58);
            lay.SetAnchor(GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            lay.SetColor(Ink);
            lay.SetLineSpace(8);
            lay.SetText(first.GetExplain());
            lay.Flush();
            lay_ = lay;
            clip_ = ClipSteps(lay.GetHeight());
        }
        if (frame_ >= 10)
        {
            // Ten steps per height after a wait of ten. With [29, 58], frames 10 to 19 show 29
            // units, 20 to 29 show 58, and at frame 30 k reaches 2 and input opens. With three
            // heights that happens at frame 40.
            int k = (frame_ - 10) / 10;
            if (!push_ && k >= clip_.Length)
            {
                push_ = true;
            }
            // The index stops at the last height, since k keeps growing while the form is open.
            // The clip starts at the text's top, so the text is uncovered downwards; it is cleared
            // in the finally, or it would cut off the button drawn next.
            g.SetClip(0, dy + 10, w, clip_[Math.Min(k, clip_.Length - 1)]);
            try
            {
                lay_.Draw(g, a + 73, dy + 10);
            }
            finally
            {
                g.ClearClip();
            }
        }
        if (push_)
        {
            // The offset added to VALUE_SELECT is the row as select_ counts it: 0 for the banner
            // here, n for the button below.
            GameView.AddTouch(g, GameView.ID_DLGCMD, 0, dy, w, 77, LibraryFormBase.VALUE_SELECT);
            int rx = a + 49, ry = dy + 109;
            // Three nested fills make the button: the edge colour at full size, a light line one
            // unit high under the top edge, then the face, 34 high, which leaves one unit of edge
            // at the bottom.
            g.FillRect(rx, ry, 148, 37, ButtonEdge);
            g.FillRect(rx + 1, ry + 1, 146, 1, ButtonLight);
            g.FillRect(rx + 1, ry + 2, 146, 34, ButtonFace);
            int[] r = DrawCommand(g, ZorviText.LT("タイトル画面へ"), w / 2, dy + 123, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, select_ == n, 5, false);
            GameView.AddTouch(g, GameView.ID_DLGCMD, r[0], r[1], r[2], r[3], LibraryFormBase.VALUE_SELECT + n,
                TouchOption.Create(256).Margin(50, 50, 10, 20));
        }
    }

    /// <summary>A command through the game's drawing, paced by this form's animation counter.</summary>
    public int[] DrawCommand(GraphicsContext g, string? text, int x, int y, int anchor, bool active, int margin, bool cursor) =>
        AppData.GetInstance().DrawCommand(g, text, x, y, anchor, active, margin, cursor, this, loopCounter_);

    public override bool Resume()
    {
        base.Resume();
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        resLineupLayout_?.Dispose();
        // Cleared after disposing, so that a later drawing finds no package and goes without the
        // background instead of using a disposed one.
        resLineupLayout_ = null;
        MyLineup.GetInstance().UnloadImage();
        return true;
    }

    internal static void ResetForTests()
    {
        loadLayout_ = LoadLayout;
        layoutMissReported_ = false;
        resLineupLayout_ = null;
    }
}
