using System.Collections.Concurrent;
using DuvizUrurary;
using DuvizUrurary.Util;

namespace Framework.Tests.Support;

/// <summary>
/// Base of the tests in <see cref="FrameworkGlobals"/>: puts the framework's process-wide state back to its start
/// before and after each test, and collects the log's printed lines.
/// </summary>
public abstract class FrameworkStateTest : IDisposable
{
    private readonly ConcurrentQueue<string> lines_ = new();

    protected FrameworkStateTest()
    {
        ResetAll();
        // As the game sets it: the canvas's first game step then measures no depth buffer, so no test's platform
        // fake is asked about one. The measurement's own tests turn it off.
        Config.LOWDEPTH_TEST = true;
        Log.Output = lines_.Enqueue;
    }

    /// <summary>The lines the log printed during the test, in order.</summary>
    protected IReadOnlyList<string> LogLines => [.. lines_];

    protected void ClearLog() => lines_.Clear();

    public virtual void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    private static void ResetAll() => FrameworkState.ResetAll();
}
