namespace DuvizUrurary.Form;

/// <summary>The screenshot capture's state, as far as the input replay reads it.</summary>
public partial class FormManagerBase
{
    /// <summary>A screenshot is being taken; the replayed input waits meanwhile.</summary>
    public volatile bool capturing_;
}
