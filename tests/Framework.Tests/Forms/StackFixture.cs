/*
 * Supplies the fixtures for the form stack tests: a stack whose surroundings are faked and a form
 * whose hooks can be scripted. TestStack replaces sleeping, key handling, toasts and the quit
 * question with records or preset answers, and exposes some inherited state for checks. Probe
 * reports its hooks to the stack's log through Note, so a single log shows form hooks and stack
 * calls in the order they happened. Time moves only when a sleep is requested or a test sets Now.
 */
using System.Collections.Concurrent;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;

namespace Framework.Tests.Forms;

/// <summary>
/// A form stack on a fake shell: a settable clock that its sleeps move on, and records of its sleeps, hooks and
/// developer toasts. The quit question answers <see cref="QuitAnswer"/>.
/// </summary>
internal sealed class TestStack : FormManagerBase
{
    /// <summary>
    /// A concurrent queue, because tests run hooks on worker threads and passes on other threads
    /// while the log is being read.
    /// </summary>
    private readonly ConcurrentQueue<string> log_;

    /// <summary>
    /// Pass a log to share it between stacks. Pass ownClock as false for a second stack, so that it
    /// does not replace the clock the first one installed.
    /// </summary>
    public TestStack(ConcurrentQueue<string>? log = null, bool ownClock = true)
    {
        log_ = log ?? new ConcurrentQueue<string>();
        if (ownClock)
        {
            JSystem.SetClock(() => Interlocked.Read(ref now_));
        }
        // A sleep returns at once and moves the clock by its length: 500 takes it from 10,000 to
        // 10,500. The yield lets other threads run while a pass waits in a loop of such sleeps.
        SleepMethod = ms =>
        {
            Sleeps.Enqueue(ms);
            Interlocked.Add(ref now_, ms);
            Thread.Yield();
        };
        AppSleepMethod = ms =>
        {
            Sleeps.Enqueue(ms);
            Interlocked.Add(ref now_, ms);
        };
    }

    /// <summary>
    /// This initialiser runs before the constructor body, so the clock already reads 10,000 when it
    /// is installed. Access goes through Interlocked because several threads may sleep or read the
    /// time.
    /// </summary>
    private long now_ = 10_000;

    public long Now
    {
        get => Interlocked.Read(ref now_);
        set => Interlocked.Exchange(ref now_, value);
    }

    public ConcurrentQueue<int> Sleeps { get; } = new();

    public List<string> Toasts { get; } = [];

    public bool QuitAnswer { get; set; }

    /// <summary>
    /// Each read copies the queue, so an array taken earlier does not show later entries.
    /// </summary>
    public string[] Log => [.. log_];

    public void Note(string text) => log_.Enqueue(text);

    public int FrameRateBuf => frameRateBuf_;

    public FormBase? EndUpdateForm => endUpdateForm_;

    public FormBase? RunningForm => currentForm_;

    /// <summary>One frame as the shell runs it: the logic, then the repaint.</summary>
    public void Frame()
    {
        Execute();
        Draw();
    }

    public override void PreUpdate()
    {
        // Unlike the overrides below, which only record or answer, this one also runs the base
        // step.
        Note("preupdate");
        base.PreUpdate();
    }

    protected override void DecideKeyState() => Note("keys");

    protected override void DoSurfaceEvents() => Note("touch");

    protected override void ShowToast(string text) => Toasts.Add(text);

    protected override bool DoTerminationDialog()
    {
        Note("ask");
        return QuitAnswer;
    }

    protected override void OnWaitFinished() => Note("wait finished");

    protected override void OnProcessEvent(DuvizUrurary.App.AppEvent evt) => Note("event " + evt.Type);
}

/// <summary>A form whose hooks log themselves and answer from queues (true once a queue is empty).</summary>
internal class Probe(string name, TestStack? stack = null) : FormBase
{
    /// <summary>
    /// Each answer queue serves one hook. Queue a single false and the next call returns false, the
    /// one after it true.
    /// </summary>
    public Queue<bool> InitAnswers { get; } = new();
    public Queue<bool> UpdateAnswers { get; } = new();
    public Queue<bool> FinishAnswers { get; } = new();
    public Queue<bool> ResumeAnswers { get; } = new();

    public Action? OnInit { get; set; }
    public Action? OnUpdate { get; set; }
    public Action? OnFinish { get; set; }

    public int Steps { get; private set; }

    public int Refreshes { get; private set; }

    public bool Main { get; set; } = true;

    public string Name => name;

    private void Note(string hook) => stack?.Note(name + "." + hook);

    public override bool Init()
    {
        Note("init");
        // The action runs before the answer is taken, so it can still queue the answer for this
        // very call.
        OnInit?.Invoke();
        return InitAnswers.Count == 0 || InitAnswers.Dequeue();
    }

    public override bool Update()
    {
        Steps++;
        Note("update");
        OnUpdate?.Invoke();
        return UpdateAnswers.Count == 0 || UpdateAnswers.Dequeue();
    }

    public override bool Finish()
    {
        Note("finish");
        OnFinish?.Invoke();
        return FinishAnswers.Count == 0 || FinishAnswers.Dequeue();
    }

    public override bool Resume()
    {
        Note("resume");
        return ResumeAnswers.Count == 0 || ResumeAnswers.Dequeue();
    }

    public override void RefreshSoftLabel() => Refreshes++;

    public override bool CheckMainWindow() => Main;

    public override string ToString() => name;
}

