/*
 * Checks where Character places its body layers, shadow and portraits, and which package image
 * each is cut from. The constructor builds tiny body and common packages whose cuts have known
 * offsets, and most tests compare a Character call with the same picture drawn by hand through
 * PoseLayers or direct image calls. Others count draws or measure their bounds. Table columns set
 * the look: 31 the body texture, 32 the shadow, 35 the scale, 38 the talk portrait and 40 the
 * bust's shift.
 */
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>Fighters, their shadows and portraits drawn from small body and common packages.</summary>
[Collection(GameGlobals.Name)]
public sealed class CharacterDrawingTests : DrawingTest
{
    /// <summary>
    /// Colours are packed as ARGB; with full alpha the value exceeds int.MaxValue, hence the
    /// unchecked cast.
    /// </summary>
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Green = unchecked((int)0xFF00FF00);
    private const int Blue = unchecked((int)0xFF0000FF);

    private readonly AppData app_;

    public CharacterDrawingTests()
    {
        app_ = AppData.CreateForTests();
        // Pose 4: layer 0 the ground mark, 1 the legs, 2 the body (its own cut names image 0), 3 a mirrored arm.
        byte[] pose = SebFile(1,
            [SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1)],
            [SebSprite.Image(0, 0, -4, -8, 0, 0, 8, 8)],
            [SebSprite.Image(0, 0, -4, -16, 2, 2, 8, 8)],
            [new SebSprite(0, 0, 2, -12, 4, 4, 4, 4, ReverseU: true)]);
        // Image 0 is red and image 1 green, so a layer cut from the wrong image shows. Animations
        // 5 and 99 are left out on purpose for the missing-pose test.
        app_.resBody_ = Package([Red, Green], 16, (4, pose), (6, pose));
        // Common 33: shadows, one frame each, frame f cut from u = f; 57: talk portraits.
        byte[] shadows = SebFile(9, [.. Enumerable.Range(0, 9).Select(f => SebSprite.Image(f, 0, -6, -2, f, 0, 12, 4))]);
        // Frame f is cut from u = f, which lets a comparison tell portrait numbers apart.
        byte[] talk = SebFile(8, [.. Enumerable.Range(0, 8).Select(f => SebSprite.Image(f, 0, -10, -30, f, 1, 20, 30))]);
        app_.resCom_ = Package([Blue], 32, (33, shadows), (57, talk));
    }

    private static Character Chara(params (int, object)[] cells) => new(0, SampleData.Chara(0, cells));

    private Image Body(int i) => app_.resBody_!.img![i]!;

    private Image Com => app_.resCom_!.img![0]!;

    // The pose's layers 1 to 3 at (x, y) at 100 %, layer 2 from image 1 (the body texture).
    private void PoseLayers(Graphics g, int x, int y)
    {
        g.DrawImage(Body(0), x - 4, y - 8, 0, 0, 8, 8);
        g.DrawImage(Body(1), x - 4, y - 16, 2, 2, 8, 8);
        // The flip mode stays set on the Graphics, so it is put back after the arm or later draws
        // would be mirrored.
        g.SetFlipMode(Graphics.FLIP_HORIZONTAL);
        g.DrawImage(Body(0), x + 2, y - 12, 4, 4, 4, 4);
        g.SetFlipMode(Graphics.FLIP_NONE);
    }

    [Fact]
    public void A_fighter_draws_its_body_texture_on_layer_2_raised_by_its_height()
    {
        // Shadow -1 means none, leaving the three body layers to compare. Height 10 lifts the
        // ground point from y 100 to 90, and the ground mark on layer 0 is not drawn.
        Character c = Chara((31, 1), (32, -1));
        SamePaint(g => PoseLayers(g, 60, 90), g => c.Draw(g, 60, 100, 10, 4, 0));

        // Without a body texture layer 2 is left out, never drawn with the pose's own image.
        Character bare = Chara((31, -1), (32, -1));
        RenderCommand[] drawn = Paint(g => bare.Draw(g, 60, 100, 0, 4, 0));
        // The legs and the arm remain.
        Assert.Equal(2, drawn.Length);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void The_shadow_is_common_33_at_the_ground_point_and_an_enemys_four_frames_on(bool enemy, int frame)
    {
        // Shadow 1 uses frame 1, or 1 + 4 = 5 for an enemy. It stays at y 100 and is drawn before
        // the body, which height 20 lifts to y 80.
        Character c = Chara((31, 1), (32, 1));
        SamePaint(
            g =>
            {
                g.DrawScaledImage(Com, 60 - 6, 100 - 2, 12, 4, frame, 0, 12, 4);
                PoseLayers(g, 60, 80);
            },
            g => c.Draw(g, 60, 100, 20, 4, 0, enemy));
        SamePaint(g => g.DrawScaledImage(Com, 60 - 6, 100 - 2, 12, 4, frame, 0, 12, 4), g => c.DrawShadow(g, 60, 100, 20, 4, 0, enemy));
    }

    [Fact]
    public void At_200_per_cent_the_layers_and_the_shadow_double_about_the_point()
    {
        Character c = Chara((31, 1), (32, 0), (35, 200));
        RenderCommand[] drawn = Paint(g => c.Draw(g, 60, 100, 0, 4, 0));
        // Offsets and sizes both double: the shadow's -6, -2, 12 x 4 becomes -12, -4, 24 x 8, so
        // it spans 48 to 72 and 96 to 104. The order is shadow, legs, body, arm.
        Assert.Equal(
            [(48f, 96f, 72f, 104f), (52f, 84f, 68f, 100f), (52f, 68f, 68f, 84f), (64f, 76f, 72f, 84f)],
            drawn.Select(d => Bounds(d)).Select(b => (MathF.Round(b.L), MathF.Round(b.T), MathF.Round(b.R), MathF.Round(b.B))));
        // The arm stays mirrored: its left edge samples the right end of its cut (u 8 of 16).
        Assert.Equal(0.5f, drawn[3].Vertices!.MinBy(v => v.X).U, 2);
        // A scale from the table and the same scale passed to DrawScale must give one picture.
        SamePaint(g => c.Draw(g, 60, 100, 0, 4, 0), g => Chara((31, 1), (32, 0)).DrawScale(g, 60, 100, 0, 4, 0, 200));
    }

    [Fact]
    public void A_bust_with_a_talk_portrait_is_common_57_twelve_below_whatever_its_shift()
    {
        Character c = Chara((38, 5), (40, 30));
        SamePaint(
            g =>
            {
                g.PushImageClip(0, 0, 240, 150);
                // The portrait spans y 132 to 162, and the clip at 150 hides its lowest 12 rows.
                // The shift of 30 in column 40 plays no part.
                g.DrawImage(Com, 50 - 10, 150 + 12 - 30, 5, 1, 20, 30);
                g.PopImageClip();
            },
            g => c.DrawBustup(g, 50, 150));
        // The panel version has neither the drop of 12 nor a visible cut, so the whole portrait
        // stands on y 150.
        SamePaint(g => g.DrawImage(Com, 50 - 10, 150 - 30, 5, 1, 20, 30), g => c.DrawPanelChara(g, 50, 150));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    public void A_bust_without_a_portrait_is_the_wait_pose_cut_off_at_its_point(int talk)
    {
        // Shift 4: the legs (8 high above the ground point) would reach 4 below y.
        Character c = Chara((2, Character.TYPE_HUMAN), (31, 1), (32, -1), (38, talk), (40, 4));
        RenderCommand[] drawn = Paint(g => c.DrawBustup(g, 50, 150));
        Assert.Equal(3, drawn.Length);
        Assert.All(drawn, d => Assert.True(Bounds(d).B < 150.5f, $"drawn down to {Bounds(d).B}"));
        // Something must reach the cut line; otherwise a pose drawn too high would also satisfy
        // the check above.
        Assert.Contains(drawn, d => Bounds(d).B > 149.5f);
        SamePaint(g => c.DrawBustupSeb(g, 50, 150, 4, 0, true), g => c.DrawBustup(g, 50, 150));
    }

    [Fact]
    public void A_missing_pose_or_shadow_draws_nothing_and_is_logged_once_naming_package_and_index()
    {
        Character c = Chara((31, 1), (32, 0));
        // This character has a shadow, yet a missing pose leaves that out too. Pose 5 is asked for
        // twice to show that its message is not repeated.
        Assert.Empty(Paint(g =>
        {
            c.Draw(g, 10, 10, 0, 5, 0);
            c.Draw(g, 10, 10, 0, 99, 0);
            c.Draw(g, 10, 10, 0, 5, 0);
        }));
        Assert.Single(LogLines, l => l.Contains("body package has no animation 5", StringComparison.Ordinal));
        Assert.Single(LogLines, l => l.Contains("body package has no animation 99", StringComparison.Ordinal));

        // Without the common package the shadow is lost, but the three body layers still draw.
        app_.resCom_ = null;
        Assert.Equal(3, Paint(g => c.Draw(g, 10, 10, 0, 4, 0)).Length);
        Assert.Single(LogLines, l => l.Contains("com package is not loaded: animation 33", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bust_leaves_the_image_clip_as_it_was()
    {
        Character c = Chara((31, 1), (32, 0), (38, -1));
        Paint(g =>
        {
            c.DrawBustup(g, 50, 150);
            c.Draw(g, 10, 10, 0, 4, 0);
            // Checked inside the scene, after a bust and an ordinary draw: a clip left behind
            // would cut off whatever is drawn next.
            Assert.Null(g.GetImageClip());
        });
    }
}
