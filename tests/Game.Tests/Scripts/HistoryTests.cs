/*
 * Checks the on-screen message state of a running game: the text history with its guidance lines,
 * the keyed popup messages and the stacked sub-forms, plus small helpers for numbers, paths,
 * tables and HTTP errors. A test starts a game with StartGame, changes the AppData it gets back
 * through its public calls, then reads the lists directly. In the history, frame_ is the ageing
 * counter: a line rests at 0 and jumps to 100 when its fade starts. A yuudouId_ of -1 marks a
 * plain line, while other values tie the line to a guidance text.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Scripts;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. These tests need that because they share
/// process-wide state such as the FormManager instance and Config.DEBUG.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class HistoryTests : ScriptTest
{
    /// <summary>
    /// Reads the counters in list order, so the position of a 100 in the result shows which line
    /// started to fade.
    /// </summary>
    private int[] Frames() => [.. App.history_.Select(l => l.frame_)];

    [Fact]
    public void A_fifth_plain_line_starts_the_fade_of_the_oldest()
    {
        AppData app = StartGame();
        for (int i = 0; i < 4; i++)
        {
            // The -1 makes this a plain line with no guidance id.
            app.AddTextHistory("line " + i, null, -1, 0);
        }
        Assert.Equal([0, 0, 0, 0], Frames());
        app.AddTextHistory("line 4", null, -1, 0);
        Assert.Equal([100, 0, 0, 0, 0], Frames());
        Assert.True(app.ExistSameTextHistory("line 4"));
        // "line" is a prefix of the stored texts and must not match, so the lookup compares the
        // whole text.
        Assert.False(app.ExistSameTextHistory("line"));
    }

    [Fact]
    public void Inserting_a_guidance_line_never_fades_another_guidance_line()
    {
        AppData app = StartGame();
        // The third argument is the list position and the fourth the guidance id, so this puts id
        // 1 at the top.
        app.InsertTextHistory("guide 1", null, 0, 1, 0);
        for (int i = 0; i < 4; i++)
        {
            app.AddTextHistory("line " + i, null, -1, 0);
        }
        // Appending fades any old line, a guidance line too.
        Assert.Equal(100, app.history_[0].frame_);
        // Undoes the fade from the appends, so the next counters show the effect of the insert
        // alone.
        app.history_[0].frame_ = 0;
        app.InsertTextHistory("guide 2", null, 0, 2, 0);
        Assert.Equal([0, 0, 0, 0, 0, 0], Frames());
        app.InsertTextHistory("plain", null, 6, -1, 0);
        Assert.Equal([0, 0, 100, 0, 0, 0, 0], Frames());
    }

    [Fact]
    public void Guidance_lines_are_withdrawn_by_index_and_nothing_changes_for_an_index_without_a_line()
    {
        AppData app = StartGame();
        app.InsertTextHistory("guide", null, 0, 3, 0);
        app.AddTextHistory("plain", null, -1, 0);
        app.RemoveYuudouHistory(7);
        Assert.Equal([(3, 0), (-1, 0)], app.history_.Select(l => (l.yuudouId_, l.frame_)));
        app.RemoveYuudouHistory(3);
        // Withdrawal leaves the line in the list: its id becomes -1 and its counter 100, so it
        // fades from then on like a plain line.
        Assert.Equal([(-1, 100), (-1, 0)], app.history_.Select(l => (l.yuudouId_, l.frame_)));
        app.InsertTextHistory("guide", null, 0, 4, 0);
        app.RemoveYuudouHistoryForce(4);
        // The forced form deletes the line at once. The two left are the line withdrawn before and
        // the plain one.
        Assert.Equal(2, app.history_.Count);
    }

    [Fact]
    public void A_plain_line_goes_once_its_frame_passes_115_and_a_guidance_line_waits_at_99()
    {
        AppData app = StartGame();
        app.AddTextHistory("plain", null, -1, 0);
        app.InsertTextHistory("guide", null, 0, 1, 0);
        // Both counters start one step before their limits. The plain line is still listed at 115
        // and goes on the next update, while the guidance line reaches 99 and is held there.
        app.history_[1].frame_ = 114;
        app.history_[0].frame_ = 98;
        app.UpdateTextHistory();
        Assert.Equal([99, 115], Frames());
        app.UpdateTextHistory();
        Assert.Equal([99], Frames());
    }

    [Fact]
    public void Guidance_texts_show_withdraw_and_finish_with_their_conditions()
    {
        // Cell 2 holds the condition to show and cell 3 the condition to finish; "0,1,100" holds
        // from 100 money up. Guide 1 differs from guide 0 in its repeat flag and in a finish
        // condition that stays unmet here.
        AppData app = StartGame(("yuudou.txt", SampleData.Lines(
            SampleData.Guide(0, (1, "お金を貯めよう"), (2, "0,1,100"), (3, "0,1,1000"), (4, 0)),
            SampleData.Guide(1, (1, "繰り返し"), (2, "0,1,100"), (3, "0,0"), (4, YuudouTextData.FLAG_KURIKAESU)))));
        app.SetLong(AppData.SAVEL_MONEY, 0);
        app.UpdateYuudouTexts();
        Assert.Empty(app.history_);

        app.SetLong(AppData.SAVEL_MONEY, 100);
        app.UpdateYuudouTexts();
        // New guidance goes in at the top, so guide 1, handled after guide 0, stands first.
        Assert.Equal([("繰り返し", 1), ("お金を貯めよう", 0)], app.history_.Select(l => (l.text_, l.yuudouId_)));
        Assert.All(app.yuudouTextData_, t => Assert.Equal(YuudouTextData.STATE_FINDED, t!.state_));

        // At 50 the show condition fails for both guides, but the one with the repeat flag alone
        // is withdrawn and can appear again. Its counter ends the call at 101, one past the 100
        // that withdrawal sets.
        app.SetLong(AppData.SAVEL_MONEY, 50);
        app.UpdateYuudouTexts();
        Assert.Equal(YuudouTextData.STATE_UNFINDED, app.yuudouTextData_[1]!.state_);
        Assert.Equal(YuudouTextData.STATE_FINDED, app.yuudouTextData_[0]!.state_);
        Assert.Equal((-1, 101), (app.history_[0].yuudouId_, app.history_[0].frame_));

        app.SetLong(AppData.SAVEL_MONEY, 1000);
        app.UpdateYuudouTexts();
        Assert.Equal(YuudouTextData.STATE_FINISHED, app.yuudouTextData_[0]!.state_);
        Assert.Equal(YuudouTextData.STATE_FINDED, app.yuudouTextData_[1]!.state_);
    }

    [Fact]
    public void Popup_messages_are_found_and_removed_by_key()
    {
        AppData app = StartGame();
        app.AddPopupMessage(1, "a", 5, 0, 10, 2);
        app.AddPopupMessage(2, "b", 6, 0, 10, 0, false, 3, [9]);
        app.AddPopupMessage(3, "c", 5, 0, 10, 0);
        // Key 5 is held by "a" and "c", and the lookup gives the one added later. Removal by key
        // further down takes both.
        Assert.Equal("c", ((TextLayout)app.GetPopupMessage(5)![AppData.PMSG_LAYOUT]!).GetText());
        Assert.Equal([0, 2, 10, 6, 0, 0, 3], (int[])app.GetPopupMessage(6)![AppData.PMSG_INTARY]!);
        Assert.Equal([9], (int[])app.GetPopupMessage(6)![AppData.PMSG_ARG]!);
        app.RemovePopupMessages(5);
        Assert.Equal(["b"], app.popupMessages_.Select(p => ((TextLayout)p[AppData.PMSG_LAYOUT]!).GetText()));
        Assert.Null(app.GetPopupMessage(5));
        app.ClearPopupMessages();
        Assert.Empty(app.popupMessages_);
    }

    [Fact]
    public void Removing_the_sub_forms_pops_only_sub_and_school_screens()
    {
        StartGame();
        FormManager forms = FormManager.GetInstance();
        FormBase home = new(AppData.FORMID_GAME), sub = new(AppData.FORMID_SUB), school = new(AppData.FORMID_GAKKOU);
        var menu = new SubForm(SubForm.TYPE_MENU_RESIDENT);
        var talk = new SubForm(SubForm.TYPE_TALK);
        foreach (FormBase f in (FormBase[])[home, sub, school, menu, talk])
        {
            forms.Push(f);
        }
        Assert.True(App.RemoveAllMenuForms());
        // Forms are closed by setting their process mode to FINISH, so the test reads the mode and
        // not the stack. The talk window is a SubForm too, but not a menu, and stays open until
        // RemoveAllSubForms.
        Assert.Equal([FormBase.PROCMODE_FINISH], ((FormBase[])[menu]).Select(f => f.GetProcessMode()));
        Assert.NotEqual(FormBase.PROCMODE_FINISH, talk.GetProcessMode());
        Assert.True(App.RemoveAllSubForms());
        Assert.All((FormBase[])[sub, school, talk], f => Assert.Equal(FormBase.PROCMODE_FINISH, f.GetProcessMode()));
        Assert.NotEqual(FormBase.PROCMODE_FINISH, home.GetProcessMode());
    }

    [Fact]
    public void Small_services_answer_as_the_desktop_edition()
    {
        AppData app = StartGame();
        Assert.Equal("通信を許可し電波状況\nを確認して下さい", AppData.GetHttpErrorText());
        Assert.False(app.CheckInstallAppli("com.example.any"));
        DuvizUrurary.Util.Config.DEBUG = false;
        Assert.Equal("ja/home/open", AppData.AnalyticsPage("home", "open"));
        DuvizUrurary.Util.Config.DEBUG = true;
        Assert.Equal("debug/ja/home/open", AppData.AnalyticsPage("home", "open"));
        app.SendAnalytics("home", "open");
        app.ScaleUp(10, 20);
        Assert.Equal((100, 1, 10f, 20f), (app.scale_, app.scaleFrame_, app.scaleCenterX_, app.scaleCenterY_));
        app.SetHighScore(5);
        app.SetNetHighScore(6);
        app.SettMoneyNetHighScore(7);
        Assert.Equal((5L, 6L, 7L), (app.GetHighScore(), app.GetNetHighScore(), app.GettMoneyNetHighScore()));
        // Both kinds of slash separate folders, and the trailing space is cut off.
        Assert.Equal("b.png", AppData.GetFileName(@"c:\x\a/b.png "));
        // The first int is widened with its sign, so -1 already sets all 64 bits and the 3 changes
        // nothing.
        Assert.Equal(-1L, AppData.IntsToLong(-1, 3));
        // The result takes its x from the second point and its y from the first.
        Assert.Equal([3, 2], app.GetCrossPoint(1, 2, 3, 4, true));
        Assert.Equal([true, false, true], AppData.SbyteArrayToBoolean(AppData.BooleanToByteArray([true, false, true])));
        // Two ints are stored but four are asked for; the missing ones are read as 0.
        Assert.Equal([1, -2, 0, 0], AppData.SbyteArrayToInt(AppData.IntToByteArray([1, -2]), 4));
    }

    [Fact]
    public void Int_cells_split_and_tables_place_records_at_their_ids()
    {
        Assert.Empty(AppData.GetIntArray(""));
        Assert.Equal([1, -2], AppData.GetIntArray("1, -2"));
        Assert.Contains("1,x", Assert.Throws<TableFormatException>(() => AppData.GetIntArray("1,x")).Message, StringComparison.Ordinal);
        var second = new EventData("2\t1\t\t");
        // The table is as long as the highest id plus one, here 3. Id 1 has no record and stays
        // null, and of the two records with id 2 the later one wins.
        EventData?[] table = AppData.AdjustDataList([new EventData("0\t0\t\t"), new EventData("2\t0\t\t"), second]);
        Assert.Equal(3, table.Length);
        Assert.Null(table[1]);
        Assert.Same(second, table[2]);
    }

    [Fact]
    public void The_http_error_text_is_the_calling_threads_own()
    {
        StartGame();
        string? workerText = null;
        var worker = new Thread(() =>
        {
            try
            {
                // This connection is meant to fail, so that the worker thread gets an error text
                // of its own.
                DuvizUrurary.IO.Http.Connect("http://127.0.0.1:9/none.php", null, false);
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
            }
            // Has to be read inside the worker, because the text depends on which thread asks.
            workerText = AppData.GetHttpErrorText();
        });
        worker.Start();
        // Join also makes the worker's write to workerText visible here; the time limit turns a
        // hanging connection into a failed test.
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)));
        Assert.False(string.IsNullOrEmpty(workerText));
        Assert.NotEqual("通信を許可し電波状況\nを確認して下さい", workerText);
        Assert.Equal("通信を許可し電波状況\nを確認して下さい", AppData.GetHttpErrorText());
    }
}
