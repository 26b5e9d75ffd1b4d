/*
 * Provides a scriptable form for the stack tests: each life-cycle hook writes its name to the
 * stack's log, runs an optional action and then returns a queued answer. Update and
 * RefreshSoftLabel also count their calls, so a test can check them without reading the log.
 */
using DuvizUrurary.Form;

namespace Framework.Tests.Forms;

/// <summary>A form whose hooks log themselves and answer from queues (true once a queue is empty).</summary>
internal class Probe(string name, TestStack? stack = null) : FormBase
{
    /// <summary>
    /// Queueing false twice makes the first two calls return false and the third return true,
    /// because an empty queue answers true.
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

    /// <summary>
    /// Without a stack nothing is logged, but the hooks still run their actions.
    /// </summary>
    private void Note(string hook) => stack?.Note(name + "." + hook);

    public override bool Init()
    {
        Note("init");
        OnInit?.Invoke();
        return InitAnswers.Count == 0 || InitAnswers.Dequeue();
    }

    public override bool Update()
    {
        // Counted and logged before the action runs, so a step that throws is still recorded.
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

