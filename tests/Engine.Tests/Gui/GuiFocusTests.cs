/*
 * Checks how ImmediateGui gives out keyboard focus, keeps it between frames and sends keys to the
 * control that holds it. Tests pass a drawing callback to GuiHarness.Frame, which runs it once per
 * input event, then for layout and for repaint, so a callback has to issue the same controls in
 * the same order on each pass. A test that moves the focus by name sets focusRequest before a
 * frame, and the first pass of that frame uses it up.
 */
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using static Engine.Tests.Gui.GuiHarness;

namespace Engine.Tests.Gui;

public class GuiFocusTests
{
    private readonly GuiHarness h = new();
    private readonly List<string> pressed = [];
    private string? focusRequest;
    private string focusedName = "";

    private void Buttons(ImmediateGui g)
    {
        g.BeginArea(new RectF(0, 0, 300, 100));
        g.BeginHorizontal();
        foreach (string name in new[] { "A", "B", "C" })
        {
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

        // Read after the request is handled, so the name already reflects a focus change made in
        // this same pass.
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
        // Space arrives as a key and as a character yet adds one "C"; the keypad's Enter, sent as
        // a key alone, adds the other.
        h.Frame(Buttons, Key(KeyCode.Space), Char(' '));
        h.Frame(Buttons, Key(KeyCode.KeypadEnter));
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
        h.Frame(Draw);

        // The commands are those of the third frame: "one" draws the 1-pixel-wide white texture
        // and "two" the 4-pixel-wide Focused one, although the request was dropped in the first
        // frame.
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

        // F1 covers y 0 to 24 and F2 covers y 30 to 54, so y 10 hits F1. A request repeated on
        // every pass would pull the focus straight back to F2.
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

        // y 40 falls in the field at i = 1, which covers 30 to 54. The letters come in separate
        // frames, so the focus has to survive layout and repaint passes without a name to find it
        // by.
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
        // B is focused first, so the empty name and the ignored Return show that the unknown name
        // took the focus away, not that there was none to begin with.
        focusRequest = "nothing";
        h.Frame(Buttons);
        h.Frame(Buttons, Key(KeyCode.Return));

        Assert.Empty(pressed);
        Assert.Equal("", focusedName);
    }
}
