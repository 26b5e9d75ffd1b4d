/*
 * Checks that world coordinates drawn in the window's frame land where the main camera's position
 * and half height put them. The repaint callback runs on the window's thread and has two phases:
 * until the camera is moved it hands over the projection, and afterwards it draws three squares
 * and reads pixels back. Two task completion sources carry the results to the test's thread, which
 * does the asserting. The first must be awaited before the camera is moved, or the untouched
 * projection might never be recorded.
 */
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Platform;

/// <summary>The main camera's view as the window frame's default projection, checked by its pixels.</summary>
[Trait("Category", "Window")]
public sealed class MainCameraWindowTests
{
    [WindowFact]
    public void Drawing_in_world_units_lands_in_the_pixels_the_main_camera_shows_them_at()
    {
        using var run = WindowRun.Open("main camera", 320, 240);
        // The repaint callback runs every frame, so results are set with TrySetResult, which
        // ignores all but the first.
        var seen = new TaskCompletionSource<Dictionary<string, Color32>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fitted = new TaskCompletionSource<Matrix4x4>(TaskCreationOptions.RunContinuationsAsynchronously);
        run.Repaint = engine =>
        {
            // A half height of 30 is the signal that the posted move has been applied.
            if (engine.MainCamera.HalfHeight != 30)
            {
                fitted.TrySetResult(engine.Renderer.Projection);
                return;
            }

            // The camera shows x 960..1040 and y 1970..2030 on 320 by 240 pixels: four pixels a world unit.
            IRenderDevice device = engine.Renderer;
            // World (1000, 2000) is the window's middle, pixel (160, 120), and ten units are 40
            // pixels, so the square spans x 160 to 200 and y 120 to 160. The samples at 155, 205
            // and 115 lie five pixels outside it.
            device.DrawTriangles(Quad(1000, 2000, 10, 10, Color32.Red));
            // The camera's lower left corner, so this covers pixels 0 to 10 both ways.
            device.DrawTriangles(Quad(960, 1970, 2.5f, 2.5f, Color32.Green));

            // Back from a target, the frame has the camera's view again.
            using IRenderTarget target = device.CreateRenderTarget(8, 8);
            device.SetTarget(target);
            device.SetTarget(null);
            // Lands at pixels 280 to 290 by 200 to 210; with the target's projection left in place
            // it would miss the sample at (285, 205).
            device.DrawTriangles(Quad(1030, 2020, 2.5f, 2.5f, Color32.Blue));
            seen.TrySetResult(new Dictionary<string, Color32>
            {
                ["inside the red square"] = Pixel(device, 180, 140),
                ["left of it"] = Pixel(device, 155, 140),
                ["right of it"] = Pixel(device, 205, 140),
                ["below it"] = Pixel(device, 180, 115),
                ["the bottom-left corner"] = Pixel(device, 5, 5),
                ["after the target"] = Pixel(device, 285, 205),
                ["the middle"] = Pixel(device, 100, 100),
            });
        };
        // Until it is moved, the camera shows the window's pixels.
        Assert.True(fitted.Task.Wait(WindowRun.Patience), "no frame was drawn");
        Assert.Equal(IRenderDevice.Ortho(320, 240), fitted.Task.Result);
        // Both values change in one action at the start of a frame, so no repaint sees the new
        // height with the old position.
        run.Post(engine =>
        {
            engine.MainCamera.HalfHeight = 30;
            engine.MainCamera.Position = new Vector3(1000, 2000, 0);
        });

        Assert.True(seen.Task.Wait(WindowRun.Patience), "no frame was drawn with the moved camera");
        Dictionary<string, Color32> pixels = seen.Task.Result;
        AssertNearRgb(Color32.Red, pixels["inside the red square"], where: "inside the red square");
        AssertNearRgb(Color32.Black, pixels["left of it"], where: "left of it");
        AssertNearRgb(Color32.Black, pixels["right of it"], where: "right of it");
        AssertNearRgb(Color32.Black, pixels["below it"], where: "below it");
        AssertNearRgb(Color32.Green, pixels["the bottom-left corner"], where: "the bottom-left corner");
        AssertNearRgb(Color32.Blue, pixels["after the target"], where: "after the target");
        AssertNearRgb(Color32.Black, pixels["the middle"], where: "the middle");
    }
}
