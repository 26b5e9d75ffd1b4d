namespace Game.Battle;

/// <summary>The one damage formula of the game, and the delayed damage of the stage's command queue.</summary>
public partial class StageMap
{
    /// <summary>
    /// The damage of an attack of <paramref name="power"/> on <paramref name="defence"/>: the affinity of the two
    /// elements, a critical, high tension, the fever of a resident's attack, the attacker's condition and the
    /// defender's give the percent; the halves of the two terms, varied by one battle draw of 80 to 99 %, and half the
    /// attacker's level make it, never below 1. A resident's attack on a cleared map does nothing (0). Either fighter
    /// may be none.
    /// </summary>
    public int CalcDamage(Human? atk_human, Human? def_human, int power, int defence, int atk_element, int def_element, bool critical, bool hightension) =>
        CalcDamage(this, atk_human, def_human, power, defence, atk_element, def_element, critical, hightension);

    /// <summary>The damage formula on a stage map, or with no map (no fever, never cleared).</summary>
    internal static int CalcDamage(StageMap? map, Human? atk_human, Human? def_human, int power, int defence, int atk_element, int def_element, bool critical, bool hightension)
    {
        bool fever = map?.comboFever_ == true;
        if (atk_human is { type_: Human.TYPE_RESIDENT } && map is not null && map.IsClearMap())
        {
            return 0;
        }
        int pct = AppData.GetElementAffinity(atk_element, def_element) switch
        {
            AppData.ELEMENT_AFFINITY_GOOD => 200,
            AppData.ELEMENT_AFFINITY_BAD => 50,
            _ => 100,
        };
        if (critical)
        {
            pct += 100;
        }
        if (hightension)
        {
            pct += 100;
        }
        if (fever && atk_human is { type_: Human.TYPE_RESIDENT })
        {
            pct += 100;
        }
        if (atk_human is not null)
        {
            if (atk_human.IsZekkoutyou())
            {
                pct += 50;
            }
            if (atk_human.IsZehhutyou())
            {
                power = unchecked(power * 50) / 100;
            }
        }
        if (def_human is not null)
        {
            if (def_human.IsZehhutyou())
            {
                defence -= unchecked(defence * 50) / 100;
            }
            if (fever && def_human.type_ == Human.TYPE_RESIDENT)
            {
                defence = unchecked(defence * 2);
            }
        }
        float p = (float)(unchecked(power * pct) / 100) * 0.5f;
        float a = MathF.Max(0f, p + (defence / -3.0f));
        float b = MathF.Max(0f, p / (defence / 5.0f));
        int r = AppData.Random4battle(20);
        float t = (a + b) * (r + 80) / 100.0f;
        int d = Trunc(t);
        if (atk_human is not null)
        {
            d = unchecked(d + (atk_human.GetLevel() / 2));
        }
        return d < 2 ? 1 : d;
    }

    /// <summary>Queues damage from one fighter to another, by their ids, landing after <paramref name="wait"/> frames.</summary>
    public void AddCommandDamage(int wait, int fromHumanId, int toHumanId, int damage, int attackId_) =>
        AddCommand([SCR_DAMAGE, wait, fromHumanId, toHumanId, damage, attackId_]);
}
