/*
 * Boots the game on a headless host and checks what happens to the system save: made on first
 * start, read on the next, refused when newer, and repaired from copies when damaged. Each test
 * plays two processes in one: a first host writes the records and is disposed, ResetForNextProcess
 * clears the static state, and a second host boots on the same folder. Record 0 is the main save,
 * 4 its mirror and 2 a backup holding the previous save. Changes to the files are made between the
 * boots or at the end of the first.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Secure;
using Engine.Input;
using Engine.Platform;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Main;

/// <summary>The system save at boot under the headless host: the screen's first step reads or makes it.</summary>
[Collection(GameGlobals.Name)]
public sealed class BootSaveTests : GameStateTest
{
    private TestHost Start() => StartGame();

    /// <summary>
    /// Takes a snapshot by full path of the files whose names begin with "0", so that two snapshots
    /// can be compared for added, missing and changed files.
    /// </summary>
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
                // The terms of a first start come once everything has loaded, which this bare folder never does.
                Assert.IsType<BootForm>(FormManager.GetInstance().GetCurrentForm());
                // The game's service is the process's, so the game saves carry its modules' blocks.
                Assert.IsType<Game.Account.ZorviService>(DuvizUrurary.Account.ZorviBase.GetInstance());
                Assert.Equal(RecordStore.ReadRecord(AppData.RS_SYSTEM, 0), RecordStore.ReadRecord(AppData.RS_SYSTEM, 4));
                // The error text serves as a marker: it is saved by this run, and finding it after
                // the second boot shows that the save was read and not made anew.
                AppData.Current!.AddErrorText("kept");
                AppData.Current.SaveSystem();
            });
        }
        // Runs after the first host has been disposed, as it clears static state that a running
        // host still uses.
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
                // The version is raised to 124 and written to record 0 alone. The mirror keeps the
                // older version, so the boot must not fall back to it or overwrite the newer
                // record.
                newer.ints![AppData.SYSSAVEI_VER]!.Set(124);
                RecordStore.WriteRecord(AppData.RS_SYSTEM, 0, newer.ToByteArray());
            });
        }
        ResetForNextProcess();
        // Taken after the first host has gone, so nothing but the second boot can account for a
        // difference.
        Dictionary<string, byte[]> before = Files();

        using TestHost again = Start();
        // The error dialog holds the frame until the player answers it.
        again.Script.Tap(again.NextFrame + 3, KeyCode.Return);
        // RunFrames returns fewer than the 20 requested frames when the program ends itself, which
        // it should do once the dialog has been answered.
        Assert.True(again.RunFrames(20) < 20, "the boot went on over a newer save");
        Assert.Equal(0, again.Invoke(() => FormManager.GetInstance().Count));
        Assert.Equal(before.Keys.Order(), Files().Keys.Order());
        Assert.All(Files(), f => Assert.Equal(before[f.Key], f.Value));
    }

    /// <summary>Flips the lowest bit of the last byte of a record's file, so that it fails its checksum.</summary>
    private void FlipBit(int record)
    {
        // Single fails the test if the record's file is missing or found twice, so the damage
        // cannot silently miss its target.
        string file = Directory.EnumerateFiles(DataPath, RecordStore.GetFileName(AppData.RS_SYSTEM, record), SearchOption.AllDirectories).Single();
        byte[] bytes = File.ReadAllBytes(file);
        bytes[^1] ^= 1;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// The expected texts come in pairs, the start and the end of one warning, since the middle
    /// holds details that vary. Record 0 is restored from mirror 4, else from backup 2, else reset.
    /// A damaged mirror is rewritten from record 0 after that one has been repaired, so damage to 0
    /// and 4 gives two warnings in that order, while the full reset gives one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { "system save record 0 did not load (IllegalFile:", "; restored from its mirror, record 4" })]
    [InlineData(new[] { 0, 4 }, new[] { "system save record 0 did not load (IllegalFile:", "; restored from its backup, record 2",
        "system save mirror record 4 did not load (IllegalFile:", "; written again from record 0" })]
    [InlineData(new[] { 0, 4, 2 }, new[] { "system save record 0 did not load (IllegalFile:", ", nor did any copy; reset to fresh system data" })]
    [InlineData(new[] { 4 }, new[] { "system save mirror record 4 did not load (IllegalFile:", "; written again from record 0" })]
    public void Each_repair_of_the_system_save_at_boot_is_a_warning_naming_the_record_and_its_source(int[] damaged, string[] expected)
    {
        using (TestHost host = Start())
        {
            host.RunFramesUntil(() => RecordStore.OpenRecordStore(AppData.RS_SYSTEM).GetNumRecords() == 6);
            // A second save puts the first into the backup.
            host.Invoke(() => AppData.Current!.SaveSystem());
            // A healthy boot and save must log no such warning, or the counts below would mean
            // nothing.
            Assert.DoesNotContain(host.Engine.LogRecord.Messages(EngineLogLevel.Warning), m => m.Contains("system save", StringComparison.Ordinal));
        }
        ResetForNextProcess();
        foreach (int record in damaged)
        {
            FlipBit(record);
        }

        using TestHost again = Start();
        // The boot screen's first step has run once the game's service is the process's.
        again.RunFramesUntil(() => DuvizUrurary.Account.ZorviBase.GetInstance() is Game.Account.ZorviService);
        string[] warnings = [.. again.Engine.LogRecord.Messages(EngineLogLevel.Warning).Where(m => m.StartsWith("system save", StringComparison.Ordinal))];
        // Two expected texts describe one warning, so four of them mean two; a surplus warning
        // fails here before the texts are compared.
        Assert.Equal(expected.Length / 2, warnings.Length);
        for (int i = 0; i < warnings.Length; i++)
        {
            Assert.StartsWith(expected[2 * i], warnings[i], StringComparison.Ordinal);
            Assert.EndsWith(expected[(2 * i) + 1], warnings[i], StringComparison.Ordinal);
        }
        // Whatever was damaged, the boot must leave the main record and its mirror identical
        // again, also after a reset to fresh data.
        again.Invoke(() => Assert.Equal(RecordStore.ReadRecord(AppData.RS_SYSTEM, 0), RecordStore.ReadRecord(AppData.RS_SYSTEM, 4)));
    }

    /// <summary>
    /// Clears the static state of the framework and of the game but leaves the files alone, so the
    /// next host starts like a new process on the same saves.
    /// </summary>
    private static void ResetForNextProcess()
    {
        DuvizUrurary.FrameworkState.ResetAll();
        GameState.ResetAll();
    }
}
