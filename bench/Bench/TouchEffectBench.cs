using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Headless;
using Game;
using Game.View;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// 50 running touch effects (button flashes, sprite flashes, gradation-box flashes and circle flashes, on a surface
/// drawing two pixels a unit) drawn and advanced in one repaint, against drawing the same pictures and fills at the
/// same places directly under the same render modes. Target: at most 1.5 times the baseline, no bytes allocated per
/// repaint.
/// </summary>
[MemoryDiagnoser]
public class TouchEffectBench
{
    private const int PerKind = 13;

    private sealed class Placed : SurfaceBase
    {
    }

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private Image picture_ = null!;
    private Seb sprite_ = null!;
    private AppData app_ = null!;
    private readonly TouchEffectManager effects_ = TouchEffectManager.GetInstance();
    private readonly int[] box_ = [10, 20, 40, 30];
    private const long Now = 1_000_100;

    [GlobalSetup]
    public void SetUp()
    {
        // The manager is the process's one: effects an earlier case started must not count among these 50.
        effects_.Clear();
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        platform_.Headless.RenderDevice.Recording = false;
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        byte[] pixels = new byte[128 * 128 * 4];
        new Random(7).NextBytes(pixels);
        picture_ = new Image(platform_.Headless.RenderDevice.CreateTexture(128, 128, pixels));
        var writer = new SebWriter(1, 1);
        writer.AddLayer(SebSprite.Image(0, 0, -6, -4, 0, 0, 12, 8));
        var package = new ResourceManager { img = [picture_], seb = new Seb?[1] };
        sprite_ = new Seb(writer.ToArray()) { Resource = package };
        app_ = AppData.CreateForTests();

        // Started at step 0, drawn at step 2: none of them ends while measured.
        JSystem.SetClock(() => Now - 100);
        var surface = new Placed();
        surface.SetScaleRatio(200);
        object?[] button = [picture_, new[] { 11.25f, 15f, 0f, 57f, 15f, 20f }];
        object?[] flash = [sprite_, new JInteger(0)];
        for (int i = 0; i < PerKind; i++)
        {
            effects_.AddEffect(surface, TouchEffect.ID_BUTTON, 10 + i, 20, null, button);
            effects_.AddEffect(surface, TouchEffect.ID_RES_SCALE, 10 + i, 60, null, flash);
            if (i < PerKind - 1)
            {
                effects_.AddEffect(surface, TouchEffect.ID_GRADATION_BOX, 0, 0, null, box_);
                effects_.AddEffect(surface, TouchEffect.ID_ARC, 0, 0, null, box_);
            }
        }
        JSystem.SetClock(() => Now);
        if (effects_.effects.Size() != 50)
        {
            throw new InvalidOperationException("not 50 effects running");
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        effects_.Clear();
        JSystem.SetClock(null);
        // The tables-only game state made here must not become the game of a later benchmark in this process.
        AppData.ResetForTests();
        platform_.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void DirectDraws()
    {
        layer_.BeginMesh();
        // Step 2: the flashes at 160 - 36, 95 + 36, grown by 2 × 2.5 × 2 = 10 pixels; the boxes scaled 1.05 and 1.08.
        for (int i = 0; i < PerKind; i++)
        {
            screen_.SetRenderMode(Graphics.OP_ADD, 124, 131);
            screen_.DrawScaledImage(picture_, (2 * (10 + i)) - 5, 35, 32.5f, 40, 0, 57, 15, 20);
            screen_.SetRenderMode(Graphics.OP_REPL, 255, 0);
            screen_.LinearFilter(true);
            screen_.SetRenderMode(Graphics.OP_ADD, 124, 131);
            app_.DrawSebScale(screen_, (2 * (10 + i)) + 2 + 6 - 5, 122 + 4 - 5, sprite_, 0, 34, 26);
            screen_.LinearFilter(false);
            screen_.SetRenderMode(Graphics.OP_REPL, 255, 0);
            if (i < PerKind - 1)
            {
                screen_.LinearFilter(true);
                screen_.SetRenderMode(Graphics.OP_ADD, 124, 131);
                AppData.FillRect3(screen_, 19, 39, 84, 63, unchecked((int)0xFFBC9277), -1, unchecked((int)0xFFDCFF5B));
                screen_.SetRenderMode(Graphics.OP_REPL, 255, 0);
                screen_.SetRenderMode(Graphics.OP_ADD, 124, 131);
                screen_.SetColor(unchecked((int)0xFFDCFF5B));
                screen_.FillArc(17, 38, 86, 65, 0, 360);
                screen_.LinearFilter(false);
                screen_.SetRenderMode(Graphics.OP_REPL, 255, 0);
            }
        }
        layer_.EndMesh();
    }

    [Benchmark]
    public void EffectsDrawnAndAdvanced()
    {
        layer_.BeginMesh();
        effects_.Draw(screen_);
        effects_.Frame();
        layer_.EndMesh();
    }
}
