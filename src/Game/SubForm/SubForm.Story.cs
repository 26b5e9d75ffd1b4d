using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The event scene (kind 2), a picture with a caption uncovered downwards for each page, and the news window (kind
// 6), a titled text of six-line pages.
public partial class SubForm
{
    /// <summary>The steps an event page's caption takes to uncover: input waits for them.</summary>
    public const int EVENT_CAPTION_STEPS = 17;

    /// <summary>The event scene's caption area and the pictures around its frame.</summary>
    public const int EVENT_CAPTION_H = 56;
    public const int SEB_EVENT_BG = 8;
    public const int SEB_EVENT_FIGURES = 65;
    public const int SEB_SPARKLE = 167;

    /// <summary>The height of a news page: six lines of 18 units.</summary>
    public const int NEWS_PAGE_H = NEWS_LINES * 18;

    private static readonly int EventBandOuter = GraphicsContext.GetColorOfRGB(115, 165, 195);
    private static readonly int EventBandInner = GraphicsContext.GetColorOfRGB(230, 100, 171);
    private static readonly int EventFrameOuter = GraphicsContext.GetColorOfRGB(177, 8, 96);
    private static readonly int EventFrameInner = GraphicsContext.GetColorOfRGB(93, 109, 149);
    private static readonly int EventCaptionColor = GraphicsContext.GetColorOfRGB(37, 35, 54);

    // ---- the event scene ----

    /// <summary>
    /// The event scene, only while it is the top form: a band over the middle of the view, the white caption area,
    /// the picture frame with the background and two figures inside, the page's character above the band, four
    /// sparkles round the frame, the caption uncovered by three units a step, the page cursor once it is whole; a tap
    /// anywhere confirms.
    /// </summary>
    private void DrawEvent(GraphicsContext g)
    {
        if (!AppData.IsTopForm(this))
        {
            return;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        int page = Math.Clamp(page_, 0, Math.Max((eventIds_?.Length ?? 1) - 1, 0));
        int id = eventIds_ is { Length: > 0 } ids ? ids[page] : -1;
        g.SetRenderMode(GraphicsContext.OP_ADD, 192, 63);
        int[] band = AppData.FillRect3(g, -3, (VIEW_H - 168) / 2, VIEW_W + 6, 168, EventBandOuter, AppData.COLOR_WHITE, EventBandInner);
        int bx = band[0], by = band[1], bw = band[2];
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        int tx = 0, ty = by + 100, tw = VIEW_W;
        g.SetColor(AppData.COLOR_WHITE);
        g.FillRect(tx, ty, tw, EVENT_CAPTION_H);
        int[] frame = AppData.DrawRect2(g, bx + ((bw - 184) / 2), by + 12, 183, 83, EventFrameOuter, EventFrameInner);
        int fx = frame[0], fy = frame[1], fw = frame[2], fh = frame[3];
        g.SetClip(fx + 2, fy + 2, fw - 3, fh - 3);
        try
        {
            app.resBG_?.DrawSeb(g, fx - 20, fy - 41, SEB_EVENT_BG, 0);
            app.DrawSebScale2(g, fx + 44, fy + 99, app.ComSeb(SEB_EVENT_FIGURES), 0, 300, null, null);
            app.DrawSebScale2(g, fx + fw - 44, fy + 99, app.ComSeb(SEB_EVENT_FIGURES), 1, 300, null, null);
        }
        finally
        {
            g.ClearClip();
        }
        if (id >= 0 && resEvents_ is { } sets && id < sets.Length)
        {
            sets[id]?.DrawSeb(g, bx + (bw / 2), by - 10, RESEVENT_SEB_CHARA, 0);
        }
        if (app.ComSeb(SEB_SPARKLE) is { } sparkle)
        {
            int n = Math.Max(sparkle.GetMaxFrame(), 1);
            app.resCom_!.DrawSeb(g, fx - 22, fy - 8, SEB_SPARKLE, SparkleFrame(frame_, 0, n));
            app.resCom_.DrawSeb(g, fx - 10, fy + fh + 4, SEB_SPARKLE, SparkleFrame(frame_, 3, n));
            app.resCom_.DrawSeb(g, fx + fw + 12, fy - 16, SEB_SPARKLE, SparkleFrame(frame_, 6, n));
            app.resCom_.DrawSeb(g, fx + fw + 22, fy + fh - 4, SEB_SPARKLE, SparkleFrame(frame_, 6, n));
        }
        string caption = eventTexts_ is { } texts && page < texts.Length ? texts[page] : "";
        g.SetClip(tx, ty, tw, EventCaptionClip(frame_));
        g.PushFont(10);
        try
        {
            TextLayout.Draw(g, caption, tx, ty, tw, EVENT_CAPTION_H, EventCaptionColor, 4, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        }
        finally
        {
            g.PopFont();
            g.ClearClip();
        }
        if (frame_ >= EVENT_CAPTION_STEPS)
        {
            app.resCom_?.DrawSeb(g, tx + tw - 5, ty + EVENT_CAPTION_H - 5, SEB_PAGE_CURSOR, app.ComSeb(SEB_PAGE_CURSOR)?.GetCurFrame() ?? 0);
        }
        GameView.AddTouch(GameView.ID_DLGCMD);
    }

    /// <summary>How much of the caption shows after <paramref name="frame"/> steps: three units a step, at most the area.</summary>
    public static int EventCaptionClip(int frame) => Math.Min(Math.Max(frame, 0) * 3, EVENT_CAPTION_H);

    /// <summary>A sparkle's frame: the scene's count, started <paramref name="offset"/> frames on, round its frames.</summary>
    public static int SparkleFrame(int frame, int offset, int frames) => (int)(((long)frame + offset) % frames);

    /// <summary>
    /// The event scene's step: confirmations wait until the caption is uncovered; then a confirmation turns to the
    /// next page, loading its pictures when they differ, and closes after the last. A page whose pictures do not
    /// load closes the scene.
    /// </summary>
    /// <returns>Whether the scene closed.</returns>
    private bool StepEvent()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        frame_ = frame_ == int.MaxValue - 1 ? 0 : frame_ + 1;
        if (MyConfig.DEBUG_CMD && canvas.CheckKeyState(Canvas.KEY_6))
        {
            frame_ = EVENT_CAPTION_STEPS;
        }
        if (frame_ < EVENT_CAPTION_STEPS)
        {
            return false;
        }
        app.ComSeb(SEB_PAGE_CURSOR)?.Frame();
        if (!IsConfirm())
        {
            return false;
        }
        page_++;
        int pages = eventIds_?.Length ?? 0;
        if (page_ >= pages)
        {
            Pop();
            return true;
        }
        try
        {
            SetEvent(page_);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("event scene: page " + page_ + " of " + pages + " names picture set " + eventIds_![page_]
                + ", which the event archive cannot give", e);
            Pop();
            return true;
        }
        return false;
    }

    // ---- the news window ----

    /// <summary>The news window's pages: a text that lays out to no line still has one.</summary>
    public int NewsPageCount() => Math.Max(pagesNum_, 1);

    /// <summary>
    /// The news window: the standard window with its box, the title with the page count and the page arrows when
    /// there are two pages or more, and the six lines of the page shown, centred in the box; a tap off the arrows confirms.
    /// </summary>
    private void DrawNews(GraphicsContext g)
    {
        int pages = NewsPageCount();
        // The tap anywhere goes in before the window's page arrows: among equals the later area takes the touch, and
        // the arrows' clicks would otherwise confirm the page onwards (or close the last) instead of paging.
        GameView.AddTouch(GameView.ID_DLGCMD);
        int[] r = DrawWindow(g, WINDOW_WND_W, WINDOW_WND_H, text_, WNDFLAG_BOX, page_, pages);
        int left = r[WNDRET_BOX_LEFT], top = r[WNDRET_BOX_TOP], w = r[WNDRET_BOX_WIDTH], h = r[WNDRET_BOX_HEIGHT];
        int x = left + ((w - NEWS_WIDTH) / 2);
        int y = top + ((h - NEWS_PAGE_H) / 2);
        if (textLay_ is { } layout)
        {
            g.SetClip(x, y, NEWS_WIDTH, NEWS_PAGE_H);
            try
            {
                layout.Draw(g, x, y - (Math.Clamp(page_, 0, pages - 1) * NEWS_PAGE_H));
            }
            finally
            {
                g.ClearClip();
            }
        }
    }

    /// <summary>The news window's step: left and right page round, a confirmation turns the page and closes after the last.</summary>
    /// <returns>Whether the window closed.</returns>
    private bool StepNews()
    {
        frame_ = (frame_ + 1) % 20;
        int n = NewsPageCount();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            page_ = (page_ + n - 1) % n;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
        {
            page_ = (page_ + 1) % n;
        }
        if (IsConfirm())
        {
            page_++;
            if (page_ >= n)
            {
                Pop();
                return true;
            }
        }
        return false;
    }
}
