using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The battle preparation as the running game reaches it, at 480 × 560 by mouse and keys over a new game: home →
/// "出動" → the map groups (12: the special tab's click raises it, the normal tab's click brings the first list back)
/// → the first group's maps (13: the difficulty frame, a click on "難しい" drawing that box chosen) → "出動する" → the
/// friend choice left with Escape → the sortie's line-up (16: its five item rings, an empty one showing its disc, a
/// click on a ring opening the battle items, Backspace back) → "出動する" → the battle's tactic panel → the tactics
/// (36: the table's header cell) → Backspace back to the battle. Pixels are read in the window; the same script
/// headless ends in the same values.
/// </summary>
public sealed class SortieWalkWindowTests : GameWalkTest
{
    private const string Name = "Shutsudo";

    private static readonly (int R, int G, int B) DifficultyFrame = (108, 168, 248);
    private static readonly (int R, int G, int B) HeadCell = (34, 31, 100);
    private static readonly (int R, int G, int B) Disc = (4, 4, 13);

    public SortieWalkWindowTests()
        : base("sortie-walk")
    {
    }

    /// <summary>
    /// What the walk saw: the groups' page, selection and scroll after the special tab's click and the page after the
    /// normal tab's; the difficulty saved on the maps' opening and the box chosen by the click; the line-up's ring
    /// areas, whether its "おまかせ" and "出動する" were there, the kind a ring opened and what was on top after
    /// Backspace; the kind the tactic panel opened and what was on top after Backspace.
    /// </summary>
    private sealed record Seen(int SpecialPage, int SpecialSelect, int SpecialScroll, int NormalPage, int OpeningNanido, int ChosenBox,
        int Rings, bool AutoAndSortie, int RingOpened, string AfterItems, int PanelOpened, string AfterTactics);

    private static readonly Seen Expected = new(1, -1, 0, 0, 0, 1, SubForm.EDIT_ITEM_SLOTS, true, SubForm.TYPE_EDIT_ITEM,
        "16", SubForm.TYPE_SAKUSEN_LIST, "battle");

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_sortie_path_s_screens_draw_and_answer_clicks_and_keys_in_the_window_as_headless()
    {
        Seen window = Walk(true, "window");
        Reset();
        Seen headless = Walk(false, "headless");
        Assert.Equal(Expected, window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_sortie_path_s_screens_answer_clicks_and_keys()
    {
        Assert.Equal(Expected, Walk(false, "headless-only"));
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_team_battle_s_sortie_over_the_home_draws_its_element_table_and_closes_on_Backspace_in_the_window_as_headless()
    {
        (string, bool, string) window = TeamSortie(true, "team-window");
        Reset();
        (string, bool, string) headless = TeamSortie(false, "team-headless");
        Assert.Equal(("16", true, "home 12 home"), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// The sortie confirmation of the content's team-battle map pushed above the running game's home (the map group
    /// that holds it opens later in a player's game): its element table's header cell, its "出動する" lower down, and
    /// Backspace back to the home; then "出動" → the first group's maps, closed by Backspace to the groups and the home.
    /// </summary>
    private (string Shown, bool Sortie, string Closed) TeamSortie(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                int map = app.mapData_.OfType<Game.Data.MapData>().First(m => m.type_ == Game.Data.MapData.TYPE_DANTAISEN).id_;
                home.Push(new SubForm(SubForm.TYPE_SYUTUDOU_KAKUNIN) { value1_ = map });
            });
            UntilKind(player, SubForm.TYPE_SYUTUDOU_KAKUNIN);
            string shown = player.Do(TopName);
            bool sortie = player.AreaOfValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE) is not null;
            (int X, int Y) head = player.Pixel(30, 80);
            player.Look(frame => Is(HeadCell, Rgb(frame, head.X, head.Y), "the element table's header cell"));
            player.Key("BackSpace");
            player.Until(() => Top() == home, "Backspace to close the sortie confirmation");
            player.Steps(4);
            var closed = new List<string> { player.Do(TopName) };

            // The map groups and the maps close on Backspace too, one kind at a time.
            void Back(FormBase below)
            {
                player.Key("BackSpace");
                player.Until(() => Top() == below, "Backspace to close the top kind");
                player.Steps(8);
                closed.Add(player.Do(TopName));
            }
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
            UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
            SubForm groups = player.Do(() => (SubForm)Top()!);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_MAP_LIST);
            Back(groups);
            Back(home);
            return (shown, sortie, string.Join(' ', closed));
        });

    private static string TopName() => Top() switch
    {
        StageForm => "battle",
        GameForm => "home",
        SubForm s => s.type_.ToString(System.Globalization.CultureInfo.InvariantCulture),
        var other => other?.GetType().Name ?? "none",
    };

    private static int Count(ImageData frame, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int py = 0; py < frame.Height; py++)
        {
            for (int px = 0; px < frame.Width; px++)
            {
                (int R, int G, int B) c = Rgb(frame, px, py);
                if (Math.Abs(c.R - colour.R) <= 4 && Math.Abs(c.G - colour.G) <= 4 && Math.Abs(c.B - colour.B) <= 4)
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>The pixels of an area's inside, a unit in from its edges, row by row.</summary>
    private static (int R, int G, int B)[] Inside(ImageData frame, (int X, int Y) from, (int X, int Y) to) =>
        [.. Enumerable.Range(from.Y, Math.Max(0, to.Y - from.Y)).SelectMany(y => Enumerable.Range(from.X, Math.Max(0, to.X - from.X))
            .Select(x => Rgb(frame, x, y)))];

    private Seen Walk(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            player.Steps(8);

            // "出動": the map groups with the normal tab up.
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
            UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
            SubForm groups = player.Do(() => (SubForm)Top()!);
            int stripY = player.Do(() => groups.VIEW_Y + groups.MAPGROUP_LIST_TOP - 33 + 1);
            // A point on the top strip of each tab, where only the shown tab's raised face reaches, right of the
            // blinking new mark and left of the count.
            (int X, int Y)[] strips = [player.Pixel(46 + 30, stripY), player.Pixel(88 + 46 + 30, stripY)];
            (int R, int G, int B)[] before = [];
            player.Look(frame =>
            {
                before = [.. strips.Select(p => Rgb(frame, p.X, p.Y))];
                Assert.NotEqual(before[0], before[1]);
            });

            player.ClickOnValue(GameView.VALUE_PAGE + 1);
            player.Until(() => groups.page_ == 1, "the special tab's click");
            player.Steps(4);
            (int specialPage, int specialSelect, int specialScroll) = player.Do(() => (groups.page_, groups.select_, groups.touchScroll_));
            player.Look(frame =>
            {
                Is(before[0], Rgb(frame, strips[1].X, strips[1].Y), "the special tab raised");
                Is(before[1], Rgb(frame, strips[0].X, strips[0].Y), "the normal tab lowered");
            });
            player.ClickOnValue(GameView.VALUE_PAGE + 0);
            player.Until(() => groups.page_ == 0, "the normal tab's click");
            player.Steps(4);
            int normalPage = player.Do(() => groups.page_);

            // The first group's maps: the difficulty frame; a click on "難しい" draws that box chosen and leaves the
            // third box as it was.
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_MAP_LIST);
            SubForm maps = player.Do(() => (SubForm)Top()!);
            int nanido = player.Do(() => app.GetInt(AppData.SAVEI_NANIDO));
            ((int X, int Y) From, (int X, int Y) To) Box(int j)
            {
                TouchComponent b = player.AreaOfValue(GameView.VALUE_SELECT2 + j) ?? throw new Xunit.Sdk.XunitException("no difficulty box " + j);
                return (player.Pixel(b.x + 1, b.y + 1), player.Pixel(b.x + b.width - 1, b.y + b.height - 1));
            }
            var boxes = new[] { Box(1), Box(2) };
            (int R, int G, int B)[][] boxesBefore = [];
            player.Look(frame =>
            {
                // The outline, 216 × 66 in the game area, two pixels a unit.
                Assert.InRange(Count(frame, DifficultyFrame), 2 * 2 * (216 + 66), 8 * (216 + 66));
                boxesBefore = [.. boxes.Select(b => Inside(frame, b.From, b.To))];
            });
            player.ClickOnValue(GameView.VALUE_SELECT2 + 1);
            player.Until(() => maps.select2_ == 1, "the hard box's click");
            player.Steps(4);
            int chosen = player.Do(() => maps.select2_);
            player.Look(frame =>
            {
                Assert.NotEqual(boxesBefore[0], Inside(frame, boxes[0].From, boxes[0].To));
                Assert.Equal(boxesBefore[1], Inside(frame, boxes[1].From, boxes[1].To));
            });
            // Back to the normal difficulty, so that the new game's stamina pays for the sortie.
            player.ClickOnValue(GameView.VALUE_SELECT2 + 0);
            player.Until(() => maps.select2_ == 0, "the normal box's click");
            player.Steps(2);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            player.ClickOnValue(GameView.VALUE_SELECT3 | 1);

            // The friend choice left with Escape: the sortie's line-up with its rings, "おまかせ" and "出動する".
            UntilKind(player, SubForm.TYPE_FRIEND_SENTAKU_LIST);
            player.Key("Escape");
            UntilKind(player, SubForm.TYPE_SYUTUDOU_KAKUNIN);
            SubForm lineUp = player.Do(() => (SubForm)Top()!);
            TouchComponent[] rings = [.. Enumerable.Range(0, SubForm.EDIT_ITEM_SLOTS)
                .Select(k => player.AreaOfValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_ITEM_RING + k)).OfType<TouchComponent>()];
            bool autoAndSortie = player.AreaOfValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_AUTO_ITEMS) is not null
                && player.AreaOfValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE) is not null;
            int carried = player.Do(() => app.editStageItem_.Count);
            if (carried < rings.Length)
            {
                // Left of the "空" in the middle of the first empty ring.
                (int X, int Y) disc = player.Pixel(rings[carried].x + 5, rings[carried].y + 15);
                player.Look(frame => Is(Disc, Rgb(frame, disc.X, disc.Y), "the empty ring's disc"));
            }

            // A ring opens the battle items; Backspace goes back to the line-up.
            TouchComponent ring = rings[Math.Min(carried, rings.Length - 1)];
            player.Click(ring.x + (ring.width / 2), ring.y + (ring.height / 2));
            UntilKind(player, SubForm.TYPE_EDIT_ITEM);
            int ringOpened = player.Do(() => ((SubForm)Top()!).type_);
            player.Key("BackSpace");
            player.Until(() => Top() == lineUp, "Backspace to close the battle items");
            player.Steps(8);
            string afterItems = player.Do(TopName);

            // "出動する", then the battle's tactic panel opens the tactics over it.
            player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE);
            player.Until(() => Top() is StageForm, "the battle screen");
            StageForm battle = player.Do(() => (StageForm)Top()!);
            ClickWhenThere(player, GameView.VALUE_SELECT | StageForm.SELECT_SAKUSEN);
            UntilKind(player, SubForm.TYPE_SAKUSEN_LIST);
            int panelOpened = player.Do(() => ((SubForm)Top()!).type_);
            (int X, int Y) head = player.Pixel(50, 160);
            player.Look(frame => Is(HeadCell, Rgb(frame, head.X, head.Y), "the tactics table's header cell"));
            player.Key("BackSpace");
            player.Until(() => Top() == battle, "Backspace to close the tactics");
            player.Steps(4);
            string afterTactics = player.Do(TopName);

            return new Seen(specialPage, specialSelect, specialScroll, normalPage, nanido, chosen, rings.Length, autoAndSortie, ringOpened,
                afterItems, panelOpened, afterTactics);
        });
}
