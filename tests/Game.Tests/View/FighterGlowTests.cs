/*
 * Compares what each kind of touch effect draws with a drawing built by hand from matrices. A test
 * makes a fighter with BattleFighter, creates the effect while the clock stands at Start, moves
 * now_ on by steps of 50 ms, and passes the effect's Draw and the expected drawing from Under to
 * SameDraws. View and Zoomed give the surface's transform and the stage zoom that the expected
 * matrices are built from. Other tests cover fighters that must not be drawn and the step at which
 * Frame reports the end.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Battle;
using Game.Form;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.View;

/// <summary>
/// The touch effects over fighters: the glows of a tapped fighter with and without the stage camera, the item glow
/// and the dragged fighter, each against the transform and drawing it stands for, with the matrix, the linear filter
/// and the render mode as they were afterwards.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterGlowTests : BattleDrawingTest
{
    private const long Start = 2_000_000;

    private readonly StageForm stage_;
    /// <summary>
    /// The clock lambda reads this field on each call, so assigning it moves time for effects that
    /// already exist.
    /// </summary>
    private long now_ = Start;

    public FighterGlowTests()
    {
        JSystem.SetClock(() => now_);
        // The camera, scale and drag values all differ from one another, so using one in place of
        // another changes the expected matrix.
        stage_ = new StageForm { camX_ = 30, camY_ = 4, scale_ = 150, dragX_ = 70, dragY_ = 120 };
        App.frmStage_ = stage_;
        StageForm.VIEW_Y = 20;
    }

    /// <summary>
    /// VIEW_Y is static and would shift the drawings of later tests if it kept its 20.
    /// </summary>
    public override void Dispose()
    {
        StageForm.VIEW_Y = 0;
        base.Dispose();
    }

    /// <summary>
    /// An offset origin and a scale of 2 make a transform that forgets either of them visible in
    /// the comparison.
    /// </summary>
    private sealed class Placed : SurfaceBase
    {
        public Placed()
        {
            SetLocation(10, 16);
            SetScaleRatio(200);
        }
    }

    private readonly Placed surface_ = new();

    private TouchEffect Effect(int id, Human h)
    {
        var e = new TouchEffect();
        e.Init(surface_, id, 0, 0, null, h);
        return e;
    }

    /// <summary>
    /// Puts the fighter in the state a glow needs: listed in the battle and with its paint
    /// information updated. The height of 6 lifts the painted point, so the tests expect 150 - 6 =
    /// 144.
    /// </summary>
    private Human BattleFighter(int chara = Plain)
    {
        Human h = Fighter(chara);
        h.z_ = 6;
        h.frame_ = 1;
        h.UpdatePaintInfo(0, 0);
        App.battleHumans_ = [h];
        return h;
    }

    /// <summary>The expected drawing: filter on, the fade, the transform in force around the drawing, everything put back.</summary>
    private static Action<Graphics> Under(int src, int dst, Matrix m, Action<Graphics> draw) => g =>
    {
        bool linear = g.IsLinearFilter();
        var saved = new Matrix();
        g.LinearFilter(true);
        g.SetRenderMode(Graphics.OP_ADD, src, dst);
        g.GetMatrix(saved);
        g.SetMatrix(m);
        draw(g);
        g.LinearFilter(linear);
        g.SetMatrix(saved);
        // The render mode goes back to plain replacement, not to whatever was set before, unlike
        // the filter and the matrix.
        g.SetRenderMode(Graphics.OP_REPL, 255, 0);
    };

    /// <summary>
    /// Maps a surface point (x, y) to (10 + 2x, 16 + 2y), which is the form the scaling centres in
    /// the tests are written in.
    /// </summary>
    private static Matrix View() => new Matrix().PostScale(2, 2, 0, 0).PostTranslate(10, 16);

    /// <summary>
    /// Scales by the stage's 150 percent about the surface's corner, then moves by 2 × (1 - 1.5) ×
    /// 20 = -20 so that the VIEW_Y line stays in place: y = 20 lies at 56, scales to 76 and returns
    /// to 56.
    /// </summary>
    private Matrix Zoomed(Matrix m) => m.PostScale(1.5f, 1.5f, 10, 16).PostTranslate(0, 2 * (1 - 1.5f) * StageForm.VIEW_Y);

    [Theory]
    [InlineData(Plain, 0, 1.25f)]
    [InlineData(Plain, 3, 1.55f)]
    [InlineData(Plain, 7, 1.75f)]
    [InlineData(Large, 2, 2.45f)]
    [InlineData(Large, 6, 2.75f)]
    public void A_tapped_fighter_glows_enlarged_about_its_place_in_the_stage_camera_and_zoom(int chara, int step, float near)
    {
        float zoom = chara == Large ? Math.Min(2.25f + (0.1f * step), 2.75f) : Math.Min(1.25f + (0.1f * step), 1.75f);
        // The literal from the row guards the formula: at step 7 a plain fighter would reach 1.95
        // but is held at 1.75.
        Assert.Equal(near, zoom, 0.001f);
        Human h = BattleFighter(chara);
        TouchEffect glow = Effect(TouchEffect.ID_HUMAN, h);
        now_ = Start + (50 * step);
        // The camera is taken off the painted point: 100 - 30 = 70 and 20 + 144 - 4 = 160.
        int vx = 100 - 30, vy = 20 + (int)(150 - 6f) - 4;
        Matrix m = Zoomed(View().PostScale(zoom, zoom, 10 + (2 * vx), 16 + (2 * vy)));
        // Source and destination weights move by 15 a step and add up to 255, for example 147 and
        // 108 at step 3.
        SameDraws(Under(192 - (15 * step), 63 + (15 * step), m, g => h.DrawHuman(g, vx, vy, 0, 1, 100, false)), glow.Draw);
    }

    [Theory]
    [InlineData(0, 1.25f)]
    [InlineData(1, 1.45f)]
    [InlineData(4, 1.5f)]
    public void Without_the_camera_the_glow_stands_at_the_painted_point(int step, float near)
    {
        float zoom = Math.Min(1.25f + (0.2f * step), 1.5f);
        Assert.Equal(near, zoom, 0.001f);
        Human h = BattleFighter();
        TouchEffect glow = Effect(TouchEffect.ID_HUMAN2, h);
        now_ = Start + (50 * step);
        // Neither the camera nor VIEW_Y enters here, only the height, so y is 144. The growth is
        // quicker than with the camera and reaches its limit of 1.5 by step 2.
        int vx = 100, vy = 144;
        Matrix m = Zoomed(View().PostScale(zoom, zoom, 10 + (2 * vx), 16 + (2 * vy)));
        SameDraws(Under(192 - (15 * step), 63 + (15 * step), m, g => h.DrawHuman(g, vx, vy, 0, 1, 100, false)), glow.Draw);
    }

    [Fact]
    public void The_item_glow_trails_the_whole_fighter_about_a_third_up_its_touch_rectangle()
    {
        Human h = BattleFighter();
        TouchEffect glow = Effect(TouchEffect.ID_ITEM_HUMAN, h);
        now_ = Start + (50 * 2);
        float grow = Math.Min(2 + (0.3f * 2), 3);
        // The scaling centre is 20 above the point handed to Draw, at 16 + 2 × 130 = 276.
        Matrix m = Zoomed(View().PostScale(grow, grow, 10 + 200, 16 + (2 * (150 - 20))));
        SameDraws(Under(225, 30, m, g => h.Draw(g, 100, 150, 0, 1)), glow.Draw);
    }

    [Fact]
    public void The_dragged_fighter_is_its_character_at_the_drag_point_in_sprite_34_without_the_zoom()
    {
        Human h = BattleFighter();
        // Hiding the fighter and emptying the battle list shows that the dragged picture depends
        // on neither, though both silence the glows.
        App.battleHumans_ = [];
        h.state_ = Human.STATE_HIDE;
        TouchEffect drag = Effect(TouchEffect.ID_DRAG_HUMAN, h);
        now_ = Start + (50 * 4);
        Matrix m = View().PostScale(1.5f, 1.5f, 10 + 140, 16 + (2 * (120 - 20)));
        SameDraws(Under(195, 60, m, g => CharaOf(h).Draw(g, 70, 120, 0, 34, 0)), drag.Draw);
    }

    [Theory]
    [InlineData(TouchEffect.ID_HUMAN, "hidden")]
    [InlineData(TouchEffect.ID_HUMAN, "out of the battle")]
    [InlineData(TouchEffect.ID_HUMAN2, "unpainted")]
    [InlineData(TouchEffect.ID_ITEM_HUMAN, "hidden")]
    public void A_glow_draws_nothing_for_a_fighter_hidden_out_of_the_battle_or_unpainted(int id, string why)
    {
        Human h = BattleFighter();
        switch (why)
        {
            case "hidden":
                h.state_ = Human.STATE_HIDE;
                break;
            case "out of the battle":
                App.battleHumans_ = [];
                break;
            default:
                h.paintNum_ = 0;
                break;
        }
        Paint(g =>
        {
            var before = new Matrix();
            g.GetMatrix(before);
            bool linear = g.IsLinearFilter();
            // A mode other than replacement is set first, so the check below proves that Draw
            // resets the mode even when it paints nothing.
            g.SetRenderMode(Graphics.OP_ADD, 100, 155);
            TouchEffect e = Effect(id, h);
            e.Draw(g);
            var after = new Matrix();
            g.GetMatrix(after);
            Assert.Equal(before.mtx_, after.mtx_);
            Assert.Equal(linear, g.IsLinearFilter());
            Assert.Equal(Graphics.OP_REPL, g.GetRenderModeOperator());
        });
        Assert.Empty(Paint(Effect(id, h).Draw));
    }

    [Theory]
    [InlineData(TouchEffect.ID_HUMAN, 8)]
    [InlineData(TouchEffect.ID_HUMAN2, 5)]
    [InlineData(TouchEffect.ID_ITEM_HUMAN, -1)]
    [InlineData(TouchEffect.ID_DRAG_HUMAN, -1)]
    public void The_glows_end_at_their_step_and_the_item_and_drag_kinds_only_when_removed(int id, int end)
    {
        TouchEffect e = Effect(id, BattleFighter());
        for (int step = 0; step <= 12; step++)
        {
            now_ = Start + (50 * step);
            // An end of -1 means the effect is still running at step 12. The others report the end
            // from their step onwards, which is 400 ms for step 8 and 250 ms for step 5.
            Assert.Equal(end != -1 && step >= end, e.Frame());
        }
    }
}
