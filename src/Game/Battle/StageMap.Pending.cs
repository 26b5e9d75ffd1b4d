namespace Game.Battle;

// Stand-ins for members the fighters' combat brings; this file goes when they arrive.
public partial class StageMap
{
    public void AddCommandDamage(int wait, int fromHumanId, int toHumanId, int damage, int attackId_) =>
        AddCommand([SCR_DAMAGE, wait, fromHumanId, toHumanId, damage, attackId_]);

    public static int CalcDamage(Human? atk_human, Human? def_human, int power, int defence, int atk_element, int def_element, bool critical, bool hightension)
    {
        _ = (atk_human, def_human, defence, atk_element, def_element, critical, hightension);
        return Math.Max(1, power);
    }
}
