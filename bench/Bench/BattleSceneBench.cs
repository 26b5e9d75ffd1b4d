using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using Engine.Headless;

namespace Bench;

/// <summary>
/// The battle scene's frame at its busiest (<see cref="BattleSceneFixture"/>): the paint records, the list filling,
/// the passes and the effect drawing, against the same sprites drawn directly in list order with the depth set inline,
/// into the drawing layer's batch on the headless engine. Target: within 1.3 times the baseline, no bytes allocated
/// per frame. The same scene's frame rate in a window is the "battlescene" command.
/// </summary>
[MemoryDiagnoser]
public class BattleSceneBench
{
    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private BattleSceneFixture scene_ = null!;

    [GlobalSetup]
    public void SetUp()
    {
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        scene_ = new BattleSceneFixture(platform_.Headless.RenderDevice);
        layer_.BeginMesh();
        scene_.SceneLists(screen_);
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("the scene reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        BattleSceneFixture.Release();
        platform_.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void DirectDraws()
    {
        layer_.BeginMesh();
        scene_.DirectDraws(screen_);
        layer_.EndMesh();
    }

    [Benchmark]
    public void SceneLists()
    {
        layer_.BeginMesh();
        scene_.SceneLists(screen_);
        layer_.EndMesh();
    }
}
