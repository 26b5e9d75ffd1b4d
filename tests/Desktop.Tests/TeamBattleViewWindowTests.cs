using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The team battle's bottom bar over the shipped team map, the lane held still: the "ｺｽﾄ不足" balloon (balloon 10)
/// standing over a panel whose fighter costs more than the gauge holds, and the fast-forward button placed by the
/// screen's height: right-aligned above the panels where the area is too short under the bar, centred under the
/// bar on the 240 × 280 view and on a 240 × 320 area. In the window its pixels, headless the frame's submissions.
/// </summary>
[Trait("Category", "Window")]
public sealed class TeamBattleViewWindowTests : IDisposable
{
    private const int Width = 480;

    public TeamBattleViewWindowTests() => TeamLaneForm.Reset();

    public void Dispose()
    {
        TeamLaneForm.Reset();
        BootForm.holdLoader_ = false;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// What appeared over element 0's panel once the gauge was emptied and not before: something at all; centred on
    /// the panel's middle; resting on its top edge; drawn as the balloon (window: its white body with red letters).
    /// </summary>
    private sealed record Over(bool Shown, bool Centred, bool OnTheTop, bool AsBalloon);

    [WindowFact]
    public void A_panel_short_of_cost_carries_the_cost_balloon_on_its_top_edge_as_headless()
    {
        Over window = PlayBalloon(true);
        Assert.Equal(new Over(true, true, true, true), window);
        TeamLaneForm.Reset();
        Assert.Equal(window, PlayBalloon(false));
    }

    [Fact]
    public void Headless_a_panel_short_of_cost_carries_the_cost_balloon_on_its_top_edge()
    {
        Assert.Equal(new Over(true, true, true, true), PlayBalloon(false));
    }

    private static Over PlayBalloon(bool inWindow)
    {
        var form = new TeamLaneForm();
        return Play(inWindow, form, form, "team-balloon", Width, 560, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            player.Steps(4);
            Assert.Null(form.Failure);
            player.Do(() => form.Held = true);
            int y0 = player.Do(() => DantaisenForm.VIEW_Y);
            int max = player.Do(() => AppData.GetInstance().GetCostMax());
            Balloon balloon = player.Do(() => AppData.GetInstance().fukidashi_[DantaisenForm.FUKIDASHI_SHORT]);
            player.Do(() => form.Moment = f => AppData.GetInstance().stageMap_!.cost_ = max);
            player.Steps(3);
            (ImageData? fullFrame, _) = player.Frame();
            int before = player.Do(() => balloon.Frame);
            player.Steps(2);
            bool drawnWhileFull = player.Do(() => balloon.Frame) != before;
            player.Do(() => form.Moment = f => AppData.GetInstance().stageMap_!.cost_ = 0);
            player.Steps(3);
            (ImageData? shortFrame, _) = player.Frame();
            Assert.Null(form.Failure);
            // Element 0's panel: 60 wide from the left, its top 180 below the lane's; above it only the lane lies.
            int middle = DantaisenForm.CHARA_PANEL_WIDTH / 2, top = y0 + 180;
            if (shortFrame is not null)
            {
                return player.Do(() => PixelsOver(form, fullFrame!, shortFrame, middle, top));
            }
            // Headless has no picture of the balloon (its frame is the stock package's, its letters are not
            // rasterised): what it shows is that balloon 10 was laid out while short and only then, centred on the
            // point it was given, its tail showing, and that it reads its text.
            before = player.Do(() => balloon.Frame);
            player.Steps(2);
            return player.Do(() =>
            {
                var layout = balloon.LastLayout;
                return new Over(balloon.Frame != before && !drawnWhileFull, Math.Abs(layout.Left + (layout.Width / 2)) <= 1.5f,
                    layout.Tail && !layout.Hidden, balloon.Text == AppData.FUKIDASHI_TEXT[DantaisenForm.FUKIDASHI_SHORT]);
            });
        });
    }

    /// <summary>The window: the box of the pixels above the panel that changed once the gauge was emptied, and what they show.</summary>
    private static Over PixelsOver(TeamLaneForm form, ImageData full, ImageData shortOf, int middle, int top)
    {
        int left = int.MaxValue, right = int.MinValue, upper = int.MaxValue, lower = int.MinValue, white = 0, red = 0;
        // Two units above the top edge the panel's own marks begin; the balloon's body ends there, its tail below.
        for (int y = top - 60; y < top - 2; y++)
        {
            for (int x = 0; x < DantaisenForm.CHARA_PANEL_WIDTH; x++)
            {
                (int r, int g, int b) = Rgb(shortOf, form.ToPixelX(x), form.ToPixelY(y));
                (int r0, int g0, int b0) = Rgb(full, form.ToPixelX(x), form.ToPixelY(y));
                if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) <= 30)
                {
                    continue;
                }
                (left, right, upper, lower) = (Math.Min(left, x), Math.Max(right, x), Math.Min(upper, y), Math.Max(lower, y));
                white += r > 225 && g > 225 && b > 225 ? 1 : 0;
                red += r > 180 && g < 120 && b < 120 ? 1 : 0;
            }
        }
        bool shown = right >= left;
        return new Over(shown, shown && Math.Abs(((left + right) / 2) - middle) <= 3, shown && lower >= top - 4, white > 20 && red > 4);
    }

    /// <summary>
    /// The cost gauge with the gauge at a quarter, half, three quarters and full, in the window: its blue fill in
    /// units at each (its inside is 68 units long), the lane's picture made anew each step with the value put back
    /// around every step; headless, the lane is drawn straight and its gauge is read in the game's own tests.
    /// </summary>
    [WindowFact]
    public void The_cost_gauge_fills_in_proportion_to_the_cost()
    {
        var form = new TeamLaneForm();
        (string seen, string wanted) = Play(true, form, form, "team-gauge", Width, 560, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            player.Steps(2);
            Assert.Null(form.Failure);
            int max = player.Do(() => AppData.GetInstance().GetCostMax());
            var fills = new List<int>();
            var wanted = new List<int>();
            foreach (int quarter in (ReadOnlySpan<int>)[1, 2, 3, 4])
            {
                int cost = max * quarter / 4;
                wanted.Add(cost * 68 / max);
                player.Do(() => form.Moment = f => AppData.GetInstance().stageMap_!.cost_ = cost);
                player.Steps(3);
                (ImageData? frame, _) = player.Frame();
                fills.Add(player.Do(() => BlueUnits(form, frame!)));
            }
            return (string.Join(" ", fills), string.Join(" ", wanted));
        });
        Assert.Equal(wanted, seen);
    }

    /// <summary>The blue units along the cost gauge's middle row, where the lane's picture shows it.</summary>
    private static int BlueUnits(TeamLaneForm form, ImageData frame)
    {
        (int ox, int oy) = (DantaisenForm.VIEW_X - form.camX_, DantaisenForm.VIEW_Y - form.camY_);
        int fill = 0;
        for (int x = 34; x < 104; x++)
        {
            (int r, int g, int b) = Rgb(frame, form.ToPixelX(form.camX_ + x + ox), form.ToPixelY(33 + oy));
            fill += Math.Abs(r - 0x19) <= 40 && Math.Abs(g - 0x55) <= 40 && b >= 215 ? 1 : 0;
        }
        return fill;
    }

    /// <summary>
    /// Whether the battle still showed under the pause menu and under the result page: in the window its enemy's line
    /// standing out of the lane's ground, headless a draw in the sortie order caption's colour, the battle's own.
    /// </summary>
    private sealed record Under(bool PauseMenu, bool ResultPage);

    [WindowFact]
    public void The_battle_shows_under_the_pause_menu_and_is_hidden_under_the_result_page_as_headless()
    {
        Under window = PlayUnder(true);
        Assert.Equal(new Under(true, false), window);
        TeamLaneForm.Reset();
        Assert.Equal(window, PlayUnder(false));
    }

    [Fact]
    public void Headless_the_battle_shows_under_the_pause_menu_and_is_hidden_under_the_result_page()
    {
        Assert.Equal(new Under(true, false), PlayUnder(false));
    }

    private static Under PlayUnder(bool inWindow)
    {
        var form = new TeamLaneForm();
        return Play(inWindow, form, form, "team-under", Width, 560, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            player.Steps(2);
            Assert.Null(form.Failure);
            player.Do(() => form.Held = true);
            int y0 = player.Do(() => DantaisenForm.VIEW_Y);
            bool Shows(int kind)
            {
                var sub = new SubForm(kind);
                player.Do(() => FormManager.GetInstance().Push(sub));
                player.Until(() => FormManager.GetInstance().GetTopForm() == sub, "the sub-screen on top");
                player.Steps(3);
                (ImageData? frame, RenderCommand[] calls) = player.Frame();
                player.Do(() => FormManager.GetInstance().Pop(sub));
                player.Steps(2);
                int caption = DantaisenForm.COLOR_ORDER_CAPTION & 0xFFFFFF;
                if (frame is null)
                {
                    return calls.Any(c => c.TargetIndex == RenderCommand.None && c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == caption) == true);
                }
                // The pause menu dims the battle and covers its middle: the enemy's line still stands out of the ground beside it.
                (int ox, int oy) = player.Do(() => (DantaisenForm.VIEW_X - form.camX_, y0 - form.camY_));
                (int r1, int g1, int b1) = Rgb(frame, form.ToPixelX(DantaisenForm.ENEMY_LINE_X - 1 + ox), form.ToPixelY(150 + oy));
                (int r2, int g2, int b2) = Rgb(frame, form.ToPixelX(DantaisenForm.ENEMY_LINE_X - 8 + ox), form.ToPixelY(150 + oy));
                return r1 + g1 + b1 > r2 + g2 + b2 + 60;
            }
            return new Under(Shows(SubForm.TYPE_MENU_TYUUDAN), Shows(SubForm.TYPE_STAGE_RESULT));
        });
    }

    /// <summary>
    /// Where fast-forward stood on a screen of one height: whether under the bar, its place in game units, the touch
    /// area the rule gives it there (the button with its margins) and the one registered, and whether its pixels
    /// (window) or a draw of its size (headless) stood at the place.
    /// </summary>
    private sealed record Fast(int Height, bool Under, (int X, int Y) Place, (int X, int Y, int W, int H) Expected, (int X, int Y, int W, int H) Area, bool Drawn);

    /// <summary>Window heights at 200 %: the 240 × 276 area too short under the bar, the 240 × 280 view, the 240 × 320 area.</summary>
    private static readonly (int Height, bool Under)[] Screens = [(552, false), (560, true), (640, true)];

    [WindowFact]
    public void Fast_forward_sits_above_the_panels_at_the_right_on_a_short_area_and_centred_under_the_bar_on_taller_ones_as_headless()
    {
        foreach ((int height, bool under) in Screens)
        {
            Fast window = PlayFast(true, height);
            TeamLaneForm.Reset();
            Fast headless = PlayFast(false, height);
            TeamLaneForm.Reset();
            Assert.Equal(under, window.Under);
            Assert.True(window.Drawn, $"the window shows fast-forward at its place: {window}");
            Assert.Equal(window.Expected, window.Area);
            Assert.Equal(window, headless);
        }
    }

    [Fact]
    public void Headless_fast_forward_sits_above_the_panels_at_the_right_on_a_short_area_and_centred_under_the_bar_on_taller_ones()
    {
        foreach ((int height, bool under) in Screens)
        {
            Fast headless = PlayFast(false, height);
            TeamLaneForm.Reset();
            Assert.Equal((under, true), (headless.Under, headless.Drawn));
            Assert.Equal(headless.Expected, headless.Area);
        }
    }

    private static Fast PlayFast(bool inWindow, int height)
    {
        var form = new TeamLaneForm();
        return Play(inWindow, form, form, "team-fast", Width, height, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            player.Steps(4);
            Assert.Null(form.Failure);
            player.Do(() => form.Held = true);
            player.Steps(2);
            (ImageData? frame, RenderCommand[] calls) = player.Frame();
            TouchComponent area = player.Area(GameView.ID_GRADATION_BOX_PRESS2, DantaisenForm.FAST_FORWARD_VALUE)
                ?? throw new Xunit.Sdk.XunitException("no fast-forward area");
            return player.Do(() =>
            {
                Seb seb = AppData.GetInstance().InterfaceSeb(StageForm.IF_FAST) ?? throw new InvalidOperationException("no fast-forward picture");
                int[] sp = seb.GetSprite(0, 0) ?? throw new InvalidOperationException("no fast-forward sprite");
                int w = sp[Seb.SP_W], h = sp[Seb.SP_H], y0 = DantaisenForm.VIEW_Y;
                // Under the bar when the screen's height leaves the button room below the order row.
                bool under = GameView.GetInstance().GetGameHeight() >= y0 + 264 + h;
                (int X, int Y) place = under ? ((DantaisenForm.VIEW_W - w) / 2, y0 + 264) : (DantaisenForm.VIEW_W - w, y0 + 178 - h);
                // Margins left, right, top, bottom: 10 all round but none below above the panels, 4 above under the bar.
                (int ml, int mr, int mt, int mb) = under ? (10, 10, 4, 10) : (10, 10, 10, 0);
                (int, int, int, int) expected = (place.X - ml, place.Y - mt, w + ml + mr, h + mt + mb);
                (int x, int y) = (place.X + sp[Seb.SP_TRANS_X], place.Y + sp[Seb.SP_TRANS_Y]);
                bool drawn = frame is not null
                    ? form.ShowsSprite(frame, seb, sp, x, y)
                    : SubmittedDraws.TexturedBoxes(calls).Exists(b => b.Fits(form.ToPixels(x, y, w, h)));
                return new Fast(height, under, place, expected, (area.x, area.y, area.width, area.height), drawn);
            });
        });
    }
}
