using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.IO;

/// <summary>
/// The framework's front to the engine's key-value preference store: every key gets the root-folder prefix
/// (<see cref="GetKey"/>), and every call runs on the main thread (a worker waits for it).
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The error text of <see cref="DeleteAll"/> while several packages share the store.</summary>
    public const string DeleteAllRefused = "DeleteAll は使えません。";

    public static int GetInt(string key) => On(p => p.GetInt(GetKey(key)));

    public static int GetInt(string key, int defaultValue) => On(p => p.GetInt(GetKey(key), defaultValue));

    public static float GetFloat(string key) => On(p => p.GetFloat(GetKey(key)));

    public static float GetFloat(string key, float defaultValue) => On(p => p.GetFloat(GetKey(key), defaultValue));

    public static string GetString(string key) => On(p => p.GetString(GetKey(key)));

    public static string GetString(string key, string defaultValue) => On(p => p.GetString(GetKey(key), defaultValue));

    public static void SetInt(string key, int value) => On(p => p.SetInt(GetKey(key), value));

    public static void SetFloat(string key, float value) => On(p => p.SetFloat(GetKey(key), value));

    public static void SetString(string key, string value) => On(p => p.SetString(GetKey(key), value));

    public static bool HasKey(string key) => On(p => p.HasKey(GetKey(key)));

    public static void DeleteKey(string key) => On(p => p.DeleteKey(GetKey(key)));

    /// <summary>Writes the store to disk.</summary>
    public static void Save() => On(p => p.Save());

    /// <summary>Deletes every key; refused while <see cref="Config.MULTIPLE_PACKAGE"/> is on, since the keys of other packages would go too.</summary>
    /// <exception cref="InvalidOperationException">"DeleteAll は使えません。"</exception>
    public static void DeleteAll()
    {
        if (Config.MULTIPLE_PACKAGE)
        {
            throw new InvalidOperationException(DeleteAllRefused);
        }
        On(p => p.DeleteAll());
    }

    /// <summary>Always false: the preferences are not a file system.</summary>
    public static bool IsFileSystem() => false;

    /// <summary>
    /// The stored key: <see cref="Config.ROOT_FOLDER"/> with every "/" made "_", then the key; with no root folder and
    /// <see cref="Config.MULTIPLE_PACKAGE"/> on, "root_" and the key; otherwise the key itself.
    /// </summary>
    public static string GetKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string root = Config.ROOT_FOLDER ?? "";
        if (root.Length > 0)
        {
            return root.Replace('/', '_') + key;
        }
        return Config.MULTIPLE_PACKAGE ? "root_" + key : key;
    }

    private static void On(Action<IPreferences> work) => On(p =>
    {
        work(p);
        return true;
    });

    private static T On<T>(Func<IPreferences, T> work)
    {
        IApplication app = IApplication.GetCurrentApp()
            ?? throw new InvalidOperationException("PlayerPrefs needs a running application: the preference store is the engine's");
        IPreferences prefs = app.Engine?.Preferences
            ?? throw new InvalidOperationException("PlayerPrefs needs the engine's preference store: the application has not been created");
        return (T)app.RunOnUiThread(() => work(prefs), true)!;
    }
}
