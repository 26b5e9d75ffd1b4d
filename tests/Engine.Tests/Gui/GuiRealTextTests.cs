/*
 * Draws one centred Japanese label through ImmediateGui with the real TextRenderer and a real
 * font, then measures where the glyph quads landed. GuiHarness is not used, as it is tied to the
 * fake text renderer, so the test runs the layout and repaint events itself.
 */
using Engine.Gui;
using Engine.Headless.Rendering;
using Engine.Input;
using Engine.Media;
using Engine.Rendering;
using Engine.Tests.Text;
using Engine.Text;

namespace Engine.Tests.Gui;

public class GuiRealTextTests
{
    [FactNeedsFont]
    public void Centred_text_from_the_real_renderer_lands_centred_inside_its_control_and_clip()
    {
        var device = new HeadlessRenderDevice(640, 480);
        using var text = new TextRenderer(device, new RaylibFontRasterizer(), Fonts.OpenIpa());
        var gui = new ImmediateGui(device, text, () => 480);
        var style = new GuiStyle { FontSize = 20, Alignment = TextAnchor.MiddleCenter };
        var rect = new RectF(100, 100, 300, 60);

        void OnGui()
        {
            // The group covers the whole screen, so each glyph should carry a scissor of exactly
            // 640 by 480.
            gui.BeginGroup(new RectF(0, 0, 640, 480));
            gui.Label(rect, "日本語のテキスト", style);
            gui.EndGroup();
        }

        foreach (var e in new[] { GuiEvent.Layout(default), GuiEvent.Repaint(default) })
        {
            if (e.Type == GuiEventType.Repaint)
            {
                device.BeginFrame(640, 480);
            }

            gui.BeginEvent(e);
            OnGui();
            gui.EndEvent();
        }

        RenderCommand[] glyphs = [.. device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles)];
        Assert.NotEmpty(glyphs);
        Assert.Empty(text.MissingCodepoints);
        Assert.All(glyphs, g => Assert.Equal(new RectInt(0, 0, 640, 480), g.State.Scissor));
        Vertex[] all = [.. glyphs.SelectMany(g => g.Vertices!)];
        float left = all.Min(v => v.X);
        float right = all.Max(v => v.X);
        // Device pixels count up from the bottom, so the largest vertex Y becomes the top edge in
        // GUI coordinates.
        float top = 480 - all.Max(v => v.Y);
        float bottom = 480 - all.Min(v => v.Y);
        Assert.True(left >= rect.X && right <= rect.Right && top >= rect.Y && bottom <= rect.Bottom,
            $"glyphs span x {left}..{right}, y {top}..{bottom}");

        // Ink is centred within a few pixels (side bearings and the line box's ascent make it inexact).
        Assert.InRange(((left + right) / 2) - 250, -3, 3);
        // The label's centre is (100 + 300 / 2, 100 + 60 / 2) = (250, 130).
        Assert.InRange(((top + bottom) / 2) - 130, -4, 4);
    }
}
