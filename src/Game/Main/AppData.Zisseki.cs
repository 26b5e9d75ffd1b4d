using Game.Data;

namespace Game;

/// <summary>The achievements' day change and the weekly periods.</summary>
public partial class AppData
{
    partial void ChangeDateAchievements()
    {
        foreach (ZissekiData? z in zissekiData_)
        {
            z?.ChangeDate();
        }
    }

    /// <summary>
    /// One logic step of the weekly periods (home screen): an achievement whose period runs is switched on; when a
    /// switched-on period ends, it is switched off and the five weekly counters start again from 0.
    /// </summary>
    public void UpdateWeeklyZisseki()
    {
        foreach (ZissekiData? z in zissekiData_)
        {
            if (z is not { type_: ZissekiData.TYPE_WEEKLY })
            {
                continue;
            }
            if (CheckTermScript(z.termScript_, null))
            {
                z.enableWeekly_ = true;
            }
            else if (z.enableWeekly_)
            {
                z.enableWeekly_ = false;
                for (int i = SAVEI_WEEKLY_KILL_ENEMY; i <= SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3; i++)
                {
                    SetInt(i, 0);
                }
            }
        }
    }
}
