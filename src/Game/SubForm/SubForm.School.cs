using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;
using Game.Account;

namespace Game.Form;

// The school's room sub-screens: the room list (68), the level-up with its result animation (69), the placing
// question that pays (70) and the unlock question that only checks the price (77).
public partial class SubForm
{
    public const string HEYA_MEDAL_SHORT_TEXT = "ファイターメダル\nが足りません";
    public const string HEYA_SIZE_TEXT = "<0>マスの部屋を選んでください";
    public const string HEYA_LEVEL_MAX_TEXT = "レベルが最大です";
    public const string HEYA_LEVEL_UP_TEXT = "レベルアップしますか？";

    /// <summary>The level-up result animation: the question shrinks away, the result grows from frame 25, a touch dismisses it from frame 50.</summary>
    public const int HEYA_SHRINK_FRAMES = 15;
    public const int HEYA_RESULT_FRAME = 25;
    public const int HEYA_TOUCH_FRAME = 50;

    /// <summary>The result text of the level-up, made from the figures before the level rose.</summary>
    public string? heyaResultText_;

    private static HeyaData? HeyaRecord(AppData app, int id) =>
        app.heyaData_ is { } table && id >= 0 && id < table.Length ? table[id] : null;

    private static int HeyaPrice(AppData app, int id) => app.gakkou_?.GetHeyaPrice(id) ?? 0;

    private void ShowMedalShort() => Push(MakeDialog(LT(HEYA_MEDAL_SHORT_TEXT)));

    /// <summary>Saves the whole game after a payment; a failure is logged and the payment stands.</summary>
    private static void SaveAfterPayment()
    {
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the school could not be saved after a payment", e);
            }
        }
    }

    /// <summary>
    /// The room list: the confirmed room of the placing question closes it with the room's id; a confirmed row of
    /// the spot's size opens that question at the row, a row of another size names the size to choose.
    /// </summary>
    private bool StepHeyaList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_HEYA_CONFIRM && child.result_ != -1 && ary1_ is { } shown
                && child.result_ < shown.Size() && shown.ElementAt(child.result_) is HeyaData chosen)
            {
                result_ = chosen.id_;
                Pop();
                return true;
            }
        }
        if (!SelectPulse() || ary1_ is not { } rows || select_ < 0 || select_ >= rows.Size() || rows.ElementAt(select_) is not HeyaData row)
        {
            return false;
        }
        int size = HeyaRecord(app, value1_)?.size_ ?? 0;
        if (row.size_ == size)
        {
            return OpenChild(new SubForm(TYPE_HEYA_CONFIRM) { ary1_ = rows, page_ = select_ });
        }
        Push(MakeDialog(LT(HEYA_SIZE_TEXT, size)));
        return true;
    }

    /// <summary>
    /// The level-up: on the question, the button closes at the top level, names a shortage, or pays, raises the
    /// level, saves and starts the result animation; during the animation a confirm returns to the question and the
    /// soft keys do nothing.
    /// </summary>
    private bool StepHeyaLevelUp()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (page_ == 1)
        {
            frame_ = NextFrame(frame_);
            app.resCom_?.GetSeb(RESCOM_SEB_NEW_RESIDENT)?.Frame();
            if (SelectPulse())
            {
                page_ = 0;
                frame_ = 0;
                SetTypeSoftLabels();
            }
            return true;
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0)
        {
            result_ = -1;
            Pop();
            return true;
        }
        if (HeyaRecord(app, value1_) is not { } room || room.level_ >= room.levelMax_)
        {
            Pop();
            return true;
        }
        int price = HeyaPrice(app, room.id_);
        if (app.GetResearchPoint() < price)
        {
            ShowMedalShort();
            return true;
        }
        // The result's figures are those before the raise, plus one level's bonus; the level rises with the payment,
        // so that a quit during the animation keeps what was paid for.
        heyaResultText_ = HeyaResultText(app, room);
        app.SubResearchPoint(price);
        room.level_ = Math.Min(room.level_ + 1, room.levelMax_);
        jingle_ = 7;
        page_ = 1;
        frame_ = 0;
        SetSoftLabel(AppData.softLabels[AppData.SOFT_NONE], AppData.softLabels[AppData.SOFT_NONE], null, null);
        SaveAfterPayment();
        return true;
    }

    /// <summary>The kind's own soft labels again after the animation.</summary>
    private void SetTypeSoftLabels()
    {
        int[] row = ConfigOf(type_);
        SetSoftLabel(AppData.softLabels[row[CONFIG_SOFT_LEFT]], AppData.softLabels[row[CONFIG_SOFT_RIGHT]], null, null);
    }

    /// <summary>
    /// The placing question: the arrows page through the handed list both ways; "はい" pays the shown room's price
    /// (or names a shortage and stays), saves and closes with the shown index; "いいえ" closes with -1.
    /// </summary>
    private bool StepHeyaConfirm()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int n = ary1_?.Size() ?? 0;
        Canvas keys = Keys();
        if (n > 0 && keys.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            page_ = (page_ + n - 1) % n;
        }
        else if (n > 0 && keys.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            page_ = (page_ + 1) % n;
        }
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0 || n == 0 || page_ < 0 || page_ >= n || ary1_!.ElementAt(page_) is not HeyaData room)
        {
            result_ = -1;
            Pop();
            return true;
        }
        int price = HeyaPrice(app, room.id_);
        if (app.GetResearchPoint() < price)
        {
            ShowMedalShort();
            return true;
        }
        app.SubResearchPoint(price);
        result_ = page_;
        SaveAfterPayment();
        Pop();
        return true;
    }

    /// <summary>The unlock question: "はい" closes with 0 when the points cover the price (paying nothing), else names the shortage.</summary>
    private bool StepHeyaKaihouConfirm()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ != 0)
        {
            result_ = -1;
            Pop();
            return true;
        }
        if (app.GetResearchPoint() < HeyaPrice(app, value1_))
        {
            ShowMedalShort();
            return true;
        }
        result_ = page_;
        Pop();
        return true;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The question of the level-up: at the top level "レベルが最大です", else what the next level changes.</summary>
    public static string HeyaLevelUpText(AppData app, HeyaData room)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(room);
        if (room.level_ >= room.levelMax_)
        {
            return LT(HEYA_LEVEL_MAX_TEXT);
        }
        string preview;
        if (room.bonusResidentNum_ >= 1)
        {
            int now = app.GetResidentLimitNum();
            preview = LT("ファイターBOXの最大人数が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります", Num(now) + "\t" + Num(now + room.bonusResidentNum_));
        }
        else if (room.bonusFriendNum_ >= 1)
        {
            int now = app.GetFriendLimitNum();
            preview = LT("フレンドの最大人数が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります", Num(now) + "\t" + Num(now + room.bonusFriendNum_));
        }
        else if (room.bonusStaminaKaihukuSecond_ >= 1)
        {
            int now = app.GetStaminaRecoverySecond();
            preview = LT("スタミナの回復時間が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります",
                AppData.GetTimeString3(now) + "\t" + AppData.GetTimeString3(now - room.bonusStaminaKaihukuSecond_));
        }
        else if (room.bonusStaminaMax_ >= 1)
        {
            int now = app.GetStaminaMax();
            preview = LT("スタミナの上限が\n<co=25,85,255><0></co>から<co=25,85,255><1></co>になります", Num(now) + "\t" + Num(now + room.bonusStaminaMax_));
        }
        else
        {
            preview = room.explain_;
        }
        return LT(HEYA_LEVEL_UP_TEXT) + "\n" + preview;
    }

    /// <summary>The result of one more level of the room, from the present figures plus one level's bonus.</summary>
    public static string HeyaResultText(AppData app, HeyaData room)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(room);
        if (room.bonusResidentNum_ >= 1)
        {
            return LT("ファイターBOXの最大人数が\n<co=25,85,255><0></co>になりました!!", Num(app.GetResidentLimitNum() + room.bonusResidentNum_));
        }
        if (room.bonusFriendNum_ >= 1)
        {
            return LT("フレンドの最大人数が\n<co=25,85,255><0></co>になりました!!", Num(app.GetFriendLimitNum() + room.bonusFriendNum_));
        }
        if (room.bonusLevelMax_ >= 1)
        {
            return LT("ファイターの最大レベルが\n<co=25,85,255><0></co>アップしました!!", Num(room.bonusLevelMax_));
        }
        if (room.bonusStaminaKaihukuSecond_ >= 1)
        {
            return LT("スタミナの回復時間が\n<co=25,85,255><0></co>になりました", AppData.GetTimeString3(app.GetStaminaRecoverySecond() - room.bonusStaminaKaihukuSecond_));
        }
        if (room.bonusStaminaMax_ >= 1)
        {
            return LT("スタミナの上限が\n<co=25,85,255><0></co>になりました", Num(app.GetStaminaMax() + room.bonusStaminaMax_));
        }
        if (room.bonusKenkou_ >= 1)
        {
            return LT("絶不調がさらに治りやすくなりました!!");
        }
        return room.type_ == HeyaData.TYPE_BAITEN ? LT("アイテムショップの品ぞろえが増えました!!") : room.explain_;
    }
}
