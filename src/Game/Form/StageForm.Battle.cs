using Game.Battle;
using Game.View;

namespace Game.Form;

/// <summary>
/// The stage battle screen's part in a running battle: its popup messages, its own effect list, and the collection
/// of the rewards the fallen leave on the field.
/// </summary>
public partial class StageForm
{
    /// <summary>The fields of a popup record: kind, age, limit, text, values, line, wait.</summary>
    public const int POPUP_TYPE = 0, POPUP_FRAME = 1, POPUP_LIMIT = 2, POPUP_TEXT = 3, POPUP_VALUES = 4, POPUP_LINE = 5, POPUP_WAIT = 6;

    /// <summary>The number of popup lines.</summary>
    public const int POPUP_LINES = 4;

    private const int SE_GET = 9, SE_GET_ITEM = 20, SE_GET_RARE = 34;

    /// <summary>The queued popup messages, oldest first.</summary>
    public List<object?[]> popup_ = [];

    /// <summary>The screen's own effects, newest last.</summary>
    public List<int[]> effect_ = [];

    /// <summary>The rewards collected in this battle.</summary>
    public int touchRewardNum_;

    /// <summary>Queues a popup message; a limit below 1 shows it 36 frames.</summary>
    public void AddPopup(int type, int limit, string text, int[]? values, int line, int wait) =>
        popup_.Add([type, 0, limit < 1 ? 36 : limit, text, values, line, wait]);

    /// <summary>The lowest popup line no queued popup uses; -1 when all are taken.</summary>
    public int GetPopupNullLine()
    {
        for (int line = 0; line < POPUP_LINES; line++)
        {
            if (!popup_.Exists(p => p[POPUP_LINE] is int l && l == line))
            {
                return line;
            }
        }
        return -1;
    }

    /// <summary>The touch effect of a heart flying from its reward to the HP gauge.</summary>
    public const int TOUCH_EFFECT_HEART = 10;

    /// <summary>
    /// Collects a reward: coins and research points are credited to the battle, a heart heals the line-up by the
    /// summed intelligence of its living members (each one's share shown over its command panel, the heart flying
    /// to the gauge), and everything is marked as taken with its sound; a rare find shows the rare caption.
    /// Nothing happens for a collection by touch (<paramref name="screen"/>), which this screen does not offer.
    /// </summary>
    public void TouchReward(Reward? reward, bool screen)
    {
        if (reward is null || screen)
        {
            return;
        }
        AppData? app = AppData.Current;
        StageMap? map = app?.stageMap_;
        switch (reward.type_)
        {
            case Reward.TYPE_COIN:
            case Reward.TYPE_COINS:
                map?.AddRewardMoney(reward.value_);
                Taken(reward, app, SE_GET);
                break;
            case Reward.TYPE_ELEMENT:
                Taken(reward, app, SE_GET);
                break;
            case Reward.TYPE_HEART:
                if (app is not null && map is not null)
                {
                    HeartHeals(app, map, reward);
                }
                Taken(reward, app, SE_GET);
                break;
            case Reward.TYPE_RESEARCH_POINT:
                map?.AddRewardResearchPoint(reward.value_);
                Taken(reward, app, SE_GET);
                break;
            default:
                Taken(reward, app, SE_GET_ITEM);
                if (reward.IsRare())
                {
                    app?.AddEffectRareGet(effect_, VIEW_W / 2, 73, 20);
                    app?.PlaySe(SE_GET_RARE);
                }
                break;
        }
        touchRewardNum_++;
    }

    /// <summary>Where a heart's share shows over the command panel of slot <paramref name="i"/>.</summary>
    public (int X, int Y) HeartPlace(int i) => (56 + (60 * i) + GetBottomBarLeft(), GetBottomBarTop() - 2);

    private void HeartHeals(AppData app, StageMap map, Reward reward)
    {
        GameView.GetInstance().AddEffect(TOUCH_EFFECT_HEART, 0, 0, -1, null).arg_ =
            new[] { (int)reward.x_ - camX_, (int)(reward.y_ - reward.z_) - camY_, VIEW_X + 164, 22 };
        int sum = 0;
        for (int i = 0; i < 4 && i < app.editResidents_.Length; i++)
        {
            if (app.editResidents_[i] is { } h && h.GetHp() > 0)
            {
                int c = h.GetChiryoku();
                sum += c;
                (int x, int y) = HeartPlace(i);
                app.AddEffectHeart(effect_, c, 25, x, y, 10);
            }
        }
        map.AddParamsRecovery(sum);
        app.AddEffectNumPlusMinus(effect_, sum, 25, (GameWidth() / 2) - 20, 22, 4, 10);
    }

    private static void Taken(Reward reward, AppData? app, int se)
    {
        reward.ChangeState(Reward.STATE_GETTED);
        app?.PlaySe(se);
    }
}
