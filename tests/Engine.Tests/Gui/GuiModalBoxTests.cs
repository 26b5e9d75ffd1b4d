/*
 * Exercises styles, tinting, layout, clipping, named focus, typing and clicking together in one
 * realistic dialog. The constructor prepares the styles, Draw issues the whole box on every pass,
 * and the tests read the rectangles, text and result that Draw leaves in fields. Those rectangles
 * are relative to the area, so BoxX and BoxY have to be added before they can serve as screen
 * positions.
 */
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using static Engine.Gui.GuiLayoutOption;
using static Engine.Tests.Gui.GuiHarness;

namespace Engine.Tests.Gui;

/// <summary>
/// A modal text-entry box drawn the way the application's built-in one uses the GUI: copied skin styles with
/// their font sizes changed, boxes tinted through the background colour, an area holding a title row, a centred
/// named text field and a row of named buttons in the box style, and the focus given by name after the controls.
/// </summary>
public class GuiModalBoxTests
{
    /// <summary>
    /// The box is 240 by 127 and centred on the 640 by 480 screen, which puts its corner at (200,
    /// 177); 63 is half of 127 rounded down.
    /// </summary>
    private const float BoxX = 320 - 120;
    private const float BoxY = 240 - 63;

    private readonly GuiHarness h = new();
    private readonly GuiStyle inputStyle;
    private readonly GuiStyle buttonStyle;
    private readonly GuiStyle boxStyle;
    private readonly GuiStyle titleStyle;
    private string input = "";
    /// <summary>
    /// Stays 0 until a button answers: 1 for OK, 2 for Cancel.
    /// </summary>
    private int result;
    /// <summary>
    /// Set from the start, so the first pass of the first frame focuses the text field; Draw then
    /// clears it, and a test sets it again to move the focus.
    /// </summary>
    private string? focus = "InputField";
    private RectF field;
    private RectF negative;
    private RectF positive;
    private RectF buttonRow;

    public GuiModalBoxTests()
    {
        GuiSkin skin = h.Gui.Skin;
        inputStyle = skin.TextField.Clone();
        inputStyle.FontSize = 20;
        buttonStyle = skin.Button.Clone();
        buttonStyle.FontSize = 20;
        buttonStyle.Normal.TextColor = Color32.FromFloats(0.7f, 0.7f, 0.7f, 1);
        boxStyle = skin.Box.Clone();
        // With a plain white background the colour drawn is exactly the BackgroundColor in force,
        // which is how one style serves for veil, border and body.
        boxStyle.Normal = new GuiStyleState { Background = h.Gui.WhiteTexture };
        titleStyle = skin.Label.Clone();
        titleStyle.FontSize = 20;
        titleStyle.Alignment = TextAnchor.MiddleCenter;
    }

    private void Draw(ImmediateGui g)
    {
        // Kept so the tint can be put back before the border and again before the controls, which
        // would otherwise be tinted as well.
        Color32 entry = g.BackgroundColor;
        g.BackgroundColor = Color32.FromFloats(0, 0, 0, 0.5f);
        g.Box(new RectF(0, 0, 2 * GuiHarness.Width, 2 * GuiHarness.Height), "", boxStyle);
        g.BackgroundColor = entry;
        // One pixel larger than the body on every side, so a 1-pixel border remains visible once
        // the body covers the middle.
        g.Box(new RectF(BoxX - 1, BoxY - 1, 242, 129), "", boxStyle);
        g.BackgroundColor = Color32.FromFloats(0.1f, 0.1f, 0.12f, 1);
        g.Box(new RectF(BoxX, BoxY, 240, 127), "", boxStyle);
        g.BackgroundColor = entry;

        g.BeginArea(new RectF(BoxX, BoxY, 240, 127));
        g.Space(5);
        g.BeginHorizontal();
        g.LayoutLabel("Name?", titleStyle, Width(240), Height(45));
        g.EndHorizontal();
        g.Space(12 - 5);
        g.BeginHorizontal();
        g.FlexibleSpace();
        g.SetNextControlName("InputField");
        input = g.LayoutTextField(input, inputStyle, Width(200));
        field = g.GetLastRect();
        g.FlexibleSpace();
        g.EndHorizontal();
        // Takes up the height left over, which pushes the button row to the bottom edge of the
        // area.
        g.FlexibleSpace();
        g.BeginHorizontal(g.Skin.Box);
        g.SetNextControlName("InputNegative");
        if (g.LayoutButton("Cancel", buttonStyle))
        {
            result = 2;
        }

        negative = g.GetLastRect();
        g.SetNextControlName("InputPositive");
        if (g.LayoutButton("OK", buttonStyle))
        {
            result = 1;
        }

        positive = g.GetLastRect();
        g.EndHorizontal();
        buttonRow = g.GetLastRect();
        if (focus != null)
        {
            g.FocusControl(focus);
            focus = null;
        }

        g.EndArea();
    }

    [Fact]
    public void The_box_lays_out_inside_its_area()
    {
        h.Frame(Draw);

        // The flexible spaces split the 40 pixels beside the field, 20 to each side.
        Assert.Equal(20, field.X);
        Assert.Equal(200, field.Width);
        Assert.Equal(5 + 45 + 7 + 2, field.Y);
        Assert.Equal(127, buttonRow.Bottom);
        Assert.Equal(new RectF(0, buttonRow.Y, 240, buttonRow.Height), buttonRow);

        // The box style's 6-pixel padding, then the buttons' 4-pixel margins.
        Assert.Equal(10, negative.X);
        Assert.Equal(230, positive.Right);
        Assert.Equal(negative.Right + 4, positive.X);

        // The veil is half-transparent black and the box's body takes the tint it was given.
        RenderCommand[] draws = [.. h.Triangles];
        // Draws follow call order: 0 is the veil, 1 the border, 2 the body. Float channels are
        // scaled by 255 and rounded, so 0.5 becomes 128, 0.1 becomes 26 and 0.12 becomes 31.
        Assert.All(draws[0].Vertices!, v => Assert.Equal(new Color32(0, 0, 0, 128), v.Color));
        Assert.All(draws[2].Vertices!, v => Assert.Equal(new Color32(26, 26, 31, 255), v.Color));
        Assert.Equal(new RectF(BoxX, BoxY, 240, 127), GuiRectOf(draws[2]));
        // The scissor counts from the bottom of the screen: the box ends at 177 + 127 = 304 from
        // the top, so its lower edge is at 480 - 304 = 176.
        Assert.Contains(h.Text.Draws, d => d.Text == "Name?" && d.State.Scissor == new RectInt(200, 480 - 304, 240, 127));
    }

    [Fact]
    public void Text_goes_into_the_field_and_the_focused_or_clicked_button_answers()
    {
        h.Frame(Draw);
        h.Frame(Draw, Typed("Taro"));
        Assert.Equal("Taro", input);

        focus = "InputPositive";
        h.Frame(Draw);
        h.Frame(Draw, Key(KeyCode.Return), Char('\n'));
        Assert.Equal(1, result);
        // The '\n' that came with Return must not end up in the field, which no longer has the
        // focus.
        Assert.Equal("Taro", input);

        float x = BoxX + negative.X + (negative.Width / 2);
        float y = BoxY + negative.Y + (negative.Height / 2);
        // OK still holds the focus from the step before, so a result of 2 shows that the click
        // decides and not the focus.
        h.Frame(Draw, Down(x, y), Up(x, y));
        Assert.Equal(2, result);
    }
}
