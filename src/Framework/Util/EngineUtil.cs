using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using Engine.Rendering;

namespace DuvizUrurary.Util;

/// <summary>
/// Operations over the game engine whose form depends on the engine version: a cached version comparison, and screen
/// capture, PNG encoding, image decoding and texture resizing through whichever engine operation the running version
/// offers. Those operations are reached by name (<see cref="ReflectionUtil"/>), so that one build runs on engines
/// that offer either form; an engine that lacks the chosen one fails with the lookup's message naming it.
/// </summary>
public static partial class EngineUtil
{
    /// <summary>From this engine version on, capture and image conversion are their own modules' static operations.</summary>
    public const string ModuleOperationsVersion = "2018.1.0";

    /// <summary>From this engine version on, a texture changes its size by re-initialising.</summary>
    public const string ReinitializeVersion = "2021.3.11";

    /// <summary>The engine's image-conversion class: static EncodeToPNG(texture) and LoadImage(texture, bytes).</summary>
    internal static string ImageConversionType = "Engine.Rendering.ImageConversion";

    /// <summary>The engine's screen-capture class: static CaptureScreenshot(path).</summary>
    internal static string ScreenCaptureType = "Engine.Rendering.ScreenCapture";

    /// <summary>Version texts asked for and their answers; never cleared.</summary>
    private static readonly ConcurrentDictionary<string, bool> checkEngineVersionCache = new(StringComparer.Ordinal);

    /// <summary>Replaces the running engine's version text in tests; null reads the engine's.</summary>
    private static volatile Func<string>? versionSource_;

    [GeneratedRegex("^[0-9.]+")]
    private static partial Regex LeadingVersion();

    /// <summary>
    /// Whether the running engine's version is at least <paramref name="version"/> (dotted, such as "2018.1.0"): both
    /// texts are cut to their leading digits and dots (a release suffix such as "f1" goes), then compared element by
    /// element over the shorter length; equal as far as both go counts as at least. The answer is kept per text.
    /// </summary>
    /// <exception cref="FormatException">An element is not a decimal number (".." or no leading digit); nothing is kept.</exception>
    public static bool CheckEngineVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        if (checkEngineVersionCache.TryGetValue(version, out bool cached))
        {
            return cached;
        }
        bool answer = IsAtLeast(GetEngineVersion(), version);
        checkEngineVersionCache[version] = answer;
        return answer;
    }

    /// <summary>The running engine's version text: the engine's, else the engine layer's own when no engine runs.</summary>
    public static string GetEngineVersion() =>
        versionSource_?.Invoke() ?? IApplication.GetCurrentApp()?.Engine?.Version ?? Engine.Host.EngineVersion.Text;

    /// <summary>The version comparison of <see cref="CheckEngineVersion"/> without the cache.</summary>
    public static bool IsAtLeast(string engineVersion, string version)
    {
        string[] have = Elements(engineVersion);
        string[] want = Elements(version);
        int n = Math.Min(have.Length, want.Length);
        for (int i = 0; i < n; i++)
        {
            int a = int.Parse(have[i], NumberStyles.None, CultureInfo.InvariantCulture);
            int b = int.Parse(want[i], NumberStyles.None, CultureInfo.InvariantCulture);
            if (a != b)
            {
                return a > b;
            }
        }
        return true;
    }

    /// <summary>
    /// Has the engine write a capture of the screen to <paramref name="path"/>: from engine version 2018.1.0 the
    /// screen-capture class's operation, before it the capture operation of the running engine object.
    /// </summary>
    public static void CaptureScreenshot(string path)
    {
        if (CheckEngineVersion(ModuleOperationsVersion))
        {
            Log.Info("CaptureScreenshot: " + ScreenCaptureType + ".CaptureScreenshot");
            ReflectionUtil.Invoke(ScreenCaptureType, "CaptureScreenshot", path);
        }
        else
        {
            object engine = IApplication.GetCurrentApp()?.Engine
                ?? throw new InvalidOperationException("CaptureScreenshot needs a running engine");
            Log.Info("CaptureScreenshot: " + engine.GetType().FullName + ".CaptureScreenshot");
            ReflectionUtil.Invoke(engine, "CaptureScreenshot", path);
        }
    }

    /// <summary>The texture as PNG bytes: the image-conversion class's encoder from 2018.1.0, the texture's own before.</summary>
    public static byte[]? EncodeToPNG(ITexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return CheckEngineVersion(ModuleOperationsVersion)
            ? ReflectionUtil.Invoke<byte[]>(ImageConversionType, "EncodeToPNG", texture)
            : ReflectionUtil.Invoke<byte[]>(texture, "EncodeToPNG");
    }

    /// <summary>
    /// Decodes image bytes into the texture; the engine operation's answer. The image-conversion class's loader from
    /// 2018.1.0, the texture's own before.
    /// </summary>
    public static bool LoadImage(ITexture texture, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(data);
        return CheckEngineVersion(ModuleOperationsVersion)
            ? ReflectionUtil.Invoke<bool>(ImageConversionType, "LoadImage", texture, data)
            : ReflectionUtil.Invoke<bool>(texture, "LoadImage", data);
    }

    /// <summary>Gives the texture a new size; the engine operation's answer. "Reinitialize" from 2021.3.11, "Resize" before.</summary>
    public static bool Resize(ITexture texture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return CheckEngineVersion(ReinitializeVersion)
            ? ReflectionUtil.Invoke<bool>(texture, "Reinitialize", width, height)
            : ReflectionUtil.Invoke<bool>(texture, "Resize", width, height);
    }

    /// <summary>The managed heap size the engine reports: 0, this runtime reports none.</summary>
    public static long GetMonoHeapSize() => 0;

    /// <summary>The managed heap use the engine reports: 0, this runtime reports none.</summary>
    public static long GetMonoUsedSize() => 0;

    private static string[] Elements(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        return LeadingVersion().Match(version.Trim()).Value.Split('.');
    }

    /// <summary>Replaces the engine version text and empties the cache (null restores the engine's text).</summary>
    internal static void SetVersionForTests(Func<string>? source)
    {
        versionSource_ = source;
        checkEngineVersionCache.Clear();
    }

    internal static void ResetForTests()
    {
        SetVersionForTests(null);
        ImageConversionType = "Engine.Rendering.ImageConversion";
        ScreenCaptureType = "Engine.Rendering.ScreenCapture";
    }
}
