using System.Diagnostics;
using DuvizUrurary;
using Game;
using Game.Account;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The others menu's quit in the game at 480 × 560, then the executable over the same home: the records the quit left
/// are read by the executable and again by the game once the executable has ended.
/// </summary>
public partial class ExecutableWindowTests
{
    private const int QuitWidth = 480;
    private const int QuitHeight = 560;

    /// <summary>What the save holds that the walk compares: the player's name, the money and the tickets.</summary>
    private sealed record Kept(string Name, long Money, int Tickets);

    private static Kept KeptOf(AppData app) => new(FriendData.GetInstance()?.GetFriendName() ?? "", app.GetMoney(), app.GetMedal());

    /// <summary>
    /// A new game named "Quit" given money and tickets by the game's own code and saved → "ﾒﾆｭｰ" → "終了する" → "はい":
    /// the run ends with 0 within 5 s of the press. The executable then starts over the same data folder and, asked
    /// to end, ends with 0; and a restart of the game over that folder continues the same save.
    /// </summary>
    [WindowFact]
    public void The_others_menu_s_quit_ends_the_game_within_5_s_and_the_records_on_disk_stay_whole_for_the_executable_and_the_next_start()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-quit-").FullName;
        try
        {
            FrameworkState.ResetAll();
            GameState.ResetAll();
            Kept made = null!;
            var sincePress = new Stopwatch();
            PlayGame(true, ["--offline"], home, QuitWidth, QuitHeight, player =>
            {
                ToHome(player, "Quit");
                made = player.Do(() =>
                {
                    AppData app = AppData.GetInstance();
                    app.AddMoney(12_345);
                    app.AddMedal(1000, 0);
                    app.SaveGame();
                    return KeptOf(app);
                });
                DuvizUrurary.Surface.TouchComponent yes = ToQuitQuestion(player);
                sincePress.Start();
                player.ClickToEnd(yes.x + (yes.width / 2), yes.y + (yes.height / 2), () => FormManager.GetInstance().Count == 0);
                return 0;
            });
            // The run has ended (its exit code checked) by now.
            sincePress.Stop();
            Assert.True(sincePress.Elapsed < TimeSpan.FromSeconds(5), $"the game ended {sincePress.Elapsed.TotalSeconds:F1} s after はい");

            // The executable over the same home: its data folder is the XDG data home the game used.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "FightingClub.dll"), "--offline", "--width", "480", "--height", "560" })
            {
                info.ArgumentList.Add(arg);
            }
            info.Environment["HOME"] = home;
            info.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
            info.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
            string data = Path.Combine(home, ".local", "share");
            // The start is marked by a file's time rather than the clock, so that both sides of the comparison come
            // from the same file system.
            string mark = Path.Combine(home, "started.mark");
            File.WriteAllText(mark, "");
            DateTime started = File.GetLastWriteTimeUtc(mark);
            (int code, string error) = Run(info, process =>
            {
                WaitForWindow(process);
                Assert.Equal(0, Kill(process.Id, (int)Signal.Terminate));
            });
            Assert.True(code == 0, $"exit code {code}: {error}");
            // The executable wrote into the game's data folder, so it read the records there.
            DateTime written = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Max(File.GetLastWriteTimeUtc);
            Assert.True(written >= started.AddSeconds(-1), $"nothing under {data} was written by the executable (last {written:O}, started {started:O})");

            FrameworkState.ResetAll();
            GameState.ResetAll();
            Kept again = PlayGame(true, ["--offline"], home, QuitWidth, QuitHeight, player =>
            {
                ContinueToHome(player);
                return player.Do(() => KeptOf(AppData.GetInstance()));
            });
            Assert.Equal(made, again);
        }
        finally
        {
            FrameworkState.ResetAll();
            GameState.ResetAll();
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (IOException)
            {
                // The database's last handles may still be closing; the temporary folder is the system's to clear.
            }
        }
    }
}
