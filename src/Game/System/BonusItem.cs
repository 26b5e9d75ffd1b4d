using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>One bonus granted by the club application, read from its bonus data.</summary>
public sealed class BonusItem
{
    public int gid_;
    public int bonusValue_;
    public long receivedTimeMillis_;
    public int state_;
    public int installDataGid_;
    public List<InstallManager.GameAppliState> gameAppliStateList_ = [];

    /// <summary>A bonus from its packed text, as the plug-in hands it over.</summary>
    /// <exception cref="InvalidDataException">The text is not packed bonus data (checksum, Base64, compression).</exception>
    /// <exception cref="EndOfStreamException">The data ends before its fields.</exception>
    public BonusItem(string packed)
        : this(IntentUtil.UnpackReceivedData(packed))
    {
    }

    /// <summary>A bonus from its plain bytes.</summary>
    /// <exception cref="EndOfStreamException">The data ends before its fields.</exception>
    /// <exception cref="IllegalFileException">The state count does not fit the bytes.</exception>
    public BonusItem(byte[] data)
    {
        using var s = new ByteArrayInputStream(data);
        gid_ = StreamUtil.ReadInt(s);
        bonusValue_ = StreamUtil.ReadInt(s);
        receivedTimeMillis_ = StreamUtil.ReadLong(s);
        state_ = StreamUtil.ReadInt(s);
        installDataGid_ = StreamUtil.ReadInt(s);
        int n = StreamUtil.ReadInt(s);
        if (n < 0 || n > (data.Length - 28) / 8)
        {
            throw new IllegalFileException("install bonus data: " + n + " application states do not fit " + data.Length + " bytes");
        }
        for (int i = 0; i < n; i++)
        {
            var st = new InstallManager.GameAppliState();
            st.Deserialize(s);
            gameAppliStateList_.Add(st);
        }
    }

    public int GetGid() => gid_;

    public int GetBonusValue() => bonusValue_;

    public long GetReceivedTimeMillis() => receivedTimeMillis_;

    public int GetState() => state_;

    public int GetInstallDataGid() => installDataGid_;

    /// <summary>Lowers the bonus value to <paramref name="max"/> when it is larger.</summary>
    public void ClampBonusValue(int max) => bonusValue_ = Math.Min(bonusValue_, max);

    /// <summary>The plain bytes of a bonus, as the club application packs them before packing for the plug-in.</summary>
    public static byte[] Write(int gid, int value, long receivedTime, int state, int installDataGid, params (int Gid, int Flag)[] states)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, gid);
        StreamUtil.WriteInt(os, value);
        StreamUtil.WriteLong(os, receivedTime);
        StreamUtil.WriteInt(os, state);
        StreamUtil.WriteInt(os, installDataGid);
        StreamUtil.WriteInt(os, states.Length);
        foreach ((int g, int f) in states)
        {
            StreamUtil.WriteInt(os, g);
            StreamUtil.WriteInt(os, f);
        }
        return os.ToByteArray();
    }
}
