using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's tactic: the aiming rule and the fighting style of its side. Residents follow the player's chosen
/// tactic or, under individual orders, the rule and style saved for their line-up slot; enemies follow the map's
/// tactic. Outside a battle the answers are "no rule" (-1) and the balanced style (1).
/// </summary>
public partial class Human
{
    /// <summary>The aiming rule (<see cref="SakusenData.NERAIKATA_MENOMAENO_TEKI"/> and on); -1 for none.</summary>
    public int GetSakusenNeraikata() => Sakusen(true);

    /// <summary>The fighting style (<see cref="SakusenData.TATAKAIKATA_KOUGEKI"/> and on); 1 when none applies.</summary>
    public int GetSakusenTatakaikata() => Sakusen(false);

    private int Sakusen(bool neraikata)
    {
        int none = neraikata ? -1 : SakusenData.TATAKAIKATA_NORMAL;
        if (App is not { } app || app.battleHumans_.Count == 0)
        {
            return none;
        }
        SakusenData? tactic;
        if (type_ == TYPE_RESIDENT)
        {
            int chosen = app.GetInt(AppData.SAVEI_SAKUSEN);
            if (chosen == SakusenData.ID_KOBETSU)
            {
                int slot = app.GetBattleResidentIndex(this);
                return slot < 0
                    ? none
                    : app.GetInt((neraikata ? AppData.SAVEI_SAKUSEN_NERAUTEKI0 : AppData.SAVEI_SAKUSEN_TATAKAIKATA0) + slot);
            }
            SakusenData?[] table = app.sakusenData_;
            tactic = (uint)chosen < (uint)table.Length ? table[chosen] : null;
        }
        else
        {
            int mapTactic = app.stageMap_?.mapData?.sakusen_ ?? -1;
            if (mapTactic is -1 or SakusenData.ID_KOBETSU)
            {
                return none;
            }
            SakusenData?[] tactics = app.sakusenData_;
            tactic = (uint)mapTactic < (uint)tactics.Length ? tactics[mapTactic] : null;
        }
        return tactic is null ? none : neraikata ? tactic.neraikata_ : tactic.tatakaikata_;
    }
}
