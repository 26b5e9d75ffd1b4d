/*
 * Lets code that takes an IEngine draw on a given render device without a host. Renderer and
 * Version answer; the other members throw NotSupportedException when used, so a test whose code
 * reaches beyond drawing fails at that call instead of going on with a null or a default.
 */
using Engine.Audio;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;

namespace Engine.Desktop.Tests.Support;

/// <summary>An engine of which only the renderer is there: what the drawing layer's batching needs to run.</summary>
internal sealed class RendererOnlyEngine(IRenderDevice renderer) : IEngine
{
    public IRenderDevice Renderer { get; } = renderer;

    public ITime Time => throw Missing();

    public IScreen Screen => throw Missing();

    public Camera MainCamera => throw Missing();

    public Engine.Host.Scene Scene => throw Missing();

    public ITextRenderer Text => throw Missing();

    public IGui Gui => throw Missing();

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

    /// <summary>
    /// Returns the exception instead of throwing it, so that each member can be a throw expression
    /// whatever its type.
    /// </summary>
    private static NotSupportedException Missing() => new("only the renderer is there");
}
