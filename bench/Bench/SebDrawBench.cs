using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// Drawing one 16-layer frame of image sprites into the drawing layer's batch, against the same 16 image draws
/// issued directly on the drawing context, on the headless engine. Target: at most 1.25 times the direct draws.
/// </summary>
[MemoryDiagnoser]
public class SebDrawBench
{
    private const int Frame = 5; // an in-between frame: every layer derives its sprite

    private readonly int[][] sprites_ = new int[SebLookupBench.Layers][];
    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private Seb seb_ = null!;
    private Image?[] images_ = [];

    [GlobalSetup]
    public void SetUp()
    {
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        // Textures made on the device itself: off a running application an image has no device to make its own.
        byte[] pixels = new byte[32 * 32 * 4];
        new Random(4).NextBytes(pixels);
        images_ = [.. Enumerable.Range(0, 4).Select(_ => new Image(platform_.Headless.RenderDevice.CreateTexture(32, 32, pixels)))];
        seb_ = SebLookupBench.Make(4);
        seb_.Resource = new ResourceManager { img = images_ };
        for (int l = 0; l < sprites_.Length; l++)
        {
            sprites_[l] = (int[])seb_.GetSpriteLocal(Frame, l)!.Clone();
        }
        layer_.BeginMesh();
        DrawSeb();
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("image draws reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectImageDraws()
    {
        layer_.BeginMesh();
        foreach (int[] sp in sprites_)
        {
            screen_.DrawImage(images_[sp[Seb.SP_TEX_ID]], 100 + sp[Seb.SP_TRANS_X], 100 + sp[Seb.SP_TRANS_Y], sp[Seb.SP_U], sp[Seb.SP_V], sp[Seb.SP_W], sp[Seb.SP_H]);
        }
        layer_.EndMesh();
    }

    [Benchmark]
    public void DrawSebFrame()
    {
        layer_.BeginMesh();
        DrawSeb();
        layer_.EndMesh();
    }

    private void DrawSeb() => seb_.Draw(screen_, 100, 100, Frame, -1);
}
