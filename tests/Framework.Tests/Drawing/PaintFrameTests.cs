/*
 * Checks what a canvas does when a paint is opened and ended: which context it hands out, in what
 * state, and what happens to the open batch, the mesh layers and the deferred texts. Most tests
 * set a draw action on a test application, let the host run frames, and carry the results out
 * through captured locals that are asserted once the frames are done. The image context test runs
 * its paint through the host's Invoke instead.
 */
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Drawing;

/// <summary>The canvas's paint frame around the repaint, and what a batch draws at its end.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PaintFrameTests : FrameworkStateTest
{
    [Fact]
    public void APaintPublishesTheResetScreenContextAndASecondOpenIsRefused()
    {
        var app = new TestApplication();
        using var host = new TestSupport.TestHost(app);
        var canvas = Canvas.GetInstance();
        Graphics? opened = null, second = null, current = null;
        (float Scale, int Color, bool Clip) state = default;
        app.OnDrawAction = () =>
        {
            Graphics g = canvas.BeginPaint()!;
            // The action can run once a frame, so the first context is kept; comparing it later
            // with the latest current one shows that a repaint reuses the same object.
            opened ??= g;
            // Scale and colour are changed so that the values read after reopening can come only
            // from a reset.
            g.Scale(300);
            g.SetColor(Graphics.RED);
            // The first paint is still open here, so this call has to give null and leave the
            // current context in place.
            second = canvas.BeginPaint();
            current = Graphics.GetCurrent();
            canvas.EndPaint();
            Graphics again = canvas.BeginPaint()!;
            state = (again.GetScale(), again.GetColor(), again.IsClipEnable());
            canvas.EndPaint();
        };

        host.RunFrames(2);

        Assert.NotNull(opened);
        Assert.Null(second);
        Assert.Same(opened, current);
        Assert.Equal((100f, Graphics.BLACK, true), state);
        Assert.Throws<ArgumentNullException>(() => canvas.EndPaint(null!, -1));
    }

    [Fact]
    public void EndingAPaintClosesAnOpenBatchAndKeepsTheLayers()
    {
        var app = new TestApplication();
        using var host = new TestSupport.TestHost(app);
        var canvas = Canvas.GetInstance();
        // Starts as true so that the test fails if the action does not get as far as reading it.
        bool batchAfter = true;
        MeshManager? before = null, after = null;
        app.OnDrawAction = () =>
        {
            Graphics g = canvas.BeginPaint()!;
            before = g.GetMeshManager(0);
            g.BeginGLRender(true);
            // The batch is begun twice and not ended here, which leaves the closing to EndPaint.
            g.BeginGLRender(true);
            g.FillRect(0, 0, 10, 10);
            canvas.EndPaint();
            batchAfter = g.IsGLRender();
            after = g.GetMeshManager(0);
        };

        host.RunFrames(1);

        Assert.False(batchAfter);
        Assert.Same(before, after);
    }

    [Fact]
    public void AnImageContextPaintBeginsAndEndsItsLayers()
    {
        var app = new TestApplication();
        using var host = new TestSupport.TestHost(app);
        var canvas = Canvas.GetInstance();
        int vertices = -1;
        host.Invoke(() =>
        {
            var g = new Graphics(host.Engine, new Image(16, 16, "target"));
            Assert.Same(g, canvas.BeginPaint(g, -1));
            Assert.Same(g, Graphics.GetCurrent());
            g.FillRect(0, 0, 4, 4);
            canvas.EndPaint(g, -1);
            // Read after the end of the paint: the four corners of the one rectangle are still in
            // the layer's builders.
            vertices = g.GetMeshManager(0)!.Builders.Sum(b => b.Value.GetVertexCount());

            Assert.Same(g, canvas.BeginAlterStaticRender(g, 2));
            Assert.True(canvas.IsAlterStaticRender());
            Assert.NotNull(g.GetMeshManager(2));
            canvas.EndAlterStaticRender(g, 2);
            Assert.False(canvas.IsAlterStaticRender());
        });

        Assert.Equal(4, vertices);
    }

    [Fact]
    public void DeferredTextsAreDrawnAfterTheBatchsMeshesAndAMeshOnlyFlushKeepsThem()
    {
        var app = new TestApplication();
        using var host = new TestSupport.TestHost(app);
        var canvas = Canvas.GetInstance();
        List<RenderCommand>? commands = null;
        int keptAfterMeshFlush = -1;
        app.OnDrawAction = () =>
        {
            Graphics g = canvas.BeginPaint()!;
            g.BeginGLRender(true);
            g.FillRect(0, 0, 10, 10);
            var style = new Engine.Gui.GuiStyle { FontSize = 12 };
            g.NextGLText().Init(new RectF(0, 0, 100, 20), "first", style, new Rectangle(0, 0, 50, 50));
            g.NextGLText().Init(new RectF(0, 30, 100, 20), "second", style, new Rectangle(0, 0, 100, 100));
            // This flush draws the meshes gathered so far, and the count taken after it shows both
            // texts still waiting.
            g.FlushGLRender(true);
            keptAfterMeshFlush = g.glTextCount_;
            // Drops the commands recorded up to now, so the list taken below holds just the second
            // rectangle and what the end of the paint draws.
            host.Engine.RenderDevice.ClearCommands();
            g.FillRect(20, 20, 10, 10);
            canvas.EndPaint();
            commands = [.. host.Engine.RenderDevice.Commands];
        };

        host.RunFrames(1);

        Assert.Equal(2, keptAfterMeshFlush);
        Assert.NotNull(commands);
        // Shapes and texts are told apart by texture: a shape has an index of zero or less, a text
        // one above zero.
        int shape = commands.FindIndex(c => c.Kind == RenderCommandKind.Triangles && c.TextureIndex <= 0
            && c.State.Blend.ColorWrite && c.State.Stencil.Pass != StencilOp.Replace);
        int text = commands.FindIndex(c => c.Kind == RenderCommandKind.Triangles && c.TextureIndex > 0);
        // The range also proves that both were found: a missing shape gives -1, below the lower
        // bound, and a missing text makes the upper bound -2.
        Assert.InRange(shape, 0, text - 1);
        int texts = commands.Count(c => c.Kind == RenderCommandKind.Triangles && c.TextureIndex > 0);
        // Two texts need at least two textured draws; more are allowed, so the test does not
        // depend on how a text is split.
        Assert.True(texts >= 2);
    }
}
