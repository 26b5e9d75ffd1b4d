/*
 * Exercises the interactive controls of ImmediateGui: mouse presses on buttons, keyboard focus,
 * and text fields. Each test passes GuiHarness a callback that declares the controls, plus the
 * input events for that frame, and then checks the values the callback stored or what was drawn.
 * The callbacks hold the state a real caller would hold, feeding each returned text back in on the
 * next call, while focus, caret and pressed control live in the GUI between frames. Most callbacks
 * take a one-shot focus request, so a first frame without input usually comes before the frame
 * that sends keys.
 */
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using static Engine.Gui.GuiLayoutOption;
using static Engine.Tests.Gui.GuiHarness;

namespace Engine.Tests.Gui;

public class GuiButtonTests
{
    private readonly GuiHarness h = new();
    private int presses;

    // A button at (100, 100, 200, 30) on screen, laid out inside an area.
    private void OnGui(ImmediateGui g)
    {
        g.BeginArea(new RectF(100, 100, 200, 50));
        // The call returns true when it handles the completing release, not while the button is
        // held, so the counter gives the number of clicks.
        if (g.LayoutButton("OK", h.Plain(stretchWidth: true), Height(30)))
        {
            presses++;
        }

        g.EndArea();
    }

    [Theory]
    [InlineData("press and release inside", 150, 110, 150, 110, 1)]
    [InlineData("release outside", 150, 110, 50, 50, 0)]
    [InlineData("press outside, release inside", 50, 50, 150, 110, 0)]
    [InlineData("release just past the bottom edge", 150, 110, 150, 130, 0)]
    public void A_button_is_pressed_by_a_mouse_release_inside_after_a_press_inside(
        string why, float downX, float downY, float upX, float upY, int expected)
    {
        h.Frame(OnGui);
        h.Frame(OnGui, Down(downX, downY));
        h.Frame(OnGui, Up(upX, upY));
        // A last frame without events would expose a press that is reported late or a second time.
        h.Frame(OnGui);

        Assert.True(expected == presses, $"{why}: {presses} presses");
    }

    [Fact]
    public void A_click_within_one_frame_presses_once_and_the_events_are_used()
    {
        GuiEvent down = Down(150, 110);
        GuiEvent up = Up(150, 110);
        h.Frame(OnGui);
        h.Frame(OnGui, down, up);

        Assert.Equal(1, presses);
        Assert.Equal(GuiEventType.Used, down.Type);
        Assert.Equal(GuiEventType.Used, up.Type);
        // With the release handled, no control may still hold the mouse; 0 stands for none.
        Assert.Equal(0, h.Gui.ActiveControl);
    }

    [Fact]
    public void A_button_shows_hover_and_pressed_looks()
    {
        var style = new GuiStyle
        {
            Normal = { Background = h.Device.White },
            Hover = { Background = h.Device.CreateTexture(2, 2) },
            Active = { Background = h.Device.CreateTexture(3, 3) },
        };
        void Draw(ImmediateGui g) => g.Button(new RectF(0, 0, 50, 20), "", style);

        // Assert.Single also proves that the triangles are those of the latest frame and that the
        // empty label adds none.
        int SizeDrawn() => Assert.Single(h.Triangles).TextureWidth;
        h.Frame(Draw);
        Assert.Equal(1, SizeDrawn());
        h.Mouse = new(10, 10);
        h.Frame(Draw);
        Assert.Equal(2, SizeDrawn());
        // No release follows, so the button is still held when this frame is drawn and the pressed
        // look wins over hover.
        h.Frame(Draw, Down(10, 10));
        Assert.Equal(3, SizeDrawn());
    }
}

public class GuiFocusTests
{
    private readonly GuiHarness h = new();
    private readonly List<string> pressed = [];
    /// <summary>
    /// Name to focus, set by a test and cleared by the callback once passed on; null leaves the
    /// focus as it is. Clearing it matters, since a request repeated on each call would undo a
    /// focus change made by a click.
    /// </summary>
    private string? focusRequest;
    private string focusedName = "";

    private void Buttons(ImmediateGui g)
    {
        g.BeginArea(new RectF(0, 0, 300, 100));
        g.BeginHorizontal();
        foreach (string name in new[] { "A", "B", "C" })
        {
            // The name applies to the next control declared, so it has to be set right before each
            // button.
            g.SetNextControlName(name);
            if (g.LayoutButton(name))
            {
                pressed.Add(name);
            }
        }

        g.EndHorizontal();

        // As a dialog does: focus is requested once, after the controls, and the request is then dropped.
        if (focusRequest != null)
        {
            g.FocusControl(focusRequest);
            focusRequest = null;
        }

        // Read after the request is handled, so a test sees the new focus in the same frame that
        // asked for it.
        focusedName = g.GetNameOfFocusedControl();
        g.EndArea();
    }

    [Fact]
    public void Return_and_space_press_the_button_focused_by_name_and_the_focus_moves_by_name()
    {
        focusRequest = "B";
        h.Frame(Buttons);
        Assert.Equal("B", focusedName);

        // The desktop sends Return as a key and then as a typed '\n': one press.
        h.Frame(Buttons, Key(KeyCode.Return), Char('\n'));
        Assert.Equal(["B"], pressed);

        focusRequest = "C";
        h.Frame(Buttons);
        h.Frame(Buttons, Key(KeyCode.Space), Char(' '));
        h.Frame(Buttons, Key(KeyCode.KeypadEnter));
        // The list is never cleared: B comes from the first Return, then C once from Space with
        // its typed ' ' and once from the keypad's Enter.
        Assert.Equal(["B", "C", "C"], pressed);
        Assert.Equal("C", focusedName);
    }

    [Fact]
    public void The_focused_button_looks_focused_and_the_focus_outlasts_frames()
    {
        var style = new GuiStyle { Normal = { Background = h.Device.White }, Focused = { Background = h.Device.CreateTexture(4, 4) } };
        void Draw(ImmediateGui g)
        {
            g.SetNextControlName("one");
            g.Button(new RectF(0, 0, 50, 20), "", style);
            g.SetNextControlName("two");
            g.Button(new RectF(60, 0, 50, 20), "", style);
            if (focusRequest != null)
            {
                g.FocusControl(focusRequest);
                focusRequest = null;
            }
        }

        focusRequest = "two";
        h.Frame(Draw);
        h.Frame(Draw);
        // Only the first of the three frames requests focus, so the last one shows whether it was
        // kept.
        h.Frame(Draw);

        // Triangles come in drawing order: "one" with the 1-pixel normal background, then "two"
        // with the 4-pixel focused one.
        Assert.Equal([1, 4], h.Triangles.Select(c => c.TextureWidth));
    }

    [Fact]
    public void Keys_reach_only_the_focused_field_and_a_click_moves_the_focus()
    {
        string first = "";
        string second = "";
        void Fields(ImmediateGui g)
        {
            g.SetNextControlName("F1");
            first = g.TextField(new RectF(0, 0, 100, 24), first);
            g.SetNextControlName("F2");
            second = g.TextField(new RectF(0, 30, 100, 24), second);
            if (focusRequest != null)
            {
                g.FocusControl(focusRequest);
                focusRequest = null;
            }

            focusedName = g.GetNameOfFocusedControl();
        }

        focusRequest = "F2";
        h.Frame(Fields);
        h.Frame(Fields, Typed("xy"));
        Assert.Equal(("", "xy"), (first, second));

        // The point (50, 10) lies in F1, which covers y 0 to 24. The click alone moves the focus,
        // as no request is pending, and F2 keeps its "xy" while "q" goes to F1.
        h.Frame(Fields, Down(50, 10), Up(50, 10));
        h.Frame(Fields, Typed("q"));
        Assert.Equal(("q", "xy"), (first, second));
        Assert.Equal("F1", focusedName);
    }

    [Fact]
    public void An_unnamed_field_keeps_the_focus_by_its_place_among_the_controls()
    {
        string[] values = ["", "", ""];
        void Fields(ImmediateGui g)
        {
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = g.TextField(new RectF(0, i * 30, 100, 24), values[i]);
            }
        }

        // Fields start every 30 px and are 24 high, so y = 40 falls in the second one (30 to 54).
        // Without names the GUI can tell the fields apart by their order, which this callback
        // keeps the same on each call.
        h.Frame(Fields, Down(50, 40), Up(50, 40));
        h.Frame(Fields, Typed("a"));
        h.Frame(Fields, Typed("b"));

        Assert.Equal(["", "ab", ""], values);
    }

    [Fact]
    public void Focusing_an_unknown_name_leaves_no_control_focused()
    {
        focusRequest = "B";
        h.Frame(Buttons);
        // The unknown name replaces the focus on B instead of being ignored, so Return finds no
        // button to press and the focused name is empty.
        focusRequest = "nothing";
        h.Frame(Buttons);
        h.Frame(Buttons, Key(KeyCode.Return));

        Assert.Empty(pressed);
        Assert.Equal("", focusedName);
    }
}

public class GuiTextFieldTests
{
    private readonly GuiHarness h = new();
    private string value = "";
    /// <summary>
    /// Passed to TextField as its limit in characters; -1 means no limit.
    /// </summary>
    private int maxLength = -1;
    /// <summary>
    /// True makes the first call of Field focus it, once. Tests of clicks or of an unfocused field
    /// turn it off before their first frame.
    /// </summary>
    private bool focusNow = true;

    private static readonly RectF FieldRect = new(10, 10, 200, 30);

    private void Field(ImmediateGui g)
    {
        g.SetNextControlName("field");
        value = g.TextField(FieldRect, value, null, maxLength);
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
        // Walks the script one UTF-16 unit at a time, so an emoji becomes two typed events, one
        // for each surrogate. A '<' always opens a token and cannot be typed itself; an unknown
        // token throws, so a misspelt script fails loudly.
        var events = new List<GuiEvent>();
        for (int i = 0; i < script.Length; i++)
        {
            if (script[i] != '<')
            {
                events.Add(Char(script[i]));
                continue;
            }

            int end = script.IndexOf('>', i);
            string token = script[(i + 1)..end];
            // Moves to the '>' so that the loop's own step lands on the character after it.
            i = end;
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
    /// In "abc&lt;L&gt;&lt;L&gt;X" the caret goes from 3 to 1, giving "aXbc". &lt;BS&gt; sends two
    /// events yet deletes one character, while each lone &lt;b&gt; deletes one too. With a limit of
    /// 3, "abc&lt;BS&gt;de" frees one place: d takes it and e is dropped. In the emoji rows Left
    /// and Backspace treat the surrogate pair as one character.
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
        // The field gets its focus at the end of this frame's call, so the script has to wait for
        // the next one.
        h.Frame(Field);
        h.Frame(Field, Script(script));

        Assert.Equal(expected, value);
    }

    [Fact]
    public void Each_frame_of_typing_builds_on_the_returned_text_and_the_caret_stays()
    {
        h.Frame(Field);
        // The text goes "ab", then "aXb" with the caret moved back by one, then "aXbc" after End.
        // Sending each step in its own frame shows that the caret is kept by the GUI, not rebuilt
        // from the text.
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
        // The limit cuts text passed in by the caller even though the field has no focus; "x"
        // changes nothing.
        h.Frame(Field, Typed("x"));

        Assert.Equal("abcd", value);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_text_only_while_the_field_is_focused()
    {
        // Skin field: padding 5 left, 2 top and bottom, text middle-left; 14 px text is 16 px a line, 7 px a character.
        h.Frame(Field);
        h.Frame(Field, Typed("abc"));
        // Texture index 0 picks the caret's quad out from the field's own background.
        RectF caret = GuiHarness.GuiRectOf(Assert.Single(h.Triangles, c => c.TextureIndex == 0));
        // Three characters put the caret at 10 + 5 + 21 = 36. The 26 px between the paddings leave
        // 10 spare around a 16 px line, so its top is at 10 + 2 + 5 = 17.
        Assert.Equal(new RectF(15 + 21, 17, 1, 16), caret);
        FakeTextRenderer.Drawn text = Assert.Single(h.Text.Draws);
        Assert.Equal(("abc", 15f, GuiHarness.Height - 17f), (text.Text, text.X, text.Top));

        h.Frame(Field, Script("<L><L>"));
        Assert.Equal(15 + 7, GuiHarness.GuiRectOf(Assert.Single(h.Triangles, c => c.TextureIndex == 0)).X);

        // An empty name drops the focus. A further frame follows, so that the field is drawn
        // wholly without it.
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
        h.Frame(Field, Typed("_"));

        Assert.Equal("ab_cdef", value);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_inside_the_field()
    {
        h.Frame(Field);
        // Forty characters of 7 px are 280 px wide, about 90 more than the field can show.
        h.Frame(Field, Typed(new string('w', 40)));

        // 190 px of text room; the caret sits at the right edge and the text starts left of the field.
        RectF caret = GuiHarness.GuiRectOf(Assert.Single(h.Triangles, c => c.TextureIndex == 0));
        // The room ends at x = 205 (10 + 200 - 5); the range leaves some slack for the caret's own
        // width.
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
        GuiEvent ret = Key(KeyCode.Return);
        h.Frame(Field, ret);

        // A handled event turns into Used, so an unchanged type shows that the field left the key
        // alone and a caller can act on it, for example to submit the text.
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
