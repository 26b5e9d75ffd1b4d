/*
 * Runs the server over loopback and checks what its news script and picture paths answer. Each
 * test starts its own ServerFixture, so staged items and files in the data folder stay with that
 * test. News gets in by two ways, either staged in-process through StageNews and StageNewsPicture
 * or written as files under "news" in the fixture's folder, and the tests read it back over HTTP.
 * The later tests pass names and language codes outside the accepted pattern and expect the script
 * to refuse them, along with the staging calls where those are tried.
 */
namespace Server.Tests;

/// <summary>The news: only what is staged in-process or put under "news/" of the data folder, pictures by checked names only.</summary>
public sealed class NewsServerTests
{
    private const string Std = "pid=318&ver=123&pkg=x.y";

    /// <summary>
    /// The language enters the query as given, so a value with reserved characters or a line break
    /// must go through Uri.EscapeDataString first, as the refusal tests do.
    /// </summary>
    private static Task<(int Status, string Text)> NewsAsync(ServerFixture f, string language) =>
        f.GetAsync("/com/cgi/getNews.php?" + ServerFixture.Scramble("lang=" + language + "&" + Std));

    [Fact]
    public async Task Nothing_is_staged_by_default_and_a_staged_list_and_picture_are_served()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        // With nothing staged the list is still an "OK" with no entries, while a missing picture
        // is a 404.
        Assert.Equal("OK\n", (await NewsAsync(f, "enUS")).Text);
        Assert.Equal(404, (await f.GetAsync("/com/gm310/news/res/a.png")).Status);

        f.Server.StageNews("enUS", "a.png#i#b#u");
        f.Server.StageNewsPicture("a.png", [1, 2, 3]);

        Assert.Equal("OK\na.png#i#b#u", (await NewsAsync(f, "enUS")).Text);
        // Lists are kept per language: staging enUS leaves ja empty.
        Assert.Equal("OK\n", (await NewsAsync(f, "ja")).Text);
        using HttpResponseMessage picture = await f.Client.GetAsync(f.Server.BaseUrl + "com/gm310/news/res/a.png");
        Assert.Equal([1, 2, 3], await picture.Content.ReadAsByteArrayAsync());
        using HttpResponseMessage asked = await f.Client.GetAsync(f.Server.BaseUrl + "com/gm310/news/res/getImgData.php?img=a.png");
        // The picture's path and the img parameter of getImgData.php must lead to the same bytes.
        Assert.Equal([1, 2, 3], await asked.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task The_data_folders_news_is_served_within_its_limits()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        string res = Path.Combine(f.Folder, "news", "res");
        Directory.CreateDirectory(res);
        await File.WriteAllTextAsync(Path.Combine(f.Folder, "news", "ja.txt"), "b.jpg#x#y#z");
        await File.WriteAllBytesAsync(Path.Combine(res, "b.jpg"), [9]);
        // This is 262,145 bytes, one over 256 KiB, so its 404 below comes from the size and not
        // from the name.
        await File.WriteAllBytesAsync(Path.Combine(res, "big.png"), new byte[256 * 1024 + 1]);
        await File.WriteAllBytesAsync(Path.Combine(f.Folder, "secret.png"), [7]);

        Assert.Equal("OK\nb.jpg#x#y#z", (await NewsAsync(f, "ja")).Text);
        Assert.Equal(200, (await f.GetAsync("/com/gm310/news/res/b.jpg")).Status);
        Assert.Equal(404, (await f.GetAsync("/com/gm310/news/res/big.png")).Status);
    }

    [Theory]
    [InlineData("/com/gm310/news/res/..%2Fsecret.png")]
    [InlineData("/com/gm310/news/res/a%2Fb.png")]
    [InlineData("/com/gm310/news/res/a.gif")]
    [InlineData("/com/gm310/news/res/")]
    [InlineData("/com/gm310/news/res/getImgData.php?img=..%2Fsecret.png")]
    [InlineData("/com/gm310/news/res/getImgData.php?img=a.png&img=b.png")]
    [InlineData("/com/gm310/news/res/getImgData.php")]
    public async Task A_picture_name_outside_the_pattern_is_not_served(string path)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        await File.WriteAllBytesAsync(Path.Combine(f.Folder, "secret.png"), [7]);

        // The exact refusal is left open here. The cases cover an encoded slash, another
        // extension, an empty name, and an img parameter that is missing or given twice.
        Assert.NotEqual(200, (await f.GetAsync(path)).Status);
    }

    /// <summary>A name that ends in a line break is not a plain name: the checks hold to the very end of the text.</summary>
    [Theory]
    [InlineData("a.png\n", "enUS\n")]
    [InlineData("b.jpg\n", "ja\n")]
    public async Task A_picture_name_or_language_with_a_trailing_newline_is_refused(string picture, string language)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();

        // A .NET pattern closed with "$" also matches just before a final line break, so it would
        // accept "a.png\n". The trimmed name must pass, which shows that the line break alone
        // causes the refusal.
        Assert.False(FightingClub.Server.Scripts.IsNewsPictureName(picture));
        Assert.True(FightingClub.Server.Scripts.IsNewsPictureName(picture.TrimEnd('\n')));
        Assert.Throws<ArgumentException>(() => f.Server.StageNewsPicture(picture, [1]));
        Assert.Throws<ArgumentException>(() => f.Server.StageNews(language, "x"));
        Assert.StartsWith("NG\n6\n", (await NewsAsync(f, Uri.EscapeDataString(language))).Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("e")]
    [InlineData("")]
    public async Task A_language_code_outside_the_pattern_is_refused(string language)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();

        Assert.StartsWith("NG\n6\n", (await NewsAsync(f, Uri.EscapeDataString(language))).Text, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => f.Server.StageNews(language, "x"));
        // The leading "../" spoils the picture name whatever the language is; the empty case gives
        // "../a.png".
        Assert.Throws<ArgumentException>(() => f.Server.StageNewsPicture("../" + language + "a.png", [1]));
    }
}
