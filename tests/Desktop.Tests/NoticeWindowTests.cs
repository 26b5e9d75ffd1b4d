using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Native;
using Engine.Rendering;

namespace Desktop.Tests;

using Language = DuvizUrurary.Language.Language;
using static Desktop.Tests.WindowSupport;

/// <summary>
/// The interstitial's loading notice as the desktop window shows it on a 480 by 560 screen at scale 200: a white
/// outline, one pixel of the screen, then the half-black box, centred.
/// </summary>
[Trait("Category", "Window")]
public sealed class NoticeWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public NoticeWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void TheLoadingNoticeIsOutlinedAndVeiledAtTheMiddleOfTheScreen()
    {
        var app = new NoticeApplication();
        ImageData frame = FrameCapture.Run(app, "notice", Width, Height);
        Assert.Equal((Width, Height), (frame.Width, frame.Height));

        int w = app.TextWidth;
        Assert.True(w > 20, "text width " + w);
        int x = 120 - (w / 2);
        const int Y = 135;
        // Outline (x - 13, y - 3, w + 26, 16) and box (x - 12, y - 2, w + 24, 14) in units of two pixels.
        int outlineLeft = 2 * (x - 13), outlineTop = 2 * (Y - 3);
        int boxLeft = 2 * (x - 12), boxBottom = 2 * (Y + 12) - 1;
        AssertNear((255, 255, 255), Rgb(frame, outlineLeft, Height / 2), "outline's left edge");
        AssertNear((255, 255, 255), Rgb(frame, Width / 2, outlineTop), "outline's top edge");
        // The outline is one drawing unit, two pixels, wide and meets the box.
        AssertNear((255, 255, 255), Rgb(frame, outlineLeft + 1, Height / 2), "the outline's inner pixel");
        AssertNear((100, 0, 0), Rgb(frame, boxLeft + 2, Height / 2), "the box's half-black veil");
        AssertNear((100, 0, 0), Rgb(frame, Width / 2, boxBottom), "the box's bottom row");
        AssertNear((200, 0, 0), Rgb(frame, outlineLeft - 2, Height / 2), "the screen left of the notice");
        AssertNear((200, 0, 0), Rgb(frame, 5, 5), "the screen's corner");
    }

    [WindowFact]
    public void TheCountDownSitsAtTheBottomRightAndHasNoRightEdgeOnTheScreen()
    {
        var app = new NoticeApplication(countDown: true);
        ImageData frame = FrameCapture.Run(app, "notice", Width, Height);

        int w = app.TextWidth;
        Assert.True(w > 20, "text width " + w);
        // The box (x, 258, w + 20, 17) in units of two pixels, x = 240 - (w + 20) + 10.
        int left = 2 * (240 - (w + 20) + 10);
        AssertNear((255, 255, 255), Rgb(frame, left, 530), "the box's left edge");
        AssertNear((255, 255, 255), Rgb(frame, left + 3, 516), "the box's top edge");
        AssertNear((255, 255, 255), Rgb(frame, left + 3, 549), "the box's bottom edge");
        AssertNear((100, 0, 0), Rgb(frame, left + 3, 530), "the box's half-black veil");
        AssertNear((100, 0, 0), Rgb(frame, Width - 1, 530), "the box at the screen's right edge");
        AssertNear((200, 0, 0), Rgb(frame, left - 2, 530), "the screen left of the box");
        AssertNear((200, 0, 0), Rgb(frame, left + 3, 514), "the screen above the box");
    }

    private static void AssertNear((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 3 && Math.Abs(want.G - got.G) <= 3 && Math.Abs(want.B - got.B) <= 3,
            $"{what}: {got}, not {want}");


    /// <summary>A screen of dark red with the loading notice or the count-down up, at the fixed scale 200.</summary>
    private sealed class NoticeApplication : IApplication
    {
        private readonly bool countDown_;

        public NoticeApplication(bool countDown = false)
        {
            countDown_ = countDown;
            Init(this);
        }

        private DuvizUrurary.Form.FormManagerBase? forms_;

        public int TextWidth { get; private set; }

        // One idle form keeps the application running.
        public override DuvizUrurary.Form.FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override void OnCreate()
        {
            SetScaleRatio(200f);
            forms_ = new DuvizUrurary.Form.FormManagerBase();
            forms_.Push(new DuvizUrurary.Form.FormBase());
            // The count-down began a moment ago: it reads 3.
            InterstitialAd.SetNoticesForTests(!countDown_, countDown_, DuvizUrurary.Lang.JSystem.CurrentTimeMillis());
        }

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
            if (Canvas.GetInstance().BeginPaint() is not { } g)
            {
                return;
            }
            Engine!.Renderer.Clear(ClearFlags.All, new Color32(200, 0, 0, 255));
            InterstitialAd.DrawLoading(g);
            g.PushFont(countDown_ ? 9 : 10);
            TextWidth = g.StringWidth(countDown_ ? Language.LT("広告まで <0>秒", 3) : Language.LT("広告読み込み中", (string?)null) + "...");
            g.PopFont();
            Canvas.GetInstance().EndPaint();
        }
    }
}
