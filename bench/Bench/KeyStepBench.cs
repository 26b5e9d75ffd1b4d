using BenchmarkDotNet.Attributes;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Headless;
using Engine.Host;
using Engine.Input;

namespace Bench;

/// <summary>
/// One logic step's key sampling (the valid keys, the pad, the mouse) and 100 canvas key queries, against reading the
/// same key codes from the engine input and testing the same bits on an int. The canvas should take at most about 3
/// times the direct reads and allocate nothing per step.
/// </summary>
[MemoryDiagnoser]
public class KeyStepBench
{
    private static readonly int[] Queried =
        [Canvas.KEY_UP, Canvas.KEY_DOWN, Canvas.KEY_LEFT, Canvas.KEY_RIGHT, Canvas.KEY_SELECT];

    private EngineHost host_ = null!;
    private Canvas canvas_ = null!;
    private IInput input_ = null!;
    private KeyCode[] codes_ = null!;
    private int bits_;

    [GlobalSetup]
    public void SetUp()
    {
        host_ = HeadlessHost.Create(new KeyApplication());
        host_.HeadlessPlatform().Headless.RenderDevice.Recording = false;
        host_.Start();
        host_.HeadlessPlatform().Script.KeyDown(host_.HeadlessPlatform().Time.FrameCount + 1, KeyCode.UpArrow);
        host_.RunFrame();
        canvas_ = Canvas.GetInstance();
        input_ = host_.HeadlessPlatform().Headless.Input;
        codes_ = [.. Canvas.VALID_KEYS.SelectMany(e => e)];
        bits_ = Canvas.KEY_UP;
    }

    [GlobalCleanup]
    public void CleanUp() => host_.Shutdown();

    [Benchmark(Baseline = true)]
    public int EngineReadsAndIntBits()
    {
        int held = 0;
        for (int i = 0; i < codes_.Length; i++)
        {
            if (input_.GetKey(codes_[i]))
            {
                held |= 1 << (i & 31);
            }
        }
        int hits = 0;
        for (int q = 0; q < 100; q++)
        {
            if ((bits_ & Queried[q % Queried.Length]) != 0)
            {
                hits++;
            }
        }
        return hits + held;
    }

    [Benchmark]
    public int CanvasStepAndQueries()
    {
        canvas_.DecideKeyState();
        int hits = 0;
        for (int q = 0; q < 100; q++)
        {
            int key = Queried[q % Queried.Length];
            bool hit = (q % 3) switch
            {
                0 => canvas_.CheckKeyState(key),
                1 => canvas_.CheckKeyRepeat(key),
                _ => canvas_.GetKeyPulse(key),
            };
            if (hit)
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>The step alone, to see which half costs what.</summary>
    [Benchmark]
    public int CanvasStepOnly()
    {
        canvas_.DecideKeyState();
        return 0;
    }

    /// <summary>The queries alone.</summary>
    [Benchmark]
    public int CanvasQueriesOnly()
    {
        int hits = 0;
        for (int q = 0; q < 100; q++)
        {
            int key = Queried[q % Queried.Length];
            bool hit = (q % 3) switch
            {
                0 => canvas_.CheckKeyState(key),
                1 => canvas_.CheckKeyRepeat(key),
                _ => canvas_.GetKeyPulse(key),
            };
            if (hit)
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>An application with one idle form and no game; the benchmark drives the key step itself.</summary>
    private sealed class KeyApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();

        public KeyApplication()
        {
            forms_.Push(new FormBase());
            Init(this);
        }

        public override FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override IEnumerable<Type> GetModuleTypes() => [];

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }
}
