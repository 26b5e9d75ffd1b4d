/*
 * Times one frame drawn by the game's own pad, bar and soft-key code against the same frame as a
 * fixed list of draw calls. SetUp builds a headless platform, random textures and small sprite
 * packages, then runs both sides once and throws if the game's side drew or registered too little.
 * Kit and Direct each open the layer's mesh, call Frame or DirectFrame, and close it.
 * DirectFrame's coordinates are literals, so they have to follow any change to the game's layout
 * for the comparison to hold.
 */
using BenchmarkDotNet.Attributes;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Engine.Headless;
using Game;
using Game.View;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// One repaint's worth of the game's frame around the screens on the desktop area (480 × 560, the view at scale
/// 200): the surface set's layout for the frame, the pad overlapping the view (its two soft-key frames, its two soft
/// keys with their captions, registered), the top bar (bar, icons, money with separators, tickets, stamina, the refill
/// countdown), the two soft-key buttons of the screen with their bold labels (registered) and the auto-save caption;
/// against the same pictures and texts drawn directly through <see cref="Seb.DrawFrame(Graphics, float, float, Image[], int, int)"/>,
/// <see cref="Graphics.DrawScaledImage(Image, float, float, float, float, int, int, int, int)"/> and the text calls,
/// into the drawing layer's batch on the headless engine. Target: at most 1.5 times the baseline, and no bytes
/// allocated per frame after warm-up but the money text of the separator drawing.
/// </summary>
[MemoryDiagnoser]
public class PadFrameBench
{
    private sealed class BenchGame : AppData
    {
    }

    /// <summary>The view and the pad as the surface set holds them, for the repaint's registration cycle.</summary>
    private sealed class Surfaces : SurfaceManagerBase
    {
        /// <summary>
        /// Fills the inherited list directly, so that Frame can clear and register the view and the
        /// pad through one manager.
        /// </summary>
        public Surfaces(params SurfaceBase[] surfaces) => surfaceList_.AddRange(surfaces);
    }

    private Surfaces surfaces_ = null!;

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private BenchGame game_ = null!;
    private GamePad pad_ = null!;
    private GameView view_ = null!;
    private Image?[] interfaceImages_ = [];
    private Image?[] comImages_ = [];
    private Image?[] numImages_ = [];
    private Seb bar_ = null!, button_ = null!, icons_ = null!, label_ = null!, digits_ = null!;
    private Image keypad1_ = null!, keypad2_ = null!;

    /// <summary>
    /// Constant input, yet Frame calls Place with it every time, because the cost of the layout
    /// belongs to the figure.
    /// </summary>
    private static readonly SurfaceManager.LayoutInput Layout = new(480, 560, true, true, false, 0, 0, 480, 560, 200f, 280,
        GamePad.MODE_OVERLAP, false);

    private static readonly int White = Graphics.GetColorOfRGB(255, 255, 255);
    private static readonly int Outline = Graphics.GetColorOfRGB(9, 46, 122);

    [GlobalSetup]
    public void SetUp()
    {
        DuvizUrurary.Util.Config.PRINT = false;
        DuvizUrurary.Util.Config.DEBUG = false;
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        // Opened once for the whole run: the benchmark methods open and close only the layer's
        // mesh.
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        platform_.Headless.RenderDevice.Recording = false;
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();

        Image Texture(int w, int h)
        {
            byte[] pixels = new byte[w * h * 4];
            // Seeded by the size, so every run gets the same pixels, and textures of equal size,
            // such as the two keypads (both seed 768), are alike.
            new Random(w + h).NextBytes(pixels);
            return new Image(platform_.Headless.RenderDevice.CreateTexture(w, h, pixels));
        }
        keypad1_ = Texture(512, 256);
        keypad2_ = Texture(512, 256);
        // This array is static and Program runs the micro-benchmarks in one process, so what is
        // set here outlasts this class.
        GamePad.images_ = [keypad1_, keypad2_, Texture(128, 64)];
        interfaceImages_ = [Texture(256, 64)];
        comImages_ = [Texture(64, 64)];
        numImages_ = [Texture(128, 16)];

        static Seb One(ResourceManager package, int w, int h, int frames = 1)
        {
            var writer = new SebWriter(1, frames);
            // The position of frame f is w * f % 200: with w = 3 the 25 digit frames stand at 0,
            // 3, 6 and so on up to 72, and the two icons of width 12 at 0 and 12.
            writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, w * f % 200, 0, w, h))]);
            return new Seb(writer.ToArray()) { Resource = package };
        }
        // Each array ends at the index named in its size, so that index has to be the highest one
        // filled below; a higher one would throw an IndexOutOfRangeException.
        var ui = new ResourceManager { img = interfaceImages_, seb = new Seb?[AppData.RESINTERFACE_SEB_BUTTON00 + 1] };
        var com = new ResourceManager { img = comImages_, seb = new Seb?[AppData.RESCOM_SEB_ICON_POINT + 1] };
        var num = new ResourceManager { img = numImages_, seb = new Seb?[AppData.RESNUM_SEB_NUM_MINI_TIME + 1] };
        ui.seb[AppData.RESINTERFACE_SEB_WBAR] = bar_ = One(ui, 240, 20);
        ui.seb[AppData.RESINTERFACE_SEB_BUTTON00] = button_ = One(ui, 44, 46);
        com.seb[AppData.RESCOM_SEB_ICON_POINT] = icons_ = One(com, 12, 12, 2);
        com.seb[AppData.RESCOM_SEB_STR_STAMINA] = label_ = One(com, 30, 8);
        digits_ = One(num, 3, 5, 25);
        // One digit sheet serves three slots, so DirectFrame can draw all its numbers from digits_
        // alone.
        num.seb[AppData.RESNUM_SEB_BLUE] = num.seb[AppData.RESNUM_SEB_YELLOW] = num.seb[AppData.RESNUM_SEB_NUM_MINI_TIME] = digits_;
        game_ = new BenchGame { resInterface_ = ui, resCom_ = com, resNum_ = num };

        // Size and scale are set explicitly because the view is obtained from GetInstance, and
        // PowerUpPageBench gives it other values in the same process.
        view_ = GameView.GetInstance();
        view_.SetScaleRatio(200);
        view_.SetSize(480, 560);
        pad_ = GamePad.GetInstance();
        pad_.SetScaleRatio(150);
        pad_.SetSize(480, 560);
        pad_.SetMode(GamePad.MODE_OVERLAP);
        surfaces_ = new Surfaces(view_, pad_);
        // The same two words that DirectFrame writes on the pad's keys, so that both sides lay out
        // equal text.
        Canvas.GetInstance().SetSoftLabel("戻る", "決定", "", "");
        Canvas.GetInstance().UpdateSoftLabel();

        // Both sides run here once, which keeps their first-call work out of the measured calls.
        // The vertices are counted before EndMesh closes the batch.
        layer_.BeginMesh();
        Frame();
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0 || pad_.GetComponentLength() != 2
            || view_.GetComponentLength() < 2)
        {
            throw new InvalidOperationException("the frame drew or registered nothing: the comparison would measure nothing");
        }
        layer_.EndMesh();
        layer_.BeginMesh();
        DirectFrame();
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        layer_.BeginMesh();
        DirectFrame();
        layer_.EndMesh();
    }

    [Benchmark]
    public void Kit()
    {
        layer_.BeginMesh();
        Frame();
        layer_.EndMesh();
    }

    /// <summary>
    /// Has to run between the layer's BeginMesh and EndMesh. The surfaces are placed first, then
    /// the components of the last frame are cleared, and the drawing sits between BeginTouchRegist
    /// and EndTouchRegist because the keys register as they are drawn.
    /// </summary>
    private void Frame()
    {
        Graphics g = screen_;
        SurfaceManager.Placement place = SurfaceManager.Place(Layout);
        view_.SetLocation(place.View.X, place.View.Y);
        pad_.SetLocation(place.Pad.X, place.Pad.Y);

        surfaces_.ClearTouchComponent();
        surfaces_.BeginTouchRegist(g);
        g.Scale(200);
        game_.DrawTopInfo(g);
        game_.DrawSoftMenu(g, "戻る", "決定");
        // Written again before each draw, so that the caption starts from the same value whatever
        // the last frame left there.
        game_._effAutoSave = 10;
        game_.DrawAutoSaveInfo(g);
        // The pad was given its ratio of 150 in SetUp, so the context goes back to 100 before it
        // draws; DirectFrame sets the 150 itself.
        g.Scale(100);
        pad_.OnDraw(g);
        surfaces_.EndTouchRegist(g);
    }

    /// <summary>
    /// Does no layout and registers nothing. At scale 200 the 480 × 560 area measures 240 × 280
    /// units, which the buttons show: the right one ends at 196 + 44 = 240, and both end at 234 +
    /// 46 = 280.
    /// </summary>
    private void DirectFrame()
    {
        Graphics g = screen_;
        g.Scale(200);
        bar_.DrawFrame(g, 0, 0, interfaceImages_, 0, -1);
        icons_.DrawFrame(g, 152, 5, comImages_, 1, -1);
        digits_.DrawFrame(g, 223, 8, numImages_, 0, -1);
        icons_.DrawFrame(g, 94, 4, comImages_, 0, -1);
        digits_.DrawFrame(g, 141, 8, numImages_, 0, -1);
        label_.DrawFrame(g, 7, 1, comImages_, 0, -1);
        digits_.DrawFrame(g, 83, 8, numImages_, 0, -1);
        // Digits 3 wide stand at x = 40, 43, 51 and 54; the extra 5 from the third one on leaves
        // room for frame 10, drawn at 46 after the loop.
        for (int i = 0; i < 4; i++)
        {
            digits_.DrawFrame(g, 40 + (i * 3) + (i >= 2 ? 5 : 0), 1, numImages_, 0, -1);
        }
        digits_.DrawFrame(g, 46, 1, numImages_, 10, -1);
        button_.DrawFrame(g, 0, 234, interfaceImages_, 0, -1);
        button_.DrawFrame(g, 196, 234, interfaceImages_, 0, -1);
        g.PushFont(10);
        g.SetColor(White);
        // Centred on the buttons, which are 44 wide: 0 + 22 = 22 and, for the right one, 196 + 22
        // = 218.
        g.DrawStringBold("戻る", 22, 256, Outline, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
        g.DrawStringBold("決定", 218, 256, Outline, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
        g.PopFont();
        g.PushFont(9);
        g.SetColor(AppData.COLOR_WHITE);
        g.DrawStringBold("ｵｰﾄｾｰﾌﾞ", 120, 2, AppData.COLOR_RED, Graphics.ANCHOR_CENTER);
        g.PopFont();

        // At 150 the area is 320 units wide (480 / 1.5). The key frames run from -1 to 84 and from
        // 236 to 321, one unit past either edge, and the keys from 3 to 76 and from 244 to 317,
        // three units inside.
        g.Scale(150);
        g.DrawScaledImage(keypad2_, -1, 327, 85, 46, 320, 0, 85, 46);
        g.DrawScaledImage(keypad2_, 236, 327, 85, 46, 320, 46, 85, 46);
        g.DrawScaledImage(keypad1_, 3, 334, 73, 37, 1, 161, 73, 37);
        g.DrawScaledImage(keypad1_, 244, 334, 73, 37, 1, 161, 73, 37);
        g.SetColor(Graphics.GetColorOfRGB(0, 0, 0));
        g.DrawText("戻る", 8.5f, 351, 60, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
        g.DrawText("決定", 249.5f, 351, 60, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
        g.Scale(100);
    }
}
