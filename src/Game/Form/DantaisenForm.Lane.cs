using DuvizUrurary.Types;
using Game.Battle;

namespace Game.Form;

/// <summary>
/// The team battle's rules on its single lane: the cost gauge, the sortie by the chosen order, the release of the
/// enemies, the walk, the melee queues with their push and blows, the knock-back, and victory and defeat.
/// </summary>
public partial class DantaisenForm
{
    /// <summary>Steps between two blow exchanges.</summary>
    public const int ATTACK_INTERVAL = 16;

    /// <summary>The player's line: an enemy whose x - 30 is below it has broken through.</summary>
    public const int RESIDENT_LINE_X = 18;

    /// <summary>The enemy's line: a fighter of the player whose x + 30 is above it has broken through.</summary>
    public const int ENEMY_LINE_X = 222;

    /// <summary>The sortie orders: lowest first (0) or highest first (1), by cost and by level.</summary>
    public const int DANTAISEN_SAKUSEN_COST0 = 0, DANTAISEN_SAKUSEN_COST1 = 1;
    public const int DANTAISEN_SAKUSEN_LEVEL0 = 0, DANTAISEN_SAKUSEN_LEVEL1 = 1;

    /// <summary>The refill interval without room bonus, in steps.</summary>
    public const int COST_REFILL_INTERVAL = 40;

    /// <summary>Where a knocked-back fighter has left the lane.</summary>
    private const int LANE_OUT_LEFT = -30, LANE_OUT_RIGHT = 270;

    private AppData Game => apdat_ ?? AppData.Current ?? throw new InvalidOperationException("no game state");

    private StageMap Map => Game.stageMap_ ?? throw new InvalidOperationException("no team battle under way");

    /// <summary>
    /// The fighter the next sortie of an element sends: the waiting, living fighter of the player's side of that
    /// element first in the order — by cost (<paramref name="cost"/> 0 cheapest, else dearest), then by level
    /// (<paramref name="level"/> 0 lowest, 1 highest; a full tie goes to the last in the list). None when no one waits.
    /// </summary>
    public Human? GetNextHuman(int cost, int level, int element)
    {
        Human? best = null;
        foreach (Human h in Game.battleHumans_)
        {
            if (h.GetElement() != element || h.type_ == Human.TYPE_ENEMY || h.GetHp() <= 0 || h.state_ != Human.STATE_HIDE)
            {
                continue;
            }
            if (best is null)
            {
                best = h;
                continue;
            }
            int c = CostOf(h), bc = CostOf(best);
            if (c != bc)
            {
                if (cost == 0 ? c < bc : c > bc)
                {
                    best = h;
                }
            }
            else if ((level == 1 && h.GetLevel() >= best.GetLevel()) || (level == 0 && h.GetLevel() <= best.GetLevel()))
            {
                best = h;
            }
        }
        return best;
    }

    /// <summary>The sortie cost of a fighter: its character's cost.</summary>
    public static int CostOf(Human h) => h.GetCharacter()?.star_ ?? 0;

    /// <summary>
    /// Sends the next fighter of an element by the saved sortie order when the gauge covers its cost; true when one
    /// walks in.
    /// </summary>
    public bool Sortie(int element)
    {
        AppData app = Game;
        StageMap map = Map;
        Human? h = GetNextHuman(app.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST), app.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_LEVEL), element);
        if (h is null || map.cost_ < CostOf(h))
        {
            return false;
        }
        map.cost_ = Math.Max(map.cost_ - CostOf(h), 0);
        h.ChangeState(Human.STATE_NORMAL, 0);
        return true;
    }

    /// <summary>
    /// The steps between two cost points for a room bonus: 40 less the bonus, at least 1 however large the bonus
    /// grows (the rooms' bonus is the plain sum over every built room, however many).
    /// </summary>
    public static int GetCostInterval(long bonus) => (int)Math.Clamp(COST_REFILL_INTERVAL - bonus, 1, int.MaxValue);

    /// <summary>The refill interval of the school as it stands.</summary>
    public int GetCostInterval() => GetCostInterval(Game.RoomBonus(static h => h.bonusDantaisenCost_));

    /// <summary>One step of the lane battle.</summary>
    public void Control()
    {
        if (IsStageFinish())
        {
            return;
        }
        AppData app = Game;
        StageMap map = Map;
        int limit = app.GetCostMax();
        if (map.cost_ < limit)
        {
            map.costFrame_ = (map.costFrame_ + 1) % GetCostInterval();
            if (map.costFrame_ == 0)
            {
                map.cost_ = Math.Min(map.cost_ + 1, limit);
            }
        }
        if (map.enemyAppearWait_ > 0)
        {
            map.enemyAppearWait_--;
        }
        map.battleEffectFrame_ = map.battleEffectFrame_ == int.MaxValue ? 0 : map.battleEffectFrame_ + 1;

        List<Human> humans = app.battleHumans_;
        for (int i = 0; i < humans.Count; i++)
        {
            Human h = humans[i];
            switch (h.state_)
            {
                case Human.STATE_NORMAL:
                    Walk(h, map, humans);
                    break;
                case Human.STATE_HIDE:
                    if (h.type_ == Human.TYPE_ENEMY && map.enemyAppearWait_ == 0)
                    {
                        map.enemyAppearWait_ = EnemyWait(map) + AppData.Random4battle2(20, h);
                        h.ChangeState(Human.STATE_NORMAL, 0);
                    }
                    break;
                case Human.STATE_KNOCK_BACK:
                    KnockBack(h, i);
                    break;
                case Human.STATE_DANTAISEN_ATTACK:
                    h.frame_ = h.frame_ == int.MaxValue ? 0 : h.frame_ + 1;
                    break;
            }
        }

        if (map.queueResident_.Count > 0 && map.queueEnemy_.Count == 0)
        {
            MoveQueue(map.queueResident_, map.queueResident_[0].GetMoveSpeed() / 3f);
        }
        else if (map.queueEnemy_.Count > 0 && map.queueResident_.Count == 0)
        {
            MoveQueue(map.queueEnemy_, -map.queueEnemy_[0].GetMoveSpeed() / 3f);
        }
        else if (map.queueResident_.Count == 0 && map.queueEnemy_.Count == 0)
        {
            map.residentInterval_ = map.enemyInterval_ = 0;
        }

        if (IsLose() || IsStageFinish() || map.battleEffectFrame_ % ATTACK_INTERVAL != ATTACK_INTERVAL - 1)
        {
            return;
        }
        if (map.queueResident_.Count > map.queueEnemy_.Count)
        {
            MoveQueue(map.queueResident_, 0.5f);
            MoveQueue(map.queueEnemy_, 0.5f);
        }
        else if (map.queueEnemy_.Count > map.queueResident_.Count)
        {
            MoveQueue(map.queueResident_, -0.5f);
            MoveQueue(map.queueEnemy_, -0.5f);
        }
        if (map.queueResident_.Count > 0 && map.queueEnemy_.Count > 0)
        {
            Blow(app, map, map.queueResident_[0], map.queueEnemy_[0]);
        }
    }

    /// <summary>A walker moves on and joins its side's queue at its first contact.</summary>
    private static void Walk(Human h, StageMap map, List<Human> humans)
    {
        float speed = h.GetMoveSpeed() / 3f;
        h.frame_ += speed >= 4f ? 2 : 1;
        h.x_ += h.type_ == Human.TYPE_ENEMY ? -speed : speed;
        bool enemy = h.type_ == Human.TYPE_ENEMY;
        foreach (Human o in humans)
        {
            if (ReferenceEquals(o, h))
            {
                continue;
            }
            bool opponent = (o.type_ == Human.TYPE_ENEMY) != enemy;
            bool touched = opponent
                ? o.state_ is Human.STATE_NORMAL or Human.STATE_DANTAISEN_ATTACK && Touches(h, o, 60)
                : o.state_ == Human.STATE_DANTAISEN_ATTACK && Touches(h, o, 4);
            if (!touched)
            {
                continue;
            }
            List<Human> queue = enemy ? map.queueEnemy_ : map.queueResident_;
            h.ChangeState(Human.STATE_DANTAISEN_ATTACK, 0);
            queue.Add(h);
            if (!opponent)
            {
                h.x_ = queue[0].x_;
            }
            return;
        }
    }

    /// <summary>Whether the squares of a side centred on two fighters overlap, edges touching included.</summary>
    private static bool Touches(Human a, Human b, float size) =>
        ZorviMath.CheckHitRect(a.x_ - (size / 2), a.y_ - (size / 2), size, size, b.x_ - (size / 2), b.y_ - (size / 2), size, size);

    /// <summary>
    /// The wait before the next enemy leaves: 100 while half the stage's enemies or more live, else 80; shorter as
    /// the player's front presses on (80 from x 120, 60 from x 170).
    /// </summary>
    private static int EnemyWait(StageMap map)
    {
        List<Human> enemies = map.GetEnemies();
        int living = enemies.Count(e => e.GetHp() > 0);
        int wait = enemies.Count > 0 && living * 100 / enemies.Count > 49 ? 100 : 80;
        if (map.queueResident_.Count > 0)
        {
            float x = map.queueResident_[0].x_;
            if (x >= 170)
            {
                wait = 60;
            }
            else if (x >= 120)
            {
                wait = 80;
            }
        }
        return wait;
    }

    /// <summary>A beaten fighter flies off the lane, rising, and is gone once outside it.</summary>
    private static void KnockBack(Human h, int index)
    {
        h.frame_ = 1;
        bool enemy = h.type_ == Human.TYPE_ENEMY;
        h.x_ += enemy ? Graph.Easing(4, 2, 16, 1, 0) : -Graph.Easing(4, 2, 20, 1, 0);
        int rise = ((index + h.characterIndex_) % 3 * 3) + 3;
        h.z_ += Graph.Easing(rise, enemy ? 2 : 1, 16, 1, 0);
        if (h.x_ <= LANE_OUT_LEFT || h.x_ >= LANE_OUT_RIGHT)
        {
            h.ChangeState(Human.STATE_DEATH, 0);
        }
    }

    /// <summary>Moves every living member of a queue along the lane.</summary>
    private static void MoveQueue(List<Human> queue, float dx)
    {
        foreach (Human h in queue)
        {
            if (h.GetHp() > 0)
            {
                h.x_ += dx;
            }
        }
    }

    /// <summary>
    /// The two front fighters exchange one blow: the side whose scheduler counter is behind draws the next interval,
    /// and the side then ahead is struck by the other. A beaten front is knocked back out of its queue.
    /// </summary>
    private void Blow(AppData app, StageMap map, Human r, Human e)
    {
        int a = map.GetAttackInterval(r);
        if (map.residentInterval_ <= map.enemyInterval_)
        {
            map.residentInterval_ += a;
        }
        else
        {
            map.enemyInterval_ += a;
        }
        (Human atk, Human def) = map.residentInterval_ > map.enemyInterval_ ? (e, r) : (r, e);
        int ae = atk.GetElement(), de = def.GetElement();
        int damage = map.CalcDamage(atk, def, atk.GetPower(), def.GetPower(), ae, de, false, false);
        def.SubHp(damage);
        int affinity = AppData.GetElementAffinity(ae, de);
        int sprite = ae + (affinity == 0 ? 35 : affinity == 1 ? 31 : 14);
        app.AddEffectDamage2(app.effect_, (int)def.x_, (int)def.y_ - 32, damage, sprite, def.type_ == Human.TYPE_ENEMY ? 1 : 2);
        if (def.GetHp() > 0)
        {
            app.PlaySe(AppData.RESSOUND_SND_SE_ATTACK01);
            return;
        }
        foreach ((Human front, List<Human> queue) in new[] { (r, map.queueResident_), (e, map.queueEnemy_) })
        {
            if (front.GetHp() < 1)
            {
                front.ChangeState(Human.STATE_KNOCK_BACK, 0);
                queue.Remove(front);
                app.PlaySe(AppData.RESSOUND_SND_SE_PYUIIIIIN02);
            }
        }
    }

    /// <summary>
    /// Whether the player has won: a living fighter of the player's side is past the enemy's line, or every enemy is
    /// beaten and gone.
    /// </summary>
    public bool IsStageFinish()
    {
        List<Human> humans = Game.battleHumans_;
        if (humans.Exists(h => h.type_ != Human.TYPE_ENEMY && h.GetHp() > 0 && h.x_ + 30 > ENEMY_LINE_X))
        {
            return true;
        }
        return humans.TrueForAll(h => h.type_ != Human.TYPE_ENEMY || (h.GetHp() <= 0 && h.state_ == Human.STATE_DEATH));
    }

    /// <summary>
    /// Whether the player has lost: the time limit has run out, a living enemy is past the player's line, or every
    /// fighter of the player's side is beaten and gone.
    /// </summary>
    public bool IsLose()
    {
        StageMap map = Map;
        if (map.mapData_.second_ != -1 && nokoriSecondFrame_ <= 0)
        {
            return true;
        }
        List<Human> humans = Game.battleHumans_;
        if (humans.Exists(h => h.type_ == Human.TYPE_ENEMY && h.GetHp() > 0 && h.x_ - 30 < RESIDENT_LINE_X))
        {
            return true;
        }
        return humans.TrueForAll(h => h.type_ == Human.TYPE_ENEMY || (h.GetHp() <= 0 && h.state_ == Human.STATE_DEATH));
    }
}
