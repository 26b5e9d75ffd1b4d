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

    /// <summary>The death entry of the per-frame update; it comes with the fighters' movement.</summary>
    public void KillHuman(Human? src)
    {
        _ = src;
    }
}
