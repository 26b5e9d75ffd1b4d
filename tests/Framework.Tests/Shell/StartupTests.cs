/*
 * Starts ShellApplications on a TestHost and checks what the start has done at each hook, which
 * configuration keys it forces, how framework packages are loaded and how start-up errors end the
 * program. Most cases prepare files, types or a configuration class first, because the start reads
 * them. Cases that expect an error go through StartAnsweringTheError, which scripts the key that
 * closes the dialog before the host starts. The package types are static and keep their resource
 * between tests, so Dispose clears it.
 */
using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using Framework.Tests.Bridge;
using Framework.Tests.Support;
using Packer;
using TestSupport;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.Shell;

/// <summary>Creation and launch: the order of the start, the camera, the desktop edition's keys, packages and start-up errors.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StartupTests : FrameworkStateTest
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each gets its own folder name. The
    /// folder itself exists only after Packaged has been called, which is why Dispose checks for
    /// it.
    /// </summary>
    private readonly string folder_ = Path.Combine(Path.GetTempPath(), "shell-startup-" + Guid.NewGuid().ToString("N"));

    private static readonly Type Title = FrameworkPackages.Type("R.Framework.Title");
    private static readonly Type Map2 = FrameworkPackages.Type("R.Framework.Map2");
    private static readonly Type SubX = FrameworkPackages.Type("R.Framework.Sub.X");

    public override void Dispose()
    {
        // The resource property is static: a package loaded in one test would otherwise still be
        // there when a later one asserts null.
        foreach (Type type in new[] { Title, Map2, SubX })
        {
            type.GetProperty("resource")!.SetValue(null, null);
        }
        base.Dispose();
        if (Directory.Exists(folder_))
        {
            Directory.Delete(folder_, true);
        }
    }

    /// <summary>The path of a packaged data file (the packaged folder is made on the way).</summary>
    private string Packaged(string name)
    {
        // Files go into the "Data" subfolder, while the tests hand folder_ itself to the host as
        // the packaged resources path.
        string data = Path.Combine(folder_, "Data");
        Directory.CreateDirectory(data);
        return Path.Combine(data, name);
    }

    [Fact]
    public void CreationAndLaunchRunInTheirOrderOnADevice()
    {
        // A device, so that the bridge's start is seen through its native classes.
        Config.ENGINE_EDITOR = false;
        var bridge = new FakeAndroidBridge();
        var app = new ShellApplication(desktop: false);
        var log = new ConcurrentQueue<string>();
        var plugin = bridge.Class("zorvi.android.plugin.Config").Answer("init", null);
        var utility = bridge.Class("zorvi.android.plugin.Utility").Answer("setParam", null).Answer("fullscreen", null)
            .Answer("cancelNotifications", null).Answer("setNotificationBackground", null);
        // Filled in once the host exists. Look runs from the hooks, which first fire in
        // host.Start, so the null-forgiving use there holds.
        IEngine? engine = null;
        void Look(string hook)
        {
            Camera camera = engine!.MainCamera;
            // Plugin calls are listed by name, utility calls with their first argument too, so the
            // string shows which setting was sent.
            string calls = string.Join(",", plugin.Calls.Select(c => c.Name).Concat(utility.Calls.Select(c => c.Name + ":" + c.Args[0])));
            log.Enqueue(hook + ": plugin [" + calls + "] camera " + camera.HalfHeight + "@" + camera.Position.X + ","
                + camera.Position.Y + " canvas " + (Canvas.GetInstance().GetDisplay() == app) + " translate "
                + Language.TranslateEnable + " language " + Language.IsInitialized());
        }
        // TranslateEnable still reads True at awake and create and False at start, which places
        // the moment this key takes effect between the last two hooks.
        Config.TRANSLATE = false;
        // Start-up reads the device locale to choose the language pack.
        bridge.Class("java.util.Locale").Answer("getDefault", new Framework.Tests.Locale.FakeJavaObject().Answer("getLanguage", "ja").Answer("getCountry", "JP"));
        app.OnAwakeAction = () => Look("awake");
        app.OnCreateAction = () => Look("create");
        app.OnStartAction = () => Look("start");
        using var host = new TestHost(app, new HeadlessOptions { Width = 1080, Height = 1920, Android = bridge }, start: false);
        engine = host.Engine;
        // The camera is moved before the start, to a place the start would not choose, so that the
        // log shows when it is centred and the Z check shows what is kept.
        host.Invoke(() => engine.MainCamera.Position = new System.Numerics.Vector3(1, 2, 5));
        host.Start();

        // At awake the bridge is untouched and the camera is where the test put it. By create the
        // camera is at 540,960, half of 1080 by 1920, the bridge calls are made and the canvas is
        // set. Between create and start comes a second fullscreen call and the language is
        // initialised.
        Assert.Equal(
        [
            "awake: plugin [] camera 960@1,2 canvas False translate True language False",
            "create: plugin [init,setParam:ENGINE_VERSION,cancelNotifications:True,setNotificationBackground:False,fullscreen:False] camera 960@540,960 canvas True translate True language False",
            "start: plugin [init,setParam:ENGINE_VERSION,cancelNotifications:True,setNotificationBackground:False,fullscreen:False,fullscreen:False] camera 960@540,960 canvas True translate False language True",
        ], log);
        Assert.Equal(5f, host.Invoke(() => engine.MainCamera.Position.Z));
        Assert.Equal(["awake", "create", "start", "restart"], app.Events);
        Assert.Equal(1f, host.Engine.Time.FixedDeltaTime);
        Assert.Equal(IApplication.NeverSleep, host.Engine.Screen.SleepTimeout);
        Assert.True(app.Visibe());
    }

    [Fact]
    public void TheDesktopEditionKeepsItsKeysWhateverTheGameConfigures()
    {
        var app = new ShellApplication { ConfigType = typeof(StubbornConfig) };
        using var host = new TestHost(app);
        Assert.False(Config.ENGINE_EDITOR);
        Assert.Equal(Platforms.Android, Config.Platform);
        Assert.False(Config.GUI_DIALOG);
        Assert.True(Config.GUI_INPUTPANEL);
        Assert.True(Config.FORM_LANGUAGESELECT);
        Assert.False(Config.ADMOB_ENABLE);
        Assert.False(Config.USE_ADVERTISING_ID);
        Assert.True(Config.FULLSCREEN);
        // The key is true, yet the screen is not full screen after the start: the two are separate
        // states.
        Assert.False(host.Engine.Screen.FullScreen);
        // PID is not among the forced keys. Its value 5 shows that StubbornConfig was really read,
        // so the other results come from the start overriding it.
        Assert.Equal(5, Config.PID);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void FrameworkPackagesAreLoadedByTypeNameAndAMissingOrBrokenStockPackageIsNoError(byte[]? stock)
    {
        if (stock != null)
        {
            File.WriteAllBytes(Packaged("duvizuru"), stock);
        }
        // A package file is named after the last part of its type's name in lower case:
        // R.Framework.Title is read from "title".
        File.WriteAllBytes(Packaged("title"), new ArchiveBuilder().AddText("a.txt", "a").ToArray());
        File.WriteAllBytes(Packaged("map2"), new ArchiveBuilder().AddText("b.txt", "b").ToArray());
        var app = new ShellApplication
        {
            ModuleTypes = [Title, Map2, SubX],
        };
        using var host = StartAnsweringTheError(app, new HeadlessOptions { PackagedResourcesPath = folder_ });
        host.RunFrame();

        Assert.Equal("title", FrameworkPackages.Resource(Title)?.Folder);
        Assert.Equal("map2", FrameworkPackages.Resource(Map2)?.Folder);
        // No file was written for Sub.X and the start still goes on, whereas a missing "title"
        // ends it: a type one namespace deeper is not loaded as a package.
        Assert.Null(FrameworkPackages.Resource(SubX));
        Assert.Null(app.GetResource());
        // A missing and an unreadable stock package are treated alike: one log line, a null
        // resource, and the frames run on.
        Assert.Contains(LogLines, l => l.StartsWith("the stock resource package is not loaded: ", StringComparison.Ordinal));
        Assert.False(app.IsTermination());
        Assert.Contains("update", app.Events);
    }

    [Theory]
    [InlineData(null, "R.Framework.Title: the resource package \"title\" cannot be opened")]
    [InlineData(new byte[] { 1, 2, 3 }, "R.Framework.Title: the resource package \"title\" cannot be opened")]
    public void AFrameworkPackageMissingOrBrokenIsAStartupErrorNamingIt(byte[]? archive, string message)
    {
        // Called only to make the data folder, so that in the null case the folder is there and
        // just the file is missing.
        Packaged("");
        if (archive != null)
        {
            File.WriteAllBytes(Packaged("title"), archive);
        }
        var app = new ShellApplication { ModuleTypes = [Title] };
        using var host = StartAnsweringTheError(app, new HeadlessOptions { PackagedResourcesPath = folder_ });
        Assert.True(app.IsTermination());
        Assert.Contains(LogLines, l => l.StartsWith("[Dialog] ｴﾗｰ: System.IO.IOException: " + message, StringComparison.Ordinal));
        Assert.Null(FrameworkPackages.Resource(Title));
    }

    [Fact]
    public void APackageTypeWithoutItsPropertyIsAStartupErrorNamingIt()
    {
        var app = new ShellApplication { ModuleTypes = [FrameworkPackages.Type("R.Framework.NoProperty", withProperty: false)] };
        using var host = StartAnsweringTheError(app);
        // The message gives both the full type name and the derived package name, here
        // "noproperty".
        Assert.Contains(LogLines, l => l.Contains("R.Framework.NoProperty: the framework package \"noproperty\" needs", StringComparison.Ordinal));
    }

    [Fact]
    public void AConfigurationFieldOfAnotherTypeIsAStartupErrorNamingIt()
    {
        var app = new ShellApplication { ConfigType = typeof(MistypedConfig) };
        using var host = StartAnsweringTheError(app);
        Assert.True(app.IsTermination());
        Assert.Contains(LogLines, l => l.Contains("MistypedConfig.PID is a String, but the key PID is a Int32", StringComparison.Ordinal));
        // The types are compared before the creation hook, so a mistyped key stops the start
        // before any game code in create runs.
        Assert.DoesNotContain("create", app.Events);
    }

    [Fact]
    public void AFailingCreationHookWithPlatformDialogsShowsTheErrorAndEnds()
    {
        var app = new ShellApplication { OnCreateAction = () => throw new InvalidDataException("no tables") };
        using var host = StartAnsweringTheError(app);
        Assert.Contains(LogLines, l => l.StartsWith("[Dialog] ｴﾗｰ: System.IO.InvalidDataException: no tables", StringComparison.Ordinal));
        // The dialog was already answered during the start, so the first frame reports the end and
        // no update is run.
        Assert.False(host.RunFrame());
        Assert.True(host.QuitSignal.IsRequested);
        Assert.DoesNotContain("update", app.Events);
    }

    [Fact]
    public void ASceneWithoutTheFrameworkObjectSkipsItsComponentsAndOneWithItCreatesThemInOrder()
    {
        var plain = new ShellApplication();
        // The block disposes the first host before the second is made, as both work on the same
        // global framework state.
        using (var host = new TestHost(plain))
        {
            Assert.Contains("create", plain.Events);
        }

        var app = new ShellApplication();
        using var withFramework = new TestHost(app, start: false);
        var created = new ConcurrentQueue<string>();
        // The scene must hold the framework object before Start, because its components are
        // created between the awake and create hooks, in child order.
        withFramework.Invoke(() =>
        {
            var framework = withFramework.Engine.Scene.Add(new SceneObject(IApplication.FrameworkObjectName));
            framework.AddChild(new SceneObject("a")).AddBehaviour(new Component("a", created));
            framework.AddChild(new SceneObject("b")).AddBehaviour(new Component("b", created));
        });
        app.OnAwakeAction = () => created.Enqueue("awake");
        app.OnCreateAction = () => created.Enqueue("create");
        withFramework.Start();
        Assert.Equal(["awake", "a", "b", "create"], created);
    }

    private sealed class Component(string name, ConcurrentQueue<string> log) : Behaviour
    {
        // Called by name, as the engine calls the framework's components.
#pragma warning disable IDE0051
        private void OnCreate() => log.Enqueue(name);
#pragma warning restore IDE0051
    }

    /// <summary>
    /// Each field hides the one in Config with the opposite of what the desktop edition wants.
    /// Being static and declared new, it has storage of its own, so setting it here does not change
    /// Config until the start copies it.
    /// </summary>
    private sealed class StubbornConfig : Config
    {
        public static new bool ENGINE_EDITOR = true;
        public static new bool GUI_DIALOG = true;
        public static new bool GUI_INPUTPANEL = false;
        public static new bool FORM_LANGUAGESELECT = false;
        public static new bool ADMOB_ENABLE = true;
        public static new bool USE_ADVERTISING_ID = true;
        public static new bool FULLSCREEN = false;
        public static new int PID = 5;
    }

    /// <summary>
    /// Hides the Int32 key with a String. The text "25" would parse as a number, but the type is
    /// checked and nothing is converted.
    /// </summary>
    private sealed class MistypedConfig : Config
    {
        public static new string PID = "25";
    }

    /// <summary>Starts a host whose start-up error dialog is answered with Return, as a player would.</summary>
    private static TestHost StartAnsweringTheError(IEngineComponent app, HeadlessOptions? options = null)
    {
        // The key press is scripted before Start because the dialog opens, and is answered, inside
        // Start.
        var host = new TestHost(app, options, start: false);
        host.Script.Tap(2, KeyCode.Return);
        host.Start();
        // The host passes to the caller, who disposes it.
        return host;
    }
}
