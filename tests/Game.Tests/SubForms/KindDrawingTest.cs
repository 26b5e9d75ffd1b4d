using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Drawing;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.SubForms;

/// <summary>
/// The drawing of the game kinds checked on what one repaint submits, over sheets that say what they are: every
/// sprite n of a sheet is one picture n + 1 wide and frame + 1 high at its point, each sheet's image a size of its
/// own, so that a textured draw reads back as sheet, index, frame and point. Digits of a number sheet read back the
/// same way, the glyph's frame being its digit.
/// </summary>
public abstract class KindDrawingTest : DrawingTest
{
    // The image side of each sheet, which names the sheet a draw came from.
    protected const int Com = 256;
    protected const int Ui = 252;
    protected const int Num = 248;
    protected const int Bg = 244;
    protected const int Events = 236;

    protected KindDrawingTest()
    {
        App = AppData.CreateForTests();
        App.NewGameForCheck();
        Host.Invoke(() =>
        {
            GameView view = GameView.GetInstance();
            view.SetScaleRatio(100);
            view.SetSize(240, 280);
        });
        App.resCom_ = Sheet(Com, 200, 40);
        App.resInterface_ = Sheet(Ui, 200, 12);
        App.resNum_ = Sheet(Num, 41, 25);
        App.resBG_ = Sheet(Bg, 10, 2);
    }

    protected AppData App { get; }

    /// <summary>A package of <paramref name="count"/> sprites of <paramref name="frames"/> frames each, on one image of the side.</summary>
    protected DuvizUrurary.Resource.ResourceManager Sheet(int side, int count, int frames) =>
        Package([unchecked((int)0xFF808080)], side,
            [.. Enumerable.Range(0, count).Select(n => (n, SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, n + 1, f + 1))])))]);

    /// <summary>One sprite drawn: its sheet (the image side), index, frame and top-left point.</summary>
    protected readonly record struct Drawn(int Sheet, int Index, int Frame, int X, int Y);

    /// <summary>A sub-form of the kind with the default view of a sub-screen below the top bar.</summary>
    protected SubForm Kind(int type) => Host.Invoke(() => new SubForm(type) { VIEW_Y = 20, VIEW_H = 260, feedInFrame_ = 3 });

    /// <summary>Puts the form on top of the stack, as the drawn sub-form is in the running game.</summary>
    protected void OnTop(FormBase form) => Host.Invoke(() => FormManagerBase.GetInstance()!.Push(form));

    /// <summary>The sprites one paint of the kind's drawing submits, in order; the touch areas are those of that paint.</summary>
    protected Drawn[] Sprites(SubForm f) => Sprites(Frame(f));

    /// <summary>Every draw of one paint of the kind's drawing, its touch areas registered afresh.</summary>
    protected RenderCommand[] Frame(SubForm f) => Paint(g =>
    {
        GameView view = GameView.GetInstance();
        view.ClearTouchComponent();
        view.registTouch = true;
        try
        {
            f._draw2(g);
        }
        finally
        {
            view.registTouch = false;
        }
    }, texturedOnly: false);

    protected Drawn[] Sprites(IEnumerable<RenderCommand> frame) =>
        [.. frame.Where(c => c.TextureIndex > 0 && c.TextureWidth is Com or Ui or Num or Bg or Events && c.Vertices is { Length: > 0 })
            .Select(c =>
            {
                (float l, float t, float r, float b) = Bounds(c);
                return new Drawn(c.TextureWidth, (int)Math.Round(r - l) - 1, (int)Math.Round(b - t) - 1, (int)Math.Round(l), (int)Math.Round(t));
            })];

    protected static Drawn[] Of(IEnumerable<Drawn> sprites, int sheet, int index) => [.. sprites.Where(s => s.Sheet == sheet && s.Index == index)];

    /// <summary>The number drawn on digit sheet <paramref name="sheet"/> in the row at <paramref name="y"/>: its digits left to right, separators skipped.</summary>
    protected static long NumberAt(IEnumerable<Drawn> sprites, int sheet, int y, int fromX = int.MinValue, int toX = int.MaxValue)
    {
        Drawn[] glyphs = [.. sprites.Where(s => s.Sheet == Num && s.Index == sheet && s.Y == y && s.X >= fromX && s.X <= toX && s.Frame <= 9).OrderBy(s => s.X)];
        Assert.NotEmpty(glyphs);
        return glyphs.Aggregate(0L, (v, s) => (v * 10) + s.Frame);
    }

    /// <summary>The left edge of the number drawn on the sheet in the row.</summary>
    protected static int NumberLeft(IEnumerable<Drawn> sprites, int sheet, int y) =>
        sprites.Where(s => s.Sheet == Num && s.Index == sheet && s.Y == y).Min(s => s.X);

    /// <summary>A copy of the area of the kind and value registered by the last paint; none when there is none.</summary>
    protected TouchComponent? Area(int id, int value) =>
        Host.Invoke(() => GameView.GetInstance().GetComponent(id, value) is { } c ? new TouchComponent(c) : null);

    protected TouchComponent[] Areas(int id) => Host.Invoke(() =>
    {
        GameView view = GameView.GetInstance();
        return Enumerable.Range(0, view.GetComponentLength()).Select(i => view.GetComponent(i)).Where(c => c.id == id).Select(c => new TouchComponent(c)).ToArray();
    });

    /// <summary>The bounds of the draws whose vertices are all of the colour.</summary>
    protected (float L, float T, float R, float B)[] InColour(IEnumerable<RenderCommand> frame, int rgb) =>
        [.. frame.Where(c => c.Vertices is { Length: > 0 } v && v.All(p => ((p.Color.R << 16) | (p.Color.G << 8) | p.Color.B) == (rgb & 0xFFFFFF)))
            .Select(Bounds)];

    /// <summary>A fighter of a one-entry character table, at the level, of the element and rarity.</summary>
    protected Human Fighter(int level = 5, int element = 1, int star = 2, int levelMax = 50)
    {
        var c = new Character(0, Data.SampleData.Chara(0, (38, 5))) { element_ = element, star_ = star };
        c.levelMax_ = levelMax;
        App.characters_ = [c];
        var h = new Human { characterIndex_ = 0 };
        h.level_.Set(level);
        return h;
    }

    protected static int Rgb(int r, int g, int b) => GraphicsContext.GetColorOfRGB(r, g, b);
}
