namespace DuvizUrurary.Form.Bsp;

/// <summary>One grid cell: the entries entered in it, in insertion order.</summary>
public sealed class BspNode
{
    public readonly List<BspContents> list_ = [];
}
