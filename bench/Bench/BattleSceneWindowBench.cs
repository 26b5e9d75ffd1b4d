using DuvizUrurary.Graphics;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Input;
using Engine.Media;
using Engine.Rendering;
using Engine.Text;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The busiest battle scene (<see cref="BattleSceneFixture"/>) in a 480×560 window, a frame each: built through the
/// depth lists inside one batch, against the same sprites drawn directly with the depth set inline, in alternating
/// rounds of one run. Prints frames per second, the ratio to the direct drawing and the bytes allocated per frame.
/// </summary>
internal static class BattleSceneWindowBench
{
    private const int Width = 480;
    private const int Height = 560;

    private static readonly GuiEvent Repaint = GuiEvent.Repaint(default);

    public static int Run(string[] args) => BenchWindow.Run(args, "battlescene", Width, Height, "battle scene bench", frames =>
    {
        DuvizUrurary.Util.Config.COUNT_ENABLE = false;
        using var device = new RaylibRenderDevice();
        string fontPath = FontLocator.FindJapaneseFont(null);
        IFontFace face = new RaylibFontRasterizer().Open(Path.GetFileName(fontPath), File.ReadAllBytes(fontPath));
        using var text = new TextRenderer(device, new RaylibFontRasterizer(), face);
        var gui = new ImmediateGui(device, text, () => Height);
        BeginFrame(device);
        var g = new Graphics(new PartialEngine(device) { Gui = gui });
        var scene = new BattleSceneFixture(device);
        EndFrame(device);
        try
        {
            FrameRate[] results = FrameTimer.Measure(frames, _ => Frame(device, gui, g, scene.SceneLists), _ => Frame(device, gui, g, scene.DirectDraws));
            Console.WriteLine($"battle scene: 16 fighters in view, 8 more in the list, 4 projectiles, 20 screen effects, {Width}x{Height} window, {frames} frames each");
            Console.WriteLine($"through the depth lists: {results[0]}  {results[0].Fps / results[1].Fps * 100:F0}% of direct");
            Console.WriteLine($"drawn directly:          {results[1]}");
        }
        finally
        {
            BattleSceneFixture.Release();
        }
    });

    private static void Frame(RaylibRenderDevice device, ImmediateGui gui, Graphics g, Action<Graphics> scene)
    {
        BeginFrame(device);
        gui.BeginEvent(Repaint);
        Graphics.InitGUIGroup();
        g.Init(null, null, null);
        g.ResetRender();
        g.BeginGLRender(true);
        scene(g);
        g.EndGLRender(true);
        Graphics.EndGUIGroup();
        gui.EndEvent();
        EndFrame(device);
    }

    private static void BeginFrame(RaylibRenderDevice device)
    {
        Raylib.BeginDrawing();
        device.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        device.Clear(ClearFlags.All, Color32.Black);
    }

    private static void EndFrame(RaylibRenderDevice device)
    {
        device.PresentFrame();
        Raylib.EndDrawing();
    }
}
