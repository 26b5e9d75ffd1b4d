using BenchmarkDotNet.Attributes;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Engine.Headless;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using Packer;
using Image = DuvizUrurary.Graphics.Image;

namespace Bench;

/// <summary>
/// One frame of the stage result with ten rewards while its money is still counting up (the window, the earnings
/// panel with its three counts and the rank block, five chest slots with their marks, the OK button and the page
/// arrows) against the same sprites, fills and numbers drawn straight through the drawing kit at the same places,
/// into the drawing layer's batch on the headless engine, each frame letting the last frame's touch areas go as the
/// game's frame does. Target: within 1.5 times the baseline, and no bytes allocated per frame beyond the kit's own
/// (the baseline's).
/// </summary>
[MemoryDiagnoser]
public class StageResultBench
{
    private const int Rewards = 10;

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private AppData game_ = null!;
    private SubForm result_ = null!;
    private int step_;

    [GlobalSetup]
    public void SetUp()
    {
        DuvizUrurary.Util.Config.PRINT = false;
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 280 });
        platform_.Headless.RenderDevice.BeginFrame(240, 280);
        platform_.Headless.RenderDevice.Recording = false;
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        GameView view = GameView.GetInstance();
        view.SetSize(240, 280);
        view.SetScaleRatio(100);

        game_ = AppData.CreateForTests();
        game_.NewGameForCheck();
        game_.resCom_ = Sheet(200, 32);
        game_.resInterface_ = Sheet(200, 12);
        game_.resNum_ = Sheet(41, 25);
        game_.honbuRankData_ = [new HonbuRankData { rank_ = 0, exp_ = 100 }, new HonbuRankData { rank_ = 1, exp_ = 200 }, new HonbuRankData { rank_ = 2 }];
        game_.SetInt(AppData.SAVEI_HONBU_RANK, 1);
        game_.SetInt(AppData.SAVEI_EXP, 40);
        game_.stageMap_ = new StageMap { mapData_ = new MapData { name_ = "森の道" }, rewardMoney_ = 123_456, rewardResearchPoint_ = 789 };

        var forms = new FormManagerBase();
        result_ = new SubForm(SubForm.TYPE_STAGE_RESULT) { VIEW_Y = 20, VIEW_H = 260, list1_ = [20, 30, 40, 70], value3_ = 0, value4_ = 250 };
        result_.ary1_ = new Vector();
        for (int i = 0; i < Rewards; i++)
        {
            result_.ary1_.AddElement(new Reward { type_ = Reward.TYPE_TAKARABAKO_CHARA });
        }
        forms.Push(result_);

        layer_.BeginMesh();
        ResultFrame();
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("the result reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
        layer_.BeginMesh();
        KitFrame();
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    private ResourceManager Sheet(int count, int frames)
    {
        byte[] pixels = new byte[256 * 256 * 4];
        new Random(count).NextBytes(pixels);
        var p = new ResourceManager { img = [new Image(platform_.Headless.RenderDevice.CreateTexture(256, 256, pixels))], seb = new Seb?[count] };
        for (int n = 0; n < count; n++)
        {
            var w = new SebWriter(1, frames);
            w.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, f * 4, n, 8 + (n % 30), 6 + (f % 8)))]);
            p.seb[n] = new Seb(w.ToArray()) { Resource = p };
        }
        return p;
    }

    /// <summary>The frame counted: from 25 to 34, inside the money's count-up and at the research's start.</summary>
    private int Counting() => 25 + (step_++ % 10);

    [Benchmark(Baseline = true)]
    public void Kit()
    {
        NextFrame();
        layer_.BeginMesh();
        KitFrame();
        layer_.EndMesh();
    }

    [Benchmark]
    public void Result()
    {
        NextFrame();
        layer_.BeginMesh();
        ResultFrame();
        layer_.EndMesh();
    }

    /// <summary>What a new frame does for the touch areas: the last frame's areas and their pooled options are let go.</summary>
    private static void NextFrame()
    {
        GameView.GetInstance().ClearTouchComponent();
        DuvizUrurary.Surface.TouchOption.ReleaseUnheld();
    }

    private void ResultFrame()
    {
        result_.frame_ = Counting();
        result_._draw2(screen_);
    }

    /// <summary>The same calls at the places the result computes, with the amounts given.</summary>
    private void KitFrame()
    {
        Graphics g = screen_;
        int frame = Counting();
        AppData app = game_;
        result_.DrawFillWindow(g, 0, 40, 240, 200, null, 0);
        AppData.DrawString(g, "森の道", 120, 50, AppData.COLOR_WHITE, Graphics.ANCHOR_CENTER, 10);
        app.resInterface_!.DrawSeb(g, 120, 20, SubForm.SEB_RESULT_TITLE, 0);
        app.resCom_!.DrawSeb(g, 120, 26, SubForm.SEB_RESULT_TITLE_MARK, 0);
        AppData.FillRect2(g, 10, 65, 221, 76, SubForm.PanelBorder, SubForm.PanelFill);
        app.resCom_.DrawSeb(g, 56, 68, SubForm.SEB_RESULT_LABEL, 0);
        app.resCom_.DrawSeb(g, 121, 67, SubForm.SEB_RESULT_MONEY, 1);
        app.DrawNumConnmaImage(g, 21, "", DuvizUrurary.Types.Graph.Easing(0L, 123_456L, 20L, frame - 20L, 80), "", 143, 69, 0, Graphics.ANCHOR_LEFT);
        app.resCom_.DrawSeb(g, 57, 82, SubForm.SEB_RESULT_LABEL, 0);
        app.resCom_.DrawSeb(g, 121, 81, SubForm.SEB_RESULT_RESEARCH, 0);
        app.DrawNumConnmaImage(g, 21, "", frame < 30 ? 0 : DuvizUrurary.Types.Graph.Easing(0L, 789L, 20L, frame - 30L, 80), "", 143, 83, 0, Graphics.ANCHOR_LEFT);
        app.resCom_.DrawSeb(g, 57, 96, SubForm.SEB_RESULT_LABEL, 0);
        app.resCom_.DrawSeb(g, 120, 99, SubForm.SEB_RESULT_EXP, 0);
        app.DrawNumConnmaImage(g, 21, "", 250, "", 143, 97, 0, Graphics.ANCHOR_LEFT);
        app.resCom_.DrawSeb(g, 18, 114, SubForm.SEB_RESULT_RANK, 0);
        app.DrawNumImage(g, 2, 1, 38, 110, 0, Graphics.ANCHOR_LEFT);
        int l = app.DrawNumConnmaImage(g, 20, "", 160, "", 223, 114, 0, Graphics.ANCHOR_RIGHT);
        app.resCom_.DrawSeb(g, l - 16, 114, SubForm.SEB_RESULT_MISSING, 0);
        app.DrawGaugeExp(g, 120, 126, 40, 200);
        for (int k = 0; k < 5; k++)
        {
            int o = 32 + (44 * k);
            app.resInterface_.DrawSeb(g, o - 21, 145, SubForm.SEB_RESULT_SLOT, 0);
            app.resCom_.DrawSeb(g, o, 194, SubForm.SEB_RESULT_CHEST, Takarabako.ICON_TAKARABAKO_CHARA);
            g.SetClip(0, -1020, 1240, 1199);
            app.resCom_.DrawSeb(g, o, 187, SubForm.SEB_RESULT_CHEST_LID, 0);
            g.ClearClip();
            app.resCom_.DrawSeb(g, o, 145, SubForm.SEB_RESULT_LABEL, 1);
        }
        result_.AddCommandButtonOK(g, 60, 205, false, GameView.VALUE_SELECT);
        if (app.ComSeb(MyFormBase.SEB_PAGE_ARROW) is { } arrow)
        {
            GameView.AddTouch(g, GameView.ID_DLGPAGE, 18, 173, arrow, 3, GameView.KEYID_LEFT, DuvizUrurary.Surface.TouchOption.Create(4).Margin(30, 30, 30, 30));
            GameView.AddTouch(g, GameView.ID_DLGPAGE, 222, 173, arrow, 1, GameView.KEYID_RIGHT, DuvizUrurary.Surface.TouchOption.Create(4).Margin(30, 30, 30, 30));
        }
    }
}
