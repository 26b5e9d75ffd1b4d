using DuvizUrurary.Resource;

namespace Game;

/// <summary>The school's layout sheet: frame n of its animation 0 lays out the room slots of floor n.</summary>
public partial class AppData
{
    /// <summary>Animation 0 of the school package, or none while that package is not loaded.</summary>
    public Seb? GetGakkouLayout()
    {
        Seb? layout = null;
        GakkouLayoutOf(ref layout);
        return layout;
    }

    /// <summary>Finds animation 0 of the school package once it is loaded.</summary>
    partial void GakkouLayoutOf(ref Seb? layout);
}
