using Engine.Host;

namespace DuvizUrurary.Graphics;

/// <summary>The contexts of an offscreen target: its kept (static) layer and its per-frame (dynamic) layer.</summary>
public partial class Graphics
{
    /// <summary>
    /// A context drawing into <paramref name="offscreen"/>'s picture: the per-frame layer when
    /// <paramref name="dynamic"/> (the context then flushes the offscreen before a clip change), else the kept layer,
    /// whose vertices the offscreen's static transforms place.
    /// </summary>
    public Graphics(IEngine engine, Offscreen offscreen, bool dynamic)
    {
        engine_ = engine ?? throw new ArgumentNullException(nameof(engine));
        ArgumentNullException.ThrowIfNull(offscreen);
        font_ = baseFont_;
        isGUI_ = false;
        offscreenLayer_ = true;
        CurrentDevice = engine_.Renderer;
        if (dynamic)
        {
            offscreen_ = offscreen;
        }

        meshManList_ = [new MeshManager(this, offscreen, dynamic)];
        meshId_ = 0;
        Init(null, offscreen.Image, offscreen.Camera);
        ResetRender();
    }
}
