using DuvizUrurary.Graphics;
using Engine.Desktop.Tests.Platform;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The stage battle in the executable's game at 480 × 560 (the 240 × 280 view, shorter than the battle block), by
/// mouse, in the window and headless: the battle picture put on the screen one to one from the screen's top; the
/// loss of the timed cave map with one continue bought and the second refused; and a battle whose run ended without
/// the quit, resumed at the next start.
/// </summary>
public sealed class StageBattleWindowTests : GameWalkTest
{
    private const string Name = "Sora";

    /// <summary>The map groups listed on a new game: the opening group first, the cave after it.</summary>
    private const int OpeningGroup = 0, CaveGroup = 1;

    /// <summary>The timed cave map: 60 s against enemies the starters cannot bring down in time.</summary>
    private const int CaveMap = 20;

    private const int ContinueTickets = 150;

    public StageBattleWindowTests()
        : base("stage")
    {
    }

    /// <summary>
    /// How the picture came to the screen: the texel rows per screen row down and across (the same when nothing is
    /// stretched), the picture row shown at the screen's top and the game row it stands on, and the rows of the
    /// empty item ring's dark fill found in the window (none headless).
    /// </summary>
    private sealed record Placed(double Down, double Across, int TopTexel, int TopRow, int FillTop, int FillBottom);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_battle_picture_is_put_on_the_short_view_one_to_one_from_its_top_in_the_window_as_headless()
    {
        Placed window = PlacePicture(true, "picture-window");
        Reset();
        Placed headless = PlacePicture(false, "picture-headless");
        Assert.Equal(window.Down, window.Across, 3);
        Assert.Equal(window.TopRow, window.TopTexel);
        // The ring's fill stands 227 to 255 field units down; the field's top is 9 units above the screen.
        Assert.InRange(window.FillTop, 217, 219);
        Assert.InRange(window.FillBottom, 245, 247);
        Assert.Equal(window with { FillTop = 0, FillBottom = 0 }, headless);
    }

    [Fact]
    public void Headless_the_battle_picture_is_taken_from_the_screen_s_top_and_not_stretched()
    {
        Placed placed = PlacePicture(false, "picture-only");
        Assert.Equal(placed.Down, placed.Across, 3);
        Assert.Equal((0, 0), (placed.TopRow, placed.TopTexel));
    }

    private Placed PlacePicture(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            Sortie(player, OpeningGroup, 0);
            UntilMain(player);
            player.Steps(8);
            (int texW, int texH, int viewY, int ring) = player.Do(() =>
            {
                var stage = (StageForm)Top()!;
                Offscreen picture = stage.offGameScreen_ ?? throw new Xunit.Sdk.XunitException("the battle has no picture");
                return (picture.Width, picture.Height, StageForm.VIEW_Y, Math.Min(AppData.GetInstance().editStageItem_.Count, 4));
            });
            Assert.True(viewY < 0, "the view is not shorter than the battle block");
            (int _, int screenTop) = player.Pixel(0, 0);
            (int _, int unitDown) = player.Pixel(0, 100);
            double pixelsPerUnit = (unitDown - screenTop) / 100.0;

            (ImageData? frame, RenderCommand[] calls) = player.Frame();
            Vertex[] quad = [.. calls.Where(c => c.Kind == RenderCommandKind.Triangles && c.TargetIndex == RenderCommand.None
                && c.TextureWidth == texW && c.TextureHeight == texH).SelectMany(c => c.Vertices ?? [])];
            Assert.NotEmpty(quad);
            // The renderer's y runs up from the frame's bottom; on the screen the quad's top is its highest y.
            float top = quad.Max(v => v.Y), bottom = quad.Min(v => v.Y), left = quad.Min(v => v.X), right = quad.Max(v => v.X);
            float vTop = quad.Where(v => v.Y == top).Average(v => v.V), vBottom = quad.Where(v => v.Y == bottom).Average(v => v.V);
            float uLeft = quad.Where(v => v.X == left).Average(v => v.U), uRight = quad.Where(v => v.X == right).Average(v => v.U);
            double down = Math.Abs(vBottom - vTop) * texH / (top - bottom), across = Math.Abs(uRight - uLeft) * texW / (right - left);
            // A picture drawn as a render target is stored from the texture's top row with its rows running up.
            float topTexel = vTop > vBottom ? (1 - vTop) * texH : vTop * texH;
            int topRow = (int)Math.Round((Height - top - screenTop) / pixelsPerUnit);

            int fillTop = 0, fillBottom = 0;
            if (frame is not null)
            {
                // The first ring without an item: its dark fill in the middle column, fixed to the camera.
                int x = ((240 - 158) / 2) + 2 + (34 * ring) + 14;
                (int R, int G, int B) dark = (4, 4, 13);
                for (int y = 200; y < 270; y++)
                {
                    (int px, int py) = player.Pixel(x, y);
                    if (Rgb(frame, px, py) == dark)
                    {
                        fillTop = fillTop == 0 ? y : fillTop;
                        fillBottom = y;
                    }
                }
            }
            return new Placed(Math.Round(down, 3), Math.Round(across, 3), (int)Math.Round(topTexel), topRow, fillTop, fillBottom);
        });

    /// <summary>
    /// What the loss walk left: whether the first question came with the time out and the enemies standing, the
    /// tickets after the continue, the continues counted, the wins and losses, and the stored battle gone.
    /// </summary>
    private sealed record Lost(bool TimedOut, int TicketsAfterContinue, int Continues, int Wins, int Losses, bool StageGone, bool Saved);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_timed_cave_is_lost_with_one_continue_bought_and_the_second_refused_in_the_window_as_headless()
    {
        Lost window = LoseCave(true, "lose-window");
        Reset();
        Lost headless = LoseCave(false, "lose-headless");
        Assert.Equal(new Lost(true, 0, 1, 0, 1, true, true), window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_timed_cave_is_lost_with_one_continue_bought_and_the_second_refused()
    {
        Assert.Equal(new Lost(true, 0, 1, 0, 1, true, true), LoseCave(false, "lose-only"));
    }

    /// <summary>
    /// The home with 150 tickets → "出動" → the cave group → the cave → the sortie; the time runs out: kind 21's
    /// "はい" buys the continue (kind 22's notice clicked away) and the battle goes on; the time runs out again:
    /// "いいえ" → kind 14's "はい" → the fade-out and the home with one loss.
    /// </summary>
    private Lost LoseCave(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            player.Do(() => AppData.GetInstance().AddMedal(ContinueTickets - AppData.GetInstance().GetMedal(), 0));
            Sortie(player, CaveGroup, 0);
            Assert.Equal(CaveMap, player.Do(() => AppData.GetInstance().GetInt(AppData.SAVEI_MAP)));
            StageForm stage = player.Do(() => (StageForm)Top()!);
            UntilMain(player);

            UntilContinueQuestion(player);
            bool timedOut = player.Do(() => stage.nokoriSecondFrame_ <= 0 && AppData.GetInstance().stageMap_ is { } map && map.GetStageEnemiesTotalHP(0) > 0);
            player.ClickOnValue(GameView.VALUE_SELECT + 0);
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_CONTINUE, feedInFrame_: > 2 } || stage.state_ == StageForm.STATE_CONTINUE,
                "the continue");
            int tickets = player.Do(() => AppData.GetInstance().GetMedal());
            for (int i = 0; i < 200 && !player.Do(() => Top() == stage && stage.state_ == StageForm.STATE_MAIN); i++)
            {
                if (player.Do(() => Top() is SubForm { type_: SubForm.TYPE_CONTINUE, feedInFrame_: > 2 }))
                {
                    player.Click(120, 200);
                }
                else
                {
                    player.Steps(4);
                }
            }
            player.Until(() => Top() == stage && stage.state_ == StageForm.STATE_MAIN, "the battle going on after the continue");

            UntilContinueQuestion(player);
            player.ClickOnValue(GameView.VALUE_SELECT + 1);
            UntilKind(player, SubForm.TYPE_CANCEL);
            player.ClickOnValue(GameView.VALUE_SELECT + 0);
            for (int i = 0; i < 400 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0, "the home after the loss");
            return player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                int continues = app.GetInt(AppData.SAVEI_CONTINUE_NUM);
                int losses = app.GetInt(AppData.SAVEI_LOSE_NUM);
                app.LoadGame(AppData.currentSaveSlot_);
                bool saved = app.GetInt(AppData.SAVEI_LOSE_NUM) == losses && !app.HasStoredBattle();
                return new Lost(timedOut, tickets, continues, app.GetInt(AppData.SAVEI_WIN_NUM), losses, app.stageMap_ == null, saved);
            });
        });

    /// <summary>
    /// What the resume walk saw: the map under way when the first run ended, the map of the battle screen the
    /// restart put over the home, and after giving the resumed battle up the losses and whether the data folder's
    /// save still held a battle.
    /// </summary>
    private sealed record Resumed(int MapLeft, int MapResumed, int Losses, bool StoredAfter);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_battle_whose_run_ends_without_the_quit_resumes_at_the_next_start_in_the_window_as_headless()
    {
        Resumed window = ResumeBattle(true, "resume-window");
        Reset();
        Resumed headless = ResumeBattle(false, "resume-headless");
        Assert.Equal(new Resumed(0, 0, 1, false), window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_a_battle_whose_run_ends_without_the_quit_resumes_at_the_next_start()
    {
        Assert.Equal(new Resumed(0, 0, 1, false), ResumeBattle(false, "resume-only"));
    }

    /// <summary>
    /// The first run: the home, the first map's sortie, some steps of the battle, then the run ends (the window
    /// closed, not the game's "終了する"). The restart over the same home: the title's Start, the stored battle's
    /// screen over the home, its main state, then the menu button, "あきらめる" and "はい".
    /// </summary>
    private Resumed ResumeBattle(bool inWindow, string label)
    {
        string home = Home(label);
        int left = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            ToHome(player, Name);
            Sortie(player, OpeningGroup, 0);
            UntilMain(player);
            player.Steps(40);
            return player.Do(() => AppData.GetInstance().stageMap_?.mapData_?.id_ ?? -1);
        });
        Reset();
        return GiveUpResumed(inWindow, home, left);
    }

    /// <summary>
    /// The restart over the home: the title's Start, the stored battle's screen over the home, its main state, then
    /// the menu button, "あきらめる" and "はい"; what it saw, <paramref name="left"/> being the map under way before.
    /// </summary>
    private static Resumed GiveUpResumed(bool inWindow, string home, int left) =>
        PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title of the restart",
                TimeSpan.FromMinutes(2));
            if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
            {
                player.Click(120, 140);
                player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            }
            player.Steps(2);
            player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START));
            for (int i = 0; i < 200 && !player.Do(() => Top() is StageForm); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() is StageForm, "the stored battle's screen");
            StageForm stage = player.Do(() => (StageForm)Top()!);
            int resumed = player.Do(() => AppData.GetInstance().stageMap_?.mapData_?.id_ ?? -1);
            UntilMain(player);
            player.Steps(8);

            ClickWhenThere(player, GameView.VALUE_SELECT | StageForm.SELECT_MENU);
            UntilKind(player, SubForm.TYPE_MENU_TYUUDAN);
            player.Steps(12);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_CANCEL);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            for (int i = 0; i < 400 && !player.Do(() => Top() is GameForm && FormManager.GetInstance().GetFormIndex(stage) < 0); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() is GameForm && FormManager.GetInstance().GetFormIndex(stage) < 0, "the home after giving up");
            return player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                int losses = app.GetInt(AppData.SAVEI_LOSE_NUM);
                app.LoadGame(AppData.currentSaveSlot_);
                return new Resumed(left, resumed, losses, app.HasStoredBattle());
            });
        });

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_battle_whose_process_is_killed_resumes_from_its_last_save_at_the_next_start()
    {
        string home = Home("killed");
        // The first run leaves a battle stored in the data folder: its set-up saved it.
        int left = PlayGame(true, ["--offline"], home, Width, Height, player =>
        {
            ToHome(player, Name);
            Sortie(player, OpeningGroup, 0);
            UntilMain(player);
            player.Steps(40);
            return player.Do(() => AppData.GetInstance().stageMap_?.mapData_?.id_ ?? -1);
        });
        Reset();
        // Where the title's Start stands, read over the same home without starting.
        (int startX, int startY) = PlayGame(true, ["--offline"], home, Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
            if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
            {
                player.Click(120, 140);
                player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            }
            player.Steps(2);
            return player.Pixel(0, 0) is var origin && player.Middle(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START)) is var middle
                ? player.Pixel(middle.X, middle.Y) : origin;
        });
        Reset();
        KillInResumedBattle(home, startX, startY);
        Assert.Equal(new Resumed(0, 0, 1, false), GiveUpResumed(true, home, left));
    }

    /// <summary>
    /// The executable itself over the home: its title's Start clicked until the resumed battle's set-up has saved the
    /// game again and its main state shows, some frames of the battle, then the process killed.
    /// </summary>
    private static void KillInResumedBattle(string home, int startX, int startY)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { System.IO.Path.Combine(ExecutableFolder.Path, "FightingClub.dll"), "--offline", "--width", "480", "--height", "560" })
        {
            info.ArgumentList.Add(arg);
        }
        // The data folder lies under the home as the in-process runs find it.
        info.Environment["HOME"] = home;
        foreach (string name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" })
        {
            info.Environment.Remove(name);
        }
        XTool.OnTestDisplay(info);
        using System.Diagnostics.Process game = System.Diagnostics.Process.Start(info)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync(), error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = FindGameWindow(game);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The battle's tactic bar in its plain face, (89, 131, 198) at (120, 261) of the 240 × 280 view: the
            // resumed battle runs its main state.
            while (!Near(XTool.Capture(window).At(241, 523), (89, 131, 198)))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(3) && !game.HasExited, "the executable never showed the resumed battle");
                XTool.Run("mousemove", "--window", window.ToString(System.Globalization.CultureInfo.InvariantCulture), startX.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    startY.ToString(System.Globalization.CultureInfo.InvariantCulture));
                XTool.Run("click", "1");
                Thread.Sleep(1000);
            }
            // Some frames of the resumed battle, then the kill: no quit path runs.
            Thread.Sleep(2000);
            Assert.False(game.HasExited, "the executable ended by itself");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the killed executable did not end");
            _ = (output.Result, error.Result);
        }
        Assert.NotEqual(0, game.ExitCode);
    }

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) want) =>
        Math.Abs(c.R - want.R) <= 6 && Math.Abs(c.G - want.G) <= 6 && Math.Abs(c.B - want.B) <= 6;

    /// <summary>The executable's window, found by its process.</summary>
    internal static ulong FindGameWindow(System.Diagnostics.Process game)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromMinutes(1) && !game.HasExited)
        {
            var search = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            XTool.OnTestDisplay(search);
            foreach (string arg in new[] { "search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            {
                search.ArgumentList.Add(arg);
            }
            using System.Diagnostics.Process found = System.Diagnostics.Process.Start(search)!;
            string text = found.StandardOutput.ReadToEnd();
            found.WaitForExit();
            if (text.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var first, ..] && ulong.TryParse(first.Trim(), out ulong id))
            {
                return id;
            }
            Thread.Sleep(500);
        }
        throw new TimeoutException("the executable's window did not show");
    }

    /// <summary>The battle's opening passed, up to its main state.</summary>
    private static void UntilMain(Player player)
    {
        for (int i = 0; i < 400 && !player.Do(() => Top() is StageForm { state_: StageForm.STATE_MAIN }); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() is StageForm { state_: StageForm.STATE_MAIN }, "the battle's main state");
    }

    /// <summary>The battle's time run out, up to the continue question past its slide-in.</summary>
    private static void UntilContinueQuestion(Player player)
    {
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_CONFIRM_CONTINUE, feedInFrame_: > 2 }, "the continue question",
            TimeSpan.FromMinutes(4));
        player.Steps(4);
    }
}
