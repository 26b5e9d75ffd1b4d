/*
 * Runs the ranking screen as a small state machine around one request at a time. Update reads the
 * keys of the current state and calls Connect, which starts a worker on Run; Run stores the reply
 * and the transport's error and raises connected_. A later Update then calls Connected, which
 * hands the lines to TakeRegistration or TakeList, and these store the result and change the
 * state. Keys are ignored from Connect until the reply is handled, so state_, page_ and the
 * selected row still describe the request when its reply is read.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;

namespace Game.Form;

/// <summary>
/// The network high-score screen: registers the player's best score of a kind (clear points or money) on the score
/// server and shows the player's rank per period, or pages through a period's ranking list. Each request runs on a
/// worker of the screen; the step handles its reply once the worker says it is ready.
/// </summary>
public partial class RankForm : MyFormBase, JRunnable
{
    /// <summary>
    /// The state numbers index softLabels_, so a new state needs a row there at the same position.
    /// </summary>
    public const int STATE_TOP = 0;
    public const int STATE_RANK_MENU = 1;
    public const int STATE_RANK = 2;
    public const int STATE_MY_RANK = 3;

    /// <summary>
    /// Row numbers of TOP_MENU; their order must match the texts.
    /// </summary>
    public const int TOPMENU_MY_RANK = 0;
    public const int TOPMENU_RANK = 1;

    public const int MYRANK_TODAY = 0;
    public const int MYRANK_WEEK = 1;
    public const int MYRANK_MONTH = 2;
    public const int MYRANK_ALL = 3;

    public const int RANKFOCUS_MY = 0;
    public const int RANKFOCUS_HIGH = 1;

    /// <summary>The renamed best score once the server's is taken over.</summary>
    public const string FORMER_SCORE = "[以前のスコア]";

    public static readonly string[] TOP_MENU = ["自分の順位を表示", "ランキングを表示"];
    /// <summary>
    /// Also sets how many periods a registration reply must name and in which order, and must stay
    /// as long as RANK_MENU_PERIOD.
    /// </summary>
    public static readonly string[] RANK_MENU = ["最近1週間", "歴代"];

    /// <summary>The period each row of <see cref="RANK_MENU"/> asks for.</summary>
    public static readonly int[] RANK_MENU_PERIOD = [MYRANK_WEEK, MYRANK_ALL];

    /// <summary>Per state, the left and right soft labels (indexes into <see cref="AppData.softLabels"/>).</summary>
    public static readonly int[][] softLabels_ =
    [
        [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU],
        [AppData.SOFT_MY, AppData.SOFT_MODORU],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU],
    ];

    public int state_;
    /// <summary>
    /// The kind of score: 0 is clear points, 1 is money. The number also goes to the server with
    /// each request.
    /// </summary>
    public int page_;
    public int topMenuSelect_;
    public int rankMenuSelect_;
    public string[] myRank_ = ["", ""];
    public int rankPage_;
    /// <summary>
    /// The next page as the server names it, or -1 when the list ends here.
    /// </summary>
    public int rankPageNext_ = -1;
    public string[][] rankData_ = [];
    public int rankFocus_ = RANKFOCUS_HIGH;
    /// <summary>
    /// The focus of the request under way. It is copied to rankFocus_ only once a reply has parsed,
    /// so a failed request leaves the shown list and its soft label in agreement.
    /// </summary>
    public int nextRankFocus_ = RANKFOCUS_HIGH;
    public string url_ = "";
    /// <summary>
    /// Written by the worker before it sets the volatile connected_ and read by the step after
    /// seeing that flag, which is what makes the plain field visible across the threads.
    /// </summary>
    public byte[]? recv_;
    public volatile JThread? th_;
    public volatile bool connected_;
    public int frame_;

    // The transport's failure, read on the worker: the error state belongs to the thread that made the request.
    private volatile int errorCode_;
    private volatile string errorText_ = "";

    public RankForm() : base(AppData.FORMID_RANK)
    {
    }

    public override string ToString() => "RankForm:" + state_.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a request is under way or its reply still waits for the step.</summary>
    public bool IsConnecting => th_ != null || connected_;

    /// <summary>
    /// Goes back to the top window with both menus on their first row; page_ is left alone, so the
    /// kind of score last shown stays.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        state_ = STATE_TOP;
        topMenuSelect_ = 0;
        rankMenuSelect_ = 0;
        // Drops a reply that arrived but was not handled, which Update would otherwise read as the
        // answer to a request from the top window.
        connected_ = false;
        recv_ = null;
        SetSoftLabel();
        return true;
    }

    public override bool Resume()
    {
        base.Resume();
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    public override int GetTouchValue(int type, int index)
    {
        // Clears the low 16 bits, which hold the row number, and compares the rest: VALUE_SELECT +
        // 1 is still a selection, other kinds go to the base form.
        if ((type & ~0xFFFF) != GameView.VALUE_SELECT)
        {
            return base.GetTouchValue(type, index);
        }
        return state_ != STATE_TOP ? rankMenuSelect_ : topMenuSelect_;
    }

    public override void SetTouchValue(int type, int value)
    {
        if ((type & ~0xFFFF) != GameView.VALUE_SELECT)
        {
            base.SetTouchValue(type, value);
        }
        else if (state_ != STATE_TOP)
        {
            rankMenuSelect_ = value;
        }
        else
        {
            topMenuSelect_ = value;
        }
    }

    /// <summary>The account button and the web-ranking button see a touch first; false when one of them took it.</summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // The && stops at the first false, so a touch taken by the account button does not reach
        // the web-ranking button.
        return LoginForm.OnTouchEvent(e) && RankingForm.OnTouchEvent(e);
    }

    /// <summary>The soft labels of the state; a list opened at the top offers the player's own place, and back.</summary>
    public void SetSoftLabel()
    {
        int[] row = softLabels_[state_];
        int left = row[0];
        // A list opened at the player's own place offers the way back to the top ranks instead, so
        // the left key switches between the two views.
        if (state_ == STATE_RANK && rankFocus_ == RANKFOCUS_MY)
        {
            left = AppData.SOFT_HIGH_RANK;
        }
        SetSoftLabel(AppData.softLabels[left], AppData.softLabels[row[1]], null, null);
    }

    /// <summary>
    /// The labels are worked out from state_ and rankFocus_, so both must hold their new values
    /// before SetSoftLabel runs.
    /// </summary>
    public void ChangeState(int state)
    {
        state_ = state;
        SetSoftLabel();
    }

    /// <summary>Clears both soft labels and starts the request to the address on the screen's worker.</summary>
    public void Connect(string url)
    {
        SetSoftLabel(AppData.softLabels[AppData.SOFT_NONE], AppData.softLabels[AppData.SOFT_NONE], null, null);
        url_ = url;
        // Cleared before the worker starts, so an earlier failure cannot be taken for this
        // request's.
        errorCode_ = 0;
        errorText_ = "";
        var thread = new JThread(this);
        // Must be set before Start. A quick worker could otherwise finish and clear th_ first, and
        // the later assignment would leave a finished thread there, with Update waiting on it for
        // good.
        th_ = thread;
        thread.Start();
    }

    public void Run()
    {
        try
        {
            recv_ = ZorviBase.Connect(url_);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // With no reply and no error code, Connected fails on the null and shows the general
            // error dialog.
            recv_ = null;
            if (Config.PRINT)
            {
                Log.Info("the ranking request failed", e);
            }
        }
        finally
        {
            int code = Http.PopErrorCode();
            string text = Http.PopErrorText();
            errorText_ = text;
            errorCode_ = code;
            // Raised after the reply and error are stored, and before th_ is cleared. In the other
            // order there would be a moment with both unset, in which IsConnecting is false and
            // Update would accept keys with the reply still to come.
            connected_ = true;
            th_ = null;
        }
    }

    public override bool Update()
    {
        base.Update();
        // The worker is still busy: no key is read, so a second request cannot start beside it.
        if (th_ != null)
        {
            return true;
        }
        if (connected_)
        {
            // The reply is cleared only after handling, so IsConnecting stays true meanwhile.
            // Connected must not start a request itself, as the two lines below could wipe out its
            // result.
            Connected();
            recv_ = null;
            connected_ = false;
            return true;
        }
        // Wraps to 0 just before the largest int, so the counter cannot overflow into negative
        // numbers.
        frame_ = frame_ >= int.MaxValue - 1 ? 0 : frame_ + 1;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        switch (state_)
        {
            case STATE_TOP:
                UpdateTop(canvas);
                break;
            case STATE_RANK_MENU:
                if (canvas.CheckKeyRepeat(Canvas.KEY_UP) || canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
                {
                    // Up and down both step forward, which is the same thing with two rows: 0 to
                    // 1, 1 to 0. A third row would need separate directions.
                    rankMenuSelect_ = (rankMenuSelect_ + 1) % RANK_MENU.Length;
                }
                else if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
                {
                    RequestList("0", RANKFOCUS_HIGH);
                }
                else if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
                {
                    ChangeState(STATE_TOP);
                }
                break;
            case STATE_RANK:
                UpdateRank(canvas);
                break;
            case STATE_MY_RANK:
                if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
                {
                    ChangeState(STATE_TOP);
                }
                break;
        }
        return true;
    }

    private void UpdateTop(Canvas canvas)
    {
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP) || canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            topMenuSelect_ = (topMenuSelect_ + 1) % TOP_MENU.Length;
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_LEFT) || canvas.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            // Swaps 0 and 1, so left and right do the same.
            page_ = 1 - page_;
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            if (topMenuSelect_ == TOPMENU_RANK)
            {
                rankMenuSelect_ = 0;
                ChangeState(STATE_RANK_MENU);
                return;
            }
            long best = LocalBest();
            // A score of zero is refused here with a notice, and no request is sent.
            if (best == 0)
            {
                Push(page_ == 0 ? LT("0Pは登録できません。") : LT("<0>は登録できません。", YEN(0)));
                return;
            }
            // Asking for the own rank is also the registration: the best score goes out, and the
            // reply brings the ranks and the server's best.
            Connect(AppData.CgiRegistScoreURL(Decimal(page_), best.ToString(CultureInfo.InvariantCulture), "0"));
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
        }
    }

    private void UpdateRank(Canvas canvas)
    {
        if (canvas.CheckKeyPulse(Canvas.KEY_UP))
        {
            if (rankPage_ > 0)
            {
                // Paging passes the current focus on, so the left soft key keeps its meaning from
                // page to page.
                RequestList(Decimal(rankPage_ - 1), rankFocus_);
            }
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_DOWN))
        {
            if (rankPageNext_ != -1)
            {
                RequestList(Decimal(rankPageNext_), rankFocus_);
            }
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_MY))
        {
            // Sends -1 in place of a page number for the player's own place; the page actually
            // shown is the one the reply names.
            RequestList("-1", RANKFOCUS_MY);
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_HIGH_RANK))
        {
            RequestList("0", RANKFOCUS_HIGH);
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            ChangeState(STATE_RANK_MENU);
        }
    }

    // A list request of the period of the chosen row; the focus applies once the reply arrives.
    private void RequestList(string page, int focus)
    {
        nextRankFocus_ = focus;
        Connect(AppData.CgiRankingURL(Decimal(page_), Decimal(RANK_MENU_PERIOD[rankMenuSelect_]), page));
    }

    /// <summary>The local best score of the shown kind.</summary>
    public long LocalBest()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        return page_ == 0 ? app.GetHighScore() : app.GetMoneyHighScore();
    }

    /// <summary>The best score of the shown kind that the server holds, as last reported.</summary>
    public long NetBest()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        return page_ == 0 ? app.GetNetHighScore() : app.GettMoneyNetHighScore();
    }

    /// <summary>Handles a reply: a failure shows its text and keeps the state.</summary>
    public void Connected()
    {
        // Connect blanked the labels; they come back first, so a failed request leaves the soft
        // keys of the unchanged state usable.
        SetSoftLabel();
        if (errorCode_ != 0)
        {
            Push(errorText_.Length > 0 ? errorText_ : LT("エラーが発生しました"));
            return;
        }
        try
        {
            string[] lines = Encoding.UTF8.GetString(recv_ ?? throw new FormatException("no reply")).Split('\n');
            // The state tells which request this answers: the top window only registers, while the
            // rank menu and the list only ask for lists.
            if (state_ == STATE_TOP)
            {
                TakeRegistration(lines);
            }
            else
            {
                TakeList(lines);
            }
        }
        catch (FormatException e)
        {
            Log.Info("the ranking reply does not read", e);
            (formMan_ ?? FormManager.GetInstance()).Push(this, SubForm.MakeDialog(LT("エラーが発生しました")));
        }
    }

    /// <summary>
    /// Reads a reply such as "3|120,45|9000" and then "15000": rank 3 of 120 for the first period,
    /// 45 of 9000 for the second, and a best score of 15000. All parsing comes before the first
    /// store, so a malformed reply changes nothing.
    /// </summary>
    private void TakeRegistration(string[] lines)
    {
        if (lines.Length < 2)
        {
            throw new FormatException("the registration reply has no best score");
        }
        string[] periods = lines[0].Split(',');
        // Periods beyond the menu's length are ignored; fewer are an error.
        if (periods.Length < RANK_MENU.Length)
        {
            throw new FormatException("the registration reply names " + periods.Length + " periods");
        }
        var ranks = new string[RANK_MENU.Length];
        for (int k = 0; k < ranks.Length; k++)
        {
            string[] pair = periods[k].Split('|');
            if (pair.Length != 2)
            {
                throw new FormatException("a period of the registration reply is not a rank and a count");
            }
            // Both numbers go to LT as one text with a tab between them, for the places <0> and
            // <1>.
            ranks[k] = LT("<0>位/<1>位", Number(pair[0]).ToString(CultureInfo.InvariantCulture) + "\t" + Number(pair[1]).ToString(CultureInfo.InvariantCulture));
        }
        long server = Number(lines[1]);
        AppData app = apdat_ ?? AppData.GetInstance();
        if (page_ == 0)
        {
            app.SetNetHighScore(server);
            // The server knows a higher score than this device, so it replaces the local one. The
            // saved name went with the old score and gives way to the fixed text.
            if (app.GetHighScore() < server)
            {
                app.SetHighScore(server);
                app.sysSave_.strs![AppData.SYSSAVES_HIGHSCORE_NAME] = new DuvizUrurary.Secure.SecureString(FORMER_SCORE);
            }
        }
        else
        {
            app.SettMoneyNetHighScore(server);
            if (app.GetMoneyHighScore() < server)
            {
                app.SetMoneyHighScore(server);
                app.sysSave_.strs![AppData.SYSSAVES_MONEY_HIGHSCORE_NAME] = new DuvizUrurary.Secure.SecureString(FORMER_SCORE);
            }
        }
        myRank_ = ranks;
        app.SaveSystem();
        ChangeState(STATE_MY_RANK);
    }

    /// <summary>
    /// Reads a first line such as "0,1", the page and the next page, and a second line of rows such
    /// as "1|15000|QWJj", which becomes "1", "15,000" and "Abc". The fields are set only after
    /// every row has parsed, so a bad reply leaves the old list whole.
    /// </summary>
    private void TakeList(string[] lines)
    {
        if (lines.Length < 2)
        {
            throw new FormatException("the ranking reply has no rows line");
        }
        string[] pages = lines[0].Split(',');
        if (pages.Length != 2)
        {
            throw new FormatException("the ranking reply's first line is not two pages");
        }
        int page = (int)Number(pages[0]), next = (int)Number(pages[1]);
        var rows = new List<string[]>();
        // An empty second line gives no rows instead of one broken row, and DrawRank then shows
        // EMPTY_TEXT.
        foreach (string entry in lines[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] f = entry.Split('|');
            if (f.Length != 3)
            {
                throw new FormatException("a ranking row is not a rank, a score and a name");
            }
            string name;
            try
            {
                // Base64 contains neither commas nor bars, so a name holding them survives the
                // splitting.
                name = Encoding.UTF8.GetString(Convert.FromBase64String(f[2]));
            }
            catch (FormatException)
            {
                throw new FormatException("a ranking row's name is no Base64");
            }
            // DrawRank compares this score text with the local best and parses it again, so the
            // format must stay the same in both places.
            rows.Add([Number(f[0]).ToString(CultureInfo.InvariantCulture), Number(f[1]).ToString("#,0", CultureInfo.InvariantCulture), name]);
        }
        rankPage_ = page;
        rankPageNext_ = next;
        rankData_ = [.. rows];
        // Must come before ChangeState, which chooses the left soft label by the focus.
        rankFocus_ = nextRankFocus_;
        ChangeState(STATE_RANK);
    }

    /// <summary>
    /// Trimming lets a carriage return at a line's end pass, and the sign is allowed because the
    /// next page may be -1. Anything else raises the FormatException that Connected turns into a
    /// dialog.
    /// </summary>
    private static long Number(string text) =>
        long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new FormatException("\"" + text + "\" is no number");

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
