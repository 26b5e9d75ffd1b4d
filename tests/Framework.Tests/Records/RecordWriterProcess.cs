using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using DuvizUrurary.IO;
using TestSupport;

namespace Framework.Tests.Records;

using Storage = DuvizUrurary.IO.Storage;

/// <summary>
/// A game that saves its records in a loop until it is killed: this test assembly started on its own with
/// <see cref="FolderVariable"/> set to the data folder (see <see cref="WriterProcess"/>).
/// </summary>
internal static class RecordWriterProcess
{
    public const string FolderVariable = "FRAMEWORK_TESTS_RECORD_WRITER";
    public const int Records = 12;

    public static readonly byte[] Key = RecordKey.GetBytes(0x2468ACE1);

#pragma warning disable CA2255 // The writer must take over the process before the test framework's entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked() => WriterProcess.TakeOverWhenAsked(FolderVariable, folder =>
    {
        UseFolder(folder);
        RecordStore rs = RecordStore.OpenRecordStore(0);
        int generation = Enumerable.Range(0, Records).Select(r => GenerationOf(rs.ReadRecord(r))).Max();
        WriterProcess.Ready();
        while (true)
        {
            generation++;
            for (int r = 0; r < Records; r++)
            {
                rs.WriteRecord(r, Payload(generation, r));
            }
            WriterProcess.Saved(generation);
        }
    });

    /// <summary>Points the record store at <paramref name="folder"/> with the writer's key.</summary>
    public static void UseFolder(string folder)
    {
        Storage.DataPathSource = () => folder;
        Encrypter.SetEncryptionKey(Key);
    }

    /// <summary>A record of a generation: its generation, its number, then filler made from both, a few kilobytes.</summary>
    public static byte[] Payload(int generation, int record)
    {
        var data = new byte[8 + 2000 + 97 * ((generation + record) % 23)];
        BinaryPrimitives.WriteInt32BigEndian(data, generation);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), record);
        for (int i = 8; i < data.Length; i++)
        {
            data[i] = (byte)(generation * 31 + record * 7 + i);
        }
        return data;
    }

    /// <summary>The generation of a record's payload; 0 for an empty record.</summary>
    public static int GenerationOf(byte[] payload) =>
        payload.Length == 0 ? 0 : BinaryPrimitives.ReadInt32BigEndian(payload);

    /// <summary>Runs the writer on a data folder until it reported some saves and a little more, then kills it (see <see cref="WriterProcess.RunAndKill"/>).</summary>
    public static int RunAndKill(string folder, int savesBeforeKill, int delayMicroseconds) =>
        WriterProcess.RunAndKill(typeof(RecordWriterProcess).Assembly, FolderVariable, folder, savesBeforeKill,
            delayMicroseconds);
}
