using DuvizUrurary.Resource;

namespace Game;

/// <summary>The school's layout sheet: frame n of its animation 0 lays out the room slots of floor n.</summary>
public partial class AppData
{
    /// <summary>The school's resource package (its layout sheet and pictures); none until the boot screen loads it.</summary>
    public ResourceManager? resGakkou_;

    /// <summary>Animation 0 of the school package, or none while that package is not loaded.</summary>
    public Seb? GetGakkouLayout() => resGakkou_?.seb is { Length: > 0 } sebs ? sebs[0] : null;
}
