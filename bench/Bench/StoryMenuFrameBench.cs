using BenchmarkDotNet.Attributes;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless;
using Game;
using Game.Form;
using Game.View;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// One frame of an event scene's page while its caption uncovers, and one of the others menu with its nine entries
/// and its friend-ID panel, each drawn by the sub-screen into the drawing layer's batch on the headless engine,
/// against the same sprites, fills and texts issued straight on the drawing context (the menu's boxes with every
/// fill their look is made of). Target: within 1.5 times the
/// baseline and no bytes allocated per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class StoryMenuFrameBench
{
    private sealed class BenchGame : AppData
    {
    }

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private BenchGame game_ = null!;
    private SubForm scene_ = null!;
    private SubForm menu_ = null!;
    private FormManagerBase forms_ = null!;
    private Seb box_ = null!;
    private Seb sparkle_ = null!;
    private ResourceManager set_ = null!;
    private Image[]? comImages_;

    private static readonly int White = Graphics.GetColorOfRGB(255, 255, 255);
    private static readonly int Ink = Graphics.GetColorOfRGB(37, 35, 54);
    private static readonly int Frame = Graphics.GetColorOfRGB(177, 8, 96);

    [GlobalSetup]
    public void SetUp()
    {
        DuvizUrurary.Util.Config.PRINT = false;
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        byte[] pixels = new byte[64 * 64 * 4];
        new Random(7).NextBytes(pixels);
        Image?[] images = [new Image(platform_.Headless.RenderDevice.CreateTexture(64, 64, pixels))];
        var com = new ResourceManager { img = images, seb = new Seb?[200] };
        var ui = new ResourceManager { img = images, seb = new Seb?[100] };
        var bg = new ResourceManager { img = images, seb = new Seb?[10] };
        set_ = new ResourceManager { img = images, seb = new Seb?[2] };
        box_ = Box(com, 4, 40, 30);
        sparkle_ = Box(com, 4, 12, 12);
        foreach (int i in new[] { SubForm.SEB_PAGE_CURSOR, SubForm.SEB_VIDEO_BADGE, SubForm.SEB_EVENT_FIGURES, MyFormBase.SEB_PAGE_ARROW, 85, 108 })
        {
            com.seb[i] = box_;
        }
        com.seb[SubForm.SEB_SPARKLE] = sparkle_;
        foreach (int i in new[] { SubForm.SEB_FRIEND_ID_PLATE, SubForm.SEB_VIDEO_BUTTON, 4 })
        {
            ui.seb[i] = Box(ui, 2, 150, 40);
        }
        bg.seb[SubForm.SEB_EVENT_BG] = Box(bg, 1, 240, 180);
        set_.seb[SubForm.RESEVENT_SEB_CHARA] = Box(set_, 1, 60, 80);
        game_ = new BenchGame { resCom_ = com, resInterface_ = ui, resBG_ = bg };

        forms_ = new FormManagerBase();
        scene_ = new SubForm(SubForm.TYPE_EVENT)
        {
            apdat_ = game_, VIEW_W = 240, VIEW_H = 260, frame_ = 8,
            eventIds_ = [0], eventTexts_ = ["クラブに新しい仲間がやってきた！\nみんなで歓迎しよう。"], resEvents_ = new ResourceManager?[SubForm.EVENT_END],
        };
        scene_.resEvents_[0] = set_;
        menu_ = new SubForm(SubForm.TYPE_MENU_OTHER) { apdat_ = game_, VIEW_W = 240, VIEW_H = 260, frame_ = 10 };
        foreach (int m in SubForm.MENU_OTHER_ENTRIES)
        {
            menu_.AddMenu(m, 1);
        }
        forms_.Push(scene_);

        foreach (Action frame in new Action[] { Scene, DirectScene, Menu, DirectMenu })
        {
            layer_.BeginMesh();
            frame();
            layer_.EndMesh();
        }
    }

    /// <summary>A sprite of the frames alike: a box of the size at its point.</summary>
    private static Seb Box(ResourceManager package, int frames, int w, int h)
    {
        var writer = new SebWriter(1, frames);
        writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, Math.Min(w, 64), Math.Min(h, 64)))]);
        return new Seb(writer.ToArray()) { Resource = package };
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectSceneFrame()
    {
        layer_.BeginMesh();
        DirectScene();
        EndFrame();
    }

    [Benchmark]
    public void SceneFrame()
    {
        layer_.BeginMesh();
        Scene();
        EndFrame();
    }

    [Benchmark]
    public void DirectMenuFrame()
    {
        layer_.BeginMesh();
        DirectMenu();
        EndFrame();
    }

    [Benchmark]
    public void MenuFrame()
    {
        layer_.BeginMesh();
        Menu();
        EndFrame();
    }

    // Each frame is called straight, not handed over as an action: a method group made into a delegate there is a
    // new object every frame, counted against the drawing.
    private void EndFrame()
    {
        layer_.EndMesh();
        // The frame's flush starts the deferred texts' records again (outside the engine's GUI callback it draws
        // none); without it every frame would add records for its texts, and the bytes measured would be those.
        screen_.glTextCount_ = 0;
    }

    /// <summary>What the frame loop does before each frame's drawing: the last frame's touch areas and their options let go.</summary>
    private static void NewFrame()
    {
        GameView.GetInstance().ClearTouchComponent();
        DuvizUrurary.Surface.TouchOption.ReleaseUnheld();
    }

    private void Scene()
    {
        NewFrame();
        if (forms_.GetTopForm() != scene_)
        {
            forms_.Pop(forms_.GetTopForm());
            forms_.Push(scene_);
        }
        scene_._draw(screen_);
    }

    private void Menu()
    {
        NewFrame();
        menu_._draw(screen_);
    }

    /// <summary>The scene's fills, outlines, sprites and caption straight on the context.</summary>
    private void DirectScene()
    {
        Graphics g = screen_;
        g.SetRenderMode(Graphics.OP_ADD, 192, 63);
        g.SetColor(Frame);
        g.DrawRect2(-3, 46, 246, 168);
        g.SetColor(White);
        g.DrawRect2(-2, 47, 244, 166);
        g.SetColor(Frame);
        g.FillRect(-1, 48, 242, 164);
        g.SetRenderMode(Graphics.OP_REPL, 255, 0);
        g.FillRect(0, 146, 240, 56);
        g.SetColor(Frame);
        g.DrawRect(28, 58, 183, 83);
        g.DrawRect(29, 59, 181, 81);
        game_.resBG_!.DrawSeb(g, 8, 17, SubForm.SEB_EVENT_BG, 0);
        // The package's images copied once into the array the sheet takes, not anew every frame.
        Image[] images = comImages_ ??= [.. game_.resCom_!.img!];
        box_.DrawFrame(g, 72, 157, images, 0, -1);
        box_.DrawFrame(g, 167, 157, images, 1, -1);
        set_.DrawSeb(g, 120, 36, SubForm.RESEVENT_SEB_CHARA, 0);
        for (int i = 0; i < 4; i++)
        {
            game_.resCom_!.DrawSeb(g, 6 + (i * 60), 50, SubForm.SEB_SPARKLE, i);
        }
        g.SetClip(0, 146, 240, 24);
        g.SetColor(Ink);
        g.DrawString("クラブに新しい仲間がやってきた！", 120, 160, Graphics.ANCHOR_CENTER);
        g.DrawString("みんなで歓迎しよう。", 120, 176, Graphics.ANCHOR_CENTER);
        g.ClearClip();
    }

    /// <summary>
    /// The menu's nine boxes, each with the fills the menu's box is made of (two nested outlines, the face, two light
    /// rows at its top and the dark foot), its shadowed caption in the menu's font, and the plate, straight on the
    /// context.
    /// </summary>
    private void DirectMenu()
    {
        Graphics g = screen_;
        for (int i = 0; i < 9; i++)
        {
            int y = 1 + (24 * i);
            g.SetColor(Ink);
            g.DrawRect2(30, y, 180, 18);
            g.SetColor(White);
            g.DrawRect2(31, y + 1, 178, 16);
            g.SetColor(Frame);
            g.FillRect(32, y + 2, 176, 14);
            g.SetColor(White);
            g.FillRect(31, y, 178, 1);
            g.FillRect(31, y + 1, 178, 1);
            g.SetColor(Ink);
            g.FillRect(30, y + 18, 180, 2);
            g.SetClip(31, y, 177, 18);
            string caption = SubForm.MENU_STR[SubForm.MENU_OTHER_ENTRIES[i]];
            g.PushFont(g.GetFontRequestedSize());
            g.SetColor(Ink);
            g.DrawString(caption, 121, y + 11, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
            g.SetColor(White);
            g.DrawString(caption, 120, y + 10, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
            g.PopFont();
            g.ClearClip();
        }
        game_.resInterface_!.DrawSeb(g, 45, 217, SubForm.SEB_FRIEND_ID_PLATE, 1);
        g.DrawString("ﾌﾚﾝﾄﾞID  ", 120, 237, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
    }
}
