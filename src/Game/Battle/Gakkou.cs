using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>The school building: three floors of room slots in which the player builds rooms.</summary>
public class Gakkou
{
    public static AppData? apdat_;

    /// <summary>Per floor, per room slot: the room id (-1 for no room set) and whether it is built.</summary>
    public static readonly int[][][] INIT_FLOOR_HEYA =
    [
        [[-1, 0], [-1, 0], [-1, 0], [9, 0], [5, 1], [5, 0], [-1, 0], [-1, 0], [6, 0], [3, 0], [4, 1], [7, 0], [-1, 0], [-1, 0], [-1, 0]],
        [[-1, 0], [12, 0], [-1, 0], [10, 0], [8, 1], [-1, 0], [-1, 0], [-1, 0], [-1, 0], [-1, 0], [25, 0], [25, 0], [25, 0], [-1, 0], [-1, 0]],
        [[-1, 0], [11, 0], [8, 1], [-1, 0], [-1, 0], [-1, 0], [-1, 0], [-1, 0], [12, 0], [26, 0], [26, 0], [26, 0], [-1, 0], [-1, 0]],
    ];

    /// <summary>The floors, by floor id (0 the ground floor).</summary>
    public GakkouFloor[] floor_;

    /// <summary>
    /// The school of a new game: each floor laid out by the school's layout sheet (animation 0 of the school package),
    /// then the rooms the initial table sets placed on it (built where the table says so), each keeping the facing its
    /// slot was laid out with. A slot beyond a floor's layout is logged and left out.
    /// </summary>
    /// <exception cref="InvalidOperationException">The school package (<c>resGakkou_</c>) is not loaded, or holds no layout.</exception>
    public Gakkou() : this(LayoutOf(apdat_ ?? AppData.Current))
    {
    }

    /// <summary>The school of a new game laid out by <paramref name="layout"/>.</summary>
    public Gakkou(Seb layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        apdat_ ??= AppData.Current;
        floor_ = new GakkouFloor[INIT_FLOOR_HEYA.Length];
        for (int f = 0; f < floor_.Length; f++)
        {
            int[][] row = INIT_FLOOR_HEYA[f];
            var floor = new GakkouFloor(f, layout);
            for (int i = 0; i < row.Length; i++)
            {
                if (row[i][0] == -1)
                {
                    continue;
                }
                if (i >= floor.heya_.Length)
                {
                    Log.Error("the school layout of floor " + f + " has " + floor.heya_.Length + " slots; room " + row[i][0] + " of slot " + i + " is left out");
                    continue;
                }
                GakkouFloor.Heya room = floor.heya_[i];
                room.SetData(GakkouFloor.RoomRecord(row[i][0]));
                room.dataId_ = row[i][0];
                room.enable_ = row[i][1] != 0;
            }
            floor_[f] = floor;
        }
    }

    /// <summary>The layout sheet of the school package.</summary>
    /// <exception cref="InvalidOperationException">The package is not loaded, or holds no layout.</exception>
    internal static Seb LayoutOf(AppData? app) => app?.GetGakkouLayout()
        ?? throw new InvalidOperationException("the school package resGakkou_ " + (app?.resGakkou_ is null ? "is not loaded" : "holds no layout (animation 0)")
            + ", so no school can be built");

    // The camera area of the school view and the building's height, in units.
    public int GetViewX() => -45;

    public int GetViewY() => -32;

    public int GetViewWidth() => 150;

    public int GetViewHeight() => 436;

    public int GetHeight() => 300;

    /// <summary>
    /// The price of one more room of a kind: its base price for a kind that may be placed again or has no levels,
    /// else the base price times one plus, for every built room of the kind, the kind's level (at least 1). 0 for a
    /// kind the table lacks.
    /// </summary>
    public int GetHeyaPrice(int id)
    {
        if (GakkouFloor.RoomRecord(id) is not { } r)
        {
            return 0;
        }
        if (r.Check(HeyaData.FLAG_SAIHAICHI_KANOU) || r.levelInit_ == r.levelMax_)
        {
            return r.price_;
        }
        long s = 0;
        foreach (GakkouFloor.Heya room in BuiltRooms())
        {
            if (room.data_!.id_ == id)
            {
                s += Math.Max(1, room.data_.level_);
            }
        }
        return (int)Math.Clamp(r.price_ * (1 + s), int.MinValue, int.MaxValue);
    }

    /// <summary>Every built room of every floor (rooms whose kind the table lacks are left out).</summary>
    public IEnumerable<GakkouFloor.Heya> BuiltRooms() =>
        floor_.SelectMany(f => f.heya_).Where(h => h.enable_ && h.data_ is not null);

    /// <summary>The tuition per hour: the sum over the built rooms of their kind's tuition.</summary>
    /// <remarks>The home shows it every frame, so the floors are walked without an enumerator.</remarks>
    public int GetJugyouryou()
    {
        int sum = 0;
        foreach (GakkouFloor floor in floor_)
        {
            foreach (GakkouFloor.Heya room in floor.heya_)
            {
                if (room.enable_ && room.data_ is { } data)
                {
                    sum += data.jugyouryou_;
                }
            }
        }
        return sum;
    }

    /// <summary>The number of built rooms of a kind on all floors.</summary>
    public int GetHeyaCount(int id)
    {
        int count = 0;
        foreach (GakkouFloor floor in floor_)
        {
            foreach (GakkouFloor.Heya room in floor.heya_)
            {
                if (room.enable_ && room.data_?.id_ == id)
                {
                    count++;
                }
            }
        }
        return count;
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, floor_.Length);
        foreach (GakkouFloor floor in floor_)
        {
            floor.Serialize(os);
        }
    }

    /// <summary>Reads a stored school over this one; the layout sheet is not consulted.</summary>
    /// <exception cref="IllegalFileException">A floor or room count is negative or larger than the bytes left.</exception>
    /// <exception cref="EOFException">The block ends early.</exception>
    public void Deserialize(InputStream input)
    {
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 8, "school floors");
        var floors = new List<GakkouFloor>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            var floor = new GakkouFloor();
            floor.Deserialize(input, i);
            floors.Add(floor);
        }
        floor_ = [.. floors];
    }
}
