using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class AtomicFileTests
{
    /// <summary>Runs the real folder flush of this machine's file system, without the test hook.</summary>
    [Fact]
    public void Writing_replaces_the_whole_content_makes_the_folder_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "sub", "save.bin");

        AtomicFile.WriteAllBytes(path, new byte[1000]);
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_overwritten_by_the_next_write()
    {
        using var folder = new TempFolder();
        string path = folder.File("save.bin");
        File.WriteAllBytes(path, [7]);
        File.WriteAllBytes(path + AtomicFile.TemporarySuffix, new byte[5000]);

        AtomicFile.WriteAllBytes(path, [8, 9]);

        Assert.Equal([8, 9], File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], folder.Names());
    }

    /// <summary>Records the folders the writer flushes on this thread, with what the target held at that moment.</summary>
    private sealed class FlushLog : IDisposable
    {
        private readonly Action<string>? previous = AtomicFile.FolderFlushOverride;

        public FlushLog(string? watchedFile = null)
        {
            AtomicFile.FolderFlushOverride = folder =>
            {
                Folders.Add(folder);
                if (watchedFile != null)
                {
                    WatchedAtFlush.Add(File.Exists(watchedFile) ? File.ReadAllBytes(watchedFile) : null);
                    TemporaryAtFlush.Add(File.Exists(watchedFile + AtomicFile.TemporarySuffix));
                }
            };
        }

        public List<string> Folders { get; } = [];

        public List<byte[]?> WatchedAtFlush { get; } = [];

        public List<bool> TemporaryAtFlush { get; } = [];

        public void Dispose() => AtomicFile.FolderFlushOverride = previous;
    }

    [Fact]
    public void A_replacement_flushes_its_folder_once_the_new_content_is_in_place()
    {
        using var folder = new TempFolder();
        string path = folder.File("save.bin");
        File.WriteAllBytes(path, [1]);
        using var flushes = new FlushLog(path);

        AtomicFile.WriteAllBytes(path, [2, 3]);

        Assert.Equal([folder.Path], flushes.Folders);
        Assert.Equal([2, 3], flushes.WatchedAtFlush[0]);
        Assert.False(flushes.TemporaryAtFlush[0]);
    }

    [Fact]
    public void Every_folder_made_on_the_way_has_its_parent_flushed_before_the_file_is_written()
    {
        using var folder = new TempFolder();
        string a = Path.Combine(folder.Path, "a");
        string b = Path.Combine(a, "b");
        string path = Path.Combine(b, "save.bin");
        using var flushes = new FlushLog(path);

        AtomicFile.WriteAllBytes(path, [4]);

        // Top down: each new folder's entry in its parent, then the rename in the innermost folder.
        Assert.Equal([folder.Path, a, b], flushes.Folders);
        Assert.Equal([null, null, [4]], flushes.WatchedAtFlush);

        flushes.Folders.Clear();
        AtomicFile.CreateDirectory(b);
        AtomicFile.CreateDirectory(Path.Combine(b, "c") + Path.DirectorySeparatorChar);
        Assert.Equal([b], flushes.Folders);
        Assert.True(Directory.Exists(Path.Combine(b, "c")));
    }

    [Fact]
    public void A_failed_rename_flushes_nothing_and_leaves_the_old_content()
    {
        using var folder = new TempFolder();
        string path = folder.File("save.bin");
        Directory.CreateDirectory(path);
        using var flushes = new FlushLog();

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [5]));

        Assert.Empty(flushes.Folders);
        Assert.Equal(["save.bin"], folder.Names());
    }

    [Fact]
    public void The_preference_file_and_the_fixed_folders_are_made_and_saved_durably()
    {
        using var folder = new TempFolder();
        string prefsFolder = Path.Combine(folder.Path, "prefs");
        using var flushes = new FlushLog();

        var prefs = new FilePreferences(prefsFolder);
        prefs.SetInt("k", 1);
        prefs.Save();
        Assert.Equal([folder.Path, prefsFolder], flushes.Folders);

        flushes.Folders.Clear();
        var fixedFolders = new FixedFolders(Path.Combine(folder.Path, "root"));
        _ = fixedFolders.PersistentDataPath;
        Assert.Equal([folder.Path, fixedFolders.Root], flushes.Folders);
    }

    /// <summary>
    /// A real writer process saves preferences in a loop and is killed at seeded random moments: after each
    /// kill the file must read as one whole generation, at least the last one the writer reported saved.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_random_moments_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        using var folder = new TempFolder();
        var random = new Random(20240611);
        int killedMidWrite = 0;
        int lastGeneration = 0;
        for (int round = 0; round < 15; round++)
        {
            int savesBeforeKill = random.Next(0, 4);
            int delayMicroseconds = random.Next(0, 3000);
            int reported = Kill(folder.Path, savesBeforeKill, delayMicroseconds, out bool tempPresent);
            if (tempPresent)
            {
                killedMidWrite++;
            }

            var log = new RecordingEngineLog();
            var prefs = new FilePreferences(folder.Path, log);
            Assert.Empty(log.Entries);
            Assert.Null(prefs.DamagedFileKeptAs);

            int generation = prefs.GetInt(PreferenceWriterProcess.GenerationKey);
            // The kill may come after the rename and before the report, never before the previous generation.
            int floor = Math.Max(reported, lastGeneration);
            Assert.InRange(generation, floor, floor + 1);
            if (generation > 0)
            {
                for (int k = 0; k < PreferenceWriterProcess.PayloadKeys; k++)
                {
                    Assert.Equal(PreferenceWriterProcess.Payload(generation, k), prefs.GetString($"payload {k}"));
                }
            }

            lastGeneration = generation;
        }

        Assert.True(lastGeneration > 0, "the writer never saved");

        // Only a diagnostic: how often the kill fell inside a write depends on the machine.
        Console.WriteLine($"{killedMidWrite} of 15 kills left a temporary file behind");
    }

    /// <summary>Runs the writer, kills it; the last generation it reported, and whether it left its temporary file.</summary>
    private static int Kill(string folder, int savesBeforeKill, int delayMicroseconds, out bool tempPresent)
    {
        int reported = PreferenceWriterProcess.RunAndKill(folder, savesBeforeKill, delayMicroseconds);
        tempPresent = File.Exists(Path.Combine(folder, FilePreferences.DefaultFileName + AtomicFile.TemporarySuffix));
        return reported;
    }
}
