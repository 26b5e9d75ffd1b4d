/*
 * Checks one desktop drawing of the reference scene from several sides: probe colours, text ink,
 * PNG output and recorded commands. The first test to read Desktop, directly or through Frame or
 * Layout, has SceneRun draw the scene, and later tests read the same result, so they must not
 * change it. Pixel rows count upwards from the bottom, and a text line hangs down from its top
 * row. The ink tests rest on IsInk, which takes whatever differs from the background as ink, and
 * measure it against the prefix widths and line height in Layout.
 */
using System.Runtime.InteropServices;
using Engine.Desktop.Tests.Support;
using Engine.Media;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Desktop.Tests.Scene;

/// <summary>
/// The reference scene drawn through raylib: every cell shows what it must at chosen pixels, the text's ink agrees
/// with its measure, the screenshot round-trips through PNG, and the submissions equal the headless device's.
/// The scene is drawn once and its results shared by the tests of this class.
/// </summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class ReferenceSceneWindowTests
{
    /// <summary>How far the text's last ink may stop short of its measured end (the last glyph's right bearing).</summary>
    private const int RightBearingSlack = 2;

    /// <summary>
    /// Runs at the first read of Value, not when the class loads, so listing the theory cases opens
    /// no window. Lazy also keeps an exception from the factory, so a failed drawing fails each
    /// test that reads it with the same error.
    /// </summary>
    private static readonly Lazy<SceneRun> Desktop = new(SceneRun.OnDesktop);

    /// <summary>
    /// Distinct gives one theory case per region however many probes it has; the test then picks
    /// that region's probes again by name.
    /// </summary>
    public static TheoryData<string> Regions => new(ReferenceScene.Probes.Select(p => p.Region).Distinct());

    private static ImageData Frame => Desktop.Value.Frame;

    private static TextLayout Layout => Desktop.Value.Layout;

    [WindowTheory]
    [MemberData(nameof(Regions))]
    public void Every_probe_of_a_region_shows_its_colour(string region)
    {
        // Checked first, because the probe coordinates only mean something in a frame of the
        // scene's own size.
        Assert.Equal((ReferenceScene.Width, ReferenceScene.Height), (Frame.Width, Frame.Height));
        // Collected rather than asserted one by one, so a single run names each wrong probe of the
        // region.
        var failures = new List<string>();
        foreach (Probe probe in ReferenceScene.Probes.Where(p => p.Region == region))
        {
            Color32 actual = Frame.GetPixel(probe.X, probe.Y);
            if (!Near(probe.Expected, actual, probe.Tolerance))
            {
                failures.Add($"{probe}: expected {probe.Expected} ±{probe.Tolerance}, got {actual}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void Every_character_of_the_text_is_in_the_font_and_leaves_ink_in_its_own_advance()
    {
        // Ink shows only that something was drawn, so missing glyphs are checked separately.
        Assert.Empty(Desktop.Value.MissingCodepoints);
        int top = ReferenceScene.WholeTop;
        int bottom = top - Layout.LineHeight;
        for (int i = 0; i < ReferenceScene.Text.Length; i++)
        {
            // Entry i is the width of the first i characters, so the list needs one entry more
            // than the text has characters. Prefix widths of 7 and 12, for example, give a
            // character the five columns from TextX + 7 up to, but not including, TextX + 12.
            int from = ReferenceScene.TextX + Layout.PrefixWidths[i];
            int to = ReferenceScene.TextX + Layout.PrefixWidths[i + 1];
            // An empty strip would count zero ink and let a space pass below, so the advance must
            // be positive first.
            Assert.True(to > from, $"'{ReferenceScene.Text[i]}' (character {i}) has no advance");
            int ink = CountInk(new RectInt(from, bottom, to - from, top - bottom));
            if (ReferenceScene.Text[i] == ' ')
            {
                Assert.True(ink == 0, $"the space (character {i}) has {ink} ink pixels in its advance {from}..{to}");
            }
            else
            {
                Assert.True(ink > 0, $"'{ReferenceScene.Text[i]}' (character {i}) left no ink in its advance {from}..{to}");
            }
        }
    }

    /// <summary>
    /// Each case gives the line's top row and the band of rows searched for its ink. The bands meet
    /// at TextBandSplit, so ink from one line is not counted for the other.
    /// </summary>
    [WindowTheory]
    [InlineData("whole", ReferenceScene.WholeTop, ReferenceScene.TextBandSplit, 80)]
    [InlineData("in halves", ReferenceScene.HalvesTop, 0, ReferenceScene.TextBandSplit)]
    public void The_text_ink_lies_inside_its_measure_and_reaches_its_end(string how, int top, int bandFrom, int bandTo)
    {
        TextSize size = Layout.Whole;
        Assert.Equal(Layout.LineHeight, size.Height);
        // The second half starts where the first half's width ends, so the sum must match the
        // whole or the split line would end elsewhere.
        Assert.Equal(size.Width, Layout.FirstHalfWidth + Layout.SecondHalfWidth);
        Assert.True(top - size.Height >= bandFrom && top <= bandTo,
            $"the {how} line, rows {top - size.Height}..{top}, does not fit its band {bandFrom}..{bandTo}");
        Assert.True(ReferenceScene.TextX + size.Width <= ReferenceScene.Width, $"the text is {size.Width} pixels wide");

        // Every ink pixel of the band, so that a glyph drawn out of place is seen wherever it went.
        RectInt? ink = InkBounds(new RectInt(0, bandFrom, ReferenceScene.Width, bandTo - bandFrom));
        // InkBounds returns null for a blank band, which has to be ruled out before Value is read.
        Assert.True(ink.HasValue, $"the text drawn {how} left no ink");
        RectInt box = ink.Value;
        int left = ReferenceScene.TextX;
        int right = left + size.Width;
        Assert.True(box.X >= left, $"drawn {how}, ink starts at x {box.X}, left of the pen's start {left}");
        Assert.True(box.Right <= right, $"drawn {how}, ink ends at x {box.Right}, right of the measured end {right}");
        // Right is one past the last ink column. With a measured end of 100 and a slack of 2,
        // box.Right may be 98, 99 or 100.
        Assert.True(box.Right >= right - RightBearingSlack,
            $"drawn {how}, ink ends at x {box.Right}, more than {RightBearingSlack} pixels short of the measured end {right}");
        Assert.True(box.Y >= top - size.Height && box.Top <= top,
            $"drawn {how}, ink rows {box.Y}..{box.Top} leave the line box {top - size.Height}..{top}");
    }

    [WindowFact]
    public void The_text_drawn_in_two_halves_gives_the_same_pixels_as_drawn_whole()
    {
        // Subtracting the shift maps a row of the whole line to the same row of the split line:
        // WholeTop - 1 becomes HalvesTop - 1.
        int shift = ReferenceScene.WholeTop - ReferenceScene.HalvesTop;
        var differences = new List<string>();
        for (int y = ReferenceScene.WholeTop - Layout.LineHeight; y < ReferenceScene.WholeTop; y++)
        {
            for (int x = 0; x < ReferenceScene.Width; x++)
            {
                Color32 whole = Frame.GetPixel(x, y);
                Color32 halves = Frame.GetPixel(x, y - shift);
                // The cap of ten only keeps the message short; one difference is enough to fail
                // the test.
                if (whole != halves && differences.Count < 10)
                {
                    differences.Add($"({x},{y - (ReferenceScene.WholeTop - Layout.LineHeight)}) whole {whole} halves {halves}");
                }
            }
        }

        Assert.True(differences.Count == 0,
            $"split after {ReferenceScene.SplitAt} characters at x + {Layout.FirstHalfWidth}, the halves differ from the whole at (x, row in the line): "
            + string.Join("; ", differences));
    }

    [WindowFact]
    public void The_screenshot_is_written_as_a_png_that_decodes_to_the_frame()
    {
        var codec = new RaylibImageCodec();
        // The file stays in the test output folder, where it can be looked at, and the next run
        // overwrites it.
        string path = Path.Combine(AppContext.BaseDirectory, "scene.png");
        File.WriteAllBytes(path, codec.EncodePng(Frame));

        ImageData decoded = codec.Decode(File.ReadAllBytes(path));
        Assert.Equal((Frame.Width, Frame.Height), (decoded.Width, decoded.Height));
        Assert.True(Frame.Pixels.AsSpan().SequenceEqual(decoded.Pixels), $"{path} does not decode to the captured frame");
        // As the buffers are equal, this also pins the captured frame's top left corner to the
        // background.
        Assert.Equal(ReferenceScene.Background, decoded.GetPixel(0, ReferenceScene.Height - 1));
    }

    [WindowFact]
    public void The_desktop_submissions_equal_the_headless_submissions_of_the_same_scene()
    {
        SceneRun desktop = Desktop.Value;
        // The headless device takes the captured frame's size, so sizes recorded in the commands
        // can be compared directly.
        SceneRun headless = SceneRun.Headless(desktop.Frame.Width, desktop.Frame.Height);

        Assert.Equal(desktop.FirstPassCount, headless.FirstPassCount);
        // The shared prefix is compared before the totals, so an extra or lost command is reported
        // where the lists first part, not merely as a different count.
        int common = Math.Min(desktop.Commands.Count, headless.Commands.Count);
        for (int i = 0; i < common; i++)
        {
            RenderCommand a = desktop.Commands[i];
            RenderCommand b = headless.Commands[i];
            Assert.True(a.Equals(b),
                $"command {i} differs ({string.Join(", ", Differences(a, b))}):\n desktop:  {a}\n headless: {b}");
        }

        Assert.Equal(desktop.Commands.Count, headless.Commands.Count);
        Assert.Equal(desktop.Layout.Whole, headless.Layout.Whole);
        Assert.Equal(desktop.Layout.PrefixWidths, headless.Layout.PrefixWidths);
    }

    /// <summary>
    /// Names the parts that differ, for the failure message only; RenderCommand.Equals decides the
    /// result. The message is built for equal commands too, so this runs for each compared pair and
    /// then yields nothing.
    /// </summary>
    private static IEnumerable<string> Differences(RenderCommand a, RenderCommand b)
    {
        if (a.Kind != b.Kind)
        {
            yield return "kind";
        }

        if (a.State != b.State)
        {
            yield return $"state {a.State} / {b.State}";
        }

        if (a.Projection != b.Projection)
        {
            yield return "projection";
        }

        if ((a.TargetIndex, a.TargetWidth, a.TargetHeight) != (b.TargetIndex, b.TargetWidth, b.TargetHeight))
        {
            yield return "target";
        }

        if ((a.TextureIndex, a.TextureWidth, a.TextureHeight) != (b.TextureIndex, b.TextureWidth, b.TextureHeight))
        {
            yield return "texture";
        }

        if (a.ShaderName != b.ShaderName)
        {
            yield return "shader";
        }

        if (a.Model != b.Model)
        {
            yield return "model matrix";
        }

        if ((a.ClearFlags, a.ClearColor, a.ClearDepth, a.ClearStencil) != (b.ClearFlags, b.ClearColor, b.ClearDepth, b.ClearStencil))
        {
            yield return "clear";
        }

        if (a.Area != b.Area)
        {
            yield return "area";
        }

        if ((a.VertexCount, a.IndexCount) != (b.VertexCount, b.IndexCount))
        {
            yield return "counts";
        }

        // Null counts as empty here and for the indices. Comparing bytes is stricter than
        // comparing floats: 0 and -0 count as different.
        if (!MemoryMarshal.AsBytes((a.Vertices ?? []).AsSpan()).SequenceEqual(MemoryMarshal.AsBytes((b.Vertices ?? []).AsSpan())))
        {
            yield return "vertices";
        }

        if (!(a.Indices ?? []).AsSpan().SequenceEqual(b.Indices ?? []))
        {
            yield return "indices";
        }
    }

    /// <summary>
    /// The byte channels widen to int before subtraction, so the difference can be negative without
    /// wrapping. The limit is inclusive: 250 against 253 passes at tolerance 3, 250 against 254
    /// does not.
    /// </summary>
    private static bool Near(Color32 expected, Color32 actual, int tolerance) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
        && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;

    /// <summary>
    /// The comparison is exact, so even a faint edge pixel counts as ink, and the area searched
    /// must have the plain background behind its text.
    /// </summary>
    private static bool IsInk(int x, int y) => Frame.GetPixel(x, y) != ReferenceScene.Background;

    private static int CountInk(RectInt area)
    {
        int count = 0;
        for (int y = area.Y; y < area.Top; y++)
        {
            for (int x = area.X; x < area.Right; x++)
            {
                count += IsInk(x, y) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>The smallest rectangle holding every ink pixel of the area, or null when it has none.</summary>
    private static RectInt? InkBounds(RectInt area)
    {
        // The extremes start inverted so that the first ink pixel replaces all four; x0 keeps its
        // start value only when there is no ink.
        int x0 = int.MaxValue;
        int y0 = int.MaxValue;
        int x1 = int.MinValue;
        int y1 = int.MinValue;
        for (int y = area.Y; y < area.Top; y++)
        {
            for (int x = area.X; x < area.Right; x++)
            {
                if (IsInk(x, y))
                {
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        // Both extremes are ink pixels, hence the + 1: columns 5 to 9 give a width of 5 and a
        // Right of 10.
        return x0 == int.MaxValue ? null : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
