/*
 * Checks how floors and whole schools are built from a layout sheet, whose layers give the room
 * slots and whose marks give a slot's size, direction and whether it is built. The constructor
 * first puts a fixture room table into App, where the rooms are looked up. GakkouFloor is tested
 * alone for what the sheet says, then Gakkou, which places the initial rooms on its floors. When
 * no sheet is passed, both need App.resGakkou_.
 */
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Tests.Save;
using Game.Tests.Support;
using static Game.Tests.Support.SchoolSheets;

namespace Game.Tests.School;

/// <summary>A new school laid out by the school's layout sheet, with the rooms of the initial table placed on it.</summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolLayoutTests : SaveTest
{
    public SchoolLayoutTests()
    {
        App.heyaData_ = Rooms();
    }

    [Fact]
    public void Each_floor_takes_a_slot_per_present_layer_with_the_plots_its_texture_ids_mark()
    {
        // Marks -2 and -4 give a built one-plot slot facing 3 and 1, -3 and -5 a built two-plot
        // slot facing 3 and 1. An unmarked layer gives a slot that is not built. Mark -1 gives no
        // slot, so 15 layers make 14 slots.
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
        // Slot 4 carries mark -4, so room 5 is built facing 1; slot 3 has no mark, so room 9 is
        // placed but not built.
        Assert.Equal((5, true, 1), (ground.heya_[4].data_!.id_, ground.heya_[4].enable_, ground.heya_[4].dir_));
        Assert.Equal((9, false), (ground.heya_[3].data_!.id_, ground.heya_[3].enable_));
        Assert.Equal((HeyaData.ID_1MASU, true), (ground.heya_[0].data_!.id_, ground.heya_[0].enable_));

        // Built: the classroom (5) and entrance (4) below, the stairs down (8) on floors 1 and 2; open plots count too.
        Assert.Equal([4, 5], ground.heya_.Where(h => h.enable_ && h.data_!.id_ > 2).Select(h => h.data_!.id_).Order());
        // A built room adds 10 times its id here; the 1 in the sum is the open plot in slot 0, for
        // a total of 260.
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
            // The top floor has slots 0 to 9, so room 26, meant for slot 10, is logged and
            // dropped, while room 12 still lands in slot 8.
            var school = new Gakkou(Sheet(Plots(15), Plots(15), Plots(10)));
            Assert.Equal(10, school.floor_[2].heya_.Length);
            Assert.Equal(12, school.floor_[2].heya_[8].data_!.id_);
            Assert.Contains(logged, l => l.Contains("room 26 of slot 10", StringComparison.Ordinal));
        }
        finally
        {
            // The listener is global, so it is removed even when a check fails, or it would go on
            // collecting in later tests.
            DuvizUrurary.Util.Log.SetListener(null);
        }
    }

    [Fact]
    public void Without_the_school_package_no_school_is_built_and_the_error_names_the_package()
    {
        App.resGakkou_ = null;
        Assert.Contains("resGakkou_", Assert.Throws<InvalidOperationException>(() => new Gakkou()).Message);
        Assert.Contains("resGakkou_", Assert.Throws<InvalidOperationException>(() => new GakkouFloor(0)).Message);
        Assert.Throws<InvalidOperationException>(() => App.NewGame(0, "club"));
    }

    private sealed class Listener(List<string> into) : DuvizUrurary.Util.LogListener
    {
        public void OnRecvLog(string log) => into.Add(log);
    }
}
