/*
 * Checks what the title screen draws by looking at the touch areas it registers, since an area
 * exists only where its part was drawn. The constructor installs the sheets, makes the title the
 * current form and waits until it has been drawn. Tests then change the title's fields through
 * Host.Invoke, run some frames and look areas up by id and value. Most of them call Skip first,
 * because the menu and the migration window come after the opening animation.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>
/// The title's drawing as its touch areas and flags show it: the animation's end, the skip area before it, the
/// Start areas after it, the code panel in place of the menu and the migration window only on top without a worker.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TitleDrawingTests : SubFormTest
{
    private readonly TitleForm title_;

    public TitleDrawingTests()
    {
        InstallSheets();
        Host.Invoke(() =>
        {
            // The big button: two frames of 120 × 28 from their corner, two layers (the second the caption's place).
            DuvizUrurary.Resource.ResourceManager package = App.resInterface_!;
            // Has to follow InstallSheets, as it replaces one entry of the package that is in use
            // by then.
            var writer = new Packer.SebWriter(1, 2);
            for (int layer = 0; layer < 2; layer++)
            {
                writer.AddLayer([.. Enumerable.Range(0, 2).Select(f => Packer.SebSprite.Image(f, 0, 0, 0, 0, 0, 120, 28))]);
            }
            package.seb[MyFormBase.SEB_BUTTON_BIG] = new DuvizUrurary.Resource.Seb(writer.ToArray()) { Resource = package };
        });
        title_ = Host.Invoke(() => App.frmTitle_!);
        Host.Invoke(() => FormManager.GetInstance().ChangeCurrentForm(title_, false));
        // Waits for more than one draw, so the touch areas of a complete frame are there before a
        // test looks for them.
        Host.RunFramesUntil(() => title_.IsAlive() && title_.draw_ > 1);
    }

    private void Skip()
    {
        // Moves the frame counter to the end of the animation instead of running all its frames.
        // The two frames after it let the title notice the end and draw the menu areas.
        Host.Invoke(() => title_.titleFrame_ = TitleForm.TITLE_FRAME_SKIP);
        Frames(2);
    }

    [Fact]
    public void Before_the_animation_ends_one_area_over_the_whole_view_skips_it_and_no_menu_is_there()
    {
        Assert.False(title_._finishTitleAnim);
        TouchComponent skip = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGCMD, 0));
        // 240 is the full width of the game area, so a tap anywhere skips.
        Assert.Equal((0, 0, 240, Height), (skip.paintX, skip.paintY, skip.width, skip.height));
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELMENU + TitleForm.MENU_START));
    }

    [Fact]
    public void At_frame_300_the_logo_is_in_place_in_that_frame_and_the_Start_areas_replace_the_skip_area()
    {
        Skip();
        Assert.True(title_._finishTitleAnim);
        Assert.Null(Area(GameView.ID_DLGCMD, 0));
        // Has the same id as the skip area; only the value tells the two apart.
        TouchComponent button = Assert.IsType<TouchComponent>(Area(GameView.ID_DLGCMD, GameView.VALUE_SELMENU + TitleForm.MENU_START_BUTTON));
        TouchComponent wide = Assert.IsType<TouchComponent>(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELMENU + TitleForm.MENU_START));
        // Over the button's rectangle, grown by 30 across and 20 up and down.
        Assert.Equal((button.paintX, button.paintY), (wide.paintX, wide.paintY));
        // paintX and paintY keep the drawn corner, while x and y are the corner of the larger area
        // that takes the touch.
        Assert.Equal((wide.paintX - 30, wide.paintY - 20), (wide.x, wide.y));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pending_or_complete_migration_shows_the_code_panel_instead_of_the_buttons(int state)
    {
        Host.Invoke(() =>
        {
            // Set before Skip, so the menu's first draw already sees the migration state.
            App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, state);
            App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "ABC123");
        });
        Skip();
        Assert.Null(Area(GameView.ID_DLGCMD, GameView.VALUE_SELMENU + TitleForm.MENU_START_BUTTON));
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELMENU + TitleForm.MENU_START));
    }

    [Theory]
    // a worker running, a form over the title, the rows drawn
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_migration_window_shows_its_rows_only_on_top_with_no_worker(bool worker, bool over, bool drawn)
    {
        Skip();
        Host.Invoke(() =>
        {
            title_.ChangeState(TitleForm.STATE_MIGRATION);
            if (worker)
            {
                // The worker is never started; the title only has to find thread_ set.
                title_.thread_ = new JThread(() => { });
            }
        });
        if (over)
        {
            PushOnly(new HostForm(AppData.FORMID_SUB, 0));
        }
        Frames(3);
        Assert.Equal(drawn, Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 0) != null);
        Assert.Equal(drawn, Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 1) != null);
        // Takes the idle worker away again so that it does not outlive the test.
        Host.Invoke(() => title_.thread_ = null);
    }

    [Fact]
    public void Skipped_to_frame_300_the_logo_lands_at_once_without_the_bob_and_bobs_by_a_pixel_from_the_next_frame_on()
    {
        Host.Invoke(() =>
        {
            title_.titleFrame_ = TitleForm.TITLE_FRAME_SKIP;
            title_._finishTitleAnim = false;
        });
        var seen = new List<(int Frame, int Y, bool Finished)>();
        // The bob repeats every 24 frames, so 30 frames show both its halves.
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            // Reads the three values in one call, so they belong to the same frame.
            seen.Add(Host.Invoke(() => (title_.titleFrame_, title_.logoY_, title_._finishTitleAnim)));
        }
        // The target: the fighters' line (the view's middle + 128) less 256.
        int target = Math.Max((Height / 2) + 128 - 256, 0);
        // The first frame is checked apart from the rest: at frame 300 the bob formula would
        // already add 300 / 12 - 2 * (300 / 24) = 25 - 24 = 1, but the logo must land exactly on
        // the target.
        Assert.Equal((target, true), (seen[0].Y, seen[0].Finished));
        // Integer division makes the offset 0 for 12 frames and 1 for the next 12: frame 311 gives
        // 25 - 24 = 1, frame 312 gives 26 - 26 = 0.
        Assert.All(seen.Skip(1), s => Assert.Equal(target + (s.Frame / 12) - (2 * (s.Frame / 24)), s.Y));
        // Makes sure the raised offset really occurred.
        Assert.Contains(seen, s => s.Y == target + 1);
    }
}
