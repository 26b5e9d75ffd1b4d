using BenchmarkDotNet.Attributes;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Headless;
using Engine.Host;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// One headless frame through the framework's application shell (an empty game step, one idle form, two
/// <see cref="IApplication.Updated"/> handlers) against the same frame with the engine's empty component. The
/// shell's frame should take at most about 1.5 times the empty one and allocate no more: the pass that drops
/// duplicate handlers allocates nothing when nothing changed.
/// </summary>
[MemoryDiagnoser]
public class ShellFrameBench
{
    private EngineHost host_ = null!;
    private int updates_;

    [GlobalSetup(Target = nameof(EmptyComponentFrame))]
    public void SetUpEmpty() => host_ = Start(new EmptyComponent());

    [GlobalSetup(Target = nameof(ShellFrame))]
    public void SetUpShell()
    {
        var app = new ShellApplication();
        app.Updated += (_, _) => updates_++;
        app.Updated += (_, _) => updates_++;
        host_ = Start(app);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host_.Shutdown();
        if (host_.Component is ShellApplication && updates_ % 2 != 0)
        {
            throw new InvalidOperationException($"the two handlers ran {updates_} times in all: one of them missed a frame");
        }
    }

    [Benchmark(Baseline = true)]
    public bool EmptyComponentFrame() => host_.RunFrame();

    [Benchmark]
    public bool ShellFrame() => host_.RunFrame();

    private static EngineHost Start(IEngineComponent component)
    {
        EngineHost host = HeadlessHost.Create(component);

        // Frames are measured, not looked at: the device keeps no record of them.
        host.HeadlessPlatform().Headless.RenderDevice.Recording = false;
        host.Start();
        if (!host.RunFrame())
        {
            throw new InvalidOperationException("the first frame ended the run");
        }

        return host;
    }

    /// <summary>The shell with nothing of a game: no configuration, one idle form, an empty step, a black frame.</summary>
    private sealed class ShellApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();

        public ShellApplication()
        {
            forms_.Push(new FormBase());
            Init(this);
        }

        public override FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override void OnUpdate()
        {
        }

        // The black frame the empty component draws too, so that both frames draw the same.
        protected override void OnDraw() => Engine?.Renderer.Clear(ClearFlags.All, Color32.Black);
    }
}
