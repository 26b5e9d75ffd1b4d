/*
 * Checks TestHost, which runs the engine on a thread named "main" while the test drives it from
 * its own thread. RunFrame, RunFrames and RunFramesUntil advance the engine, and Invoke runs a
 * delegate on the main thread and brings back its result or exception. Component callbacks
 * therefore run on a different thread from the assertions, so what the two sides share has to suit
 * that.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using TestSupport;

namespace Engine.Headless.Tests;

/// <summary>The shared test host: the engine's own frames, on its main thread, driven from the test's thread.</summary>
public class TestHostTests
{
    [Fact]
    public void Frames_run_the_engines_whole_order_on_the_main_thread_with_scripted_input()
    {
        var component = new Recorder();
        // Filled on the main thread and read on the test's thread, hence a concurrent collection.
        var threads = new ConcurrentBag<string?>();
        component.OnFrame = _ => threads.Add(Thread.CurrentThread.Name);
        component.OnGui = (_, _) => threads.Add(Thread.CurrentThread.Name);
        using var host = new TestHost(component);
        // No frame has run yet, so NextFrame is 1 and the tap lands in frame 2. Key down and key
        // up both arrive there, ahead of Layout.
        host.Script.Tap(host.NextFrame + 1, KeyCode.A);

        Assert.Equal(2, host.RunFrames(2));

        Assert.Equal(
            [
                "Create", "Launch",
                "1 Frame", "1 LateFrame", "1 PreRender", "1 Layout", "1 Repaint",
                "2 Frame", "2 LateFrame", "2 PreRender", "2 KeyDown", "2 KeyUp", "2 Layout", "2 Repaint",
            ],
            component.Calls);
        Assert.All(threads, name => Assert.Equal("main", name));
        Assert.Equal(2, host.Platform.FramesShown);
        Assert.Equal(2, host.FrameCount);

        // Each frame waits for the next one at the target rate, on the manual clock.
        Assert.Equal(2 / 60.0, host.Clock.Now, 9);
    }

    [Fact]
    public void A_gui_control_inside_a_gui_event_answers_a_scripted_click_and_draws()
    {
        var component = new Recorder();
        var pressedInFrame = new List<int>();
        int drawnInRepaint = 0;
        component.OnGui = (engine, e) =>
        {
            // GUI y 40 (the button's middle) is pixel y 560 - 40 from the bottom of the 480x560 screen.
            if (engine.Gui.Button(new RectF(10, 20, 100, 40), "OK"))
            {
                pressedInFrame.Add(engine.Time.FrameCount);
            }

            if (e.Type == GuiEventType.Repaint)
            {
                // Read after the button call within the Repaint, so the count includes what the
                // button drew.
                drawnInRepaint = ((HeadlessEngine)engine).RenderDevice.Stats.DrawCalls;
            }
        };
        using var host = new TestHost(component);
        // Frame 1 runs without input, so the click falls in frame 2. The button covers x 10 to
        // 110, which puts x 60 at its middle.
        host.RunFrame();
        host.Script.Click(host.NextFrame, new Vector2(60, 520));

        host.RunFrames(2);

        Assert.Equal([2], pressedInFrame);
        Assert.True(drawnInRepaint > 0, "the button drew nothing");
    }

    [Fact]
    public void The_render_device_belongs_to_the_main_thread_so_a_draw_from_the_test_thread_fails()
    {
        using var host = new TestHost(new Recorder());
        IRenderDevice device = host.Engine.Renderer;
        Vertex[] triangle = [new(0, 0, Color32.White), new(1, 0, Color32.White), new(0, 1, Color32.White)];

        var refused = Assert.Throws<InvalidOperationException>(() => device.DrawTriangles(triangle));

        Assert.Contains("belongs to the thread that made it", refused.Message);
        // The same draw succeeds on the main thread. The count of 1 below shows that the refused
        // draw was not counted.
        host.Invoke(() => device.DrawTriangles(triangle));
        Assert.Equal(1, host.Invoke(() => device.Stats.DrawCalls));
    }

    [Fact]
    public void Invoke_raises_the_main_threads_failure_runs_a_nested_call_at_once_and_times_out_on_a_hang()
    {
        // The short patience makes the hang below time out after a second.
        using var host = new TestHost(new Recorder(), patience: TimeSpan.FromSeconds(1));
        var failure = new FormatException("broken on purpose");

        Assert.Same(failure, Assert.Throws<FormatException>(() => host.Invoke(() => throw failure)));
        // The inner Invoke is already on the main thread. If it queued its work and waited, the
        // thread would be waiting for itself.
        Assert.Equal("main", host.Invoke(() => host.Invoke(() => Thread.CurrentThread.Name)));

        using var release = new ManualResetEventSlim();
        Assert.Throws<TimeoutException>(() => host.Invoke(() => release.Wait(Wait.Timeout)));
        // The main thread is still blocked in the delegate that timed out, and it has to be
        // released before another Invoke can be served.
        release.Set();

        // The hang was the test's own: once it ends, the main thread goes on.
        Assert.Equal("main", host.Invoke(() => Thread.CurrentThread.Name));
    }

    [Fact]
    public async Task Frames_run_until_work_a_worker_handed_to_the_main_thread_is_done()
    {
        var handed = new ConcurrentQueue<Action>();
        var component = new Recorder
        {
            OnFrame = _ =>
            {
                // Runs in the Frame callback, so handed-over work makes progress only while the
                // test keeps running frames.
                while (handed.TryDequeue(out Action? work))
                {
                    work();
                }
            },
        };
        using var host = new TestHost(component);
        Task<string?> worker = Task.Run(() =>
        {
            var answer = new TaskCompletionSource<string?>();
            handed.Enqueue(() => answer.SetResult(Thread.CurrentThread.Name));
            // Blocks the worker until a frame has run its action. The timeout turns a lost action
            // into a failure instead of an endless wait.
            return answer.Task.WaitAsync(Wait.Timeout).GetAwaiter().GetResult();
        });

        int frames = host.RunFramesUntil(() => worker.IsCompleted);

        Assert.True(frames >= 1);
        Assert.Equal("main", await worker);
    }

    [Fact]
    public void Waiting_for_a_condition_fails_at_once_when_the_component_quits_first()
    {
        var component = new Recorder { OnFrame = engine => engine.Quit() };
        using var host = new TestHost(component);

        // The condition can never hold, so only noticing the quit ends the wait. The frame that
        // asked to quit still counts, giving a FrameCount of 1.
        var stopped = Assert.Throws<InvalidOperationException>(() => host.RunFramesUntil(() => false));

        Assert.Contains("quit requested", stopped.Message);
        Assert.Equal(1, host.FrameCount);
    }

    [Fact]
    public void Shutdown_is_the_quit_path_and_disposal_is_not()
    {
        var quitting = new Recorder();
        using (var host = new TestHost(quitting))
        {
            // After Shutdown the platform is disposed and RunFrame answers false instead of
            // throwing. The using block then disposes a host that is already shut down.
            host.Shutdown();
            Assert.Equal("Quit", quitting.Calls[^1]);
            Assert.True(host.Platform.IsDisposed);
            Assert.False(host.RunFrame());
        }

        var disposed = new Recorder();
        using (var host = new TestHost(disposed))
        {
            host.RunFrame();
        }

        // Checked after the using block, so a Quit raised during disposal would be in the list.
        Assert.DoesNotContain("Quit", disposed.Calls);
    }
}
