using BenchmarkDotNet.Attributes;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Host;

namespace Bench;

/// <summary>
/// The screen scale as drawing code asks for it: 1,000 <see cref="IApplication.GetScaleRatio"/> calls in one frame
/// of a headless desktop-edition application, against computing min(w × 100 / 240, h × 100 / 240) from two ints
/// 1,000 times. The first call of the frame computes, the others answer from the per-frame cache; a cached call
/// should take at most 3 times the plain computation and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ScaleRatioBench
{
    private const int Calls = 1000;

    private EngineHost host_ = null!;
    private ScaleApplication app_ = null!;
    private int width_;
    private int height_;

    [GlobalSetup]
    public void SetUp()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        var app = new ScaleApplication();
        host_ = HeadlessHost.Create(app);
        host_.HeadlessPlatform().Headless.RenderDevice.Recording = false;
        host_.Start();
        if (!host_.RunFrame())
        {
            throw new InvalidOperationException("the first frame ended the run");
        }

        app_ = app;
        width_ = app.Engine!.Screen.Width;
        height_ = app.Engine!.Screen.Height;
        float expected = Math.Min(width_ * 100f / 240, height_ * 100f / 240);
        if (app_.GetScaleRatio(false) != expected)
        {
            throw new InvalidOperationException($"the scale is {app_.GetScaleRatio(false)}, not {expected}");
        }
    }

    [GlobalCleanup]
    public void CleanUp() => host_.Shutdown();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public float PlainComputation()
    {
        float sum = 0;
        int w = width_;
        int h = height_;
        for (int i = 0; i < Calls; i++)
        {
            sum += Math.Min(w * 100f / 240, h * 100f / 240);

            // Keeps the computation inside the loop: the ints may change between calls, as the screen may.
            w = Volatile.Read(ref width_);
            h = Volatile.Read(ref height_);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float CachedScaleRatio()
    {
        float sum = 0;
        ScaleApplication app = app_;

        // A new frame's count, without the rest of a frame: its first call computes, as in a game frame.
        app.CountFrame();
        for (int i = 0; i < Calls; i++)
        {
            sum += app.GetScaleRatio(false);
        }

        return sum;
    }

    /// <summary>An application with nothing of a game: no configuration, one idle form, an empty step and frame.</summary>
    private sealed class ScaleApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();

        public ScaleApplication()
        {
            forms_.Push(new FormBase());
            Init(this);
        }

        public override FormManagerBase? GetFormManager() => forms_;

        public void CountFrame() => totalFrames_++;

        protected override Type? FindConfigType() => null;

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }
}
