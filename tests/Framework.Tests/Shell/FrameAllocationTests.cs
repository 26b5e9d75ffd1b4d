using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Shell;

/// <summary>
/// The shell's own share of a steady frame allocates nothing: a frame that changes nothing must not feed the garbage
/// collector, or a game running for hours pauses for it.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class FrameAllocationTests : FrameworkStateTest
{
    [Fact]
    public void ASteadyFrameAllocatesNothingInTheShellAndTheHandlerPassOnlyWhenTheHandlersChanged()
    {
        var app = new IdleApplication();
        int updates = 0;
        EventHandler first = (_, _) => updates++;
        app.Updated += first;
        app.Updated += (_, _) => updates++;
        var probe = new AllocationProbe(app);
        using var host = new TestHost(probe);
        host.Invoke(() => host.Engine.RenderDevice.Recording = false);

        // The shell's once-a-second work follows the device clock: on the host's clock, so that the first refresh
        // (and whatever it makes on first use) falls into the warm-up however fast the machine runs the frames.
        JSystem.SetClock(() => (long)(host.Clock.Now * 1000));

        // Past the first 20 frames that watch the screen height and every lazy first use, and past the idle counts at
        // which the caches let go of what earlier tests left in them (500 calls at most); the 200 frames measured span
        // more than one display-metrics refresh (once a second at 60 frames a second).
        host.RunFrames(600);
        probe.Reset();
        ClearLog();
        Assert.Equal(200, host.RunFrames(200));
        Assert.True(probe.Bytes == 0, $"{probe.Bytes} bytes allocated; the log meanwhile: {string.Join(" | ", LogLines)}");
        Assert.Equal(1600, updates); // two handlers over the 800 frames so far

        // A handler added twice is dropped once, and the frames after that are steady again.
        app.Updated += first;
        host.RunFrame();
        updates = 0;
        probe.Reset();
        host.RunFrames(100);
        Assert.Equal(0, probe.Bytes);
        Assert.Equal(200, updates);
    }

    /// <summary>The shell with nothing of a game: one idle form, an empty step, a black frame.</summary>
    private sealed class IdleApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();

        public IdleApplication()
        {
            forms_.Push(new FormBase());
            Init(this);
        }

        public override FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw() => Engine?.Renderer.Clear(ClearFlags.All, Color32.Black);
    }

    /// <summary>Passes every callback on and counts the bytes the main thread allocates inside the frame's ones.</summary>
    private sealed class AllocationProbe(IEngineComponent inner) : IEngineComponent
    {
        private long bytes_;

        public long Bytes => Volatile.Read(ref bytes_);

        public void Reset() => Volatile.Write(ref bytes_, 0);

        public void Create(IEngine engine) => inner.Create(engine);

        public void Launch() => inner.Launch();

        public void Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Frame();
            Count(before);
        }

        public void LateFrame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.LateFrame();
            Count(before);
        }

        public void PreRender()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.PreRender();
            Count(before);
        }

        public void GuiEvent(GuiEvent e)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.GuiEvent(e);
            Count(before);
        }

        public void Focus(bool focused) => inner.Focus(focused);

        public void Pause(bool paused) => inner.Pause(paused);

        public void Quit() => inner.Quit();

        private void Count(long before) =>
            Interlocked.Add(ref bytes_, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
