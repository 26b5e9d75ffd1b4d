/*
 * Applies two rules to the ruled source folders: TerminationCatchRule, on catch clauses that could
 * swallow JThreadAbortException, and StaticResetRule, on static reset methods that no ResetAll
 * reaches. The repository tests share the trees parsed once into Ruled. The other tests feed each
 * rule small fixtures, so a rule that stopped detecting anything would fail here even while the
 * repository looks compliant.
 */
using Microsoft.CodeAnalysis;

namespace Framework.Tests.SourceRules;

/// <summary>The rules that read the framework's (and the game's) source: termination through catch-alls, static resets.</summary>
public sealed class SourceRuleTests
{
    /// <summary>
    /// Keyed by the folder's last path segment, which the reset test compares with "Framework" and
    /// prints after "src/". Two ruled folders ending in the same name would make ToDictionary
    /// throw.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, IReadOnlyList<SyntaxTree>> Ruled =
        SourceTree.RuledFolders.ToDictionary(f => Path.GetFileName(f), f => SourceTree.Parse(f));

    [Fact]
    public void EveryCatchAllOfTheFrameworkAndTheGameLetsTheTerminationSignalThrough()
    {
        // The catch rule looks at clauses one by one, so the trees of all folders go in as a
        // single sequence.
        TerminationCatchRule.Result result = TerminationCatchRule.Check(Ruled.Values.SelectMany(t => t));
        // The framework has dozens of catch-alls; seeing none would mean the scan read nothing.
        Assert.True(result.CatchAlls > 10, "catch-alls seen: " + result.CatchAlls);
        Assert.True(result.Violations.Count == 0,
            "These catch-alls can swallow JThreadAbortException; filter it out with "
            + "'when (e is not JThreadAbortException)', catch it in an earlier clause, or rethrow it:\n"
            + string.Join("\n", result.Violations));
    }

    /// <summary>
    /// Each case leaves a path on which the signal is lost. With "e is not JThreadAbortException ||
    /// retry" the filter accepts the signal once retry is true; a conditional return can skip the
    /// throw; throwing a new exception replaces the signal; and an earlier JThreadAbortException
    /// clause with a filter does not take it when quiet is false.
    /// </summary>
    [Theory]
    [InlineData("catch (Exception e) { Log(e); }")]
    [InlineData("catch { }")]
    [InlineData("catch (Exception) { }")]
    [InlineData("catch (global::System.Exception e) { Log(e); }")]
    [InlineData("catch (Exception e) when (!wait) { Log(e); }")]
    [InlineData("catch (Exception e) when (e is not JThreadAbortException || retry) { }")]
    [InlineData("catch (Exception e) when (other is not JThreadAbortException) { }")]
    [InlineData("catch (Exception e) when (e is not IOException) { }")]
    [InlineData("catch (Exception e) when (e is Exception) { }")]
    [InlineData("catch (Exception e) when (e is IOException or Exception) { }")]
    [InlineData("catch (Exception e) { if (quiet) { return; } throw; }")]
    [InlineData("catch (Exception e) { throw new InvalidOperationException(\"wrapped\", e); }")]
    [InlineData("catch (Exception e) { if (e is JThreadAbortException) Log(e); throw new IOException(); }")]
    [InlineData("catch (JThreadAbortException) when (quiet) { } catch (Exception e) { Log(e); }")]
    [InlineData("catch (IOException) { } catch (Exception e) { Log(e); }")]
    public void ACatchAllThatCanSwallowTheSignalIsReported(string clauses)
    {
        TerminationCatchRule.Result result = TerminationCatchRule.Check([Method("try { Work(); } " + clauses)]);
        Assert.Single(result.Violations);
        // The prefix shows that an entry starts with the file and line, which a reader needs to
        // find the clause.
        Assert.StartsWith("fixture.cs(", result.Violations[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ACatchAllInsideALambdaOrALocalFunctionIsReadToo()
    {
        TerminationCatchRule.Result result = TerminationCatchRule.Check([Method(
            "Action a = () => { try { Work(); } catch (Exception) { } };\n"
            + "void Local() { try { Work(); } catch (Exception e) when (e is not JThreadAbortException) { } }")]);
        // Both clauses are counted, including the one whose filter lets the signal pass: CatchAlls
        // measures what was scanned, not what was wrong.
        Assert.Equal(2, result.CatchAlls);
        Assert.Single(result.Violations);
    }

    /// <summary>
    /// These pass because the filter rejects the signal, an earlier unfiltered clause takes it, or
    /// the body rethrows it with a bare throw. An earlier clause may even have an empty body, since
    /// only the catch-all is judged. A lone IOException clause is not a catch-all.
    /// </summary>
    [Theory]
    [InlineData("catch (Exception e) when (e is not JThreadAbortException) { }")]
    [InlineData("catch (Exception e) when (e is not Lang.JThreadAbortException && !wait) { }")]
    [InlineData("catch (System.Exception e) when (retry && (e is not JThreadAbortException)) { }")]
    [InlineData("catch (Exception e) when (!(e is JThreadAbortException)) { }")]
    [InlineData("catch (Exception e) when (e is not JThreadAbortException and not OutOfMemoryException) { }")]
    [InlineData("catch (Exception e) when (e is IOException or FormatException) { }")]
    [InlineData("catch (Exception e) when (e is IOException) { }")]
    [InlineData("catch (JThreadAbortException) { throw; } catch (Exception e) { Log(e); }")]
    [InlineData("catch (JThreadAbortException) { } catch (Exception e) { Log(e); }")]
    [InlineData("catch (Exception e) { Log(e); throw; }")]
    [InlineData("catch (Exception e) { if (e is JThreadAbortException) { throw; } Log(e); }")]
    [InlineData("catch (IOException) { }")]
    public void ACatchAllThatLetsTheSignalThroughPasses(string clauses)
    {
        TerminationCatchRule.Result result = TerminationCatchRule.Check([Method("try { Work(); } " + clauses)]);
        Assert.Empty(result.Violations);
    }

    [Fact]
    public void EveryStaticResetOfTheFrameworkIsReachedFromItsResetAll()
    {
        // Each folder is checked on its own, so a reset in one folder is not excused by a ResetAll
        // in another.
        foreach ((string folder, IReadOnlyList<SyntaxTree> trees) in Ruled)
        {
            StaticResetRule.Result result = StaticResetRule.Check(trees);
            if (folder == "Framework")
            {
                // A known reset and the file of the known ResetAll must be found; otherwise an
                // empty Missing could just mean that nothing was recognised.
                Assert.Contains("JThread.ResetForTests", result.Resets);
                Assert.Contains("FrameworkState.cs", result.ResetAll, StringComparison.Ordinal);
            }
            Assert.True(result.Missing.Count == 0,
                "src/" + folder + ": these static resets are not called from " + (result.ResetAll ?? "a ResetAll()")
                + ", so a test would inherit their state from the test before:\n" + string.Join("\n", result.Missing));
        }
    }

    [Fact]
    public void AResetThatTheResetAllDoesNotReachIsReported()
    {
        // Inner.ResetCache is reached only through Wired.ResetForTests, and Own.ResetForTests only
        // through the expression-bodied ResetAllOwn, so calls must be followed transitively.
        // Api.Reset is public and Parameter.ResetTo takes an argument; neither counts as a reset.
        SyntaxTree tree = SourceTree.ParseText("""
            class Wired { internal static void ResetForTests() { Inner.ResetCache(); } }
            class Inner { internal static void ResetCache() { } }
            class Forgotten { internal static void ResetState() { } }
            class Hidden { private static void ClearForTests() { } }
            class Api { public static void Reset() { } }
            class Parameter { internal static void ResetTo(int value) { } }
            class Own { internal static void ResetForTests() { } internal static void ResetAllOwn() => ResetForTests(); }
            static class State { internal static void ResetAll() { Wired.ResetForTests(); Own.ResetAllOwn(); } }
            """);
        StaticResetRule.Result result = StaticResetRule.Check([tree]);
        Assert.Equal(
            ["Forgotten.ResetState", "Hidden.ClearForTests", "Inner.ResetCache", "Own.ResetAllOwn", "Own.ResetForTests", "Wired.ResetForTests"],
            result.Resets);
        Assert.Equal(["fixture.cs(3): Forgotten.ResetState", "fixture.cs(4): Hidden.ClearForTests"], result.Missing);
    }

    [Fact]
    public void ResetsWithoutAResetAllAreAllReported()
    {
        StaticResetRule.Result result = StaticResetRule.Check(
            [SourceTree.ParseText("class A { internal static void ResetForTests() { } }")]);
        // With no ResetAll there is no starting point, so the property is null and the entry
        // carries an explanation instead of a file and line.
        Assert.Null(result.ResetAll);
        Assert.Equal(["A.ResetForTests (no static ResetAll() calls them)"], result.Missing);
    }

    /// <summary>
    /// Wraps statements in a method so that they parse as ordinary code. No path is passed, so the
    /// tree gets the default name fixture.cs that the assertions expect.
    /// </summary>
    private static SyntaxTree Method(string body) =>
        SourceTree.ParseText("class Fixture\n{\n    void M()\n    {\n        " + body + "\n    }\n}\n");
}
