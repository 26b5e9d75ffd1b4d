using System.Collections.Concurrent;
using Engine.Platform;
using Framework.Tests.Locale;

namespace Framework.Tests.Bridge;

/// <summary>
/// An Android device's class bridge for tests: every class name gives one fake class (made empty on first use,
/// or set up beforehand), and the names asked for are kept in order.
/// </summary>
internal sealed class FakeAndroidBridge : IAndroidBridge
{
    private readonly ConcurrentDictionary<string, FakeJavaObject> classes_ = new(StringComparer.Ordinal);

    /// <summary>
    /// A device of API level 21 whose display answers its metrics (the frame pass reads them about once a second).
    /// </summary>
    public FakeAndroidBridge()
    {
        InstallDisplay(Metrics(1080, 2000), new FakeJavaObject().Answer("x", 1080).Answer("y", 2340));
        Class("android.os.Build$VERSION").Answer("SDK_INT", 21).Answer("RELEASE", "5.0");
    }

    public ConcurrentQueue<string> Bound { get; } = new();

    /// <summary>Display metrics of density 2 (320 dpi) and the pixel size.</summary>
    public static FakeJavaObject Metrics(int width, int height) =>
        new FakeJavaObject().Answer("density", 2f).Answer("densityDpi", 320).Answer("heightPixels", height)
            .Answer("widthPixels", width).Answer("scaledDensity", 2f).Answer("xdpi", 1f).Answer("ydpi", 1f);

    /// <summary>
    /// The current activity's display chain of the engine's player class, answering the metrics and the real size
    /// through these two objects.
    /// </summary>
    public (FakeJavaObject Display, FakeJavaObject Windows, FakeJavaObject Activity) InstallDisplay(
        FakeJavaObject metrics, FakeJavaObject point)
    {
        var display = new FakeJavaObject().Answer("getMetrics", null).Answer("getRealSize", null);
        var windows = new FakeJavaObject().Answer("getDefaultDisplay", display);
        var activity = new FakeJavaObject().Answer("getWindowManager", windows);
        Class(DuvizUrurary.Native.DisplayMetrics.PlayerClass).Answer("currentActivity", activity);
        Templates["android.util.DisplayMetrics"] = metrics;
        Templates["android.graphics.Point"] = point;
        return (display, windows, activity);
    }

    public bool IsAvailable => true;

    /// <summary>The fake class of that name.</summary>
    public FakeJavaObject Class(string className) => classes_.GetOrAdd(className, _ => new FakeJavaObject());

    public IJavaObject GetClass(string className)
    {
        Bound.Enqueue(className);
        return Class(className);
    }

    /// <summary>The objects made, by class name: each is made from its set-up template when there is one.</summary>
    public ConcurrentDictionary<string, FakeJavaObject> Templates { get; } = new(StringComparer.Ordinal);

    public IJavaObject NewObject(string className, params object?[] args) =>
        Templates.TryGetValue(className, out FakeJavaObject? made)
            ? made
            : throw new NotSupportedException("no objects of this class are made in these tests: " + className);
}
