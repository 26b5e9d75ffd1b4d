using BenchmarkDotNet.Attributes;
using DuvizUrurary.Form;

namespace Bench;

/// <summary>
/// 10,000 frames of the form stack's logic (<see cref="FormManagerBase.Execute"/> and the repaint's return of the
/// top form to pre-update) over a steady stack of five forms, without an application around it. Target: no bytes
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FormStackBench
{
    private const int Frames = 10_000;

    private FormManagerBase forms_ = null!;

    [GlobalSetup]
    public void SetUp()
    {
        forms_ = new FormManagerBase();
        for (int i = 0; i < 5; i++)
        {
            forms_.Push(new SteadyForm());
        }
        forms_.SetTargetFps(20);
        forms_.GetTopForm()!.SetFrameRate(-1, 30, false);
        for (int i = 0; i < 100; i++)
        {
            Frame();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int TenThousandFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            Frame();
        }
        return forms_.GetTopForm()!.continuousUpdate_;
    }

    private void Frame()
    {
        forms_.Execute();
        forms_.OnDraw();
    }

    private sealed class SteadyForm : FormBase
    {
        public int Steps { get; private set; }

        public override bool Update()
        {
            Steps++;
            return true;
        }
    }
}
