using DuvizUrurary;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The battle preparation kinds and the fighter list drawn by the running game at 480 × 560 through the desktop
/// backend, over the game's generated content and a game made by its own code (twenty fighters of the content's
/// characters, a favourite, a full line-up of the player's own): each kind pushed above a host screen on the game's
/// form stack, its colours read back from the window, and the same frame submitted on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class PreparationWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private static readonly (int R, int G, int B) Disc = (4, 4, 13);
    private static readonly (int R, int G, int B) DifficultyFrame = (108, 168, 248);
    private static readonly (int R, int G, int B) HeadCell = (34, 31, 100);

    public PreparationWindowTests() => Reset();

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Draws the kind in the window and headless, checks that both submitted the same frame, and gives the window's.</summary>
    private static (ImageData Frame, Host Host) Run(int kind, string label, Action<AppData, SubForm>? preset = null) =>
        Run(kind, label, preset, null);

    /// <summary>As the other form; in the window, <paramref name="play"/> acts on the shown kind before the frame is taken.</summary>
    private static (ImageData Frame, Host Host) Run(int kind, string label, Action<AppData, SubForm>? preset,
        Action<ulong, Host, List<Exception>>? play)
    {
        Reset();
        var first = new Host(kind, preset);
        RenderCommand[] headless = Headless(first, first, label, Width, Height);
        Reset();
        var host = new Host(kind, preset);
        (ImageData frame, RenderCommand[] calls) = InWindow(host, host, label, Width, Height,
            play is null ? null : (window, failures) => play(window, host, failures));
        if (play is null)
        {
            AssertSameSubmissions(calls, headless);
        }
        return (frame, host);
    }

    /// <summary>The rows of the window's picture in which every one of the game-area points across has the colour.</summary>
    private static int RowsWithAll(ImageData frame, Host host, int[] xs, (int R, int G, int B) colour)
    {
        int rows = 0;
        for (int py = 0; py < frame.Height; py++)
        {
            if (xs.All(x => Near(Rgb(frame, host.ToPixelX(x), py), colour)))
            {
                rows++;
            }
        }
        return rows;
    }

    private static int Count(ImageData frame, (int R, int G, int B) colour)
    {
        int n = 0;
        for (int py = 0; py < frame.Height; py++)
        {
            for (int px = 0; px < frame.Width; px++)
            {
                if (Near(Rgb(frame, px, py), colour))
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 4 && Math.Abs(a.G - b.G) <= 4 && Math.Abs(a.B - b.B) <= 4;

    [WindowFact]
    public void The_line_up_editor_shows_five_empty_item_rings()
    {
        (ImageData frame, Host host) = Run(SubForm.TYPE_EDIT_TEAM, "edit-team");
        // The new game carries items in the first rings; the others show their empty disc.
        int carried = host.Carried;
        Assert.InRange(carried, 0, SubForm.EDIT_ITEM_SLOTS - 1);
        int[] xs = [.. Enumerable.Range(carried, SubForm.EDIT_ITEM_SLOTS - carried).Select(k => 20 + (34 * k))];
        Assert.True(RowsWithAll(frame, host, xs, Disc) > 10, "the empty rings' discs do not stand side by side");
    }

    /// <summary>A point on the top strip of map-group tab <paramref name="c"/>, where only the shown tab's face reaches.</summary>
    /// <summary>
    /// A point on tab c's own face: five units in from its left edge and 17 below its top, clear of the new mark on
    /// its top-left corner, the count on its top-right one and the label in its middle.
    /// </summary>
    private static (int R, int G, int B) TabStrip(ImageData frame, Host host, int c) =>
        Rgb(frame, host.ToPixelX((88 * c) + 46 + 6), host.ToPixelY(host.Shown!.VIEW_Y + host.Shown.MAPGROUP_LIST_TOP - 33 + 17));

    [WindowFact]
    public void A_held_click_on_the_special_tab_raises_it_and_lowers_the_normal_one()
    {
        (ImageData before, Host still) = Run(SubForm.TYPE_MAPGROUP_LIST, "groups");
        (ImageData after, Host clicked) = Run(SubForm.TYPE_MAPGROUP_LIST, "groups-tab", null, (window, host, failures) =>
            ClickGame(window, (88 * 1) + 46 + 30, host.Shown!.VIEW_Y + host.Shown!.MAPGROUP_LIST_TOP - 33 + 14, () => host.Draws, failures));
        Assert.Equal(0, still.Shown!.page_);
        Assert.Equal(1, clicked.Shown!.page_);
        Assert.Equal(-1, clicked.Shown.select_);
        Assert.NotEqual(TabStrip(before, still, 0), TabStrip(before, still, 1));
        Is(TabStrip(before, still, 0), TabStrip(after, clicked, 1), "the special tab raised");
        Is(TabStrip(before, still, 1), TabStrip(after, clicked, 0), "the normal tab lowered");
    }

    [WindowFact]
    public void A_held_click_on_the_hard_box_chooses_it()
    {
        (_, Host host) = Run(SubForm.TYPE_MAP_LIST, "map-hard", (_, f) => f.value1_ = 0, (window, h, failures) =>
        {
            // The standard window with a title stands 32 below the middle of what the top bar leaves.
            int v = ((280 - MyFormBase.WINDOW_WND_H - h.Shown!.VIEW_Y - 78) / 2) + 32;
            ClickGame(window, 88 + 32, h.Shown.VIEW_Y + v + 138 + 19, () => h.Draws, failures);
        });
        Assert.Equal(1, host.Shown!.select2_);
    }

    [WindowFact]
    public void The_map_list_draws_its_difficulty_frame()
    {
        (ImageData frame, _) = Run(SubForm.TYPE_MAP_LIST, "map-list", (_, f) => f.value1_ = 0);
        // The outline, 216 × 66 in the game area, two pixels a unit.
        Assert.InRange(Count(frame, DifficultyFrame), 2 * 2 * (216 + 66), 8 * (216 + 66));
    }

    [WindowFact]
    public void A_team_battles_sortie_confirmation_draws_the_element_table()
    {
        (ImageData frame, Host host) = Run(SubForm.TYPE_SYUTUDOU_KAKUNIN, "team-sortie",
            (app, f) => f.value1_ = app.mapData_.OfType<MapData>().First(m => m.type_ == MapData.TYPE_DANTAISEN).id_);
        (int R, int G, int B) at = Rgb(frame, host.ToPixelX(30), host.ToPixelY(80));
        Is(HeadCell, at, "the element table's header cell");
    }

    [WindowFact]
    public void The_tactics_draw_their_table_header()
    {
        (ImageData frame, Host host) = Run(SubForm.TYPE_SAKUSEN_LIST, "tactics");
        Is(HeadCell, Rgb(frame, host.ToPixelX(50), host.ToPixelY(160)), "the tactics table's header cell");
    }

    [WindowFact]
    public void The_fighter_list_dims_the_line_up_members_cards_to_three_quarters_of_their_look()
    {
        (ImageData frame, Host host) = Run(SubForm.TYPE_RESIDENT_LIST, "fighters", (_, f) => f.value2_ = SubForm.EDIT_LIST_MODE_SELECT);
        (bool Member, int Element)[] cards = host.Cards;
        int left = (240 - (54 * 4) + 12) / 2;
        (int X, int Y) Inside(int i) => (left + (54 * (i % 4)) + 4, host.Shown!.VIEW_Y + 34 + (56 * (i / 4)) + 30);
        // A member and a fighter outside the line-up of the same element, both on the first two lines.
        int shown = Math.Min(cards.Length, 8);
        int member = Enumerable.Range(0, shown).First(i => cards[i].Member);
        int other = Enumerable.Range(0, shown).First(i => !cards[i].Member && cards[i].Element == cards[member].Element);
        (int mx, int my) = Inside(member);
        (int ox, int oy) = Inside(other);
        (int R, int G, int B) dimmed = Rgb(frame, host.ToPixelX(mx), host.ToPixelY(my));
        (int R, int G, int B) plain = Rgb(frame, host.ToPixelX(ox), host.ToPixelY(oy));
        Is((plain.R * 192 / 255, plain.G * 192 / 255, plain.B * 192 / 255), dimmed, "the member's card against the other's");
    }

    /// <summary>
    /// A screen of the game's own under the kind: over the generated content it makes a new game of twenty fighters
    /// with a full line-up and a favourite, then pushes the kind above itself and counts the kind's frames.
    /// </summary>
    private sealed class Host(int kind, Action<AppData, SubForm>? preset) : MyFormBase(AppData.FORMID_DEBUG), IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public SubForm? Shown { get; private set; }

        /// <summary>For each card of a fighter grid, in order: whether its fighter is in the line-up, and its element.</summary>
        public (bool Member, int Element)[] Cards { get; private set; } = [];

        /// <summary>The battle items the game's line-up carries.</summary>
        public int Carried { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            base.Init();
            try
            {
                AppData app = AppData.GetInstance();
                GameContent.Load(app);
                app.NewGame(0, "club");
                FriendData.GetInstance()?.SetFriendName("club");
                int[] charas = [.. Enumerable.Range(2, 8).Where(id => id < app.characters_.Length && app.characters_[id] is not null)];
                while (app.residents_.Count < 20)
                {
                    app.AddResident(charas[app.residents_.Count % charas.Length]);
                }
                app.residents_[4].favorite_ = true;
                for (int s = 0; s < 3; s++)
                {
                    app.editResidents_[s] ??= app.residents_[s + 5];
                }
                Carried = app.editStageItem_.Count;
                Shown = new Counted(kind, this);
                preset?.Invoke(app, Shown);
                Push(Shown);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            g.SetColor(unchecked((int)0xFF203040));
            g.FillRect(0, 0, 240, 280);
        }

        /// <summary>Takes the view's place and scale at each of the kind's frames.</summary>
        private void Drawn()
        {
            if (draws_ == 0 && Shown?.ary3_ is { } grid)
            {
                AppData app = AppData.GetInstance();
                Cards = [.. grid.List.OfType<Human>().Select(h => (app.IsBattleMember(h), h.GetElement()))];
            }
            GameView view = GameView.GetInstance();
            viewX_ = view.GetX();
            viewY_ = view.GetY();
            viewScale_ = view.GetScaleRatio();
            draws_++;
        }

        /// <summary>The kind, telling its host of every frame it draws.</summary>
        private sealed class Counted(int kind, Host host) : SubForm(kind)
        {
            public override void Draw(GraphicsContext g)
            {
                try
                {
                    base.Draw(g);
                }
                catch (Exception e)
                {
                    host.Failure ??= e;
                }
                host.Drawn();
            }
        }
    }
}
