/*
 * Exercises the static Log class: plain logging, the error listener, draw-call and mesh recording,
 * address redaction and trimming by bytes. Info prints when Config.PRINT is on, Warning prints
 * regardless, and Error hands its text to the listener set beforehand; Info and Error also return
 * the log text. Recordings follow a start, add, end order. Log and Config are shared by the whole
 * process, so the class joins a test collection, whose tests do not run in parallel with each
 * other.
 */
using System.Collections.Concurrent;
using System.Text;
using DuvizUrurary.Graphics;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

[Collection(FrameworkGlobals.Name)]
public class LogTests : FrameworkStateTest
{
    [Fact]
    public void WithPrintOffNothingIsPrintedButTheTextIsReturned()
    {
        Config.PRINT = false;
        Assert.Equal("hello", Log.Info("hello"));
        // Having neither text nor exception yields an empty string rather than null, so callers
        // can use the result without a check.
        Assert.Equal("", Log.Info(null, null));
        Assert.Equal("", Log.Info(new InvalidOperationException("x")));
        Log.Print("p");
        Log.Println("q");
        Assert.Empty(LogLines);
    }

    [Fact]
    public void WithPrintOnTheLogTextAndThenTheExceptionArePrinted()
    {
        var e = new EndOfStreamException("short");
        Assert.Equal("EndOfStream:read", Log.Info("read", e));
        // Two separate lines are printed: first the text prefixed with the shortened exception
        // name, then the exception's full description. Only the first is returned.
        Assert.Equal(["EndOfStream:read", e.ToString()], LogLines);
    }

    [Fact]
    public void AWarningIsPrintedEvenWithPrintOff()
    {
        Config.PRINT = false;
        Assert.Equal("record 0 restored", Log.Warning("record 0 restored"));
        Assert.Equal(["record 0 restored"], LogLines);
    }

    [Fact]
    public void InfoOfAnExceptionAlonePrintsItAndReturnsNothing()
    {
        var e = new FormatException("bad");
        Assert.Equal("", Log.Info(e));
        Assert.Equal([e.ToString()], LogLines);
    }

    /// <summary>
    /// Names lose a trailing "Exception" and then a trailing "Error". ErrorException therefore
    /// shrinks to "Error" and on to nothing, while ParseError loses just its one suffix. A generic
    /// type's runtime name ends in an arity mark, as in "GenericException`1", which has to go
    /// before the suffix can match.
    /// </summary>
    public static TheoryData<Exception?, string> ThrowableNames => new()
    {
        { null, "" },
        { new EndOfStreamException(), "EndOfStream" },
        { new InvalidOperationException(), "InvalidOperation" },
        { new ParseError(), "Parse" },
        { new ErrorException(), "" },
        { new Exception(), "" },
        { new Plain(), "Plain" },
        { new GenericException<int>(), "Generic" },
    };

    [Theory]
    [MemberData(nameof(ThrowableNames))]
    public void ThrowableNameDropsExceptionThenError(Exception? e, string expected)
    {
        Assert.Equal(expected, Log.GetThrowableName(e));
    }

    /// <summary>
    /// The colon appears only when both halves exist. Null text with an exception gives the bare
    /// name, and null with no exception stays null, unlike Info, which returns an empty string.
    /// </summary>
    [Theory]
    [InlineData("text", false, "text")]
    [InlineData(null, false, null)]
    [InlineData("text", true, "InvalidOperation:text")]
    [InlineData(null, true, "InvalidOperation")]
    public void ThrowableLogJoinsNameAndText(string? text, bool withException, string? expected)
    {
        Exception? e = withException ? new InvalidOperationException() : null;
        Assert.Equal(expected, Log.GetThrowableLog(text, e));
    }

    [Fact]
    public void ErrorPassesTheLogTextToTheListenerEvenWithPrintOff()
    {
        Config.PRINT = false;
        var listener = new Listener();
        Log.SetListener(listener);
        Assert.Equal("IO:save failed", Log.Error("save failed", new IOException()));
        Assert.Equal("plain", Log.Error("plain"));
        Assert.Equal(["IO:save failed", "plain"], listener.Received);
        Assert.Empty(LogLines);
    }

    [Fact]
    public void ErrorOfAnExceptionPassesItsFullText()
    {
        var listener = new Listener();
        Log.SetListener(listener);
        var e = new IOException("disk");
        Assert.Equal("", Log.Error(e));
        // With no text to send, the listener gets the exception's complete description even though
        // the returned string is empty.
        Assert.Equal([e.ToString()], listener.Received);
    }

    [Fact]
    public void ErrorWithoutExceptionCallsNoListener()
    {
        var listener = new Listener();
        Log.SetListener(listener);
        // The cast picks the exception overload, since a bare null could also mean the text
        // overload.
        Assert.Equal("", Log.Error((Exception?)null));
        Log.SetListener(null);
        Log.Error("after removal");
        Assert.Empty(listener.Received);
    }

    [Fact]
    public void AFailingListenerDoesNotMakeLoggingFail()
    {
        // Exceptions thrown by a listener are swallowed inside Error, so the caller still gets its
        // log text back.
        Log.SetListener(new ThrowingListener());
        Assert.Equal("Format:x", Log.Error("x", new FormatException()));
    }

    [Fact]
    public void DrawCallsAddUpByName()
    {
        Log.StartLogDrawCall();
        Assert.True(Log.IsLoggingDrawCall);
        Log.AddLogDrawCall("hero", 2);
        Log.AddLogDrawCall("hero", 3);
        // A null name is dropped, so these 9 calls appear nowhere in the totals. An unnamed or
        // null image is counted instead, under "unknown", which reaches 2.
        Log.AddLogDrawCall((string?)null, 9);
        Log.AddLogDrawCall(new Image(4, 4, "tile"), 1);
        Log.AddLogDrawCall(new Image(4, 4), 1);
        Log.AddLogDrawCall((Image?)null, 1);
        var device = new Engine.Headless.Rendering.HeadlessRenderDevice();
        Engine.Rendering.PassShader Shader(string name, int queue) => Engine.Rendering.PassShader.Compile(
            device, name, "void main() {}", queue, "Opaque", Engine.Rendering.RenderState.Default);
        // Materials are keyed as queue, shader name, then " : " and the image name. A material
        // with no image leaves out the last part, and a null material is counted under "null".
        Log.AddLogDrawCall(new Material(Shader("Sprite", 3000), new Image(1, 1, "hero")), 1);
        Log.AddLogDrawCall(new Material(Shader("Font", 2000), new Image(1, 1)), 1);
        Log.AddLogDrawCall(new Material(Shader("Line", 0), null), 4);
        Log.AddLogDrawCall((Material?)null, 1);

        Dictionary<string, int> calls = Log.EndLogDrawCall();

        Assert.False(Log.IsLoggingDrawCall);
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["hero"] = 5,
                ["tile"] = 1,
                ["unknown"] = 2,
                ["3000 Sprite : hero"] = 1,
                ["2000 Font : unknown"] = 1,
                ["0 Line"] = 4,
                ["null"] = 1,
            },
            calls);
        // Starting again empties the dictionary already handed out, because EndLogDrawCall returns
        // the live one. Read or copy the result before the next recording starts.
        Log.StartLogDrawCall();
        Assert.Empty(calls);
    }

    [Fact]
    public void MeshesAreRecordedInOrder()
    {
        Log.StartLogMesh();
        Log.AddLogMesh(new Image(1, 1, "bg"), 1, 2, 3);
        Log.AddLogMesh(null, 4, 5, 6);
        List<Log.MeshLog> meshes = Log.EndLogMesh();
        Assert.False(Log.IsLoggingMesh);
        Assert.Equal(["bg", "unknown"], meshes.Select(m => m.Image));
        Assert.Equal((4f, 5f, 6f), (meshes[1].X, meshes[1].Y, meshes[1].Z));
        // As with draw calls, the returned list is the recorder's own and is cleared by the next
        // start.
        Log.StartLogMesh();
        Assert.Empty(meshes);
    }

    /// <summary>
    /// Values are masked while names, separators and the fragment stay. A part without "=" is left
    /// alone, an empty value is still masked, and the first "=" ends the name, so "t=a=b" becomes
    /// "t=***".
    /// </summary>
    [Theory]
    [InlineData("http://h/p", "http://h/p")]
    [InlineData("http://h/p?uid=abc&pid=25", "http://h/p?uid=***&pid=***")]
    [InlineData("http://h/p?flag&k=", "http://h/p?flag&k=***")]
    [InlineData("http://h/p?a=1&b=2#top", "http://h/p?a=***&b=***#top")]
    [InlineData("http://h/p?&pid=25", "http://h/p?&pid=***")]
    [InlineData("http://h/p?t=a=b", "http://h/p?t=***")]
    public void RequestAddressesHaveTheirQueryValuesRedacted(string url, string expected)
    {
        Assert.Equal(expected, Log.RedactQuery(url));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TraceUrlLogsOnlyWithTraceAndPrintOn(bool trace, bool print, bool logged)
    {
        Config.TRACE_URL = trace;
        Config.PRINT = print;
        Log.TraceUrl("http://h/x?uid=secret");
        if (logged)
        {
            Assert.Equal(["http://h/x?uid=***"], LogLines);
        }
        else
        {
            Assert.Empty(LogLines);
        }
        Assert.DoesNotContain(LogLines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void CapKeepsShortTextsAsTheyAre()
    {
        Assert.Equal("a\nb\n", Log.CapTail("a\nb\n", 100));
    }

    [Fact]
    public void CapKeepsTheLastBytesFromALineStart()
    {
        string text = "first line\nsecond\nthird\n";
        // The text is 24 bytes long. Its last 10 are "ond\nthird\n", which begin inside a line, so
        // that broken line is dropped. The last 13 begin exactly at "second", so nothing more may
        // be cut.
        Assert.Equal("third\n", Log.CapTail(text, 10));
        Assert.Equal("second\nthird\n", Log.CapTail(text, 13));
    }

    [Fact]
    public void CapOfOneLongLineKeepsItsTailWithoutSplittingACharacter()
    {
        // This takes 2 + 4 + 4 + 1 = 11 bytes. The only line break is the final one, so skipping
        // to a line start would leave nothing. A cap of 7 lands in the middle of the first emoji,
        // whose remaining 2 bytes are dropped, leaving 5.
        string text = "ab😀😀\n";
        string kept = Log.CapTail(text, 9);
        Assert.Equal("😀😀\n", kept);
        kept = Log.CapTail(text, 7);
        Assert.Equal("😀\n", kept);
        Assert.True(Encoding.UTF8.GetByteCount(Log.CapTail("ああああ", 7)) <= 7);
    }

    private sealed class ParseError : Exception;

    private sealed class ErrorException : Exception;

    private sealed class Plain : Exception;

    private sealed class GenericException<T> : Exception;

    private sealed class ThrowingListener : LogListener
    {
        public void OnRecvLog(string log) => throw new InvalidOperationException("listener broke");
    }

    internal sealed class Listener : LogListener
    {
        /// <summary>
        /// Enqueueing is thread-safe, and Received copies the queue into a new list on each read,
        /// so an assertion works on a fixed snapshot.
        /// </summary>
        private readonly ConcurrentQueue<string> received_ = new();

        public IReadOnlyList<string> Received => [.. received_];

        public void OnRecvLog(string log) => received_.Enqueue(log);
    }
}
