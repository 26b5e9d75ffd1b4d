using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace TestSupport;

/// <summary>
/// A process that saves in a loop until it is killed, for tests that a kill in the middle of a save leaves the old or
/// the new content, never a torn one. The process is the test assembly itself, started on its own
/// (<c>dotnet exec Tests.dll</c>) with an environment variable naming the data folder: a module initializer of that
/// assembly calls <see cref="TakeOverWhenAsked"/>, which runs the writer before the assembly's entry point when the
/// variable is set and does nothing in the test run, where it is not. The writer reports "ready", then
/// "saved N" after each finished save of generation N.
/// </summary>
public static class WriterProcess
{
    private const string ReadyLine = "ready";
    private const string SavedPrefix = "saved ";

    /// <summary>How long the writer may take to report a line.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// When <paramref name="folderVariable"/> is set, this process is the writer: <paramref name="write"/> gets the
    /// folder and runs its save loop, reporting each finished save through <see cref="Saved"/>; it should never
    /// return. Otherwise nothing happens.
    /// </summary>
    public static void TakeOverWhenAsked(string folderVariable, Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string? folder = Environment.GetEnvironmentVariable(folderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        write(folder);
        Environment.Exit(0);
    }

    /// <summary>Inside the writer, once it has read the folder and is about to save.</summary>
    public static void Ready() => Report(ReadyLine);

    /// <summary>Inside the writer, after a save of <paramref name="generation"/> finished.</summary>
    public static void Saved(int generation) => Report(SavedPrefix + generation.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Starts the writer (<paramref name="testAssembly"/> with <paramref name="folderVariable"/> naming
    /// <paramref name="folder"/>), waits until it reported <paramref name="savesBeforeKill"/> saves, spins a further
    /// <paramref name="delayMicroseconds"/> so that the kill falls at a chosen moment of a later save, kills it and
    /// waits for its end. Returns the last generation it reported saved (0 when none).
    /// </summary>
    public static int RunAndKill(Assembly testAssembly, string folderVariable, string folder, int savesBeforeKill,
        int delayMicroseconds) => Run(testAssembly, folderVariable, folder, savesBeforeKill, delayMicroseconds, null);

    /// <summary>
    /// As <see cref="RunAndKill"/> without a delay; after the saves it waits, within <see cref="Patience"/>, until
    /// <paramref name="killWhen"/> holds (such as a request of the writer having reached a server that holds it), so
    /// that the kill falls inside that moment.
    /// </summary>
    public static int RunAndKillWhen(Assembly testAssembly, string folderVariable, string folder, int savesBeforeKill,
        Func<bool> killWhen) => Run(testAssembly, folderVariable, folder, savesBeforeKill, 0, killWhen);

    private static int Run(Assembly testAssembly, string folderVariable, string folder, int savesBeforeKill,
        int delayMicroseconds, Func<bool>? killWhen)
    {
        using Process writer = Start(testAssembly, folderVariable, folder);
        int reported = 0;
        using var lines = new SemaphoreSlim(0);
        var errors = new StringBuilder();
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            if (e.Data.StartsWith(SavedPrefix, StringComparison.Ordinal))
            {
                Volatile.Write(ref reported, int.Parse(e.Data[SavedPrefix.Length..], CultureInfo.InvariantCulture));
            }

            lines.Release();
        };
        writer.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();
        try
        {
            // "ready", then the saves asked for.
            for (int line = 0; line <= savesBeforeKill; line++)
            {
                if (!lines.Wait(Patience))
                {
                    string stderr;
                    lock (errors)
                    {
                        stderr = errors.ToString();
                    }

                    throw new TimeoutException(
                        $"the writer did not report within {Patience} (exited: {writer.HasExited}); stderr: {stderr}");
                }
            }

            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMicroseconds < delayMicroseconds)
            {
                Thread.SpinWait(20);
            }

            if (killWhen != null && !SpinWait.SpinUntil(killWhen, Patience))
            {
                throw new TimeoutException($"the writer did not reach the moment of its kill within {Patience}");
            }
        }
        finally
        {
            writer.Kill();
            if (!writer.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                throw new TimeoutException("the writer did not die");
            }

            // The timed wait does not wait for the redirected output to be read to its end; this one does.
            writer.WaitForExit();
        }

        return Volatile.Read(ref reported);
    }

    /// <summary>Starts the writer on a folder with its standard output and error redirected.</summary>
    public static Process Start(Assembly testAssembly, string folderVariable, string folder)
    {
        ArgumentNullException.ThrowIfNull(testAssembly);
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly.Location);
        start.Environment[folderVariable] = folder;
        return Process.Start(start) ?? throw new InvalidOperationException("the writer process did not start");
    }

    private static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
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
