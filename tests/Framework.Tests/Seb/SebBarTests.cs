/*
 * Checks bars built from a first cap, a tiled middle and a last cap by comparing what they submit
 * with plain FillRect calls worked out by hand. Each entry of Cases holds the three pieces, the
 * draw call and the expected fills; the theory looks it up by name, builds a Seb with the pieces
 * as frames or as layers, and hands both drawings to SebDrawingTests.SameSubmissions. A separate
 * class draws the bar and window calls repeatedly and requires that they allocate nothing after
 * the first round.
 */
using DuvizUrurary.Graphics;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>
/// The stretched and vertical three-piece bars, of frames and of layers, in the inside and the outside layout,
/// checked on the submissions of a fresh context against the fills that lay them out by hand.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebBarTests : FrameworkStateTest
{
    /// <summary>
    /// One opaque colour per piece, so that a fill in the wrong place or order can be told from its
    /// neighbours. The values exceed the int range, hence the unchecked casts. Inside BarCase the
    /// same letters mean the pieces, so c.A is a Piece and A alone a colour.
    /// </summary>
    private const int A = unchecked((int)0xFF100000), B = unchecked((int)0xFF200000), C = unchecked((int)0xFF300000);

    /// <summary>
    /// Makes a piece a plain filled rectangle, which lets a single FillRect of the same place, size
    /// and colour stand for it in the expected drawing.
    /// </summary>
    private static SebSprite Fill(int frame, int x, int y, int w, int h, int colour) =>
        SebSprite.Shape(frame, Seb.TEXID_FRECT, x, y, w, h, colour);

    private static void Same(Action<Graphics> expected, Action<Graphics> actual) =>
        SebDrawingTests.SameSubmissions(expected, actual);

    /// <summary>A piece's offset and size in its sprite.</summary>
    public readonly record struct Piece(int X, int Y, int W, int H);

    /// <summary>A fill the bar should make: where, how large, and the colour that names its piece.</summary>
    public readonly record struct Expected(float X, float Y, float W, float H, int Colour);

    /// <summary>
    /// One bar: its pieces as frames 0, 1 and 2 of one layer or as layers 0, 1 and 2 of frame 0 (<paramref name="ByLayer"/>),
    /// the bar drawn, and its fills in the order the bar makes them.
    /// </summary>
    public sealed record BarCase(bool ByLayer, Piece A, Piece B, Piece C, Action<Seb, Graphics> Draw, Expected[] Fills);

    /// <summary>
    /// Takes tuples to keep the table short. Their order is kept and matters: middle tiles first,
    /// then the first cap, then the last.
    /// </summary>
    private static Expected[] Fills(params (float X, float Y, float W, float H, int Colour)[] fills) =>
        [.. fills.Select(f => new Expected(f.X, f.Y, f.W, f.H, f.Colour))];

    /// <summary>
    /// Inside, the length includes the caps: length 12 at x 10 with caps 4 and 2 leaves 6, so tiles
    /// of 3 start at 14 and 17 and the last cap at 20. A length of 3 is below 4 + 2, so only the
    /// caps are drawn, end to end. Outside, the length is the middle alone: 7 from x 10 gives tiles
    /// of 3, 3 and a cropped 1, with caps at 6 and 17. The outside cases have a first piece at
    /// offset -4 along the bar, the inside ones at 0 or more. A repeated key would silently replace
    /// the earlier case.
    /// </summary>
    private static readonly Dictionary<string, BarCase> Cases = new()
    {
        ["an inside stretched bar of height -1 tiles its middle and takes the middle piece's height"] = new(
            false, new(0, 0, 4, 3), new(0, 0, 3, 5), new(0, 0, 2, 3),
            (seb, g) => seb.DrawHorizontalRect(g, 10, 20, 12, -1, 0),
            Fills((14, 20, 3, 5, B), (17, 20, 3, 5, B), (10, 20, 4, 5, A), (20, 20, 2, 5, C))),
        ["an inside stretched bar stretches every piece to its height"] = new(
            false, new(0, 0, 4, 3), new(0, 0, 3, 5), new(0, 0, 2, 3),
            (seb, g) => seb.DrawHorizontalRect(g, 10, 20, 12, 8, 0),
            Fills((14, 20, 3, 8, B), (17, 20, 3, 8, B), (10, 20, 4, 8, A), (20, 20, 2, 8, C))),
        ["an outside stretched bar hangs its caps outside the length"] = new(
            false, new(-4, 0, 4, 3), new(0, 0, 3, 5), new(0, 0, 2, 3),
            (seb, g) => seb.DrawHorizontalRect(g, 10, 20, 7, 6, 0),
            Fills((10, 20, 3, 6, B), (13, 20, 3, 6, B), (16, 20, 1, 6, B), (6, 20, 4, 6, A), (17, 20, 2, 6, C))),
        ["an inside vertical bar tiles its middle"] = new(
            false, new(0, 0, 5, 4), new(0, 0, 5, 3), new(0, 0, 5, 2),
            (seb, g) => seb.DrawVertical(g, 10, 20, 12, 0),
            Fills((10, 24, 5, 3, B), (10, 27, 5, 3, B), (10, 20, 5, 4, A), (10, 30, 5, 2, C))),
        ["an inside vertical bar too short for its caps grows to them"] = new(
            false, new(0, 0, 5, 4), new(0, 0, 5, 3), new(0, 0, 5, 2),
            (seb, g) => seb.DrawVertical(g, 10, 20, 3, 0),
            Fills((10, 20, 5, 4, A), (10, 24, 5, 2, C))),
        ["an outside vertical bar crops its last tile at the bottom cap"] = new(
            false, new(0, -4, 5, 4), new(0, 0, 5, 3), new(0, 0, 5, 2),
            (seb, g) => seb.DrawVertical(g, 10, 20, 7, 0),
            Fills((10, 20, 5, 3, B), (10, 23, 5, 3, B), (10, 26, 5, 1, B), (10, 16, 5, 4, A), (10, 27, 5, 2, C))),
        ["an inside stretched vertical bar of width -1 takes the middle piece's width"] = new(
            false, new(0, 0, 5, 4), new(0, 0, 3, 3), new(0, 0, 5, 2),
            (seb, g) => seb.DrawVerticalRect(g, 10, 20, -1, 12, 0),
            Fills((10, 24, 3, 3, B), (10, 27, 3, 3, B), (10, 20, 3, 4, A), (10, 30, 3, 2, C))),
        ["an outside stretched vertical bar stretches every piece to its width"] = new(
            false, new(0, -4, 5, 4), new(0, 0, 3, 3), new(0, 0, 5, 2),
            (seb, g) => seb.DrawVerticalRect(g, 10, 20, 8, 7, 0),
            Fills((10, 20, 8, 3, B), (10, 23, 8, 3, B), (10, 26, 8, 1, B), (10, 16, 8, 4, A), (10, 27, 8, 2, C))),
        ["an inside stretched layer bar lines its pieces up on the point whatever their offsets"] = new(
            true, new(1, 2, 4, 3), new(1, 2, 3, 5), new(1, 2, 2, 3),
            (seb, g) => seb.DrawHorizontalRectLayer(g, 10, 20, 12, -1, 0, 0),
            Fills((14, 20, 3, 5, B), (17, 20, 3, 5, B), (10, 20, 4, 5, A), (20, 20, 2, 5, C))),
        ["an outside stretched layer bar lines its pieces up on the point whatever their offsets"] = new(
            true, new(-4, 2, 4, 3), new(0, 2, 3, 5), new(1, 2, 2, 3),
            (seb, g) => seb.DrawHorizontalRectLayer(g, 10, 20, 7, 6, 0, 0),
            Fills((10, 20, 3, 6, B), (13, 20, 3, 6, B), (16, 20, 1, 6, B), (6, 20, 4, 6, A), (17, 20, 2, 6, C))),
        ["an inside stretched vertical layer bar stacks its pieces on the point"] = new(
            true, new(0, 0, 5, 4), new(0, 0, 3, 3), new(0, 0, 5, 2),
            (seb, g) => seb.DrawVerticalRectLayer(g, 10, 20, -1, 12, 0, 0),
            Fills((10, 24, 3, 3, B), (10, 27, 3, 3, B), (10, 20, 3, 4, A), (10, 30, 3, 2, C))),
        ["an outside stretched vertical layer bar stacks its pieces on the point whatever their offsets"] = new(
            true, new(2, -4, 5, 4), new(2, 0, 3, 3), new(2, 1, 5, 2),
            (seb, g) => seb.DrawVerticalRectLayer(g, 10, 20, 8, 7, 0, 0),
            Fills((10, 20, 8, 3, B), (10, 23, 8, 3, B), (10, 26, 8, 1, B), (10, 16, 8, 4, A), (10, 27, 8, 2, C))),
        ["an outside layer bar of length 0 draws only its caps"] = new(
            true, new(-4, 0, 4, 3), new(0, 0, 3, 5), new(0, 0, 2, 3),
            (seb, g) => seb.DrawHorizontalRectLayer(g, 10, 20, 0, 5, 0, 0),
            Fills((6, 20, 4, 5, A), (10, 20, 2, 5, C))),
    };

    /// <summary>
    /// Hands the theory only the keys, since a case carries a delegate; the test fetches the rest
    /// from Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ABarMakesTheFillsThatLayItOutByHand(string name)
    {
        BarCase c = Cases[name];
        // The draw call in a case must suit this choice: the Layer methods read the pieces from
        // layers of frame 0, the others from frames of layer 0.
        Seb seb = c.ByLayer ? Layers(c.A, c.B, c.C) : Frames(c.A, c.B, c.C);
        Same(
            g =>
            {
                // Draws the hand-made layout in table order, so a bar that covers the same area in
                // another order does not match.
                foreach (Expected f in c.Fills)
                {
                    g.FillRect(f.X, f.Y, f.W, f.H, f.Colour);
                }
            },
            g => c.Draw(seb, g));
    }

    /// <summary>The three pieces as frames 0, 1 and 2 of one layer.</summary>
    private static Seb Frames(Piece a, Piece b, Piece c) =>
        SebLookupTests.Make(3, [Fill(0, a.X, a.Y, a.W, a.H, A), Fill(1, b.X, b.Y, b.W, b.H, B), Fill(2, c.X, c.Y, c.W, c.H, C)]);

    /// <summary>The three pieces as layers 0, 1 and 2 of one frame.</summary>
    private static Seb Layers(Piece a, Piece b, Piece c) =>
        SebLookupTests.Make(1, [Fill(0, a.X, a.Y, a.W, a.H, A)], [Fill(0, b.X, b.Y, b.W, b.H, B)], [Fill(0, c.X, c.Y, c.W, c.H, C)]);
}

/// <summary>Bars and windows are drawn every frame by the framework's forms: once warm they allocate nothing.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebBarAllocationTests : FrameworkStateTest
{
    [Fact]
    public void BarsAndWindowsAllocateNothingOnceWarm()
    {
        const int Colour = unchecked((int)0xFF102030);
        var w = new SebWriter(1, 3);
        // Nine layers of three frames let one Seb serve every call in Draw: the bars take three
        // frames of one layer or three layers of one frame.
        for (int i = 0; i < 9; i++)
        {
            w.AddLayer([.. Enumerable.Range(0, 3).Select(f => SebSprite.Shape(f, Seb.TEXID_FRECT, 0, 0, 4, 4, Colour))]);
        }
        var seb = new Seb(w.ToArray());
        using var platform = new Engine.Headless.HeadlessPlatform(new Engine.Headless.HeadlessOptions { Width = 240, Height = 280 });
        platform.Headless.RenderDevice.BeginFrame(240, 280);
        // Turned off before the measurement, so that the count covers the drawing and not the
        // keeping of a record.
        platform.Headless.RenderDevice.Recording = false;
        var g = new Graphics(platform.Engine);

        // Called directly and never converted to a delegate, so the loop adds no allocation of its
        // own to the measured amount.
        void Draw()
        {
            seb.DrawHorizontal(g, 10, 10, 30, 0);
            seb.DrawHorizontalRect(g, 10, 20, 30, 6, 0);
            seb.DrawVertical(g, 50, 10, 30, 0);
            seb.DrawVerticalRect(g, 60, 10, 6, 30, 0);
            seb.DrawHorizontalLayer(g, 10, 30, 30, 0, 0);
            seb.DrawHorizontalRectLayer(g, 10, 40, 30, 6, 0, 0);
            seb.DrawVerticalLayer(g, 70, 10, 30, 0, 0);
            seb.DrawVerticalRectLayer(g, 80, 10, 6, 30, 0, 0);
            seb.DrawRectLayer(g, 100, 10, 40, 40, 0, 0);
        }

        // The warm-up round: whatever is created once on first use is allocated before the counter
        // is read.
        Draw();
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Draw();
        }
        // The limit is exactly 0 over 50 rounds of nine calls, so even one small object in one of
        // the 450 calls fails the test. The difference is taken before Assert.Equal runs, which
        // keeps the assertion's own allocations out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
