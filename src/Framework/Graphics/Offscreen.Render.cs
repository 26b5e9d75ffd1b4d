using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>One-shot rendering of a drawing into an existing image.</summary>
public partial class Offscreen
{
    /// <summary>
    /// Renders what <paramref name="render"/> draws into <paramref name="image"/> once, on the main thread, waiting
    /// for it: a temporary offscreen of the image's size, format and filter composes the drawing on transparent black,
    /// and its top-left block of the image's size replaces the image's pixels. The target, projection and render state
    /// in use are put back afterwards. Called while the application draws, it logs that and goes on.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no application with an engine to render with.</exception>
    public static void Render(Image image, RenderMethod render)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(render);
        (IApplication app, IEngine engine) = RunningEngine();
        if (app.IsRendering())
        {
            Log.Info("Offscreen#Render:アプリケーションがレンダリング中の為、この関数は実行出来ません。");
        }

        app.RunOnUiThread(() => RenderNow(engine, image, render), true);
    }

    private static void RenderNow(IEngine engine, Image image, RenderMethod render)
    {
        int width = image.Width;
        int height = image.Height;
        var offscreen = new Offscreen(engine, 0, registered: false) { DynamicRender = render };
        try
        {
            Image.Format format = image.format_ == Image.Format.Default ? Image.Format.ARGB32 : image.format_;
            offscreen.image_ = offscreen.NewImage(offscreen.NewTarget(1, 1, Image.Filter.Point), Image.Format.ARGB32,
                Image.Filter.Point);
            offscreen.Resize(width, height, format, image.filter_, true);
            offscreen.image_!.alphaType_ = image.GetAlphaType();
            offscreen.RenderCamera();
            ReadBack(engine.Renderer, offscreen, image);
        }
        finally
        {
            offscreen.Dispose();
        }
    }

    // The picture's top rows hold the drawing (the engine counts rows from the bottom).
    private static void ReadBack(IRenderDevice device, Offscreen offscreen, Image image)
    {
        int width = image.Width;
        int height = image.Height;
        if (width == 0 || height == 0 || offscreen.image_?.GetImage() is not IRenderTarget target)
        {
            return;
        }

        // The engine keeps one row order in every edition, the editor's included: the drawing's top is the top rows.
        int y = target.Height - height;
        IRenderTarget? previousTarget = device.Target;
        System.Numerics.Matrix4x4 previousProjection = device.Projection;
        byte[] rgba = new byte[width * height * 4];
        try
        {
            device.SetTarget(target);
            device.ReadPixels(new RectInt(0, y, width, height), rgba);
        }
        finally
        {
            device.SetTarget(previousTarget is { IsDisposed: false } ? previousTarget : null);
            device.SetProjection(previousProjection);
        }

        var colors = new Color32[width * height];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
        }

        image.SetNativePixels(0, 0, width, height, colors);
        image.Apply();
    }
}
