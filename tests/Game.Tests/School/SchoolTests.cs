/*
 * Checks the school model without any screen: schools are built from a layout sheet, single slots
 * are changed through At, and counts, tuition, prices or stored bytes are compared. A slot holds a
 * room record and an enabled flag, and only enabled slots enter the counts and the tuition. The
 * storage tests turn a school into bytes with Serialize and read them back with Deserialize, both
 * intact and with damaged values. Room records come from the shared App.heyaData_ table, so a test
 * that changes a record does so before building its school.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.Tests.Save;
using Game.Tests.Support;
using static Game.Tests.Support.SchoolSheets;

namespace Game.Tests.School;

/// <summary>
/// The school of a new game on the small layout of 15, 15 and 14 slots (<see cref="SchoolSheets.Layout"/>): its rooms,
/// plots, counts, prices, tuition, view and stored form.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SchoolTests : SaveTest
{
    /// <summary>
    /// Makes a separate school on each call, apart from App.gakkou_, so a test can open or close
    /// its slots freely.
    /// </summary>
    private static Gakkou School() => new(Layout());

    private static GakkouFloor.Heya At(Gakkou school, int floor, int slot) => school.floor_[floor].heya_[slot];

    /// <summary>
    /// A room can stand in a slot without being built: its record is set while enable_ is false.
    /// Both ground-floor classrooms show this, slot 4 built and slot 5 only placed.
    /// </summary>
    [Theory]
    [InlineData(0, 4, HeyaData.ID_KYOUSHITSU, true)]
    [InlineData(0, 10, HeyaData.ID_GENKAN, true)]
    [InlineData(1, 4, HeyaData.ID_KUDARI_KAIDAN, true)]
    [InlineData(2, 2, HeyaData.ID_KUDARI_KAIDAN, true)]
    [InlineData(0, 3, HeyaData.ID_NOBORI_KAIDAN_TO_2F, false)]
    [InlineData(0, 5, HeyaData.ID_KYOUSHITSU, false)]
    [InlineData(0, 8, HeyaData.ID_BAITEN, false)]
    [InlineData(0, 9, HeyaData.ID_KOUTYOU_SHITSU, false)]
    [InlineData(0, 11, HeyaData.ID_HOKEN_SHITSU, false)]
    [InlineData(1, 1, HeyaData.ID_SETITOKAI_SHITSU, false)]
    [InlineData(1, 3, HeyaData.ID_NOBORI_KAIDAN_TO_3F, false)]
    [InlineData(1, 12, HeyaData.ID_KYOUSHITSU_2F, false)]
    [InlineData(2, 1, HeyaData.ID_SYOKUIN_SHITSU, false)]
    [InlineData(2, 8, HeyaData.ID_SETITOKAI_SHITSU, false)]
    [InlineData(2, 11, HeyaData.ID_KYOUSHITSU_3F, false)]
    public void A_new_school_builds_the_ground_floors_classroom_and_entrance_and_the_stairs_down_and_places_the_other_rooms(int floor, int slot, int id, bool built)
    {
        GakkouFloor.Heya room = At(School(), floor, slot);
        Assert.Equal((id, built), (room.data_!.id_, room.enable_));
    }

    /// <summary>
    /// Plots carry the enabled flag as well, and a closed one, such as slot 7 of the ground floor,
    /// adds no tuition.
    /// </summary>
    [Theory]
    [InlineData(0, 0, HeyaData.ID_1MASU, 3, true)]
    [InlineData(0, 1, HeyaData.ID_2MASU, 3, true)]
    [InlineData(0, 2, HeyaData.ID_1MASU, 1, true)]
    [InlineData(0, 6, HeyaData.ID_2MASU, 1, true)]
    [InlineData(0, 7, HeyaData.ID_1MASU, 3, false)]
    [InlineData(1, 6, HeyaData.ID_1MASU, 3, false)]
    public void The_slots_the_table_leaves_unset_are_the_layouts_plots_with_its_facings(int floor, int slot, int id, int dir, bool open)
    {
        GakkouFloor.Heya room = At(School(), floor, slot);
        Assert.Equal((id, dir, open), (room.data_!.id_, room.dir_, room.enable_));
    }

    [Fact]
    public void Rooms_placed_but_not_built_add_nothing_to_counts_or_tuition()
    {
        Gakkou school = School();
        Assert.Equal([15, 15, 14], school.floor_.Select(f => f.heya_.Length));
        Assert.Equal(1, school.GetHeyaCount(HeyaData.ID_KYOUSHITSU));
        Assert.Equal(2, school.GetHeyaCount(HeyaData.ID_KUDARI_KAIDAN));
        Assert.Equal(0, school.GetHeyaCount(HeyaData.ID_BAITEN));
        // Tuition 10 an hour per kind id: the classroom, the entrance, two stairs down, and the open plots (eight
        // one-cell plots of 10 and four two-cell plots of 20).
        Assert.Equal(50 + 40 + 80 + 80 + 80 + 80, school.GetJugyouryou());

        // Enabling the slot is enough: the next calls count the shop and add its 60 to the
        // tuition, with no separate update step.
        At(school, 0, 8).enable_ = true;
        Assert.Equal(1, school.GetHeyaCount(HeyaData.ID_BAITEN));
        Assert.Equal(410 + 60, school.GetJugyouryou());
    }

    /// <summary>
    /// The first row gives 1 + 2 built × level 3 = 7 times the price. Level 0 counts as 1, so two
    /// built rooms give 3. The factor stays 1 when none is built, when the kind has the re-placing
    /// flag, or when its initial level equals its top level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 2, 3, 7)]
    [InlineData(0, 1, 5, 0, 3, 1)]
    [InlineData(0, 1, 5, 2, 0, 3)]
    [InlineData(HeyaData.FLAG_SAIHAICHI_KANOU, 1, 5, 2, 3, 1)]
    [InlineData(0, 5, 5, 2, 3, 1)]
    public void A_room_costs_its_price_times_one_plus_the_levels_of_the_built_rooms_of_its_kind(int flag, int levelInit, int levelMax, int built, int level, int times)
    {
        App.heyaData_![HeyaData.ID_KYOUSHITSU] = Room(HeyaData.ID_KYOUSHITSU, 100, levelInit, levelMax, flag);
        App.heyaData_[HeyaData.ID_KYOUSHITSU]!.level_ = level;
        Gakkou school = School();
        // A new school already has slot 4 built, so it is set explicitly; the row with no built
        // rooms needs it closed.
        At(school, 0, 4).enable_ = built >= 1;
        At(school, 0, 5).enable_ = built >= 2;
        Assert.Equal(100 * times, school.GetHeyaPrice(HeyaData.ID_KYOUSHITSU));
    }

    [Fact]
    public void The_school_view_and_height_are_fixed()
    {
        Gakkou school = School();
        Assert.Equal((-45, -32, 150, 436, 300),
            (school.GetViewX(), school.GetViewY(), school.GetViewWidth(), school.GetViewHeight(), school.GetHeight()));
    }

    private static byte[] Bytes(Gakkou school)
    {
        var os = new ByteArrayOutputStream();
        school.Serialize(os);
        return os.ToByteArray();
    }

    [Fact]
    public void A_stored_school_is_424_bytes_and_loads_back_without_the_school_package()
    {
        App.NewGame(0, "club");
        At(App.gakkou_!, 0, 8).enable_ = true;
        At(App.gakkou_!, 1, 6).dir_ = 1;
        App.SaveGame();
        byte[] block = App.save_!.bins![AppData.SAVEB_GAKKOU]!;
        // The size is 4 bytes for the floor count, 8 for each of 3 floors and 9 for each of 44
        // slots: 4 + 24 + 396 = 424.
        Assert.Equal(424, block.Length);
        Assert.Equal(block, Bytes(App.gakkou_!));

        // A school of another layout takes the stored one over, with no package to consult.
        var read = new Gakkou(Sheet(Plots(12), Plots(13), Plots(12)));
        App.resGakkou_ = null;
        read.Deserialize(new ByteArrayInputStream(block));
        Assert.Equal(block, Bytes(read));
        Assert.Equal((HeyaData.ID_BAITEN, true), (At(read, 0, 8).data_!.id_, At(read, 0, 8).enable_));
        Assert.Equal(1, At(read, 1, 6).dir_);
        // The loaded slot points at the table's own record, not a copy, so a later level change in
        // the table shows in the room.
        Assert.Same(App.heyaData_![HeyaData.ID_BAITEN], At(read, 0, 8).data_);
    }

    [Fact]
    public void A_stored_room_naming_no_room_loads_as_a_closed_plot_logged_with_its_floor_and_slot()
    {
        Gakkou school = School();
        At(school, 1, 3).SetData(null);
        // Set after SetData, so the slot is stored under id 77, which has no record. It is also
        // enabled, to show that loading closes it.
        At(school, 1, 3).dataId_ = 77;
        At(school, 1, 3).enable_ = true;
        At(school, 1, 3).dir_ = 1;
        List<string> lines = [];
        Log.Output = lines.Add;
        try
        {
            school.Deserialize(new ByteArrayInputStream(Bytes(school)));
        }
        finally
        {
            // Log.Output is static; clearing it even after a failure keeps later tests from
            // writing into this list.
            Log.Output = null;
        }
        GakkouFloor.Heya room = At(school, 1, 3);
        Assert.Equal((HeyaData.ID_1MASU, HeyaData.ID_1MASU, false), (room.data_!.id_, room.dataId_, room.enable_));
        Assert.Contains(lines, l => l.Contains("school floor 1, slot 3: room 77", StringComparison.Ordinal));
    }

    /// <summary>
    /// The offsets follow the stored form: a 4-byte floor count, then per floor 8 bytes whose
    /// second half is the room count, then 9 bytes a room. Floor 1 starts at 4 + 8 + 135 = 147, so
    /// its room count is at 151.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "school floors count -1")]
    [InlineData(0, 1000, "school floors count 1000")]
    [InlineData(4 + 8 + (15 * 9) + 4, 0x01000000, "school floor 1 rooms count 16777216")]
    [InlineData(4 + 8 + (15 * 9) + 8 + (15 * 9) + 4, -3, "school floor 2 rooms count -3")]
    public void A_floor_or_room_count_beyond_the_bytes_or_below_zero_is_refused_naming_the_floor(int at, int count, string named)
    {
        byte[] bytes = Bytes(School());
        // Counts are stored with the highest byte first, so 0x01000000 puts a 1 in the first byte
        // and reads back as 16777216.
        bytes[at] = (byte)(count >> 24);
        bytes[at + 1] = (byte)(count >> 16);
        bytes[at + 2] = (byte)(count >> 8);
        bytes[at + 3] = (byte)count;
        var e = Assert.Throws<IllegalFileException>(() => School().Deserialize(new ByteArrayInputStream(bytes)));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}
