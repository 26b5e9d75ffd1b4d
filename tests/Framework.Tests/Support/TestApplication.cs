using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Form;

namespace Framework.Tests.Support;

/// <summary>
/// A game application for tests: it keeps one form on its own stack (so that the termination test does not end it),
/// uses no game configuration, and records what its hooks saw.
/// </summary>
public sealed class TestApplication : IApplication
{
    private readonly ConcurrentQueue<string> events_ = new();

    public TestApplication(bool withForm = true)
    {
        Forms = new FormManagerBase();
        if (withForm)
        {
            Forms.Push(new FormBase());
        }
        Init(this);
    }

    public FormManagerBase Forms { get; }

    /// <summary>Runs inside each game step, after the queued tasks.</summary>
    public Action? OnUpdateAction { get; set; }

    public Action? OnDrawAction { get; set; }

    /// <summary>The hooks called so far and, for the game step, "update".</summary>
    public IReadOnlyList<string> Events => [.. events_];

    public void Note(string text) => events_.Enqueue(text);

    public override FormManagerBase? GetFormManager() => Forms;

    protected override Type? FindConfigType() => null;

    protected override void OnAwake() => Note("awake");

    protected override void OnCreate() => Note("create");

    protected override void OnStart() => Note("start");

    protected override void OnRestart() => Note("restart");

    protected override void OnStop() => Note("stop");

    protected override void OnSuspend() => Note("suspend");

    protected override void OnResume() => Note("resume");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnUpdate()
    {
        Note("update");
        OnUpdateAction?.Invoke();
    }

    protected override void OnDraw()
    {
        Note("draw");
        OnDrawAction?.Invoke();
    }
}
