using DuvizUrurary.Resource;

namespace Game;

/// <summary>The school's layout sheet: frame n of its animation 0 lays out the room slots of floor n.</summary>
public partial class AppData
{
    /// <summary>Animation 0 of the school package <see cref="resGakkou_"/>, or none while that package is not loaded.</summary>
    public Seb? GetGakkouLayout() => resGakkou_?.seb is { Length: > 0 } sebs ? sebs[0] : null;
}
