using DuvizUrurary;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Game;
using Game.Form;
using Game.View;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The game as the executable composes it, headless: its application inside the server wiring, reading the content
/// that the build put beside the executable.
/// </summary>
public sealed class GameStartTests : IDisposable
{
    private readonly string root_ = Directory.CreateTempSubdirectory("fightingclub-game-").FullName;

    public GameStartTests() => Reset();

    public void Dispose()
    {
        Reset();
        Directory.Delete(root_, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>Starts the executable's game with <paramref name="args"/> and runs it until its boot screen has made the saves.</summary>
    private (TestHost Host, ServerWiring Game) Start(params string[] args)
    {
        ServerWiring game = Program.Compose(ServerChoice.From(CommandLine.Parse(args), _ => null));
        var host = new TestHost(game, new HeadlessOptions { FolderRoot = root_, PackagedResourcesPath = ExecutableFolder.Resources });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        // The desktop edition's splash holds the game step back for its first seconds on the wall clock.
        host.Invoke(() => IApplication.Splash = null);
        host.RunFramesUntil(() =>
        {
            using RecordStore saves = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
            return saves.GetNumRecords() == BootForm.RECORD_SIZES.Length;
        });
        return (host, game);
    }

    private static void End(TestHost host, ServerWiring game)
    {
        host.Shutdown();
        host.Dispose();
        game.Dispose();
    }

    [Fact]
    public void The_executable_runs_the_game_as_the_desktop_edition_on_the_content_beside_it()
    {
        (TestHost host, ServerWiring game) = Start("--offline");

        host.Invoke(() =>
        {
            Assert.IsType<Game.Main>(game.Application);
            Assert.Same(game.Application, IApplication.GetCurrentApp());
            // The boot screen has made the saves and is loading; the terms of a first start follow the loading.
            Assert.Same(AppData.Current!.frmBoot_, FormManager.GetInstance().GetCurrentForm());
            Assert.Equal([240, 280], IApplication.GetCurrentApp()!.GetViewport());

            // The game's configuration names another application type, which only a developer build takes; the
            // desktop edition's keys come after it.
            Assert.NotEqual(Config.APPLITYPE_STEAM, MyConfig.APPLI_TYPE);
            Assert.Equal(Config.APPLITYPE_STEAM, Config.APPLI_TYPE);
            Assert.False(Config.ENGINE_EDITOR);
            Assert.Equal(Platforms.Android, Config.Platform);
            Assert.True(Config.GUI_INPUTPANEL && Config.FORM_LANGUAGESELECT);
            Assert.False(Config.GUI_DIALOG);
            Assert.False(Config.USE_ADVERTISING_ID);
            Assert.True(MyConfig.ADMOB_ENABLE);
            Assert.False(Config.ADMOB_ENABLE);
            Assert.False(Config.DEBUG || Config.PRINT);
            Assert.Equal(318, Config.PID);
            // A player's build carries no advertising unit.
            Assert.Equal("", Config.AD_UNIT_ID);
            Assert.True(ZorviBase.OfflineMode);
            Assert.Null(game.Server);
            // The host paces the frames at the game's rate.
            Assert.Equal(Game.Main.FRAME_RATE, host.Engine.Time.TargetFrameRate);

            // The game's data archive is the one the content build packaged beside the executable.
            using RecordStore resources = RecordStore.OpenRecordStore(AppData.RS_RESOURCE);
            var archive = new JarInflater(resources.ReadRecord(AppData.RSRES_XLS));
            try
            {
                Assert.NotEmpty(StringUtil.LoadStringArray(archive, "text.txt") ?? []);
                Assert.NotEmpty(StringUtil.LoadStringArray(archive, "softkey.txt") ?? []);
            }
            finally
            {
                archive.Close();
            }
        });

        End(host, game);
    }

    [Fact]
    public void The_screen_cursor_of_the_executable_s_game_starts_in_the_middle_of_the_screen()
    {
        (TestHost host, ServerWiring game) = Start("--offline");

        host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.ChangeControllerType();
            Assert.Equal([host.Engine.Screen.Width / 2, host.Engine.Screen.Height / 2], canvas.GetScreenCursor()!);
        });

        End(host, game);
    }

    [Fact]
    public void A_normal_start_never_warns_that_the_application_was_asked_before_its_creation_finished()
    {
        (TestHost host, ServerWiring game) = Start("--offline");

        string[] early = [.. host.Engine.LogRecord.Entries.Select(e => e.Message)
            .Where(m => m.Contains("アプリケーションの初期化が完了していません", StringComparison.Ordinal))];
        Assert.Empty(early);
        // The log itself was recorded: the start wrote other lines to it.
        Assert.NotEmpty(host.Engine.LogRecord.Entries);

        End(host, game);
    }

    [Fact]
    public void The_banner_switch_stays_off_whatever_the_game_s_banner_update_sets()
    {
        (TestHost host, ServerWiring game) = Start("--offline");

        host.Invoke(() =>
        {
            // As the banner update sets it once the account service has started and no ad-off flag is stored.
            Config.ADMOB_ENABLE = true;
            SurfaceManager.GetInstance()!.DoAdjustSurfaceLayout();

            Assert.False(Config.ADMOB_ENABLE);
            Assert.Equal(0, AdMobView.GetAdHeight());
            // No band is kept for a banner: the banner surface sits below the whole canvas.
            Canvas canvas = Canvas.GetInstance();
            Assert.Equal(canvas.GetHeight2(), SurfaceManager.gban_!.GetY());
            Assert.Equal(canvas.GetHeight2(), SurfaceManager.view_!.GetHeight());
        });

        End(host, game);
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--server", "http://127.0.0.1:9/" }, false)]
    public void The_game_s_addresses_point_at_the_chosen_servers_and_the_built_in_one_stops_after_the_last_frame(
        string[] args, bool builtIn)
    {
        (TestHost host, ServerWiring game) = Start(args);
        string? address = game.Address;

        host.Invoke(() =>
        {
            Assert.False(ZorviBase.OfflineMode);
            Assert.Equal(builtIn ? game.Server?.BaseUrl : "http://127.0.0.1:9/", address);
            Assert.Equal($"{address}sp/support/save.php?pid=318", Config.URL_SP);
        });

        End(host, game);
        Assert.Null(game.Server);
    }

    [Fact]
    public void On_the_first_start_the_terms_screen_stands_over_the_boot_and_the_sub_forms_captions_follow_a_change_to_english()
    {
        (TestHost host, ServerWiring game) = Start("--offline");
        try
        {
            // The terms come once the boot has loaded everything.
            host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU });
            host.Invoke(() =>
            {
                Assert.IsType<BootForm>(FormManager.GetInstance().GetDownForm());
                Assert.Equal("了解", SubForm.MakeDialog("?").selectButtons_![0]);
                Assert.True(DuvizUrurary.Language.Language.SetLanguagePack(DuvizUrurary.Language.Language.ZORVI_ENGLISH, null, true));
                // The tables are rebuilt in the language now active.
                SubForm.InitStatics();
                Assert.Equal("OK", SubForm.MakeDialog("?").selectButtons_![0]);
                Assert.Equal(("Settings", "Friends"), (SubForm.MENU_STR[SubForm.MENU_MENU_02], SubForm.MENU_STR[SubForm.MENU_MENU_00]));
                Assert.Equal("Yes\tNo", SubForm.BUTTONSTR_HAI_IIE);
                Assert.Equal("Rarity", SubForm.TEXT_EDIT_SORT().Split('\t')[0]);
                // The talks and the event messages of the content are shown in English too.
                Assert.Equal(["Nice to meet you, boss! I'm in your hands from today.", "Let's make this the strongest club there is!"], SubForm.MakeTalkForm(1, null).textAry_!);
                AppData app = AppData.GetInstance();
                Assert.Equal("The club's first morning came.", SubForm.MakeEvent(app.eventMsgs_[0], null).eventTexts_![0]);
                // The home's own texts, a template and a two-line caption among them.
                Assert.Equal(["Day 3", "New Game", "Watch a video\nGet tickets", "Tuition", "Club name"],
                    new[] { MyFormBase.LT("<0>日目", "3"), MyFormBase.LT("ニューゲーム"), MyFormBase.LT("動画で\nﾁｹｯﾄGET"), MyFormBase.LT("授業料"), MyFormBase.LT("登録名") });
            });
        }
        finally
        {
            End(host, game);
        }
    }

    [Fact]
    public void With_english_chosen_the_homes_buttons_the_soft_keys_and_the_school_read_english_and_the_quit_key_is_not_a_finished_achievement()
    {
        (TestHost host, ServerWiring game) = Start("--offline");
        try
        {
            host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU });
            host.Invoke(() =>
            {
                Assert.True(DuvizUrurary.Language.Language.SetLanguagePack(DuvizUrurary.Language.Language.ZORVI_ENGLISH, null, true));
                // What the game does after a choice of language in the settings or on the title.
                SubForm.OnLanguageChanged();
                string[] home = [.. GameForm.BUTTON_TEXT.Select(t => MyFormBase.LT(t))];
                Assert.Equal(["Sortie", "Team", "Fighters", "Shop", "Treasure", "Menu"], home);
                Assert.Equal("School", MyFormBase.LT("学園"));
                string[] keys = [.. new[] { "ｻｲﾄ", "終了", "戻る", "ホーム", "メニュー" }.Select(DuvizUrurary.Language.Language.TranslateSoftLabel)!];
                Assert.Equal(["Site", "Quit", "Back", "Home", "Menu"], keys);
                // Drawn texts go through the text lookup again: the soft key's English stays, and an achievement's
                // "終了" is a finished one.
                Assert.Equal("Quit", MyFormBase.LT(keys[1]));
                Assert.Equal("Finished", MyFormBase.LT("終了"));
                // No soft key and no base text keeps Japanese wording.
                foreach (string label in AppData.softLabels.Where(l => l.Length > 0))
                {
                    Assert.DoesNotMatch(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}\uFF61-\uFF9F]", MyFormBase.LT(DuvizUrurary.Language.Language.TranslateSoftLabel(label)!));
                }
            });
        }
        finally
        {
            End(host, game);
        }
    }
}
