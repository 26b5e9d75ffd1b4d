/*
 * Checks how SubForm screens react to keys, clicks and closed child lists while the game runs. The
 * resident tests share Details, which starts a new game and pushes a details page; they run three
 * frames before any input. They then change the form's fields or press keys, and run further
 * frames so that the form's own step can act before the result is read. Two tests need no stacked
 * form: one calls the usage counter directly, the other a single drawing routine.
 */
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using KeyCode = Engine.Input.KeyCode;

namespace Game.Tests.Screens;

/// <summary>The game kinds' shared step: the resident details, the new-fighter notice and the kinds not built yet.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubScreenStepTests : SubFormTest
{
    /// <summary>
    /// Leaves the form with page_ 0 and human_ equal to the first entry of ary1_. The two must
    /// agree, since the tests expect page_ and human_ to move together over that list.
    /// </summary>
    private SubForm Details(out Human[] residents)
    {
        NewGame();
        Human[] made = Host.Invoke(() => new[] { App.AddResident(1), App.AddResident(2), App.AddResident(3) });
        residents = made;
        var shown = new Vector();
        foreach (Human h in made)
        {
            shown.Add(h);
        }
        return Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { ary1_ = shown, human_ = made[0], page_ = 0 });
    }

    [Fact]
    public void The_details_page_round_through_the_residents_passed_in()
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        // Left from page 0 wraps to the last of three residents, index 2; Right from there wraps
        // back to 0.
        Key(KeyCode.LeftArrow);
        Assert.Equal(2, details.page_);
        Assert.Same(residents[2], details.human_);
        Key(KeyCode.RightArrow);
        Assert.Equal(0, details.page_);
    }

    [Fact]
    public void The_favourite_button_toggles_the_mark()
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        bool before = Host.Invoke(() => residents[0].favorite_);
        Host.Invoke(() =>
        {
            // Setting select_ directly chooses the button without walking the cursor to it, so the
            // test does not depend on the page's layout.
            details.select_ = SubForm.RESIDENT_INFO_FAVORITE;
            DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
        });
        Frames(2);
        Assert.NotEqual(before, Host.Invoke(() => residents[0].favorite_));
    }

    [Fact]
    public void The_new_fighter_notice_closes_on_the_first_select_after_its_fade_in()
    {
        NewGame();
        SubForm notice = Push(new SubForm(SubForm.TYPE_NEW_RESIDENT) { human_ = new Human() });
        Frames(4);
        // The notice must still be there after four frames with no input; otherwise its absence at
        // the end would not show that the key closed it.
        Assert.True(IsStacked(notice));
        Key(KeyCode.Return);
        Frames(2);
        Assert.False(IsStacked(notice));
    }

    /// <summary>
    /// A result_ of -1 stands for a cancel. The resident starts with skill 0, so copying the result
    /// blindly would leave -1 and fail the first case.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_closed_skill_list_sets_the_skill_it_chose_and_a_cancel_keeps_it(int chosen, int kept)
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        Host.Invoke(() =>
        {
            residents[0].skillIndex_ = 0;
            // The list is only assigned to dialog_, not pushed, so the page finds a child that is
            // already off the stack. Its step must then take result_ and clear dialog_.
            details.dialog_ = new SubForm(SubForm.TYPE_SKILL_LIST) { result_ = chosen };
        });
        Frames(2);
        Host.Invoke(() =>
        {
            Assert.Null(details.dialog_);
            Assert.Equal(kept, residents[0].skillIndex_);
        });
    }

    [Fact]
    public void The_closed_ability_list_refreshes_the_equipped_abilities_from_the_top()
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        Host.Invoke(() =>
        {
            // Stale values that differ from the expected ones, so the checks below pass only if
            // the step rebuilds the list, its scroll position and its count. Even a cancelled list
            // (-1) must cause this.
            details.ary2_ = null;
            details.touchScroll_ = 5;
            details.numElements_ = 9;
            details.dialog_ = new SubForm(SubForm.TYPE_NOURYOKU_LIST) { result_ = -1 };
        });
        Frames(2);
        Host.Invoke(() =>
        {
            int equipped = residents[0].GetEquipNouryokuList(true).Count;
            Assert.NotNull(details.ary2_);
            Assert.Equal(equipped, details.ary2_!.Size());
            Assert.Equal(0, details.touchScroll_);
            Assert.Equal(equipped, details.numElements_);
            Assert.Equal(equipped, details.numMaxElements_);
        });
    }

    [Theory]
    [InlineData(SubForm.RESIDENT_INFO_SKILL, SubForm.TYPE_SKILL_LIST)]
    [InlineData(SubForm.RESIDENT_INFO_NOURYOKU, SubForm.TYPE_NOURYOKU_LIST)]
    public void The_details_buttons_open_the_lists_of_the_shown_resident(int button, int kind)
    {
        SubForm details = Details(out Human[] residents);
        Frames(3);
        Host.Invoke(() =>
        {
            details.select_ = button;
            DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
        });
        Frames(2);
        SubForm list = Assert.IsType<SubForm>(Top);
        Assert.Equal(kind, list.type_);
        Assert.Same(list, details.dialog_);
        // The list works on the resident shown by the page, the same object and not merely an
        // equal one.
        Assert.Same(residents[0], list.human_);
        Assert.True(IsStacked(details));
    }

    [Fact]
    public void A_usage_count_is_kept_only_once_the_service_has_started()
    {
        NewGame();
        Host.Invoke(() =>
        {
            // The count made before the start must be dropped, not held back: had it been queued,
            // the value after MarkStarted would be 2 instead of 1.
            SubForm.CountUsage("ticket_test");
            Assert.DoesNotContain(Service.GetAccessCounts(0), c => c.Name == "ticket_test");
            Service.MarkStarted();
            SubForm.CountUsage("ticket_test");
            Assert.Contains(Service.GetAccessCounts(0), c => c.Name == "ticket_test" && c.Value == 1);
        });
    }

    [Fact]
    public void Opening_a_child_ends_the_step_so_the_back_label_in_that_frame_does_nothing()
    {
        SubForm details = Details(out _);
        Frames(3);
        Host.Invoke(() =>
        {
            details.select_ = SubForm.RESIDENT_INFO_SKILL;
            DuvizUrurary.App.Canvas canvas = DuvizUrurary.App.Canvas.GetInstance();
            canvas.KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
            // Both keys are clicked before the next frames run. The back key alone closes this
            // page, as the next test shows, so the page staying stacked proves that opening the
            // list won.
            canvas.KeyClick(DuvizUrurary.App.Canvas.KEY_SOFT2);
        });
        Frames(2);
        Assert.True(IsStacked(details));
        Assert.Equal(SubForm.TYPE_SKILL_LIST, Assert.IsType<SubForm>(Top).type_);
    }

    [Fact]
    public void The_back_label_closes_the_details_when_nothing_else_happens()
    {
        SubForm details = Details(out _);
        Frames(3);
        Host.Invoke(() => DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SOFT2));
        UntilGone(details);
    }

    /// <summary>
    /// 85 is the first kind above the range, so it catches an upper bound that is one too wide.
    /// </summary>
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_BOX_TARINAI)]
    [InlineData(85)]
    public void The_fourth_drawing_routine_draws_nothing_outside_kinds_29_to_84(int kind)
    {
        NewGame();
        // The constructor runs with TYPE_DIALOG, and the initializer changes type_ afterwards;
        // only the drawing routine sees the kind under test.
        var form = new SubForm(SubForm.TYPE_DIALOG) { type_ = kind };
        // Outside its kinds the routine returns before it touches the context.
        Host.Invoke(() => form._draw4(null!));
    }
}
