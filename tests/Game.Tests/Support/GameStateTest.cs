using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Headless;
using Game.Form;
using TestSupport;
using DuvizUrurary;
using DuvizUrurary.IO;

namespace Game.Tests.Support;

/// <summary>
/// Base of the tests that start the game: a fresh folder per test with "data" as the per-user data folder and
/// "resources" as the packaged resources folder, and the framework's and the game's process-wide state reset around
/// each test.
/// </summary>
public abstract class GameStateTest : IDisposable
{
    protected GameStateTest()
    {
        ResetAll();
        Root = Path.Combine(Path.GetTempPath(), "game-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(Root, "data");
        ResourcesPath = Path.Combine(Root, "resources");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(ResourcesPath);
    }

    protected string Root { get; }

    protected string DataPath { get; }

    protected string ResourcesPath { get; }

    /// <summary>
    /// Starts the desktop edition of the game on the headless host over this test's folders and runs it until the
    /// boot screen is current, with the splash taken away (it holds the game step back for its first seconds on the
    /// wall clock). The boot screen's loader is held, so that the game stays on the boot screen over the bare folder.
    /// </summary>
    protected TestHost StartGame()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        BootForm.holdLoader_ = true;
        var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        host.Invoke(() => IApplication.Splash = null);
        return host;
    }

    /// <summary>
    /// Starts the game as <see cref="StartGame"/> does and agrees to the terms on the terms screen that a first start
    /// shows, through its agree button, so that the boot screen is on top again.
    /// </summary>
    protected TestHost StartGameAgreed()
    {
        TestHost host = StartGame();
        AgreeTerms(host);
        return host;
    }

    /// <summary>
    /// Waits for the terms screen of a first start, touches its agree button and waits until it has closed. The boot
    /// shows the terms once everything has loaded, which a held loader over a bare folder never does: the agreement
    /// is then stored as the terms screen stores it, and the boot screen stays on top.
    /// </summary>
    protected static void AgreeTerms(TestHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (BootForm.holdLoader_)
        {
            host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm { } shown && shown.IsAlive());
            host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                app.SetSysInt(AppData.SYSSAVEI_FIRST_BOOT, 1);
                app.SetSysInt(AppData.SYSSAVEI_BOOT_NUM, 1);
                app.SaveSystem();
            });
            return;
        }
        host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU, feedInFrame_: > 2 });
        host.Invoke(() =>
        {
            var terms = (SubForm)FormManager.GetInstance().GetTopForm()!;
            terms.SetTouchValue(Game.View.GameView.VALUE_SELECT, SubForm.KIYAKU_AGREE);
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is not SubForm { type_: SubForm.TYPE_KIYAKU });
    }

    /// <summary>A writer of packaged files, scrambled with the record key as the game's start-up installs it.</summary>
    protected Packer.PackagedResources Package() => new(ResourcesPath, "", RecordKey.GetBytes(), true, false);

    public virtual void Dispose()
    {
        ResetAll();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    private static void ResetAll()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }
}
