/*
 * Starts the real Game.Main on a headless host and checks what start-up leaves behind: the
 * viewport, the configuration, the text tables, the frame rate and the way a failing step ends the
 * application. A test first writes its xls.dat through PackageTexts or Package, since start-up
 * reads the archive, and then calls Boot, which returns once BootForm is the current form. State
 * of the game is read inside host.Invoke, and each test disposes of its host.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Input;
using Game.Form;
using Game.Tests.Support;
using Packer;
using TestSupport;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Tests.Main;

[Collection(GameGlobals.Name)]
public sealed class BootTests : GameStateTest
{
    private TestHost Boot()
    {
        // Set before Main is created, and start-up must leave it alone: the first test still
        // expects the Steam type afterwards.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        var app = new Game.Main();
        var host = new TestHost(app, new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        // The desktop edition's splash holds the game step back for its first seconds on the wall clock.
        host.Invoke(() => IApplication.Splash = null);
        return host;
    }

    /// <summary>
    /// Packs the given texts into the data archive under their names. Lines hold a key, a tab and
    /// the replacement text.
    /// </summary>
    private void PackageTexts(params (string Name, string Text)[] files)
    {
        var archive = new ArchiveBuilder();
        foreach ((string name, string text) in files)
        {
            archive.AddText(name, text);
        }
        Package().WriteFile("xls.dat", archive.ToArray());
    }

    [Fact]
    public void Start_up_lays_out_the_game_and_installs_both_text_tables()
    {
        PackageTexts(("softkey.txt", "戻る\tもどる"), ("text.txt", "開始\t一行目\\n二行目\\t\\x"));
        using TestHost host = Boot();

        host.Invoke(() =>
        {
            Assert.Equal([240, 280], IApplication.GetCurrentApp()!.GetViewport());
            Assert.Same(AppData.Current!.frmBoot_, FormManager.GetInstance().GetCurrentForm());
            Assert.Equal("もどる", Lang.TranslateSoftLabel("戻る"));
            // A backslash followed by n in the table becomes a real line break, while \t and \x
            // stay as the two characters they were.
            Assert.Equal("一行目\n二行目\\t\\x", Lang.LT("開始", (string?)null));
            Assert.False(Config.PRINT);
            Assert.False(Config.DEBUG);
            Assert.Equal(318, Config.PID);
            Assert.Equal(Config.APPLITYPE_STEAM, Config.APPLI_TYPE);
            Assert.False(Config.ADMOB_ENABLE);
            Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], AppData.Current.initSteps_);
        });
    }

    [Fact]
    public void Without_soft_keys_the_base_texts_still_arrive()
    {
        // With no softkey.txt in the archive a soft label comes back untranslated, and text.txt
        // must still be read.
        PackageTexts(("text.txt", "開始\t始める"));
        using TestHost host = Boot();

        host.Invoke(() =>
        {
            Assert.Equal("戻る", Lang.TranslateSoftLabel("戻る"));
            Assert.Equal("始める", Lang.LT("開始", (string?)null));
        });
    }

    [Fact]
    public void An_unreadable_data_archive_leaves_both_tables_and_start_up_completes()
    {
        // Three bytes are no archive. The lookup below then falls back to the key itself.
        Package().WriteFile("xls.dat", [1, 2, 3]);
        using TestHost host = Boot();

        host.Invoke(() =>
        {
            Assert.Equal("開始", Lang.LT("開始", (string?)null));
            Assert.IsType<BootForm>(FormManager.GetInstance().GetCurrentForm());
        });
    }

    [Fact]
    public void The_game_runs_at_20_frames_and_at_120_when_unlimited()
    {
        PackageTexts(("text.txt", "a\tb"));
        using TestHost host = Boot();
        host.RunFrames(2);
        Assert.Equal(20, host.Invoke(() => FormManager.GetInstance().tagFps_));

        // The limit is lifted on the running game, and the following frames must pass the new rate
        // on to the engine.
        host.Invoke(() => Config.FPS_UNLIMITED = true);
        host.RunFrames(2);
        Assert.Equal(120, host.Invoke(() => host.Engine.Time.TargetFrameRate));
    }

    /// <summary>
    /// Throws from its first Update, standing in for any screen whose step fails.
    /// </summary>
    private sealed class ThrowingForm(Exception error) : FormBase
    {
        public override bool Update() => throw error;
    }

    /// <summary>
    /// The denied permission and the plain exception are different kinds of error, yet both must
    /// end the game in the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_step_ends_the_application_after_its_dialog(bool denied)
    {
        PackageTexts(("text.txt", "a\tb"));
        using TestHost host = Boot();
        Exception error = denied
            ? new NotPermitException(NotPermitException.PermissionType.Storage, "denied", "権限を下さい", null)
            : new InvalidOperationException("broken");
        host.Invoke(() => FormManager.GetInstance().Push(new ThrowingForm(error)));
        // The error dialog holds the frame in the window until the player answers it.
        host.Script.Tap(host.NextFrame + 3, KeyCode.Return);

        // RunFrames returns fewer frames than asked for when the application ends early, so 10
        // would mean that it survived the error.
        Assert.True(host.RunFrames(10) < 10, "the application kept running after a failed step");
        Assert.Equal(0, host.Invoke(() => FormManager.GetInstance().Count));
    }
}
