/*
 * Stands in for a scratch pad with constant answers: stream and array reads give null, so a caller
 * must test the result before using it, while number reads and the size give 0, which cannot be
 * told from a stored zero. No argument is examined, so any pad, position or length is accepted.
 */
using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>The phone profile's scratch pad. This program keeps nothing there: reads give nothing, writes do nothing.</summary>
public static class ScratchPad
{
    public static DataInputStream? OpenDataInputStream(int pad, int pos) => null;

    public static DataOutputStream? OpenDataOutputStream(int pad, int pos) => null;

    public static InputStream? Open(int pad, int pos) => null;

    public static byte[]? ReadByteArray(int pad, int pos, int len) => null;

    public static int ReadInt(int pad, int pos) => 0;

    public static long ReadLong(int pad, int pos) => 0;

    public static int GetSPSize(int pad) => 0;

    public static void WriteByteArray(int pad, int pos, byte[]? data)
    {
    }

    public static void WriteInt(int pad, int pos, int value)
    {
    }

    public static void WriteLong(int pad, int pos, long value)
    {
    }
}
