using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>The frame open and close of the text benchmarks, and the fixed screen their engines report.</summary>
internal static class TextEngine
{
    private static readonly GuiEvent RepaintEvent = GuiEvent.Repaint(default);

    /// <summary>Opens a frame of the benchmark window: raylib's drawing, the device's frame on grey, a GUI repaint.</summary>
    public static void BeginFrame(RaylibRenderDevice device, ImmediateGui gui)
    {
        Raylib.BeginDrawing();
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, new Color32(128, 128, 128, 255));
        gui.BeginEvent(RepaintEvent);
    }

    /// <summary>Closes what <see cref="BeginFrame"/> opened and presents the frame.</summary>
    public static void EndFrame(RaylibRenderDevice device, ImmediateGui gui)
    {
        gui.EndEvent();
        device.PresentFrame();
        Raylib.EndDrawing();
    }
}

internal sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width => width;

    public int Height => height;

    public RectInt Area => new(0, 0, width, height);

    public float Dpi => 96;

    public bool FullScreen { get; set; }

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public int SleepTimeout { get; set; }

    public void SetViewportShape(int width, int height)
    {
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
    }
}
