/*
 * Holds the shaders that ShaderBuilder generates from combinations of NAMEBIT flags to the pixels
 * they should produce. Material turns an id into a pass material, Quad draws with it through the
 * immediate renderer, and the test reads single pixels back. Over wraps that path for tests
 * needing one quad on a cleared frame, and Channel rounds the expected formula to a byte. Other
 * tests draw several quads in one run, because they depend on the colour, depth or stencil left by
 * the earlier ones.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;
using SB = DuvizUrurary.Graphics.ShaderBuilder;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// The drawing layer's generated variants compiled by this backend: a quad drawn through each over a cleared frame
/// in the pixel matrix, the result read back and held against the variant's formula.
/// </summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class GeneratedShaderPixelTests
{
    /// <summary>
    /// A constant, since the InlineData attributes below accept only constant expressions.
    /// </summary>
    private const int Transparent = SB.NAMEBIT_TRANSPARENT;

    /// <summary>
    /// Builds the shader for the flag combination on this device. Variants without
    /// SB.NAMEBIT_TEXTURE are drawn with a null main texture.
    /// </summary>
    private static PassMaterial Material(RaylibRenderDevice device, int id, ITexture? texture = null)
    {
        var material = new PassMaterial(SB.ToShader(device, id)) { MainTexture = texture };
        return material;
    }

    /// <summary>Draws a quad of <paramref name="color"/> at (x, y) through the pass of <paramref name="material"/>.</summary>
    private static void Quad(PassMaterial material, float x, float y, float w, float h, Color32 color, float z = 0)
    {
        // The pass is set before Begin so that the vertices that follow are drawn with this
        // material's shader and state.
        material.SetPass();
        ImmediateRenderer gl = ImmediateRenderer.Of(material.Shader.Device);
        // The push and pop confine the pixel matrix to this quad, leaving the caller's matrix as
        // it was.
        gl.PushMatrix();
        gl.LoadPixelMatrix();
        gl.Begin(ImmediateMode.Quads);
        // Colour and texture coordinate are current values that each Vertex call picks up, so they
        // must be set before it. The colour stays the same for all four corners.
        gl.Color(color);
        gl.TexCoord(0, 0);
        gl.Vertex(x, y, z);
        gl.TexCoord(1, 0);
        gl.Vertex(x + w, y, z);
        gl.TexCoord(1, 1);
        gl.Vertex(x + w, y + h, z);
        gl.TexCoord(0, 1);
        gl.Vertex(x, y + h, z);
        gl.End();
        gl.PopMatrix();
    }

    /// <summary>
    /// Clears to the destination colour, draws one 16 by 16 quad over it and samples pixel (8, 8),
    /// well away from the edges.
    /// </summary>
    private static Color32 Over(int id, Color32 dst, Color32 src, ITexture? texture = null) =>
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, dst);
            Quad(Material(device, id, texture), 0, 0, 16, 16, src);
            return Pixel(device, 8, 8);
        });

    /// <summary>
    /// Rounds before clamping, so sums above 255 saturate and negative differences become 0, as
    /// they do in an 8-bit target.
    /// </summary>
    private static byte Channel(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);

    [WindowTheory]
    [InlineData(SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX1 | Transparent)]
    [InlineData(SB.NAMEBIT_GUI | SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX1)]
    public void AddOfClassOneAddsTheSourceTimesItsAlpha(int id)
    {
        // With a = 128 / 255, about 0.502, red is 50 + 50.2 = 100 and green is 60 + 20.1 = 80.
        // Blue stays 70 because the source has none.
        Color32 result = Over(id, new Color32(50, 60, 70, 255), new Color32(100, 40, 0, 128));
        double a = 128 / 255.0;
        AssertNearRgb(new Color32(Channel(50 + (100 * a)), Channel(60 + (40 * a)), 70, 255), result);
    }

    [WindowTheory]
    [InlineData(SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX2 | Transparent)]
    [InlineData(SB.NAMEBIT_SUB | SB.NAMEBIT_INDEX2 | Transparent)]
    public void ClassTwoDarkensTheTarget(int id)
    {
        // The white source adds no colour of its own; only its alpha counts. keep is about 0.749,
        // so 200, 100 and 50 become 150, 75 and 37.
        Color32 result = Over(id, new Color32(200, 100, 50, 255), new Color32(255, 255, 255, 64));
        double keep = 1 - (64 / 255.0);
        AssertNearRgb(new Color32(Channel(200 * keep), Channel(100 * keep), Channel(50 * keep), 255), result);
    }

    [WindowTheory]
    [InlineData(SB.NAMEBIT_SUB | SB.NAMEBIT_INDEX0 | Transparent)]
    [InlineData(SB.NAMEBIT_SUB | SB.NAMEBIT_INDEX1 | Transparent)]
    public void SubtractionTakesTheSourceTimesItsAlphaOffTheTarget(int id)
    {
        // Red falls by 50.2 to 150 and green by 25.1 to 175, while blue keeps 200 because the
        // source's blue is 0.
        Color32 result = Over(id, new Color32(200, 200, 200, 255), new Color32(100, 50, 0, 128));
        double a = 128 / 255.0;
        AssertNearRgb(new Color32(Channel(200 - (100 * a)), Channel(200 - (50 * a)), 200, 255), result);
    }

    /// <summary>
    /// The expected value is the source itself, including its alpha of 128. Blending by that alpha
    /// would leave red near 105 instead of 10.
    /// </summary>
    [WindowFact]
    public void OpaqueReplacesTheTarget() =>
        AssertNear(new Color32(10, 20, 30, 128), Over(SB.NAMEBIT_OPAQUE, new Color32(200, 0, 0, 255), new Color32(10, 20, 30, 128)));

    [WindowFact]
    public void ThePlainVariantBlendsByAlpha()
    {
        // Red gives 200 * 0.502 = 100 and blue keeps 200 * 0.498 = 100, so both colours contribute
        // about equally.
        Color32 result = Over(Transparent, new Color32(0, 0, 200, 255), new Color32(200, 0, 0, 128));
        double a = 128 / 255.0;
        AssertNearRgb(new Color32(Channel(200 * a), 0, Channel(200 * (1 - a)), 255), result);
    }

    [WindowFact]
    public void TheHalvesOfAMixedTextureDrawTheirOwnPixels()
    {
        var dst = new Color32(0, 0, 100, 255);
        var opaque = new Color32(255, 0, 0, 255);
        var translucent = new Color32(0, 200, 0, 128);
        (Color32 firstLeft, Color32 firstRight, Color32 bothLeft, Color32 bothRight) = GlHarness.Run(device =>
        {
            // Stretched over 16 pixels, the opaque texel covers x 0 to 7 and the translucent one x
            // 8 to 15, so x = 4 and x = 12 sample their middles.
            ITexture texture = device.CreateTexture(2, 1, Pixels(opaque, translucent));
            device.Clear(ClearFlags.All, dst);
            Quad(Material(device, SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ALPHATEST | SB.NAMEBIT_OPATRANS1, texture),
                0, 0, 16, 8, Color32.White);
            Color32 l = Pixel(device, 4, 4);
            Color32 r = Pixel(device, 12, 4);
            // The second pass draws the same texture at z -1, farther away than the first. It must
            // leave the opaque half alone and blend only the translucent half over the cleared
            // colour.
            Quad(Material(device, SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_TEXTURE | Transparent | SB.NAMEBIT_OPATRANS2, texture),
                0, 0, 16, 8, Color32.White, -1);
            Color32 bl = Pixel(device, 4, 4);
            Color32 br = Pixel(device, 12, 4);
            texture.Dispose();
            return (l, r, bl, br);
        });

        AssertNearRgb(opaque, firstLeft, where: "opaque half, first pass");
        AssertNearRgb(dst, firstRight, where: "translucent half, first pass");
        AssertNearRgb(opaque, bothLeft, where: "opaque half after both");
        double a = 128 / 255.0;
        // Green is 200 * 0.502 = 100 and blue is 100 * 0.498 = 50. The same pixel had to remain at
        // the cleared colour after the first pass.
        AssertNearRgb(new Color32(0, Channel(200 * a), Channel(100 * (1 - a)), 255), bothRight, where: "translucent half after both");
    }

    [WindowFact]
    public void AnAlphaTestCutsOutTransparentTexels()
    {
        var dst = new Color32(0, 0, 100, 255);
        (Color32 cut, Color32 kept) = GlHarness.Run(device =>
        {
            // The first texel is red with alpha 0, so any red at x = 4 would mean the alpha test
            // let it through.
            ITexture texture = device.CreateTexture(2, 1, Pixels(new Color32(255, 0, 0, 0), new Color32(0, 255, 0, 255)));
            device.Clear(ClearFlags.All, dst);
            Quad(Material(device, SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ALPHATEST, texture), 0, 0, 16, 8, Color32.White);
            Color32 c = Pixel(device, 4, 4);
            Color32 k = Pixel(device, 12, 4);
            texture.Dispose();
            return (c, k);
        });

        AssertNear(dst, cut);
        AssertNear(new Color32(0, 255, 0, 255), kept);
    }

    [WindowFact]
    public void TheTintMixesTheBlendColourByTheTexelsAlpha()
    {
        Color32 result = GlHarness.Run(device =>
        {
            ITexture texture = device.CreateTexture(1, 1, Pixels(new Color32(0, 0, 255, 255)));
            device.Clear(ClearFlags.All, Color32.Black);
            PassMaterial tint = Material(device, SB.NAMEBIT_TEXTURE | SB.NAMEBIT_BLEND | Transparent, texture);
            // The blue texel is mixed halfway with red, giving (127.5, 0, 127.5), and then
            // multiplied by the vertex colour. Its blue of 128 brings that channel to 127.5 * 128
            // / 255 = 64, while red stays at about 128.
            tint.SetColor("_BlendColor", new Vector4(1, 0, 0, 1));
            tint.SetFloat("_BlendAlpha", 0.5f);
            Quad(tint, 0, 0, 16, 16, new Color32(255, 255, 128, 255));
            Color32 p = Pixel(device, 8, 8);
            texture.Dispose();
            return p;
        });

        AssertNearRgb(new Color32(128, 0, Channel(127.5 * 128 / 255.0), 255), result);
    }

    [WindowFact]
    public void UntintedTexturesIgnoreTheVertexColour()
    {
        Color32 result = GlHarness.Run(device =>
        {
            ITexture texture = device.CreateTexture(1, 1, Pixels(new Color32(0, 255, 0, 255)));
            device.Clear(ClearFlags.All, Color32.Black);
            // Multiplying the green texel by this red vertex colour would give black, so a pure
            // green result shows that the vertex colour is ignored.
            Quad(Material(device, SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_TEXTURE | SB.NAMEBIT_OPAQUE, texture), 0, 0, 16, 16,
                new Color32(255, 0, 0, 40));
            Color32 p = Pixel(device, 8, 8);
            texture.Dispose();
            return p;
        });

        AssertNear(new Color32(0, 255, 0, 255), result);
    }

    [WindowFact]
    public void AStencilWriteLeavesColourAndLimitsClippedDraws()
    {
        var dst = new Color32(10, 20, 30, 255);
        var paint = new Color32(200, 100, 0, 255);
        (Color32 afterWrite, Color32 inside, Color32 outside) = GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, dst);
            // Marks only the left half, x 0 to 7, in the stencil. The quad is white so that any
            // colour written by mistake would show against the dark target.
            Quad(Material(device, SB.NAMEBIT_GUI | SB.NAMEBIT_SETCLIP), 0, 0, 8, 16, new Color32(255, 255, 255, 255));
            Color32 w = Pixel(device, 4, 8);
            // Covers both halves, yet only x = 4 may change; x = 12 was never marked and must keep
            // the cleared colour.
            Quad(Material(device, SB.NAMEBIT_USECLIP | SB.NAMEBIT_OPAQUE), 0, 0, 16, 16, paint);
            return (w, Pixel(device, 4, 8), Pixel(device, 12, 8));
        });

        AssertNear(dst, afterWrite, where: "the stencil write");
        AssertNear(paint, inside, where: "inside the stencil");
        AssertNear(dst, outside, where: "outside the stencil");
    }

    [WindowFact]
    public void TheFullClearQuadResetsColourDepthAndStencil()
    {
        var clear = new Color32(10, 200, 30, 255);
        (Color32 cleared, Color32 clipped, Color32 behind) = GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Color32.Black);
            // These two draws leave something to reset: a marked stencil over the 16 by 16 area
            // and an opaque quad at z 0.5.
            Quad(Material(device, SB.NAMEBIT_SETCLIP), 0, 0, 16, 16, Color32.White);
            Quad(Material(device, SB.NAMEBIT_OPAQUE), 0, 0, 16, 16, Color32.Red, 0.5f);
            // At z -100 this quad is farther than the red one, so it covers red only if its pass
            // is not held back by the existing depth.
            Quad(Material(device, SB.NAMEBIT_CLEAR), 0, 0, 32, 32, clear, -100);
            Color32 c = Pixel(device, 8, 8);

            // The stencil is 0 again, so a clipped draw leaves the clear; the depth is the clear's own, so a draw
            // behind the old opaque quad but in front of the clear now shows.
            Quad(Material(device, SB.NAMEBIT_USECLIP | SB.NAMEBIT_OPAQUE), 0, 0, 16, 16, Color32.Blue);
            Color32 k = Pixel(device, 8, 8);
            // This area was covered by the clear quad, and -50 is nearer than the clear's -100, so
            // green must pass the depth test.
            Quad(Material(device, SB.NAMEBIT_OPAQUE), 16, 16, 16, 16, Color32.Green, -50);
            return (c, k, Pixel(device, 24, 24));
        });

        AssertNear(clear, cleared, where: "the clear");
        AssertNear(clear, clipped, where: "a clipped draw after the clear");
        AssertNear(Color32.Green, behind, where: "a draw behind the old depth");
    }

    [WindowFact]
    public void LargerZIsNearerAndEqualDepthsKeepOrder()
    {
        (Color32 near, Color32 equal) = GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Color32.Black);
            PassMaterial opaque = Material(device, SB.NAMEBIT_OPAQUE);
            Quad(opaque, 0, 0, 16, 16, Color32.Red, -10);
            // Drawn later but farther away, at -20 against -10, so red must survive.
            Quad(opaque, 0, 0, 16, 16, Color32.Blue, -20);
            Color32 n = Pixel(device, 8, 8);
            // Has the same depth as the red quad, so it shows only if the depth test accepts equal
            // values and the later draw wins.
            Quad(opaque, 0, 0, 16, 16, Color32.Green, -10);
            return (n, Pixel(device, 8, 8));
        });

        AssertNear(Color32.Red, near, where: "the farther draw");
        AssertNear(Color32.Green, equal, where: "the equal-depth draw");
    }

    [WindowFact]
    public void GeneratedSourceCompilesForEveryVariant()
    {
        int programs = GlHarness.Run(device =>
        {
            // Distinct builds each id once, even when VariantLeaves lists it several times.
            foreach (int id in SB.VariantLeaves().Distinct())
            {
                _ = SB.ToShader(device, id);
            }

            return PassShader.ProgramCount(device);
        });

        // Counts the programs held for the device, not the ids requested. Both bounds are
        // inclusive.
        Assert.InRange(programs, 5, 40);
    }
}
