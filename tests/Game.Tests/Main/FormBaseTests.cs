/*
 * Checks the static text helpers of MyFormBase, BootForm and TitleForm by their results, and the
 * touch values of the forms by what they change in AppData, SoundPlayer and GameForm. The
 * constructor builds an AppData with a fresh system save, sample characters and school sheets.
 * Settings kept in the game's own record need NewGame first, whereas those in the system save do
 * not. Language and Config.PRINT are static, so the tests that depend on them set them explicitly.
 */
using DuvizUrurary.Util;
using Game.Form;
using Game.Tests.Support;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Tests.Main;

/// <summary>The text and number helpers, the settings values and the talk-window pause of the game's screens.</summary>
[Collection(GameGlobals.Name)]
public sealed class FormBaseTests : GameStateTest
{
    private readonly AppData app_;

    public FormBaseTests()
    {
        DuvizUrurary.IO.Storage.DataPathSource = () => DataPath;
        app_ = AppData.CreateForTests();
        app_.InitSystemSaveData();
        app_.characters_ = Data.SampleData.FirstCharacters();
        app_.resGakkou_ = SchoolSheets.Package();
        app_.heyaData_ = SchoolSheets.Rooms();
    }

    /// <summary>
    /// Resets the language's static fields before choosing the new language, then checks that it
    /// took effect, so a row cannot run in the language of the row before it.
    /// </summary>
    private static void UseLanguage(int language)
    {
        Lang.InitStaticFields();
        Config.LANGUAGE = language;
        Assert.Equal(language, Lang.Get());
    }

    /// <summary>
    /// The minus sign takes no part in the grouping. long.MinValue is the edge case, as its
    /// positive counterpart does not fit in a long and simple negation would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, true, "0")]
    [InlineData(-1234567L, true, "-1,234,567")]
    [InlineData(1234L, false, "1234")]
    [InlineData(999L, true, "999")]
    [InlineData(1000L, true, "1,000")]
    [InlineData(long.MinValue, true, "-9,223,372,036,854,775,808")]
    public void Numbers_are_grouped_by_three_only_when_asked(long value, bool grouped, string text)
    {
        Assert.Equal(text, MyFormBase.Unit(value, grouped));
        if (grouped)
        {
            Assert.Equal(text, MyFormBase.Comma(value));
        }
    }

    /// <summary>
    /// The amount with 万 counts ten thousands. In yen outside Japanese it is multiplied by ten to
    /// give thousands, 12 becoming ¥120k; in dollars it is divided by ten with one decimal, 12345
    /// becoming $1,234.5k. For -5 the whole part is 0, so the sign has to be kept separately:
    /// $-0.5k. The currency setting and the language do not touch units such as 個 in these rows.
    /// </summary>
    [Theory]
    [InlineData(Lang.ENGLISH, 1, "万円", 12L, "$1.2k")]
    [InlineData(Lang.ENGLISH, 1, "万円", -12L, "$-1.2k")]
    [InlineData(Lang.ENGLISH, 1, "万円", -5L, "$-0.5k")]
    [InlineData(Lang.ENGLISH, 0, "万円", 12L, "¥120k")]
    [InlineData(Lang.JAPANESE, 0, "万円", 12L, "12万円")]
    [InlineData(Lang.JAPANESE, 1, "万", 12345L, "$1,234.5k")]
    [InlineData(Lang.ENGLISH, 0, "円", 5L, "5Ｇ")]
    [InlineData(Lang.JAPANESE, 0, "\\", 5L, "5G")]
    [InlineData(Lang.JAPANESE, 0, "個", 1500L, "1,500個")]
    public void Money_texts_follow_the_unit_the_money_unit_and_the_language(int language, int currency, string unit, long value, string text)
    {
        UseLanguage(language);
        app_.SetSysInt(AppData.SYSSAVEI_CURRENCY, currency);
        Assert.Equal(text, MyFormBase.YEN(value, unit));
        // Without a unit YEN behaves as if 円 had been given.
        if (unit == "円")
        {
            Assert.Equal(text, MyFormBase.YEN(value));
        }
    }

    /// <summary>
    /// 万人 counts ten thousands of people, so 12 becomes 120 thousands, written 120k. Plain 人 keeps
    /// its value and just loses the word.
    /// </summary>
    [Theory]
    [InlineData(Lang.JAPANESE, "万人", 12L, "12万人")]
    [InlineData(Lang.ENGLISH, "万人", 12L, "120k")]
    [InlineData(Lang.ENGLISH, "人", 1200L, "1,200")]
    [InlineData(Lang.JAPANESE, "人", 1200L, "1,200人")]
    public void Unit_texts_drop_the_unit_word_outside_Japanese_and_write_ten_thousands_as_thousands(int language, string unit, long value, string text)
    {
        UseLanguage(language);
        Assert.Equal(text, MyFormBase.UNI(unit, value));
    }

    /// <summary>
    /// A null and an empty message give the same default text. Otherwise the bars are removed and
    /// &lt;0&gt; is replaced by the second argument, so "エラー|&lt;0&gt;|です" with "3" reads "エラー3です".
    /// The version-up answer is replaced as a whole.
    /// </summary>
    [Fact]
    public void The_failed_request_dialog_text_drops_its_line_marks_and_a_version_up_answer_becomes_the_update_notice()
    {
        Assert.Equal("通信できませんでした。設定を確認し時間をおいて挑戦して下さい。", MyFormBase.ErrorDialogText(null, null));
        Assert.Equal(MyFormBase.ErrorDialogText("", null), MyFormBase.ErrorDialogText(null, null));
        Assert.Equal("エラー3です", MyFormBase.ErrorDialogText("エラー|<0>|です", "3"));
        Assert.Equal("ｱﾌﾟﾘのﾊﾞｰｼﾞｮﾝｱｯﾌﾟを行います", MyFormBase.ErrorDialogText("NG:アプリケーションのバージョンアップが必要です。", null));
        Assert.Equal(SubForm.TYPE_DIALOG, Assert.IsType<SubForm>(MyFormBase.MakeErrorDialog()).type_);
    }

    /// <summary>
    /// The high bits of the kind choose the setting. Writing with 0x1234 and reading with 0x55 in
    /// the low bits must reach the same value, and the 9 passed to GetTouchValue must not come back
    /// in place of the stored 3.
    /// </summary>
    [Theory]
    [InlineData(Game.View.GameView.VALUE_GAMESPEED, AppData.SAVEI_GAME_SPEED, false)]
    [InlineData(Game.View.GameView.VALUE_QUALITY, AppData.SAVEI_QUALITY, false)]
    [InlineData(Game.View.GameView.VALUE_CURRENCY, AppData.SYSSAVEI_CURRENCY, true)]
    [InlineData(Game.View.GameView.VALUE_ORIENTATION, AppData.SYSSAVEI_SCREEN_ORIENTATION, true)]
    [InlineData(Game.View.GameView.VALUE_BGM_VOLUME, AppData.SYSSAVEI_BGM_LEVEL, true)]
    public void A_setting_is_stored_where_it_lives_and_read_back_whatever_the_low_bits_of_the_kind(int kind, int index, bool system)
    {
        app_.NewGame(0, "club");
        var form = new MyFormBase(AppData.FORMID_TITLE);
        form.SetTouchValue(kind | 0x1234, 3);
        Assert.Equal(3, system ? app_.GetSysInt(index) : app_.GetInt(index));
        Assert.Equal(3, form.GetTouchValue(kind | 0x55, 9));
    }

    [Fact]
    public void An_unknown_setting_kind_reads_0_and_changes_nothing_and_the_developer_log_makes_it_an_error()
    {
        Config.PRINT = false;
        var form = new MyFormBase(AppData.FORMID_TITLE);
        // The whole system save is compared as bytes, so a write to any of its settings would
        // show.
        byte[] before = app_.sysSave_.ToByteArray();
        form.SetTouchValue(0x7F0000, 5);
        Assert.Equal(0, form.GetTouchValue(0x7F0000, 0));
        Assert.Equal(before, app_.sysSave_.ToByteArray());

        Config.PRINT = true;
        try
        {
            ArgumentException e = Assert.Throws<ArgumentException>(() => form.GetTouchValue(0x7F0000, 0));
            // 8323072 is 0x7F0000 in decimal.
            Assert.StartsWith("getTouchValue() : not found value type (8323072)", e.Message, StringComparison.Ordinal);
            Assert.Throws<ArgumentException>(() => form.SetTouchValue(0x7F0001, 0));
        }
        finally
        {
            // The flag is static; left on after a failed assertion, it would make unknown kinds
            // throw in later tests too.
            Config.PRINT = false;
        }
    }

    [Fact]
    public void A_music_level_equal_to_the_stored_one_changes_nothing_and_a_new_level_sets_the_volume_and_mutes_at_0()
    {
        var form = new MyFormBase(AppData.FORMID_TITLE);
        DuvizUrurary.Resource.SoundPlayer player = DuvizUrurary.Resource.SoundPlayer.GetInstance();
        int stored = app_.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL);
        int volume = player.GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM);
        form.SetTouchValue(Game.View.GameView.VALUE_BGM_VOLUME, stored);
        Assert.Equal(volume, player.GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM));

        form.SetTouchValue(Game.View.GameView.VALUE_BGM_VOLUME, 2);
        // One level is worth 51 steps of volume, so level 2 gives 102.
        Assert.Equal(102, player.GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM));
        form.SetTouchValue(Game.View.GameView.VALUE_BGM_VOLUME, 0);
        Assert.Equal(0, player.GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM));
        Assert.True(player.IsMute(DuvizUrurary.Resource.SoundBase.TYPE_BGM));
    }

    [Fact]
    public void Quality_picks_the_home_pictures_format()
    {
        app_.NewGame(0, "club");
        // The quality setting acts on the game form's picture format, so a GameForm has to exist
        // before the value is set.
        app_.frmGame_ = new GameForm();
        var form = new MyFormBase(AppData.FORMID_TITLE);
        form.SetTouchValue(Game.View.GameView.VALUE_QUALITY, 0);
        Assert.Equal(DuvizUrurary.Graphics.Image.Format.RGB565, app_.frmGame_.renderTextureFormat_);
        form.SetTouchValue(Game.View.GameView.VALUE_QUALITY, 1);
        Assert.Equal(DuvizUrurary.Graphics.Image.Format.ARGB32, app_.frmGame_.renderTextureFormat_);
    }

    /// <summary>
    /// The angle is 360 * count / max with the fraction cut off, made negative: 20 of 37 is 194.59,
    /// which gives -194. A full count gives exactly -360.
    /// </summary>
    [Theory]
    [InlineData(37, 0, 0)]
    [InlineData(37, 1, -9)]
    [InlineData(37, 20, -194)]
    [InlineData(37, 37, -360)]
    [InlineData(34, 17, -180)]
    public void The_pie_turns_clockwise_in_whole_degrees_with_the_steps(int max, int count, int arc) =>
        Assert.Equal(arc, BootForm.PieArc(max, count));

    /// <summary>
    /// The frames 5, 9 and 13 are the first ones past each limit. In the last row the pause counter
    /// of 4 removes the three dots that frame 13 would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "読み込み中")]
    [InlineData(5, 0, "読み込み中.")]
    [InlineData(9, 0, "読み込み中..")]
    [InlineData(13, 0, "読み込み中...")]
    [InlineData(13, 4, "読み込み中")]
    public void The_loading_caption_gains_a_dot_past_4_8_and_12_and_none_during_the_pause(int frame, int bow, string text) =>
        Assert.Equal(text, BootForm.Caption(frame, bow));

    /// <summary>
    /// The number before the tab is the row's place, so lines may come in any order. In the
    /// character table the columns become the series: the third reads 30, -1, 32 by key and is cut
    /// to 30, -1. The other table keeps its rows, and the missing key 1 leaves a row of zeros.
    /// </summary>
    [Fact]
    public void The_level_tables_place_each_key_and_cut_each_series_after_its_first_minus_one()
    {
        int[][] series = BootForm.LoadLvupTableCharacter(["0\t10,20,30", "2\t12,-1,32", "1\t11,21,-1"]);
        Assert.Equal(3, series.Length);
        Assert.Equal([10, 11, 12], series[0]);
        Assert.Equal([20, 21, -1], series[1]);
        Assert.Equal([30, -1], series[2]);

        int[][] rows = BootForm.LoadLvupTableHonbu(["2\t5\t6\t7", "0\t1\t2\t3"]);
        Assert.Equal([[1, 2, 3], [0, 0, 0], [5, 6, 7]], rows);
    }

    [Fact]
    public void The_boot_screen_names_its_state()
    {
        // The number after the colon is state_, and STATE_LOAD is 1.
        var boot = new BootForm { state_ = BootForm.STATE_LOAD };
        Assert.Equal("BootForm:1", boot.ToString());
        Assert.Equal("TitleForm:0", new TitleForm().ToString());
    }

    [Fact]
    public void The_title_shows_its_version_and_reads_a_migration_reply_only_with_both_records()
    {
        Assert.Equal("ver1.23", TitleForm.VersionText());

        var two = new DuvizUrurary.Lang.ByteArrayOutputStream();
        DuvizUrurary.IO.StreamUtil.Write(two, [1, 2, 3], true);
        DuvizUrurary.IO.StreamUtil.Write(two, [4], true);
        byte[][] blocks = TitleForm.ReadBlocks(two.ToByteArray());
        Assert.Equal([[1, 2, 3], [4]], blocks);

        // A reply with a single record must fail as a whole instead of returning the one block
        // that could be read.
        var one = new DuvizUrurary.Lang.ByteArrayOutputStream();
        DuvizUrurary.IO.StreamUtil.Write(one, [1, 2, 3], true);
        Assert.Throws<IOException>(() => TitleForm.ReadBlocks(one.ToByteArray()));
        Assert.Throws<IOException>(() => TitleForm.ReadBlocks(null));
    }

    [Theory]
    [InlineData(Lang.JAPANESE, false)]
    [InlineData(Lang.ENGLISH, false)]
    public void The_subtitle_is_not_shown_in_Japanese_nor_in_the_plain_English_of_the_game(int language, bool shown)
    {
        UseLanguage(language);
        Assert.Equal(shown, TitleForm.ShowsSubtitle());
    }

    [Fact]
    public void The_title_menu_and_migration_rows_are_its_own_touch_values_and_other_kinds_go_to_the_settings()
    {
        var title = new TitleForm();
        title.SetTouchValue(Game.View.GameView.VALUE_SELMENU, TitleForm.MENU_START_BUTTON);
        // The low bits of the kind are ignored here as well: the value is written with 7 in them
        // and read back without.
        title.SetTouchValue(Game.View.GameView.VALUE_SELECT | 7, 1);
        title.SetTouchValue(Game.View.GameView.VALUE_CURRENCY, 1);
        Assert.Equal((TitleForm.MENU_START_BUTTON, 1), (title.selMenu_, title.migrationSelect_));
        Assert.Equal(TitleForm.MENU_START_BUTTON, title.GetTouchValue(Game.View.GameView.VALUE_SELMENU, 0));
        Assert.Equal(1, title.GetTouchValue(Game.View.GameView.VALUE_SELECT, 0));
        Assert.Equal(1, app_.GetSysInt(AppData.SYSSAVEI_CURRENCY));
    }
}
