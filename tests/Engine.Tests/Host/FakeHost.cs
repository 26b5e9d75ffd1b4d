/*
 * Supplies what EngineHost needs to run without a window, a sound device or real time. HostFixture
 * wires it up: engine, platform and component share one call log, and the host works on the same
 * clock, time and input as they do. At each poll FakePlatform hands the input state to the test's
 * OnPoll, and at each callback RecordingComponent logs the name and then runs the action stored
 * under it. FakeEngine offers the services the loop uses, and FakeGui notes the event brackets
 * around GUI callbacks.
 */
using System.Numerics;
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

/// <summary>A shared record of calls, so that the order across the component and the platform shows.</summary>
internal sealed class CallLog
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    /// <summary>
    /// The index is a Calls.Count taken earlier. The result is a copy that later calls do not
    /// extend, and it is empty when nothing was added since.
    /// </summary>
    public List<string> Since(int index) => Calls.Skip(index).ToList();
}

/// <summary>An engine with only what the loop touches; anything else fails the test.</summary>
internal sealed class FakeEngine(CallLog log, HostTime time, InputState input) : IEngine
{
    /// <summary>
    /// Has to be the instance the host was built with, or a Quit called on the engine would not end
    /// the loop.
    /// </summary>
    public QuitSignal QuitSignal { get; set; } = new();

    public MemoryPreferences Prefs { get; } = new();

    public RecordingEngineLog LogRecord { get; } = new();

    /// <summary>
    /// The same object the host calls BeginFrame on, so a component sees the frame count and delta
    /// of the running frame.
    /// </summary>
    public ITime Time => time;

    public IInput Input => input;

    /// <summary>
    /// Built anew at each read, so it can hold no state between calls; what counts is the entry
    /// that Update leaves in the log.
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

    private sealed class FakeAudio(CallLog log) : IAudio
    {
        public bool DeviceAvailable => false;

        public float MasterVolume { get; set; }

        public IAudioClip LoadClip(string name, byte[] data) => throw new NotSupportedException();

        public IAudioSource CreateSource() => throw new NotSupportedException();

        public void Update() => log.Add("audio.Update");
    }
}

/// <summary>
/// A GUI that only notes the host's event brackets (in the call log when <see cref="LogEvents"/> is on); a
/// control call fails the test, since the loop itself never makes one.
/// </summary>
internal sealed class FakeGui(CallLog log) : IGui
{
    /// <summary>
    /// Turn it on before the first frame whose brackets matter, since events handled while it is
    /// off leave no trace in the log.
    /// </summary>
    public bool LogEvents { get; set; }

    /// <summary>
    /// Holds the event from BeginEvent until the bracket is ended or aborted, and is null
    /// otherwise.
    /// </summary>
    public GuiEvent? Current { get; private set; }

    public GuiSkin Skin { get => throw Unused(); set => throw Unused(); }

    public Color32 BackgroundColor { get => throw Unused(); set => throw Unused(); }

    public Color32 ContentColor { get => throw Unused(); set => throw Unused(); }

    public Color32 Color { get => throw Unused(); set => throw Unused(); }

    public ITexture WhiteTexture => throw Unused();

    public void BeginEvent(GuiEvent e)
    {
        Current = e;
        Note($"gui.BeginEvent {e.Type}");
    }

    public void EndEvent()
    {
        Current = null;
        Note("gui.EndEvent");
    }

    /// <summary>
    /// Leaves the same state as EndEvent under another log entry, so a test can tell a failed
    /// callback from a finished one.
    /// </summary>
    public void AbortEvent()
    {
        Current = null;
        Note("gui.AbortEvent");
    }

    public void Box(RectF rect, string text, GuiStyle? style = null) => throw Unused();

    public void Label(RectF rect, string text, GuiStyle? style = null) => throw Unused();

    public bool Button(RectF rect, string text, GuiStyle? style = null) => throw Unused();

    public string TextField(RectF rect, string text, GuiStyle? style = null, int maxLength = -1) => throw Unused();

    public void DrawTexture(RectF rect, ITexture texture) => throw Unused();

    public void BeginGroup(RectF rect) => throw Unused();

    public void EndGroup() => throw Unused();

    public void SetNextControlName(string name) => throw Unused();

    public void FocusControl(string name) => throw Unused();

    public string GetNameOfFocusedControl() => throw Unused();

    public Vector2 CalcSize(string text, GuiStyle style) => throw Unused();

    public void BeginArea(RectF rect) => throw Unused();

    public void EndArea() => throw Unused();

    public void BeginHorizontal(GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public void EndHorizontal() => throw Unused();

    public void BeginVertical(GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public void EndVertical() => throw Unused();

    public Vector2 BeginScrollView(Vector2 scrollPosition, params GuiLayoutOption[] options) => throw Unused();

    public void EndScrollView() => throw Unused();

    public void Space(float pixels) => throw Unused();

    public void FlexibleSpace() => throw Unused();

    public void LayoutLabel(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public bool LayoutButton(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public string LayoutTextField(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    public void LayoutBox(string text, GuiStyle? style = null, params GuiLayoutOption[] options) => throw Unused();

    /// <summary>
    /// Only creates the exception; each member throws it itself, which lets one helper serve
    /// members of every return type.
    /// </summary>
    private static NotSupportedException Unused() => new("the host's loop makes no control calls");

    private void Note(string call)
    {
        if (LogEvents)
        {
            log.Add(call);
        }
    }
}

/// <summary>A platform whose events are handed in by the test, poll by poll.</summary>
internal sealed class FakePlatform : IHostPlatform
{
    private readonly CallLog log;

    public FakePlatform(CallLog log, FakeEngine engine, IClock clock)
    {
        this.log = log;
        FakeEngine = engine;
        Clock = clock;
    }

    public FakeEngine FakeEngine { get; }

    public IClock Clock { get; }

    /// <summary>
    /// The host reaches the engine through this interface property, while tests use FakeEngine for
    /// the recorders; both give the same object.
    /// </summary>
    public IEngine Engine => FakeEngine;

    /// <summary>
    /// A test sets this to play a closed window, also from inside OnPoll, and the host then runs no
    /// further frame.
    /// </summary>
    public bool CloseRequested { get; set; }

    /// <summary>
    /// Starts as true, so the first frame reports no focus change; flipping it between two frames
    /// brings the Focus and Pause callbacks in the next one.
    /// </summary>
    public bool Focused { get; set; } = true;

    public int Polls { get; private set; }

    public int Disposals { get; private set; }

    /// <summary>Runs at each poll with the poll's number (from 1) and the clock's time.</summary>
    public Action<int, double, InputState>? OnPoll { get; set; }

    /// <summary>Whether each poll is written to the call log (off for pacing tests, which poll often).</summary>
    public bool LogPolls { get; set; } = true;

    public void PollEvents(InputState input)
    {
        // Counted before OnPoll runs, so the first call sees 1 and a test can write "poll == 1"
        // for the poll ahead of the first frame.
        Polls++;
        if (LogPolls)
        {
            log.Add("platform.PollEvents");
        }

        // The time is read at the poll itself, so a test can record when polls happen or act once
        // a certain moment has passed. With no OnPoll set, the poll delivers no input.
        OnPoll?.Invoke(Polls, Clock.Now, input);
    }

    public void BeginFrame() => log.Add("platform.BeginFrame");

    public void EndFrame() => log.Add("platform.EndFrame");

    public void Dispose()
    {
        // Counts and does not guard against a second call, so that a double disposal shows up as
        // 2.
        Disposals++;
        log.Add("platform.Dispose");
    }
}

/// <summary>Records every callback; an action per callback name may act inside it (throw, quit, look at input).</summary>
internal class RecordingComponent(CallLog log) : IEngineComponent
{
    /// <summary>
    /// Null until the host has called Create, so actions that use it must belong to Create or a
    /// later callback.
    /// </summary>
    public IEngine? Engine { get; private set; }

    /// <summary>
    /// A key must match the log text exactly, such as "Frame", "Focus False" or "GuiEvent Repaint".
    /// A misspelt key is simply never run, without an error.
    /// </summary>
    public Dictionary<string, Action> Actions { get; } = [];

    public List<GuiEvent> GuiEvents { get; } = [];

    public void Create(IEngine engine)
    {
        // Set before Record, so that an action stored under "Create" can already use the engine.
        Engine = engine;
        Record("Create");
    }

    public void Launch() => Record("Launch");

    public void Frame() => Record("Frame");

    public void LateFrame() => Record("LateFrame");

    public void PreRender() => Record("PreRender");

    public void GuiEvent(GuiEvent e)
    {
        // Stored before the action runs, so the event is in the list even when the action throws.
        GuiEvents.Add(e);
        Record($"GuiEvent {e.Type}");
    }

    /// <summary>
    /// A bool is written as True or False, so the entries read "Focus True" or "Focus False", with
    /// the capital letter.
    /// </summary>
    public void Focus(bool focused) => Record($"Focus {focused}");

    public void Pause(bool paused) => Record($"Pause {paused}");

    public void Quit() => Record("Quit");

    private void Record(string call)
    {
        // Logged before the action, so a callback that throws still leaves its entry, ahead of
        // whatever the host logs while it handles the failure.
        log.Add(call);
        if (Actions.TryGetValue(call, out Action? action))
        {
            // Runs inside the host's call, so an exception thrown here reaches the host as if the
            // component itself had failed.
            action();
        }
    }
}

/// <summary>A host over the fakes on a manual clock.</summary>
internal sealed class HostFixture
{
    /// <summary>
    /// The order follows the dependencies: time needs the clock, the engine needs time and input,
    /// the platform needs the engine, and the host needs them all. Log is set by its initializer,
    /// which runs before this body, so it can be passed on here.
    /// </summary>
    public HostFixture()
    {
        Clock = new ManualClock();
        Time = new HostTime(Clock);
        // The height is what turns pointer positions into GUI coordinates: with 100, a y of 30
        // from the bottom becomes 70 from the top.
        Input = new InputState { ScreenHeight = 100 };
        Engine = new FakeEngine(Log, Time, Input);
        Platform = new FakePlatform(Log, Engine, Clock);
        Component = new RecordingComponent(Log);
        // Gets the engine's own signal, so that Quit called by a component on its engine ends the
        // loop of this host.
        Host = new EngineHost(Platform, Component, Input, Time, Clock, Engine.QuitSignal);
    }

    public CallLog Log { get; } = new();

    public ManualClock Clock { get; }

    public HostTime Time { get; }

    public InputState Input { get; }

    public FakeEngine Engine { get; }

    public FakePlatform Platform { get; }

    public RecordingComponent Component { get; }

    public EngineHost Host { get; }
}
