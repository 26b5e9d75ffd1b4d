/*
 * Drives one button through whole GUI frames and checks when it counts as pressed and which
 * background it draws. Each test hands GuiHarness a callback and the events of a frame, then reads
 * the press counter, the events or the recorded triangles. The callback declares the button anew
 * on each call, so a press begun in one frame has to be remembered by the GUI until the release.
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
        if (g.LayoutButton("OK", h.Plain(stretchWidth: true), Height(30)))
        {
            presses++;
        }

        g.EndArea();
    }

    /// <summary>
    /// The button covers y from 100 up to, but not including, 130, so a release at y = 130 misses
    /// it although the area reaches 150.
    /// </summary>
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

        // The three backgrounds are 1, 2 and 3 pixels wide, so the width of the single quad tells
        // which state was drawn.
        int SizeDrawn() => Assert.Single(h.Triangles).TextureWidth;
        h.Frame(Draw);
        Assert.Equal(1, SizeDrawn());
        h.Mouse = new(10, 10);
        h.Frame(Draw);
        Assert.Equal(2, SizeDrawn());
        h.Frame(Draw, Down(10, 10));
        Assert.Equal(3, SizeDrawn());
    }
}
