/*
 * Checks the path from a draw's state to a shader: Init folds the screen, image and alpha into a
 * bit id, and the id alone then decides the name, queue, render type, pass state and stage code.
 * The static helpers can therefore be tested with ids put together from the NAMEBIT constants,
 * without a draw. Further tests cover equality by name, registration, logging, and the tree that
 * lists the variants. A change to one bit's meaning usually touches several of the tables here.
 */
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;
using SB = DuvizUrurary.Graphics.ShaderBuilder;

namespace Framework.Tests.Meshes;

[Collection(FrameworkGlobals.Name)]
public sealed class ShaderBuilderTests : MeshTest
{
    /// <summary>
    /// Bits add up and their name parts join in a fixed order. For example 917504 = 131072 +
    /// 786432, so its name unites Color with DepthStencil, and 3 is the Clip/Shape id 2 with the
    /// GUI bit added.
    /// </summary>
    [Theory]
    [InlineData(917504, "Zorvi/Clear/ColorDepthStencil")]
    [InlineData(786432, "Zorvi/Clear/DepthStencil")]
    [InlineData(131072, "Zorvi/Clear/Color")]
    [InlineData(3, "Zorvi/GUI/Clip/Shape")]
    [InlineData(2, "Zorvi/Clip/Shape")]
    [InlineData(26, "Zorvi/Mask/Texture")]
    [InlineData(532, "Zorvi/ClippedTexture-Trans")]
    [InlineData(SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_USECLIP | SB.NAMEBIT_TEXTURE | SB.NAMEBIT_OPAQUE, "Zorvi/Unc/ClippedTexture-Opaque")]
    [InlineData(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_BLEND | SB.NAMEBIT_SUB | SB.NAMEBIT_INDEX2 | SB.NAMEBIT_ALPHATEST | SB.NAMEBIT_OPATRANS2, "Zorvi/TextureBlend-Sub2-AlphaOT2")]
    public void IdsAreNamedByTheirPartsInOrder(int id, string name)
    {
        Assert.Equal(name, SB.GetName(id));
        // The same string instance must come back, so naming an id again allocates nothing.
        Assert.Same(SB.GetName(id), SB.GetName(id));
    }

    /// <summary>
    /// Rows pair one draw state with its variant, and neighbours differ in little, so they show
    /// what each input changes. Full alpha drops the vertex colour and gives the Unc names; half
    /// alpha makes an opaque image translucent; 0.005 selects the alpha variant instead. Adding
    /// with ratios 255 and 0 is the same as replacing. A mixed image is drawn in two halves, 1 for
    /// its opaque pixels and 2 for the rest; -1 means no such split.
    /// </summary>
    public static TheoryData<string, int, int, int, int, float, bool, bool, int, string> Draws => new()
    {
        // state, image alpha type, operator, source, destination, alpha, clip, immediate, mixed half, name
        { "translucent image at half alpha, clipped", 2, 0, 255, 0, 0.5f, true, false, -1, "Zorvi/ClippedTexture-Trans" },
        { "translucent image at full alpha, clipped", 2, 0, 255, 0, 1f, true, false, -1, "Zorvi/Unc/ClippedTexture-Trans" },
        { "opaque image at full alpha, clipped", 0, 0, 255, 0, 1f, true, false, -1, "Zorvi/Unc/ClippedTexture-Opaque" },
        { "add 128 and 255", 0, 1, 128, 255, 1f, false, false, -1, "Zorvi/Texture-Add1-Trans" },
        { "add 0 and 100", 0, 1, 0, 100, 1f, false, false, -1, "Zorvi/Texture-Add2-Trans" },
        { "sub 100 and 155", 0, 2, 100, 155, 1f, false, false, -1, "Zorvi/Texture-Sub0-Trans" },
        { "add 255 and 0 is replace", 0, 1, 255, 0, 1f, false, false, -1, "Zorvi/Unc/Texture-Opaque" },
        { "replace 255 and 0", 0, 0, 255, 0, 1f, false, false, -1, "Zorvi/Unc/Texture-Opaque" },
        { "mixed image, first half", 3, 0, 255, 0, 1f, false, false, 1, "Zorvi/Unc/Texture-AlphaOT1" },
        { "mixed image, second half", 3, 0, 255, 0, 1f, false, false, 2, "Zorvi/Unc/Texture-TransOT2" },
        { "immediate translucent image, clipped", 2, 0, 255, 0, 0.5f, true, true, -1, "Zorvi/GUI/ClippedTexture" },
        { "opaque image at alpha 0.5", 0, 0, 255, 0, 0.5f, false, false, -1, "Zorvi/Texture-Trans" },
        { "opaque image at alpha 0.005", 0, 0, 255, 0, 0.005f, false, false, -1, "Zorvi/Texture-Alpha" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void ADrawsStateGivesItsName(string state, int alphaType, int op, int src, int dst, float alpha,
        bool clip, bool immediate, int half, string name)
    {
        // The text only labels the row in the test's name; the discard uses the parameter so that
        // it does not count as unused.
        _ = state;
        Screen.renderOperator_ = op;
        Screen.renderSrcRatio_ = src;
        Screen.renderDstRatio_ = dst;
        Screen.clipEnable_ = clip;
        // Immediate drawing is the reverse of the mesh mode, and it alone yields the GUI names.
        Screen.glRender_ = !immediate;
        var sb = new SB();
        sb.Init(Screen, ImageOf(alphaType), null, alpha, false, half, false, false, false);
        Assert.Equal(name, sb.GetName());
    }

    /// <summary>
    /// Pins the number itself and not only the name: 532 is also a row in the name table above, so
    /// the two tests tie Init and GetName to one id.
    /// </summary>
    [Fact]
    public void IdOf532IsAClippedTranslucentImage()
    {
        Screen.glRender_ = true;
        Screen.clipEnable_ = true;
        var sb = new SB();
        sb.Init(Screen, ImageOf(Image.ALPHATYPE_TRANSPARENT), null, 0.5f, false, -1, false, false, false);
        Assert.Equal(532, sb.GetNameId());
    }

    /// <summary>
    /// Clipping is switched on, but a draw that writes the stencil must not be tested against it as
    /// well, so the id comes out as 26 with no clipped part in its name. A mask writes 0 and takes
    /// area away, where a plain clip shape, id 2, writes 1.
    /// </summary>
    [Fact]
    public void StencilWritesNameNoClipTestAndMasksWriteZero()
    {
        Screen.glRender_ = true;
        Screen.clipEnable_ = true;
        Screen.setFigureClip_ = true;
        Screen.isFigureClipMask_ = true;
        var sb = new SB();
        sb.Init(Screen, ImageOf(0), null, 1f, false, -1, false, false, false);
        Assert.Equal(26, sb.GetNameId());
        Assert.Equal(0, SB.PassStateOf(26).Stencil.Reference);
        Assert.Equal(1, SB.PassStateOf(2).Stencil.Reference);
    }

    /// <summary>
    /// Lower queues are drawn earlier. The two halves of a mixed image get 1500 and 2000, so the
    /// solid pixels, which write depth, precede the translucent ones, which do not. Add2 sits at
    /// 1999, just before other translucent draws. A GUI id stays at 1000 without writing depth,
    /// even with an add bit.
    /// </summary>
    public static TheoryData<int, int, string, bool> Queues => new()
    {
        // id, queue, render type, depth write
        { SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ALPHATEST | SB.NAMEBIT_OPATRANS1, 1500, "TransparentCutout", true },
        { SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_TEXTURE | SB.NAMEBIT_TRANSPARENT | SB.NAMEBIT_OPATRANS2, 2000, "Transparent", false },
        { SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX2 | SB.NAMEBIT_TRANSPARENT, 1999, "Transparent", false },
        { SB.NAMEBIT_GUI | SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX2, 1000, "Opaque", false },
        { SB.NAMEBIT_TEXTURE | SB.NAMEBIT_OPAQUE, 1000, "Opaque", true },
        { SB.NAMEBIT_SETCLIP, 2000, "Transparent", false },
        { SB.NAMEBIT_CLEAR, 1000, "Opaque", true },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void IdsHaveTheirQueueTypeAndDepthWrite(int id, int queue, string type, bool depthWrite)
    {
        Assert.Equal(queue, SB.RenderQueueOf(id));
        Assert.Equal(type, SB.RenderTypeOf(id));
        Assert.Equal(depthWrite, SB.PassStateOf(id).Depth.Write);
    }

    /// <summary>
    /// Reads the blend, stencil and depth settings of single ids, since a wrong factor would show
    /// only as a wrong picture and not as an error.
    /// </summary>
    [Fact]
    public void PassStatesRealiseTheOperators()
    {
        // Add1 computes target + source * alpha, so the target keeps its full strength.
        BlendState add1 = SB.PassStateOf(SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX1).Blend;
        Assert.Equal((BlendFactor.SrcAlpha, BlendFactor.One, BlendEquation.Add), (add1.SrcColor, add1.DstColor, add1.ColorEquation));
        // Sub2 ignores the source colour and only darkens: a source alpha of 0.25 leaves 0.75 of
        // the target.
        BlendState dark = SB.PassStateOf(SB.NAMEBIT_SUB | SB.NAMEBIT_INDEX2).Blend;
        Assert.Equal((BlendFactor.Zero, BlendFactor.OneMinusSrcAlpha), (dark.SrcColor, dark.DstColor));
        // The subtraction is reversed so that the source is taken from the target, not the target
        // from the source.
        BlendState sub0 = SB.PassStateOf(SB.NAMEBIT_SUB | SB.NAMEBIT_INDEX0).Blend;
        Assert.Equal(BlendEquation.ReverseSubtract, sub0.ColorEquation);
        Assert.False(SB.PassStateOf(SB.NAMEBIT_OPAQUE).Blend.Enabled);

        // Factors zero and one leave the picture as it was, so the shape marks only the stencil,
        // and it does so whatever value was there before.
        RenderState write = SB.PassStateOf(SB.NAMEBIT_SETCLIP);
        Assert.Equal((BlendFactor.Zero, BlendFactor.One), (write.Blend.SrcColor, write.Blend.DstColor));
        Assert.Equal((CompareFunction.Always, StencilOp.Replace), (write.Stencil.Function, write.Stencil.Pass));
        Assert.False(write.Depth.Write);

        // Drawing passes where the stencil differs from 0, the value a mask or a clear leaves. The
        // write mask of 0 keeps clipped draws from changing the area they are tested against.
        StencilState clipped = SB.PassStateOf(SB.NAMEBIT_USECLIP | SB.NAMEBIT_TEXTURE).Stencil;
        Assert.Equal((CompareFunction.NotEqual, (byte)0, (byte)0), (clipped.Function, clipped.Reference, clipped.WriteMask));

        // A clear must overwrite regardless of what is there, hence the depth function Always. The
        // depth-only form leaves colour and stencil untouched, which lets it run between two depth
        // layers of one picture.
        RenderState clear = SB.PassStateOf(SB.NAMEBIT_CLEAR);
        Assert.Equal((CompareFunction.Always, true, true), (clear.Depth.Function, clear.Depth.Write, clear.Blend.ColorWrite));
        Assert.Equal((StencilOp.Replace, (byte)0), (clear.Stencil.Pass, clear.Stencil.Reference));
        RenderState depthOnly = SB.PassStateOf(SB.NAMEBIT_CLEAR_DEPTH);
        Assert.False(depthOnly.Blend.ColorWrite);
        Assert.False(depthOnly.Stencil.Enabled);
    }

    /// <summary>
    /// Looks for single lines in the generated code. The cuts at 0.99 complement each other: the
    /// first half keeps alphas above it and the second keeps 0.99 and below, so no pixel of a mixed
    /// image is drawn twice or lost. A clip shape discards alphas under 0.01, so the holes in an
    /// image do not mark the stencil.
    /// </summary>
    [Theory]
    [InlineData(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_BLEND | SB.NAMEBIT_TRANSPARENT, "_BlendAlpha", true)]
    [InlineData(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ALPHATEST | SB.NAMEBIT_OPATRANS1, "if (c.a <= 0.99) discard;", true)]
    [InlineData(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_TRANSPARENT | SB.NAMEBIT_OPATRANS2, "if (c.a > 0.99) discard;", true)]
    [InlineData(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ALPHATEST, "if (c.a < 0.01) discard;", true)]
    [InlineData(SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ALPHATEST | SB.NAMEBIT_TRANSPARENT, "discard", false)]
    [InlineData(SB.NAMEBIT_GUI | SB.NAMEBIT_TEXTURE, "discard", false)]
    [InlineData(SB.NAMEBIT_UNTICOLOR | SB.NAMEBIT_TEXTURE, "vec4 c = texture(texture0, fragTexCoord);", true)]
    [InlineData(SB.NAMEBIT_TEXTURE, "vec4 c = texture(texture0, fragTexCoord) * fragColor;", true)]
    [InlineData(SB.NAMEBIT_SETCLIP | SB.NAMEBIT_TEXTURE, "vec4 c = texture(texture0, fragTexCoord);", true)]
    [InlineData(SB.NAMEBIT_SETCLIP, "if (c.a < 0.01) discard;", true)]
    public void StagesCarryWhatTheirBitsSwitch(int id, string text, bool present)
    {
        string code = SB.GetCode(id);
        Assert.Equal(present, code.Contains(text, StringComparison.Ordinal));
        // An apostrophe must not appear anywhere in the code, comments included.
        Assert.DoesNotContain("'", code, StringComparison.Ordinal);
        Assert.StartsWith("// Shader \"" + SB.GetName(id) + "\"\n", code, StringComparison.Ordinal);
    }

    /// <summary>
    /// A builder equals a shader or a string that has its name, and its hash is the ordinal hash of
    /// that name, so the three agree in a lookup. Two builders are not equal even when they have
    /// the same state.
    /// </summary>
    [Fact]
    public void BuildersEqualTheirShaderAndNameButNotEachOther()
    {
        Screen.glRender_ = true;
        var a = new SB();
        var b = new SB();
        a.Init(Screen, null, null, 1f, false, -1, false, false, false);
        b.Init(Screen, null, null, 1f, false, -1, false, false, false);
        PassShader shader = a.ToShader(Device);
        Assert.NotEqual<object>(a, b);
        Assert.True(a.Equals(shader));
        Assert.True(b.Equals(a.GetName()));
        Assert.Equal(StringComparer.Ordinal.GetHashCode(a.GetName()), a.GetHashCode());
    }

    /// <summary>
    /// The later registration wins, and an unknown name gives null instead of throwing. Compiling
    /// one id twice makes two shader objects that share a single program, so replacing the first
    /// costs no second compilation.
    /// </summary>
    [Fact]
    public void RegistReplacesAShaderOfTheSameName()
    {
        PassShader first = SB.ToShader(Device, SB.NAMEBIT_TEXTURE);
        PassShader second = SB.ToShader(Device, SB.NAMEBIT_TEXTURE);
        ShaderManager registry = ShaderManager.GetInstance();
        registry.Regist(first);
        registry.Regist(second);
        Assert.Same(second, registry.Find("Zorvi/Texture"));
        Assert.Null(registry.Find("Zorvi/Nothing"));
        Assert.Same(first.Program, second.Program);
    }

    /// <summary>
    /// The shader made from an id must carry the same name, queue, type and state as the static
    /// helpers give for it. The log line is matched by its exact text, so rewording the message
    /// breaks this test.
    /// </summary>
    [Fact]
    public void CompilingLogsTheNameAndTakesThePassStateFromTheId()
    {
        int id = SB.NAMEBIT_TEXTURE | SB.NAMEBIT_ADD | SB.NAMEBIT_INDEX1 | SB.NAMEBIT_TRANSPARENT;
        PassShader shader = SB.ToShader(Device, id);
        Assert.Equal(("Zorvi/Texture-Add1-Trans", 2000, "Transparent"), (shader.Name, shader.RenderQueue, shader.RenderType));
        Assert.Equal(SB.PassStateOf(id), shader.State);
        Assert.Contains(LogLines, l => l.Contains("ｼｪｰﾀﾞｰのﾗﾝﾀｲﾑ生成:Zorvi/Texture-Add1-Trans", StringComparison.Ordinal));
    }

    /// <summary>
    /// Different branches of the tree can end in the same id: 1427 leaves give 1047 distinct ids,
    /// so 380 are repeats. Code that walks the leaves has to expect duplicates. Adding or removing
    /// a flag in the tree changes these counts.
    /// </summary>
    [Fact]
    public void TheTreeHas1427LeavesOf1047Ids()
    {
        List<int> leaves = SB.VariantLeaves();
        Assert.Equal(1427, leaves.Count);
        Assert.Equal(1047, leaves.Distinct().Count());
    }

    /// <summary>
    /// Clone copies the nodes below but keeps the parent reference, so the copy's children point to
    /// the copy while Top still climbs to the old root.
    /// </summary>
    [Fact]
    public void NodesCopyDeeplyAndFindTheirTop()
    {
        var root = SB.Node.New([1, 2]);
        SB.Node child = root.Add([4]);
        child.Add([8, 16]);
        SB.Node copy = child.Clone();
        Assert.Same(root, copy.Parent);
        Assert.NotSame(child.Nodes[0], copy.Nodes[0]);
        Assert.Same(copy, copy.Nodes[0].Parent);
        Assert.Same(root, copy.Nodes[0].Top());
        // An empty flag list becomes a single 0, so a node has at least one flag to combine.
        Assert.Equal([0], new SB.Node([]).Flags);
        // Adding nodes, unlike adding flags, replaces the children: root already had the child
        // with flag 4, and afterwards only the node with 32 is left.
        root.Add([new SB.Node([32])]);
        Assert.Equal([32], Assert.Single(root.Nodes).Flags);
    }
}
