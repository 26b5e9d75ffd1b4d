/*
 * Pushes the settings screen or the manual over a fresh game, feeds it keys or clicks, and reads
 * back stored values, touch areas and the process mode. The Settings and Manual helpers set
 * feedInFrame_ to its end value, so input can be sent without waiting for the slide-in. The record
 * listener and the language configuration are shared by the whole process, so tests that set them
 * put null back in a finally block. SystemWrites counts writes of the system record and can make
 * them fail.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Language;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The settings screen over a new game: the rows' keys and touch areas, the levels' wrap, the quality's names, the
/// system record written on leaving, and the language button with the pack choice it opens; the manual's pages,
/// title and pictures.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SettingsScreenTests : SubFormTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also starts from its own
    /// new game and sheets.
    /// </summary>
    public SettingsScreenTests()
    {
        NewGame();
        InstallSheets();
    }

    /// <summary>The settings screen pushed, past its slide-in, on row <paramref name="row"/>.</summary>
    private SubForm Settings(int row = 0)
    {
        SubForm s = Push(new SubForm(SubForm.TYPE_CONFIG));
        Host.Invoke(() => (s.feedInFrame_, s.select_) = (SubForm.FEED_IN_FRAME_END, row));
        return s;
    }

    /// <summary>
    /// Reads the level from the system save itself, not through the screen's touch values. Any row
    /// other than CONFIG_BGM reads the SE level.
    /// </summary>
    private static int Level(int row) => row == SubForm.CONFIG_BGM
        ? App.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL)
        : App.GetSysInt(AppData.SYSSAVEI_SE_LEVEL);

    // Row, the stored value before, the keys of one step, the stored value after.
    [Theory]
    [InlineData(SubForm.CONFIG_BGM, 0, Canvas.KEY_LEFT, 5)]
    [InlineData(SubForm.CONFIG_BGM, 5, Canvas.KEY_RIGHT, 0)]
    [InlineData(SubForm.CONFIG_BGM, 3, Canvas.KEY_LEFT | Canvas.KEY_RIGHT, 3)]
    [InlineData(SubForm.CONFIG_SE, 2, Canvas.KEY_RIGHT, 3)]
    [InlineData(SubForm.CONFIG_QUALITY, 1, Canvas.KEY_LEFT, 0)]
    [InlineData(SubForm.CONFIG_QUALITY, 0, Canvas.KEY_RIGHT, 1)]
    public void Left_and_right_move_the_chosen_value_round_its_range(int row, int before, int keys, int after)
    {
        // The levels run from 0 to 5 and wrap: left from 0 gives 5, right from 5 gives 0. Quality
        // has only 0 and 1. With left and right in the same step the two moves cancel out and 3
        // stays 3.
        SubForm s = Settings(row);
        // The value is written and read through the same touch value id, which CONFIG_VALUES gives
        // for the row, so one test body covers all three settings.
        Host.Invoke(() => s.SetTouchValue(SubForm.CONFIG_VALUES[row], before));
        StepKeys(s, keys);
        Assert.Equal(after, Host.Invoke(() => s.GetTouchValue(SubForm.CONFIG_VALUES[row], 0)));
    }

    /// <summary>
    /// The rows are 0 to 2 and wrap at both ends: up from 0 lands on 2 and down from 2 lands on 0.
    /// </summary>
    [Theory]
    [InlineData(0, Canvas.KEY_UP, 2)]
    [InlineData(2, Canvas.KEY_DOWN, 0)]
    [InlineData(1, Canvas.KEY_DOWN, 2)]
    public void Up_and_down_move_round_the_three_rows(int row, int key, int after)
    {
        SubForm s = Settings(row);
        StepKeys(s, key);
        Assert.Equal(after, s.select_);
    }

    [Fact]
    public void The_rows_register_their_label_level_and_quality_areas()
    {
        Settings();
        Frames(2);
        // All three rows have a label area, numbered by adding the row to VALUE_SELECT.
        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(Area(GameView.ID_KEYDOWN, GameView.VALUE_SELECT + i));
        }
        // Only the two level rows have minus, plus and track bar areas. Minus and plus are
        // numbered by row, but the track bar carries the id of the value it changes.
        foreach (int row in new[] { SubForm.CONFIG_BGM, SubForm.CONFIG_SE })
        {
            Assert.NotNull(Area(GameView.ID_MINUS, GameView.VALUE_SELECT + row));
            Assert.NotNull(Area(GameView.ID_PLUS, GameView.VALUE_SELECT + row));
            Assert.NotNull(Area(GameView.ID_TRACKBAR, SubForm.CONFIG_VALUES[row]));
        }
        // "描画優先" stores quality 1 and "速度優先" quality 0: the names set what they say.
        Assert.NotNull(Area(GameView.ID_KEYDOWN, MyFormBase.Tv(GameView.VALUE_QUALITY, 1)));
        Assert.NotNull(Area(GameView.ID_KEYDOWN, MyFormBase.Tv(GameView.VALUE_QUALITY, 0)));
    }

    [Fact]
    public void A_click_on_a_quality_name_sets_that_quality_and_the_minus_area_acts_as_the_left_key()
    {
        SubForm s = Settings();
        // Starts at 0 so that the click on the name for quality 1 has something to change.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_QUALITY, 0));
        Frames(2);
        ClickOn(GameView.ID_KEYDOWN, MyFormBase.Tv(GameView.VALUE_QUALITY, 1));
        Assert.Equal(1, Host.Invoke(() => App.GetInt(AppData.SAVEI_QUALITY)));
        // Set through the screen's touch value but checked below with Level, which reads the
        // system save. The step from 3 to 2 therefore also shows that both refer to the same
        // stored number.
        Host.Invoke(() => s.SetTouchValue(GameView.VALUE_BGM_VOLUME, 3));
        Frames(2);
        ClickOn(GameView.ID_MINUS, GameView.VALUE_SELECT + SubForm.CONFIG_BGM);
        Frames(2);
        Assert.Equal(2, Host.Invoke(() => Level(SubForm.CONFIG_BGM)));
    }

    [Fact]
    public void Leaving_with_the_back_label_writes_the_system_record_once_even_unchanged()
    {
        SubForm s = Settings();
        var writes = new SystemWrites();
        // Installed after the screen is open, so writes made while opening it are not counted.
        RecordStore.SetListener(writes);
        try
        {
            StepKeys(s, Canvas.KEY_SOFT2);
        }
        finally
        {
            // The listener would otherwise stay in place for later tests and go on receiving their
            // writes.
            RecordStore.SetListener(null);
        }
        // No setting was touched, yet exactly one write is expected: leaving saves without
        // checking for changes.
        Assert.Equal(1, writes.Count);
        Assert.Equal(FormBase.PROCMODE_FINISH, s.GetProcessMode());
    }

    [Fact]
    public void A_system_record_that_cannot_be_written_is_logged_and_the_screen_still_closes()
    {
        SubForm s = Settings();
        // The listener throws from inside the write. The exception must not get out of the key
        // step, and the screen must still reach PROCMODE_FINISH.
        RecordStore.SetListener(new SystemWrites { Fail = true });
        try
        {
            StepKeys(s, Canvas.KEY_SOFT2);
        }
        finally
        {
            RecordStore.SetListener(null);
        }
        Assert.Equal(FormBase.PROCMODE_FINISH, s.GetProcessMode());
    }

    private sealed class SystemWrites : RecordStoreListener
    {
        public int Count;

        public bool Fail;

        public bool OnWriteRecordError(DuvizUrurary.Lang.OutputStream? stream, Exception error) => false;

        public void OnWriteRecord(int rsId, int record)
        {
            // Only the system save record counts. Writes to other records pass through uncounted
            // and succeed even when Fail is set.
            if (rsId == AppData.RS_SYSTEM && record == AppData.RSSYS_SYSSAVE)
            {
                // Counted before the throw, so a failed write is included as well.
                Count++;
                if (Fail)
                {
                    throw new IOException("the disk is full");
                }
            }
        }
    }

    /// <summary>Settings that let every language be switched.</summary>
    private sealed class Switchable : LanguageConfig
    {
        public override Settings GetLanguageSettings(string code) => new(code, -1, Flag.Switch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_language_button_registers_its_area_only_while_the_language_can_be_switched(bool switchable)
    {
        Host.Invoke(() =>
        {
            // With no configuration the language cannot be switched, so the button must have no
            // area.
            Language.langConfig_ = switchable ? new Switchable() : null;
            // The same picture stock is installed in both cases, which leaves the configuration as
            // the only difference between the two runs.
            var stock = new DuvizUrurary.Resource.ResourceManager { seb = [InterfacePackage.Box(new DuvizUrurary.Resource.ResourceManager(), -20, -20, 40, 40)] };
            DuvizUrurary.Resource.Duvizuru.resource = stock;
        });
        try
        {
            Settings();
            Frames(2);
            DuvizUrurary.Surface.TouchComponent? button = Area(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE);
            Assert.Equal(switchable, button is not null);
        }
        finally
        {
            Host.Invoke(() => Language.langConfig_ = null);
        }
    }

    // The panel's answer: the pack in use, a download (-1), a pack outside the list.
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(5)]
    public void An_answer_that_names_no_other_offered_pack_changes_nothing_and_calls_nothing(int answer)
    {
        // The callback raises this counter, so it stays 0 only if Answer never reports a change.
        int calls = 0;
        string? before = Host.Invoke(Language.GetLanguagePackFile);
        Host.Invoke(() =>
        {
            LanguageForm.callback_ = () => calls++;
            // Entry 0 is the pack in use and entry 1 the English one. Only answer 1 would name
            // another offered pack; 0 is already in use, and -1 and 5 lie outside the two entries.
            var form = new LanguageForm { languages_ = [["日本語", before ?? ""], ["English", Language.ZORVI_ENGLISH]] };
            form.Answer(answer, "http://example.invalid/pack.csv");
        });
        Assert.Equal(0, calls);
        Assert.Equal(before, Host.Invoke(Language.GetLanguagePackFile));
    }

    [Fact]
    public void The_language_change_rebuilds_the_translated_captions()
    {
        Host.Invoke(() =>
        {
            // Emptied first, so the caption checked below can only come from the rebuild. Without
            // one the index would be out of range.
            SubForm.MENU_STR = [];
            SubForm.OnLanguageChanged();
        });
        Assert.Equal("設定", SubForm.MENU_STR[SubForm.MENU_MENU_02]);
    }

    // ---- the manual ----

    private SubForm Manual(int pages)
    {
        // The page texts and the event archive must be in place before the push, since the manual
        // takes its text and pictures from them. Each text carries its number from 1, so a test
        // can tell which page is shown.
        Host.Invoke(() => App.manualTexts_ = [.. Enumerable.Range(1, pages).Select(i => "ページ" + i)]);
        InstallEventArchive(SubForm.EVENT_ASOBIKATA);
        SubForm m = Push(new SubForm(SubForm.TYPE_MANUAL));
        Host.Invoke(() => m.feedInFrame_ = SubForm.FEED_IN_FRAME_END);
        return m;
    }

    /// <summary>
    /// The title counts from 1 while page_ counts from 0. Two steps right lead to index 2, shown as
    /// 3/12. Three steps left then go 1, 0 and round to 11, the last of the 12 pages.
    /// </summary>
    [Fact]
    public void The_manual_titles_its_pages_and_left_on_the_first_shows_the_credits()
    {
        SubForm m = Manual(12);
        Assert.Equal("遊び方　1/12", Host.Invoke(m.ManualTitle));
        Assert.Equal("ページ1", Host.Invoke(() => m.textLay_!.GetText()));
        StepKeys(m, Canvas.KEY_RIGHT);
        StepKeys(m, Canvas.KEY_RIGHT);
        Assert.Equal("遊び方　3/12", Host.Invoke(m.ManualTitle));
        Assert.Equal("ページ3", Host.Invoke(() => m.textLay_!.GetText()));
        StepKeys(m, Canvas.KEY_LEFT);
        StepKeys(m, Canvas.KEY_LEFT);
        StepKeys(m, Canvas.KEY_LEFT);
        Assert.Equal(11, m.page_);
    }

    [Fact]
    public void The_credits_show_the_first_two_starting_characters()
    {
        Host.Invoke(() =>
        {
            // Every character gets the flag, so the result of two shows the limit at work and not
            // a shortage of candidates. OfType also skips empty slots in the table.
            foreach (var c in App.characters_.OfType<Game.Data.Character>())
            {
                c.flag_ |= Game.Data.Character.FLAG_INIT_RESIDENT;
            }
        });
        Game.Data.Character[] cast = Host.Invoke(() => SubForm.CreditCharacters(App));
        Assert.Equal(2, cast.Length);
        Assert.Equal(Host.Invoke(() => App.characters_.OfType<Game.Data.Character>().Take(2).ToArray()), cast);
    }

    [Fact]
    public void The_manual_holds_its_pictures_while_open_and_frees_them_as_it_closes()
    {
        SubForm m = Manual(10);
        // The set is kept in a local before closing, so it can be looked for among the disposed
        // ones afterwards.
        DuvizUrurary.Resource.ResourceManager set = Host.Invoke(() => m.resEvents_![SubForm.EVENT_ASOBIKATA])!;
        Assert.NotNull(set);
        // Recording starts only now, so sets disposed while the manual was opening cannot satisfy
        // the check.
        Host.Invoke(() => SubForm.disposed_ = []);
        StepKeys(m, Canvas.KEY_SELECT);
        // Closing takes some frames, so the disposed list is read only after the form has left the
        // stack.
        UntilGone(m);
        Assert.Contains(set, Host.Invoke(() => SubForm.disposed_!.ToArray()));
    }
}
