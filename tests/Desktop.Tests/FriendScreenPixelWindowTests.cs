using DuvizUrurary.IO;
using DuvizUrurary.Form;
using Game.Account;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.FriendChecks;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The friend screens that no click of the running game leads to at one chosen frame, each pushed over the home of
/// the executable's game at 480 × 560 with its built-in stand-in: the nickname entry (the new game takes the name
/// itself), the list with an application, a friend and rows to search, the two-part error screen (the stand-in's refusals are one part), the play-time notice at frame 30, its
/// report at frame 55, and the communicating box over the home while the game-data upload waits for the stand-in.
/// Each is checked at points of its own colours, in the window by the pixels drawn and headless by the fills
/// submitted, and both runs see the same.
/// </summary>
public sealed class FriendScreenPixelWindowTests : GameWalkTest
{
    public FriendScreenPixelWindowTests()
        : base("friend-pixels")
    {
    }

    /// <summary>A friend screen whose frame count stays where it was set: each step runs, then the count is put back.</summary>
    private sealed class Held : FriendForm
    {
        private readonly int hold_;

        public Held(int type, int frame)
            : base(type)
        {
            hold_ = frame;
            frame_ = frame;
        }

        public override bool Update()
        {
            try
            {
                return base.Update();
            }
            finally
            {
                frame_ = hold_;
            }
        }
    }

    private static readonly int WindowFill = MyFormBase.WINDOW_FILL_COLOR & 0xFFFFFF;
    private static readonly int WindowOutline = MyFormBase.WINDOW_OUTLINE_COLOR & 0xFFFFFF;

    // Pushes the screen over the home, lets it draw, checks the points it gives once drawn and takes it off again.
    private static List<Seen> Shot(Player player, FormBase form, int mode, Func<(string What, int X, int Y, int Rgb)[]> points)
    {
        player.Do(() => FormManager.GetInstance().Push(form));
        player.Until(() => Top() == form, "the screen of mode " + mode);
        player.Steps(6);
        List<Seen> seen = Check(player, mode, player.Do(points));
        player.Do(() => form.Pop());
        player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home again");
        player.Steps(4);
        return seen;
    }

    // The inside of a window the form drew last, at its left edge halfway down: the outline and the fill.
    private static (string, int, int, int)[] WindowEdge(int[] r, int originY, string what) =>
    [
        (what + " outline", r[MyFormBase.WNDRET_LEFT], originY + ((r[MyFormBase.WNDRET_TOP] + r[MyFormBase.WNDRET_BOTTOM]) / 2), WindowOutline),
        (what + " fill", r[MyFormBase.WNDRET_LEFT] + 4, originY + ((r[MyFormBase.WNDRET_TOP] + r[MyFormBase.WNDRET_BOTTOM]) / 2), WindowFill),
    ];

    private static List<Seen> Walk(bool inWindow, string home) =>
        PlayGame(inWindow, [], home, Width, Height, player =>
        {
            var seen = new List<Seen>();
            ToHome(player, "Kai");
            player.Until(() => !Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Any(i => FormManager.GetInstance().GetForm(i) is FriendForm),
                "the first upload to end");

            // The nickname entry: the panel's outline, its gradation's first band and the white name box.
            seen.AddRange(Shot(player, new FriendForm(FriendForm.TYPE_INPUT_NAME), FriendForm.TYPE_INPUT_NAME, () =>
            [
                ("panel outline", 12, OriginY + 60, 0x9595AB),
                ("gradation's first band", 20, OriginY + 63, 0x017DFF),
                ("name box", 40, OriginY + 115, 0xFFFFFF),
            ]));

            // The list over what the stand-in's refresh brought (nobody yet), given a friend and an application: the
            // application row first, the friend, then rows to search; each row's frame and its fill.
            player.Do(() =>
            {
                FriendData data = FriendData.GetInstance()!;
                data.SetInt(FriendData.FRISAVEI_FLAG, data.GetInt(FriendData.FRISAVEI_FLAG) | FriendData.FRISAVE_FLAG_ABOUT_FRIEND);
            });
            var list = new FriendForm(FriendForm.TYPE_FRIEND_LIST);
            player.Do(() => FormManager.GetInstance().Push(list));
            player.Until(() => Top() == list && list.th_ is null && list.loopCounter_ > 2, "the list refreshed");
            player.Do(() =>
            {
                FriendData data = FriendData.GetInstance()!;
                data.friendList_ = [new Friend { friendId = "100000001", name_ = "Bea", minute_ = 75, state_ = Friend.STATE_FRIEND }];
                data.applyList_ = [new Friend { friendId = "100000002", name_ = "Rin", state_ = Friend.STATE_APPLY }];
            });
            player.Steps(6);
            FormManager fm0 = player.Do(FormManager.GetInstance);
            int[] rows = player.Do(() => (int[])list.drawWindow_tmp!.Clone());
            int rowX = rows[MyFormBase.WNDRET_BOX_LEFT] + 3, rowY = OriginY + rows[MyFormBase.WNDRET_BOX_TOP] + 20;
            (string, int, int, int) Row(string what, int row, int dx, int dy, int rgb) => (what, rowX + dx, rowY + (32 * row) + dy, rgb);
            (FriendForm.RowKind, FriendForm.RowKind, FriendForm.RowKind) kinds = player.Do(() => (FriendForm.Row(list.friendData_!, 0, 0).Kind,
                FriendForm.Row(list.friendData_!, 0, 1).Kind, FriendForm.Row(list.friendData_!, 0, 2).Kind));
            seen.Add(new Seen(FriendForm.TYPE_FRIEND_LIST, "application, friend, search rows",
                kinds == (FriendForm.RowKind.Application, FriendForm.RowKind.Friend, FriendForm.RowKind.Empty)));
            seen.AddRange(Check(player, FriendForm.TYPE_FRIEND_LIST,
                Row("application row frame", 0, 0, 16, 0x1F504B), Row("application row fill", 0, 3, 16, 0xFFFFFF),
                Row("friend row frame", 1, 0, 16, 0x1F504B), Row("friend row fill", 1, 3, 16, 0xFFFFFF),
                Row("search row frame", 2, 0, 16, 0x1F504B), Row("search row fill", 2, 3, 16, 0x59A799)));
            player.Do(() =>
            {
                FriendData data = FriendData.GetInstance()!;
                data.friendList_ = [];
                data.applyList_ = [];
                list.Pop();
            });
            player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home again");
            player.Steps(4);

            // The error screen of a text in two parts: its window, with the laid-out first part and the second line.
            FriendForm error = player.Do(() => (FriendForm)FriendForm.MakeErrorDialog("通信に失敗しました&しばらくしてからお試しください", null));
            seen.AddRange(Shot(player, error, FriendForm.TYPE_ERROR_MSG, () => WindowEdge(error.drawWindow_tmp!, OriginY, "report window")));

            // The play-time notice at frame 30: the main plate has slid in across the view 240 wide, origin x 0.
            seen.AddRange(Shot(player, new Held(FriendForm.TYPE_PLAY_BONUS1, 30), FriendForm.TYPE_PLAY_BONUS1, () =>
            [
                ("plate outline", 18, OriginY + 94, 0x07389E),
                ("plate's first band", 21, OriginY + 97, 0x728EB0),
            ]));

            // Its report at frame 55: the report window with its push mark.
            var report = new Held(FriendForm.TYPE_PLAY_BONUS2, 55) { value1_ = 3 };
            seen.AddRange(Shot(player, report, FriendForm.TYPE_PLAY_BONUS2, () => WindowEdge(report.drawWindow_tmp!, OriginY, "report window")));

            // The game-data upload held at the stand-in: the communicating box (drawn from the top of the view) over
            // the home, until the request is cut off and the default error takes the upload's place.
            FightingClub.Server.StandInServer server = player.Wiring.Server!;
            int hanging = server.Hanging;
            server.HangNext("gamedata.php");
            var upload = new FriendForm(FriendForm.TYPE_RESIST_MY_GAMEDATA);
            player.Do(() => FormManager.GetInstance().Push(upload));
            player.Until(() => server.Hanging > hanging, "the upload to be held");
            player.Steps(6);
            int[] box = player.Do(() => (int[])ConnectForm.form_!.drawWindow_tmp!.Clone());
            bool over = player.Do(() => Top() == upload && upload.th_ is not null
                && FormManager.GetInstance().GetForm(FormManager.GetInstance().GetFormIndex(upload) - 1) is GameForm);
            seen.AddRange(Check(player, FriendForm.TYPE_RESIST_MY_GAMEDATA,
                [.. WindowEdge(box, 0, "communicating box"),
                    ("communicating box's white box", box[MyFormBase.WNDRET_BOX_LEFT] + 3, box[MyFormBase.WNDRET_BOX_TOP] + 3, 0xFFFFFF)]));
            seen.Add(new Seen(FriendForm.TYPE_RESIST_MY_GAMEDATA, "over the home with its job running", over));
            Http.Interrupt();
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG }, "the error dialog in the upload's place");
            seen.Add(new Seen(FriendForm.TYPE_RESIST_MY_GAMEDATA, "result -1 after the cut", player.Do(() => upload.result_) == -1));
            return seen;
        });

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_friend_screens_at_their_frames_show_their_colours_in_the_window_as_headless()
    {
        List<Seen> window = Walk(true, Home("window"));
        Reset();
        List<Seen> headless = Walk(false, Home("headless"));
        Assert.All(window, s => Assert.True(s.Shown, $"mode {s.Mode}: {s.What} not drawn in the window"));
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_friend_screens_at_their_frames_submit_their_colours()
    {
        List<Seen> headless = Walk(false, Home("headless-only"));
        Assert.All(headless, s => Assert.True(s.Shown, $"mode {s.Mode}: {s.What} not submitted"));
        Assert.Equal([FriendForm.TYPE_INPUT_NAME, FriendForm.TYPE_FRIEND_LIST, FriendForm.TYPE_ERROR_MSG, FriendForm.TYPE_PLAY_BONUS1, FriendForm.TYPE_PLAY_BONUS2,
            FriendForm.TYPE_RESIST_MY_GAMEDATA], headless.Select(s => s.Mode).Distinct());
    }
}
