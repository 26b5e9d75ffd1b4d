using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Engine.Headless;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.RichText;

/// <summary>
/// Base of the rich-text tests: a fixed-advance measure (every character half the used size, combining Devanagari
/// signs nothing), a 240 × 280 headless screen at one pixel a unit, an injected clock and frame count.
/// </summary>
public abstract class RichTextTest : FrameworkStateTest
{
    private readonly HeadlessPlatform platform_;

    protected RichTextTest()
    {
        Font.Measurer = static (text, px) =>
        {
            int n = 0;
            foreach (char c in text)
            {
                n += c is >= '\u093E' and <= '\u094D' ? 0 : 1;
            }

            return ((n * px) + 1) / 2;
        };
        JSystem.SetClock(() => Now);
        TextLayout.FrameSource = () => AppFrame;
        Language.priorityLanguage_ = Language.JAPANESE;
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 280 });
        platform_.Headless.RenderDevice.BeginFrame(240, 280);
        G = new Graphics(platform_.Engine);
        G.BeginGLRender(false);
    }

    protected Graphics G { get; }

    protected long Now { get; set; } = 1_000_000;

    protected int AppFrame { get; set; } = 1;

    protected List<Graphics.GLText> Texts => [.. G.glTextList_.Take(G.glTextCount_)];

    protected static void English() => Language.priorityLanguage_ = Language.ENGLISH;

    /// <summary>A layout of the text in a box, auto-shrink off unless asked, without the localized size.</summary>
    protected static TextLayout Lay(string text, float w = -1, float h = -1, int anchor = 17, bool autoScale = false,
        int lineSpace = 0)
    {
        var layout = new TextLayout(autoScale, false) { anchor_ = anchor, lineSpace_ = lineSpace };
        layout.SetSize(w, h);
        layout.SetText(text);
        return layout;
    }

    protected static string[] BlockTexts(TextLayout layout) =>
        [.. layout.textBlocks_.Where(b => b.text_.Length > 0).Select(b => b.text_)];

    public override void Dispose()
    {
        JSystem.SetClock(null);
        base.Dispose();
        platform_.Dispose();
        GC.SuppressFinalize(this);
    }
}
