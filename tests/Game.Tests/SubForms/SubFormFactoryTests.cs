/*
 * Checks the state that the SubForm factories and constructor leave behind, before any form is
 * pushed or drawn. Make runs a factory on the host and hands back the result, and the tests
 * compare its kind, texts and indices. Talk and news factories read global App tables, so a test
 * fills these first, often in the same call. Texts are split at tabs, placeholders are filled in,
 * and bad input must raise an error that names the faulty entry.
 */
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.SubForms;

/// <summary>The factories: dialogs, talks, event scenes, news windows and notes holders, with their texts filled.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormFactoryTests : SubFormTest
{
    private SubForm Make(Func<SubForm> factory) => Host.Invoke(factory);

    /// <summary>
    /// Button captions come as one tab-separated text; without it a dialog gets a single button.
    /// The third argument is the index of the button selected at first.
    /// </summary>
    [Fact]
    public void A_dialog_without_buttons_has_the_one_acknowledge_button_and_a_preselection_is_kept()
    {
        SubForm one = Make(() => SubForm.MakeDialog("本文"));
        Assert.Equal((SubForm.TYPE_DIALOG, "本文", 0), (one.type_, one.text_, one.select_));
        Assert.Equal(["了解"], one.selectButtons_!);

        SubForm two = Make(() => SubForm.MakeDialog("終了しますか？", "はい\tいいえ", 1));
        Assert.Equal(["はい", "いいえ"], two.selectButtons_!);
        Assert.Equal(1, two.select_);

        SubForm page = Make(() => SubForm.MakeNoMymenu("問い"));
        Assert.Equal(SubForm.TYPE_NO_MYMENU, page.type_);
        Assert.Equal(["はい", "いいえ"], page.selectButtons_!);
    }

    /// <summary>
    /// Entry columns are speaker, follow-up talk and then the pages. The last row has neither a
    /// speaker nor a ride character, so it falls back to character 0.
    /// </summary>
    [Theory]
    // The speaker column: a character, or -1 for the ride character of the game save (character 0 without one).
    [InlineData("7\t-1\tこんにちは", 4, 7)]
    [InlineData("-1\t-1\tこんにちは", 4, 4)]
    [InlineData("-1\t-1\tこんにちは", -1, 0)]
    public void A_talk_speaks_with_its_speaker_column_or_the_ride_character(string entry, int ride, int speaker)
    {
        // The ride character is kept in the game save, so the game has to exist before the value
        // is set.
        NewGame();
        SubForm talk = Make(() =>
        {
            App.talks_ = [entry];
            App.SetInt(AppData.SAVEI_RIDE_TALK_CHARA, ride);
            return SubForm.MakeTalkForm(0, null);
        });
        Assert.Equal((SubForm.TYPE_TALK, speaker, -1, 0), (talk.type_, talk.humanCharaIndex_, talk.nextIndex_, talk.textIdx_));
        Assert.Equal(["こんにちは"], talk.textAry_!);
    }

    /// <summary>
    /// Entry 0 names talk 1 as its follow-up and has two pages, of which only the first is laid
    /// out. Entry 1 ends after the two leading columns, and its page list is empty rather than
    /// null.
    /// </summary>
    [Fact]
    public void A_talk_lays_its_first_page_out_for_the_typewriter_and_a_two_column_entry_has_no_pages()
    {
        SubForm talk = Make(() =>
        {
            App.talks_ = ["0\t1\t一\t二", "2\t-1"];
            return SubForm.MakeTalkForm(0, null);
        });
        Assert.Equal(["一", "二"], talk.textAry_!);
        Assert.Equal(1, talk.nextIndex_);
        Assert.Equal((184f, 82f, 3000, AppData.COLOR_BLACK, 10, "一"),
            (talk.textLay_!.width_, talk.textLay_.height_, talk.textLay_.GetSpeed(), talk.textLay_.GetColor(), talk.textLay_.GetLineSpace(), talk.textLay_.GetText()));

        SubForm empty = Make(() => SubForm.MakeTalkForm(1, null));
        Assert.Empty(empty.textAry_!);
    }

    /// <summary>
    /// The argument's tab-separated parts replace the numbered marks by position, from 0. Without a
    /// loaded game the name mark stays in the text as it is.
    /// </summary>
    [Fact]
    public void The_placeholders_are_filled_from_the_argument_and_the_name_only_while_a_game_is_loaded()
    {
        Host.Invoke(() => App.talks_ = ["0\t-1\t<0>と<1>\t<name>さん"]);
        SubForm before = Make(() => SubForm.MakeTalkForm(0, "赤\t青"));
        Assert.Equal(["赤と青", "<name>さん"], before.textAry_!);
        // The argument is kept unsplit next to the filled pages.
        Assert.Equal("赤\t青", before.talkArg_);

        // Has to come after the first half of the test, since it supplies the club name that the
        // second talk fills in.
        NewGame();
        SubForm after = Make(() => SubForm.MakeTalkForm(0, "赤\t青"));
        Assert.Equal("clubさん", after.textAry_![1]);
    }

    /// <summary>
    /// This overload takes the speaker as a number, so the text has no leading columns and its
    /// first column is already a page.
    /// </summary>
    [Fact]
    public void A_talk_from_free_text_pages_every_column_and_has_no_follow_up()
    {
        SubForm talk = Make(() => SubForm.MakeTalkForm(3, "一\t二\t三", null));
        Assert.Equal((3, -1), (talk.humanCharaIndex_, talk.nextIndex_));
        Assert.Equal(["一", "二", "三"], talk.textAry_!);
    }

    /// <summary>
    /// Pages are separated by tabs, and within a page the set id stands before the ampersand:
    /// "11&amp;b" gives set 11 and caption b. The ids and captions are parallel lists, one entry
    /// per page.
    /// </summary>
    [Fact]
    public void An_event_scene_splits_its_pages_into_picture_sets_and_captions()
    {
        SubForm scene = Make(() => SubForm.MakeEvent("3&a\t11&b", null));
        Assert.Equal((SubForm.TYPE_EVENT, 0, 0, 0), (scene.type_, scene.x_, scene.y_, scene.select_));
        Assert.Equal([3, 11], scene.eventIds_!);
        Assert.Equal(["a", "b"], scene.eventTexts_!);
        Assert.Equal([0, 0, 0, 0], scene.eventAnim_!);
    }

    /// <summary>
    /// The first row lacks the ampersand, the second has an id that is not a number. The good page
    /// in front shows that pages are numbered from 0 in the message, which quotes both the bad page
    /// and the whole text.
    /// </summary>
    [Theory]
    [InlineData("caption")]
    [InlineData("x&caption")]
    public void An_event_page_without_a_set_id_and_caption_is_refused(string page)
    {
        var error = Assert.Throws<DuvizUrurary.Util.IllegalFileException>(() => Make(() => SubForm.MakeEvent("0&first\t" + page, null)));
        Assert.Equal("evtmsgs.txt: event page 1 is not a picture set id and a caption joined by \"&\": \"" + page + "\" in \"0&first\t" + page + "\"",
            error.Message);
    }

    /// <summary>
    /// The rows are the values just below and just above the valid range, and one far outside;
    /// TYPE_END itself is not a kind.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(SubForm.TYPE_END)]
    [InlineData(1000)]
    public void A_kind_outside_the_table_is_refused_naming_it_and_nothing_is_made(int kind)
    {
        // Counting the forms before and after shows that a refused constructor leaves nothing
        // registered.
        int before = Host.Invoke(() => FormManager.GetInstance().GetFormsNum());
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Make(() => new SubForm(kind)));
        Assert.Contains("there is no sub-form kind " + kind, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Host.Invoke(() => FormManager.GetInstance().GetFormsNum()));
    }

    /// <summary>
    /// These two numbers lie inside the table and must still construct, so the rows after them keep
    /// their indices.
    /// </summary>
    [Theory]
    [InlineData(74)]
    [InlineData(84)]
    public void The_reserved_kinds_keep_their_rows(int kind) =>
        Assert.Equal(kind, Make(() => new SubForm(kind)).type_);

    /// <summary>
    /// The error names the text file and the entry asked for, so bad data can be found from the
    /// message alone.
    /// </summary>
    [Fact]
    public void A_news_id_outside_its_table_is_refused_naming_the_file_and_the_entry()
    {
        var error = Assert.Throws<DuvizUrurary.Util.IllegalFileException>(() => Make(() => SubForm.MakeNews(99, null)));
        Assert.StartsWith("news.txt: there is no entry 99", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The argument "!" replaces the mark in the body, and the title is taken over as it is. The
    /// page count is already set when the factory returns.
    /// </summary>
    [Fact]
    public void A_news_window_holds_its_title_its_laid_out_text_and_its_pages()
    {
        SubForm news = Make(() =>
        {
            App.newsTitles_ = ["見出し"];
            App.newsTexts_ = ["一行目<0>"];
            return SubForm.MakeNews(0, "!");
        });
        Assert.Equal((SubForm.TYPE_NEWS, "見出し", 0, 1), (news.type_, news.text_, news.page_, news.pagesNum_));
        Assert.Equal("一行目!", news.textLay_!.GetText());
        Assert.Equal((158f, 106f, 6), (news.textLay_.width_, news.textLay_.height_, news.textLay_.GetLineSpace()));
    }

    /// <summary>
    /// The notes holder has no fields of its own for its two texts: the caption is item 0 of the
    /// text array and the body item 1.
    /// </summary>
    [Fact]
    public void A_notes_holder_keeps_its_caption_and_text_and_a_sub_menu_its_parent()
    {
        SubForm notes = Make(() => SubForm.MakeNotes("題", "文"));
        Assert.Equal((SubForm.TYPE_NOTES, "題", "文"), (notes.type_, notes.textAry_![0], notes.textAry_[1]));

        var parent = Make(() => new SubForm(SubForm.TYPE_MENU_OTHER, 0, 40));
        SubForm sub = Make(() => parent.MakeSubMenu(SubForm.TYPE_MENU_SHOP, 10, 20, 2));
        // The position is stored as passed, 10 and 20, and not added to the parent's 0 and 40. The
        // sub menu refers to the same parent object and keeps the index it was opened from.
        Assert.Equal((SubForm.TYPE_MENU_SHOP, 10, 20, parent, 2), (sub.type_, sub.x_, sub.y_, sub.submenuParent_, sub.submenuIndex_));
    }
}
