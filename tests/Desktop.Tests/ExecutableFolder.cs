namespace Desktop.Tests;

/// <summary>
/// The executable's own output folder, as the build of src/Desktop leaves it: the program with the packaged resources
/// folder that the content build writes beside it. The tests' copy of the program has no content of its own.
/// </summary>
internal static class ExecutableFolder
{
    /// <summary>The folder; the test fails when the executable was not built for the tests' configuration.</summary>
    public static string Path
    {
        get
        {
            string folder = Find();
            Assert.True(File.Exists(System.IO.Path.Combine(folder, "FightingClub.dll")), $"the executable was not built in {folder}");
            return folder;
        }
    }

    /// <summary>The packaged resources folder beside the executable, where the game reads its content.</summary>
    public static string Resources => System.IO.Path.Combine(Path, "Resources");

    // The tests run from tests/Desktop.Tests/bin/<configuration>/<framework>/; the executable is built into the same
    // place under src/Desktop.
    private static string Find()
    {
        DirectoryInfo? project = new(AppContext.BaseDirectory);
        while (project != null && !(project.Name == "Desktop.Tests" && project.Parent?.Name == "tests"))
        {
            project = project.Parent;
        }

        Assert.True(project != null, $"the tests do not run from their project's output ({AppContext.BaseDirectory})");
        string below = System.IO.Path.GetRelativePath(project.FullName, AppContext.BaseDirectory);
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(project.Parent!.Parent!.FullName, "src", "Desktop", below));
    }
}
