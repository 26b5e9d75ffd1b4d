/*
 * Tests how cameras draw into render targets, on the headless device. One test lets the host run
 * whole frames and reads the order from the recorder's calls; another calls Render directly and
 * checks that the device's target, projection and state survive, even when the drawing throws. The
 * rest cover the projection fitted to a target and the registry that finds the blur shader by
 * name.
 */
using System.Numerics;
using Engine.Host;
using Engine.Headless.Rendering;
using Engine.Rendering;

namespace Engine.Headless.Tests;

/// <summary>Cameras with targets: rendered by the host once a frame in order, and by hand with the state put back.</summary>
public class CameraTargetTests
{
    /// <summary>
    /// Records what it was applied to, then leaves the device bound to no target, so a camera that
    /// failed to restore the caller's target after its effect would be noticed.
    /// </summary>
    private sealed class CountingEffect : ICameraEffect
    {
        public bool Enabled { get; set; } = true;

        public List<(Camera Camera, IRenderTarget Picture)> Applied { get; } = [];

        public void Apply(Camera camera, IRenderDevice device, IRenderTarget picture)
        {
            Applied.Add((camera, picture));
            device.SetTarget(null);
        }
    }

    [Fact]
    public void Every_camera_with_a_target_renders_once_a_frame_in_ascending_order_after_pre_render_before_the_gui()
    {
        var component = new Recorder();
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Width = 64, Height = 48 });
        host.Start();
        IEngine engine = component.Engine;
        IRenderTarget a = engine.Renderer.CreateRenderTarget(16, 16);
        IRenderTarget b = engine.Renderer.CreateRenderTarget(32, 8);
        var bound = new List<(string, IRenderTarget?, Matrix4x4)>();
        // AfterRender runs while the camera is drawing, so it can note which target the device has
        // bound at that moment.
        Camera Make(string name, int order, IRenderTarget? target) => new(engine.Screen)
        {
            Order = order,
            Target = target,
            AfterRender = c =>
            {
                component.Calls.Add($"{component.Frame} camera {name}");
                bound.Add((name, engine.Renderer.Target, engine.Renderer.Projection));
            },
        };
        // Added out of order on purpose: late comes first in the list but has the higher Order.
        // The cameras without a target or switched off have the lowest orders, so they would show
        // up first if they were rendered.
        Camera late = Make("late", -90, a);
        Camera early = Make("early", -100, b);
        Camera noTarget = Make("none", -200, null);
        Camera off = Make("off", -150, a);
        off.Enabled = false;
        foreach (Camera c in new[] { late, early, noTarget, off })
        {
            engine.Scene.Cameras.Add(c);
        }

        host.RunFrame();

        // Drops what the recorder noted before PreRender, leaving the part of the frame whose
        // order matters here.
        List<string> frame = [.. component.Calls.SkipWhile(c => !c.EndsWith("PreRender", StringComparison.Ordinal))];
        Assert.Equal(["1 PreRender", "1 camera early", "1 camera late", "1 Layout", "1 Repaint"], frame);
        Assert.Equal([("early", (IRenderTarget?)b), ("late", a)], bound.Select(x => (x.Item1, x.Item2)));
        Assert.Null(engine.Renderer.Target);

        // An order changed later counts at the next frame.
        late.Order = -300;
        host.RunFrame();
        Assert.Equal(["2 camera late", "2 camera early"], component.Calls.Where(c => c.StartsWith("2 camera", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_camera_fitted_to_its_target_shows_the_pixels_and_the_chosen_depth_range_nearest_first()
    {
        var screen = new HeadlessScreen(320, 240);
        // The target's 2:1 shape makes the half width 64, so a camera at (64, 32) sees x from 0 to
        // 128 and y from 0 to 64, one unit per pixel.
        var camera = new Camera(screen) { HalfHeight = 32, Position = new Vector3(64, 32, 0) };
        camera.SetDepthRange(0, 2.3e6f);
        camera.Target = new HeadlessRenderDevice().CreateRenderTarget(128, 64);

        Matrix4x4 p = camera.Projection;
        // Projects a point and divides by W, giving x and y from -1 to 1 and, with this depth
        // range, z from 0 at the nearest to 1 at the farthest.
        static Vector3 Ndc(Matrix4x4 m, Vector3 v)
        {
            Vector4 c = Vector4.Transform(new Vector4(v, 1), m);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }

        Assert.Equal(new Vector3(-1, -1, 0), Ndc(p, new Vector3(0, 0, 0)));
        Assert.Equal(1f, Ndc(p, new Vector3(128, 64, 2.3e6f)).Z, 5);
        Assert.Equal(1f, Ndc(p, new Vector3(128, 64, 0)).X, 5);
        // A step of 0.1575 mesh depth parts two draws in a 24-bit depth buffer.
        float step = Ndc(p, new Vector3(0, 0, 1498976f)).Z - Ndc(p, new Vector3(0, 0, 1498976f - 0.1575f)).Z;
        Assert.True(step * (1 << 24) >= 1, $"one step is {step * (1 << 24)} of the 24-bit depth units");
        // An empty range is refused, as it would leave nothing to divide the depth by.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.SetDepthRange(5, 5));
    }

    [Fact]
    public void Rendering_by_hand_binds_the_target_runs_the_drawing_then_the_effect_and_puts_everything_back()
    {
        var device = new HeadlessRenderDevice(64, 48);
        device.BeginFrame(64, 48);
        IRenderTarget outer = device.CreateRenderTarget(8, 8);
        IRenderTarget picture = device.CreateRenderTarget(32, 32);
        // Target, projection and state are all set away from what the camera uses, so that a
        // missed restore shows.
        device.SetTarget(outer);
        Matrix4x4 outerProjection = IRenderDevice.Ortho(3, 3);
        device.SetProjection(outerProjection);
        RenderState outerState = RenderState.Default.WithDepth(DepthState.TestAndWrite);
        device.State = outerState;
        var effect = new CountingEffect();
        var order = new List<string>();
        var camera = new Camera(new HeadlessScreen(64, 48))
        {
            HalfHeight = 16,
            Position = new Vector3(16, 16, 0),
            Target = picture,
            PostEffect = effect,
            AfterRender = c =>
            {
                order.Add("draw");
                Assert.Same(picture, device.Target);
                Assert.Equal(RenderState.Default, device.State);
                // Thrown after the checks above. A failed check throws another exception type,
                // which Assert.Throws below does not accept, so it cannot pass for this one.
                throw new InvalidOperationException("the drawing failed");
            },
        };

        Assert.Throws<InvalidOperationException>(() => camera.Render(device));
        Assert.Same(outer, device.Target);
        Assert.Equal(outerProjection, device.Projection);
        Assert.Equal(outerState, device.State);
        // A drawing that throws skips the effect, though the device is still restored.
        Assert.Empty(effect.Applied);

        camera.AfterRender = _ => order.Add("draw");
        camera.Render(device);
        Assert.Equal([(camera, picture)], effect.Applied);
        // A disabled effect is passed over while the drawing still runs, so Applied stays at one
        // entry.
        effect.Enabled = false;
        camera.Render(device);
        Assert.Single(effect.Applied);
        Assert.Equal(["draw", "draw", "draw"], order);
        Assert.Same(outer, device.Target);
        // The count includes the render whose drawing threw.
        Assert.Equal(3, camera.RenderCount);
    }

    [Fact]
    public void The_engine_blur_is_found_by_name_until_taken_out()
    {
        var device = new HeadlessRenderDevice();
        PassShader? blur = ShaderRegistry.Find(device, ShaderRegistry.BlurConeTap);
        Assert.NotNull(blur);
        // A second lookup must return the same instance, not another shader built under that name.
        Assert.Same(blur, ShaderRegistry.Find(device, ShaderRegistry.BlurConeTap));
        Assert.True(blur.Program.HasUniform(ShaderRegistry.BlurOffsetUniform));
        Assert.Null(ShaderRegistry.Find(device, "Hidden/NoSuchShader"));

        ShaderRegistry.Unregister(device, ShaderRegistry.BlurConeTap);
        Assert.Null(ShaderRegistry.Find(device, ShaderRegistry.BlurConeTap));
        // Registering the shader again makes that very instance findable, which also leaves the
        // name registered at the end.
        ShaderRegistry.Register(blur);
        Assert.Same(blur, ShaderRegistry.Find(device, ShaderRegistry.BlurConeTap));
    }
}
