using DuvizUrurary.Lang;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using TestSupport;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The team battle screen over the shipped team map with the generated content, in the window at 480 × 560 (the
/// 240 × 280 view at 200 %): once the opening fade is over, both lines in white on the lane and the cost
/// gauge's blue fill at full; while the interstitial runs, the whole screen black.
/// </summary>
[Trait("Category", "Window")]
public sealed class TeamBattleWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public TeamBattleWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        BootForm.holdLoader_ = false;
        GC.SuppressFinalize(this);
    }

    private static void Reset() => TeamLaneForm.Reset();

    [WindowFact]
    public void After_the_fade_the_lane_shows_both_lines_and_the_full_cost_gauge_and_the_interstitial_blacks_the_screen()
    {
        var form = new TeamLaneForm();
        ImageData? black = null;
        (ImageData frame, _) = InWindow(form, form, "team-battle", Width, Height, (_, failures, capture) =>
        {
            Wait.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null || failures.Count > 0, "the opening fade to end");
            int seen = form.Draws;
            Wait.Until(() => form.Draws > seen + 3, "the lane to be drawn in the main state");
            form.th_ = new JThread(() => { });
            seen = form.Draws;
            Wait.Until(() => form.Draws > seen + 2, "the black picture to be drawn");
            black = capture();
            form.th_ = null;
            seen = form.Draws;
            Wait.Until(() => form.Draws > seen + 2, "the lane to come back");
        });
        Assert.Null(form.Failure);
        (int R, int G, int B) At(ImageData image, int x, int y) => Rgb(image, form.ToPixelX(x), form.ToPixelY(y));
        (int ox, int oy) = (DantaisenForm.VIEW_X - form.camX_, DantaisenForm.VIEW_Y - form.camY_);
        // The enemy's line, two units wide from x 220, low on the lane where no fighter stands yet.
        Is(AppData.COLOR_WHITE, At(frame, 220 + ox, 170 + oy), "the enemy's line");
        // The player's line, two units wide from x 18, where no fighter of the club stands before its first sortie.
        Is(AppData.COLOR_WHITE, At(frame, DantaisenForm.RESIDENT_LINE_X + ox, 170 + oy), "the player's line");
        Is(AppData.COLOR_WHITE, At(frame, DantaisenForm.RESIDENT_LINE_X + 1 + ox, 130 + oy), "the player's line");
        // The cost gauge starts full: its blue fill inside the white edge, fixed to the camera.
        Is(AppData.COLOR_BLUE, At(frame, form.camX_ + 70 + ox, 33 + oy), "the cost gauge's fill");
        ImageData dark = black ?? throw new InvalidOperationException("no frame was captured while the interstitial ran");
        foreach ((int x, int y) in (ReadOnlySpan<(int, int)>)[(220 + ox, 170 + oy), (form.camX_ + 70 + ox, 33 + oy), (120, 250), (5, 5), (235, 275)])
        {
            Is(0x000000, At(dark, x, y), "the screen while the interstitial runs");
        }
    }

    /// <summary>What the bottom bar showed: per check, whether it held in that backend's terms.</summary>
    private sealed record Bar(bool LitPanelFull, bool ShortPanelDimmed, bool EmptyCountRed, bool FastBrightened);

    [WindowFact]
    public void The_bottom_bar_dims_a_short_panel_counts_an_empty_element_in_red_and_brightens_held_fast_forward_as_headless()
    {
        Bar window = PlayBar(true);
        Reset();
        Bar headless = PlayBar(false);
        Assert.Equal(new Bar(true, true, true, true), window);
        Assert.Equal(window, headless);
    }

    [Fact]
    public void Headless_the_bottom_bar_dims_a_short_panel_counts_an_empty_element_in_red_and_brightens_held_fast_forward()
    {
        Assert.Equal(new Bar(true, true, true, true), PlayBar(false));
    }

    /// <summary>
    /// The lane in its main state: with the gauge full, the starting line-up's element 0 panel lit and the empty
    /// element 1 counting "0" on the red sheet; with the gauge emptied, element 0's panel dimmed; fast-forward held,
    /// its button drawn brighter. The window reads pixels; headless reads the last textured draw the frame submitted
    /// at those points (its tint, its additive blend).
    /// </summary>
    private static Bar PlayBar(bool inWindow)
    {
        var form = new TeamLaneForm();
        return Play(inWindow, form, form, "team-bar", Width, Height, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            player.Steps(4);
            Assert.Null(form.Failure);
            int y0 = player.Do(() => DantaisenForm.VIEW_Y);
            (int X, int Y) lit = (4, y0 + 180 + 36), empty = (DantaisenForm.CHARA_PANEL_WIDTH + 39, y0 + 207);
            (int fx, int fy) = player.Do(() => FastForwardPoint(y0));
            (int X, int Y)[] points = [lit, empty, (fx, fy)];
            Shot full = Take(player, form, points, () => AppData.GetInstance().stageMap_!.cost_ = AppData.GetInstance().GetCostMax());
            Shot none = Take(player, form, points, () => AppData.GetInstance().stageMap_!.cost_ = 0);
            Shot held = Take(player, form, points, () => form.FastForwardHeld = () => true);
            player.Do(() => form.FastForwardHeld = () => false);
            if (player.DrawsPixels)
            {
                return new Bar(
                    Near(Looks(0), full.Pixels![0], 60),
                    Sum(none.Pixels![0]) < Sum(full.Pixels![0]) - 60,
                    Reddish(full.Frame!, form, empty.X - 12, empty.Y - 5, empty.X + 12, empty.Y + 6),
                    Sum(held.Pixels![2]) > Sum(none.Pixels![2]) + 30);
            }
            return new Bar(
                full.Draws![0] is { Tint: 255, Added: false },
                none.Draws![0] is { Tint: > 0 and < 255 },
                // The empty element's count is drawn dimmed with its panel; which sheet it comes from only the window shows.
                full.Draws![1] is { Tint: > 0 and < 255 },
                held.Draws![2] is { Added: true } && none.Draws[2] is { Added: false });
        });
    }

    /// <summary>What the order row and the timer showed: the selected cost box orange and the other white, before and after a click on the other; the order saved; the timer's sheet.</summary>
    private sealed record Row(bool FirstSelected, bool SecondSelectedAfterClick, int SavedOrder, string TimerBefore, string TimerLate);

    [WindowFact]
    public void The_cost_order_boxes_follow_a_click_and_the_timer_turns_from_sheet_7_to_6_in_its_last_seconds_as_headless()
    {
        Row window = PlayRow(true);
        Reset();
        Row headless = PlayRow(false);
        Assert.Equal(new Row(true, true, 1, "pink", "violet"), window);
        // Headless sees only the untextured boxes; the timer's digits are textured.
        Assert.Equal(window with { TimerBefore = "", TimerLate = "" }, headless);
    }

    [Fact]
    public void Headless_the_cost_order_boxes_follow_a_click_and_the_order_is_kept()
    {
        Assert.Equal(new Row(true, true, 1, "", ""), PlayRow(false));
    }

    private static Row PlayRow(bool inWindow)
    {
        var form = new TeamLaneForm();
        return Play(inWindow, form, form, "team-row", Width, Height, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            player.Steps(4);
            Assert.Null(form.Failure);
            int y0 = player.Do(() => DantaisenForm.VIEW_Y);
            (int X, int Y) first = (35 + 3, y0 + 235 + 4), second = (75 + 3, y0 + 235 + 4);
            (bool, bool) Boxes(ImageData? frame, RenderCommand[] calls) => frame is not null
                ? (Orange(Rgb(frame, form.ToPixelX(first.X), form.ToPixelY(first.Y))), Orange(Rgb(frame, form.ToPixelX(second.X), form.ToPixelY(second.Y))))
                : (Orange(ShapeAt(player, calls, first)), Orange(ShapeAt(player, calls, second)));
            player.Steps(2);
            (ImageData? f0, RenderCommand[] c0) = player.Frame();
            (bool a0, bool b0) = Boxes(f0, c0);
            string before = f0 is null ? "" : TimerHue(f0, form, y0);
            player.ClickOnValue(GameView.VALUE_SELECT | (DantaisenForm.SELECT_ORDER_COST + 1));
            player.Steps(2);
            (ImageData? f1, RenderCommand[] c1) = player.Frame();
            (bool a1, bool b1) = Boxes(f1, c1);
            player.Do(() => form.nokoriSecondFrame_ = 600);
            player.Steps(2);
            (ImageData? f2, _) = player.Frame();
            string late = f2 is null ? "" : TimerHue(f2, form, y0);
            return new Row(a0 && !b0, !a1 && b1, player.Do(() => AppData.GetInstance().GetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST)), before, late);
        });
    }

    private static bool Orange((int R, int G, int B) c) => c.R > 200 && c.G > 100 && c.B < 120;

    /// <summary>
    /// Whether the timer's digits show pink (sheet 7) or violet (sheet 6) the most. Only the digits' upper part on the
    /// dark time plate between the two HP bars is read: the glyphs reach below the plate, where the lane's backdrop
    /// shows through their open cells, and their outer columns touch the bars. The lit top rows count too, so the
    /// pink test allows the whiter pink of those rows.
    /// </summary>
    private static string TimerHue(ImageData frame, TeamLaneForm form, int y0)
    {
        (int ox, int oy) = (DantaisenForm.VIEW_X - form.camX_, y0 - form.camY_);
        int pink = 0, violet = 0;
        for (int y = 11; y < 16; y++)
        {
            for (int x = 112; x < 128; x++)
            {
                (int r, int g, int b) = Rgb(frame, form.ToPixelX(form.camX_ + x + ox), form.ToPixelY(y + oy));
                pink += r > b + 25 && r > g + 60 ? 1 : 0;
                violet += b > r + 30 && b > g + 60 ? 1 : 0;
            }
        }
        return pink > violet ? "pink" : violet > pink ? "violet" : "none";
    }

    /// <summary>The colour the last plain shape covering the game point leaves on the screen, as the headless frame submitted it.</summary>
    private static (int R, int G, int B) ShapeAt(Player player, RenderCommand[] frame, (int X, int Y) point)
    {
        float scale = player.Do(() => GameView.GetInstance().GetScaleRatio()) / 100f;
        (int vx, int vy) = player.Do(() => (GameView.GetInstance().GetX(), GameView.GetInstance().GetY()));
        return SubmittedDraws.PlainAt(frame, vx + ((point.X + 0.5f) * scale), vy + ((point.Y + 0.5f) * scale));
    }

    private static int Looks(int element) => (int)(ContentBuilder.Looks.Elements[element] >> 8);

    /// <summary>Whether some pixel of the game rectangle is of the red number sheet, dimmed or not: red well above green and blue.</summary>
    private static bool Reddish(ImageData frame, TeamLaneForm form, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                (int r, int g, int b) = Rgb(frame, form.ToPixelX(x), form.ToPixelY(y));
                if (r > g + 60 && r > b + 30)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static int Sum((int R, int G, int B) c) => c.R + c.G + c.B;

    private static bool Near(int rgb, (int R, int G, int B) c, int slack) =>
        Math.Abs(((rgb >> 16) & 0xFF) - c.R) <= slack && Math.Abs(((rgb >> 8) & 0xFF) - c.G) <= slack && Math.Abs((rgb & 0xFF) - c.B) <= slack;

    /// <summary>A point inside the fast-forward button's plate, left of its arrowheads.</summary>
    private static (int X, int Y) FastForwardPoint(int y0)
    {
        int[]? sp = AppData.GetInstance().InterfaceSeb(StageForm.IF_FAST)?.GetSprite(0, 0);
        (int x, int y, _) = DantaisenForm.FastForwardPlace(GameView.GetInstance().GetGameHeight(), DantaisenForm.VIEW_W, y0, sp?[DuvizUrurary.Resource.Seb.SP_W] ?? 0,
            sp?[DuvizUrurary.Resource.Seb.SP_H] ?? 0);
        return (x + 5, y + 12);
    }

    /// <summary>One frame's look at the points: window pixels, or the last textured draw covering each point headless.</summary>
    private sealed record Shot((int R, int G, int B)[]? Pixels, Drawn?[]? Draws, ImageData? Frame = null);

    private static Shot Take(Player player, TeamLaneForm form, (int X, int Y)[] points, Action set)
    {
        player.Do(set);
        player.Steps(2);
        (ImageData? frame, RenderCommand[] calls) = player.Frame();
        if (frame is not null)
        {
            return new Shot([.. points.Select(p => Rgb(frame, form.ToPixelX(p.X), form.ToPixelY(p.Y)))], null, frame);
        }
        float scale = player.Do(() => GameView.GetInstance().GetScaleRatio()) / 100f;
        (int vx, int vy) = player.Do(() => (GameView.GetInstance().GetX(), GameView.GetInstance().GetY()));
        return new Shot(null, [.. points.Select(p => SubmittedDraws.TexturedAt(calls, vx + ((p.X + 0.5f) * scale), vy + ((p.Y + 0.5f) * scale)))]);
    }
}
