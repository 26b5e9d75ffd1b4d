namespace Game.Battle;

/// <summary>
/// The int records of a fighter's queues (its commands and its effects), handed out again once spent, so that a
/// battle in steady state makes no new ones. A spent record is parked until the next <see cref="Reclaim"/>, which
/// the fighter calls where no code of the step is still reading one: whoever has just taken a record out of a queue
/// still sees it unchanged for the rest of that step. Only a record this pool handed out and that is still out is
/// taken back; any other array given to <see cref="Spend"/> (a loaded command, one made by a caller) is left alone,
/// and spending a record twice takes it back once.
/// </summary>
internal sealed class RecordPool
{
    /// <summary>The longest record kept for reuse; a longer one is made new each time and never taken back.</summary>
    private const int LongestKept = 9;

    /// <summary>The most records parked between two reclaims; more are let go.</summary>
    private const int ParkedMax = 64;

    /// <summary>The room each list starts with, so that a fighter's first blows in a battle make no bookkeeping anew.</summary>
    private const int StartingRoom = 8;

    private readonly Stack<int[]>[] free_ = new Stack<int[]>[LongestKept + 1];
    private readonly HashSet<int[]> out_ = new(StartingRoom, ReferenceEqualityComparer.Instance);
    private readonly List<int[]> parked_ = new(StartingRoom);

    public RecordPool()
    {
        for (int i = 0; i < free_.Length; i++)
        {
            free_[i] = new Stack<int[]>(StartingRoom);
        }
    }

    /// <summary>A record of <paramref name="length"/> ints, a reclaimed one when there is one; its contents are the caller's to set.</summary>
    public int[] Take(int length)
    {
        if ((uint)length > LongestKept)
        {
            return new int[length];
        }
        int[] record = free_[length].TryPop(out int[]? free) ? free : new int[length];
        out_.Add(record);
        return record;
    }

    /// <summary>Parks a record that has left its queue, when this pool handed it out and it is still out.</summary>
    public void Spend(int[] record)
    {
        if (out_.Remove(record) && parked_.Count < ParkedMax)
        {
            parked_.Add(record);
        }
    }

    /// <summary>Makes the parked records free for <see cref="Take"/>.</summary>
    public void Reclaim()
    {
        foreach (int[] record in parked_)
        {
            free_[record.Length].Push(record);
        }
        parked_.Clear();
    }

    /// <summary>Lets every record go: the queues that held them were replaced.</summary>
    public void Forget()
    {
        out_.Clear();
        parked_.Clear();
    }
}
