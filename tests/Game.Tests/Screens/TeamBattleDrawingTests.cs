/*
 * Checks the team battle screen in two ways. TeamBattleDrawingTests builds a small data archive
 * and a new game, pushes a DantaisenForm and waits for its main state; its tests then read touch
 * areas, painted colours, saved values and form fields from that running battle.
 * TeamBattleGaugeTests needs none of this: it sets state_ and frame_ on a bare form, or calls a
 * static method, and compares the returned figures. Expected positions and widths follow from the
 * sizes and fighters chosen in the constructor, so changing those changes the results.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>
/// The team battle screen drawn by the running game on the headless host (240 × 280) over a one-stage team map, a
/// club of two cheap fighters of element 1 and a dear one of element 2: the sortie panels' and order boxes' touch
/// areas, the pause and fast-forward areas, the gauges' figures and the black picture while the interstitial runs.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TeamBattleDrawingTests : SubFormTest
{
    /// <summary>
    /// Column numbers in the character rows built below. The star column decides the price here: a
    /// fighter with 1 costs 1 to send, and one with 999 costs more than the gauge holds.
    /// </summary>
    private const int CElement = 5, CStar = 6, CHp = 13;
    private const int MType = 3, MSecond = 13;
    /// <summary>
    /// Row ids in charas.txt that are also passed to AddResident, so the two uses must match.
    /// </summary>
    private const int Cheap = 0, Dear = 1;
    private const int FastW = 40, FastH = 20;

    private readonly DantaisenForm form_;

    public TeamBattleDrawingTests()
    {
        Host.Invoke(() =>
        {
            // The data must be loaded before NewGame, and map 0 must have the team battle type,
            // because the form pushed later plays the map saved under SAVEI_MAP.
            App.LoadData(new JarInflater(SampleData.Archive(
                ("charas.txt", SampleData.Lines(SampleData.Chara(Cheap, (CElement, 1), (CStar, 1), (CHp, 100)),
                    SampleData.Chara(Dear, (CElement, 2), (CStar, 999), (CHp, 100)))),
                ("map.txt", SampleData.Map(0, (MType, MapData.TYPE_DANTAISEN), (MSecond, 90))),
                ("map_stage.txt", SampleData.Lines(SampleData.Stage(0))),
                ("map_enemy.txt", SampleData.Lines(SampleData.Enemy(0, (1, 0), (2, Cheap)))))));
            App.NewGame(0, "club");
        });
        InstallSheets();
        Host.Invoke(() =>
        {
            ResourceManager pictures = App.resInterface_!;
            // Boxes of known size replace these pictures after InstallSheets has run, so the tests
            // can state exact areas. The 30 × 30 menu box, for example, puts the pause button at x
            // = 240 - 30 = 210.
            pictures.seb[StageForm.IF_PANEL] = InterfacePackage.Box(pictures, 0, 0, DantaisenForm.CHARA_PANEL_WIDTH, StageForm.CHARA_PANEL_HEIGHT);
            pictures.seb[StageForm.IF_FAST] = InterfacePackage.Box(pictures, 0, 0, FastW, FastH);
            pictures.seb[StageForm.IF_MENU] = InterfacePackage.Box(pictures, 0, 0, 30, 30);
            AppData.Random4battle_init();
            App.AddResident(Cheap);
            App.AddResident(Cheap);
            App.AddResident(Dear);
            App.SetInt(AppData.SAVEI_MAP, 0);
        });
        // Fast-forward is fixed as not held, so the battle's pace does not depend on the host's
        // input.
        form_ = Push(new DantaisenForm { FastForwardHeld = () => false });
        // The form starts with a fade-in. Waiting for the main state, and then two more frames,
        // lets the tests begin with the panels and their touch areas in place.
        Host.RunFramesUntil(() => form_.state_ == DantaisenForm.STATE_MAIN);
        Frames(2);
    }

    /// <summary>
    /// Touch areas carry the command with a select flag added, so a bare command number would find
    /// no area.
    /// </summary>
    private static int Select(int command) => GameView.VALUE_SELECT | command;

    private static (int X, int Y, int W, int H) Box(TouchComponent c) => (c.x, c.y, c.width, c.height);

    [Fact]
    public void A_panel_whose_next_fighter_the_gauge_covers_is_a_touch_area_over_the_panel_and_the_others_are_none()
    {
        int y0 = DantaisenForm.VIEW_Y;
        // Panels stand side by side, 60 units wide, so the one for element 1 starts at x = 60.
        TouchComponent panel = Area(GameView.ID_GRADATION_BOX, Select(DantaisenForm.SELECT_SORTIE + 1))
            ?? throw new Xunit.Sdk.XunitException("no area on the panel of element 1");
        Assert.Equal((60, y0 + 180, 60, StageForm.CHARA_PANEL_HEIGHT), Box(panel));
        // Element 0 has nobody waiting; element 2's fighter costs more than the gauge holds; element 3 is empty.
        Assert.Null(Area(GameView.ID_GRADATION_BOX, Select(DantaisenForm.SELECT_SORTIE)));
        Assert.Null(Area(GameView.ID_GRADATION_BOX, Select(DantaisenForm.SELECT_SORTIE + 2)));
        Assert.Null(Area(GameView.ID_GRADATION_BOX, Select(DantaisenForm.SELECT_SORTIE + 3)));
        // Shows why the panels differ: element 2 has one fighter waiting and still no area, so it
        // is the price that rules it out, while elements 0 and 3 have nobody.
        Assert.Equal((0, 2, 1, 0), Host.Invoke(() => (form_.WaitingCount(0), form_.WaitingCount(1), form_.WaitingCount(2), form_.WaitingCount(3))));
    }

    [Fact]
    public void Clicking_a_lit_panel_sends_its_fighter_and_spends_its_cost()
    {
        int cost = Host.Invoke(() => App.stageMap_!.cost_);
        ClickOn(GameView.ID_GRADATION_BOX, Select(DantaisenForm.SELECT_SORTIE + 1));
        // One click sends one fighter: the gauge drops by 1 and the waiting fighters of element 1
        // go from two to one.
        Assert.Equal((cost - 1, 1), Host.Invoke(() => (App.stageMap_!.cost_, form_.WaitingCount(1))));
    }

    [Theory]
    [InlineData(DantaisenForm.SELECT_ORDER_COST, 35)]
    [InlineData(DantaisenForm.SELECT_ORDER_COST + 1, 75)]
    [InlineData(DantaisenForm.SELECT_ORDER_LEVEL, 154)]
    [InlineData(DantaisenForm.SELECT_ORDER_LEVEL + 1, 194)]
    public void The_order_boxes_are_touch_areas_in_their_row(int command, int x)
    {
        TouchComponent box = Area(GameView.ID_GRADATION_BOX, Select(command)) ?? throw new Xunit.Sdk.XunitException("no order box " + command);
        Assert.Equal((x, DantaisenForm.VIEW_Y + 235, DantaisenForm.ORDER_BOX_W, DantaisenForm.ORDER_BOX_H), Box(box));
    }

    [Fact]
    public void Clicking_the_highest_first_cost_box_saves_that_order()
    {
        // The order must start at 0, or finding 1 after the click would prove nothing.
        Assert.Equal(0, Host.Invoke(() => App.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST)));
        ClickOn(GameView.ID_GRADATION_BOX, Select(DantaisenForm.SELECT_ORDER_COST + 1));
        Assert.Equal(1, Host.Invoke(() => App.GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST)));
    }

    [Fact]
    public void The_pause_button_and_fast_forward_have_their_kinds_values_and_places()
    {
        int y0 = DantaisenForm.VIEW_Y;
        TouchComponent pause = Area(GameView.ID_BUTTON_ODEKAKE, 0x203E8) ?? throw new Xunit.Sdk.XunitException("no pause button");
        Assert.Equal((210, y0 + 40, 30, 30), Box(pause));
        TouchComponent fast = Area(GameView.ID_GRADATION_BOX_PRESS2, DantaisenForm.FAST_FORWARD_VALUE) ?? throw new Xunit.Sdk.XunitException("no fast-forward");
        // The area holds the button with its margins round it.
        (int x, int y, int[] m) = DantaisenForm.FastForwardPlace(Height, 240, y0, FastW, FastH);
        // Margins come in the order left, right, top, bottom. A button at (100, 255) with margins
        // 10, 10, 4, 10 gives the area (90, 251, 60, 34).
        Assert.Equal((x - m[0], y - m[2], FastW + m[0] + m[1], FastH + m[2] + m[3]), Box(fast));
    }

    /// <summary>
    /// Under the bar the button's top is y0 + 264. With height 280 and y0 = -9 it spans 255 to 275
    /// and fits; with 260 and -19 it would end at 265, so it moves up to y0 + 158 and right to 240
    /// - 40 = 200. The centred x is (240 - 40) / 2 = 100.
    /// </summary>
    [Theory]
    // A tall area: centred under the bar; a short one: right-aligned above the panels.
    [InlineData(320, 11, 100, 275, 10, 10, 4, 10)]
    [InlineData(280, -9, 100, 255, 10, 10, 4, 10)]
    [InlineData(260, -19, 200, 139, 10, 10, 10, 0)]
    public void Fast_forward_sits_under_the_bar_when_it_fits_and_above_the_panels_when_not(int gameH, int y0, int x, int y, int l, int r, int t, int b)
    {
        (int px, int py, int[] margin) = DantaisenForm.FastForwardPlace(gameH, 240, y0, FastW, FastH);
        Assert.Equal((x, y), (px, py));
        Assert.Equal([l, r, t, b], margin);
    }

    [Fact]
    public void Once_won_no_panel_is_a_touch_area()
    {
        Host.Invoke(() =>
        {
            foreach (Human e in App.stageMap_!.GetEnemies())
            {
                // Both the HP and the state are set, so each enemy counts as dead without a blow
                // being struck; the frames that follow let the form notice the win.
                e.hp_ = 0;
                e.ChangeState(Human.STATE_DEATH);
            }
        });
        Frames(2);
        Assert.True(Host.Invoke(form_.IsStageFinish));
        // The mask strips the select flag and leaves the command, which is compared with the four
        // sortie commands.
        Assert.DoesNotContain(Areas(), c => (c.value & 0xffff) is >= DantaisenForm.SELECT_SORTIE and < DantaisenForm.SELECT_SORTIE + 4);
    }

    [Fact]
    public void While_the_interstitial_runs_the_screen_is_black_and_has_no_touch_areas()
    {
        // The thread is never started here. Holding it in th_ is enough to black out the screen,
        // and clearing the field brings the areas back.
        Host.Invoke(() => form_.th_ = new JThread(() => { }));
        RenderCommand[] frame = PaintFrame();
        Assert.True(HasColour(frame, AppData.COLOR_BLACK));
        Assert.False(HasColour(frame, DantaisenForm.COLOR_ORDER_CAPTION));
        Assert.Null(Area(GameView.ID_BUTTON_ODEKAKE, 0x203E8));
        Assert.Null(Area(GameView.ID_GRADATION_BOX_PRESS2, DantaisenForm.FAST_FORWARD_VALUE));
        Host.Invoke(() => form_.th_ = null);
        Frames(2);
        Assert.NotNull(Area(GameView.ID_BUTTON_ODEKAKE, 0x203E8));
    }

    [Theory]
    [InlineData(SubForm.TYPE_MENU_TYUUDAN, true)] // an overlay: the battle shows through
    [InlineData(SubForm.TYPE_STAGE_RESULT, false)] // a page: the battle is not drawn
    public void The_battle_is_drawn_under_an_overlay_sub_screen_and_not_under_a_page(int kind, bool drawn)
    {
        // The caption colour must be found before the sub-screen opens; otherwise its absence
        // under a page would prove nothing.
        Assert.True(HasColour(PaintFrame(), DantaisenForm.COLOR_ORDER_CAPTION));
        var sub = PushOnly(new SubForm(kind));
        Frames(3);
        Assert.Same(sub, Top);
        // The sortie order's caption colour is the battle's own.
        Assert.Equal(drawn, HasColour(PaintFrame(), DantaisenForm.COLOR_ORDER_CAPTION));
    }

    /// <summary>
    /// The first case lies inside the view and passes unchanged. The others show that the lower
    /// limit is the view's corner itself, and the upper limit its far edge less 6.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 30, 100)]
    [InlineData(-200, -200, ScreenView.GAKKOU_VIEW_X, ScreenView.GAKKOU_VIEW_Y)]
    [InlineData(500, 900, ScreenView.GAKKOU_VIEW_X + ScreenView.GAKKOU_VIEW_W - 6, ScreenView.GAKKOU_VIEW_Y + ScreenView.GAKKOU_VIEW_H - 6)]
    public void The_cursor_is_kept_inside_the_schools_view_less_6_units(int x, int y, int cx, int cy)
    {
        Assert.Equal((cx, cy), Host.Invoke(() =>
        {
            form_.SetCursor(x, y);
            return (App.GetInt(AppData.SAVEI_CURSOR_X), App.GetInt(AppData.SAVEI_CURSOR_Y));
        }));
    }

    [Fact]
    public void A_camera_move_puts_the_cursor_at_the_views_centre()
    {
        (int X, int Y, int CamX, int CamY, int W, int H) got = Host.Invoke(() =>
        {
            form_.SetCameraPosition(-40, 0);
            return (App.GetInt(AppData.SAVEI_CURSOR_X), App.GetInt(AppData.SAVEI_CURSOR_Y), form_.camX_, form_.camY_, form_.GetGameWidth(), form_.GetGameHeight());
        });
        // The camera is read back instead of assuming -40 and 0, so the check holds even if the
        // form limits the requested position.
        Assert.Equal((got.CamX + got.W / 2, got.CamY + got.H / 2), (got.X, got.Y));
    }

    [Fact]
    public void Only_a_camera_area_takes_the_touch_to_the_drag_camera()
    {
        (bool Camera, bool Other) taken = Host.Invoke(() => (
            form_.OnTouchEvent(new TouchEvent { type = TouchEvent.TYPE_DOWN, component = new TouchComponent { id = GameView.ID_CAMERA } }),
            form_.OnTouchEvent(new TouchEvent { type = TouchEvent.TYPE_DOWN, component = new TouchComponent { id = GameView.ID_GRADATION_BOX } })));
        // OnTouchEvent answers false for the camera area and true for the other one, so the two
        // results must not be read as "camera taken".
        Assert.Equal((false, true), taken);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_cost_gauges_blue_fill_in_the_lanes_picture_is_as_long_as_its_share_of_68_units(int quarter)
    {
        int max = Host.Invoke(() => App.GetCostMax());
        Host.Invoke(() => App.stageMap_!.cost_ = max * quarter / 4);
        RenderCommand[] frame = PaintFrame();
        // Keeps untextured shapes drawn into an off-screen target, then the x of their blue
        // vertices, ignoring alpha. The fill's length is the distance between the outermost ones,
        // so any other plain blue shape in such a target would falsify it.
        float[] xs = [.. frame.Where(c => c.TargetIndex != RenderCommand.None && c.TextureIndex == RenderCommand.None && c.Vertices != null)
            .SelectMany(c => c.Vertices!).Where(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (AppData.COLOR_BLUE & 0xFFFFFF)).Select(v => v.X)];
        // Integer division from left to right, as each step truncates. With a maximum of 10 and
        // one quarter, the cost is 2 and the length 2 * 68 / 10 = 13, not 17. An empty gauge
        // leaves no blue vertices and counts as 0.
        Assert.Equal(max * quarter / 4 * 68 / max, xs.Length == 0 ? 0 : (int)Math.Round(xs.Max() - xs.Min()));
    }

    [Fact]
    public void The_cost_gauge_fills_blue_and_the_lane_lines_are_white()
    {
        RenderCommand[] frame = PaintFrame();
        Assert.True(HasColour(frame, AppData.COLOR_BLUE));
        Assert.True(HasColour(frame, AppData.COLOR_WHITE));
    }
}

/// <summary>The team battle's gauge figures: the HP bars' widths and colour lines and the timer's sheet.</summary>
[Collection(GameGlobals.Name)]
public sealed class TeamBattleGaugeTests
{
    /// <summary>
    /// The width is hp * 91 / max rounded down, so 5000 of 10000 gives 45. 1 of 10000 would round
    /// to 0 and is raised to 1, and a maximum of 0 gives 0 instead of a failed division.
    /// </summary>
    [Theory]
    [InlineData(10000, 10000, 0, 91)]
    [InlineData(5000, 10000, 0, 45)]
    [InlineData(1, 10000, 0, 1)] // a sliver of HP still shows one unit
    [InlineData(0, 10000, 0, 0)]
    [InlineData(100, 0, 0, 0)]
    public void An_hp_bar_is_91_units_at_full_and_never_0_while_hp_is_left(int hp, int max, int frame, int width)
    {
        var form = new DantaisenForm { state_ = DantaisenForm.STATE_MAIN };
        // Passing the same HP as current and previous value leaves nothing to ease, so only the
        // proportion is tested.
        Assert.Equal(width, form.HpBarWidth(hp, hp, max, frame));
    }

    /// <summary>
    /// The growth runs from frame 20 to frame 60; with full HP it ends at the whole 91 units.
    /// </summary>
    [Theory]
    [InlineData(20, 0)] // the bar grows in from frame 20 of the fade-in
    [InlineData(60, 91)]
    public void In_the_fade_in_the_bar_grows_in_over_40_frames(int frame, int width)
    {
        var form = new DantaisenForm { state_ = DantaisenForm.STATE_FEED_IN, frame_ = frame };
        Assert.Equal(width, form.HpBarWidth(100, 100, 100, 0));
    }

    [Fact]
    public void After_a_blow_the_bar_eases_from_the_old_width()
    {
        var form = new DantaisenForm { state_ = DantaisenForm.STATE_MAIN };
        // The last argument is what remains of the easing: at 25 the bar still shows the previous
        // 100 HP, at 0 the current 50, which is 50 * 91 / 100 = 45.
        Assert.Equal(91, form.HpBarWidth(50, 100, 100, 25));
        Assert.Equal(45, form.HpBarWidth(50, 100, 100, 0));
    }

    [Theory]
    [InlineData(true, 49, 100, 4)]
    [InlineData(true, 50, 100, 3)]
    [InlineData(false, 49, 100, 2)]
    [InlineData(false, 100, 100, 1)]
    public void Under_half_the_bar_takes_its_warning_line(bool enemy, int shown, int max, int line) =>
        Assert.Equal(line, new DantaisenForm { state_ = DantaisenForm.STATE_MAIN }.HpBarLine(enemy, shown, max));

    [Theory]
    [InlineData(620, 7)]
    [InlineData(619, 6)]
    [InlineData(0, 6)]
    public void The_timer_turns_to_its_second_sheet_from_619_frames_down(int frames, int sheet) =>
        Assert.Equal(sheet, DantaisenForm.TimerSheet(frames));

    /// <summary>
    /// Fading in, alpha is the share of the 64 frames still left: 32 * 255 / 64 = 127 halfway.
    /// Fading out adds 5 a frame, so 51 frames reach 255.
    /// </summary>
    [Theory]
    [InlineData(DantaisenForm.STATE_FEED_IN, 0, 255)]
    [InlineData(DantaisenForm.STATE_FEED_IN, 32, 127)]
    [InlineData(DantaisenForm.STATE_FEED_IN, 64, 0)]
    [InlineData(DantaisenForm.STATE_FEED_OUT, 10, 50)]
    [InlineData(DantaisenForm.STATE_FEED_OUT, 51, 255)]
    public void The_fades_clear_in_64_frames_and_darken_in_51(int state, int frame, int alpha) =>
        Assert.Equal(alpha, new DantaisenForm { state_ = state, frame_ = frame }.FadeAlpha());
}
