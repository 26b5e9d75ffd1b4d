using System.Net;
using System.Text;

namespace ContentBuilder;

/// <summary>
/// The game's own terms of use and privacy policy as the web pages the stand-in server serves: the Japanese and the
/// English terms page and the privacy page, which holds both languages. Each source under "content/texts" is one
/// paragraph a row, its first row the heading.
/// </summary>
public static class PolicyPages
{
    public const string TermsJapanese = "kiyaku_ja.html";
    public const string TermsEnglish = "kiyaku_en.html";
    public const string Privacy = "priv.html";

    /// <summary>The three pages by packaged name.</summary>
    public static void Make(string contentFolder, IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        SourceFile termsJa = SourceFile.Read(contentFolder, TextSources.Folder + "/terms_ja.txt");
        SourceFile termsEn = SourceFile.Read(contentFolder, TextSources.Folder + "/terms_en.txt");
        SourceFile privacyJa = SourceFile.Read(contentFolder, TextSources.Folder + "/privacy_ja.txt");
        SourceFile privacyEn = SourceFile.Read(contentFolder, TextSources.Folder + "/privacy_en.txt");
        files[TermsJapanese] = Page("ja", Heading(termsJa), Section("ja", termsJa));
        files[TermsEnglish] = Page("en", Heading(termsEn), Section("en", termsEn));
        files[Privacy] = Page("ja", Heading(privacyJa) + " / " + Heading(privacyEn), Section("ja", privacyJa) + Section("en", privacyEn));
    }

    private static string Heading(SourceFile source) =>
        source.Rows.Count > 0 ? source.Rows[0].Text : throw new ContentException(source.Name, "", "has no rows");

    private static string Section(string language, SourceFile source)
    {
        var html = new StringBuilder();
        html.Append("<section lang=\"").Append(language).Append("\">\n<h1>").Append(WebUtility.HtmlEncode(Heading(source))).Append("</h1>\n");
        foreach ((int _, string text) in source.Rows.Skip(1))
        {
            html.Append("<p>").Append(WebUtility.HtmlEncode(text)).Append("</p>\n");
        }
        return html.Append("</section>\n").ToString();
    }

    private static byte[] Page(string language, string title, string body) =>
        Encoding.UTF8.GetBytes("<!DOCTYPE html>\n<html lang=\"" + language + "\">\n<head>\n<meta charset=\"utf-8\">\n<title>"
            + WebUtility.HtmlEncode(title) + "</title>\n</head>\n<body>\n" + body + "</body>\n</html>\n");
}
