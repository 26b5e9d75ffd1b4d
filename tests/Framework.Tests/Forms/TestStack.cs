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
    private readonly ConcurrentQueue<string> log_;

    public TestStack(ConcurrentQueue<string>? log = null, bool ownClock = true)
    {
        log_ = log ?? new ConcurrentQueue<string>();
        if (ownClock)
        {
            JSystem.SetClock(() => Interlocked.Read(ref now_));
        }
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

    private long now_ = 10_000;

    public long Now
    {
        get => Interlocked.Read(ref now_);
        set => Interlocked.Exchange(ref now_, value);
    }

    public ConcurrentQueue<int> Sleeps { get; } = new();

    public List<string> Toasts { get; } = [];

    public bool QuitAnswer { get; set; }

    public string[] Log => [.. log_];

    public void Note(string text) => log_.Enqueue(text);

    public int FrameRateBuf => frameRateBuf_;

    public FormBase? EndUpdateForm => endUpdateForm_;

    public FormBase? RunningForm => currentForm_;

    /// <summary>One frame as the shell runs it: the logic, then the repaint.</summary>
    public void Frame()
    {
        Execute();
        OnDraw();
    }

    public override void PreUpdate()
    {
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
