using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Framework.Tests.SourceRules;

/// <summary>
/// The rule that every test reset of process-wide static state is reached from the project's one reset-all, so
/// that no test inherits another test's statics because a new reset was never wired in.
/// </summary>
/// <remarks>
/// A test reset is a static, parameterless, non-public <c>void</c> method whose name starts with <c>Reset</c> or ends
/// with <c>ForTests</c>. The reset-all is the static parameterless non-public <c>ResetAll</c> of the project. A reset is reached
/// when the reset-all calls it, or calls a reset that calls it. Calls are matched by the type's simple name and the
/// method name (<c>Type.Method()</c>, or <c>Method()</c> inside the same type), which is how the framework writes them.
/// </remarks>
internal static class StaticResetRule
{
    private const string ResetAllName = "ResetAll";

    /// <summary>The resets found ("Type.Method"), the reset-all's place, and "file(line): Type.Method" of each reset not reached.</summary>
    public sealed record Result(IReadOnlyList<string> Resets, string? ResetAll, IReadOnlyList<string> Missing);

    public static Result Check(IReadOnlyList<SyntaxTree> trees)
    {
        var resets = new Dictionary<string, List<MethodDeclarationSyntax>>(StringComparer.Ordinal);
        var resetAlls = new List<MethodDeclarationSyntax>();
        foreach (MethodDeclarationSyntax method in trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>()))
        {
            if (!IsStaticParameterlessVoid(method))
            {
                continue;
            }
            string name = method.Identifier.ValueText;
            // A public ResetAll is an operation of its own type (the achievements' reset), not the test reset-all.
            if (name == ResetAllName && !method.Modifiers.Any(SyntaxKind.PublicKeyword))
            {
                resetAlls.Add(method);
            }
            else if (IsTestReset(method))
            {
                string key = Key(method, name);
                if (!resets.TryGetValue(key, out List<MethodDeclarationSyntax>? parts))
                {
                    resets[key] = parts = [];
                }
                parts.Add(method);
            }
        }

        if (resetAlls.Count != 1)
        {
            string problem = resetAlls.Count == 0
                ? "no static ResetAll() calls them"
                : "more than one ResetAll(): " + string.Join(", ", resetAlls.Select(SourceTree.Where));
            return new Result([.. resets.Keys.Order(StringComparer.Ordinal)], null,
                [.. resets.Keys.Order(StringComparer.Ordinal).Select(k => k + " (" + problem + ")")]);
        }

        var reached = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<MethodDeclarationSyntax>([resetAlls[0]]);
        while (pending.TryDequeue(out MethodDeclarationSyntax? method))
        {
            foreach (string called in CalledKeys(method))
            {
                if (resets.TryGetValue(called, out List<MethodDeclarationSyntax>? parts) && reached.Add(called))
                {
                    parts.ForEach(pending.Enqueue);
                }
            }
        }

        var missing = resets
            .Where(r => !reached.Contains(r.Key))
            .Select(r => SourceTree.Where(r.Value[0]) + ": " + r.Key)
            .Order(StringComparer.Ordinal);
        return new Result([.. resets.Keys.Order(StringComparer.Ordinal)], SourceTree.Where(resetAlls[0]), [.. missing]);
    }

    private static bool IsStaticParameterlessVoid(MethodDeclarationSyntax method) =>
        method.Modifiers.Any(SyntaxKind.StaticKeyword)
        && method.ParameterList.Parameters.Count == 0
        && method.TypeParameterList == null
        && method.ReturnType is PredefinedTypeSyntax { Keyword.RawKind: (int)SyntaxKind.VoidKeyword };

    private static bool IsTestReset(MethodDeclarationSyntax method)
    {
        string name = method.Identifier.ValueText;
        return !method.Modifiers.Any(SyntaxKind.PublicKeyword)
            && (name.StartsWith("Reset", StringComparison.Ordinal) || name.EndsWith("ForTests", StringComparison.Ordinal));
    }

    private static string Key(SyntaxNode member, string method) =>
        (member.Ancestors().OfType<BaseTypeDeclarationSyntax>().FirstOrDefault()?.Identifier.ValueText ?? "") + "." + method;

    private static IEnumerable<string> CalledKeys(MethodDeclarationSyntax method)
    {
        SyntaxNode? body = (SyntaxNode?)method.Body ?? method.ExpressionBody;
        if (body == null)
        {
            yield break;
        }
        foreach (InvocationExpressionSyntax call in body.DescendantNodes().OfType<InvocationExpressionSyntax>())
        {
            switch (call.Expression)
            {
                case MemberAccessExpressionSyntax member when SourceTree.LastName(member.Expression) is { } type:
                    yield return type + "." + member.Name.Identifier.ValueText;
                    break;
                case IdentifierNameSyntax local:
                    yield return Key(method, local.Identifier.ValueText);
                    break;
            }
        }
    }
}
