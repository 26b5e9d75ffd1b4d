using System.Runtime.CompilerServices;
using TestSupport;

namespace Game.Tests.Save;

using Storage = DuvizUrurary.IO.Storage;

/// <summary>
/// A game that saves in a loop until it is killed: this test assembly started on its own with
/// <see cref="FolderVariable"/> naming the data folder (see <see cref="WriterProcess"/>). After the boot screen's
/// loading of the system save it continues the stored game (or starts one), then adds one to the money and saves,
/// reporting the money above 1000 as the save's generation.
/// </summary>
internal static class SaveWriterProcess
{
    public const string FolderVariable = "GAME_TESTS_SAVE_WRITER";

#pragma warning disable CA2255 // The writer must take over the process before the test framework's entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked() => WriterProcess.TakeOverWhenAsked(FolderVariable, folder =>
    {
        Storage.DataPathSource = () => folder;
        Game.Form.BootForm.holdLoader_ = true;
        AppData app = AppData.GetInstance();
        new Game.Form.BootForm().Init();
        app.characters_ = Data.SampleData.FirstCharacters();
        app.resGakkou_ = Support.SchoolSheets.Package();
        app.heyaData_ = Support.SchoolSheets.Rooms();
        if (app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE) == 0)
        {
            app.LoadGameRecovering(0);
        }
        else
        {
            app.NewGame(0, "club");
        }
        WriterProcess.Ready();
        while (true)
        {
            app.AddMoney(1);
            app.SaveGame();
            WriterProcess.Saved((int)(app.GetMoney() - 1000));
        }
    });

    public static int RunAndKill(string folder, int savesBeforeKill, int delayMicroseconds) =>
        WriterProcess.RunAndKill(typeof(SaveWriterProcess).Assembly, FolderVariable, folder, savesBeforeKill, delayMicroseconds);
}
