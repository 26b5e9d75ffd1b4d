using DuvizUrurary.Form;
using Game.Battle;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Fights;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The stage battle screen run through its own frames: set-up, the battle's flow, its end, and its popups.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageFormTests : FighterTest
{
    // Columns of "map.txt" and "map_enemy.txt".
    private const int MSecond = 13;
    private const int EStage = 1, EChara = 2;

    public override void Dispose()
    {
        ClearStack();
        base.Dispose();
    }

    private static void ClearStack()
    {
        FormManager fm = FormManager.GetInstance();
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            fm.Pop(fm.GetForm(i));
        }
        fm.ExecuteInitAndFinish();
    }

    /// <summary>
    /// A new game over a map of <paramref name="stages"/> stages of one background, each with one melee enemy, and
    /// a line-up of a melee fighter and a shooter; the game's attacks hit as in the battle tests.
    /// </summary>
    private AppData Game(int stages = 2, int second = 90)
    {
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(1, (CMotion, 0)), Fighter(2, (CMotion, 1)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 10), (3, "100,0")), SampleData.Motion(1, (1, 10), (3, "100,1")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (4, 0)), Move(1, (3, 2), (4, 2), (15, 0), (16, 0), (17, "3"), (18, 3)))),
            ("map.txt", SampleData.Map(0, (MSecond, second))),
            ("map_stage.txt", SampleData.Lines([.. Enumerable.Range(0, stages).Select(s => SampleData.Stage(s))])),
            ("map_enemy.txt", SampleData.Lines([.. Enumerable.Range(0, stages).Select(s => SampleData.Enemy(s, (EStage, s), (EChara, 1)))])));
        int[] hit = [-1, -1, -1, -1, -2, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(hit)), (1, BodySheets.Marked(hit)), (2, BodySheets.Marked(hit)), (3, BodySheets.Marked(hit)),
            (8, BodySheets.Plain(6)), (10, BodySheets.Plain(10)));
        AppData.Random4battle_init();
        AppData.random_ = new DuvizUrurary.Lang.JRandom(0);
        Human.InitStatics();
        StageMap.InitStatics();
        Array.Clear(App.editResidents_);
        (App.editResidents_[0], App.editResidents_[1]) = (Resident(0), Resident(2));
        App.SetInt(AppData.SAVEI_MAP, 0);
        return App;
    }

    /// <summary>The screen pushed and set up as the home screen does.</summary>
    private static StageForm Push(AppData app)
    {
        var form = new StageForm();
        app.frmStage_ = form;
        FormManager.GetInstance().Push(form);
        FormManager.GetInstance().ExecuteInitAndFinish();
        return form;
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>
    /// Runs frames until the screen leaves the stack or the limit: a sub-screen on top is answered with
    /// <paramref name="answer"/> of its kind and closed; a cleared stage is tapped on.
    /// </summary>
    private static List<int> Play(StageForm form, Func<SubForm, int> answer, List<int>? states = null, int limit = 20_000)
    {
        var opened = new List<int>();
        FormManager fm = FormManager.GetInstance();
        for (int f = 0; f < limit; f++)
        {
            fm.ExecuteInitAndFinish();
            if (!Enumerable.Range(0, fm.GetFormsNum()).Any(i => ReferenceEquals(fm.GetForm(i), form)))
            {
                return opened;
            }
            if (Top() is SubForm sub)
            {
                opened.Add(sub.type_);
                sub.result_ = answer(sub);
                fm.Pop(sub);
                continue;
            }
            if (form.state_ == StageForm.STATE_NEXT_STAGE)
            {
                form.OnTouchCamera(DuvizUrurary.Surface.TouchEvent.TYPE_CLICK, 0, new DuvizUrurary.Surface.TouchEvent());
            }
            form.Update();
            if (states is not null && (states.Count == 0 || states[^1] != form.state_))
            {
                states.Add(form.state_);
            }
        }
        throw new Xunit.Sdk.XunitException("the battle did not end in " + limit + " frames; state " + form.state_);
    }

    [Fact]
    public void A_two_stage_map_is_played_from_its_set_up_to_its_result_and_counted_as_a_win()
    {
        AppData app = Game();
        StageForm form = Push(app);
        StageMap map = app.stageMap_!;
        Assert.Equal(StageForm.STATE_FEED_IN, form.state_);
        Assert.Equal(90 * 20 + 19, form.nokoriSecondFrame_);
        Assert.Equal(2, map.stageList_.Count);
        Assert.All(app.battleHumans_.Where(h => h.type_ == Human.TYPE_RESIDENT), h => Assert.NotEqual(0, h.flag_ & Human.FLAG_APPEAR_STAGE));
        var states = new List<int>();
        List<int> opened = Play(form, _ => 0, states);
        Assert.Equal([SubForm.TYPE_STAGE_RESULT], opened);
        Assert.Equal([StageForm.STATE_FEED_IN, StageForm.STATE_FEED_IN_WAIT, StageForm.STATE_MAIN, StageForm.STATE_NEXT_STAGE,
            StageForm.STATE_SCROLL_STAGE, StageForm.STATE_SCROLL_WAIT, StageForm.STATE_MAIN, StageForm.STATE_FEED_OUT], states);
        Assert.True(form.clearMap_);
        Assert.Equal(1, app.GetInt(AppData.SAVEI_WIN_NUM));
        Assert.Equal(0, app.GetInt(AppData.SAVEI_LOSE_NUM));
        Assert.Null(app.stageMap_);
        Assert.Empty(app.battleHumans_);
        Assert.DoesNotContain(app.humans_, h => h.type_ == Human.TYPE_ENEMY);
        Assert.Null(app.editResidents_[3]);
    }
}
