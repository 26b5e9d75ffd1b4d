using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Framework.Tests.SourceRules;

/// <summary>
/// The rule that a catch-all (<c>catch</c>, <c>catch (Exception)</c>, <c>catch (Exception e)</c>) lets the
/// termination signal, <c>JThreadAbortException</c>, through: a swallowed signal keeps a terminated thread working.
/// </summary>
/// <remarks>
/// A catch-all passes when
/// <list type="bullet">
/// <item>an earlier clause of the same <c>try</c> catches the signal without a filter (it rethrows, carries or ends
/// the thread there, which is then explicit);</item>
/// <item>its filter tests the caught exception and, in one of its <c>&amp;&amp;</c> terms, either excludes the signal
/// (<c>e is not JThreadAbortException</c>, <c>!(e is JThreadAbortException)</c>) or admits only named exception
/// types (<c>e is IOException or FormatException</c>);</item>
/// <item>its body starts with <c>if (e is JThreadAbortException) throw;</c>, or ends in <c>throw;</c> with no other
/// way out of the block.</item>
/// </list>
/// The rule reads syntax only, which is enough for the code it polices: the signal is one sealed class that derives
/// straight from <see cref="Exception"/>.
/// </remarks>
internal static class TerminationCatchRule
{
    private const string Signal = "JThreadAbortException";

    /// <summary>What a scan saw: how many catch-alls, and "file(line): clause" of each that lets the signal be lost.</summary>
    public sealed record Result(int CatchAlls, IReadOnlyList<string> Violations);

    public static Result Check(IEnumerable<SyntaxTree> trees)
    {
        int catchAlls = 0;
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in trees)
        {
            foreach (CatchClauseSyntax clause in tree.GetRoot().DescendantNodes().OfType<CatchClauseSyntax>())
            {
                if (!IsCatchAll(clause))
                {
                    continue;
                }
                catchAlls++;
                if (!LetsSignalThrough(clause))
                {
                    string head = clause.CatchKeyword.Text + (clause.Declaration != null ? " " + clause.Declaration : "")
                        + (clause.Filter != null ? " " + clause.Filter : "");
                    violations.Add(SourceTree.Where(clause) + ": " + head.ReplaceLineEndings(" "));
                }
            }
        }
        return new Result(catchAlls, [.. violations]);
    }

    private static bool IsCatchAll(CatchClauseSyntax clause) =>
        clause.Declaration == null || SourceTree.LastName(clause.Declaration.Type) == nameof(Exception);

    private static bool LetsSignalThrough(CatchClauseSyntax clause)
    {
        var owner = (TryStatementSyntax)clause.Parent!;
        foreach (CatchClauseSyntax earlier in owner.Catches.TakeWhile(c => c != clause))
        {
            if (earlier.Filter == null && SourceTree.LastName(earlier.Declaration?.Type) == Signal)
            {
                return true;
            }
        }
        string variable = clause.Declaration?.Identifier.ValueText ?? "";
        if (variable.Length == 0)
        {
            return false; // Nothing names the exception, so neither a filter nor the body can tell the signal apart.
        }
        return (clause.Filter != null && FilterExcludesSignal(clause.Filter.FilterExpression, variable))
            || StartsByRethrowingSignal(clause.Block, variable)
            || RethrowsEverything(clause.Block, variable);
    }

    private static bool FilterExcludesSignal(ExpressionSyntax filter, string variable)
    {
        filter = Unwrap(filter);
        switch (filter)
        {
            case BinaryExpressionSyntax both when both.IsKind(SyntaxKind.LogicalAndExpression):
                return FilterExcludesSignal(both.Left, variable) || FilterExcludesSignal(both.Right, variable);
            case PrefixUnaryExpressionSyntax negation when negation.IsKind(SyntaxKind.LogicalNotExpression):
                return IsSignalTest(Unwrap(negation.Operand), variable);
            case BinaryExpressionSyntax isType when isType.IsKind(SyntaxKind.IsExpression):
                return Tests(isType.Left, variable) && AdmitsOnlyOthers(isType.Right);
            case IsPatternExpressionSyntax isPattern when Tests(isPattern.Expression, variable):
                return PatternExcludesSignal(isPattern.Pattern);
            default:
                return false;
        }
    }

    /// <summary>Whether a pattern can never match the signal: <c>not JThreadAbortException</c>, or named other types only.</summary>
    private static bool PatternExcludesSignal(PatternSyntax pattern) => pattern switch
    {
        ParenthesizedPatternSyntax p => PatternExcludesSignal(p.Pattern),
        UnaryPatternSyntax negated => NamedType(negated.Pattern) == Signal,
        BinaryPatternSyntax either when either.IsKind(SyntaxKind.OrPattern) =>
            PatternExcludesSignal(either.Left) && PatternExcludesSignal(either.Right),
        BinaryPatternSyntax both => PatternExcludesSignal(both.Left) || PatternExcludesSignal(both.Right),
        _ => NamedType(pattern) is { } name && name != Signal && name != nameof(Exception),
    };

    /// <summary>The type a simple pattern tests for (<c>IOException</c>, <c>IOException io</c>, <c>IOException { }</c>).</summary>
    private static string? NamedType(PatternSyntax pattern) => pattern switch
    {
        ParenthesizedPatternSyntax p => NamedType(p.Pattern),
        TypePatternSyntax t => SourceTree.LastName(t.Type),
        ConstantPatternSyntax c => SourceTree.LastName(c.Expression),
        DeclarationPatternSyntax d => SourceTree.LastName(d.Type),
        RecursivePatternSyntax r when r.Type != null => SourceTree.LastName(r.Type),
        _ => null,
    };

    private static bool AdmitsOnlyOthers(ExpressionSyntax type) =>
        SourceTree.LastName(type) is { } name && name != Signal && name != nameof(Exception);

    private static bool IsSignalTest(ExpressionSyntax test, string variable) => test switch
    {
        BinaryExpressionSyntax b when b.IsKind(SyntaxKind.IsExpression) =>
            Tests(b.Left, variable) && SourceTree.LastName(b.Right) == Signal,
        IsPatternExpressionSyntax p => Tests(p.Expression, variable) && NamedType(p.Pattern) == Signal,
        _ => false,
    };

    private static bool Tests(ExpressionSyntax expression, string variable) =>
        Unwrap(expression) is IdentifierNameSyntax id && id.Identifier.ValueText == variable;

    /// <summary><c>if (e is JThreadAbortException) throw;</c> as the block's first statement.</summary>
    private static bool StartsByRethrowingSignal(BlockSyntax block, string variable) =>
        block.Statements.FirstOrDefault() is IfStatementSyntax { Else: null } first
        && IsSignalTest(Unwrap(first.Condition), variable)
        && first.Statement switch
        {
            ThrowStatementSyntax t => IsRethrow(t, variable),
            BlockSyntax { Statements: [ThrowStatementSyntax t] } => IsRethrow(t, variable),
            _ => false,
        };

    /// <summary>A block that ends in a rethrow and cannot be left any other way.</summary>
    private static bool RethrowsEverything(BlockSyntax block, string variable)
    {
        if (block.Statements.LastOrDefault() is not ThrowStatementSyntax last || !IsRethrow(last, variable))
        {
            return false;
        }
        return !block.DescendantNodes(n => n is not (AnonymousFunctionExpressionSyntax or LocalFunctionStatementSyntax))
            .Any(n => n is ReturnStatementSyntax or BreakStatementSyntax or ContinueStatementSyntax or GotoStatementSyntax
                or YieldStatementSyntax);
    }

    private static bool IsRethrow(ThrowStatementSyntax statement, string variable) =>
        statement.Expression == null || Tests(statement.Expression, variable);

    private static ExpressionSyntax Unwrap(ExpressionSyntax expression) =>
        expression is ParenthesizedExpressionSyntax p ? Unwrap(p.Expression) : expression;
}
