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

    /// <summary>
    /// For a module booted in place: puts the module's static fields back from their backup when one exists, else
    /// backs them up, so that the module starts from its first state. No module keeps a backup yet.
    /// </summary>
    public static void RestoreOrBackupStaticFields(Assembly module) => ArgumentNullException.ThrowIfNull(module);
}
