namespace DuvizUrurary.Graphics;

/// <summary>What a batched mesh is drawn with: the render queue, the shader and an optional image.</summary>
public class Material
{
    public Material(Shader shader, Image? image = null, int renderQueue = 0)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        this.image = image;
        this.renderQueue = renderQueue;
    }

    public int renderQueue;

    public Shader shader;

    /// <summary>The image drawn with the material; may be null.</summary>
    public Image? image;
}
