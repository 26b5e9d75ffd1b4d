/*
 * Checks that a training slot paints the right picture and issues the same draw calls on both
 * backends. PanelForm builds its data in Init, paints two views of one slot plus an empty slot in
 * Draw, and records where the view sits in the window. The test first runs it in a window and
 * compares single pixels with the expected colours, converting game units through the form that
 * was drawn. It then resets the static state, runs a fresh form headless and compares the two call
 * lists.
 */
using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FixturePackages;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The training panel of a slot with one enemy (which dropped a reward) and two residents, drawn by the running game
/// into its 240 x 280 view at 200 % from sprites of solid colours made in code, so that a pixel names its sprite: once
/// training, once as the result, and an empty slot, which draws nothing. The same frame goes to the renderer call for
/// call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class TrainingPanelWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    /// <summary>
    /// Positions and sizes are in game units. The tops are 80 apart and a panel is 59 high, so the
    /// panels span 10-68, 90-148 and 170-228 and never overlap.
    /// </summary>
    private const int Left = 20;
    private const int TopTraining = 10;
    private const int TopResult = 90;
    private const int TopEmpty = 170;
    private const int PanelW = 200;
    private const int PanelH = 59;

    /// <summary>
    /// The colours carry no alpha and must stay distinct, because a pixel check tells sprites apart
    /// by colour alone.
    /// </summary>
    private const int Background = 0x000000;
    private const int Backdrop = 0x206020;
    private const int EnemyBody = 0xC03030;
    private const int ResidentBody = 0xD08000;
    private const int HpBack = 0x3060C0;
    private const int HpFill = 0x30C060;
    private const int RewardIcon = 0xFF00FF;
    private const int Left_ = 0x00FFFF;
    private const int Digit = 0xFFFFFF;

    // Body poses: the wait pose 4 facing right (the residents), 5 facing left (the enemies).
    private const int PoseWait = 4;

    public TrainingPanelWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
    }

    /// <summary>
    /// The application type is static state, so it is set after the resets in the constructor and
    /// again before the headless run, giving both runs the same setting.
    /// </summary>
    private static void Steam() => DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_training_panel_shows_each_part_in_pixels_and_submits_the_same_calls_as_the_headless_backend()
    {
        (ImageData frame, RenderCommand[] window, PanelForm panel) = RunInWindow();
        (int R, int G, int B) At(int x, int y) => Rgb(frame, panel.ToPixelX(x), panel.ToPixelY(y));

        Is((9, 46, 122), At(Left, TopTraining + 30), "the training panel's border");
        Is((255, 209, 25), At(Left, TopResult + 30), "the result panel's border");
        // The backdrop sprite is 240 x 60 and the panel 200 x 59, so the right and bottom border
        // pixels keep their colour only while the backdrop is clipped.
        Is((9, 46, 122), At(Left + PanelW - 1, TopTraining + 30), "the border right of the backdrop's clip");
        Is((9, 46, 122), At(Left + 10, TopTraining + PanelH - 2), "the border below the backdrop's clip");
        Is(Backdrop, At(Left + 10, TopTraining + 10), "the backdrop inside the clip");

        // The fighters' feet line: 10 + 59 - 6 = 63 for the training panel. Bodies stand above it
        // and gauges hang below it.
        int ground = TopTraining + PanelH - 6;
        int enemy = Left + 116, resident0 = Left + 84, resident1 = Left + 52;
        // Sampled 3 above the ground, not 10 as for the residents: the reward icon covers units 50
        // to 55 here, so y 53 would show the icon, while y 60 shows the body.
        Is(EnemyBody, At(enemy, ground - 3), "the enemy's body left-facing at left + 116");
        Is(ResidentBody, At(resident0, ground - 10), "the first resident's body at left + 84");
        Is(ResidentBody, At(resident1, ground - 10), "the second resident's body at left + 52");
        Is(Backdrop, At(Left + 100, ground - 10), "the middle between the sides");
        // The gauges at the fighters' points: the enemy at 30 % (6 of its 20 units filled), the residents full.
        Is(HpFill, At(enemy - 9, ground + 2), "the enemy's HP gauge fill");
        // The gauge runs from enemy - 10 to enemy + 9 and its fill ends at enemy - 5, so + 5 lies
        // well inside the unfilled part.
        Is(HpBack, At(enemy + 5, ground + 2), "the enemy's HP gauge back beyond its fill");
        Is(HpFill, At(resident0 + 5, ground + 2), "the first resident's full HP gauge");
        Is(HpFill, At(resident1 + 5, ground + 2), "the second resident's full HP gauge");
        // This point also lies inside the enemy's body, so it passes only if the icon is drawn
        // over the body.
        Is(RewardIcon, At(enemy - 1, TopTraining + 42), "the reward icon at (x - 3, top + 40)");
        // Two hours left, 2:00:00, ends at left + 199; the caption 16 units left of its start.
        Is(Digit, At(Left + 197, TopTraining + 5), "the time's last digit");
        // The caption is 10 units wide, so the unit at left + 155 is lost if it starts any further
        // right, and left + 165 is covered if it starts there.
        Is(Left_, At(Left + 155, TopTraining + 3), "the caption left of the time");
        Is(Backdrop, At(Left + 165, TopTraining + 5), "the gap between the caption and the time");

        Is(Background, At(Left, TopEmpty + 30), "an empty slot's border");
        Is(Background, At(Left + 100, TopEmpty + 30), "an empty slot's middle");

        // Both runs must start from the same static state, otherwise leftovers of the window run
        // could change the headless calls.
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
        RenderCommand[] headless = RunHeadless();
        // Requires a textured draw with vertices, so that two empty recordings cannot pass as
        // equal.
        Assert.Contains(window, c => c.TextureIndex >= 0 && c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
    }

    /// <summary>
    /// Returns the form too, since its pixel conversion depends on the view offset and scale stored
    /// by its last Draw.
    /// </summary>
    private static (ImageData Frame, RenderCommand[] Calls, PanelForm Form) RunInWindow()
    {
        var panel = new PanelForm();
        (ImageData frame, RenderCommand[] calls) = FormOverBootRun.InWindow(panel, panel, "training", Width, Height);
        return (frame, calls, panel);
    }

    private static RenderCommand[] RunHeadless()
    {
        var panel = new PanelForm();
        return FormOverBootRun.Headless(panel, panel, "training", Width, Height);
    }

    /// <summary>The panels as a screen of the game: their packages, tables and slot made at its start, on the main thread.</summary>
    private sealed class PanelForm : MyFormBase, IDrawnForm
    {
        /// <summary>
        /// Raised last in Draw; being volatile, it lets another thread that sees the new count also
        /// see the view values written before it.
        /// </summary>
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;
        private Syugyou slot_ = null!;
        private Syugyou empty_ = null!;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        /// <summary>
        /// Aims at the middle of a unit to stay off its edges: at 200 %, x = 20 gives 20.5 * 2 =
        /// 41, plus the view's offset. Before the first Draw the offset is 0 and the scale 100 %.
        /// </summary>
        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        /// <summary>
        /// Gives each frame number the same picture, so the result does not depend on which frame
        /// is picked.
        /// </summary>
        private static SebSprite[] Frames(int frames, int tex, int x, int y, int w, int h) =>
            [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, tex, x, y, 0, 0, w, h))];

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            // Images: 0 backdrop, 1 gauge back, 2 gauge fill, 3 reward icon, 4 the time's caption.
            app.resCom_ = Package([Solid(240, 60, Backdrop), Solid(20, 3, HpBack), Solid(20, 3, HpFill), Solid(6, 6, RewardIcon), Solid(10, 6, Left_)],
                (AppData.RESCOM_SEB_CHARA_BACK01, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 240, 60)])),
                (AppData.RESCOM_SEB_GAUGE_MINI_BG, SebFile(4, Frames(4, 1, -10, 1, 20, 3))),
                (AppData.RESCOM_SEB_GAUGE_MINI, SebFile(4, Frames(4, 2, -10, 1, 20, 3))),
                (AppData.RESCOM_SEB_ICON_REWARD, SebFile(2, Frames(2, 3, 0, 0, 6, 6))),
                (AppData.RESCOM_SEB_STR_ATO, SebFile(1, [SebSprite.Image(0, 4, 0, 0, 0, 0, 10, 6)])));
            // Frames 0 to 9 are 4 units wide and start at 4 * f; frame 10 starts at 40 and is 2
            // wide, ending inside the 44-unit sheet.
            app.resNum_ = Package([Solid(44, 6, Digit)],
                (39, SebFile(11, [.. Enumerable.Range(0, 11).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, f == 10 ? 2 : 4, 6))])));
            // Body layer 0 marks no ground (no shadow); layer 1 is the body, right-facing in pose 4, left-facing in 5.
            SebSprite noGround = SebSprite.Shape(0, -1, 0, 0, 1, 1);
            // The offset (-5, -20) puts the fighter's point at the middle of the feet. Each facing
            // has its own colour, so a fighter drawn facing the wrong way fails the pixel check.
            app.resBody_ = Package([Solid(10, 20, ResidentBody), Solid(10, 20, EnemyBody)],
                (PoseWait, SebFile(1, [noGround], [SebSprite.Image(0, 0, -5, -20, 0, 0, 10, 20)])),
                (PoseWait + 1, SebFile(1, [noGround], [SebSprite.Image(0, 1, -5, -20, 0, 0, 10, 20)])));
            app.characters_ = AppData.AdjustDataList([new Character(0, SampleData.Chara(0, (5, 2))), new Character(1, SampleData.Chara(1, (5, 1)))]);

            var group = new MapGroupData(0, SampleData.Group(0, (3, 20)));
            slot_ = new Syugyou { enable_ = true, mapgroup_ = group };
            slot_.residents_.AddRange([new Human(Human.TYPE_RESIDENT, 0), new Human(Human.TYPE_RESIDENT, 0)]);
            slot_.enemies_.Add(app.characters_[1]!);
            // One row per resident; the pair 500, 500 makes a full gauge.
            slot_.residentData_.AddRange([[Syugyou.STATE_WAIT, 0, PoseWait, 0, 500, 500, 25, -1, 0, 0], [Syugyou.STATE_WAIT, 0, PoseWait, 0, 500, 500, 25, -1, 0, 0]]);
            // The pair 30, 100 fills 30 % of the 20-unit gauge, which is 6 units. The row stores
            // PoseWait like the residents' rows, yet the enemy must appear in pose PoseWait + 1.
            slot_.enemyData_.Add([Syugyou.STATE_WAIT, 0, PoseWait, 0, 30, 100, 20, 0, 0, 20]);
            slot_.rewards_.Add(new Reward(Reward.TYPE_TAKARABAKO_CHARA, -1, -1, -1, -1, 1));
            // Enabled but without group or fighters, so the test covers a slot that is empty
            // rather than switched off.
            empty_ = new Syugyou { enable_ = true };
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                // Adds full alpha to the colour; the empty slot's checks rely on this black fill
                // being left untouched.
                g.SetColor(unchecked((int)0xFF000000) | Background);
                g.FillRect(0, 0, 240, 280);
                // The same slot is drawn twice; only the top and the last argument differ, and
                // that flag switches the border from blue to yellow.
                slot_.Draw(g, Left, TopTraining, PanelW, PanelH, false);
                slot_.Draw(g, Left, TopResult, PanelW, PanelH, true);
                empty_.Draw(g, Left, TopEmpty, PanelW, PanelH, false);
            }
            catch (Exception e)
            {
                // Keeps the first exception, as later frames may fail only in consequence.
                Failure ??= e;
            }
            // Stands outside the try, so a failed frame counts as well.
            draws_++;
        }
    }
}
