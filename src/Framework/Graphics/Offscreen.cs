using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// An offscreen render target. This holds the one-shot render of a drawing into an image, the clear of the target
/// being drawn and the depth-buffer bits the canvas measures at start-up; the kept targets with their layers,
/// camera and composition belong to the drawing layer.
/// </summary>
public partial class Offscreen
{
    /// <summary>Draws into an offscreen; true when it drew a new picture.</summary>
    public delegate bool RenderMethod(Graphics g, Offscreen offscreen);

    /// <summary>The depth-buffer bits of the screen measured by the canvas at start-up: 24 or 16; 0 before.</summary>
    public static int DepthBits;

    private IRenderDevice? device_;
    private bool disposed_;

    /// <summary>The depth-buffer bits measured at start-up; 0 before.</summary>
    public static int GetDepthBits() => DepthBits;

    /// <summary>
    /// Renders what <paramref name="render"/> draws into <paramref name="image"/> once, on the main thread, waiting
    /// for it: the drawing starts on transparent black at the image's size and replaces the image's pixels. The
    /// target, projection and render state in use are put back afterwards.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no application with an engine to render with.</exception>
    public static void Render(Image image, RenderMethod render)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(render);
        IApplication app = IApplication.GetCurrentApp()
            ?? throw new InvalidOperationException("An offscreen renders through the application's engine, and there is no application");
        if (app.IsRendering())
        {
            Log.Info("Offscreen#Render:アプリケーションがレンダリング中の為、この関数は実行出来ません。");
        }
        app.RunOnUiThread(() => RenderNow(app, image, render), true);
    }

    /// <summary>Clears the colour of the target being drawn (depth stays) to an ARGB colour.</summary>
    public void Clear(int color)
    {
        if (disposed_ || device_ == null)
        {
            return;
        }
        device_.Clear(ClearFlags.Color, Color32.FromArgb(color));
    }

    /// <summary>Ends the offscreen: every later operation does nothing.</summary>
    public void Dispose()
    {
        disposed_ = true;
        device_ = null;
    }

    /// <summary>Draws what the per-frame layer batched so far; nothing is batched by an offscreen yet.</summary>
    public void Flush()
    {
    }

    /// <summary>Forgets the measured depth bits.</summary>
    internal static void ResetForTests() => DepthBits = 0;

    private static void RenderNow(IApplication app, Image image, RenderMethod render)
    {
        IEngine engine = app.Engine
            ?? throw new InvalidOperationException("An offscreen renders through the application's engine, and the application has none yet");
        IRenderDevice device = engine.Renderer;
        int width = image.Width;
        int height = image.Height;
        IRenderTarget? previousTarget = device.Target;
        Matrix4x4 previousProjection = device.Projection;
        RenderState previousState = device.State;
        var offscreen = new Offscreen();
        IRenderTarget target = device.CreateRenderTarget(width, height);
        try
        {
            device.SetTarget(target);
            device.State = RenderState.Default;
            device.Clear(ClearFlags.All, Color32.Transparent);
            offscreen.device_ = device;
            var g = new Graphics(engine);
            render(g, offscreen);

            byte[] rgba = new byte[width * height * 4];
            device.ReadPixels(new RectInt(0, 0, width, height), rgba);
            var colors = new Color32[width * height];
            for (int i = 0; i < colors.Length; i++)
            {
                colors[i] = new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
            }
            image.SetNativePixels(0, 0, width, height, colors);
            image.Apply();
        }
        finally
        {
            offscreen.Dispose();
            device.SetTarget(previousTarget);
            device.SetProjection(previousProjection);
            device.State = previousState;
            target.Dispose();
        }
    }
}
