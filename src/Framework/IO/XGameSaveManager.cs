/*
 * Holds status in static fields that Initialize and OnResume only ever set to their starting
 * values of zero, false or null, so callers see the same status before and after either call.
 */
namespace DuvizUrurary.IO;

/// <summary>A console's save interface. This program has none: reads find nothing and writes do nothing.</summary>
public static class XGameSaveManager
{
    public const string DEFAULT_BLOB_NAME = "data";

    private static ulong userId_;
    private static string[]? files_;
    private static bool asyncWait_;
    private static bool asyncError_;
    private static int initializeResult_;

    public static ulong UserId => userId_;

    public static bool AsyncWait => asyncWait_;

    public static bool AsyncError => asyncError_;

    public static int InitializeResult => initializeResult_;

    public static void Initialize()
    {
        initializeResult_ = 0;
        userId_ = 0;
        asyncWait_ = false;
        asyncError_ = false;
        files_ = null;
    }

    public static void OnResume()
    {
        initializeResult_ = 0;
        userId_ = 0;
    }

    public static void OnSuspend()
    {
    }

    public static void CheckUpdateProviderHandle()
    {
    }

    public static void CloseGameSaveHandles()
    {
    }

    /// <summary>
    /// Drops the data without an exception or a change to AsyncError; a later Read of the same name
    /// still gives null.
    /// </summary>
    public static void Write(string container, string name, byte[]? data)
    {
    }

    public static void Delete(string container)
    {
    }

    public static void Delete(string container, string name)
    {
    }

    public static byte[]? Read(string container, string name) => null;

    public static bool Exists(string container, string name) => false;

    /// <summary>
    /// The result is -1 rather than 0, which keeps a missing entry distinct from an empty one.
    /// </summary>
    public static long GetSize(string container, string name) => -1;

    /// <summary>
    /// Gives null, not an empty array, so callers must check before looping.
    /// </summary>
    public static string[]? GetFiles(string container) => files_;
}
