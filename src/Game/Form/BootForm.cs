using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>
/// The boot screen: loads the system save, repairing it from its copies or making the record store on the first
/// start, starts the account service, loads every package and table on its own thread under a progress pie, asks for
/// the terms on the first start and hands over to the title screen; a load that fails is told and ends the game.
/// </summary>
public partial class BootForm : MyFormBase, JRunnable
{
    public const int STATE_BOOT = 0;
    public const int STATE_LOAD = 1;
    public const int STATE_ERROR = 3;
    public const int STATE_FINISH = 4;

    /// <summary>The progress maximum of a full boot.</summary>
    public const int LOAD_MAX = 37;

    /// <summary>The progress maximum of the restart after a data migration, which loads but starts no service.</summary>
    public const int LOAD_MAX_MIGRATION = 34;

    /// <summary>The version the account service is told.</summary>
    public const int SERVICE_VERSION = 123;

    /// <summary>The steps of the pause after loading, of <see cref="BOW_STEP_MS"/> each.</summary>
    public const int BOW_WAIT = 10;

    public const int BOW_STEP_MS = 50;

    /// <summary>The sleep of a main-thread step while the loader works.</summary>
    public const int STEP_SLEEP_MS = 50;

    public const int RESLOAD_SEB_COPY = 0;
    public const int RESLOAD_SEB_LOADING = 1;
    public const int RESLOAD_SEB_LOADING_BACK = 2;
    public const int RESLOAD_SEB_LOADING_CHARA = 3;
    public const int RESLOAD_SEB_LOADING_GAUGE = 4;

    /// <summary>The diameter of the progress ring on the screen.</summary>
    public const int GAUGE_SIZE = 57;

    /// <summary>The packaged file of the loading pictures.</summary>
    public const string LOAD_FILE = "load.dat";

    /// <summary>
    /// The records of store 0 and their sizes by position: the even ones hold the system save and its copies, the odd
    /// ones the game save and its copies.
    /// </summary>
    public static readonly int[] RECORD_SIZES = [51200, 204800, 51200, 204800, 51200, 204800];

    /// <summary>The soft labels of each state: none in any.</summary>
    public static readonly int[][] softLabels_ = [[0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0]];

    /// <summary>The objects made once per process before the first load.</summary>
    public static List<object>? classLoad_;

    public volatile int state_;
    public int frame_;
    public volatile int bowWait_;

    /// <summary>The progress maximum of this boot.</summary>
    public volatile int loadMax_ = LOAD_MAX;

    /// <summary>The load steps done.</summary>
    public volatile int loadCnt_;

    /// <summary>The text told in the error state.</summary>
    public volatile string? error_;

    /// <summary>The error that led to the error state, for the support screen.</summary>
    public volatile Exception? e_;

    /// <summary>The loader thread while it runs.</summary>
    public volatile JThread? th_;

    /// <summary>The loading pictures.</summary>
    public ResourceManager? resLoad_;

    /// <summary>Set by the title screen before the restart that follows a data migration; cleared when the boot ends.</summary>
    public volatile bool migrationReboot_;

    public int drawCounter_;

    /// <summary>The start-up advertisement while it shows.</summary>
    public InterstitialAd? interstitial_;

    public int loop_;

    /// <summary>
    /// A select press seen by the main thread's step while the loader pauses: the keys are the main thread's, so the
    /// pause reads this flag instead of the keys.
    /// </summary>
    public volatile bool selectPulse_;

    /// <summary>
    /// Keeps the loader thread from starting, so that a game run over a bare folder by the tests of other parts stays
    /// on this screen instead of telling the missing content and ending.
    /// </summary>
    internal static bool holdLoader_;

    /// <summary>The sleep of one step of the pause; the tests count the steps instead of sleeping.</summary>
    internal static Action<int> bowSleep_ = ms => JThread.Sleep(ms);

    public BootForm() : base(AppData.FORMID_BOOT)
    {
    }

    /// <summary>
    /// Loads the system save and repairs its save slot summary, readies the account service with its block, the
    /// keys and the loading pictures, then starts the loader thread.
    /// </summary>
    /// <exception cref="NewerSaveException">The stored system save comes from a newer program; it is kept as it is.</exception>
    public override bool Init()
    {
        base.Init();
        LoadSystemSave();
        // The terms agreement kept in the system values is the player's consent to page views.
        AppData.GetInstance().ApplyAnalyticsConsent();
        // The summary is repaired before the service reads its block, so that the repair's save writes the block
        // back exactly as it was stored.
        RepairSlotSummary();
        InitService(AppData.GetInstance().sysSave_.bins?[AppData.SYSSAVEB_ZORVI_SERVICE]);
        Canvas canvas = Canvas.GetInstance();
        canvas.SetKeyRepeatInterval(10);
        canvas.SetKeyDoubleInterval(4);
        LoadPictures();
        GraphicsContext.SetAutoTextLayout(true);
        GraphicsContext.SetOutlineWidth(0.5f);
        loop_ = 0;
        bowWait_ = 0;
        ChangeState(STATE_BOOT);
        error_ = null;
        if (holdLoader_)
        {
            return true;
        }
        var thread = new JThread(this);
        th_ = thread;
        thread.Start();
        return true;
    }

    internal static void ResetForTests()
    {
        holdLoader_ = false;
        classLoad_ = null;
        bowSleep_ = ms => JThread.Sleep(ms);
    }

    /// <summary>
    /// Readies the account service with its block of the system save. A block that does not read is passed over
    /// with a warning and the service starts as on a new installation, so that the game stays playable; the system
    /// save's backup record keeps the save that held the damaged block.
    /// </summary>
    private static void InitService(byte[]? block)
    {
        ZorviService service = ZorviService.GetInstance();
        try
        {
            service.Init(SERVICE_VERSION, ZorviBase.DevelopHost, ZorviBase.PublicHost, block, ZorviBase.NETLEVEL_HIGH);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warning("the account service's block of the system save does not read (" + e.Message + "); the service starts without it");
            service.Init(SERVICE_VERSION, ZorviBase.DevelopHost, ZorviBase.PublicHost, null, ZorviBase.NETLEVEL_HIGH);
        }
    }

    /// <summary>The loading pictures; without them the screen draws only its caption, and the boot goes on.</summary>
    private void LoadPictures()
    {
        resLoad_?.Dispose();
        resLoad_ = new ResourceManager();
        try
        {
            byte[] data = Storage.Read(Storage.MEDIA_RESOURCE, false, LOAD_FILE)
                ?? throw new FileNotFoundException("the packaged file is missing", LOAD_FILE);
            resLoad_.Load(data, 3);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Warning("the loading pictures did not load: " + e.Message);
        }
    }

    public override bool Resume() => true;

    public override bool Finish()
    {
        base.Finish();
        resLoad_?.Dispose();
        resLoad_ = null;
        return true;
    }

    /// <summary>The soft labels of the state, the state, and its frame counter from 0.</summary>
    public void ChangeState(int state)
    {
        if ((uint)state < (uint)softLabels_.Length)
        {
            SetSoftLabel(AppData.softLabels[softLabels_[state][0]], AppData.softLabels[softLabels_[state][1]], null, null);
        }
        state_ = state;
        frame_ = 0;
    }

    public override int GetTouchValue(int type, int index) => 0;

    public override void SetTouchValue(int type, int value)
    {
    }

    public override string ToString() => "BootForm:" + state_.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The loader thread: loads everything, counts the boot, starts the account service, shows the start-up
    /// advertisement from the second start on, pauses briefly (a select press ends the pause) and asks for the terms
    /// on the first start. A failure is kept for the main thread, which tells it.
    /// </summary>
    public void Run()
    {
        try
        {
            RunSteps();
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Error("the boot stopped", e);
        }
        finally
        {
            th_ = null;
        }
    }

    private void RunSteps()
    {
        loadCnt_ = 0;
        ClassLoad();
        bool migration = migrationReboot_;
        // The state is written after the values it makes the main thread read.
        if (migration)
        {
            loadMax_ = LOAD_MAX_MIGRATION;
            loadCnt_ = 0;
        }
        ChangeState(STATE_LOAD);
        AppData app = AppData.GetInstance();
        try
        {
            Load();
            app.SaveSystem();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Error("the game did not load", e);
            Fail(e, Lang.LT("読み込みに失敗しました。", (string?)null));
            return;
        }
        CountBoot(app);
        if (!migration)
        {
            try
            {
                ZorviService service = ZorviService.GetInstance();
                service.Start();
                app.showAd_ = ShowsAd(app.lineup_, app.GetSysInt(AppData.SYSSAVEI_ADMOB_OFF),
                    app.GetSysInt(AppData.SYSSAVEI_SUBSCRIPTION_ON), service.GetStartCount());
                if (FormManager.GetInstance().Count == 0)
                {
                    return;
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Error("the account service did not start", e);
                Fail(e, Http.GetErrorText());
                return;
            }
            if (app.showAd_)
            {
                ShowInterstitial();
            }
        }
        else
        {
            while (loadCnt_ < loadMax_)
            {
                loadCnt_++;
                JThread.Sleep(10);
            }
        }
        Bow();
        if (app.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT) == 0)
        {
            var terms = new SubForm(SubForm.TYPE_KIYAKU);
            dialog_ = terms;
            FormManager.GetInstance().Push(terms);
        }
        migrationReboot_ = false;
        ChangeState(STATE_FINISH);
    }

    /// <summary>
    /// Whether this start shows the start-up advertisement: not when the line-up of the other applications showed,
    /// the player turned advertisements off or subscribes, nor on the first start the service counts.
    /// </summary>
    public static bool ShowsAd(bool lineup, int adOff, int subscription, int startCount) =>
        !lineup && adOff == 0 && subscription == 0 && startCount >= 2;

    /// <summary>The error state with the text to tell and the error for the support screen.</summary>
    private void Fail(Exception e, string text)
    {
        e_ = e;
        error_ = text;
        ChangeState(STATE_ERROR);
    }

    /// <summary>A start after the terms were agreed counts as one more boot; a failure here is only logged.</summary>
    private static void CountBoot(AppData app)
    {
        try
        {
            if (app.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT) != 0)
            {
                int boots = app.GetSysInt(AppData.SYSSAVEI_BOOT_NUM);
                app.SetSysInt(AppData.SYSSAVEI_BOOT_NUM, boots >= int.MaxValue - 1 ? 0 : boots + 1);
                app.SaveSystem();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the boot was not counted", e);
        }
    }

    /// <summary>The start-up advertisement: loaded and shown, each blocking this thread; any failure passes.</summary>
    private void ShowInterstitial()
    {
        var ad = new InterstitialAd();
        interstitial_ = ad;
        try
        {
            ad.SetAdUnitId(DeveloperSettings.AdUnitId);
            if (ad.Load())
            {
                ad.Show();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the start-up advertisement was not shown", e);
        }
        finally
        {
            ad.Dispose();
            interstitial_ = null;
        }
    }

    /// <summary>The pause after loading: at most <see cref="BOW_WAIT"/> steps, ended at once by a select press.</summary>
    internal void Bow()
    {
        selectPulse_ = false;
        bowWait_ = BOW_WAIT;
        while (bowWait_ > 0)
        {
            bowSleep_(BOW_STEP_MS);
            bowWait_--;
            if (selectPulse_)
            {
                bowWait_ = 0;
            }
        }
    }

    /// <summary>The objects every later screen needs made once per process before the first load.</summary>
    public static void ClassLoad()
    {
        if (classLoad_ != null)
        {
            return;
        }
        classLoad_ =
        [
            new Character(), new EventData(), new RankForm(), new DelayEvent(), new Human(), new TextLayout(),
        ];
    }

    /// <summary>
    /// One step: hands over to the title screen once the loader has finished (the terms, when asked, have closed by
    /// then, as only the top form steps), or tells the error and ends the game.
    /// </summary>
    public override bool Update()
    {
        base.Update();
        frame_ = (frame_ + 1) % 16;
        if (bowWait_ > 0 && Canvas.GetInstance().CheckKeyPulse(Canvas.KEY_SELECT))
        {
            selectPulse_ = true;
        }
        switch (state_)
        {
            case STATE_FINISH:
                if (IsWaitingForTerms())
                {
                    break;
                }
                GamePad.mode_ = GamePad.MODE_NONE;
                if (AppData.Current?.frmTitle_ is { } title)
                {
                    FormManager.GetInstance().ChangeCurrentForm(title, false);
                }
                JThread.Sleep(STEP_SLEEP_MS);
                break;
            case STATE_ERROR:
                return UpdateError();
            default:
                JThread.Sleep(STEP_SLEEP_MS);
                break;
        }
        return true;
    }

    /// <summary>
    /// Whether the terms screen the loader pushed is still to close: a push from the loader reaches the stack at the
    /// main thread's next step, so until then the screen is not even on it.
    /// </summary>
    public bool IsWaitingForTerms() =>
        dialog_ is { type_: SubForm.TYPE_KIYAKU } terms && (terms.IsAlive() || terms.GetProcessMode() == PROCMODE_INIT);

    /// <summary>
    /// The error told once: in the game's dialog once the common package is there, before it in the built-in one;
    /// then every form goes and the game ends, unless the pound key is held, which leaves the support screen.
    /// </summary>
    private bool UpdateError()
    {
        FormManager forms = FormManager.GetInstance();
        if (dialog_ == null)
        {
            if (AppData.Current?.resCom_ != null)
            {
                SubForm dialog = SubForm.MakeDialog(error_ ?? "");
                dialog_ = dialog;
                return forms.Push(dialog);
            }
            var native = new Dialog(Dialog.DIALOG_INFO, Lang.LT("ｴﾗｰ", (string?)null));
            native.SetText(error_ ?? "");
            native.Show(null);
        }
        forms.RemoveAllForms();
        // Closing the dialog cleared the keypad, so a pound key held through it is also asked of the input.
        if ((Canvas.GetInstance().GetKeypadState() & Canvas.KEY_POUND) != 0 || Main.IsPoundHeld())
        {
            forms.Push(new SpForm(e_));
        }
        return true;
    }

    /// <summary>
    /// The loading screen: the background, the progress ring filling clockwise as the steps complete, the running
    /// figure, the credit line and the caption with its cycling dots (none during the pause).
    /// </summary>
    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        drawCounter_++;
        g.SetColor(AppData.COLOR_BLACK);
        int h = SurfaceManager.view_?.GetGameHeight() ?? 280;
        int w = SurfaceManager.view_?.GetGameWidth() ?? 240;
        AppData? app = AppData.Current;
        ResourceManager? pictures = resLoad_;
        // A picture the loading file lacks draws nothing and is logged once; a file that did not load was told when
        // it was read.
        Seb? Picture(int index) => pictures is { IsLoaded: true } ? app?.SebOf(pictures, LOAD_FILE, index) ?? pictures.GetSeb(index) : null;
        Picture(RESLOAD_SEB_LOADING_BACK)?.Draw(g, 0, 0, 0, -1);
        int ringY = (h - GAUGE_SIZE) / 2;
        Seb? gauge = Picture(RESLOAD_SEB_LOADING_GAUGE);
        app?.DrawSebScale2(g, 120, ringY, gauge, 0, 50, null, null);
        g.SetFigureClipBegin(true);
        g.FillArc((w - GAUGE_SIZE) / 2, ringY, GAUGE_SIZE, GAUGE_SIZE, 90, PieArc(loadMax_, loadCnt_), AppData.COLOR_RED);
        g.SetFigureClipEnd();
        app?.DrawSebScale2(g, 120, ringY, gauge, 1, 50, null, null);
        g.ClearFigureClip();
        app?.DrawSebScale2(g, 120, ringY, Picture(RESLOAD_SEB_LOADING), drawCounter_ / 4 % 2, 50, null, null);
        app?.DrawSebScale2(g, 120, ringY, Picture(RESLOAD_SEB_LOADING_CHARA), drawCounter_ % 16, 50, null, null);
        Picture(RESLOAD_SEB_COPY)?.Draw(g, 120, ((h - 114) / 2) + 89, 0, -1);
        AppData.DrawString(g, Caption(frame_, bowWait_), 92, ((h - 114) / 2) + 138, AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
    }

    /// <summary>The arc of the pie in whole degrees, negative (clockwise) as the steps complete.</summary>
    public static int PieArc(int loadMax, int loadCnt) => loadMax <= 0 ? 0 : (int)-(360f / loadMax * loadCnt);

    /// <summary>"読み込み中" with a dot for each of 4, 8 and 12 below the frame; no dots during the pause.</summary>
    public static string Caption(int frame, int bowWait)
    {
        string text = Lang.LT("読み込み中", (string?)null);
        if (bowWait != 0)
        {
            return text;
        }
        foreach (int step in (ReadOnlySpan<int>)[4, 8, 12])
        {
            if (step < frame)
            {
                text += ".";
            }
        }
        return text;
    }

    /// <summary>
    /// A plain progress box the loading screen does not use: an outline, a gauge of the steps done and a text.
    /// </summary>
    public void LoadBox(GraphicsContext g, string? str, int cnt, int num)
    {
        ArgumentNullException.ThrowIfNull(g);
        loop_++;
        g.SetColor(AppData.COLOR_WHITE);
        g.DrawRect(44, 90, 152, 52);
        AppData.DrawFillGaugeBar(g, 80, 118, 80, 9, (long)loadCnt_, loadMax_, AppData.COLOR_WHITE, AppData.COLOR_BLUE, AppData.COLOR_BLACK);
        AppData.DrawString(g, str, 83, 103, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
    }
}
