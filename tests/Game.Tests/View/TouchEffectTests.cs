/*
 * Checks touch effects by moving a fake clock and comparing what they draw with the same picture
 * drawn by hand. The constructor points JSystem at now_, so a test creates an effect, moves now_
 * forward and then calls Draw or Frame; one step is 50 ms. Effect builds a single effect outside
 * the manager, while the tests of ending, removal, logging and allocation go through the shared
 * effects_. Draw paints the step the clock has reached and Frame advances the effects and ends
 * those that are over, so the order of the two calls matters.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Rendering;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.View;

/// <summary>
/// Touch effects drawn and advanced under a replaced clock, checked on what reaches the drawing context against the
/// plain drawing calls each kind stands for: the fades and growth of each step, when each kind ends, the motion
/// step, the removals, the render state left behind, and a steady repaint that allocates nothing.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TouchEffectTests : DrawingTest
{
    /// <summary>
    /// In milliseconds. Times are set relative to it, so step n of an effect created at Start
    /// begins at Start + 50 × n.
    /// </summary>
    private const long Start = 1_000_000;

    private readonly AppData app_;
    /// <summary>
    /// One instance shared beyond this class: the exact sizes asserted below hold as long as a test
    /// begins with no effects running in it.
    /// </summary>
    private readonly TouchEffectManager effects_ = TouchEffectManager.GetInstance();
    private readonly Image picture_;
    private readonly Seb sprite_;
    /// <summary>
    /// The clock lambda reads this field at each call, so assigning it moves time for effects that
    /// already exist. xUnit builds a new instance for each case, which puts it back to Start.
    /// </summary>
    private long now_ = Start;

    public TouchEffectTests()
    {
        // Comes first so that start times taken while the rest is built and used come from now_
        // and not from the real clock.
        JSystem.SetClock(() => now_);
        app_ = AppData.CreateForTests();
        // A 4 x 4 cut at each sprite's point: the heart (game), the element orbs (common), a flash sprite.
        app_.resGame_ = Package([unchecked((int)0xFFFF4080)], 16, (TouchEffect.RESGAME_SEB_HEART, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 4, 4)])));
        app_.resCom_ = Package([unchecked((int)0xFF40FF80)], 16,
            (TouchEffect.RESCOM_SEB_ELEMENT, SebFile(2, [SebSprite.Image(0, 0, 0, 0, 0, 0, 4, 4), SebSprite.Image(1, 0, 0, 0, 4, 0, 4, 4)])));
        // This sprite's box begins at (-6, -4) and measures 12 x 8, so an effect that ignored the
        // box's origin would land visibly off its expected place.
        ResourceManager flash = Package([unchecked((int)0xFF8040FF)], 128, (0, SebFile(1, [SebSprite.Image(0, 0, -6, -4, 0, 0, 12, 8)])));
        picture_ = flash.img![0]!;
        sprite_ = flash.seb[0]!;
        app_.resInterface_ = Host.Invoke(() => InterfacePackage.Make());
    }

    /// <summary>A surface at (30, 40) on the screen drawing two pixels a unit, unless told otherwise.</summary>
    private static Placed Surface(int x = 30, int y = 40, int scale = 200) => new(x, y, scale);

    /// <summary>
    /// Maps a unit to the screen as location + unit × scale / 100: with the defaults, unit point
    /// (10, 20) lands at (30 + 2 × 10, 40 + 2 × 20) = (50, 80), a figure the expected drawings
    /// below rely on.
    /// </summary>
    private sealed class Placed : SurfaceBase
    {
        public Placed(int x, int y, int scale)
        {
            SetLocation(x, y);
            SetScaleRatio(scale);
        }
    }

    /// <summary>
    /// The effect takes its starting time from the clock here, so now_ must hold the wanted start
    /// before the call. It is not added to the manager: the test calls Draw and Frame on it itself.
    /// </summary>
    private TouchEffect Effect(SurfaceBase surface, int id, float x, float y, object? arg, TouchComponent? c = null)
    {
        var e = new TouchEffect();
        e.Init(surface, id, x, y, c, arg);
        return e;
    }

    /// <summary>
    /// The argument of a button flash: the picture, then drawn width and height in surface units,
    /// then the x, y, width and height of the cut in the picture. At two pixels a unit 11.25 x 15
    /// becomes 22.5 x 30.
    /// </summary>
    private object?[] Button() => [picture_, new[] { 11.25f, 15f, 0f, 57f, 15f, 20f }];

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_button_flash_grows_2_5_units_a_step_about_its_centre_while_it_fades(int step)
    {
        // At step 3 the growth l is 2 × 2.5 × 3 = 15, so the picture is drawn at (42.5, 72.5)
        // sized 37.5 x 45, with ratios 160 - 54 = 106 and 95 + 54 = 149. Half of l is taken off
        // the position to keep the centre still.
        TouchEffect flash = Effect(Surface(), TouchEffect.ID_BUTTON, 10, 20, Button());
        now_ = Start + (50 * step);
        float l = 2 * 2.5f * step;
        SameDraws(g =>
        {
            g.SetRenderMode(Graphics.OP_ADD, 160 - (18 * step), 95 + (18 * step));
            g.DrawScaledImage(picture_, 50 - (l / 2), 80 - (l / 2), 22.5f + l, 30 + l, 0, 57, 15, 20);
            g.SetRenderMode();
        }, flash.Draw);
    }

    [Fact]
    public void A_button_flash_ends_in_the_first_repaint_whose_advance_finds_step_8_and_is_still_drawn_in_it()
    {
        effects_.AddEffect(Surface(), TouchEffect.ID_BUTTON, 10, 20, null, Button());
        // 399 ms is still step 7, so Frame keeps the flash; one millisecond later it is step 8 and
        // Frame drops it. Painting before Frame is what shows that the last step still reaches the
        // screen.
        now_ = Start + 399;
        Assert.NotEmpty(Paint(effects_.Draw));
        effects_.Frame();
        Assert.Equal(1, effects_.effects.Size());
        now_ = Start + 400;
        Assert.NotEmpty(Paint(effects_.Draw));
        effects_.Frame();
        Assert.Equal(0, effects_.effects.Size());
        // A flash that would still be running at step 9 draws nothing: its source ratio is gone.
        now_ = Start;
        TouchEffect late = Effect(Surface(), TouchEffect.ID_BUTTON, 10, 20, Button());
        // 450 ms is step 9, where the source ratio would be 160 - 18 × 9 = -2. Frame is not
        // called, so the empty paint comes from Draw alone.
        now_ = Start + 450;
        Assert.Empty(Paint(late.Draw));
    }

    [Theory]
    // Travelling right: the control point lies 100 units left of the start, but not left of x 20.
    [InlineData(150, 200, 200, 22, 50)]
    [InlineData(50, 200, 200, 22, 20)]
    // Travelling left: 100 units right of the start.
    [InlineData(200, 200, 50, 22, 300)]
    public void A_heart_first_swings_away_from_its_target_then_flies_to_it(int x0, int y0, int x1, int y1, int controlX)
    {
        // A surface at the origin with scale 100 makes units equal to pixels, so the curve's
        // points can be compared with the drawn bounds directly.
        TouchEffect heart = Effect(Surface(0, 0, 100), TouchEffect.ID_HEART, 0, 0, new[] { x0, y0, x1, y1 });
        now_ = Start + (50 * 3);
        int t = Graph.Easing(0, Graph.BEZIER_ONE, 10, 3, 90);
        // The control point's y is a third of the way to the target: 200 + (22 - 200) / 3 = 141 in
        // integer division. Its x comes from the row, for example 150 - 100 = 50, or 50 - 100
        // raised to 20.
        int[] at = Graph.Bezier(x0, y0, controlX, y0 + ((y1 - y0) / 3), x1, y1, t, null);
        RenderCommand drawn = Assert.Single(Paint(heart.Draw));
        (float left, float top, _, _) = Bounds(drawn);
        Assert.InRange(left, at[0] - 0.5f, at[0] + 0.5f);
        Assert.InRange(top, at[1] - 0.5f, at[1] + 0.5f);
        // The curve the heart would take without the rule lands elsewhere.
        int[] plain = Graph.Bezier(x0, y0, x0 + ((x1 - x0) / 3), y0 + ((y1 - y0) / 3), x1, y1, t, null);
        // Guards the test itself: if both curves gave the same x at this step, the range checks
        // above would pass without the swing.
        Assert.NotEqual(plain[0], at[0]);
    }

    [Theory]
    [InlineData(10, 10, 10, 10, true)]
    [InlineData(10, 10, 100, 10, false)]
    public void A_reward_flight_whose_start_is_its_end_ends_at_its_first_advance(int x0, int y0, int x1, int y1, bool ended)
    {
        object?[] arg = [new[] { x0, y0, x1, y1 }, sprite_, new JInteger(0)];
        TouchEffect reward = Effect(Surface(), TouchEffect.ID_REWARD, 0, 0, arg);
        Assert.NotEmpty(Paint(reward.Draw));
        // Called with the clock still at the start, so a true result here comes from the equal end
        // points and not from elapsed time.
        Assert.Equal(ended, reward.Frame());
        now_ = Start + (20 * 50);
        Assert.True(reward.Frame(), "a reward flight lasts 20 steps at most");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void An_arc_flash_grows_4_percent_a_step_about_its_own_centre_on_a_surface_away_from_the_origin(int step)
    {
        TouchEffect arc = Effect(Surface(), TouchEffect.ID_ARC, 0, 0, new[] { 10, 20, 40, 30 });
        now_ = Start + (50 * step);
        // Picks the flash's own colour by its red part, leaving out other commands; texturedOnly
        // is off because the arc is filled without a picture.
        RenderCommand[] drawn = [.. Paint(arc.Draw, texturedOnly: false).Where(c => c.Vertices?.FirstOrDefault().Color.R == 220)];
        Assert.NotEmpty(drawn);
        // The ellipse may arrive as several commands, so its extent is the union of their bounds.
        float l = drawn.Min(c => Bounds(c).L), r = drawn.Max(c => Bounds(c).R);
        float t = drawn.Min(c => Bounds(c).T), b = drawn.Max(c => Bounds(c).B);
        // On the screen the ellipse is 80 by 60 about (30 + 20 + 40, 40 + 40 + 30), times 1 + 0.04 × step.
        float grow = 1 + (0.04f * step);
        // At step 5 grow is 1.2, so the half sizes 40 and 30 become 48 and 36 and the bounds run
        // from (42, 74) to (138, 146). Each edge may differ by one pixel.
        Assert.Equal((90f - (40 * grow), 110f - (30 * grow), 90f + (40 * grow), 110f + (30 * grow)), (l, t, r, b), new Near(1f));
        Assert.All(drawn, c => Assert.Equal((220, 255, 91), (c.Vertices![0].Color.R, c.Vertices[0].Color.G, c.Vertices[0].Color.B)));
    }

    /// <summary>Four floats equal within a tolerance.</summary>
    private sealed class Near(float tolerance) : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance
            && Math.Abs(a.Item3 - b.Item3) <= tolerance && Math.Abs(a.Item4 - b.Item4) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and closeness within a tolerance gives
        /// no finer one, so a constant is returned.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void The_box_flashes_draw_the_kits_gradation_box_and_caption_and_the_soft_key_its_circle_under_the_flash()
    {
        int[] box = [10, 20, 40, 30];
        // Each kind is paired with the plain calls it must match. The clock stays at the start, so
        // the three are compared at step 0, with ratios 160 and 95 and no growth.
        foreach ((int kind, Action<Graphics> plain) in new (int, Action<Graphics>)[]
        {
            (TouchEffect.ID_GRADATION_BOX, g => AppData.FillRect3(g, 10, 20, 40, 30, Graphics.GetColorOfRGB(188, 146, 119),
                Graphics.GetColorOfRGB(255, 255, 255), Graphics.GetColorOfRGB(220, 255, 91))),
            (TouchEffect.ID_BOX_CAPTION, g => AppData.DrawBoxCaption(g, 10, 20, 40, 30, Graphics.GetColorOfRGB(220, 255, 91))),
            (TouchEffect.ID_SOFTKEY, g =>
            {
                g.SetColor(255, 255, 84);
                // The filled circle lies one unit inside the outline on each side: 10 + 1 and 40 -
                // 2, 20 + 1 and 30 - 2.
                g.FillArc(11, 21, 38, 28, 0, 360);
                g.SetColor(0, 0, 0);
                g.DrawArc2(10, 20, 40, 30, 0, 360);
            }),
        })
        {
            TouchEffect flash = Effect(Surface(0, 0, 100), kind, 0, 0, box);
            SameDraws(g =>
            {
                g.LinearFilter(true);
                g.SetRenderMode(Graphics.OP_ADD, 160, 95);
                plain(g);
                g.LinearFilter(false);
                g.SetRenderMode();
            }, flash.Draw);
        }
    }

    [Fact]
    public void A_sprite_flash_draws_its_frame_5_units_on_at_the_surfaces_scale_growing_about_its_centre()
    {
        TouchEffect flash = Effect(Surface(), TouchEffect.ID_RES_SCALE, 10, 20, new object?[] { sprite_, new JInteger(0) });
        now_ = Start + 100;
        // The frame's box is (-6, -4, 12, 8); L = 2 × 2.5 × 2 = 10.
        SameDraws(g =>
        {
            g.LinearFilter(true);
            g.SetRenderMode(Graphics.OP_ADD, 124, 131);
            // The size is 2 × 12 + 10 = 34 by 2 × 8 + 10 = 26. The position comes to (49, 81): the
            // scaled box corner moved 5 units on, the surface's location, the box origin taken
            // back out (+6, +4), and half the growth off.
            app_.DrawSebScale(g, (int)((2 * (10 - 6 + 5)) + 30 + 6 - 5), (int)((2 * (20 - 4 + 5)) + 40 + 4 - 5), sprite_, 0, 34, 26);
            g.LinearFilter(false);
            g.SetRenderMode();
        }, flash.Draw);
    }

    [Fact]
    public void An_arrow_effect_moves_by_the_clocks_time_and_an_acceleration_that_would_turn_it_round_stops_it()
    {
        TouchEffect arrow = Effect(Surface(), TouchEffect.ID_RES_SCALE, 50, 20, null);
        // A velocity in units per second: 100 ms at -10 moves x from 50 to 49, and the next 200 ms
        // to 47. Frame moves by the time since its last call, not by whole steps.
        arrow.vx_ = -10;
        now_ = Start + 100;
        Assert.False(arrow.Frame());
        Assert.Equal(49f, arrow.x_, 3);
        now_ = Start + 300;
        Assert.False(arrow.Frame());
        Assert.Equal(47f, arrow.x_, 3);

        TouchEffect braked = Effect(Surface(), TouchEffect.ID_RES_SCALE, 50, 20, null);
        braked.vx_ = -10;
        // Over 300 ms the acceleration adds 50 × 0.3 = 15 to a velocity of -10, which would make
        // it +5. The sign change sets the velocity to 0 instead, after the move of 3 units at the
        // old speed.
        braked.ax_ = 50;
        now_ += 300;
        Assert.False(braked.Frame());
        Assert.Equal(47f, braked.x_, 3);
        Assert.Equal(0f, braked.vx_);
        now_ += 50;
        braked.Frame();
        Assert.Equal(47f, braked.x_, 3);
    }

    [Fact]
    public void Removing_an_areas_effects_takes_both_of_them_and_removing_a_surfaces_effects_only_that_surfaces()
    {
        Placed one = Surface(), two = Surface();
        // The two areas share an id and differ in value, which gives them different keys; that
        // lets removal by key and removal by id be told apart.
        var area = new TouchComponent { id = GameView.ID_DLGSEL, value = 0x20001 };
        var other = new TouchComponent { id = GameView.ID_DLGSEL, value = 0x20002 };
        effects_.AddEffect(one, TouchEffect.ID_ARC, 0, 0, area, new[] { 0, 0, 4, 4 });
        effects_.AddEffect(one, TouchEffect.ID_GRADATION_BOX, 0, 0, area, new[] { 0, 0, 4, 4 });
        effects_.AddEffect(one, TouchEffect.ID_ARC, 0, 0, other, new[] { 0, 0, 4, 4 });
        effects_.AddEffect(two, TouchEffect.ID_ARC, 0, 0, area, new[] { 0, 0, 4, 4 });

        // Takes the arc and the box of this area on this surface. The other area's arc stays, and
        // so does the effect with the same key on the second surface.
        effects_.RemoveComponentKey(one, area.GetKey());
        Assert.Equal(new (SurfaceBase?, long)[] { (one, other.GetKey()), (two, area.GetKey()) }, Running());
        effects_.RemoveSurface(one);
        Assert.Equal(new (SurfaceBase?, long)[] { (two, area.GetKey()) }, Running());
        // With false as the second argument the running effect on this surface survives, as the
        // next line shows.
        effects_.RemoveSurface(two, false);
        Assert.Single(Running());

        // Freed effects are taken again before the pool grows.
        TouchEffect again = effects_.AddEffect(one, TouchEffect.ID_ARC, 0, 0, null, null);
        // Added without a component, the effect must carry key 0 even if its object served an area
        // before; a stale key would let a later removal by key take it.
        Assert.Equal(0L, again.key_);
        effects_.RemoveComponentId(two, GameView.ID_DLGSEL);
        effects_.RemoveId(TouchEffect.ID_ARC);
        Assert.Empty(Running());
    }

    /// <summary>
    /// Lists surface and key in the manager's own order, so the comparisons above also pin that
    /// removal keeps the remaining effects in the order they were added.
    /// </summary>
    private List<(SurfaceBase?, long)> Running() =>
        [.. Enumerable.Range(0, effects_.effects.Size()).Select(i => effects_.effects.ElementAt(i)).Select(e => (e.surface_, e.key_))];

    [Fact]
    public void An_effect_that_throws_while_drawing_is_logged_the_next_one_is_drawn_and_it_still_ends_by_its_rule()
    {
        // Switches on the printing whose lines LogLines is searched for below.
        Config.PRINT = true;
        // A string where the button flash expects its argument array makes its Draw throw, while
        // its ending depends on the clock alone.
        effects_.AddEffect(Surface(), TouchEffect.ID_BUTTON, 10, 20, null, "no picture");
        effects_.AddEffect(Surface(), TouchEffect.ID_ARC, 0, 0, null, new[] { 10, 20, 40, 30 });
        Assert.NotEmpty(Paint(effects_.Draw, texturedOnly: false));
        Assert.Contains(LogLines, line => line.Contains("touch effect 0 not drawn", StringComparison.Ordinal));
        // Step 8 for both effects, so one Frame empties the manager, the one that failed to draw
        // included.
        now_ = Start + 400;
        effects_.Frame();
        Assert.Equal(0, effects_.effects.Size());
    }

    /// <summary>
    /// The second number is 1 where the effect gets an argument it cannot use, to check that the
    /// render state is put back on the failing path too.
    /// </summary>
    public static TheoryData<int, int> Kinds() => new()
    {
        { TouchEffect.ID_BUTTON, 0 }, { TouchEffect.ID_BUTTON, 1 }, { TouchEffect.ID_REWARD, 0 }, { TouchEffect.ID_RES_SCALE, 0 },
        { TouchEffect.ID_ELEMENT, 0 }, { TouchEffect.ID_HEART, 0 }, { TouchEffect.ID_GRADATION_BOX, 0 },
        { TouchEffect.ID_SOFTKEY, 0 }, { TouchEffect.ID_BOX_CAPTION, 0 }, { TouchEffect.ID_ARC, 0 }, { TouchEffect.ID_ARC, 1 },
        { TouchEffect.ID_HUMAN, 0 }, { 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void After_any_effect_the_render_mode_is_a_plain_replace_and_the_linear_filter_and_matrix_are_as_before(int kind, int broken)
    {
        object? arg = broken == 1 ? new object() : kind switch
        {
            TouchEffect.ID_BUTTON => Button(),
            TouchEffect.ID_REWARD => new object?[] { new[] { 0, 0, 50, 50 }, sprite_, new JInteger(0) },
            TouchEffect.ID_RES_SCALE => new object?[] { sprite_, new JInteger(0) },
            TouchEffect.ID_ELEMENT => new[] { 0, 0, 50, 50, 1 },
            // A fighter out of the battle: the glow draws nothing, and still puts everything back.
            TouchEffect.ID_HUMAN => new Game.Battle.Human(),
            _ => new[] { 0, 0, 50, 50 },
        };
        TouchEffect effect = Effect(Surface(), kind, 10, 20, arg);
        now_ = Start + 100;
        // Both starting states are tried, because an effect that merely switched the filter off at
        // its end would pass with false and fail with true.
        foreach (bool linear in new[] { false, true })
        {
            Paint(g =>
            {
                var before = Matrix.Translate(3, 4);
                g.SetMatrix(before);
                g.LinearFilter(linear);
                // Differs from the expected final mode on purpose: an effect that drew nothing and
                // left the mode untouched would be caught.
                g.SetRenderMode(Graphics.OP_ADD, 10, 20);
                try
                {
                    effect.Draw(g);
                }
                catch (InvalidOperationException) when (broken == 1)
                {
                }
                // Checked after a throw as well, since the catch lets just the broken rows
                // through; an exception from a sound argument fails the test.
                Assert.Equal((Graphics.OP_REPL, 255, 0), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
                Assert.Equal(linear, g.IsLinearFilter());
                Assert.Equal(before, g.GetMatrix(null));
                g.SetMatrix(null);
            });
        }
    }

    [Fact]
    public void A_second_repaint_with_as_many_effects_as_the_first_allocates_nothing()
    {
        Placed surface = Surface();
        var box = new[] { 10, 20, 40, 30 };
        for (int i = 0; i < 10; i++)
        {
            effects_.AddEffect(surface, TouchEffect.ID_BUTTON, 10 + i, 20, null, Button());
            effects_.AddEffect(surface, TouchEffect.ID_RES_SCALE, 10 + i, 20, null, new object?[] { sprite_, new JInteger(0) });
            effects_.AddEffect(surface, TouchEffect.ID_GRADATION_BOX, 0, 0, null, box);
            effects_.AddEffect(surface, TouchEffect.ID_ARC, 0, 0, null, box);
            effects_.AddEffect(surface, TouchEffect.ID_HEART, 0, 0, null, new[] { 10, 200, 200, 20 });
        }
        // What the headless device keeps of each draw is its own allocation, not the effects'.
        Host.Invoke(() => Host.Engine.RenderDevice.Recording = false);
        // Starts at -1 so that a paint callback that did not run could not pass for zero bytes.
        long allocated = -1;
        // Each pass overwrites the count, so the last repaint is the one judged; the earlier ones
        // let buffers grow and code compile. Offsets of 50 to 52 ms keep the effects in step 1, so
        // none ends and all 50 are still there.
        for (int repaint = 0; repaint < 3; repaint++)
        {
            now_ = Start + 50 + repaint;
            Paint(g =>
            {
                // The counter covers the calling thread, so it is read inside the callback, on the
                // thread that draws.
                long before = GC.GetAllocatedBytesForCurrentThread();
                effects_.Draw(g);
                effects_.Frame();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
        }
        Assert.Equal(50, effects_.effects.Size());
        Assert.Equal(0, allocated);
    }
}
