using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.View;

namespace Game.Form;

/// <summary>
/// The title screen: the animated title scene, then Start (a new game, or the saved one continued with the backup
/// fallback and the friend synchronisation) and the data migration by a data code, with the two hidden routes to the
/// support screen. All network work runs on the screen's one worker thread, whose state each step polls.
/// </summary>
public partial class TitleForm : MyFormBase, JRunnable
{
    public const int STATE_MENU = 0;
    public const int STATE_MIGRATION = 1;

    public const int MENU_START = 0;
    public const int MENU_DATA = 1;
    public const int MENU_DELETE = 2;

    /// <summary>The value the Start button's own touch area writes; it starts like <see cref="MENU_START"/>.</summary>
    public const int MENU_START_BUTTON = 2000;

    public const int THMODE_GAME = 0;
    public const int THMODE_MIG_START = 1;
    public const int THMODE_MIG_READ = 2;
    public const int THMODE_MIG_CANCEL = 3;
    public const int THMODE_MIG_STATE = 4;

    public const int THSTATE_NONE = -1;
    public const int THSTATE_RUN = 0;
    public const int THSTATE_SUCCEED = 1;
    public const int THSTATE_FAILURE = 2;

    public const int RESTITLE_SEB_TITLE = 1;
    public const int RESTITLE_SEB_TITLE_BACK = 2;
    public const int RESTITLE_SEB_TITLE_BACK01 = 3;

    public const int DLGID_EXIT = 101;
    public const int DLGID_MIG_CANCEL = 999;

    /// <summary>The title tune, played once, and the title music that follows it.</summary>
    public const int SOUND_TITLE_TUNE = 55;
    public const int BGM_TITLE = 54;

    /// <summary>The frame the animation jumps to when skipped.</summary>
    public const int TITLE_FRAME_SKIP = 300;

    /// <summary>The frames the pound key is held before the support screen opens: it opens at the next one.</summary>
    public const int POUND_HOLD_FRAMES = 80;

    /// <summary>The hold of the site button that opens the support screen, in milliseconds.</summary>
    public const long SITE_HOLD_MS = 5000;

    /// <summary>The time between two polls of a pending migration, in milliseconds.</summary>
    public const long MIGRATION_POLL_MS = 10000;

    /// <summary>The waits of <see cref="ThreadInterrupt"/> for an interrupted thread, and their length.</summary>
    public const int INTERRUPT_WAITS = 10;
    public const int INTERRUPT_WAIT_MS = 100;

    /// <summary>The soft label "ｻｲﾄ".</summary>
    public const int SOFT_SITE = 9;

    /// <summary>Soft labels by state: the menu's "ｻｲﾄ" and "終了", the migration window's "戻る".</summary>
    public static readonly int[][] softLabels_ = [[SOFT_SITE, 2], [0, 3]];

    /// <summary>The soft label "ｷｬﾝｾﾙ" of a pending migration.</summary>
    public const int SOFT_CANCEL = 24;

    public ResourceManager? resTitle_;
    public volatile int state_;
    public int selMenu_;
    public FriendForm? friendForm_;
    public int titleFrame_;
    public int frame_;
    public int POUND_PRESS_CNT;
    public int selectSave_;
    public string newGameName_ = "";
    public Human?[] humans_ = new Human?[2];
    public volatile JThread? thread_;
    public volatile int thMode_;
    public volatile int thState_ = THSTATE_NONE;
    public volatile object? thArguments_;
    public volatile object? thResult_;
    public volatile Exception? thException_;

    /// <summary>
    /// The number of the current worker's run. A worker given up by <see cref="ThreadInterrupt"/> may still be
    /// running when the next starts; it compares its own number with this one and, once it is no longer current,
    /// writes nothing.
    /// </summary>
    public volatile int thRun_;

    /// <summary>Whether the worker of the finished run has told its failure in a dialog of its own.</summary>
    public volatile bool thToldFailure_;
    public int migrationSelect_;
    public long migrationCheckTime_;
    public List<int[]>? cloud_;
    public bool _finishTitleAnim;
    public long webTouchBegin_;

    /// <summary>The sleep of one wait of <see cref="ThreadInterrupt"/>; the tests count the waits instead of sleeping.</summary>
    internal static Action<int> interruptSleep_ = ms => JThread.Sleep(ms);

    public TitleForm() : base(AppData.FORMID_TITLE)
    {
    }

    internal static void ResetForTests() => interruptSleep_ = ms => JThread.Sleep(ms);

    /// <summary>The title package, the seed name, the menu, the sound levels with the title tune, the two fighters.</summary>
    public override bool Init()
    {
        base.Init();
        AppData app = AppData.GetInstance();
        resTitle_?.Dispose();
        resTitle_ = new ResourceManager();
        try
        {
            resTitle_.Load(RecordStore.ReadRecord(AppData.RS_RESOURCE, AppData.RSRES_TITLE), 3);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the title pictures did not load", e);
        }
        newGameName_ = LT("みずいろ畑") + "\u0008";
        ChangeState(STATE_MENU);
        selMenu_ = 0;
        selectSave_ = Math.Max(0, app.GetSysInt(AppData.SYSSAVEI_CURRENT_SAVE));
        ApplySoundLevels(app);
        if (app.GetSound(SOUND_TITLE_TUNE) is { } tune)
        {
            tune.SetLoop(0);
        }
        app.PlayBgm(SOUND_TITLE_TUNE);
        POUND_PRESS_CNT = 0;
        humans_ = new Human?[2];
        foreach (Character? chara in app.characters_)
        {
            if (chara is not null && (chara.flag_ & Character.FLAG_INIT_RESIDENT) != 0)
            {
                int slot = Array.IndexOf(humans_, null);
                if (slot >= 0)
                {
                    humans_[slot] = new Human(0, chara.id_);
                }
            }
        }
        return true;
    }

    /// <summary>The music and effect volumes from the stored levels: level × 51, a level of 0 muted.</summary>
    private static void ApplySoundLevels(AppData app)
    {
        SoundPlayer player = SoundPlayer.GetInstance();
        int bgm = app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL), se = app.GetSysInt(AppData.SYSSAVEI_SE_LEVEL);
        player.SetVolume(SoundBase.TYPE_BGM, bgm * VOLUME_STEP);
        player.SetMute(SoundBase.TYPE_BGM, bgm == 0);
        player.SetVolume(SoundBase.TYPE_SE, se * VOLUME_STEP);
        player.SetMute(SoundBase.TYPE_SE, se == 0);
        player.ReflectVolumeAndMute();
    }

    public override bool Resume() => true;

    public override bool Finish()
    {
        base.Finish();
        resTitle_?.Dispose();
        resTitle_ = null;
        return true;
    }

    public override int GetTouchValue(int type, int index) => Kind(type) switch
    {
        GameView.VALUE_SELECT => migrationSelect_,
        GameView.VALUE_SELMENU => selMenu_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (Kind(type))
        {
            case GameView.VALUE_SELECT:
                migrationSelect_ = value;
                break;
            case GameView.VALUE_SELMENU:
                selMenu_ = value;
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }

    public override string ToString() => "TitleForm:" + state_.ToString(CultureInfo.InvariantCulture);

    /// <summary>The migration state of this device: 0 sent and waiting, 1 taken by the other device.</summary>
    public static int MigrationState() => AppData.Current?.GetSysInt(AppData.SYSSAVEI_MIGRATION_STATE) ?? -1;

    /// <summary>Whether a migration from this device is pending or complete (the code panel stands in for the menu).</summary>
    public static bool IsMigration => MigrationState() is 0 or 1;

    /// <summary>The soft labels of the state and the state.</summary>
    public void ChangeState(int state)
    {
        if ((uint)state < (uint)softLabels_.Length)
        {
            SetSoftLabel(AppData.softLabels[softLabels_[state][0]], AppData.softLabels[softLabels_[state][1]], null, null);
        }
        state_ = state;
    }

    /// <summary>The soft labels of this step: none while a thread other than the poll runs, the migration's while one is pending.</summary>
    public void SetSoftlabel()
    {
        int m = MigrationState();
        int[] row = (uint)state_ < (uint)softLabels_.Length ? softLabels_[state_] : [0, 0];
        int left = m is 0 or 1 ? 0 : row[0];
        int right = m == 1 ? 0 : m == 0 ? SOFT_CANCEL : row[1];
        if (thread_ != null && thMode_ != THMODE_MIG_STATE)
        {
            left = 0;
            right = 0;
        }
        SetSoftLabel(AppData.softLabels[left], AppData.softLabels[right], null, null);
    }

    /// <summary>One step; see the class summary.</summary>
    public override bool Update()
    {
        base.Update();
        AppData app = AppData.GetInstance();
        Canvas canvas = Canvas.GetInstance();
        FormManager forms = FormManager.GetInstance();
        if (app.GetSound(SOUND_TITLE_TUNE) is not { } tune || tune.GetState() != SoundBase.PLAYING)
        {
            app.PlayBgm(BGM_TITLE);
        }
        if (thState_ == THSTATE_NONE && friendForm_ is { type_: FriendForm.TYPE_SYNC } friend)
        {
            // The home follows whatever the synchronisation's result: offline play always goes on.
            if (friend.GetProcessMode() == PROCMODE_FINISH && app.frmGame_ is { } home)
            {
                forms.ChangeCurrentForm(home, false);
            }
            if (friend.GetProcessMode() == PROCMODE_FINISH)
            {
                friendForm_ = null;
            }
            return true;
        }
        if (state_ == STATE_MENU && dialog_ is { } closed)
        {
            dialog_ = null;
            if (closed.dialogId_ == DLGID_MIG_CANCEL && closed.result_ == 0)
            {
                ThreadStart(THMODE_MIG_CANCEL, app.GetSysString(AppData.SYSSAVES_MIGRATION_CODE));
            }
            else if (closed.dialogId_ == DLGID_EXIT || (closed.value1_ == 0 && closed.result_ == 0 && closed.dialogId_ != DLGID_MIG_CANCEL))
            {
                forms.RemoveAllForms();
                return true;
            }
        }
        if (thState_ == THSTATE_RUN && thMode_ != THMODE_MIG_STATE)
        {
            return true;
        }
        if (thState_ is THSTATE_SUCCEED or THSTATE_FAILURE)
        {
            try
            {
                HandleThreadResult(app, forms);
            }
            finally
            {
                thState_ = THSTATE_NONE;
                thArguments_ = null;
                thResult_ = null;
                thException_ = null;
                ChangeState(state_);
            }
            return true;
        }
        SetSoftlabel();
        frame_ = Next(frame_);
        titleFrame_ = Next(titleFrame_);
        MoveClouds();
        if (canvas.CheckKeyState(Canvas.KEY_POUND))
        {
            POUND_PRESS_CNT++;
            if (POUND_PRESS_CNT > POUND_HOLD_FRAMES)
            {
                POUND_PRESS_CNT = 0;
                forms.Push(new SpForm(null));
                return true;
            }
        }
        else
        {
            POUND_PRESS_CNT = 0;
        }
        if (IsMigration)
        {
            UpdateMigrationPanel(app, canvas);
            return true;
        }
        if (state_ == STATE_MIGRATION)
        {
            return UpdateMigrationMenu(canvas);
        }
        if (state_ == STATE_MENU)
        {
            UpdateMenu(app, canvas, forms);
        }
        return true;
    }

    private static int Next(int counter) => counter >= int.MaxValue - 1 ? counter : counter + 1;

    /// <summary>The three clouds: made on the first step, then moved and renewed once they have left the sky.</summary>
    private void MoveClouds()
    {
        int h = GameView.GetInstance().GetGameHeight();
        if (cloud_ == null)
        {
            cloud_ = [NewCloud(h), NewCloud(h), NewCloud(h)];
            return;
        }
        for (int i = 0; i < cloud_.Count; i++)
        {
            int[] c = cloud_[i];
            c[1] += c[3];
            if ((c[3] >= 0 && c[1] > 312) || (c[3] < 0 && c[1] < -72))
            {
                cloud_[i] = NewCloud(h);
            }
        }
    }

    private static int[] NewCloud(int viewHeight)
    {
        int frame = AppData.Random(3) + 1;
        int x = AppData.Random2(192);
        int y = AppData.Random(Math.Max(1, (viewHeight / 2) - 38));
        int speed = (x < 120 ? 1 : -1) * (AppData.Random(2) + 1);
        return [frame, x, y, speed];
    }

    /// <summary>The code panel: its cancel, or the poll 10 s after it shows and every 10 s after, never beside a thread.</summary>
    private void UpdateMigrationPanel(AppData app, Canvas canvas)
    {
        if (AppData.IsPushSoftLabel(SOFT_CANCEL))
        {
            Push(LT("データ移行を中止します"), LT("はい") + "\t" + LT("いいえ"), 1);
            dialog_!.dialogId_ = DLGID_MIG_CANCEL;
            return;
        }
        long now = JSystem.CurrentTimeMillis();
        if (migrationCheckTime_ == 0 || thState_ != THSTATE_NONE)
        {
            migrationCheckTime_ = now;
            if (thState_ != THSTATE_NONE)
            {
                return;
            }
        }
        if (now - migrationCheckTime_ > MIGRATION_POLL_MS)
        {
            migrationCheckTime_ = now;
            ThreadStart(THMODE_MIG_STATE, app.GetSysString(AppData.SYSSAVES_MIGRATION_CODE));
        }
        _ = canvas;
    }

    /// <summary>The migration window: the send confirmation's answer, the rows, the send and receive, and back.</summary>
    private bool UpdateMigrationMenu(Canvas canvas)
    {
        if (dialog_ is { } confirm)
        {
            dialog_ = null;
            if (confirm.result_ == 0 && migrationSelect_ == 0)
            {
                ThreadStart(THMODE_MIG_START, null);
            }
            return false;
        }
        if (!Active())
        {
            return true;
        }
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
                Push(LT("ゲームデータの移行を始めます"), LT("はい") + "\t" + LT("いいえ"));
            }
            else
            {
                var panel = new InputPanel(ZorviText.LT("ﾃﾞｰﾀｺｰﾄﾞを入力して下さい"), "", 12, 1, "データ移行");
                panel.Show(canvas, code =>
                {
                    if (!string.IsNullOrEmpty(code))
                    {
                        ThreadStart(THMODE_MIG_READ, code);
                    }
                    ChangeState(state_);
                });
            }
        }
        else if (AppData.IsPushSoftLabel(3))
        {
            ChangeState(STATE_MENU);
        }
        return true;
    }

    /// <summary>The menu: the rows, exit, the site, and select (which first only skips the animation).</summary>
    private void UpdateMenu(AppData app, Canvas canvas, FormManager forms)
    {
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            selMenu_ = (selMenu_ + 2) % 3;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            selMenu_ = (selMenu_ + 4) % 3;
        }
        if (AppData.IsPushSoftLabel(2))
        {
            SubForm exit = SubForm.MakeDialog(LT("ゲームを終了します"), LT("はい") + "\t" + LT("いいえ"));
            exit.value1_ = 0;
            exit.dialogId_ = DLGID_EXIT;
            dialog_ = exit;
            forms.Push(exit);
            return;
        }
        if (AppData.IsPushSoftLabel(SOFT_SITE))
        {
            Canvas.OpenBrowser(Config.URL_SITE);
        }
        if (!canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            return;
        }
        if (!_finishTitleAnim)
        {
            _finishTitleAnim = true;
            titleFrame_ = TITLE_FRAME_SKIP;
            return;
        }
        switch (selMenu_)
        {
            case MENU_DATA:
                ChangeState(STATE_MIGRATION);
                break;
            case MENU_DELETE:
                app.SetSysInt(AppData.SYSSAVEI_SAVE1_DATE + selectSave_, -1);
                selMenu_ = 0;
                Push(LT("セーブ消しました"));
                break;
            default:
                StartGame();
                break;
        }
    }

    /// <summary>
    /// Start: a slot with a save continues (then the server time and the friend synchronisation follow on the
    /// thread), an empty one makes a new game and marks the slot.
    /// </summary>
    public bool StartGame()
    {
        AppData app = AppData.GetInstance();
        if (app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE + selectSave_) != -1)
        {
            // A game taken from a backup has already opened the home: no server time check may remove it.
            if (ContinueGame())
            {
                ThreadStart(THMODE_GAME, null);
            }
        }
        else
        {
            NewGame();
            app.SetSysInt(AppData.SYSSAVEI_SAVE1_DATE + selectSave_, 0);
        }
        return true;
    }

    /// <summary>A new game with the seed name, then the home; a failure drops the game and tells it.</summary>
    public void NewGame()
    {
        AppData app = AppData.GetInstance();
        try
        {
            app.NewGame(selectSave_, newGameName_);
            if (app.frmGame_ is { } home)
            {
                FormManager.GetInstance().ChangeCurrentForm(home, false);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            app.save_ = null;
            if (Config.PRINT)
            {
                Log.Error("the new game did not start", e);
            }
            Push(LT("ゲーム開始に失敗しました"));
        }
    }

    /// <summary>
    /// Continues the slot's game; a game that does not load is taken from backup 5, then backup 3 (an empty one
    /// skipped), which opens the home at once and is copied over the game record; when none loads the game is
    /// dropped and the failure told. True only when the slot's own game loaded, so that the server time and the
    /// friend synchronisation follow.
    /// </summary>
    public bool ContinueGame()
    {
        AppData app = AppData.GetInstance();
        FormManager forms = FormManager.GetInstance();
        try
        {
            if (app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE + selectSave_) == -1)
            {
                forms.Push(SubForm.MakeDialog(LT("セーブデータがありません")));
                return false;
            }
            Exception first;
            try
            {
                app.LoadGame(selectSave_);
                return true;
            }
            catch (Exception e) when (e is not JThreadAbortException and not NewerSaveException)
            {
                first = e;
            }
            foreach (int record in (ReadOnlySpan<int>)[AppData.RSSYS_SAVE_MIRROR, AppData.RSSYS_SAVE_BACKUP])
            {
                byte[] backup;
                try
                {
                    backup = RecordStore.ReadRecord(AppData.RS_SYSTEM, record);
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    Log.Info("backup " + record.ToString(CultureInfo.InvariantCulture) + " did not read", e);
                    continue;
                }
                if (backup.Length == 0)
                {
                    continue;
                }
                try
                {
                    SetSoftLabel("", "", null, null);
                    app.LoadGame(selectSave_, false, backup);
                    var home = new GameForm();
                    app.frmGame_ = home;
                    forms.ChangeCurrentForm(home, false);
                    RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, backup);
                    return false;
                }
                catch (Exception e) when (e is not JThreadAbortException and not NewerSaveException)
                {
                    app.save_ = null;
                    Log.Info("backup " + record.ToString(CultureInfo.InvariantCulture) + " did not load", e);
                    forms.Push(SubForm.MakeDialog(LT("ロードに失敗しました")));
                }
            }
            app.save_ = null;
            Log.Info("the game did not load", first);
            forms.Push(SubForm.MakeDialog(LT("ロードに失敗しました")));
        }
        catch (Exception e) when (e is not JThreadAbortException and not NewerSaveException)
        {
            app.save_ = null;
            Log.Info("the game did not load", e);
            forms.Push(SubForm.MakeDialog(LT("ロードに失敗しました") + app.loadLine_.ToString(CultureInfo.InvariantCulture)));
        }
        return false;
    }

    /// <summary>Starts the worker in <paramref name="thMode"/>, the previous one stopped first.</summary>
    public void ThreadStart(int thMode, object? arg)
    {
        SetSoftLabel("", "", null, null);
        ThreadInterrupt();
        int run = thRun_ + 1;
        thRun_ = run;
        thMode_ = thMode;
        thToldFailure_ = false;
        thArguments_ = arg;
        thState_ = THSTATE_RUN;
        var thread = new JThread(new Worker(this, run, thMode, arg));
        thread_ = thread;
        thread.Start();
    }

    /// <summary>One run of the worker, with its number, mode and argument fixed when it started.</summary>
    private sealed class Worker(TitleForm form, int run, int mode, object? arg) : JRunnable
    {
        public void Run() => form.Work(run, mode, arg);
    }

    /// <summary>Interrupts the running worker and waits for it to end: at most 10 waits of 100 ms, then it is given up.</summary>
    public void ThreadInterrupt()
    {
        try
        {
            if (thread_ is not { } running)
            {
                return;
            }
            running.Interrupt();
            for (int i = 0; i < INTERRUPT_WAITS && thread_ != null; i++)
            {
                interruptSleep_(INTERRUPT_WAIT_MS);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the title's worker did not stop", e);
        }
    }

    /// <summary>The worker's body for the run that is current now.</summary>
    public void Run() => Work(thRun_, thMode_, thArguments_);

    /// <summary>
    /// The worker: the server time before continuing, or one migration request; its result for the next step. A
    /// received migration is checked as a system and a game save before the server is told it was taken. A failure
    /// is told here, in the dialog of the transport's error, with the error's code and text taken on this thread. A
    /// run that is no longer current writes nothing.
    /// </summary>
    internal void Work(int run, int mode, object? arg)
    {
        bool Current() => thRun_ == run;
        try
        {
            string? code = arg as string;
            object? result = null;
            switch (mode)
            {
                case THMODE_GAME:
                    if (!AppData.GetInstance().RefreshServerInfo())
                    {
                        if (!Current())
                        {
                            return;
                        }
                        FormManager forms = FormManager.GetInstance();
                        forms.RemoveAllForms();
                        SubForm exit = SubForm.MakeDialog(LT("通信を許可し電波状態を確認して下さい。"));
                        exit.dialogId_ = DLGID_EXIT;
                        dialog_ = exit;
                        forms.Push(exit);
                        thToldFailure_ = true;
                        thState_ = THSTATE_FAILURE;
                        return;
                    }
                    break;
                case THMODE_MIG_START:
                    string? issued = ZorviBase.ConnectMigrationStart(MigrationPayload());
                    // Offline, or a reply without a code: nothing was sent that the other device could take.
                    result = string.IsNullOrEmpty(issued) ? throw new IOException("the migration was given no data code") : issued;
                    break;
                case THMODE_MIG_READ:
                    byte[][] blocks = ReadMigration(ZorviBase.ConnectMigrationRead(code));
                    if (!Current())
                    {
                        return;
                    }
                    _ = ZorviBase.ConnectMigrationComplete(code);
                    result = blocks;
                    break;
                case THMODE_MIG_CANCEL:
                    result = ZorviBase.ConnectMigrationCancel(code);
                    break;
                case THMODE_MIG_STATE:
                    result = ZorviBase.ConnectMigrationState(code);
                    break;
                default:
                    break;
            }
            if (Current())
            {
                thResult_ = result;
                thState_ = THSTATE_SUCCEED;
            }
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            string pending = Http.PopErrorText();
            if (!Current())
            {
                return;
            }
            if (Config.PRINT)
            {
                Log.Error("the title's worker failed", e);
            }
            thException_ = e;
            FormManager.GetInstance().Push(MakeErrorDialog(pending, null));
            thToldFailure_ = true;
            thState_ = THSTATE_FAILURE;
        }
        finally
        {
            if (Current())
            {
                thread_ = null;
            }
        }
    }

    /// <summary>
    /// The two records of a migration reply, each checked as the save it stands for: the system save (its service
    /// block included) and the game save, which a migration always carries: a receive replaces the club on this
    /// device, so a reply without one would leave the old club to come back under the sender's identity.
    /// </summary>
    /// <exception cref="IOException">
    /// The reply is not exactly two blocks, the game block is empty, or a block does not read as its save.
    /// </exception>
    public static byte[][] ReadMigration(byte[]? reply)
    {
        byte[][] blocks = ReadBlocks(reply);
        if (blocks[1].Length == 0)
        {
            throw new IOException("the migration reply holds no game save");
        }
        try
        {
            AppData.CheckStoredSave(blocks[0], true);
            AppData.CheckStoredSave(blocks[1], false);
        }
        catch (Exception e) when (e is not JThreadAbortException and not IOException)
        {
            throw new IOException("the received migration does not read as a save: " + e.Message, e);
        }
        return blocks;
    }

    /// <summary>
    /// Writes the two records of a received migration (as <see cref="ReadMigration"/> gave them) over this
    /// installation's. Every record of the old data is replaced, the backups and mirrors too (each copy holds the
    /// received save), so that no repair can later bring the old club or the old system values back under the
    /// sender's identity; and the game in memory, the old club, is dropped so that no save writes it over them.
    /// </summary>
    public static void WriteMigration(AppData app, byte[][] blocks)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(blocks);
        app.save_ = null;
        app.CancelAutoSave();
        ZorviService.GetInstance().reserveSave = 0;
        RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
        try
        {
            rs.WriteRecord(AppData.RSSYS_SYSSAVE, blocks[0]);
            rs.WriteRecord(AppData.RSSYS_SAVE1, blocks[1]);
            foreach (int copy in (ReadOnlySpan<int>)[AppData.RSSYS_SYSSAVE_BACKUP, AppData.RSSYS_SYSSAVE_MIRROR])
            {
                rs.WriteRecord(copy, blocks[0]);
            }
            foreach (int copy in (ReadOnlySpan<int>)[AppData.RSSYS_SAVE_BACKUP, AppData.RSSYS_SAVE_MIRROR])
            {
                rs.WriteRecord(copy, blocks[1]);
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
    }

    /// <summary>Records 0 and 1 of store 0 as two length-prefixed blocks.</summary>
    public static byte[] MigrationPayload()
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.Write(os, RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE), true);
        StreamUtil.Write(os, RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1), true);
        return os.ToByteArray();
    }

    /// <summary>The two length-prefixed blocks of a migration reply, as <see cref="MigrationPayload"/> sends them.</summary>
    /// <exception cref="IOException">
    /// The reply is missing, holds other than two blocks, or a block's length is negative or runs past the reply.
    /// </exception>
    public static byte[][] ReadBlocks(byte[]? reply)
    {
        if (reply == null)
        {
            throw new IOException("the migration reply is empty");
        }
        var blocks = new List<byte[]>();
        var stream = new ByteArrayInputStream(reply);
        while (stream.Available() >= 1)
        {
            if (blocks.Count == 2)
            {
                throw new IOException("the migration reply holds more than the two blocks of a migration");
            }
            int length = StreamUtil.ReadInt(stream);
            if (length < 0)
            {
                // The sender writes every record it has, an empty one as no bytes: a missing block is damage.
                throw new IOException("block " + blocks.Count.ToString(CultureInfo.InvariantCulture) + " of the migration reply has the length "
                    + length.ToString(CultureInfo.InvariantCulture));
            }
            blocks.Add(StreamUtil.Read(stream, length) ?? []);
        }
        if (blocks.Count < 2)
        {
            throw new IOException("the migration reply holds " + blocks.Count.ToString(CultureInfo.InvariantCulture) + " block(s) where two are needed");
        }
        return [.. blocks];
    }

    /// <summary>What the step does with the worker's result; see the class summary.</summary>
    private void HandleThreadResult(AppData app, FormManager forms)
    {
        if (thState_ == THSTATE_FAILURE)
        {
            // One failure, one dialog: the worker's own, or this one when it told none.
            if (thMode_ != THMODE_MIG_STATE && !thToldFailure_)
            {
                forms.Push(SubForm.MakeDialog(LT("エラーが発生しました")));
            }
            return;
        }
        switch (thMode_)
        {
            case THMODE_GAME:
                var friend = new FriendForm(FriendForm.TYPE_SYNC);
                friendForm_ = friend;
                forms.Push(friend);
                break;
            case THMODE_MIG_START:
                app.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
                app.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, thResult_ as string ?? "");
                app.SaveSystem();
                ChangeState(STATE_MENU);
                break;
            case THMODE_MIG_READ:
                if (thResult_ is byte[][] blocks)
                {
                    Receive(app, forms, blocks);
                }
                break;
            case THMODE_MIG_CANCEL:
            case THMODE_MIG_STATE:
                if (thResult_ is int state && state != MigrationState())
                {
                    app.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, state);
                    app.SaveSystem();
                }
                break;
            default:
                break;
        }
    }

    /// <summary>The received records written over this installation's, then a restart through the boot screen.</summary>
    private static void Receive(AppData app, FormManager forms, byte[][] blocks)
    {
        WriteMigration(app, blocks);
        app.LoadSystem(null);
        var done = new Dialog(Dialog.DIALOG_INFO, LT("完了"));
        done.SetText(LT("データの移行が完了しました。\nアプリを再起動します"));
        done.Show(null);
        if (app.GetSound(BGM_TITLE) is { } music)
        {
            SoundPlayer.GetInstance().Stop(music);
        }
        ZorviService.GetInstance().Reboot();
        app.PlayBgm(-1);
        if (app.frmBoot_ is { } boot)
        {
            boot.migrationReboot_ = true;
            forms.ChangeCurrentForm(boot, false);
        }
    }

    /// <summary>
    /// Touches before the view's own handling: the language button, the site soft button (a click opens the site, a
    /// hold of more than 5 s with this screen on top opens the support screen) and the account deletion.
    /// </summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!LanguageForm.OnTouchEvent(e))
        {
            return false;
        }
        if (e.component is { id: GameView.ID_WEB } site)
        {
            switch (e.type)
            {
                case TouchEvent.TYPE_CLICK:
                    Canvas.OpenBrowser(Config.URL_SITE);
                    break;
                case TouchEvent.TYPE_DOWN:
                    webTouchBegin_ = JSystem.CurrentTimeMillis();
                    break;
                case TouchEvent.TYPE_ON:
                    if (webTouchBegin_ > 0 && GameView.GetInstance().CheckFirstTouch(site.id, site.value)
                        && FormManager.GetInstance().GetTopForm()?.GetId() == AppData.FORMID_TITLE
                        && JSystem.CurrentTimeMillis() - webTouchBegin_ > SITE_HOLD_MS)
                    {
                        webTouchBegin_ = 0;
                        FormManager.GetInstance().Push(new SpForm(null));
                    }
                    break;
                case TouchEvent.TYPE_CANCEL:
                case TouchEvent.TYPE_LOST:
                    webTouchBegin_ = 0;
                    break;
                default:
                    break;
            }
            return false;
        }
        return !(AppData.IsAccountDeleteEnable && AppData.AccountDeleteEvent(e));
    }
}
