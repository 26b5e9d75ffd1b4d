namespace Game.Battle;

/// <summary>One logic step of a stage battle, in the order the stage battle screen runs it.</summary>
public partial class StageMap
{
    /// <summary>
    /// The stage's own step; the state machine of every battle fighter in list order; then per fighter its frame,
    /// its effects and, while <paramref name="playing"/> and the stage is not finished, its stage items (a visible
    /// fighter with hit points only); last the projectiles. Each pass reads the list's size afresh, so a fighter
    /// added during the step takes part in the rest of it.
    /// </summary>
    public void UpdateBattle(bool playing)
    {
        Update();
        UpdateBattleFighters(playing);
        UpdateBallet();
    }

    /// <summary>
    /// The fighters' part of a step: the state machine of every battle fighter in list order, then per fighter its
    /// frame, its effects and, while <paramref name="playing"/> and the stage is not finished, its stage items.
    /// </summary>
    public void UpdateBattleFighters(bool playing)
    {
        List<Human> fighters = App.battleHumans_;
        for (int i = 0; i < fighters.Count; i++)
        {
            fighters[i].Control();
        }
        for (int i = 0; i < fighters.Count; i++)
        {
            Human h = fighters[i];
            h.Update();
            h.UpdateEffect();
            if (h.Visible() && h.GetHp() > 0 && playing && !StageFinished())
            {
                h.UpdateStageItem();
            }
        }
    }

    private bool StageFinished() => stageIndex_ >= 0 && stageIndex_ < stageList_.Count && IsStageFinish(stageIndex_);
}
