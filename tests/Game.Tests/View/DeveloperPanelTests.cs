/*
 * Checks the touch buttons the game view offers a developer, from two sides. Panel sets scale,
 * mode and page, runs one registration pass and returns copies of the areas, so the placement
 * tests can compare ids, order and rectangles. The behaviour tests use Touch to dispatch an event
 * straight to the view, then read GamePad's static mode and page, Config, the top form or, after
 * Decide, the keypad. Because that state is static, the constructor and Dispose set the Config
 * flags the tests depend on.
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Form;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.View;

/// <summary>The developer panel of the game view: which buttons each mode and page register, where, and what their touches do.</summary>
[Collection(GameGlobals.Name)]
public sealed class DeveloperPanelTests : DrawingTest
{
    /// <summary>
    /// Panel keeps only areas whose id is listed here, so a new developer button stays invisible to
    /// these tests until it is added. GameView.ID_DEBUGCMD, the top bar switch, is not in the list
    /// and so cannot turn up in the expected strings.
    /// </summary>
    private static readonly int[] DeveloperKinds =
    [
        GameView.ID_DEBUG, GameView.ID_SKIP, GameView.ID_DIALOG, GameView.ID_HITTEST, GameView.ID_SLOW, GameView.ID_CAPTCHA,
        GameView.ID_HIDE, GameView.ID_DEBUG_PAGE, GameView.ID_SAVE,
    ];

    public DeveloperPanelTests()
    {
        _ = AppData.CreateForTests();
        // SHOW_FPS starts false so that a test which later reads true knows the touch set it.
        Config.DEBUG = true;
        Config.PTW = false;
        Config.SHOW_FPS = false;
    }

    public override void Dispose()
    {
        Config.PTW = false;
        Config.SHOW_FPS = true;
        base.Dispose();
    }

    private static GameView View => GameView.GetInstance();

    /// <summary>The panel's areas at the view's scale, as "kind" in order, with their rectangles.</summary>
    private (string Kinds, List<TouchComponent> Areas) Panel(float scale, int mode, int page = 0)
    {
        // The static mode and page are written together with the view's scale and bounds before
        // painting, because the registration below reads them while it runs.
        Host.Invoke(() =>
        {
            View.SetScaleRatio(scale);
            View.SetLocation(0, 0);
            View.SetSize(480, 560);
            GamePad.debugButtonMode_ = mode;
            GamePad.debugButtonPage_ = page;
        });
        var areas = new List<TouchComponent>();
        Paint(g =>
        {
            View.ClearTouchComponent();
            View.BeginTouchRegist(g);
            View.AddTouchDebugCMD(g);
            for (int i = 0; i < View.GetComponentLength(); i++)
            {
                if (DeveloperKinds.Contains(View.GetComponent(i).id))
                {
                    // Each area is copied inside the pass, so the result does not depend on what
                    // later registrations do with the view's own components.
                    areas.Add(new TouchComponent(View.GetComponent(i)));
                }
            }
            View.EndTouchRegist(g);
        }, texturedOnly: false);
        return (string.Join(" ", areas.Select(a => a.id.ToString(CultureInfo.InvariantCulture))), areas);
    }

    /// <summary>
    /// The expected strings hold ids in registration order, and an empty string means no developer
    /// area at all. With the debug flag off even the full mode registers nothing, the skip-only
    /// mode gives the same single button on both pages, and the reduced panel swaps the first
    /// page's seven buttons for two.
    /// </summary>
    [Theory]
    [InlineData(false, false, GamePad.DEBUG_BUTTON_ALL, 0, "")]
    [InlineData(true, false, GamePad.DEBUG_BUTTON_HIDE, 0, "50")]
    [InlineData(true, false, GamePad.DEBUG_BUTTON_ALL, 0, "44 51 47 48 46 53 45")]
    [InlineData(true, false, GamePad.DEBUG_BUTTON_ALL, 1, "51 50 49 45")]
    [InlineData(true, false, GamePad.DEBUG_BUTTON_SKIP, 0, "45")]
    [InlineData(true, false, GamePad.DEBUG_BUTTON_SKIP, 1, "45")]
    [InlineData(true, true, GamePad.DEBUG_BUTTON_ALL, 0, "49 45")]
    [InlineData(true, true, GamePad.DEBUG_BUTTON_ALL, 1, "45")]
    public void Each_mode_and_page_registers_its_buttons_in_order(bool debug, bool ptw, int mode, int page, string kinds)
    {
        Config.DEBUG = debug;
        Config.PTW = ptw;
        Assert.Equal(kinds, Panel(100, mode, page).Kinds);
    }

    /// <summary>
    /// The button's centre stays put and only the margin shrinks in view units. For the save button
    /// 10 pixels are 10 units at scale 100, giving a width of 20 + 2 × 10 = 40, but 5 units at
    /// scale 200, giving 20 + 2 × 5 = 30; the left edge moves from 208 to 213 to match.
    /// </summary>
    [Theory]
    // Device pixels at scale 100 with margins of 10, converted to view units when the view's scale is not 100.
    [InlineData(100f, GameView.ID_SAVE, 208, 20, 40, 32)]
    [InlineData(200f, GameView.ID_SAVE, 213, 25, 30, 22)]
    [InlineData(100f, GameView.ID_SKIP, 208, 190, 40, 32)]
    [InlineData(200f, GameView.ID_SKIP, 213, 195, 30, 22)]
    public void A_button_is_placed_in_pixels_at_the_views_scale_and_registered_in_view_units(float scale, int kind,
        int x, int y, int w, int h)
    {
        TouchComponent a = Panel(scale, GamePad.DEBUG_BUTTON_ALL).Areas.Single(c => c.id == kind);
        Assert.Equal((x, y, w, h), (a.x, a.y, a.width, a.height));
        Assert.True(a.option!.Check(TouchOption.FLAG_TOP_PRIORITY));
    }

    [Fact]
    public void The_reduced_panel_puts_capture_at_160()
    {
        Config.PTW = true;
        TouchComponent a = Panel(100, GamePad.DEBUG_BUTTON_ALL).Areas[0];
        // The area's top is 150 because the margin of 10 is taken off 160.
        Assert.Equal((GameView.ID_CAPTCHA, 150), (a.id, a.y));
    }

    /// <summary>
    /// Goes past hit testing: the event carries only an id and the value, which for key buttons is
    /// the key to press.
    /// </summary>
    private void Touch(int type, int kind, int value) => Host.Invoke(() =>
        View.Dispatch(new TouchEvent(type, new TouchComponent { id = kind, value = value })));

    /// <summary>
    /// The mode is read after each down and click pair and must have moved one place. If the down
    /// advanced it as well, the first reading would be 2 instead of 1.
    /// </summary>
    [Fact]
    public void Clicks_on_the_top_bar_switch_run_the_panel_through_all_skip_only_and_hidden()
    {
        Host.Invoke(() => GamePad.debugButtonMode_ = GamePad.DEBUG_BUTTON_HIDE);
        var modes = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Touch(TouchEvent.TYPE_DOWN, GameView.ID_DEBUGCMD, 0);
            Touch(TouchEvent.TYPE_CLICK, GameView.ID_DEBUGCMD, 0);
            modes.Add(GamePad.debugButtonMode_);
        }
        Assert.Equal([1, 2, 0, 1], modes);
    }

    [Theory]
    [InlineData(GamePad.DEBUG_BUTTON_HIDE, GamePad.DEBUG_BUTTON_ALL, true)]
    [InlineData(GamePad.DEBUG_BUTTON_ALL, GamePad.DEBUG_BUTTON_HIDE, false)]
    [InlineData(GamePad.DEBUG_BUTTON_SKIP, GamePad.DEBUG_BUTTON_HIDE, false)]
    public void The_hide_place_toggles_the_panel_and_the_frame_rate_follows_it(int before, int after, bool fps)
    {
        Host.Invoke(() => GamePad.debugButtonMode_ = before);
        Touch(TouchEvent.TYPE_CLICK, GameView.ID_HIDE, 0);
        Assert.Equal((after, fps), (GamePad.debugButtonMode_, Config.SHOW_FPS));
    }

    [Fact]
    public void Any_touch_on_the_hide_place_sets_the_frame_rate_by_the_panels_mode()
    {
        // The skip-only mode counts as shown, so a mere down turns the frame rate on while the
        // mode itself stays as it was.
        Host.Invoke(() => GamePad.debugButtonMode_ = GamePad.DEBUG_BUTTON_SKIP);
        Touch(TouchEvent.TYPE_DOWN, GameView.ID_HIDE, 0);
        Assert.Equal((GamePad.DEBUG_BUTTON_SKIP, true), (GamePad.debugButtonMode_, Config.SHOW_FPS));
    }

    /// <summary>
    /// Presses and releases reach GetKeyState only through DecideKeyState, so each call stands for
    /// one input step.
    /// </summary>
    private int Decide() => Host.Invoke(() =>
    {
        Keypad k = Canvas.GetInstance().GetFocusKeypad();
        k.DecideKeyState();
        return k.GetKeyState();
    });

    [Theory]
    [InlineData(TouchEvent.TYPE_LOST)]
    [InlineData(TouchEvent.TYPE_CANCEL)]
    public void A_held_skip_keeps_its_key_down_until_the_area_loses_the_touch(int end)
    {
        // The area has to be registered before TouchDown can mark it as the one being touched; the
        // TYPE_ON steps below rely on that hold.
        Panel(100, GamePad.DEBUG_BUTTON_SKIP);
        Host.Invoke(() => View.TouchDown(GameView.ID_SKIP));
        Decide();
        Touch(TouchEvent.TYPE_DOWN, GameView.ID_SKIP, Canvas.KEY_4);
        Touch(TouchEvent.TYPE_UP, GameView.ID_SKIP, Canvas.KEY_4);
        Assert.Equal(Canvas.KEY_4, Decide() & Canvas.KEY_4);
        Touch(TouchEvent.TYPE_ON, GameView.ID_SKIP, Canvas.KEY_4);
        Assert.Equal(Canvas.KEY_4, Decide() & Canvas.KEY_4);
        // Released by something else, pressed again while the touch rests on it.
        Host.Invoke(() => Canvas.GetInstance().KeyUp(Canvas.KEY_4));
        Assert.Equal(0, Decide() & Canvas.KEY_4);
        Touch(TouchEvent.TYPE_ON, GameView.ID_SKIP, Canvas.KEY_4);
        Assert.Equal(Canvas.KEY_4, Decide() & Canvas.KEY_4);
        Touch(end, GameView.ID_SKIP, Canvas.KEY_4);
        Assert.Equal(0, Decide() & Canvas.KEY_4);
    }

    [Fact]
    public void The_other_buttons_click_their_key_toggle_their_display_and_page_and_open_the_save_screen()
    {
        Decide();
        Touch(TouchEvent.TYPE_CLICK, GameView.ID_DEBUG, Canvas.KEY_0);
        Assert.Equal(Canvas.KEY_0, Decide() & Canvas.KEY_0);
        Touch(TouchEvent.TYPE_CLICK, GameView.ID_HITTEST, 0);
        Assert.True(GamePad.visibleTouchRange_);
        Touch(TouchEvent.TYPE_CLICK, GameView.ID_DEBUG_PAGE, 0);
        Assert.Equal(1, GamePad.debugButtonPage_);
        // The first page click came without a down and this one has it; both move the page by one,
        // from 0 to 1 and back to 0.
        Touch(TouchEvent.TYPE_DOWN, GameView.ID_DEBUG_PAGE, 0);
        Touch(TouchEvent.TYPE_CLICK, GameView.ID_DEBUG_PAGE, 0);
        Assert.Equal(0, GamePad.debugButtonPage_);
        Touch(TouchEvent.TYPE_CLICK, GameView.ID_SAVE, Canvas.KEY_6);
        // The save screen is on top only after a frame has run. If another kind of form were
        // there, the cast would give null and the comparison with 5 would fail.
        Host.RunFrame();
        Assert.Equal(5, Host.Invoke(() => (FormManagerBase.GetInstance()!.GetTopForm() as SubForm)?.type_));
    }
}
