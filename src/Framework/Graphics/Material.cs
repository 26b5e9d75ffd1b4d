using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// An engine shader with an optional image and a render-queue offset; it makes its engine material on demand.
/// Mesh layers batch by material object: everything drawn with one material in one layer lands in one builder.
/// The material cache owns and disposes materials; callers never dispose them.
/// </summary>
public class Material : IDisposable
{
    private readonly PassShader shader_;
    private readonly Image? image_;
    private readonly int hashCode_;
    private PassMaterial? material_;
    private string key_;
    private int renderQueueOffset_;
    private int renderQueue_;
    private bool isDisposed_;

    /// <summary>Idle count: 0 whenever handed out or drawn, raised by the cache's clean-up.</summary>
    public int NotAccessFrame;

    /// <summary>The material needs no vertex colours; its builders store none.</summary>
    public bool UntiColor;

    public Material(PassShader shader, Image? image)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shader_ = shader;
        image_ = image;
        key_ = shader.Name;
        renderQueue_ = shader.RenderQueue;
        hashCode_ = StringComparer.Ordinal.GetHashCode(image == null ? shader.Name : shader.Name + image);
    }

    /// <summary>A material of <paramref name="material"/>'s shader with a copy of its values and the image's texture as main texture.</summary>
    public Material(PassMaterial material, Image? image)
        : this(material?.Shader ?? throw new ArgumentNullException(nameof(material)), image)
    {
        material_ = new PassMaterial(material);
        if (image != null)
        {
            material_.MainTexture = image.SampledTexture;
        }
    }

    /// <summary>The offset added to the shader's render queue.</summary>
    public int RenderQueueOffset
    {
        get => renderQueueOffset_;
        set
        {
            renderQueueOffset_ = value;
            renderQueue_ = shader_.RenderQueue + value;
        }
    }

    public int RenderQueue => renderQueue_;

    public bool IsDisposed => isDisposed_;

    /// <summary>The key the cache stores this material under (the shader's name until the cache sets it).</summary>
    public string Key
    {
        get => key_;
        internal set => key_ = value;
    }

    public PassShader GetShader() => shader_;

    public Image? GetImage() => image_;

    /// <summary>The engine material, made on first use; the image's texture is set as main texture on every call.</summary>
    public PassMaterial GetMaterial()
    {
        material_ ??= new PassMaterial(shader_);
        if (image_ != null)
        {
            material_.MainTexture = image_.SampledTexture;
        }

        isDisposed_ = false;
        return material_;
    }

    /// <summary>Puts the engine material's pass in force for the following immediate or mesh drawing.</summary>
    public bool SetPass(int pass)
    {
        _ = pass;
        return GetMaterial().SetPass();
    }

    public void Dispose()
    {
        material_?.Dispose();
        material_ = null;
        isDisposed_ = true;
        GC.SuppressFinalize(this);
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => hashCode_;

    public override string ToString() => key_;
}
