using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Framework.Tests.SourceRules;

/// <summary>
/// The compile-time boundaries, proven by building probes: a probe project stands where a project of src/ stands
/// (in its build-output folder, so the same Directory.Build.props apply), references what that project references,
/// and holds one source file. Each line marked <c>// error CODE</c> must fail with that code, and nothing else may.
/// </summary>
/// <remarks>
/// A probe compiles against the projects' existing build output and restores only itself, so it runs after the
/// solution's build (as the test script does) and leaves the real projects untouched. Each probe is one
/// <c>dotnet build</c> of a few seconds.
/// </remarks>
[Trait("Category", "Build")]
public sealed partial class BoundaryProbeTests
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(4);

    /// <summary>Per probe: the project it stands for, and its source. Unmarked lines must build.</summary>
    public static TheoryData<string, string> Probes => new()
    {
        {
            "Framework",
            """
            static class Probe
            {
                static Engine.Host.StopwatchClock Clock() => new();
                static double Now() => Raylib_cs.Raylib.GetTime(); // error CS0103
            }
            """
        },
        {
            "Desktop",
            """
            static class Probe
            {
                static System.Type Backend() => typeof(Engine.Desktop.DesktopPlatform);
                static void Close() => Raylib_cs.Raylib.CloseWindow(); // error CS0103
            }
            """
        },
        {
            "Framework",
            """
            using System;
            using System.Threading;
            static class Probe
            {
                static void Calls()
                {
                    Thread.Sleep(1); // error RS0030
                    Thread.Sleep(TimeSpan.FromMilliseconds(1)); // error RS0030
                    _ = DateTime.Now; // error RS0030
                    _ = DateTime.UtcNow; // error RS0030
                    _ = DateTimeOffset.UtcNow; // error RS0030
                    _ = Environment.TickCount; // error RS0030
                    _ = Environment.TickCount64; // error RS0030
                    Console.WriteLine("probe"); // error RS0030
                    Console.Write(1); // error RS0030
                    Console.Error.Flush(); // error RS0030
                    Thread.Yield();
                    // A deliberate use, marked with its reason, builds.
            #pragma warning disable RS0030 // A probe of the marking itself.
                    Thread.Sleep(0);
            #pragma warning restore RS0030
                }
            }
            """
        },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void AProbeBuildFailsExactlyOnItsMarkedLines(string project, string source)
    {
        string projectFolder = Path.Combine(SourceTree.RepositoryRoot, "src", project);
        string probeFolder = Path.Combine(projectFolder, "obj", "probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probeFolder);
        try
        {
            File.WriteAllText(Path.Combine(probeFolder, "Probe.csproj"), ProbeProject(Path.Combine(projectFolder, project + ".csproj")));
            File.WriteAllText(Path.Combine(probeFolder, "Probe.cs"), source);
            (int exitCode, string output) = Build(Path.Combine(probeFolder, "Probe.csproj"));

            var expected = source.Split('\n')
                .Select((line, index) => (Line: index + 1, Match: ExpectedError().Match(line)))
                .Where(l => l.Match.Success)
                .Select(l => "Probe.cs(" + l.Line + "): " + l.Match.Groups[1].Value)
                .ToHashSet(StringComparer.Ordinal);
            var errors = ErrorLine().Matches(output)
                .Select(m => (Path.GetFileName(m.Groups["file"].Value) + "(" + m.Groups["line"].Value + "): " + m.Groups["code"].Value))
                .ToHashSet(StringComparer.Ordinal);

            string report = "probe in src/" + project + ", exit code " + exitCode + ":\n" + output;
            Assert.True(errors.SetEquals(expected), "expected errors " + string.Join(", ", expected.Order(StringComparer.Ordinal))
                + "; got " + string.Join(", ", errors.Order(StringComparer.Ordinal)) + "\n" + report);
            Assert.True((exitCode == 0) == (expected.Count == 0), report);
        }
        finally
        {
            Directory.Delete(probeFolder, true);
        }
    }

    /// <summary>A library project with the original's package and project references (paths made absolute).</summary>
    private static string ProbeProject(string original)
    {
        XDocument source = XDocument.Load(original);
        string folder = Path.GetDirectoryName(original)!;
        var references = new XElement("ItemGroup");
        foreach (XElement reference in source.Descendants("ProjectReference"))
        {
            string include = reference.Attribute("Include")!.Value.Replace('\\', Path.DirectorySeparatorChar);
            references.Add(new XElement("ProjectReference", new XAttribute("Include", Path.GetFullPath(Path.Combine(folder, include)))));
        }
        foreach (XElement reference in source.Descendants("PackageReference"))
        {
            references.Add(new XElement(reference));
        }
        var probe = new XElement("Project", new XAttribute("Sdk", "Microsoft.NET.Sdk"),
            new XElement("PropertyGroup",
                new XElement("OutputType", "Library"),
                new XElement("AssemblyName", "BoundaryProbe"),
                new XElement("EnableDefaultCompileItems", "false")),
            new XElement("ItemGroup", new XElement("Compile", new XAttribute("Include", "Probe.cs"))),
            references);
        return probe.ToString();
    }

    private static (int ExitCode, string Output) Build(string probeProject)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(probeProject)!,
        };
        foreach (string argument in new[]
                 {
                     "build", probeProject, "-c", Configuration, "-nologo", "-v", "quiet", "--disable-build-servers",
                     // Against the projects' existing output: nothing of theirs is built, restored or written.
                     "-p:BuildProjectReferences=false", "-p:RestoreRecursive=false",
                     // Only the rules under test: the style rules would also flag the probe's deliberate leftovers.
                     "-p:EnforceCodeStyleInBuild=false",
                 })
        {
            start.ArgumentList.Add(argument);
        }
        // The test run's own build variables would point this build at the test host's MSBuild.
        foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(BuildLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail("the probe build ran past " + BuildLimit + ":\n" + output);
        }
        process.WaitForExit(); // Drains the redirected output.
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    /// <summary>The dotnet executable running this test, else the one on the path.</summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? main = Environment.ProcessPath;
        return main != null && Path.GetFileNameWithoutExtension(main) == "dotnet" ? main : "dotnet";
    }

    [GeneratedRegex(@"// error (\w+)\s*$")]
    private static partial Regex ExpectedError();

    [GeneratedRegex(@"^(?<file>[^\r\n(]+)\((?<line>\d+),\d+\): error (?<code>\w+):", RegexOptions.Multiline)]
    private static partial Regex ErrorLine();
}
