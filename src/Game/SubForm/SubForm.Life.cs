using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.View;

namespace Game.Form;

// The life cycle of every kind: the common set-up, the per-frame step with its slide-in and wait, and the closing
// that frees the event pictures, continues the waiting script, clears the new marks and saves at the save point.
public partial class SubForm
{
    /// <summary>The kinds that do not save on closing: a dialog, the save dialog (it saves by itself), the stage result, the new game, the terms, the login bonus.</summary>
    public static readonly int[] NO_SAVE_TYPES = [TYPE_DIALOG, TYPE_SAVE, TYPE_STAGE_RESULT, TYPE_NEW_GAME, TYPE_KIYAKU, TYPE_GETSUGAKU_LOGIN_BONUS];

    /// <summary>The fighter lists whose closing clears the fighters' new marks.</summary>
    public static readonly int[] NEW_MARK_TYPES =
    [
        TYPE_RESIDENT_LIST, TYPE_RESIDENT_POWERUP_LIST, TYPE_RESIDENT_CELL_LIST, TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST,
        TYPE_ITEM_RESIDENT_LIST, TYPE_SYUGYOU_RESIDENT_LIST, TYPE_GOUSEI_RESIDENT_LIST,
    ];

    /// <summary>The number of event picture set slots.</summary>
    public const int EVENT_END = 13;

    /// <summary>The four direction keys: two held at once clear the key buffer.</summary>
    private static readonly int[] DirectionKeys = [Canvas.KEY_UP, Canvas.KEY_DOWN, Canvas.KEY_LEFT, Canvas.KEY_RIGHT];

    /// <summary>
    /// The common set-up: the singletons, the pad mode, the view area under the top bar, the slide-in and music of
    /// the kind, the soft labels of its row; then the kind's own set-up.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        if (Config.PRINT)
        {
            Log.Info("SubForm.init " + type_);
        }
        GamePad.mode_ = GamePad.MODE_NONE;
        GameView view = view_ ?? GameView.GetInstance();
        AppData app = apdat_!;
        VIEW_W = view.GetGameWidth();
        VIEW_X = (view.GetGameWidth() - VIEW_W) / 2;
        VIEW_Y = app.GetTopBarHeight();
        VIEW_H = view.GetGameHeight() - VIEW_Y;
        jingle_ = -1;
        frame_ = 0;
        int[] row = ConfigOf(type_);
        if (row[CONFIG_FEED_IN] != 0)
        {
            feedInFrame_ = 0;
        }
        if (type_ == TYPE_MAPGROUP_LIST)
        {
            app.bgm_ = 6;
        }
        else if (type_ is TYPE_RESIDENT_POWERUP_LIST or TYPE_RESIDENT_GOUSEI)
        {
            app.bgm_ = 4;
        }
        SetSoftLabel(AppData.softLabels[row[CONFIG_SOFT_LEFT]], AppData.softLabels[row[CONFIG_SOFT_RIGHT]], null, null);
        return InitKind();
    }

    /// <summary>
    /// One frame: the base step, the offerwall's chance to take over, the music kept playing, the wait, the key
    /// buffer, the home label hidden during a battle, the jingle, the cursor animations and the kind's logic steps.
    /// </summary>
    public override bool Update()
    {
        base.Update();
        if (TapjoyForm.AcquireBalance())
        {
            return true;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        if (type_ != TYPE_KIYAKU)
        {
            KeepMusic(app);
        }
        untilActiveHide_ = false;
        FormManager fm = formMan_ ?? FormManager.GetInstance();
        if (wait_ >= 1)
        {
            fm.DrawAllForms();
            wait_--;
            if (wait_ > 0)
            {
                return true;
            }
        }
        fm.DrawAllForms();
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        if (HeldDirections(canvas) >= 2)
        {
            canvas.ClearKeyBuffer();
        }
        int[] row = ConfigOf(type_);
        if (row[CONFIG_SOFT_LEFT] == AppData.SOFT_HOME && IsStageFormStacked(fm))
        {
            SetSoftLabel(AppData.softLabels[AppData.SOFT_NONE], AppData.softLabels[row[CONFIG_SOFT_RIGHT]], null, null);
            canvas.SetSoftLabel(GetLeftSoftLabel(), GetRightSoftLabel(), null, null);
        }
        loopCounter_ = loopCounter_ == int.MaxValue - 1 ? 0 : loopCounter_ + 1;
        if (jingle_ != -1)
        {
            app.PlayJingle(jingle_);
            jingle_ = -1;
        }
        app.ComSeb(0)?.Frame();
        app.ComSeb(1)?.Frame();
        int steps = 1;
        if (MyConfig.DEBUG_FAST)
        {
            steps = canvas.CheckKeyState(Canvas.KEY_4) ? 20 : canvas.CheckKeyState(Canvas.KEY_5) ? 8 : 1;
        }
        for (int i = 0; i < steps; i++)
        {
            if (i == 0 || Active())
            {
                app.Update(i);
                Update1();
            }
        }
        return true;
    }

    /// <summary>How many of the four direction keys are held (counted without a delegate: this runs every step).</summary>
    private static int HeldDirections(Canvas canvas)
    {
        int held = 0;
        foreach (int key in DirectionKeys)
        {
            held += canvas.CheckKeyState(key) ? 1 : 0;
        }
        return held;
    }

    /// <summary>Ready again after the application's return to the foreground.</summary>
    public override bool Resume()
    {
        base.Resume();
        return true;
    }

    /// <summary>
    /// The sub-screen is done: its event pictures are freed, the script waiting on it goes on with its talk speaker,
    /// the fighter lists clear the new marks, and closing the last sub-form over a screen other than a stage battle
    /// saves the game. A save that fails is reported in a dialog with the save step reached; the sub-form still
    /// finishes. A script that cannot go on is logged and dropped, so a broken script never keeps the window open.
    /// </summary>
    public override bool Finish()
    {
        base.Finish();
        DisposeEvents();
        AppData? app = AppData.Current;
        DelayEvent? rest = delayEvent_;
        delayEvent_ = null;
        if (rest is not null && app is { save_: not null })
        {
            try
            {
                app.RunDelayEvent(rest);
            }
            catch (ScriptException e)
            {
                Log.Error("the script after sub-screen " + type_ + " (delay id " + rest.delayId_ + ", line " + rest.line_ + ") failed", e);
            }
        }
        if (app is not null && NEW_MARK_TYPES.Contains(type_))
        {
            foreach (Human h in app.residents_)
            {
                h.new_ = false;
            }
        }
        SavePoint(app);
        GamePad.mode_ = GamePad.MODE_NONE;
        return true;
    }

    /// <summary>
    /// The save point: no other sub-form stacked, no stage battle, a game loaded, a kind that saves on closing, and a
    /// stack that is not being emptied.
    /// </summary>
    private void SavePoint(AppData? app)
    {
        FormManagerBase? fm = formManager_ ?? FormManagerBase.GetInstance();
        if (fm is null || app is not { save_: not null } || NO_SAVE_TYPES.Contains(type_))
        {
            return;
        }
        bool otherSub = false, stage = false, living = false;
        for (int i = 0; i < fm.GetFormsNum(); i++)
        {
            FormBase f = fm.GetForm(i);
            if (ReferenceEquals(f, this))
            {
                continue;
            }
            otherSub |= f.GetId() == AppData.FORMID_SUB;
            stage |= f.GetId() == AppData.FORMID_STAGE;
            living |= f.GetProcessMode() != PROCMODE_FINISH;
        }
        if (otherSub || stage || !living)
        {
            return;
        }
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the save on closing sub-screen " + type_ + " failed", e);
            Push(MakeDialog(SaveFailedText(app.saveLine_)));
        }
    }

    /// <summary>"セーブに失敗しました【n】" in the display language, n the save step reached.</summary>
    public static string SaveFailedText(int saveLine) =>
        Fill("<0>【<1>】", LT("セーブに失敗しました") + "\t" + saveLine.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The music kept going once the game-start or battle-start jingle has paused it.</summary>
    private static void KeepMusic(AppData app)
    {
        bool resume = app.bgm_ switch
        {
            54 or 6 or 4 => app.GetSound(55)?.GetState() == SoundBase.PAUSED,
            1 or 2 or 3 => app.GetSound(0)?.GetState() == SoundBase.PAUSED,
            _ => false,
        };
        if (resume)
        {
            app.PlayBgm(app.bgm_);
        }
    }

    private static bool IsStageFormStacked(FormManagerBase fm)
    {
        for (int i = 0; i < fm.GetFormsNum(); i++)
        {
            if (fm.GetForm(i).GetId() == AppData.FORMID_STAGE)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Frees the loaded event picture sets from the last slot to the first, then drops the slots.</summary>
    private void DisposeEvents()
    {
        ResourceManager?[]? sets = resEvents_;
        if (sets is null)
        {
            return;
        }
        for (int i = sets.Length - 1; i >= 0; i--)
        {
            DisposeSet(sets[i]);
            sets[i] = null;
        }
        resEvents_ = null;
    }

    /// <summary>Frees one picture set; a test may watch the order.</summary>
    private static void DisposeSet(ResourceManager? set)
    {
        if (set is null)
        {
            return;
        }
        disposed_?.Add(set);
        set.Dispose();
    }

    /// <summary>The picture sets freed while a test watches, in order; none otherwise.</summary>
    internal static List<ResourceManager>? disposed_;

    private static string Fill(string template, string arg) => StringUtil.Replace(template, arg) ?? template;
}
