using DuvizUrurary.Graphics;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Form;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The stage battle in the executable's game at 480 × 560, as a player watches it: a fighter that stood on the field
/// and walked away leaves the stage background where it stood, pixel for pixel against the same field drawn into a
/// fresh picture with nobody on it; and every frame the battle picture is composed, its depths and clip are cleared
/// before anything is drawn into it (the recorded calls, in the window as headless).
/// </summary>
public sealed class BattleTrailWindowTests : GameWalkTest
{
    private const string Name = "Sora";

    // Where the fighter stands, in field units from the camera's corner: on the ground in the middle of the view.
    private const int StandX = 120, StandY = 150;

    // The box round the fighter's feet that its body, shadow and gauge may cover.
    private const int BoxLeft = -26, BoxRight = 26, BoxTop = -72, BoxBottom = 10;

    public BattleTrailWindowTests()
        : base("trail")
    {
    }

    /// <summary>What a walk saw: the box's pixels where the fighter stood and with nobody there, and the picture's calls.</summary>
    private sealed record Seen((int R, int G, int B)[] Left, (int R, int G, int B)[] Alone, int Drawn, bool[] Cleared);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_fighter_that_walks_away_leaves_the_stage_background_where_it_stood()
    {
        Seen seen = Watch(true, "window");
        Assert.True(seen.Drawn > 0, "the fighter was never drawn in the box");
        int differ = seen.Left.Zip(seen.Alone).Count(p => p.First != p.Second);
        Assert.True(differ == 0, $"{differ} of the {seen.Left.Length} pixels where the fighter stood differ from the field alone");
        Assert.All(seen.Cleared, Assert.True);
    }

    [Fact]
    public void Headless_every_composition_of_the_battle_picture_starts_with_its_depths_and_clip_cleared()
    {
        Seen seen = Watch(false, "headless");
        Assert.NotEmpty(seen.Cleared);
        Assert.All(seen.Cleared, Assert.True);
    }

    private Seen Watch(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            Sortie(player, 0, 0);
            // The first battle's talk opens over the field on its first main frame: it is passed first.
            UntilBattleOnTop(player);
            player.Steps(40);
            StageForm stage = UntilBattleOnTop(player);
            Human fighter = player.Do(() => AppData.GetInstance().battleHumans_.First(h => h.type_ == Human.TYPE_RESIDENT));

            // Everybody far off the field and no effect left; the picture made anew, so that nothing of the battle so
            // far is in it: the field alone.
            player.Do(() => OffTheField(stage, null));
            player.Do(() =>
            {
                Offscreen picture = stage.offGameScreen_ ?? throw new Xunit.Sdk.XunitException("the battle has no picture");
                picture.Resize(picture.Width, picture.Height, Image.Format.ARGB32, Image.Filter.Point, true);
            });
            player.Steps(3);
            player.Do(() => OffTheField(stage, null));
            (ImageData? alone, _) = player.Frame();
            bool aloneCleared = player.Do(() => StartsCleared(stage));

            // The fighter stands in the box a few frames, then goes.
            player.Do(() => OffTheField(stage, fighter));
            player.Steps(3);
            (ImageData? standing, _) = player.Frame();
            bool standingCleared = player.Do(() => StartsCleared(stage));
            player.Do(() => OffTheField(stage, null));
            player.Steps(3);
            (ImageData? left, _) = player.Frame();
            bool leftCleared = player.Do(() => StartsCleared(stage));

            (int X, int Y)[] box = player.Do(() => Box(stage));
            bool[] cleared = [aloneCleared, standingCleared, leftCleared];
            if (alone is null || standing is null || left is null)
            {
                return new Seen([], [], 0, cleared);
            }
            (int R, int G, int B)[] Pixels(ImageData frame) => [.. box.Select(p => Rgb(frame, p.X, p.Y))];
            (int R, int G, int B)[] free = Pixels(alone), stood = Pixels(standing);
            return new Seen(Pixels(left), free, free.Zip(stood).Count(p => p.First != p.Second), cleared);
        });

    /// <summary>Every fighter far off the field but <paramref name="stays"/>, put in the box; every effect and popup gone.</summary>
    private static void OffTheField(StageForm stage, Human? stays)
    {
        AppData app = AppData.GetInstance();
        foreach (Human h in app.battleHumans_)
        {
            h.effects_.Clear();
            if (h == stays)
            {
                h.x_ = stage.camX_ + StandX;
                h.y_ = stage.camY_ + StandY;
                h.z_ = 0;
            }
            else
            {
                h.x_ = stage.camX_ - 3000;
            }
        }
        app.effect_.Clear();
        stage.effect_.Clear();
        stage.ClearPopup();
    }

    /// <summary>The window pixels of the box round the stand point, every other pixel of it.</summary>
    private static (int X, int Y)[] Box(StageForm stage)
    {
        var view = Game.View.GameView.GetInstance();
        List<(int, int)> points = [];
        for (int y = BoxTop; y <= BoxBottom; y += 2)
        {
            for (int x = BoxLeft; x <= BoxRight; x += 2)
            {
                int[] p = view.LocalTouchToScreen(StageForm.VIEW_X + StandX + x, StageForm.VIEW_Y + StandY + y);
                points.Add((p[0], p[1]));
            }
        }
        return [.. points];
    }

    /// <summary>
    /// Composes the battle picture once more, recording what its camera is given: whether a clear of the picture's
    /// depths and stencil comes before the first shape drawn into it.
    /// </summary>
    private static bool StartsCleared(StageForm stage)
    {
        Offscreen picture = stage.offGameScreen_ ?? throw new Xunit.Sdk.XunitException("the battle has no picture");
        IRenderDevice device = DuvizUrurary.App.IApplication.GetCurrentApp()!.Engine!.Renderer;
        (Func<IReadOnlyList<RenderCommand>> commands, Action<bool> record, bool was) = device switch
        {
            RecordingRenderDevice r => (() => r.Commands, v => r.Recording = v, r.Recording),
            Engine.Headless.Rendering.HeadlessRenderDevice h => ((Func<IReadOnlyList<RenderCommand>>)(() => h.Commands),
                (Action<bool>)(v => h.Recording = v), h.Recording),
            _ => throw new Xunit.Sdk.XunitException("the renderer records no calls"),
        };
        record(true);
        int from = commands().Count;
        try
        {
            picture.Render();
        }
        finally
        {
            record(was);
        }
        const ClearFlags Both = ClearFlags.Depth | ClearFlags.Stencil;
        RenderCommand[] into = [.. commands().Skip(from).Where(c => c.TargetIndex != RenderCommand.None && c.TargetWidth == picture.Width
            && c.TargetHeight == picture.Height && c.Kind is RenderCommandKind.Clear or RenderCommandKind.Triangles or RenderCommandKind.Lines
            or RenderCommandKind.Mesh)];
        return into.Length > 1 && into.TakeWhile(c => c.Kind == RenderCommandKind.Clear).Any(c => (c.ClearFlags & Both) == Both);
    }
}
