using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

/// <summary>Creation and launch: the framework's start in its fixed order, and the start-up error.</summary>
public abstract partial class IApplication
{
    /// <summary>The scene object whose children are the framework's components, each created by name.</summary>
    public const string FrameworkObjectName = "ZorviFramework";

    /// <summary>The game's framework packages: types named "R.Framework." and one name, which becomes the package's name.</summary>
    private static readonly Regex FrameworkPackageType =
        new(@"^R\.Framework\.([a-zA-Z0-9_]+)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Creation, on the main thread before anything else of the framework. The steps run in this order, each relying
    /// on the ones before: the UI thread, the game's module, the console manager and the input replay, the game's
    /// configuration (and on the desktop edition its fixed keys), the data folder, the input replay's developer
    /// switches, <see cref="OnAwake"/>, the scene's framework components, the platform bridge, the camera, the
    /// display metrics and the canvas, <see cref="OnCreate"/>, the game's framework packages, the stock package,
    /// translation and, on the desktop edition, the splash screen. A failure of any step is a start-up error
    /// (<see cref="BootError"/>) and the steps after it are skipped; only the stock package may fail without one.
    /// </summary>
    protected void HandleCreate()
    {
        try
        {
            uiThread_ = JThread.CurrentThread();
            entryAssembly_ = GetType().Assembly;
            XboxManager.Create();
            ActionReplay.Create();

            Config.Create(FindConfigType());
            if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM)
            {
                ApplyDesktopEditionKeys();
            }

            dataPath_ = ChooseDataPath();
            created_ = true;
            ActionReplay.ReadSwitches();

            if (ActionReplay.Mode != ActionReplay.Modes.None)
            {
                // A recorded run replays only when every random draw repeats.
                JRandom.fix_ = true;
            }

            OnAwake();
            CreateFrameworkComponents();

            ZorviPlugin.Init(Language.Get(), Config.PRINT);
            ZorviPlugin.CancelNotifications(true, false);
            ZorviPlugin.SetNotificationBackground(false);
            AnalyticsTracker.Setup();
            if (!Config.FULLSCREEN)
            {
                ZorviPlugin.Fullscreen(false);
            }

            SetupCamera();

            metrics_ = new DisplayMetrics();
            Canvas.SetDisplayCurrent(this);
            platform_ = JSystem.DeviceModel;
            if (engine_ != null)
            {
                defaultOrientation_ = engine_.Screen.Orientation;
            }
            ActionReplay.Init();

            if (Config.MULTIPLE_PACKAGE && GetEntryAssembly() is { } module)
            {
                ApplicationManager.RestoreOrBackupStaticFields(module);
            }

            OnCreate();

            LoadFrameworkPackages();
            LoadStockPackage();

            Language.TranslateEnable = Config.TRANSLATE && Config.LANG_EN_ENABLE;

            if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM)
            {
                splash_ = SplashScreen.Start();
            }
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e)
        {
            BootError(e);
        }
    }

    /// <summary>
    /// Once after creation and before the first frame: localisation starts, the physics step is one second, the
    /// resolution maximum is applied, the camera is fitted again, then <see cref="OnStart"/>; the screen never sleeps,
    /// focus is gained (<see cref="OnRestart"/>) and the application becomes visible. A failure is a start-up error.
    /// Nothing after a failed creation.
    /// </summary>
    protected void HandleLaunch()
    {
        // A start that failed shows its error only: nothing of the game starts after it.
        if (bootError_ != null || termination_)
        {
            return;
        }
        try
        {
            Language.Init();
            if (!Config.FULLSCREEN)
            {
                ZorviPlugin.Fullscreen(false);
            }
            if (engine_ != null)
            {
                engine_.Time.FixedDeltaTime = 1f;
            }
            if (!float.IsNaN(resolutionScaleMax_))
            {
                SetResolutionScaleRatio(resolutionScaleMax_);
            }
            SetupCamera();
            ShowQualityWarning();
            OnStart();
            if (engine_ != null)
            {
                engine_.Screen.SleepTimeout = NeverSleep;
            }
            HandleFocus(true);
            if (Config.USE_ADVERTISING_ID)
            {
                updateAdvertisingId_ = true;
                ZorviPlugin.StartAdvertisingId();
            }
            visible_ = true;
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e)
        {
            BootError(e);
        }
    }

    /// <summary>The screen's sleep time-out that never dims it.</summary>
    public const int NeverSleep = -1;

    /// <summary>The developer preference that records an input replay.</summary>
    public const string ReplayRecordKey = "DEVCMD_REPLAY_RECORD";

    /// <summary>
    /// The start-up error path. With the platform's dialogs the error is shown at once by <see cref="Error"/>, which
    /// ends the application. With the in-game dialogs, which need forms that cannot run yet, the error is kept: from
    /// then on every GUI event draws it on a black screen, frames only count down to quitting 3001 ms after the first
    /// of them, and the late frame, focus and pause do nothing.
    /// </summary>
    protected void BootError(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!Config.GUI_DIALOG)
        {
            Error(e);
            return;
        }
        if (Config.DEBUG)
        {
            Log.Info(e.ToString());
        }
        bootError_ = e;
    }

    /// <summary>
    /// The desktop edition's keys, set after the game's configuration so that it cannot turn them off: no editor
    /// build, the in-window dialogs drawn by the built-in GUI (not forms), the built-in input box and language form,
    /// no advertising, and the phone meaning of full screen (no status bar); the window's own full-screen state is
    /// the player's and is never changed here.
    /// </summary>
    private static void ApplyDesktopEditionKeys()
    {
        Config.ENGINE_EDITOR = false;
        Config.GUI_DIALOG = false;
        Config.GUI_INPUTPANEL = true;
        Config.FORM_LANGUAGESELECT = true;
        Config.ADMOB_ENABLE = false;
        Config.USE_ADVERTISING_ID = false;
        Config.FULLSCREEN = true;
    }

    /// <summary>
    /// The framework components of the scene: each child of the object named <see cref="FrameworkObjectName"/>, in
    /// child order, has the method "OnCreate" of its first behaviour called; nothing without such an object.
    /// </summary>
    private void CreateFrameworkComponents()
    {
        if (engine_?.Scene.Find(FrameworkObjectName) is not { } framework)
        {
            return;
        }
        foreach (SceneObject child in framework.Children)
        {
            child.GetBehaviour()?.CallMethod("OnCreate");
        }
    }

    /// <summary>
    /// Fits the engine's main camera to the screen: half-height is half the screen height and the camera sits at the
    /// screen's centre, both in whole pixels, keeping its depth, so that one world unit is one pixel and the view
    /// spans (0, 0) to (width, height).
    /// </summary>
    protected void SetupCamera()
    {
        if (engine_ == null)
        {
            return;
        }
        int width = engine_.Screen.Width;
        int height = engine_.Screen.Height;
        if (height < 2)
        {
            return;
        }
        var camera = engine_.MainCamera;
        camera.HalfHeight = height / 2;
        camera.Position = new Vector3(width / 2, height / 2, camera.Position.Z);
    }

    /// <summary>The types of the application's code module among which the game's framework packages are found.</summary>
    protected virtual IEnumerable<Type> GetModuleTypes() => GetType().Assembly.GetTypes();

    /// <summary>
    /// The game's framework packages: every type named "R.Framework." and one name gets the package of that name in
    /// lower case, loaded from the application's module, in its public static property "resource".
    /// </summary>
    /// <exception cref="IOException">A package is missing or unreadable, or its type has no such property; the message names both.</exception>
    private void LoadFrameworkPackages()
    {
        Assembly module = GetType().Assembly;
        foreach (Type type in GetModuleTypes())
        {
            if (type.FullName is not { } fullName || FrameworkPackageType.Match(fullName) is not { Success: true } match)
            {
                continue;
            }
            string name = match.Groups[1].Value.ToLowerInvariant();
            PropertyInfo? property = type.GetProperty("resource", BindingFlags.Public | BindingFlags.Static);
            if (property == null || !property.CanWrite || !property.PropertyType.IsAssignableFrom(typeof(ResourceManager)))
            {
                throw new IOException(
                    $"{fullName}: the framework package \"{name}\" needs a public static writable property \"resource\" of type ResourceManager");
            }
            var manager = new ResourceManager();
            try
            {
                manager.Load(module, name);
            }
            catch (IOException e)
            {
                throw new IOException($"{fullName}: {e.Message}", e);
            }
            property.SetValue(null, manager);
        }
    }

    /// <summary>The packaged file of the stock package.</summary>
    public const string StockArchive = "duvizuru.dat";

    /// <summary>
    /// The framework's stock package "duvizuru" (packaged as "duvizuru.dat" like every other package), its images
    /// expiring after 40 frames without use. The stock pictures are optional: any failure leaves the stock package
    /// unset.
    /// </summary>
    private static void LoadStockPackage()
    {
        try
        {
            // Its pictures are drawn now and then (the title's buttons, the connection spinner, the policy plates):
            // each keeps its bytes, so the texture that goes after 40 unused frames is made again on the next draw.
            var manager = new ResourceManager { KeepImageSources = true };
            string name = IO.Storage.Exists(IO.Storage.MEDIA_RESOURCE, StockArchive) ? StockArchive : "duvizuru";
            manager.Load(typeof(IApplication).Assembly, name);
            foreach (Graphics.Image image in manager.Images)
            {
                image.SetExpiration(true, 40);
            }
            Duvizuru.resource = manager;
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("the stock resource package is not loaded: " + e.Message);
        }
    }

    /// <summary>
    /// In a developer build, a toast when the engine's quality level is above the lowest, which old devices may not
    /// keep up with. The engine here has one quality level, so no toast is shown.
    /// </summary>
    private static void ShowQualityWarning()
    {
    }
}
