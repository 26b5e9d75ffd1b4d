using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's stage items over time: the per-frame countdown with its poison damage, and the clone an item makes
/// of the fighter.
/// </summary>
public partial class Human
{
    /// <summary>The frames between two poison hurts.</summary>
    public const int DOKU_INTERVAL = 40;

    /// <summary>What one frame of countdown asks of an entry.</summary>
    private enum ItemStep
    {
        Keep,
        Spent,
        Hurts,
    }

    /// <summary>A list lent to the countdown walk once a hurt may change the entries; given back after each walk.</summary>
    private static List<int[]>? _itemWalk;

    /// <summary>
    /// Counts every timed entry down by one frame, from the newest to the oldest: an entry of an item whose table
    /// frames are -1 is permanent, one that reaches 0 frames is removed, and poison hurts its fighter whenever its
    /// frames left are a multiple of 40. A hurt may remove entries (a spent poison, the stun item of a kill), so the
    /// walk then goes on over the older entries as they were, each only while it is still active.
    /// </summary>
    public void UpdateStageItem()
    {
        for (int i = items_.Count - 1; i >= 0; i--)
        {
            int[] entry = items_[i];
            switch (CountDown(entry))
            {
                case ItemStep.Spent:
                    items_.RemoveAt(i);
                    break;
                case ItemStep.Hurts:
                    WalkAfterHurt(i);
                    return;
            }
        }
    }

    /// <summary>Hurts by poison, then counts down the entries that were older than position <paramref name="i"/>.</summary>
    private void WalkAfterHurt(int i)
    {
        List<int[]> rest = _itemWalk ?? [];
        _itemWalk = null;
        rest.Clear();
        for (int j = 0; j < i; j++)
        {
            rest.Add(items_[j]);
        }
        try
        {
            HurtByPoison();
            for (int k = rest.Count - 1; k >= 0; k--)
            {
                int[] entry = rest[k];
                if (!items_.Contains(entry))
                {
                    continue;
                }
                switch (CountDown(entry))
                {
                    case ItemStep.Spent:
                        items_.Remove(entry);
                        break;
                    case ItemStep.Hurts:
                        HurtByPoison();
                        break;
                }
            }
        }
        finally
        {
            rest.Clear();
            _itemWalk = rest;
        }
    }

    /// <summary>One frame off an entry; an entry of an item the table lacks is left alone like a permanent one.</summary>
    private static ItemStep CountDown(int[] entry)
    {
        if (StageItemOf(entry[ITEM_ID]) is not { } item || item.frame_ == -1)
        {
            return ItemStep.Keep;
        }
        if (--entry[ITEM_FRAME] <= 0)
        {
            return ItemStep.Spent;
        }
        return item.CheckItemKouka(StageItemData.KOUKATYPE_DOKU) && entry[ITEM_FRAME] % DOKU_INTERVAL == 0 ? ItemStep.Hurts : ItemStep.Keep;
    }

    /// <summary>
    /// A poison hurt: a battle draw of 5 plus 5 % of the maximum hit points, or a second draw of 5 plus 1 when that
    /// is below 1, taken from itself in its facing direction; one poison use is spent.
    /// </summary>
    private void HurtByPoison()
    {
        int damage = AppData.Random4battle(5) + (GetHpMax(GetLevel(), true) * 5 / 100);
        if (damage < 1)
        {
            damage = AppData.Random4battle(5) + 1;
        }
        Damage(this, damage, false, false, dir_, false, -1, true);
        SubCountStageItem(StageItemData.KOUKATYPE_DOKU);
    }

    /// <summary>
    /// A clone of the fighter made by an item: same type and character at this fighter's level, ready for battle,
    /// standing here facing right, marked a clone and carrying the item's entry; an enemy's clone joins this
    /// fighter's stage. The abilities are copies of this fighter's, learned and equipped alike. It joins the game's
    /// fighter list and the battle's.
    /// </summary>
    public Human AddStageItemBunshin(StageItemData item, bool playse)
    {
        ArgumentNullException.ThrowIfNull(item);
        AppData? app = App;
        var clone = new Human(type_, characterIndex_);
        app?.humans_.Add(clone);
        app?.battleHumans_.Add(clone);
        clone.level_.Set(GetLevel());
        clone.InitBattle();
        clone.ChangeState(STATE_NORMAL, 0);
        clone.x_ = x_;
        clone.y_ = y_;
        clone.SetDir(DIR_RIGHT);
        clone.flag_ |= FLAG_BUNSHIN;
        clone.items_.Add([item.id_, item.value_, item.frame_, item.count_]);
        if (type_ == TYPE_ENEMY)
        {
            clone.stageIndex_ = stageIndex_;
            if (app?.stageMap_?.stageEnemies_ is { } stages && (uint)stageIndex_ < (uint)stages.Count)
            {
                stages[stageIndex_].Add(clone);
            }
        }
        clone.nouryoku_ = new List<Nouryoku>(nouryoku_.Count);
        foreach (Nouryoku n in nouryoku_)
        {
            clone.nouryoku_.Add(new Nouryoku { nouryokuId_ = n.nouryokuId_, enable_ = n.enable_, equip_ = n.equip_ });
        }
        if (playse)
        {
            app?.PlaySe(AppData.RESSOUND_SND_SE_STONE_B);
        }
        return clone;
    }
}
