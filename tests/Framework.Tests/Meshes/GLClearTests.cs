/*
 * Checks the commands GLClear sends to the recording device, and how a shader that fails to
 * compile is handled. The screen is cleared with two immediate triangles under a pixel projection,
 * an image target with an indexed mesh whose vertex colours persist between calls. Clearing the
 * command list first keeps setup drawing out of the counts.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;
using SB = DuvizUrurary.Graphics.ShaderBuilder;

namespace Framework.Tests.Meshes;

[Collection(FrameworkGlobals.Name)]
public sealed class GLClearTests : MeshTest
{
    [Fact]
    public void TheScreenClearsWithAQuadBehindEveryMeshDepth()
    {
        Device.ClearCommands();
        // The flags select depth, colour and stencil in that order. Colour is off, so the white
        // value -1 is ignored and the vertices stay black.
        Screen.GLClear(true, false, true, -1);

        RenderCommand quad = Assert.Single(Device.Commands, c => c.Kind == RenderCommandKind.Triangles);
        Assert.Equal(SB.PassStateOf(SB.NAMEBIT_CLEAR_DEPTH | SB.NAMEBIT_CLEAR_STENCIL), quad.State);
        Assert.Equal(ImmediateRenderer.PixelMatrix(ScreenWidth, ScreenHeight), quad.Projection);
        Assert.All(quad.Vertices!, v => Assert.Equal((-100f, Color32.Black), (v.Z, v.Color)));
        Assert.Equal(
            [(0f, 280f), (240f, 280f), (240f, 0f), (0f, 280f), (240f, 0f), (0f, 0f)],
            quad.Vertices!.Select(v => (v.X, v.Y)));
        // The pixel projection belongs to the clear quad only and may not remain set on the
        // device.
        Assert.NotEqual(ImmediateRenderer.PixelMatrix(ScreenWidth, ScreenHeight), Device.Projection);
    }

    [Fact]
    public void OtherTargetsClearWithAMeshThatKeepsItsColoursUntilAColourIsCleared()
    {
        var image = new Image(32, 16, "target");
        var g = new Graphics(Platform.Engine, image);
        Device.ClearCommands();
        // The colour is packed as alpha, red, green, blue: 0x80 gives alpha 128. The constant
        // exceeds the int range, hence unchecked.
        g.GLClear(false, true, false, unchecked((int)0x80FF0000));
        // This call clears depth alone, so its colour 0 is not taken over and the mesh keeps the
        // half-transparent red from before.
        g.GLClear(true, false, false, 0);
        g.GLClear(false, true, false, 0x0000FF);

        RenderCommand[] meshes = [.. Device.Commands.Where(c => c.Kind == RenderCommandKind.Mesh)];
        Assert.Equal(3, meshes.Length);
        Assert.Equal([0, 1, 2, 0, 2, 3], meshes[0].Indices!);
        Assert.Equal(
            [(0f, 0f, 1499901f), (32f, 0f, 1499901f), (32f, 16f, 1499901f), (0f, 16f, 1499901f)],
            meshes[0].Vertices!.Select(v => (v.X, v.Y, v.Z)));
        Assert.All(meshes[0].Vertices!, v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
        Assert.All(meshes[1].Vertices!, v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
        Assert.All(meshes[2].Vertices!, v => Assert.Equal(new Color32(0, 0, 255, 0), v.Color));
        Assert.Equal(Matrix4x4.Identity, meshes[2].Model);
        Assert.Equal(SB.PassStateOf(SB.NAMEBIT_CLEAR_DEPTH), meshes[1].State);
    }

    [Fact]
    public void AStageThatDoesNotCompileFailsTheDrawAndRegistersNothing()
    {
        Screen.glRender_ = true;
        // The alpha of 0.5 requested below leads to the transparent shader, whose source is
        // replaced here with text that cannot compile.
        SB.SetCodeForTests(SB.NAMEBIT_TRANSPARENT, "no main here");
        MaterialManager cache = MaterialManager.GetInstance();

        var failure = Assert.Throws<ShaderCompileException>(
            () => cache.GetMaterial(Screen, null, [new Vector4(1, 1, 1, 0.5f)], false));

        Assert.Contains("Zorvi/Shape-Trans", failure.Message, StringComparison.Ordinal);
        // Nothing may be cached after the failure; the repeated request below therefore throws
        // again instead of returning a broken material.
        Assert.Null(ShaderManager.GetInstance().Find("Zorvi/Shape-Trans"));
        Assert.Empty(cache.MaterialsOf(null));
        Assert.Throws<ShaderCompileException>(
            () => cache.GetMaterial(Screen, null, [new Vector4(1, 1, 1, 0.5f)], false));
    }
}
