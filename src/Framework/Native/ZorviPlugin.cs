using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The static bridge to the maker's platform plug-in. Every operation may be called from any thread; the plug-in is
/// only ever called on the main thread: the operation hands a closure to <see cref="IApplication.RunOnUiThread(IApplication.UIMethod, bool)"/>
/// and waits for it (on the main thread it runs inline). The closure decides the platform when it runs: on the
/// device (<see cref="Config.APPLI_TYPE"/> Android outside a developer build) it calls the plug-in through the
/// engine's native-object bridge; off the device each operation has a fixed answer, so the framework runs without
/// the plug-in. Failures of the plug-in are not caught here: they reach the caller.
/// </summary>
public static partial class ZorviPlugin
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";
    private const string ConfigClass = "zorvi.android.plugin.Config";
    private const string VersionClass = "android.os.Build$VERSION";
    private const string ContextClass = "android.content.Context";
    private const string ProcessClass = "android.os.Process";

    /// <summary>The application every closure is queued on; set by <see cref="Init"/>.</summary>
    private static volatile IApplication? app_;

    // The plug-in's configuration and utility classes and the platform's build-version class: bound by Init on the
    // device, empty elsewhere. (Named for what they hold, so that the configuration keys stay reachable here as Config.)
    private static IJavaObject? configClass_;
    private static IJavaObject? utilityClass_;
    private static IJavaObject? versionClass_;

    /// <summary>On the device: an Android build outside a developer build.</summary>
    public static bool IsOnDevice() => Config.APPLI_TYPE == Config.APPLITYPE_ANDROID && !Config.ENGINE_EDITOR;

    /// <summary>
    /// Starts the bridge, once during start-up on the main thread, with the base language and the developer-log
    /// switch: takes the application, binds the plug-in's classes (on the device), binds the class layer's and the
    /// advertising classes, starts the plug-in (build type <see cref="Config.BUILDTYPE_SUGO"/> also hands it
    /// <see cref="Config.APP_ID"/>) and hands it the engine's version as the parameter "ENGINE_VERSION".
    /// </summary>
    /// <exception cref="InvalidOperationException">On the device without a running engine to bind through.</exception>
    public static void Init(int language, bool log)
    {
        IApplication? app = IApplication.GetCurrentApp();
        app_ = app;
        if (IsOnDevice())
        {
            IAndroidBridge bridge = app?.Engine?.Android
                ?? throw new InvalidOperationException("The platform plug-in cannot be bound: there is no running engine");
            configClass_ = bridge.GetClass(ConfigClass);
            utilityClass_ = bridge.GetClass(UtilityClass);
            versionClass_ = bridge.GetClass(VersionClass);
        }
        JavaPlugin.Init();
        AdMobPlugin.Init();
        Command(() =>
        {
            if (IsOnDevice())
            {
                if (Config.BUILD_TYPE == Config.BUILDTYPE_SUGO)
                {
                    Plugin(configClass_).CallStatic("init", language, log, Config.APP_ID);
                }
                else
                {
                    Plugin(configClass_).CallStatic("init", language, log);
                }
            }
        });
        SetParam("ENGINE_VERSION", app?.Engine?.Version ?? "");
    }

    /// <summary>Ends the plug-in (on the device); called from the quit callback.</summary>
    public static void Finish() => Command(() =>
    {
        if (IsOnDevice())
        {
            Plugin(configClass_).CallStatic("finish");
        }
    });

    /// <summary>Hands the plug-in a text parameter by key; nothing off the device.</summary>
    public static void SetParam(string key, string value) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("setParam", key, value);
        }
    });

    /// <summary>The plug-in's text for the key ("" when it keeps none); "" off the device.</summary>
    public static string GetParam(string key) =>
        Query(() => IsOnDevice() ? Utility().CallStatic<string>("getParam", key) : "") as string ?? "";

    /// <summary>The plug-in's last error message ("" when it has none); "" off the device.</summary>
    public static string GetErrMsg() =>
        Query(static () => IsOnDevice() ? Utility().CallStatic<string>("getErrMsg") : "") as string ?? "";

    /// <summary>Whether the current device user is the device owner: true off the device.</summary>
    public static bool IsOwner() => !IsOnDevice() || GetSerialNumberForUser() == 0;

    /// <summary>
    /// The platform's serial number of the current device user (0 for the owner), asked of the user manager of the
    /// running activity's application context; 0 below API level 17 and off the device.
    /// </summary>
    public static long GetSerialNumberForUser() => (long)(Query(static () =>
    {
        if (!IsOnDevice() || GetSDK() < 17)
        {
            return 0L;
        }
        IAndroidBridge bridge = App()!.Engine!.Android;
        var made = new List<IJavaObject>();
        try
        {
            IJavaObject player = Keep(bridge.GetClass(DisplayMetrics.PlayerClass));
            IJavaObject activity = Keep(Answered(player.GetStatic<IJavaObject>("currentActivity"), "currentActivity"));
            IJavaObject context = Keep(Answered(activity.Call<IJavaObject>("getApplicationContext"), "getApplicationContext"));
            IJavaObject contextClass = Keep(bridge.GetClass(ContextClass));
            string service = contextClass.GetStatic<string>("USER_SERVICE")
                ?? throw new InvalidOperationException("The platform answered no text for USER_SERVICE");
            IJavaObject users = Keep(Answered(context.Call<IJavaObject>("getSystemService", service), "getSystemService"));
            IJavaObject process = Keep(bridge.GetClass(ProcessClass));
            IJavaObject handle = Keep(Answered(process.CallStatic<IJavaObject>("myUserHandle"), "myUserHandle"));
            return users.Call<long>("getSerialNumberForUser", handle);
        }
        finally
        {
            foreach (IJavaObject o in made)
            {
                o.Dispose();
            }
        }

        IJavaObject Keep(IJavaObject o)
        {
            made.Add(o);
            return o;
        }
    }) ?? 0L);

    private static IJavaObject Answered(IJavaObject? o, string member) =>
        o ?? throw new InvalidOperationException("The platform answered no object for " + member);

    /// <summary>Stores bytes under <see cref="Config.ROOT_FOLDER"/> + key in the platform's preferences; nothing off the device.</summary>
    public static void PutPreference(string key, byte[]? data)
    {
        string k = Config.ROOT_FOLDER + key;
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("putPreference", k, data);
            }
        });
    }

    /// <summary>The bytes under <see cref="Config.ROOT_FOLDER"/> + key, or null (always null off the device).</summary>
    public static byte[]? GetPreference(string key)
    {
        string k = Config.ROOT_FOLDER + key;
        return Query(() =>
        {
            if (!IsOnDevice() || !Utility().CallStatic<bool>("existPreference", k))
            {
                return null;
            }
            return Utility().CallStatic<byte[]>("getPreference", k);
        }) as byte[];
    }

    /// <summary>Deletes the preference under <see cref="Config.ROOT_FOLDER"/> + key; nothing off the device.</summary>
    public static void RemovePreference(string key)
    {
        string k = Config.ROOT_FOLDER + key;
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("removePreference", k);
            }
        });
    }

    /// <summary>
    /// The platform preference keys of this root folder, prefix included: with a root folder, the keys that begin
    /// with it; with none, the keys without "/". Off the device there are none.
    /// </summary>
    public static string[] GetPreferenceKeys()
    {
        if (!IsOnDevice())
        {
            return [];
        }
        // No key list at all reads as no keys: the filter needs a list.
        string? encoded = Query(static () => Utility().CallStatic<string>("getPreferenceKeys")) as string;
        return FilterPreferenceKeys(NativeStringUtil.GetStrArray(encoded) ?? []);
    }

    /// <summary>Keeps the keys that belong to the root folder (see <see cref="GetPreferenceKeys"/>).</summary>
    public static string[] FilterPreferenceKeys(IEnumerable<string?> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        string root = Config.ROOT_FOLDER;
        return
        [
            .. keys.Where(k => k != null && (root.Length != 0 ? k.StartsWith(root, StringComparison.Ordinal) : !k.Contains('/')))!,
        ];
    }

    /// <summary>Shows a developer toast (duration 0 is short); off the device the text goes to the engine's debug log.</summary>
    public static void ShowToast(string? text, int duration) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("showToast", text, duration);
            return;
        }
        IApplication.GetCurrentApp()?.Engine?.Log.Info(text ?? "");
    });

    /// <summary>
    /// Offers the trusted time and tick period to the plug-in: true when the plug-in keeps the running clock from now
    /// on (read with <see cref="GetClockTime"/>); false off the device.
    /// </summary>
    public static bool SetClockTime(long time, int precision)
    {
        LogAndroidOnly("[ZorviPlugin.SetClockTime] 1");
        object? answer = Query(() =>
        {
            LogAndroidOnly("[ZorviPlugin.SetClockTime] [RunOnUiThread] 1-1");
            if (!IsOnDevice())
            {
                return false;
            }
            LogAndroidOnly("[ZorviPlugin.SetClockTime] [RunOnUiThread] 1-2");
            Utility().CallStatic("setClockTime", time, precision);
            LogAndroidOnly("[ZorviPlugin.SetClockTime] [RunOnUiThread] 1-3");
            return true;
        });
        LogAndroidOnly("[ZorviPlugin.SetClockTime] 2");
        return answer is true;
    }

    /// <summary>The plug-in's running clock in ms since 1970 UTC; the device clock off the device.</summary>
    public static long GetClockTime() =>
        DirectOrQueued(static () => IsOnDevice() ? Utility().CallStatic<long>("getClockTime") : JSystem.CurrentTimeMillis());

    /// <summary>Writes a developer trace line only on the device with <see cref="Config.PRINT"/> on.</summary>
    public static void LogAndroidOnly(string? text)
    {
        if (IsOnDevice() && Config.PRINT)
        {
            Log.Info(text);
        }
    }

    private static IApplication? App() => app_ ?? IApplication.GetCurrentApp();

    /// <summary>Runs a command closure on the main thread and waits; inline when there is no application.</summary>
    private static void Command(Action closure)
    {
        IApplication? app = App();
        if (app == null)
        {
            closure();
            return;
        }
        app.RunOnUiThread(closure, true);
    }

    /// <summary>Runs a query closure on the main thread and returns its answer; inline when there is no application.</summary>
    private static object? Query(IApplication.UIMethod closure)
    {
        IApplication? app = App();
        return app == null ? closure() : app.RunOnUiThread(closure, true);
    }

    /// <summary>
    /// Computes <paramref name="compute"/> on the calling thread when that is the main thread (or there is no
    /// application), else as a query on the main thread.
    /// </summary>
    internal static T DirectOrQueued<T>(Func<T> compute)
    {
        IApplication? app = App();
        if (app == null || app.CheckUiThread())
        {
            return compute();
        }
        object? answer = app.RunOnUiThread(() => compute(), true);
        return answer is null ? default! : (T)answer;
    }

    /// <summary>
    /// A fact read once: while <paramref name="cache"/> holds <paramref name="sentinel"/> the value is computed
    /// (<see cref="DirectOrQueued"/>) and stored; then the stored value is returned without reaching the main thread.
    /// The store takes no lock: every computation of one fact gives the same value, so a race only computes it twice.
    /// </summary>
    internal static T CachedQuery<T>(ref T cache, T sentinel, Func<T> compute)
    {
        if (EqualityComparer<T>.Default.Equals(cache, sentinel))
        {
            cache = DirectOrQueued(compute);
        }
        return cache;
    }

    private static IJavaObject Utility() => Plugin(utilityClass_);

    private static IJavaObject Plugin(IJavaObject? handle) =>
        handle ?? throw new InvalidOperationException("The platform plug-in is not bound: ZorviPlugin.Init has not run on the device");

    internal static void ResetForTests()
    {
        app_ = null;
        configClass_ = null;
        utilityClass_ = null;
        versionClass_ = null;
        ResetDisplayForTests();
        ResetLanguagePanelForTests();
    }

    /// <summary>The bound build-version class (none off the device).</summary>
    internal static IJavaObject? BuildVersionClass => versionClass_;
}
