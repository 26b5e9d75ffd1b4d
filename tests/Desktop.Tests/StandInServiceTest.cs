using DuvizUrurary.App;

namespace Desktop.Tests;

/// <summary>
/// The framework's stand-in application (<see cref="DesktopApplication"/>) inside the wiring of its servers, which
/// starts the account service as a boot screen would: the wiring, the framework's account service and the stand-in
/// server checked together, headless, while the game does not sign in yet. The executable runs the game, and its
/// start path has tests of its own (<see cref="StartPathServerTest"/>).
/// </summary>
public abstract class StandInServiceTest : WiredRunTest
{
    /// <summary>Starts the stand-in with <paramref name="args"/> and the settings in <paramref name="environment"/>.</summary>
    private protected Run Start(string[] args, Dictionary<string, string>? environment = null) =>
        StartOnHost(Program.Compose(DesktopApplication.Create(), Choose(args, environment)));

    private protected static DesktopApplication App(Run run) => (DesktopApplication)run.Game.Application;

    private protected static DesktopService Service(Run run) => App(run).Service ?? throw new InvalidOperationException("the service did not start");

    /// <summary>Runs frames until the service's start has ended, answering the connection question with "Cancel".</summary>
    private protected static void UntilStarted(Run run, List<string>? questions = null) => run.Host.RunFramesUntil(() =>
    {
        if (App(run).IsGUIOpen())
        {
            questions?.Add("asked");
            App(run).EndGUI_DialogButton(Dialog.BUTTON_NO);
        }

        return App(run).ServiceStartEnded;
    });
}
