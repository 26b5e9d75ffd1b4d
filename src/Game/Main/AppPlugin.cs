using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Platform;

namespace Game;

/// <summary>
/// The game's own plug-in classes: "plugin.Config", started with the game and finished with it, and "plugin.Utility",
/// which opens the platform's mail composer. On the device they are the plug-in's classes reached through the engine's
/// native-object bridge; off the device the game supplies its own: the configuration class records its calls and
/// does nothing else, the utility class writes one log line, as there is no mail composer.
/// </summary>
public static class AppPlugin
{
    public const string ConfigClass = "plugin.Config";
    public const string UtilityClass = "plugin.Utility";

    private static readonly Lock lock_ = new();
    private static IJavaObject? config_;
    private static IJavaObject? utility_;

    /// <summary>The configuration class; made on first use.</summary>
    public static IJavaObject Config
    {
        get
        {
            InitStatics();
            return config_!;
        }
    }

    /// <summary>The utility class; made on first use.</summary>
    public static IJavaObject Utility
    {
        get
        {
            InitStatics();
            return utility_!;
        }
    }

    /// <summary>Makes the two class handles unless they are made (or set).</summary>
    public static void InitStatics()
    {
        lock (lock_)
        {
            if (config_ != null && utility_ != null)
            {
                return;
            }
            if (ZorviPlugin.IsOnDevice() && IApplication.GetCurrentApp()?.Engine is { } engine)
            {
                config_ ??= engine.Android.GetClass(ConfigClass);
                utility_ ??= engine.Android.GetClass(UtilityClass);
            }
            else
            {
                config_ ??= new DesktopConfig();
                utility_ ??= new DesktopUtility();
            }
        }
    }

    /// <summary>Replaces the two classes (the device's or stand-ins); null makes them again on next use.</summary>
    public static void SetClasses(IJavaObject? config, IJavaObject? utility)
    {
        lock (lock_)
        {
            config_ = config;
            utility_ = utility;
        }
    }

    /// <summary>Starts the plug-in with the base language (0 Japanese, 1 English) and the log switch; the application id as its own setting.</summary>
    public static void Init(int language, bool print) => Init(language, print, DuvizUrurary.Util.Config.APP_ID ?? "");

    /// <summary>Starts the plug-in on the calling thread (the main thread, at start-up).</summary>
    public static void Init(int language, bool log, string third) => Config.CallStatic("init", language, log, third);

    /// <summary>Finishes the plug-in on the main thread; the caller waits, and a failure inside reaches it.</summary>
    public static void Finish() => OnMainThread(() => Config.CallStatic("finish"));

    /// <summary>Opens the platform's mail composer on the main thread; the caller waits, and a failure inside reaches it.</summary>
    public static void LaunchMailer(string subject, string text) => OnMainThread(() => Utility.CallStatic("launchMailer", subject, text));

    private static void OnMainThread(Action call)
    {
        if (IApplication.GetCurrentApp() is { } app)
        {
            app.RunOnUiThread(call, true);
        }
        else
        {
            call();
        }
    }

    internal static void ResetForTests() => SetClasses(null, null);

    /// <summary>A plug-in class of the desktop edition: static calls only, each kept with its arguments.</summary>
    public abstract class DesktopClass : IJavaObject
    {
        private readonly List<(string Method, object?[] Args)> calls_ = [];

        /// <summary>The static calls made so far, in order.</summary>
        public IReadOnlyList<(string Method, object?[] Args)> Calls
        {
            get
            {
                lock (calls_)
                {
                    return [.. calls_];
                }
            }
        }

        public void CallStatic(string method, params object?[] args)
        {
            lock (calls_)
            {
                calls_.Add((method, args));
            }
            OnCall(method, args);
        }

        public T? CallStatic<T>(string method, params object?[] args)
        {
            CallStatic(method, args);
            return default;
        }

        protected virtual void OnCall(string method, object?[] args)
        {
        }

        public T? Call<T>(string method, params object?[] args) => throw Unsupported(method);

        public void Call(string method, params object?[] args) => throw Unsupported(method);

        public T? GetStatic<T>(string field) => throw Unsupported(field);

        public void Dispose() => GC.SuppressFinalize(this);

        private PlatformNotSupportedException Unsupported(string name) =>
            new(GetType().Name + " has static calls only (\"" + name + "\")");
    }

    /// <summary>"plugin.Config" of the desktop: <c>init</c> and <c>finish</c> are recorded and do nothing else.</summary>
    public sealed class DesktopConfig : DesktopClass
    {
    }

    /// <summary>"plugin.Utility" of the desktop: there is no mail composer, so <c>launchMailer</c> writes one log line.</summary>
    public sealed class DesktopUtility : DesktopClass
    {
        protected override void OnCall(string method, object?[] args)
        {
            if (method == "launchMailer")
            {
                Log.Info("[AppPlugin] no mail composer on this platform: \"" + (args.Length > 0 ? args[0] : null) + "\" not sent");
            }
        }
    }
}
