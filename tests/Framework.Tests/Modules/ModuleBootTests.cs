/*
 * Boots modules through ApplicationManager in a hosted application and checks which main class
 * runs and what the boot leaves in static state: the argument, the flags and Config.ROOT_FOLDER.
 * The constructor registers the module "M" and runs one frame, so a root application is up before
 * a test starts. Boot calls go through Host.Invoke, and the tests run another frame before they
 * look at Host.Component. Failed boots are checked the same way, to show that the running
 * application stays.
 */
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Engine.Host;
using Framework.Tests.Support;

namespace Framework.Tests.Modules;

[Collection(FrameworkGlobals.Name)]
public sealed class ModuleBootTests : HostedApplicationTest
{
    public ModuleBootTests()
    {
        ApplicationManager.RegisterModule("M", typeof(main.Main).Assembly);
        // The counter is static and outlives a test, so it is reset for the later check that one
        // boot creates one instance.
        main.Main.Created = 0;
        Host.RunFrame();
    }

    private Scene Scene => Host.Engine.Scene;

    private void Boot(string? name, int arg, BootFlags flags) => Host.Invoke(() => ApplicationManager.Boot(name, arg, flags));

    [Fact]
    public void Going_back_to_the_root_before_any_boot_changes_only_the_argument_the_flags_and_the_offscreens()
    {
        var target = new Offscreen();
        // Keep puts the target in the shared list, which the boot must empty along with the scene
        // object created next.
        Offscreen.Keep(target);
        Host.Invoke(() => Scene.Create(ApplicationManager.OffscreenObjectName));
        Config.ROOT_FOLDER = "";

        Boot("", 3, BootFlags.Default);
        Host.RunFrame();

        Assert.Equal(3, ApplicationManager.BootArg);
        // An empty module name adds BackToRoot to the flags the caller passed.
        Assert.Equal(BootFlags.Default | BootFlags.BackToRoot, ApplicationManager.BootFlag);
        Assert.Empty(Offscreen.Targets);
        Assert.Null(Host.Invoke(() => Scene.Find(ApplicationManager.OffscreenObjectName)));
        // With no module booted there is nothing to leave, so the very same application instance
        // stays.
        Assert.Same(App, Host.Component);
        Assert.True(ApplicationManager.IsRootApplication());
        Assert.Equal("", Config.ROOT_FOLDER);
    }

    [Theory]
    [InlineData(Config.APPLITYPE_ANDROID, true)]
    [InlineData(Config.APPLITYPE_STEAM, false)]
    public void A_boot_of_a_module_runs_its_main_class_in_its_own_folder_and_back_to_the_root_restores_the_root_class(
        int appliType, bool advertising)
    {
        Config.APPLI_TYPE = appliType;

        Boot("M", 7, BootFlags.AdMob);

        Assert.Equal("M/", Config.ROOT_FOLDER);
        Assert.Equal(7, ApplicationManager.BootArg);
        // The AdMob flag is passed in both rows, but it turns advertising on for the Android type
        // and not for the Steam type.
        Assert.Equal(advertising, Config.ADMOB_ENABLE);
        Assert.False(ApplicationManager.IsRootApplication());
        Assert.Equal("M", ApplicationManager.CurrentAssemblyName);
        Host.RunFrame();
        Assert.IsType<main.Main>(Host.Component);
        Assert.Equal(1, main.Main.Created);
        Assert.Contains("create", ((main.Main)Host.Component).Events);

        Boot("", 0, BootFlags.Default);
        Host.RunFrame();

        Assert.IsType<TestApplication>(Host.Component);
        // Coming back from a module builds a new object of the root class; the first instance is
        // not reused.
        Assert.NotSame(App, Host.Component);
        // Pins the stored bits as a number: 33 is 32 + 1.
        Assert.Equal((BootFlags)33, ApplicationManager.BootFlag);
        Assert.Equal("", Config.ROOT_FOLDER);
        Assert.True(ApplicationManager.IsRootApplication());
    }

    [Fact]
    public void An_unknown_module_fails_with_its_name_after_the_argument_is_stored()
    {
        var error = Assert.Throws<FileNotFoundException>(() => Boot("Nowhere", 5, BootFlags.Default));

        Assert.Equal("「Nowhere」のDLLが見つかりません。", error.Message);
        // The argument is stored before the module is looked up, so it changes even though the
        // boot fails.
        Assert.Equal(5, ApplicationManager.BootArg);
        Host.RunFrame();
        Assert.Same(App, Host.Component);
    }

    [Fact]
    public void A_module_without_a_main_class_fails_and_leaves_the_running_application_as_it_was()
    {
        // This assembly exists but has no main class to find, so the boot gets past the module
        // lookup and fails at the class.
        ApplicationManager.RegisterModule("N", typeof(ApplicationManager).Assembly);
        Config.ROOT_FOLDER = "";

        var error = Assert.Throws<TypeLoadException>(() => Boot("N", 0, BootFlags.Default));

        Assert.Equal("「N」の Main クラスが見つかりません。", error.Message);
        Host.RunFrame();
        Assert.Same(App, Host.Component);
        Assert.Equal("", Config.ROOT_FOLDER);
        Assert.True(ApplicationManager.IsRootApplication());
    }

    [Fact]
    public void The_root_plugin_is_reached_with_the_root_folder_and_put_back_afterwards()
    {
        Config.ROOT_FOLDER = "M/";

        string? seen = null;
        int coins = Host.Invoke(() => ApplicationManager.InvokeRootPlugin(p =>
        {
            // The folder is noted inside the callback, because "M/" is back as soon as
            // InvokeRootPlugin returns.
            seen = Config.ROOT_FOLDER;
            return p!.GetCoin();
        }));

        Assert.Equal(12, coins);
        Assert.Equal("", seen);
        Assert.Equal("M/", Config.ROOT_FOLDER);
        Assert.Equal("func", Assert.Throws<ArgumentNullException>(() => ApplicationManager.InvokeRootPlugin<int>(null!)).ParamName);
    }
}
