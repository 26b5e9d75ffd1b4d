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
/// An engine of which only the parts a benchmark hands it are there (always the renderer; text, GUI, a screen and a
/// scene when given): what the drawing layer needs to run in a bare benchmark window. Asking for a part that is not
/// there fails, naming it, so a benchmark cannot measure a path it did not set up.
/// </summary>
internal sealed class PartialEngine(IRenderDevice renderer) : IEngine
{
    private readonly ITextRenderer? text;
    private readonly IGui? gui;
    private readonly IScreen? screen;
    private readonly Scene? scene;

    public IRenderDevice Renderer { get; } = renderer;

    public ITextRenderer Text { get => text ?? throw Missing(nameof(Text)); init => text = value; }

    public IGui Gui { get => gui ?? throw Missing(nameof(Gui)); init => gui = value; }

    public IScreen Screen { get => screen ?? throw Missing(nameof(Screen)); init => screen = value; }

    public Scene Scene { get => scene ?? throw Missing(nameof(Scene)); init => scene = value; }

    public ITime Time => throw Missing(nameof(Time));

    public Camera MainCamera => throw Missing(nameof(MainCamera));

    public IInput Input => throw Missing(nameof(Input));

    public IAudio Audio => throw Missing(nameof(Audio));

    public IPreferences Preferences => throw Missing(nameof(Preferences));

    public IFolders Folders => throw Missing(nameof(Folders));

    public IWeb Web => throw Missing(nameof(Web));

    public IBrowser Browser => throw Missing(nameof(Browser));

    public IAndroidBridge Android => throw Missing(nameof(Android));

    public IEngineLog Log => throw Missing(nameof(Log));

    public string Version => EngineVersion.Text;

    public void Quit() => throw Missing(nameof(Quit));

    public void CaptureScreenshot(string path) => throw Missing(nameof(CaptureScreenshot));

    private static NotSupportedException Missing(string part) => new($"the benchmark engine has no {part}");
}
