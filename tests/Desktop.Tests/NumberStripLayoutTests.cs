using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// The number strips of the fighter details and of the top bar over them, found in the headless renderer's recorded
/// frame as the textured boxes that go when the number package is taken away: no two overlap, the parameters stand
/// on their panel, and the bar's figures stay inside the bar.
/// </summary>
public sealed class NumberStripLayoutTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public NumberStripLayoutTests() => Reset();

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    // The glyph sizes of the number sheets, read from the package the game drew with.
    private static readonly List<(int W, int H)> GlyphSizes = [];

    private static RenderCommand[] Frame(bool numbers)
    {
        Reset();
        var kind = new Details(numbers) { human_ = new Human() };
        return FormOverBootRun.Headless(kind, kind, "numbers", Width, Height);
    }

    // The glyphs one call lays side by side (a separator may tuck under the next digit) make one strip; the two
    // triangles of a glyph share its box.
    private static List<TexturedBox> Strips(List<TexturedBox> glyphs)
    {
        var strips = new List<TexturedBox>();
        TexturedBox? last = null;
        foreach (TexturedBox g in glyphs)
        {
            if (last == g)
            {
                continue;
            }
            last = g;
            if (strips.Count > 0 && strips[^1] is var s && Math.Abs(s.Top - g.Top) < 0.5f && g.Left >= s.Left && g.Left <= s.Right + 0.5f)
            {
                strips[^1] = s with { Right = Math.Max(s.Right, g.Right), Bottom = Math.Max(s.Bottom, g.Bottom) };
            }
            else
            {
                strips.Add(g);
            }
        }
        return strips;
    }

    private static bool Overlap(TexturedBox a, TexturedBox b) =>
        a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Top < b.Bottom - 0.5f && b.Top < a.Bottom - 0.5f;

    [Fact]
    public void The_fighter_details_and_top_bar_number_strips_do_not_overlap_and_stand_on_their_plates()
    {
        List<TexturedBox> without = SubmittedDraws.TexturedBoxes(Frame(numbers: false));
        RenderCommand[] frame = Frame(numbers: true);
        var glyphs = new List<TexturedBox>();
        foreach (TexturedBox b in SubmittedDraws.TexturedBoxes(frame))
        {
            int same = without.FindIndex(w => w.Fits((b.Left, b.Top, b.Right - b.Left, b.Bottom - b.Top)));
            if (same >= 0)
            {
                without.RemoveAt(same);
            }
            else if (GlyphSizes.Any(z => Math.Abs(b.Right - b.Left - (2 * z.W)) < 1.5f && Math.Abs(b.Bottom - b.Top - (2 * z.H)) < 1.5f))
            {
                // only boxes of a glyph's size: a button pressed or an animation a frame apart in one run is no number
                glyphs.Add(b);
            }
        }
        List<TexturedBox> strips = Strips(glyphs);
        Assert.True(strips.Count >= 15, $"only {strips.Count} number strips found");
        for (int i = 0; i < strips.Count; i++)
        {
            for (int j = i + 1; j < strips.Count; j++)
            {
                Assert.False(Overlap(strips[i], strips[j]), $"number strips {strips[i]} and {strips[j]} overlap");
            }
        }

        // The bar's figures: money, tickets, stamina and its refill time, inside the bar.
        float bar = AppData.GetInstance().GetTopBarHeight() * 2f;
        List<TexturedBox> inBar = [.. strips.Where(s => s.Top < bar)];
        Assert.Equal(4, inBar.Count);
        Assert.All(inBar, s => Assert.True(s.Bottom <= bar + 2 && s.Left >= 0 && s.Right <= Width, $"{s} leaves the top bar"));

        // The seven parameters right-aligned in one column, each on the parameter panel's pale fill.
        var parameters = strips.GroupBy(s => s.Right).OrderByDescending(c => c.Count()).First().ToList();
        Assert.Equal(7, parameters.Count);
        foreach (TexturedBox s in parameters)
        {
            foreach ((float x, float y) in new[] { (s.Left, s.Top), (s.Right - 1, s.Top), (s.Left, s.Bottom - 1), (s.Right - 1, s.Bottom - 1) })
            {
                Assert.Equal((239, 250, 255), SubmittedDraws.PlainAt(frame, x, y));
            }
        }
    }

    /// <summary>The fighter details (with their top bar) over the built content; without numbers the number package is hidden while it draws.</summary>
    private sealed class Details(bool numbers) : SubForm(TYPE_RESIDENT_INFO), IDrawnForm
    {
        private volatile int draws_;
        private bool loaded_;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public override void Draw(GraphicsContext g)
        {
            AppData app = AppData.GetInstance();
            if (!loaded_)
            {
                GameContent.Load(app);
                loaded_ = true;
                for (int sheet = 0; sheet < 40 && app.resNum_?.GetSeb(sheet)?.GetSprite(0, 0) is { } glyph; sheet++)
                {
                    GlyphSizes.Add((glyph[DuvizUrurary.Resource.Seb.SP_W], glyph[DuvizUrurary.Resource.Seb.SP_H]));
                }
            }
            DuvizUrurary.Resource.ResourceManager? kept = app.resNum_;
            try
            {
                if (!numbers)
                {
                    app.resNum_ = null;
                }
                base.Draw(g);
                if (!IsHidden() && feedInFrame_ > 2)
                {
                    draws_++;
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
                draws_++;
            }
            finally
            {
                app.resNum_ = kept;
            }
        }
    }
}
