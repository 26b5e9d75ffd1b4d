using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// A writer that saves preferences in a loop until it is killed. It runs as this test assembly started on
/// its own (<c>dotnet exec Engine.Tests.dll</c>) with <see cref="FolderVariable"/> set: a module initializer
/// takes over before the assembly's entry point, so no separate program is needed. In the test host the
/// variable is unset and the initializer does nothing.
/// </summary>
internal static class PreferenceWriterProcess
{
    public const string FolderVariable = "ENGINE_TESTS_PREFERENCE_WRITER";
    public const string GenerationKey = "generation";
    public const int PayloadKeys = 64;

#pragma warning disable CA2255 // The writer must take over the process before the test framework's entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        var prefs = new FilePreferences(folder);
        int generation = prefs.GetInt(GenerationKey);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            generation++;
            Fill(prefs, generation);
            prefs.Save();
            Console.Out.WriteLine($"saved {generation}");
            Console.Out.Flush();
        }
    }

    /// <summary>Every key of a generation carries its number, so a file mixing two generations shows.</summary>
    public static void Fill(IPreferences prefs, int generation)
    {
        prefs.SetInt(GenerationKey, generation);
        for (int k = 0; k < PayloadKeys; k++)
        {
            prefs.SetString($"payload {k}", Payload(generation, k));
        }
    }

    public static string Payload(int generation, int key) =>
        string.Concat(Enumerable.Repeat($"{generation}/{key} 世代 ", 40 + (generation % 7)));

    /// <summary>Starts the writer on a folder with its standard output redirected.</summary>
    public static Process Start(string folder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(PreferenceWriterProcess).Assembly.Location);
        start.Environment[FolderVariable] = folder;
        return Process.Start(start) ?? throw new InvalidOperationException("the writer process did not start");
    }

    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
