namespace DuvizUrurary.Lang;

/// <summary>A byte-array stream of tagged data; disposing it pops its version from the <see cref="VersionCode"/> that opened it.</summary>
public class VersionInputStream : ByteArrayInputStream
{
    private readonly VersionCode version_;
    private bool pushed_;

    internal VersionInputStream(byte[] data, VersionCode version)
        : base(data)
    {
        version_ = version;
    }

    /// <summary>The version code that opened the stream.</summary>
    public VersionCode Code => version_;

    /// <summary>Marks the stream's version as pushed, to be popped once by <see cref="Dispose"/>.</summary>
    internal void Opened() => pushed_ = true;

    /// <summary>Pops the stream's version (the first time only) and closes the stream.</summary>
    public override void Dispose()
    {
        if (pushed_)
        {
            pushed_ = false;
            version_.Pop();
        }
        base.Dispose();
    }
}
