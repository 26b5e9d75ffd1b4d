using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;

namespace Framework.Tests.Shell;

/// <summary>
/// A game application for the shell's tests, as the desktop edition runs it (application type 4): it records its hooks
/// and what the frame cycle did, and its game step, drawing and form stack can be replaced per test.
/// </summary>
internal class ShellApplication : IApplication
{
    private readonly ConcurrentQueue<string> events_ = new();

    public ShellApplication(int forms = 1, bool desktop = true)
    {
        if (desktop)
        {
            Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        }
        Forms = new FormManagerBase();
        for (int i = 0; i < forms; i++)
        {
            Forms.Push(new FormBase { formProcMode_ = FormBase.PROCMODE_UPDATE });
        }
        Init(this);
    }

    public FormManagerBase Forms { get; }

    /// <summary>When set, the application has no form stack (the termination test then ends it).</summary>
    public bool NoForms { get; set; }

    public Type? ConfigType { get; init; }

    public Type[] ModuleTypes { get; init; } = [];

    public Action? OnAwakeAction { get; set; }

    public Action? OnCreateAction { get; set; }

    public Action? OnStartAction { get; set; }

    public Action? OnUpdateAction { get; set; }

    public Action? OnDrawAction { get; set; }

    public IReadOnlyList<string> Events => [.. events_];

    public void Note(string text) => events_.Enqueue(text);

    /// <summary>Opens or closes a built-in GUI window (0 closes).</summary>
    public void SetGuiMode(int mode) => guiMode_ = mode;

    public override FormManagerBase? GetFormManager() => NoForms ? null : Forms;

    protected override Type? FindConfigType() => ConfigType;

    protected override IEnumerable<Type> GetModuleTypes() => ModuleTypes;

    protected override void OnAwake()
    {
        Note("awake");
        OnAwakeAction?.Invoke();
    }

    protected override void OnCreate()
    {
        Note("create");
        OnCreateAction?.Invoke();
    }

    protected override void OnStart()
    {
        Note("start");
        OnStartAction?.Invoke();
    }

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

/// <summary>A form that records its suspend, resume and application events into a shared list.</summary>
internal sealed class RecordingForm(string name, ConcurrentQueue<string> log, bool failing = false) : FormBase
{
    public override void Suspend()
    {
        log.Enqueue(name + ".suspend");
        if (failing)
        {
            throw new InvalidOperationException(name + " cannot suspend");
        }
    }

    public override bool Resume()
    {
        log.Enqueue(name + ".resume");
        if (failing)
        {
            throw new InvalidOperationException(name + " cannot resume");
        }
        return true;
    }

    public override bool ProcessEvent(AppEvent evt)
    {
        log.Enqueue(name + "." + evt.Type);
        return false;
    }
}

/// <summary>A splash screen that runs for a given number of repaint passes.</summary>
internal sealed class CountingSplash(int frames) : SplashScreen
{
    public int Draws { get; private set; }

    public override bool Draw(DuvizUrurary.Graphics.Graphics? g) => ++Draws >= frames;
}
