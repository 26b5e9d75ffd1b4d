using Game.Data;

namespace Game;

/// <summary>What the sortie hands to the next battle.</summary>
public partial class AppData
{
    /// <summary>The items chosen before the sortie, used on the line-up's first fighter when the battle starts.</summary>
    public List<StageItemData> toBattleItems_ = [];
}
