using DuvizUrurary;
using DuvizUrurary.Util;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The stage battle over the first map of the generated content and a new game, at 480 × 560 (the 240 × 280 view at
/// 200 %), in the window and headless, its logic held at named points of a real battle while the frames are taken:
/// the start banner late in the feed-in; the fever gauge at level 1; a command panel's balloon while its skill runs;
/// the stage box after the first stage is won; the clear banner once the map is won; the lose banner once the time
/// runs out. With picture quality off the feed-in's tactic bar is not greyed and the stage box is not translucent.
/// The window reads pixels; headless reads what the frame submitted at those points.
/// </summary>
[Trait("Category", "Window")]
public sealed class StageBannerWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    /// <summary>The first map: two stages of one background.</summary>
    private const int FirstMap = 0;

    /// <summary>The guide events that would stand a talk over the battle.</summary>
    private static readonly int[] GuideEvents =
    [
        StageForm.EVENT_FIRST_BATTLE, StageForm.EVENT_SECOND_STAGE, StageForm.EVENT_FEVER, StageForm.EVENT_HALF_HP,
        StageForm.EVENT_SECOND_STAGE_BEFORE, StageForm.EVENT_NEXT_STAGE,
    ];

    public StageBannerWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        BootForm.holdLoader_ = false;
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // The screen stands over the boot screen, whose loader is held so that nothing comes over it.
        BootForm.holdLoader_ = true;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    /// <summary>Per named point, whether its look held in that backend's terms.</summary>
    private sealed record Seen(bool StartBanner, bool? FeverGauge, bool PanelBalloon, bool StageBox, bool ClearBanner, bool QualityOffPlain, bool LoseBanner);

    private static readonly Seen All = new(true, true, true, true, true, true, true);

    [WindowFact]
    public void The_banners_the_fever_gauge_the_balloon_and_the_stage_box_show_at_their_points_and_quality_off_draws_them_plain_as_headless()
    {
        Seen window = Win(true);
        Reset();
        Seen headless = Win(false);
        Assert.Equal(All, window);
        // The fever gauge is drawn into the field's picture, whose drawing only the window's pixels show.
        Assert.Equal(window with { FeverGauge = null }, headless);
    }

    [Fact]
    public void Headless_the_banners_the_fever_gauge_the_balloon_and_the_stage_box_are_submitted_at_their_points()
    {
        Assert.Equal(All with { FeverGauge = null }, Win(false));
    }

    /// <summary>
    /// One battle: held in the feed-in for the start banner (quality on, then off for the tactic bar), in the main
    /// state for the fever gauge and the skill's balloon, in the stage-cleared state for the stage box (quality on,
    /// then off), then the field clicked, and held once the map is won for the clear banner; a second battle whose
    /// time runs out, held as the lose banner has slid together.
    /// </summary>
    private static Seen Win(bool inWindow)
    {
        var form = new BattleForm();
        Seen won = Play(inWindow, form, form, "stage-banners", Width, Height, player =>
        {
            int y0 = player.Do(() => StageForm.VIEW_Y);
            // The start banner: every line shown at full strength and no copy over it any more.
            form.Hold(f => f.state_ == StageForm.STATE_FEED_IN && f.frame_ >= 56, player, "the end of the feed-in");
            Shot start = Take(player, form);
            (int X, int Y) bar = (120, y0 + 270);
            player.Do(() => AppData.GetInstance().SetInt(AppData.SAVEI_QUALITY, 0));
            Shot startPlain = Take(player, form);
            player.Do(() => AppData.GetInstance().SetInt(AppData.SAVEI_QUALITY, 1));
            form.Release(player);

            form.Hold(f => f.state_ == StageForm.STATE_MAIN && f.frame_ >= 4, player, "the main state");
            Shot main = Take(player, form);
            player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, 1);
                app.SetInt(AppData.SAVEI_COMBO_GAUGE, StageMap.COMBO_MAX[1]);
            });
            player.Steps(3);
            Shot fever = Take(player, form);
            player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, 0);
                app.SetInt(AppData.SAVEI_COMBO_GAUGE, 0);
                app.stageMap_!.residentMP_ = app.stageMap_.GetStageResidentsTotalMPMax();
            });
            form.Release(player);
            // The balloon stands over the leader's panel while its move is a skill; with a plain move it goes.
            form.Hold(f => AppData.GetInstance().editResidents_[0]?.IsSkill() == true, player, "the leader's skill");
            Shot balloon = Take(player, form);
            int move = player.Do(() => AppData.GetInstance().editResidents_[0]!.attackId_);
            player.Do(() => AppData.GetInstance().editResidents_[0]!.attackId_ = -1);
            Shot noBalloon = Take(player, form);
            player.Do(() => AppData.GetInstance().editResidents_[0]!.attackId_ = move);
            form.Release(player);

            form.Hold(f => f.state_ == StageForm.STATE_NEXT_STAGE, player, "the first stage won");
            Shot box = Take(player, form);
            player.Do(() => AppData.GetInstance().SetInt(AppData.SAVEI_QUALITY, 0));
            Shot boxPlain = Take(player, form);
            player.Do(() => AppData.GetInstance().SetInt(AppData.SAVEI_QUALITY, 1));
            form.Release(player);
            player.Until(() => form.state_ == StageForm.STATE_NEXT_STAGE && AppData.IsTopForm(form), "the stage-cleared state on top");
            player.Click(120, y0 + 140);
            player.Until(() => form.state_ != StageForm.STATE_NEXT_STAGE, "the second stage");
            // The clear banner: every line slid in, no copy over it any more.
            form.Hold(f => f.clearMap_ && f.nextStageWait_ >= 50, player, "the map won", TimeSpan.FromMinutes(3));
            Shot clear = Take(player, form);
            form.Release(player);

            Banner startLine = Line(player, StageForm.GAME_BANNER_START, 32, y0 + 73);
            Banner clearLine = Line(player, StageForm.GAME_BANNER_CLEAR, 34, y0 + 73);
            (int X, int Y) gauge = player.Do(() => FeverPoint(form, y0));
            // The box's own face, left of its centred caption and above the stage numbers, so that the last draw
            // there is the box itself and not a picture standing on it.
            (int X, int Y) boxPoint = (StageForm.VIEW_W - 73 + 6, y0 + 100 + 19);
            (int X, int Y) over = (30, y0 + StageForm.BG_HEIGHT + 5);
            int[] colours = StageForm.COMBO_GAUGE_COLOR;
            return new Seen(
                LineShown(start, main, startLine, "START"),
                FilledWith(fever, gauge, colours[1] & 0xFFFFFF),
                Changed(balloon, noBalloon, over, 6),
                Changed(box, main, boxPoint, 4),
                LineShown(clear, main, clearLine, "CLEAR"),
                Differs(start, startPlain, bar) && PlainFace(startPlain, bar) && Differs(box, boxPlain, boxPoint),
                false);
        });
        Reset();
        var loser = new BattleForm();
        bool lost = Play(inWindow, loser, loser, "stage-lose", Width, Height, player =>
        {
            int y0 = player.Do(() => StageForm.VIEW_Y);
            loser.Hold(f => f.state_ == StageForm.STATE_MAIN && f.frame_ >= 4, player, "the main state");
            Shot main = Take(player, loser);
            player.Do(() => loser.nokoriSecondFrame_ = 1);
            loser.Release(player);
            // The lose banner: the letters slid together and at full strength (from 40 steps after the loss on).
            loser.Hold(f => f.IsLose() && f.finishStageWait_ <= 30, player, "the time to run out");
            Shot lose = Take(player, loser);
            loser.Release(player);
            return LineShown(lose, main, Line(player, StageForm.GAME_BANNER_LOSE, 0, y0 + 73), "LOSE");
        });
        return won with { LoseBanner = lost };
    }

    /// <summary>A banner's first line on the screen: its box in game units and the word it belongs to.</summary>
    private sealed record Banner(int X, int Y, int W, int H);

    private static Banner Line(Player player, int sprite, int x, int y) => player.Do(() =>
    {
        int[] sp = AppData.GetInstance().GameSeb(sprite)?.GetSprite(0, 0) ?? throw new Xunit.Sdk.XunitException("game " + sprite + " has no first line");
        return new Banner(x + sp[Seb.SP_TRANS_X], y + sp[Seb.SP_TRANS_Y], sp[Seb.SP_W], sp[Seb.SP_H]);
    });

    /// <summary>The fever gauge's bar: its middle, fixed to the camera on the field's picture.</summary>
    private static (int X, int Y) FeverPoint(StageForm form, int y0)
    {
        int[] bar = AppData.GetInstance().GameSeb(StageForm.GAME_FEVER)?.GetSprite(0, 1) ?? throw new Xunit.Sdk.XunitException("the fever gauge has no bar");
        return (StageForm.VIEW_X + bar[Seb.SP_TRANS_X] + (bar[Seb.SP_W] / 2), y0 - form.camY_ + 37 + bar[Seb.SP_TRANS_Y] + (bar[Seb.SP_H] / 2));
    }

    /// <summary>One frame: its pixels in the window, its submissions headless, with where the view stands.</summary>
    private sealed record Shot(ImageData? Frame, RenderCommand[] Calls, int ViewX, int ViewY, float Scale, int PictureW, int PictureH);

    private static Shot Take(Player player, BattleForm form)
    {
        player.Steps(3);
        (ImageData? frame, RenderCommand[] calls) = player.Frame();
        return player.Do(() => new Shot(frame, calls, GameView.GetInstance().GetX(), GameView.GetInstance().GetY(),
            GameView.GetInstance().GetScaleRatio() / 100f, form.offGameScreen_?.Width ?? 0, form.offGameScreen_?.Height ?? 0));
    }

    private static (int X, int Y) ToPixel(Shot s, int x, int y) => (s.ViewX + (int)((x + 0.5f) * s.Scale), s.ViewY + (int)((y + 0.5f) * s.Scale));

    /// <summary>
    /// Whether the banner's first line shows where it stands: in the window, many more pixels of the word's face in
    /// its box than the main state had there; headless, a sprite drawn over its middle that the main state lacked.
    /// </summary>
    private static bool LineShown(Shot shot, Shot before, Banner line, string word)
    {
        if (shot.Frame is { } frame && before.Frame is { } plain)
        {
            (uint top, uint bottom) = ContentBuilder.BannerLooks.FaceOf(word);
            int Count(ImageData image)
            {
                int n = 0;
                for (int y = line.Y; y < line.Y + line.H; y++)
                {
                    for (int x = line.X; x < line.X + line.W; x++)
                    {
                        (int px, int py) = ToPixel(shot, x, y);
                        (int R, int G, int B) c = Rgb(image, px, py);
                        n += Enumerable.Range(3, 8).Any(k => Near(c, ContentBuilder.Picture.Mix(top, bottom, k / 10.0) >> 8, 24)) ? 1 : 0;
                    }
                }
                return n;
            }
            return Count(frame) > Count(plain) + (line.W * line.H / 16);
        }
        (int X, int Y) middle = (line.X + (line.W / 2), line.Y + (line.H / 2));
        return Sprites(shot, middle) > Sprites(before, middle);
    }

    /// <summary>Whether the point shows the colour in the window; none headless, where the field's picture is not read.</summary>
    private static bool? FilledWith(Shot shot, (int X, int Y) point, int rgb)
    {
        if (shot.Frame is not { } frame)
        {
            return null;
        }
        (int px, int py) = ToPixel(shot, point.X, point.Y);
        return Near(Rgb(frame, px, py), (uint)rgb, 8);
    }

    /// <summary>Whether something was drawn over the point that the earlier frame lacked: a changed pixel in the window, more draws over it headless.</summary>
    private static bool Changed(Shot shot, Shot before, (int X, int Y) point, int around)
    {
        if (shot.Frame is { } frame && before.Frame is { } plain)
        {
            for (int y = point.Y - around; y <= point.Y + around; y++)
            {
                for (int x = point.X - around; x <= point.X + around; x++)
                {
                    (int px, int py) = ToPixel(shot, x, y);
                    (int R, int G, int B) a = Rgb(frame, px, py), b = Rgb(plain, px, py);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
        return Covering(shot, point).Count > Covering(before, point).Count;
    }

    /// <summary>
    /// Whether quality off drew the point otherwise than quality on: another pixel in the window, another last draw
    /// over it (its mode or its colours) headless.
    /// </summary>
    private static bool Differs(Shot on, Shot off, (int X, int Y) point)
    {
        if (on.Frame is { } a && off.Frame is { } b)
        {
            (int px, int py) = ToPixel(on, point.X, point.Y);
            (int R, int G, int B) x = Rgb(a, px, py), y = Rgb(b, px, py);
            return Math.Abs(x.R - y.R) + Math.Abs(x.G - y.G) + Math.Abs(x.B - y.B) > 12;
        }
        return Covering(on, point) is [.., var first] && Covering(off, point) is [.., var second]
            && (first.State != second.State || !first.Vertices![0].Color.Equals(second.Vertices![0].Color));
    }

    /// <summary>Whether the point shows the tactic bar's plain face (the window only; headless holds).</summary>
    private static bool PlainFace(Shot shot, (int X, int Y) point)
    {
        if (shot.Frame is not { } frame)
        {
            return true;
        }
        (int px, int py) = ToPixel(shot, point.X, point.Y);
        return Near(Rgb(frame, px, py), 0x59_83_C6, 6);
    }

    private static bool Near((int R, int G, int B) c, uint rgb, int slack) =>
        Math.Abs((int)((rgb >> 16) & 0xFF) - c.R) <= slack && Math.Abs((int)((rgb >> 8) & 0xFF) - c.G) <= slack && Math.Abs((int)(rgb & 0xFF) - c.B) <= slack;

    /// <summary>The textured draws on the screen over the point other than the field's picture.</summary>
    private static int Sprites(Shot shot, (int X, int Y) point) =>
        Covering(shot, point).Count(c => c.TextureIndex != RenderCommand.None && !(c.TextureWidth == shot.PictureW && c.TextureHeight == shot.PictureH));

    /// <summary>The draws on the screen (not into a picture) whose triangles cover the game point, in order.</summary>
    private static List<RenderCommand> Covering(Shot shot, (int X, int Y) point)
    {
        float x = shot.ViewX + ((point.X + 0.5f) * shot.Scale), y = shot.ViewY + ((point.Y + 0.5f) * shot.Scale);
        var found = new List<RenderCommand>();
        foreach (RenderCommand c in shot.Calls)
        {
            if (c.TargetIndex != RenderCommand.None || c.Vertices is not { } v || c.Kind is not (RenderCommandKind.Triangles or RenderCommandKind.Mesh))
            {
                continue;
            }
            var p = new System.Numerics.Vector2(x, c.TargetHeight - y);
            int[]? index = c.Indices is { Length: > 0 } i ? i : null;
            int count = index?.Length ?? v.Length;
            for (int t = 0; t + 2 < count; t += 3)
            {
                Vertex a = v[index?[t] ?? t], b = v[index?[t + 1] ?? t + 1], d = v[index?[t + 2] ?? t + 2];
                if (a.Color.A != 0 && Inside(p, Place(a, c.Model), Place(b, c.Model), Place(d, c.Model)))
                {
                    found.Add(c);
                    break;
                }
            }
        }
        return found;
    }

    private static System.Numerics.Vector2 Place(Vertex v, System.Numerics.Matrix4x4 model)
    {
        System.Numerics.Vector3 p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(v.X, v.Y, v.Z), model);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private static bool Inside(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c)
    {
        static float Side(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>
    /// The real stage battle over the generated content and a new game on the first map, the guide talks taken as
    /// seen; its logic can be held at a point while its frames go on being drawn.
    /// </summary>
    private sealed class BattleForm : StageForm, IDrawnForm
    {
        private volatile int draws_;
        private volatile Func<StageForm, bool>? hold_;
        private volatile bool held_;

        public BattleForm() => FastForwardHeld = () => false;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        /// <summary>Runs the battle until <paramref name="at"/> holds, then holds its logic there.</summary>
        public void Hold(Func<StageForm, bool> at, Player player, string what, TimeSpan? patience = null)
        {
            held_ = false;
            hold_ = at;
            player.Until(() => held_ || Failure is not null, what, patience ?? TimeSpan.FromMinutes(1));
            Assert.Null(Failure);
        }

        /// <summary>Lets the battle's logic go on.</summary>
        public void Release(Player player)
        {
            hold_ = null;
            held_ = false;
            player.Steps(1);
        }

        public override bool Init()
        {
            try
            {
                AppData app = AppData.GetInstance();
                GameContent.Load(app);
                app.NewGame(0, "club");
                app.SetInt(AppData.SAVEI_MAP, FirstMap);
                app.SetInt(AppData.SAVEI_QUALITY, 1);
                app.frmStage_ = this;
                foreach (int id in GuideEvents)
                {
                    app.eventNum_[id] = 1;
                }
                return base.Init();
            }
            catch (Exception e)
            {
                Failure ??= e;
                return true;
            }
        }

        public override bool Update()
        {
            try
            {
                if (hold_ is { } at && (held_ || at(this)))
                {
                    held_ = true;
                    return true;
                }
                return base.Update();
            }
            catch (Exception e)
            {
                Failure ??= e;
                return true;
            }
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                base.Draw(g);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
