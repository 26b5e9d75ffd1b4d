using System.Diagnostics;
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Surface;
using Engine.Desktop.Tests.Platform;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The quit from the others menu inside the executable's own process at 480 × 560: a first start walked by mouse and
/// keyboard from the terms to the home, then "ﾒﾆｭｰ" → "終了する" → "はい" ends the process with 0 as closing the window
/// does; the records it left hold the name, and a second start over the same home continues the save. The click
/// points are the middles of the touch areas the screens register, found by walking the same path headless first.
/// </summary>
[Trait("Category", "Window")]
public sealed class ExecutableQuitWindowTests : GameWalkTest
{
    private const string Name = "Quit";

    /// <summary>A click anywhere on the title's opening ends it; this point hits none of the title's buttons.</summary>
    private static readonly (int X, int Y) Opening = (120, 140);

    /// <summary>The executable's command line: offline, in a window of the walk's size.</summary>
    private static readonly string[] Arguments =
        ["--offline", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)];

    /// <summary>How long a screen of the executable may take to come on this shared machine; the first has the start-up in it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1), StartUp = TimeSpan.FromMinutes(3);

    /// <summary>How long a click is given to take the game to its next screen before it counts as missed.</summary>
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(20);

    public ExecutableQuitWindowTests()
        : base("exe-quit")
    {
    }

    /// <summary>Game units to window pixels: the game area's top-left corner in the window and its pixels per unit.</summary>
    private sealed record GameArea(int Left, int Top, double Across, double Down)
    {
        public (int X, int Y) Pixel((int X, int Y) p) => (Left + (int)Math.Round(p.X * Across), Top + (int)Math.Round(p.Y * Down));
    }

    /// <summary>
    /// What the headless walk found, in game units: the middles of the terms' agree, the title's Start, the new game's
    /// name entry and OK, the home's "ﾒﾆｭｰ", the others menu's "終了する" and the question's "はい"; and the kinds of
    /// screen that came over the home before it ran on its own.
    /// </summary>
    private sealed record Walk(GameArea Area, (int X, int Y) Agree, (int X, int Y) Start, (int X, int Y) Entry, (int X, int Y) Ok,
        (int X, int Y) Menu, (int X, int Y) Quit, (int X, int Y) Yes, int[] InTheWay);

    /// <summary>A colour the window shows at a game point while a screen is up, within 8 a channel.</summary>
    private readonly record struct Probe(int X, int Y, int R, int G, int B);

    // What each screen looks like where nothing moves, read from the executable's window at 480 × 560.

    /// <summary>The terms: the pink panel, the blue agree button's lower part, the pale "確認する" button.</summary>
    private static readonly Probe[] Terms = [new(15, 150, 253, 152, 252), new(75, 180, 110, 162, 255), new(120, 120, 243, 193, 247)];

    /// <summary>
    /// The title, its opening running or not: the grey "終了" and "ｻｲﾄ" buttons at the bottom (the site button's face
    /// above its blinking mark).
    /// </summary>
    private static readonly Probe[] Title = [new(210, 265, 151, 150, 161), new(35, 240, 190, 189, 196)];

    /// <summary>The title past its opening: its buttons and the Start box's white at both ends.</summary>
    private static readonly Probe[] TitleMenu = [.. Title, new(65, 177, 255, 255, 248), new(175, 190, 255, 255, 248)];

    /// <summary>The new game: the table's blue heading, the name cell's pale blue and the OK box's white.</summary>
    private static readonly Probe[] NewGame =
        [new(30, 70, 210, 234, 255), new(150, 65, 239, 250, 255), new(65, 220, 255, 255, 248), new(120, 235, 255, 255, 248)];

    /// <summary>The text entry over the new game: its dark panel at both sides.</summary>
    private static readonly Probe[] Entry = [new(10, 100, 26, 26, 31), new(220, 145, 26, 26, 31)];

    /// <summary>The home in its main state: the dark blue status panel at both ends and the grey "ﾒﾆｭｰ" button.</summary>
    private static readonly Probe[] HomeMain = [new(10, 185, 34, 31, 100), new(230, 230, 34, 31, 100), new(210, 272, 142, 141, 153)];

    /// <summary>The others menu settled: its blue entries, "終了する" at both ends among them.</summary>
    private static readonly Probe[] Others =
        [new(35, 100, 54, 139, 255), new(35, 122, 54, 139, 255), new(205, 132, 54, 139, 255), new(120, 119, 54, 139, 255)];

    /// <summary>The question "ゲームを終了します": its pale panel and the white "はい" and "いいえ" boxes.</summary>
    private static readonly Probe[] Question =
        [new(20, 50, 245, 245, 245), new(60, 185, 255, 255, 255), new(100, 197, 255, 255, 255), new(165, 185, 255, 255, 255)];

    /// <summary>The name as the new game's name cell writes it, in its blue, somewhere in the cell.</summary>
    private static readonly (int Left, int Top, int Right, int Bottom) NameCell = (135, 71, 170, 85);

    private static readonly (int R, int G, int B) NameBlue = (25, 85, 255);

    [WindowFact]
    public void The_others_menu_s_quit_ends_the_executable_with_0_and_its_next_start_continues_the_save()
    {
        Walk walk = WalkHeadless(Home("headless"));
        Assert.True(walk.InTheWay.Length == 0, "screens came over the home that this walk does not pass: " + string.Join(", ", walk.InTheWay));
        Reset();

        string home = Home("executable");
        Directory.CreateDirectory(home);
        GameArea area = walk.Area;
        Func<WindowImage, bool> terms = Showing(area, Terms), title = Showing(area, Title), titleMenu = Showing(area, TitleMenu),
            newGame = Showing(area, NewGame), entry = Showing(area, Entry), homeMain = Showing(area, HomeMain);

        TimeSpan sinceYes;
        using (ExecutableGame game = ExecutableGame.Start(home, Arguments))
        {
            WindowImage first = game.WaitFor("the terms", terms, StartUp);
            Assert.Equal((Width, Height), (first.Width, first.Height));
            Advance(game, area.Pixel(walk.Agree), terms, title, "the title");
            PastOpening(game, area, titleMenu);
            Advance(game, area.Pixel(walk.Start), titleMenu, newGame, "the new game");
            Advance(game, area.Pixel(walk.Entry), newGame, entry, "the name entry");
            ExecutableGame.Type(Name);
            ExecutableGame.Key("Return");
            (int left, int top) = area.Pixel((NameCell.Left, NameCell.Top));
            (int right, int bottom) = area.Pixel((NameCell.Right, NameCell.Bottom));
            game.WaitFor("the name in its cell", image => newGame(image) && WindowSupport.Any(image, left, top, right, bottom,
                c => Math.Abs(c.R - NameBlue.R) <= 8 && Math.Abs(c.G - NameBlue.G) <= 8 && Math.Abs(c.B - NameBlue.B) <= 8), Patience);
            Advance(game, area.Pixel(walk.Ok), newGame, homeMain, "the home");
            Func<WindowImage, bool> others = Showing(area, Others);
            Advance(game, area.Pixel(walk.Menu), homeMain, others, "the others menu");
            Advance(game, area.Pixel(walk.Quit), others, Showing(area, Question), "the quit question");

            game.Click(area.Pixel(walk.Yes));
            var clock = Stopwatch.StartNew();
            int code = game.WaitForExit(TimeSpan.FromMinutes(1));
            sinceYes = clock.Elapsed;
            Assert.True(code == 0, $"exit code {code}: {game.Error()}");
            Assert.Empty(game.Errors());
        }
        // The clock started as the held press was let go: the game must be gone within 5 s of the click.
        Assert.True(sinceYes < TimeSpan.FromSeconds(5), $"the executable ended {sinceYes.TotalSeconds:F1} s after はい");

        // The name entry ends what was typed with its end mark, as the game keeps every typed name.
        Assert.Equal(Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, NameOnDisk(home));

        using (ExecutableGame again = ExecutableGame.Start(home, Arguments))
        {
            // A saved game starts at the title: the terms never show.
            again.WaitFor("the title of the second start", title, StartUp, never: terms);
            PastOpening(again, area, titleMenu);
            Advance(again, area.Pixel(walk.Start), titleMenu, homeMain, "the home of the second start", never: newGame);
            XTool.RequestClose(again.Window);
            int code = again.WaitForExit(TimeSpan.FromMinutes(1));
            Assert.True(code == 0, $"exit code {code}: {again.Error()}");
            Assert.Empty(again.Errors());
        }
    }

    /// <summary>
    /// A click at the pixel that takes the game from the screen <paramref name="from"/> sees to the one
    /// <paramref name="to"/> sees; a click the game missed (a slow frame on a loaded machine: the first screen still up
    /// long after, the next not come) is made again.
    /// </summary>
    private static void Advance(ExecutableGame game, (int X, int Y) pixel, Func<WindowImage, bool> from, Func<WindowImage, bool> to,
        string what, Func<WindowImage, bool>? never = null)
    {
        for (int i = 0; i < 3; i++)
        {
            game.Click(pixel);
            if (game.TryWaitFor(what, to, Retry, never) != null)
            {
                return;
            }
            if (!game.Shows(from))
            {
                break;
            }
        }
        game.WaitFor(what, to, Patience, never);
    }

    /// <summary>The title's opening clicked away until its menu shows, as a player clicks the running opening.</summary>
    private static void PastOpening(ExecutableGame game, GameArea area, Func<WindowImage, bool> titleMenu)
    {
        for (int i = 0; i < 10; i++)
        {
            if (game.TryWaitFor("the title's menu", titleMenu, TimeSpan.FromSeconds(i == 0 ? 2 : 15)) != null)
            {
                return;
            }
            game.Click(area.Pixel(Opening));
        }
        game.WaitFor("the title's menu", titleMenu, Patience);
    }

    /// <summary>Whether every probe shows its colour in a read of the window.</summary>
    private static Func<WindowImage, bool> Showing(GameArea area, Probe[] probes) => image => probes.All(p =>
    {
        (int x, int y) = area.Pixel((p.X, p.Y));
        (byte r, byte g, byte b) = image.At(x, y);
        return Math.Abs(r - p.R) <= 8 && Math.Abs(g - p.G) <= 8 && Math.Abs(b - p.B) <= 8;
    });

    /// <summary>
    /// The first start's path headless at the same size: each screen's touch area read where the walk clicks it, up
    /// to the quit question's "はい", which ends the run.
    /// </summary>
    private static Walk WalkHeadless(string home) => PlayGame(false, ["--offline"], home, Width, Height, player =>
    {
        (int X, int Y) origin = player.Pixel(0, 0), far = player.Pixel(100, 100);
        var area = new GameArea(origin.X, origin.Y, (far.X - origin.X) / 100.0, (far.Y - origin.Y) / 100.0);

        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
            TimeSpan.FromMinutes(2));
        player.Steps(4);
        (int X, int Y) agree = ClickMiddle(player, player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE), "agree");

        player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title");
        player.Steps(4);
        if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
        {
            player.Click(Opening.X, Opening.Y);
            player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
        }
        player.Steps(2);
        int startValue = MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START);
        Assert.False(player.Do(() => Enumerable.Range(0, GameView.GetInstance().GetComponentLength()).Select(i => GameView.GetInstance().GetComponent(i))
            .Any(c => c != null && c.x <= Opening.X && Opening.X < c.x + c.width && c.y <= Opening.Y && Opening.Y < c.y + c.height)),
            "the point that ends the title's opening lies on a button of the title");
        (int X, int Y) start = ClickMiddle(player, player.Area(GameView.ID_GRADATION_BOX, startValue), "Start");

        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 }, "the new game screen", TimeSpan.FromMinutes(1));
        player.Steps(4);
        (int X, int Y) entry = ClickMiddle(player,
            player.Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME)), "the name entry");
        player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the text entry");
        player.Type(Name);
        player.Key("Return");
        player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
        player.Steps(4);
        (int X, int Y) ok = ClickMiddle(player, player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_OK)), "OK");

        player.Until(() => Top() is GameForm or SubForm { type_: SubForm.TYPE_TALK }, "the home after OK", TimeSpan.FromMinutes(1));
        var inTheWay = new List<int>();
        for (int i = 0; i < 100 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
        {
            if (player.Do(() => Top() is SubForm { type_: var kind } ? kind : -1) is >= 0 and var kind && !inTheWay.Contains(kind))
            {
                inTheWay.Add(kind);
            }
            PassOrWait(player);
        }
        player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home in its main state");
        player.Steps(4);
        (int X, int Y) menu = ClickMiddle(player, player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU)), "ﾒﾆｭｰ");

        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        int quitValue = GameView.VALUE_SELECT | Array.IndexOf(SubForm.MENU_OTHER_ENTRIES, SubForm.MENU_MENU_04);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, quitValue) != null,
            "the 終了する entry");
        (int X, int Y) quit = ClickMiddle(player, player.Area(GameView.ID_GRADATION_BOX, quitValue), "終了する");

        UntilKind(player, SubForm.TYPE_DIALOG);
        (int X, int Y) yes = Middle(player.AreaOfValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0)), "はい");
        player.ClickToEnd(yes.X, yes.Y, () => FormManager.GetInstance().Count == 0);
        return new Walk(area, agree, start, entry, ok, menu, quit, yes, [.. inTheWay]);
    });

    private static (int X, int Y) Middle(TouchComponent? area, string what) =>
        area is { } c ? (c.x + (c.width / 2), c.y + (c.height / 2)) : throw new Xunit.Sdk.XunitException("no touch area for " + what);

    /// <summary>A held click on the middle of the area, whose middle it gives back.</summary>
    private static (int X, int Y) ClickMiddle(Player player, TouchComponent? area, string what)
    {
        (int X, int Y) middle = Middle(area, what);
        player.Click(middle.X, middle.Y);
        return middle;
    }

    /// <summary>
    /// The name in the records the executable left under <paramref name="home"/>, read by the game's own start over a
    /// copy of its data folder headless: the title's Start continues the save up to the home.
    /// </summary>
    private string NameOnDisk(string home)
    {
        string data = Path.Combine(home, ".local", "share", "FightingClub");
        Assert.True(Directory.Exists(Path.Combine(data, "rs")), $"the executable left no records under {data}");
        string copy = Home("records");
        CopyFolder(data, Path.Combine(copy, "headless", "data"));
        Reset();
        string name = PlayGame(false, ["--offline"], copy, Width, Height, player =>
        {
            ContinueToHome(player);
            return player.Do(() => FriendData.GetInstance()?.GetFriendName() ?? "");
        });
        Reset();
        return name;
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
