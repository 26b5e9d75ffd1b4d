using Engine.Headless.Input;
using Engine.Host;
using Engine.Input;

namespace Engine.Headless;

/// <summary>
/// The host platform with no window. Its events come from an <see cref="InputScript"/>; focus and closing can
/// also be set directly. It owns the engine, the input, the frame time and the clock it hands to the host.
/// </summary>
public sealed class HeadlessPlatform : IHostPlatform
{
    private bool disposed;

    // The feed's two callbacks, made once: a poll every frame makes no new delegates.
    private Action<bool>? setFocus;
    private Action? close;

    public HeadlessPlatform(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Clock = options.Clock ?? new ManualClock();
        Time = new HostTime(Clock);
        Input = new InputState { ScreenHeight = options.Height };
        QuitSignal = new QuitSignal();
        Script = options.Script ?? new InputScript();
        Focused = options.Focused;
        Headless = new HeadlessEngine(options, Input, Time, Clock, QuitSignal);
    }

    public IEngine Engine => Headless;

    public HeadlessEngine Headless { get; }

    public IClock Clock { get; }

    public HostTime Time { get; }

    public InputState Input { get; }

    public QuitSignal QuitSignal { get; }

    public InputScript Script { get; }

    public bool CloseRequested { get; private set; }

    /// <summary>Whether the window has the focus; the host reports a change at the start of the next frame.</summary>
    public bool Focused { get; set; }

    /// <summary>Calls of <see cref="PollEvents"/> so far.</summary>
    public int PollCount { get; private set; }

    /// <summary>Frames shown (calls of <see cref="EndFrame"/>).</summary>
    public int FramesShown { get; private set; }

    public bool IsDisposed => disposed;

    /// <summary>As if the user closed the window.</summary>
    public void RequestClose() => CloseRequested = true;

    public void PollEvents(InputState input)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        PollCount++;

        // Every poll comes after the frame that asked for a resolution has ended, so the size changes between frames.
        Headless.HeadlessScreen.ApplyRequestedResolution();
        input.ScreenHeight = Headless.HeadlessScreen.Height;

        // Polls before a frame begins, and those while waiting after the previous one, feed that frame.
        Script.Feed(Time.FrameCount + 1, input, setFocus ??= focused => Focused = focused, close ??= RequestClose);

        // Answers given between frames reach their dialogs here, on the main thread, before the next frame runs.
        Headless.Dialogs?.Deliver();
    }

    public void BeginFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int width = Headless.HeadlessScreen.Width;
        int height = Headless.HeadlessScreen.Height;
        Headless.RenderDevice.BeginFrame(width, height, Headless.MainCamera.ProjectionFor(width, height));
    }

    public void EndFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Headless.Screenshots.TakePending(Headless.RenderDevice, HeadlessEngine.Codec, Headless.Folders, Headless.LogRecord);
        FramesShown++;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Headless.Dispose();
        }
    }
}
