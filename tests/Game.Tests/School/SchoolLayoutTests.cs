using System.Globalization;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Tests.Save;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.School;

/// <summary>A new school laid out by the school's layout sheet, with the rooms of the initial table placed on it.</summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolLayoutTests : SaveTest
{
    /// <summary>A room-table row of that id with a tuition of 10 an hour per id.</summary>
    private static HeyaData Room(int id)
    {
        var cells = new string[24];
        Array.Fill(cells, "0");
        cells[0] = id.ToString(CultureInfo.InvariantCulture);
        cells[1] = "room" + cells[0];
        cells[8] = (10 * id).ToString(CultureInfo.InvariantCulture);
        cells[9] = "";
        cells[22] = "";
        return new HeyaData(id, string.Join('\t', cells));
    }

    /// <summary>A layout sheet of three floors: per floor, the texture id of each present layer in order.</summary>
    private static Seb Sheet(params int[][] floors)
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

    private static int[] Plots(int count, params (int Slot, int Tex)[] marks)
    {
        int[] tex = Enumerable.Repeat(0, count).ToArray();
        foreach ((int slot, int t) in marks)
        {
            tex[slot] = t;
        }
        return tex;
    }

    public SchoolLayoutTests()
    {
        App.heyaData_ = DataTables.AdjustDataList([.. new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 25, 26 }.Select(Room)]);
    }

    [Fact]
    public void Each_floor_takes_a_slot_per_present_layer_with_the_plots_its_texture_ids_mark()
    {
        Seb sheet = Sheet(Plots(15, (0, -2), (1, -4), (2, -3), (6, -5), (7, -1)), Plots(16), Plots(14));
        var floor = new GakkouFloor(0, sheet);
        Assert.Equal(14, floor.heya_.Length);
        Assert.Equal(
            [(HeyaData.ID_1MASU, 3, true), (HeyaData.ID_1MASU, 1, true), (HeyaData.ID_2MASU, 3, true), (HeyaData.ID_1MASU, 3, false)],
            floor.heya_.Take(4).Select(h => (h.data_!.id_, h.dir_, h.enable_)));
        Assert.Equal((HeyaData.ID_2MASU, 1, true), (floor.heya_[6].data_!.id_, floor.heya_[6].dir_, floor.heya_[6].enable_));
        Assert.Equal(16, new GakkouFloor(1, sheet).heya_.Length);
    }

    [Fact]
    public void A_new_school_places_the_initial_rooms_on_the_layout_and_builds_only_the_marked_ones()
    {
        var school = new Gakkou(Sheet(Plots(15, (0, -2), (4, -4)), Plots(15), Plots(14)));
        GakkouFloor ground = school.floor_[0];
        Assert.Equal((5, true, 1), (ground.heya_[4].data_!.id_, ground.heya_[4].enable_, ground.heya_[4].dir_));
        Assert.Equal((9, false), (ground.heya_[3].data_!.id_, ground.heya_[3].enable_));
        Assert.Equal((HeyaData.ID_1MASU, true), (ground.heya_[0].data_!.id_, ground.heya_[0].enable_));

        // Built: the classroom (5) and entrance (4) below, the stairs down (8) on floors 1 and 2; open plots count too.
        Assert.Equal([4, 5], ground.heya_.Where(h => h.enable_ && h.data_!.id_ > 2).Select(h => h.data_!.id_).Order());
        Assert.Equal(10 * (5 + 4 + 8 + 8 + 1), school.GetJugyouryou());
        Assert.Equal(0, school.GetHeyaCount(26));
    }

    [Fact]
    public void A_school_made_without_a_sheet_takes_animation_0_of_the_school_package()
    {
        Seb sheet = Sheet(Plots(15), Plots(16), Plots(14));
        App.resGakkou_ = new ResourceManager { seb = [sheet, null] };
        Assert.Equal([15, 16, 14], new Gakkou().floor_.Select(f => f.heya_.Length));
        App.resGakkou_ = null;
        Assert.Null(App.GetGakkouLayout());
    }

    [Fact]
    public void A_slot_of_the_table_beyond_a_floors_layout_is_left_out()
    {
        List<string> logged = [];
        DuvizUrurary.Util.Log.SetListener(new Listener(logged));
        try
        {
            var school = new Gakkou(Sheet(Plots(15), Plots(15), Plots(10)));
            Assert.Equal(10, school.floor_[2].heya_.Length);
            Assert.Equal(12, school.floor_[2].heya_[8].data_!.id_);
            Assert.Contains(logged, l => l.Contains("room 26 of slot 10", StringComparison.Ordinal));
        }
        finally
        {
            DuvizUrurary.Util.Log.SetListener(null);
        }
    }

    [Fact]
    public void Without_the_sheet_each_floor_has_a_closed_plot_per_slot_of_the_table()
    {
        var school = new Gakkou(null);
        Assert.Equal([15, 15, 14], school.floor_.Select(f => f.heya_.Length));
        Assert.Equal((HeyaData.ID_1MASU, false), (school.floor_[0].heya_[0].data_!.id_, school.floor_[0].heya_[0].enable_));
    }

    private sealed class Listener(List<string> into) : DuvizUrurary.Util.LogListener
    {
        public void OnRecvLog(string log) => into.Add(log);
    }
}
