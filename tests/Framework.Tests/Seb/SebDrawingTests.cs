using DuvizUrurary;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Headless.Rendering;
using Engine.Rendering;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Matrix = DuvizUrurary.Graphics.Matrix;
using Seb = DuvizUrurary.Resource.Seb;

/// <summary>
/// Drawing is checked on what reaches the drawing context: a Seb draw must submit exactly what the same calls made
/// directly on the context submit, on a fresh headless context each.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebDrawingTests : FrameworkStateTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    internal static RenderCommand[] Submitted(Action<Graphics> draw)
    {
        // Each run starts from no compiled shader and no material, so that equal calls record equal commands.
        (bool print, Action<string>? output) = (Config.PRINT, Log.Output);
        FrameworkState.ResetAll();
        (Config.PRINT, Log.Output) = (print, output);
        using var platform = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 280 });
        HeadlessRenderDevice device = platform.Headless.RenderDevice;
        device.BeginFrame(240, 280);
        var g = new Graphics(platform.Engine);
        device.ClearCommands();
        draw(g);
        return [.. device.Commands.Where(c => c.Kind is RenderCommandKind.Triangles or RenderCommandKind.Lines or RenderCommandKind.Mesh)];
    }

    internal static void SameSubmissions(Action<Graphics> expected, Action<Graphics> actual)
    {
        RenderCommand[] e = Submitted(expected), a = Submitted(actual);
        Assert.NotEmpty(e);
        Assert.Equal(e, a);
    }

    private static Seb Shape(int tex, int color, int blend, int x = 2, int y = 3, int w = 10, int h = 6) =>
        SebLookupTests.Make(1, [SebSprite.Shape(0, tex, x, y, w, h, color, blend)]);

    [Theory]
    [InlineData(1, 0x80, Graphics.OP_REPL, 128, 0, Graphics.OP_ADD, 64, 191)]
    [InlineData(1, 0x80, Graphics.OP_REPL, 255, 0, Graphics.OP_ADD, 128, 127)]
    [InlineData(1, 0x80, Graphics.OP_ADD, 128, 127, Graphics.OP_ADD, 128, 127)]
    [InlineData(2, 0xFF, Graphics.OP_REPL, 255, 0, Graphics.OP_ADD, 255, 255)]
    [InlineData(3, 0x40, Graphics.OP_REPL, 255, 0, Graphics.OP_SUB, 64, 255)]
    public void BlendKindsDrawUnderTheirRenderModeAndRestoreTheCallers(int blend, int alpha, int op, int src, int dst, int eop, int esrc, int edst)
    {
        int colour = (alpha << 24) | 0x00FF2010;
        Seb seb = Shape(Seb.TEXID_FRECT, colour, blend);
        SameSubmissions(
            g =>
            {
                g.SetRenderMode(op, src, dst);
                g.PushRenderMode(eop, esrc, edst);
                g.SetColor(unchecked((int)0xFFFF2010));
                g.FillRect(7, 8, 10, 6);
                g.PopRenderMode();
            },
            g =>
            {
                g.SetRenderMode(op, src, dst);
                seb.Draw(g, 5, 5, 0, -1);
                Assert.Equal((op, src), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio()));
            });
    }

    [Fact]
    public void AnUndefinedBlendKindKeepsTheCallersMode()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4, unchecked((int)0x80FF0000), 5)]);
        SameSubmissions(
            g =>
            {
                g.SetRenderMode(Graphics.OP_ADD, 100, 155);
                g.SetColor(Red);
                g.FillRect(0, 0, 4, 4);
            },
            g =>
            {
                g.SetRenderMode(Graphics.OP_ADD, 100, 155);
                seb.Draw(g, 0, 0, 0, -1);
                Assert.Equal((Graphics.OP_ADD, 100, 155), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
            });
    }

    [Theory]
    [InlineData(Seb.TEXID_FRECT)]
    [InlineData(Seb.TEXID_RECT)]
    [InlineData(Seb.TEXID_LINE)]
    public void ShapesDrawOpaqueInTheirColourAndLeaveItAsTheContextsColour(int tex)
    {
        Seb seb = Shape(tex, unchecked((int)0x80FF0000), 0);
        SameSubmissions(
            g =>
            {
                g.SetColor(Red);
                switch (tex)
                {
                    case Seb.TEXID_FRECT:
                        g.FillRect(12, 13, 10, 6);
                        break;
                    case Seb.TEXID_RECT:
                        g.DrawRect(12, 13, 10, 6);
                        break;
                    default:
                        g.DrawLine(12, 13, 22, 19, 1);
                        break;
                }
            },
            g =>
            {
                g.SetColor(Graphics.BLUE);
                seb.Draw(g, 10, 10, 0, -1);
                Assert.Equal(Red, g.GetColor());
            });
    }

    [Fact]
    public void MarkersAndEmptyIdsDrawNothing()
    {
        var w = new SebWriter(1, 1);
        foreach (int tex in new[] { -1, -5, -6, -7, -8, -9 })
        {
            w.AddLayer(new SebSprite(0, tex, 0, 0, 5, 5, U: 1, V: 1, Color: -1));
        }
        var seb = new Seb(w.ToArray());
        Assert.Empty(Submitted(g => seb.Draw(g, 0, 0, 0, -1)));
    }

    [Fact]
    public void AFrameIsWrappedIntoTheFrameCountKeepingTheMirrorOffset()
    {
        Seb seb = SebLookupTests.Make(5, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4, Red), SebSprite.Shape(3, Seb.TEXID_FRECT, 10, 0, 20, 5, Red)]);
        SameSubmissions(g => seb.Draw(g, 50, 50, 3, -1), g => seb.Draw(g, 50, 50, 13, -1));
        SameSubmissions(g => g.FillRect(50 - 30, 50, 20, 5, Red), g => seb.Draw(g, 50, 50, 10013, -1));
        SameSubmissions(g => seb.Draw(g, 50, 50, 10003, 0), g => seb.Draw(g, 50, 50, 10013, 0));
    }

    [Fact]
    public void ATextureIdBeyondTheImagesIsLoggedAndSkipped()
    {
        Config.PRINT = true;
        Seb seb = SebLookupTests.Make(1, [SebSprite.Image(0, 7, 0, 0, 0, 0, 4, 4)]);
        seb.SetName("hero.seb");
        Image?[] images = [.. Enumerable.Range(0, 5).Select(_ => new Image(8, 8))];
        Assert.Empty(Submitted(g => seb.DrawFrame(g, 0, 0, images, 0, -1)));
        Assert.Contains(LogLines, l => l.Contains("hero.seb のテクスチャIDが画像配列の範囲外を指しています。7/5", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 0, 20, 40, -10f, -40f)]
    [InlineData(-10, -40, 20, 40, 0f, 0f)]
    public void AnchorsPlaceTheFramesRectangle(int x, int y, int w, int h, float ex, float ey)
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Shape(0, Seb.TEXID_FRECT, x, y, w, h, Red)]);
        float[] p = seb.GetAnchorPosition(0, 0, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM);
        Assert.Equal((ex, ey), (p[0], p[1]));
        SameSubmissions(g => seb.Draw(g, 100 + ex, 100 + ey, 0, -1), g => seb.DrawAnchor(g, 100, 100, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM));
    }

    [Fact]
    public void WithoutAnAxisBitTheFrameKeepsItsOwnOriginOnThatAxis()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Shape(0, Seb.TEXID_FRECT, -6, -8, 12, 8, Red)]);
        float[] p = seb.GetAnchorPosition(0, 0, 0, Graphics.ANCHOR_RIGHT);
        Assert.Equal((-6f, 0f), (p[0], p[1]));
        p = seb.GetAnchorPosition(0, 0, 10000, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
        Assert.Equal((6f, 8f), (p[0], p[1]));
    }

    [Fact]
    public void TheAnchorOffsetIsClearedAlsoWhenDrawingFails()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 20, 40, Red)]);
        RenderCommand[] after = Submitted(g =>
        {
            Assert.ThrowsAny<ArgumentException>(() => seb.DrawAnchor(g, float.NaN, 0, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM));
            seb.Draw(g, 0, 0, 0, -1);
        });
        Assert.Equal(Submitted(g => seb.Draw(g, 0, 0, 0, -1)), after);
    }

    [Fact]
    public void UnderALocalMatrixASpriteIsDrawnThroughATemporaryTranslation()
    {
        Seb seb = SebLookupTests.Make(1, [SebSprite.Shape(0, Seb.TEXID_FRECT, 3, 4, 10, 10, Red)]);
        SameSubmissions(
            g =>
            {
                g.PushMatrix(Matrix.ScaleTemporary(2, 2, 0, 0));
                g.PushMatrix(Matrix.TranslateTemporary(3, 4));
                g.FillRect(5, 6, 10, 10, Red);
                g.PopMatrix();
                g.PopMatrix();
            },
            g =>
            {
                g.PushMatrix(Matrix.ScaleTemporary(2, 2, 0, 0));
                seb.Draw(g, 5, 6, 0, -1);
                g.PopMatrix();
                Assert.False(g.CheckLocalMatrix());
            });
    }

    [Fact]
    public void TheCurrentFrameOverloadsDrawTheCurrentFrame()
    {
        Seb seb = SebLookupTests.Make(2, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4, Red), SebSprite.Shape(1, Seb.TEXID_FRECT, 9, 9, 4, 4, Red)]);
        seb.SetCurFrame(1);
        SameSubmissions(g => seb.Draw(g, 0, 0, 1, -1), g => seb.Draw(g, 0, 0));
        SameSubmissions(g => seb.Draw(g, 0, 0, 1, -1), g => seb.Draw(g, 0, 0, null, -1));
    }
}

/// <summary>Draw requests: a Seb frame, a drawing function over its rectangle, under a blend mode.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class RenderContentsTests : FrameworkStateTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    [Fact]
    public void ARequestDrawsItsFrameThenItsFunctionOverTheFramesRectangleUnderItsBlend()
    {
        Seb seb = SebLookupTests.Make(2, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4, Red), SebSprite.Shape(1, Seb.TEXID_FRECT, -3, -2, 6, 5, Red)]);
        seb.SetName("gauge");
        var seen = new List<(float, float, float, float)>();
        var request = new RenderContents(seb, 1, (g, r) =>
        {
            seen.Add((r.X, r.Y, r.Width, r.Height));
            g.FillRect(r.X, r.Y, r.Width, r.Height, Graphics.BLUE);
        }, Graphics.BLEND_LIGHT, Graphics.WHITE);
        SebDrawingTests.SameSubmissions(
            g =>
            {
                g.PushBlendMode(Graphics.BLEND_LIGHT, Graphics.WHITE);
                seb.Draw(g, 10, 20, 1, -1);
                g.FillRect(7, 18, 6, 5, Graphics.BLUE);
                g.PopBlendMode();
            },
            g =>
            {
                request.Draw(g, 10, 20);
                Assert.Equal(Graphics.BLEND_NONE, g.blendMode_);
            });
        Assert.Equal((7f, 18f, 6f, 5f), seen[^1]);
        Assert.Equal("gauge", request.ToString());
        RenderContents plain = seb;
        Assert.Equal((0, 0, 0, 4), (plain.Frame, plain.BlendMode, plain.Rectangle.X, plain.Rectangle.Width));
        Assert.Null(plain.RenderMethod);
        Assert.Equal(typeof(RenderContents).FullName, new RenderContents((RenderContents.RenderMethodDelegate?)null, default, 0, 0).ToString());
    }
}
