using DuvizUrurary.App;

namespace DuvizUrurary.Graphics;

/// <summary>A drawing context that draws into the image.</summary>
public partial class Image
{
    /// <summary>
    /// A new drawing context that draws into this image, made on the main thread (the caller waits); null while the
    /// image has no texture or no application runs.
    /// </summary>
    public Graphics? GetGraphics() => OnMain(() =>
        image_ != null && IApplication.GetCurrentApp()?.Engine is { } engine ? new Graphics(engine, this) : null);
}
