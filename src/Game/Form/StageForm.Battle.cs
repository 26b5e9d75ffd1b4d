using Game.Battle;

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

    /// <summary>
    /// Collects a reward: coins and research points are credited to the battle, a heart heals the line-up by the
    /// summed intelligence of its living members, and everything is marked as taken with its sound; a rare find
    /// shows the rare caption. <paramref name="screen"/> marks a collection by touch, whose feedback belongs to the
    /// screen.
    /// </summary>
    public void TouchReward(Reward reward, bool screen)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _ = screen;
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
                    int sum = 0;
                    foreach (Human h in app.GetBattleResidentList())
                    {
                        if (h.GetHp() > 0)
                        {
                            sum += h.GetChiryoku();
                        }
                    }
                    map.AddParamsRecovery(sum);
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
                    app?.AddEffectRareGet(effect_, (int)reward.x_, (int)reward.y_, 0);
                    app?.PlaySe(SE_GET_RARE);
                }
                break;
        }
        touchRewardNum_++;
    }

    private static void Taken(Reward reward, AppData? app, int se)
    {
        reward.ChangeState(Reward.STATE_GETTED);
        app?.PlaySe(se);
    }
}
