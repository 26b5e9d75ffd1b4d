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
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// One frame of the fighter list (kind 17: the title, the sort label, the scroll bar, the cards of the lines in view
/// with their frames, portraits, stars, levels and marks, and the detail box) over a box of 40 and of 9,999
/// fighters, against drawing the same visible cards straight through <see cref="SubForm.DrawCharaBox01(Graphics, int, int, Human?, bool)"/>
/// and <see cref="AppData.DrawNumImage(Graphics, int, long, int, int, int, int)"/>, into the drawing layer's batch on
/// the headless engine. Target: within 1.5 times the baseline, the two box sizes within 1.1 times of each other, no
/// bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FighterGridBench
{
    /// <summary>The cards the grid draws from the top: the three lines in view and the two it keeps ready below.</summary>
    private const int Visible = 4 * 5;

    [Params(40, 9999)]
    public int Fighters { get; set; }

    /// <summary>The surface set the game view registers its areas through, as the repaint opens and closes it.</summary>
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

    internal static Seb Sheet(ResourceManager package, int frames, int w, int h)
    {
        var writer = new SebWriter(1, frames);
        writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, f % 8 * 4, 0, w, h))]);
        return new Seb(writer.ToArray()) { Resource = package };
    }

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
        new Random(4).NextBytes(pixels);
        Image?[] images = [new Image(platform_.Headless.RenderDevice.CreateTexture(64, 64, pixels))];

        game_ = AppData.CreateForTests();
        var ui = new ResourceManager { img = images, seb = new Seb?[120] };
        ui.seb[SubForm.SEB_CARD_FRAME] = Sheet(ui, 6, 42, 44);
        ui.seb[SubForm.SEB_CARD_BADGE] = Sheet(ui, 2, 42, 44);
        var com = new ResourceManager { img = images, seb = new Seb?[200] };
        com.seb[SubForm.SEB_CARD_STARS] = Sheet(com, 30, 10, 10);
        com.seb[40] = Sheet(com, 2, 8, 6);
        com.seb[57] = Sheet(com, 8, 20, 30);
        com.seb[121] = Sheet(com, 1, 8, 6);
        var num = new ResourceManager { img = images, seb = new Seb?[40] };
        num.seb[12] = Sheet(num, 25, 5, 7);
        game_.resInterface_ = ui;
        game_.resCom_ = com;
        game_.resNum_ = num;
        // Level caps as the content's characters have them: a box of new fighters shows no cap marks.
        game_.characters_ = [.. Enumerable.Range(0, 4).Select(e => new Character { element_ = e, star_ = 1 + e, levelMax_ = 50 })];

        fighters_ = [.. Enumerable.Range(0, Fighters).Select(i => new Human { characterIndex_ = i % 4, id_ = i })];
        game_.residents_ = [.. fighters_];
        grid_ = new SubForm(SubForm.TYPE_RESIDENT_LIST) { VIEW_W = 240, VIEW_H = 260, value1_ = SubForm.EDIT_LIST_SHOW_LEVEL, text_ = "ファイター一覧" };
        grid_.apdat_ = game_;
        grid_.selectButtons_ = ["レア", "レベル"];
        grid_.ary1_ = new Vector();
        grid_.ary2_ = new Vector();
        grid_.ary3_ = new Vector();
        foreach (Human h in fighters_)
        {
            grid_.ary3_.AddElement(h);
        }
        grid_.listViewH_ = 178;
        grid_.numMaxViewW_ = 4;
        grid_.numMaxViewH_ = 3;
        grid_.numElements_ = grid_.numMaxElements_ = Fighters;
        grid_.listBoxHeight_ = 44;
        grid_.space_ = 12;
        grid_.select_ = -1;

        layer_.BeginMesh();
        Grid();
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("the grid reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
        layer_.BeginMesh();
        Cards();
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        layer_.BeginMesh();
        Cards();
        layer_.EndMesh();
    }

    [Benchmark]
    public void Kind17()
    {
        layer_.BeginMesh();
        Grid();
        layer_.EndMesh();
    }

    /// <summary>
    /// <c>fightergrid [--frames N] [--types] [--parts]</c>: both box sizes, the two frame forms taking turns over N
    /// frames each (10,000 by default) after a warm-up, reported as the time of a frame in each form's fastest round
    /// and the bytes allocated per frame; <c>--types</c> lists the types the two forms' measured frames allocate most,
    /// from the runtime's allocation samples; <c>--parts</c> then times the items the grid draws beyond the cards,
    /// each alone.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 10_000;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            Console.Error.WriteLine("--frames wants a positive count");
            return 1;
        }
        using var types = new AllocationTypes();
        foreach (int fighters in (int[])[40, 9999])
        {
            var bench = new FighterGridBench { Fighters = fighters };
            bench.SetUp();
            try
            {
                types.On = args.Contains("--types");
                ((double directUs, double directBytes), (double gridUs, double gridBytes)) = Measure(bench.Direct, bench.Kind17, frames);
                types.On = false;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{fighters} fighters: kind 17 {gridUs:F2} us, {gridBytes:F0} B a frame; straight {directUs:F2} us, {directBytes:F0} B; ratio {gridUs / directUs:F2}"));
                // After the frames, which leave the drawing code compiled at its final tier.
                if (args.Contains("--parts"))
                {
                    bench.Parts(frames);
                }
            }
            finally
            {
                bench.CleanUp();
            }
        }
        types.Report(Console.Out);
        return 0;
    }

    /// <summary>The rounds the two frame forms take turns in.</summary>
    private const int Rounds = 20;

    /// <summary>
    /// Both frame forms in alternating rounds after a warm-up, each reported by its fastest round, so that a burst of
    /// load from the machine's other work, which slows a round of either form, drops out of the ratio; the bytes are
    /// those of all the rounds.
    /// </summary>
    private static ((double Us, double Bytes) Straight, (double Us, double Bytes) Grid) Measure(Action straight, Action grid, int frames)
    {
        // Past the runtime's tiered compilation before the clock starts. The tiers move on only after a quiet spell
        // without new methods, so on a loaded machine a count of frames alone could leave the first box size's grid
        // half compiled: the warm-up also lasts a second at least.
        long warmUntil = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency;
        for (int i = 0; i < Math.Max(frames / 2, 5000) || System.Diagnostics.Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            straight();
            grid();
        }
        int perRound = Math.Max(1, frames / Rounds);
        double bestStraight = double.MaxValue, bestGrid = double.MaxValue;
        long straightBytes = 0, gridBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            (double us, long bytes) = Round(straight, perRound);
            bestStraight = Math.Min(bestStraight, us);
            straightBytes += bytes;
            (us, bytes) = Round(grid, perRound);
            bestGrid = Math.Min(bestGrid, us);
            gridBytes += bytes;
        }
        double all = (double)perRound * Rounds;
        return ((bestStraight, straightBytes / all), (bestGrid, gridBytes / all));
    }

    /// <summary>One round of the frame form: the time a frame and the bytes the round allocated.</summary>
    private static (double Us, long Bytes) Round(Action frame, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        return (us, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// What the grid draws and does beyond the straight cards, each item alone against an empty frame and printed as
    /// the difference of the fastest rounds: the cards' level marks (from the sheet and from the cut the grid takes
    /// once a frame), the missing new marks' look-ups, the detail box, the cards' touch areas, the scroll bar (none in
    /// this package: its sheet is missing), the clip's push and pop, the cards' own checks without drawing, the title
    /// and the two labels.
    /// </summary>
    private void Parts(int frames)
    {
        Graphics g = screen_;
        int n = Math.Min(Visible, fighters_.Length);
        void Time(string item, Action draw)
        {
            ((double empty, _), (double drawn, _)) = Measure(() =>
            {
                layer_.BeginMesh();
                layer_.EndMesh();
            }, () =>
            {
                layer_.BeginMesh();
                draw();
                layer_.EndMesh();
            }, frames);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  {item}: {drawn - empty:F2} us"));
        }
        Console.WriteLine("  the grid's own items:");
        Time("level marks", () =>
        {
            for (int i = 0; i < n; i++)
            {
                game_.resCom_!.DrawSeb(g, 46 + (54 * (i % 4)), 72 + (56 * (i / 4)), 40, 1);
            }
        });
        Time("level marks from the cut taken once a frame", () =>
        {
            if (!game_.resCom_!.TryGetPlainCut(40, 1, out SebCut mark))
            {
                throw new InvalidOperationException("the level mark's frame is one plain cut in this package");
            }
            for (int i = 0; i < n; i++)
            {
                mark.Draw(g, 46 + (54 * (i % 4)), 72 + (56 * (i / 4)));
            }
        });
        Time("new marks (none in the package)", () =>
        {
            for (int i = 0; i < n; i++)
            {
                game_.resCom_!.DrawSeb(g, 18 + (54 * (i % 4)), 34 + (56 * (i / 4)), SubForm.SEB_MARK_NEW, 0);
            }
        });
        Time("detail box", () => AppData.DrawBoxSized(g, 45, grid_.VIEW_H - 45, grid_.VIEW_W - 90, 44, Graphics.GetColorOfRGB(234, 249, 255)));
        Time("touch areas", () =>
        {
            view_.ClearTouchComponent();
            view_.BeginTouchRegist(g);
            for (int i = 0; i < n; i++)
            {
                grid_.AddScrollListTouch(g, 18 + (54 * (i % 4)), 34 + (56 * (i / 4)), 42, 44, 34, grid_.listViewH_, i, 21);
            }
            view_.EndTouchRegist(g);
        });
        Time("touch areas after the list's drag area", () =>
        {
            view_.ClearTouchComponent();
            view_.BeginTouchRegist(g);
            GameView.AddTouch(g, GameView.ID_CAMERA, 18, 34, 240, grid_.listViewH_, 0, TouchOption.Create(TouchOption.FLAG_THROUGH));
            for (int i = 0; i < n; i++)
            {
                grid_.AddScrollListTouch(g, 18 + (54 * (i % 4)), 34 + (56 * (i / 4)), 42, 44, 34, grid_.listViewH_, i, 21);
            }
            view_.EndTouchRegist(g);
        });
        int left = (grid_.VIEW_W - (54 * grid_.numMaxViewW_) + 12) / 2;
        Time("scroll bar", () => game_.DrawVerticalScroll00(g, left + (54 * grid_.numMaxViewW_) - 8, 34, 8, grid_.listViewH_, -grid_.touchScroll_,
            (grid_.GetLinesNum() * SubForm.CARD_LINE_PITCH) - 12, grid_.listViewH_));
        Time("clip push and pop", () =>
        {
            g.PushClip(0, 30, grid_.VIEW_W, grid_.listViewH_ + 8);
            g.PopClip();
        });
        Time("cards' bookkeeping without drawing", () =>
        {
            int marks = 0, bonus = Character.LevelMaxBonus();
            for (int i = 0; i < n; i++)
            {
                if (grid_.ary3_!.ElementAt(i) is not Human h)
                {
                    continue;
                }
                int slot = game_.GetBattleResidentIndex(h);
                bool dim = slot < 0 && (h == grid_.human_ || grid_.ary1_!.Contains(h) || grid_.ary2_!.Contains(h));
                int kenkou = h.kenkou_;
                if (dim || h.favorite_ || h.new_ || Human.IsZekkoutyou(kenkou) || Human.IsZehhutyou(kenkou) || h.GetLevel() >= h.GetLevelMax(bonus))
                {
                    marks++;
                }
            }
            GC.KeepAlive(marks);
        });
        Time("title and labels", () =>
        {
            MyFormBase.DrawFullScreenTitle(g, grid_.text_);
            AppData.DrawString(g, "レベル", 1, 30, AppData.COLOR_BLACK, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_BOTTOM, 8);
            AppData.DrawString(g, "長押しで詳細", grid_.VIEW_W - 1, 30, AppData.COLOR_BLACK, Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM, 8);
            g.glTextCount_ = 0;
        });
    }

    private void Grid()
    {
        view_.ClearTouchComponent();
        view_.BeginTouchRegist(screen_);
        grid_._draw3(screen_);
        view_.EndTouchRegist(screen_);
        // The repaint's flush hands the frame's deferred texts to the GUI and the next frame takes their records
        // again from the first; without a GUI callback here the flush would drop them, and so does this.
        screen_.glTextCount_ = 0;
    }

    private void Cards()
    {
        Graphics g = screen_;
        int n = Math.Min(Visible, fighters_.Length);
        for (int i = 0; i < n; i++)
        {
            int x = 18 + (54 * (i % 4)), y = 34 + (56 * (i / 4));
            Human h = fighters_[i];
            grid_.DrawCharaBox01(g, x, y, h, false);
            game_.DrawNumImage(g, 12, h.GetLevel(), x + 38, y + 38, 0, Graphics.ANCHOR_RIGHT);
        }
    }
}
