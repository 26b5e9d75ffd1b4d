namespace DuvizUrurary.Form.Bsp;

/// <summary>What an indexed object holds so that the index finds its entry without searching.</summary>
public sealed class BspKey
{
    public BspKey(BspContents contents) => contents_ = contents;

    public BspContents contents_;
}
