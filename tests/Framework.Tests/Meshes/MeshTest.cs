using DuvizUrurary.Graphics;
using Engine.Headless;
using Engine.Headless.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Meshes;

/// <summary>A headless engine with a screen context, and helpers to make images and materials.</summary>
public abstract class MeshTest : FrameworkStateTest
{
    protected const int ScreenWidth = 240;
    protected const int ScreenHeight = 280;

    protected MeshTest()
    {
        Platform = new HeadlessPlatform(new HeadlessOptions { Width = ScreenWidth, Height = ScreenHeight });
        Device.BeginFrame(ScreenWidth, ScreenHeight);
        Screen = new Graphics(Platform.Engine);
    }

    protected HeadlessPlatform Platform { get; }

    protected HeadlessRenderDevice Device => Platform.Headless.RenderDevice;

    /// <summary>The screen context, drawing in mesh mode (its batch open) unless a test says otherwise.</summary>
    protected Graphics Screen { get; }

    protected static Image ImageOf(int alphaType, string name = "img")
    {
        var image = new Image(8, 8, name);
        image.SetAlphaType(alphaType);
        return image;
    }

    public override void Dispose()
    {
        base.Dispose();
        Platform.Dispose();
        GC.SuppressFinalize(this);
    }
}
