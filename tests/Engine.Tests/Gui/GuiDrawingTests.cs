/*
 * Checks what ImmediateGui sends to the device: quad positions, clipping, tints, text placement,
 * bordered backgrounds, scrolling and the default skin. Tests describe rectangles with y growing
 * downwards from the top, while device pixels grow upwards from the bottom of a 480-pixel-high
 * screen, so most expected values are 480 minus a GUI coordinate. A callback runs in several
 * passes per frame, one for each event, and the drawing comes from the Repaint pass. Variables
 * captured inside a callback therefore keep the value of its last pass.
 */
using System.Numerics;
using Engine.Gui;
using Engine.Input;
using Engine.Rendering;
using static Engine.Gui.GuiLayoutOption;
using static Engine.Tests.Gui.GuiHarness;

namespace Engine.Tests.Gui;

public class GuiDrawingTests
{
    private readonly GuiHarness h = new();

    /// <summary>
    /// Edges may coincide, so a rectangle counts as inside itself. Top is the larger y, as these
    /// are device rectangles.
    /// </summary>
    private static bool Inside(RectInt inner, RectInt outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Top <= outer.Top;

    [Fact]
    public void A_box_is_drawn_in_bottom_left_device_pixels()
    {
        h.Frame(g => g.Box(new RectF(10, 20, 100, 30), "", h.Plain()));

        Vertex[] v = Assert.Single(h.Triangles).Vertices!;
        // Two triangles make the quad. GUI rows 20 to 50 become device rows 480 - 50 = 430 to 480
        // - 20 = 460.
        Assert.Equal(6, v.Length);
        Assert.Equal((10f, 110f), (v.Min(p => p.X), v.Max(p => p.X)));
        Assert.Equal((430f, 460f), (v.Min(p => p.Y), v.Max(p => p.Y)));

        // The texture's top row (v = 1) goes at the top of the rectangle.
        Assert.All(v, p => Assert.Equal(p.Y == 460f ? 1f : 0f, p.V));
    }

    [Fact]
    public void Nested_groups_clip_with_a_scissor_inside_the_parents_and_put_the_old_one_back()
    {
        RectInt? outerScissor = null;
        RectInt? innerScissor = null;
        RectInt? afterInner = null;
        RectInt? afterOuter = null;
        h.Frame(g =>
        {
            g.BeginGroup(new RectF(100, 100, 200, 100));
            outerScissor = h.Device.State.Scissor;
            // The position is relative to the outer group, so the inner one starts at (250, 150)
            // on screen. It would reach (350, 250), but its parent ends at (300, 200), which
            // leaves 50 x 50 pixels with a device bottom of 480 - 200 = 280.
            g.BeginGroup(new RectF(150, 50, 100, 100));
            innerScissor = h.Device.State.Scissor;
            g.Box(new RectF(0, 0, 10, 10), "", h.Plain());
            g.EndGroup();
            afterInner = h.Device.State.Scissor;
            g.EndGroup();
            afterOuter = h.Device.State.Scissor;
        });

        Assert.Equal(new RectInt(100, 280, 200, 100), outerScissor);
        Assert.Equal(new RectInt(250, 280, 50, 50), innerScissor);
        Assert.True(Inside(innerScissor!.Value, outerScissor!.Value));
        RenderCommand box = Assert.Single(h.Triangles);
        Assert.Equal(innerScissor, box.State.Scissor);
        Assert.Equal(new RectF(250, 150, 10, 10), GuiRectOf(box));
        Assert.Equal(outerScissor, afterInner);
        // The outermost group must leave no scissor at all, because none was set before it.
        Assert.Null(afterOuter);
    }

    [Fact]
    public void A_scissor_the_host_set_is_narrowed_and_then_restored()
    {
        var hostScissor = new RectInt(0, 0, 320, 480);
        RectInt? inside = null;
        h.Frame(g =>
        {
            // Set in the Repaint pass, before the area opens, so that the area has a host scissor
            // to narrow and put back.
            if (g.Current!.Type == GuiEventType.Repaint)
            {
                h.Device.State = h.Device.State.WithScissor(hostScissor);
            }

            g.BeginArea(new RectF(300, 0, 100, 50));
            inside = h.Device.State.Scissor;
            g.EndArea();
        });

        // The area spans x 300 to 400 and the host allows up to 320, so 20 pixels remain; its
        // bottom is at 480 - 50 = 430.
        Assert.Equal(new RectInt(300, 430, 20, 50), inside);
        Assert.Equal(hostScissor, h.Device.State.Scissor);
    }

    [Fact]
    public void Only_the_repaint_event_draws()
    {
        int textDrawsOutsideRepaint = 0;
        int commandsOutsideRepaint = 0;
        var texture = h.Device.CreateTexture(4, 4);
        void OnGui(ImmediateGui g)
        {
            // The device and text lists grow through the frame, so each pass compares their counts
            // before and after its own calls.
            int commands = h.Device.Commands.Count;
            int texts = h.Text.Draws.Count;
            g.Box(new RectF(0, 0, 50, 50), "box");
            g.Label(new RectF(0, 60, 50, 20), "label");
            g.Button(new RectF(0, 90, 50, 20), "button");
            g.TextField(new RectF(0, 120, 50, 20), "field");
            g.DrawTexture(new RectF(60, 0, 4, 4), texture);
            g.BeginGroup(new RectF(100, 0, 200, 200));
            g.BeginArea(new RectF(0, 0, 200, 200));
            g.BeginHorizontal(g.Skin.Box);
            g.LayoutLabel("row");
            g.LayoutButton("row button");
            g.EndHorizontal();
            g.BeginScrollView(Vector2.Zero, Height(40));
            g.LayoutLabel("one\ntwo\nthree\nfour");
            g.EndScrollView();
            g.EndArea();
            g.EndGroup();
            if (g.Current!.Type != GuiEventType.Repaint)
            {
                commandsOutsideRepaint += h.Device.Commands.Count - commands;
                textDrawsOutsideRepaint += h.Text.Draws.Count - texts;
            }
        }

        h.Frame(OnGui, Down(10, 10), Key(KeyCode.A), Char('a'), Up(10, 10), Wheel(150, 150, 1));

        Assert.Equal(0, commandsOutsideRepaint);
        Assert.Equal(0, textDrawsOutsideRepaint);
        // Without these two checks the test would pass if nothing were ever drawn. The exact match
        // on "four" also shows that each line of a label is drawn by its own call.
        Assert.NotEmpty(h.Triangles);
        Assert.Contains(h.Text.Draws, d => d.Text == "four");
        Assert.Equal(RenderState.Default, h.Device.State);
    }

    [Fact]
    public void Backgrounds_take_the_background_and_overall_tints_and_text_the_content_and_overall_tints()
    {
        var style = h.Plain();
        style.Normal.TextColor = new Color32(200, 100, 50, 255);
        h.Frame(g =>
        {
            g.BackgroundColor = new Color32(0, 255, 255, 255);
            g.ContentColor = new Color32(255, 0, 255, 255);
            g.Color = new Color32(255, 255, 0, 255);
            g.Box(new RectF(0, 0, 100, 20), "tinted", style);
        });

        // Tints multiply channel by channel: (0, 255, 255) with (255, 255, 0) leaves green. For
        // the text, (200, 100, 50) loses its green to the content tint and its blue to the overall
        // tint.
        Assert.All(Assert.Single(h.Triangles).Vertices!, v => Assert.Equal(new Color32(0, 255, 0, 255), v.Color));
        Assert.Equal(new Color32(200, 0, 0, 255), Assert.Single(h.Text.Draws).Color);
    }

    /// <summary>
    /// The offsets are shares of the spare room, 100 - 28 = 72 across and 40 - 16 = 24 down: none,
    /// half or all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 36, 12)]
    [InlineData(TextAnchor.LowerRight, 72, 24)]
    [InlineData(TextAnchor.MiddleLeft, 0, 12)]
    public void Text_is_placed_by_its_alignment_inside_the_padding(TextAnchor anchor, float x, float y)
    {
        // "abcd" at 14 px measures 28 x 16 in a 100 x 40 content box, after 3 px of padding on every side.
        var style = new GuiStyle { Alignment = anchor, Padding = new GuiOffset(3, 3, 3, 3) };
        h.Frame(g => g.Label(new RectF(7, 7, 106, 46), "abcd", style));

        FakeTextRenderer.Drawn d = Assert.Single(h.Text.Draws);
        // Content starts at 7 + 3 = 10 on both axes.
        Assert.Equal((10 + x, GuiHarness.Height - (10 + y)), (d.X, d.Top));
        Assert.Equal(DefaultSkin.FontSize, d.Size);
    }

    [Fact]
    public void Each_line_of_a_centred_text_is_centred_on_its_own()
    {
        var style = new GuiStyle { Alignment = TextAnchor.UpperCenter, FontSize = 20 };
        h.Frame(g => g.Label(new RectF(0, 0, 100, 100), "ab\nabcd", style));

        Assert.Equal([40f, 30f], h.Text.Draws.Select(d => d.X));
        Assert.Equal([480f, 458f], h.Text.Draws.Select(d => d.Top));
    }

    [Fact]
    public void A_bordered_background_keeps_its_edges_and_one_too_small_for_its_edges_stretches()
    {
        var texture = h.Device.CreateTexture(6, 6);
        var sliced = new GuiStyle { Normal = { Background = texture }, Border = new GuiOffset(2, 2, 2, 2) };
        var white = sliced.Clone();
        // Assigns a new state object instead of changing the Background in place, so the first
        // style keeps its texture even if the clone shares its states.
        white.Normal = new GuiStyleState { Background = h.Device.White };
        h.Frame(g =>
        {
            g.Box(new RectF(0, 0, 100, 40), "", sliced);
            g.Box(new RectF(0, 50, 100, 40), "", white);
        });

        RenderCommand[] draws = [.. h.Triangles];
        // Nine patches of two triangles each make 54 vertices. The 1-pixel white texture cannot
        // hold two 2-pixel edges, so it falls back to a single quad of 6.
        Assert.Equal(54, draws[0].VertexCount);
        Vertex[] v = draws[0].Vertices!;
        Assert.Equal([0f, 2f, 98f, 100f], v.Select(p => p.X).Distinct().Order());
        // In texture pixels: the 2-pixel edges of the 6-pixel texture.
        Assert.Equal([0f, 2f, 4f, 6f], v.Select(p => MathF.Round(p.U * 6, 3)).Distinct().Order());
        Assert.Equal(6, draws[1].VertexCount);
    }

    [Fact]
    public void The_wheel_scrolls_a_scroll_view_within_its_content_and_moves_what_it_holds()
    {
        Vector2 position = Vector2.Zero;
        void OnGui(ImmediateGui g)
        {
            g.BeginArea(new RectF(0, 0, 200, 100));
            position = g.BeginScrollView(position, Height(50));
            g.LayoutLabel("1\n2\n3\n4\n5\n6");
            g.EndScrollView();
            g.EndArea();
        }

        // Six lines of 16 px and 2 px of padding above and below: 100 px of content in a 50 px view.
        h.Frame(OnGui);
        h.Frame(OnGui, Wheel(100, 20, 1));
        // One wheel step moves 30 px. The range ends at 100 - 50 = 50, so the two further steps
        // below stop there instead of at 90, and five steps back stop at 0.
        Assert.Equal(new Vector2(0, 30), position);
        FakeTextRenderer.Drawn first = h.Text.Draws[0];
        // The label's first line sits 2 px down in the content, and the text already follows the
        // scroll made in this same frame.
        Assert.Equal(GuiHarness.Height - (2 - 30), first.Top);
        Assert.Equal(new RectInt(0, 430, 200, 50), first.State.Scissor);

        h.Frame(OnGui, Wheel(100, 20, 1), Wheel(100, 20, 1));
        Assert.Equal(new Vector2(0, 50), position);

        // The pointer at y = 80 is in the area but below the 50 px view, so the wheel does
        // nothing.
        h.Frame(OnGui, Wheel(100, 80, -1));
        Assert.Equal(new Vector2(0, 50), position);

        h.Frame(OnGui, Wheel(100, 20, -5));
        Assert.Equal(Vector2.Zero, position);
    }

    [Fact]
    public void The_default_skin_has_the_controls_looks()
    {
        GuiSkin skin = h.Gui.Skin;

        Assert.Same(h.Text.DefaultFont, skin.Font);
        Assert.Null(skin.Label.Normal.Background);
        Assert.All(new[] { skin.Box.Normal, skin.Button.Normal, skin.Button.Hover, skin.Button.Active, skin.Button.Focused, skin.TextField.Normal, skin.TextField.Focused },
            s => Assert.NotNull(s.Background));
        // Three distinct textures are required, so that normal, hover and pressed can be told
        // apart.
        Assert.Equal(3, new[] { skin.Button.Normal, skin.Button.Hover, skin.Button.Active }.Select(s => s.Background).Distinct().Count());
        Assert.True(skin.Box.Normal.Background!.GetPixel(2, 2).A < 255, "the box is translucent");
        Assert.True(Brightness(skin.Button.Hover.Background!) > Brightness(skin.Button.Normal.Background!));
        Assert.True(Brightness(skin.Button.Active.Background!) < Brightness(skin.Button.Normal.Background!));
        Color32 fieldEdge = skin.TextField.Normal.Background!.GetPixel(0, 3);
        Color32 fieldMiddle = skin.TextField.Normal.Background!.GetPixel(3, 3);
        Assert.True(fieldEdge.R > fieldMiddle.R + 80, "the text field has a light outline around a dark middle");

        // Reads the red channel of an inner pixel, clear of the outline, as a measure of
        // brightness.
        static int Brightness(ITexture t) => t.GetPixel(3, 3).R;
    }
}

public class GuiTextureRegionTests
{
    private readonly GuiHarness h = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_texture_region_maps_its_coordinates_onto_the_rectangle_and_blends_only_when_asked(bool alphaBlend)
    {
        ITexture texture = h.Device.CreateTexture(8, 8);
        // The region is given as x, y, width and height in texture fractions: u runs from 0.25 to
        // 0.75 and v from 0.5 to 0.75.
        h.Frame(g => g.DrawTextureWithTexCoords(new RectF(10, 20, 40, 30), texture, new RectF(0.25f, 0.5f, 0.5f, 0.25f), alphaBlend));

        RenderCommand quad = Assert.Single(h.Triangles);
        Vertex[] v = quad.Vertices!;
        Assert.Equal((0.25f, 0.75f), (v.Min(p => p.U), v.Max(p => p.U)));
        // The rectangle's top edge (the larger device y) samples the region's top, v + height.
        Assert.All(v, p => Assert.Equal(p.Y == v.Max(q => q.Y) ? 0.75f : 0.5f, p.V));
        Assert.Equal(alphaBlend, quad.State.Blend.Enabled);
        // Blending may be switched for this one quad, but the device's state must be back to its
        // default afterwards.
        Assert.Equal(RenderState.Default, h.Device.State);
    }
}
