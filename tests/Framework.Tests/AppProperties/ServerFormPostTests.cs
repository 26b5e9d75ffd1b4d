/*
 * Tests DoProcOnSrv and CheckTimeOut of the application in a headless host whose web is a
 * RecordingWeb, so a test can inspect the very request object that the framework made. Two kinds
 * of time meet here: loopback traffic runs in real time and is awaited with Wait.Until, while the
 * routine's time-out follows host_.Clock and its steps follow the frames a test runs. The usual
 * path is Start, then web_.Last, then the wait for the network, then frames, and last the static
 * text from IApplication.GetRetOfSrvProc.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text;
using DuvizUrurary.App;
using Engine.Headless;
using Engine.Host;
using Engine.Web;
using Framework.Tests.Http;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.AppProperties;

/// <summary>
/// The server form post, run by the engine's routine runner against loopback servers, on engine time kept by the
/// test's clock: the form it sends, the reply it keeps, the time-out that keeps the previous reply, and the
/// release of every request once it has ended.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ServerFormPostTests : FrameworkStateTest
{
    private readonly RecordingWeb web_ = new();
    private readonly TestApplication app_;
    private readonly TestHost host_;

    public ServerFormPostTests()
    {
        // Made after the base has reset the framework's state, which would forget the application.
        app_ = new TestApplication();
        // The host gets web_, so requests made by the framework pass through Keep and can be
        // fetched afterwards.
        host_ = new TestHost(app_, new HeadlessOptions { Web = web_ });
    }

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Callers read web_.Last right after this returns, so they count on the routine having run as
    /// far as its post by then.
    /// </summary>
    private Routine Start(IEnumerator routine) => host_.Invoke(() => host_.Engine.Scene.Routines.Start(routine));

    /// <summary>Posts, waits in real time for the request to end, then runs the frames that read its outcome.</summary>
    private RecordingWeb.Request PostAndFinish(string url, params string[] keys)
    {
        Routine routine = Start(app_.DoProcOnSrv(url, keys));
        RecordingWeb.Request request = web_.Last;
        Wait.Until(() => request.IsDone, "the request to end");
        host_.RunFramesUntil(() => routine.IsDone);
        return request;
    }

    [Fact]
    public void TheKeysArePostedAsNumberedKeywordsAndTheReplyIsKept()
    {
        using var server = new ReplyServer(Encoding.UTF8.GetBytes("受付 ok"));
        Assert.Equal("", IApplication.GetRetOfSrvProc());

        RecordingWeb.Request request = PostAndFinish(server.BaseUrl + "proc.php", "a", "b c", "&=");

        SentRequest sent = Assert.Single(server.Received);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/proc.php", sent.PathAndQuery);
        // Numbering starts at 1 in argument order. The values are form-encoded: the space in "b c"
        // becomes +, and "&=" becomes %26%3D, so it cannot split the body into further fields.
        Assert.Equal("keyword1=a&keyword2=b+c&keyword3=%26%3D", Encoding.UTF8.GetString(sent.Body));
        Assert.Equal("受付 ok", IApplication.GetRetOfSrvProc());
        Assert.Equal(1, request.Releases);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void AnErrorReplyEmptiesTheKeptText(int status)
    {
        using var good = new ReplyServer(Encoding.UTF8.GetBytes("first"));
        using var failing = new ReplyServer(_ => Encoding.UTF8.GetBytes("not this"), status);
        // Leaves "first" as the kept text, so the empty string found below proves that it was
        // cleared and not just unset.
        PostAndFinish(good.BaseUrl, "a");

        RecordingWeb.Request request = PostAndFinish(failing.BaseUrl, "a");

        Assert.Equal("", IApplication.GetRetOfSrvProc());
        Assert.Equal(1, request.Releases);
    }

    [Fact]
    public void AReplyHeldPastTheTimeOutLeavesThePreviousTextAndTheRequestIsReleasedWhenItEnds()
    {
        using var good = new ReplyServer(Encoding.UTF8.GetBytes("first"));
        using var gate = new SemaphoreSlim(0);
        using var holding = new ReplyServer(_ =>
        {
            // The handler blocks until the test releases the gate. The 30 second limit lets it
            // return even when the test fails before that.
            gate.Wait(TimeSpan.FromSeconds(30));
            return Encoding.UTF8.GetBytes("too late");
        });
        PostAndFinish(good.BaseUrl, "a");
        host_.Engine.LogRecord.Clear();

        // The callback must replace this mark; finding an empty string later shows that it ran,
        // with an empty reply.
        string own = "-";
        Routine routine = Start(app_.DoProcOnSrv(holding.BaseUrl, ["a", "b"], r => own = r));
        RecordingWeb.Request request = web_.Last;
        // The server must have the request in hand before engine time moves, so that what times
        // out is a held reply.
        Wait.Until(() => !holding.Received.IsEmpty, "the held request to arrive");

        // Just short of the time-out the routine still waits.
        host_.Clock.Advance(9.5);
        host_.RunFrames(2);
        Assert.False(routine.IsDone);

        // 9.5 + 0.5 brings the advances to 10 engine seconds, where the routine gives up. Little
        // real time passes, so the server is still holding its reply.
        host_.Clock.Advance(0.5);
        host_.RunFramesUntil(() => routine.IsDone);

        Assert.Equal("first", IApplication.GetRetOfSrvProc());
        // The request's own reply is none: it did not come in time.
        Assert.Equal("", own);
        Assert.Contains("TimeOut", host_.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info));
        Assert.False(request.IsDone);
        Assert.Equal(0, request.Releases);

        // The request was not cancelled: the late reply arrives, is not kept, and the request is released then.
        gate.Release();
        Wait.Until(() => request.IsDone, "the held request to end");
        // The release needs frames to run after the request has ended; the two frames further down
        // would show up a second release.
        host_.RunFramesUntil(() => request.Releases == 1);
        Assert.Null(request.Error);
        Assert.Equal("first", IApplication.GetRetOfSrvProc());
        host_.RunFrames(2);
        Assert.Equal(1, request.Releases);
    }

    [Fact]
    public void TheWaitForADoneRequestEndsAfterOneMoreFrameWithoutATimeOut()
    {
        using var server = new ReplyServer(Encoding.UTF8.GetBytes("x"));
        // The cast holds because Get returns what Keep made. No routine owns this request, so the
        // test disposes it itself.
        using var request = (RecordingWeb.Request)web_.Get(server.BaseUrl);
        Wait.Until(() => request.IsDone, "the request to end");

        Routine wait = Start(app_.CheckTimeOut(request, 5f));
        Assert.False(wait.IsDone);
        host_.RunFrame();

        Assert.True(wait.IsDone);
        Assert.DoesNotContain("TimeOut", host_.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info));
    }

    /// <summary>The engine's web, keeping every request it started and counting each one's releases.</summary>
    private sealed class RecordingWeb : IWeb
    {
        private readonly HttpWeb inner_ = new();
        private readonly ConcurrentQueue<Request> made_ = new();

        /// <summary>
        /// The newest request, as the queue keeps the order of creation. Throws when nothing has
        /// been requested yet.
        /// </summary>
        public Request Last => made_.Last();

        public TimeSpan Timeout
        {
            get => inner_.Timeout;
            set => inner_.Timeout = value;
        }

        public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) =>
            Keep(inner_.Get(url, headers, maxReplyBytes));

        public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
            IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) =>
            Keep(inner_.Post(url, body, contentType, headers, maxReplyBytes));

        public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
            IReadOnlyDictionary<string, string>? headers = null) =>
            Keep(inner_.PostForm(url, fields, headers));

        /// <summary>
        /// The wrapper is queued and returned as one object, so the test sees the state and
        /// releases of the request the framework holds.
        /// </summary>
        private Request Keep(IWebRequest request)
        {
            var kept = new Request(request);
            made_.Enqueue(kept);
            return kept;
        }

        internal sealed class Request(IWebRequest inner) : IWebRequest
        {
            private int releases_;

            public int Releases => Volatile.Read(ref releases_);

            public string Url => inner.Url;

            public string Method => inner.Method;

            public bool IsDone => inner.IsDone;

            public string? Error => inner.Error;

            public int StatusCode => inner.StatusCode;

            public byte[] Data => inner.Data;

            public string Text => inner.Text;

            public IReadOnlyDictionary<string, string> ResponseHeaders => inner.ResponseHeaders;

            public float Progress => inner.Progress;

            public void Cancel() => inner.Cancel();

            public void Dispose()
            {
                // Counts repeated calls too, so a double release shows as 2.
                Interlocked.Increment(ref releases_);
                inner.Dispose();
            }
        }
    }
}
