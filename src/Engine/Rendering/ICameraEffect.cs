namespace Engine.Rendering;

/// <summary>A post-effect of a camera: it works on the picture the camera has just drawn into its target.</summary>
public interface ICameraEffect
{
    /// <summary>Whether the camera runs the effect.</summary>
    bool Enabled { get; }

    /// <summary>
    /// Works on <paramref name="picture"/>, the camera's target, with the camera's target and projection bound; the
    /// effect may bind other targets, and the camera puts its own state back afterwards.
    /// </summary>
    void Apply(Camera camera, IRenderDevice device, IRenderTarget picture);
}
