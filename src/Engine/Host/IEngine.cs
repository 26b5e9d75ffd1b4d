using Engine.Audio;
using Engine.Gui;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;

namespace Engine.Host;

/// <summary>Every service of the engine layer, handed to the component at creation.</summary>
public interface IEngine
{
    ITime Time { get; }

    IScreen Screen { get; }

    IRenderDevice Renderer { get; }

    /// <summary>
    /// The camera whose view is each frame's default projection (see <see cref="IRenderDevice.SetTarget"/>); made
    /// fitted to the screen. The frame takes the camera's view when its drawing begins (after the pre-render
    /// callback): a change made during drawing shows in the next frame.
    /// </summary>
    Camera MainCamera { get; }

    /// <summary>The scene: objects found by name, and the application object with the component the host runs.</summary>
    Scene Scene { get; }

    ITextRenderer Text { get; }

    IGui Gui { get; }

    IInput Input { get; }

    IAudio Audio { get; }

    IPreferences Preferences { get; }

    IFolders Folders { get; }

    IWeb Web { get; }

    IBrowser Browser { get; }

    IAndroidBridge Android { get; }

    IEngineLog Log { get; }

    /// <summary>The engine's version text, compared by the framework as a dotted version.</summary>
    string Version { get; }

    /// <summary>
    /// Writes the next rendered frame, taken after its repaint and opaque as the window shows it, as a PNG to
    /// <paramref name="path"/>; a relative path lands in the persistent data folder. The write is atomic; a failure
    /// is logged naming the path.
    /// </summary>
    void CaptureScreenshot(string path);

    /// <summary>Asks the host to end after the current frame; <see cref="IEngineComponent.Quit"/> follows.</summary>
    void Quit();
}

/// <summary>The engine layer's version, one text for every backend.</summary>
public static class EngineVersion
{
    public const string Text = "5.6.7";
}
