using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Secure;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The school walked in the executable's game at 480 × 560, in the window and headless, by mouse and keyboard: a new
/// game whose club has cleared its first map and reached rank 3 runs the school's opening event at the home; the
/// school icon opens the school (its first-visit talk clicked through); an open plot's "変更する", the room list's
/// first row and "はい" place a room; the classroom's "ﾚﾍﾞﾙｱｯﾌﾟ", its button and the animation clicked away raise its
/// level; the shut classroom's "解放する" and "はい" open it; a drag moves the picture; "戻る" goes home. After each
/// step the save is read back from the data folder.
/// </summary>
public sealed class SchoolWalkWindowTests : GameWalkTest
{
    private const string Name = "Gaku";

    /// <summary>The ground floor's classroom the new school opens built.</summary>
    private const int Classroom = 4;

    /// <summary>The ground floor's classroom the new school leaves shut.</summary>
    private const int Locked = 5;

    private const int Points = 3000;

    public SchoolWalkWindowTests()
        : base("school")
    {
    }

    /// <summary>A save as read back from the data folder: the research points, one slot's room and whether it is built, a room kind's level.</summary>
    private sealed record Stored(int ResearchPoints, int SlotRoom, bool SlotBuilt, int ClassroomLevel, bool LockedOpen);

    /// <summary>
    /// What the walk saw: the saves after the placing, the level-up and the return home; the placed room's kind and
    /// price; the level-up's price; whether the drag moved the camera and the walk ended at the home.
    /// </summary>
    private sealed record Walked(Stored Unlocked, Stored Placed, Stored Raised, Stored Home, int Room, int UnlockPrice, int PlacePrice, int LevelPrice,
        bool Dragged, bool BackHome);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_room_placed_on_a_plot_and_the_classroom_s_level_up_are_saved_in_the_window_as_headless()
    {
        Walked window = Walk(true, "window");
        Reset();
        Walked headless = Walk(false, "headless");
        Check(window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_a_room_placed_on_a_plot_and_the_classroom_s_level_up_are_saved()
    {
        Check(Walk(false, "headless-only"));
    }

    private static void Check(Walked walked)
    {
        Assert.True(walked.UnlockPrice > 0 && walked.PlacePrice > 0 && walked.LevelPrice > 0, "a free room or level-up proves no payment");
        Assert.Equal(new Stored(Points - walked.PlacePrice, walked.Room, true, 1, false), walked.Placed);
        Assert.Equal(walked.Placed with { ResearchPoints = walked.Placed.ResearchPoints - walked.LevelPrice, ClassroomLevel = 2 }, walked.Raised);
        Assert.Equal(walked.Raised with { ResearchPoints = walked.Raised.ResearchPoints - walked.UnlockPrice, LockedOpen = true }, walked.Unlocked);
        Assert.Equal(walked.Unlocked, walked.Home);
        Assert.True(walked.Dragged, "the drag did not move the school's picture");
        Assert.True(walked.BackHome, "\"戻る\" did not return home");
    }

    private Walked Walk(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            GameForm home = player.Do(() => (GameForm)Top()!);
            // The club as battles would have left it: the first map cleared and rank 3, either of which has opened
            // the school, and points to spend there.
            player.Do(() =>
            {
                app.mapData_[0]!.state_ = MapData.STATE_CLEAR;
                while (app.GetRank() < 3)
                {
                    app.AddExpHonbu(app.GetNextExpHonbu(app.GetRank()) - app.GetExp());
                }
                app.SetInt(AppData.SAVEI_RESEARCH_POINT, Points);
            });
            ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_GAKKOU));
            for (int i = 0; i < 400 && !player.Do(() => Top() is GakkouForm { frame_: > 5 }); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() is GakkouForm { frame_: > 5 }, "the school after its first-visit talk");
            GakkouForm school = player.Do(() => (GakkouForm)Top()!);
            Assert.True(player.Do(() => app.CheckAlreadyEvent(45)), "the school's opening event has not run");

            // An open one-cell plot.
            int plot = player.Do(() => Array.FindIndex(app.gakkou_!.floor_[0].heya_, h => h.data_?.type_ == HeyaData.TYPE_1MASU && h.enable_));
            Assert.True(plot > 0, "the new school has no open one-cell plot on its ground floor");

            // An open one-cell plot: "変更する", the list's first row, "はい".
            Select(player, school, plot);
            player.ClickOnValue(GakkouForm.VALUE_SELECT2 | GakkouForm.SELECT2_ROOM);
            UntilKind(player, SubForm.TYPE_HEYA_LIST);
            SubForm list = player.Do(() => (SubForm)Top()!);
            player.ClickOn(GameView.ID_LIST, MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            UntilKind(player, SubForm.TYPE_HEYA_CONFIRM);
            (int room, int placePrice) = player.Do(() =>
            {
                var shown = (SubForm)Top()!;
                var chosen = (HeyaData)shown.ary1_!.ElementAt(shown.page_)!;
                return (chosen.id_, app.gakkou_!.GetHeyaPrice(chosen.id_));
            });
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => FormManager.GetInstance().GetFormIndex(list) < 0 && Top() == school && school.dialog_ is null, "the room list's answer taken");
            player.Steps(4);
            Stored placed = player.Do(() => Read(app, plot));

            // The classroom: "ﾚﾍﾞﾙｱｯﾌﾟ", the button, the animation clicked away, the question left.
            int levelPrice = player.Do(() => app.gakkou_!.GetHeyaPrice(app.gakkou_.floor_[0].heya_[Classroom].data_!.id_));
            Select(player, school, Classroom);
            player.ClickOnValue(GakkouForm.VALUE_SELECT2 | GakkouForm.SELECT2_LEVEL_UP);
            UntilKind(player, SubForm.TYPE_HEYA_LEVEL_UP);
            SubForm levelUp = player.Do(() => (SubForm)Top()!);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => levelUp is { page_: 1, frame_: >= SubForm.HEYA_TOUCH_FRAME }, "the level-up's result animation open to a touch");
            player.Steps(2);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => levelUp.page_ == 0, "the level-up's question again");
            player.Steps(4);
            player.Key("Escape");
            player.Until(() => FormManager.GetInstance().GetFormIndex(levelUp) < 0 && Top() == school, "the school after the level-up");
            player.Steps(4);
            Stored raised = player.Do(() => Read(app, plot));

            // The shut classroom: "解放する", "はい".
            int unlockPrice = player.Do(() => app.gakkou_!.GetHeyaPrice(app.gakkou_.floor_[0].heya_[Locked].data_!.id_));
            Select(player, school, Locked);
            player.ClickOnValue(GakkouForm.VALUE_SELECT2 | GakkouForm.SELECT2_ROOM);
            UntilKind(player, SubForm.TYPE_HEYA_KAIHOU_CONFIRM);
            SubForm question = player.Do(() => (SubForm)Top()!);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => FormManager.GetInstance().GetFormIndex(question) < 0 && Top() == school && school.dialog_ is null, "the unlock's answer taken");
            player.Steps(4);
            Stored unlocked = player.Do(() => Read(app, plot));

            // A drag up the picture scrolls down the building.
            int before = player.Do(() => school.screen_.camY_);
            (int x, int y) = player.Do(() => (school.screen_.VIEW_X + (school.screen_.VIEW_W / 2), school.screen_.VIEW_Y + 150));
            player.Press(x, y);
            for (int step = 1; step <= 6; step++)
            {
                player.MoveTo(x, y - (10 * step));
            }
            player.Release();
            player.Steps(10);
            bool dragged = player.Do(() => school.screen_.camY_) != before;

            player.Key("Escape");
            player.Until(() => FormManager.GetInstance().GetFormIndex(school) < 0, "the school gone");
            player.Steps(4);
            bool backHome = player.Do(() => Top() == home);
            return new Walked(unlocked, placed, raised, player.Do(() => Read(app, plot)), room, unlockPrice, placePrice, levelPrice, dragged, backHome);
        });

    /// <summary>
    /// Clicks the ground floor's slot near its picture's foot, below where the buttons of a selected room above it
    /// stand, and waits for it to be selected.
    /// </summary>
    private static void Select(Player player, GakkouForm school, int slot)
    {
        (int x, int y) = player.Do(() =>
        {
            int[] s = AppData.GetInstance().GetGakkouLayout()!.GetSprite(0, slot)!;
            return (s[Seb.SP_TRANS_X] - school.screen_.camX_ + school.screen_.VIEW_X + 30,
                s[Seb.SP_TRANS_Y] - school.screen_.camY_ + school.screen_.VIEW_Y + s[Seb.SP_H] - 3);
        });
        player.Click(x, y);
        player.Until(() => school.select_ == slot, "slot " + slot + " selected");
        player.Steps(4);
    }

    /// <summary>The game save as the data folder holds it: read back from its record, never from the running game.</summary>
    private static Stored Read(AppData app, int slot)
    {
        SecureProperty save = AppData.ReadStoredGame(RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.currentSaveSlot_ + 1));
        var school = new Gakkou(app.GetGakkouLayout()!);
        school.Deserialize(new ByteArrayInputStream(save.bins![AppData.SAVEB_GAKKOU]!));
        GakkouFloor.Heya stored = school.floor_[0].heya_[slot];
        int classroom = school.floor_[0].heya_[Classroom].dataId_;
        // The room kinds' states follow the room table's records in order, a fixed size each.
        var rooms = new ByteArrayInputStream(save.bins[AppData.SAVEB_HEYA]!);
        int level = -1;
        foreach (HeyaData? record in app.heyaData_!)
        {
            if (record is null)
            {
                continue;
            }
            var probe = new HeyaData();
            probe.Deserialize(rooms);
            if (record.id_ == classroom)
            {
                level = probe.level_;
            }
        }
        return new Stored(save.ints![AppData.SAVEI_RESEARCH_POINT]!.Get(), stored.dataId_, stored.enable_, level, school.floor_[0].heya_[Locked].enable_);
    }
}
