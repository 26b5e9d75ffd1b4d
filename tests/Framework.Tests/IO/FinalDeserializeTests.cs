/*
 * Exercises the steps that StreamUtil holds back until deserialization ends: their order, nesting
 * through push and pop, failure, and separation by thread. The pending list is static state that
 * outlives a test, so each test clears it on its own thread first and then records in a local list
 * what ran. Running the list also uses it up, which a second execute call shows.
 */
using DuvizUrurary.IO;

namespace Framework.Tests.IO;

public class FinalDeserializeTests
{
    [Fact]
    public void Steps_run_in_order_including_steps_added_while_running()
    {
        var order = new List<int>();
        StreamUtil.ClearFinalDeserialize();
        StreamUtil.AddFinalDeserialize(() => order.Add(1));
        // This step queues another while the list is running; the new step must still run in the
        // same execute call, after 2.
        StreamUtil.AddFinalDeserialize(() =>
        {
            order.Add(2);
            StreamUtil.AddFinalDeserialize(() => order.Add(3));
        });
        StreamUtil.ExecuteFinalDeserialize();
        Assert.Equal([1, 2, 3], order);
        StreamUtil.ExecuteFinalDeserialize();
        Assert.Equal([1, 2, 3], order);
    }

    [Fact]
    public void Clear_drops_steps_and_push_pop_nest_lists()
    {
        var order = new List<string>();
        StreamUtil.ClearFinalDeserialize();
        StreamUtil.AddFinalDeserialize(() => order.Add("dropped"));
        StreamUtil.ClearFinalDeserialize();

        StreamUtil.AddFinalDeserialize(() => order.Add("outer"));
        StreamUtil.PushFinalDeserialize();
        StreamUtil.AddFinalDeserialize(() => order.Add("inner"));
        // Popping runs the inner list only and makes the outer one current again.
        StreamUtil.PopFinalDeserialize();
        Assert.Equal(["inner"], order);
        // No push matches this pop, and "outer" must stay pending through it.
        StreamUtil.PopFinalDeserialize();
        Assert.Equal(["inner"], order);
        StreamUtil.ExecuteFinalDeserialize();
        Assert.Equal(["inner", "outer"], order);
    }

    [Fact]
    public void A_failing_step_leaves_no_stale_steps_behind()
    {
        var order = new List<int>();
        StreamUtil.ClearFinalDeserialize();
        StreamUtil.AddFinalDeserialize(() => throw new InvalidOperationException("broken"));
        StreamUtil.AddFinalDeserialize(() => order.Add(1));
        Assert.Throws<InvalidOperationException>(StreamUtil.ExecuteFinalDeserialize);
        // The throw discarded the step queued behind it too, so nothing is left to run.
        StreamUtil.ExecuteFinalDeserialize();
        Assert.Empty(order);
    }

    [Fact]
    public void Each_thread_runs_only_its_own_steps()
    {
        var ran = new List<string>();
        StreamUtil.ClearFinalDeserialize();
        StreamUtil.AddFinalDeserialize(() => ran.Add("main"));
        var worker = new Thread(() =>
        {
            StreamUtil.AddFinalDeserialize(() => ran.Add("worker"));
            StreamUtil.ExecuteFinalDeserialize();
        });
        worker.Start();
        // Joining first means the worker has finished with the list before it is read here.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(["worker"], ran);
        StreamUtil.ExecuteFinalDeserialize();
        Assert.Equal(["worker", "main"], ran);
    }
}
