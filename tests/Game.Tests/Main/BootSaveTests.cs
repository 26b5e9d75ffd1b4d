using DuvizUrurary.IO;
using DuvizUrurary.Secure;
using Engine.Input;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Main;

/// <summary>The system save at boot under the headless host: the screen's first step reads or makes it.</summary>
[Collection(GameGlobals.Name)]
public sealed class BootSaveTests : GameStateTest
{
    private TestHost Start() => StartGame();

    private Dictionary<string, byte[]> Files() =>
        Directory.EnumerateFiles(DataPath, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f).StartsWith('0'))
            .ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void The_first_boot_makes_the_six_records_and_the_next_reads_the_system_save_it_made()
    {
        using (TestHost host = Start())
        {
            host.RunFramesUntil(() => RecordStore.OpenRecordStore(AppData.RS_SYSTEM).GetNumRecords() == 6);
            host.Invoke(() =>
            {
                Assert.IsType<BootForm>(FormManager.GetInstance().GetCurrentForm());
                // The game's service is the process's, so the game saves carry its modules' blocks.
                Assert.IsType<Game.Account.ZorviService>(DuvizUrurary.Account.ZorviBase.GetInstance());
                Assert.Equal(RecordStore.ReadRecord(AppData.RS_SYSTEM, 0), RecordStore.ReadRecord(AppData.RS_SYSTEM, 4));
                AppData.Current!.AddErrorText("kept");
                AppData.Current.SaveSystem();
            });
        }
        ResetForNextProcess();

        using TestHost again = Start();
        again.RunFramesUntil(() => AppData.Current?.GetSysString(AppData.SYSSAVES_ERROR) == "kept");
        Assert.Equal(6, again.Invoke(() => RecordStore.OpenRecordStore(AppData.RS_SYSTEM).GetNumRecords()));
    }

    [Fact]
    public void A_system_save_of_a_newer_program_ends_the_boot_after_its_dialog_and_stays_as_it_was()
    {
        using (TestHost host = Start())
        {
            host.RunFramesUntil(() => RecordStore.OpenRecordStore(AppData.RS_SYSTEM).GetNumRecords() == 6);
            host.Invoke(() =>
            {
                SecureProperty newer = AppData.Current!.sysSave_;
                newer.ints![AppData.SYSSAVEI_VER]!.Set(124);
                RecordStore.WriteRecord(AppData.RS_SYSTEM, 0, newer.ToByteArray());
            });
        }
        ResetForNextProcess();
        Dictionary<string, byte[]> before = Files();

        using TestHost again = Start();
        // The error dialog holds the frame until the player answers it.
        again.Script.Tap(again.NextFrame + 3, KeyCode.Return);
        Assert.True(again.RunFrames(20) < 20, "the boot went on over a newer save");
        Assert.Equal(0, again.Invoke(() => FormManager.GetInstance().Count));
        Assert.Equal(before.Keys.Order(), Files().Keys.Order());
        Assert.All(Files(), f => Assert.Equal(before[f.Key], f.Value));
    }

    private static void ResetForNextProcess()
    {
        DuvizUrurary.FrameworkState.ResetAll();
        GameState.ResetAll();
    }
}
