/*
 * Builds the content and looks for known pieces of markup in the finished policy pages, read as
 * UTF-8 from the output files. Each test builds first and then calls Page, since that helper only
 * reads what a build has written. One test checks the shipped texts, the other adds a line of its
 * own to a source text before building.
 */
using System.Text;

namespace ContentBuilder.Tests;

/// <summary>The terms and privacy pages the builder makes from the game's texts, which the stand-in serves as they are.</summary>
[Collection(ContentGlobals.Name)]
public sealed class PolicyPageTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    /// <summary>
    /// The output is read anew on every call, and a page the build did not write throws at the
    /// lookup instead of giving an empty text.
    /// </summary>
    private string Page(string name) => Encoding.UTF8.GetString(folder_.OutputFiles()["Data/" + name]);

    [Fact]
    public void The_terms_come_in_each_language_and_the_privacy_page_holds_both()
    {
        folder_.Build();
        string ja = Page(PolicyPages.TermsJapanese), en = Page(PolicyPages.TermsEnglish), privacy = Page(PolicyPages.Privacy);

        Assert.Contains("<html lang=\"ja\">", ja, StringComparison.Ordinal);
        Assert.Contains("<h1>利用規約</h1>", ja, StringComparison.Ordinal);
        Assert.Contains("<h1>Terms of Use</h1>", en, StringComparison.Ordinal);
        Assert.Contains("<section lang=\"ja\">", privacy, StringComparison.Ordinal);
        Assert.Contains("<section lang=\"en\">", privacy, StringComparison.Ordinal);
        // The terms say where the usage counters go.
        Assert.Contains("stand-in server that runs on this computer", en, StringComparison.Ordinal);
    }

    [Fact]
    public void A_paragraph_s_markup_is_written_as_text()
    {
        // The line holds an angle-bracket tag, an ampersand and double quotes, so the expected
        // paragraph proves that all of them are escaped.
        File.AppendAllText(folder_.Source("texts/terms_en.txt"), "Tags such as <b> & \"quotes\" stay text.\n");
        folder_.Build();
        Assert.Contains("<p>Tags such as &lt;b&gt; &amp; &quot;quotes&quot; stay text.</p>", Page(PolicyPages.TermsEnglish), StringComparison.Ordinal);
    }
}
