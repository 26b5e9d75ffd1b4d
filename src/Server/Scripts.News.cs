using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace FightingClub.Server;

/// <summary>
/// The maker's news: the list of a language and its pictures, served only as staged in-process or put under "news/"
/// of the data folder ("&lt;code&gt;.txt" lists, "res/&lt;name&gt;" pictures). Nothing is staged by default.
/// </summary>
public sealed partial class Scripts
{
    private const int MaxNewsList = 64 * KiB;
    private const int MaxNewsPicture = 256 * KiB;

    private readonly ConcurrentDictionary<string, byte[]> newsLists_ = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> newsPictures_ = new(StringComparer.Ordinal);

    [GeneratedRegex("^[A-Za-z]{2,8}\\z")]
    private static partial Regex NewsLanguage();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg)\\z")]
    private static partial Regex NewsPictureName();

    /// <summary>Whether <paramref name="name"/> may name a news picture.</summary>
    public static bool IsNewsPictureName(string name) => NewsPictureName().IsMatch(name);

    /// <summary>Stages the news list of a language code; in-process administration only.</summary>
    internal void StageNews(string language, byte[] list)
    {
        if (!NewsLanguage().IsMatch(language) || list.Length > MaxNewsList)
        {
            throw new ArgumentException("not a news list this server serves", nameof(language));
        }
        newsLists_[language] = [.. list];
    }

    /// <summary>Stages a news picture; in-process administration only.</summary>
    internal void StageNewsPicture(string name, byte[] picture)
    {
        if (!IsNewsPictureName(name) || picture.Length > MaxNewsPicture)
        {
            throw new ArgumentException("not a news picture this server serves", nameof(name));
        }
        newsPictures_[name] = [.. picture];
    }

    // The list of the language code asked for: staged, else the data folder's; empty when there is none.
    private byte[] News(WireRequest r)
    {
        string language = r.Get("lang") ?? "";
        if (!NewsLanguage().IsMatch(language))
        {
            throw NgException.BadParameter();
        }
        return newsLists_.TryGetValue(language, out byte[]? staged) ? staged
            : NewsFile(Path.Combine("news", language + ".txt"), MaxNewsList) ?? [];
    }

    /// <summary>A news picture by its name, or null when the name is not one or no such picture is served.</summary>
    internal byte[]? NewsPicture(string name) =>
        !IsNewsPictureName(name) ? null
            : newsPictures_.TryGetValue(name, out byte[]? staged) ? staged
            : NewsFile(Path.Combine("news", "res", name), MaxNewsPicture);

    // A file under the data folder, by a path made of checked names only; null when it is missing or too large.
    private byte[]? NewsFile(string relative, int cap)
    {
        var file = new FileInfo(Path.Combine(options.DataFolder, relative));
        try
        {
            return file.Exists && file.Length <= cap ? File.ReadAllBytes(file.FullName) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
