using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Framework.Tests.SourceRules;

/// <summary>
/// The rule that no code reads the wall clock or seeds a generator from an unrepeatable source except through the
/// injectable clocks: the device clock (<c>JSystem.CurrentTimeMillis</c>), which tests fix, and seeded generators.
/// A test that reads the platform's date or hour meets another weekday's bonus or another hour's reset on every run,
/// and a generator seeded from the tick count deals other fighters each time.
/// </summary>
/// <remarks>
/// Reported: <c>DateTime.Now</c>, <c>DateTime.UtcNow</c>, <c>DateTime.Today</c>, <c>DateTimeOffset.Now</c>,
/// <c>DateTimeOffset.UtcNow</c>, <c>Environment.TickCount</c>, <c>Environment.TickCount64</c>, <c>Random.Shared</c>
/// and <c>new Random()</c> without a seed. Real elapsed time for waits comes from <c>Stopwatch</c>, which reads no
/// date. The places that are the clocks themselves are listed in <see cref="Allowed"/>, each with its reason.
/// </remarks>
internal static class ClockRule
{
    /// <summary>The files that may read the platform's time, and why; a path is relative to the repository root.</summary>
    public static readonly IReadOnlyDictionary<string, string> Allowed = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["src/Framework/Lang/JSystem.cs"] = "the device clock itself: the platform's time when no clock is injected",
        ["src/Framework/Util/Config.cs"] = "the build label of an editor run, shown and never compared",
        ["src/Framework/IO/HttpObject.cs"] = "a request's time-out on the monotonic tick counter, a length of time, not a date",
        ["src/Server/ServerOptions.cs"] = "the server's clock, the platform's unless its options inject one",
        ["tests/Framework.Tests/Calendar/JCalendarTests.cs"] = "checks that the calendar falls back on the platform's clock",
        ["tests/Framework.Tests/Threads/JSystemClockTests.cs"] = "checks that the device clock falls back on the platform's clock",
        ["tests/Desktop.Tests/WiredRunTest.Checks.cs"] = "checks that the stand-in's time reply is the platform's time",
    };

    private static readonly HashSet<string> ClockMembers = new(StringComparer.Ordinal) { "Now", "UtcNow", "Today" };

    private static readonly HashSet<string> ClockTypes = new(StringComparer.Ordinal) { "DateTime", "DateTimeOffset" };

    /// <summary>"file(line): what" of each read outside <see cref="Allowed"/>, and how many files were read.</summary>
    public sealed record Result(int Files, IReadOnlyList<string> Violations);

    public static Result Check(IEnumerable<SyntaxTree> trees, IReadOnlyDictionary<string, string>? allowed = null)
    {
        allowed ??= Allowed;
        var violations = new List<string>();
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in trees)
        {
            files.Add(tree.FilePath);
            if (allowed.ContainsKey(tree.FilePath))
            {
                continue;
            }
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (What(node) is { } what)
                {
                    string entry = SourceTree.Where(node) + ": " + what;
                    if (!violations.Contains(entry))
                    {
                        violations.Add(entry);
                    }
                }
            }
        }
        return new Result(files.Count, violations);
    }

    private static string? What(SyntaxNode node)
    {
        switch (node)
        {
            case MemberAccessExpressionSyntax access:
                string member = access.Name.Identifier.ValueText;
                string? owner = SourceTree.LastName(access.Expression);
                if (owner is null)
                {
                    return null;
                }
                if (ClockMembers.Contains(member) && ClockTypes.Contains(owner))
                {
                    return owner + "." + member + " reads the wall clock: read JSystem.CurrentTimeMillis (or a Stopwatch for a wait)";
                }
                if (owner == "Environment" && member is "TickCount" or "TickCount64")
                {
                    return "Environment." + member + " is unrepeatable: read JSystem.CurrentTimeMillis (or a Stopwatch for a wait)";
                }
                if (owner == "Random" && member == "Shared")
                {
                    return "Random.Shared is unseeded: use a generator seeded from JSystem.CurrentTimeMillis or a fixed seed";
                }
                return null;
            case ObjectCreationExpressionSyntax creation
                when SourceTree.LastName(creation.Type) == "Random" && (creation.ArgumentList?.Arguments.Count ?? 0) == 0:
                return "new Random() is seeded from an unrepeatable source: give it a seed (JSystem.CurrentTimeMillis or a fixed one)";
            default:
                return null;
        }
    }
}
