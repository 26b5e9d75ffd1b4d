/*
 * Checks the level filter and line format of the console log, and that the recording log stores
 * each message before any such filter applies.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class EngineLogTests
{
    [Theory]
    [InlineData(EngineLogLevel.Info, "[info] i|[warning] w|[error] e")]
    [InlineData(EngineLogLevel.Warning, "[warning] w|[error] e")]
    [InlineData(EngineLogLevel.Error, "[error] e")]
    [InlineData(EngineLogLevel.None, "")]
    public void The_console_log_writes_lines_at_and_above_its_level(EngineLogLevel minimum, string expected)
    {
        var writer = new StringWriter();
        var log = new ConsoleEngineLog(minimum, writer);

        log.Info("i");
        log.Warning("w");
        log.Error("e");

        // Each written line ends in a newline, which would leave an empty last piece when split.
        // Dropping empty pieces also turns the silent None case into "".
        Assert.Equal(expected, string.Join("|", writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void The_recording_log_keeps_messages_in_order_and_passes_them_on()
    {
        var writer = new StringWriter();
        // The inner log starts at Warning, so "one" is kept in Entries but is missing from the
        // writer.
        var log = new RecordingEngineLog(new ConsoleEngineLog(EngineLogLevel.Warning, writer));

        log.Info("one");
        log.Error("two");

        Assert.Equal([new(EngineLogLevel.Info, "one"), new EngineLogEntry(EngineLogLevel.Error, "two")], log.Entries);
        Assert.Equal(["two"], log.Messages(EngineLogLevel.Error));
        Assert.Equal("[error] two" + Environment.NewLine, writer.ToString());
    }
}
