/*
 * Moves between a main-thread side and a worker that meet in threadState_. ThreadStart sets the
 * state to running and starts Run, which logs in when needed, sends a waiting picture and makes
 * the request; _update sees the end state on a later step, resets it and reacts. While the state
 * is not THSTATE_NONE, keys, soft labels and touch areas are off and the communicating box is
 * drawn. The ranking kind starts its request in Init, while the matching kind only prepares the
 * player's picture there and asks for places when the refresh command is chosen. The worker reads
 * save data through RunOnMain.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// Other players' places ("inns") from the game server's game-data table, in two kinds: up to three players of a
/// nearby year picked at random, to refresh, visit or rank; and the seven places with the most visitors with the
/// player's own rank. The server work runs on a worker while the communicating box shows; each logic step polls the
/// worker's state. The lists are replaced whole before the state says the work is done.
/// </summary>
public class MatchForm : MyFormBase, JRunnable
{
    public const int FORMID_MATCH = 904;

    public const int TYPE_MATCHING = 0;
    public const int TYPE_RANKING = 1;

    /// <summary>
    /// What the worker is to do, separate from the form's kind: a form of the matching kind starts
    /// both THTYPE_MATCHING and THTYPE_DOWNLOAD.
    /// </summary>
    public const int THTYPE_MATCHING = 0;
    public const int THTYPE_RANKING = 1;
    public const int THTYPE_DOWNLOAD = 2;

    /// <summary>
    /// The states go round in one direction: ThreadStart sets RUN, Run ends in SUCCESS or FAILURE,
    /// and _update takes the result and returns to NONE. Only in NONE does the form accept input.
    /// </summary>
    public const int THSTATE_NONE = 0;
    public const int THSTATE_RUN = 1;
    public const int THSTATE_SUCCESS = 2;
    public const int THSTATE_FAILURE = 3;

    /// <summary>The touch kinds of the cursor row and of the command on the command row.</summary>
    public const int TOUCH_SELECT = 0x20000;
    public const int TOUCH_COMMAND = 0x30000;

    /// <summary>
    /// The game-data row number of a place: the friend upload owns row 0 (its "s0" holds the leader's abilities), so
    /// the place's own "s0", the inn name, lives in a row of its own, and only rows of this number are read as places.
    /// </summary>
    public const int GAMEDATA_NUMBER = 1;

    /// <summary>A place's picture may be at most this wide and high; a larger one is not shown.</summary>
    public const int MAX_PICTURE = 256;

    private const int TextSize = 12;
    private static readonly int Blue = GraphicsContext.GetColorOfRGB(60, 100, 200);
    private static readonly int Green = GraphicsContext.GetColorOfRGB(60, 200, 100);
    private static readonly int Ink = GraphicsContext.GetColorOfRGB(30, 30, 30);
    private static readonly int FrameColor = GraphicsContext.GetColorOfRGB(131, 68, 55);
    private static readonly int EmptyColor = GraphicsContext.GetColorOfRGB(238, 206, 149);
    private static readonly int PaperColor = GraphicsContext.GetColorOfRGB(254, 242, 222);
    private static readonly int LineColor = GraphicsContext.GetColorOfRGB(206, 187, 153);

    /// <summary>Per kind: the left and right soft labels and the extra drop over the home screen.</summary>
    public static readonly int[][] configData_ =
    [
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 13],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 13],
    ];

    /// <summary>A picture to upload with the player's own row before the next request; cleared once sent.</summary>
    public static volatile byte[]? upload_;

    /// <summary>One place of the list or the ranking.</summary>
    public sealed class UserRecord
    {
        /// <summary>
        /// The two lists fill different fields. ReadPlace sets everything but the rank; Ranking
        /// sets the ids, visitors, names and rank, leaving the dates, money, country and picture at
        /// their defaults.
        /// </summary>
        public int rank_;
        public int friendId_;
        public int number_;
        public int visitor_;
        public string innName_ = "";
        /// <summary>
        /// Year and month count from 0 and are raised by one for display: year 2, month 5 is drawn
        /// as year 3, month 6.
        /// </summary>
        public int year_;
        public int month_;
        public int week_;
        public long money_;
        public string country_ = "";
        public string name_ = "";
        public Image? image_;
    }

    public int type_;
    /// <summary>
    /// True until the first logic step has run; until then neither the content nor the soft-key
    /// buttons are drawn.
    /// </summary>
    public bool untilActiveHide_ = true;
    /// <summary>
    /// The cursor row of the matching kind: 0 to 2 are the places, USER_MAX is the row with the two
    /// commands.
    /// </summary>
    public int select_;
    /// <summary>
    /// The command on the command row: 1 opens the ranking, any other value refreshes the list. The
    /// numbers follow the order of the captions in DrawMatching.
    /// </summary>
    public int command_;
    public int x_;
    public int y_;
    public int loopCounter_;
    /// <summary>Set once the content has been drawn (the frame counter of the base has another use).</summary>
    public new bool draw_;
    /// <summary>
    /// Replaced as a whole by the worker and never changed in place, so a drawing that took the
    /// reference once goes on with a consistent list.
    /// </summary>
    public volatile UserRecord[] userList_ = [];
    public UserRecord? dlUser_;
    /// <summary>
    /// Both the number of places shown and the index of the command row, so the cursor moves over
    /// USER_MAX + 1 rows.
    /// </summary>
    public readonly int USER_MAX = 3;
    public readonly int TOPRANK_MAX = 7;
    /// <summary>
    /// Index 0 holds the top places, index 1 the player's own. Both arrays exist from the start,
    /// because DrawRanking indexes them without a check.
    /// </summary>
    public volatile UserRecord[][] rankList_ = [[], []];
    public int threadType_;
    /// <summary>
    /// Volatile because one thread writes it and the other polls it. The worker sets it after its
    /// results, so whoever sees SUCCESS also sees the new lists.
    /// </summary>
    public volatile int threadState_;
    public volatile string error_ = "";
    public volatile JThread? th_;

    public MatchForm() : base(FORMID_MATCH)
    {
    }

    public MatchForm(int type) : this()
    {
        type_ = type;
        select_ = 0;
    }

    /// <summary>
    /// Forms compare by identity: a ranking form opened over a matching form, or a second one of
    /// the same kind, is a form of its own.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => "MatchForm:" + type_.ToString(CultureInfo.InvariantCulture);

    internal static void ResetForTests() => upload_ = null;

    public override bool Init()
    {
        base.Init();
        if (type_ == TYPE_RANKING)
        {
            // The state is already running when Init returns, so the first drawing shows the
            // communicating box, not an empty ranking.
            ThreadStart(THTYPE_RANKING);
        }
        else if (LeaderPicture() is { } picture)
        {
            // Only stored here. The next worker to run sends it, whichever form starts that
            // worker, since the field is static. Without a picture the old value stays.
            upload_ = picture;
        }
        SetSoftlabel();
        return true;
    }

    public void ThreadStart(int type)
    {
        // Everything the worker reads or overwrites is set before Start. Were the state set to
        // running afterwards, a fast worker's result could be overwritten and the form would wait
        // for ever.
        threadType_ = type;
        error_ = "";
        threadState_ = THSTATE_RUN;
        var thread = new JThread(this);
        th_ = thread;
        thread.Start();
    }

    public void SetSoftlabel()
    {
        // Indexed by the form's kind without a check, so type_ has to be TYPE_MATCHING or
        // TYPE_RANKING. Outside THSTATE_NONE both labels are blank, which also takes away the way
        // back during a request.
        int[] row = configData_[type_];
        bool idle = threadState_ == THSTATE_NONE;
        SetSoftLabel(AppData.softLabels[idle ? row[0] : AppData.SOFT_NONE], AppData.softLabels[idle ? row[1] : AppData.SOFT_NONE], null, null);
    }

    public override bool Update()
    {
        base.Update();
        bool result = _update();
        // Set after the step, so that the labels already match a state which the step has just
        // changed.
        SetSoftlabel();
        return result;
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

    public override bool CheckMainWindow() => false;

    /// <summary>
    /// The upper 16 bits of a touch type are its kind, the lower 16 an index: 0x20002 masks to
    /// 0x20000, TOUCH_SELECT, with row 2 as its index.
    /// </summary>
    public override int GetTouchValue(int type, int index) => (type & ~0xFFFF) switch
    {
        TOUCH_COMMAND => command_,
        TOUCH_SELECT => select_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (type & ~0xFFFF)
        {
            case TOUCH_COMMAND:
                // A command button stands on the command row: choosing it puts the cursor there too.
                command_ = value;
                select_ = USER_MAX;
                break;
            case TOUCH_SELECT:
                select_ = value;
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }

    /// <summary>The side of the player's own picture.</summary>
    public const int PICTURE_SIDE = 48;

    /// <summary>
    /// Where the panel portrait goes in the picture: a talking portrait is the common talk sprite, which hangs from
    /// its point, so it is centred by its bounds; a standing body stands on its feet near the bottom edge.
    /// </summary>
    public static (int X, int Y) PortraitPlace(AppData app, Game.Data.Character leader)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(leader);
        if (leader.talk_ >= 0 && app.ComSeb(Game.Data.Character.ComSebTalk)?.GetBoundingRect(leader.talk_) is { Length: >= 4 } r && r[2] > 0 && r[3] > 0)
        {
            // The bounds are read as left, top, width, height relative to the sprite's point. With
            // [-20, -40, 40, 44] the result is x = (48 - 40) / 2 + 20 = 24 and y = (48 - 44) / 2 +
            // 40 = 42. A portrait larger than the picture gets a negative margin and is cut about
            // evenly on both sides.
            return (((PICTURE_SIDE - r[2]) / 2) - r[0], ((PICTURE_SIDE - r[3]) / 2) - r[1]);
        }
        // Reached without a talk sprite, and also when its bounds are absent or empty: the point
        // is then (24, 46).
        return (PICTURE_SIDE / 2, PICTURE_SIDE - 2);
    }

    /// <summary>
    /// The player's own picture: the line-up leader's panel portrait drawn into a 48 × 48 picture, as PNG; none
    /// without a leader, or when it cannot be drawn (logged).
    /// </summary>
    public static byte[]? LeaderPicture()
    {
        AppData app = AppData.GetInstance();
        // The leader is the first entry of the edited line-up; an empty line-up, an empty first
        // place or one without a character gives no picture.
        if (app.editResidents_.Length == 0 || app.editResidents_[0]?.GetCharacter() is not { } leader)
        {
            return null;
        }
        Image? image = null;
        try
        {
            image = Image.CreateImage(PICTURE_SIDE, PICTURE_SIDE, Image.Format.ARGB32, Image.Filter.Point);
            (int x, int y) = PortraitPlace(app, leader);
            Offscreen.Render(image, (g, _) =>
            {
                leader.DrawPanelChara(g, x, y);
                return true;
            });
            // Encoded before the finally disposes the image: the caller gets PNG bytes and has
            // nothing to release.
            return image.GetTexture2D() is { } texture ? EngineUtil.EncodeToPNG(texture) : null;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the leader's picture could not be made", e);
            return null;
        }
        finally
        {
            image?.Dispose();
        }
    }

    // ---- the worker ----

    public void Run()
    {
        try
        {
            // The order matters: the row that Upload sends carries the friend id, so the login
            // comes first. An exception in any step skips the rest, so a failed upload also means
            // that no list is asked for and the old lists stay.
            ZorviService service = ZorviService.GetInstance();
            if (!service.IsLogin())
            {
                service.ConnectLogin(true, false);
            }
            Upload(service);
            switch (threadType_)
            {
                case THTYPE_MATCHING:
                    userList_ = Matching(service);
                    break;
                case THTYPE_RANKING:
                    rankList_ = Ranking(service);
                    break;
            }
            threadState_ = THSTATE_SUCCESS;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // The transport's error text is preferred; the exception's message stands in when
            // there is none. The text is stored before the state, because _update shows it as soon
            // as it sees the failure.
            string text = Http.PopErrorText() ?? "";
            error_ = text.Length != 0 ? text : e.Message;
            threadState_ = THSTATE_FAILURE;
        }
        finally
        {
            th_ = null;
        }
    }

    // The player's own row, with the picture waiting to go; the save record is not sent (nothing reads it).
    private static void Upload(ZorviBase service)
    {
        if (upload_ is not { } picture)
        {
            return;
        }
        AppData app = AppData.GetInstance();
        // Copies of the save values, filled on the main thread in one go so that they belong to
        // the same moment; the row is then built from them on the worker.
        int year = 0, month = 0, week = 0;
        long money = 0;
        string name = "";
        RunOnMain(() =>
        {
            (year, month, week, money) = (app.GetInt(AppData.SAVEI_YEAR), app.GetInt(AppData.SAVEI_MONTH), app.GetInt(AppData.SAVEI_WEEK),
                app.GetLong(AppData.SAVEL_MONEY));
            name = app.GetString(AppData.SAVES_NAME);
        });
        var row = new GameDataRecord(service.GetFriendIdInt(), GAMEDATA_NUMBER, true);
        row.Add("v0", year);
        row.Add("s0", name);
        // Year, month, week and money joined by commas, such as "2,5,1,12000". ReadPlace splits
        // this text again and drops a row without exactly four numbers, so both have to change
        // together.
        row.Add("s1", string.Join(",", Decimal(year), Decimal(month), Decimal(week), money.ToString(CultureInfo.InvariantCulture)));
        row.Add("d0", picture);
        row.Add("is_alive", 1);
        ZorviBase.ConnectGameData(row);
        // Reached only when the request did not throw; after a failure the picture stays and goes
        // with the next request.
        upload_ = null;
    }

    private UserRecord[] Matching(ZorviBase service)
    {
        int year = 0;
        RunOnMain(() => year = AppData.GetInstance().GetInt(AppData.SAVEI_YEAR));
        // The first request brings only the keys of candidates whose v0, the year stored by
        // Upload, lies around the player's: for year 7 the bounds are 2 and 12. The details follow
        // in a second request for the picked places alone.
        GameDataRecord[] found = ZorviBase.ConnectGameDataSearch("friendid, number, v0",
            PlaceConditions + ", reg_friend=1", null, "v0", year, year - 5, year + 5, "50,50", 2);
        int own = service.GetFriendIdInt();
        // A weight of 0 rules a row out: the player's own places, and rows of another number
        // should the server return any. The others all weigh 100 and are equally likely.
        int[] weights = [.. found.Select(r => r.GetFriendId() == own || r.GetNumber() != GAMEDATA_NUMBER ? 0 : 100)];
        var picked = new List<GameDataRecord>();
        // Draws up to three places without repeats. With weights [0, 100, 100] and r = 150 the
        // running sum goes 0, 100, 200, and the third row is the first to exceed r. Its weight is
        // then set to 0, so the next draw is out of 100.
        for (int n = 0; n < USER_MAX; n++)
        {
            int sum = weights.Sum();
            // Nothing is left to draw, so fewer than three places are returned when there are
            // fewer candidates.
            if (sum < 1)
            {
                break;
            }
            int r = AppData.Random(sum);
            int running = 0;
            for (int i = 0; i < weights.Length; i++)
            {
                running += weights[i];
                if (r < running)
                {
                    picked.Add(found[i]);
                    weights[i] = 0;
                    break;
                }
            }
        }
        // Without candidates there is nothing to ask for, and the second request is saved.
        if (picked.Count == 0)
        {
            return [];
        }
        GameDataRecord[] asked = [.. picked.Select(p => new GameDataRecord(p.GetFriendId(), p.GetNumber(), "v1, s0, s1, d0, country, t_user.name", false))];
        var list = new List<UserRecord>();
        foreach (GameDataRecord row in ZorviBase.ConnectGameData(asked))
        {
            // A row that does not read is skipped without a replacement, so the list can be
            // shorter than the number picked. DrawMatching shows the remaining places as empty.
            if (ReadPlace(row) is { } place)
            {
                list.Add(place);
            }
        }
        return [.. list];
    }

    // A place of the list; a row whose "s1" is not four numbers or whose "d0" is no small picture is left out.
    private static UserRecord? ReadPlace(GameDataRecord row)
    {
        // A row without "s1" becomes an empty text, which splits into one field and fails the
        // length check below. Spaces around the numbers are trimmed, and parsing is
        // culture-independent, like the writing in Upload.
        string[] s1 = (row.GetString("s1") ?? "").Split(',').Select(f => f.Trim()).ToArray();
        if (s1.Length != 4 || !int.TryParse(s1[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int year)
            || !int.TryParse(s1[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int month)
            || !int.TryParse(s1[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int week)
            || !long.TryParse(s1[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long money))
        {
            Log.Warning("a place of player " + row.GetFriendId() + " is left out: its dates and money do not read");
            return null;
        }
        Image? image = Picture(row.GetData("d0"));
        if (image == null)
        {
            Log.Warning("a place of player " + row.GetFriendId() + " is left out: its picture does not read");
            return null;
        }
        return new UserRecord
        {
            friendId_ = row.GetFriendId(),
            number_ = row.GetNumber(),
            visitor_ = row.TryGetInteger("v1", out int v, 0) ? v : 0,
            innName_ = row.GetString("s0") ?? "",
            country_ = row.GetString("country") ?? "",
            name_ = row.GetString("t_user.name") ?? "",
            year_ = year,
            month_ = month,
            week_ = week,
            money_ = money,
            image_ = image,
        };
    }

    private static Image? Picture(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            return null;
        }
        try
        {
            Image image = Image.Load(data, Image.Format.Default, Image.Filter.Default);
            // Sides from 1 to 256 pass. An image outside that is disposed here, because the caller
            // only gets null and could not release it.
            if (image.GetWidth() is >= 1 and <= MAX_PICTURE && image.GetHeight() is >= 1 and <= MAX_PICTURE)
            {
                return image;
            }
            image.Dispose();
            return null;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("a place's picture does not decode", e);
            return null;
        }
    }

    private UserRecord[][] Ranking(ZorviBase service)
    {
        GameDataRecord[]?[] lists = ZorviBase.ConnectGameDataRanking(service.GetFriendId(), "friendid, number, v0, t_user.name, s0",
            PlaceConditions, "v0", Decimal(TOPRANK_MAX), true, null);
        // Always two arrays, even when the reply has fewer lists or a null one: DrawRanking reads
        // index 0 and index 1 without checking.
        var result = new UserRecord[2][];
        for (int k = 0; k < 2; k++)
        {
            GameDataRecord[] rows = k < lists.Length ? lists[k] ?? [] : [];
            // Filters by row number once more, although the conditions already ask for it. Missing
            // values get a default instead of dropping the row: "--" for the player's name, 0 for
            // numbers.
            result[k] = [.. rows.Where(r => r.GetNumber() == GAMEDATA_NUMBER).Select(r => new UserRecord
            {
                friendId_ = r.GetFriendId(),
                number_ = r.GetNumber(),
                visitor_ = r.TryGetInteger("v0", out int v, 0) ? v : 0,
                name_ = r.GetString("t_user.name") ?? "--",
                innName_ = r.GetString("s0") ?? "",
                rank_ = r.TryGetInteger("_rank", out int rank, 0) ? rank : 0,
            })];
        }
        return result;
    }

    // The live places of this game: rows of the place number only, never another writer's row of the same player.
    private static string PlaceConditions =>
        "pid=" + Decimal(Config.PID) + ", number=" + Decimal(GAMEDATA_NUMBER) + ", ban=0, is_alive=1";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the action on the main thread. The callers read the locals it fills as soon as this
    /// returns, so it must not return before the action is done. Without a running application the
    /// action runs directly on the calling thread.
    /// </summary>
    private static void RunOnMain(Action action)
    {
        if (IApplication.GetCurrentApp() is { } app)
        {
            app.RunOnUiThread(action, true);
        }
        else
        {
            action();
        }
    }

    // ---- the logic step ----

    public bool _update()
    {
        untilActiveHide_ = false;
        switch (threadState_)
        {
            case THSTATE_RUN:
                // Nothing else happens while the worker runs: no key is read, the back key
                // included, and the animation counter stands still.
                return true;
            case THSTATE_FAILURE:
                // Reset before the dialog is pushed, so the same failure is not reported again on
                // the next step.
                threadState_ = THSTATE_NONE;
                if (Config.PRINT)
                {
                    Log.Println(error_);
                }
                (formMan_ ?? FormManager.GetInstance()).Push(this, SubForm.MakeDialog(error_));
                // A ranking form has nothing to show without its data and closes. The matching
                // form stays with the list it had and goes on with this step.
                if (type_ == TYPE_RANKING)
                {
                    Pop();
                    return true;
                }
                break;
            case THSTATE_SUCCESS:
                threadState_ = THSTATE_NONE;
                if (threadType_ == THTYPE_DOWNLOAD)
                {
                    // After a download the home form, if there is one, is initialised again before
                    // this form closes.
                    AppData.GetInstance().frmGame_?.Init();
                    Pop();
                    return true;
                }
                break;
        }
        // Starts again at 0 just before the largest int, so the counter that paces the command
        // drawing never turns negative.
        loopCounter_ = loopCounter_ >= int.MaxValue - 1 ? 0 : loopCounter_ + 1;
        AppData app = AppData.GetInstance();
        app.ComSeb(0)?.Frame();
        app.ComSeb(1)?.Frame();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (type_ == TYPE_MATCHING)
        {
            if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
            {
                // One row up among the four, kept positive by adding 3: row 0 gives 3 % 4 = 3, the
                // command row. Down adds 5 instead: row 3 gives 8 % 4 = 0.
                select_ = (select_ + USER_MAX) % (USER_MAX + 1);
            }
            else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
            {
                select_ = (select_ + USER_MAX + 2) % (USER_MAX + 1);
            }
            if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
            {
                if (select_ == USER_MAX)
                {
                    if (command_ == 1)
                    {
                        (formMan_ ?? FormManager.GetInstance()).Push(this, new MatchForm(TYPE_RANKING));
                    }
                    else
                    {
                        ThreadStart(THTYPE_MATCHING);
                    }
                }
                else if (select_ < userList_.Length)
                {
                    // The record is taken from the list now, since a later refresh replaces the
                    // list and the row would then mean another place.
                    dlUser_ = userList_[select_];
                    ThreadStart(THTYPE_DOWNLOAD);
                }
                // A confirm ends the step, so the back key is not read in the same step, in which
                // a form may have been pushed or a worker started.
                return true;
            }
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
        }
        return true;
    }

    // ---- drawing ----

    public int[] DrawCommand(GraphicsContext g, string text, int x, int y, int anchor, bool active, int margin, bool cursor) =>
        AppData.GetInstance().DrawCommand(g, text, x, y, anchor, active, margin, cursor, this, loopCounter_);

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        int x = x_, y = y_;
        FormManager forms = formMan_ ?? FormManager.GetInstance();
        // Directly over the home screen, as the bottom form, the window is moved down by the third
        // value of the kind's configuration, 13.
        if (forms.GetFormsNum() > 0 && forms.GetForm(0) is { } bottom && ReferenceEquals(bottom, AppData.GetInstance().frmGame_))
        {
            y += configData_[type_][2];
        }
        GameView view = GameView.GetInstance();
        if (view.GetGameWidth() > 240)
        {
            // The content is laid out for 240 × 240 and centred in a larger view: a width of 320
            // moves it right by 40. A smaller view gets no shift.
            x += (view.GetGameWidth() - 240) / 2;
        }
        if (view.GetGameHeight() > 240)
        {
            y += (view.GetGameHeight() - 240) / 2;
        }
        g.SetOrigin(x, y);
        try
        {
            _draw(g);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // A failed drawing is logged and dropped, so the form keeps running. The finally puts
            // the origin back, which the soft-key buttons below need as well, being placed outside
            // the 240 × 240 area's coordinates.
            Log.Info("the match form failed to draw", e);
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
        // The soft keys as buttons in the bottom corners (none while a request runs), so that a player with a mouse
        // only can go back.
        if (!untilActiveHide_ && Active())
        {
            AppData.GetInstance().DrawSoftMenu(g, GetLeftSoftLabel(), GetRightSoftLabel());
        }
    }

    public void _draw(GraphicsContext g)
    {
        if (untilActiveHide_ || !Active())
        {
            return;
        }
        // A finished request still counts as running until _update has taken its result, so the
        // box stays and input remains off for that moment.
        bool running = threadState_ != THSTATE_NONE;
        // Before the first content there is only the box, as when a ranking is opened. Later
        // requests leave the content visible underneath, which is why draw_ is never set back
        // here.
        if (running && !draw_)
        {
            ConnectForm.DrawConnect(g);
            return;
        }
        draw_ = true;
        if (type_ == TYPE_MATCHING)
        {
            DrawMatching(g, running);
        }
        else
        {
            DrawRanking(g);
        }
        if (running)
        {
            ConnectForm.DrawConnect(g);
        }
    }

    private void DrawMatching(GraphicsContext g, bool running)
    {
        int[] r = DrawWindow(g, 226, 220, LT("全国の旅館"), 8, 24, 21, 0);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP], right = r[WNDRET_BOX_RIGHT];
        int w = right - l;
        AppData.DrawString(g, LT("訪問する旅館を選びましょう"), 120, GetBoxHeaderY(t), Blue, GraphicsContext.ANCHOR_CENTER, TextSize);
        // Three fills, each one unit smaller, shade the list: the darkest stays visible at the
        // right and bottom, the middle one at the left and top, the lightest fills the rest. The
        // height is three rows of 51 plus the edges.
        AppData.FillRect(g, l, t + 2, w, (3 * 51) + 3, GraphicsContext.GetColorOfRGB(51, 25, 18));
        AppData.FillRect(g, l, t + 2, w - 1, (3 * 51) + 2, GraphicsContext.GetColorOfRGB(108, 57, 46));
        AppData.FillRect(g, l + 1, t + 3, w - 2, (3 * 51) + 1, GraphicsContext.GetColorOfRGB(168, 95, 80));
        // Read once, so that all rows of this drawing come from the same list even if the worker
        // replaces it meanwhile.
        UserRecord[] list = userList_;
        for (int i = 0; i < USER_MAX; i++)
        {
            // Top of the row's third text line; everything else in the row is placed from it. The
            // row's frame starts 35 above and is 50 high, leaving one unit before the next: frames
            // start at t + 4, t + 55 and t + 106.
            int c = t + 39 + (51 * i);
            UserRecord? u = i < list.Length ? list[i] : null;
            AppData.FillRect(g, l + 2, c - 35, 50, 50, FrameColor);
            if (u?.image_ is { } picture)
            {
                g.DrawImage(picture, l + 3, c - 34);
            }
            else
            {
                AppData.FillRect(g, l + 3, c - 34, 48, 48, EmptyColor);
            }
            AppData.FillRect(g, l + 53, c - 35, right - l - 55, 50, FrameColor);
            AppData.FillRect(g, l + 54, c - 34, right - l - 57, 48, u == null ? EmptyColor : PaperColor);
            if (u == null)
            {
                // An empty place keeps its two panels but gets no text, touch area or cursor mark.
                continue;
            }
            int left = GraphicsContext.ANCHOR_LEFT, rightAnchor = GraphicsContext.ANCHOR_RIGHT;
            AppData.DrawString(g, u.innName_, l + 63, c - 32, Blue, left, TextSize);
            AppData.DrawString(g, u.name_, right - 29, c - 32, Ink, rightAnchor, TextSize);
            AppData.DrawString(g, u.country_, right - 14, c - 32, Green, rightAnchor, TextSize);
            AppData.DrawString(g, Format(u.year_ + 1, 2) + LT("年") + Format(u.month_ + 1, 2) + LT("月"), l + 63, c - 16, Ink, left, TextSize);
            AppData.DrawString(g, YEN(u.money_), right - 14, c - 16, Ink, rightAnchor, TextSize);
            AppData.DrawString(g, LT("訪問者"), l + 63, c, Blue, left, TextSize);
            AppData.DrawString(g, u.visitor_.ToString(CultureInfo.InvariantCulture) + LT(" 人"), right - 14, c, Ink, rightAnchor, TextSize);
            if (!running)
            {
                // The row index goes into the low bits of the touch type, where SetTouchValue's
                // kinds leave room for it. No areas are added during a request, so the list cannot
                // be touched then.
                GameView.AddTouch(g, GameView.ID_LIST, l, c - 37, w, 54, TOUCH_SELECT + i, TouchOption.Create(TouchOption.FLAG_MARKER));
                if (select_ == i)
                {
                    AppData.GetInstance().ComSeb(0)?.Draw(g, r[WNDRET_RIGHT] - 12, c - 27, 0, -1);
                }
            }
        }
        int footer = GetBoxFooterY(r[WNDRET_BOX_BOTTOM]);
        string[] commands = [LT("リストを更新"), LT("ランキング")];
        int[] centres = [65, 175];
        for (int k = 0; k < commands.Length; k++)
        {
            // The cursor shows on one command only, and not during a request; both captions are
            // drawn as active in either case.
            bool on = !running && select_ == USER_MAX && command_ == k;
            int[] rect = DrawCommand(g, commands[k], centres[k], footer, GraphicsContext.ANCHOR_CENTER, true, 10, on);
            if (!running)
            {
                GameView.AddTouch(g, GameView.ID_DLGCMD, rect[0], rect[1], rect[2], rect[3], TOUCH_COMMAND + k);
            }
        }
    }

    private void DrawRanking(GraphicsContext g)
    {
        int[] r = DrawWindow(g, 226, 220, LT("訪問者ランキング"), 8, 24, 21, WNDFLAG_BOX);
        int l = r[WNDRET_BOX_LEFT], t = r[WNDRET_BOX_TOP], right = r[WNDRET_BOX_RIGHT];
        int header = t - 16;
        AppData.DrawString(g, LT("人気の旅館TOP") + TOPRANK_MAX.ToString(CultureInfo.InvariantCulture), l + 10, header, Blue, GraphicsContext.ANCHOR_LEFT, TextSize);
        AppData.DrawString(g, LT("女将"), l + 143, header, Blue, GraphicsContext.ANCHOR_CENTER, TextSize);
        AppData.DrawString(g, LT("訪問者"), right - 5, header, Blue, GraphicsContext.ANCHOR_RIGHT, TextSize);
        // Taken once, so that the top list and the player's own line come from the same reply.
        UserRecord[][] lists = rankList_;
        UserRecord[] top = lists[0];
        for (int i = 0; i < TOPRANK_MAX; i++)
        {
            int y = t + 11 + (21 * i);
            // The line is drawn before the length check, so a short ranking still shows seven
            // ruled rows.
            AppData.DrawLine(g, l + 9, y + 12, right - 10, y + 12, LineColor);
            if (i >= top.Length)
            {
                continue;
            }
            UserRecord u = top[i];
            // Equal ranks are labelled once: for ranks 1, 1, 3 the second row has no label. The
            // first row has none above it to compare with.
            if (i == 0 || u.rank_ != top[i - 1].rank_)
            {
                AppData.DrawString(g, u.rank_.ToString(CultureInfo.InvariantCulture) + LT("位"), l + 10, y, Blue, GraphicsContext.ANCHOR_LEFT, TextSize);
            }
            AppData.DrawString(g, u.innName_, l + 76, y, Ink, GraphicsContext.ANCHOR_CENTER, TextSize);
            AppData.DrawString(g, u.name_, l + 143, y, Blue, GraphicsContext.ANCHOR_CENTER, TextSize);
            AppData.DrawString(g, u.visitor_.ToString(CultureInfo.InvariantCulture) + LT("人"), right - 10, y, Ink, GraphicsContext.ANCHOR_RIGHT, TextSize);
        }
        // The own line is left out when the reply held no row for the player. The colour in its
        // tags is the same 60, 100, 200 as Blue, and only the first row is used.
        if (lists[1].Length > 0)
        {
            UserRecord own = lists[1][0];
            string text = LT("貴方の旅館は <co=60,100,200>") + own.visitor_.ToString("#,0", CultureInfo.InvariantCulture) + LT("人</co>に訪問され <co=60,100,200>")
                          + own.rank_.ToString(CultureInfo.InvariantCulture) + LT("位</co>です");
            TextLayout.Draw(g, text, 120, GetBoxFooterY(r[WNDRET_BOX_BOTTOM]), AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER);
        }
    }
}
