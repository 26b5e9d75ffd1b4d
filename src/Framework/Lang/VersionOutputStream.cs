using DuvizUrurary.IO;

namespace DuvizUrurary.Lang;

/// <summary>A byte-array stream that begins with the writer's int32 data version; its bytes stay readable after disposal.</summary>
public class VersionOutputStream : ByteArrayOutputStream
{
    private readonly VersionCode version_;

    internal VersionOutputStream(VersionCode code, int version)
    {
        version_ = code;
        StreamUtil.WriteInt(this, version);
    }

    /// <summary>The version code that made the stream.</summary>
    public VersionCode Code => version_;

    /// <summary>Flushes the system stream that the stream wraps, when there is one.</summary>
    public override void Dispose()
    {
        Wrapped?.Flush();
        base.Dispose();
    }
}
