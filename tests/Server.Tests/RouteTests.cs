/*
 * Checks how request paths map to a server kind and a script, and how large a body a script takes.
 * One table of paths drives the routing test, which asks RouteOf directly and, for paths that
 * reach no script, also sends the request and expects a 404. The body test posts one byte more
 * than each script's cap.
 */
using FightingClub.Server;

namespace Server.Tests;

/// <summary>Which server and script a path reaches, and the body each script takes.</summary>
public sealed class RouteTests
{
    /// <summary>
    /// A null script means that no route is expected, and the kind in that row then plays no part.
    /// The same name can be good on one server and unknown on another: login.php is found under
    /// "/gm318/cgi/" but not under "/com/cgi/".
    /// </summary>
    public static TheoryData<string, int, string?> Paths => new()
    {
        // The desktop's game host ends in "/" before "/gm318/cgi/", so its paths start with "//".
        { "//gm318/cgi/login.php", Route.Game, "login.php" },
        { "/android/gm318/cgi/time.php", Route.Game, "time.php" },
        { "/gm25/cgi/login.php", Route.Game, null },
        { "/gm318/cgi/nothing.php", Route.Game, null },
        { "/com/cgi/coin.php", Route.Common, "coin.php" },
        { "//com//cgi//langpack.php", Route.Common, "langpack.php" },
        { "/com/cgi/login.php", Route.Common, null },
        { "/cgi/savedata.php", Route.Backup, "savedata.php" },
        { "/cgi/login.php", Route.Backup, null },
        { "/sp/support/save.php", Route.Support, "save.php" },
        { "/sp/support/save_debug.php", Route.Support, "save_debug.php" },
        { "/sp/other/save.php", Route.Support, null },
        { "/sp/support/login.php", Route.Support, null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task Each_server_serves_its_own_scripts_only(string path, int kind, string? script)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Route? route = f.Server.RouteOf(path);
        // The comparison is with a freshly made Route, so it relies on routes being equal by
        // value.
        Assert.Equal(script == null ? null : new Route(kind, script), route);
        if (script == null)
        {
            Assert.Equal(404, (await f.GetAsync(path.Replace("//", "/", StringComparison.Ordinal))).Status);
        }
    }

    [Theory]
    [InlineData("/com/cgi/coin.php", 4 * 1024)]
    [InlineData("/gm318/cgi/notification.php", 4 * 1024)]
    [InlineData("/gm318/cgi/time.php", 0)]
    public async Task A_body_over_the_scripts_cap_is_refused_before_it_is_read(string path, int cap)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        // With a cap of 4,096 this is 4,097 bytes, and with a cap of 0 it is a single byte. The
        // query names no user, yet the answer is 413, so the size is judged ahead of any user
        // check.
        using var content = new ByteArrayContent(new byte[cap + 1]);
        using HttpResponseMessage reply = await f.Client.PostAsync(f.Server.BaseUrl.TrimEnd('/') + path + "?" + ServerFixture.Scramble("pid=318"), content);
        Assert.Equal(413, (int)reply.StatusCode);
    }
}
