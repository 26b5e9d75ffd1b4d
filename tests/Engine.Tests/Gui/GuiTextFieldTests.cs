/*
 * Drives the GUI text field one frame at a time and checks the text, caret and clipping that come
 * out. Tests pass Field to GuiHarness.Frame as the frame's body, together with that frame's
 * events; Field hands in the current value and stores what the control returns, so the text
 * carries over from frame to frame. Focus is requested once, after the control has been called,
 * which is why most tests run a frame without events before they type. Script turns a compact
 * string into key and character events, and drawing is checked through the triangles and texts the
 * harness recorded.
 */
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using static Engine.Gui.GuiLayoutOption;
using static Engine.Tests.Gui.GuiHarness;

namespace Engine.Tests.Gui;

public class GuiTextFieldTests
{
    private readonly GuiHarness h = new();
    private string value = "";
    /// <summary>
    /// At -1 typed text is not cut; a test that needs a limit sets it before its first frame.
    /// </summary>
    private int maxLength = -1;
    /// <summary>
    /// Tests that need an unfocused field set this to false before their first frame.
    /// </summary>
    private bool focusNow = true;

    /// <summary>
    /// Spans x 10 to 210 and y 10 to 40; the caret, click and clipping numbers in the tests derive
    /// from it.
    /// </summary>
    private static readonly RectF FieldRect = new(10, 10, 200, 30);

    private void Field(ImmediateGui g)
    {
        g.SetNextControlName("field");
        value = g.TextField(FieldRect, value, null, maxLength);
        // Asking only once lets a test take the focus away later without this method grabbing it
        // back.
        if (focusNow)
        {
            g.FocusControl("field");
            focusNow = false;
        }
    }

    /// <summary>
    /// Events from a script: plain characters are typed; &lt;L&gt; &lt;R&gt; &lt;H&gt; &lt;E&gt; &lt;DEL&gt; are
    /// keys; &lt;BS&gt; is the Backspace key followed by the typed '\b' the desktop also sends; &lt;b&gt; is a typed
    /// '\b' alone (a key repeat); &lt;RET&gt; is Return as key and typed '\n'.
    /// </summary>
    private static GuiEvent[] Script(string script)
    {
        var events = new List<GuiEvent>();
        for (int i = 0; i < script.Length; i++)
        {
            if (script[i] != '<')
            {
                events.Add(Char(script[i]));
                continue;
            }

            // A '<' with no '>' after it makes end -1 and the slice below throws, so a script
            // cannot type a plain '<'.
            int end = script.IndexOf('>', i);
            string token = script[(i + 1)..end];
            // Stops on the '>' so that the loop's increment lands behind the token: in "<L>X" i
            // goes from 0 to 2, then to 3, the X.
            i = end;
            // One token may stand for two events, hence AddRange; an unknown token throws, so a
            // mistyped script cannot pass as text.
            events.AddRange(token switch
            {
                "L" => [Key(KeyCode.LeftArrow)],
                "R" => [Key(KeyCode.RightArrow)],
                "H" => [Key(KeyCode.Home)],
                "E" => [Key(KeyCode.End)],
                "DEL" => [Key(KeyCode.Delete)],
                "BS" => [Key(KeyCode.Backspace), Char('\b')],
                "b" => [Char('\b')],
                "RET" => [Key(KeyCode.Return), Char('\n')],
                _ => throw new ArgumentException(token),
            });
        }

        return [.. events];
    }

    /// <summary>
    /// The Backspace key and its typed '\b' must delete once between them: "abc&lt;BS&gt;" gives
    /// "ab", while two typed '\b' give "a". With a limit of 3, "abc&lt;BS&gt;de" has room for the d
    /// again and drops only the e. The emoji is two UTF-16 units, yet one caret step or one
    /// Backspace covers both.
    /// </summary>
    [Theory]
    [InlineData("abc", -1, "abc")]
    [InlineData("abc<BS>", -1, "ab")]
    [InlineData("abc<b><b>", -1, "a")]
    [InlineData("abc<L><L>X", -1, "aXbc")]
    [InlineData("abc<L><L><R>X", -1, "abXc")]
    [InlineData("abc<H>X", -1, "Xabc")]
    [InlineData("abc<H><E>X", -1, "abcX")]
    [InlineData("abc<L><L><DEL>", -1, "ac")]
    [InlineData("abc<L><BS>", -1, "ac")]
    [InlineData("abc<H><BS><L>", -1, "abc")]
    [InlineData("abc<E><DEL><R>", -1, "abc")]
    [InlineData("abc<RET>", -1, "abc")]
    [InlineData("abcd", 3, "abc")]
    [InlineData("abc<BS>de", 3, "abd")]
    [InlineData("a\U0001F600b<L><BS>", -1, "ab")]
    [InlineData("a\U0001F600<L>x", -1, "ax\U0001F600")]
    public void Keys_edit_the_focused_field(string script, int max, string expected)
    {
        maxLength = max;
        // Without this frame the field would not have the focus yet and the scripted keys would be
        // ignored.
        h.Frame(Field);
        h.Frame(Field, Script(script));

        Assert.Equal(expected, value);
    }

    [Fact]
    public void Each_frame_of_typing_builds_on_the_returned_text_and_the_caret_stays()
    {
        h.Frame(Field);
        // Every step is a frame of its own: "ab", the caret steps between a and b, X gives "aXb",
        // End goes behind the b, c gives "aXbc". A caret lost between frames would put the X
        // elsewhere.
        foreach (string step in new[] { "ab", "<L>", "X", "<E>", "c" })
        {
            h.Frame(Field, Script(step));
        }

        Assert.Equal("aXbc", value);
    }

    [Fact]
    public void A_text_longer_than_the_maximum_is_cut_and_the_keys_of_an_unfocused_field_are_ignored()
    {
        focusNow = false;
        value = "abcdef";
        maxLength = 4;
        h.Frame(Field, Typed("x"));

        Assert.Equal("abcd", value);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_only_while_the_field_is_focused()
    {
        // Skin field: padding 5 left, 2 top and bottom, text middle-left; 14 px text is 16 px a line, 7 px a character.
        h.Frame(Field);
        h.Frame(Field, Typed("abc"));
        RectF caret = GuiHarness.GuiRectOf(Assert.Single(h.Triangles, c => c.TextureIndex == 0));
        // x is 10 + 5 padding + 3 characters of 7 = 36. The inner height is 30 - 4 = 26, which
        // leaves 10 px around a 16 px line, so y is 10 + 2 + 5 = 17.
        Assert.Equal(new RectF(15 + 21, 17, 1, 16), caret);
        FakeTextRenderer.Drawn text = Assert.Single(h.Text.Draws);
        // The recorded Top counts upwards from the bottom of the screen, so 17 px from the top
        // reads as Height - 17.
        Assert.Equal(("abc", 15f, GuiHarness.Height - 17f), (text.Text, text.X, text.Top));

        h.Frame(Field, Script("<L><L>"));
        Assert.Equal(15 + 7, GuiHarness.GuiRectOf(Assert.Single(h.Triangles, c => c.TextureIndex == 0)).X);

        // The focus is taken away after the field has already run in this frame, so the missing
        // caret is checked one frame later.
        h.Frame(g =>
        {
            Field(g);
            g.FocusControl("");
        });
        h.Frame(Field);
        Assert.DoesNotContain(h.Triangles, c => c.TextureIndex == 0);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_character()
    {
        focusNow = false;
        value = "abcdef";
        h.Frame(Field);

        // The text starts at x = 15; 7 px a character: x = 30 is nearest the gap after "ab".
        h.Frame(Field, Down(30, 20), Up(30, 20));
        // The underscore arrives only if the click has also focused the field, since focusNow is
        // off here.
        h.Frame(Field, Typed("_"));

        Assert.Equal("ab_cdef", value);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_inside_the_field()
    {
        h.Frame(Field);
        // 40 characters of 7 px make 280 px, about 90 more than fit, so the text has to shift left
        // by that much.
        h.Frame(Field, Typed(new string('w', 40)));

        // 190 px of text room; the caret sits at the right edge and the text starts left of the field.
        RectF caret = GuiHarness.GuiRectOf(Assert.Single(h.Triangles, c => c.TextureIndex == 0));
        Assert.InRange(caret.Right, 195, 206);
        FakeTextRenderer.Drawn drawn = Assert.Single(h.Text.Draws);
        Assert.True(drawn.X < 15);
        RectInt scissor = drawn.State.Scissor!.Value;
        Assert.True(scissor.X >= 10 && scissor.Right <= 210, $"text clipped to the field: {scissor}");
    }

    [Fact]
    public void Return_is_left_for_the_caller()
    {
        h.Frame(Field);
        // Kept in a variable so that a type changed by the field during the frame would show
        // afterwards.
        GuiEvent ret = Key(KeyCode.Return);
        h.Frame(Field, ret);

        Assert.Equal(GuiEventType.KeyDown, ret.Type);
    }

    [Fact]
    public void A_layout_field_focused_by_name_takes_typed_text()
    {
        string text = "";
        bool focus = true;
        void OnGui(ImmediateGui g)
        {
            g.BeginArea(new RectF(0, 0, 300, 100));
            g.BeginHorizontal();
            g.FlexibleSpace();
            g.SetNextControlName("InputField");
            text = g.LayoutTextField(text, null, Width(200));
            g.FlexibleSpace();
            g.EndHorizontal();
            if (focus)
            {
                g.FocusControl("InputField");
                focus = false;
            }

            g.EndArea();
        }

        h.Frame(OnGui);
        h.Frame(OnGui, Typed("日本"));

        // Centred in the row: (300 - 200 - 2 * 4 margin) / 2 = 46 on each side, then the margin and the padding.
        Assert.Equal("日本", text);
        Assert.Equal(46 + 4 + 5, h.Text.Draws.Single().X);
    }
}
