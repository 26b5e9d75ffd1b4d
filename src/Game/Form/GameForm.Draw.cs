/*
 * Paints the home screen once per frame and registers the touch areas that make its parts
 * clickable. Draw refreshes the view, lets _draw paint the home, then lays the top bar over it.
 * The game area has two routes: Offscreen calls RenderGameScreen to fill a picture that _draw
 * copies, and without a picture _draw calls DrawGameArea itself. Layout hangs on the view's edges:
 * boxes and side buttons are measured down from its top, the panel, building and jar up from its
 * bottom. Animations read the counters update_, draw_ and frame_, which must advance elsewhere,
 * since nothing here changes them.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The home screen's drawing: the game area (information panel, sky, building, fighters, tuition jar), the top
// menu boxes, the side buttons, the six bottom buttons, the tuition collection, the history and the opening wipe,
// with the touch areas they register.
public partial class GameForm
{
    /// <summary>
    /// The middle part of each sprite constant's name tells the package its index belongs to:
    /// INTERFACE is looked up in resInterface_, BG in resBG_ and COM in resCom_. An index used with
    /// another package would fetch an unrelated sprite or none.
    /// </summary>
    public const int SEB_INTERFACE_BADGE = 4;
    public const int SEB_INTERFACE_BUTTON = 60;
    public const int SEB_INTERFACE_LOCKED = 70;
    public const int SEB_INTERFACE_INSTALL = 76;
    public const int SEB_INTERFACE_TICKET = 77;
    public const int SEB_INTERFACE_MENU_ICON = 78;
    public const int SEB_INTERFACE_REVIEW = 144;
    public const int SEB_BG_BUILDING = 206;
    public const int SEB_COM_ARROW = 0;
    public const int SEB_COM_MONEY_UP = 17;
    public const int SEB_COM_RANK = 38;
    public const int SEB_COM_FULL = 41;
    public const int SEB_COM_NEW = 45;
    public const int SEB_COM_FLOOR = 49;
    public const int SEB_COM_COLLECT = 59;
    public const int SEB_COM_LOCK = 112;
    public const int SEB_COM_ELEMENT = 174;
    public const int SEB_COM_COIN = 181;
    public const int SEB_COM_JAR = 182;
    public const int SEB_COM_COIN_LAND = 183;

    /// <summary>The most fighters that stand in the building.</summary>
    public const int FIGHTERS_SHOWN = 15;

    /// <summary>
    /// Colours are ARGB with the alpha in the top byte. 0xFF5BC7FF is larger than int.MaxValue, so
    /// the constant cast compiles only inside unchecked.
    /// </summary>
    public const int COLOR_SKY = unchecked((int)0xFF5BC7FF);
    public const int COLOR_CAPTION = unchecked((int)0xFF092E7A);
    public const int COLOR_TUITION = unchecked((int)0xFF843200);
    private const int WHITE = unchecked((int)0xFFFFFFFF);

    /// <summary>The top menu boxes: the event that opens each, caption, icon frame, value, guide text of its new mark.</summary>
    private static readonly (int Event, string Caption, int Icon, int Value, int Guide)[] TopBoxes =
    [
        (21, "実績", 0, SELECT_ZISSEKI, -1),
        (45, "学園", 1, SELECT_GAKKOU, YuudouTextData.ID_08),
        (41, "修行", 2, SELECT_SYUGYOU, YuudouTextData.ID_07),
    ];

    /// <summary>The residents drawn in the building this frame; reused.</summary>
    private readonly List<Human> shown_ = new(FIGHTERS_SHOWN + 1);

    // Texts with numbers, remade only when the number changes.
    private long dayShown_ = -1;
    /// <summary>
    /// Holds the finished day line between frames; DrawGameArea compares the day with dayShown_,
    /// which starts at -1 so that the first real count builds the text.
    /// </summary>
    private string dayText_ = "";
    /// <summary>
    /// Starts at a pair that no list count can equal, so the first frame builds countText_ before
    /// it is drawn.
    /// </summary>
    private (int Count, int Limit) countShown_ = (-1, -1);
    private string countText_ = "";

    /// <summary>The developer overlay's number sheet and colour.</summary>
    public const int NUM_DEBUG = 30;
    public const int COLOR_DEBUG = unchecked((int)0xFFFF0000);

    /// <summary>The game area's picture; none where no engine makes pictures, and the area is then drawn straight.</summary>
    public Offscreen? offGameScreen_;
    /// <summary>
    /// Milliseconds spent in the last run of RenderGameScreen and, below, of StaticRender;
    /// DrawDeveloperOverlay shows both.
    /// </summary>
    public long _time_dynamics_render;
    public long _time_static_render;

    // The touch areas take pooled options; their margins are these arrays, never changed.
    private static readonly int[] JarMargin = [0, 0, 10, 10];
    private static readonly int[] BoxMargin = [0, 0, 10, 10];

    /// <summary>The sprites found missing, each logged once.</summary>
    private static readonly HashSet<(ResourceManager? Package, int Index)> missing_ = [];

    /// <summary>The sprite; a missing one (or one of a missing package) draws nothing and is logged the first time.</summary>
    private static Seb? SebOf(ResourceManager? package, int index)
    {
        // A null package and a package without the sprite both fail this pattern, so both end in
        // the same note and a null result, which callers pass over with a null-conditional call.
        if (package?.GetSeb(index) is { } seb)
        {
            return seb;
        }
        NoteMissing(package, index);
        return null;
    }

    /// <summary>Logs a missing sprite the first time it is asked for; true when this call logged it.</summary>
    public static bool NoteMissing(ResourceManager? package, int index)
    {
        // The set is static and so shared by all instances; the lock covers just the test and
        // insertion, and the logging happens after it is released.
        lock (missing_)
        {
            // Add answers false for a pair already present. The package is part of the key, so
            // index 5 missing from two packages gives two log lines, and a null package counts as
            // a key of its own.
            if (!missing_.Add((package, index)))
            {
                return false;
            }
        }
        Log.Info("the home's sprite " + index.ToString(CultureInfo.InvariantCulture)
            + (package is null ? " has no package" : " is missing from its package") + "; it is not drawn");
        return true;
    }

    private static void DrawSeb(GraphicsContext g, ResourceManager? package, int index, int frame, float x, float y) =>
        SebOf(package, index)?.Draw(g, x, y, frame, -1);

    /// <summary>The frame: nothing under a page-style sub-screen; the home, then the top bar and the auto-save mark.</summary>
    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        FormManager forms = FormManager.GetInstance();
        // The order matters: a covered home stops at the first test, so the migration's Draw is
        // not called for it. When either test stops the frame, the top bar and auto-save mark are
        // left out too.
        if (ScreenView.IsCovered(this, forms) || !MyMigration.GetInstance().Draw(g))
        {
            return;
        }
        long start = JSystem.CurrentTimeMillis();
        screen_.RefreshView(TopBarHeight());
        screen_.ClampScaleForDraw();
        AppData app = AppData.GetInstance();
        // The main state draws its whole frame in one batched mesh pass.
        bool batched = state_ == STATE_MAIN;
        if (batched)
        {
            // Paired with EndGLRender below; batched is held in a local so that both calls follow
            // the same decision even if state_ changed in between.
            g.BeginGLRender(true);
        }
        try
        {
            _draw(g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.DEBUG)
            {
                Log.Info("errLine=" + errLine_.ToString(CultureInfo.InvariantCulture));
            }
            // A bare throw passes the exception on with its stack trace intact; the handler adds
            // the log line and does not swallow the failure.
            throw;
        }
        // Painted after _draw, so the top bar also stands over the opening wipe.
        app.DrawTopInfo(g);
        if (AppData.IsTopForm(this))
        {
            app.DrawAutoSaveInfo(g);
        }
        if (batched)
        {
            g.EndGLRender(false);
        }
        // Taken before the overlay is drawn, so the overlay shows this frame's own time and its
        // cost is not counted in it.
        _time_draw = JSystem.CurrentTimeMillis() - start;
        // Left out while the screen is being captured, which keeps the red numbers off the
        // captured image.
        if (Config.SHOW_DEBUG && GamePad.debugButtonMode_ == GamePad.DEBUG_BUTTON_ALL && !forms.capturing_)
        {
            DrawDeveloperOverlay(g, app);
        }
    }

    /// <summary>The developer's counts of fighters and friends and the step, draw and render times, in red.</summary>
    private void DrawDeveloperOverlay(GraphicsContext g, AppData app)
    {
        // The colour is remembered here and put back at the end, so later drawing does not inherit
        // the red.
        int color = g.GetColor();
        g.SetColor(COLOR_DEBUG);
        int anchor = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP;
        app.DrawNumImage(g, NUM_DEBUG, app.humans_.Count, 80, 30, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, app.residents_.Count, 80, 39, 0, anchor);
        int friendFighters = 0;
        // Counts the fighters in humans_ that carry a friend_, for comparison with the sizes of
        // the two friend lists drawn beneath.
        foreach (Human h in app.humans_)
        {
            if (h.friend_ is not null)
            {
                friendFighters++;
            }
        }
        app.DrawNumImage(g, NUM_DEBUG, friendFighters, 80, 48, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, app.friends_.Count, 80, 57, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, FriendData.GetInstance()?.friends_.Count ?? 0, 80, 66, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, _time_update, 2, 30, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, _time_draw, 2, 39, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, _time_dynamics_render, 2, 48, 0, anchor);
        app.DrawNumImage(g, NUM_DEBUG, _time_static_render, 2, 57, 0, anchor);
        g.SetColor(color);
    }

    /// <summary>Makes the game area's picture anew; where no engine makes pictures the area is drawn straight.</summary>
    private void CreatePicture()
    {
        // Releases the former picture first, so calling this again does not leave an undisposed
        // one behind. If creation then fails, offGameScreen_ stays null, which is what sends _draw
        // down the direct route.
        DisposePicture();
        try
        {
            offGameScreen_ = Offscreen.CreateOffscreen(RenderGameScreen, StaticRender, screen_.GameScreenLayout, 0, 1);
        }
        catch (InvalidOperationException e)
        {
            Log.Info("the home draws its game area without a picture: " + e.Message);
        }
    }

    private void DisposePicture()
    {
        // Clearing the field after the disposal makes a second call harmless and keeps _draw from
        // reading the image of a disposed picture.
        offGameScreen_?.Dispose();
        offGameScreen_ = null;
    }

    /// <summary>The static layer of the picture: the home has none.</summary>
    public virtual bool StaticRender(GraphicsContext g, Offscreen offscreen)
    {
        long start = JSystem.CurrentTimeMillis();
        // Takes back the remake request that RenderGameScreen tests. With the flag down, a home
        // that is not on top keeps its existing picture.
        screen_.resetOffscreen_ = false;
        _time_static_render = JSystem.CurrentTimeMillis() - start;
        return true;
    }

    /// <summary>
    /// The dynamic layer of the picture: the game area, drawn only while the home is on top (or the picture is new,
    /// to be remade, or the screen captured); otherwise the last picture stays. A failure while drawing is logged.
    /// </summary>
    public virtual bool RenderGameScreen(GraphicsContext g, Offscreen offscreen)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(offscreen);
        if (!AppData.IsTopForm(this) && !offscreen.IsEmpty && !screen_.resetOffscreen_ && !FormManager.GetInstance().capturing_)
        {
            // Leaves before the clock starts, so _time_dynamics_render keeps the time of the last
            // real drawing.
            return false;
        }
        long start = JSystem.CurrentTimeMillis();
        // A picture's context starts every frame unclipped: the building's clip above the information panel needs the
        // stencil switched on, or the building covers the panel.
        g.PushClipEnable(true);
        try
        {
            // The last argument is the view's bottom edge, the same value _draw computes as b, so
            // the picture and the direct route share one layout.
            DrawGameArea(g, AppData.GetInstance(), screen_.VIEW_W, screen_.VIEW_Y + screen_.VIEW_H);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // The failure ends here: the method still returns true and the frame goes on with
            // whatever was painted. On the direct route the same exception leaves _draw and is
            // thrown on by Draw.
            Log.Info("the home's game area failed to draw", e);
        }
        finally
        {
            // Runs after a failure as well, so each push of the clip state is matched by one pop.
            g.PopClipEnable();
        }
        _time_dynamics_render = JSystem.CurrentTimeMillis() - start;
        return true;
    }

    /// <summary>The game area, then everything over it.</summary>
    public void _draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        errFunc_ = 2;
        AppData app = AppData.GetInstance();
        // The bottom edge b anchors the panel, building, jar and history, while the bottom buttons
        // use h, the view's height as ViewHeight gives it.
        int top = screen_.VIEW_Y, w = screen_.VIEW_W, b = screen_.VIEW_Y + screen_.VIEW_H;
        int h = screen_.ViewHeight();
        bool main = state_ == STATE_MAIN;
        if (offGameScreen_?.Image is { } picture)
        {
            // Both rectangles are identical, so the picture is copied at its own size and place
            // without scaling.
            g.DrawScaledImage(picture, screen_.VIEW_X, top, w, screen_.VIEW_H, screen_.VIEW_X, top, w, screen_.VIEW_H);
        }
        else
        {
            DrawGameArea(g, app, w, b);
        }
        DrawTopBoxes(g, app, top, main);
        app.DrawNumImage(g, 21, app.GetResearchPoint(), w - 1, top + 30, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
        DrawSideButtons(g, app, top, main);
        if (main)
        {
            // While the camera area holds the first touch it covers everything, so a drag never reaches another area.
            if (GameView.GetInstance().CheckFirstTouch(GameView.ID_CAMERA))
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, -1000, -1000, 2000, 2000, 0,
                    TouchOption.Drag(1, 1, TouchOption.FLAG_TOP_PRIORITY | TouchOption.FLAG_CANCEL_SCREEN_LIMIT));
            }
            else
            {
                GameView.AddTouch(g, GameView.ID_CAMERA, screen_.VIEW_X, top, w, screen_.VIEW_H, 0, TouchOption.Drag(1, 1));
            }
        }
        DrawBottomButtons(g, app, h, main);
        DrawTuition(g, app, b);
        if (main && AppData.IsTopForm(this))
        {
            // The lines grow upward from b - 104, the upper edge of the information panel, so they
            // lie over the building and leave the panel readable.
            DrawTextHistory(g, app.history_, b - 104);
        }
        if (state_ == STATE_FEED_IN)
        {
            // Comes last so that the black squares cover everything painted before them in this
            // method.
            DrawWipe(g);
        }
        // Marks a completed pass; an exception on the way leaves errFunc_ at 2, which points to
        // this method.
        errFunc_ = errLine_ = -1;
    }

    // The nickname last drawn, kept while it stays the player's so that a frame reads it without a new text.
    private string friendName_ = "";

    /// <summary>The information panel, the sky and the building with its fighters and the tuition jar.</summary>
    private void DrawGameArea(GraphicsContext g, AppData app, int w, int b)
    {
        // FillRect3 answers with an array whose first three values are the origin and width for
        // all the panel's texts; they are copied to locals at once. The panel starts at b - 104,
        // the line the building is clipped to further down.
        int[] r = AppData.FillRect3(g, 0, b - 104, w, INFO_HEIGHT, unchecked((int)0xFF5AA0C1), AppData.COLOR_WHITE, unchecked((int)0xFF221F64));
        int rx = r[0], ry = r[1], rw = r[2];
        friendName_ = FriendData.GetInstance()?.GetFriendName(friendName_) ?? "";
        AppData.DrawStringBold(g, friendName_, rx + rw / 2, ry + 8, AppData.COLOR_WHITE, AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 10);
        long day = app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL);
        if (day != dayShown_)
        {
            dayShown_ = day;
            dayText_ = LT("<0>日目", day);
        }
        AppData.DrawStringBold(g, dayText_, rx + rw - 15, ry + 8, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
        (int Count, int Limit) count = (app.residents_.Count, app.GetResidentLimitNum());
        // The tuples are compared part by part, so a raised limit remakes the text even when the
        // number of residents stays the same.
        if (count != countShown_)
        {
            countShown_ = count;
            countText_ = count.Count.ToString(CultureInfo.InvariantCulture) + "/" + count.Limit.ToString(CultureInfo.InvariantCulture);
        }
        // The caption ends a gap before the count that stands right-aligned at the middle.
        string fighters = LT("ファイターの数");
        // Space left for the caption: half the panel, less the count's 4-unit offset, its width, a
        // 4-unit gap and the 15-unit left inset. With rw = 230 and a count 30 wide that is 115 - 4
        // - 30 - 4 - 15 = 62 units, to which the font is then fitted.
        float fightersRoom = rw / 2 - 4 - AppData.MeasuredWidth(g, countText_, 10) - 4 - 15;
        AppData.DrawStringBold(g, fighters, rx + 15, ry + 26, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP,
            AppData.FitFontSize(g, fighters, fightersRoom, 10));
        AppData.DrawStringBold(g, countText_, rx + rw / 2 - 4, ry + 26, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
        AppData.DrawStringBold(g, LT("授業料"), rx + rw / 2 + 12, ry + 26, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        // Asked once and handed on to DrawJar, so the rate in the panel and the jar's fill level
        // rest on the same number.
        int hourly = HourlyTuition();
        app.DrawNumImage(g, 21, hourly, rx + rw - 25, ry + 26, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
        AppData.DrawStringBold(g, "/h", rx + rw - 15, ry + 26, AppData.COLOR_WHITE, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP, 10);
        // One column of 52 units per element, 0 to 3. The residents are scanned anew for each
        // column, and a resident whose element lies outside that range is counted in none.
        for (int e = 0; e < 4; e++)
        {
            DrawSeb(g, app.resCom_, SEB_COM_ELEMENT, e, rx + 52 * e + 16, ry + 36);
            int n = 0;
            foreach (Human human in app.residents_)
            {
                if (human.GetElement() == e)
                {
                    n++;
                }
            }
            app.DrawNumImage(g, 21, AppData.NUM_MUL, n, AppData.NUM_NIN, rx + 52 * e + 36, ry + 44, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
        }
        DrawSeb(g, app.resCom_, SEB_COM_RANK, 0, rx + 15, ry + 8);
        int rank = app.GetRank();
        app.DrawNumImage(g, 2, rank, rx + 58, ry + 4, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_TOP);
        // The bar starts at rx + 15 and is 43 wide, so it ends at rx + 58, where the rank number
        // above is right-aligned. The maximum is held at 1 or more, so a requirement of 0 does not
        // give the bar an empty range.
        AppData.DrawFillGaugeBar(g, rx + 15, ry + 18, 43, 2, app.GetExp(), Math.Max(1, app.GetNextExpHonbu(rank)),
            unchecked((int)0xFF84FFD6), unchecked((int)0xFF113739));

        // The fill must come before the building, because b - 288 is its height counted from
        // VIEW_Y and not its lower edge. With VIEW_Y = 20 and b = 400 it runs from 20 to 132,
        // while the building is placed at 112 and painted over it.
        g.FillRect(screen_.VIEW_X, screen_.VIEW_Y, w, b - 288, COLOR_SKY);
        // The panel is already painted, so the building has to be cut at the panel's upper edge.
        // The clip is lifted again right after it, before the floor, fighters and jar are drawn.
        g.SetClip(0, 0, 240, b - 104);
        DrawSeb(g, app.resBG_, SEB_BG_BUILDING, 0, 0, b - 288);
        g.ClearClip();
        DrawSeb(g, app.resCom_, SEB_COM_FLOOR, 2, 32, b - 124);
        DrawFighters(g, app, b);
        DrawJar(g, app, b, hourly);
    }

    /// <summary>The residents to draw: the line-up first, then the others; at most <see cref="FIGHTERS_SHOWN"/>.</summary>
    public List<Human> ShownFighters(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // The returned list is this one reused field, so a caller must finish with it before the
        // next call and must not keep it.
        shown_.Clear();
        foreach (Human? human in app.editResidents_)
        {
            // Empty places in the line-up are null and are skipped without using up one of the 15
            // places.
            if (human is not null && shown_.Count < FIGHTERS_SHOWN)
            {
                shown_.Add(human);
            }
        }
        foreach (Human human in app.residents_)
        {
            if (shown_.Count >= FIGHTERS_SHOWN)
            {
                break;
            }
            // Battle members are passed over here so that the line-up added above does not appear
            // twice. With 5 in the line-up and 20 other residents, the first 10 of the others fill
            // the remaining places.
            if (!app.IsBattleMember(human))
            {
                shown_.Add(human);
            }
        }
        return shown_;
    }

    /// <summary>The place of fighter <paramref name="n"/> in the building: three rows from the front.</summary>
    public static (int X, int Y) FighterPlace(int n, int b) => n switch
    {
        <= 5 => (22 * n + 52, b - 134),
        <= 10 => (22 * n - 46, b - 152),
        _ => (22 * n - 122, b - 170),
    };

    /// <summary>
    /// FighterPlace gives rows of six, five and four, which together make the 15 places. For
    /// example, fighter 0 stands at x = 52 and 5 at 162, both at b - 134; 6 at 86 and 10 at 174 at
    /// b - 152; 11 at 120 and 14 at 186 at b - 170.
    /// </summary>
    private void DrawFighters(GraphicsContext g, AppData app, int b)
    {
        List<Human> fighters = ShownFighters(app);
        // The last first, so that the front rows stand over the back ones.
        for (int n = fighters.Count - 1; n >= 0; n--)
        {
            // A resident without a character is not drawn, but its place stays empty, since the
            // position follows from the list index.
            if (fighters[n].GetCharacter() is { } chara)
            {
                (int x, int y) = FighterPlace(n, b);
                chara.Draw(g, x, y, 0, chara.GetSebWait() + 1, 0);
            }
        }
    }

    private void DrawJar(GraphicsContext g, AppData app, int b, int hourly)
    {
        // The coin's frame count sets the rhythm: one cycle lasts three times that many steps.
        // With m = 8, u is 24 and t runs from 0 to 23. A missing sprite gives m = 1 and u = 3, and
        // then t < u - 6 cannot hold, so no coin falls.
        int m = Math.Max(1, SebOf(app.resCom_, SEB_COM_COIN)?.GetMaxFrame() ?? 1);
        int u = 3 * m, t = update_ % u;
        int held = app.GetInt(AppData.SAVEI_JUGYOURYOU);
        // The coin falls one unit per step while the jar has room. With m = 8 it shows for t = 0
        // to 17 and moves from b - 201 to b - 184. It is drawn before the jar, which therefore
        // stands in front of it.
        if (t < u - 6 && held < hourly)
        {
            DrawSeb(g, app.resCom_, SEB_COM_COIN, t % m, 210, b + t - 2 * m - 185);
        }
        DrawSeb(g, app.resCom_, SEB_COM_JAR, 0, 210, b - 118);
        AppData.DrawFillGaugeBar(g, 185, b - 152, 45, 4, held, Math.Max(1, hourly), WHITE, WHITE, unchecked((int)0xFFFFB70C), AppData.COLOR_BLACK);
        // Without hourly > 0, a tuition of 0 with nothing held would count as full. The mark bobs
        // by one unit every 10 steps.
        if (hourly > 0 && held >= hourly)
        {
            DrawSeb(g, app.resCom_, SEB_COM_FULL, 1, 210, b - 200 - (update_ / 10) % 2);
        }
        else if (t >= u - 8)
        {
            // The last eight steps of the cycle play landing frames 0 to 7: with u = 24, t = 16
            // gives frame 0 and t = 23 gives frame 7.
            DrawSeb(g, app.resCom_, SEB_COM_COIN_LAND, t - u + 8, 210, b - 181);
        }
    }

    /// <summary>Whether the new marks show this step: 10 steps on, 10 off.</summary>
    public bool NewMarkOn() => (update_ / 10) % 2 == 0;

    /// <summary>
    /// Two counters are at work: update_ decides through NewMarkOn whether the mark shows, and
    /// draw_ switches between its frames 0 and 1 every 8 counts.
    /// </summary>
    private void DrawNewMark(GraphicsContext g, AppData app, int x, int y)
    {
        if (NewMarkOn())
        {
            DrawSeb(g, app.resCom_, SEB_COM_NEW, (draw_ / 8) % 2, x, y);
        }
    }

    /// <summary>
    /// The width equals the 80-unit step between boxes in DrawTopBoxes, so the three boxes stand
    /// side by side across 240 units. Changing one number without the other opens gaps or overlaps.
    /// </summary>
    private const int BoxW = 80, BoxH = 26;

    private void DrawTopBoxes(GraphicsContext g, AppData app, int top, bool main)
    {
        for (int i = 0; i < TopBoxes.Length; i++)
        {
            (int ev, string caption, int icon, int value, int guide) = TopBoxes[i];
            int x = 80 * i;
            if (app.CheckAlreadyEvent(ev))
            {
                // Painted without the rectangle's array: the box is (x, top, BoxW, BoxH).
                AppData.PaintMenuBox(g, x, top, BoxW, BoxH, false, false);
                AppData.DrawStringBold(g, LT(caption), x + BoxW / 2, top + BoxH / 2, COLOR_CAPTION, WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                DrawSeb(g, app.resInterface_, SEB_INTERFACE_MENU_ICON, icon, x + BoxW / 2 - 20, top + (BoxH - 18) / 2);
                // A guide of -1 means that the box has no guide text and so gets no new mark.
                if (guide >= 0 && GuideFound(app, guide))
                {
                    DrawNewMark(g, app, x, top);
                }
                if (main)
                {
                    TouchOption box = TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY);
                    box.margin = BoxMargin;
                    GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, top, BoxW, BoxH, Tv(GameView.VALUE_SELECT, value), box);
                }
            }
            else
            {
                // Until its event has happened, a box shows a lock and question marks and
                // registers no touch area of its own.
                AppData.PaintMenuBox(g, x, top, BoxW, BoxH, false, true);
                DrawSeb(g, app.resCom_, SEB_COM_LOCK, 0, x + 13, top + 6);
                AppData.DrawStringShadow(g, "？？？？", x + BoxW / 2 + 6, top + BoxH / 2, AppData.COLOR_BLACK, AppData.COLOR_WHITE,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
        }
    }

    /// <summary>
    /// The casts to uint reject both ends with one comparison: -1 becomes 4294967295, which is
    /// beyond any array length. A null entry fails the pattern and also counts as not found.
    /// </summary>
    private static bool GuideFound(AppData app, int id) =>
        (uint)id < (uint)app.yuudouTextData_.Length && app.yuudouTextData_[id] is { state_: YuudouTextData.STATE_FINDED };

    private void DrawSideButtons(GraphicsContext g, AppData app, int top, bool main)
    {
        Seb? install = SebOf(app.resInterface_, SEB_INTERFACE_INSTALL), ticket = SebOf(app.resInterface_, SEB_INTERFACE_TICKET);
        // The bounding rectangle comes in one shared array: each size is read before the next is asked for.
        (int w76, int h76) = Size(install);
        (int w77, int h77) = Size(ticket);
        int y = top + 30;
        // The ticket stands 3 units right of the install plate's width, whether or not that plate
        // is drawn below. If the plate is 30 wide, the ticket is at x = 33 and its caption is
        // centred at 85.
        ticket?.Draw(g, w76 + 3, y, 0, -1);
        AppData.DrawStringShadow(g, LT("動画で\nﾁｹｯﾄGET"), w76 + 30 + 25, top + 36 + 12, AppData.COLOR_BLACK, AppData.COLOR_WHITE,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        // The mark stays for as long as the saved value is 0.
        if (app.GetInt(AppData.SAVEI_TAPJOY_NEW) == 0)
        {
            DrawNewMark(g, app, w76 + 3, y);
        }
        if (main)
        {
            GameView.AddTouch(g, GameView.ID_BOX_ARC, w76 + 3, y, w77, h77, Tv(GameView.VALUE_SELECT, SELECT_TAPJOY),
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY));
        }
        // The plate leads to the club's bonus or, without the club application, to its guide page: with neither
        // there is nowhere to go, and no plate.
        bool installPlate = InstallForm.IsClubAppInstalled() || ZorviClub.HasGuidePage;
        if (installPlate)
        {
            install?.Draw(g, 2, y, 0, -1);
        }
        if (main && installPlate)
        {
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, 2, y, w76, h76, Tv(GameView.VALUE_SELECT, SELECT_INSTALL),
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY));
        }
        // The review button needs both its system value still at 0 and event 64 already seen. It
        // has no measurements of its own: position and touch area come from the install sprite, so
        // with y = 50 and h76 = 30 it stands at 114.
        if (app.GetSysInt(AppData.SYSSAVEI_JUMP_REVIEW) == 0 && app.CheckAlreadyEvent(64))
        {
            int y2 = y + 2 * h76 + 4;
            DrawSeb(g, app.resInterface_, SEB_INTERFACE_REVIEW, 0, 2, y2);
            if (main)
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, 2, y2, w76, h76, Tv(GameView.VALUE_SELECT, SELECT_REVIEW));
            }
            if (!app.CheckAlreadyEvent(66))
            {
                DrawNewMark(g, app, 2, y2);
            }
        }
    }

    private static (int W, int H) Size(Seb? seb)
    {
        if (seb is null)
        {
            // A missing sprite measures 0 by 0, which lets the layout go on: the neighbour moves
            // up to the edge and the touch area has no extent.
            return (0, 0);
        }
        short[] r = seb.GetBoundingRect(0);
        return (r[2], r[3]);
    }

    private void DrawBottomButtons(GraphicsContext g, AppData app, int h, bool main)
    {
        bool treasureOpen = app.CheckAlreadyEvent(11);
        for (int i = 0; i < BUTTON_END; i++)
        {
            int x = 40 * i;
            // The chest button is the one that can be locked, and it opens once event 11 has been
            // seen.
            bool locked = i == BUTTON_TAKARABAKO && !treasureOpen;
            if (locked)
            {
                // A closed chest face and a lock; no caption, counter or area until the first chest.
                DrawSeb(g, app.resInterface_, SEB_INTERFACE_LOCKED, 2, x - 2, h - 45);
                DrawSeb(g, app.resCom_, SEB_COM_LOCK, 0, x + 14, h - 30);
                continue;
            }
            DrawSeb(g, app.resInterface_, SEB_INTERFACE_BUTTON, 0, x - 2, h - 45);
            string caption = LT(BUTTON_TEXT[i]);
            // The caption is fitted to 40 units, the distance from one button to the next, so that
            // a long translation does not run into its neighbour.
            AppData.DrawStringBold(g, caption, x + 20, h - 22, COLOR_CAPTION, WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP,
                AppData.FitFontSize(g, caption, 40, 10));
            if (main)
            {
                // The button's index doubles as its select value, so the order of the BUTTON_
                // constants is tied to whatever handles the selection.
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, h - MENU_HEIGHT, MENU_WIDTH, MENU_HEIGHT, Tv(GameView.VALUE_SELECT, i));
            }
            // Buttons without a counter give 0, the same as an empty list, and the badge is then
            // left out.
            int count = i switch
            {
                BUTTON_TAKARABAKO => app.takarabako_.Count,
                BUTTON_RESIDENT => app.residents_.Count,
                _ => 0,
            };
            if (count > 0)
            {
                DrawSeb(g, app.resInterface_, SEB_INTERFACE_BADGE, 0, x + 20, h - 40);
                app.DrawNumImage(g, 21, count, x + 20, h - 40, 0, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            }
            // Each button has its own source of news; a missing FriendData instance counts as
            // nothing new.
            bool fresh = i switch
            {
                BUTTON_BATTLE => app.IsMapGroupNew(0) || app.IsMapGroupNew(1),
                BUTTON_RESIDENT => app.ExistNewResident(),
                BUTTON_TAKARABAKO => app.takarabako_.Exists(c => c.new_),
                BUTTON_MENU => FriendData.GetInstance()?.friendDataUpdated_ ?? false,
                _ => false,
            };
            if (fresh)
            {
                DrawNewMark(g, app, x, h - MENU_HEIGHT);
            }
            bool guide = i switch
            {
                BUTTON_BATTLE => GuideFound(app, 0),
                BUTTON_EDIT => GuideFound(app, 2),
                BUTTON_RESIDENT => GuideFound(app, 3) || GuideFound(app, 6),
                BUTTON_SHOP => GuideFound(app, 5),
                BUTTON_TAKARABAKO => GuideFound(app, 1),
                _ => false,
            };
            // The arrow appears only with the home on top, and each button is judged by itself, so
            // several arrows can show at once. It points from x = 40 * (i + 1), the button's right
            // edge: 120 for button 2.
            if (guide && AppData.IsTopForm(this))
            {
                SebOf(app.resCom_, SEB_COM_ARROW)?.Draw(g, 40 * (i + 1), h - 22);
            }
        }
    }

    private void DrawTuition(GraphicsContext g, AppData app, int b)
    {
        AppData.DrawStringBold(g, LT("受け取る"), 210, b - 146, COLOR_TUITION, WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 9);
        app.DrawNumImage(g, 21, app.GetInt(AppData.SAVEI_JUGYOURYOU), 210, b - 133, 0, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP);
        if (app.effetMoneyFrame_ > 0)
        {
            // Turns the remaining count into elapsed steps: 20 left is step 0 and 1 left is step
            // 19. The amount eases upward by 40 units over the first 12 steps, from b - 151 to b -
            // 191, and then rests there.
            int f = 20 - app.effetMoneyFrame_;
            int e = Graph.Easing(0, -40, 12, f, 80);
            app.DrawNumImage(g, 21, app.effectAddMoney_, 210, b + e - 151, 0, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM);
            DrawSeb(g, app.resCom_, SEB_COM_MONEY_UP, 1, 210, b + e - 175);
            // The collect effect advances one frame per step and ends with its own last frame,
            // even if the amount is still showing.
            if (SebOf(app.resCom_, SEB_COM_COLLECT) is { } collect && f < collect.GetMaxFrame())
            {
                collect.Draw(g, 210, b - 134, f, -1);
            }
        }
        TouchOption jar = TouchOption.Create();
        jar.margin = JarMargin;
        // The area spans x from 180 to 238 and ends at b - 118, the height at which DrawJar places
        // the jar, so the two must be moved together.
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, 180, b - 188, 58, 70, Tv(GameView.VALUE_SELECT, SELECT_JUGYOURYOU), jar);
    }

    /// <summary>The opening wipe: black squares over a 30-unit grid shrinking in two checkerboard halves.</summary>
    private void DrawWipe(GraphicsContext g)
    {
        // The two halves run one after the other: s1 shrinks from 30 to 0 between frames 2 and 11,
        // and s2 does so between frames 11 and 20. The Math.Max calls hold each square at full
        // size until its turn comes.
        int s1 = Graph.Easing(30, 0, 9, Math.Max(frame_ - 2, 0), 0);
        int s2 = Graph.Easing(30, 0, 9, Math.Max(frame_ - 11, 0), 0);
        int cols = screen_.VIEW_W / 30, rows = screen_.VIEW_H / 30;
        for (int c = 0; c < cols; c++)
        {
            // The row loop includes rows itself, so the part of the height left over after
            // division is covered too: a height of 400 gives rows = 13, and the 14 rows reach 420.
            for (int r = 0; r <= rows; r++)
            {
                int x = screen_.VIEW_X + 30 * c, y = screen_.VIEW_Y + 30 * r;
                // Cells whose column and row are both even or both odd belong to the first half.
                // Those squares shrink toward their lower right corner, the others toward their
                // upper left.
                if ((c & 1) == (r & 1))
                {
                    if (s1 > 0)
                    {
                        g.FillRect(x + 30 - s1, y + 30 - s1, s1, s1, AppData.COLOR_BLACK);
                    }
                }
                else if (s2 > 0)
                {
                    g.FillRect(x, y, s2, s2, AppData.COLOR_BLACK);
                }
            }
        }
    }

    /// <summary>The newest four history lines, growing upward from <paramref name="top"/>; fading lines slide down and shrink.</summary>
    public void DrawTextHistory(GraphicsContext g, List<TextHistory> histories, int top)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(histories);
        if (histories.Count == 0)
        {
            return;
        }
        AppData app = AppData.GetInstance();
        // Begins one unit below top, because each line first moves up by 13. The first settled
        // line thus fills top - 12 to top, and the second starts at top - 25, leaving a gap of one
        // unit.
        int w = screen_.VIEW_W, y = top + 1;
        for (int i = 0; i < histories.Count && i < 4; i++)
        {
            TextHistory line = histories[i];
            int lineH;
            if (line.frame_ > 99)
            {
                int t = line.frame_ - 100;
                // From frame 100 on, a line gives its room back over 16 steps: the upward shift
                // goes from 13 to 0 while lineH goes from 12 to 0. As y carries over to the next
                // pass, the lines above sink along with it.
                y += Graph.Easing(0, 13, 16, t, 80) - 13;
                lineH = Graph.Easing(12, 0, 16, t, 80);
                if (lineH <= 0)
                {
                    // A fully collapsed line draws nothing but still counts as one of the four
                    // examined here.
                    continue;
                }
            }
            else
            {
                lineH = 12;
                y -= 13;
            }
            // The bar and text keep their full height, so a fading line is cut from below by the
            // clip. The clip starts at 0, which lets the character's figure rise above the line.
            g.SetClip(0, 0, screen_.ViewWidth(), y + lineH);
            // The line slides in from two thirds of the width within 16 frames: with w = 240 it
            // starts at x = 160 and comes to rest at 0.
            int x = Graph.Easing(2 * w / 3, 0, 16, line.frame_, 80);
            g.SetRenderMode(GraphicsContext.OP_ADD, 128, 127);
            g.FillRect(x, y, w, 12, WHITE);
            // Normal painting has to be restored before the text, or the text and figure would be
            // added onto the white bar.
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            AppData.DrawStringBold(g, line.text_, x + 20, y + 6, unchecked((int)0xFF4C4C4C), 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            if (line.human_ is { } human)
            {
                human.GetCharacter()?.Draw(g, x + 9, y + 19, 0, human.GetCharacter()!.GetSebWait(), 0);
            }
            else if (app.characters_.Length > 0 && app.characters_[0] is { } first)
            {
                app.DrawCommonCharacter(g, x + 9, y + 21, 57, first.talk_, 100);
            }
            if (line.money_ != 0)
            {
                // The sign is carried by the choice of number sheet, 20 for a gain and 22 for a
                // loss, because Math.Abs removes the minus. An amount of 0 shows no number.
                app.DrawNumImage(g, line.money_ > 0 ? 20 : 22, Math.Abs(line.money_), x + w - 4, y + 6, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
            }
            // Lifted after each line, so the last line's clip does not cut what is drawn after the
            // history.
            g.ClearClip();
        }
    }
}
