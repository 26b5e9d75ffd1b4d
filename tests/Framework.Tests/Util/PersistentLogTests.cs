/*
 * Writes, reads and deletes the persistent log inside the hosted application, then compares what
 * Log.Read returns with the stored preference. Calls go through Host.Invoke, except in the worker
 * test, which has to keep frames running itself.
 */
using System.Text;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

/// <summary>The persistent log lives in the engine's preference store and is written on the main thread.</summary>
[Collection(FrameworkGlobals.Name)]
public class PersistentLogTests : HostedApplicationTest
{

    [Fact]
    public void EachWriteAppendsOneLine()
    {
        Host.Invoke(() =>
        {
            Log.Write("a");
            Log.Write("a");
            // Text that already ends in a line break gets no second one.
            Log.Write("b\n");
        });
        Assert.Equal("a\na\nb\n", Host.Invoke(Log.Read));
        Assert.Equal("a\na\nb\n", Host.Engine.Preferences.GetString(Log.PREF_LOG));
    }

    [Fact]
    public void AWriteAlsoPrintsTheText()
    {
        ClearLog();
        Host.Invoke(() => Log.Write("noted"));
        Assert.Contains("noted", LogLines);
    }

    [Fact]
    public async Task AWorkerWritesThroughTheMainThreadAndWaits()
    {
        var writer = Task.Run(() =>
        {
            Log.Write("from worker");
            return Log.Read();
        });
        // Frames must run before the await: the worker's write waits for the main thread, so
        // awaiting it first would leave both sides waiting.
        Host.RunFramesUntil(() => writer.IsCompleted);
        Assert.Equal("from worker\n", await writer);
    }

    [Fact]
    public void DeleteRemovesTheLog()
    {
        Host.Invoke(() => Log.Write("x"));
        Host.Invoke(Log.Delete);
        Assert.Equal("", Host.Invoke(Log.Read));
        Assert.False(Host.Engine.Preferences.HasKey(Log.PREF_LOG));
    }

    [Fact]
    public void ThePersistentLogKeepsItsLast64KiB()
    {
        string line = new string('x', 999);
        Host.Invoke(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Log.Write(i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + line);
            }
        });
        string stored = Host.Invoke(Log.Read);
        Assert.InRange(Encoding.UTF8.GetByteCount(stored), 60 * 1024, Log.PersistentLogCapBytes);
        string[] lines = stored.TrimEnd('\n').Split('\n');
        Assert.All(lines, l => Assert.Equal(1002, l.Length));
        Assert.StartsWith("099", lines[^1], StringComparison.Ordinal);
        Assert.Equal(65, lines.Length);
    }
}
