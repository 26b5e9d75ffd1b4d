namespace Game.Battle;

// Stand-ins for members the fighters' combat brings; this file goes when they arrive.
public partial class Human
{
    public void AddHp(int add)
    {
        if (type_ == TYPE_ENEMY)
        {
            oldHp_ = hp_;
            hpEffFrame_ = 25;
            hp_ = (int)Math.Min((long)hp_ + add, GetHpMax(GetLevel(), true));
        }
        else
        {
            App?.stageMap_?.AddStageResidentsTotalHP(add);
        }
    }

    public void AddEffectGuard() => effects_.Add([EFF_GUARD, 0, 0, 0]);

    public void AddEffectGameAnimation(int seb, int offX, int offY, int wait, int layer, int scale)
    {
        AppData? app = App;
        int frames = app?.SebOf(app.resGame_, "game", seb)?.GetMaxFrame() ?? 0;
        effects_.Add([EFF_GAME, 0, wait, frames, seb, offX, offY, layer, scale]);
    }
}
