/*
 * Exercises HttpWeb over loopback sockets, so that what it sends and what it makes of an answer
 * both pass through a real HTTP connection. A test starts a LoopbackServer whose handler replies
 * through Reply, or a SilentServer that gives no answer, then issues a request and polls it to its
 * end with WaitDone. Afterwards it checks the finished request, and where the sent side matters,
 * the server's Received queue. Failures after the start show up in Error, while a bad address or
 * time-out throws from the call itself.
 */
using System.Net;
using System.Text;
using Engine.Web;

namespace Engine.Tests.Web;

public class HttpWebTests
{
    /// <summary>
    /// An upper bound, not a delay: WaitDone returns as soon as IsDone turns true, so a generous
    /// value costs time only when a request hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static void WaitDone(IWebRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), $"{request.Method} {request.Url} never finished");

    /// <summary>
    /// Status and headers must be set before the write, because HttpListener sends them with the
    /// first body bytes. The response is left open here; LoopbackServer closes it once the
    /// handler's task ends.
    /// </summary>
    private static async Task Reply(HttpListenerResponse response, int status, string body, string? cookie = null)
    {
        response.StatusCode = status;
        response.Headers["X-Test"] = "yes";
        if (cookie != null)
        {
            response.Headers["Set-Cookie"] = cookie;
        }

        byte[] bytes = Encoding.UTF8.GetBytes(body);
        // The length counts encoded bytes, not characters: "hello 日本" is 8 characters but 12
        // bytes, and a length of 8 would make the write fail.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    [Fact]
    public void A_get_brings_the_status_body_and_headers()
    {
        using var server = new LoopbackServer((_, r) => Reply(r, 200, "hello 日本"));
        var web = new HttpWeb();

        using IWebRequest request = web.Get(server.BaseUrl + "page?x=1", new Dictionary<string, string> { ["X-Asked"] = "a1" });
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("hello 日本", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello 日本"), request.Data);
        // The server wrote "X-Test", so this lookup passes only if the header names ignore case.
        Assert.Equal("yes", request.ResponseHeaders["x-test"]);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("GET", request.Method);

        ReceivedRequest got = Assert.Single(server.Received);
        Assert.Equal("GET", got.Method);
        // The query is missing because the server records just the absolute path of the URL.
        Assert.Equal("/page", got.Path);
        Assert.Equal("a1", got.Headers["X-Asked"]);
    }

    [Fact]
    public void A_post_delivers_its_three_bytes_and_content_type_intact()
    {
        // Echoing the body as hex checks it twice, in the reply text and in Received. A zero, a
        // byte that is invalid in UTF-8 and a line feed would expose any handling of the body as
        // text.
        using var server = new LoopbackServer((req, r) => Reply(r, 201, Convert.ToHexString(req.Body)));
        var web = new HttpWeb();

        using IWebRequest request = web.Post(server.BaseUrl + "up", [0x00, 0xFF, 0x0A], "application/x-test");
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(201, request.StatusCode);
        Assert.Equal("00FF0A", request.Text);
        ReceivedRequest got = Assert.Single(server.Received);
        Assert.Equal("POST", got.Method);
        Assert.Equal([0x00, 0xFF, 0x0A], got.Body);
        Assert.Equal("application/x-test", got.ContentType);
    }

    [Fact]
    public void A_form_post_is_url_encoded()
    {
        using var server = new LoopbackServer((_, r) => Reply(r, 200, "ok"));
        var web = new HttpWeb();

        using IWebRequest request = web.PostForm(server.BaseUrl + "form",
            [new("name", "太郎 & 花子"), new("n", "1+1=2")]);
        WaitDone(request);

        Assert.Null(request.Error);
        ReceivedRequest got = Assert.Single(server.Received);
        Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
        // Splitting before decoding works only if "&", "=" and "+" inside the values were escaped.
        // Sent raw, "1+1=2" would be cut at its own "=" and come back as "1 1".
        var fields = Encoding.ASCII.GetString(got.Body).Split('&')
            .Select(f => f.Split('='))
            .ToDictionary(f => WebUtility.UrlDecode(f[0]), f => WebUtility.UrlDecode(f[1]));
        Assert.Equal("太郎 & 花子", fields["name"]);
        Assert.Equal("1+1=2", fields["n"]);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_reply_that_is_no_success_names_its_status_and_keeps_its_body(int status)
    {
        using var server = new LoopbackServer((_, r) => Reply(r, status, "the reason"));
        var web = new HttpWeb();

        using IWebRequest request = web.Get(server.BaseUrl);
        WaitDone(request);

        // Error is set although a whole reply arrived, so status and body must stay readable
        // beside it.
        Assert.Equal($"HTTP {status}", request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("the reason", request.Text);
    }

    [Fact]
    public void Cookies_set_by_a_server_are_not_sent_back()
    {
        using var server = new LoopbackServer((_, r) => Reply(r, 200, "c", cookie: "session=abc; Path=/"));
        var web = new HttpWeb();

        using IWebRequest first = web.Get(server.BaseUrl);
        WaitDone(first);
        using IWebRequest second = web.Get(server.BaseUrl);
        WaitDone(second);

        // Assert.All also passes on an empty queue, so the count below is what proves that both
        // requests reached the server.
        Assert.All(server.Received, r => Assert.Null(r.Headers["Cookie"]));
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public void A_refused_connection_says_it_cannot_connect()
    {
        // FreePort has already released the port, so nothing listens there and the connection is
        // refused.
        int port = LoopbackServer.FreePort();
        var web = new HttpWeb();

        using IWebRequest request = web.Get($"http://127.0.0.1:{port}/");
        WaitDone(request);

        Assert.StartsWith("cannot connect: ", request.Error);
        // Zero stands for a request that ended without any HTTP status.
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void A_silent_server_times_out_after_the_time_out_of_the_web()
    {
        using var server = new SilentServer();
        var web = new HttpWeb { Timeout = TimeSpan.FromMilliseconds(300) };

        using IWebRequest request = web.Get(server.BaseUrl);
        // These three checks describe a request still under way, so they have to run before the
        // 300 ms are over.
        Assert.False(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(0f, request.Progress);
        WaitDone(request);

        Assert.Equal("timed out", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void A_cancelled_request_is_done_with_the_error_cancelled()
    {
        using var server = new SilentServer();
        var web = new HttpWeb();

        IWebRequest request = web.Post(server.BaseUrl, [1, 2, 3]);
        // Waiting for the accepted connection makes the cancel hit a request in flight, unlike the
        // next test, which cancels straight after Get.
        Assert.True(server.Connected.Wait(Patience));
        Assert.False(request.IsDone);
        request.Cancel();
        WaitDone(request);
        // Cancelling a finished request must change nothing, and Error and Data must stay readable
        // after Dispose, since both are checked below.
        request.Cancel();
        request.Dispose();

        Assert.Equal("cancelled", request.Error);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void A_request_cancelled_before_it_got_going_is_cancelled_too()
    {
        var web = new HttpWeb();

        using IWebRequest request = web.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/");
        request.Cancel();
        WaitDone(request);

        Assert.Equal("cancelled", request.Error);
    }

    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("/relative")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_is_refused_at_once(string url)
    {
        var web = new HttpWeb();

        // The exception comes out of Get itself, so there is no request to wait for or dispose.
        Assert.Throws<ArgumentException>(() => web.Get(url));
    }

    [Fact]
    public void The_time_out_defaults_to_a_minute_and_must_be_positive()
    {
        var web = new HttpWeb();

        Assert.Equal(TimeSpan.FromSeconds(60), web.Timeout);
        Assert.Throws<ArgumentOutOfRangeException>(() => web.Timeout = TimeSpan.Zero);
        // The infinite time-out is minus one millisecond, so the check for positive values has to
        // let it through. The test fails if this setter throws.
        web.Timeout = Timeout.InfiniteTimeSpan;
    }
}
