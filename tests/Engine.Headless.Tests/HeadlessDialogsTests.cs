/*
 * Exercises the dialog desk both through a running host and on its own. Show adds a dialog to the
 * open ones, Answer closes it and holds the result back, and Deliver makes the waiting callbacks.
 * With a host the frame loop does the delivering on its main thread, while the tests without one
 * call Deliver themselves. An answer therefore has two visible steps: the dialog leaves Open at
 * once, and its callback comes later.
 */
using Engine.Platform;
using TestSupport;

namespace Engine.Headless.Tests;

/// <summary>The headless dialog desk: dialogs kept as records, answered from the test, handed back on the main thread.</summary>
public class HeadlessDialogsTests
{
    /// <summary>
    /// Each call makes a new dialog. The desk tells dialogs apart by instance, so a second Question
    /// with the same texts does not stand in for the one shown.
    /// </summary>
    private static DeskDialog Question() => new("確認", "続けますか？", ["はい", "いいえ"]);

    [Fact]
    public void A_dialog_shown_in_a_frame_stays_open_while_frames_go_on_and_its_answer_comes_on_the_main_thread_before_the_next_frame()
    {
        var component = new Recorder();
        var desk = new HeadlessDialogs();
        var heard = new List<(int Button, int Frame, string? Thread)>();
        DeskDialog asked = Question();
        component.OnFrame = engine =>
        {
            if (engine.Time.FrameCount == 1)
            {
                engine.Scene.DialogDesk!.Show(asked, button => heard.Add((button, engine.Time.FrameCount, Thread.CurrentThread.Name)));
            }
        };
        using var host = new TestHost(component, new HeadlessOptions { Dialogs = desk });

        Assert.Same(desk, host.Engine.Scene.DialogDesk);
        Assert.Equal(3, host.RunFrames(3));
        Assert.Same(asked, Assert.Single(desk.Open));
        Assert.Empty(heard);

        // Answered from the test's thread between frames: nothing is called back until the next frame's events are read.
        Assert.Same(asked, desk.Answer("いいえ"));
        Assert.Empty(desk.Open);
        Assert.Empty(heard);
        host.RunFrame();

        // Button 1 is the second label, counted from zero. The frame count is still 3 because the
        // callback runs before frame 4 is counted.
        Assert.Equal([(1, 3, "main")], heard);
        Assert.Same(asked, Assert.Single(desk.Shown));
        Assert.Null(desk.Current);
    }

    [Fact]
    public void Dialogs_are_answered_each_once_in_any_order_and_the_oldest_is_the_current_one()
    {
        var desk = new HeadlessDialogs();
        var heard = new List<string>();
        DeskDialog first = Question();
        DeskDialog second = new("完了", "受信完了しました。", ["了解"]);
        desk.Show(first, b => heard.Add("first " + b));
        desk.Show(second, b => heard.Add("second " + b));

        Assert.Same(first, desk.Current);
        desk.Answer(second, 0);
        Assert.Same(first, Assert.Single(desk.Open));
        Assert.Throws<InvalidOperationException>(() => desk.Answer(second, 0));
        // An answered dialog cannot be shown again, even though its own callback is still waiting
        // for Deliver.
        Assert.Throws<InvalidOperationException>(() => desk.Show(first, _ => { }));
        desk.Answer(first, 0);
        desk.Deliver();
        // The second delivery must add nothing, since a callback is dropped once it has been made.
        // The callbacks come in the order of the answers, while Shown keeps the order of showing.
        desk.Deliver();

        Assert.Equal(["second 0", "first 0"], heard);
        Assert.Equal([first, second], desk.Shown);
    }

    [Fact]
    public void An_answer_that_is_not_a_button_of_the_open_dialog_is_refused_and_leaves_it_open()
    {
        var desk = new HeadlessDialogs();
        DeskDialog asked = Question();

        Assert.Throws<InvalidOperationException>(() => desk.Answer("はい"));
        desk.Show(asked, _ => { });
        Assert.Throws<InvalidOperationException>(() => desk.Answer("中止"));
        // Two buttons make 0 and 1 the valid indexes, so 2 and -1 are the nearest values outside
        // them.
        Assert.Throws<ArgumentOutOfRangeException>(() => desk.Answer(asked, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => desk.Answer(asked, -1));
        Assert.Throws<InvalidOperationException>(() => desk.Answer(Question(), 0));

        Assert.Same(asked, desk.Current);
        Assert.Throws<ArgumentException>(() => new DeskDialog("t", "m", []));
    }

    [Fact]
    public void Without_a_desk_in_the_options_the_engine_has_none()
    {
        using var host = new TestHost(new Recorder());
        Assert.Null(host.Dialogs);
        Assert.Null(host.Engine.Scene.DialogDesk);
    }
}
