/*
 * Creates offscreen pictures through the host, runs frames and checks what is left behind:
 * recorded render commands, callback counters, log lines, image tasks or pixels. A layout delegate
 * gives an offscreen its size and format at creation and again in each late frame; the camera
 * render then calls the drawing callbacks and merges their meshes into the texture. A drawing
 * callback returns true for a new picture and false to decline, and many of the tests turn on that
 * difference. The resolution limit and its probe, the list of live targets, the rendering flag,
 * the low depth scale and the Config switches are static, so the class belongs to a named xUnit
 * collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Offscreens;

/// <summary>
/// Offscreens on the headless backend, where only clears change pixels: texture sizes and densities, the kept and
/// per-frame layers composed by the host's camera render, the merge by render queue, clears, blur, one-shot rendering
/// into an image, failures and disposal.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class OffscreenTests : HostedApplicationTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    /// <summary>
    /// xUnit builds a new instance for each test, so one frame has already run before a test
    /// creates its offscreen. Callback counters therefore start at zero with the first frame a test
    /// runs itself.
    /// </summary>
    public OffscreenTests()
    {
        Host.RunFrame();
    }

    /// <summary>
    /// The layout delegate captures the arguments, so it gives the same answer each time a late
    /// frame asks and the texture is not refitted. A test that needs a changing layout has to call
    /// CreateOffscreen with a delegate of its own. Note that order comes before density in the
    /// call.
    /// </summary>
    private Offscreen Create(Offscreen.RenderMethod? dynamic, Offscreen.RenderMethod? statics, int width, int height,
        int density = 1, Image.Format format = Image.Format.Default, int order = 0) =>
        Host.Invoke(() => Offscreen.CreateOffscreen(dynamic, statics,
            (out int w, out int h, out Image.Format f, out Image.Filter filter) =>
            {
                w = width;
                h = height;
                f = format;
                filter = Image.Filter.Default;
            }, order, density));

    /// <summary>The commands of the last frame drawn into <paramref name="offscreen"/>'s picture.</summary>
    private List<RenderCommand> Into(Offscreen offscreen) => Host.Invoke(() =>
        Host.Engine.RenderDevice.Commands.Where(c => c.TargetWidth == offscreen.Width && c.TargetHeight == offscreen.Height
            && c.TargetIndex != RenderCommand.None).ToList());

    /// <summary>
    /// Keeps the recorded order, which callers depend on when they compare indexes or the last
    /// mesh.
    /// </summary>
    private static List<RenderCommand> Meshes(List<RenderCommand> commands) =>
        [.. commands.Where(c => c.Kind == RenderCommandKind.Mesh)];

    /// <summary>
    /// Each side is multiplied by the density, rounded up to a power of two and held at 32 or more.
    /// 100 x 60 at density 2 gives 200 x 120 and so 256 x 128; 10 would round to 16 but becomes 32,
    /// as do 0 and -5. Densities below 1 count as 1.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 1, 128, 64)]
    [InlineData(10, 10, 1, 32, 32)]
    [InlineData(0, -5, 1, 32, 32)]
    [InlineData(100, 60, 2, 256, 128)]
    [InlineData(100, 60, 0, 128, 64)]
    [InlineData(100, 60, -3, 128, 64)]
    public void TheTextureIsThePowerOfTwoOfTheLayoutTimesTheDensityAtLeastThirtyTwo(int w, int h, int density,
        int width, int height)
    {
        Offscreen o = Create(null, null, w, h, density);

        Assert.Equal((width, height), (o.Width, o.Height));
        Assert.Equal(Math.Max(1, density), o.Density);
        Assert.Equal("Offscreen", o.Image!.GetName());
        Assert.Contains(o, Offscreen.Targets);
        // The offscreen was created with order 0, so the camera's order is offset by -100 from the
        // one passed in.
        Assert.Equal(-100, o.Camera!.Order);
        // Drawing code sees logical units: a denser picture keeps its size in units as its standard size.
        if (density > 1)
        {
            // At density 2 the 256 x 128 texture reports 128 x 64 as its standard size.
            Assert.Equal((width / density, height / density), (o.Image.standardWidth_, o.Image.standardHeight_));
        }
        Assert.Contains(o.Camera, Host.Invoke(() => Host.Engine.Scene.Cameras.InOrder.ToList()));
    }

    [Fact]
    public async Task FromAnotherThreadTheWorkRunsOnTheMainThreadWhileTheCallerWaits()
    {
        // A plain list is enough: the callbacks that add to it are expected on one thread, and it
        // is read after the worker has been awaited.
        var threads = new List<string?>();
        Image image = Host.Invoke(() => Image.CreateImage(8, 8, Image.Format.ARGB32, Image.Filter.Point));
        Task<Offscreen> work = Task.Run(() =>
        {
            Offscreen made = Offscreen.CreateOffscreen(null, null, (out int w, out int h, out Image.Format f, out Image.Filter l) =>
            {
                threads.Add(Thread.CurrentThread.Name);
                (w, h, f, l) = (40, 40, Image.Format.ARGB32, Image.Filter.Point);
            }, 0, 1);
            made.Resize(100, 100, Image.Format.ARGB32, Image.Filter.Point, false);
            made.Clear(Graphics.RED);
            Offscreen.Render(image, (g, o) =>
            {
                threads.Add(Thread.CurrentThread.Name);
                return true;
            });
            made.Dispose();
            return made;
        });

        // Frames keep running until the worker is done, because the worker blocks in each call
        // while the main thread carries it out. Awaiting the task comes after that, to get its
        // result or rethrow its exception.
        Host.RunFramesUntil(() => work.IsCompleted);

        Offscreen done = await work;
        Assert.True(done.IsDisposed);
        // The layout (asked at creation and by every late frame) and the drawing ran on the main thread only.
        Assert.True(threads.Count >= 2);
        Assert.All(threads, name => Assert.Equal("main", name));
    }

    /// <summary>
    /// Follows the lazy measurement of the largest texture side. The limit must still be unmeasured
    /// (-1) when the test starts, since a stored limit would keep the probe from being called.
    /// </summary>
    [Fact]
    public void ALayoutWithinTheLimitNeverMeasuresAndAnOversizedOneLowersTheDensityOnceLogged()
    {
        var probed = new List<int>();
        Offscreen.ResolutionProbe = side =>
        {
            probed.Add(side);
            return side <= 2048;
        };
        Config.DEBUG = true;

        // 512 x 2 = 1024 and 341 x 3 = 1023 both stay within 1024, the size accepted without
        // asking the device.
        Assert.Equal(2, Offscreen.AdjustDensity(512, 512, 2));
        Assert.Equal(3, Offscreen.AdjustDensity(300, 341, 3));
        Assert.Empty(probed);
        Assert.Equal(-1, Offscreen.RESOLUTION_MAX);

        // 1500 x 2 = 3000 exceeds 1024, so the sides are probed from 8192 downward until one
        // succeeds, here 2048. 3000 does not fit that either, so density 1 is used and 1500 x 900
        // becomes 2048 x 1024. Density keeps the requested 2 while UseDensity holds the 1 in
        // effect.
        Offscreen o = Create(null, null, 1500, 900, density: 2);
        Assert.Equal([8192, 4096, 2048], probed);
        Assert.Equal(2048, Offscreen.RESOLUTION_MAX);
        Assert.Equal((2, 1), (o.Density, o.UseDensity));
        Assert.Equal((2048, 1024), (o.Width, o.Height));
        // The second call answers from the stored limit: the probe count stays at three and the
        // message, which says that the density dropped from 2 to 1, is still logged a single time.
        Assert.Equal(1, Offscreen.AdjustDensity(1500, 900, 2));
        Assert.Single(LogLines, l => l.Contains("density が 2 から 1 へ低下しました。", StringComparison.Ordinal));
        Assert.Equal(3, probed.Count);
    }

    [Fact]
    public void ADeviceFailingEverySideEndsTheMeasurementAt1024()
    {
        // 1100 x 4 = 4400 forces a measurement. With every probe failing the limit settles at
        // 1024, and although 1100 is above even that, the density goes no lower than 1.
        Offscreen.ResolutionProbe = _ => false;
        Assert.Equal(1, Offscreen.AdjustDensity(1100, 10, 4));
        Assert.Equal(1024, Offscreen.RESOLUTION_MAX);
    }

    /// <summary>
    /// Both layers put a mesh into every frame's composition, but the static callback runs once and
    /// its mesh is reused. The two are told apart by their model matrices, since the commands carry
    /// no layer name.
    /// </summary>
    [Fact]
    public void TheKeptLayerIsDrawnOnceWhileThePerFrameLayerIsDrawnEveryFrameUnderItsScroll()
    {
        int statics = 0;
        int dynamics = 0;
        Offscreen o = Create(
            (g, off) =>
            {
                dynamics++;
                g.SetColor(Red.R, Red.G, Red.B);
                g.FillRect(0, 0, 8, 8);
                return true;
            },
            (g, off) =>
            {
                statics++;
                g.SetColor(Green.R, Green.G, Green.B);
                g.FillRect(0, 0, 16, 16);
                return true;
            }, 100, 60);

        for (int frame = 1; frame <= 3; frame++)
        {
            int step = frame;
            // Moves the per-frame layer by 2, 4 and then 6 units, so a matrix left over from the
            // previous frame would not match.
            Host.Invoke(() => o.SetDynamicsTransform(step * 2, 0, 0, 1, 1));
            Host.RunFrame();
            List<RenderCommand> meshes = Meshes(Into(o));
            Assert.Equal(2, meshes.Count);
            Assert.Contains(meshes, m => m.Model == Matrix4x4.CreateTranslation(step * 2, 0, 0));
            // The kept mesh is lifted by the texture height, 64 for a layout height of 60, and
            // does not follow the scroll set above.
            Assert.Contains(meshes, m => m.Model == Matrix4x4.CreateTranslation(0, o.Height, 0));
        }

        Assert.Equal((1, 3), (statics, dynamics));
        Assert.Equal(1, o.StaticRenders);
        Assert.False(o.IsEmpty);
    }

    /// <summary>
    /// Returning false must leave the previous picture on the texture and still count as a use of
    /// the materials that drew it.
    /// </summary>
    [Fact]
    public void ADeclinedPictureDrawsNothingAndKeepsItsMaterialsAlive()
    {
        bool draw = true;
        Offscreen o = Create((g, off) =>
        {
            if (!draw)
            {
                return false;
            }

            g.SetColor(Red.R, Red.G, Red.B);
            g.FillRect(0, 0, 8, 8);
            return true;
        }, null, 40, 40);
        Host.RunFrame();
        Material drawn = Assert.Single(o.LastRenderMaterials);

        draw = false;
        // Any value other than 0 would do here. The declined composition has to set it back to 0,
        // which shows that it still touches the materials of the last picture.
        drawn.NotAccessFrame = 7;
        Host.RunFrame();

        // Nothing drawn and no colour cleared: the last picture stays (only its depths and clip are cleared).
        Assert.DoesNotContain(Into(o), c => c.Kind is RenderCommandKind.Mesh or RenderCommandKind.Triangles
            || (c.Kind == RenderCommandKind.Clear && (c.ClearFlags & ClearFlags.Color) != 0));
        Assert.Equal(0, drawn.NotAccessFrame);
        Assert.Same(drawn, Assert.Single(o.LastRenderMaterials));
    }

    [Fact]
    public void ANewPictureReplacesTheImagesTasksAndPlacesItsTextsADeclinedOneKeepsTheLastOnes()
    {
        bool draw = true;
        // hasCount serves two purposes: the offscreen lowers it when it lets the area go, and the
        // callback below reads it to decide whether to add the tasks.
        var area = new DuvizUrurary.Surface.TouchComponent { width = 4, height = 4, hasCount = 1 };
        var surface = new PlainSurface();
        Offscreen o = Create((g, off) =>
        {
            if (!draw)
            {
                return false;
            }

            if (area.hasCount == 1)
            {
                off.Image!.AddTextRenderTask(new Image.TextRenderTask("a", 10, 5, 0, -1, g.GetFont()));
                off.Image.AddTouchTask(new Image.TouchTask(surface, area));
            }
            return true;
        }, null, 40, 40, density: 2);
        Host.Invoke(() => o.SetDynamicsTransform(3, 4, 0, 1, 1));
        Host.RunFrame();
        Image image = o.Image!;
        Assert.Equal((1, 1), (image.textRenderTasksNum_, image.touchTasksNum_));
        // The move (3, 4) at density 2 is a translation of (6, -8). The text at (10, 5) is (10,
        // -5) with y upward, moves to (16, -13) and is stored as (16, 13).
        System.Numerics.Vector3 p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(10, -5, 0), o.DynamicTransform);
        Assert.Equal((p.X, -p.Y), (image.textRenderTasks_[0].X, image.textRenderTasks_[0].Y));
        Assert.NotEqual((10f, 5f), (image.textRenderTasks_[0].X, image.textRenderTasks_[0].Y));
        Assert.Equal(1, area.hasCount);

        draw = false;
        // Two declined frames must neither drop the tasks nor place the text again; a second pass
        // of the transform would take x from 16 to 22.
        Host.RunFrames(2);
        Assert.Equal((1, 1), (image.textRenderTasksNum_, image.touchTasksNum_));
        Assert.Equal((p.X, -p.Y), (image.textRenderTasks_[0].X, image.textRenderTasks_[0].Y));
        Assert.Equal(1, area.hasCount);

        // A new picture without them lets the last picture's areas go once.
        area.hasCount = 2;
        // With hasCount at 2 the callback returns true without adding tasks. The new picture then
        // empties both lists and releases the old area once, taking the count from 2 to 1; a
        // double release would end at 0.
        draw = true;
        Host.RunFrame();
        Assert.Equal((0, 0), (image.textRenderTasksNum_, image.touchTasksNum_));
        Assert.Equal(1, area.hasCount);
    }

    /// <summary>
    /// Gives the touch task a surface to refer to; nothing needs to be drawn by it.
    /// </summary>
    private sealed class PlainSurface : DuvizUrurary.Surface.SurfaceBase
    {
        protected override void Draw(Graphics g)
        {
        }
    }

    /// <summary>
    /// The dynamic layer gives one mesh and the static layer two, one per depth layer. The expected
    /// merge is dynamic, static layer 0, depth clear, static layer 1. The clear lets the higher
    /// layer cover the lower one whatever their depths, and leaves the colours alone.
    /// </summary>
    [Fact]
    public void EqualQueuesDrawTheDynamicSlotFirstAndALayerChangeClearsDepthOnly()
    {
        Offscreen o = Create((g, off) =>
        {
            g.SetColor(Red.R, Red.G, Red.B);
            g.FillRect(0, 0, 8, 8);
            return true;
        }, (g, off) =>
        {
            g.SetColor(Red.R, Red.G, Red.B);
            g.FillRect(0, 0, 4, 4);
            // Splits the static drawing: the second square goes into a mesh of its own, which is
            // why three meshes are merged and not two.
            g.GetCurrentMeshManager().SetDepthLayer(1);
            g.FillRect(4, 4, 4, 4);
            return true;
        }, 40, 40);

        Host.RunFrame();

        List<RenderCommand> commands = [.. Into(o).Where(c => c.Kind is RenderCommandKind.Mesh or RenderCommandKind.Clear)];
        // The composition's first clear of the new texture, the clear of the last composition's depths and clip,
        // then the merge.
        Assert.Equal(ClearFlags.Color, commands[0].ClearFlags);
        Assert.Equal(ClearFlags.Depth | ClearFlags.Stencil, commands[1].ClearFlags);
        Assert.Equal(
            [RenderCommandKind.Mesh, RenderCommandKind.Mesh, RenderCommandKind.Clear, RenderCommandKind.Mesh],
            commands.Skip(2).Select(c => c.Kind));
        // No scroll was set, so the identity matrix marks the dynamic mesh. A static one would
        // carry the lift by the texture height.
        Assert.Equal(Matrix4x4.Identity, commands[2].Model);
        Assert.Equal(ClearFlags.Depth, commands[4].ClearFlags);
    }

    /// <summary>
    /// Only part 0 has a transform of its own, so part 2 falls back to the one given to
    /// SetStaticsTransform.
    /// </summary>
    [Fact]
    public void AStaticPartBeyondTheSetTransformsUsesTheGeneralOne()
    {
        Offscreen o = Create((g, off) => true, null, 40, 40);
        Matrix4x4 general = Matrix4x4.CreateTranslation(5, 6, 0);
        Matrix4x4 first = Matrix4x4.CreateScale(2, 2, 1);
        Host.Invoke(() =>
        {
            o.SetStaticsTransform(general);
            o.SetMultiStaticsTransform(0, first);
            foreach (int id in new[] { 0, 2 })
            {
                o.RenderMultiStatics(id, (g, off, part) =>
                {
                    g.SetColor(0, 0, 255 - part);
                    g.FillRect(0, 0, 4, 4);
                    return true;
                });
            }
        });

        Host.RunFrame();

        // System.Numerics multiplies row vectors, so the left matrix applies first: the part is
        // lifted by the height of 64 and then transformed. Part 0 ends with a y offset of 128
        // because its scale of 2 also doubles the lift, and part 2 with (5, 70).
        Matrix4x4 toTop = Matrix4x4.CreateTranslation(0, o.Height, 0);
        Assert.Equal([toTop * first, toTop * general], Meshes(Into(o)).Select(m => m.Model));
        Assert.Equal(general, Host.Invoke(() => o.GetStaticsTransform(2)));
    }

    /// <summary>
    /// At density 2 the move (3, 4, 5) becomes (6, -8, -5): x and y are multiplied by the density,
    /// y and depth change sign, and depth and scale are not multiplied.
    /// </summary>
    [Fact]
    public void TransformsMoveByTheDensityDownwardAndTowardTheCameraByTheDepth()
    {
        Offscreen o = Create(null, null, 40, 40, density: 2);
        // Scale stands before translation, so the offset itself is not scaled.
        Matrix4x4 Expected(float x, float y, float z, float sx, float sy) =>
            Matrix4x4.CreateScale(sx, sy, 1) * Matrix4x4.CreateTranslation(x, y, z);

        Host.Invoke(() =>
        {
            o.SetDynamicsTransform(3, 4, 5, 2, 0.5f);
            o.SetStaticsTransform(1, 2, 3, 1, 1);
            o.SetMultiStaticsTransform(2, 7, 8, 9, 3, 3);
        });

        Assert.Equal(Expected(6, -8, -5, 2, 0.5f), o.DynamicTransform);
        Assert.Equal(Expected(2, -4, -3, 1, 1), o.StaticTransform);
        // Setting part 2 leaves its neighbours alone: part 1 below it and part 3 above it both
        // still answer with the general transform.
        Assert.Equal(Expected(2, -4, -3, 1, 1), o.GetStaticsTransform(1));
        Assert.Equal(Expected(14, -16, -9, 3, 3), o.GetStaticsTransform(2));
        Assert.Equal(Expected(2, -4, -3, 1, 1), o.GetStaticsTransform(3));
    }

    /// <summary>
    /// The callback clears with alpha 0. Formats without alpha must turn that into 255, both for
    /// the callback's clear and for the first clear of the new texture.
    /// </summary>
    [Theory]
    [InlineData(Image.Format.RGB24, 255)]
    [InlineData(Image.Format.RGB565, 255)]
    [InlineData(Image.Format.ARGB32, 0)]
    [InlineData(Image.Format.Default, 0)]
    public void ATransparentClearOfAnOpaqueFormatIsOpaque(Image.Format format, int alpha)
    {
        Offscreen o = Create((g, off) =>
        {
            off.Clear(0x00336699);
            return true;
        }, null, 40, 40, format: format);

        Host.RunFrame();

        List<RenderCommand> clears = [.. Into(o).Where(c => c.Kind == RenderCommandKind.Clear && (c.ClearFlags & ClearFlags.Color) != 0)];
        // The first colour clear is the composition's own, black with the format's alpha; the
        // second is the callback's, with 0x33, 0x66 and 0x99 as its colour.
        Assert.Equal(2, clears.Count);
        Assert.All(clears, c => Assert.Equal(ClearFlags.Color, c.ClearFlags));
        Assert.Equal(new Color32(0, 0, 0, (byte)alpha), clears[0].ClearColor);
        Assert.Equal(new Color32(0x33, 0x66, 0x99, (byte)alpha), clears[1].ClearColor);
        // Default is looked up as ARGB32, so it is expected to have alpha.
        Assert.Equal(Image.IsAlphaFormat(format == Image.Format.Default ? Image.Format.ARGB32 : format) ? 1 : 0,
            Host.Invoke(() => o.Image!.GetAlphaType()));
    }

    [Fact]
    public void NoCompositionRunsWhileAFormChangeIsInProgress()
    {
        int dynamics = 0;
        // Counts the call and returns true in one expression, since the count is above 0 after the
        // increment.
        Offscreen o = Create((g, off) => ++dynamics > 0, null, 40, 40);
        Host.RunFrame();
        Assert.Equal(1, dynamics);

        Host.Invoke(() => App.Forms.ChangeCurrentForm(new FormBase(), true));
        Assert.True(Host.Invoke(App.Forms.IsFormChanging));
        // Render is called directly, without running a frame, so the form change checked just
        // before is still in progress.
        Host.Invoke(o.Render);

        Assert.Equal(1, dynamics);
    }

    /// <summary>
    /// The effect's Enabled follows the drawing, while the offscreen's Blur keeps the caller's
    /// wish. After two declined compositions the effect is still on, the third turns it off, and
    /// the next new picture turns it on again without Blur being set.
    /// </summary>
    [Fact]
    public void BlurRunsOnNewPicturesAndSwitchesOffAfterThreeCompositionsWithoutOne()
    {
        bool draw = true;
        Offscreen o = Create((g, off) => draw, null, 64, 64);
        Host.Invoke(() => o.Blur = true);
        Host.RunFrame();
        Blur blur = o.BlurEffect!;
        Assert.True(blur.Enabled);
        Assert.Equal(1, blur.Applied);
        Assert.Equal(ShaderRegistry.BlurConeTap, blur.blurShader.Name);

        draw = false;
        Host.RunFrame();
        Host.RunFrame();
        Assert.True(blur.Enabled);
        Host.RunFrame();
        Assert.False(blur.Enabled);
        Assert.True(o.Blur);

        draw = true;
        Host.RunFrame();
        Assert.True(blur.Enabled);
    }

    [Fact]
    public void SwitchingBlurOnWithoutTheShaderRaisesTheMessage()
    {
        Offscreen o = Create(null, null, 32, 32);
        Host.Invoke(() => ShaderRegistry.Unregister(Host.Engine.Renderer, ShaderRegistry.BlurConeTap));

        // The setter itself raises the exception, not a later composition. Assert.Throws wants the
        // exact type, so the exception has to come through Host.Invoke unwrapped. The message says
        // that the shader was not found.
        var e = Assert.Throws<InvalidOperationException>(() => Host.Invoke(() => o.Blur = true));
        Assert.Equal("BlurEffectConeTaps.shader が見つかりません", e.Message);
    }

    /// <summary>
    /// The 20 x 10 image is drawn through a 32 x 32 target. Red fills all of it and green just the
    /// block that should be copied, so a copy from a wrong corner would bring red pixels into the
    /// image.
    /// </summary>
    [Fact]
    public void RenderingIntoAnImageLeavesExactlyTheDrawnBlockOfTheTopLeftCorner()
    {
        Image image = Host.Invoke(() => Image.CreateImage(20, 10, Image.Format.ARGB32, Image.Filter.Point));
        Host.Invoke(() => Offscreen.Render(image, (g, off) =>
        {
            IRenderDevice device = g.Device;
            Assert.Equal((32, 32), (device.TargetWidth, device.TargetHeight));
            device.Clear(ClearFlags.Color, Red);
            // The drawing's top-left corner is the target's top rows (the engine counts rows from the bottom).
            device.State = device.State.WithScissor(new RectInt(0, 22, 20, 10));
            device.Clear(ClearFlags.Color, Green);
            return true;
        }));

        Assert.All(Host.Invoke(() => image.GetNativePixels(0, 0, 20, 10)!), p => Assert.Equal(Green, p));
        // The one-shot rendering must clean up after itself: no render target stays bound and its
        // temporary offscreen is no longer listed.
        Assert.Null(Host.Invoke(() => Host.Engine.Renderer.Target));
        Assert.Empty(Offscreen.Targets);
    }

    /// <summary>
    /// A nested one-shot rendering logs that the application is already rendering, yet its drawing
    /// callback still runs, as the inner flag shows.
    /// </summary>
    [Fact]
    public void RenderingIntoAnImageDuringACompositionIsLoggedAndCarriedOut()
    {
        Config.PRINT = true;
        Image image = Host.Invoke(() => Image.CreateImage(8, 8, Image.Format.ARGB32, Image.Filter.Point));
        bool inner = false;
        Create((g, off) =>
        {
            Assert.True(Offscreen.IsRendering());
            // The assignment is also the callback's result, so it reports a new picture.
            Offscreen.Render(image, (g2, o2) => inner = true);
            return true;
        }, null, 32, 32);

        Host.RunFrame();

        Assert.True(inner);
        Assert.Contains(LogLines, l => l.Contains("Offscreen#Render:アプリケーションがレンダリング中の為、この関数は実行出来ません。",
            StringComparison.Ordinal));
        Assert.False(Offscreen.IsRendering());
    }

    /// <summary>
    /// The exception leaves Render and both rendering flags are reset, but this offscreen does not
    /// compose again until a late frame has passed.
    /// </summary>
    [Fact]
    public void AThrowingCallbackEndsItsPaintAndStaysLockedUntilTheNextLateFrame()
    {
        bool fail = true;
        int dynamics = 0;
        Offscreen o = Create((g, off) =>
        {
            dynamics++;
            if (fail)
            {
                throw new InvalidOperationException("the drawing failed");
            }

            return true;
        }, null, 32, 32);
        Assert.Throws<InvalidOperationException>(() => Host.Invoke(o.Render));
        Assert.False(Offscreen.IsRendering());
        Assert.False(Host.Invoke(App.IsRendering));
        int tried = dynamics;

        fail = false;
        // Renders the camera directly, with no late frame in between, so the callback must not be
        // reached even though it would now succeed.
        Host.Invoke(() => o.Camera!.Render(Host.Engine.Renderer));
        Assert.Equal(tried, dynamics);

        // A whole frame includes the late frame that ends the lock, so the callback runs exactly
        // once more.
        Host.RunFrame();
        Assert.Equal(tried + 1, dynamics);
    }

    [Fact]
    public void TheLateFrameRefitsTheTextureOnlyWhenTheLayoutGrowsOutOfIt()
    {
        // Captured by the layout delegate, so a new value is seen at the next late frame without a
        // call to Resize.
        int width = 40;
        Offscreen o = Host.Invoke(() => Offscreen.CreateOffscreen((g, off) => true, null,
            (out int w, out int h, out Image.Format f, out Image.Filter filter) =>
            {
                w = width;
                h = 20;
                f = Image.Format.ARGB32;
                filter = Image.Filter.Bilinear;
            }, 0, 1));
        Image first = o.Image!;
        // 40 was rounded up to 64, and 60 still fits in that; 65 below does not and leads to 128.
        // The height of 20 gives 32 throughout.
        width = 60;
        Host.RunFrame();
        Assert.Same(first, o.Image);

        width = 65;
        Host.RunFrame();
        Assert.NotSame(first, o.Image);
        Assert.True(first.IsDisposed);
        Assert.Equal((128, 32), (o.Width, o.Height));
        // The camera has to be pointed at the new texture, as the old image is disposed by the
        // refit.
        Assert.Same(o.Image!.GetImage(), o.Camera!.Target);
    }

    [Theory]
    // A format drawn into the same render format keeps the texture and only changes the alpha type.
    [InlineData(Image.Format.RGB24, false, 0)]
    [InlineData(Image.Format.ARGB32, false, 1)]
    [InlineData(Image.Format.Default, false, 1)]
    [InlineData(Image.Format.RGB565, true, 0)]
    [InlineData(Image.Format.ARGB4444, true, 1)]
    public void AResizeToTheSameSizeMakesANewTextureOnlyForAnotherRenderFormat(Image.Format format, bool made, int alphaType)
    {
        Offscreen o = Create(null, null, 64, 64);
        Image first = o.Image!;

        // 60 x 50 rounds up to the existing 64 x 64, so the format alone decides. The return value
        // tells whether a new texture was made.
        Assert.Equal(made, Host.Invoke(() => o.Resize(60, 50, format, Image.Filter.Trilinear, false)));

        Assert.Equal(made, !ReferenceEquals(first, o.Image));
        Assert.Equal((64, 64), (o.Width, o.Height));
        Assert.Equal(alphaType, Host.Invoke(() => o.Image!.GetAlphaType()));
        // No mipmaps: a trilinear picture is sampled bilinear.
        Assert.Equal(TextureFilter.Bilinear, ((IRenderTarget)o.Image!.GetImage()!).Texture.Filter);
    }

    [Fact]
    public void AfterDisposalEveryOperationDoesNothing()
    {
        int dynamics = 0;
        Offscreen o = Create((g, off) => ++dynamics > 0, (g, off) => true, 32, 32);
        Host.RunFrame();
        Image image = o.Image!;

        // Disposal takes the offscreen out of both the target list and the scene's cameras, so
        // later frames no longer reach it.
        Host.Invoke(o.Dispose);

        Assert.True(image.IsDisposed);
        Assert.Null(o.Image);
        Assert.DoesNotContain(o, Offscreen.Targets);
        Assert.DoesNotContain(o.Camera, Host.Invoke(() => Host.Engine.Scene.Cameras.InOrder.ToList()));
        Host.Invoke(() =>
        {
            // Resize reports false, and the calls after it, a second Dispose included, must return
            // without throwing. The callback count below stays at the 1 from before disposal.
            Assert.False(o.Resize(64, 64, Image.Format.ARGB32, Image.Filter.Point, true));
            o.Clear(Graphics.RED);
            o.Flush();
            o.Render();
            o.RenderStatics();
            o.HandleLateFrame();
            o.HandlePostRender();
            o.Dispose();
        });
        Host.RunFrame();
        Assert.Equal(1, dynamics);
        Assert.True(o.IsEmpty);
    }

    /// <summary>
    /// Meshes are normally held back until the composition. A clip change has to draw the pending
    /// ones first, or the earlier square would be cut by the later clip.
    /// </summary>
    [Fact]
    public void AClipChangeWhileDrawingTheDynamicLayerFlushesItsMeshesFirst()
    {
        Offscreen o = Create((g, off) =>
        {
            g.SetClipEnable(true);
            g.SetColor(Red.R, Red.G, Red.B);
            g.FillRect(0, 0, 8, 8);
            g.SetClip(2, 2, 10, 10);
            g.FillRect(0, 0, 8, 8);
            return true;
        }, null, 32, 32);

        Host.RunFrame();

        // The square drawn before the clip change is drawn at the change, before its stencil quad; the square drawn
        // after it is drawn by the composition.
        List<RenderCommand> meshes = Meshes(Into(o));
        // Commands are recognised by their vertices: the squares span x from 0 to 8, while the
        // stencil quad starts at the clip's left edge, 2. FindIndex gives the first match, so this
        // is the earlier square, or -1 if there is none.
        int square = meshes.FindIndex(m => m.Vertices!.Max(v => v.X) == 8);
        int stencil = meshes.FindIndex(m => m.Vertices!.Min(v => v.X) == 2);
        Assert.True(square >= 0 && stencil > square, $"square at {square}, stencil quad at {stencil}");
        // The last mesh must again be a square, and its index must lie after the stencil quad,
        // which proves that it is the second square and not the first.
        Assert.Equal(8, meshes[^1].Vertices!.Max(v => v.X));
        Assert.True(meshes.Count - 1 > stencil);
    }

    /// <summary>
    /// Besides the offscreens themselves, their cameras must be gone from the scene.
    /// </summary>
    [Fact]
    public void DisposeAllEndsEveryLiveOffscreen()
    {
        Offscreen a = Create(null, null, 32, 32);
        Offscreen b = Create(null, null, 32, 32);

        Host.Invoke(Offscreen.DisposeAll);

        Assert.True(a.IsDisposed && b.IsDisposed);
        Assert.Empty(Offscreen.Targets);
        Assert.Equal(0, Host.Invoke(() => Host.Engine.Scene.Cameras.Count));
    }

    [Fact]
    public void CamerasOfOffscreensRenderInTheirOrder()
    {
        var order = new List<string>();
        // The offscreen with the higher order is created first, so creation order alone would give
        // the opposite result.
        Create((g, off) => { order.Add("late"); return true; }, null, 32, 32, order: 5);
        Create((g, off) => { order.Add("early"); return true; }, null, 32, 32, order: -5);

        Host.RunFrame();

        Assert.Equal(["early", "late"], order);
    }

    /// <summary>
    /// The value set through Offscreen must be the one MeshManager reads, so that both work with
    /// the same scale.
    /// </summary>
    [Fact]
    public void TheLowDepthScaleIsSharedWithTheMeshLayers()
    {
        Offscreen.SetLowDepthScaling(0.5f);
        Assert.Equal(0.5f, Offscreen.GetLowDepthScaling());
        Assert.Equal(0.5f, MeshManager.LowDepthScale);
    }
}
