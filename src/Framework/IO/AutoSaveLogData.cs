namespace DuvizUrurary.IO;

/// <summary>The statistics of one automatic save's consistent copy.</summary>
public sealed class AutoSaveLogData
{
    /// <summary>How long, in ms, logic steps were held back by the update lock over all attempts.</summary>
    public long LockTotalTime;

    /// <summary>How long, in ms, the last attempt held logic steps back.</summary>
    public long LockTime;

    /// <summary>The number of attempts.</summary>
    public int TryCount;

    /// <summary>Whether any attempt packed under the update lock.</summary>
    public bool Locked;

    /// <summary>The block ids in packing order.</summary>
    public int[] DataIds = [];

    /// <summary>The mismatch count of each position of <see cref="DataIds"/>.</summary>
    public int[] DataMis = [];
}
