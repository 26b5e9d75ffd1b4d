/*
 * Drives the home menus by key steps over a new game and checks which screens come up. A test
 * usually lets Choose select an entry and wait out its delay, then looks at the sub-forms recorded
 * in the static list made_, or at the form stack for entries that open other form classes. Answers
 * from a list are simulated by hanging a finished sub-form on the menu's dialog field and stepping
 * once. Static hooks and settings that a test replaces are put back in a finally block.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.SubForms;

/// <summary>
/// The home menus' entries over a new game: the screen each opens after its delay, the fighter menu's answers
/// from the base and learner lists, the full stamina, the quit question's "いいえ", the rename and the site.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MenuEntryTests : SubFormTest
{
    public MenuEntryTests()
    {
        NewGame();
        InstallSheets();
        // A fresh list makes the recording start here, after the new game and the sheets are in
        // place.
        Host.Invoke(() => SubForm.made_ = []);
    }

    /// <summary>
    /// Copied on the host, so sub-forms created later do not change the collection while it is
    /// being checked.
    /// </summary>
    private SubForm[] Made() => Host.Invoke(() => SubForm.made_!.ToArray());

    /// <summary>Chooses the entry at <paramref name="place"/> and runs the steps until it has acted.</summary>
    private SubForm Choose(int kind, int place)
    {
        SubForm menu = Push(new SubForm(kind));
        Frames(12);
        Host.Invoke(() => menu.select_ = place);
        StepKeys(menu, Canvas.KEY_SELECT);
        // The key press only starts the entry's delay; these steps without a key carry the menu
        // through to the action.
        for (int i = 0; i < SubForm.MENU_ACT_DELAY; i++)
        {
            StepKeys(menu);
        }
        return menu;
    }

    // The menu, the entry's place, the kind it opens and the list mode it is opened with (-1 none).
    [Theory]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 0, SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SHOW)]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 1, SubForm.TYPE_GOUSEI_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT)]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 2, SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT_ALL)]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 3, SubForm.TYPE_ITEM_LIST, -1)]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 4, SubForm.TYPE_RESIDENT_CELL_LIST, -1)]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 5, SubForm.TYPE_FRIEND_LIST, -1)]
    [InlineData(SubForm.TYPE_MENU_SHOP, 0, SubForm.TYPE_ITEM_SHOP, -1)]
    [InlineData(SubForm.TYPE_MENU_SHOP, 1, SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, -1)]
    [InlineData(SubForm.TYPE_MENU_SHOP, 2, SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, -1)]
    [InlineData(SubForm.TYPE_MENU_SHOP, 3, SubForm.TYPE_RECYCLE_SHOP_TOP, -1)]
    [InlineData(SubForm.TYPE_MENU_OTHER, 2, SubForm.TYPE_CONFIG, -1)]
    [InlineData(SubForm.TYPE_MENU_OTHER, 3, SubForm.TYPE_MANUAL, -1)]
    [InlineData(SubForm.TYPE_MENU_OTHER, 4, SubForm.TYPE_DIALOG, -1)]
    public void An_entry_opens_its_screen_once_its_delay_is_over(int menuKind, int place, int kind, int mode)
    {
        // With full stamina the shop's recovery entry would answer with a dialog instead of its
        // confirmation, so the stamina is emptied for all rows.
        Host.Invoke(() => App.SetStamina(0));
        Choose(menuKind, place);
        // The record also holds the menu itself, hence the filter by kind; a second sub-form of
        // the same kind would fail the test.
        SubForm opened = Assert.Single(Made(), s => s.type_ == kind);
        if (mode != -1)
        {
            Assert.Equal(mode, opened.value2_);
        }
    }

    [Theory]
    [InlineData(0, typeof(FriendForm))]
    [InlineData(6, typeof(RankForm))]
    [InlineData(7, typeof(NewsBoardForm))]
    [InlineData(8, typeof(MatchForm))]
    public void The_friends_ranking_news_and_match_entries_open_their_screens(int place, Type form)
    {
        Choose(SubForm.TYPE_MENU_OTHER, place);
        Frames(2);
        // These entries open forms of their own classes, so the stack is searched by exact type
        // rather than the sub-form record.
        Assert.Contains(Stack, f => f.GetType() == form);
    }

    [Fact]
    public void Stamina_recovery_at_full_stamina_says_so_and_opens_nothing()
    {
        Host.Invoke(() => App.SetStamina(App.GetStaminaMax()));
        Choose(SubForm.TYPE_MENU_SHOP, 1);
        // Comparing the whole sequence also demands that exactly one dialog was made.
        Assert.Equal(["スタミナがいっぱいだよ"], Made().Where(s => s.type_ == SubForm.TYPE_DIALOG).Select(s => s.text_));
        Assert.DoesNotContain(Made(), s => s.type_ == SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU);
    }

    // The entry acted on last, the list that answered, its answer, the kind opened (-1 none).
    [Theory]
    [InlineData(SubForm.MENU_RESIDENT_00, SubForm.TYPE_GOUSEI_RESIDENT_LIST, 0, SubForm.TYPE_RESIDENT_GOUSEI)]
    [InlineData(SubForm.MENU_RESIDENT_00, SubForm.TYPE_GOUSEI_RESIDENT_LIST, -1, -1)]
    [InlineData(SubForm.MENU_RESIDENT_00, SubForm.TYPE_GOUSEI_RESIDENT_LIST, 99, -1)]
    [InlineData(SubForm.MENU_RESIDENT_01, SubForm.TYPE_RESIDENT_LIST, 0, SubForm.TYPE_NOURYOKU_SYUUTOKU)]
    [InlineData(SubForm.MENU_RESIDENT_01, SubForm.TYPE_GOUSEI_RESIDENT_LIST, 0, -1)]
    public void The_fighter_menu_opens_the_fusion_or_the_learning_for_the_fighter_its_list_chose(int entry, int list, int answer, int kind)
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_RESIDENT));
        Frames(12);
        Host.Invoke(() =>
        {
            SubForm.made_!.Clear();
            // Stands in for a list that has just closed: select2_ tells the menu which entry
            // opened it, and result_ carries the index it chose.
            menu.select2_ = entry;
            menu.dialog_ = new SubForm(list) { result_ = answer };
            // Building the list above records it too, so the record is emptied again before the
            // step under test.
            SubForm.made_!.Clear();
        });
        StepKeys(menu);
        Assert.Null(menu.dialog_);
        SubForm[] made = [.. Made().Where(s => s.type_ is SubForm.TYPE_RESIDENT_GOUSEI or SubForm.TYPE_NOURYOKU_SYUUTOKU)];
        // Nothing may open for a cancelled list (-1), an index beyond the residents (99) or an
        // answer from a list that does not belong to the entry, yet the dialog was let go in all
        // three cases.
        if (kind == -1)
        {
            Assert.Empty(made);
        }
        else
        {
            Human expected = Host.Invoke(() => App.residents_[answer]);
            Assert.Same(expected, Assert.Single(made, s => s.type_ == kind).human_);
        }
    }

    [Fact]
    public void No_to_the_quit_question_keeps_the_menu()
    {
        SubForm menu = Choose(SubForm.TYPE_MENU_OTHER, 4);
        SubForm quit = menu.dialog_!;
        // The question opens with place 1 selected, so pressing the select key without moving
        // answers no.
        Assert.Equal((SubForm.DIALOG_ID_QUIT, 1), (quit.dialogId_, quit.select_));
        Frames(4);
        StepKeys(quit, Canvas.KEY_SELECT);
        UntilGone(quit);
        // The menu needs a step of its own after the question has gone, in which it drops its
        // reference and carries on.
        StepKeys(menu);
        Assert.True(IsStacked(menu));
        Assert.Null(menu.dialog_);
    }

    [Theory]
    [InlineData("新しい名前", "新しい名前", null)]
    [InlineData("   ", "club", "空白以外で入力してください")]
    public void The_rename_stores_an_accepted_name_and_refuses_blanks(string typed, string stored, string? message)
    {
        InputPanel? shown = null;
        SubForm.ShowInput = (_, panel) => shown = panel;
        try
        {
            // A known starting name is what the refused row must still find afterwards.
            Host.Invoke(() => (FriendData.GetInstance() ?? MyFriend.GetInstance()).SetFriendName("club"));
            SubForm menu = Choose(SubForm.TYPE_MENU_OTHER, 1);
            Assert.NotNull(shown);
            Assert.Equal("club", menu.text_);
            // Cleared before the answer arrives, so a dialog found below can only be the refusal's
            // message.
            Host.Invoke(() => SubForm.made_!.Clear());
            Host.Invoke(() => menu.nameChangeDone(typed));
            Assert.Equal(stored, Host.Invoke(() => (FriendData.GetInstance() ?? MyFriend.GetInstance()).GetFriendName()));
            Assert.Equal(message is null ? [] : [message], Made().Where(s => s.type_ == SubForm.TYPE_DIALOG).Select(s => s.text_));
        }
        finally
        {
            SubForm.ShowInput = null;
        }
    }

    [Fact]
    public void The_site_entry_hands_the_site_to_the_browser()
    {
        // The address is static state, so the previous value is kept and restored even if the
        // check fails.
        string? before = Config.URL_SITE;
        Config.URL_SITE = "https://example.com/site";
        try
        {
            Choose(SubForm.TYPE_MENU_OTHER, 5);
            Assert.Contains(OpenedUrls, u => u.StartsWith("https://example.com/site", StringComparison.Ordinal));
        }
        finally
        {
            Config.URL_SITE = before;
        }
    }
}
