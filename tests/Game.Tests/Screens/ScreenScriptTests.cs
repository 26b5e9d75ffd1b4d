/*
 * Checks two helpers that work without a form stack. ScreenScript holds queued commands as int
 * arrays with the command code first, and each Script call works on the head of the queue and
 * reports through the RunEvent and PushForm callbacks, which here fill two lists. FpsBoost counts
 * frames per second, turns the stored counts into a pattern of one or two steps a frame, and walks
 * that pattern with a cursor.
 */
using DuvizUrurary.Form;
using Game.Form;

namespace Game.Tests.Screens;

/// <summary>The screen command queue and the frame-rate boost of the battle-style screens.</summary>
public sealed class ScreenScriptTests
{
    private readonly List<int> events_ = [];
    private readonly List<FormBase> pushed_ = [];

    private ScreenScript Queue() => new() { RunEvent = events_.Add, PushForm = pushed_.Add };

    [Fact]
    public void An_empty_queue_does_nothing()
    {
        ScreenScript queue = Queue();
        queue.Script();
        Assert.Empty(events_);
        Assert.Empty(pushed_);
        Assert.Null(queue.GetFirstScript());
    }

    /// <summary>
    /// One call runs both scene commands and then a single event: the mode goes to 1, then 0, event
    /// 7 fires, and [0, 8] is left at the head for the next call.
    /// </summary>
    [Fact]
    public void Scene_commands_at_the_head_run_together_with_one_event()
    {
        ScreenScript queue = Queue();
        queue.AddCommandScene(1);
        queue.AddCommandScene(0);
        queue.AddCommandEvent(7);
        queue.AddCommandEvent(8);
        queue.Script();
        Assert.False(queue.sceneMode_);
        Assert.Equal([7], events_);
        Assert.Equal([0, 8], queue.GetFirstScript()!);
        queue.Script();
        Assert.Equal([7, 8], events_);
        Assert.Empty(queue.script_);
    }

    /// <summary>
    /// The wait ends its call, so the scene command behind it runs only on the next one.
    /// </summary>
    [Fact]
    public void A_wait_pushes_an_invisible_wait_of_its_frames()
    {
        ScreenScript queue = Queue();
        queue.AddCommandWait(12);
        queue.AddCommandScene(1);
        queue.Script();
        SubForm wait = Assert.IsType<SubForm>(Assert.Single(pushed_));
        Assert.Equal((SubForm.TYPE_WAIT, 12), (wait.type_, wait.wait_));
        Assert.False(queue.sceneMode_);
        queue.Script();
        Assert.True(queue.sceneMode_);
    }

    [Fact]
    public void A_special_command_blocks_the_queue_until_it_is_cleared()
    {
        ScreenScript queue = Queue();
        queue.AddCommandSpecial(null);
        queue.AddCommandSpecial([4, 5]);
        queue.AddCommandEvent(1);
        for (int i = 0; i < 3; i++)
        {
            queue.Script();
        }
        Assert.Equal([3], queue.GetFirstScript()!);
        Assert.Equal([3, 4, 5], queue.script_[1]);
        Assert.Empty(events_);
        // Clearing drops the event queued behind the specials as well; it is not run late.
        queue.ClearScript();
        queue.Script();
        Assert.Empty(events_);
        Assert.Empty(queue.script_);
    }

    /// <summary>
    /// The fixed seed makes the places of the double steps the same on each run.
    /// </summary>
    private static FpsBoost Boost(int[] counts, int seed = 7)
    {
        var random = new Random(seed);
        var boost = new FpsBoost { Random = random.Next };
        counts.CopyTo(boost.fpsAve_, 0);
        boost.Rebuild();
        return boost;
    }

    /// <summary>
    /// For a pattern of length 1 the last column is only a flag: 1 means the entry is 2, and 0
    /// means it is 1. The row with one 16 and four zeros shows that empty seconds are left out of
    /// the mean.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 10, 10, 10, 10 }, 1, 1)]
    [InlineData(new[] { 15, 15, 15, 15, 15 }, 15, 2)]
    [InlineData(new[] { 20, 20, 20, 20, 20 }, 1, 0)]
    [InlineData(new[] { 16, 0, 0, 0, 0 }, 17, 1)]
    [InlineData(new[] { 13, 13, 13, 13, 13 }, 13, 3)]
    public void The_step_pattern_follows_the_mean_of_the_stored_seconds(int[] counts, int length, int doubles)
    {
        FpsBoost boost = Boost(counts);
        Assert.Equal(length, boost.frameSkipList_.Length);
        if (length == 1)
        {
            Assert.Equal(doubles == 1 ? 2 : 1, boost.frameSkipList_[0]);
        }
        else
        {
            Assert.Equal(doubles, boost.frameSkipList_.Count(s => s == 2));
            Assert.All(boost.frameSkipList_, s => Assert.InRange(s, 1, 2));
        }
    }

    [Fact]
    public void No_counted_frames_keep_the_pattern_and_the_first_window_closes_at_once()
    {
        FpsBoost boost = Boost([0, 0, 0, 0, 0]);
        boost.frameSkipList_ = [2, 1];
        boost.Rebuild();
        Assert.Equal([2, 1], boost.frameSkipList_);
        Assert.False(boost.frameSkip_);

        long now = 5000;
        var fresh = new FpsBoost { Now = () => now };
        // The first call closes an empty window, stores 0 in slot 0 and opens the next up to 6000.
        // It counts itself, so nine more calls make the 10 found in slot 1.
        fresh.CheckFpsBoost();
        Assert.Equal((6000L, 1, 0), (fresh.nextTime_, fresh.fpsCount_, fresh.fpsAve_[0]));
        Assert.Equal([1], fresh.frameSkipList_);
        for (int i = 0; i < 9; i++)
        {
            fresh.CheckFpsBoost();
        }
        now = 6001;
        Assert.True(fresh.CheckFpsBoost());
        Assert.Equal(10, fresh.fpsAve_[1]);
        Assert.Equal([2], fresh.frameSkipList_);
    }

    [Fact]
    public void Outside_the_main_state_a_frame_runs_one_step_and_the_cursor_still_moves()
    {
        FpsBoost boost = Boost([10, 10, 10, 10, 10]);
        Assert.Equal(1, boost.StepsThisFrame(false));
        Assert.Equal(2, boost.StepsThisFrame(true));
        boost.frameSkipList_ = [1, 2, 1];
        boost.frameSkipCount_ = 0;
        Assert.Equal(1, boost.StepsThisFrame(false));
        Assert.Equal(1, boost.frameSkipCount_);
        // The cursor moves before the entry is read: it goes from 1 to 2, and entry 2 is 1.
        // Reading first would give the 2 at entry 1.
        Assert.Equal(1, boost.StepsThisFrame(true));
    }
}
