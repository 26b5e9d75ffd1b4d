/*
 * Checks the reply limit of HttpWeb from both ends: what the caller gets and how much of the body
 * was pulled. Most of it runs without a network, with BodyHandler standing in for the transport
 * under HttpClient and GeneratedBody counting the bytes it gives out, so 100 MiB need no memory.
 * One test uses a LoopbackServer instead, to show that the sender is really cut off. Ask picks GET
 * or POST, since both take a limit.
 */
using System.Net;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>
/// A request given a reply limit: a longer reply fails with the limit named and nothing kept, and no more of it is
/// read than the limit and one read, whether its length was announced or not.
/// </summary>
public class ReplyLimitTests
{
    private const long MiB = 1024 * 1024;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static void WaitDone(IWebRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), $"{request.Method} {request.Url} never finished");

    /// <summary>A body of zeros made as it is read, counting the bytes it has handed out.</summary>
    private sealed class GeneratedBody(long length) : Stream
    {
        /// <summary>
        /// Touched through Interlocked because the transfer may read the body on another thread
        /// than the test that checks the count.
        /// </summary>
        private long given_;

        public long Given => Interlocked.Read(ref given_);

        public override bool CanRead => true;

        /// <summary>
        /// StreamContent cannot work out a length from a stream that does not seek, so the length
        /// is known to the client only when BodyHandler announces it.
        /// </summary>
        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The cast cannot overflow, as the result is at most count. Once all bytes are given
            // the minimum is 0, which marks the end of the stream: a length of 1001 read with a
            // 4096-byte buffer gives 1001, then 0.
            int n = (int)Math.Min(count, length - Given);
            // The caller's buffer may hold old data, so the part reported as read has to be
            // zeroed.
            Array.Clear(buffer, offset, n);
            Interlocked.Add(ref given_, n);
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Answers every request with the body, its length announced or not.</summary>
    private sealed class BodyHandler(GeneratedBody body, long length, bool announced) : HttpMessageHandler
    {
        /// <summary>
        /// The one body is handed to whatever request comes and is used up by reading, so a handler
        /// serves a single request per test.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new StreamContent(body);
            content.Headers.ContentLength = announced ? length : null;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request });
        }
    }

    private static IWebRequest Ask(IWeb web, bool post, long limit) => post
        ? web.Post("http://127.0.0.1/pack", [1, 2, 3], maxReplyBytes: limit)
        : web.Get("http://127.0.0.1/pack", maxReplyBytes: limit);

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_reply_of_100_MiB_over_a_1_MiB_limit_fails_having_read_no_more_than_the_limit_and_one_read(bool announced, bool post)
    {
        const long Length = 100 * MiB;
        var body = new GeneratedBody(Length);
        // HttpClient's own time-out is switched off so that it cannot end the request before the
        // limit does.
        using var client = new HttpClient(new BodyHandler(body, Length, announced)) { Timeout = Timeout.InfiniteTimeSpan };

        using IWebRequest request = Ask(new HttpWeb(client), post, MiB);
        WaitDone(request);

        Assert.Equal("the reply is larger than 1048576 bytes", request.Error);
        Assert.Empty(request.Data);
        // An announced length is refused before the body is touched; otherwise reading stops at the limit.
        Assert.InRange(body.Given, 0, announced ? 0 : MiB + PolledWebRequest.ChunkBytes);
    }

    /// <summary>
    /// The cases sit on the edges: exactly 1000 of 1000 passes with or without an announced length,
    /// 1001 fails, a limit of 0 is a real limit that still admits an empty reply, and NoLimit lets
    /// 3 MiB through.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 1000, false)]
    [InlineData(1000, 1001, false)]
    [InlineData(0, 0, false)]
    [InlineData(IWeb.NoLimit, 3 * MiB, false)]
    public void A_reply_up_to_its_limit_arrives_whole_and_one_byte_more_fails(long limit, long length, bool announced)
    {
        var body = new GeneratedBody(length);
        using var client = new HttpClient(new BodyHandler(body, length, announced)) { Timeout = Timeout.InfiniteTimeSpan };

        using IWebRequest request = Ask(new HttpWeb(client), false, limit);
        WaitDone(request);

        // NoLimit is tested first because it is a marker, not a size to compare with.
        bool fits = limit == IWeb.NoLimit || length <= limit;
        Assert.Equal(fits ? null : "the reply is larger than " + limit + " bytes", request.Error);
        // A failed reply must leave no partial data: for 1001 bytes over a limit of 1000 the
        // expected length is 0, not 1000.
        Assert.Equal(fits ? length : 0, request.Data.LongLength);
    }

    [Fact]
    public async Task Over_a_real_connection_a_streamed_reply_past_its_limit_is_left_unsent()
    {
        const long Length = 100 * MiB;
        // Continuations run asynchronously so that the waiting test does not resume inside the
        // handler's TrySetResult call.
        var sent = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async (_, response) =>
        {
            // Chunked sending carries no Content-Length, so the client can notice the excess only
            // by counting what arrives.
            response.SendChunked = true;
            byte[] chunk = new byte[64 * 1024];
            long written = 0;
            try
            {
                while (written < Length)
                {
                    await response.OutputStream.WriteAsync(chunk);
                    // Counted after the write completes, so a write that fails on the dropped
                    // connection adds nothing.
                    written += chunk.Length;
                }
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
            // Placed after the catch, so the test gets its number whether the loop finished or was
            // cut off.
            sent.TrySetResult(written);
        });

        using IWebRequest request = new HttpWeb().Get(server.BaseUrl + "pack", maxReplyBytes: MiB);
        WaitDone(request);

        Assert.Equal("the reply is larger than 1048576 bytes", request.Error);
        Assert.Empty(request.Data);
        // The connection is dropped at the limit: what the server got out is what the sockets' buffers could take.
        long written = await sent.Task.WaitAsync(Patience);
        // The client fails only on a byte past 1 MiB, which lies in the 17th chunk of 64 KiB, so
        // 16 writes, exactly 1 MiB, had completed. The upper bound of 25 MiB leaves room for
        // socket buffers while still proving that most of the 100 MiB stayed unsent.
        Assert.InRange(written, MiB, Length / 4);
    }

    [Fact]
    public void A_negative_limit_other_than_none_is_refused_at_once()
    {
        // The throw comes from Get, before any request exists, so no server is needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HttpWeb().Get("http://127.0.0.1/pack", maxReplyBytes: -2));
    }
}
