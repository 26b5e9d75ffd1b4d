using DuvizUrurary.Graphics;
using Engine.Input;
using Engine.Headless;
using Engine.Headless.Rendering;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Fonts;

/// <summary>
/// Drawing straight to the screen inside the GUI callback, on a 480 by 560 screen at scale 200: a label drawn under a
/// clip leaves its GUI group open, and what is drawn after the clip is cleared must not be cut by that group.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LabelClipTests : FrameworkStateTest
{
    private readonly HeadlessPlatform platform_;
    private readonly Graphics g_;

    public LabelClipTests()
    {
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        Device.BeginFrame(480, 560);
        g_ = new Graphics(platform_.Engine);
        g_.Scale(200);
        g_.SetFont(g_.GetFont(null));
    }

    private HeadlessRenderDevice Device => platform_.Headless.RenderDevice;

    public override void Dispose()
    {
        base.Dispose();
        platform_.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_shape_after_a_clipped_label_with_the_clip_cleared_is_drawn_outside_the_labels_clip()
    {
        Device.ClearCommands();
        platform_.Engine.Gui.BeginEvent(GuiEvent.Repaint(default));
        Graphics.InitGUIGroup();
        g_.SetClip(0, 0, 100, 50);
        g_.DrawString("DEF", 10, 30);
        g_.ClearClip();
        g_.FillRect(0, 100, 100, 100, Graphics.BLUE);
        Graphics.EndGUIGroup();
        platform_.Engine.Gui.EndEvent();

        List<RenderCommand> draws = [.. Device.Commands.Where(c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Mesh or RenderCommandKind.Clear)];
        int fill = draws.FindIndex(c => c.TextureIndex <= 0 && c.Vertices is { Length: > 0 } v && v[0].Color == Color32.FromArgb(Graphics.BLUE));
        Assert.True(fill > 0, "the fill is drawn");
        // The fill, and the stencil written for the cleared clip before it, if any, are cut by nothing narrower than the screen.
        foreach (RenderCommand c in draws.Skip(1).Take(fill).Where(c => c.State.Stencil.Enabled || c.Kind == RenderCommandKind.Clear).TakeLast(2).Append(draws[fill]))
        {
            Assert.True(c.State.Scissor is null || c.State.Scissor == new RectInt(0, 0, 480, 560), c.Kind + " cut to " + c.State.Scissor);
        }
    }
}
