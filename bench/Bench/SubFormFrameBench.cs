using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using DuvizUrurary.Resource;
using Engine.Headless;
using Engine.Host;
using Game;
using Game.Form;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// One frame of the running game on the headless engine (every form's step and the repaint) with a four-entry menu
/// sub-form, and with a 20-row list sub-form (five rows shown, drawn through the list engine with its row areas and
/// drag area), each over a plain host form, against the same frame whose top form draws the same sprites and texts
/// directly. Target: within 1.3 times the baseline, and no bytes allocated per frame after warm-up but the fresh
/// arrays the drawing kit's menu boxes return.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SubFormFrameBench
{
    /// <summary>The menu's entries: ids that need no event to open, with icons of the interface, game and common packages.</summary>
    private static readonly int[] MenuIds = [2, 3, 5, 8];

    private const int Rows = 20;
    private const int Shown = 5;
    private const int RowTop = 60;
    private const int RowH = 26;
    private const int Space = 4;
    private const int RowSprite = 100;

    private EngineHost host_ = null!;

    [GlobalSetup(Target = nameof(MenuDirect))]
    public void SetUpMenuDirect() => Start(new DirectMenu());

    [GlobalSetup(Target = nameof(MenuSubForm))]
    public void SetUpMenu() => Start(new Menu());

    [GlobalSetup(Target = nameof(ListDirect))]
    public void SetUpListDirect() => Start(new DirectList());

    [GlobalSetup(Target = nameof(ListSubForm))]
    public void SetUpList() => Start(new List());

    [GlobalCleanup]
    public void CleanUp() => host_.Shutdown();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("menu")]
    public bool MenuDirect() => host_.RunFrame();

    [Benchmark]
    [BenchmarkCategory("menu")]
    public bool MenuSubForm() => host_.RunFrame();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("list")]
    public bool ListDirect() => host_.RunFrame();

    [Benchmark]
    [BenchmarkCategory("list")]
    public bool ListSubForm() => host_.RunFrame();

    /// <summary>
    /// Starts the game over a bare folder (its loader held, so that nothing comes over the forms), gives it the
    /// pictures the forms draw, pushes the plain host form and <paramref name="top"/> and runs until the top form's
    /// slide-in and the menu's opening are long over.
    /// </summary>
    private void Start(MyFormBase top)
    {
        DuvizUrurary.Util.Config.PRINT = false;
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
        BootForm.holdLoader_ = true;
        string root = Directory.CreateTempSubdirectory("fightingclub-bench-").FullName;
        host_ = HeadlessHost.Create(new Game.Main(), new HeadlessOptions
        {
            Width = 480,
            Height = 560,
            FolderRoot = Directory.CreateDirectory(Path.Combine(root, "data")).FullName,
            PackagedResourcesPath = Directory.CreateDirectory(Path.Combine(root, "resources")).FullName,
        });
        host_.HeadlessPlatform().Headless.RenderDevice.Recording = false;
        host_.Start();
        for (int i = 0; i < 600 && FormManager.GetInstance().GetCurrentForm() is not BootForm; i++)
        {
            host_.RunFrame();
        }
        if (FormManager.GetInstance().GetCurrentForm() is not BootForm)
        {
            throw new InvalidOperationException("the game did not reach its boot screen");
        }
        InstallPictures();
        // The translated tables the direct drawing reads as the sub-forms do.
        SubForm.InitStatics();
        FormManager.GetInstance().Push(new Plain());
        FormManager.GetInstance().Push(top);
        // The desktop edition's splash holds the game's steps for its first seconds on the wall clock; then the
        // slide-ins and the menu's opening run their course.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (top.update_ < 60 && patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            host_.RunFrame();
        }
        if (FormManager.GetInstance().GetTopForm() != top || GameView.GetInstance().GetComponentLength() == 0)
        {
            throw new InvalidOperationException("the measured form is not on top with its areas (top " + FormManager.GetInstance().GetTopForm()
                + ", " + top.update_ + " steps, " + GameView.GetInstance().GetComponentLength() + " areas): the comparison would measure nothing");
        }
    }

    /// <summary>Interface, common and game pictures made in code: the window, the buttons, the icons, the new mark and a list row.</summary>
    private void InstallPictures()
    {
        var device = host_.HeadlessPlatform().Headless.RenderDevice;
        byte[] pixels = new byte[256 * 256 * 4];
        new Random(56).NextBytes(pixels);
        Image[] images = [new Image(device.CreateTexture(256, 256, pixels))];
        ResourceManager Package(int size, params (int Index, int Frames, int W, int H)[] sebs)
        {
            var package = new ResourceManager { img = images, seb = new Seb?[size] };
            foreach ((int index, int frames, int w, int h) in sebs)
            {
                var writer = new SebWriter(1, frames);
                writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, w, h))]);
                writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, w, h))]);
                package.seb[index] = new Seb(writer.ToArray()) { Resource = package };
            }
            return package;
        }
        AppData app = AppData.GetInstance();
        app.resInterface_ = Package(140, (MyFormBase.SEB_WINDOW, 10, 240, 200), (MyFormBase.SEB_BUTTON_SMALL, 2, 60, 20),
            (SubForm.SEB_DIMMING, 1, 8, 8), (AppData.RESINTERFACE_SEB_BUTTON00, 1, 44, 46), (AppData.RESINTERFACE_SEB_WBAR, 1, 240, 18),
            (4, 1, 16, 16), (136, 1, 16, 16), (137, 1, 16, 16), (138, 1, 16, 16), (RowSprite, 1, 200, RowH));
        app.resCom_ = Package(160, (1, 4, 12, 12), (65, 2, 16, 16), (85, 1, 12, 8), (108, 1, 12, 12), (57, 1, 16, 16));
        app.resGame_ = Package(50, (17, 1, 16, 16), (44, 5, 16, 16));
    }

    /// <summary>The plain host form: one fill over the view.</summary>
    private sealed class Plain() : MyFormBase(AppData.FORMID_GAME)
    {
        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            g.SetColor(unchecked((int)0xFF203040));
            g.FillRect(0, 0, 240, 280);
        }
    }

    /// <summary>The menu: a reserved overlay kind holding four entries, opened by <see cref="SubForm.FrameMenu()"/> and drawn by <see cref="SubForm.DrawMenu"/>.</summary>
    private sealed class Menu : SubForm
    {
        public Menu()
            : base(84)
        {
            foreach (int id in MenuIds)
            {
                AddMenu(id, 0);
            }
        }

        public override bool Update()
        {
            bool going = base.Update();
            if (frame_ < 1000)
            {
                FrameMenu(-1);
            }
            return going;
        }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            DrawMenu(g);
        }
    }

    /// <summary>The same boxes, icons and captions as the open menu and the same soft key, drawn directly.</summary>
    private sealed class DirectMenu() : MyFormBase(AppData.FORMID_SUB)
    {
        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            AppData app = AppData.GetInstance();
            int n = MenuIds.Length;
            for (int i = 0; i < n; i++)
            {
                int x = (240 - 180) / 2, y = (36 * i) + ((280 - (36 * n) - 42) / 2);
                int[] r = AppData.DrawMenuBox(g, x, y, 180, 32, false, false);
                switch (MenuIds[i])
                {
                    case 2:
                        app.resInterface_!.DrawSeb(g, x + 9, y + 5, 137, 0);
                        break;
                    case 3:
                        app.resGame_!.DrawSeb(g, x + 17, y + 28, 17, 0);
                        break;
                    case 5:
                        app.resCom_!.DrawSeb(g, x + 15, y + 32, 65, 0);
                        app.resCom_.DrawSeb(g, x + 38, y + 32, 65, 1);
                        break;
                    case 8:
                        app.resInterface_!.DrawSeb(g, x + 9, y + 5, 136, 0);
                        break;
                }
                AppData.DrawStringShadow(g, SubForm.MENU_STR[MenuIds[i]], x + 90, y + 16, AppData.COLOR_WHITE, AppData.COLOR_BLACK,
                    GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, r[0], r[1], r[2], r[3], GameView.VALUE_SELECT | i);
            }
            app.DrawSoftMenu(g, null, "戻る");
            app.DrawAutoSaveInfo(g);
        }
    }

    /// <summary>The list: a reserved covering kind whose drawing runs the list engine over 20 rows of the row sprite.</summary>
    private sealed class List : SubForm
    {
        public List()
            : base(74)
        {
            numMaxElements_ = numElements_ = Rows;
            numMaxViewW_ = 1;
            numMaxViewH_ = Shown;
        }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            if (!AppData.IsTopForm(this))
            {
                return;
            }
            ScrollList(RowH, Space);
            int view = (Shown * RowH) + ((Shown - 1) * Space);
            g.SetClip(20, RowTop, 200, view);
            GameView.AddTouch(g, GameView.ID_CAMERA, 20, RowTop, 200, view, 0, DuvizUrurary.Surface.TouchOption.Create(DuvizUrurary.Surface.TouchOption.FLAG_THROUGH));
            AppData app = AppData.GetInstance();
            for (int i = scrollValue_; i < Rows && i <= scrollValue_ + Shown; i++)
            {
                int y = RowTop + touchScroll_ + (i * (RowH + Space));
                app.resInterface_!.DrawSeb(g, 20, y, RowSprite, 0);
                AddScrollListTouch(g, 20, y, 200, RowH, RowTop, view, i);
            }
            g.ClearClip();
        }
    }

    /// <summary>The same page frame, top bar, rows, areas and soft key as the list, drawn directly.</summary>
    private sealed class DirectList() : MyFormBase(AppData.FORMID_SUB)
    {
        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            AppData app = AppData.GetInstance();
            app.resInterface_!.DrawSeb(g, 0, -1, SEB_WINDOW, 2);
            int view = (Shown * RowH) + ((Shown - 1) * Space);
            g.SetClip(20, RowTop, 200, view);
            GameView.AddTouch(g, GameView.ID_CAMERA, 20, RowTop, 200, view, 0, DuvizUrurary.Surface.TouchOption.Create(DuvizUrurary.Surface.TouchOption.FLAG_THROUGH));
            for (int i = 0; i <= Shown; i++)
            {
                int y = RowTop + (i * (RowH + Space));
                app.resInterface_.DrawSeb(g, 20, y, RowSprite, 0);
                GameView.AddTouch(g, GameView.ID_LIST, 20, y, 200, Math.Min(RowH, RowTop + view + 2 - y), GameView.VALUE_SELECT | i);
            }
            g.ClearClip();
            app.DrawTopInfo(g);
            app.DrawSoftMenu(g, null, "戻る");
            app.DrawAutoSaveInfo(g);
        }
    }
}
