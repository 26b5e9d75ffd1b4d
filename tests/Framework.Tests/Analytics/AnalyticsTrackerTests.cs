/*
 * Checks the page view queue from recording through storage to the requests on the wire, with a
 * local server or a closed port as the endpoint. The tracker is static, so a test calls `SetUp` to
 * reset it, put the stored text in place and load it as a new process would. `Track` then only
 * adds to the queue, and `DispatchAndWait` sends it while frames run. Results are read from the
 * queue, from the stored text through `Saved` and from the requests the server received.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Http;
using Framework.Tests.Support;

namespace Framework.Tests.Analytics;

[Collection(FrameworkGlobals.Name)]
public sealed class AnalyticsTrackerTests : HostedApplicationTest
{
    // The transport adds its own time stamp after the hit's query.
    private static readonly Regex Hit = new(
        "^/collect\\?&v=1&tid=UA-1&cid=([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})&t=pageview" +
        "&dl=https%3A%2F%2Fmaker.example%2F&an=&dp=([^&]*)&z=([0-9]+)(&_ts=[0-9]+)?$");

    public AnalyticsTrackerTests()
    {
        // The desktop edition: no editor, and off the device.
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // Appears percent-encoded as the `dl` value in the expected hit, so the two must be
        // changed together.
        Config.ANALYTICS_SITE_URL = "https://maker.example/";
        Host.RunFrame();
    }

    /// <summary>
    /// Null means the key does not exist, which differs from the text "1" stored for an empty
    /// queue.
    /// </summary>
    private string? Saved() => Host.Invoke(() => PlayerPrefs.HasKey(AnalyticsTracker.ANALYTICS_KEY) ? PlayerPrefs.GetString(AnalyticsTracker.ANALYTICS_KEY) : null);

    /// <summary>
    /// A fresh process's tracker with the saved queue <paramref name="saved"/> (none: a first start), of a player
    /// who agreed to page views unless told otherwise.
    /// </summary>
    private void SetUp(string endpoint, string? saved = null, bool consent = true)
    {
        Config.ANALYTICS_URL = endpoint;
        // The reset comes before consent is set, and the stored text is written before `Setup`,
        // which reads it and may already begin to dispatch. Consent therefore has to be decided by
        // then too.
        AnalyticsTracker.ResetForTests();
        AnalyticsTracker.Consent = consent;
        Host.Invoke(() =>
        {
            PlayerPrefs.DeleteKey(AnalyticsTracker.ANALYTICS_KEY);
            if (saved != null)
            {
                PlayerPrefs.SetString(AnalyticsTracker.ANALYTICS_KEY, saved);
            }
            AnalyticsTracker.Setup();
        });
    }

    /// <summary>
    /// The segments are joined into one path with a leading slash that is not doubled: "a", "b"
    /// gives "/a/b" and "/x" stays "/x".
    /// </summary>
    private void Track(params string[] segments) => Host.Invoke(() => AnalyticsTracker.TrackPageView(false, "UA-1", segments));

    private void DispatchAndWait()
    {
        Host.Invoke(AnalyticsTracker.DispatchPageView);
        // The dispatch only begins the sending; frames have to run until it ends. With nothing to
        // send the wait is over at once.
        Host.RunFramesUntil(() => !AnalyticsTracker.IsSending);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. Once the probe has stopped nothing listens there,
    /// so a connection is refused quickly and no outside network is needed.
    /// </summary>
    private static string ClosedEndpoint()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/collect";
    }

    [Fact]
    public void Each_queued_hit_is_one_get_in_order_with_the_query_keys_in_order_and_a_fresh_client_id()
    {
        using var server = new ReplyServer([]);
        SetUp(server.BaseUrl + "collect");
        // Even with nothing recorded, the first start stores the marker "1", by which a later
        // start knows it is not the first.
        Assert.Equal("1", Saved());

        Track("a", "b");
        Track("/x");
        Track("a b/é");
        Assert.Equal(3, AnalyticsTracker.Queue.Count);
        DispatchAndWait();

        SentRequest[] sent = [.. server.Received];
        Assert.All(sent, s => Assert.Equal("GET", s.Method));
        // Group 1 of the pattern is the client id and group 2 the encoded path. Three distinct ids
        // for three hits show that the id is made for each hit and not kept for the player.
        Match[] hits = [.. sent.Select(s => Hit.Match(s.PathAndQuery))];
        Assert.All(sent, s => Assert.Matches(Hit, s.PathAndQuery));
        Assert.Equal(["%2Fa%2Fb", "%2Fx", "%2Fa%20b%2F%C3%A9"], hits.Select(h => h.Groups[2].Value));
        Assert.Equal(3, hits.Select(h => h.Groups[1].Value).Distinct().Count());
        Assert.Empty(AnalyticsTracker.Queue);
        Assert.Equal("1", Saved());
    }

    [Fact]
    public void Two_hits_in_one_millisecond_carry_different_client_ids()
    {
        Assert.NotEqual(AnalyticsTracker.MakeClientId(), AnalyticsTracker.MakeClientId());
        Assert.Equal("%2Fx", AnalyticsTracker.Encode("/x"));
        // Letters, digits and the four marks `-_.~` stay as they are, while `!` and `*` are
        // encoded too, as their hexadecimal codes 21 and 2A.
        Assert.Equal("AZaz09-_.~%21%2A", AnalyticsTracker.Encode("AZaz09-_.~!*"));
    }

    [Fact]
    public void An_unreachable_endpoint_gets_one_attempt_per_dispatch_and_the_oldest_hit_counts_its_retries()
    {
        SetUp(ClosedEndpoint());
        Track("a");
        Track("b");

        DispatchAndWait();
        // The sending stops at the first failure, so the second hit keeps 0. Trying all the hits
        // would give 1 and 1.
        Assert.Equal([1, 0], AnalyticsTracker.Queue.Select(h => h.Retry));
        DispatchAndWait();
        Assert.Equal([2, 0], AnalyticsTracker.Queue.Select(h => h.Retry));

        string saved = Saved()!;
        Assert.StartsWith("1", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("\r", saved, StringComparison.Ordinal);
        Assert.False(saved.EndsWith('\n'));
        // The marker "1" stands directly before the first line with no separator, so it is cut off
        // before splitting. Each line is address, retries and date, parted by tabs; a final line
        // break would add an empty third line.
        string[] lines = saved[1..].Split('\n');
        Assert.Equal(2, lines.Length);
        AnalyticsData first = AnalyticsTracker.Queue[0];
        Assert.Equal(first.Url + "\t2\t" + first.Date, lines[0]);
        Assert.EndsWith("\t0\t" + AnalyticsTracker.Queue[1].Date, lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_saved_1_loads_an_empty_queue_without_a_first_start_hit()
    {
        using var server = new ReplyServer([]);
        SetUp(server.BaseUrl + "collect", "1");

        Assert.Empty(AnalyticsTracker.Queue);
        Assert.Equal("1", Saved());
    }

    [Fact]
    public void A_corrupt_line_keeps_the_hits_before_it_and_skips_that_dispatch()
    {
        using var server = new ReplyServer([]);
        string url = server.BaseUrl + "collect?&v=1";

        // The middle line has two fields in place of three. Loading stops there, so the
        // well-formed third line is lost as well, and only the hit with 3 retries and date 100
        // remains.
        SetUp(server.BaseUrl + "collect", "1" + url + "\t3\t100\nbroken\t1\n" + url + "\t0\t200");

        AnalyticsData kept = Assert.Single(AnalyticsTracker.Queue);
        Assert.Equal((url, 3, 100L), (kept.Url, kept.Retry, kept.Date));
        Assert.False(AnalyticsTracker.IsSending);
        // Consent and a reachable endpoint are both given, so the few frames would let a request
        // through if set-up had dispatched after the corrupt line.
        Host.RunFrames(3);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Before_set_up_or_without_an_endpoint_nothing_is_queued_saved_or_sent()
    {
        using var server = new ReplyServer([]);
        AnalyticsTracker.ResetForTests();
        Config.ANALYTICS_URL = server.BaseUrl + "collect";
        Host.Invoke(() => PlayerPrefs.DeleteKey(AnalyticsTracker.ANALYTICS_KEY));

        Track("a");
        // Saving before set-up must not write, or it would replace a stored queue that has not
        // been loaded yet; the key staying absent shows this.
        Host.Invoke(AnalyticsTracker.Save);
        Host.Invoke(AnalyticsTracker.DispatchPageView);
        Assert.Empty(AnalyticsTracker.Queue);
        Assert.Null(Saved());

        // This set-up gives consent, so here it is the empty endpoint that keeps the hit out of
        // the queue.
        SetUp("");
        Track("a");
        DispatchAndWait();
        Assert.Empty(AnalyticsTracker.Queue);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Without_consent_nothing_is_recorded_or_sent_not_even_a_saved_queue_and_consent_given_later_sends_it()
    {
        Assert.False(AnalyticsTracker.Consent);
        using var server = new ReplyServer([]);
        string old = server.BaseUrl + "collect?&v=1&dp=%2Fold";
        SetUp(server.BaseUrl + "collect", "1" + old + "\t0\t5", consent: false);

        Track("a");
        DispatchAndWait();
        // The one hit left is the stored one: it is loaded and kept without consent, while the new
        // page view is not recorded at all.
        Assert.Single(AnalyticsTracker.Queue);
        Assert.Empty(server.Received);

        AnalyticsTracker.Consent = true;
        DispatchAndWait();
        Assert.Empty(AnalyticsTracker.Queue);
        // Only the beginning is compared, because the transport adds its time stamp to the end of
        // the address.
        Assert.StartsWith("/collect?&v=1&dp=%2Fold", Assert.Single(server.Received).PathAndQuery, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://collect.example/collect", "https://collect.example/collect")]
    [InlineData("http://127.0.0.1:9/collect", "http://127.0.0.1:9/collect")]
    public void The_endpoint_goes_over_https_unless_it_is_on_this_machine(string endpoint, string used)
    {
        Config.HTTPS = true;
        SetUp(endpoint);
        Track("a");

        // The scheme is already settled when the hit is queued, so nothing has to be sent to see
        // it, and the outside address is never contacted.
        Assert.StartsWith(used + "?&v=1", AnalyticsTracker.Queue.Single().Url, StringComparison.Ordinal);
    }
}
