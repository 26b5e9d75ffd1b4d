using DuvizUrurary.Resource;
using Engine.Rendering;
using Game;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;

namespace Desktop.Tests;

/// <summary>
/// The team battle's three banners over the shipped team map, the lane held still at each banner's moment: the
/// opening title late in the fade-in, the defeat banner once it has slid together after the time ran out, the victory
/// banner once it has slid in after the win. Each line of each banner must stand at its place on the screen with the
/// banner sprite's own pixels, read from the loaded package, so the check holds whatever the banners look like: in
/// the window its pixels, headless a textured draw of the line's size at the line's place.
/// </summary>
[Trait("Category", "Window")]
public sealed class TeamBannerWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public TeamBannerWindowTests() => TeamLaneForm.Reset();

    public void Dispose()
    {
        TeamLaneForm.Reset();
        BootForm.holdLoader_ = false;
        GC.SuppressFinalize(this);
    }

    /// <summary>One banner at its moment: its picture number, how many of its lines stand plain and at least partly on the screen at that moment, and whether every one was found in place.</summary>
    private sealed record Banner(int Picture, int Lines, bool InPlace);

    [WindowFact]
    public void The_opening_title_and_the_defeat_and_victory_banners_stand_at_their_places_with_their_sprites_pixels_as_headless()
    {
        Banner[] window = PlayBanners(true);
        TeamLaneForm.Reset();
        Banner[] headless = PlayBanners(false);
        Assert.All(window, b => Assert.True(b.Lines > 0 && b.InPlace, $"game picture {b.Picture}: {b}"));
        Assert.Equal(window, headless);
    }

    [Fact]
    public void Headless_the_opening_title_and_the_defeat_and_victory_banners_are_drawn_at_their_places()
    {
        Assert.All(PlayBanners(false), b => Assert.True(b.Lines > 0 && b.InPlace, $"game picture {b.Picture}: {b}"));
    }

    /// <summary>
    /// A banner's moment: the picture, the moment's settings, which of its lines have settled at full strength by then,
    /// and where the banner stands then: this far right of the view's left edge, 73 below the lane's top.
    /// </summary>
    private sealed record Moment(int Picture, Action<TeamLaneForm> Set, Func<int, bool> Settled, int Left);

    private static Banner[] PlayBanners(bool inWindow)
    {
        var form = new TeamLaneForm();
        return Play(inWindow, form, form, "team-banners", Width, Height, player =>
        {
            player.Until(() => form.state_ == DantaisenForm.STATE_MAIN || form.Failure != null, "the opening fade to end");
            Assert.Null(form.Failure);
            int time = player.Do(() => form.nokoriSecondFrame_);
            // The lane stands still from here: only the moment's own values change what is drawn.
            player.Do(() => form.Held = true);
            // Late in the fade (frame 64 of 65) the title's first
            // six lines are drawn plain; 20 steps from the loss's last, the defeat banner has settled; 100 steps after
            // the win, the victory banner's first eighteen lines have.
            Moment[] moments =
            [
                new(StageForm.GAME_BANNER_START, f => (f.state_, f.frame_, f.nokoriSecondFrame_, f.clearMap_) = (DantaisenForm.STATE_FEED_IN, 64, time, false),
                    l => l <= 5, 32),
                new(StageForm.GAME_BANNER_LOSE, f => (f.state_, f.nokoriSecondFrame_, f.finishStageWait_, f.clearMap_) = (DantaisenForm.STATE_MAIN, 0, 20, false),
                    _ => true, 0),
                new(StageForm.GAME_BANNER_CLEAR, f => (f.state_, f.nokoriSecondFrame_, f.clearMap_, f.nextStageWait_) = (DantaisenForm.STATE_MAIN, time, true, 100),
                    l => l < 18, 34),
            ];
            var seen = new List<Banner>();
            foreach (Moment m in moments)
            {
                player.Do(() => form.Moment = m.Set);
                player.Steps(3);
                (ImageData? frame, RenderCommand[] calls) = player.Frame();
                Assert.Null(form.Failure);
                seen.Add(player.Do(() => Check(form, m, frame, calls)));
            }
            return seen.ToArray();
        });
    }

    /// <summary>Whether every settled plain line of the banner stands at its place: its opaque pixels in the window, a textured draw of its box headless.</summary>
    private static Banner Check(TeamLaneForm form, Moment m, ImageData? frame, RenderCommand[] calls)
    {
        Seb seb = AppData.GetInstance().GameSeb(m.Picture) ?? throw new InvalidOperationException($"no game picture {m.Picture}");
        List<TexturedBox> boxes = SubmittedDraws.TexturedBoxes(calls);
        int lines = 0;
        bool inPlace = true;
        for (int l = 0; l < seb.GetLayersNum(); l++)
        {
            // A line blended by its own kind or made of a shape is not the plain picture this reads.
            if (!m.Settled(l) || seb.GetSprite(0, l) is not { } sp || sp[Seb.SP_TEX_ID] < 0 || sp[Seb.SP_BLEND] is >= 1 and <= 3
                || seb.GetImage(sp[Seb.SP_TEX_ID]) is null)
            {
                continue;
            }
            int x = DantaisenForm.VIEW_X + m.Left + sp[Seb.SP_TRANS_X], y = DantaisenForm.VIEW_Y + 73 + sp[Seb.SP_TRANS_Y], w = sp[Seb.SP_W], h = sp[Seb.SP_H];
            // A line whose place lies off the screen's edge shows nothing to read, in either backend.
            if (!form.OnScreen(seb, sp, x, y, Width, Height).Any())
            {
                continue;
            }
            lines++;
            inPlace &= frame is not null ? form.ShowsSprite(frame, seb, sp, x, y) : boxes.Exists(b => b.Tint == 255 && b.Fits(form.ToPixels(x, y, w, h)));
        }
        return new Banner(m.Picture, lines, inPlace);
    }
}
