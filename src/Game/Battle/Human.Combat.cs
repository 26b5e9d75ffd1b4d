namespace Game.Battle;

public partial class Human
{
    /// <summary>
    /// A hit from <paramref name="human"/>; answers the fighter's hit points afterwards. The damage rules come with
    /// the fighters' combat; until then a hit changes nothing.
    /// </summary>
    public int Damage(Human? human, int damage, bool critical, bool knockback, int dir, bool nageru, int attackId, bool doku)
    {
        _ = (human, damage, critical, knockback, dir, nageru, attackId, doku);
        return GetHp();
    }

    /// <summary>A hit that is neither a throw nor poison.</summary>
    public int Damage(Human? human, int damage, bool critical, bool knockback, int dir, int attackId) =>
        Damage(human, damage, critical, knockback, dir, false, attackId, false);

    /// <summary>The death of this fighter, killed by <paramref name="src"/> (or none); it comes with the fighters' combat.</summary>
    public void kill_human(Human? src)
    {
        _ = src;
    }

    /// <summary>
    /// The death entry: a clone dies at once, a resident takes the whole resident side down with the shared pool,
    /// and an enemy dies only once; a fighter of another type is left alone.
    /// </summary>
    public void KillHuman(Human? src)
    {
        if (IsBunshin())
        {
            kill_human(src);
        }
        else if (type_ == TYPE_RESIDENT)
        {
            App?.stageMap_?.KillResident();
        }
        else if (type_ == TYPE_ENEMY && (flag_ & FLAG_DEATH) == 0)
        {
            kill_human(src);
            flag_ |= FLAG_DEATH;
        }
    }
}
