/*
 * Checks how materials are found, keyed, aged and dropped by the material cache. A test sets
 * fields on the inherited screen context, asks the shared cache for a material, then compares its
 * key, queue, shader or engine properties. Requests that name the same image and state must return
 * the same object, so identity asserts stand beside the key asserts. Ageing has no clock here: it
 * moves only when RemoveInvalidMaterials is called, so the tests count those calls exactly.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Meshes;

/// <summary>
/// The cache is a singleton, so these tests share state with others that use it. xUnit does not run
/// classes of one collection in parallel, which keeps the call counts and key checks below from
/// being disturbed.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class MaterialManagerTests : MeshTest
{
    private readonly MaterialManager cache_ = MaterialManager.GetInstance();

    /// <summary>
    /// Puts the context in its mesh drawing mode before a material is requested. With glRender_
    /// false the same draw gets a GUI shader variant, and the keys expected below would not match.
    /// </summary>
    public MaterialManagerTests()
    {
        Screen.glRender_ = true;
    }

    /// <summary>
    /// The result is not simply the smallest alpha. In the first row 0.005 loses to 0.5, yet in the
    /// second row, beside full alphas only, 0.005 is returned. When the alphas are all tiny, as in
    /// 0.004 and 0.002, the smaller wins.
    /// </summary>
    public static TheoryData<float[], float> Alphas => new()
    {
        { [1f, 0.5f, 0.005f], 0.5f },
        { [1f, 0.005f, 1f], 0.005f },
        { [1f, 1f, 1f], 1f },
        { [0.004f, 0.002f], 0.002f },
        { [0.3f, 0.6f], 0.3f },
    };

    [Theory]
    [MemberData(nameof(Alphas))]
    public void TheAlphaOfADrawComesFromItsColours(float[] alphas, float alpha) =>
        Assert.Equal(alpha, MaterialManager.AlphaOf([.. alphas.Select(a => new Vector4(1, 1, 1, a))]));

    /// <summary>
    /// The offset is added to the shader's own queue and written with its sign, so 5 gives 1005 and
    /// "q+5", and -3 gives 997 and "q-3". Zero adds no suffix, which leaves the plain shader name
    /// as the key.
    /// </summary>
    [Theory]
    [InlineData(5, "Zorvi/Shape,q+5")]
    [InlineData(-3, "Zorvi/Shape,q-3")]
    [InlineData(0, "Zorvi/Shape")]
    public void TheRenderQueueOffsetEndsTheKey(int queue, string key)
    {
        Screen.renderQueue_ = queue;
        Material m = cache_.GetMaterial(Screen, null, null, false);
        Assert.Equal(key, m.Key);
        Assert.Equal(1000 + queue, m.RenderQueue);
    }

    [Fact]
    public void TheBlendColourIsKeyedAndSetOnlyUnclipped()
    {
        Screen.blendMode_ = Graphics.BLEND_COLOR;
        Screen.blendColor_ = new Vector4(1f, 0f, 0f, 128 / 255f);
        Image image = ImageOf(Image.ALPHATYPE_TRANSPARENT);

        Material blended = cache_.GetMaterial(Screen, image, null, false);
        // The key holds the colour to three decimals, so 128 / 255 reads 0.502, while the material
        // itself gets the unrounded value. Alpha travels apart in _BlendAlpha, and _BlendColor
        // carries a full alpha of 1.
        Assert.Equal("Zorvi/TextureBlend-Trans:RGBA(1.000, 0.000, 0.000, 0.502)", blended.Key);
        PassMaterial engine = blended.GetMaterial();
        Assert.Equal(128 / 255f, engine.GetFloat("_BlendAlpha"));
        Assert.Equal(new Vector4(1, 0, 0, 1), engine.GetColor("_BlendColor"));

        // The same screen state with the last argument true picks a clip shader, which has no
        // blend part, so neither the key nor the properties mention the colour.
        Material clip = cache_.GetMaterial(Screen, image, null, true);
        Assert.Equal("Zorvi/Clip/Texture", clip.Key);
        Assert.False(clip.GetMaterial().HasProperty("_BlendAlpha"));
    }

    /// <summary>
    /// Two images with equal state give equal keys and one shared shader but separate materials,
    /// because lookup goes by image first and key second. A null image is filed under EmptyImage.
    /// </summary>
    [Fact]
    public void ImagesHaveTablesOfTheirOwnAndTheBlankImageKeysTheRest()
    {
        Image a = ImageOf(Image.ALPHATYPE_TRANSPARENT, "a");
        Image b = ImageOf(Image.ALPHATYPE_TRANSPARENT, "b");
        Material ma = cache_.GetMaterial(Screen, a, null, false);
        Material mb = cache_.GetMaterial(Screen, b, null, false);
        Assert.NotSame(ma, mb);
        Assert.Equal(ma.Key, mb.Key);
        Assert.Same(ma.GetShader(), mb.GetShader());
        Assert.Same(ma, cache_.GetMaterial(Screen, a, null, false));

        Material shape = cache_.GetMaterial(Screen, null, null, false);
        Assert.Same(shape, Assert.Single(cache_.MaterialsOf(MaterialManager.EmptyImage)));
        // Sixty calls are more than an idle tinted material survives, so the blank table is tested
        // after its material has had time to expire.
        for (int i = 0; i < 60; i++)
        {
            cache_.RemoveInvalidMaterials();
        }

        Assert.True(cache_.HasTable(null));
    }

    /// <summary>
    /// Two materials share the blank image's table and a third, which ignores colours, has its own.
    /// One call removes at most one idle material from a table, hence the pair expires on
    /// successive calls, the 51st and 52nd.
    /// </summary>
    [Fact]
    public void IdleMaterialsGoOnePerTableAfter51CallsAndColourLessOnesAfter500()
    {
        Material shape = cache_.GetMaterial(Screen, null, null, false);
        Screen.renderQueue_ = 1;
        Material second = cache_.GetMaterial(Screen, null, null, false);
        Image opaque = ImageOf(Image.ALPHATYPE_OPAQUE);
        Material untinted = cache_.GetMaterial(Screen, opaque, null, false);
        Assert.True(untinted.UntiColor);

        for (int i = 0; i < 50; i++)
        {
            cache_.RemoveInvalidMaterials();
        }

        Assert.False(shape.IsDisposed);
        cache_.RemoveInvalidMaterials();
        Assert.True(shape.IsDisposed);
        Assert.False(second.IsDisposed);
        cache_.RemoveInvalidMaterials();
        Assert.True(second.IsDisposed);

        // 52 calls have been made so far; this loop brings the total to 499, so the single call
        // after it is the 500th.
        for (int i = 52; i < 499; i++)
        {
            cache_.RemoveInvalidMaterials();
        }

        Assert.False(untinted.IsDisposed);
        cache_.RemoveInvalidMaterials();
        Assert.True(untinted.IsDisposed);
    }

    /// <summary>
    /// Disposing the image is enough: the next sweep drops its table and disposes the materials in
    /// it, with no idle count to wait for.
    /// </summary>
    [Fact]
    public void TheTableOfADisposedImageGoesWhole()
    {
        Image image = ImageOf(Image.ALPHATYPE_TRANSPARENT);
        Material m = cache_.GetMaterial(Screen, image, null, false);
        image.Dispose();
        cache_.RemoveInvalidMaterials();
        Assert.True(m.IsDisposed);
        Assert.False(cache_.HasTable(image));
    }

    [Fact]
    public void ArgumentsSetPropertiesByKindAndIgnoreTheRest()
    {
        PassShader shader = ShaderBuilder.ToShader(Device, ShaderBuilder.NAMEBIT_TEXTURE);
        ITexture texture = Device.CreateTexture(2, 2);
        // Arguments are read as name and value pairs, and the value's type chooses the property
        // setter. Text, null and a last name without a value set no property but still enter the
        // key, where null becomes empty text.
        Material m = cache_.GetMaterial(shader, null, "_Int", 3, "_Float", 0.5f, "_Vec", new Vector4(1, 2, 3, 4),
            "_Skip", null, "_Text", "ignored", "_Tex", texture, "_Trailing");
        Assert.Equal("Zorvi/Texture:_Int:3:_Float:0.5:_Vec:<1, 2, 3, 4>:_Skip::_Text:ignored:_Tex:" + texture + ":_Trailing", m.Key);
        PassMaterial engine = m.GetMaterial();
        Assert.Equal((3, 0.5f), (engine.GetInt("_Int"), engine.GetFloat("_Float")));
        Assert.Same(texture, engine.GetTexture("_Tex"));
        Assert.False(engine.HasProperty("_Text"));
        Assert.False(engine.HasProperty("_Trailing"));
        Assert.Same(shader, ShaderManager.GetInstance().Find("Zorvi/Texture"));
        Assert.Same(m, cache_.GetMaterial(shader, null, "_Int", 3, "_Float", 0.5f, "_Vec", new Vector4(1, 2, 3, 4),
            "_Skip", null, "_Text", "ignored", "_Tex", texture, "_Trailing"));
    }

    [Fact]
    public void AMaterialForAnotherImageCopiesTheEngineMaterial()
    {
        // The copy takes the source's queue of 1002 along with its properties, yet its key is the
        // bare shader name without "q+2". Its main texture comes from the new image.
        Screen.renderQueue_ = 2;
        Material source = cache_.GetMaterial(Screen, null, null, false);
        source.GetMaterial().SetFloat("_X", 2f);
        Image image = ImageOf(Image.ALPHATYPE_OPAQUE);
        image.image_ = Device.CreateTexture(8, 8);

        Material variant = cache_.GetMaterial(source, image);
        Assert.Equal(2f, variant.GetMaterial().GetFloat("_X"));
        Assert.Same(image.image_, variant.GetMaterial().MainTexture);
        Assert.Equal(source.RenderQueue, variant.RenderQueue);
        Assert.Equal(source.GetShader().Name, variant.Key);
        Assert.Same(variant, cache_.GetMaterial(source, image));
    }

    [Fact]
    public void ASteadyRequestBuildsNoKey()
    {
        Screen.blendMode_ = Graphics.BLEND_COLOR;
        Screen.renderQueue_ = 4;
        Image image = ImageOf(Image.ALPHATYPE_TRANSPARENT);
        Material first = cache_.GetMaterial(Screen, image, null, false);
        // Warm-up requests let one-time allocations happen before the counter is read.
        for (int i = 0; i < 10; i++)
        {
            cache_.GetMaterial(Screen, image, null, false);
        }

        // Building a key string would allocate, so a zero difference over 100 requests proves that
        // the lookup compares state without making one. Nothing else that allocates may be put
        // inside the measured loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Assert.Same(first, cache_.GetMaterial(Screen, image, null, false));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Disposal is not final: SetPass on a disposed material creates a new engine material, clears
    /// IsDisposed and succeeds. An engine material fetched before disposal is therefore stale
    /// afterwards.
    /// </summary>
    [Fact]
    public void ADisposedMaterialMakesItsEngineMaterialAgainWhenUsed()
    {
        Material m = cache_.GetMaterial(Screen, null, null, false);
        PassMaterial engine = m.GetMaterial();
        m.Dispose();
        Assert.True(m.IsDisposed);
        Assert.True(m.SetPass(0));
        Assert.False(m.IsDisposed);
        Assert.NotSame(engine, m.GetMaterial());
    }
}
