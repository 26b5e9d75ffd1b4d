/*
 * Checks the home screen's menus and the developer's time screen by pushing a real sub-form,
 * driving it, and reading its fields back. The constructor gives each case a new game, sheets and
 * an empty log of made forms, since that state is static. Tests run Frames when touch areas must
 * exist, and StepKeys when steps have to be counted exactly. Reads and writes of the running forms
 * mostly go through Host.Invoke, and MadeKinds turns the log into the kinds opened so far.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The home menus over a new game: the layout of short and long menus, the shop menu's video button, the others
/// menu's friend-ID caption, the menus' step with its act delay, and the developer's time screen.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class HomeMenuTests : SubFormTest
{
    public HomeMenuTests()
    {
        NewGame();
        InstallSheets();
        // The log is static, so a fresh list keeps forms made by earlier cases out of MadeKinds,
        // which also needs it to be non-null.
        Host.Invoke(() => SubForm.made_ = []);
    }

    /// <summary>
    /// The array is built inside the call, so the assertions work on a snapshot and not on a list
    /// that later steps may extend.
    /// </summary>
    private int[] MadeKinds() => Host.Invoke(() => SubForm.made_!.Select(s => s.type_).ToArray());

    // Kind, entries, pitch and box height of the open boxes; the first box's top is 1 either way on the 260-unit view.
    [Theory]
    [InlineData(SubForm.TYPE_MENU_RESIDENT, 6, 36, 32)]
    [InlineData(SubForm.TYPE_MENU_SHOP, 4, 36, 32)]
    [InlineData(SubForm.TYPE_MENU_OTHER, 9, 24, 20)]
    public void A_menu_stands_its_open_boxes_above_the_lowest_band_compact_when_long(int kind, int entries, int pitch, int boxH)
    {
        SubForm menu = Push(new SubForm(kind));
        // The home screen's view: 260 units under its top bar of 20.
        Host.Invoke(() => (menu.VIEW_Y, menu.VIEW_H, menu.frame_) = (20, 260, 10));
        // The touch areas looked up below exist only once the menu has been drawn.
        Frames(2);
        (int viewY, int viewH) = Host.Invoke(() => (menu.VIEW_Y, menu.VIEW_H));
        Assert.Equal(260, viewH);
        // Half of what is left after the entries and a 42-unit band: six at 36 or nine at 24 both
        // take 216, so (260 - 216 - 42) / 2 = 1, while four at 36 give (260 - 144 - 42) / 2 = 37.
        int first = (viewH - (pitch * entries) - 42) / 2;
        Assert.Equal(kind == SubForm.TYPE_MENU_SHOP ? 37 : 1, first);
        bool any = false;
        for (int i = 0; i < entries; i++)
        {
            int menuId = Host.Invoke(() => menu.menus_![i][0]);
            // A locked entry is skipped but keeps its place: the next open box still stands at
            // pitch × i, with no closing up.
            if (Host.Invoke(() => menu.IsMenuLocked(menuId)))
            {
                continue;
            }
            TouchComponent area = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | i)
                ?? throw new Xunit.Sdk.XunitException($"no area for entry {i}");
            Assert.Equal((viewY + first + (pitch * i), boxH, 180), (area.y, area.height, area.width));
            any = true;
        }
        // Without this the test would pass on a menu whose entries are all locked, having compared
        // nothing.
        Assert.True(any);
        if (kind == SubForm.TYPE_MENU_OTHER)
        {
            // The last box ends at 213, above the friend-ID panel in the lowest 46 units.
            Assert.Equal(213, first + (pitch * (entries - 1)) + boxH);
            // 260 - 46 = 214, so the last box clears the panel by a single unit; one more unit of
            // pitch or height would overlap it.
            Assert.True(213 <= viewH - 46);
        }
    }

    [Theory]
    [InlineData("1234567", "ﾌﾚﾝﾄﾞID  1,234,567")]
    [InlineData("42", "ﾌﾚﾝﾄﾞID  42")]
    [InlineData("", "ﾌﾚﾝﾄﾞID  ")]
    [InlineData(null, "ﾌﾚﾝﾄﾞID  ")]
    [InlineData("12a4", "ﾌﾚﾝﾄﾞID  ")]
    [InlineData("-5", "ﾌﾚﾝﾄﾞID  ")]
    public void The_friend_id_is_shown_with_its_digits_grouped_and_nothing_for_an_id_that_is_not_digits(string? id, string caption) =>
        Assert.Equal(caption, SubForm.FriendIdCaption(id));

    [Fact]
    public void The_video_button_sets_the_second_choice_and_the_next_step_opens_the_offer_wall_once()
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_SHOP));
        Frames(1);
        // The value is the second-choice base plus 1, which is why select2_ reads 1 after the
        // touch.
        TouchComponent button = Area(GameView.ID_BOX_ARC, GameView.VALUE_SELECT2 + 1)
            ?? throw new Xunit.Sdk.XunitException("no video button area");
        // Masked, so the area may carry other flags as well.
        Assert.Equal(TouchOption.FLAG_MAX_PRIORITY, button.option!.flag & TouchOption.FLAG_MAX_PRIORITY);
        Host.Invoke(() => menu.SetTouchValue(button.value, button.value & 0xFFFF));
        Assert.Equal(1, menu.select2_);
        // Counts the offer walls on the form stack; the test compares with the count before, so it
        // doesn't depend on what else is stacked.
        int Walls() => Host.Invoke(() =>
        {
            FormManager fm = FormManager.GetInstance();
            return Enumerable.Range(0, fm.GetFormsNum()).Select(fm.GetForm).Count(f => f is TapjoyForm);
        });
        int before = Walls();
        StepKeys(menu);
        Assert.Equal(0, menu.select2_);
        Assert.Equal(before + 1, Walls());
        // The step before put select2_ back to 0, so this one finds no choice and must not open a
        // second wall.
        StepKeys(menu);
        Assert.Equal(before + 1, Walls());
    }

    // The offer wall's new mark (save int 78), the steps run, whether the badge shows.
    [Theory]
    [InlineData(0, 20, true)]
    [InlineData(0, 29, true)]
    [InlineData(0, 10, false)]
    [InlineData(0, 39, false)]
    [InlineData(1, 20, false)]
    public void The_video_button_s_badge_blinks_on_a_ten_step_beat_only_while_the_offer_wall_is_new(int seen, int steps, bool shown)
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_SHOP));
        // The badge shows while update_ / 10 is even: 20 and 29 give 2, 10 gives 1 and 39 gives 3.
        // A mark of 1 hides it even at 20.
        Assert.Equal(shown, Host.Invoke(() =>
        {
            App.SetInt(AppData.SAVEI_TAPJOY_NEW, seen);
            menu.update_ = steps;
            return menu.ShowsVideoBadge(App);
        }));
    }

    // The entry chosen (its place in the others menu) and the kind it opens ten steps later.
    [Theory]
    [InlineData(2, SubForm.TYPE_CONFIG)]
    [InlineData(3, SubForm.TYPE_MANUAL)]
    public void A_chosen_entry_of_the_others_menu_opens_its_screen_ten_steps_later(int place, int kind)
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_OTHER));
        Host.Invoke(() => menu.select_ = place);
        StepKeys(menu, Canvas.KEY_SELECT);
        Assert.Equal(Host.Invoke(() => menu.menus_![place][0]), menu.selectMenu_);
        // The choosing step counts as 0, so the steps from 1 up to one short of the delay must
        // open nothing; the step after the loop is the one that acts.
        for (int i = 1; i < SubForm.MENU_ACT_DELAY; i++)
        {
            StepKeys(menu);
            Assert.DoesNotContain(kind, MadeKinds());
        }
        StepKeys(menu);
        Assert.Single(MadeKinds(), kind);
        // Both go back to -1 once the entry has acted, so the same choice can't open its screen
        // again.
        Assert.Equal((-1, -1), (menu.selectMenu_, menu.frame2_));
    }

    [Fact]
    public void A_choice_made_while_one_waits_replaces_it_and_the_count_goes_on()
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_OTHER));
        Host.Invoke(() => menu.select_ = 3);
        StepKeys(menu, Canvas.KEY_SELECT);
        for (int i = 0; i < 4; i++)
        {
            StepKeys(menu);
        }
        // Both keys fall in one step: the cursor first moves from 3 to 2, then the entry there is
        // chosen.
        StepKeys(menu, Canvas.KEY_UP | Canvas.KEY_SELECT);
        Assert.Equal(SubForm.MENU_MENU_02, menu.selectMenu_);
        // Four idle steps and this one make 5; the new choice doesn't restart the count, so five
        // more steps reach the delay.
        Assert.Equal(5, menu.frame2_);
        for (int i = 0; i < 5; i++)
        {
            StepKeys(menu);
        }
        // Only the two competing kinds are compared, so the replaced manual must be absent and the
        // configuration present once.
        Assert.Equal([SubForm.TYPE_CONFIG], MadeKinds().Where(k => k is SubForm.TYPE_CONFIG or SubForm.TYPE_MANUAL));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_entries_whose_screens_come_later_open_nothing(int place)
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_OTHER));
        int before = MadeKinds().Length;
        Host.Invoke(() => menu.select_ = place);
        StepKeys(menu, Canvas.KEY_SELECT);
        // Two steps beyond the delay, so a screen opening late would be caught too.
        for (int i = 0; i < SubForm.MENU_ACT_DELAY + 2; i++)
        {
            StepKeys(menu);
        }
        Assert.Equal(before, MadeKinds().Length);
        Assert.True(IsStacked(menu));
        Assert.Equal(-1, menu.selectMenu_);
    }

    [Fact]
    public void The_menu_keys_wrap_and_the_left_key_closes_the_menu_with_minus_1()
    {
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_RESIDENT));
        StepKeys(menu, Canvas.KEY_UP);
        // Up from entry 0 wraps to the last of the six, 5, and down from there returns to 0.
        Assert.Equal(5, menu.select_);
        StepKeys(menu, Canvas.KEY_DOWN);
        Assert.Equal(0, menu.select_);
        StepKeys(menu, Canvas.KEY_LEFT);
        Assert.Equal(-1, menu.result_);
        Assert.Equal(FormBase.PROCMODE_FINISH, menu.GetProcessMode());
    }

    [Fact]
    public void The_time_screen_waits_five_steps_then_moves_the_offset_by_hours_and_stores_it_in_milliseconds()
    {
        Host.Invoke(() =>
        {
            App.SetLong(AppData.SAVEL_CREATE_TIME, App.GetTimeMillis(false));
            App.SetLong(AppData.SAVEL_OFFSETTIME, 0);
        });
        SubForm time = Push(new SubForm(SubForm.TYPE_DEBUG_TIMEADVANCE));
        // Counted from here: the frames that pushed it ran its first steps.
        Host.Invoke(() => (time.frame_, time.mode_) = (0, 0));
        // The right key is held during the wait as well, to show that these steps leave the offset
        // alone.
        for (int i = 0; i < 4; i++)
        {
            StepKeys(time, Canvas.KEY_RIGHT);
            Assert.Equal(0, time.mode_);
        }
        StepKeys(time, Canvas.KEY_RIGHT);
        // The fifth step only switches the mode; its key press is still not counted, so the value
        // stays 0.
        Assert.Equal((1, 0), (time.mode_, time.value1_));
        StepKeys(time, Canvas.KEY_LEFT);
        // Left at 0 stays at 0: the offset has no negative hours.
        Assert.Equal(0, time.value1_);
        for (int i = 0; i < 30; i++)
        {
            StepKeys(time, Canvas.KEY_RIGHT);
        }
        Assert.Equal(30, time.value1_);
        // 30 hours split into 1 day of 24 and 6 hours.
        Assert.Equal("  1日 <co=160,160,160>と</co>  6時間", Host.Invoke(time.TimeAdvanceText));
        StepKeys(time, Canvas.KEY_SELECT);
        // 30 × 3,600,000 milliseconds.
        Assert.Equal(108_000_000L, Host.Invoke(() => App.GetLong(AppData.SAVEL_OFFSETTIME)));
        Assert.Equal(FormBase.PROCMODE_FINISH, time.GetProcessMode());
    }

    [Fact]
    public void The_time_screen_opens_on_the_stored_offset_in_whole_hours_and_600_hours_store_in_64_bits()
    {
        // The odd 1234 milliseconds are dropped on opening, and the sum stored at the end shows no
        // trace of them.
        Host.Invoke(() => App.SetLong(AppData.SAVEL_OFFSETTIME, (599 * SubForm.HOUR_MILLIS) + 1234));
        SubForm time = Push(new SubForm(SubForm.TYPE_DEBUG_TIMEADVANCE));
        Assert.Equal(599, time.value1_);
        // Skips the opening wait, so the very next key press already changes the value.
        Host.Invoke(() =>
        {
            time.feedInFrame_ = SubForm.FEED_IN_FRAME_END;
            time.mode_ = 1;
        });
        StepKeys(time, Canvas.KEY_RIGHT);
        StepKeys(time, Canvas.KEY_SELECT);
        // 600 × 3,600,000 is above 2,147,483,647, the largest signed 32-bit number, so a product
        // taken in int would come out wrong.
        Assert.Equal(2_160_000_000L, Host.Invoke(() => App.GetLong(AppData.SAVEL_OFFSETTIME)));
    }
}
