using System.Diagnostics;
using System.Text;
using DuvizUrurary.IO;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Records;

/// <summary>
/// A real game process saves its records in a loop and is killed at seeded random moments during its saves: after
/// every kill each record reads as its old or its new content, never as a checksum failure.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class RecordCrashTests : StorageTestBase
{
    [Fact]
    public void A_writer_killed_during_saves_leaves_every_record_old_or_new()
    {
        var random = new Random(20250611);
        var previous = new int[RecordWriterProcess.Records];
        int saves = 0;
        int midSave = 0;
        for (int round = 0; round < 16; round++)
        {
            int reported = Kill(random.Next(0, 3), random.Next(0, 4000));

            RecordWriterProcess.UseFolder(DataPath);
            RecordStore rs = RecordStore.OpenRecordStore(0);
            var generations = new int[RecordWriterProcess.Records];
            for (int r = 0; r < RecordWriterProcess.Records; r++)
            {
                byte[] payload = rs.ReadRecord(r);
                generations[r] = RecordWriterProcess.GenerationOf(payload);
                if (generations[r] > 0)
                {
                    Assert.Equal(RecordWriterProcess.Payload(generations[r], r), payload);
                }
                // A record never goes back to older content than it had.
                Assert.True(generations[r] >= previous[r], $"record {r} went back from {previous[r]} to {generations[r]}");
            }
            // Records are saved in order, so newer generations form a prefix.
            for (int r = 1; r < RecordWriterProcess.Records; r++)
            {
                Assert.True(generations[r] <= generations[r - 1], $"record {r} is newer than record {r - 1}");
            }
            // Everything the writer reported saved is there.
            Assert.True(generations[^1] >= reported, $"reported {reported}, last record holds {generations[^1]}");
            Assert.DoesNotContain(Directory.EnumerateFiles(RecordFolder), f => !Path.GetFileName(f).All(char.IsAsciiDigit)
                && !f.EndsWith(Engine.Storage.AtomicFile.TemporarySuffix, StringComparison.Ordinal));
            if (generations[0] != generations[^1])
            {
                midSave++;
            }
            previous = generations;
            saves = Math.Max(saves, reported);
        }
        Assert.True(saves > 0, "the writer never saved");

        // Only a diagnostic: how often a kill fell inside a save depends on the machine.
        Console.WriteLine($"{midSave} of 16 kills fell inside a save");
    }

    /// <summary>Runs the writer until it reported some saves, waits a little more, kills it; the last save it reported.</summary>
    private int Kill(int savesBeforeKill, int delayMicroseconds)
    {
        using Process writer = RecordWriterProcess.Start(DataPath);
        int reported = 0;
        using var lines = new SemaphoreSlim(0);
        var errors = new StringBuilder();
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref reported, int.Parse(e.Data["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
            lines.Release();
        };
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
            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMicroseconds < delayMicroseconds)
            {
                Thread.SpinWait(20);
            }
        }
        finally
        {
            writer.Kill();
            Assert.True(writer.WaitForExit(TimeSpan.FromSeconds(30)), "the writer did not die");
            writer.WaitForExit();
        }
        return Volatile.Read(ref reported);
    }
}
