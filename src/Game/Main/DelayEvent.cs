using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game;

/// <summary>
/// The rest of a script that waits: which script, the next line, the wait, and the arguments it runs with. Queued
/// ones travel in the game save.
/// </summary>
public class DelayEvent
{
    /// <summary>Event id (0-999), 1000 + map id, 2000 + item id, 3000 + enemy placement id; -1 for no record.</summary>
    public int delayId_ = -1;
    public int line_;

    /// <summary>Logic steps to wait; 0 while it waits for a window instead.</summary>
    public int wait_;

    /// <summary>The hour given by the wait command; -1 for none.</summary>
    public int hour_ = -1;

    /// <summary>The talk speaker override when the continuation was made.</summary>
    public int rideChara_ = -1;
    public string args_ = "";
    public int[]? argi_;

    public DelayEvent()
    {
    }

    public DelayEvent(int delayId, int line, int wait, int hour, int rideChara, string? args, int[]? argi)
    {
        delayId_ = delayId;
        line_ = line;
        wait_ = wait;
        hour_ = hour;
        rideChara_ = rideChara;
        args_ = args ?? "";
        argi_ = argi is null ? null : (int[])argi.Clone();
    }

    /// <summary>The stored form: five ints, the text arguments (none as empty), the int arguments with their count.</summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, delayId_);
        StreamUtil.WriteInt(os, line_);
        StreamUtil.WriteInt(os, wait_);
        StreamUtil.WriteInt(os, hour_);
        StreamUtil.WriteInt(os, rideChara_);
        StreamUtil.WriteString(os, args_ ?? "");
        int[] argi = argi_ ?? [];
        StreamUtil.WriteInt(os, argi.Length);
        foreach (int v in argi)
        {
            StreamUtil.WriteInt(os, v);
        }
    }

    /// <summary>Reads the stored form; no int arguments come back as an empty array.</summary>
    /// <exception cref="EOFException">The argument count is negative or larger than the bytes left, or the entry ends early.</exception>
    public void Deserialize(InputStream input)
    {
        delayId_ = StreamUtil.ReadInt(input);
        line_ = StreamUtil.ReadInt(input);
        wait_ = StreamUtil.ReadInt(input);
        hour_ = StreamUtil.ReadInt(input);
        rideChara_ = StreamUtil.ReadInt(input);
        args_ = StreamUtil.ReadString(input) ?? "";
        argi_ = AppData.ReadInts(input, AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "delayed event arguments"));
    }
}
