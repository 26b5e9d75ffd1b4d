using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Engine.Headless;
using Game.View;

namespace Bench;

/// <summary>
/// One repaint of a list screen on the game view: 20 scrolling-list rows with the marker flag, 39 command buttons
/// in pairs side by side and a scroll bar, 60 areas through <see cref="GameView.AddTouch(Graphics, int, int, int, int, int, int, TouchOption)"/>
/// with their margins, the overlap split and the end-of-registration pass (rows grown, the step area below the list
/// while a finger rests on the last row, the marker-dropping area), against registering the same final rectangles
/// straight through <see cref="SurfaceBase.AddTouchComponent(int, int, int, int, int, int, TouchOption)"/> on a
/// plain surface. Target: at most 6 times the baseline, no bytes allocated per repaint after warm-up.
/// </summary>
[MemoryDiagnoser]
public class GameViewTouchBench
{
    private const int Rows = 20;
    private const int Buttons = 39;

    private sealed class Surfaces : SurfaceManagerBase
    {
        public Surfaces(SurfaceBase surface) => surfaceList_.Add(surface);
    }

    private sealed class PlainSurface : SurfaceBase
    {
    }

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private Surfaces view_ = null!;
    private Surfaces plain_ = null!;
    private PlainSurface plainSurface_ = null!;
    private (int Id, int X, int Y, int W, int H, int Value, int Flag, int[]? Args)[] final_ = [];

    /// <summary>The bar's counts, made once as a screen would keep them.</summary>
    private readonly int[] barArgs_ = [Rows * 2, Rows, GameView.VALUE_SELECT];

    [GlobalSetup]
    public void SetUp()
    {
        // The game view is the process's one: an earlier case left its finger down and its areas registered, so
        // every case starts from a view of its own.
        GameView.ResetForTests();
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(240, 560);
        platform_.Headless.RenderDevice.Recording = false;
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        GameView view = GameView.GetInstance();
        view.SetSize(240, 560);
        view.SetScaleRatio(100);
        view_ = new Surfaces(view);
        plainSurface_ = new PlainSurface();
        plainSurface_.SetSize(240, 560);
        plain_ = new Surfaces(plainSurface_);

        // A finger rests on the last row: each repaint then adds the step area below the list.
        GameViewRegistration();
        view.OnReceiveTouchEvent(new MotionEvent(MotionEvent.ACTION_DOWN, [0], [90, 40 + ((Rows - 1) * 24) + 10], null, true));
        view_.DoEvents();
        GameViewRegistration();
        final_ = [.. Enumerable.Range(0, view.GetComponentLength()).Select(i => view.GetComponent(i))
            .Select(c => (c.id, c.x, c.y, c.width, c.height, c.value, c.option?.flag ?? -1, c.option?.args))];
        if (view.GetComponentId(GameView.ID_VSCROLLBTN) == null || final_.Length < Rows + Buttons + 1)
        {
            throw new InvalidOperationException("the list screen did not register its areas: the comparison would measure nothing");
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        platform_.Dispose();
        GameView.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public void PlainRegistration()
    {
        layer_.BeginMesh();
        plain_.ClearTouchComponent();
        plain_.BeginTouchRegist(screen_);
        foreach ((int id, int x, int y, int w, int h, int value, int flag, int[]? args) in final_)
        {
            plainSurface_.AddTouchComponent(id, x, y, w, h, value, flag == -1 ? null : TouchOption.Create(args, flag));
        }
        plain_.EndTouchRegist(screen_);
        layer_.EndMesh();
    }

    [Benchmark]
    public void GameViewRegistration()
    {
        layer_.BeginMesh();
        view_.ClearTouchComponent();
        view_.BeginTouchRegist(screen_);
        for (int i = 0; i < Rows; i++)
        {
            GameView.AddTouch(screen_, GameView.ID_SLIST, 20, 40 + (i * 24), 150, 20, GameView.VALUE_SELECT | i,
                TouchOption.Create(TouchOption.FLAG_MARKER));
        }
        for (int i = 0; i < Buttons; i++)
        {
            GameView.AddTouch(screen_, GameView.ID_DLGCMD, i % 2 * 60, 10 + (i / 2 * 26), 60, 20, GameView.VALUE_SELECT2 | i);
        }
        GameView.AddTouch(screen_, GameView.ID_VSCROLLBAR, 200, 40, 6, Rows * 24, GameView.VALUE_SCROLL,
            TouchOption.Create(barArgs_));
        view_.EndTouchRegist(screen_);
        layer_.EndMesh();
    }
}
