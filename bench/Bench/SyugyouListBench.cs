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
/// One frame of the training box list (kind 44: the title, the scroll bar, the clip, the drag area and the boxes in
/// view, each a running fight of 3 fighters against 3 enemies with their HP gauges and the time left, and their
/// touch areas) over 8 running boxes, against drawing the same visible panels straight through the panel's own
/// primitives (the title, the fill, the backdrop, each fighter's pose, its gauge, the time and its label), into the
/// drawing layer's batch on the headless engine. Target: within 1.5 times the baseline, no bytes allocated per frame
/// beyond what the framework's text drawing of the title takes in both.
/// </summary>
[MemoryDiagnoser]
public class SyugyouListBench
{
    private const int Boxes = 8, Party = 3, Pose = 4, TimeDigits = 39;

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
    private SubForm list_ = null!;
    private Syugyou[] boxes_ = [];
    private int shown_;
    private string title_ = "";

    private static Seb Sheet(ResourceManager package, int frames, int w, int h, params int[] layers)
    {
        var writer = new SebWriter(1, frames);
        foreach (int lay in layers.Length == 0 ? [0] : layers)
        {
            _ = lay;
            writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, f % 8 * 4, 0, w, h))]);
        }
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
        view.SetSize(240, 280);
        view.SetScaleRatio(100);
        view_ = new Surfaces(view);
        byte[] pixels = new byte[64 * 64 * 4];
        new Random(4).NextBytes(pixels);
        Image?[] images = [new Image(platform_.Headless.RenderDevice.CreateTexture(64, 64, pixels))];

        game_ = AppData.CreateForTests();
        Syugyou.apdat_ = game_;
        Human.apdat_ = game_;
        Character.apdat_ = game_;
        MapGroupData.apdat_ = game_;
        var com = new ResourceManager { img = images, seb = new Seb?[200] };
        com.seb[AppData.RESCOM_SEB_CHARA_BACK01] = Sheet(com, 1, 240, 60);
        com.seb[AppData.RESCOM_SEB_STR_ATO] = Sheet(com, 6, 14, 8);
        com.seb[AppData.RESCOM_SEB_ICON_REWARD] = Sheet(com, 2, 10, 10);
        com.seb[AppData.RESCOM_SEB_GAUGE_MINI_BG] = Sheet(com, 4, 18, 3);
        com.seb[AppData.RESCOM_SEB_GAUGE_MINI] = Sheet(com, 4, 16, 1);
        var num = new ResourceManager { img = images, seb = new Seb?[40] };
        num.seb[TimeDigits] = Sheet(num, 12, 5, 7);
        var body = new ResourceManager { img = images, seb = new Seb?[60] };
        for (int p = 0; p < body.seb.Length; p++)
        {
            // Every pose four frames of two picture layers (the body layer itself stays empty: no body texture).
            body.seb[p] = Sheet(body, Pose, 20, 30, 0, 1, 2, 3);
        }
        var ui = new ResourceManager { img = images, seb = new Seb?[120] };
        ui.seb[AppData.RESINTERFACE_SEB_SCROLL_BAR] = Sheet(ui, 3, 8, 12);
        game_.resCom_ = com;
        game_.resNum_ = num;
        game_.resBody_ = body;
        game_.resInterface_ = ui;
        game_.characters_ = [.. Enumerable.Range(0, 4).Select(e => new Character { element_ = e, star_ = 1 + e, body_ = -1, shadow_ = -1 })];

        var group = new MapGroupData { id_ = 0, name_ = "草原", syugyouHour_ = 24, syugyouMoney_ = 10 };
        game_.mapgroupData_ = [group];
        boxes_ = new Syugyou[Boxes];
        for (int s = 0; s < Boxes; s++)
        {
            var box = new Syugyou { enable_ = true };
            box.Setup(group, [.. Enumerable.Range(0, Party).Select(_ => new Human(Human.TYPE_RESIDENT, 0))]);
            for (int e = 0; e < Party; e++)
            {
                box.enemies_.Add(game_.characters_[1 + e]!);
                box.enemyData_.Add([Syugyou.STATE_WAIT, e, Pose, 0, 900, 1000, 20, e == 0 ? 1 : -1, 0, 20]);
            }
            box.second_ = 3600 + s;
            boxes_[s] = box;
        }
        game_.syugyouList_ = [.. boxes_];
        title_ = MyFormBase.LT("修行");

        list_ = new SubForm(SubForm.TYPE_SYUGYOU_LIST) { VIEW_W = 240, VIEW_H = 260 };
        list_.apdat_ = game_;
        list_.ary1_ = new Vector();
        foreach (Syugyou b in boxes_)
        {
            list_.ary1_.AddElement(b);
        }
        list_.listViewH_ = list_.VIEW_H - 82;
        list_.numMaxViewW_ = 1;
        list_.numMaxViewH_ = list_.listViewH_ / SubForm.SYUGYOU_ROW_PITCH;
        list_.numElements_ = list_.numMaxElements_ = Boxes;
        list_.listBoxHeight_ = SubForm.SYUGYOU_ROW_H;
        list_.space_ = 3;
        list_.select_ = -1;
        // The boxes the list draws: those in view and the one it keeps ready below.
        shown_ = Math.Min(Boxes, list_.numMaxViewH_ + 2);

        layer_.BeginMesh();
        List();
        int listed = layer_.Builders.Sum(b => b.Value.GetVertexCount());
        layer_.EndMesh();
        layer_.BeginMesh();
        Panels();
        int direct = layer_.Builders.Sum(b => b.Value.GetVertexCount());
        layer_.EndMesh();
        if (listed == 0 || direct == 0)
        {
            throw new InvalidOperationException("a frame reached no mesh: the comparison would measure nothing");
        }
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        layer_.BeginMesh();
        Panels();
        layer_.EndMesh();
    }

    [Benchmark]
    public void Kind44()
    {
        layer_.BeginMesh();
        List();
        layer_.EndMesh();
    }

    private void List()
    {
        view_.ClearTouchComponent();
        view_.BeginTouchRegist(screen_);
        list_._draw4(screen_);
        view_.EndTouchRegist(screen_);
    }

    /// <summary>The title and the visible boxes' panels drawn straight through the primitives the panel is made of.</summary>
    private void Panels()
    {
        Graphics g = screen_;
        MyFormBase.DrawFullScreenTitle(g, title_);
        ResourceManager com = game_.resCom_!;
        for (int i = 0; i < shown_; i++)
        {
            Syugyou box = boxes_[i];
            int left = 20, top = list_.SYUGYOU_LIST_TOP + (SubForm.SYUGYOU_ROW_PITCH * i), w = 200, h = SubForm.SYUGYOU_ROW_H;
            AppData.FillRect(g, left, top, w, h, unchecked((int)0xFF092E7A));
            com.DrawSeb(g, left, top, AppData.RESCOM_SEB_CHARA_BACK01, 0);
            int ground = top + h - 6;
            for (int k = Party - 1; k >= 0; k--)
            {
                int[] r = box.enemyData_[k];
                Character c = box.enemies_[k];
                int x = left + (w / 2) + 16 + (32 * k);
                c.Draw(g, x, ground, 0, r[Syugyou.DATA_SEB] + 1, r[Syugyou.DATA_FRAME]);
                c.Draw(g, x, ground, 0, r[Syugyou.DATA_SEB] + 1, r[Syugyou.DATA_FRAME], 100, true, true);
                game_.DrawBattleHPGauge(g, x, ground, r[Syugyou.DATA_HP], r[Syugyou.DATA_HP_MAX], c.element_, 0);
                if (r[Syugyou.DATA_TAKARABAKO] != -1)
                {
                    game_.DrawIconReward(g, x - 3, top + h - 19, 1);
                }
            }
            for (int k = Party - 1; k >= 0; k--)
            {
                int[] r = box.residentData_[k];
                Character c = box.residents_[k].GetCharacter()!;
                int x = left + (w / 2) - 16 - (32 * k);
                c.Draw(g, x, ground, 0, r[Syugyou.DATA_SEB], r[Syugyou.DATA_FRAME]);
                game_.DrawBattleHPGauge(g, x, ground, r[Syugyou.DATA_HP], r[Syugyou.DATA_HP_MAX], box.residents_[k].GetElement(), 0);
            }
            int x0 = game_.DrawTimeImage(g, (24 * 3600) - box.second_, left + w - 1, top + 3, Graphics.ANCHOR_RIGHT, TimeDigits);
            com.DrawSeb(g, x0 - 16, top + 1, AppData.RESCOM_SEB_STR_ATO, 0);
        }
    }
}
