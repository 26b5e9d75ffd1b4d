/*
 * Init starts a worker that fills the shared NewsForm and clears loading_ when it ends; until then
 * Update takes no input and Draw shows only the communicating box. Afterwards both take the entry
 * and page counts afresh from NewsForm. The touch areas registered by _draw carry a row number or
 * NO_ENTRY, which SetTouchValue keeps in select_. On a confirm pulse Update combines select_ with
 * page_ to open a link, turn the page or close the board.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The news board that the others menu opens: the news fetched on a worker behind the communicating box, then the
/// standard window titled "お知らせ" with two entries a page, each its banner picture and its two texts. A tap on an
/// entry opens its link; a confirm elsewhere turns the page and closes the board on the last one; "戻る" closes it.
/// </summary>
public class NewsBoardForm : MyFormBase
{
    public const int FORMID_NEWS_BOARD = 914;

    /// <summary>The entries a page shows.</summary>
    public const int ENTRIES_PER_PAGE = 2;

    /// <summary>The touch value of the whole-screen confirm: no entry chosen.</summary>
    public const int NO_ENTRY = 100;

    public const string NO_NEWS = "お知らせはありません";

    private const int PictureW = 216;
    private const int PictureH = 40;
    private const int EntryPitch = 72;
    private const int TextSize = 10;
    private static readonly int Ink = GraphicsContext.GetColorOfRGB(30, 30, 30);

    private readonly NewsForm news_;
    // Loading from construction: the fetch starts when the stack first runs the board.
    private volatile bool loading_ = true;
    public int page_;
    /// <summary>
    /// A row on the current page (0 or 1), not an index into the news lists; NO_ENTRY lies outside
    /// that range.
    /// </summary>
    public int select_ = NO_ENTRY;

    public NewsBoardForm() : this(NewsForm.GetInstance())
    {
    }

    public NewsBoardForm(NewsForm news) : base(FORMID_NEWS_BOARD)
    {
        news_ = news ?? throw new ArgumentNullException(nameof(news));
    }

    public override string ToString() => "NewsBoardForm";

    /// <summary>Whether the news is still being fetched.</summary>
    public bool IsLoading => loading_;

    public override bool Init()
    {
        base.Init();
        page_ = 0;
        select_ = NO_ENTRY;
        // Set before the worker starts; set afterwards, it could overwrite the worker's false and
        // leave the board loading.
        loading_ = true;
        new JThread(() =>
        {
            try
            {
                news_.GetNewsData();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the news could not be prepared", e);
            }
            finally
            {
                // Cleared on failure too, since Update handles no key, not even the back label,
                // while this is true.
                loading_ = false;
            }
        }).Start();
        SetSoftLabel("", AppData.softLabels[AppData.SOFT_MODORU], null, null);
        return true;
    }

    /// <summary>The entries shown: none unless every picture came.</summary>
    public int EntryCount => news_.isNewsActive() ? news_.GetUrlList().Length : 0;

    /// <summary>The pages: one at least, also for no entries.</summary>
    public int PageCount => Math.Max(1, (EntryCount + ENTRIES_PER_PAGE - 1) / ENTRIES_PER_PAGE);

    /// <summary>
    /// Only the upper 16 bits of type are compared, so the low bits do not affect the match.
    /// </summary>
    public override int GetTouchValue(int type, int index) =>
        (type & ~0xFFFF) == GameView.VALUE_SELECT ? select_ : base.GetTouchValue(type, index);

    public override void SetTouchValue(int type, int value)
    {
        if ((type & ~0xFFFF) == GameView.VALUE_SELECT)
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
        if (loading_)
        {
            return true;
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        // Rounded up: three entries give (3 + 2 - 1) / 2 = 2 pages, and no entries still give 1.
        int pages = PageCount;
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
            return true;
        }
        if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT) || canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            page_ = Math.Max(0, page_ - 1);
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT) || canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            page_ = Math.Min(pages - 1, page_ + 1);
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            // Page 1, row 1 is entry 3. The row is range-checked first because NO_ENTRY on page 0
            // would give 100, a valid index in a long enough list.
            int entry = (page_ * ENTRIES_PER_PAGE) + select_;
            if (select_ is >= 0 and < ENTRIES_PER_PAGE && entry < EntryCount)
            {
                Canvas.OpenBrowser(news_.GetUrlList()[entry]);
            }
            else if (page_ + 1 < pages)
            {
                page_++;
            }
            else
            {
                Pop();
            }
            // Forgets the tapped row, so that a later confirm without a tap turns the page instead
            // of reopening the link.
            select_ = NO_ENTRY;
        }
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        if (loading_)
        {
            ConnectForm.DrawConnect(g);
            return;
        }
        // Centres the 240-wide window: a game width of 320 gives an origin of 40. The finally
        // block puts the origin back even if drawing throws.
        g.SetOrigin((GameView.GetInstance().GetGameWidth() - 240) / 2, 0);
        try
        {
            _draw(g);
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
    }

    public void _draw(GraphicsContext g)
    {
        int pages = PageCount;
        // PageCount is at least 1, so the upper bound never falls below 0, where Clamp would
        // throw.
        int page = Math.Clamp(page_, 0, pages - 1);
        int[] r = DrawWindow(g, 240, 200, LT("お知らせ"), WNDFLAG_BOX, page, pages);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP];
        // Subtracting the origin makes the area start at the screen's left edge. It is added
        // before the empty check, so a confirm by tap also works without news.
        GameView.AddTouch(g, GameView.ID_DLGCMD, -g.GetOriginX(), 0, GameView.GetInstance().GetGameWidth(), GameView.GetInstance().GetGameHeight(),
            GameView.VALUE_SELECT + NO_ENTRY);
        int count = EntryCount;
        if (count == 0)
        {
            AppData.DrawString(g, LT(NO_NEWS), (r[WNDRET_BOX_LEFT] + r[WNDRET_BOX_RIGHT]) / 2, (t + r[WNDRET_BOX_BOTTOM]) / 2, Ink,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, TextSize);
            return;
        }
        Image?[] pictures = news_.GetBnrImgList();
        string[] banners = news_.GetBnrIntroList(), intros = news_.GetIntroList();
        for (int i = 0; i < ENTRIES_PER_PAGE; i++)
        {
            int entry = (page * ENTRIES_PER_PAGE) + i;
            if (entry >= count)
            {
                break;
            }
            int y = t + 2 + (EntryPitch * i);
            // A missing picture leaves its space blank; the texts and the touch area are still
            // added.
            if (entry < pictures.Length && pictures[entry] is { } picture)
            {
                // The picture is drawn without a target size, so the clip cuts off whatever
                // exceeds 216 by 40.
                g.PushClip(l, y, PictureW, PictureH);
                try
                {
                    g.DrawImage(picture, l, y);
                }
                finally
                {
                    g.PopClip();
                }
            }
            AppData.DrawString(g, entry < banners.Length ? banners[entry] : "", l + 2, y + PictureH + 2, Ink, GraphicsContext.ANCHOR_LEFT, TextSize);
            AppData.DrawString(g, entry < intros.Length ? intros[entry] : "", l + 2, y + PictureH + 14, Ink, GraphicsContext.ANCHOR_LEFT, TextSize);
            // Carries the row i, not entry, because Update adds the page offset itself. The height
            // of 68 leaves a 4-unit gap between rows.
            GameView.AddTouch(g, GameView.ID_DLGSEL, l, y, PictureW, EntryPitch - 4, GameView.VALUE_SELECT + i);
        }
    }
}
