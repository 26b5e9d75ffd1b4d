using DuvizUrurary.Resource;

namespace ContentBuilder.Tests;

/// <summary>
/// The fighters' poses read as what they name: measured from the records the game's Seb reader gives, and drawn
/// frame by frame onto a pose sheet ("poses.png" beside the tests) for the eye.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class PoseTests
{
    private static readonly Lazy<(ContentFolder Folder, SortedDictionary<string, byte[]> Files)> Built = new(() =>
    {
        var folder = new ContentFolder();
        return (folder, folder.Builder().Make());
    });

    private static PackageCheck.Contents Body => PackageCheck.Read("body.dat", Built.Value.Files["body.dat"]);

    // A copy: the reader hands out a record it reuses.
    private static int[] Sprite(Seb seb, int frame, int layer) => [.. seb.GetSprite(frame, layer)!];

    // The standing figure's cut is as tall as the texture; the lying one is wider than tall.
    private static bool Lying(Seb seb, int frame) => Sprite(seb, frame, 2) is var r && r[Seb.SP_W] > r[Seb.SP_H] && r[Seb.SP_U] >= BodyPackage.FigureWidth;

    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(10)]
    [InlineData(11)]
    public void The_thrown_and_knocked_back_fighter_ends_lying_on_the_ground(int index)
    {
        Seb seb = Body.Sebs[index];
        int last = seb.GetMaxFrame() - 1;
        Assert.True(Lying(seb, last), $"body {index}: the last frame is not the lying figure");
        Assert.False(Lying(seb, 0), $"body {index}: the first frame already lies");
        int[] body = Sprite(seb, last, 2);
        // its back on the ground: the lying figure's lower edge (y 23 of its cut) sits on the ground point's line
        Assert.InRange(body[Seb.SP_TRANS_Y] + 24, -1, 1);
        if (index is 24 or 25)
        {
            // held upright from the grab, then upside down overhead when the thrower's damage lands
            int damage = BodyPackage.ThrownDamageFrame;
            Assert.Equal(0, Sprite(seb, BodyPackage.HitFrame, 2)[Seb.SP_REVERS_V]);
            Assert.Equal(1, Sprite(seb, damage, 2)[Seb.SP_REVERS_V]);
            Assert.True(Sprite(seb, damage, 2)[Seb.SP_TRANS_Y] + BodyPackage.FigureHeight < -10, "not lifted overhead");
            // flung flat through the air, flat on the ground after
            Assert.All(Enumerable.Range(damage + 1, last - damage), f => Assert.True(Lying(seb, f), $"frame {f} does not lie"));
        }
    }

    // The rightmost drawn pixel of a frame, from the ground point, drawn with a fighter's texture.
    private static int Reach(int index, int frame)
    {
        var sheet = new ContactSheet(Built.Value.Files, 120, 100);
        uint ground = sheet.Sheet[0, 0];
        sheet.Draw("body", index, frame, 60, 80, 300, [1, 2, 3, 4]);
        for (int x = 119; x >= 0; x--)
        {
            for (int y = 0; y < 100; y++)
            {
                if (sheet.Sheet[x, y] != ground)
                {
                    return x - 60;
                }
            }
        }
        return int.MinValue;
    }

    [Fact]
    public void Standing_up_goes_from_lying_through_one_knee_to_the_feet()
    {
        Seb seb = Body.Sebs[28];
        bool Kneeling(int f) => Sprite(seb, f, 2) is var r && r[Seb.SP_U] == 0 && r[Seb.SP_H] < BodyPackage.FigureHeight;
        int last = seb.GetMaxFrame() - 1;
        Assert.True(Lying(seb, 0));
        int knee = Enumerable.Range(0, last).First(Kneeling);
        Assert.True(knee > 0 && Enumerable.Range(0, knee).All(f => Lying(seb, f)), "up from lying straight onto one knee (the legs folded away)");
        Assert.Equal((0, BodyPackage.FigureHeight), (Sprite(seb, last, 2)[Seb.SP_U], Sprite(seb, last, 2)[Seb.SP_H]));
    }

    [Fact]
    public void Every_attack_winds_up_away_from_its_hit_and_strikes_at_full_reach()
    {
        foreach (int index in TableView.Read(Built.Value.Folder.Content, "attack_motion").Ints("seb"))
        {
            Seb seb = Body.Sebs[index];
            int[] hit = Sprite(seb, BodyPackage.HitFrame, 5);
            int[] ready = Sprite(seb, 0, 5);
            // the marker stands well in front of the head point of the ready stance: on the fist, foot or brow
            Assert.True(hit[Seb.SP_TRANS_X] - ready[Seb.SP_TRANS_X] >= 8, $"body {index}: the hit is {hit[Seb.SP_TRANS_X] - ready[Seb.SP_TRANS_X]} px in front");
            // the hit frame's drawing reaches further forward than the ready and the wind-up frames'
            int hitReach = Reach(index, BodyPackage.HitFrame);
            Assert.True(hitReach > Reach(index, 0) && hitReach > Reach(index, 1), $"body {index}: no reach at the hit ({hitReach} against {Reach(index, 0)} and {Reach(index, 1)})");
            // the wind-up differs from the ready stance by more than a shift: a limb turns
            Assert.True(Enumerable.Range(1, 3).Any(l => Sprite(seb, 1, l)[Seb.SP_U] != Sprite(seb, 0, l)[Seb.SP_U] || Sprite(seb, 1, l)[Seb.SP_V] != Sprite(seb, 0, l)[Seb.SP_V]),
                $"body {index}: the wind-up uses the ready stance's pictures");
        }
    }

    [Fact]
    public void Walking_swings_other_limbs_than_waiting_and_the_effects_draw_no_fighter()
    {
        Seb walk = Body.Sebs[0];
        Seb wait = Body.Sebs[4];
        Assert.NotEqual(Sprite(walk, 0, 1)[Seb.SP_U] + (1000 * Sprite(walk, 0, 1)[Seb.SP_V]), Sprite(wait, 0, 1)[Seb.SP_U] + (1000 * Sprite(wait, 0, 1)[Seb.SP_V]));
        Assert.NotEqual(Sprite(walk, 0, 3)[Seb.SP_U] + (1000 * Sprite(walk, 0, 3)[Seb.SP_V]), Sprite(walk, 2, 3)[Seb.SP_U] + (1000 * Sprite(walk, 2, 3)[Seb.SP_V]));
        Assert.True(Sprite(walk, 0, 4)[Seb.SP_TEX_ID] >= 0, "the walk strides with a leg");
        foreach (int effect in new[] { 52, 53, 60, 61, 76, 102 })
        {
            Seb seb = Body.Sebs[effect];
            for (int f = 0; f < seb.GetMaxFrame(); f++)
            {
                // the effect's own picture from the shared sheet, never a character's body texture
                Assert.True(Sprite(seb, f, 2)[Seb.SP_TEX_ID] >= BodyPackage.SheetBase, $"body {effect} frame {f}");
            }
        }
    }

    [Fact]
    public void The_pose_sheet_draws_every_frame_of_every_pose_with_a_fighter_s_texture()
    {
        PackageCheck.Contents body = Body;
        int[] indexes = [.. body.Sebs.Keys.Order()];
        const int Cell = 60;
        int columns = indexes.Max(i => body.Sebs[i].GetMaxFrame());
        var sheet = new ContactSheet(Built.Value.Files, Cell * columns, Cell * indexes.Length);
        for (int row = 0; row < indexes.Length; row++)
        {
            Seb seb = body.Sebs[indexes[row]];
            for (int f = 0; f < Math.Min(columns, seb.GetMaxFrame()); f++)
            {
                bool effect = indexes[row] is 52 or 53 or 60 or 61 or 76 or 102;
                sheet.Draw("body", indexes[row], f, (f * Cell) + (Cell / 2), (row * Cell) + (Cell * 3 / 4), effect ? -1 : 300, [1, 2, 3, 4]);
            }
        }
        byte[] png = sheet.Sheet.ToPng();
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "poses.png"), png);
        Assert.True(png.AsSpan().StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
    }
}
