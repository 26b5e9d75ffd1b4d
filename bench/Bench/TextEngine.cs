using Engine.Audio;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;
using Raylib_cs;

namespace Bench;

/// <summary>An engine of a renderer, text and immediate GUI: what text drawing needs to run.</summary>
internal sealed class TextEngine(IRenderDevice renderer, ITextRenderer text, IGui gui, int width, int height) : IEngine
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

    public IRenderDevice Renderer { get; } = renderer;

    public ITextRenderer Text { get; } = text;

    public IGui Gui { get; } = gui;

    public IScreen Screen { get; } = new FixedScreen(width, height);

    public ITime Time => throw Missing();

    public Camera MainCamera => throw Missing();

    public Engine.Host.Scene Scene => throw Missing();

    public IInput Input => throw Missing();

    public IAudio Audio => throw Missing();

    public IPreferences Preferences => throw Missing();

    public IFolders Folders => throw Missing();

    public IWeb Web => throw Missing();

    public IBrowser Browser => throw Missing();

    public IAndroidBridge Android => throw Missing();

    public IEngineLog Log => throw Missing();

    public string Version => EngineVersion.Text;

    public void Quit() => throw Missing();

    public void CaptureScreenshot(string path) => throw Missing();

    private static NotSupportedException Missing() => new("only the renderer, text and GUI are there");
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
