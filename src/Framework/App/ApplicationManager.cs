using System.Reflection;

namespace DuvizUrurary.App;

/// <summary>
/// Knows which game module runs: the one the platform started (the root application), or another module that a
/// game booted in place.
/// </summary>
public static class ApplicationManager
{
    /// <summary>The module booted in place; null while the root application runs.</summary>
    internal static Assembly? currentAssembly_;

    /// <summary>True while the application started by the platform runs, false in a module booted in place.</summary>
    public static bool IsRootApplication() => currentAssembly_ == null;

    /// <summary>The module booted in place, or null for the root application.</summary>
    public static Assembly? GetCurrentAssembly() => currentAssembly_;
}
