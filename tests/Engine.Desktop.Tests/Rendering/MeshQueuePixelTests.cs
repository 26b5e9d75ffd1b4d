/*
 * Builds one three-square scene with the framework's mesh layer and checks it along both drawing
 * paths. Scene batches the squares through materials from the shared cache, and the caller then
 * draws the layer with RenderMeshGL into the frame or with RenderMesh for an offscreen layer. Two
 * tests compare pixels, while the theory compares the commands recorded on the desktop device with
 * those of the headless one. The framework keeps static state, so it is reset around each test and
 * before each scene.
 */
using System.Numerics;
using DuvizUrurary;
using DuvizUrurary.Graphics;
using Engine.Desktop.Tests.Support;
using Engine.Headless.Rendering;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// One opaque-queue and one transparent-queue material in one mesh layer: a red opaque square, a translucent green
/// one over part of it, then a blue opaque one over part of the green. Opaque materials draw first and write
/// depth, so the later blue square covers the earlier green one while the green still blends over the red.
/// </summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class MeshQueuePixelTests : IDisposable
{
    /// <summary>
    /// Each colour is used both to request the material and as the vertex colour of its square.
    /// Only green has an alpha below 1.
    /// </summary>
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Green = new(0, 1, 0, 0.5f);
    private static readonly Vector4 Blue = new(0, 0, 1, 1);

    public MeshQueuePixelTests() => FrameworkState.ResetAll();

    public void Dispose() => FrameworkState.ResetAll();

    /// <summary>Batches the scene into a layer of a screen context drawing on <paramref name="device"/>.</summary>
    private static MeshManager Scene(IRenderDevice device, bool offscreen)
    {
        // The theory builds the scene twice on different devices, so the reset here lets the
        // second one start from the same state as the first.
        FrameworkState.ResetAll();
        DuvizUrurary.Util.Config.PRINT = false;
        var screen = new Graphics(new RendererOnlyEngine(device)) { glRender_ = true };
        MeshManager layer = offscreen ? new MeshManager(screen, offscreen: true, dynamic: true) : screen.GetCurrentMeshManager();
        MaterialManager cache = MaterialManager.GetInstance();
        layer.BeginMesh();
        // The squares are 20 wide and start at x 0, 10 and 20, so each overlaps the next by 10.
        // Sampling at x = 5 finds red alone, 15 green over red, and 25 blue over green.
        Square(layer, cache.GetMaterial(screen, null, [Red], false), 0, Red);
        Square(layer, cache.GetMaterial(screen, null, [Green], false), 10, Green);
        Square(layer, cache.GetMaterial(screen, null, [Blue], false), 20, Blue);
        layer.EndMesh();
        return layer;
    }

    /// <summary>
    /// Adds the four corners in order around the square, starting at (x, 0), and then the indices
    /// that join them into a quad. All vertices have z 0.
    /// </summary>
    private static void Square(MeshManager layer, Material material, float x, Vector4 color)
    {
        MeshBuilder b = layer.GetMeshBuilder(material);
        b.ReadyAddition();
        b.AddVertex(x, 0, 0, color);
        b.AddVertex(x + 20, 0, 0, color);
        b.AddVertex(x + 20, 20, 0, color);
        b.AddVertex(x, 20, 0, color);
        b.AddQuadIndicies();
    }

    private static void AssertScene(Color32 left, Color32 blended, Color32 covered)
    {
        AssertNear(new Color32(255, 0, 0, 255), left, where: "the first opaque square");
        // Half of 255 is 127.5, which may round either way in each channel, hence the tolerance of
        // 2.
        AssertNearRgb(new Color32(127, 128, 0, 255), blended, tolerance: 2, where: "the translucent square over it");
        AssertNear(new Color32(0, 0, 255, 255), covered, where: "the later opaque square over the translucent one");
    }

    /// <summary>The mesh depth of a layer's vertices as the render target's depth: 0 nearest, 1500001 farthest.</summary>
    private static Matrix4x4 MeshDepthProjection(int width, int height) =>
        Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, 0, -1500001);

    [WindowFact]
    public void IntoTheFrameThroughImmediateTriangles()
    {
        (Color32 l, Color32 b, Color32 c) = GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Color32.Black);
            Scene(device, offscreen: false).RenderMeshGL(Matrix4x4.Identity);
            return (Pixel(device, 5, 10), Pixel(device, 15, 10), Pixel(device, 25, 10));
        });

        AssertScene(l, b, c);
    }

    [WindowFact]
    public void IntoARenderTargetThroughEngineMeshes()
    {
        (Color32 l, Color32 b, Color32 c) = GlHarness.Run(device =>
        {
            IRenderTarget target = device.CreateRenderTarget(64, 32);
            device.SetTarget(target);
            // The 64 by 32 projection maps one unit to one pixel, so the sample positions match
            // those used in the frame test.
            device.SetProjection(MeshDepthProjection(64, 32));
            device.Clear(ClearFlags.All, Color32.Black);
            Scene(device, offscreen: true).RenderMesh(Matrix4x4.Identity);
            (Color32, Color32, Color32) pixels = (Pixel(device, 5, 10), Pixel(device, 15, 10), Pixel(device, 25, 10));
            // The pixels are read before this call, while the target is still current, and the
            // target is disposed only after it is no longer in use.
            device.SetTarget(null);
            target.Dispose();
            return pixels;
        });

        AssertScene(l, b, c);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHeadlessBackendRecordsTheSameSubmissions(bool offscreen)
    {
        List<RenderCommand> desktop = GlHarness.Run(device =>
        {
            // The recorder wraps the real device, so the scene is built and drawn on the harness
            // thread. ToList then copies the commands out before the run ends.
            var recorder = new RecordingRenderDevice(device);
            Draw(recorder, offscreen);
            return recorder.Commands.ToList();
        });

        // Uses the window's size because the offscreen projection is computed from the target's
        // width and height; another size would make the recorded commands differ.
        var headless = new HeadlessRenderDevice(GlHarness.WindowWidth, GlHarness.WindowHeight);
        headless.BeginFrame(GlHarness.WindowWidth, GlHarness.WindowHeight);
        Draw(headless, offscreen);

        // Two empty lists would compare equal, so this makes sure something was recorded.
        Assert.NotEmpty(desktop);
        Assert.Equal(desktop, headless.Commands);
    }

    /// <summary>
    /// Both backends go through this one method, so the call sequence is identical. The offscreen
    /// case sets the depth projection itself and draws into the current target without creating
    /// one.
    /// </summary>
    private static void Draw(IRenderDevice device, bool offscreen)
    {
        if (offscreen)
        {
            device.SetProjection(MeshDepthProjection(device.TargetWidth, device.TargetHeight));
            Scene(device, offscreen: true).RenderMesh(Matrix4x4.Identity);
        }
        else
        {
            Scene(device, offscreen: false).RenderMeshGL(Matrix4x4.Identity);
        }
    }
}
