/*
 * Runs the real tools/deps.sh under bash and checks the package names it lists for the game and
 * for the tests. The constructor writes fake package commands into a temporary folder, which List
 * puts first on the script's PATH. Each case describes a release through the FAKE_ environment
 * variables, which the fakes read when the script calls them.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Desktop.Tests;

/// <summary>
/// tools/deps.sh picks package names by what the system's package lists hold. Run against stand-in apt-cache and
/// dpkg-query commands that describe one release each.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DepsScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own folder, deleted in Dispose.
    /// </summary>
    private readonly DirectoryInfo bin = Directory.CreateTempSubdirectory("fightingclub-deps-");

    public DepsScriptTests()
    {
        // "apt-cache show NAME" prints a stanza only for a real package; "pkgnames PREFIX" lists the names.
        Write("apt-cache", """
            #!/usr/bin/env bash
            case "$1" in
              show) for p in $FAKE_REAL; do [ "$p" = "$2" ] && { echo "Package: $2"; exit 0; }; done
                    echo "N: Can't select versions from package '$2' as it is purely virtual" >&2; exit 0 ;;
              pkgnames) for p in $FAKE_REAL $FAKE_VIRTUAL; do case "$p" in "$2"*) echo "$p" ;; esac; done ;;
            esac
            """);
        // "${!#}" is the last argument, taken as the package name whatever options precede it. A
        // package not in FAKE_INSTALLED ends with exit code 1.
        Write("dpkg-query", """
            #!/usr/bin/env bash
            for p in $FAKE_INSTALLED; do [ "$p" = "${!#}" ] && { printf 'install ok installed'; exit 0; }; done
            exit 1
            """);
    }

    public void Dispose() => bin.Delete(recursive: true);

    /// <summary>
    /// A virtual name shows up in "pkgnames" but gets no stanza from "show". On Ubuntu 24.04
    /// libasound2 is such a name, so libasound2t64 is expected. Debian 13 offers two ICU packages,
    /// of which libicu76 is expected. With no lists at all, libasound2 and libicu72 are the
    /// fallback.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Releases => new()
    {
        // release, real packages, virtual ones, installed ones, expected ALSA and ICU names
        { "Debian 12", "libasound2 libicu72 libicu-dev", "", "", "libasound2 libicu72" },
        { "Ubuntu 24.04", "libasound2t64 libicu74 libicu-dev", "libasound2", "", "libasound2t64 libicu74" },
        { "Debian 13", "libasound2t64 libicu72t64 libicu76", "libasound2", "", "libasound2t64 libicu76" },
        { "Ubuntu 24.04, ALSA installed", "libasound2t64 libicu74", "libasound2", "libasound2t64", "libasound2t64 libicu74" },
        { "no package lists yet", "", "", "", "libasound2 libicu72" },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Names_that_follow_the_release_are_the_ones_it_has(
        string release, string real, string virtualOnly, string installed, string expected)
    {
        string[] game = List("game", real, virtualOnly, installed);
        string[] test = List("test", real, virtualOnly, installed);

        string[] names = expected.Split(' ');
        foreach (string name in names)
        {
            Assert.True(game.Contains(name), $"{release}: {name} is not among {string.Join(' ', game)}");
        }

        // No second ALSA or ICU name may slip in. This also bars libicu-dev, which shares the
        // prefix and is a real package in two of the cases.
        Assert.DoesNotContain(game, n => (n.StartsWith("libasound", StringComparison.Ordinal)
            || n.StartsWith("libicu", StringComparison.Ordinal)) && !names.Contains(n));
        Assert.Contains("fonts-ipafont-gothic", game);
        Assert.All(Engine.Media.FontLocator.FallbackPackages, p => Assert.Contains(p, game));
        Assert.DoesNotContain("fonts-misaki", game);
        Assert.Contains("fonts-misaki", test);
        Assert.Contains("xvfb", test);
        // The test list must begin with the whole game list in the same order, its extras coming
        // after.
        Assert.Equal(game, test[..game.Length]);
    }

    private string[] List(string what, string real, string virtualOnly, string installed)
    {
        string root = RepositoryRoot();
        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(root, "tools", "deps.sh"));
        info.ArgumentList.Add("--list");
        info.ArgumentList.Add(what);
        // The fakes' folder goes first to hide the system's commands of the same names; the rest
        // of PATH stays so that bash and the other tools are still found.
        info.Environment["PATH"] = $"{bin.FullName}:{Environment.GetEnvironmentVariable("PATH")}";
        info.Environment["FAKE_REAL"] = real;
        info.Environment["FAKE_VIRTUAL"] = virtualOnly;
        info.Environment["FAKE_INSTALLED"] = installed;
        using Process process = Process.Start(info)!;
        // Stderr is drained in the background while stdout is read. Read one after the other, a
        // full stderr pipe would block the script and leave both sides waiting.
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "deps.sh did not end");
        Assert.True(process.ExitCode == 0, $"deps.sh --list {what} exited with {process.ExitCode}: {error.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private void Write(string name, string script)
    {
        string path = Path.Combine(bin.FullName, name);
        // The raw string carries the source file's line endings, and a carriage return after
        // "bash" would break the shebang line.
        File.WriteAllText(path, script.ReplaceLineEndings("\n") + "\n");
        // Without the execute bit the PATH search would pass over the fake.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so it
    /// works at whatever depth the build output lies, and throws once the root is passed.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FightingClub.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no FightingClub.slnx above {AppContext.BaseDirectory}");
    }
}
