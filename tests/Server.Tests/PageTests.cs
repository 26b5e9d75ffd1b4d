/*
 * Checks which web pages the server answers, and for which method and path. InitializeAsync runs
 * ahead of every test case: it writes three page files with different texts and starts a server
 * whose PagesFolder points at them, and DisposeAsync stops that server and removes the folder.
 * Tests of those files go through SendAsync. The tests of a server without a pages folder start a
 * second one, "bare", with its own data folder under the same root, which shows which pages depend
 * on the folder and which do not.
 */
using System.Net;
using System.Text;
using FightingClub.Server;

namespace Server.Tests;

/// <summary>The game's own terms and privacy pages, served by the stand-in over loopback to a GET and to nothing else.</summary>
public sealed class PageTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so the Guid gives each case its own folder
    /// and leftovers of an earlier run cannot collide with it.
    /// </summary>
    private readonly string root_ = Path.Combine(Path.GetTempPath(), "pages-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The null! holds until InitializeAsync has assigned the server, which xUnit awaits before the
    /// test body runs.
    /// </summary>
    private StandInServer server_ = null!;
    private readonly HttpClient client_ = new();

    public async Task InitializeAsync()
    {
        string pages = Directory.CreateDirectory(Path.Combine(root_, "pages")).FullName;
        // The three texts differ, so a page served under another page's path would fail the
        // comparison. Two hold Japanese, which would also show a wrong encoding.
        await File.WriteAllTextAsync(Path.Combine(pages, StandInServer.TermsJapaneseFile), "<p>利用規約</p>");
        await File.WriteAllTextAsync(Path.Combine(pages, StandInServer.TermsEnglishFile), "<p>Terms of Use</p>");
        await File.WriteAllTextAsync(Path.Combine(pages, StandInServer.PrivacyFile), "<p>プライバシー / Privacy</p>");
        server_ = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Path.Combine(root_, "data"),
            QueryKey = ServerFixture.Key,
            PagesFolder = pages,
        });
    }

    public async Task DisposeAsync()
    {
        client_.Dispose();
        // The server has to stop before the delete below, because its data folder lies inside
        // root_ and open files can block the removal.
        await server_.DisposeAsync();
        try
        {
            // A file still in use raises IOException, which is dropped so that cleanup does not
            // fail a passing test. UnauthorizedAccessException is not an IOException and would
            // still surface.
            Directory.Delete(root_, true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<(HttpStatusCode Status, string? Type, string Text)> SendAsync(HttpMethod method, string path)
    {
        // The paths begin with "/", so the base address loses its trailing slash to avoid sending
        // "//".
        using var request = new HttpRequestMessage(method, server_.BaseUrl.TrimEnd('/') + path);
        using HttpResponseMessage reply = await client_.SendAsync(request);
        // The body is decoded as UTF-8 whatever the header says, so the declared type and the real
        // bytes are checked independently.
        byte[] body = await reply.Content.ReadAsByteArrayAsync();
        return (reply.StatusCode, reply.Content.Headers.ContentType?.ToString(), Encoding.UTF8.GetString(body));
    }

    [Theory]
    [InlineData("/android/policy/app_gm318_kiyaku.html", "<p>利用規約</p>")]
    [InlineData("/android/policy/en/app_gm318_kiyaku.html", "<p>Terms of Use</p>")]
    [InlineData("/priv.html?pid=318", "<p>プライバシー / Privacy</p>")]
    public async Task A_get_of_a_page_answers_it_as_utf8_html(string path, string page)
    {
        (HttpStatusCode status, string? type, string text) = await SendAsync(HttpMethod.Get, path);
        Assert.Equal((HttpStatusCode.OK, "text/html; charset=utf-8", page), (status, type, text));
    }

    [Theory]
    [InlineData("/site.html", "ゲームのサイトです")]
    [InlineData("/android/zorviclub/guide.html", "インストールボーナスは受け取れません")]
    [InlineData("/android/zorviclub/guide_en.html", "the install bonus cannot be received")]
    [InlineData("/apps/?gid=318&action=write-review", "Reviews are not taken")]
    public async Task The_other_links_pages_are_served_without_a_pages_folder(string path, string words)
    {
        await using StandInServer bare = await StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(root_, "bare"), QueryKey = ServerFixture.Key });
        using HttpResponseMessage reply = await client_.GetAsync(bare.BaseUrl.TrimEnd('/') + path);
        string text = await reply.Content.ReadAsStringAsync();
        Assert.Equal((HttpStatusCode.OK, "text/html; charset=utf-8"), (reply.StatusCode, reply.Content.Headers.ContentType?.ToString()));
        Assert.StartsWith("<!DOCTYPE html>", text, StringComparison.Ordinal);
        Assert.Contains(words, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases pair served paths with methods other than GET, and GET with near misses such as
    /// "/apps/index.html" beside the served "/apps/".
    /// </summary>
    [Theory]
    [InlineData("POST", "/android/policy/app_gm318_kiyaku.html")]
    [InlineData("POST", "/site.html")]
    [InlineData("GET", "/apps/index.html")]
    [InlineData("PUT", "/priv.html")]
    [InlineData("DELETE", "/android/policy/en/app_gm318_kiyaku.html")]
    [InlineData("GET", "/android/policy/app_gm25_kiyaku.html")]
    [InlineData("GET", "/android/policy/kiyaku.html")]
    public async Task Another_method_or_another_path_answers_404(string method, string path)
    {
        (HttpStatusCode status, _, string text) = await SendAsync(new HttpMethod(method), path);
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal("404 Not Found", text);
    }

    [Fact]
    public async Task Without_a_pages_folder_no_page_is_served()
    {
        await using StandInServer bare = await StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(root_, "bare"), QueryKey = ServerFixture.Key });
        using HttpResponseMessage reply = await client_.GetAsync(bare.BaseUrl.TrimEnd('/') + "/priv.html");
        // The same path answers 200 when a pages folder is given, so the 404 here comes from the
        // absent folder.
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }
}
