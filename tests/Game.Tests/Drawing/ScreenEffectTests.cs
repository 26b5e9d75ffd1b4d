/*
 * Exercises the screen effect lists, in which an effect is one int array: slot 0 is its kind, slot
 * 1 the frame it has reached and slot 2 the updates it still waits. A test puts a record into the
 * list through an adder or by hand, ages it with UpdateEffect or by writing slot 1, and then
 * compares what DrawEffect paints with the same picture built from plain drawing calls. Drawing
 * does not age a record, so a frame can be painted and then updated. Both calls take a mask with
 * one bit per kind, 1 shifted left by the kind number.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Drawing;

/// <summary>The screen effect lists: lives and waits by kind, each kind's drawing against the plain calls, the render mode kept, the curves.</summary>
[Collection(GameGlobals.Name)]
public sealed class ScreenEffectTests : BattleDrawingTest
{
    /// <summary>
    /// Passed as both camera offsets. Being non-zero, it makes a kind that forgets the camera, or
    /// wrongly adds it, land 50 units off and fail the comparison.
    /// </summary>
    private const int Cam = 50;

    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so the list starts
    /// empty and records never carry over between theory rows.
    /// </summary>
    private readonly List<int[]> list_ = [];

    /// <summary>
    /// The flying item kind draws a picture out of the stage item table, so the table needs an
    /// entry 0 before such a record is painted.
    /// </summary>
    public ScreenEffectTests()
    {
        App.stageItemData_ = [new StageItemData(0, SampleData.Item(0, (3, 2)))];
    }

    private Seb NumSheet(int index) => App.resNum_!.seb[index]!;

    /// <summary>
    /// Draws one frame with the sheet's own image, bypassing the number formatting, so a test can
    /// place digits, separators and signs by itself.
    /// </summary>
    private void Glyph(Graphics g, int sheet, int frame, int x, int y) => NumSheet(sheet).DrawFrame(g, x, y, NumSheet(sheet).img, frame, -1);

    private static void Mode(Graphics g, int op, int src, int dst) => g.SetRenderMode(op, src, dst);

    /// <summary>
    /// Reads back the operator and both ratios together, since a mode is only restored when all
    /// three match.
    /// </summary>
    private static (int, int, int) ModeOf(Graphics g) => (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio());

    /// <summary>
    /// The rise is eased from 2 to 16 over 20 frames, so the number holds still for the last frames
    /// before it goes. Frame 22 is still painted, and the update that follows empties the list.
    /// </summary>
    [Fact]
    public void A_damage_number_is_drawn_at_frames_0_to_22_and_gone_after_the_23rd_update()
    {
        App.AddEffectDamage(list_, 40, 60, 123, 14);
        for (int f = 0; f <= 22; f++)
        {
            Assert.Equal(f, list_[0][1]);
            int rise = Graph.Easing(2, 16, 20, f, 80);
            SamePaint(g => App.DrawNumImage(g, 14, "", 123, "", Cam + 40, Cam + 60 - 2 - rise, 0, Graphics.ANCHOR_CENTER),
                g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
            App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL);
        }
        Assert.Empty(list_);
    }

    /// <summary>
    /// The wait given to the adder is 10. Ten updates use it up while the frame stays 0, and the
    /// eleventh is the first to move the frame to 1.
    /// </summary>
    [Fact]
    public void A_wait_keeps_the_effect_hidden_and_at_frame_0_and_a_missing_kind_bit_changes_nothing()
    {
        App.AddEffectStrBoss(list_, 10, 20, 10);
        for (int i = 0; i < 10; i++)
        {
            Assert.Empty(Paint(g => App.DrawEffect(g, 0, 0, AppData.EFFECTFLAG_ALL, list_)));
            App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL);
            Assert.Equal(0, list_[0][1]);
        }
        Assert.Equal(0, list_[0][2]);
        // The caption fades in from nothing: one frame on it shows.
        App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL);
        Assert.Equal(1, list_[0][1]);
        Assert.NotEmpty(Paint(g => App.DrawEffect(g, 0, 0, AppData.EFFECTFLAG_ALL, list_)));

        // Copied, because UpdateEffect changes the array in place and comparing the record with
        // itself would prove nothing. With its own bit cleared the record must keep both frame and
        // wait.
        int[] before = [.. list_[0]];
        App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL & ~(1 << AppData.EFF_STR_BOSS));
        Assert.Equal(before, list_[0]);
        Assert.Empty(Paint(g => App.DrawEffect(g, 0, 0, 1 << AppData.EFF_DAMAGE, list_)));
    }

    /// <summary>
    /// Slot 3 holds the last frame of an animation, here 12. After 12 updates the record stands on
    /// that frame and is still drawn, and the 13th update removes it.
    /// </summary>
    [Theory]
    [InlineData(AppData.EFF_GAME_ANIM)]
    [InlineData(AppData.EFF_COM_ANIM)]
    public void An_animation_of_12_frames_goes_on_the_update_that_would_take_it_to_13(int kind)
    {
        // The game package's animation is added here; the common one as its adder elsewhere would make it.
        if (kind == AppData.EFF_GAME_ANIM)
        {
            App.AddEffectGameAnimation(list_, GameAnim, 30, 40, 0);
        }
        else
        {
            list_.Add([AppData.EFF_COM_ANIM, 0, 0, 12, GameAnim, 30, 40]);
        }
        Assert.Equal(12, list_[0][3]);
        for (int i = 0; i < 12; i++)
        {
            App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL);
        }
        Assert.Equal(12, list_[0][1]);
        Seb seb = kind == AppData.EFF_GAME_ANIM ? GameSprite(GameAnim) : Com(GameAnim);
        SamePaint(g => seb.Draw(g, Cam + 30, Cam + 40, 12, -1), g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
        App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL);
        Assert.Empty(list_);
    }

    /// <summary>
    /// Seven digits and the yen sign, 8 units apart, span 64, so the row starts 32 left of the
    /// centre at 50 + 100 - 32 = 118. Separators stand 2 units left of digits 1 and 4, counted from
    /// 0, which splits 1234567 as 1,234,567.
    /// </summary>
    [Fact]
    public void A_surplus_draws_digits_8_apart_with_separators_before_the_2nd_and_5th_and_the_yen_last()
    {
        App.AddEffectSurplus(list_, 100, 80, 1234567, 0);
        // Written directly to reach frame 2 without running updates.
        list_[0][1] = 2;
        int x = Cam + 100 - 32, y = Cam + 80 - 2 - Graph.Easing(2, 10, 4, 2, 100);
        SamePaint(
            g =>
            {
                int[] digits = [1, 2, 3, 4, 5, 6, 7];
                for (int k = 0; k < 7; k++)
                {
                    Glyph(g, AppData.RESNUM_SEB_BLUE, digits[k], x + (8 * k), y);
                    if (k is 1 or 4)
                    {
                        Glyph(g, AppData.RESNUM_SEB_BLUE, 10, x + (8 * k) - 2, y);
                    }
                }
                Glyph(g, AppData.RESNUM_SEB_BLUE, 14, x + 56, y);
            },
            g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
    }

    /// <summary>
    /// Three digits 6 units apart span 18, hence the start 9 left of the centre. A digit starts two
    /// frames after the one before it, so at frame 4 the digits are 4, 2 and 0 frames old.
    /// </summary>
    [Fact]
    public void A_critical_shows_one_digit_at_frame_0_and_all_three_at_frame_4_the_first_at_double_size()
    {
        list_.Add([AppData.EFF_CRITICAL, 0, 0, 0, 100, 80, 123, 14]);
        int x0 = Cam + 100 - 9, y = Cam + 80;
        const int Centre = Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE;
        // Here k is the digit's place and gk its own age in frames. From age 0 to 4 the opacity
        // goes from 128 to 255 and the size from 100 to 200 percent. At 255 the mode is left
        // alone, so the first digit at frame 4 is drawn without blending.
        void Digit(Graphics g, int digit, int k, int gk)
        {
            int alpha = Graph.Easing(128, 255, 4, gk, 0);
            if (alpha != 255)
            {
                Mode(g, Graphics.OP_ADD, alpha, 255 - alpha);
            }
            App.DrawNumImageScale(g, 14, "", digit, "", x0 + (6 * k), y - 1, 0, Centre, Graph.Easing(100, 200, 4, gk, 0));
            if (alpha != 255)
            {
                Mode(g, Graphics.OP_REPL, 255, 0);
            }
        }
        SamePaint(g => Digit(g, 1, 0, 0), g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
        list_[0][1] = 4;
        SamePaint(
            g =>
            {
                Digit(g, 1, 0, 4);
                Digit(g, 2, 1, 2);
                Digit(g, 3, 2, 0);
            },
            g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
    }

    /// <summary>
    /// Direction 1 drifts right and 2 left. At frame 15 the drift is 20 / 12 * 15 = 25, so the
    /// number stands at 75, with no camera offset added although DrawEffect is given one.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, -1)]
    [InlineData(2, 15, -1)]
    public void A_bouncing_damage_drifts_20_12ths_a_frame_its_way_and_ignores_the_camera(int dir, int f, int sign)
    {
        App.AddEffectDamage2(list_, 100, 90, 45, 14, dir);
        list_[0][1] = f;
        int x = (int)(100 + (sign * 20f / 12f * f));
        SamePaint(
            g =>
            {
                // Two bounces follow one another: 48 high over 12 frames, then 16 high over 10.
                // The second one counts its frames from 12 and fades from 255 to 0 as it goes.
                float h = f < 12 ? AppData.GetParabolaValue(48, 12, f) : AppData.GetParabolaValue(16, 10, f - 12);
                if (f >= 12)
                {
                    int a = Graph.Easing(255, 0, 10, f - 12, 0);
                    Mode(g, Graphics.OP_ADD, a, 255 - a);
                }
                App.DrawNumImage(g, 14, "", 45, "", x, 90 - (int)h, 0, Graphics.ANCHOR_CENTER);
                Mode(g, Graphics.OP_REPL, 255, 0);
            },
            g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
    }

    /// <summary>
    /// The opacity is 40 percent plus 10 for each frame, cut to a whole number: frame 1 gives 255 *
    /// 0.5 = 127.5, so 127. The row with -1 stands for plain drawing with no blend mode set.
    /// </summary>
    [Theory]
    [InlineData(0, 102)]
    [InlineData(1, 127)]
    [InlineData(2, 153)]
    [InlineData(3, 178)]
    [InlineData(4, 204)]
    [InlineData(5, 229)]
    [InlineData(6, -1)]
    public void A_heart_fades_in_over_its_first_six_frames(int f, int alpha)
    {
        App.AddEffectHeart(list_, -3, 14, 100, 90, 0);
        list_[0][1] = f;
        int rise = Graph.Easing(2, 12, 5, f, 100);
        SamePaint(
            g =>
            {
                if (alpha >= 0)
                {
                    Mode(g, Graphics.OP_ADD, alpha, 255 - alpha);
                }
                // The number is right-aligned, so its left edge depends on its width. The call
                // returns that edge and the heart is placed 16 units left of it, which is why the
                // number must be drawn first.
                int left = App.DrawNumImage(g, 14, AppData.NUM_MINUS, 3, "", Cam + 100, Cam + 90 - rise, 0, Graphics.ANCHOR_RIGHT);
                GameSprite(21).Draw(g, left - 16, Cam + 90 - rise - 2, 1, -1);
                if (alpha >= 0)
                {
                    Mode(g, Graphics.OP_REPL, 255, 0);
                }
            },
            g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
    }

    /// <summary>
    /// The path takes 20 frames and the fade the 10 after them. Easing holds its start value for
    /// negative frames, so frame 5, which is -15 for the fade, is still at 255.
    /// </summary>
    [Theory]
    [InlineData(5, 255)]
    [InlineData(20, 255)]
    [InlineData(30, 10)]
    public void A_flying_item_is_opaque_to_frame_20_and_fades_to_10(int f, int alpha)
    {
        list_.Add([AppData.EFF_TREASURE_GET, f, 0, 0, 20, 150, 200, 40]);
        int t = Graph.Easing(0, 4096, 20, f, 90);
        // The curve runs from (70, 200) to (250, 90), and its control point is 60 units right of
        // the start at the camera's own y. Position t goes from 0 to 4096.
        int[] p = Graph.Bezier(Cam + 20, Cam + 150, Cam + 20 + 60, Cam + 50, Cam + 200, Cam + 40, t, null);
        Assert.Equal(alpha, Graph.Easing(255, 10, 10, f - 20, 80));
        SamePaint(
            g =>
            {
                Mode(g, Graphics.OP_ADD, alpha, 255 - alpha);
                App.stageItemData_[0]!.Draw(g, p[0], p[1], 100, true);
                Mode(g, Graphics.OP_REPL, 255, 0);
            },
            g => App.DrawEffect(g, Cam, Cam, AppData.EFFECTFLAG_ALL, list_));
    }

    [Fact]
    public void After_drawing_the_render_mode_is_the_one_before_and_a_short_record_is_an_error_that_keeps_it()
    {
        App.AddEffectHeart(list_, 5, 14, 100, 90, 0);
        App.AddEffectStrBoss(list_, 10, 20, 0);
        list_.Add([AppData.EFF_TREASURE_GET, 3, 0, 0, 20, 150, 200, 40]);
        // A kind 2 record of three ints is accepted here, so the length check depends on the kind
        // and is not one minimum for the whole list.
        list_.Add([2, 0, 0]);
        Paint(g =>
        {
            Mode(g, Graphics.OP_ADD, 100, 155);
            App.DrawEffect(g, 0, 0, AppData.EFFECTFLAG_ALL, list_);
            Assert.Equal((Graphics.OP_ADD, 100, 155), ModeOf(g));
        });

        // The broken record comes last, so the others have already been drawn and have changed the
        // mode when the error is raised. The caller's mode must still be back afterwards.
        list_.Add([AppData.EFF_DAMAGE, 0, 0, 0, 1]);
        Paint(g =>
        {
            Mode(g, Graphics.OP_ADD, 100, 155);
            var e = Assert.Throws<InvalidOperationException>(() => App.DrawEffect(g, 0, 0, AppData.EFFECTFLAG_ALL, list_));
            Assert.Contains("kind 3 needs 8 ints, its record has 5", e.Message, StringComparison.Ordinal);
            Assert.Equal((Graphics.OP_ADD, 100, 155), ModeOf(g));
        });
        // Updating needs just the leading slots, so the short record ages to frame 1 without an
        // error.
        App.UpdateEffect(list_, AppData.EFFECTFLAG_ALL);
        Assert.Equal(1, list_[^1][1]);
    }

    /// <summary>
    /// Speed 5 with a change of -1 comes to rest in 5 steps, and the steps 4, 3, 2, 1 and 0 add up
    /// to the distance 10. A count of one step gives 0 for both.
    /// </summary>
    [Fact]
    public void The_stopping_curves_and_the_curves_y_by_frame()
    {
        Assert.Equal(0f, AppData.SetVStop(10, 1));
        Assert.Equal(5f, AppData.SetVStop(10, 5));
        Assert.Equal(0f, AppData.SetAStop(10, 0));
        Assert.Equal(0f, AppData.SetAStop(10, 1));
        Assert.Equal(-1f, AppData.SetAStop(10, 5));
        // The curve position is worked out in whole numbers: 4096 / 10 is cut to 409 before it is
        // multiplied by frame 5, giving 2045 and not 2048. A length of 0 frames returns the start
        // y.
        Assert.Equal(Graph.Bezier(0, 0, 50, 100, 100, 0, 409 * 5, null)[1], AppData.BezierY(0, 0, 50, 100, 100, 0, 5, 10));
        Assert.Equal(7, AppData.BezierY(3, 7, 50, 100, 100, 0, 5, 0));
    }
}
