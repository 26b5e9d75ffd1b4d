using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Packer;

/// <summary>Stored record files and the debug test data "save.bin" that carries them.</summary>
public static class RecordFiles
{
    /// <summary>A record file as the record store stores it, scrambled with <paramref name="key"/> or the record-file key.</summary>
    public static byte[] Encode(byte[] payload, byte[]? key = null) =>
        RecordStore.EncodeRecordFile(payload, key ?? RecordKey.GetBytes());

    /// <summary>
    /// The test data form: "TEST", the entry count, then per entry its name (relative to the record-store media
    /// folder) as a string and its stored bytes as a block.
    /// </summary>
    public static byte[] TestData(IEnumerable<(string Name, byte[] Stored)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var list = entries.ToList();
        var os = new ByteArrayOutputStream();
        os.Write("TEST"u8.ToArray());
        StreamUtil.WriteInt(os, list.Count);
        foreach ((string name, byte[] stored) in list)
        {
            StreamUtil.WriteString(os, name);
            StreamUtil.Write(os, stored, true);
        }
        return os.ToByteArray();
    }
}
