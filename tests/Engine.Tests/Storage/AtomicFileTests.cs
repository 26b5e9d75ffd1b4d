/*
 * Checks that a file written through AtomicFile holds either its old or its new content, even when
 * the writer dies halfway. Two tests call it directly and look at what is left in the folder. The
 * third starts a separate writer process again and again, kills it through the Kill helper, and
 * loads the file with FilePreferences in this process. The rounds share one folder, so the
 * generation number carries on from one writer to the next.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void Writing_replaces_the_whole_content_makes_the_folder_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "sub", "save.bin");

        // The long write goes first, so that a tail of the 1000 bytes would show if the second
        // write did not replace the whole file. It also has to make the missing "sub" folder.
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
        // The stale temporary file is longer than the new content. If the write did not cut it
        // short, the renamed file would hold 5000 bytes instead of 2.
        File.WriteAllBytes(path + AtomicFile.TemporarySuffix, new byte[5000]);

        AtomicFile.WriteAllBytes(path, [8, 9]);

        Assert.Equal([8, 9], File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], folder.Names());
    }

    /// <summary>
    /// A real writer process saves preferences in a loop and is killed at seeded random moments: after each
    /// kill the file must read as one whole generation, at least the last one the writer reported saved.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_random_moments_leaves_the_old_or_the_new_file_never_a_torn_one()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the chosen waits, but where in a save the kill lands still varies
        // from run to run.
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
            // An empty log and no kept damaged file mean that loading found nothing to repair,
            // which a torn file would not pass.
            Assert.Empty(log.Entries);
            Assert.Null(prefs.DamagedFileKeptAs);

            int generation = prefs.GetInt(PreferenceWriterProcess.GenerationKey);
            // The kill may come after the rename and before the report, never before the previous generation.
            int floor = Math.Max(reported, lastGeneration);
            // The writer reports a save before it starts the next, so at most one finished save
            // can be unreported. With 7 reported the file may hold 7 or 8; with nothing reported
            // after an earlier 5, it may hold 5 or 6.
            Assert.InRange(generation, floor, floor + 1);
            // Generation 0 means that no save has finished yet, so there is no payload to compare.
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

    /// <summary>Runs the writer until it reported some saves, waits a little more, kills it; returns the last generation it reported.</summary>
    private static int Kill(string folder, int savesBeforeKill, int delayMicroseconds, out bool tempPresent)
    {
        using Process writer = PreferenceWriterProcess.Start(folder);
        int reported = 0;
        // Counts the lines received: the output handler releases once per line and the loop below
        // takes one per wait.
        using var lines = new SemaphoreSlim(0);
        var errors = new System.Text.StringBuilder();
        writer.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream. Counting it would let a writer that died
            // early pass for one that reported.
            if (e.Data == null)
            {
                return;
            }

            if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref reported, int.Parse(e.Data["saved ".Length..], CultureInfo.InvariantCulture));
            }

            lines.Release();
        };
        // Errors are collected on another thread, hence the lock here and at the read below.
        // Draining the pipe also keeps the writer from blocking when it is full.
        writer.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();
        try
        {
            // "ready", then the saves asked for.
            for (int line = 0; line <= savesBeforeKill; line++)
            {
                if (!lines.Wait(TimeSpan.FromSeconds(60)))
                {
                    string stderr;
                    lock (errors)
                    {
                        stderr = errors.ToString();
                    }

                    Assert.Fail($"the writer did not report in time (exited: {writer.HasExited}); stderr: {stderr}");
                }
            }

            // The wait is under 3 milliseconds, too short for a sleep to hit with any precision,
            // so it spins.
            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMicroseconds < delayMicroseconds)
            {
                Thread.SpinWait(20);
            }
        }
        finally
        {
            // Killing in the finally block ends the endless writer even when a wait above has
            // failed the test.
            writer.Kill();
            Assert.True(writer.WaitForExit(TimeSpan.FromSeconds(30)), "the writer did not die");
            // The timed overload does not wait for the output handlers to finish; this one does.
            // Without it, a last "saved" line could arrive after the result was read.
            writer.WaitForExit();
        }

        tempPresent = File.Exists(Path.Combine(folder, FilePreferences.DefaultFileName + AtomicFile.TemporarySuffix));
        return Volatile.Read(ref reported);
    }
}
