using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using Game;
using Game.Form;

namespace Desktop.Tests;

/// <summary>
/// The executable's start path with its servers, headless: the game as <see cref="Program.Compose(ServerChoice)"/>
/// makes it for the servers that the command line and the settings choose, reading the content beside the
/// executable. The boot screen starts the account service on its loader thread, so the game signs in before the title.
/// </summary>
public abstract class StartPathServerTest : WiredRunTest
{
    /// <summary>Starts the executable's game with <paramref name="args"/> and the settings in <paramref name="environment"/>.</summary>
    private protected Run Start(string[] args, Dictionary<string, string>? environment = null) =>
        StartOnHost(Program.Compose(Choose(args, environment)), ExecutableFolder.Resources);

    /// <summary>The game's account service.</summary>
    private protected static ZorviBase Service => ZorviBase.GetInstance();

    /// <summary>
    /// Runs frames until the boot screen has made the system save, with the desktop edition's splash taken away: it
    /// would hold the game step back for its first seconds on the wall clock.
    /// </summary>
    private protected static void UntilBooted(Run run)
    {
        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        run.Host.Invoke(() => IApplication.Splash = null);
        run.Host.RunFramesUntil(() =>
        {
            using RecordStore saves = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
            return saves.GetNumRecords() == BootForm.RECORD_SIZES.Length;
        });
    }

    /// <summary>
    /// Runs frames until the boot screen has handed over to the title screen or the game has ended, answering the
    /// connection question with "Cancel", agreeing to the terms of a first start through their agree button and
    /// answering the boot's error dialog.
    /// </summary>
    private protected static void UntilStarted(Run run, List<string>? questions = null)
    {
        UntilBooted(run);
        run.Host.RunFramesUntil(() =>
        {
            IApplication app = IApplication.GetCurrentApp()!;
            if (app.IsGUIOpen())
            {
                questions?.Add("asked");
                app.EndGUI_DialogButton(Dialog.BUTTON_NO);
            }

            FormManager forms = FormManager.GetInstance();
            switch (forms.GetTopForm())
            {
                case SubForm { type_: SubForm.TYPE_KIYAKU, feedInFrame_: > 2 } terms:
                    terms.SetTouchValue(Game.View.GameView.VALUE_SELECT, SubForm.KIYAKU_AGREE);
                    Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
                    break;
                case SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 }:
                    // The boot's error dialog: its answer ends the game.
                    questions?.Add("told");
                    Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
                    break;
            }
            return forms.Count == 0 || forms.GetCurrentForm() is TitleForm;
        });
    }
}
