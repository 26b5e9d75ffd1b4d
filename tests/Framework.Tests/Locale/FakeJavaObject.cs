using System.Collections.Concurrent;
using Engine.Platform;

namespace Framework.Tests.Locale;

/// <summary>
/// An Android class or object for tests: answers each method or field by name from a table, records the calls with
/// the thread they ran on, and counts its releases.
/// </summary>
internal sealed class FakeJavaObject : IJavaObject
{
    private readonly Dictionary<string, object?> answers_ = new(StringComparer.Ordinal);
    private int disposed_;

    public ConcurrentQueue<(string Name, object?[] Args, Thread Thread)> Calls { get; } = new();

    public int Disposed => disposed_;

    public FakeJavaObject Answer(string name, object? value)
    {
        answers_[name] = value;
        return this;
    }

    /// <summary>Answers <paramref name="name"/> with what <paramref name="reply"/> gives at each call.</summary>
    public FakeJavaObject AnswerWith(string name, Func<object?> reply)
    {
        answers_[name] = reply;
        return this;
    }

    public T? Call<T>(string method, params object?[] args) => Reply<T>(method, args);

    public void Call(string method, params object?[] args) => Reply<object>(method, args);

    public T? CallStatic<T>(string method, params object?[] args) => Reply<T>(method, args);

    public void CallStatic(string method, params object?[] args) => Reply<object>(method, args);

    public T? GetStatic<T>(string field) => Reply<T>(field, []);

    public T? Get<T>(string field) => Reply<T>(field, []);

    public void Dispose() => Interlocked.Increment(ref disposed_);

    private T? Reply<T>(string name, object?[] args)
    {
        Calls.Enqueue((name, args, Thread.CurrentThread));
        if (!answers_.TryGetValue(name, out object? value))
        {
            throw new InvalidOperationException("no such member: " + name);
        }
        if (value is Func<object?> reply)
        {
            value = reply();
        }
        // As a bridge does: the value converted to the type asked for, or a cast failure.
        return value is null ? default : (T)value;
    }
}
