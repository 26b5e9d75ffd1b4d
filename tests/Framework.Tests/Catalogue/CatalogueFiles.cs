using System.Buffers.Binary;
using System.Text;

namespace Framework.Tests.Catalogue;

/// <summary>Catalogue files as the packaged copy, the stored copy and the server write them.</summary>
internal static class CatalogueFiles
{
    public const string Header = "0,1,2,10,11,12,20,21,22,23";

    /// <summary>A stamp followed by the lines as the table.</summary>
    public static byte[] Make(int stamp, params string[] lines)
    {
        byte[] table = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        var bytes = new byte[8 + table.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, stamp);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), table.Length);
        table.CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>One application line under <see cref="Header"/>: released on Android on day 1, not on iOS.</summary>
    public static string Entry(int pid, string language = "", int andDate = 1) =>
        $"{pid},{language},App {pid},net.example.app{pid},0,{andDate},,0,-1,";
}
