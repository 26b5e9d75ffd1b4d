/*
 * Each case rewrites one row of events.tsv in its content folder and runs the builder in memory.
 * Dangling ids must raise a ContentException whose text points at the fault, while a script using
 * existing ids must still yield xls.dat. xUnit makes a new instance per case, so no edit carries
 * over to the next.
 */
namespace ContentBuilder.Tests;

/// <summary>Every id a script names must exist; a dangling one stops the build naming the table, the row and the script line.</summary>
[Collection(ContentGlobals.Name)]
public sealed class ScriptRuleTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    // Replaces the two script cells of an event: its condition and what it runs.
    private void SetEventScript(int id, string terms, string execs)
    {
        string path = folder_.Source("tables/events.tsv");
        string[] lines = File.ReadAllText(path).Split('\n');
        // The tab after the id keeps 1 from matching the row of 10. An id without a row gives -1,
        // and the next line then throws.
        int row = Array.FindIndex(lines, l => l.StartsWith(id + "\t", StringComparison.Ordinal));
        // The whole row is replaced, so the second column becomes 0 whatever it held.
        lines[row] = $"{id}\t0\t{terms}\t{execs}";
        File.WriteAllText(path, string.Join('\n', lines));
    }

    [Theory]
    [InlineData("0,0", "1,999", "starts event 999")]
    [InlineData("0,0", "3,999", "shows news 999")]
    [InlineData("0,0", "4,999", "shows event message 999")]
    [InlineData("0,0", "2,0,-1,999", "puts in string 999")]
    [InlineData("0,0", "19,999,1", "gives item 999")]
    [InlineData("0,0", "20,999", "gives character 999")]
    [InlineData("0,0", "2,0&15,999", "script line 2 shows talk 999")]
    public void A_script_naming_a_missing_id_fails_the_build(string terms, string execs, string rule)
    {
        SetEventScript(1, terms, execs);
        var e = Assert.Throws<ContentException>(() => folder_.Builder().Make());
        Assert.Contains("events.tsv id 1", e.Message, StringComparison.Ordinal);
        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The script run here stays the same, so only the condition's last number can be at fault.
    /// </summary>
    [Theory]
    [InlineData("0,2,999", "999")]
    [InlineData("0,28,99", "99")]
    [InlineData("0,20,999", "999")]
    public void A_condition_waiting_on_a_missing_id_fails_the_build(string terms, string id)
    {
        SetEventScript(10, terms, "2,6");
        var e = Assert.Throws<ContentException>(() => folder_.Builder().Make());
        Assert.Contains("events", e.Message, StringComparison.Ordinal);
        Assert.Contains(id, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Scripts_naming_ids_that_exist_pass()
    {
        // Uses the commands 1, 2, 3, 4, 19 and 20 of the failing cases, now with low ids that
        // exist, to show that the rule does not refuse the commands themselves.
        SetEventScript(1, "0,0", "2,0,-1,0&3,0&4,0&19,0,1&20,0&1,2");
        Assert.Contains("xls.dat", folder_.Builder().Make().Keys);
    }
}
