using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The home's fighter, shop and others menus walked in the executable's game at 480 × 560 by mouse and keyboard, over
/// a new game that the game's own code then gives spare fighters, money and tickets: the fusion, the sale, the
/// purchases of tickets' goods, the stamina refill and the box expansion, and the rename typed into the in-window
/// entry. Each screen on the way is checked by what it draws (pixels in the window, the submissions headless), and its
/// effect by the save read back once the screens have closed. The window and the headless backend end in the same state.
/// </summary>
public sealed class ClubMenuWindowTests : GameWalkTest
{
    private const string Name = "Menus";

    /// <summary>The fighters the fixture adds beside the new game's own, none of them in the line-up.</summary>
    private const int Spares = 3;

    private const long FixtureMoney = 100_000;

    /// <summary>The fill of a fighter grid's detail box, and the header band of the fusion's base panel.</summary>
    private static readonly int GridDetailBox = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(234, 249, 255);
    private static readonly int GouseiHeader = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(0, 171, 237);
    private const int FixtureTickets = 1000;

    public ClubMenuWindowTests()
        : base("menus")
    {
    }

    // ---- the fixture and the eye ----

    /// <summary>
    /// Spare fighters of the leader's character, money and tickets, given by the game's own code and saved; every
    /// event counts as run, so the menus' entries are open and no first-time talk comes in the way.
    /// </summary>
    private static int[] GiveFixture(Player player) => player.Do(() =>
    {
        AppData app = AppData.GetInstance();
        int chara = app.GetLeader()!.characterIndex_;
        int[] ids = [.. Enumerable.Range(0, Spares).Select(_ => app.AddResident(chara).id_)];
        app.AddMoney(FixtureMoney);
        app.AddMedal(FixtureTickets, 0);
        Array.Fill(app.eventNum_, 1);
        app.SaveGame();
        return ids;
    });

    /// <summary>The game as saved on disk: the save slot loaded again into the running game.</summary>
    private static T Saved<T>(Player player, Func<AppData, T> read) => player.Do(() =>
    {
        AppData app = AppData.GetInstance();
        app.LoadGame(AppData.currentSaveSlot_);
        return read(app);
    });

    /// <summary>
    /// The next frame shows the colour: the renderer was given it (both backends), and in the window a pixel of the
    /// game rectangle reads it back.
    /// </summary>
    private static void Shows(Player player, int rgb, string what, (int X, int Y, int W, int H)? within = null)
    {
        (ImageData? frame, RenderCommand[] submitted) = player.Frame();
        Assert.True(Submits(submitted, rgb), what + ": the colour was not submitted");
        if (frame is null)
        {
            return;
        }
        (int x0, int y0, int w, int h) = within ?? (0, 0, Width / 2, Height / 2);
        (int l, int t) = player.Pixel(x0, y0);
        (int r, int b) = player.Pixel(x0 + w, y0 + h);
        (int R, int G, int B) want = Channels(rgb & 0xFFFFFF);
        Assert.True(Ink(frame, l, t, r, b, c => c == want).left >= 0, what + ": no pixel of its colour in the window");
    }

    private static bool Submits(RenderCommand[] frame, int rgb) =>
        frame.Any(c => c.Vertices?.Any(v => ((v.Color.R << 16) | (v.Color.G << 8) | v.Color.B) == (rgb & 0xFFFFFF)) == true);

    /// <summary>The top sub-form, once it is of the kind and past its slide-in, with anything the game put over it passed.</summary>
    private static SubForm Settle(Player player, int kind)
    {
        UntilKind(player, kind);
        SubForm form = player.Do(() => (SubForm)Top()!);
        for (int i = 0; i < 12; i++)
        {
            PassOrWait(player);
        }
        UntilKind(player, kind);
        Assert.Same(form, player.Do(() => (SubForm)Top()!));
        return form;
    }

    /// <summary>A home button's menu, once its entries stand still.</summary>
    private static SubForm OpenMenu(Player player, int button, int kind)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, button));
        return MenuReady(player, kind);
    }

    private static SubForm MenuReady(Player player, int kind)
    {
        SubForm menu = Settle(player, kind);
        player.Until(() => menu.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT) != null,
            "the menu's entries");
        return menu;
    }

    /// <summary>The menu entry of the id, clicked at its box.</summary>
    private static void ChooseEntry(Player player, SubForm menu, int entry)
    {
        int index = player.Do(() => Array.IndexOf(menu.type_ switch
        {
            SubForm.TYPE_MENU_RESIDENT => SubForm.MENU_RESIDENT_ENTRIES,
            SubForm.TYPE_MENU_SHOP => SubForm.MENU_SHOP_ENTRIES,
            _ => SubForm.MENU_OTHER_ENTRIES,
        }, entry));
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | index);
    }

    /// <summary>The card of the grid showing the fighter of the id, clicked.</summary>
    private static void ClickCard(Player player, SubForm grid, int id)
    {
        int index = player.Do(() =>
        {
            for (int i = 0; i < (grid.ary3_?.Size() ?? 0); i++)
            {
                if (grid.ary3_!.ElementAt(i) is Human h && h.id_ == id)
                {
                    return i;
                }
            }
            return -1;
        });
        Assert.True(index >= 0, "no card of fighter " + id);
        player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | index);
    }

    private static void BackTo(Player player, FormBase form, string what)
    {
        for (int i = 0; i < 20 && player.Do(() => Top() != form); i++)
        {
            if (player.Do(() => Top() is SubForm { feedInFrame_: > 2 }))
            {
                player.Key("Escape");
            }
            else
            {
                player.Steps(4);
            }
        }
        player.Until(() => Top() == form, what);
        player.Steps(4);
    }

    // ---- the fighter menu: the fusion and the sale ----

    /// <summary>What the fighter menu's walk left on disk: the base's experience gained, the money paid, the fighters left, and the sale's pay.</summary>
    private sealed record Fought(bool BaseGained, bool MaterialsGone, long FusionCost, long SalePay, bool SoldGone);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_fighter_menu_s_fusion_and_sale_are_walked_in_the_window_as_headless()
    {
        Fought window = WalkFighterMenu(true, "fighters-window");
        Reset();
        Fought headless = WalkFighterMenu(false, "fighters-headless");
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_fighter_menu_s_fusion_takes_two_spares_into_a_base_and_the_sale_pays_for_the_third()
    {
        Fought walked = WalkFighterMenu(false, "fighters-only");
        Assert.True(walked.BaseGained && walked.MaterialsGone && walked.SoldGone, walked.ToString());
        Assert.True(walked.FusionCost > 0 && walked.SalePay > 0, walked.ToString());
    }

    /// <summary>
    /// "ﾌｧｲﾀｰ" → "ファイターの強化" → the base list (67, the first card marked and confirmed) → the fusion (29) → slot 1 →
    /// the materials (18, two spares, "OK") → "強化する" → the show (30) clicked to its end → back to the menu →
    /// "ファイターを売る" → the sale list (19, the third spare, "売る") → the question (20) "はい" → home.
    /// </summary>
    private Fought WalkFighterMenu(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            int[] spares = GiveFixture(player);
            SubForm menu = OpenMenu(player, GameForm.BUTTON_RESIDENT, SubForm.TYPE_MENU_RESIDENT);

            ChooseEntry(player, menu, SubForm.MENU_RESIDENT_00);
            SubForm bases = Settle(player, SubForm.TYPE_GOUSEI_RESIDENT_LIST);
            Shows(player, GridDetailBox, "the base list's detail box");
            int baseId = player.Do(() => bases.ary3_!.ElementAt(0) is Human h ? h.id_ : -1);
            Assert.DoesNotContain(baseId, spares);
            ClickCard(player, bases, baseId);
            ClickCard(player, bases, baseId);

            SubForm fusion = Settle(player, SubForm.TYPE_RESIDENT_GOUSEI);
            TouchComponent baseBox = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.GOUSEI_SELECT_BASE)
                ?? throw new Xunit.Sdk.XunitException("no base box");
            // The base panel's header band under its caption, opaque over the panel.
            Shows(player, GouseiHeader, "the base panel's header", (baseBox.x - 19, baseBox.y - 6, 86, 6));
            Assert.True(Submits(player.Frame().Submissions, SubForm.GouseiBasePanel), "the base panel");
            int exp = player.Do(() => fusion.human_!.exp_);
            long money = player.Do(() => AppData.GetInstance().GetMoney());

            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0);
            SubForm materials = Settle(player, SubForm.TYPE_RESIDENT_POWERUP_LIST);
            ClickCard(player, materials, spares[0]);
            ClickCard(player, materials, spares[1]);
            player.ClickOnValue(GameView.VALUE_SELECT2 + 2);
            player.Until(() => Top() == fusion && fusion.list1_ is { } s && s[0] != -1 && s[1] != -1, "the two materials in the fusion's slots");
            player.Steps(4);

            player.ClickOnValue(GameView.VALUE_SELECT + SubForm.GOUSEI_SELECT_BUTTON);
            SubForm show = Settle(player, SubForm.TYPE_RESIDENT_POWERUP);
            (int px, int py, int pw, int ph) = player.Do(show.PowerUpPanelAt);
            Shows(player, SubForm.PowerUpPanelFill, "the show's parameter panel", (px + show.VIEW_X, py + show.VIEW_Y, pw, ph));
            Shows(player, SubForm.PowerUpStageOutline, "the show's stage outline");
            long cost = money - player.Do(() => AppData.GetInstance().GetMoney());
            for (int i = 0; i < 200 && player.Do(() => FormManager.GetInstance().GetFormIndex(show) >= 0); i++)
            {
                player.Click(120, 200);
            }
            BackTo(player, menu, "the fighter menu after the fusion");

            player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
            ChooseEntry(player, menu, SubForm.MENU_RESIDENT_03);
            SubForm sale = Settle(player, SubForm.TYPE_RESIDENT_CELL_LIST);
            long pay = player.Do(() => AppData.GetInstance().GetHuman(spares[2])!.GetPrice());
            ClickCard(player, sale, spares[2]);
            player.ClickOnValue(GameView.VALUE_SELECT2 + 2);
            SubForm question = Settle(player, SubForm.TYPE_CONFIRM_CELL);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => FormManager.GetInstance().GetFormIndex(question) < 0, "the sale's question to close");
            BackTo(player, home, "the home after the fighter menu");

            return Saved(player, app => new Fought(
                app.GetHuman(baseId) is { } b && b.exp_ > exp,
                app.GetHuman(spares[0]) is null && app.GetHuman(spares[1]) is null,
                cost,
                pay,
                app.GetHuman(spares[2]) is null));
        });
}
