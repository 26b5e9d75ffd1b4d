using DuvizUrurary.Resource;

namespace Game;

/// <summary>The school's layout sheet: frame n of its animation 0 lays out the room slots of floor n.</summary>
public partial class AppData
{
    /// <summary>The school's resource package (its layout sheet and pictures); none until the boot screen loads it.</summary>
    public ResourceManager? resGakkou_;

    /// <summary>Animation 0 of the school package, or none while that package is not loaded.</summary>
    public Seb? GetGakkouLayout()
    {
        Seb? layout = null;
        GakkouLayoutOf(ref layout);
        return layout;
    }

    /// <summary>Finds animation 0 of <see cref="resGakkou_"/> once the package gives its Sebs by index.</summary>
    partial void GakkouLayoutOf(ref Seb? layout);
}
