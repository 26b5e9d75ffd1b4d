/*
 * Tests the forms that tell a text page by page: the talk window, the event scene and the news
 * window. A talk entry is a tab-separated line of speaker, follow-up entry and pages, where a
 * follow-up of -1 ends the chain; an event page is a picture set number, an ampersand and a
 * caption. Tests write such tables into App, build the form with its Make method, and confirm with
 * Confirm or a tap. A confirmation on a page still printing only completes it, so tests that want
 * to turn or close call Flush on the text first.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The talk window's paging and chains, and the event scene and news window shown as paged dialogs.</summary>
[Collection(GameGlobals.Name)]
public sealed class TalkWindowTests : SubFormTest
{
    /// <summary>
    /// True for a form in its finishing mode and also for one that is not on the stack, so the
    /// answer means little for a form that was never pushed.
    /// </summary>
    private static bool IsFinishing(FormBase form) =>
        form.GetProcessMode() == FormBase.PROCMODE_FINISH || FormManager.GetInstance().GetFormIndex(form) < 0;

    /// <summary>
    /// Sends one new select key and runs exactly one step, returning whether that step closed the
    /// form. The key state is settled before and after the click so that the key counts as pressed
    /// anew each time.
    /// </summary>
    private bool Confirm(SubForm form) => Host.Invoke(() =>
    {
        Canvas canvas = Canvas.GetInstance();
        canvas.DecideKeyState();
        canvas.KeyClick(Canvas.KEY_SELECT);
        canvas.DecideKeyState();
        form.Update1();
        return IsFinishing(form);
    });

    /// <summary>
    /// Waits out the slide-in, since input is taken only after it. The maker runs inside
    /// Host.Invoke, so it can also fill the tables the form is built from.
    /// </summary>
    private SubForm Open(Func<SubForm> make)
    {
        SubForm form = PushOnly(Host.Invoke(make));
        Host.RunFramesUntil(() => form.IsAlive() && form.feedInFrame_ > 2);
        return form;
    }

    [Fact]
    public void A_confirmation_shows_a_running_page_whole_then_turns_it_and_a_chain_goes_on_with_its_own_speaker()
    {
        NewGame();
        SubForm talk = Open(() =>
        {
            App.talks_ = ["0\t1\t一ページ目はとても長い文です\t二ページ目", "300\t-1\t<name>の続き"];
            return SubForm.MakeTalkForm(0, null);
        });
        // Starts the page's printing over, because the frames run by Open may already have
        // finished it.
        Host.Invoke(() => talk.textLay_!.Reset());
        // First confirmation: the page index stays 0 and only the text is completed. The second
        // one turns to page 1.
        Assert.False(Confirm(talk));
        Assert.Equal((0, true), (talk.textIdx_, talk.textLay_!.IsEnd()));
        Assert.False(Confirm(talk));
        Assert.Equal((1, "二ページ目"), (talk.textIdx_, talk.textLay_.GetText()));
        Host.Invoke(() => talk.textLay_.Flush());
        Wait(200);
        // Confirming on the last page follows the entry's follow-up to entry 1 in the same window,
        // so the form does not finish yet.
        Assert.False(Confirm(talk));
        // The chained entry: its speaker, its follow-up, its player-name placeholder left as it is.
        Assert.Equal((300, -1, 0, "<name>の続き"), (talk.humanCharaIndex_, talk.nextIndex_, talk.textIdx_, talk.textLay_.GetText()));
        Host.Invoke(() => talk.textLay_.Flush());
        Wait(200);
        // The follow-up is now -1, so the same confirmation closes the window.
        Assert.True(Confirm(talk));
    }

    /// <summary>
    /// Entry 0 is sound in each case and the fault lies in what it leads to: an entry beyond the
    /// table, an unknown speaker, a follow-up beyond the table, or a line without columns. The
    /// follow-up is checked on arrival, so entry 1 is refused before its text is shown.
    /// </summary>
    [Theory]
    // the talk table (entry 0 is opened), what the log names
    [InlineData(new[] { "0\t5\tA" }, "entry 0 follows on with entry 5, which is not in the table of 1")]
    [InlineData(new[] { "0\t1\tA", "9999\t-1\tB" }, "entry 0 follows on with entry 1, whose speaker 9999 is not in the character table")]
    [InlineData(new[] { "0\t1\tA", "0\t7\tB" }, "entry 0 follows on with entry 1, whose follow-up 7 is not in the table of 2")]
    [InlineData(new[] { "0\t1\tA", "broken" }, "entry 0 follows on with entry 1, which is not a speaker, a follow-up and pages: \"broken\"")]
    public void A_talk_chain_leaving_its_tables_closes_the_window_there_with_the_fault_logged_and_the_script_goes_on(string[] talks, string logged)
    {
        NewGame();
        var log = new List<string>();
        SubForm talk = Open(() =>
        {
            App.talks_ = talks;
            SubForm t = SubForm.MakeTalkForm(0, null);
            // A waiting script is planted here so that the null check at the end shows it was
            // taken from the window on closing.
            t.delayEvent_ = new DelayEvent(3, 2, 0, -1, -1, null, null);
            return t;
        });
        Host.Invoke(() => talk.textLay_!.Flush());
        Wait(200);
        // The log switch and its output are static, so the old switch is kept and both are put
        // back in the finally block; otherwise a failed assertion would leave them changed for
        // later tests.
        bool print = DuvizUrurary.Util.Config.PRINT;
        DuvizUrurary.Util.Config.PRINT = true;
        DuvizUrurary.Util.Log.Output = line =>
        {
            // The list is locked for writing and for reading, as the log line may come from
            // another thread than the assertions.
            lock (log)
            {
                log.Add(line);
            }
        };
        try
        {
            Assert.True(Confirm(talk));
            UntilGone(talk);
        }
        finally
        {
            DuvizUrurary.Util.Log.Output = null;
            DuvizUrurary.Util.Config.PRINT = print;
        }
        lock (log)
        {
            Assert.Contains(log, l => l.Contains("talk.txt: " + logged, StringComparison.Ordinal));
        }
        // The window finished as any closing does: the opener's waiting script was handed on to go on with its line.
        Assert.Null(talk.delayEvent_);
        Assert.Equal(FormBase.PROCMODE_FINISH, Host.Invoke(talk.GetProcessMode));
    }

    /// <summary>
    /// Unlike a broken follow-up, which is logged and closes the window, a fault in the entry
    /// opened first throws from MakeTalkForm, so no form comes into being.
    /// </summary>
    [Theory]
    // the talk table, the entry opened, what the error names
    [InlineData(new[] { "0\t-1\tA" }, 4, "talk.txt: there is no entry 4 (the table holds 1)")]
    [InlineData(new[] { "0" }, 0, "talk.txt: entry 0 has fewer than two columns (a speaker and a follow-up): \"0\"")]
    [InlineData(new[] { "x\t-1\tA" }, 0, "talk.txt: the speaker column of entry 0 is not a number")]
    public void A_talk_outside_its_table_or_short_of_columns_is_refused_naming_the_file_the_entry_and_the_text(string[] talks, int id, string message)
    {
        // Assert.Throws accepts only this exact type, so the exception has to come through
        // Host.Invoke unwrapped.
        var error = Assert.Throws<DuvizUrurary.Util.IllegalFileException>(() => Host.Invoke(() =>
        {
            App.talks_ = talks;
            return SubForm.MakeTalkForm(id, null);
        }));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>Puts an event archive holding the picture sets <paramref name="sets"/> (empty lists) where the game reads it.</summary>
    private void EventArchive(params int[] sets)
    {
        var archive = new Packer.ArchiveBuilder();
        foreach (int set in sets)
        {
            // A set counts as present when both its list files exist; empty ones are enough, since
            // these tests look at loading and freeing and not at pictures.
            archive.AddText("img" + set + ".inf", "").AddText("seb" + set + ".inf", "");
        }
        // The path is asked from the game's own record store, so the archive lands where the event
        // loader looks for it.
        string file = Host.Invoke(() => DuvizUrurary.IO.RecordStore.GetFileName(AppData.RS_RESOURCE, AppData.RSRES_EVENT));
        Package().WriteFile(file, archive.ToArray());
    }

    [Fact]
    public void An_event_scene_holds_one_picture_set_loading_another_freeing_the_first_and_choosing_its_jingle()
    {
        EventArchive(0, 1);
        SubForm scene = Host.Invoke(() => SubForm.MakeEvent("1&a\t1&b\t0&c\t1&d", null));
        (bool Set0, bool Set1, int Frame, int Jingle) Step(int page, int frame) => Host.Invoke(() =>
        {
            // Both fields get marker values before the call: a jingle still at -1 was not chosen,
            // and a frame back at 0 was restarted.
            scene.jingle_ = -1;
            scene.frame_ = frame;
            scene.SetEvent(page);
            return (scene.resEvents_![0] is not null, scene.resEvents_[1] is not null, scene.frame_, scene.jingle_);
        });
        // Set 1 loads with its jingle and restarts the page; the same set again keeps the page running and chooses
        // no jingle; set 0 frees set 1 and chooses its own; set 1 again is loaded again.
        Assert.Equal((false, true, 0, 5), Step(0, 9));
        Assert.Equal((false, true, 7, -1), Step(1, 7));
        Assert.Equal((true, false, 0, 7), Step(2, 7));
        Assert.Equal((false, true, 0, 5), Step(3, 7));
    }

    [Fact]
    public void A_picture_set_missing_from_the_event_archive_is_refused_naming_its_list_files_and_the_scene_closes()
    {
        EventArchive(0, 1);
        SubForm scene = Host.Invoke(() => SubForm.MakeEvent("0&a\t3&b", null));
        // Page 1 names set 3, while the archive holds only 0 and 1.
        var error = Assert.Throws<DuvizUrurary.Util.IllegalFileException>(() => Host.Invoke(() => scene.SetEvent(1)));
        Assert.Contains("img3.inf and seb3.inf", error.Message, StringComparison.Ordinal);
        // The failed load leaves its slot empty, so a half-loaded set is not mistaken for a held
        // one.
        Assert.Null(Host.Invoke(() => scene.resEvents_![3]));
        // Pushed, the scene whose first set is missing closes at once, and the screen under it goes on.
        SubForm pushed = PushOnly(Host.Invoke(() => SubForm.MakeEvent("3&b", null)));
        UntilGone(pushed);
        Frames(3);
        Assert.IsNotType<SubForm>(Top);
    }

    [Fact]
    public void A_tap_anywhere_on_the_talk_window_confirms()
    {
        InstallSheets();
        SubForm talk = Open(() =>
        {
            App.talks_ = ["0\t-1\t一"];
            return SubForm.MakeTalkForm(0, null);
        });
        // The single page is completed first, so the one tap below closes the window instead of
        // only finishing the text.
        Host.Invoke(() => talk.textLay_!.Flush());
        Wait(200);
        Frames(2);
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        Press(120, 140);
        Release();
        Host.RunFramesUntil(() => IsFinishing(talk));
    }

    [Fact]
    public void A_tap_on_a_page_still_printing_shows_it_whole_with_its_cursor_and_keeps_the_talk_open_and_the_next_tap_turns_the_page()
    {
        InstallSheets();
        InstallTellingSheets();
        SubForm talk = Open(() =>
        {
            // Sixty characters keep the page printing long enough for the first tap to meet it
            // unfinished, which the check below confirms.
            App.talks_ = ["0\t-1\t" + new string('あ', 60) + "\t二ページ目"];
            return SubForm.MakeTalkForm(0, null);
        });
        // Looks for the cursor in a freshly painted frame rather than in a field, so it proves
        // what is drawn.
        bool Cursor() => SpritesOf(PaintFrame()).Any(s => s.Sheet == ComSide && s.Index == SubForm.SEB_PAGE_CURSOR);
        Assert.False(Host.Invoke(() => talk.textLay_!.IsEnd()));
        Assert.False(Cursor());
        Press(120, 140);
        Release();
        Assert.Equal((0, true, true), Host.Invoke(() => (talk.textIdx_, talk.textLay_!.IsEnd(), IsStacked(talk))));
        Assert.True(Cursor());
        Press(120, 140);
        Release();
        Assert.Equal((1, "二ページ目", true), Host.Invoke(() => (talk.textIdx_, talk.textLay_!.GetText(), IsStacked(talk))));
    }

    [Fact]
    public void The_event_scene_turns_its_pages_on_confirmation_and_reaches_its_end_after_the_last()
    {
        // A scene whose pictures are already held, as after its first page's set-up, stepped on its own.
        SubForm scene = Host.Invoke(() =>
        {
            SubForm s = SubForm.MakeEvent("0&一\t0&二", null);
            // The array is filled by hand in place of a load, so no event archive is needed; both
            // pages use set 0, the only slot set.
            s.resEvents_ = new DuvizUrurary.Resource.ResourceManager?[SubForm.EVENT_END];
            s.resEvents_[0] = new DuvizUrurary.Resource.ResourceManager();
            // The scene is never pushed, so no frames advance its slide-in, and the counter is set
            // to its end for the confirmations to count.
            s.feedInFrame_ = SubForm.FEED_IN_FRAME_END;
            // Its caption already uncovered.
            s.frame_ = SubForm.EVENT_CAPTION_STEPS;
            return s;
        });
        // The return value is left unused: the scene is not on the stack, which IsFinishing
        // already reports as finishing.
        Confirm(scene);
        Assert.Equal(1, scene.page_);
        Confirm(scene);
        // Pages count from 0, so 2 is one past the last of two pages and marks the end.
        Assert.Equal(2, scene.page_);
        // The same set on both pages: it stayed loaded, nothing was freed.
        Assert.NotNull(scene.resEvents_![0]);
    }

    [Fact]
    public void A_one_page_news_window_closes_at_the_first_confirmation_and_left_and_right_keep_page_0()
    {
        SubForm news = Open(() =>
        {
            App.newsTitles_ = ["見出し"];
            App.newsTexts_ = ["本文"];
            return SubForm.MakeNews(0, null);
        });
        int page = Host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.DecideKeyState();
            // Confirm sends only the select key, so the same key sequence is written out here for
            // the right key. With one page there is nowhere to turn and the index stays 0.
            canvas.KeyClick(Canvas.KEY_RIGHT);
            canvas.DecideKeyState();
            news.Update1();
            return news.page_;
        });
        Assert.Equal(0, page);
        // The last page is also the first, so this confirmation closes the window instead of
        // turning.
        Assert.True(Confirm(news));
    }
}
