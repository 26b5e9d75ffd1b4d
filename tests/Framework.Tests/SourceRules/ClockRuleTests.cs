/*
 * Holds ClockRule to the repository and to one-line samples. The repository test runs every tree
 * from the code folders through the default allow-list and expects no violations. The sample tests
 * pass their own lists to Check, so their results do not depend on the repository's exceptions.
 */
namespace Framework.Tests.SourceRules;

public sealed class ClockRuleTests
{
    [Fact]
    public void No_code_reads_the_wall_clock_or_seeds_a_generator_from_the_tick_count_but_the_clocks_themselves()
    {
        ClockRule.Result result = ClockRule.Check(SourceTree.CodeFolders.SelectMany(SourceTree.Parse));
        // Seeing only a few files would mean the scan read nothing.
        Assert.True(result.Files > 500, "files read: " + result.Files);
        // Check skips listed files but still counts them in Files, so an exception never lowers
        // the count checked above.
        Assert.True(result.Violations.Count == 0, string.Join("\n", result.Violations));
        // Every file the rule lets through is still there, so the list says no more than the code does.
        Assert.All(ClockRule.Allowed.Keys, path => Assert.True(File.Exists(Path.Combine(SourceTree.RepositoryRoot, path)), path));
    }

    /// <summary>
    /// Matching is by name and case-sensitive: now.Now passes because its owner is now, not
    /// DateTime, and DateTime.UnixEpoch passes because that member is not a clock read.
    /// </summary>
    [Theory]
    [InlineData("var t = DateTime.Now;", true)]
    [InlineData("var t = System.DateTime.UtcNow;", true)]
    [InlineData("var t = DateTime.Today;", true)]
    [InlineData("var t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();", true)]
    [InlineData("int t = Environment.TickCount;", true)]
    [InlineData("long t = global::System.Environment.TickCount64;", true)]
    [InlineData("int n = Random.Shared.Next();", true)]
    [InlineData("var r = new Random();", true)]
    [InlineData("var r = new System.Random();", true)]
    [InlineData("var r = new Random(5);", false)]
    [InlineData("long t = JSystem.CurrentTimeMillis();", false)]
    [InlineData("var w = Stopwatch.StartNew(); long t = w.ElapsedMilliseconds;", false)]
    [InlineData("var d = DateTime.UnixEpoch.AddDays(1);", false)]
    [InlineData("var n = now.Now;", false)]
    public void A_read_of_the_platform_s_time_or_an_unseeded_generator_is_reported(string statement, bool reported)
    {
        var tree = SourceTree.ParseText("class C { void M() { " + statement + " } }");
        // The empty dictionary matters: null would make Check fall back on ClockRule.Allowed.
        ClockRule.Result result = ClockRule.Check([tree], new Dictionary<string, string>());
        Assert.Equal(reported ? 1 : 0, result.Violations.Count);
    }

    [Fact]
    public void A_listed_file_is_let_through()
    {
        var tree = SourceTree.ParseText("class C { long M() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(); }", "src/Clock.cs");
        // The key must equal the path given to ParseText, since the lookup compares whole paths.
        Assert.Empty(ClockRule.Check([tree], new Dictionary<string, string> { ["src/Clock.cs"] = "the clock" }).Violations);
    }
}
