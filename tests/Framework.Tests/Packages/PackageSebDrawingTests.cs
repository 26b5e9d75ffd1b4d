/*
 * Compares drawing a Seb by index through the package P with drawing it directly through its own
 * DrawFrame. Five puts a five-frame Seb into slot 0, and SamePaint receives the direct drawing
 * first and the package's second. The direct forms spell out the steps that DrawSeb, DrawSebAnchor
 * and RenderSeb must amount to.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Seb;
using Framework.Tests.Support;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>Sebs drawn by index from a package reach the device as the same Seb drawn directly with the package's images.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PackageSebDrawingTests : SebPaintTest
{
    private Seb Five() => Host.Invoke(() =>
    {
        Seb s = Owned(new Seb(SebFile()), P);
        P.seb = [s];
        return s;
    });

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, -3)]
    [InlineData(10013, 10003)]
    public void A_frame_is_taken_into_the_frame_count_keeping_its_mirror(int frame, int drawn)
    {
        Seb s = Five();
        // With 5 frames, 7 becomes 2. In 10013 the 10000 carries the mirror and stays, while 13
        // becomes 3. A negative frame comes back unchanged, and the drawing comparison is skipped
        // for it.
        Assert.Equal(drawn, ResourceManager.Wrap(s, frame));
        if (drawn >= 0)
        {
            SamePaint(g => s.DrawFrame(g, 20, 30, P.img, P.CustomImages, drawn, -1), g => P.DrawSeb(g, 20, 30, 0, frame));
            SamePaint(g => s.DrawFrame(g, 20, 30, P.img, P.CustomImages, drawn, 0), g => P.DrawSeb(g, 20, 30, 0, frame, 0));
        }
    }

    [Fact]
    public void Anchored_and_depth_drawing_match_their_direct_forms()
    {
        Seb s = Five();
        int anchor = Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE;
        SamePaint(g =>
        {
            // Frame 2 is what 7 wraps to. The offset is kept in the Seb, so it is cleared again
            // after drawing.
            short[] r = s.GetBoundingRect(2);
            float[] p = Graphics.GetAnchorPositionF(-r[0], -r[1], r[2], r[3], anchor);
            s.SetOffset(p[0], p[1]);
            s.DrawFrame(g, 50, 50, P.img, P.CustomImages, 2, -1);
            s.ClearOffset();
        }, g => P.DrawSebAnchor(g, 50, 50, 0, 7, anchor));

        SamePaint(g =>
        {
            foreach (DepthInfo group in s.GetDepthInfo(1, 1, 0)!)
            {
                // The 4 is the depth given to RenderSeb, to which each group adds its own.
                g.SetDepth(group.depth + 4);
                for (int l = group.start; l < group.start + group.length; l++)
                {
                    s.DrawFrame(g, 10, 10, P.img, P.CustomImages, 1, l);
                }
            }
        }, g => P.RenderSeb(g, 10, 10, 4, 0, 1));
    }

    [Fact]
    public void An_empty_slot_draws_nothing_and_is_logged_once()
    {
        Five();
        Paint(g =>
        {
            // Slot 3 is past the one-element array, and three such draws must leave one log line.
            P.DrawSeb(g, 0, 0, 3, 0);
            P.DrawSeb(g, 0, 0, 3);
            P.RenderSeb(g, 0, 0, 0, 3, 1);
        });
        Assert.Single(LogLines, l => l.Contains("no Seb at index 3", StringComparison.Ordinal));
    }
}
