/*
 * Checks blend factors, equations and the colour write switch by drawing one quad over a cleared
 * colour and reading a pixel inside it. Blend states are looked up by name, and each row of the
 * theory gives the target colour, the source colour and the expected result. Two further tests
 * cover the timing of state: a change must not affect draws made before it, and a state left by
 * one GlHarness.Run must not reach the next. The class belongs to the GlCollection test
 * collection, so xUnit does not run it in parallel with the other classes there.
 */
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Blending: a quad of one colour drawn over a cleared target, the result read back.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class BlendTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the theory passes a key and finds the
    /// BlendState here. A new case needs an entry here and a row below with the same key.
    /// </summary>
    private static readonly Dictionary<string, BlendState> Blends = new()
    {
        ["alpha"] = BlendState.AlphaBlend,
        ["additive"] = BlendState.Additive,
        ["reverse subtract"] = BlendState.ReverseSubtract,
        ["opaque"] = BlendState.Opaque,

        // src × 0.5 + dst × 0.25 through the constant colour and its alpha.
        ["constant"] = new(true, BlendFactor.ConstantColor, BlendFactor.ConstantAlpha, BlendEquation.Add,
            BlendFactor.One, BlendFactor.Zero, BlendEquation.Add, new Color32(128, 128, 128, 64)),

        // Colour copied from the source while the alpha factors zero the target's alpha.
        ["separate alpha"] = new(true, BlendFactor.One, BlendFactor.Zero, BlendEquation.Add,
            BlendFactor.Zero, BlendFactor.Zero, BlendEquation.Add, Color32.Transparent),
        ["subtract"] = new(true, BlendFactor.One, BlendFactor.One, BlendEquation.Subtract,
            BlendFactor.One, BlendFactor.Zero, BlendEquation.Add, Color32.Transparent),
        ["max"] = new(true, BlendFactor.One, BlendFactor.One, BlendEquation.Max,
            BlendFactor.One, BlendFactor.Zero, BlendEquation.Add, Color32.Transparent),
        ["colour write off"] = BlendState.Opaque with { ColorWrite = false },
    };

    /// <summary>
    /// The columns are target, source and expected colour, each as red, green, blue, alpha. For
    /// "alpha", red is 200 × 128/255 ≈ 100 and blue is 200 × 127/255 ≈ 100. "subtract" takes the
    /// target from the source, 200 - 50 = 150, while "reverse subtract" takes the source from the
    /// target, 200 - 50 = 150.
    /// </summary>
    [WindowTheory]
    [InlineData("alpha", 0, 0, 200, 255, 200, 0, 0, 128, 100, 0, 100, 255)]
    [InlineData("additive", 50, 50, 50, 255, 100, 0, 0, 255, 150, 50, 50, 255)]
    [InlineData("reverse subtract", 200, 200, 200, 255, 50, 100, 0, 255, 150, 100, 200, 255)]
    [InlineData("opaque", 0, 0, 200, 255, 200, 0, 0, 128, 200, 0, 0, 128)]
    [InlineData("constant", 200, 200, 200, 255, 100, 100, 100, 255, 100, 100, 100, 255)]
    [InlineData("separate alpha", 0, 0, 200, 255, 10, 20, 30, 200, 10, 20, 30, 0)]
    [InlineData("subtract", 50, 50, 50, 255, 200, 100, 50, 255, 150, 50, 0, 255)]
    [InlineData("max", 100, 0, 200, 255, 200, 50, 100, 255, 200, 50, 200, 255)]
    [InlineData("colour write off", 1, 2, 3, 4, 200, 100, 50, 255, 1, 2, 3, 4)]
    public void A_quad_blends_with_the_target_as_its_factors_and_equations_say(string blend,
        byte dr, byte dg, byte db, byte da, byte sr, byte sg, byte sb, byte sa,
        byte er, byte eg, byte eb, byte ea)
    {
        Color32 result = GlHarness.Run(device =>
        {
            // The clear comes before the state is set, so the blend under test, including the one
            // with colour writes off, acts on the quad alone.
            device.Clear(ClearFlags.All, new Color32(dr, dg, db, da));
            device.State = RenderState.Default.WithBlend(Blends[blend]);
            device.DrawTriangles(Quad(0, 0, 16, 16, new Color32(sr, sg, sb, sa)));
            return Pixel(device, 8, 8);
        });

        // Factors held in 8 bits are not exact: 128/255 is 0.502, which makes the "constant" case
        // about 100.4 rather than 100. The tolerance absorbs that rounding.
        AssertNear(new Color32(er, eg, eb, ea), result, tolerance: 2, where: blend);
    }

    [WindowFact]
    public void Each_draw_blends_with_the_state_current_when_it_was_made()
    {
        GlHarness.Run(device =>
        {
            // On this grey the three blends give different reds: 100 + 100 = 200, 100 - 100 = 0,
            // and a plain 100.
            device.Clear(ClearFlags.All, new Color32(100, 100, 100, 255));
            var half = new Color32(100, 0, 0, 255);

            // Three draws queue up in one batch unless the state change draws the earlier ones first.
            device.State = RenderState.Default.WithBlend(BlendState.Additive);
            device.DrawTriangles(Quad(0, 0, 10, 10, half));
            device.State = RenderState.Default.WithBlend(BlendState.ReverseSubtract);
            device.DrawTriangles(Quad(20, 0, 10, 10, half));
            device.State = RenderState.Default.WithBlend(BlendState.Opaque);
            device.DrawTriangles(Quad(40, 0, 10, 10, half));

            // The pixels are read after all three draws. If queued draws took the last state, the
            // first two quads would come out as the opaque colour.
            AssertNear(new Color32(200, 100, 100, 255), Pixel(device, 5, 5), where: "additive");
            AssertNear(new Color32(0, 100, 100, 255), Pixel(device, 25, 5), where: "reverse subtract");
            AssertNear(half, Pixel(device, 45, 5), where: "opaque");
        });
    }

    [WindowFact]
    public void A_frame_starts_with_the_default_alpha_blend()
    {
        // This run ends with the additive blend still set, which the next run must not inherit.
        GlHarness.Run(device => device.State = RenderState.Default.WithBlend(BlendState.Additive));
        Color32 result = GlHarness.Run(device =>
        {
            Assert.Equal(RenderState.Default, device.State);
            device.Clear(ClearFlags.All, new Color32(0, 0, 200, 255));
            device.DrawTriangles(Quad(0, 0, 4, 4, new Color32(200, 0, 0, 128)));
            return Pixel(device, 2, 2);
        });

        // A leftover additive blend would keep the target's blue at 200; the default alpha blend
        // brings it down to about 100.
        AssertNear(new Color32(100, 0, 100, 255), result, tolerance: 2);
    }
}
