using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Form;

namespace Framework.Tests.Support;

/// <summary>
/// A game application for tests: it keeps one form on its own stack (so that the termination test does not end it),
/// uses no game configuration unless given one, and records what its hooks saw. Its hooks, its configuration and
/// code-module types and its form stack can be replaced per test.
/// </summary>
public class TestApplication : IApplication
{
    private readonly ConcurrentQueue<string> events_ = new();

    public TestApplication(bool withForm = true)
    {
        Forms = new FormManagerBase();
        // Registered first: a push shows soft labels, and the canvas it makes looks for the application.
        Init(this);
        if (withForm)
        {
            Forms.Push(new FormBase());
        }
    }

    public FormManagerBase Forms { get; }

    /// <summary>
    /// While set (the default), a built-in window (message dialog or input box) is answered at its first key handling
    /// with its dismissing choice, as if the player pressed back at once, so that a test that meets an error dialog
    /// on the way does not wait for a player. Tests of the windows themselves clear it and answer with keys.
    /// </summary>
    public bool AnswerBuiltInWindows { get; set; } = true;

    /// <summary>The point size the open built-in window's title is drawn at, before the screen scale.</summary>
    public int BuiltInTitleFontSize => guiFontSizeLabel_;

    /// <summary>The screen scale the built-in windows were last drawn at; 0 before the first draw.</summary>
    public int BuiltInScale => (int)inputScale_;

    /// <summary>The pixel size of the title's font as last drawn, the screen scale applied; 0 before the first draw.</summary>
    public int BuiltInTitleDrawnSize => m_labelStyle?.FontSize ?? 0;

    /// <summary>While set, an open built-in window ignores its keys and stays open (a window nobody answers).</summary>
    public bool HoldBuiltInWindows { get; set; }

    protected override bool UpdateGUI()
    {
        if (HoldBuiltInWindows)
        {
            return !IsGUIOpen();
        }
        if (AnswerBuiltInWindows && IsGUIOpen())
        {
            DismissGUI();
            return true;
        }
        return base.UpdateGUI();
    }

    /// <summary>When set, the application has no form stack (the termination test then ends it).</summary>
    public bool NoForms { get; set; }

    /// <summary>The game configuration the start-up merges; none by default.</summary>
    public Type? ConfigType { get; init; }

    /// <summary>The code module's types the start-up looks through; the application's own module when null.</summary>
    public Type[]? ModuleTypes { get; init; }

    public Action? OnAwakeAction { get; set; }

    public Action? OnCreateAction { get; set; }

    public Action? OnStartAction { get; set; }

    /// <summary>Runs inside each game step, after the queued tasks.</summary>
    public Action? OnUpdateAction { get; set; }

    public Action? OnDrawAction { get; set; }

    /// <summary>The hooks called so far and, for the game step, "update".</summary>
    public IReadOnlyList<string> Events => [.. events_];

    public void Note(string text) => events_.Enqueue(text);

    public override FormManagerBase? GetFormManager() => NoForms ? null : Forms;

    protected override Type? FindConfigType() => ConfigType;

    protected override IEnumerable<Type> GetModuleTypes() => ModuleTypes ?? base.GetModuleTypes();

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
