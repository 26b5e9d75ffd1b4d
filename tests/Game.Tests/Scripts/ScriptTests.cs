/*
 * Runs small event scripts and follows them across windows and ticks. ExecEvent carries out lines
 * in order until one opens a window or asks for a delay. The rest of the script then becomes a
 * DelayEvent, which holds a delay id and the next line: an open window carries it in delayEvent_
 * and goes on with it in Finish, while a delay puts it in delayEvents_ for UpdateDelayEvents,
 * which is called once per tick. ExecuteScript runs one command line alone. Failures surface as
 * ScriptException from a direct call, but are logged when a tick or a closing window resumes the
 * script.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Scripts;

[Collection(GameGlobals.Name)]
public sealed class ScriptTests : ScriptTest
{
    [Fact]
    public void An_event_talks_waits_pays_and_hands_out_an_item_across_a_window_and_a_tick()
    {
        AppData app = StartGame(("talk.txt", Talks), ("stage_item.txt", FourItems), ("events.txt", Events("2,5&5,1&0,100&19,3,2")));
        app.SetInt(AppData.SAVEI_RIDE_TALK_CHARA, 42);
        long money = app.GetMoney();
        int stock = app.stageItemData_[3]!.stock_;

        SubForm talk = app.ExecEvent(0, null, null)!;
        Assert.Equal((SubForm.TYPE_TALK, 5, "club"), (talk.type_, talk.msgId_, talk.arg_));
        // The event is counted when it starts, not when its last line is done.
        Assert.Equal(1, app.eventNum_[0]);
        Assert.True(app.CheckAlreadyEvent(0));
        DelayEvent rest = talk.delayEvent_!;
        Assert.Equal((0, 1, 0, -1, 42), (rest.delayId_, rest.line_, rest.wait_, rest.hour_, rest.rideChara_));
        Assert.Empty(app.delayEvents_);

        // Another event could change the ride character while the window is open. Finish must
        // bring back the 42 kept with the script.
        app.SetInt(AppData.SAVEI_RIDE_TALK_CHARA, 7);
        talk.Finish();
        Assert.Equal(42, app.GetInt(AppData.SAVEI_RIDE_TALK_CHARA));
        DelayEvent queued = Assert.Single(app.delayEvents_);
        Assert.Equal((0, 2, 1), (queued.delayId_, queued.line_, queued.wait_));
        Assert.Equal(money, app.GetMoney());

        // One tick runs both remaining lines: the payment opens no window, so the script goes
        // straight on to the item.
        SubForm item = app.UpdateDelayEvents()!;
        Assert.Equal(money + 100, app.GetMoney());
        object?[] popup = Assert.Single(app.popupMessages_);
        // Translation writes colour tags in lower case; the colour is the same.
        TextLayout layout = Assert.IsType<TextLayout>(popup[AppData.PMSG_LAYOUT]);
        Assert.Equal("臨時収入 <co=0000FF>100Ｇ</co> 入手しました", layout.GetText(), ignoreCase: true);
        // Laid out as rich text: the amount in blue, the rest in the popup's grey, no tag left in the words.
        Assert.Equal(AppData.POPUP_TEXT_COLOR, layout.GetColor());
        Assert.Equal("臨時収入 100Ｇ 入手しました", string.Concat(layout.textBlocks_.Select(b => b.text_)));
        // The colour in the tag has no alpha, while the laid-out block has full alpha, hence
        // 0xFF0000FF as a signed int.
        Assert.Equal([unchecked((int)0xFF0000FF)], layout.textBlocks_.Where(b => b.text_.Contains('Ｇ', StringComparison.Ordinal)).Select(b => b.color_));
        Assert.All(layout.textBlocks_.Where(b => b.text_.Contains('臨', StringComparison.Ordinal)), b => Assert.Equal(AppData.POPUP_TEXT_COLOR, b.color_));
        int[] values = (int[])popup[AppData.PMSG_INTARY]!;
        Assert.Equal((0, 44, 1, -1, -1), (values[AppData.PMSGINT_ID], values[AppData.PMSGINT_LENGTH], values[AppData.PMSGINT_IS_ANIMATION],
            values[AppData.PMSGINT_KEY], values[AppData.PMSGINT_START]));
        Assert.Equal((SubForm.TYPE_ITEM_GET, 3, 2), (item.type_, item.value1_, item.value2_));
        // The item was the last line, so there is nothing left to continue when its window closes.
        Assert.Null(item.delayEvent_);
        Assert.Equal(stock + 2, app.stageItemData_[3]!.stock_);
        Assert.Equal(StageItemData.STATE_FINDED, app.stageItemData_[3]!.state_);
        Assert.Empty(app.delayEvents_);
        Assert.Equal([SubForm.TYPE_TALK, SubForm.TYPE_ITEM_GET], Made.Select(m => m.type_));
        // Every window is stacked as it opens.
        Assert.Equal(2, FormManager.GetInstance().GetFormsNum());
    }

    /// <summary>
    /// The second number is the tick on which the script goes on. It equals the wait but is at
    /// least 1, because a wait of 0 still leaves the rest for the next tick.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    public void A_delay_line_continues_the_script_at_its_waits_tick(int wait, int tick)
    {
        AppData app = StartGame(("events.txt", Events($"5,{wait}&28")));
        Assert.Null(app.ExecEvent(0, null, null));
        // On the ticks before the due one nothing may open and the entry has to stay queued.
        for (int i = 1; i < tick; i++)
        {
            Assert.Null(app.UpdateDelayEvents());
            Assert.Single(app.delayEvents_);
        }
        Assert.Equal(SubForm.TYPE_RESIDENT_BOX_KAKUTYOU, app.UpdateDelayEvents()!.type_);
        Assert.Empty(app.delayEvents_);
    }

    [Fact]
    public void A_delay_line_keeps_its_hour_until_the_first_tick_and_events_queued_during_a_tick_wait_for_the_next()
    {
        // "5,3,14" waits 3 ticks and carries hour 14. Event 1 has two delays in a row with no
        // wait.
        AppData app = StartGame(("events.txt", Events("5,3,14&28", "5,0&5,0&28")));
        app.ExecEvent(0, null, null);
        Assert.Equal(14, app.delayEvents_[0].hour_);
        app.UpdateDelayEvents();
        // The first tick lowers the wait from 3 to 2 and sets the hour to -1.
        Assert.Equal((-1, 2), (app.delayEvents_[0].hour_, app.delayEvents_[0].wait_));

        app.ExecEvent(1, null, null);
        Assert.Null(app.UpdateDelayEvents());
        // Event 0 is still waiting in the queue, so the new entry is found at the end.
        DelayEvent next = app.delayEvents_[^1];
        Assert.Equal((1, 2), (next.delayId_, next.line_));
        Assert.Equal(SubForm.TYPE_RESIDENT_BOX_KAKUTYOU, app.UpdateDelayEvents()!.type_);
    }

    /// <summary>
    /// Ids are grouped by thousands per table. 37 and 1005 fall in the event and map ranges but
    /// have no record there; the others belong to no range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4000)]
    [InlineData(4321)]
    [InlineData(37)]
    [InlineData(1005)]
    public void A_delayed_event_of_no_script_resumes_nothing_and_leaves_the_queue(int delayId)
    {
        AppData app = StartGame(("events.txt", Events("28")));
        app.delayEvents_.Add(new DelayEvent(delayId, 0, 0, -1, -1, "", null));
        Assert.Null(app.UpdateDelayEvents());
        Assert.Empty(app.delayEvents_);
        Assert.Empty(Made);
    }

    [Fact]
    public void An_event_run_from_its_own_script_counts_twice()
    {
        AppData app = StartGame(("talk.txt", Talks), ("events.txt", Events("2,1&1,0")));
        SubForm first = app.ExecEvent(0, null, null)!;
        SubForm again = app.RunDelayEvent(first.delayEvent_!)!;
        Assert.Equal(2, app.eventNum_[0]);
        Assert.Equal((SubForm.TYPE_TALK, 1), (again.type_, again.delayEvent_!.line_));
    }

    [Fact]
    public void A_script_whose_last_line_opens_a_window_returns_it_without_a_continuation()
    {
        AppData app = StartGame(("events.txt", Events("0,5&7,30")));
        int points = app.GetResearchPoint();
        // The final false turns off popups: the points are still added, but no message is queued.
        SubForm window = app.ExecEvent(0, null, null, false)!;
        Assert.Equal((SubForm.TYPE_RESEARCH_POINT_GET, 30), (window.type_, window.value1_));
        Assert.Null(window.delayEvent_);
        Assert.Empty(app.popupMessages_);
        Assert.Equal(points + 30, app.GetResearchPoint());
        // An id past the table and a negative one give no window and do not throw.
        Assert.Null(app.ExecEvent(1, null, null));
        Assert.Null(app.ExecEvent(-1, null, null));
    }

    [Fact]
    public void An_argument_reference_reads_the_int_argument_it_names()
    {
        AppData app = StartGame(("events.txt", Events("0,5")));
        long money = app.GetMoney();
        // Values just above int.MinValue stand for arguments: adding n names argument n, so this
        // one reads the 9 at index 2.
        int[] line = [EventData.SCR_MONEY, int.MinValue + 2];
        app.ExecuteScript(line, false, "", [7, 8, 9]);
        Assert.Equal(money + 9, app.GetMoney());
        // The line itself must keep the reference. Script lines live in the loaded tables, and a
        // value written into them would be used again by the next run.
        Assert.Equal(int.MinValue + 2, line[1]);
    }

    /// <summary>
    /// The first case passes no arguments. The second names index 2 of two arguments, which the
    /// dialog shows as "2/2", index before length.
    /// </summary>
    [Theory]
    [InlineData(false, "スクリプトの実行に失敗しました。整数引数への参照が null です。")]
    [InlineData(true, "スクリプトの実行に失敗しました。整数引数への参照番号が範囲外です。2/2")]
    public void A_failing_argument_reference_stops_the_command_after_the_developer_dialog(bool withArgs, string dialog)
    {
        AppData app = StartGame(("events.txt", Events("0,5")));
        long money = app.GetMoney();
        Config.DEBUG = true;
        // The exception is thrown in both modes; the dialog for developers is added when DEBUG is
        // on.
        Assert.Throws<ScriptException>(() => app.ExecuteScript([EventData.SCR_MONEY, int.MinValue + 2], false, "", withArgs ? [1, 2] : null));
        Assert.Equal(("ｴﾗｰ", dialog), (app.scriptErrorDialog_!.Title, app.scriptErrorDialog_.Message));
        Assert.Equal(money, app.GetMoney());

        // Cleared so that the null check at the end can't be answered by the dialog of the first
        // call.
        app.scriptErrorDialog_ = null;
        Config.DEBUG = false;
        Assert.Throws<ScriptException>(() => app.ExecuteScript([EventData.SCR_MONEY, int.MinValue + 2], false, "", withArgs ? [1, 2] : null));
        Assert.Null(app.scriptErrorDialog_);
    }

    /// <summary>
    /// "4,0,9" names an event message that exists and a string that doesn't, so the strings are
    /// checked as well.
    /// </summary>
    [Theory]
    [InlineData("19,9", "no item 9")]
    [InlineData("20,9", "no character 9")]
    [InlineData("2,9", "no talk 9")]
    [InlineData("3,9", "no news 9")]
    [InlineData("4,9", "no event message 9")]
    [InlineData("4,0,9", "no string 9")]
    [InlineData("17,9", "no item 9")]
    public void A_command_naming_a_missing_record_fails_with_its_delay_id_and_stops_the_script(string bad, string what)
    {
        // The failing script is event 1, so the id in the message can't be a default 0. The lines
        // around the bad one pay 5 and 7.
        AppData app = StartGame(("talk.txt", Talks), ("events.txt", Events("28", "0,5&" + bad + "&0,7")));
        long money = app.GetMoney();
        var e = Assert.Throws<ScriptException>(() => app.ExecEvent(1, null, null));
        Assert.Contains("delay id 1", e.Message, StringComparison.Ordinal);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
        // Lines before the failure keep their effect and are not rolled back; the 7 after it is
        // not paid.
        Assert.Equal(money + 5, app.GetMoney());
        Assert.Empty(Made);
        Assert.Empty(app.takarabako_);
    }

    [Fact]
    public void A_broken_delayed_event_is_logged_and_dropped()
    {
        AppData app = StartGame(("events.txt", Events("5,0&19,9")));
        app.ExecEvent(0, null, null);
        // The tick doesn't pass the exception on. It logs the id and line, and the entry is gone
        // from the queue, so it isn't tried again.
        Assert.Null(app.UpdateDelayEvents());
        Assert.Empty(app.delayEvents_);
        Assert.Contains(Errors, l => l.Contains("delayed event 0 line 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_whose_rest_of_script_fails_still_closes_and_logs_it()
    {
        AppData app = StartGame(("talk.txt", Talks), ("events.txt", Events("2,1&19,9")));
        SubForm talk = app.ExecEvent(0, null, null)!;
        Assert.True(talk.Finish());
        Assert.Contains(Errors, l => l.Contains("delay id 0, line 1", StringComparison.Ordinal));
        Assert.True(talk.Finish());
    }

    [Fact]
    public void Talks_take_their_speaker_and_texts_from_the_line_or_from_the_int_arguments()
    {
        AppData app = StartGame(("talk.txt", Talks), ("strtbl.txt", "<0>さん\n二\n三"), ("events.txt", Events("0,5")));
        app.SetInt(AppData.SAVEI_RIDE_TALK_CHARA, 3);
        int ride = -99;
        // Without string numbers in the line, the text argument goes to the window as it is.
        app.ExecuteScript([EventData.SCR_TALK, 1, 8], false, "太郎", null);
        Assert.Equal("太郎", Made[^1].arg_);
        app.ExecuteScript([EventData.SCR_TALK, 1, 8, 0, 2], false, "太郎", null);
        // Cells 3 and 4 name strings 0 and 2. The argument replaces <0> in the first, and the
        // results are joined with a tab.
        Assert.Equal("太郎さん\t三", Made[^1].arg_);
        ride = app.GetInt(AppData.SAVEI_RIDE_TALK_CHARA);
        Assert.Equal(3, ride);

        Battle.Human leader = app.editResidents_[0]!;
        // A single int argument is taken as the speaker's id. With a second argument of 1, or an
        // id nobody has, no window opens.
        SubForm spoken = app.ExecuteScript([EventData.SCR_TALK, 2], false, "x", [leader.id_])!;
        Assert.Equal((leader.id_, leader), (spoken.humanIndex_, spoken.human_));
        Assert.Null(app.ExecuteScript([EventData.SCR_TALK, 2], false, "x", [leader.id_, 1]));
        Assert.Null(app.ExecuteScript([EventData.SCR_TALK, 2], false, "x", [9999]));
        Assert.Equal(leader.id_, app.ExecuteScript([EventData.SCR_TALK_LEADER, 4], false, "", null)!.humanIndex_);
        Assert.Null(app.ExecuteScript([EventData.SCR_TALK_CHARACTER, 4, 300], false, "", null));
        // The same command gave null above; it finds its speaker among battleHumans_, so the
        // leader has to be there first.
        app.battleHumans_.Add(leader);
        Assert.Equal(leader.id_, app.ExecuteScript([EventData.SCR_TALK_CHARACTER, 4, 300], false, "", null)!.humanIndex_);
    }

    [Fact]
    public void News_scenes_waits_tickets_chests_and_new_residents_open_their_windows()
    {
        AppData app = StartGame(("events.txt", Events("0,5")), ("strtbl.txt", "a<0>\nb"));
        // Tuple elements are evaluated from left to right, so the command has run before Made[^1]
        // is read.
        Assert.Equal((SubForm.TYPE_NEWS, 0), (app.ExecuteScript([3, 0], false, "n", null)!.type_, Made[^1].msgId_));
        // The cells after the command are message 0 and strings 0 and 1. The window gets id and
        // text joined with "&", and also split into eventIds_ and eventTexts_.
        SubForm scene = app.ExecuteScript([4, 0, 0, 1], false, "!", null)!;
        Assert.Equal((SubForm.TYPE_EVENT, "0&メッセージ", "a!\tb"), (scene.type_, scene.text_, scene.arg_));
        Assert.Equal([0], scene.eventIds_!);
        Assert.Equal(["メッセージ"], scene.eventTexts_!);
        Assert.Equal((SubForm.TYPE_WAIT, 12), (app.ExecuteScript([6, 12], false, "", null)!.type_, Made[^1].wait_));
        Assert.Equal((SubForm.TYPE_TICKET_GET, 3), (app.ExecuteScript([8, 3], false, "", null)!.type_, Made[^1].value1_));
        Assert.Equal(3, app.GetMedal());
        Assert.Null(app.ExecuteScript([17, 1], false, "", null));
        Assert.Null(app.ExecuteScript([18, 1], false, "", null));
        // Chests open no window. They are added in the order of the commands, both with 7200 in
        // second_.
        Assert.Equal([(Battle.Takarabako.TYPE_ITEM, 1, 7200L), (Battle.Takarabako.TYPE_CHARA, 1, 7200L)],
            app.takarabako_.Select(t => (t.type_, t.id_, t.second_)));
        int residents = app.residents_.Count;
        SubForm recruit = app.ExecuteScript([20, 1], false, "", null)!;
        Assert.Equal((SubForm.TYPE_NEW_RESIDENT, 1, residents + 1), (recruit.type_, recruit.human_!.characterIndex_, app.residents_.Count));
        // These command numbers open no window and do not throw, even with arguments.
        foreach (int ignored in (int[])[21, 23, 24, 25, 26, 27, 99])
        {
            Assert.Null(app.ExecuteScript([ignored, 1, 1], false, "", null));
        }
        Assert.Null(app.ExecuteScript([], false, "", null));
        // A delay line run alone opens no window; the queueing seen above happens when a whole
        // script runs.
        Assert.Null(app.ExecuteScript([5, 3], false, "", null));
    }

    [Fact]
    public void Money_taken_by_a_script_stops_at_zero_and_says_so()
    {
        AppData app = StartGame(("events.txt", Events("0,-1500")));
        app.SetLong(AppData.SAVEL_MONEY, 1000);
        app.ExecEvent(0, "", null);
        Assert.Equal(0, app.GetMoney());
        // The message names the 1,500 the script asked for, although 1,000 was all there was to
        // take.
        Assert.Equal("<co=FF0000>1,500Ｇ</co> 引かれました", ((TextLayout)app.popupMessages_[0][AppData.PMSG_LAYOUT]!).GetText(), ignoreCase: true);
    }

    [Fact]
    public void The_delay_id_of_a_script_is_found_by_identity()
    {
        // The id is the table's base plus the record's id: events from 0, maps from 1000, items
        // from 2000 and enemies from 3000. Item 1 therefore gives 2001.
        AppData app = StartGame(
            ("events.txt", Events("0,1", "0,2")),
            ("map.txt", SampleData_Map("0,3")),
            ("stage_item.txt", SampleDataItems("7,1")),
            ("map_enemy.txt", SampleData.Enemy(0, (10, "19,0"))));
        Assert.Equal(1, app.GetDelayId(app.eventData_[1]!.execsScript_));
        Assert.Equal(1000, app.GetDelayId(app.mapData_[0]!.clearScript_));
        Assert.Equal(2001, app.GetDelayId(app.stageItemData_[1]!.itemScript_));
        Assert.Equal(3000, app.GetDelayId(app.mapEnemyData_[0]!.dropScript_));
        // Same contents as event 1 but another array. Two records may hold equal scripts, so a
        // comparison by value could name the wrong one.
        int[][] copy = [[0, 2]];
        Assert.Equal(-1, app.GetDelayId(copy));
        Assert.Equal(-1, app.GetDelayId(null));
        Assert.Same(app.stageItemData_[1]!.itemScript_, app.GetDelayScript(2001));
        Assert.Same(app.mapEnemyData_[0]!.dropScript_, app.GetDelayScript(3000));
        // 3999 is in the enemy range but has no record; the lookup returns null and logs the id.
        Assert.Null(app.GetDelayScript(3999));
        Assert.Contains(Errors, l => l.Contains("delay id 3999", StringComparison.Ordinal));
    }

    private static string SampleData_Map(string clear) => SampleData.Map(0, (12, clear));

    /// <summary>
    /// Item 0 is there to fill its place, so that the script sits on item 1 and its delay id
    /// differs from the base.
    /// </summary>
    private static string SampleDataItems(string script) =>
        SampleData.Lines(SampleData.Item(0), SampleData.Item(1, (18, script)));

    [Fact]
    public void Queued_delayed_events_survive_a_save_and_a_load()
    {
        AppData app = StartGame(("events.txt", Events("5,3&28")));
        // The tab, the negative number and int.MaxValue test the storage format. The next entry
        // has null for both kinds of arguments.
        app.delayEvents_.Add(new DelayEvent(0, 1, 3, 14, 2, "a\tb", [1, -2, int.MaxValue]));
        app.delayEvents_.Add(new DelayEvent(1005, 4, 0, -1, -1, null, null));
        app.SaveGame();
        // Emptied so that what is found after loading can come from the save alone.
        app.delayEvents_.Clear();
        app.LoadGame(0);
        Assert.Equal(2, app.delayEvents_.Count);
        DelayEvent a = app.delayEvents_[0], b = app.delayEvents_[1];
        Assert.Equal((0, 1, 3, 14, 2, "a\tb"), (a.delayId_, a.line_, a.wait_, a.hour_, a.rideChara_, a.args_));
        Assert.Equal([1, -2, int.MaxValue], a.argi_!);
        // Null doesn't survive the round trip: the text comes back as "" and the int arguments as
        // an empty array.
        Assert.Equal((1005, 4, 0, -1, -1, ""), (b.delayId_, b.line_, b.wait_, b.hour_, b.rideChara_, b.args_));
        Assert.Empty(b.argi_!);
    }

    [Fact]
    public void Script_lines_read_back_as_written()
    {
        // Includes a line without cells and int.MinValue, the reference to argument 0, since both
        // must keep their exact form.
        int[][] lines = [[1, 2, 3], [], [int.MinValue]];
        using var os = new ByteArrayOutputStream();
        AppData.SerializeScripts(os, lines);
        using var input = new ByteArrayInputStream(os.ToByteArray());
        Assert.Equal(lines, AppData.DeserializeScripts(input));
    }
}
