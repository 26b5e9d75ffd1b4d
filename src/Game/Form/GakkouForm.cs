using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;

namespace Game.Form;

/// <summary>
/// The school screen: the club's school building with its floors and rooms, browsed with the cursor and the camera.
/// A click picks a room slot or walks the stairs; the room buttons open the unlock, placing and level-up sub-screens,
/// whose answers unlock a slot (paying its price) or place a room kind in it. "ホーム" closes every sub-screen and the
/// school, "戻る" the school alone.
/// </summary>
public partial class GakkouForm : MyFormBase
{
    public const int STATE_MAIN = 0;

    /// <summary>The soft labels per state: "ホーム" on the left, "戻る" on the right.</summary>
    public static readonly int[][] softLabels = [[AppData.SOFT_HOME, AppData.SOFT_MODORU]];

    public const int INFO_HEIGHT = 58;

    /// <summary>The command values of the room buttons.</summary>
    public const int SELECT2_ROOM = 100;
    public const int SELECT2_LEVEL_UP = 200;

    public const int VALUE_SELECT = 0x20000;
    public const int VALUE_SELECT2 = 0xC0000;
    public const int VALUE_PAGE = 0x110000;

    /// <summary>The school's first-visit talk.</summary>
    public const int EVENT_FIRST_VISIT = 46;

    public const int BGM_GAKKOU = 54;

    public int state_;
    public int frame_;

    /// <summary>The floor shown.</summary>
    public int page_;

    /// <summary>The selected slot of the shown floor; 0 for none (slot 0 is never selectable).</summary>
    public int select_;

    /// <summary>The command the room buttons set: <see cref="SELECT2_ROOM"/> or <see cref="SELECT2_LEVEL_UP"/>.</summary>
    public int select2_;

    public int heyaLeft_;
    public int heyaTop_;
    public int heyaWidth_;
    public int heyaHeight_;

    public int cursorPressCnt_;
    public bool touchCursorRevision_;
    public long updateMillis_;
    public int errFunc_;
    public int errLine_;

    /// <summary>The game area's view, camera, zoom and drag camera with its flick.</summary>
    public readonly ScreenView screen_ = new(ScreenView.Kind.Gakkou);

    public readonly ScreenScript script_ = new();

    public readonly FpsBoost boost_ = new();

    public GakkouForm() : base(AppData.FORMID_GAKKOU)
    {
        screen_.CursorMoved = (x, y) =>
        {
            AppData app = AppData.GetInstance();
            app.SetInt(AppData.SAVEI_CURSOR_X, x);
            app.SetInt(AppData.SAVEI_CURSOR_Y, y);
        };
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"GakkouForm:{state_},{errFunc_},{errLine_}");

    public override bool Init()
    {
        base.Init();
        AppData app = AppData.GetInstance();
        screen_.InitView(app.GetTopBarHeight());
        ChangeState(STATE_MAIN);
        screen_.resetOffscreen_ = true;
        script_.ClearScript();
        SetTouchValue(GameView.VALUE_QUALITY, GetTouchValue(GameView.VALUE_QUALITY, 0));
        CreatePicture();
        SetCursor(app.GetInt(AppData.SAVEI_CURSOR_X), app.GetInt(AppData.SAVEI_CURSOR_Y));
        ResetCursor();
        SetCameraPosition(ScreenView.GAKKOU_VIEW_X, ScreenView.GAKKOU_VIEW_Y);
        return true;
    }

    public void ChangeState(int state)
    {
        SetStateSoftLabel(state);
        frame_ = 0;
        select_ = 0;
        dialog_ = null;
        state_ = state;
    }

    public void SetStateSoftLabel(int state)
    {
        int[] row = softLabels[state];
        SetSoftLabel(AppData.softLabels[row[0]], AppData.softLabels[row[1]], null, null);
    }

    public override int GetTouchValue(int type, int index) => type switch
    {
        VALUE_SELECT => select_,
        VALUE_SELECT2 => select2_,
        VALUE_PAGE => page_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (type)
        {
            case VALUE_SELECT:
                select_ = value;
                break;
            case VALUE_SELECT2:
                select2_ = value;
                break;
            case VALUE_PAGE:
                page_ = value;
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }

    /// <summary>One frame: the boost counts it, and the screen's steps run.</summary>
    public override bool Update()
    {
        base.Update();
        long start = JSystem.CurrentTimeMillis();
        boost_.CheckFpsBoost();
        int steps = boost_.StepsThisFrame(state_ == STATE_MAIN);
        for (int i = 0; i < steps; i++)
        {
            if (i == 0 || Active())
            {
                AppData.GetInstance().Update(i);
                if (!_update(i, false))
                {
                    break;
                }
            }
        }
        updateMillis_ = JSystem.CurrentTimeMillis() - start;
        return true;
    }

    /// <summary>
    /// One logic step: the answer of a closed room sub-screen is applied, the cursor keys move the cursor, and in
    /// the main state the screen commands run, the first visit's talk starts, and the room buttons and soft keys act.
    /// False when a later step of this frame should not run.
    /// </summary>
    public bool _update(int frameCount, bool skip)
    {
        AppData app = AppData.GetInstance();
        screen_.RefreshView(app.GetTopBarHeight());
        errFunc_ = 1;
        errLine_ = 0;
        if (app.GetSound(55) is { } sound && sound.GetState() == SoundBase.PAUSED)
        {
            app.PlayBgm(BGM_GAKKOU);
        }
        if (dialog_ is { } dialog && Closed(dialog))
        {
            dialog_ = null;
            if (TakeResult(app, dialog))
            {
                return true;
            }
        }
        errLine_ = 10;
        if (app.TakeDelayForm() is { } queued)
        {
            OpenSub(queued);
            return true;
        }
        errLine_ = 80;
        frame_ = frame_ >= int.MaxValue - 1 ? 0 : frame_ + 1;
        if (frameCount >= 1 && !ReferenceEquals(FormManager.GetInstance().GetTopForm(), this))
        {
            return false;
        }
        if (frameCount == 0)
        {
            app.drawCounter_ = app.drawCounter_ == int.MaxValue ? 0 : app.drawCounter_ + 1;
        }
        errLine_ = 130;
        MoveCursor(true);
        if (state_ == STATE_MAIN)
        {
            script_.Script();
            if (!app.CheckAlreadyEvent(EVENT_FIRST_VISIT) && app.eventData_.Length > EVENT_FIRST_VISIT)
            {
                app.ExecEvent(EVENT_FIRST_VISIT, null, null);
            }
            if (frameCount == 0)
            {
                app.resCom_?.GetSeb(0)?.Frame();
                app.resCom_?.GetSeb(1)?.Frame();
                if ((canvas_ ?? Canvas.GetInstance()).CheckKeyPulse(Canvas.KEY_SELECT) && Command())
                {
                    return true;
                }
                if (AppData.IsPushSoftLabel(AppData.SOFT_HOME))
                {
                    app.RemoveAllSubForms();
                    return true;
                }
                if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
                {
                    Pop();
                    return true;
                }
            }
        }
        errFunc_ = errLine_ = -1;
        return true;
    }

    /// <summary>A sub-screen pushed this frame is not stacked yet; its answer counts once it has left the stack.</summary>
    private static bool Closed(SubForm dialog) =>
        FormManager.GetInstance().GetFormIndex(dialog) < 0 && dialog.GetProcessMode() != PROCMODE_INIT;

    /// <summary>The selected slot of the shown floor, or none when the selection lies beyond the floor's slots.</summary>
    public GakkouFloor.Heya? SelectedRoom()
    {
        GakkouFloor.Heya[]? rooms = ShownFloor()?.heya_;
        return rooms is not null && select_ >= 1 && select_ < rooms.Length ? rooms[select_] : null;
    }

    /// <summary>The floor shown, or none when the school or the floor is missing.</summary>
    public GakkouFloor? ShownFloor()
    {
        GakkouFloor[]? floors = AppData.GetInstance().gakkou_?.floor_;
        return floors is not null && page_ >= 0 && page_ < floors.Length ? floors[page_] : null;
    }

    /// <summary>
    /// The answer of a room sub-screen: a confirmed unlock of a plot or of an already open slot goes on to the room
    /// list, any other unlock pays the price, opens the slot and runs the room's script; a room chosen in the list is
    /// placed in the slot, opened, the stamina cut to a lowered maximum, and its script run. Either change is saved at
    /// once. True when a sub-screen was opened.
    /// </summary>
    public bool TakeResult(AppData app, SubForm dialog)
    {
        if (dialog.result_ == -1 || SelectedRoom() is not { data_: { } data } room)
        {
            return false;
        }
        if (dialog.type_ == SubForm.TYPE_HEYA_KAIHOU_CONFIRM)
        {
            if (room.enable_ || IsPlot(data))
            {
                OpenSub(new SubForm(SubForm.TYPE_HEYA_LIST) { value1_ = data.id_ });
                return true;
            }
            app.SubResearchPoint(app.gakkou_?.GetHeyaPrice(data.id_) ?? 0);
            room.enable_ = true;
            RunScript(app, data);
            // The question's closing save came before its answer was applied here.
            SubForm.SaveAfterPayment();
        }
        else if (dialog.type_ == SubForm.TYPE_HEYA_LIST)
        {
            if (dialog.result_ < 0 || app.heyaData_ is not { } table || dialog.result_ >= table.Length || table[dialog.result_] is not { } chosen)
            {
                Log.Warning("the room list answered " + dialog.result_ + ", which names no room; the slot keeps its room");
                return false;
            }
            room.SetData(chosen);
            room.enable_ = true;
            if (app.GetStamina() >= app.GetStaminaMax())
            {
                app.SetStamina(app.GetStaminaMax());
            }
            RunScript(app, chosen);
            SubForm.SaveAfterPayment();
        }
        return false;
    }

    private static void RunScript(AppData app, HeyaData data)
    {
        if (data.execScript_.Length > 0)
        {
            app.ExecuteScript(data.execScript_, false, null, null, 0);
        }
    }

    public static bool IsPlot(HeyaData data) => data.type_ is HeyaData.TYPE_1MASU or HeyaData.TYPE_2MASU;

    /// <summary>
    /// The room buttons' command: the level-up sub-screen (the command stays, so the select key opens it again), or
    /// the room list for an open slot or a plot and the unlock question for a locked room. True when one opened.
    /// </summary>
    public bool Command()
    {
        if (SelectedRoom() is not { data_: { } data } room)
        {
            return false;
        }
        if (select2_ == SELECT2_LEVEL_UP)
        {
            Push(new SubForm(SubForm.TYPE_HEYA_LEVEL_UP) { value1_ = data.id_ });
            return true;
        }
        if (select2_ == SELECT2_ROOM)
        {
            select2_ = 0;
            OpenSub(new SubForm(room.enable_ || IsPlot(data) ? SubForm.TYPE_HEYA_LIST : SubForm.TYPE_HEYA_KAIHOU_CONFIRM) { value1_ = data.id_ });
            return true;
        }
        return false;
    }

    private void OpenSub(SubForm sub)
    {
        dialog_ = sub;
        Push(sub);
    }

    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int kind = e.component?.id ?? -1;
        if (kind == GameView.ID_CAMERA)
        {
            errFunc_ = 11;
            OnTouchCamera(e);
            return false;
        }
        return true;
    }

    /// <summary>The drag camera, and on a click without a drag the room pick.</summary>
    public void OnTouchCamera(TouchEvent e)
    {
        if (e.type == TouchEvent.TYPE_CLICK)
        {
            if (screen_.touchCameraPoint_.Count == 0 && state_ == STATE_MAIN)
            {
                PickRoom(e.x, e.y);
            }
            return;
        }
        screen_.OnTouchCamera(e);
    }

    public override bool Finish()
    {
        base.Finish();
        DisposePicture();
        return true;
    }
}
