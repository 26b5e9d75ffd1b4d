using DuvizUrurary.Resource;

// The game's framework packages are found by their full type names, so these fixtures sit in the namespaces the
// start-up looks for, not in the folder's.
#pragma warning disable IDE0130
namespace R.Framework
{
    internal static class Title
    {
        public static ResourceManager? resource { get; set; }
    }

    internal static class Map2
    {
        public static ResourceManager? resource { get; set; }
    }

    internal static class NoProperty
    {
    }
}

namespace R.Framework.Sub
{
    internal static class X
    {
        public static ResourceManager? resource { get; set; }
    }
}
#pragma warning restore IDE0130
