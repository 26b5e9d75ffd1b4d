using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Battle;
using Game.View;

namespace Game.Form;

/// <summary>
/// The stage battle screen's touches on the field: a tap goes on to the next stage, a press picks the enemy the
/// skills aim at; and the hit tests of fighters and rewards in stage coordinates.
/// </summary>
public partial class StageForm
{
    /// <summary>The touch effect that highlights a picked enemy.</summary>
    public const int TOUCH_EFFECT_TARGET = 1;

    /// <summary>The touch boxes of the shadow size classes 0 to 2 and 3, before the character's scale.</summary>
    public static readonly int[] TOUCH_BOX_SMALL = [34, 34], TOUCH_BOX_LARGE = [46, 46];

    /// <summary>The shadow size class from which the large touch box is used.</summary>
    public const int SHADOW_LARGE = 3;

    public int GetCameraLeft() => Map()?.viewX_ ?? 0;

    public static int GetCameraTop() => VIEW_Y;

    public static int GetSideBarHeight() => VIEW_H;

    public static int GetBottomBarTop() => VIEW_Y + VIEW_H - 42;

    public static int GetBottomBarLeft() => (VIEW_W - 240) / 2;

    /// <summary>The field's camera area takes its touches; every other area goes on as usual.</summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component is { } c && c.id == GameView.ID_CAMERA)
        {
            OnTouchCamera(e.type, 0, e);
            return false;
        }
        return true;
    }

    /// <summary>A tap in the stage-cleared state goes on; a press in a running stage picks the enemy there.</summary>
    public void OnTouchCamera(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _ = v;
        AppData app = AppData.GetInstance();
        if (Map() is not { } map)
        {
            return;
        }
        switch (type)
        {
            case TouchEvent.TYPE_CLICK when state_ == STATE_NEXT_STAGE && !IsLose():
                foreach (Human? h in app.editResidents_)
                {
                    if (h is not null)
                    {
                        ApplyAbility(app, map, h, Data.NouryokuData.TYPE_STAGE_SENI_HP_KAIHUKU);
                        ApplyAbility(app, map, h, Data.NouryokuData.TYPE_STAGE_SENI_MP_KAIHUKU);
                    }
                }
                if (!map.IsChangeStage())
                {
                    ChangeState(STATE_SCROLL_STAGE);
                    map.ToNextStage();
                }
                else
                {
                    ChangeState(STATE_CHANGE_BG_PREPARE);
                    RedrawOffscreen();
                }
                break;
            case TouchEvent.TYPE_DOWN when !map.IsClearMap() && !IsLose() && state_ is STATE_MAIN or STATE_NEXT_STAGE:
            {
                int x = camX_ + (e.x * 100 / scale_);
                int y = camY_ + ((e.y - VIEW_Y) * 100 / scale_);
                if (GetHuman(x, y) is { type_: Human.TYPE_ENEMY } enemy && !ReferenceEquals(enemy, targetEnemy_))
                {
                    GameView.GetInstance().AddEffect(TOUCH_EFFECT_TARGET, 0, 0, -1, null).arg_ = enemy;
                    targetEnemy_ = enemy;
                }
                break;
            }
        }
    }

    /// <summary>The fighter of the battle at the stage point, or none.</summary>
    public Human? GetHuman(int x, int y) => GetHuman(x, y, AppData.GetInstance().battleHumans_);

    /// <summary>The line-up fighter at the stage point, or none.</summary>
    public Human? GetResident(int x, int y)
    {
        var list = new List<Human>();
        foreach (Human? h in AppData.GetInstance().editResidents_)
        {
            if (h is not null)
            {
                list.Add(h);
            }
        }
        return GetHuman(x, y, list);
    }

    /// <summary>
    /// The living visible enemy or own non-clone fighter of the current stage whose touch box holds the point,
    /// the nearest to it by its body's centre; the earlier one in the list on a tie.
    /// </summary>
    public Human? GetHuman(int x, int y, IReadOnlyList<Human> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (Map() is not { } map)
        {
            return null;
        }
        Human? best = null;
        long bestD = long.MaxValue;
        foreach (Human h in list)
        {
            if (!(h.type_ == Human.TYPE_ENEMY || (h.type_ == Human.TYPE_RESIDENT && !h.IsBunshin()))
                || h.x_ < map.viewX_ || h.x_ > map.GetStageRight() || h.GetHp() <= 0 || !h.Visible())
            {
                continue;
            }
            int[] box = TouchBox(h);
            if (!ZorviMath.CheckHitPointRect(x, y, box[0], box[1], box[2], box[3]))
            {
                continue;
            }
            long dx = (long)h.x_ - x, dy = (long)(h.y_ - 15) - y;
            long d = (dx * dx) + (dy * dy);
            if (d < bestD)
            {
                (best, bestD) = (h, d);
            }
        }
        return best;
    }

    /// <summary>A fighter's touch box in stage coordinates: left, top, width, height.</summary>
    public static int[] TouchBox(Human h)
    {
        ArgumentNullException.ThrowIfNull(h);
        Data.Character? c = h.GetCharacter();
        int[] size = c is { shadow_: >= SHADOW_LARGE } ? TOUCH_BOX_LARGE : TOUCH_BOX_SMALL;
        int scale = c?.scale_ ?? 100;
        return [(int)h.x_ - (scale * size[0] / 200), (int)(h.y_ - (scale * size[1] / 100) - h.z_), scale * size[0] / 100, scale * size[1] / 100];
    }

    /// <summary>The reward in state 0 or 4 on the current stage at the stage point, the nearest; nothing in the game asks.</summary>
    public Reward? GetReward(int x, int y)
    {
        if (Map() is not { } map)
        {
            return null;
        }
        Reward? best = null;
        long bestD = long.MaxValue;
        foreach (Reward r in map.rewards_)
        {
            if (r.state_ is not (Reward.STATE_APPEAR or Reward.STATE_DISPOSE_WAIT) || r.x_ < map.viewX_ || r.x_ > map.viewX_ + 240)
            {
                continue;
            }
            int lift = r.type_ == Reward.TYPE_ELEMENT ? 8 : 0;
            if (!ZorviMath.CheckHitPointRect(x, y, (int)r.x_ - 20, (int)(r.y_ - 20 - r.z_) - lift, 40, 40))
            {
                continue;
            }
            long dx = (long)r.x_ - x, dy = (long)(r.y_ - 15) - y;
            long d = (dx * dx) + (dy * dy);
            if (d < bestD)
            {
                (best, bestD) = (r, d);
            }
        }
        return best;
    }
}
