using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Data;
using Game.Account;
using Game.View;

namespace Game.Form;

/// <summary>
/// The home screen of a running game: the club building with its residents, the menu boxes, the tuition jar, the
/// message history and the six bottom buttons. From here every menu opens as a sub-screen and the battles and the
/// school start. While on top its step also runs the game's background duties: the day change, events and delayed
/// events, guide texts, the ageing of the history, finished training and the weekly achievements.
/// </summary>
public partial class GameForm : MyFormBase
{
    public const int STATE_MAIN = 0;
    public const int STATE_FEED_IN = 1;
    public const int FEED_IN_OUT_FRAME = 20;

    public const int BUTTON_BATTLE = 0;
    public const int BUTTON_EDIT = 1;
    public const int BUTTON_RESIDENT = 2;
    public const int BUTTON_SHOP = 3;
    public const int BUTTON_TAKARABAKO = 4;
    public const int BUTTON_MENU = 5;
    public const int BUTTON_END = 6;

    public static readonly string[] BUTTON_TEXT = ["出動", "編成", "ﾌｧｲﾀｰ", "ｼｮｯﾌﾟ", "お宝", "ﾒﾆｭｰ"];

    public const int BOTTOM_BAR = 22;
    public const int INFO_HEIGHT = 60;
    public const int MENU_WIDTH = 40;
    public const int MENU_HEIGHT = 44;

    /// <summary>The touch values of the icons and side buttons.</summary>
    public const int SELECT_ZISSEKI = 100;
    public const int SELECT_GAKKOU = 200;
    public const int SELECT_SYUGYOU = 300;
    public const int SELECT_TAPJOY = 400;
    public const int SELECT_INSTALL = 500;
    public const int SELECT_NONE = 510;
    public const int SELECT_REVIEW = 520;
    public const int SELECT_JUGYOURYOU = 600;

    /// <summary>The home music.</summary>
    public const int BGM_HOME = 54;

    /// <summary>The sound of collected tuition.</summary>
    public const int SE_JUGYOURYOU = 36;

    public const string NO_LINEUP_TEXT = "編成画面で出撃するファイターを\n選択してください。";

    /// <summary>The soft-label indexes of each state: both empty.</summary>
    public static readonly int[][] softLabels = [[0, 0], [0, 0]];

    /// <summary>The day of the month the last step of any home screen saw; -1 before the first.</summary>
    public static int _previousDay_ = -1;

    public int state_;
    public int frame_;
    public int select_ = -1;
    public bool login_;
    public int errFunc_ = -1;
    public int errLine_ = -1;
    public long _time_update;
    public long _time_draw;

    /// <summary>The game area's view, camera, zoom and picture format.</summary>
    public readonly ScreenView screen_ = new(ScreenView.Kind.Home);

    /// <summary>Whether the home's tuition amounts are taken from the school; a test may fix them.</summary>
    public Func<int> HourlyTuition = () => AppData.GetInstance().gakkou_?.GetJugyouryou() ?? 0;

    public GameForm() : base(AppData.FORMID_GAME)
    {
    }

    public Image.Format renderTextureFormat_
    {
        get => screen_.offscreenImageFormat_;
        set => screen_.offscreenImageFormat_ = value;
    }

    public override string ToString() =>
        "GameForm:" + state_.ToString(CultureInfo.InvariantCulture) + "," + errFunc_.ToString(CultureInfo.InvariantCulture)
        + "," + errLine_.ToString(CultureInfo.InvariantCulture);

    /// <summary>Picks the picture format; one the platform cannot render into gives ARGB32.</summary>
    public void SetRenderTextureFormat(Image.Format format) => screen_.SetRenderTextureFormat(format);

    /// <summary>Asks for the picture to be made again after a change of picture quality.</summary>
    public virtual void ResetOffscreen() => screen_.ResetOffscreen();

    /// <summary>The top bar's height, the top of the view area.</summary>
    private static int TopBarHeight() => AppData.GetInstance().GetTopBarHeight();

    /// <summary>
    /// Sets the screen up: the view, the opening wipe, the picture quality, the home music and the play-time count;
    /// a player without a registered name gets the new-game screen, and a battle stored in the save is resumed.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        AppData app = AppData.GetInstance();
        screen_.InitView(TopBarHeight());
        ChangeState(STATE_FEED_IN);
        SetTouchValue(GameView.VALUE_QUALITY, GetTouchValue(GameView.VALUE_QUALITY, 0));
        app.PlayBgm(BGM_HOME);
        SetRenderTextureFormat(app.GetInt(AppData.SAVEI_QUALITY) != 0 ? Image.Format.ARGB32 : Image.Format.RGB565);
        screen_.InitOffscreen();
        CreatePicture();
        app.UpdateGamePlaySec();
        if (!(FriendData.GetInstance()?.CheckRegistFriend() ?? false))
        {
            // Whether or not the service gave a user id: the name is kept locally either way.
            var newGame = new SubForm(SubForm.TYPE_NEW_GAME);
            dialog_ = newGame;
            Push(newGame);
        }
        if (app.HasStoredBattle())
        {
            PushBattle(app, app.GetInt(AppData.SAVEI_MAP));
        }
        return true;
    }

    /// <summary>Pushes the battle screen of map <paramref name="map"/>; true for a stage battle. A map outside the table starts nothing.</summary>
    private bool? PushBattle(AppData app, int map)
    {
        if ((uint)map >= (uint)app.mapData_.Length || app.mapData_[map] is not { } data)
        {
            Log.Info("map " + map.ToString(CultureInfo.InvariantCulture) + " is not in the map table; no battle starts");
            return null;
        }
        if (data.type_ != MapData.TYPE_NORMAL)
        {
            var team = new DantaisenForm();
            app.frmDantaisen_ = team;
            Push(team);
            return false;
        }
        var stage = new StageForm();
        app.frmStage_ = stage;
        Push(stage);
        return true;
    }

    public override bool Resume()
    {
        base.Resume();
        return true;
    }

    public void ChangeState(int state)
    {
        SetStateSoftLabel(state);
        frame_ = 0;
        dialog_ = null;
        state_ = state;
    }

    public void SetStateSoftLabel(int state)
    {
        int[] row = softLabels[state];
        SetSoftLabel(AppData.softLabels[row[0]], AppData.softLabels[row[1]], null, null);
    }

    /// <summary>One frame: the offerwall's tickets, the review reward, then one step, or two at the fast game speed in the main state.</summary>
    public override bool Update()
    {
        base.Update();
        if (!MyMigration.GetInstance().Update(this))
        {
            return true;
        }
        long start = JSystem.CurrentTimeMillis();
        if (TapjoyForm.AcquireBalance())
        {
            return true;
        }
        AppData app = AppData.GetInstance();
        if (dialog_ is { dialogId_: SELECT_REVIEW })
        {
            RewardReview(app);
        }
        int k = state_ == STATE_MAIN && app.GetInt(AppData.SAVEI_GAME_SPEED) == 1 ? 2 : 1;
        for (int i = 0; i < k; i++)
        {
            if (i == 0 || Active())
            {
                app.Update(i);
                _update(i, false);
            }
        }
        _time_update = JSystem.CurrentTimeMillis() - start;
        FriendData.GetInstance()?.UpdatePlayTime();
        return true;
    }

    /// <summary>The review talk has been seen: the reward is paid once and the store page opened.</summary>
    private void RewardReview(AppData app)
    {
        app.SetSysInt(AppData.SYSSAVEI_JUMP_REVIEW, 1);
        app.AddMedal(2000, 6);
        ZorviService.GetInstance().SaveAll();
        app.ExecEvent(66, null, null);
        OpenStorePage();
        dialog_ = null;
    }

    /// <summary>The store link of a package; the browser link makes it the store's page with the house-banner referrer.</summary>
    public static string StoreLink(string package) => Canvas.StoreLinkPrefix + package;

    /// <summary>
    /// Opens the store page of the game's own package. A build without a package name (the desktop) has no store
    /// page; that, like a page that does not open, is logged.
    /// </summary>
    private static void OpenStorePage()
    {
        string package = IApplication.GetCurrentApp()?.GetPackageName() ?? "";
        if (package.Length == 0 || !Canvas.OpenBrowser(StoreLink(package)))
        {
            Log.Info("the store page of the game was not opened");
        }
    }

    /// <summary>One logic step.</summary>
    public bool _update(int frameCount, bool skip)
    {
        AppData app = AppData.GetInstance();
        screen_.RefreshView(TopBarHeight());
        errFunc_ = 1;
        errLine_ = 0;
        if (dialog_ is { } dialog)
        {
            if (frameCount > 0)
            {
                return true;
            }
            // A sub-screen pushed this frame is not stacked yet; its result is taken once it has closed.
            if (FormManager.GetInstance().GetFormIndex(dialog) < 0 && dialog.GetProcessMode() != PROCMODE_INIT)
            {
                dialog_ = null;
                if (dialog.type_ == SubForm.TYPE_MAPGROUP_LIST && dialog.result_ != -1)
                {
                    GamePad.mode_ = GamePad.MODE_NONE;
                    app.SetInt(AppData.SAVEI_MAP, dialog.result_);
                    if (PushBattle(app, dialog.result_) == true)
                    {
                        return true;
                    }
                }
            }
        }
        if (app.GetSound(55) is { } sound && sound.GetState() == SoundBase.PAUSED)
        {
            app.PlayBgm(BGM_HOME);
        }
        StepDay(app);
        frame_ = frame_ >= int.MaxValue - 1 ? 0 : frame_ + 1;
        if (frameCount > 0 && !ReferenceEquals(FormManager.GetInstance().GetTopForm(), this))
        {
            return false;
        }
        app.UpdateEffect(app.effect_, int.MaxValue);
        if (frameCount == 0)
        {
            app.drawCounter_ = app.drawCounter_ == int.MaxValue ? 0 : app.drawCounter_ + 1;
        }
        errLine_ = 200;
        if (state_ != STATE_MAIN)
        {
            if (state_ == STATE_FEED_IN && frame_ > FEED_IN_OUT_FRAME - 1)
            {
                ChangeState(STATE_MAIN);
            }
            return EndStep();
        }
        errLine_ = 300;
        if (!login_)
        {
            login_ = true;
            if (FriendBonusWaiting())
            {
                Push(new SubForm(SubForm.TYPE_FRIEND_BONUS));
                return true;
            }
        }
        errLine_ = 305;
        if (StartTableEvent(app))
        {
            return false;
        }
        errLine_ = 310;
        // Every delayed event that came due runs in this step, in order; one queued meanwhile waits for the next.
        app.UpdateDelayEvents();
        StepTutorialEvents(app);
        StepGuideTexts(app);
        app.UpdateTextHistory();
        for (int i = 0; i < app.syugyouList_.Count; i++)
        {
            if (app.syugyouList_[i].IsFinish())
            {
                Push(new SubForm(SubForm.TYPE_SYUGYOU_RESULT) { value1_ = i });
                return true;
            }
        }
        StepWeekly(app);
        errLine_ = 315;
        if (frameCount == 0)
        {
            app.resCom_?.GetSeb(0)?.Frame();
            app.resCom_?.GetSeb(1)?.Frame();
        }
        errLine_ = 365;
        if (app.residents_.Count > app.GetResidentLimitNum())
        {
            Push(new SubForm(SubForm.TYPE_RESIDENT_BOX_TARINAI));
            return true;
        }
        if (frameCount == 0 && (canvas_ ?? Canvas.GetInstance()).CheckKeyPulse(Canvas.KEY_SELECT))
        {
            if (!Command(app))
            {
                return true;
            }
        }
        return EndStep();
    }

    private bool EndStep()
    {
        errFunc_ = errLine_ = -1;
        return true;
    }

    /// <summary>The day change: once when the day of the month moves, never on the first step of the process.</summary>
    private static void StepDay(AppData app)
    {
        int day = app.GetDate();
        if (_previousDay_ != -1 && day != _previousDay_)
        {
            app.ChangeDate();
        }
        _previousDay_ = day;
    }

    /// <summary>Whether a friend carries a join or battle bonus to collect: the first in order decides.</summary>
    public static bool FriendBonusWaiting()
    {
        if (FriendData.GetInstance() is not { } friends)
        {
            return false;
        }
        foreach (Friend f in friends.friends_)
        {
            if ((f.flag_ & (Friend.FLAG_BONUS_JOIN | Friend.FLAG_BONUS_BATTLE)) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Starts the first table event that has not happened and whose condition holds; at most one a step. A failing one is logged.</summary>
    private static bool StartTableEvent(AppData app)
    {
        EventData?[] events = app.eventData_;
        for (int id = 0; id < events.Length; id++)
        {
            if (events[id] is { } e && !app.CheckAlreadyEvent(id) && app.CheckTermScript(e.termsScript_, null))
            {
                try
                {
                    app.ExecEvent(id, null, null);
                }
                catch (Exception failed) when (failed is not JThreadAbortException)
                {
                    // The event already counts as run, so a broken one does not come back every step.
                    Log.Error("event " + id.ToString(CultureInfo.InvariantCulture) + " failed", failed);
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>The tutorial events that wait on the state of the game; none of them ends the step.</summary>
    private void StepTutorialEvents(AppData app)
    {
        void Once(int id, bool due)
        {
            if (due && !app.CheckAlreadyEvent(id))
            {
                app.ExecEvent(id, null, null);
            }
        }
        Once(11, app.takarabako_.Count > 0);
        if (!app.CheckAlreadyEvent(24) || !app.CheckAlreadyEvent(26))
        {
            List<StageItemData> items = app.GetResidentItemList();
            Once(24, items.Exists(i => i.type_ == 2));
            Once(26, items.Exists(i => i.type_ == 3));
        }
        int hourly = HourlyTuition();
        Once(55, hourly > 0 && app.GetInt(AppData.SAVEI_JUGYOURYOU) >= hourly);
        Once(62, app.CheckAlreadyEvent(72));
    }

    /// <summary>Found guide texts are pinned at the bottom of the history; finished or lost ones start fading.</summary>
    private static void StepGuideTexts(AppData app)
    {
        YuudouTextData?[] texts = app.yuudouTextData_;
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i] is { state_: YuudouTextData.STATE_UNFINDED } t && app.CheckTermScript(t.findTermScript_, null))
            {
                t.ChangeState(YuudouTextData.STATE_FINDED);
                app.RemoveYuudouHistoryForce(i);
                app.InsertTextHistory(t.explain_, null, 0, i, 0);
            }
        }
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i] is not { state_: YuudouTextData.STATE_FINDED } t)
            {
                continue;
            }
            if (t.Check(YuudouTextData.FLAG_KURIKAESU))
            {
                if (!app.CheckTermScript(t.findTermScript_, null))
                {
                    t.ChangeState(YuudouTextData.STATE_UNFINDED);
                    app.RemoveYuudouHistory(i);
                }
            }
            else if (app.CheckTermScript(t.finishTermScript_, null))
            {
                t.ChangeState(YuudouTextData.STATE_FINISHED);
                app.RemoveYuudouHistory(i);
            }
        }
    }

    /// <summary>A weekly achievement whose condition stops holding starts the weekly kill counts again.</summary>
    private static void StepWeekly(AppData app)
    {
        foreach (ZissekiData? z in app.zissekiData_)
        {
            if (z is not { type_: ZissekiData.TYPE_WEEKLY })
            {
                continue;
            }
            if (app.CheckTermScript(z.termScript_, null))
            {
                z.enableWeekly_ = true;
            }
            else if (z.enableWeekly_)
            {
                z.enableWeekly_ = false;
                for (int i = AppData.SAVEI_WEEKLY_KILL_ENEMY; i <= AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3; i++)
                {
                    app.SetInt(i, 0);
                }
            }
        }
    }

    /// <summary>Acts on the selection of a pressed button or icon; false when the step ends here.</summary>
    private bool Command(AppData app)
    {
        switch (select_)
        {
            case SELECT_ZISSEKI:
                Push(new SubForm(SubForm.TYPE_ZISSEKI));
                return true;
            case SELECT_GAKKOU:
                Push(new GakkouForm());
                return true;
            case SELECT_SYUGYOU:
                Push(new SubForm(SubForm.TYPE_SYUGYOU_LIST));
                return true;
            case SELECT_TAPJOY:
                app.SetInt(AppData.SAVEI_TAPJOY_NEW, 1);
                TapjoyForm.ShowOfferwall();
                return false;
            case SELECT_INSTALL:
                if (app.GetInt(AppData.SAVEI_INSTALL_BONUS_TOUCHED) == 0 && InstallForm.IsClubAppInstalled())
                {
                    app.SetInt(AppData.SAVEI_INSTALL_BONUS_TOUCHED, 1);
                }
                Push(new InstallForm());
                return true;
            case SELECT_NONE:
                return true;
            case SELECT_REVIEW:
                if (app.ExecEvent(67, null, null) is { } talk)
                {
                    talk.dialogId_ = SELECT_REVIEW;
                    dialog_ = talk;
                    Push(talk);
                }
                return true;
            case SELECT_JUGYOURYOU:
                CollectTuition(app);
                return true;
        }
        int button = select_;
        select_ = -1;
        switch (button)
        {
            case BUTTON_BATTLE:
                if (app.stageMap_ is not null)
                {
                    // A map left behind without its battle screen: with the home at the bottom, closing the home
                    // would end the game, so the map is dropped and the choice goes on.
                    Log.Info("a stage map without its battle screen was dropped");
                    app.stageMap_ = null;
                }
                if (app.GetBattleResidentNum() > 0)
                {
                    var maps = new SubForm(SubForm.TYPE_MAPGROUP_LIST);
                    dialog_ = maps;
                    Push(maps);
                }
                else
                {
                    Push(SubForm.MakeDialog(LT(NO_LINEUP_TEXT)));
                }
                break;
            case BUTTON_EDIT:
                Push(new SubForm(SubForm.TYPE_EDIT_TEAM));
                break;
            case BUTTON_RESIDENT:
                Push(new SubForm(SubForm.TYPE_MENU_RESIDENT));
                break;
            case BUTTON_SHOP:
                Push(new SubForm(SubForm.TYPE_MENU_SHOP));
                break;
            case BUTTON_TAKARABAKO:
                Push(new SubForm(SubForm.TYPE_TAKARABAKO_LIST));
                break;
            case BUTTON_MENU:
                Push(new SubForm(SubForm.TYPE_MENU_OTHER));
                break;
        }
        return true;
    }

    /// <summary>Collects the tuition the jar holds: the money, the rising amount and its sound; an empty jar does nothing.</summary>
    public void CollectTuition(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        int amount = app.GetInt(AppData.SAVEI_JUGYOURYOU);
        if (amount <= 0)
        {
            return;
        }
        app.effectAddMoney_ = amount;
        app.effectPreMoney_ = app.GetMoney();
        app.effetMoneyFrame_ = 20;
        app.AddMoney(amount);
        app.SetInt(AppData.SAVEI_JUGYOURYOU, 0);
        app.SetInt(AppData.SAVEI_JUGYOURYOU_SECOND, 0);
        app.PlaySe(SE_JUGYOURYOU);
    }

    public override int GetTouchValue(int type, int index) =>
        (uint)(type - GameView.VALUE_SELECT) <= 0xFFFF ? select_ : base.GetTouchValue(type & ~0xFFFF, index);

    public override void SetTouchValue(int type, int value)
    {
        if ((uint)(type - GameView.VALUE_SELECT) <= 0xFFFF)
        {
            select_ = value;
        }
        else
        {
            base.SetTouchValue(type & ~0xFFFF, value);
        }
    }

    /// <summary>
    /// The selection areas answer only in the main state, on release; the camera area keeps drags to itself; the
    /// game view handles the rest.
    /// </summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int kind = e.component?.id ?? -1;
        if (kind == GameView.ID_DLGSEL)
        {
            if (state_ != STATE_MAIN)
            {
                return true;
            }
            if (e.type == TouchEvent.TYPE_UP && e.component is { } c)
            {
                SetTouchValue(c.value, c.value & 0xFFFF);
            }
            return false;
        }
        if (kind == GameView.ID_CAMERA)
        {
            screen_.OnTouchCamera(e);
            return false;
        }
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        DisposePicture();
        return true;
    }
}
