using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The screen of data migration by data code: as a menu it sends or receives the game data; made with a thread order
/// it runs one request (the overlay's cancel or state query) and closes after its answer. Requests run on a worker;
/// each run has a number, and a worker whose run is no longer current writes nothing. The answer is handled, and the
/// soft labels set, on the main thread.
/// </summary>
public class MigrationForm : MyFormBase, JRunnable
{
    public const int FORMID_MIGRATION = 915;

    public const int STATE_MIGRATION = 0;

    public const int THMODE_START = 1;
    public const int THMODE_MIG_START = 2;
    public const int THMODE_MIG_READ = 3;
    public const int THMODE_MIG_CANCEL = 4;
    public const int THMODE_MIG_STATE = 5;
    public const int THMODE_MIG_ACCOUNTT = 6;

    public const int THSTATE_NONE = -1;
    public const int THSTATE_RUN = 0;
    public const int THSTATE_SUCCEED = 1;
    public const int THSTATE_FAILURE = 2;

    public const int DLGID_MIG_START = 901;
    public const int KEY_VALUE_MIGRATION_SELECT = 0x7D0000;

    public static MyMigration? mig_;

    // Per form state: left and right soft labels.
    public static readonly int[][] softLabels_ = [[AppData.SOFT_NONE, AppData.SOFT_MODORU]];

    private static volatile bool migrationReboot_;

    // The migration requests; tests answer in the server's place where no server is needed.
    internal static Func<byte[], string?> start_ = ZorviBase.ConnectMigrationStart;
    internal static Func<string?, byte[]?> read_ = ZorviBase.ConnectMigrationRead;
    internal static Func<string?, int> complete_ = ZorviBase.ConnectMigrationComplete;
    internal static Func<string?, int> cancel_ = ZorviBase.ConnectMigrationCancel;
    internal static Func<string?, int> state_Request_ = ZorviBase.ConnectMigrationState;

    public int frame_;
    public int state_;
    public int migrationSelect_;
    public volatile JThread? thread_;
    public int thMode_;
    public volatile int thState_ = THSTATE_NONE;
    public object? thArguments_;
    public volatile object? thResult_;
    public volatile Exception? thException_;
    public volatile string? thError_;
    public int thExeOrderMode_ = -1;
    public object? thExeOrderArg_;
    private int run_;
    private volatile bool labelsDue_;

    protected MigrationForm() : base(FORMID_MIGRATION) => mig_ = MyMigration.GetInstance();

    /// <summary>The menu form.</summary>
    public static MigrationForm CreateMigration() => new();

    /// <summary>A form that runs the request of <paramref name="thMode"/> at its start and closes after the answer.</summary>
    public static MigrationForm CreateMigrationThread(int thMode, object? arg) => new() { thExeOrderMode_ = thMode, thExeOrderArg_ = arg };

    /// <summary>Whether a received migration has restarted the game in this process.</summary>
    public static bool GetMigrationReboot() => migrationReboot_;

    public static bool IsMigrationStart() => Migration.IsMigrationStarted();

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => "MigrationForm:" + state_.ToString(CultureInfo.InvariantCulture);

    public override bool CheckMainWindow() => false;

    /// <summary>The menu rows' kind reads the selected row; other kinds are the base form's, by kind alone.</summary>
    public override int GetTouchValue(int type, int index) =>
        (type & ~0xFFFF) == KEY_VALUE_MIGRATION_SELECT ? migrationSelect_ : base.GetTouchValue(type & ~0xFFFF, index);

    /// <summary>The menu rows' kind selects a row; other kinds go to the base form, by kind alone.</summary>
    public override void SetTouchValue(int type, int value)
    {
        if ((type & ~0xFFFF) == KEY_VALUE_MIGRATION_SELECT)
        {
            migrationSelect_ = value & 1;
        }
        else
        {
            base.SetTouchValue(type & ~0xFFFF, value);
        }
    }

    public override bool Init()
    {
        base.Init();
        ChangeState(STATE_MIGRATION);
        thState_ = THSTATE_NONE;
        if (thExeOrderMode_ != -1)
        {
            ThreadStart(thExeOrderMode_, thExeOrderArg_);
        }
        return true;
    }

    public void ChangeState(int state)
    {
        state_ = state;
        SetSoftLabel();
    }

    public void SetSoftLabel()
    {
        if ((uint)state_ < (uint)softLabels_.Length)
        {
            SetSoftLabel(AppData.softLabels[softLabels_[state_][0]], AppData.softLabels[softLabels_[state_][1]], null, null);
        }
    }

    /// <summary>Starts the request of <paramref name="mode"/>; a worker still running from an earlier run writes nothing.</summary>
    public void ThreadStart(int mode, object? arg)
    {
        SetSoftLabel("", "", null, null);
        if (mode == THMODE_MIG_START && AppData.Current?.save_ is not null)
        {
            // The upload reads the records on disk: the game in memory goes there first.
            ZorviService.GetInstance().SaveAll();
        }
        int run = ++run_;
        thException_ = null;
        thError_ = null;
        thMode_ = mode;
        thState_ = THSTATE_RUN;
        thArguments_ = arg;
        var thread = new JThread(() => Work(run, mode, arg));
        thread_ = thread;
        thread.Start();
    }

    public void Run() => Work(run_, thMode_, thArguments_);

    private void Work(int run, int mode, object? arg)
    {
        bool Current() => Volatile.Read(ref run_) == run;
        try
        {
            string? code = arg as string;
            object? result = null;
            switch (mode)
            {
                case THMODE_MIG_START:
                    string? issued = start_(TitleForm.MigrationPayload());
                    // A reply without a code is a failure: a started state with no code could never be finished.
                    result = string.IsNullOrEmpty(issued) ? throw new IOException("the migration was given no data code") : issued;
                    break;
                case THMODE_MIG_READ:
                    byte[][] blocks = TitleForm.ReadMigration(read_(code));
                    if (!Current())
                    {
                        return;
                    }
                    _ = complete_(code);
                    result = blocks;
                    break;
                case THMODE_MIG_CANCEL:
                    result = cancel_(code);
                    break;
                case THMODE_MIG_STATE:
                    result = state_Request_(code);
                    break;
            }
            if (Current())
            {
                thResult_ = result;
                labelsDue_ = true;
                thState_ = THSTATE_SUCCEED;
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Current())
            {
                thException_ = e;
                thError_ = e.Message;
                thState_ = THSTATE_FAILURE;
            }
        }
        finally
        {
            if (Current())
            {
                thread_ = null;
            }
        }
    }

    public override bool Update()
    {
        base.Update();
        if (dialog_ is { } closed)
        {
            dialog_ = null;
            if (closed.dialogId_ == DLGID_MIG_START && closed.result_ == 0)
            {
                ThreadStart(THMODE_MIG_START, null);
            }
        }
        frame_ = frame_ == int.MaxValue ? 0 : frame_ + 1;
        switch (thState_)
        {
            case THSTATE_NONE:
                if (state_ == STATE_MIGRATION && Active())
                {
                    UpdateMenu(Canvas.GetInstance());
                }
                return true;
            case THSTATE_RUN:
                return true;
        }
        bool result = true;
        try
        {
            if (labelsDue_)
            {
                labelsDue_ = false;
                SetSoftLabel();
            }
            result = thState_ == THSTATE_SUCCEED ? Succeeded() : Failed();
        }
        finally
        {
            thState_ = THSTATE_NONE;
            thArguments_ = null;
            thResult_ = null;
            thException_ = null;
            if (thExeOrderMode_ != -1)
            {
                thExeOrderMode_ = -1;
                thExeOrderArg_ = null;
                Pop();
            }
        }
        return result;
    }

    private void UpdateMenu(Canvas canvas)
    {
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            migrationSelect_ = (migrationSelect_ + 1) % 2;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            migrationSelect_ = (migrationSelect_ + 3) % 2;
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            if (migrationSelect_ == 0)
            {
                SubForm confirm = SubForm.MakeDialog(LT("ゲームデータの移行を始めます"), LT("はい") + "\t" + LT("いいえ"));
                confirm.dialogId_ = DLGID_MIG_START;
                dialog_ = confirm;
                FormManager.GetInstance().Push(this, confirm);
            }
            else
            {
                var panel = new InputPanel(ZorviText.LT("ﾃﾞｰﾀｺｰﾄﾞを入力して下さい"), "", 12, 1, ZorviText.LT("ﾃﾞｰﾀｺｰﾄﾞ"));
                panel.Show(canvas, OnCodeEntered);
            }
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
        }
    }

    /// <summary>The code entry ended: a typed code starts the receive; none starts nothing.</summary>
    internal void OnCodeEntered(string? code)
    {
        if (!string.IsNullOrEmpty(code))
        {
            ThreadStart(THMODE_MIG_READ, code);
        }
    }

    private bool Succeeded()
    {
        AppData app = AppData.GetInstance();
        MyMigration mig = MyMigration.GetInstance();
        switch (thMode_)
        {
            case THMODE_MIG_START:
                Migration.State = Migration.MIGRATION_START;
                Migration.Code = thResult_ as string ?? "";
                app.SaveSystem();
                Pop();
                return true;
            case THMODE_MIG_READ:
                if (thResult_ is byte[][] blocks)
                {
                    // The received records replace this installation's, and no save of the game in memory follows.
                    TitleForm.WriteMigration(app, blocks);
                    app.LoadSystem(null);
                    mig.ForceFlag = 0;
                    var done = new Dialog(Dialog.DIALOG_INFO, LT("完了"));
                    done.SetText(LT("データの移行が完了しました。\nアプリを再起動します"));
                    done.Show(null);
                    ZorviService.GetInstance().Reboot();
                    app.PlayBgm(-1);
                    migrationReboot_ = true;
                    if (app.frmBoot_ is { } boot)
                    {
                        boot.migrationReboot_ = true;
                        return FormManager.GetInstance().ChangeCurrentForm(boot, false);
                    }
                }
                return true;
            case THMODE_MIG_CANCEL:
            case THMODE_MIG_STATE:
                if (thResult_ is int r && r != Migration.State)
                {
                    Migration.State = r;
                    if (r != 0)
                    {
                        mig.ForceFlag = 0;
                    }
                    app.SaveSystem();
                }
                return true;
        }
        return true;
    }

    private bool Failed()
    {
        if (thMode_ == THMODE_MIG_STATE)
        {
            return true;
        }
        if (thMode_ == THMODE_MIG_START)
        {
            MyMigration.GetInstance().ForceFlag = 0;
        }
        string? text = Http.GetErrorCode() != 0 ? Http.GetErrorText() : null;
        Push(string.IsNullOrEmpty(text) ? LT("エラーが発生しました") : text);
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        GameView view = GameView.GetInstance();
        g.SetOrigin((view.GetGameWidth() - 240) / 2, (view.GetGameHeight() - 240) / 2);
        try
        {
            if (thState_ == THSTATE_RUN && Active())
            {
                g.SetOrigin(0, 0);
                AppData.DrawString(g, ZorviText.LT("読込中") + new string('.', LoadingDots(draw_)), view.GetGameWidth() - 48,
                    view.GetGameHeight() - 8, GraphicsContext.GetColorOfRGB(32, 32, 32), GraphicsContext.ANCHOR_BOTTOM, 10);
            }
            if (state_ == STATE_MIGRATION && thState_ == THSTATE_NONE && Active())
            {
                DrawMenu(g, view);
            }
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
    }

    public const int PANEL_W = 223;
    public const int PANEL_H = 249;

    /// <summary>The y of each menu row's caption line: row 0 (send) above row 1 (receive).</summary>
    public static int RowY(int row) => row == 0 ? 202 : 223;

    private static readonly int[] PanelColours =
    [
        GraphicsContext.GetColorOfRGB(205, 205, 205), GraphicsContext.GetColorOfRGB(133, 133, 133), GraphicsContext.GetColorOfRGB(255, 255, 255),
    ];

    private static readonly int[] TitleBand = [GraphicsContext.GetColorOfRGB(255, 235, 190)];

    private static readonly int TextColour = GraphicsContext.GetColorOfRGB(30, 30, 30);

    /// <summary>The instructions, with the two platforms between which no migration runs.</summary>
    public static string Instructions() =>
        LT("① 現在プレイしている端末で\n「ゲームデータを送る」を選び、\n表示されるデータコードをメモします。\n\n② 移行先の端末でアプリを起動し\n「ゲームデータを受け取る」を選び、\nパスワードを入力してダウンロードします。\n\n<co=255,64,0>データコードの有効期限は1週間です\n移行元の端末ではプレイ出来なくなります\n<0>から<1>へのデータ移行は出来ません</co>")
            .Replace("<0>", Config.APPLI_TYPE == Config.APPLITYPE_IPHONE ? "iOS" : "Android", StringComparison.Ordinal)
            .Replace("<1>", Config.APPLI_TYPE == Config.APPLITYPE_IPHONE ? LT("異なるプラットフォーム") : "iOS", StringComparison.Ordinal);

    /// <summary>The menu: the panel centred in the game view, its title band, the instructions and the two rows with their areas.</summary>
    private void DrawMenu(GraphicsContext g, GameView view)
    {
        int[] at = GetAnchorPos(PANEL_W, PANEL_H);
        g.PushOrigin(at[0], at[1], false);
        try
        {
            FillBox(g, 0, 0, PANEL_W, PANEL_H, PanelColours);
            FillBox(g, 2, 2, 219, 17, TitleBand);
            g.SetColor(TextColour);
            g.DrawString(LT("<co=60,100,200>◆ ゲームデータの移行方法 ◆</co>"), 111, 5, GraphicsContext.ANCHOR_CENTER);
            g.PushFont(8);
            Font.PushLocalizeSetting(false);
            try
            {
                TextLayout.Draw(g, Instructions(), 5, 25, 213, 167, TextColour, 4, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            }
            finally
            {
                Font.PopLocalizeSetting();
                g.PopFont();
            }
            for (int row = 1; row >= 0; row--)
            {
                DrawRow(g, row);
            }
        }
        finally
        {
            g.PopOrigin();
        }
        _ = view;
    }

    private void DrawRow(GraphicsContext g, int row)
    {
        int y = RowY(row);
        bool selected = migrationSelect_ == row;
        if (selected)
        {
            g.FillRect(14, y - 6, 194, 18, GraphicsContext.GetColorOfRGB(255, 153, 0));
        }
        g.SetColor(TextColour);
        Duvizuru.DrawSeb(g, Duvizuru.DATA_TRANSFER, row, 15, y - 5);
        g.SetColor(TextColour);
        g.DrawString(LT(row == 1 ? "ゲームデータを受け取る" : "ゲームデータを送る"), 57, y - 3);
        GameView.AddTouch(g, GameView.ID_DLGSEL, 0, y - 7, PANEL_W, 20, KEY_VALUE_MIGRATION_SELECT + row);
        if (selected && Duvizuru.ScreenCursor is { } cursor && AppData.Current is { } app)
        {
            int frames = Math.Max(1, cursor.GetMaxFrame());
            g.PushMatrix(Matrix.ScaleTemporary(-1, 1, 5, y));
            try
            {
                app.DrawSebScale2(g, 5, y, cursor, frame_ / 10 % frames, 1, 25, null);
            }
            finally
            {
                g.PopMatrix();
            }
        }
    }

    /// <summary>
    /// A box of nested outlines, one per colour but the last, each a unit inside the one before, filled with the last
    /// colour when it is not fully transparent; no colours draw nothing.
    /// </summary>
    public static void FillBox(GraphicsContext g, int x, int y, int w, int h, int[] colors)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(colors);
        int k = colors.Length;
        if (k == 0)
        {
            return;
        }
        for (int i = 0; i < k - 1; i++)
        {
            g.DrawRect(x + i, y + i, w - (2 * i), h - (2 * i), colors[i]);
        }
        if ((uint)colors[k - 1] > 0xFFFFFF)
        {
            g.FillRect(x + k - 1, y + k - 1, w - (2 * (k - 1)), h - (2 * (k - 1)), colors[k - 1]);
        }
    }

    /// <summary>A filled rectangle with corners rounded to radius <paramref name="r"/>, in the current colour.</summary>
    public static void FillArcRect(GraphicsContext g, int x, int y, int w, int h, int r)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.FillRect(x, y + r, r, h - (2 * r));
        g.FillRect(x + w - r, y + r, r, h - (2 * r));
        g.FillRect(x + r, y, w - (2 * r), r);
        g.FillRect(x + r, y + h - r, w - (2 * r), r);
        g.FillRect(x + r, y + r, w - (2 * r), h - (2 * r));
        int d = 2 * r;
        g.FillArc(x, y, d, d, 90, 90);
        g.FillArc(x, y + h - d, d, d, 180, 90);
        g.FillArc(x + w - d, y, d, d, 0, 90);
        g.FillArc(x + w - d, y + h - d, d, d, 270, 90);
    }

    private static readonly int[] ancPos_ = new int[2];

    /// <summary>A box of w by h centred in the game view; the shared array is overwritten by the next call.</summary>
    public static int[] GetAnchorPos(int w, int h)
    {
        GameView view = GameView.GetInstance();
        return GetAnchorPos(w, h, 0, 0, view.GetGameWidth(), view.GetGameHeight(), GraphicsContext.ANCHOR_CENTER);
    }

    /// <summary>
    /// The place of a box of w by h in an area by the anchor bits (centre, then top, bottom, left, right), plus the
    /// offsets; the shared array is overwritten by the next call.
    /// </summary>
    public static int[] GetAnchorPos(int w, int h, int offsetX, int offsetY, int areaW, int areaH, int anchor)
    {
        int x = 0, y = 0;
        if ((anchor & GraphicsContext.ANCHOR_CENTER) != 0)
        {
            x = (areaW - w) / 2;
            y = (areaH - h) / 2;
        }
        if ((anchor & GraphicsContext.ANCHOR_TOP) != 0)
        {
            y = 0;
        }
        if ((anchor & GraphicsContext.ANCHOR_BOTTOM) != 0)
        {
            y = areaH - h;
        }
        if ((anchor & GraphicsContext.ANCHOR_LEFT) != 0)
        {
            x = 0;
        }
        if ((anchor & GraphicsContext.ANCHOR_RIGHT) != 0)
        {
            x = areaW - w;
        }
        ancPos_[0] = x + offsetX;
        ancPos_[1] = y + offsetY;
        return ancPos_;
    }

    /// <summary>The dots of the loading caption after <paramref name="frames"/> drawn frames: one more every 20, 0 to 3.</summary>
    public static int LoadingDots(int frames) => frames / 20 % 4;

    internal static void ResetForTests()
    {
        migrationReboot_ = false;
        start_ = ZorviBase.ConnectMigrationStart;
        read_ = ZorviBase.ConnectMigrationRead;
        complete_ = ZorviBase.ConnectMigrationComplete;
        cancel_ = ZorviBase.ConnectMigrationCancel;
        state_Request_ = ZorviBase.ConnectMigrationState;
    }
}
