/*
 * Follows int arrays by identity through RecordPool: Take hands one out, Spend parks it, and only
 * Reclaim makes it available to a later Take of the same length.
 */
using Game.Battle;

namespace Game.Tests.Fights;

/// <summary>The pool of a fighter's queue records: parking until the reclaim, reuse by length, and what it never takes back.</summary>
public sealed class RecordPoolTests
{
    [Fact]
    public void A_spent_record_stays_parked_until_the_reclaim_and_then_serves_the_next_record_of_its_length()
    {
        var pool = new RecordPool();
        int[] first = pool.Take(2);
        pool.Spend(first);
        int[] meanwhile = pool.Take(2);
        Assert.NotSame(first, meanwhile);
        pool.Reclaim();
        // Asking for length 3 first shows that the reclaimed array of length 2 is not given to a
        // request of another length.
        Assert.NotSame(first, pool.Take(3));
        Assert.Same(first, pool.Take(2));
        Assert.NotSame(first, pool.Take(2));
    }

    [Fact]
    public void A_record_spent_twice_comes_back_once_and_arrays_it_did_not_hand_out_never()
    {
        var pool = new RecordPool();
        int[] record = pool.Take(4), foreign = new int[4];
        pool.Spend(record);
        pool.Spend(record);
        pool.Spend(foreign);
        pool.Reclaim();
        // Parking the record twice would make both calls return it, and two holders would
        // overwrite each other.
        int[] a = pool.Take(4), b = pool.Take(4);
        Assert.Same(record, a);
        Assert.NotSame(record, b);
        Assert.NotSame(foreign, b);
    }

    [Fact]
    public void Records_longer_than_nine_and_records_forgotten_are_not_taken_back()
    {
        var pool = new RecordPool();
        int[] longer = pool.Take(10), forgotten = pool.Take(6);
        // Forgetting comes before the spends, so the pool no longer recognises the record of
        // length 6 as its own.
        pool.Forget();
        pool.Spend(longer);
        pool.Spend(forgotten);
        pool.Reclaim();
        Assert.NotSame(longer, pool.Take(10));
        Assert.NotSame(forgotten, pool.Take(6));
    }
}
