namespace DuvizUrurary.Native;

/// <summary>One queued page view: its whole hit address, the failed send attempts so far and when it was queued.</summary>
public sealed class AnalyticsData(string url, int retry, long date)
{
    public string Url { get; } = url;

    public int Retry { get; set; } = retry;

    /// <summary>When it was queued, in ms.</summary>
    public long Date { get; } = date;
}
