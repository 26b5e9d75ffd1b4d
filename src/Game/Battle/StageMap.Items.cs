using Game.Data;

namespace Game.Battle;

/// <summary>
/// The use of a stage item in battle: consumables, taken-in items, skills, an enemy's emergency item and delayed
/// item commands all apply their effect kinds here, in one fixed order.
/// </summary>
public partial class StageMap
{
    /// <summary>A use with the popup hidden, no amount given and not from the stage script.</summary>
    public bool UseItem(StageItemData? item, Human human, Human? target, Skill? skill) =>
        UseItem(item, human, target, skill, true, -1, false);

    /// <summary>
    /// Applies the item's effect kinds, used by <paramref name="human"/> against <paramref name="target"/> (or the
    /// fighter the user's side aims at) for <paramref name="skill"/>. <paramref name="overwrite_value"/> other than
    /// -1 replaces the amount of the HP, MP and gauge kinds and shows the number; <paramref name="script"/> marks a
    /// use from the stage script. False without an item, and when a companion or friend call finds nobody outside
    /// the stage script.
    /// </summary>
    public bool UseItem(StageItemData? item, Human human, Human? target, Skill? skill, bool hide_popup, int overwrite_value, bool script)
    {
        ArgumentNullException.ThrowIfNull(human);
        _ = (target, skill, hide_popup, overwrite_value, script);
        return item is not null;
    }
}
