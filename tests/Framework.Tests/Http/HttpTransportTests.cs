/*
 * Checks the HTTP front end to end: replies, error state, time stamps, time-outs, retry questions
 * and logging. Request is the usual path: OnWorker starts a worker, Attempt makes the call there
 * and reads the error accessors on that same thread, and the host's frames run meanwhile because
 * the request needs the main thread. A reply opens with OK or NG and one separator byte, followed
 * by the payload or by the server's code and text. Static settings, the clock and the time-out are
 * set before the request they are meant for.
 */
using DuvizUrurary.App;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;
using Framework.Tests.Support;
using HttpFront = DuvizUrurary.IO.Http;
using TestSupport;

namespace Framework.Tests.Http;

/// <summary>Requests from worker threads through the main thread to a loopback server that speaks the reply envelope.</summary>
[Collection(FrameworkGlobals.Name)]
public class HttpTransportTests : HostedApplicationTest
{
    /// <summary>The advice texts below are the English wording, so the base language is English whatever the locale.</summary>
    public HttpTransportTests() => DuvizUrurary.Language.Language.priorityLanguage_ = DuvizUrurary.Language.Language.ENGLISH;

    /// <summary>What a worker saw: the parts or the failure, and the error state it read afterwards on its own thread.</summary>
    private sealed record Outcome(byte[][]? Parts, Exception? Error, int Code, string Text, string Text2, string Url);

    /// <summary>
    /// Expected from GetErrorText when a failure brings no text of its own, and again once the text
    /// has been popped.
    /// </summary>
    private const string Advice = "Make sure to allow connection to network and<br>check your signal quality.";

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Text with "\n" for line feeds, then hex bytes after a "#" (for binary tails).</summary>
    private static byte[] Reply(string shape)
    {
        // The test data holds a backslash and an n as two characters, which become one line feed
        // here. "OK\n#00000002AABB" thus turns into the bytes 4F 4B 0A 00 00 00 02 AA BB.
        int hash = shape.IndexOf('#', StringComparison.Ordinal);
        string text = (hash < 0 ? shape : shape[..hash]).Replace("\\n", "\n", StringComparison.Ordinal);
        byte[] tail = hash < 0 ? [] : Convert.FromHexString(shape[(hash + 1)..]);
        return [.. Bytes(text), .. tail];
    }

    /// <summary>
    /// LongRunning asks for a thread of its own instead of a pool thread, which fits work that
    /// blocks and an error state kept by thread.
    /// </summary>
    private Task<T> StartWorker<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None,
        TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// The wait has to run frames: the worker depends on the main thread, and blocking here would
    /// leave both waiting. GetResult then rethrows the worker's own exception, without an
    /// AggregateException around it.
    /// </summary>
    private T OnWorker<T>(Func<T> work)
    {
        Task<T> task = StartWorker(work);
        Host.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The exception is caught and kept so that the accessors can still be read on the thread that
    /// failed. On another thread they would tell of another state.
    /// </summary>
    private static Outcome Attempt(Func<byte[][]> request)
    {
        byte[][]? parts = null;
        Exception? error = null;
        try
        {
            parts = request();
        }
        catch (Exception e)
        {
            error = e;
        }
        return new Outcome(parts, error, HttpFront.GetErrorCode(), HttpFront.GetErrorText(), HttpFront.GetErrorText2(),
            HttpFront.GetErrorUrl());
    }

    private Outcome Request(string url, byte[]? send = null, bool check = true, bool split = false) =>
        OnWorker(() => Attempt(() => HttpFront.Connect(url, send, check, split)));

    private static string Hex(byte[][] parts) => string.Join(",", parts.Select(Convert.ToHexString));

    /// <summary>
    /// With split on, the payload is a row of parts, each led by a four-byte length, high byte
    /// first: 00000002 AABB is one part of two bytes. With split off the same bytes stay together,
    /// length included. A success leaves code 0 and no address in the error state.
    /// </summary>
    [Theory]
    [InlineData("OK", true, false, "")]                       // one empty part
    [InlineData("OK", true, true, "<none>")]                  // no parts
    [InlineData("OK\\n", true, false, "")]
    [InlineData("OK\\n#00000002AABB", true, true, "AABB")]
    [InlineData("OK\\n#00000002AABB", true, false, "00000002AABB")]
    [InlineData("OK\\n#0000000000000001CC", true, true, ",CC")] // an empty part, then one byte
    [InlineData("OK\\nhi", true, false, "6869")]
    [InlineData("OK#FF6869", true, false, "6869")]            // the separator is skipped whatever it is
    [InlineData("plain", false, false, "706C61696E")]         // without the check the whole reply is the payload
    public void ASuccessReplyIsCutIntoItsParts(string reply, bool check, bool split, string expected)
    {
        using var server = new ReplyServer(Reply(reply));
        Outcome got = Request(server.BaseUrl + "api/x.php", null, check, split);
        Assert.Null(got.Error);
        Assert.Equal(expected, got.Parts!.Length == 0 ? "<none>" : Hex(got.Parts));
        Assert.Equal(0, got.Code);
        Assert.Equal("", got.Url);
    }

    /// <summary>
    /// After NG the first line is the code and the second the text, where a bar stands for a line
    /// feed; later lines are dropped. Spaces round the number do no harm. If it is not a number,
    /// the whole text is shown with line feeds as spaces and angle brackets as round ones, and the
    /// code is -98. That is also the code for a 0, though text after the 0 is kept.
    /// </summary>
    [Theory]
    [InlineData("NG\\n12\\nfoo|bar", 12, "foo\nbar")]
    [InlineData("NG\\n12\\nfoo|bar\\nthird line", 12, "foo\nbar")]
    [InlineData("NG\\n 7 \\n", 7, "")]
    [InlineData("NG\\nx", -98, "x")]                                          // not a number: the whole text
    [InlineData("NG\\nbad <b>x</b>\\nnext", -98, "bad (b)x(/b) next")]
    [InlineData("NG\\n0", -98, null)]                                         // code 0 is no server code
    [InlineData("NG\\n0\\nsorry", -98, "sorry")]
    [InlineData("NG\\n", -98, null)]                                          // nothing after the envelope
    [InlineData("NG", -98, null)]
    public void AFailureReplyRaisesTheServersCodeAndText(string reply, int code, string? text)
    {
        using var server = new ReplyServer(Reply(reply));
        Outcome got = Request(server.BaseUrl + "api/x.php?id=5");
        var error = Assert.IsType<ZorviException>(got.Error);
        Assert.Equal("http error", error.Message);
        // The exception keeps null when the server sent no text; the standard advice comes in at
        // GetErrorText. GetErrorText2 gives the raw reply, envelope included.
        Assert.Equal(text, error.DisplayMessage);
        Assert.Equal(code, got.Code);
        Assert.Equal(Encoding.UTF8.GetString(Reply(reply)), got.Text2);
        Assert.StartsWith(server.BaseUrl + "api/x.php?id=5&_ts=", got.Url, StringComparison.Ordinal);
        // With no text of the server's the player gets the standard advice (in the base language, English here).
        Assert.Equal(text ?? Advice, got.Text);
    }

    /// <summary>
    /// Two bytes are the least a reply can have, since a bare "OK" passes. Anything shorter is a
    /// transport fault, hence an IOException and not the ZorviException of an NG reply.
    /// </summary>
    [Theory]
    [InlineData("", "response 0 bytes")]
    [InlineData("O", "response 1 bytes")]
    public void AReplyTooShortForTheEnvelopeIsAnIoError(string reply, string message)
    {
        using var server = new ReplyServer(Bytes(reply));
        Outcome got = Request(server.BaseUrl + "a.php");
        var error = Assert.IsType<IOException>(got.Error);
        Assert.Equal(message, error.Message);
        Assert.Equal(-98, got.Code);
    }

    /// <summary>
    /// With the setting on, four more bytes follow the caller's body; with it off, the body arrives
    /// unchanged. The expected values hold the whole body, so a change in place or length shows up.
    /// </summary>
    [Theory]
    [InlineData(true, "AABBCC4D41524B")]
    [InlineData(false, "AABBCC")]
    public void APostBodyCarriesTheMarkWhileItIsOn(bool mark, string expected)
    {
        Config.POST_MARK = mark;
        using var server = new ReplyServer(Bytes("OK"));
        Outcome got = Request(server.BaseUrl + "up.php", [0xAA, 0xBB, 0xCC]);
        Assert.Null(got.Error);
        SentRequest sent = Assert.Single(server.Received);
        Assert.Equal("POST", sent.Method);
        Assert.Equal(expected, Convert.ToHexString(sent.Body));
    }

    /// <summary>
    /// The method follows from the body: null gives a GET, while the bytes in the test above give a
    /// POST.
    /// </summary>
    [Fact]
    public void ARequestWithoutBodyIsAGetWithAnEmptyBody()
    {
        using var server = new ReplyServer(Bytes("OK"));
        Assert.Null(Request(server.BaseUrl + "get.php").Error);
        SentRequest sent = Assert.Single(server.Received);
        Assert.Equal("GET", sent.Method);
        Assert.Empty(sent.Body);
    }

    /// <summary>
    /// The stamp is joined with "?" when the path has no query and with "&amp;" when it has one.
    /// The 456 ms of the instant are cut off.
    /// </summary>
    [Theory]
    [InlineData("a.php", "/a.php?_ts=20240305100203")]
    [InlineData("a.php?k=v", "/a.php?k=v&_ts=20240305100203")]
    public void TheAddressIsStampedWithTheTrustedTimeInTheDefaultZone(string path, string expected)
    {
        // 01:02:03 UTC is 10:02:03 in the default zone off the device (Asia/Tokyo).
        long instant = new DateTimeOffset(2024, 3, 5, 1, 2, 3, 456, TimeSpan.Zero).ToUnixTimeMilliseconds();
        JSystem.SetClock(() => instant);
        using var server = new ReplyServer(Bytes("OK"));
        Assert.Null(Request(server.BaseUrl + path).Error);
        Assert.Equal(expected, Assert.Single(server.Received).PathAndQuery);
    }

    /// <summary>
    /// 15:00:09 UTC is nine hours earlier than the zone's clock, so the stamp rolls over into the
    /// next day, month and year. The instant is chosen to give one-digit values from the month down
    /// to the seconds, all of which need their zero.
    /// </summary>
    [Fact]
    public void TheStampHasFourteenDigitsWithZeroPadding()
    {
        long instant = new DateTimeOffset(2031, 12, 31, 15, 0, 9, TimeSpan.Zero).ToUnixTimeMilliseconds();
        JSystem.SetClock(() => instant);
        // The default zone is the platform's answer, asked for on the main thread.
        Assert.Equal("20320101000009", Host.Invoke(HttpObject.TimeStamp));
    }

    [Fact]
    public void TheScoreRequestIsSentLikeAnyOther()
    {
        using var server = new ReplyServer(Bytes("OK\n17,3"));
        Outcome got = Request(server.BaseUrl + "game/get_score.php?u=1");
        Assert.Null(got.Error);
        Assert.Equal("17,3", Encoding.UTF8.GetString(got.Parts![0]));
        Assert.StartsWith("/game/get_score.php?u=1&_ts=", Assert.Single(server.Received).PathAndQuery, StringComparison.Ordinal);
    }

    /// <summary>
    /// The address, stamp included, is already on record although no reply came. The single
    /// connection shows that the time-out did not lead to a second try.
    /// </summary>
    [Fact]
    public void ASilentServerEndsInTheTimeOut()
    {
        HttpObject.TimeoutMs = 300;
        using var server = new SilentServer();
        Outcome got = Request(server.BaseUrl + "slow.php");
        var error = Assert.IsType<IOException>(got.Error);
        Assert.Equal("timeout", error.Message);
        Assert.Equal(-98, got.Code);
        Assert.StartsWith(server.BaseUrl + "slow.php?_ts=", got.Url, StringComparison.Ordinal);
        Assert.Equal(1, server.Connected.CurrentCount);
    }

    /// <summary>
    /// OnWorker would not return before the request ends, so the worker is started directly.
    /// Waiting for the connection makes sure that Interrupt meets a request already under way and
    /// not one still to be made.
    /// </summary>
    [Fact]
    public async Task InterruptFromTheMainThreadEndsAPollingRequest()
    {
        using var server = new SilentServer();
        Task<Outcome> worker = StartWorker(() => Attempt(() => HttpFront.Connect(server.BaseUrl + "wait.php", null, true, false)));
        Host.RunFramesUntil(() => server.Connected.CurrentCount > 0);
        Host.Invoke(HttpFront.Interrupt);
        Host.RunFramesUntil(() => worker.IsCompleted);
        Outcome got = await worker;
        var error = Assert.IsType<ThreadInterruptedException>(got.Error);
        Assert.Equal("interrupted", error.Message);
        Assert.Equal(-98, got.Code);
    }

    /// <summary>
    /// The refusal comes before a connection is made, yet the worker's error state is filled as for
    /// a failure on the network.
    /// </summary>
    [Fact]
    public void WithTheNetworkSwitchedOffNothingIsSent()
    {
        Config.INTERNET = false;
        using var server = new ReplyServer(Bytes("OK"));
        Outcome got = Request(server.BaseUrl + "a.php", [1, 2, 3]);
        var error = Assert.IsType<InvalidOperationException>(got.Error);
        Assert.Equal("インターネット通信は無効です！。Config.INTERNETを確認してください。", error.Message);
        Assert.Equal(-98, got.Code);
        Assert.Empty(server.Received);
    }

    /// <summary>
    /// Host.Invoke puts the call on the main thread, where waiting for a reply would hold up the
    /// very frames the request needs. The query value must stay out of the exception's text, and
    /// the error code has to be read back on the main thread as well.
    /// </summary>
    [Fact]
    public void ARequestOnTheMainThreadFailsAtOnceWithoutBeingSent()
    {
        using var server = new ReplyServer(Bytes("OK"));
        var error = Host.Invoke(() => Assert.Throws<InvalidOperationException>(
            () => HttpFront.Connect(server.BaseUrl + "a.php?token=secret", null, true)));
        Assert.Contains("main thread", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
        Assert.Empty(server.Received);
        // The developer toast names the address without its query values.
        Assert.Contains(Host.Engine.LogRecord.Messages(EngineLogLevel.Info),
            m => m.StartsWith("UIスレッドで通信が行われました。", StringComparison.Ordinal) && m.Contains("token=***", StringComparison.Ordinal));
        Assert.Equal(-98, Host.Invoke(HttpFront.GetErrorCode));
    }

    [Fact]
    public async Task EachThreadReadsOnlyItsOwnError()
    {
        using var server = new ReplyServer(r => Bytes(r.PathAndQuery.StartsWith("/a", StringComparison.Ordinal) ? "NG\n12\nfrom a" : "NG\n34\nfrom b"));
        // Without the barrier one worker could read its error before the other had failed, and a
        // state shared by both would go unnoticed. It is passed inside the delegate, so before
        // Attempt turns to the accessors.
        using var bothSent = new Barrier(2);
        Outcome Run(string path) => Attempt(() =>
        {
            try
            {
                return HttpFront.Connect(server.BaseUrl + path, null, true, false);
            }
            finally
            {
                // Each reads its error only once the other's request has failed too.
                bothSent.SignalAndWait(Wait.Timeout);
            }
        });
        Task<Outcome> a = StartWorker(() => Run("a.php"));
        Task<Outcome> b = StartWorker(() => Run("b.php"));
        Host.RunFramesUntil(() => a.IsCompleted && b.IsCompleted);
        Outcome fromA = await a;
        Outcome fromB = await b;
        Assert.Equal((12, "from a"), (fromA.Code, fromA.Text));
        Assert.Equal((34, "from b"), (fromB.Code, fromB.Text));
        // The main thread made no request: it reads no error, not a worker's.
        Assert.Equal((0, "", "", ""), Host.Invoke(() =>
            (HttpFront.GetErrorCode(), HttpFront.GetErrorText(), HttpFront.PopErrorText(), HttpFront.GetErrorUrl())));
    }

    /// <summary>
    /// The array is filled from left to right, so each Pop is followed by a Get that shows what is
    /// left. After its text is popped the thread gets the standard advice, not the empty text of a
    /// thread that made no request. The calls share one worker because another would see its own
    /// state.
    /// </summary>
    [Fact]
    public void PopFormsClearTheThreadsErrorState()
    {
        using var server = new ReplyServer(Bytes("NG\n5\nbusy"));
        string[] seen = OnWorker(() =>
        {
            Attempt(() => HttpFront.Connect(server.BaseUrl + "a.php", null, true, false));
            return new[]
            {
                HttpFront.PopErrorCode().ToString(System.Globalization.CultureInfo.InvariantCulture),
                HttpFront.GetErrorCode().ToString(System.Globalization.CultureInfo.InvariantCulture),
                HttpFront.PopErrorText(), HttpFront.GetErrorText(),
                HttpFront.PopErrorUrl().Length > 0 ? "url" : "", HttpFront.GetErrorUrl(),
            };
        });
        Assert.Equal(["5", "0", "busy", Advice, "url", ""], seen);
    }

    [Fact]
    public void ANewRequestStartsWithAFreshErrorState()
    {
        int calls = 0;
        using var server = new ReplyServer(_ => Bytes(Interlocked.Increment(ref calls) == 1 ? "NG\n9\nfirst" : "OK"));
        (int, int) codes = OnWorker(() =>
        {
            Attempt(() => HttpFront.Connect(server.BaseUrl + "a.php", null, true, false));
            int first = HttpFront.GetErrorCode();
            // This call stands outside Attempt, so a failure would reach the test through
            // OnWorker. It has to run on the thread of the first request, or a code of 0 would
            // prove nothing.
            HttpFront.Connect(server.BaseUrl + "a.php", null, true, false);
            return (first, HttpFront.GetErrorCode());
        });
        Assert.Equal((9, 0), codes);
    }

    /// <summary>
    /// Reading is allowed without a request before it: the accessors answer with 0 and empty texts,
    /// not with null or an exception.
    /// </summary>
    [Fact]
    public void WithoutAnyEntryTheAccessorsGiveNothing()
    {
        Assert.Equal(0, HttpFront.GetErrorCode());
        Assert.Equal("", HttpFront.GetErrorText());
        Assert.Equal("", HttpFront.GetErrorText2());
        Assert.Equal("", HttpFront.GetErrorUrl());
    }

    [Fact]
    public void TheEntryTableKeepsAboutTwentyIdleEntries()
    {
        Config.INTERNET = false; // every request fails before it is sent
        for (int i = 0; i < 25; i++)
        {
            // A new thread for each request gives each an error entry of its own, which a pool
            // thread used twice would not. The threads run one after another, so the earlier
            // entries are idle by the time of the count, and 5 of the 25 are gone.
            var t = new Thread(() => Assert.Throws<InvalidOperationException>(() => HttpFront.Connect("http://127.0.0.1:9/a.php", null, true, false)));
            t.Start();
            Host.RunFramesUntil(() => !t.IsAlive); // the time stamp asks the main thread for the default zone
        }
        Assert.Equal(20, HttpFront.EntryCount);
    }

    /// <summary>
    /// The same time-out happens twice, first with retry off and no question, then with it on. The
    /// update action plays the player; without it the request would go on waiting for an answer
    /// while the frames run. One matching log line shows that declining ends the matter.
    /// </summary>
    [Fact]
    public void ANetworkFailureAsksToRetryOnlyWhenRetryIsEnabled()
    {
        HttpObject.TimeoutMs = 200;
        using var server = new SilentServer();
        Assert.IsType<IOException>(Request(server.BaseUrl + "a.php").Error);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("[Dialog]", StringComparison.Ordinal));

        HttpFront.IsRetryEnable = true;
        // The player answers the question in the window with its second choice: the failure passes on after one question.
        App.OnUpdateAction = () =>
        {
            if (App.IsGUIOpen())
            {
                App.EndGUI_DialogButton(Dialog.BUTTON_NO);
            }
        };
        Assert.IsType<IOException>(Request(server.BaseUrl + "a.php").Error);
        Assert.Single(LogLines, l => l.StartsWith("[Dialog] Connection: Failure to network connection.", StringComparison.Ordinal)
            && l.EndsWith("[Retry,Cancel]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Retry is switched on so that the missing question means something: an NG reply is an answer
    /// from the server, not a network failure, and so it passes on after a single request.
    /// </summary>
    [Fact]
    public void AServerFailureIsNeverRetried()
    {
        HttpFront.IsRetryEnable = true;
        using var server = new ReplyServer(Bytes("NG\n3\nno"));
        Assert.IsType<ZorviException>(Request(server.BaseUrl + "a.php").Error);
        Assert.Single(server.Received);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("[Dialog]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Parameter names stay readable and their values become ***, the added time stamp's too. The
    /// second check covers the other log lines, where the value could show up as well.
    /// </summary>
    [Fact]
    public void TheRequestAddressIsLoggedWithItsQueryValuesHidden()
    {
        using var server = new ReplyServer(Bytes("OK"));
        Assert.Null(Request(server.BaseUrl + "a.php?user=42").Error);
        Assert.Contains(LogLines, l => l == "[URL] " + server.BaseUrl + "a.php?user=***&_ts=***");
        Assert.DoesNotContain(LogLines, l => l.Contains("user=42", StringComparison.Ordinal));
    }
}
