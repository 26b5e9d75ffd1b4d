using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The menu, reward, chest, training, achievement, new-game, friend and room kinds pushed one by one on the running
/// executable's game (offline, 480 × 560, its shipped content) over the home a new game reaches: each is set up with
/// the fields its opener expects, read on the main thread once it has slid in, draws frames with nothing logged as
/// an error, and is closed again for the home. The window and the headless run read the same fields.
/// </summary>
public sealed class SetUpTableRunTests : GameWalkTest
{
    private const int PresetEntry = 99;

    public SetUpTableRunTests()
        : base("setups")
    {
    }

    /// <summary>Error texts handed to the log's listener while a walk runs.</summary>
    private sealed class ErrorLog : LogListener
    {
        public readonly List<string> Errors = [];

        public void OnRecvLog(string log)
        {
            lock (Errors)
            {
                Errors.Add(log);
            }
        }
    }

    /// <summary>One row of the table: what the opener puts in before the push, and the check of the fields after set-up.</summary>
    private sealed record Row(int Kind, Action<SubForm, AppData> Preset, Func<SubForm, AppData, string> Check);

    [Fact]
    public void Every_set_up_kind_pushed_on_the_running_game_s_home_sets_up_its_fields_and_draws()
    {
        string[] read = Walk(false, "setups-headless");
        Assert.Equal([.. Rows().Select(r => r.Kind + ":"), "65 of slot 9999:"], read.Select(r => r[..(r.IndexOf(':', StringComparison.Ordinal) + 1)]));
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void Every_set_up_kind_pushed_on_the_running_game_s_home_in_the_window_reads_as_headless()
    {
        string[] window = Walk(true, "setups-window");
        Reset();
        string[] headless = Walk(false, "setups-again");
        Assert.Equal(headless, window);
    }

    private string[] Walk(bool inWindow, string label)
    {
        var log = new ErrorLog();
        Log.SetListener(log);
        try
        {
            return PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
            {
                ToHome(player, "Rin");
                GameForm home = player.Do(() => (GameForm)Top()!);
                var read = new List<string>();
                foreach (Row row in Rows())
                {
                    read.Add(Push(player, home, row, log));
                }
                read.Add(BadTrainingSlot(player, home));
                return read.ToArray();
            });
        }
        finally
        {
            Log.SetListener(null);
        }
    }

    /// <summary>A sub-form that reads its fields on the main thread right after its set-up, before any step of it runs.</summary>
    private sealed class ReadAtSetUp(int kind, Func<SubForm, AppData, string> check) : SubForm(kind)
    {
        public string? Read { get; private set; }

        public Exception? Failure { get; private set; }

        public override bool Init()
        {
            bool done = base.Init();
            try
            {
                Read = check(this, AppData.GetInstance());
            }
            catch (Exception e)
            {
                Failure = e;
            }
            return done;
        }
    }

    /// <summary>
    /// Pushes the row's kind through the main thread's queue; its fields are read as its set-up ends; once it has
    /// slid in (and the talk of its first opening, if any, is clicked through) it draws a few frames (they submit drawing and nothing is logged as an error), then it is closed.
    /// </summary>
    private static string Push(Player player, GameForm home, Row row, ErrorLog log)
    {
        int errors = log.Errors.Count;
        ReadAtSetUp form = player.Do(() =>
        {
            var f = new ReadAtSetUp(row.Kind, row.Check);
            row.Preset(f, AppData.GetInstance());
            FormManager.GetInstance().Push(f);
            return f;
        });
        // A kind opened the first time may run its own event's talk over itself: the talk is clicked through.
        for (int i = 0; i < 200 && player.Do(() => form.Failure == null && FormManager.GetInstance().GetFormIndex(form) >= 0
            && !(Top() == form && form.feedInFrame_ > 2)); i++)
        {
            PassOrWait(player);
        }
        if (player.Do(() => form.Failure) is { } failure)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
        Assert.True(player.Do(() => Top() == form), "kind " + row.Kind + " closed by itself");
        Assert.Equal(260, player.Do(() => form.VIEW_H));
        for (int i = 0; i < 3; i++)
        {
            Assert.NotEmpty(player.Frame().Submissions);
        }
        Assert.True(player.Do(() => Top() == form), "kind " + row.Kind + " left the top by itself");
        lock (log.Errors)
        {
            Assert.True(log.Errors.Count == errors, "kind " + row.Kind + " logged: " + string.Join(" | ", log.Errors.Skip(errors)));
        }
        player.Do(form.Pop);
        for (int i = 0; i < 100 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(form) < 0); i++)
        {
            PassOrWait(player);
        }
        Assert.True(player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(form) < 0),
            "after kind " + row.Kind + " the top is " + player.Do(() => Top() is SubForm s ? "kind " + s.type_ : Top()?.ToString()));
        player.Steps(2);
        return row.Kind + ": " + form.Read;
    }

    /// <summary>A training result naming no slot closes at its set-up and the home is on top again.</summary>
    private static string BadTrainingSlot(Player player, GameForm home)
    {
        SubForm form = player.Do(() =>
        {
            var f = new SubForm(SubForm.TYPE_SYUGYOU_RESULT) { value1_ = 9999 };
            FormManager.GetInstance().Push(f);
            return f;
        });
        player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(form) < 0, "the home after a bad training result");
        return "65 of slot 9999: closed";
    }

    private static int[] Ids(SubForm f) => [.. f.menus_!.Select(m => m[0])];

    private static string Geometry(SubForm f) =>
        $"view {f.listViewH_}, {f.numMaxViewW_}x{f.numMaxViewH_}, row {f.listBoxHeight_}, gap {f.space_}";

    private static T[] Items<T>(Vector? v) => [.. (v ?? throw new Xunit.Sdk.XunitException("no list")).List.Cast<T>()];

    private static Row Menu(int kind, int[] ids, string title) => new(kind, (f, _) => f.AddMenu(PresetEntry, 0), (f, _) =>
    {
        Assert.Equal(ids, Ids(f));
        Assert.All(f.menus_!, m => Assert.Equal(1, m[1]));
        Assert.Equal(MyFormBase.LT(title), f.text_);
        return string.Join(",", Ids(f)) + " " + f.text_;
    });

    private static Row Reward(int kind) => new(kind, (_, _) => { }, (f, _) =>
    {
        Assert.Equal(SubForm.EVENT_END, f.resEvents_!.Length);
        Assert.NotNull(f.resEvents_[0]);
        Assert.Equal([0], f.eventIds_!);
        Assert.Equal(7, f.jingle_);
        return "set 0, jingle " + f.jingle_;
    });

    private static Row[] Rows()
    {
        int points = 0;
        Friend[] flagged = [];
        return
        [
            Menu(SubForm.TYPE_MENU_RESIDENT, [4, 0, 1, 2, 3, 5], "ファイター"),
            Menu(SubForm.TYPE_MENU_SHOP, [9, 7, 8, 10], "ショップ"),
            Menu(SubForm.TYPE_MENU_OTHER, [11, 12, 13, 14, 15, 16, 19, 20, 21], "その他"),
            new(SubForm.TYPE_MENU_TYUUDAN, (f, _) => f.AddMenu(PresetEntry, 0), (f, _) =>
            {
                Assert.Equal([PresetEntry, 17, 13, 14, 18], Ids(f));
                return string.Join(",", Ids(f));
            }),
            Reward(SubForm.TYPE_ZISSEKI_GET),
            Reward(SubForm.TYPE_TICKET_GET),
            Reward(SubForm.TYPE_ZISSEKI_GET_RESEARCH_POINT),
            Reward(SubForm.TYPE_GETSUGAKU_LOGIN_BONUS),
            Reward(SubForm.TYPE_RESEARCH_POINT_GET),
            // Event 30 run: the video chest leads the chests.
            new(SubForm.TYPE_TAKARABAKO_LIST, (_, app) => app.eventNum_[30] = 1, (f, app) =>
            {
                Takarabako[] shown = Items<Takarabako>(f.ary1_);
                Assert.Equal((Takarabako.TYPE_DOUGA, long.MaxValue), (shown[0].type_, shown[0].second_));
                Assert.Equal(app.takarabako_, shown[1..]);
                Assert.Equal((4, 2, 164, 54, 14, -1, -1), (f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_, f.select_, f.select2_));
                return shown.Length + " chests, " + Geometry(f);
            }),
            new(SubForm.TYPE_SYUGYOU_LIST, (_, _) => { }, (f, app) =>
            {
                Assert.Equal(app.syugyouList_, Items<Syugyou>(f.ary1_));
                Assert.Equal((1, 2, 178, 59, 3, -1), (f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_, f.select_));
                return app.syugyouList_.Count + " slots, " + Geometry(f);
            }),
            // Every other normal group that allows training is cleared; only those are training places.
            new(SubForm.TYPE_SYUGYOU_MAPGROUP_LIST, (f, app) =>
            {
                f.page_ = 2;
                MapGroupData[] training = [.. app.GetMapGroupList(MapGroupData.TYPE_NORMAL).Where(g => g.Check(MapGroupData.FLAG_SYUGYOU))];
                for (int i = 0; i < training.Length; i += 2)
                {
                    foreach (MapData? map in app.mapData_)
                    {
                        if (map is not null && map.mapgroup_ == training[i].id_)
                        {
                            map.state_ = MapData.STATE_CLEAR;
                        }
                    }
                }
            }, (f, app) =>
            {
                MapGroupData[] shown = Items<MapGroupData>(f.ary1_);
                MapGroupData[] expected = [.. app.mapgroupData_.OfType<MapGroupData>()
                    .Where(g => g.type_ == MapGroupData.TYPE_NORMAL && g.Check(MapGroupData.FLAG_SYUGYOU) && g.IsClear() && g.GetMapList().Count > 0)
                    .OrderByDescending(g => g.sort_)];
                Assert.NotEmpty(expected);
                Assert.Equal(expected, shown);
                Assert.Equal((1, 6, 180, 28, 0, 0, 34, -1), (f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_, f.page_,
                    f.SYUGYOU_MAPGROUP_LIST_TOP, f.select_));
                return shown.Length + " places, " + Geometry(f);
            }),
            new(SubForm.TYPE_SYUGYOU_CONFIRM, (f, _) => f.value1_ = 5, (f, _) =>
            {
                Assert.Equal((-1, 0), (f.value1_, f.ary1_!.Size()));
                return "no slot, no fighters";
            }),
            // The first slot sent to the first place with its time passed: its result is worked out at set-up.
            new(SubForm.TYPE_SYUGYOU_RESULT, (f, app) =>
            {
                Syugyou slot = app.syugyouList_[0];
                slot.mapgroup_ = app.mapgroupData_.First(g => g is not null);
                slot.second_ = 0;
                f.value1_ = 0;
            }, (f, app) =>
            {
                Syugyou slot = app.syugyouList_[0];
                Assert.Equal(slot.mapgroup_!.GetSyugyouSecondLimit(), slot.second_);
                // Emptied again, or the home would open the finished slot's result once this one is closed.
                slot.Reset();
                return "slot 0 worked out";
            }),
            new(SubForm.TYPE_ZISSEKI, (_, _) => { }, (f, _) =>
            {
                Assert.Equal(3, f.ary2_!.Size());
                Assert.Same(f.ary2_.ElementAt(0), f.ary1_);
                Assert.Equal((1, 2, 145, 56, 0), (f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_));
                return "3 tabs, " + Geometry(f);
            }),
            new(SubForm.TYPE_NEW_GAME, (f, _) => (f.text_, f.text2_) = ("old", "old"), (f, app) =>
            {
                Assert.Equal(("", ""), (f.text_, f.text2_));
                Assert.Equal(new[] { app.characters_[300], app.characters_[302], app.characters_[303] }, Items<Character?>(f.ary1_));
                return "characters 300, 302, 303";
            }),
            // Three friends' fighters in play for the friend choices.
            new(SubForm.TYPE_FRIEND_SENTAKU_LIST, (f, app) =>
            {
                for (int i = 0; i < 3; i++)
                {
                    app.humans_.Add(new Human(Human.TYPE_RESIDENT, 0) { friend_ = new Friend("10" + i, "f" + i, Friend.STATE_FRIEND, 0, 0) });
                }
                f.value1_ = 3;
            }, (f, app) =>
            {
                Vector[] tabs = Items<Vector>(f.ary1_);
                Assert.Equal(2, tabs.Length);
                Assert.Equal(0, tabs[0].Size());
                Assert.Equal(app.GetResidentFriendList(), tabs[1].List.Cast<Human>());
                Assert.Same(tabs[0], f.ary3_);
                Assert.Equal((0, -1, 1, 3, 145, 44, 2), (f.value1_, f.select3_, f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_));
                return tabs[1].Size() + " friends, " + Geometry(f);
            }),
            FriendList(SubForm.TYPE_FRIEND_LIST),
            FriendList(SubForm.TYPE_FRIEND_OWAKARE_LIST),
            // Two friends of three wait with a bonus: each is paid once, and a second opening pays nothing.
            new(SubForm.TYPE_FRIEND_BONUS, (_, app) =>
            {
                Friend F(string id, int flag)
                {
                    var friend = new Friend(id, "n", 1, 0, 3, 0, "", 0, 0, 0, 0, 0) { flag_ = flag };
                    MyFriend.GetInstance().friends_.Add(friend);
                    return friend;
                }
                flagged = [F("201", Friend.FLAG_BONUS_JOIN | Friend.FLAG_SEND_JOIN), F("202", 0), F("203", Friend.FLAG_BONUS_BATTLE)];
                points = app.GetResearchPoint();
            }, (f, app) =>
            {
                Assert.Equal(new[] { flagged[0].GetHuman(), flagged[2].GetHuman() }, Items<Human?>(f.ary3_));
                Assert.Equal(points + (2 * SubForm.FRIEND_BONUS_POINT), app.GetResearchPoint());
                Assert.Equal([Friend.FLAG_SEND_JOIN, 0, 0], flagged.Select(x => x.flag_));
                Assert.Equal((34, 1, 4, 180, 44, 0), (f.FRIEND_BONUS_LIST_TOP, f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_));
                return "2 paid, " + Geometry(f);
            }),
            new(SubForm.TYPE_FRIEND_BONUS, (_, app) => points = app.GetResearchPoint(), (f, app) =>
            {
                Assert.Equal((0, points), (f.ary3_!.Size(), app.GetResearchPoint()));
                return "again: none paid";
            }),
            new(SubForm.TYPE_HEYA_LIST, (f, app) => f.value1_ = PlacedRoom(app), (f, app) =>
            {
                HeyaData?[] rooms = app.heyaData_!;
                bool Placeable(HeyaData? r, int size) => r is { state_: HeyaData.STATE_FINDED } && r.Check(HeyaData.FLAG_SAIHAICHI_KANOU) && r.size_ == size;
                HeyaData[][] tabs = [.. Items<Vector>(f.ary2_).Select(v => v.List.Cast<HeyaData>().ToArray())];
                Assert.Equal([.. rooms.Where(r => Placeable(r, 1)).Cast<HeyaData>()], tabs[0]);
                Assert.Equal([.. rooms.Where(r => Placeable(r, 2)).Cast<HeyaData>()], tabs[1]);
                Assert.Equal(rooms[f.value1_]!.size_ - 1, f.page_);
                Assert.Same(f.ary2_!.ElementAt(f.page_), f.ary1_);
                Assert.Equal((1, 2, 260 - 115, 62, 4), (f.numMaxViewW_, f.numMaxViewH_, f.listViewH_, f.listBoxHeight_, f.space_));
                return $"tabs {tabs[0].Length}/{tabs[1].Length}, page {f.page_}, " + Geometry(f);
            }),
        ];
    }

    /// <summary>The friend list or farewell list given the second friend fighter in play: the others, and the given one cleared.</summary>
    private static Row FriendList(int kind)
    {
        Human? given = null;
        return new(kind, (f, app) =>
        {
            given = app.GetResidentFriendList()[1];
            f.human_ = given;
        }, (f, app) =>
        {
            Assert.Equal(app.GetResidentFriendList().Where(h => h != given), Items<Human>(f.ary3_));
            Assert.Equal(1, f.ary1_!.Size());
            Assert.Null(f.human_);
            Assert.Equal((34, -1, 1, 3, 178, 44, 2), (f.FRIEND_SENTAKU_LIST_TOP, f.select3_, f.numMaxViewW_, f.numMaxViewH_, f.listViewH_,
                f.listBoxHeight_, f.space_));
            return f.ary3_!.Size() + " friends, " + Geometry(f);
        });
    }

    /// <summary>A room the shipped content lets the player place, of the larger size when there is one.</summary>
    private static int PlacedRoom(AppData app)
    {
        HeyaData?[] rooms = app.heyaData_ ?? throw new Xunit.Sdk.XunitException("the content has no rooms");
        int large = Array.FindIndex(rooms, r => r is { size_: 2 });
        return large >= 0 ? large : Array.FindIndex(rooms, r => r is not null);
    }
}
