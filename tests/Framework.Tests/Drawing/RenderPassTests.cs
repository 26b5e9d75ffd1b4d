/*
 * Checks how a render mode, made of an operator with a source and a destination ratio, is planned
 * as a list of passes, and how blend colours, mixed-alpha images and a forced material change that
 * plan. GetRenderPass gives the passes; Begin or BeginShape puts a pass's settings on the Screen
 * and returns the colours to draw with, and End puts the earlier settings back, so the two are
 * called in pairs. The other tests cover the stacks behind the modes, the cache that mode changes
 * empty, and the image expansion shared between contexts.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Framework.Tests.Meshes;
using Framework.Tests.Support;

namespace Framework.Tests.Drawing;

[Collection(FrameworkGlobals.Name)]
public sealed class RenderPassTests : MeshTest
{
    /// <summary>
    /// Writes a pass as operator, source ratio, destination ratio; colour ratio, alpha ratio, so
    /// that a whole plan can be compared as one string.
    /// </summary>
    private static string Describe(Graphics.RenderPass p) =>
        $"{p.RenderOperator},{p.RenderSrcRatio},{p.RenderDstRatio};{p.colorRatio_},{p.alphaRatio_}";

    /// <summary>
    /// An addition whose ratios sum to 255 fits one pass, and so does 255 with 255. Otherwise it
    /// takes two: for 100 and 200, the first darkens the target to 200 with alpha 255 - 200 = 55,
    /// and the second adds the source at 100. A source of 0 with a destination of 255 needs no
    /// pass, and a source of 255 with a destination of 0 or 1 becomes a replacement. The operator 7
    /// is planned as a replacement too. Ratios are not clamped: -20 gives 255 + 20 = 275.
    /// </summary>
    [Theory]
    [InlineData(Graphics.OP_REPL, 255, 0, "-1,255,255;255,255")]
    [InlineData(Graphics.OP_REPL, 255, 77, "-1,255,255;255,255")]
    [InlineData(Graphics.OP_REPL, 128, 0, "-1,255,255;128,255")]
    [InlineData(Graphics.OP_ADD, 128, 128, "1,128,127;255,128")]
    [InlineData(Graphics.OP_ADD, 255, 255, "1,255,255;255,255")]
    [InlineData(Graphics.OP_ADD, 100, 200, "1,0,200;255,55|1,100,255;255,100")]
    [InlineData(Graphics.OP_SUB, 255, 255, "2,255,255;255,255")]
    [InlineData(Graphics.OP_SUB, 100, 155, "2,100,155;255,100")]
    [InlineData(Graphics.OP_SUB, 0, 100, "2,0,100;255,155")]
    [InlineData(Graphics.OP_ADD, 0, 255, "")]
    [InlineData(Graphics.OP_ADD, 255, 0, "-1,255,255;255,255")]
    [InlineData(Graphics.OP_ADD, 255, 1, "-1,255,255;255,255")]
    [InlineData(Graphics.OP_ADD, 255, 2, "1,0,2;255,253|1,255,255;255,255")]
    [InlineData(Graphics.OP_ADD, 1, 100, "1,0,100;255,155|1,1,255;255,1")]
    [InlineData(7, 40, 0, "-1,255,255;40,255")]
    [InlineData(Graphics.OP_ADD, 300, -20, "1,0,-20;255,275|1,300,255;255,300")]
    public void ThePassTablePlansEachMode(int op, int s, int d, string expected)
    {
        Screen.ResetRender();
        Screen.SetRenderMode(op, s, d);
        Graphics.RenderPass[] passes = Screen.GetRenderPass(Vector4.One);
        Assert.Equal(expected, string.Join("|", passes.Select(Describe)));
        Assert.All(passes, p => Assert.Equal(-1, p.opaqueTransOrder_));
    }

    [Fact]
    public void AHalfBlendIsStoredOneLowerAndKeptThroughPushAndPop()
    {
        // The ratios 128 and 128 sum to 256; storing 127 brings the sum to 255, which the pass
        // table plans as a single pass.
        Screen.SetRenderMode(Graphics.OP_ADD, 128, 128);
        Assert.Equal(127, Screen.GetRenderModeDstRatio());
        Screen.PushRenderMode(Graphics.OP_SUB, 10, 20);
        Screen.PopRenderMode();
        Assert.Equal((Graphics.OP_ADD, 128, 127), (Screen.GetRenderModeOperator(), Screen.GetRenderModeSrcRatio(),
            Screen.GetRenderModeDstRatio()));
        // The one push has already been popped, so this pop finds nothing to restore and the ratio
        // stays.
        Screen.PopRenderMode();
        Assert.Equal(127, Screen.GetRenderModeDstRatio());
    }

    [Theory]
    [InlineData(Graphics.OP_ADD, 100, 155)]
    [InlineData(Graphics.OP_SUB, 100, 255)]
    [InlineData(Graphics.OP_REPL, 100, 255)]
    public void TheTwoRatioFormDerivesTheDestination(int op, int s, int expectedD)
    {
        Screen.SetRenderMode(op, s);
        Assert.Equal(expectedD, Screen.GetRenderModeDstRatio());
    }

    [Fact]
    public void ASourcePassOpenedUnderTheAdjustmentSeesTheAlphaBlendRatios()
    {
        Screen.SetRenderMode(Graphics.OP_ADD, 1, 100);
        // Index 1 is the source pass; index 0 is the darkening one.
        Graphics.RenderPass source = Screen.GetRenderPass(Vector4.One)[1];
        source.BeginShape();
        // The pass itself is planned with a destination of 255, but while it is open the Screen
        // reports 255 - 1 = 254. End brings back the 100 that was set.
        Assert.Equal((1, 254), (Screen.GetRenderModeSrcRatio(), Screen.GetRenderModeDstRatio()));
        source.End();
        Assert.Equal((1, 100), (Screen.GetRenderModeSrcRatio(), Screen.GetRenderModeDstRatio()));
    }

    [Fact]
    public void AMixedAlphaImageGetsBothHalvesInMeshModeAndOnePassImmediately()
    {
        Image image = ImageOf(Image.ALPHATYPE_OPATRANS);
        Screen.glRender_ = true;
        Screen.SetRenderMode(Graphics.OP_ADD, 100, 200);
        Graphics.RenderPass[] passes = Screen.GetRenderPass(image);
        // The two-pass plan is repeated for the two halves of the image, marked 1 and 2 by
        // opaqueTransOrder_, with the first half's passes complete before the second's.
        Assert.Equal(["1,0,200;255,55", "1,100,255;255,100", "1,0,200;255,55", "1,100,255;255,100"],
            passes.Select(Describe));
        Assert.Equal([1, 1, 2, 2], passes.Select(p => p.opaqueTransOrder_));
        // Both halves use the same colour array, so writing into it through one pass changes the
        // other.
        Assert.Same(passes[0].Colors, passes[2].Colors);

        Screen.glRender_ = false;
        Screen.SetRenderMode(Graphics.OP_REPL, 255, 0);
        Graphics.RenderPass only = Assert.Single(Screen.GetRenderPass(image));
        Assert.Equal(-1, only.opaqueTransOrder_);
    }

    [Fact]
    public void AForcedMaterialIsTheOnlyPassAndLeavesTheModeAlone()
    {
        Material material = MaterialManager.GetInstance().GetMaterial(Screen, null, 1f, false, -1, false, false, false);
        Screen.SetMaterial(material);
        // Without the forced material this mode would plan two passes.
        Screen.SetRenderMode(Graphics.OP_ADD, 100, 200);
        Graphics.RenderPass pass = Assert.Single(Screen.GetRenderPass(Vector4.One));
        Assert.Same(material, pass.Material);
        pass.BeginShape();
        Assert.Equal(200, Screen.GetRenderModeDstRatio());
        pass.End();
        Screen.SetMaterial(null);
    }

    [Fact]
    public void ColourBlendTintsShapesButNotTheDarkeningPass()
    {
        Screen.glRender_ = true;
        // The literal is too large for a positive int, hence unchecked. Its top byte 0x80 is the
        // strength, 128 of 255, and the rest is pure red.
        Screen.SetBlendMode(Graphics.BLEND_COLOR, unchecked((int)0x80FF0000));
        Graphics.RenderPass single = Assert.Single(Screen.GetRenderPass(Vector4.One));
        Vector4 tinted = single.BeginShape()[0];
        single.End();
        float ba = 128 / 255f;
        // White moves towards red by that strength: red stays 1, green and blue fall to 1 -
        // 128/255, and alpha is untouched.
        Assert.Equal(new Vector4(1, 1 - ba, 1 - ba, 1), tinted);

        Screen.SetRenderMode(Graphics.OP_ADD, 100, 200);
        Graphics.RenderPass darkening = Screen.GetRenderPass(Vector4.One)[0];
        Vector4 plain = darkening.BeginShape()[0];
        // The darkening pass suspends the blend while it is open, so its colour stays white and
        // carries just the alpha 255 - 200 = 55. The blend mode and colour are back after End.
        Assert.Equal(Graphics.BLEND_NONE, Screen.GetBlendMode());
        darkening.End();
        Assert.Equal(new Vector4(1, 1, 1, 55 / 255f), plain);
        Assert.Equal((Graphics.BLEND_COLOR, unchecked((int)0x80FF0000)), (Screen.GetBlendMode(), Screen.GetBlendColor()));
    }

    [Fact]
    public void LightBlendMultipliesTheColourChannels()
    {
        Screen.glRender_ = true;
        Screen.SetBlendMode(Graphics.BLEND_LIGHT, 128, 128, 128, 255);
        Graphics.RenderPass pass = Assert.Single(Screen.GetRenderPass(new Vector4(1, 0.5f, 1, 0.25f)));
        Vector4 c = pass.Begin()[0];
        pass.End();
        float k = 128 / 255f;
        // The three colour channels are multiplied by 128/255; the alpha stays at 0.25.
        Assert.Equal(new Vector4(k, 0.5f * k, k, 0.25f), c);
    }

    [Fact]
    public void ABlendModeOutOfRangeIsRefusedAndAPushKeepsItsEntry()
    {
        Screen.SetBlendMode(Graphics.BLEND_LIGHT, 0x11223344);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetBlendMode(4, 0));
        // The refused call changed neither the mode nor the colour.
        Assert.Equal((Graphics.BLEND_LIGHT, 0x11223344), (Screen.GetBlendMode(), Screen.GetBlendColor()));

        // The push saves the current blend before the bad mode is refused, so although it throws,
        // the later pop has an entry to return to.
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.PushBlendMode(-1, 0));
        Screen.SetBlendMode(Graphics.BLEND_COLOR, 5);
        Screen.PopBlendMode();
        Assert.Equal((Graphics.BLEND_LIGHT, 0x11223344), (Screen.GetBlendMode(), Screen.GetBlendColor()));
    }

    [Fact]
    public void PopsOfEmptyStacksChangeNothing()
    {
        Screen.ResetRender();
        Screen.SetRenderMode(Graphics.OP_SUB, 3, 4);
        Screen.SetRenderQueue(9);
        Screen.PopRenderMode();
        Screen.PopBlendMode();
        Screen.PopRenderQueue();
        Screen.PopImageExpand();
        Screen.PopClipEnable();
        Assert.Equal((Graphics.OP_SUB, 3, 4, 9), (Screen.GetRenderModeOperator(), Screen.GetRenderModeSrcRatio(),
            Screen.GetRenderModeDstRatio(), Screen.GetRenderQueue()));
    }

    [Fact]
    public void ModeChangesEmptyTheRenderCacheButQueueChangesDoNot()
    {
        Graphics.RenderCache cache = Screen.renderCache_;
        // Marked as filled by hand, so that the test can see which calls empty it again.
        cache.Empty = false;
        Screen.SetRenderQueue(3);
        Screen.PushRenderQueue(4);
        Assert.False(cache.Empty);
        Screen.SetRenderMode();
        Assert.True(cache.Empty);
        cache.Empty = false;
        Screen.SetBlendMode(Graphics.BLEND_NONE, 0);
        Assert.True(cache.Empty);
    }

    [Fact]
    public void ImageExpansionIsSharedAndTheFrameResetRestoresIt()
    {
        var other = new Graphics(Platform.Engine);
        DuvizUrurary.Util.Config.ENGINE_EDITOR = false;
        Screen.ResetRender();
        Assert.Equal(0.24f, Screen.GetImageExpand());
        Screen.PushImageExpand(0.5f);
        // Read through another context: the expansion is not held per Graphics object.
        Assert.Equal(0.5f, other.GetImageExpand());
        Screen.PopImageExpand();
        Assert.Equal(0.24f, other.GetImageExpand());
        DuvizUrurary.Util.Config.ENGINE_EDITOR = true;
        Graphics.SetImageExpand(0.24f);
        // With ENGINE_EDITOR on, setting 0.24 reads back as 0.2, whereas pushing 0.24 below keeps
        // the value as given.
        Assert.Equal(0.2f, Screen.GetImageExpand());
        Screen.PushImageExpand(0.24f);
        Assert.Equal(0.24f, Screen.GetImageExpand());
    }
}
