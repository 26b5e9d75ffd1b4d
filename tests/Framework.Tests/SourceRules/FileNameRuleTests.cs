/*
 * Runs FileNameRule over the repository's code folders, then over small in-memory sources whose
 * paths are made up. Because the rule takes the name from a tree's FilePath, the samples need no
 * files on disk. Two theories pin the exact message for the two kinds of name, plain and dotted,
 * and the last one lists the shapes that must pass.
 */
namespace Framework.Tests.SourceRules;

/// <summary>The rule that files are named after the types they hold, over every C# file of the repository.</summary>
public sealed class FileNameRuleTests
{
    [Fact]
    public void EveryFileIsNamedAfterTheTypeItHolds()
    {
        // Check counts distinct paths, so a file parsed twice would not inflate the number tested
        // below.
        FileNameRule.Result result = FileNameRule.Check(SourceTree.CodeFolders.SelectMany(SourceTree.Parse));
        // Hundreds of files; a handful would mean the scan missed a folder.
        Assert.True(result.Files > 300, "files seen: " + result.Files);
        Assert.True(result.Violations.Count == 0,
            "Name each file after its main type (X.cs), and keep X.Y.cs for partial parts of X only; split or rename:\n"
            + string.Join("\n", result.Violations));
    }

    /// <summary>
    /// A plain name needs one top-level type that matches. Widget nested in Outer does not count,
    /// and Widget.g.cs is first cut to Widget, so it is judged as a plain name too.
    /// </summary>
    [Theory]
    [InlineData("src/A/Widget.cs", "class Gadget { }", "Gadget")]
    [InlineData("src/A/Widget.cs", "namespace N; interface IWidget { } interface IGadget { }", "IWidget, IGadget")]
    [InlineData("src/A/Widget.cs", "class Outer { class Widget { } }", "Outer")]
    [InlineData("src/A/Widget.g.cs", "partial class Gadget { }", "partial Gadget")]
    [InlineData("src/A/Widget.cs", "delegate void Handler();", "Handler")]
    public void AFileThatDeclaresNoTypeOfItsNameIsReported(string path, string code, string declared)
    {
        FileNameRule.Result result = FileNameRule.Check([SourceTree.ParseText(code, path)]);
        Assert.Equal([path + ": declares no top-level type Widget (it declares " + declared + ")"], result.Violations);
    }

    /// <summary>
    /// In a dotted name every top-level type must be both partial and called Widget. A non-partial
    /// Widget is therefore listed as a stranger itself, as in the second case.
    /// </summary>
    [Theory]
    [InlineData("src/A/Widget.Drawing.cs", "partial class Widget { } class Brush { }", "Brush")]
    [InlineData("src/A/Widget.Drawing.cs", "class Widget { }", "Widget")]
    [InlineData("src/A/Widget.Drawing.cs", "namespace N { partial class Gadget { } }", "partial Gadget")]
    [InlineData("src/A/Widget.Table.g.cs", "partial struct Widget { } partial struct Gadget { }", "partial Gadget")]
    [InlineData("src/A/Widget.Node.cs", "partial class Widget { } record struct Node(int X);", "Node")]
    public void APartFileThatHoldsOtherTypesIsReported(string path, string code, string strangers)
    {
        FileNameRule.Result result = FileNameRule.Check([SourceTree.ParseText(code, path)]);
        string name = Path.GetFileName(path).Replace(".g.cs", "", StringComparison.Ordinal).Replace(".cs", "", StringComparison.Ordinal);
        Assert.Equal([path + ": a file named " + name + " holds only partial parts of Widget, not " + strangers], result.Violations);
    }

    /// <summary>
    /// A plain file may hold further types beside its match, such as WidgetKind. Top-level
    /// statements count as a partial Program, and a file with only attributes declares nothing and
    /// passes.
    /// </summary>
    [Theory]
    [InlineData("src/A/Widget.cs", "namespace N; public sealed class Widget { } public enum WidgetKind { A }")]
    [InlineData("src/A/Widget.cs", "namespace N { namespace M { struct Widget<T> { } } }")]
    [InlineData("src/A/Widget.cs", "interface IOther { } record Widget(int X);")]
    [InlineData("src/A/IWidget.cs", "interface IWidget { }")]
    [InlineData("src/A/Widget.g.cs", "partial class Widget { }")]
    [InlineData("src/A/Widget.Drawing.cs", "partial class Widget { class Brush { } }")]
    [InlineData("src/A/Widget.Drawing.cs", "namespace N; partial record struct Widget<T> { } partial record struct Widget { }")]
    [InlineData("src/A/Widget.Table.g.cs", "partial class Widget { }")]
    [InlineData("src/A/Program.cs", "System.Console.WriteLine();")]
    [InlineData("src/A/AssemblyInfo.cs", "[assembly: System.CLSCompliant(false)]")]
    public void AFileNamedAfterItsTypeOrItsPartPasses(string path, string code)
    {
        FileNameRule.Result result = FileNameRule.Check([SourceTree.ParseText(code, path)]);
        Assert.Empty(result.Violations);
    }
}
