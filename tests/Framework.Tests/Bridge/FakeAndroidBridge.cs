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

    public ConcurrentQueue<string> Bound { get; } = new();

    public bool IsAvailable => true;

    /// <summary>The fake class of that name.</summary>
    public FakeJavaObject Class(string className) => classes_.GetOrAdd(className, _ => new FakeJavaObject());

    public IJavaObject GetClass(string className)
    {
        Bound.Enqueue(className);
        return Class(className);
    }

    public IJavaObject NewObject(string className, params object?[] args) =>
        throw new NotSupportedException("no objects are made in these tests: " + className);
}
