using Game.Data;

namespace Game.Battle;

/// <summary>The fighter's own short effects: the records its hits, guards and animations add, and their lifetime.</summary>
public partial class Human
{
    /// <summary>The frames a hit spark, a critical spark and a guard mark last.</summary>
    private const int LIFE_HIT = 6, LIFE_HIT_CRITICAL = 8, LIFE_DAMAGE_SHORT = 8, LIFE_DAMAGE = 22, LIFE_GUARD = 20, LIFE_OTHER = 30;

    /// <summary>
    /// A hit spark at the front of the body, a little off by the general generator (never the battle sequence); it
    /// replaces the sparks still shown. <paramref name="cx"/> and <paramref name="cy"/> are not used.
    /// </summary>
    public void AddEffectHit(int cx, int cy, bool critical)
    {
        _ = (cx, cy);
        RemoveEffect(EFF_HIT);
        RemoveEffect(EFF_HIT_CRITICAL);
        int s = dir_ == DIR_RIGHT ? 1 : -1;
        Character? chara = GetCharacter();
        int w = chara?.GetBodyWidth() ?? 20;
        int a = AppData.Random(4);
        int b = AppData.Random2(6);
        int x = StageMap.Trunc(x_) + (s * (w / 2)) + (s * a);
        int y = StageMap.Trunc(y_) - (chara?.GetBodyHeight() ?? 16) - StageMap.Trunc(z_) + b;
        effects_.Add(Record(critical ? EFF_HIT_CRITICAL : EFF_HIT, 0, 0, 0, x, y));
    }

    /// <summary>The guard mark over the fighter.</summary>
    public void AddEffectGuard() => effects_.Add(Record(EFF_GUARD, 0, 0, 0));

    /// <summary>An animation of the game package, shown after <paramref name="wait"/> frames for its own frame count.</summary>
    public void AddEffectGameAnimation(int seb, int offX, int offY, int wait, int layer, int scale)
    {
        AppData? app = App;
        int frames = app?.SebOf(app.resGame_, "game", seb)?.GetMaxFrame() ?? 0;
        effects_.Add(Record(EFF_GAME, 0, wait, frames, seb, offX, offY, layer, scale));
    }

    /// <summary>An animation of the common package, shown after <paramref name="wait"/> frames for its own frame count.</summary>
    public void AddEffectComAnimation(int seb, int offX, int offY, int wait, int layer, int scale)
    {
        int frames = App?.ComSeb(seb)?.GetMaxFrame() ?? 0;
        effects_.Add(Record(EFF_COM_ANIM, 0, wait, frames, seb, offX, offY, layer, scale));
    }

    /// <summary>A short damage number over the fighter in number sheet <paramref name="sebId"/>.</summary>
    public void AddEffectDamageShort(int value, int sebId) => effects_.Add(Record(EFF_DAMAGE_SHORT, 0, 0, 0, value, sebId));

    /// <summary>Removes every record of a kind, from the last to the first.</summary>
    public void RemoveEffect(int id)
    {
        for (int i = effects_.Count - 1; i >= 0; i--)
        {
            if (effects_[i][0] == id)
            {
                records_.Spend(effects_[i]);
                effects_.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes every effect.</summary>
    public void ClearEffect()
    {
        foreach (int[] e in effects_)
        {
            records_.Spend(e);
        }
        effects_.Clear();
    }

    /// <summary>
    /// One frame of every effect, from the last to the first: an animation or aura still waiting counts its wait
    /// down; any other record counts its frame up and goes when the frame reaches its kind's lifetime.
    /// </summary>
    public void UpdateEffect()
    {
        for (int i = effects_.Count - 1; i >= 0; i--)
        {
            int[] e = effects_[i];
            int kind = e[0];
            if (kind is EFF_COM_ANIM or EFF_GAME or EFF_HIGH_TENSION && e[2] > 0)
            {
                e[2]--;
                continue;
            }
            e[1]++;
            if (e[1] >= EffectLife(kind, e))
            {
                records_.Spend(e);
                effects_.RemoveAt(i);
            }
        }
    }

    private int EffectLife(int kind, int[] e) => kind switch
    {
        EFF_COM_ANIM or EFF_GAME or EFF_HIGH_TENSION => e[3],
        EFF_HIT => LIFE_HIT,
        EFF_DAMAGE_SHORT => LIFE_DAMAGE_SHORT,
        EFF_HIT_CRITICAL => LIFE_HIT_CRITICAL,
        EFF_DAMAGE => LIFE_DAMAGE,
        EFF_TSUCHIKEMURI => App is { } app ? app.SebOf(app.resGame_, "game", AppData.RESGAME_SEB_EFFECT_HIT_07)?.GetMaxFrame() ?? 0 : 0,
        EFF_GUARD => LIFE_GUARD,
        _ => LIFE_OTHER,
    };
}
