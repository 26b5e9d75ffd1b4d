using Engine.Audio;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;

namespace Bench;

/// <summary>
/// An engine of which only the renderer (and, when given, the immediate GUI) is there: what the drawing layer's
/// batching and its GUI calls need to run.
/// </summary>
internal sealed class RendererOnlyEngine(IRenderDevice renderer, IGui? gui = null) : IEngine
{
    public IRenderDevice Renderer { get; } = renderer;

    public ITime Time => throw Missing();

    public IScreen Screen => throw Missing();

    public Camera MainCamera => throw Missing();

    public Scene Scene => throw Missing();

    public ITextRenderer Text => throw Missing();

    public IGui Gui => gui ?? throw Missing();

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

    private static NotSupportedException Missing() => new("only the renderer is there");
}
