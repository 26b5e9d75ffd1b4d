using Engine.Gui;
using Engine.Rendering;

namespace Engine.Tests.Gui;

/// <summary>
/// An unwrapped label of several lines: split at "\n" and at "\r\n" (a lone "\r" stays in its line), an empty line
/// keeping its place and drawing nothing, the block of every line, the empty last one too, placed by the alignment.
/// </summary>
public class GuiLabelLinesTests
{
    private readonly GuiHarness h = new();

    // Text, alignment, then the lines drawn with their tops (size 20: lines 22 high, in a 100-high label at the top).
    public static TheoryData<string, TextAnchor, string[], float[]> Labels => new()
    {
        { "a\r\nb", TextAnchor.UpperLeft, ["a", "b"], [480, 458] },
        { "a\n\nb", TextAnchor.UpperLeft, ["a", "b"], [480, 436] },
        { "a\r\r\nb", TextAnchor.UpperLeft, ["a\r", "b"], [480, 458] },
        { "a\rb\n", TextAnchor.UpperLeft, ["a\rb"], [480] },
        { "\nb", TextAnchor.UpperLeft, ["b"], [458] },
        // Three lines, the last empty, stand on the label's bottom: 100 - 66 = 34 down.
        { "a\nb\n", TextAnchor.LowerLeft, ["a", "b"], [446, 424] },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_line_is_drawn_on_its_own_row(string text, TextAnchor alignment, string[] lines, float[] tops)
    {
        var style = new GuiStyle { Alignment = alignment, FontSize = 20 };
        h.Frame(g => g.Label(new RectF(0, 0, 100, 100), text, style));

        Assert.Equal(lines, h.Text.Draws.Select(d => d.Text));
        Assert.Equal(tops, h.Text.Draws.Select(d => d.Top));
    }
}
