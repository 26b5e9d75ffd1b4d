using System.Diagnostics;
using Engine.Desktop.Tests.Platform;
using Game;
using Game.Account;
using Game.Data;
using Game.Form;
using Microsoft.Data.Sqlite;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The built executable played from outside as a player plays it: its own process with a fresh home and its built-in
/// stand-in server, driven by xdotool alone. Where to click and which screen shows come from the window's pixels
/// (colour rules read at 480 × 560, where the 240 × 280 game area is drawn at twice its size), never from the game's
/// objects. After each step the records the executable left are read with the game's own loader (headless, over a copy
/// of the data folder) and the stand-in's database is read, and what the step must have changed is checked.
/// </summary>
[Trait("Category", "Window")]
public sealed class OutsideWalkWindowTests : GameWalkTest
{
    private const string Name = "Kai";

    /// <summary>The tickets the first map's first clear gives with its scene.</summary>
    private const int FirstClearTickets = 150;

    private static readonly string[] Arguments = ["--width", "480", "--height", "560"];

    private static readonly TimeSpan StartUp = TimeSpan.FromMinutes(3), Patience = TimeSpan.FromMinutes(1),
        Retry = TimeSpan.FromSeconds(20), Battle = TimeSpan.FromMinutes(6);

    /// <summary>
    /// The error stream's lines the walk accepts besides information and warnings: none. A line is listed here with
    /// the reason it may come.
    /// </summary>
    private static readonly string[] AcceptedErrors = [];

    /// <summary>A colour the window shows at a pixel while a screen is up, within the tolerance a channel.</summary>
    private readonly record struct Probe(int X, int Y, int R, int G, int B, int Tolerance = 8);

    // What each screen shows where nothing moves, in window pixels.

    /// <summary>The terms: their pink panel above, beside and below the text.</summary>
    private static readonly Probe[] Terms = [new(30, 300, 253, 152, 252), new(400, 280, 253, 152, 252), new(150, 130, 253, 152, 252)];

    /// <summary>The title, its opening running or not: the grey "終了" and "ｻｲﾄ" buttons.</summary>
    private static readonly Probe[] Title = [new(420, 544, 141, 140, 152), new(40, 510, 167, 166, 175)];

    /// <summary>The title past its opening: its buttons, the logo's box and the Start box's white at both ends.</summary>
    private static readonly Probe[] TitleMenu =
        [.. Title, new(150, 130, 181, 102, 65), new(130, 354, 255, 255, 248), new(350, 380, 255, 255, 248)];

    /// <summary>The new game: the table's blue heading, the name cell's pale blue, the OK box's white, the frame.</summary>
    private static readonly Probe[] NewGame =
        [new(30, 300, 210, 234, 255), new(300, 130, 239, 250, 255), new(240, 462, 255, 255, 248), new(470, 290, 150, 108, 70)];

    /// <summary>The text entry over the new game: its dark panel at both sides.</summary>
    private static readonly Probe[] Entry = [new(20, 200, 26, 26, 31), new(440, 290, 26, 26, 31)];

    /// <summary>The home in its main state: the dark blue status panel at both ends and the grey "ﾒﾆｭｰ" button.</summary>
    private static readonly Probe[] HomeMain = [new(20, 370, 34, 31, 100), new(460, 460, 34, 31, 100), new(420, 544, 142, 141, 153)];

    /// <summary>The map groups: the first group's pale row, the blue tab bar and the "ホーム" button.</summary>
    private static readonly Probe[] Groups = [new(50, 190, 239, 250, 255, 4), new(300, 156, 127, 169, 228), new(40, 510, 107, 130, 175)];

    /// <summary>The maps of the first group: the grey empty map slots, the difficulty panel's frame, "ホーム".</summary>
    private static readonly Probe[] Maps =
        [new(50, 190, 118, 143, 153), new(330, 130, 118, 143, 153), new(460, 460, 157, 106, 60), new(40, 510, 107, 130, 175)];

    /// <summary>The friend choice, whatever its list holds: the blue tab bar, the "お友達" tab and "ホーム".</summary>
    private static readonly Probe[] Friends =
        [new(300, 156, 127, 169, 228), new(320, 135, 52, 104, 177), new(40, 510, 107, 130, 175)];

    /// <summary>The line-up: the leader's pink card, an empty grey card, the frame's blue and "ホーム".</summary>
    private static readonly Probe[] LineUp =
        [new(50, 190, 243, 180, 174), new(290, 250, 176, 176, 182), new(470, 290, 87, 119, 164), new(40, 510, 107, 130, 175)];

    /// <summary>A talk: the cream text area's empty lower part and the peach panel under it.</summary>
    private static readonly Probe[] Talk = [new(300, 290, 255, 255, 240), new(240, 345, 245, 180, 118), new(20, 370, 244, 176, 111)];

    /// <summary>A stage of the battle cleared: the yellow banner that waits for a tap on the field.</summary>
    private static readonly Probe[] NextStage = [new(350, 200, 235, 191, 18, 30), new(440, 250, 236, 180, 9, 30)];

    /// <summary>The battle's result: its pale sheet, the OK box's white and the experience gauge's dark track.</summary>
    private static readonly Probe[] Result =
        [new(30, 300, 239, 250, 255), new(50, 190, 239, 250, 255), new(240, 462, 255, 255, 248), new(330, 297, 54, 61, 79)];

    /// <summary>An event scene: its cream caption strip over the home's dark panel.</summary>
    private static readonly Probe[] Scene = [new(20, 370, 255, 251, 240), new(460, 460, 15, 13, 44)];

    /// <summary>The name as the new game's name cell writes it, in its blue, somewhere in the cell.</summary>
    private static readonly (int Left, int Top, int Right, int Bottom) NameCell = (260, 140, 350, 172);

    // Where the walk clicks, in window pixels.
    private static readonly (int X, int Y) Agree = (238, 336), Opening = (240, 280), Start = (240, 370), NameEntry = (300, 156),
        Ok = (240, 455), Sortie = (38, 525), FirstGroup = (240, 200), FirstMap = (80, 150), Go = (240, 510), Field = (240, 280),
        TalkTap = (240, 400), ResultOk = (240, 475), Menu = (440, 525), Quit = (240, 254), Yes = (160, 382),
        FirstFriend = (280, 215), No = (330, 388), Back = (435, 510);

    /// <summary>The friend bonus: its title band, its brown floor and "戻る".</summary>
    private static readonly Probe[] FriendBonus =
        [new(60, 68, 168, 96, 97), new(240, 300, 150, 108, 70), new(30, 300, 150, 108, 70), new(440, 500, 174, 173, 182)];

    /// <summary>The question "フレンド一覧に登録しますか？": its white "はい" and "いいえ" over the blue dimmed home.</summary>
    private static readonly Probe[] FriendOffer =
        [new(120, 388, 255, 255, 255), new(340, 388, 255, 255, 255), new(20, 120, 92, 119, 157), new(240, 460, 104, 105, 106)];

    /// <summary>The others menu settled: its blue entries, "終了する" among them.</summary>
    private static readonly Probe[] Others = [new(70, 200, 54, 139, 255), new(70, 244, 54, 139, 255), new(410, 264, 54, 139, 255)];

    /// <summary>The question "ゲームを終了します": its pale panel and the white "はい" and "いいえ" boxes.</summary>
    private static readonly Probe[] Question = [new(40, 100, 245, 245, 245), new(120, 370, 255, 255, 255), new(330, 370, 255, 255, 255)];

    /// <summary>More than a new club's school fee could pay in the seconds between the quit and the restart.</summary>
    private const long MoneyPerHourAtMost = 1000;

    /// <summary>What the records hold that the walk checks: name, wins, losses, money, residents, the first clear, event 10, tickets.</summary>
    private sealed record Saved(string Name, int Wins, int Losses, long Money, int Residents, bool FirstCleared, bool Event10, int Tickets);

    public OutsideWalkWindowTests()
        : base("outside")
    {
    }

    [WindowFact]
    public void The_built_executable_played_by_its_pixels_wins_the_first_map_quits_and_continues_and_its_records_and_the_stand_in_follow_each_step()
    {
        string home = Home("executable");
        Directory.CreateDirectory(home);
        string data = Path.Combine(home, ".local", "share", "FightingClub");
        string database = Path.Combine(data, "server", "server.db");

        Saved saved;
        using (ExecutableGame game = ExecutableGame.Start(home, Arguments))
        {
            WindowImage first = game.WaitFor("the terms", Showing(Terms), StartUp);
            Assert.Equal((Width, Height), (first.Width, first.Height));

            Advance(game, Agree, Terms, Title, "the title");
            // The first start signed in with the stand-in: one player (beside the resident clubs), no name yet.
            Assert.Equal(1L, Scalar(database, "SELECT count(*) FROM users WHERE resident = 0"));
            Assert.Equal(1L, Scalar(database, "SELECT total FROM counters WHERE name = 'first_boot'"));

            PastOpening(game);
            Advance(game, Start, TitleMenu, NewGame, "the new game");
            Advance(game, NameEntry, NewGame, Entry, "the name entry");
            ExecutableGame.Type(Name);
            ExecutableGame.Key("Return");
            game.WaitFor("the name in its cell", image => Showing(NewGame)(image) && WindowSupport.Any(image, NameCell.Left, NameCell.Top,
                NameCell.Right, NameCell.Bottom, c => Near(c, (25, 85, 255), 12)), Patience);
            Advance(game, Ok, NewGame, HomeMain, "the home", passTalks: true);

            Saved named = Records(data, "the new game");
            Assert.Equal(Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, named.Name);
            Assert.Equal((0, 0, false, false), (named.Wins, named.Losses, named.FirstCleared, named.Event10));
            Assert.Equal(Name, Scalar(database, "SELECT i.name FROM user_info i JOIN users u ON u.user_id = i.user_id WHERE u.resident = 0"));

            // "出動" → the first group → its first map → "出動する" → the friend choice (its talk tapped, a resident
            // club's fighter taken along) → the line-up → "出動する".
            Advance(game, Sortie, HomeMain, Groups, "the map groups");
            Advance(game, FirstGroup, Groups, Maps, "the first group's maps");
            game.Click(FirstMap);
            Advance(game, Go, Maps, Friends, "the friend choice", passTalks: true);
            // The stand-in's resident clubs fill the list: the first one's fighter goes along.
            Advance(game, FirstFriend, Friends, LineUp, "the line-up");
            Assert.Equal(named, Records(data, "the line-up"));
            Advance(game, Go, LineUp, image => !Showing(LineUp)(image), "the battle");

            // The battle to its result: talks tapped, the field tapped whenever a stage is cleared.
            PlayUntil(game, Showing(Result), "the result", Battle, image => Showing(NextStage)(image) ? Field : null);
            // The count runs on the sheet before its OK takes a click; the battle is saved once the sheet closes.
            Thread.Sleep(TimeSpan.FromSeconds(3));

            // OK → the home with the first clear's talk and scene tapped through.
            bool sceneSeen = false;
            Advance(game, ResultOk, Result, image => !Showing(Result)(image), "the result to close");
            PlayUntil(game, Showing(HomeMain), "the home after the first clear", Patience, image =>
            {
                sceneSeen |= Showing(Scene)(image);
                // The resident whose fighter went along is offered as a friend: "いいえ" keeps the friend list as it was.
                return Showing(Scene)(image) ? TalkTap : Showing(FriendOffer)(image) ? No : null;
            });
            Assert.True(sceneSeen, "the first clear's scene never showed");
            Saved cleared = Records(data, "the home after the first clear");
            Assert.True(cleared.FirstCleared && cleared.Event10, "the first map's clear and its event are not saved");
            Assert.Equal((named.Name, 1, 0), (cleared.Name, cleared.Wins, cleared.Losses));
            Assert.True(cleared.Money > named.Money, $"no money was won ({named.Money} → {cleared.Money})");
            Assert.Equal(named.Tickets + FirstClearTickets, cleared.Tickets);
            // The stand-in still knows the one player, under the typed name.
            Assert.Equal(1L, Scalar(database, "SELECT count(*) FROM users WHERE resident = 0"));
            Assert.Equal(Name, Scalar(database, "SELECT i.name FROM user_info i JOIN users u ON u.user_id = i.user_id WHERE u.resident = 0"));

            // "ﾒﾆｭｰ" → "終了する" → "はい": the process is gone within 5 s of the click, with exit code 0.
            Advance(game, Menu, HomeMain, Others, "the others menu");
            Advance(game, Quit, Others, Question, "the quit question");
            game.Click(Yes);
            var sinceYes = System.Diagnostics.Stopwatch.StartNew();
            int code = game.WaitForExit(TimeSpan.FromMinutes(1));
            sinceYes.Stop();
            Assert.True(code == 0, $"exit code {code}: {game.Error()}");
            Assert.True(sinceYes.Elapsed < TimeSpan.FromSeconds(5), $"the executable ended {sinceYes.Elapsed.TotalSeconds:F1} s after はい");
            Assert.Empty(game.Errors().Except(AcceptedErrors));
            saved = Records(data, "the quit");
            Assert.Equal(cleared, saved);
        }

        // Started again on the same folder, the title's "スタート" continues the same club.
        using (ExecutableGame again = ExecutableGame.Start(home, Arguments))
        {
            again.WaitFor("the title of the restart", Showing(Title), StartUp);
            PastOpening(again);
            Advance(again, Start, TitleMenu, image => !Showing(TitleMenu)(image), "the title to close");
            // The resident club whose fighter went along has reported the battle back: its friend bonus is closed on "戻る".
            PlayUntil(again, Showing(HomeMain), "the home of the restart", Patience, image => Showing(FriendBonus)(image) ? Back : null);
            XTool.RequestClose(again.Window);
            int code = again.WaitForExit(TimeSpan.FromMinutes(1));
            Assert.True(code == 0, $"exit code {code}: {again.Error()}");
            Assert.Empty(again.Errors().Except(AcceptedErrors));
        }
        Saved continued = Records(data, "the restart");
        // The club's school fee runs on the clock while the game is closed: the money may have grown by that alone.
        Assert.Equal(saved with { Money = 0 }, continued with { Money = 0 });
        Assert.InRange(continued.Money, saved.Money, saved.Money + MoneyPerHourAtMost);
        Assert.Equal(1L, Scalar(database, "SELECT count(*) FROM users WHERE resident = 0"));
    }

    /// <summary>
    /// A click that takes the game from the screen <paramref name="from"/> sees to the one <paramref name="to"/> sees;
    /// a click the game missed (the first screen still up long after) is made again. With <paramref name="passTalks"/>
    /// the talks that come between are tapped.
    /// </summary>
    private static void Advance(ExecutableGame game, (int X, int Y) pixel, Probe[] from, Probe[] to, string what, bool passTalks = false) =>
        Advance(game, pixel, from, Showing(to), what, passTalks);

    private static void Advance(ExecutableGame game, (int X, int Y) pixel, Probe[] from, Func<WindowImage, bool> to, string what,
        bool passTalks = false)
    {
        Func<WindowImage, bool> arrived = passTalks ? image => to(image) || Showing(Talk)(image) : to;
        for (int i = 0; i < 3; i++)
        {
            game.Click(pixel);
            if (game.TryWaitFor(what, arrived, Retry) != null)
            {
                break;
            }
            if (!game.Shows(Showing(from)))
            {
                break;
            }
        }
        if (passTalks)
        {
            PlayUntil(game, to, what, Patience, _ => null);
        }
        else
        {
            game.WaitFor(what, to, Patience);
        }
    }

    /// <summary>
    /// Reads the window until <paramref name="goal"/> shows: a talk is tapped, and where <paramref name="tap"/> names
    /// a point for the read, that point is clicked.
    /// </summary>
    private static void PlayUntil(ExecutableGame game, Func<WindowImage, bool> goal, string what, TimeSpan patience,
        Func<WindowImage, (int X, int Y)?> tap)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < patience)
        {
            WindowImage? image = game.TryWaitFor(what, _ => true, Retry);
            if (image == null)
            {
                continue;
            }
            if (goal(image) && game.TryWaitFor(what, goal, TimeSpan.FromSeconds(2)) != null)
            {
                return;
            }
            if (Showing(Talk)(image))
            {
                game.Click(TalkTap);
            }
            else if (tap(image) is { } point)
            {
                game.Click(point);
            }
        }
        game.WaitFor(what, goal, TimeSpan.FromSeconds(1));
    }

    /// <summary>The title's opening clicked away until its menu shows, as a player clicks the running opening.</summary>
    private static void PastOpening(ExecutableGame game)
    {
        for (int i = 0; i < 10; i++)
        {
            if (game.TryWaitFor("the title's menu", Showing(TitleMenu), TimeSpan.FromSeconds(i == 0 ? 2 : 15)) != null)
            {
                return;
            }
            game.Click(Opening);
        }
        game.WaitFor("the title's menu", Showing(TitleMenu), Patience);
    }

    private static Func<WindowImage, bool> Showing(Probe[] probes) =>
        image => probes.All(p => Near(image.At(p.X, p.Y), (p.R, p.G, p.B), p.Tolerance));

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    /// <summary>A single value the stand-in's database answers, read without a lock on it.</summary>
    private static object? Scalar(string database, string sql)
    {
        Assert.True(File.Exists(database), $"the stand-in has no database at {database}");
        string connection = new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var c = new SqliteConnection(connection);
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The save in the records under <paramref name="data"/>, read by the game itself: a headless start over a copy of
    /// the folder up to its title, where the game's loader reads the saved slot.
    /// </summary>
    private Saved Records(string data, string step)
    {
        string copy = Home("records-" + new string([.. step.Where(char.IsAsciiLetterOrDigit)]));
        CopyFolder(data, Path.Combine(copy, "headless", "data"));
        Reset();
        try
        {
            return PlayGame(false, ["--offline"], copy, Width, Height, player =>
            {
                player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title of the records' copy",
                    TimeSpan.FromMinutes(2));
                return player.Do(() =>
                {
                    AppData app = AppData.GetInstance();
                    app.LoadGame(AppData.currentSaveSlot_);
                    return new Saved(FriendData.GetInstance()?.GetFriendName() ?? "", app.GetInt(AppData.SAVEI_WIN_NUM),
                        app.GetInt(AppData.SAVEI_LOSE_NUM), app.GetMoney(), app.residents_.Count,
                        app.mapData_[0]!.state_ == MapData.STATE_CLEAR, app.CheckAlreadyEvent(10), app.GetMedal());
                });
            });
        }
        finally
        {
            Reset();
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (string folder in Directory.EnumerateDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
