using Engine.Desktop.Tests.Support;
using Engine.Headless.Rendering;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Scene;

/// <summary>The reference scene drawn once on a backend: the frame, how the text measured, and every command submitted.</summary>
/// <param name="Frame">The frame read back after its last command.</param>
/// <param name="Layout">How the frame's text measured.</param>
/// <param name="Commands">The first pass's commands followed by the frame's, which end with the frame's capture.</param>
/// <param name="FirstPassCount">How many of <paramref name="Commands"/> the first pass submitted.</param>
/// <param name="MissingCodepoints">The codepoints the font had no glyph for.</param>
public sealed record SceneRun(ImageData Frame, TextLayout Layout, IReadOnlyList<RenderCommand> Commands,
    int FirstPassCount, IReadOnlyList<int> MissingCodepoints)
{
    /// <summary>
    /// Draws the scene through raylib, recorded: the first pass in one frame, the frame itself in the next, so
    /// the render target keeps its colour across frames as well as across passes.
    /// </summary>
    public static SceneRun OnDesktop()
    {
        (RecordingRenderDevice recorder, ReferenceScene scene, List<RenderCommand> first) = GlHarness.Run(device =>
        {
            var recording = new RecordingRenderDevice(device);
            var made = new ReferenceScene(recording);
            return (recording, made, recording.Commands.ToList());
        });

        return GlHarness.Run(device =>
        {
            try
            {
                recorder.ClearCommands();
                TextLayout layout = scene.DrawFrame();
                ImageData frame = recorder.CaptureFrame();
                return new SceneRun(frame, layout, [.. first, .. recorder.Commands], first.Count,
                    scene.TextRenderer.MissingCodepoints.ToArray());
            }
            finally
            {
                scene.Dispose();
            }
        });
    }

    /// <summary>Draws the scene on the headless device with its own recording, the two passes in two frames.</summary>
    public static SceneRun Headless(int width = ReferenceScene.Width, int height = ReferenceScene.Height)
    {
        var device = new HeadlessRenderDevice(width, height);
        using var scene = new ReferenceScene(device);
        List<RenderCommand> first = device.Commands.ToList();

        // A new frame drops the recorded commands, as the desktop recording is restarted for its second frame.
        device.BeginFrame(width, height);
        TextLayout layout = scene.DrawFrame();
        ImageData frame = device.CaptureFrame();
        return new SceneRun(frame, layout, [.. first, .. device.Commands], first.Count,
            scene.TextRenderer.MissingCodepoints.ToArray());
    }
}
