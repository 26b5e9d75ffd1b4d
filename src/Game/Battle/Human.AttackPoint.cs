namespace Game.Battle;

/// <summary>The fighter's attack cell against its target, kept while it still serves.</summary>
public partial class Human
{
    public int[] UpdateAttackPoint(Human target, int attackId) => UpdateAttackPoint(target, attackId, NONE, NONE);

    /// <summary>
    /// The cell to attack the target from, {column, row, position in the point list}: the fighter's own cell when it
    /// is a point no one else occupies, or when an ally of a higher id shares it with the same slot; otherwise the
    /// nearest free point. The slot is kept in <see cref="attackXi_"/> and <see cref="attackYi_"/>.
    /// </summary>
    public int[] UpdateAttackPoint(Human target, int attackId, int excludeXi, int excludeYi)
    {
        (int xi, int yi, int index) = ChooseAttackPoint(target, attackId, excludeXi, excludeYi);
        return [xi, yi, index];
    }

    /// <summary>As <see cref="UpdateAttackPoint(Human, int, int, int)"/>, the cell given as values, for the callers that run every frame.</summary>
    internal (int Xi, int Yi, int Index) ChooseAttackPoint(Human target, int attackId, int excludeXi, int excludeYi)
    {
        if (App is { stageMap_: { } map } app)
        {
            FillPointsFor(map, target, attackId);
            int[] points = _points;
            int oy = StageMap.CellY(y_), ox = map.CellX(x_, y_);
            for (int i = 0; i < _pointCount; i++)
            {
                int px = points[4 * i], py = points[(4 * i) + 1];
                if (px == ox && py == oy && !(points[(4 * i) + 2] == excludeXi && points[(4 * i) + 3] == excludeYi)
                    && !OccupiedByOther(map, app.battleHumans_, px, py))
                {
                    return TakePoint(i);
                }
            }
            for (int i = 0; i < _pointCount; i++)
            {
                int px = points[4 * i], py = points[(4 * i) + 1], sx = points[(4 * i) + 2], sy = points[(4 * i) + 3];
                if (px != ox || py != oy || (sx == excludeXi && sy == excludeYi))
                {
                    continue;
                }
                foreach (Human h in app.battleHumans_)
                {
                    if (!ReferenceEquals(h, this) && h.type_ == type_ && h.GetHp() > 0 && id_ < h.id_
                        && h.attackXi_ == sx && h.attackYi_ == sy && map.CellX(h.x_, h.y_) == px && StageMap.CellY(h.y_) == py)
                    {
                        return TakePoint(i);
                    }
                }
            }
        }
        return DecidePoint(target, attackId, true, excludeXi, excludeYi);
    }

    /// <summary>Point <paramref name="index"/> of the last fill as the chosen slot: {column, row, index}.</summary>
    private (int, int, int) TakePoint(int index)
    {
        int i = 4 * index;
        (attackXi_, attackYi_) = (_points[i + 2], _points[i + 3]);
        return (_points[i], _points[i + 1], index);
    }

    /// <summary>Whether another fighter with hit points, standing on the playing field, has the point's cell as its own or under its body.</summary>
    private bool OccupiedByOther(StageMap map, List<Human> fighters, int px, int py)
    {
        foreach (Human h in fighters)
        {
            if (ReferenceEquals(h, this) || h.GetHp() <= 0)
            {
                continue;
            }
            int cy = StageMap.CellY(h.y_), cx = map.CellX(h.x_, h.y_);
            if (!map.CheckLot(cx, cy))
            {
                continue;
            }
            if ((cx == px && cy == py) || h.CoversUsable(map, px, py))
            {
                return true;
            }
        }
        return false;
    }
}
