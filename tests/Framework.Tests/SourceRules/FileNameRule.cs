using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Framework.Tests.SourceRules;

/// <summary>
/// The rule that a file is named after the type it holds, so that a type is found by its name: <c>X.cs</c> (or the
/// generated <c>X.g.cs</c>) declares a top-level type <c>X</c>, and <c>X.Y.cs</c> (or <c>X.Y.g.cs</c>) holds only
/// partial parts of <c>X</c>, one aspect of it per file.
/// </summary>
/// <remarks>
/// Names are compared without generic arity (<c>Vector&lt;T&gt;</c> lives in <c>Vector.cs</c>). Nested types do not
/// count: they live with the type that holds them. A file with top-level statements declares the compiler's
/// <c>Program</c>; a file that declares no type at all (assembly attributes, global usings) has nothing to be named
/// after and passes.
/// </remarks>
internal static class FileNameRule
{
    /// <summary>What a scan saw: how many files, and "path: problem" of each file whose name does not fit.</summary>
    public sealed record Result(int Files, IReadOnlyList<string> Violations);

    public static Result Check(IEnumerable<SyntaxTree> trees)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in trees)
        {
            files.Add(tree.FilePath);
            if (Problem(tree) is { } problem)
            {
                violations.Add(tree.FilePath + ": " + problem);
            }
        }
        return new Result(files.Count, [.. violations]);
    }

    private static string? Problem(SyntaxTree tree)
    {
        string name = Path.GetFileName(tree.FilePath);
        name = name[..^".cs".Length];
        if (name.EndsWith(".g", StringComparison.Ordinal))
        {
            name = name[..^".g".Length];
        }
        string[] parts = name.Split('.');
        string main = parts[0];
        List<Declared> types = TopLevelTypes(tree.GetCompilationUnitRoot());
        if (types.Count == 0)
        {
            return null;
        }
        if (parts.Length == 1)
        {
            return types.Any(t => t.Name == main)
                ? null
                : "declares no top-level type " + main + " (it declares " + Names(types) + ")";
        }
        List<Declared> strangers = [.. types.Where(t => t.Name != main || !t.IsPartial)];
        return strangers.Count == 0
            ? null
            : "a file named " + main + "." + string.Join('.', parts[1..]) + " holds only partial parts of " + main
                + ", not " + Names(strangers);
    }

    private static string Names(IEnumerable<Declared> types) =>
        string.Join(", ", types.Select(t => (t.IsPartial ? "partial " : "") + t.Name).Distinct(StringComparer.Ordinal));

    /// <summary>The types declared at the top of a file or of its namespaces, not inside other types.</summary>
    private static List<Declared> TopLevelTypes(CompilationUnitSyntax unit)
    {
        var types = new List<Declared>();
        if (unit.Members.OfType<GlobalStatementSyntax>().Any())
        {
            types.Add(new("Program", IsPartial: true));
        }
        Collect(unit.Members, types);
        return types;
    }

    private static void Collect(SyntaxList<MemberDeclarationSyntax> members, List<Declared> types)
    {
        foreach (MemberDeclarationSyntax member in members)
        {
            switch (member)
            {
                case BaseNamespaceDeclarationSyntax ns:
                    Collect(ns.Members, types);
                    break;
                case BaseTypeDeclarationSyntax type:
                    types.Add(new(type.Identifier.ValueText, type.Modifiers.Any(SyntaxKind.PartialKeyword)));
                    break;
                case DelegateDeclarationSyntax d:
                    types.Add(new(d.Identifier.ValueText, IsPartial: false));
                    break;
            }
        }
    }

    private sealed record Declared(string Name, bool IsPartial);
}
