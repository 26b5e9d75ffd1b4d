using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, on any thread) counted by type while
/// <see cref="On"/>: where a frame's bytes go, without a profiler.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> counts_ = [];

    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!On || eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true
            || eventData.Payload == null || eventData.PayloadNames == null)
        {
            return;
        }
        int i = eventData.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 ? eventData.Payload[i]?.ToString() ?? "?" : "?";
        lock (counts_)
        {
            counts_[type] = counts_.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>The sampled types, most samples first (nothing when none was sampled).</summary>
    public void Report(TextWriter output)
    {
        lock (counts_)
        {
            foreach (KeyValuePair<string, int> entry in counts_.OrderByDescending(e => e.Value).Take(20))
            {
                output.WriteLine("  " + entry.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " samples of " + entry.Key);
            }
        }
    }
}
