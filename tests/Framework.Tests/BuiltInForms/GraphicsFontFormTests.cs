/*
 * Queues font descriptions through GraphicsFont.Create, runs frames while the generator form works
 * through them, and then looks at the files, the log and the queue. The constructor points the
 * output at a folder of the test's own under the temporary path, and Dispose deletes it. Two tests
 * block the output folder or the capture file and expect a logged error with the task still
 * queued.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.BuiltInForms;

/// <summary>The bitmap-font generator's queue: capture, conversion and output per task, one message at the end.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class GraphicsFontFormTests : BuiltInFormTest
{
    /// <summary>
    /// Only the path is made here, not the folder, which lets a test put a file in its place.
    /// </summary>
    private readonly string folder_ = Path.Combine(Path.GetTempPath(), "gfont-" + Guid.NewGuid().ToString("N"));

    public GraphicsFontFormTests()
    {
        Config.ENGINE_EDITOR = true;
        App.SetScaleRatio(200f);
        DeveloperSettings.GraphicsFontFolder = folder_;
    }

    public override void Dispose()
    {
        // The rendered pictures hold textures of the engine: they go while it still runs.
        Host.Invoke(GraphicsFont.ResetForTests);
        base.Dispose();
        // The folder is absent when nothing was written. The check is also false for a plain file
        // at that path, so the test that makes one deletes it itself.
        if (Directory.Exists(folder_))
        {
            Directory.Delete(folder_, true);
        }
    }

    private static GraphicsFont.Data Describe(string file) =>
        new(file, file, 12, 0, [new GraphicsFont.ColorF(1, 1, 1, 1)], null, default, [new GraphicsFont.ColorF(0, 0, 0, 1)]);

    [Fact]
    public void TwoQueuedDescriptionsAreWrittenInTurnWithOneCompletionMessage()
    {
        // Both are queued in one call on the host's thread, so no frame runs between them.
        Host.Invoke(() =>
        {
            GraphicsFont.Create(Describe("a"), false);
            GraphicsFont.Create(Describe("b"), false);
        });
        Assert.IsType<GraphicsFontForm>(Top);
        // An empty queue alone could be seen while the form is still on the stack, so both
        // conditions are awaited.
        Host.RunFramesUntil(() => GraphicsFont.Tasks.Count == 0 && Top is not GraphicsFontForm);

        string output = Path.Combine(folder_, GraphicsFont.GetFolder());
        foreach (string file in new[] { "a", "b" })
        {
            Assert.True(File.Exists(Path.Combine(output, file + ".png.bytes")));
            Assert.True(File.Exists(Path.Combine(output, file + "_hash.txt")));
        }
        Assert.Single(LogLines, l => l.Contains(GraphicsFontForm.DoneMessage, StringComparison.Ordinal));
        Assert.False(File.Exists(GraphicsFontForm.CapturePath()));
    }

    [Fact]
    public void AnUnwritableOutputFolderIsAnErrorNamingIt()
    {
        File.WriteAllText(folder_, "a file where the folder should be");
        try
        {
            Host.Invoke(() => GraphicsFont.Create(Describe("a"), false));
            // A failed task stays queued, so waiting for an empty queue would not end; a fixed
            // number of frames is run instead.
            Host.RunFrames(6);
            Assert.Contains(LogLines, l => l.Contains(folder_, StringComparison.Ordinal));
            Assert.Single(GraphicsFont.Tasks);
        }
        finally
        {
            File.Delete(folder_);
        }
    }

    [Fact]
    public void AMissingCaptureIsAnErrorNamingIt()
    {
        // A folder where the engine's screenshot would be written: the capture never appears.
        string capture = Host.Invoke(GraphicsFontForm.CapturePath);
        Directory.CreateDirectory(capture);
        try
        {
            Host.Invoke(() => GraphicsFont.Create(Describe("a"), false));
            Host.RunFrames(6);
            Assert.Contains(LogLines, l => l.Contains("the screen capture " + capture + " is missing", StringComparison.Ordinal));
            Assert.Single(GraphicsFont.Tasks);
            Assert.False(File.Exists(Path.Combine(folder_, GraphicsFont.GetFolder(), "a.png.bytes")));
        }
        finally
        {
            Directory.Delete(capture, recursive: true);
        }
    }
}
