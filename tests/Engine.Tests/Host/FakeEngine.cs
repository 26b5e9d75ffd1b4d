/*
 * Stands in for the engine when the host loop is tested. Time and input are the instances passed
 * in, so the component reads the same state the host updates. Preferences and log keep what they
 * are given for the test to inspect, while GUI and audio write to the shared call log. A service
 * the loop has no use for throws as soon as its property is read.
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

namespace Engine.Tests.Host;

/// <summary>An engine with only what the loop touches; anything else fails the test.</summary>
internal sealed class FakeEngine(CallLog log, HostTime time, InputState input) : IEngine
{
    /// <summary>
    /// Quit raises this signal, so a host must be built with the same instance; one put here later
    /// does not reach a host that holds the old one.
    /// </summary>
    public QuitSignal QuitSignal { get; set; } = new();

    public MemoryPreferences Prefs { get; } = new();

    public RecordingEngineLog LogRecord { get; } = new();

    public ITime Time => time;

    public IInput Input => input;

    /// <summary>
    /// Each read makes a new object, so a volume set through one read is not seen by the next; the
    /// Update calls still meet in the one log.
    /// </summary>
    public IAudio Audio => new FakeAudio(log);

    public IPreferences Preferences => Prefs;

    public IEngineLog Log => LogRecord;

    public FakeGui FakeGui { get; } = new(log);

    public IGui Gui => FakeGui;

    public IScreen Screen => throw new NotSupportedException();

    public IRenderDevice Renderer => throw new NotSupportedException();

    public Camera MainCamera => throw new NotSupportedException();

    public Scene Scene { get; } = new();

    public ITextRenderer Text => throw new NotSupportedException();

    public IFolders Folders => throw new NotSupportedException();

    public IWeb Web => throw new NotSupportedException();

    public IBrowser Browser => throw new NotSupportedException();

    public IAndroidBridge Android => throw new NotSupportedException();

    public string Version => EngineVersion.Text;

    public void Quit() => QuitSignal.Request();

    /// <summary>
    /// Accepts the path and writes nothing, so asking for a screenshot does not fail a test.
    /// </summary>
    public void CaptureScreenshot(string path)
    {
    }

    private sealed class FakeAudio(CallLog log) : IAudio
    {
        public bool DeviceAvailable => false;

        public float MasterVolume { get; set; }

        public IAudioClip LoadClip(string name, byte[] data) => throw new NotSupportedException();

        public IAudioSource CreateSource() => throw new NotSupportedException();

        public void Update() => log.Add("audio.Update");
    }
}
