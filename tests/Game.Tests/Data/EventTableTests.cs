/*
 * Covers the event table, the string table and the guidance texts: how their cells are parsed, how
 * records are found by id, and how guidance states go through a save. Script cells share one
 * notation, with "&" between commands and "," between ints, which ReadScript turns into an array
 * of int arrays. The save tests write states with SerializeAll and feed the bytes, or blocks made
 * by hand, to DeserializeAll on loaded tables.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;
using Game.Tests.Support;
using Packer;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

[Collection(GameGlobals.Name)]
public sealed class EventTableTests : GameStateTest
{
    [Fact]
    public void A_script_cell_is_commands_of_ints_and_only_the_first_int_is_the_code()
    {
        int[][] script = EventData.ReadScript("2,5&1,3,0");
        Assert.Equal([[2, 5], [1, 3, 0]], script);
        Assert.True(EventData.CheckScript(script, 1));
        Assert.True(EventData.CheckScript(script, 2));
        // The 5 is an argument of the first command, not a code, so it is not found.
        Assert.False(EventData.CheckScript(script, 5));
        // An empty cell and a missing one both give an empty script, never null, yet CheckScript
        // still accepts null and answers false.
        Assert.Empty(EventData.ReadScript(""));
        Assert.Empty(EventData.ReadScript(null));
        Assert.False(EventData.CheckScript(null, 0));
    }

    [Fact]
    public void Events_read_their_scripts_and_are_found_by_id()
    {
        // The rows are out of id order on purpose: records land at the index of their id, so id 4
        // is at slot 4 although it is the first line. Search returns that index, or -1 for the
        // empty slot 2.
        AppData app = Load(("events.txt", Lines("4\t1\t0,2,10\t2,3&5", "1\t0\t\t")));
        EventData e = app.eventData_[4]!;
        Assert.Equal(1, e.type_);
        Assert.Equal([[0, 2, 10]], e.termsScript_);
        Assert.Equal([[2, 3], [5]], e.execsScript_);
        Assert.Empty(app.eventData_[1]!.termsScript_);
        Assert.Equal(4, EventData.Search(app.eventData_, 4));
        Assert.Equal(-1, EventData.Search(app.eventData_, 2));
    }

    [Fact]
    public void The_string_table_keeps_empty_lines_and_a_final_line_feed_gives_an_empty_last_entry()
    {
        // Each line is trimmed, which also removes the carriage return. Unlike the tables with
        // ids, where an empty last line is an error, this one keeps it, because an entry is found
        // by its position and dropping a line would shift the ones after it.
        EventData.LoadStringTable(" 一 \r\n\n三\n");
        Assert.Equal(["一", "", "三", ""], EventData.stringTable_);

        Load(("strtbl.txt", "a\n\nc\n"));
        Assert.Equal(["a", "", "c", ""], EventData.stringTable_);
    }

    [Fact]
    public void The_guidance_block_is_the_array_length_then_one_state_per_text()
    {
        AppData app = Load(("yuudou.txt", Lines(Guide(0), Guide(1), Guide(3))));
        app.yuudouTextData_[0]!.state_ = YuudouTextData.STATE_FINISHED;
        app.yuudouTextData_[3]!.state_ = YuudouTextData.STATE_FINDED;
        var os = new ByteArrayOutputStream();
        YuudouTextData.SerializeAll(os, app.yuudouTextData_);

        // The leading 4 is the array length, not the number of texts: ids 0, 1 and 3 follow with
        // 2, 0 and 1 as 16-bit states, and the empty slot 2 has no bytes. A reader must skip the
        // same slots, or later states go to the wrong text.
        Assert.Equal(new byte[] { 0, 0, 0, 4, 0, 2, 0, 0, 0, 1 }, os.ToByteArray());

        AppData fresh = Load(("yuudou.txt", Lines(Guide(0), Guide(1), Guide(3))));
        YuudouTextData.DeserializeAll(new ByteArrayInputStream(os.ToByteArray()), fresh.yuudouTextData_);
        Assert.Equal([2, 0, 1], fresh.yuudouTextData_.OfType<YuudouTextData>().Select(t => t.state_));
    }

    [Fact]
    public void A_guidance_block_counting_fewer_texts_leaves_the_later_ones_as_they_are()
    {
        AppData app = Load(("yuudou.txt", Lines(Guide(0), Guide(1), Guide(2))));
        foreach (YuudouTextData? text in app.yuudouTextData_)
        {
            text!.state_ = YuudouTextData.STATE_FINDED;
        }
        // The count is 2 although three states follow, so the third text keeps its 1: the count,
        // not the number of bytes, sets the limit here.
        byte[] block = [0, 0, 0, 2, 0, 2, 0, 2, 0, 2];
        YuudouTextData.DeserializeAll(new ByteArrayInputStream(block), app.yuudouTextData_);
        Assert.Equal([2, 2, 1], app.yuudouTextData_.Select(t => t!.state_));

        // A count beyond the bytes stops where the bytes do.
        YuudouTextData.DeserializeAll(new ByteArrayInputStream([0, 0, 0, 9, 0, 0]), app.yuudouTextData_);
        Assert.Equal([0, 2, 1], app.yuudouTextData_.Select(t => t!.state_));
    }

    [Fact]
    public void Guidance_texts_read_their_conditions_and_start_unshown()
    {
        var text = new YuudouTextData(Guide(20, (1, "宝箱"), (2, "0,1,100"), (3, "1,1,100"), (4, YuudouTextData.FLAG_KURIKAESU)));
        // The state is moved off its starting value first, so that the 0 below proves that NewGame
        // resets it.
        text.ChangeState(YuudouTextData.STATE_FINDED);
        text.NewGame();
        Assert.Equal((YuudouTextData.ID_20, "宝箱", 0), (text.id_, text.explain_, text.state_));
        Assert.Equal([[0, 1, 100]], text.findTermScript_);
        Assert.True(text.Check(YuudouTextData.FLAG_KURIKAESU));
    }

    [Fact]
    public void A_bad_script_cell_names_its_table_line_and_column()
    {
        // The first line is valid and has an empty condition cell, which shows that an empty cell
        // is allowed while an empty piece between two commas is not. The column is counted from 0,
        // the line from 1.
        byte[] archive = new ArchiveBuilder().AddText("events.txt", "0\t0\t\t2,0\n1\t0\t1,,2\t").ToArray();
        var e = Assert.Throws<TableFormatException>(() =>
            DataTables.Load(new JarInflater(archive), "events.txt", (_, s) => new EventData(s)));
        Assert.Equal("events.txt line 2 column 2: \"1,,2\" has an empty piece", e.Message);
    }
}
