using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Headless;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// The fusion's material grid (kind 18) turning its page: the page moves on (1 to 2 and back, as the arrow keys'
/// step sets it) and one frame draws the grid scrolled to the new page's first line, over a box of 40 and of 9,999
/// fighters, against drawing the cards of the lines it shows straight through
/// <see cref="SubForm.DrawCharaBox01(Graphics, int, int, Human?, bool)"/>. Target: the two box sizes within 1.5 times
/// of each other, no bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PowerUpPageBench
{
    /// <summary>The cards of the lines in view and the two kept ready below: five lines of four.</summary>
    private const int Visible = 4 * 5;

    [Params(40, 9999)]
    public int Fighters { get; set; }

    private sealed class Surfaces : SurfaceManagerBase
    {
        public Surfaces(SurfaceBase surface) => surfaceList_.Add(surface);
    }

    private HeadlessPlatform platform_ = null!;
    private Surfaces view_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private AppData game_ = null!;
    private SubForm grid_ = null!;
    private Human[] fighters_ = [];

    [GlobalSetup]
    public void SetUp()
    {
        DuvizUrurary.Util.Config.PRINT = false;
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        GameView view = GameView.GetInstance();
        view.SetSize(240, 560);
        view.SetScaleRatio(100);
        view_ = new Surfaces(view);
        byte[] pixels = new byte[64 * 64 * 4];
        new Random(65).NextBytes(pixels);
        Image?[] images = [new Image(platform_.Headless.RenderDevice.CreateTexture(64, 64, pixels))];

        game_ = AppData.CreateForTests();
        var ui = new ResourceManager { img = images, seb = new Seb?[120] };
        ui.seb[SubForm.SEB_CARD_FRAME] = FighterGridBench.Sheet(ui, 6, 42, 44);
        ui.seb[SubForm.SEB_CARD_BADGE] = FighterGridBench.Sheet(ui, 2, 42, 44);
        var com = new ResourceManager { img = images, seb = new Seb?[200] };
        com.seb[SubForm.SEB_CARD_STARS] = FighterGridBench.Sheet(com, 30, 10, 10);
        com.seb[40] = FighterGridBench.Sheet(com, 2, 8, 6);
        com.seb[121] = FighterGridBench.Sheet(com, 1, 8, 6);
        var num = new ResourceManager { img = images, seb = new Seb?[40] };
        num.seb[12] = FighterGridBench.Sheet(num, 25, 5, 7);
        game_.resInterface_ = ui;
        game_.resCom_ = com;
        game_.resNum_ = num;
        game_.characters_ = [.. Enumerable.Range(0, 4).Select(e => new Character { element_ = e, star_ = 1 + e })];

        fighters_ = [.. Enumerable.Range(0, Fighters).Select(i => new Human { characterIndex_ = i % 4, id_ = i })];
        game_.residents_ = [.. fighters_];
        grid_ = new SubForm(SubForm.TYPE_RESIDENT_POWERUP_LIST) { VIEW_W = 240, VIEW_H = 260, text_ = "使うファイター" };
        grid_.apdat_ = game_;
        grid_.selectButtons_ = ["レア", "レベル"];
        grid_.list1_ = [-1, -1, -1, -1];
        grid_.ary2_ = new Vector();
        grid_.ary3_ = new Vector();
        foreach (Human h in fighters_)
        {
            grid_.ary3_.AddElement(h);
        }
        grid_.listViewH_ = 151;
        grid_.numMaxViewW_ = 4;
        grid_.numMaxViewH_ = 2;
        grid_.numElements_ = grid_.numMaxElements_ = Fighters;
        grid_.listBoxHeight_ = 44;
        grid_.space_ = 12;
        grid_.select_ = -1;
        grid_.page_ = 1;

        OpenFrame();
        Turn();
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("the grid reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
        OpenFrame();
        Cards();
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        OpenFrame();
        Cards();
        layer_.EndMesh();
    }

    [Benchmark]
    public void Kind18PageTurn()
    {
        OpenFrame();
        Turn();
        layer_.EndMesh();
    }

    /// <summary>
    /// A frame's batch opens: the layer starts its mesh and no text is deferred yet, as the screen's batch begins
    /// each frame (the deferred-text records are reused, so a frame that draws texts allocates none).
    /// </summary>
    private void OpenFrame()
    {
        screen_.glTextCount_ = 0;
        layer_.BeginMesh();
    }

    /// <summary>The page moves on (of at least three in either box), then one frame of the grid.</summary>
    private void Turn()
    {
        int pages = Math.Max(1, (Fighters + 17) / 18);
        grid_.page_ = (grid_.page_ + 1) % pages;
        view_.ClearTouchComponent();
        view_.BeginTouchRegist(screen_);
        grid_._draw3(screen_);
        view_.EndTouchRegist(screen_);
    }

    private void Cards()
    {
        Graphics g = screen_;
        int first = Math.Min(18 * Math.Max(grid_.page_, 0) / 4 * 4, Math.Max(0, fighters_.Length - Visible));
        int n = Math.Min(Visible, fighters_.Length - first);
        for (int i = 0; i < n; i++)
        {
            int x = 18 + (54 * (i % 4)), y = 34 + (56 * (i / 4));
            Human h = fighters_[first + i];
            grid_.DrawCharaBox01(g, x, y, h, false);
            game_.DrawNumImage(g, 12, h.GetLevel(), x + 38, y + 38, 0, Graphics.ANCHOR_RIGHT);
        }
    }
}
