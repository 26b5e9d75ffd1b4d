/*
 * Checks the threading and the outcome of HttpForm, and the step counter of ConnectForm, on a
 * running game. The connect operation runs on a worker thread and fills the ResultData; the result
 * operation then gets it on the main thread after the form has popped. An exception in the connect
 * operation ends in a dialog or in the result, depending on ProcessError. ConnectForm keeps its
 * counter and close request in statics, so tests compare differences or reset them first.
 */
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The request form and the communicating box on the running game.</summary>
[Collection(GameGlobals.Name)]
public sealed class HttpFormTests : FormHostTest
{
    [Fact]
    public void A_connect_operation_runs_on_a_worker_and_its_result_on_the_main_thread_after_the_form_popped()
    {
        // Host.Invoke runs on the game's main thread, so this is the id that the result operation
        // must see.
        int main = Host.Invoke(() => Environment.CurrentManagedThreadId);
        int worker = -1;
        bool stackedAtResult = true;
        HttpForm.ResultData? seen = null;
        HttpForm? form = null;
        form = Push(new HttpForm(
            (f, data) =>
            {
                worker = Environment.CurrentManagedThreadId;
                data.Add("value", 7);
                // Adding a key a second time replaces its value, hence 8 and a single entry below.
                data.Add("value", 8);
            },
            (f, data) =>
            {
                Assert.Equal(main, Environment.CurrentManagedThreadId);
                stackedAtResult = IsStackedNow(f);
                seen = data;
            }));
        UntilGone(form);
        Host.RunFramesUntil(() => seen is not null);

        // The starting -1 would also differ from the main id; the value 8 checked below is what
        // proves the worker ran.
        Assert.NotEqual(main, worker);
        Assert.False(stackedAtResult);
        Assert.True(seen!.Succeed);
        Assert.Equal(8, seen.Get("value"));
        Assert.Null(seen.Get("absent"));
        Assert.True(seen.HasKey("value"));
        Assert.Single(seen);
    }

    /// <summary>
    /// Used inside the result operation, which is already on the main thread, so it reads the form
    /// manager directly without Host.Invoke.
    /// </summary>
    private static bool IsStackedNow(DuvizUrurary.Form.FormBase f) =>
        FormManager.GetInstance().GetFormIndex(f) >= 0 && f.GetProcessMode() != DuvizUrurary.Form.FormBase.PROCMODE_FINISH;

    [Fact]
    public void Without_a_connect_operation_the_form_succeeds_with_empty_data()
    {
        HttpForm.ResultData? seen = null;
        HttpForm form = Push(new HttpForm(null, (f, data) => seen = data));
        UntilGone(form);
        Host.RunFramesUntil(() => seen is not null);
        Assert.True(seen!.Succeed);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_failure_shows_its_dialog_in_the_forms_place_unless_the_caller_handles_it()
    {
        bool called = false;
        HttpForm shown = Push(new HttpForm((f, data) => throw new IOException("refused"), (f, data) => called = true));
        UntilGone(shown);
        Frames(1);
        var dialog = Assert.IsType<SubForm>(Top);
        // The worker made no HTTP call: the default communication-error text, never an empty dialog.
        Assert.False(string.IsNullOrEmpty(dialog.text_));
        Assert.Equal(MyFormBase.ErrorDialogText(null, null), dialog.text_);
        Assert.False(called);

        HttpForm.ResultData? seen = null;
        var handled = new HttpForm((f, data) => throw new IOException("refused"), (f, data) => seen = data);
        // Push and flag change share one Invoke, so the flag is set before another frame runs.
        // ProcessError may therefore still be changed after the push, as long as the failure has
        // not been handled yet.
        Host.Invoke(() =>
        {
            FormManager.GetInstance().Push(handled);
            handled.ProcessError = false;
        });
        UntilGone(handled);
        Host.RunFramesUntil(() => seen is not null);
        Assert.False(seen!.Succeed);
        Assert.IsType<IOException>(seen.Exception);
    }

    /// <summary>
    /// Both values use whole-number steps: the angle is frames / 2 * 30 and the dot count is frames
    /// / 4 modulo 4. Frame 15 gives 7 * 30 = 210 and 3 dots; frame 16 gives 8 * 30 = 240 and 4
    /// modulo 4 = 0 dots.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "")]
    [InlineData(1, 0f, "")]
    [InlineData(2, 30f, "")]
    [InlineData(3, 30f, "")]
    [InlineData(4, 60f, ".")]
    [InlineData(8, 120f, "..")]
    [InlineData(12, 180f, "...")]
    [InlineData(15, 210f, "...")]
    [InlineData(16, 240f, "")]
    public void The_spinner_turns_30_degrees_every_second_frame_and_the_dots_come_every_fourth(int frames, float angle, string dots)
    {
        Assert.Equal(angle, HttpForm.SpinnerAngle(frames));
        Assert.Equal(dots, HttpForm.Dots(frames));
    }

    [Fact]
    public void A_pushed_communicating_box_counts_its_steps_and_closes_the_step_after_it_is_told()
    {
        ConnectForm box = Push(new ConnectForm());
        // The counter is static and may already have moved, so only the difference over the five
        // frames is checked.
        int before = Host.Invoke(() => ConnectForm.frame_);
        Frames(5);
        Assert.Equal(5, Host.Invoke(() => ConnectForm.frame_) - before);
        Assert.True(IsStacked(box));
        // The request is a static flag that the box looks at in its next step; nothing is called
        // on the box itself.
        Host.Invoke(() => ConnectForm.close_ = true);
        UntilGone(box);
    }

    [Fact]
    public void The_first_communicating_box_of_the_process_is_drawn_at_step_0_and_then_counts_on()
    {
        // Earlier boxes in the same process leave the static counter advanced, so it has to be
        // reset to stand for a first box.
        Host.Invoke(ConnectForm.ResetForTests);
        var drawn = new List<int>();
        var host = new DrawingForm(g =>
        {
            // The screen may be drawn more often than needed; stopping at three keeps the list at
            // exactly the count the wait below looks for.
            if (drawn.Count < 3)
            {
                ConnectForm.DrawConnect(g);
                drawn.Add(ConnectForm.frame_);
            }
        });
        Push(host);
        Host.RunFramesUntil(() => drawn.Count == 3);
        // Each draw shows the step it was drawn at, then counts it: the first draw shows step 0, no dot.
        Assert.Equal([1, 2, 3], drawn);
        Assert.Equal("", HttpForm.Dots(drawn[0] - 1));
    }

    /// <summary>A screen that draws what it is given over itself.</summary>
    private sealed class DrawingForm(Action<DuvizUrurary.Graphics.Graphics> draw) : MyFormBase(1)
    {
        public override void Draw(DuvizUrurary.Graphics.Graphics g)
        {
            base.Draw(g);
            draw(g);
        }
    }
}
