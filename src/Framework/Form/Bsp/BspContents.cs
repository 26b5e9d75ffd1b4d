namespace DuvizUrurary.Form.Bsp;

/// <summary>The index's entry of one object: the object, the cells it occupies and the mark a query sets.</summary>
public sealed class BspContents
{
    public BspContents(IBspObject contents, BspRange range)
    {
        contents_ = contents;
        range_ = range;
    }

    public IBspObject contents_;

    public BspRange range_;

    /// <summary>Set while a query has already found the entry; false between queries.</summary>
    public bool check_;
}
