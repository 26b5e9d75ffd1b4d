/*
 * Drives sub-forms through simulated mouse input and checks what the clicks change in the form,
 * the fighters or the form stack. The constructor installs sheets and starts a game, because a
 * control can be clicked only where a drawn frame has registered an area for it. Each test then
 * prepares residents or line-up slots through Host.Invoke, pushes a form or starts from the home,
 * runs some frames, and clicks an area named by its id and value. Some tests look for an area that
 * must be absent, which shows that the control is not offered.
 */
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.SubForms;

/// <summary>
/// Clicks on the fighter details, the new-fighter notice and the two-column choice in the running game on the
/// headless host: the left button is the finger, and a control's area writes its value and confirms.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SubScreenClickTests : SubFormTest
{
    public SubScreenClickTests()
    {
        InstallSheets();
        NewGame();
        // The skill button's plate, which its area is taken from.
        Host.Invoke(() =>
        {
            // One image of 100 by 30 is enough: the test needs an area to hit, not a picture.
            var writer = new SebWriter(1, 1);
            writer.AddLayer(SebSprite.Image(0, 0, 0, 0, 0, 0, 100, 30));
            DuvizUrurary.Resource.ResourceManager package = App.resInterface_!;
            package.seb[MyFormBase.SEB_BUTTON_SKILL] = new DuvizUrurary.Resource.Seb(writer.ToArray()) { Resource = package };
        });
    }

    /// <summary>The home of a named club, past its opening talk.</summary>
    private GameForm StartHome()
    {
        // The name and the event counts are written before the form is made, so the home finds
        // them on its first step.
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            // The sample's opening event talks over the home; these walks start on the home itself.
            Array.Fill(App.eventNum_, 1);
        });
        return Push(new GameForm());
    }

    /// <summary>
    /// Adds the fighter to the box as well as returning it, so a test can hand the same object to a
    /// form and later compare by reference.
    /// </summary>
    private Human Resident() => Host.Invoke(() =>
    {
        var h = new Human { characterIndex_ = 0 };
        App.residents_.Add(h);
        return h;
    });

    [Fact]
    public void A_click_on_the_favourite_button_marks_the_fighter_and_another_clears_the_mark()
    {
        Human h = Resident();
        Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = h });
        // The frames let the form draw, which registers the areas that ClickOn looks up.
        Frames(4);
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE);
        Assert.True(Host.Invoke(() => h.favorite_));
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE);
        Assert.False(Host.Invoke(() => h.favorite_));
    }

    [Fact]
    public void A_click_on_the_right_page_arrow_of_the_details_shows_the_next_fighter()
    {
        // The page arrows' frames of the common sheet, which their areas are taken from.
        Host.Invoke(() =>
        {
            // Four frames of one 16 by 16 image, each set off by -8 in both directions so that the
            // area is centred on the arrow's position.
            var writer = new SebWriter(1, 4);
            writer.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, -8, -8, 0, 0, 16, 16))]);
            // The array is just long enough for SEB_PAGE_ARROW to be its last valid index; the
            // other entries stay null.
            var com = new DuvizUrurary.Resource.ResourceManager { seb = new DuvizUrurary.Resource.Seb?[MyFormBase.SEB_PAGE_ARROW + 1] };
            com.seb[MyFormBase.SEB_PAGE_ARROW] = new DuvizUrurary.Resource.Seb(writer.ToArray()) { Resource = com };
            App.resCom_ = com;
        });
        Human first = Resident(), second = Resident();
        var list = new DuvizUrurary.Lang.Vector();
        list.AddElement(first);
        list.AddElement(second);
        // The list supplies the pages and human_ the fighter shown first, so the two must agree:
        // page 0 is the first entry.
        SubForm details = Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = first, ary1_ = list });
        Frames(4);
        ClickOn(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT);
        Assert.Equal((1, second), Host.Invoke(() => (details.page_, details.human_)));
        // With two fighters the second click goes from page 1 past the end and wraps to page 0.
        ClickOn(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT);
        Assert.Equal((0, first), Host.Invoke(() => (details.page_, details.human_)));
    }

    [Fact]
    public void The_new_fighter_takes_no_click_before_its_twentieth_step_and_closes_on_one_after()
    {
        SubForm notice = Push(new SubForm(SubForm.TYPE_NEW_RESIDENT) { human_ = Resident() });
        // The step counter is set by hand to land on either side of the limit of 20: 3 here, 25
        // below.
        Host.Invoke(() => notice.frame_ = 3);
        Frames(1);
        // No area is registered yet, so the press that follows has nothing to hit and the notice
        // stays on the stack.
        Assert.Null(Area(GameView.ID_DLGCMD, 0));
        Press(120, 140);
        Release();
        Assert.True(IsStacked(notice));
        Host.Invoke(() => notice.frame_ = 25);
        Frames(2);
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        Press(120, 140);
        Release();
        UntilGone(notice);
    }

    [Fact]
    public void From_the_home_the_line_up_and_a_long_press_on_a_filled_slot_show_the_details_whose_skill_button_opens_the_skills()
    {
        GameForm home = StartHome();
        Frames(GameForm.FEED_IN_OUT_FRAME + 2);
        // A precondition for the long press below: an empty slot has no fighter whose details
        // could open.
        Assert.NotNull(Host.Invoke(() => App.editResidents_[0]));
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_EDIT));
        Frames(3);
        SubForm lineUp = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_EDIT_TEAM, lineUp.type_);
        PressOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 0);
        // The button stays down past the long-press limit, and the frames after it let the form
        // notice that. Releasing earlier would make this an ordinary click.
        Wait(SubForm.LONG_PRESS_MILLIS + 100);
        Frames(6);
        Release();
        SubForm details = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_RESIDENT_INFO, details.type_);
        Frames(4);
        // Drawn: its favourite button and its skill button answer.
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_FAVORITE));
        ClickOn(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_SKILL);
        Frames(3);
        SubForm skills = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_SKILL_LIST, skills.type_);
        // Closing goes back one form at a time: skills to details, then details to line-up, each
        // checked by reference so that a newly built copy would fail.
        Key(Engine.Input.KeyCode.Escape);
        UntilGone(skills);
        Assert.Same(details, Top);
        Frames(4);
        Key(Engine.Input.KeyCode.Escape);
        UntilGone(details);
        Assert.Same(lineUp, Top);
        // The home is directly below the line-up, so nothing was left between them.
        Assert.Same(home, Stack[^2]);
    }

    [Fact]
    public void A_long_press_on_the_friends_slot_of_the_line_up_shows_the_friends_details_without_a_button()
    {
        StartHome();
        // The friend_ set on the fighter is what sets this slot apart: the same long press opens
        // TYPE_FRIEND_INFO here and TYPE_RESIDENT_INFO for the player's own fighter.
        Host.Invoke(() => App.editResidents_[3] = new Human { characterIndex_ = 0, friend_ = new Friend { friendId = "77", name_ = "ともだち\b" } });
        Frames(GameForm.FEED_IN_OUT_FRAME + 2);
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_EDIT));
        Frames(3);
        PressOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 3);
        Wait(SubForm.LONG_PRESS_MILLIS + 100);
        Frames(6);
        Release();
        SubForm details = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_FRIEND_INFO, SubForm.FRIEND_INFO_MODE_NONE), (details.type_, details.value1_));
        Frames(4);
        Assert.Null(Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_SKILL));
        // None of the three friend actions may be offered in FRIEND_INFO_MODE_NONE, so their
        // values must be missing from all registered areas.
        Assert.DoesNotContain(Areas(), a => a.value is GameView.VALUE_SELECT + SubForm.FRIEND_INFO_KETTEI
            or GameView.VALUE_SELECT + SubForm.FRIEND_INFO_OWAKARE or GameView.VALUE_SELECT + SubForm.FRIEND_INFO_TOUROKU);
    }

    [Fact]
    public void A_box_holding_more_fighters_than_it_fits_shows_the_full_box_notice_over_the_home_with_the_excess_in_red()
    {
        StartHome();
        Host.Invoke(() =>
        {
            // Worked out once before the loop, because the loop changes the count. With a limit of
            // 20 and 5 held, 18 are added and the box ends at 23, always 3 over.
            int over = App.GetResidentLimitNum() + 3 - App.residents_.Count;
            for (int i = 0; i < over; i++)
            {
                App.residents_.Add(new Human { characterIndex_ = 0 });
            }
        });
        Frames(GameForm.FEED_IN_OUT_FRAME + 4);
        SubForm full = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_RESIDENT_BOX_TARINAI, full.type_);
        Frames(4);
        Assert.True(HasColour(PaintFrame(), GraphicsContext.GetColorOfRGB(183, 0, 0)));
        // Masking off the low 16 bits leaves the value type, so the notice's three buttons are
        // counted whatever their indices.
        Assert.Equal(3, Areas().Count(a => a.id == GameView.ID_GRADATION_BOX && (a.value & ~0xFFFF) == GameView.VALUE_SELECT));
    }

    [Fact]
    public void A_click_on_a_cell_of_the_choice_selects_its_option()
    {
        SubForm choice = Push(new SubForm(SubForm.TYPE_TERM_LIST) { text_ = "ファイターの並び替え", text2_ = "a\tb\tc\td\te" });
        Frames(4);
        // Cells count from 0 in the order of the tab-separated options, so 3 is "d" of the five.
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 3);
        Assert.Equal(3, Host.Invoke(() => choice.select_));
    }
}
