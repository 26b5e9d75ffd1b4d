using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using Engine.Rendering;
using FightingClub.Server;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// Data migration between installations in the executable's game at 480 × 560, by mouse and keyboard, against one
/// stand-in server the test runs (--server): folder A plays to its home, then sends its data from the title and shows
/// the code panel; folder B receives the code typed into the in-window entry, restarts through the boot screen as A's
/// user and opens A's home; A started again sees the completion and no Start. Folder C sends from the others menu's
/// migration button, and the home holds behind the state box until the "ｷｬﾝｾﾙ" soft key cancels it. The same scripts
/// on the headless backend end in the same state.
/// </summary>
public sealed class MigrationWalkWindowTests : GameWalkTest
{
    private const string Name = "Kurabu";

    public MigrationWalkWindowTests()
        : base("migration-walk")
    {
    }

    /// <summary>
    /// What the walk between A and B left: A's stored state and whether its stored code is the one it was given; on
    /// B whether the boot ran its migration load, whether its records and identity are A's, the home's player name,
    /// the state A's code has for the user B now is, and on A started again its state and whether Start was drawn.
    /// </summary>
    private sealed record Moved(int SentState, bool CodeStored, bool Rebooted, bool GameRecordKept, bool SystemRecordKept, bool SameUser,
        bool SameSecret, string HomeName, int StateSeenAsSender, int SenderState, bool StartDrawn);

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task Data_sent_from_one_folder_s_title_is_received_in_another_which_plays_on_as_the_sender_and_the_sender_is_held_as_headless()
    {
        Moved window = await MoveBetweenFolders(true, "window");
        Reset();
        Moved headless = await MoveBetweenFolders(false, "headless");
        Assert.Equal(new Moved(0, true, true, true, true, true, true, Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, 1, 1, false),
            window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public async Task Headless_data_sent_from_one_folder_s_title_is_received_in_another_which_plays_on_as_the_sender()
    {
        Moved headless = await MoveBetweenFolders(false, "headless-only");
        Assert.Equal(new Moved(0, true, true, true, true, true, true, Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, 1, 1, false),
            headless);
    }

    /// <summary>What the send from the others menu left: the state after the send, the home's right soft label, and the state after its cancel.</summary>
    private sealed record SentFromMenu(int Sent, string SoftLabel, bool HomeHeld, int Cancelled, bool BoxGone);

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task Data_sent_from_the_others_menu_s_migration_button_holds_the_home_until_its_cancel_soft_key_is_clicked_as_headless()
    {
        SentFromMenu window = await SendFromMenu(true, "menu-window");
        Reset();
        SentFromMenu headless = await SendFromMenu(false, "menu-headless");
        Assert.Equal(new SentFromMenu(Migration.MIGRATION_START, "ｷｬﾝｾﾙ", true, Migration.MIGRATION_NONE, true), window);
        Assert.Equal(headless, window);
    }

    private static FormBase? Top() => WalkSteps.Top();

    private static TitleForm Title() => AppData.GetInstance().frmTitle_!;

    private static string[] Args(StandInServer server) => ["--server", server.BaseUrl];

    private StandInServer NewServer(string label) => StandInServer.StartAsync(new ServerOptions
    {
        Residents = 0,
        DataFolder = Home(label + "-server"),
        QueryKey = [.. ZorviBase.DefaultQueryKey],
    }).GetAwaiter().GetResult();

    private static byte[][] Records() =>
    [
        RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE),
        RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1),
    ];

    private static (string User, string Secret) Identity()
    {
        (string user, IReadOnlyDictionary<string, string>? headers) = ZorviBase.GetInstance().Identity();
        return (user, headers != null && headers.TryGetValue(ZorviBase.SecretHeader, out string? secret) ? secret : "");
    }

    /// <summary>The title on top with its opening ended, from a start whose terms were agreed before.</summary>
    private static void ToTitle(Player player)
    {
        player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
        player.Steps(4);
        if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true } && !TitleForm.IsMigration))
        {
            player.Click(120, 140);
        }
        player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
        player.Steps(4);
    }

    /// <summary>The terms of a first start agreed, then the title.</summary>
    private static void FirstTitle(Player player)
    {
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
            TimeSpan.FromMinutes(2));
        player.Steps(4);
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
        ToTitle(player);
    }

    /// <summary>"データ移行" on the title, then the row of the migration window.</summary>
    private static void MigrationRow(Player player, int row)
    {
        player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_DATA));
        player.Until(() => Top() is TitleForm { state_: TitleForm.STATE_MIGRATION }, "the migration window");
        player.Steps(4);
        player.ClickOn(GameView.ID_DLGSEL, MyFormBase.Tv(GameView.VALUE_SELECT, row));
    }

    /// <summary>The dialog on top past its slide-in, answered with its first button ("はい").</summary>
    private static void Yes(Player player)
    {
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 }, "the confirmation");
        player.Steps(4);
        player.Until(() => !Canvas.GetInstance().CheckInputGuard(), "the input guard to pass");
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
    }

    /// <summary>Whether the pixel at the game point has the colour, read in the window; true headless.</summary>
    private static void Looks(Player player, int x, int y, int rgb, string what)
    {
        (int px, int py) = player.Pixel(x, y);
        player.Look(frame => Is(rgb, Rgb(frame, px, py), what));
    }

    /// <summary>The state box's dark fill, left of its text, where the title (its panel) or the home (the overlay) draws it.</summary>
    private static (int X, int Y) BoxFill(bool title) => title
        ? ((GameView.GetInstance().GetGameWidth() / 2) - 101, ((GameView.GetInstance().GetGameHeight() - 200) / 2) + 160)
        : ((GameView.GetInstance().GetGameWidth() / 2) - 101, ((GameView.GetInstance().GetGameHeight() - 160) / 2) + 160);

    private async Task<Moved> MoveBetweenFolders(bool inWindow, string label)
    {
        StandInServer server = NewServer(label);
        try
        {
            return Move(inWindow, label, server);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private Moved Move(bool inWindow, string label, StandInServer server)
    {
        string a = Home(label + "-a"), b = Home(label + "-b");

        // Folder A: a new player's first minutes, to the home.
        PlayGame(inWindow, Args(server), a, Width, Height, player =>
        {
            WalkSteps.ToHome(player, Name);
            return player.Do(() =>
            {
                AppData.GetInstance().SaveGame(false, true);
                return 0;
            });
        });
        Reset();

        // Folder A again: "データ移行", "ゲームデータを送る", "はい"; the code panel over the title.
        (byte[][] sent, (string, string) sender, string code, int sentState, bool codeStored) = PlayGame(inWindow, Args(server), a, Width,
            Height, player =>
            {
                ToTitle(player);
                byte[][] records = player.Do(Records);
                (string, string) identity = player.Do(Identity);
                MigrationRow(player, 0);
                Yes(player);
                player.Until(() => TitleForm.IsMigration && Title().thread_ == null && Title().thState_ == TitleForm.THSTATE_NONE,
                    "the data code", TimeSpan.FromMinutes(1));
                player.Steps(4);
                (int x, int y) = player.Do(() => BoxFill(true));
                Looks(player, x, y, 0x003C78, "the code panel's fill");
                string given = player.Do(() => AppData.GetInstance().GetSysString(AppData.SYSSAVES_MIGRATION_CODE));
                (int state, string stored) = player.Do(() =>
                {
                    AppData app = AppData.GetInstance();
                    app.LoadSystem(null);
                    return (app.GetSysInt(AppData.SYSSAVEI_MIGRATION_STATE), app.GetSysString(AppData.SYSSAVES_MIGRATION_CODE));
                });
                return (records, identity, given, state, given.Length > 0 && stored == given);
            });
        Reset();

        // Folder B: "データ移行", "ゲームデータを受け取る", A's code typed; the completion message, the boot, the title,
        // Start and A's home.
        (bool rebooted, bool gameKept, bool systemKept, bool sameUser, bool sameSecret, string name, int seen) = PlayGame(inWindow,
            Args(server), b, Width, Height, player =>
            {
                FirstTitle(player);
                MigrationRow(player, 1);
                player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the text entry");
                player.Type(code);
                IApplication app = player.Do(() => IApplication.GetCurrentApp()!);
                // The records as written before the message, read while it holds the frames (the boot rewrites the system record after).
                byte[][]? written = null;
                // The completion message is the built-in dialog, which holds the frames until it is answered. In the
                // window it is watched from here and answered with Return. Headless, the frames the player runs are
                // the ones held: a helper, started before the code is sent, answers it with its OK once it is open,
                // as its button would.
                Thread? answer = null;
                if (!player.DrawsPixels)
                {
                    answer = new Thread(() =>
                    {
                        if (SpinWait.SpinUntil(() => app.GetGUI_Mode() == IApplication.GUI_MODE_DIALOG, TimeSpan.FromMinutes(2)))
                        {
                            written = Records();
                            app.EndGUI_DialogButton(Dialog.BUTTON_OK);
                        }
                    });
                    answer.Start();
                }
                player.Key("Return");
                if (answer == null)
                {
                    player.Until(() => app.GetGUI_Mode() == IApplication.GUI_MODE_DIALOG, "the completion message", TimeSpan.FromMinutes(1));
                    written = Records();
                    player.Key("Return");
                }
                else
                {
                    player.Until(() => FormManager.GetInstance().GetCurrentForm() is BootForm || !answer.IsAlive, "the boot after the message");
                    Assert.True(answer.Join(TimeSpan.FromMinutes(1)), "the completion message was not answered");
                }
                player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm
                    && !AppData.GetInstance().frmBoot_!.migrationReboot_, "the title after the boot", TimeSpan.FromMinutes(2));
                bool boot = player.Do(() => AppData.GetInstance().frmBoot_!.loadMax_ == BootForm.LOAD_MAX_MIGRATION);
                byte[][] received = player.Do(Records);
                (string user, string secret) = player.Do(Identity);
                ToTitle(player);
                player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START));
                for (int i = 0; i < 200 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
                {
                    WalkSteps.PassOrWait(player);
                }
                player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "A's home");
                player.Steps(4);

                // The information panel: its outer outline on its top row and its dark fill near its bottom.
                int panelTop = player.Do(() => ((GameForm)Top()!).screen_.VIEW_Y + ((GameForm)Top()!).screen_.VIEW_H - 104);
                (int ox, int oy) = player.Pixel(120, panelTop);
                (int fx, int fy) = player.Pixel(120, panelTop + 50);
                player.Look(frame =>
                {
                    Is(0x5AA0C1, Rgb(frame, ox, oy), "the information panel's outer outline");
                    Is(0x221F64, Rgb(frame, fx, fy), "the information panel's fill");
                });
                string homeName = player.Do(() => FriendData.GetInstance()!.GetFriendName());
                // The stand-in answers the owner's state of A's code: B's requests are A's.
                // (A worker's request, which the main thread's frames carry.)
                Task<int> asked = Task.Run(() => ZorviBase.ConnectMigrationState(code));
                player.Until(() => asked.IsCompleted, "the state request");
                int state = asked.Result;
                return (boot, written![1].AsSpan().SequenceEqual(sent[1]) && received[1].AsSpan().SequenceEqual(sent[1]),
                    written[0].AsSpan().SequenceEqual(sent[0]),
                    user == sender.Item1, secret == sender.Item2, homeName, state);
            });
        Reset();

        // Folder A once more: the panel turns to the completion text at the next state query, and Start is not drawn.
        (int senderState, bool startDrawn) = PlayGame(inWindow, Args(server), a, Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title",
                TimeSpan.FromMinutes(2));
            player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            player.Steps(4);
            (int x, int y) = player.Do(() => BoxFill(true));
            Looks(player, x, y, 0x003C78, "the code panel's fill");
            ImageData? waiting = player.DrawsPixels ? player.Frame().Frame : null;
            player.Until(() => TitleForm.MigrationState() == Migration.MIGRATION_COMPLETE, "the completion", TimeSpan.FromSeconds(20));
            player.Steps(4);
            int w = player.Do(() => GameView.GetInstance().GetGameWidth());
            (int x0, int y0) = player.Pixel((w / 2) - 100, y - 35);
            (int x1, int y1) = player.Pixel((w / 2) + 100, y + 35);
            player.Look(frame =>
            {
                int changed = 0;
                for (int py = y0; py < y1; py++)
                {
                    for (int px = x0; px < x1; px++)
                    {
                        changed += Rgb(frame, px, py) != Rgb(waiting!, px, py) ? 1 : 0;
                    }
                }
                Assert.True(changed > 50, "the code panel did not turn to the completion text");
            });
            return (player.Do(TitleForm.MigrationState),
                player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START)) != null);
        });
        return new Moved(sentState, codeStored, rebooted, gameKept, systemKept, sameUser, sameSecret, name, seen, senderState, startDrawn);
    }

    private async Task<SentFromMenu> SendFromMenu(bool inWindow, string label)
    {
        StandInServer server = NewServer(label);
        try
        {
            return PlayGame(inWindow, Args(server), Home(label + "-c"), Width, Height, player =>
            {
                WalkSteps.ToHome(player, Name);
                GameForm home = player.Do(() => (GameForm)Top()!);
                player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
                WalkSteps.UntilKind(player, SubForm.TYPE_MENU_OTHER);
                SubForm others = player.Do(() => (SubForm)Top()!);
                player.Until(() => GameView.GetInstance().GetComponent(GameView.ID_DLGSEL, Migration.BUTTON_VALUE) != null, "the migration button");
                player.ClickOn(GameView.ID_DLGSEL, Migration.BUTTON_VALUE);
                player.Until(() => Top() is MigrationForm, "the migration menu");
                player.Steps(4);
                player.Until(() => GameView.GetInstance().GetComponent(GameView.ID_DLGSEL, MigrationForm.KEY_VALUE_MIGRATION_SELECT) != null,
                    "the menu's rows");

                // The panel's title band, left of its title; the send row, tapped, is selected and chosen.
                int[] at = player.Do(() => MigrationForm.GetAnchorPos(MigrationForm.PANEL_W, MigrationForm.PANEL_H));
                Looks(player, at[0] + 6, at[1] + 10, 0xFFEBBE, "the menu's title band");
                MigrationForm menu = player.Do(() => (MigrationForm)Top()!);
                player.Do(() => menu.migrationSelect_ = 1);
                player.ClickOn(GameView.ID_DLGSEL, MigrationForm.KEY_VALUE_MIGRATION_SELECT);
                Yes(player);
                Assert.Equal(0, player.Do(() => menu.migrationSelect_));
                player.Until(() => Top() == others && Migration.IsMigrationStarted(), "the menu after the send", TimeSpan.FromMinutes(1));
                int sent = player.Do(() => Migration.State);
                player.Steps(12);
                player.Key("Escape");
                player.Until(() => Top() == home, "the home under the state box");
                player.Steps(8);

                // The state box over the home, which holds its step; "ｷｬﾝｾﾙ" on the right soft key.
                (int x, int y) = player.Do(() => BoxFill(false));
                Looks(player, x, y, 0x003C78, "the state box's fill");
                string soft = player.Do(home.GetRightSoftLabel) ?? "";
                bool held = player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU)) == null;
                player.ClickOn(GameView.ID_SOFTKEY, GameView.KEYID_SOFT2);
                Yes(player);
                player.Until(() => Top() == home && !Migration.IsMigrationStarted(), "the cancel", TimeSpan.FromMinutes(1));
                player.Steps(8);
                (int px, int py) = player.Pixel(x, y);
                player.Look(frame => Assert.NotEqual(Channels(0x003C78), Rgb(frame, px, py)));
                return new SentFromMenu(sent, soft, held, player.Do(() => Migration.State),
                    player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU)) != null);
            });
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
