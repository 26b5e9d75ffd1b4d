using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace Game.Account;

/// <summary>One change of the ticket total: its log type, the totals before and after, when, and the caller's parameters.</summary>
public sealed class CoinLogRecord : ISerializable
{
    private readonly SecureInt type_ = new();
    private readonly SecureInt before_ = new();
    private readonly SecureInt after_ = new();
    private readonly SecureLong time_ = new();
    private SecureInt[]? params_;

    public int Type { get => type_.Get(); set => type_.Set(value); }

    public int Before { get => before_.Get(); set => before_.Set(value); }

    public int After { get => after_.Get(); set => after_.Set(value); }

    /// <summary>Clock time in milliseconds of the change.</summary>
    public long Time { get => time_.Get(); set => time_.Set(value); }

    /// <summary>The caller's log parameters (a copy), or none.</summary>
    public int[]? Params
    {
        get => params_?.Select(p => p.Get()).ToArray();
        set => params_ = value?.Select(v => new SecureInt(v)).ToArray();
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, Type);
        StreamUtil.WriteInt(os, Before);
        StreamUtil.WriteInt(os, After);
        StreamUtil.WriteLong(os, Time);
        if (params_ is null)
        {
            StreamUtil.WriteInt(os, -1);
            return;
        }
        StreamUtil.WriteInt(os, params_.Length);
        foreach (SecureInt p in params_)
        {
            StreamUtil.WriteInt(os, p.Get());
        }
    }

    /// <exception cref="EOFException">The stream ends before the record does.</exception>
    /// <exception cref="DuvizUrurary.Util.IllegalFileException">The parameter count does not fit the bytes left.</exception>
    public void Deserialize(InputStream stream)
    {
        Type = StreamUtil.ReadInt(stream);
        Before = StreamUtil.ReadInt(stream);
        After = StreamUtil.ReadInt(stream);
        Time = StreamUtil.ReadLong(stream);
        int n = StreamUtil.ReadInt(stream);
        if (n == -1)
        {
            params_ = null;
            return;
        }
        Params = AppData.ReadInts(stream, AppData.CheckCount(n, stream, 4, "ticket log parameters"));
    }
}
