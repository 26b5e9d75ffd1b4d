using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Lang;

/// <summary>
/// The bridge through which the class layer asks the Android platform for the default locale, the default time zone,
/// the raw offset of a zone and the heap figures of the platform's runtime. Every question is one main-thread task
/// (<see cref="IApplication.RunOnUiThread(IApplication.UIMethod, bool)"/> with waiting) and the asking thread waits
/// for its answer or its failure. Off the device the answers are fixed: locale "ja" / "JP", zone "Asia/Tokyo",
/// offsets from the built-in table, heap figures from <see cref="EngineUtil"/>.
/// </summary>
/// <remarks>
/// The state (the bound classes, <see cref="init_"/>, the offset table) is touched only inside those main-thread
/// tasks, so it takes no lock. With no application at all (tools, tests) a question runs on the calling thread.
/// </remarks>
public static partial class JavaPlugin
{
    public const string LocaleClass = "java.util.Locale";
    public const string TimeZoneClass = "java.util.TimeZone";
    public const string RuntimeClass = "java.lang.Runtime";

    /// <summary>The locale, time-zone and runtime classes; bound only on the device.</summary>
    public static IJavaObject? Locale;

    public static IJavaObject? TimeZone;

    public static IJavaObject? Runtime;

    private static bool init_;

    /// <summary>Zone id to raw offset in ms; null until the first offset question off the device.</summary>
    private static volatile Dictionary<string, int>? utcOffsetTable_;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInit => init_;

    /// <summary>
    /// Binds the three classes on the device (again, when called again); off the device there is nothing to bind.
    /// Runs on the main thread: the platform bridge calls it at start-up, and every question first when it has not run.
    /// </summary>
    public static void Init()
    {
        if (ZorviPlugin.IsOnDevice())
        {
            IAndroidBridge bridge = Bridge();
            Locale = bridge.GetClass(LocaleClass);
            TimeZone = bridge.GetClass(TimeZoneClass);
            Runtime = bridge.GetClass(RuntimeClass);
        }
        init_ = true;
    }

    /// <summary>The device's language and country ("ja", "JP" off the device).</summary>
    public static string[] GetDefaultLocale() => Ask(() =>
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return new[] { "ja", "JP" };
        }
        using IJavaObject locale = Bound(Locale, LocaleClass).CallStatic<IJavaObject>("getDefault") ?? throw NoObject("Locale.getDefault");
        return new[] { locale.Call<string>("getLanguage") ?? "", locale.Call<string>("getCountry") ?? "" };
    });

    /// <summary>The device's zone id ("Asia/Tokyo" off the device).</summary>
    public static string GetDefaultTimeZone() => Ask(() =>
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return "Asia/Tokyo";
        }
        using IJavaObject zone = Bound(TimeZone, TimeZoneClass).CallStatic<IJavaObject>("getDefault") ?? throw NoObject("TimeZone.getDefault");
        return zone.Call<string>("getID") ?? "";
    });

    /// <summary>
    /// The raw (standard-time) offset of zone <paramref name="timezone"/> in ms. Off the device it comes from the
    /// built-in table, filled on first use; an id not in the table gives 0.
    /// </summary>
    /// <exception cref="ArgumentNullException">The id is null.</exception>
    public static int GetUtcOffset(string timezone) => Ask(() =>
    {
        ArgumentNullException.ThrowIfNull(timezone);
        if (!ZorviPlugin.IsOnDevice())
        {
            if (utcOffsetTable_ == null)
            {
                CreateUtcOffsetTable();
            }
            return utcOffsetTable_!.TryGetValue(timezone, out int offset) ? offset : 0;
        }
        using IJavaObject zone = Bound(TimeZone, TimeZoneClass).CallStatic<IJavaObject>("getTimeZone", timezone) ?? throw NoObject("TimeZone.getTimeZone");
        return zone.Call<int>("getRawOffset");
    });

    /// <summary>The platform runtime's free memory in bytes; off the device the engine's heap figures (0).</summary>
    public static long FreeMemory() => Ask(() =>
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return EngineUtil.GetMonoHeapSize() - EngineUtil.GetMonoUsedSize();
        }
        using IJavaObject runtime = Bound(Runtime, RuntimeClass).CallStatic<IJavaObject>("getRuntime") ?? throw NoObject("Runtime.getRuntime");
        return runtime.Call<long>("freeMemory");
    });

    /// <summary>The platform runtime's total memory in bytes; off the device the engine's heap size (0).</summary>
    public static long TotalMemory() => Ask(() =>
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return EngineUtil.GetMonoHeapSize();
        }
        using IJavaObject runtime = Bound(Runtime, RuntimeClass).CallStatic<IJavaObject>("getRuntime") ?? throw NoObject("Runtime.getRuntime");
        return runtime.Call<long>("totalMemory");
    });

    /// <summary>Fills the offset table with the built-in zones (623 ids), replacing what it held.</summary>
    public static void CreateUtcOffsetTable()
    {
        var table = new Dictionary<string, int>(ZoneRows.Length, StringComparer.Ordinal);
        foreach ((string id, int offset) in ZoneRows)
        {
            table.Add(id, offset);
        }
        utcOffsetTable_ = table;
    }

    /// <summary>
    /// Runs <paramref name="question"/> on the main thread (after <see cref="Init"/> when it has not run) and waits for
    /// its answer; its failure is raised here.
    /// </summary>
    private static T Ask<T>(Func<T> question)
    {
        object? Run()
        {
            if (!init_)
            {
                Init();
            }
            return question();
        }

        IApplication? app = IApplication.GetCurrentApp();
        object? answer = app == null ? Run() : app.RunOnUiThread(Run, true);
        return (T)answer!;
    }

    private static IAndroidBridge Bridge() =>
        IApplication.GetCurrentApp()?.Engine?.Android
        ?? throw new InvalidOperationException("The Android classes cannot be bound: there is no running engine");

    private static IJavaObject Bound(IJavaObject? handle, string className) =>
        handle ?? throw new InvalidOperationException($"The Android class \"{className}\" is not bound: JavaPlugin.Init has not bound it");

    private static InvalidOperationException NoObject(string call) => new($"The platform call {call} gave no object");

    /// <summary>Binds the three classes to the given handles as <see cref="Init"/> would on the device.</summary>
    internal static void BindForTests(IJavaObject? locale, IJavaObject? timeZone, IJavaObject? runtime)
    {
        Locale = locale;
        TimeZone = timeZone;
        Runtime = runtime;
        init_ = true;
    }

    internal static void ResetForTests()
    {
        Locale = null;
        TimeZone = null;
        Runtime = null;
        init_ = false;
        utcOffsetTable_ = null;
    }
}
