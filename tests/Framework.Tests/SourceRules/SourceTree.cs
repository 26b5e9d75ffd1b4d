using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Framework.Tests.SourceRules;

/// <summary>The repository's source as syntax trees, for the rules that read code rather than run it.</summary>
internal static class SourceTree
{
    private static readonly Lazy<string> Root = new(FindRoot);

    /// <summary>The folder that holds the solution file.</summary>
    public static string RepositoryRoot => Root.Value;

    /// <summary>
    /// The source folders the framework's rules cover: src/Framework, and src/Game once it exists. Each is one
    /// project tree with its own reset-all.
    /// </summary>
    public static IEnumerable<string> RuledFolders =>
        new[] { "Framework", "Game" }.Select(n => Path.Combine(RepositoryRoot, "src", n)).Where(Directory.Exists);

    /// <summary>Every folder of the repository that holds C# source: the projects, the tools, the benchmarks and the tests.</summary>
    public static IEnumerable<string> CodeFolders =>
        new[] { "src", "tools", "bench", "tests" }.Select(n => Path.Combine(RepositoryRoot, n)).Where(Directory.Exists);

    /// <summary>
    /// Every C# file under <paramref name="folder"/> except build output, parsed as the build sees it. A file with
    /// conditional code is parsed once per configuration, so that neither branch goes unread.
    /// </summary>
    public static IReadOnlyList<SyntaxTree> Parse(string folder)
    {
        var trees = new List<SyntaxTree>();
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(RepositoryRoot, file).Replace('\\', '/');
            string[] segments = Path.GetRelativePath(folder, file).Replace('\\', '/').Split('/');
            if (segments.Contains("obj") || segments.Contains("bin"))
            {
                continue;
            }
            string text = File.ReadAllText(file);
            trees.Add(ParseText(text, relative, "TRACE", "RELEASE"));
            if (text.Contains("#if", StringComparison.Ordinal))
            {
                trees.Add(ParseText(text, relative, "TRACE", "DEBUG"));
            }
        }
        return trees;
    }

    public static SyntaxTree ParseText(string text, string path = "fixture.cs", params string[] symbols) =>
        CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: symbols), path);

    /// <summary>"file(line)" of a node, for messages that point at the code.</summary>
    public static string Where(SyntaxNode node)
    {
        FileLinePositionSpan span = node.GetLocation().GetLineSpan();
        return span.Path + "(" + (span.StartLinePosition.Line + 1) + ")";
    }

    /// <summary>The last simple name of a type or name expression: "Exception" for <c>global::System.Exception</c>.</summary>
    public static string? LastName(SyntaxNode? node) => node switch
    {
        IdentifierNameSyntax i => i.Identifier.ValueText,
        GenericNameSyntax g => g.Identifier.ValueText,
        QualifiedNameSyntax q => q.Right.Identifier.ValueText,
        AliasQualifiedNameSyntax a => a.Name.Identifier.ValueText,
        MemberAccessExpressionSyntax m => m.Name.Identifier.ValueText,
        ParenthesizedExpressionSyntax p => LastName(p.Expression),
        _ => null,
    };

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FightingClub.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no FightingClub.slnx above " + AppContext.BaseDirectory);
    }
}
