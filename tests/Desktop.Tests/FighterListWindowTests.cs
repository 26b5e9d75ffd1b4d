using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The line-up editor and its fighter list in the executable's game at 480 × 560, by mouse, wheel and keys, over a
/// save the game's own code made (twenty-four fighters of the four elements, a favourite, a full
/// line-up with a friend's fighter in slot 3, carried items): home → "編成" → slot 0 → the fighter list, whose cards
/// wear their element's frame and are dimmed for the line-up's members; a first click on a card shows it in the
/// detail box between the two soft keys, two wheel notches move the grid two lines, Backspace goes back; long presses
/// on slots 0 and 3 open the fighter's and the friend's details, each closed by Backspace. The same script headless
/// ends in the same values.
/// </summary>
public sealed class FighterListWindowTests : GameWalkTest
{
    private const string Name = "Kurabu";

    /// <summary>
    /// Twenty fighters of the four elements and four more: six lines of cards, so that two notches move the grid two
    /// whole lines before the list's foot stops it.
    /// </summary>
    private const int Fighters = 24;

    private static readonly (int R, int G, int B) DetailBox = (234, 249, 255);
    private static readonly (int R, int G, int B) Underline = (25, 85, 255);

    public FighterListWindowTests()
        : base("fighter-list")
    {
    }

    /// <summary>
    /// What the walk saw: the save's fighters and elements, the grid's first marked card, the scroll after two notches
    /// and the card at the top left then, the kinds the long presses opened (with the friend details' mode), and the
    /// kinds on top after each Backspace.
    /// </summary>
    private sealed record Seen(int Fighters, int Elements, bool FriendInSlot3, int Marked, int Scroll, int TopLeftCard,
        int SlotZeroDetails, int SlotThreeDetails, int FriendMode, string Closed);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_fighter_list_and_the_line_up_s_details_answer_clicks_wheel_and_keys_in_the_window_as_headless()
    {
        Seen window = Walk(true, "window");
        Reset();
        Seen headless = Walk(false, "headless");
        Assert.Equal(new Seen(Fighters, 4, true, 1, -2 * SubForm.CARD_LINE_PITCH, 8, SubForm.TYPE_RESIDENT_INFO, SubForm.TYPE_FRIEND_INFO,
            SubForm.FRIEND_INFO_MODE_NONE, "15 15 15 home"), window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_fighter_list_and_the_line_up_s_details_answer_clicks_wheel_and_keys()
    {
        Seen seen = Walk(false, "headless-only");
        Assert.Equal(new Seen(Fighters, 4, true, 1, -2 * SubForm.CARD_LINE_PITCH, 8, SubForm.TYPE_RESIDENT_INFO, SubForm.TYPE_FRIEND_INFO,
            SubForm.FRIEND_INFO_MODE_NONE, "15 15 15 home"), seen);
    }

    /// <summary>The grid's left edge: four 54-unit columns centred on the 240-unit view.</summary>
    private const int GridLeft = (240 - (54 * 4) + 12) / 2;

    private static FormBase? Top() => WalkSteps.Top();

    private static bool TopIs(int kind) => Top() is SubForm { type_: var t } && t == kind;

    /// <summary>
    /// Makes the fixture game through the game's own code over the new game: fighters of every element until there are
    /// <see cref="Fighters"/>, none new, the fifth a favourite, the empty slots filled and a
    /// friend's fighter in slot 3; then saves it and loads it back.
    /// </summary>
    private static void MakeFixture(AppData app)
    {
        int[] charas = [.. Enumerable.Range(0, app.characters_.Length)
            .Where(id => app.characters_[id] is { type_: 0 } c && (c.flag_ & ~Character.FLAG_INIT_FIND) == 0)];
        // The box grows as a player's purchase grows it, so the home does not ask for room.
        app.AddResidentBox(Math.Max(0, Fighters - app.GetResidentLimitNum()));
        while (app.residents_.Count < Fighters)
        {
            app.AddResident(charas[app.residents_.Count % charas.Length]);
        }
        foreach (Human h in app.residents_)
        {
            h.new_ = false;
        }
        app.residents_[4].favorite_ = true;
        for (int s = 0; s < 3; s++)
        {
            app.editResidents_[s] ??= app.residents_[s + 7];
        }
        var friend = new Human(Human.TYPE_FRIEND, charas[1])
        {
            friend_ = new Friend("4711", "Bea", 3, charas[1], 4, 0, "", 0, 0, 0, 0, 0),
        };
        // Known to the friends' list, as a friend's reply makes it, so the saved slot finds the friend again.
        MyFriend.GetInstance().friends_.Add(friend.friend_);
        app.AddFriend(friend);
        app.editResidents_[3] = friend;
        app.SaveGame(false, true);
        app.LoadGame(AppData.currentSaveSlot_);
    }

    private Seen Walk(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            WalkSteps.ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            AppData app = player.Do(AppData.GetInstance);
            player.Do(() => MakeFixture(app));
            (int fighters, int elements, bool friendIn3) = player.Do(() => (app.residents_.Count,
                app.residents_.Select(h => h.GetElement()).Distinct().Count(), app.editResidents_[3]?.friend_ is not null));

            // "編成", then a click on slot 0 opens the fighter list choosing that slot's fighter.
            player.Steps(8);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_EDIT));
            WalkSteps.UntilKind(player, SubForm.TYPE_EDIT_TEAM);
            SubForm lineUp = player.Do(() => (SubForm)Top()!);
            TouchComponent slot0 = player.AreaOfValue(GameView.VALUE_SELECT | 0) ?? throw new Xunit.Sdk.XunitException("no slot 0");
            TouchComponent slot3 = player.AreaOfValue(GameView.VALUE_SELECT | 3) ?? throw new Xunit.Sdk.XunitException("no slot 3");
            player.Click(slot0.x + (slot0.width / 2), slot0.y + (slot0.height / 2));
            WalkSteps.UntilKind(player, SubForm.TYPE_RESIDENT_LIST);
            SubForm list = player.Do(() => (SubForm)Top()!);
            (bool Dimmed, int Element)[] cards = player.Do(() => list.ary3_!.List.OfType<Human>()
                .Select(h => (app.IsBattleMember(h) || app.IsSyugyouHuman(h), h.GetElement())).ToArray());
            TouchComponent Card(int i) => player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | i)
                ?? throw new Xunit.Sdk.XunitException("no card " + i);

            // Among the three lines in view from a card: a dimmed card, two plain ones of its element and one of
            // another; a card wears its element's frame (the two alike, the other not), dimmed to 192/255 on a member.
            bool CardLooks(int from)
            {
                int[] inView = [.. Enumerable.Range(from, 12).Where(i => i < cards.Length)];
                int[] dimmedOnes = [.. inView.Where(i => cards[i].Dimmed
                    && inView.Count(j => !cards[j].Dimmed && cards[j].Element == cards[i].Element) >= 2)];
                if (dimmedOnes.Length == 0 || !inView.Any(i => !cards[i].Dimmed && cards[i].Element != cards[dimmedOnes[0]].Element))
                {
                    return false;
                }
                int dimmed = dimmedOnes[0];
                int[] plain = [.. inView.Where(i => !cards[i].Dimmed && cards[i].Element == cards[dimmed].Element).Take(2)];
                int other = inView.First(i => !cards[i].Dimmed && cards[i].Element != cards[dimmed].Element);
                (int X, int Y)[] points = [.. new[] { dimmed, plain[0], plain[1], other }.Select(i =>
                {
                    TouchComponent c = Card(i);
                    Assert.Equal(44, c.height);
                    return player.Pixel(c.x + 4, c.y + 30);
                })];
                player.Look(frame =>
                {
                    (int R, int G, int B) d = Rgb(frame, points[0].X, points[0].Y);
                    (int R, int G, int B) p = Rgb(frame, points[1].X, points[1].Y);
                    Is(p, Rgb(frame, points[2].X, points[2].Y), "two plain cards of one element");
                    Assert.NotEqual(p, Rgb(frame, points[3].X, points[3].Y));
                    Is((p.R * 192 / 255, p.G * 192 / 255, p.B * 192 / 255), d, "the dimmed card against a plain one of its element");
                });
                return true;
            }
            bool looked = CardLooks(0);

            // The detail box sits between the two soft keys at the view's foot; its first cell's underline at y 259.
            (int X, int Y) boxPoint = player.Pixel(120, 236);
            (int X, int Y) line = player.Pixel(43 + 3 + 20, 259);
            int marked = 1;
            player.Look(frame =>
            {
                Is(DetailBox, Rgb(frame, boxPoint.X, boxPoint.Y), "the empty detail box");
                Is(DetailBox, Rgb(frame, line.X, line.Y), "the empty detail box where the underline will be");
            });

            // A first click marks the card and shows its fighter in the detail box; the list stays.
            TouchComponent first = Card(marked);
            player.Click(first.x + 21, first.y + 22);
            player.Until(() => list.select_ == marked, "the first click to mark the card");
            player.Steps(4);
            player.Look(frame =>
            {
                Is(DetailBox, Rgb(frame, boxPoint.X, boxPoint.Y), "the detail box around the fighter's panel");
                Is(Underline, Rgb(frame, line.X, line.Y), "the first cell's blue underline");
            });
            Assert.True(player.Do(() => Top() == list), "the first click left the list");

            // Two wheel notches down: the grid moves two lines and its thumb with it, by the scroll's share of the
            // content (value × track / (content + 1) units): the column through the bar before and after.
            int bar = GridLeft + (54 * 4) - 8 + 4;
            int span = (((cards.Length + 3) / 4 * SubForm.CARD_LINE_PITCH) - 12) + 1, track = player.Do(() => list.listViewH_);
            int barTop = list.VIEW_Y + 34;
            (int X, int Y) origin = player.Pixel(bar, 0), far = player.Pixel(bar, 100);
            (int R, int G, int B)[] Column(ImageData frame) =>
                [.. Enumerable.Range(barTop, track).Select(y => Rgb(frame, origin.X, origin.Y + ((far.Y - origin.Y) * y / 100)))];
            (int R, int G, int B)[] beforeColumn = [];
            player.Look(frame => beforeColumn = Column(frame));
            int topY = Card(0).y;
            player.WheelDown();
            player.WheelDown();
            player.Steps(4);
            int scroll = player.Do(() => list.touchScroll_);
            int topLeft = Enumerable.Range(0, cards.Length).First(i => player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | i) is { } c
                && c.y == topY && c.x == first.x - 54);

            if (!looked)
            {
                Assert.True(CardLooks(topLeft), "no dimmed card with two plain cards of its element in view before or after the scroll");
            }
            player.Look(frame =>
            {
                (int R, int G, int B)[] afterColumn = Column(frame);
                // The rows of the thumb's length (its caps left aside) found again, moved down by the expected shift.
                int length = track * track / span, shift = 2 * SubForm.CARD_LINE_PITCH * track / span;
                Assert.NotEqual(beforeColumn[2 + (length / 4)], afterColumn[2 + (length / 4)]);
                for (int r = 8; r < length - 8; r++)
                {
                    Is(beforeColumn[r], afterColumn[r + shift], "the thumb's row " + r + " moved " + shift + " down");
                }
            });

            // Backspace leaves the list for the line-up.
            var closed = new List<string>();
            void Back()
            {
                player.Key("BackSpace");
                player.Until(() => Top() == lineUp || Top() == home, "Backspace to close the top kind");
                player.Steps(8);
                closed.Add(player.Do(() => Top() == home ? "home" : ((SubForm)Top()!).type_.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            Back();

            // Long presses on slots 0 and 3 open the fighter's and the friend's details.
            int LongPress(TouchComponent slot, int kind)
            {
                player.Until(() => !Canvas.GetInstance().CheckInputGuard(), "the input guard");
                player.Press(slot.x + (slot.width / 2), slot.y + (slot.height / 2));
                try
                {
                    player.Until(() => TopIs(kind), "the long press to open kind " + kind);
                }
                finally
                {
                    player.Release();
                }
                WalkSteps.UntilKind(player, kind);
                return player.Do(() => ((SubForm)Top()!).type_);
            }
            int slotZero = LongPress(slot0, SubForm.TYPE_RESIDENT_INFO);
            Back();
            int slotThree = LongPress(slot3, SubForm.TYPE_FRIEND_INFO);
            int mode = player.Do(() => ((SubForm)Top()!).value1_);
            Back();
            Back();
            return new Seen(fighters, elements, friendIn3, list.select_, scroll, topLeft, slotZero, slotThree, mode, string.Join(' ', closed));
        });
}
