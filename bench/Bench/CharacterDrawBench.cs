/*
 * Times two ways of putting the same 20 fighters into one mesh batch, to show what the character's
 * own drawing costs over bare frame draws. SetUp builds a headless device, two small sprite sheets
 * and one character, and then proves with a trial pass that vertices arrive. Each benchmark
 * afterwards opens the batch, draws and closes it on that shared state, so neither works before
 * SetUp or after CleanUp.
 */
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless;
using Game;
using Game.Data;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// A stage's fighters: 20 characters drawn with their shadows and four body layers (the body texture on layer 2),
/// against the same layers drawn with <see cref="Seb.DrawFrame(Graphics, float, float, Image[], int, int)"/>, into
/// the drawing layer's batch on the headless engine. Target: within 2 times the baseline, no allocation per call.
/// </summary>
[MemoryDiagnoser]
public class CharacterDrawBench
{
    private const int Fighters = 20;
    /// <summary>
    /// Index of the pose in the body package, passed to the character's draw; SetUp must store the
    /// sheet in this same slot.
    /// </summary>
    private const int Pose = 4;
    private const int ShadowSeb = 33;

    private sealed class BenchGame : AppData
    {
    }

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private Seb pose_ = null!;
    private Seb shadows_ = null!;
    private Image?[] bodyImages_ = [];
    private Image?[] comImages_ = [];
    private Character chara_ = null!;

    [GlobalSetup]
    public void SetUp()
    {
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        // 32 x 32 texels of 4 bytes make 4,096 bytes; the fixed seed gives the same noise on each
        // run.
        byte[] pixels = new byte[32 * 32 * 4];
        new Random(4).NextBytes(pixels);
        bodyImages_ = [.. Enumerable.Range(0, 2).Select(_ => new Image(platform_.Headless.RenderDevice.CreateTexture(32, 32, pixels)))];
        comImages_ = [new Image(platform_.Headless.RenderDevice.CreateTexture(32, 32, pixels))];

        // One frame with five layers: the 1 x 1 layer 0, which the baseline loop skips, and the
        // four body layers 1 to 4.
        var pose = new SebWriter(1, 1);
        pose.AddLayer(SebSprite.Image(0, 0, 0, 0, 0, 0, 1, 1));
        pose.AddLayer(SebSprite.Image(0, 0, -8, -10, 0, 0, 16, 10));
        pose.AddLayer(SebSprite.Image(0, 0, -8, -22, 0, 10, 16, 12));
        pose.AddLayer(SebSprite.Image(0, 0, -10, -26, 16, 0, 8, 8));
        pose.AddLayer(new SebSprite(0, 0, 4, -18, 6, 6, 24, 24, ReverseU: true));
        var shadows = new SebWriter(1, 8);
        shadows.AddLayer([.. Enumerable.Range(0, 8).Select(f => SebSprite.Image(f, 0, -8, -3, 0, 24, 16, 6))]);

        // The arrays are just long enough for their one sheet, 5 slots for index 4 and 34 for
        // index 33; the other slots stay null.
        var body = new ResourceManager { img = bodyImages_, seb = new Seb?[Pose + 1] };
        var com = new ResourceManager { img = comImages_, seb = new Seb?[ShadowSeb + 1] };
        pose_ = new Seb(pose.ToArray()) { Resource = body };
        shadows_ = new Seb(shadows.ToArray()) { Resource = com };
        body.seb[Pose] = pose_;
        com.seb[ShadowSeb] = shadows_;
        var game = new BenchGame { resBody_ = body, resCom_ = com };
        // A static shared by the characters, so it is set before the first draw and cleared again
        // in CleanUp.
        Character.apdat_ = game;
        chara_ = new Character { type_ = Character.TYPE_HUMAN, body_ = 1, shadow_ = 0, scale_ = 100 };

        layer_.BeginMesh();
        CharacterDraws();
        // The count is taken while the batch is still open; with zero vertices the setup stops
        // here.
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("the fighters reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Character.apdat_ = null;
        platform_.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SebFrameDraws()
    {
        layer_.BeginMesh();
        for (int i = 0; i < Fighters; i++)
        {
            // Must match the positions in CharacterDraws: fighter 7 stands at x 84, y 240 in both.
            int x = 12 * i, y = 200 + (i % 5 * 20);
            shadows_.DrawFrame(screen_, x, y, comImages_, 0, 0);
            for (int l = 1; l <= 4; l++)
            {
                pose_.DrawFrame(screen_, x, y, bodyImages_, 0, l);
            }
        }
        layer_.EndMesh();
    }

    [Benchmark]
    public void CharacterDraw()
    {
        layer_.BeginMesh();
        CharacterDraws();
        layer_.EndMesh();
    }

    private void CharacterDraws()
    {
        for (int i = 0; i < Fighters; i++)
        {
            chara_.Draw(screen_, 12 * i, 200 + (i % 5 * 20), 0, Pose, 0);
        }
    }
}
