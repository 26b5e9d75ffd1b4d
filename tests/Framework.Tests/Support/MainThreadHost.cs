using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine.Headless;
using Engine.Host;
using Engine.Input;

namespace Framework.Tests.Support;

/// <summary>
/// Plays the engine's main thread for an application in tests: a dedicated thread named "main" creates and launches
/// the component with the headless engine's services, then runs exactly the frames and calls the test asks for.
/// Every request waits for its completion with a time-out, so a hang fails the test instead of blocking it.
/// </summary>
public sealed class MainThreadHost : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<Action> work_ = new();
    private readonly Thread thread_;
    private readonly IEngineComponent component_;

    public MainThreadHost(IEngineComponent component, bool create = true)
    {
        component_ = component;
        Clock = new ManualClock();
        Quit = new QuitSignal();
        Engine = new HeadlessEngine(new HeadlessOptions(), new InputState(), new HostTime(Clock), Clock, Quit);
        thread_ = new Thread(Loop) { IsBackground = true, Name = "main" };
        thread_.Start();
        if (create)
        {
            Invoke(() =>
            {
                component_.Create(Engine);
                component_.Launch();
            });
        }
    }

    public HeadlessEngine Engine { get; }

    public ManualClock Clock { get; }

    public QuitSignal Quit { get; }

    public Thread Thread => thread_;

    /// <summary>Runs <paramref name="action"/> on the main thread and waits; its failure is raised here.</summary>
    public void Invoke(Action action) => Invoke<object?>(() =>
    {
        action();
        return null;
    });

    public T Invoke<T>(Func<T> func)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim(false);
        work_.Add(() =>
        {
            try
            {
                result = func();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        if (!done.Wait(Timeout))
        {
            throw new TimeoutException("The main thread did not finish the request in time");
        }
        failure?.Throw();
        return result;
    }

    /// <summary>One whole frame in the engine's order: frame, late frame, pre-render, layout and repaint events.</summary>
    public void RunFrame() => Invoke(FrameBody);

    /// <summary>Runs frames until <paramref name="done"/> holds (checked on the main thread after each frame).</summary>
    public int RunFramesUntil(Func<bool> done)
    {
        return Invoke(() =>
        {
            DateTime limit = DateTime.UtcNow + Timeout;
            int frames = 0;
            while (!done())
            {
                if (DateTime.UtcNow > limit)
                {
                    throw new TimeoutException("The condition did not hold within the frames run");
                }
                FrameBody();
                frames++;
                Thread.Yield();
            }
            return frames;
        });
    }

    public void Dispose()
    {
        work_.CompleteAdding();
        thread_.Join(Timeout);
        work_.Dispose();
        Engine.Dispose();
    }

    private void FrameBody()
    {
        component_.Frame();
        component_.LateFrame();
        component_.PreRender();
        component_.GuiEvent(new GuiEvent(GuiEventType.Layout));
        component_.GuiEvent(new GuiEvent(GuiEventType.Repaint));
    }

    private void Loop()
    {
        foreach (Action action in work_.GetConsumingEnumerable())
        {
            action();
        }
    }
}
