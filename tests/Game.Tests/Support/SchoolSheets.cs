using System.Globalization;
using DuvizUrurary.Resource;
using Game.Data;
using Packer;

namespace Game.Tests.Support;

/// <summary>
/// School layout sheets made in code: frame n of animation 0 lays out floor n, one layer per room slot, the layer's
/// texture id marking the plot (-2 to -5 prepared plots, any other a closed one).
/// </summary>
internal static class SchoolSheets
{
    /// <summary>A layout sheet: per floor, the texture id of each present layer in order.</summary>
    public static Seb Sheet(params int[][] floors)
    {
        int layers = floors.Max(f => f.Length);
        var w = new SebWriter(1, floors.Length);
        for (int l = 0; l < layers; l++)
        {
            var keys = new List<SebSprite>();
            for (int f = 0; f < floors.Length; f++)
            {
                if (l < floors[f].Length)
                {
                    keys.Add(SebSprite.Shape(f, floors[f][l], 30 * l, 0, 30, 40));
                }
            }
            w.AddLayer([.. keys]);
        }
        return new Seb(w.ToArray());
    }

    /// <summary><paramref name="count"/> closed plots (texture id 0) with some slots marked otherwise.</summary>
    public static int[] Plots(int count, params (int Slot, int Tex)[] marks)
    {
        int[] tex = new int[count];
        foreach ((int slot, int t) in marks)
        {
            tex[slot] = t;
        }
        return tex;
    }

    /// <summary>
    /// The small layout of a whole school: 15, 15 and 14 slots. The slots the initial table leaves unset carry the
    /// markers: on the ground floor slot 0 -2, slot 1 -3, slot 2 -4, slot 6 -5 and slot 7 texture id 7.
    /// </summary>
    public static Seb Layout() => Sheet(
        Plots(15, (0, -2), (1, -3), (2, -4), (6, -5), (7, 7), (12, -2), (13, -2), (14, -2)),
        Plots(15, (0, -2), (2, -4), (5, -5)),
        Plots(14, (0, -3), (3, -2)));

    /// <summary>The room kinds the initial table places.</summary>
    public static readonly int[] RoomIds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 25, 26];

    /// <summary>
    /// A room-table row of that id with a tuition of 10 an hour per id, and the given price, levels and flags (by
    /// default free, without levels, no flag).
    /// </summary>
    public static HeyaData Room(int id, int price = 0, int levelInit = 0, int levelMax = 0, int flag = 0)
    {
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(CultureInfo.InvariantCulture);
        cells[1] = "room" + cells[0];
        cells[5] = levelInit.ToString(CultureInfo.InvariantCulture);
        cells[6] = levelMax.ToString(CultureInfo.InvariantCulture);
        cells[7] = price.ToString(CultureInfo.InvariantCulture);
        cells[8] = (10 * id).ToString(CultureInfo.InvariantCulture);
        cells[9] = "";
        cells[22] = "";
        cells[23] = flag.ToString(CultureInfo.InvariantCulture);
        return new HeyaData(id, string.Join('\t', cells));
    }

    /// <summary>The room table of <see cref="RoomIds"/> made by <see cref="Room"/>.</summary>
    public static HeyaData?[] Rooms() => DataTables.AdjustDataList([.. RoomIds.Select(id => Room(id))]);

    /// <summary>A school package holding <see cref="Layout"/> as its animation 0.</summary>
    public static ResourceManager Package() => new() { seb = [Layout()] };
}
