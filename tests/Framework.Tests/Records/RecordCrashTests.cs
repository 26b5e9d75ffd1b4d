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

    private int Kill(int savesBeforeKill, int delayMicroseconds) =>
        RecordWriterProcess.RunAndKill(DataPath, savesBeforeKill, delayMicroseconds);
}
