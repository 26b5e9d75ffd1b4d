using System.Runtime.CompilerServices;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>
/// A writer that saves preferences in a loop until it is killed: this test assembly started on its own with
/// <see cref="FolderVariable"/> set (see <see cref="WriterProcess"/>).
/// </summary>
internal static class PreferenceWriterProcess
{
    public const string FolderVariable = "ENGINE_TESTS_PREFERENCE_WRITER";
    public const string GenerationKey = "generation";
    public const int PayloadKeys = 64;

#pragma warning disable CA2255 // The writer must take over the process before the test framework's entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked() => WriterProcess.TakeOverWhenAsked(FolderVariable, folder =>
    {
        var prefs = new FilePreferences(folder);
        int generation = prefs.GetInt(GenerationKey);
        WriterProcess.Ready();
        while (true)
        {
            generation++;
            Fill(prefs, generation);
            prefs.Save();
            WriterProcess.Saved(generation);
        }
    });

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

    /// <summary>Runs the writer on a folder until it reported some saves and a little more, then kills it (see <see cref="WriterProcess.RunAndKill"/>).</summary>
    public static int RunAndKill(string folder, int savesBeforeKill, int delayMicroseconds) =>
        WriterProcess.RunAndKill(typeof(PreferenceWriterProcess).Assembly, FolderVariable, folder, savesBeforeKill,
            delayMicroseconds);
}
