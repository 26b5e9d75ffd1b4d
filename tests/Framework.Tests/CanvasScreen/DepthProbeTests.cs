using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.CanvasScreen;

/// <summary>
/// The canvas's measurement of the depth buffer in the first game step: the low-depth switch answers 16 at once,
/// otherwise a test picture is rendered and read back down its middle column.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DepthProbeTests : FrameworkStateTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    [Fact]
    public void WithTheLowDepthSwitchOnTheFirstStepGivesSixteenBitsWithoutRendering()
    {
        Config.LOWDEPTH_TEST = true;
        var app = new TestApplication();
        using var host = new TestHost(app);
        List<RenderCommandKind>? seen = null;
        int bitsInStep = -1;
        int screenBitsInStep = -1;
        app.OnUpdateAction = () =>
        {
            bitsInStep = Offscreen.GetDepthBits();
            screenBitsInStep = DuvizUrurary.Graphics.Graphics.DepthBits;
            seen ??= [.. host.Engine.RenderDevice.Commands.Select(c => c.Kind)];
        };

        Assert.Equal(0, Offscreen.GetDepthBits());
        host.RunFrame();

        Assert.Equal(16, bitsInStep);
        Assert.Equal(16, screenBitsInStep);
        Assert.NotNull(seen);
        Assert.DoesNotContain(RenderCommandKind.CreateRenderTarget, seen);
        Assert.DoesNotContain(RenderCommandKind.ReadPixels, seen);
    }

    [Fact]
    public void WithTheSwitchOffThePictureIsRenderedReadBackAndTheTargetPutBack()
    {
        Config.LOWDEPTH_TEST = false;
        var app = new TestApplication();
        using var host = new TestHost(app);
        List<RenderCommandKind>? seen = null;
        IRenderTarget? targetAfter = null;
        app.OnUpdateAction = () =>
        {
            seen ??= [.. host.Engine.RenderDevice.Commands.Select(c => c.Kind)];
            targetAfter = host.Engine.Renderer.Target;
        };

        host.RunFrame();

        Assert.NotNull(seen);
        // The picture's target is made at the image's size (after the temporary offscreen's first 1 × 1 one), bound
        // by the camera with its projection, and cleared before the drawing.
        Assert.Equal(
            [RenderCommandKind.CreateRenderTarget, RenderCommandKind.CreateRenderTarget, RenderCommandKind.SetTarget,
                RenderCommandKind.SetProjection, RenderCommandKind.Clear],
            seen.SkipWhile(k => k != RenderCommandKind.CreateRenderTarget).Take(5));
        List<RenderCommandKind> rendered = [.. seen.SkipWhile(k => k != RenderCommandKind.CreateRenderTarget)
            .TakeWhile(k => k != RenderCommandKind.ReadPixels)];
        Assert.Contains(rendered, k => k is RenderCommandKind.Triangles or RenderCommandKind.Mesh);
        Assert.Contains(RenderCommandKind.ReadPixels, seen);
        Assert.Null(targetAfter);
        // The headless device draws no pixels: every row comes back the clear's black, so the rows are alike.
        Assert.Equal(16, Offscreen.GetDepthBits());
    }

    [Fact]
    public void TheMeasurementRunsOnceForTheCanvas()
    {
        Config.LOWDEPTH_TEST = false;
        var app = new TestApplication();
        using var host = new TestHost(app);
        host.RunFrames(3);
        Assert.Same(Canvas.GetInstance(), Canvas.GetInstance(false));
        int created = 0;
        app.OnUpdateAction = () => created += host.Engine.RenderDevice.Commands.Count(c => c.Kind == RenderCommandKind.CreateRenderTarget);

        host.RunFrames(3);

        Assert.Equal(0, created);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(16, true)]
    [InlineData(31, true)]
    public void RowsAlternatingAllTheWayDownKeepTwentyFourBits(int repeatedRow, bool alike)
    {
        // Row r from the top is red for even r and green for odd r; the repeated row takes its upper neighbour's colour.
        Image target = Image.CreateImage(32, 32, -1, Image.FILTER_DEFAULT);
        for (int r = 0; r < 32; r++)
        {
            int colourRow = r == repeatedRow ? r - 1 : r;
            Color32 c = colourRow % 2 == 0 ? Red : Green;
            target.SetNativePixels(0, 31 - r, 32, 1, Enumerable.Repeat(c, 32).ToArray());
        }

        Assert.Equal(alike, Canvas.HasAlikeNeighbourRows(target));
    }

    [Fact]
    public void NoCanvasIsMadeWhenOnlyAskedWhetherOneExists()
    {
        Assert.Null(Canvas.GetInstance(false));
        Canvas made = Canvas.GetInstance();
        Assert.Same(made, Canvas.GetInstance(false));
    }
}
