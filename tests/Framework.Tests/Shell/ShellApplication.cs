using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Shell;

/// <summary>
/// A game application for the shell's tests, as the desktop edition runs it (application type 4): the recording test
/// application with forms that take part in the update pass, and a way to open the built-in GUI window.
/// </summary>
internal sealed class ShellApplication : TestApplication
{
    public ShellApplication(int forms = 1, bool desktop = true)
        : base(withForm: false)
    {
        // No module scan unless a test gives the types: the test assembly is large and holds no framework packages.
        ModuleTypes = [];
        if (desktop)
        {
            Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        }
        for (int i = 0; i < forms; i++)
        {
            Forms.Push(new FormBase { formProcMode_ = FormBase.PROCMODE_UPDATE });
        }
    }

    /// <summary>
    /// The desktop edition's splash runs for 3 s after creation; these tests look at the game's frames, so it is
    /// dropped when the application starts.
    /// </summary>
    protected override void OnStart()
    {
        Splash = null;
        base.OnStart();
    }

    /// <summary>Opens or closes a built-in GUI window (0 closes).</summary>
    public void SetGuiMode(int mode)
    {
        HoldBuiltInWindows = true;
        guiMode_ = mode;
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
