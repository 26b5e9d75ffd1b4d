using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The home's fighter, shop and others menus walked in the executable's game at 480 × 560 by mouse and keyboard, over
/// a new game that the game's own code then gives spare fighters, money, tickets and a book: the fusion, the sale, the
/// learning, the box and the friend list, the item list; the purchases on both tabs of the shop with their reward
/// banners, the stamina refill, the box expansion and the recycle shop; the rename typed into the in-window entry; and
/// an item chest's received banner. Each screen on the way is checked by what it draws (pixels in the window, the submissions headless), and its
/// effect by the save read back once the screens have closed. The window and the headless backend end in the same state.
/// </summary>
public sealed class ClubMenuWindowTests : GameWalkTest
{
    private const string Name = "Menus";

    /// <summary>The fighters the fixture adds beside the new game's own, none of them in the line-up.</summary>
    private const int Spares = 6;

    private const long FixtureMoney = 100_000;
    private const int FixtureTickets = 1000;

    /// <summary>
    /// The fills of a fighter grid's and the abilities' information box and of the skills' one, and the header band
    /// of the fusion's base panel.
    /// </summary>
    private static readonly int GridDetailBox = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(234, 249, 255);
    private static readonly int SkillInfoBox = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(214, 241, 255);
    private static readonly int GouseiHeader = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(0, 171, 237);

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
        app.AddResidentBox(Spares);
        int[] ids = [.. Enumerable.Range(0, Spares).Select(_ => app.AddResident(chara).id_)];
        // The teacher is a fighter of the first other character that, at its cap, can teach the learner an ability.
        Human learner = app.GetHuman(ids[Teacher - 1])!;
        app.RemoveHuman(app.GetHuman(ids[Teacher])!);
        for (int c = 0; c < app.characters_.Length; c++)
        {
            if (app.characters_[c] is null || c == chara)
            {
                continue;
            }
            Human teacher = app.AddResident(c);
            teacher.AddExp(100_000_000);
            if (CanTeach(teacher, learner))
            {
                ids[Teacher] = teacher.id_;
                break;
            }
            app.RemoveHuman(teacher);
        }
        app.AddMoney(FixtureMoney);
        app.AddMedal(FixtureTickets, 0);
        app.stageItemData_.First(i => i is { type_: Game.Data.StageItemData.TYPE_NOURYOKU_OBOERU })!.AddStock(1);
        Array.Fill(app.eventNum_, 1);
        app.SaveGame();
        return ids;
    });

    /// <summary>Where among the spares the ability's teacher stands (its learner just before it).</summary>
    private const int Teacher = 4;

    private static bool CanTeach(Human teacher, Human learner)
    {
        Game.Data.KoseiData? kosei = teacher.GetKosei();
        return teacher.GetEquipNouryokuListAll().Select(n => n.GetData()).OfType<Game.Data.NouryokuData>()
            .Any(d => (kosei?.GetSyuutokuLevel(d) ?? 0) <= teacher.GetLevel() && !learner.nouryoku_.Any(n => n.enable_ && n.nouryokuId_ == d.id_));
    }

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
        ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, button));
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
    private sealed record Fought(bool BaseGained, bool MaterialsGone, long FusionCost, long SalePay, bool SoldGone,
        bool Learned, bool TeacherGone, bool BookLearned, int BooksLeft);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_fighter_menu_s_fusion_sale_learning_and_item_list_are_walked_in_the_window_as_headless()
    {
        Fought window = WalkFighterMenu(true, "fighters-window");
        Reset();
        Fought headless = WalkFighterMenu(false, "fighters-headless");
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_fighter_menu_fuses_sells_teaches_and_uses_a_book_and_the_save_holds_each_effect()
    {
        Fought walked = WalkFighterMenu(false, "fighters-only");
        Assert.True(walked.BaseGained && walked.MaterialsGone && walked.SoldGone, walked.ToString());
        Assert.True(walked.FusionCost > 0 && walked.SalePay > 0, walked.ToString());
        // The learner holds the ability taught, the teacher has left, and the book's one piece is spent on its ability.
        Assert.True(walked.Learned && walked.TeacherGone && walked.BookLearned, walked.ToString());
        Assert.Equal(0, walked.BooksLeft);
    }

    /// <summary>
    /// "ﾌｧｲﾀｰ" → "ファイターの強化" → the base list (67, the first of the new game's own fighters marked and confirmed) →
    /// the fusion (29) → slot 1 → the materials (18, two spares, "OK") → "強化する" → the show (30) clicked to its end →
    /// back to the menu →
    /// "売却する" → the sale list (19, the third spare, "売る") → the question (20) "はい" → "能力を覚える" → the
    /// learner (17, the fourth spare marked and confirmed) → the learning (40) → the teacher's frame → the teachers (42,
    /// the fifth spare) → its abilities (41, the first it can teach, "OK") → "OK" → the transfer to "新しい能力を覚えた！！"
    /// → back → "ボックスを見る" → the box (17, the learner's card marked and confirmed) → its details (10) → the skill
    /// button → the skills (37) → back → the abilities' box → the abilities (38) → back → "フレンド一覧" → the friend
    /// list (57) → back → "アイテムを使う" → the items (46, the ability book) → the fighters (47, the sixth spare) → the
    /// report (51) clicked to its end → home.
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
            // The base is the first card of the new game's own fighters.
            int baseId = player.Do(() => Enumerable.Range(0, bases.ary3_!.Size()).Select(i => bases.ary3_.ElementAt(i)).OfType<Human>()
                .First(h => !spares.Contains(h.id_)).id_);
            ClickCard(player, bases, baseId);
            ClickCard(player, bases, baseId);

            SubForm fusion = Settle(player, SubForm.TYPE_RESIDENT_GOUSEI);
            TouchComponent baseBox = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.GOUSEI_SELECT_BASE)
                ?? throw new Xunit.Sdk.XunitException("no base box");
            // The base panel's header band under its caption, opaque over the panel.
            Shows(player, GouseiHeader, "the base panel's header", (baseBox.x - 19, baseBox.y - 6, 86, 6));
            Assert.True(Submits(player.Frame().Submissions, SubForm.GouseiBasePanel), "the base panel");
            // The fusion can pass a level (more so on the weekly fusion bonus day), which starts the experience
            // again from 0: the gain is read over the level and the experience together.
            (int level, int exp) = player.Do(() => (fusion.human_!.GetLevel(), fusion.human_!.exp_));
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
            BackTo(player, menu, "the fighter menu after the sale");

            int taught = Learn(player, menu, spares[3], spares[4]);
            BackTo(player, menu, "the fighter menu after the learning");

            Browse(player, menu, spares[3]);
            BackTo(player, menu, "the fighter menu after the box");
            player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
            ChooseEntry(player, menu, SubForm.MENU_RESIDENT_05);
            Settle(player, SubForm.TYPE_FRIEND_LIST);
            BackTo(player, menu, "the fighter menu after the friend list");

            int book = UseBook(player, menu, spares[5]);
            BackTo(player, home, "the home after the fighter menu");

            return Saved(player, app => new Fought(
                app.GetHuman(baseId) is { } b && (b.GetLevel() > level || (b.GetLevel() == level && b.exp_ > exp)),
                app.GetHuman(spares[0]) is null && app.GetHuman(spares[1]) is null,
                cost,
                pay,
                app.GetHuman(spares[2]) is null,
                app.GetHuman(spares[3])!.nouryoku_.Any(n => n.nouryokuId_ == taught && n.enable_),
                app.GetHuman(spares[4]) is null,
                app.GetHuman(spares[5])!.nouryoku_.Any(n => n.nouryokuId_ == app.stageItemData_[book]!.nouryoku_ && n.enable_),
                app.stageItemData_[book]!.GetStock()));
        });

    /// <summary>The learning walked from the fighter menu; the id of the ability taught.</summary>
    private static int Learn(Player player, SubForm menu, int learnerId, int teacherId)
    {
        player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
        ChooseEntry(player, menu, SubForm.MENU_RESIDENT_01);
        SubForm learners = Settle(player, SubForm.TYPE_RESIDENT_LIST);
        ClickCard(player, learners, learnerId);
        ClickCard(player, learners, learnerId);
        SubForm learning = Settle(player, SubForm.TYPE_NOURYOKU_SYUUTOKU);
        TouchComponent learnerFrame = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_LEARNER)
            ?? throw new Xunit.Sdk.XunitException("no learner frame");

        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_TEACHER);
        SubForm teachers = Settle(player, SubForm.TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST);
        ClickCard(player, teachers, teacherId);
        ClickCard(player, teachers, teacherId);
        SubForm abilities = Settle(player, SubForm.TYPE_NOURYOKU_SYUUTOKU_LIST);
        (int row, int id) = player.Do(() =>
        {
            for (int i = 0; i < (abilities.ary1_?.Size() ?? 0); i++)
            {
                if (abilities.ary1_!.ElementAt(i) is Game.Data.NouryokuData d && !Among(abilities.ary2_, d) && !Among(abilities.ary4_, d)
                    && !Among(abilities.ary5_, d))
                {
                    return (i, d.id_);
                }
            }
            return (-1, -1);
        });
        Assert.True(row >= 0, "the teacher has no ability it can teach");
        player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | row);
        player.Until(() => abilities.ary3_?.Size() == 1, "the ability chosen");
        player.ClickOnValue(GameView.VALUE_SELECT2 + 2);
        player.Until(() => Top() == learning && learning.ary1_?.Size() == 1, "the learning with the chosen ability");
        player.Steps(4);

        // Page 0 with a teacher: both frames in their outline colour, and the OK button.
        Shows(player, SubForm.SyuutokuFrameColour, "the learner's frame", (learnerFrame.x, learnerFrame.y, learnerFrame.width, learnerFrame.height));
        TouchComponent teacherFrame = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_TEACHER)
            ?? throw new Xunit.Sdk.XunitException("no teacher frame");
        Shows(player, SubForm.SyuutokuFrameColour, "the teacher's frame", (teacherFrame.x, teacherFrame.y, teacherFrame.width, teacherFrame.height));
        Assert.NotNull(player.AreaOfValue(GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_OK));
        player.ClickOnValue(GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_OK);
        player.Until(() => learning.page_ == SubForm.SYUUTOKU_PAGE_LEARNED, "the ability learned");
        player.Steps(4);
        return id;
    }

    /// <summary>The box walked from the fighter menu: a fighter's details, its skills and its abilities, each looked at.</summary>
    private static void Browse(Player player, SubForm menu, int fighterId)
    {
        player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
        ChooseEntry(player, menu, SubForm.MENU_RESIDENT_04);
        SubForm box = Settle(player, SubForm.TYPE_RESIDENT_LIST);
        ClickCard(player, box, fighterId);
        ClickCard(player, box, fighterId);
        SubForm details = Settle(player, SubForm.TYPE_RESIDENT_INFO);
        Assert.Equal(fighterId, player.Do(() => details.human_!.id_));
        player.ClickOn(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_SKILL);
        Settle(player, SubForm.TYPE_SKILL_LIST);
        // The skills' information box, translucent over the list.
        Assert.True(Submits(player.Frame().Submissions, SkillInfoBox), "the skills' information box");
        BackTo(player, details, "the details after the skills");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.RESIDENT_INFO_NOURYOKU);
        SubForm abilities = Settle(player, SubForm.TYPE_NOURYOKU_LIST);
        Assert.Equal(fighterId, player.Do(() => abilities.human_!.id_));
        Shows(player, GridDetailBox, "the abilities' information box");
    }

    private static bool Among(DuvizUrurary.Lang.Vector? v, object item) => v is not null && v.IndexOf(item) >= 0;

    /// <summary>The ability book used from the fighter menu's item list on the fighter; the book's index in the item table.</summary>
    private static int UseBook(Player player, SubForm menu, int fighterId)
    {
        player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
        ChooseEntry(player, menu, SubForm.MENU_RESIDENT_02);
        SubForm items = Settle(player, SubForm.TYPE_ITEM_LIST);
        (int cell, int book) = player.Do(() =>
        {
            AppData app = AppData.GetInstance();
            for (int i = 0; i < (items.ary1_?.Size() ?? 0); i++)
            {
                if (items.ary1_!.ElementAt(i) is Game.Data.StageItemData { type_: Game.Data.StageItemData.TYPE_NOURYOKU_OBOERU } d)
                {
                    return (i, Array.IndexOf(app.stageItemData_, d));
                }
            }
            return (-1, -1);
        });
        Assert.True(cell >= 0, "no ability book among the items");
        player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | cell);
        SubForm fighters = Settle(player, SubForm.TYPE_ITEM_RESIDENT_LIST);
        ClickCard(player, fighters, fighterId);
        ClickCard(player, fighters, fighterId);
        SubForm report = Settle(player, SubForm.TYPE_ITEM_NOURYOKU_OBOETA);
        for (int i = 0; i < 100 && player.Do(() => FormManager.GetInstance().GetFormIndex(report) >= 0); i++)
        {
            player.Click(120, 200);
        }
        player.Until(() => FormManager.GetInstance().GetFormIndex(report) < 0, "the report to close");
        return book;
    }

    // ---- the shop menu: goods on both tabs, the stamina refill, the box expansion, the recycle entry ----

    /// <summary>
    /// What the shop menu's walk left on disk: the herb's stock, the money, tickets and research points, the box's
    /// places and the stamina; the shop level the walk saw and the banners' figures of the ticket and research goods.
    /// </summary>
    private sealed record Shopped(int Herbs, long Money, int Tickets, int ResearchPoints, int BoxPlaces, bool StaminaFull, int ShopLevel,
        int TicketBanner, int ResearchBanner, bool RecycleEntered);

    private static readonly int ShopPopupOuter = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(107, 159, 189);
    private static readonly int BannerFrame = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(255, 209, 25);

    /// <summary>The goods the walk buys: the herb (a plain purchase), a ticket by money, research points by tickets.</summary>
    private const int Herb = 0;
    private const int TicketGoods = 32;
    private const int ResearchGoods = 29;

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_shop_menu_s_purchases_refill_expansion_and_recycle_entry_are_walked_in_the_window_as_headless()
    {
        Shopped window = WalkShopMenu(true, "shop-window");
        Reset();
        Shopped headless = WalkShopMenu(false, "shop-headless");
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_shop_menu_s_purchases_refill_and_expansion_are_paid_and_saved()
    {
        (Shopped walked, Shopped before) = (WalkShopMenu(false, "shop-only"), ShopBefore);
        Assert.Equal(0, walked.ShopLevel);
        Assert.Equal(before.Herbs + 1, walked.Herbs);
        Assert.Equal((1, 10), (walked.TicketBanner, walked.ResearchBanner));
        // The herb's 20 and the ticket's 1000 in money; one ticket for the points, 100 for the stamina, 800 for the box, one received.
        Assert.Equal(before.Money - 20 - 1000, walked.Money);
        Assert.Equal(before.Tickets - 1 - 100 - 800 + 1, walked.Tickets);
        Assert.Equal(before.ResearchPoints + 10, walked.ResearchPoints);
        Assert.Equal(before.BoxPlaces + 6, walked.BoxPlaces);
        Assert.True(walked.StaminaFull && walked.RecycleEntered, walked.ToString());
    }

    /// <summary>The saved state at the shop walk's start, as the last walk read it.</summary>
    private Shopped ShopBefore { get; set; } = null!;

    private static Shopped ShopState(AppData app, int level, int ticketBanner, int researchBanner, bool recycle) => new(
        app.stageItemData_[Herb]!.GetStock(), app.GetMoney(), app.GetMedal(), app.GetResearchPoint(), app.GetInt(AppData.SAVEI_RESIDENT_STOCK_LIMIT),
        app.GetStamina() == app.GetStaminaMax(), level, ticketBanner, researchBanner, recycle);

    /// <summary>
    /// "ｼｮｯﾌﾟ" → "アイテムショップ" → the shop (45): the herb's row, its popup clicked away; the ticket's row (the wheel
    /// turned down to it) → the ticket notice (66) looked at on frames 5, 20 and 45 and clicked twice; the "ﾁｹｯﾄ" tab →
    /// the research points' row → their notice (76) clicked twice; back → "スタミナ回復" → the question (24) "はい" → the
    /// notice (25) → "ファイターBOX拡張" → the question (26) "はい" → the notice (27) → "リサイクルショップ" → the recycle shop
    /// (78) left with "戻る" → back → home.
    /// </summary>
    private Shopped WalkShopMenu(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            GiveFixture(player);
            ShopBefore = player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                app.SetStamina(0);
                app.SaveGame();
                return ShopState(app, app.GetItemShopLevel(), 0, 0, false);
            });
            int level = player.Do(() => AppData.GetInstance().GetItemShopLevel());
            SubForm menu = OpenMenu(player, GameForm.BUTTON_SHOP, SubForm.TYPE_MENU_SHOP);

            ChooseEntry(player, menu, SubForm.MENU_SHOP_ITEM);
            SubForm shop = Settle(player, SubForm.TYPE_ITEM_SHOP);
            BuyRow(player, shop, Herb);
            player.Until(() => shop.value2_ == 1 && shop.frame_ >= 10, "the purchase popup");
            Shows(player, ShopPopupOuter, "the purchase popup's outer box");
            player.Click(120, 200);
            player.Until(() => shop.value2_ == 0, "the popup to close");
            player.Steps(4);

            BuyRow(player, shop, TicketGoods);
            int tickets = Banner(player, SubForm.TYPE_TICKET_GET);
            player.Until(() => Top() == shop, "the shop after the ticket notice");
            player.ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1);
            player.Until(() => shop.page_ == 1, "the ticket tab");
            player.Steps(4);
            BuyRow(player, shop, ResearchGoods);
            int points = Banner(player, SubForm.TYPE_RESEARCH_POINT_GET);
            player.Until(() => Top() == shop, "the shop after the research notice");
            BackTo(player, menu, "the shop menu after the shop");

            player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
            ChooseEntry(player, menu, SubForm.MENU_SHOP_STAMINA);
            Settle(player, SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            SubForm refilled = Settle(player, SubForm.TYPE_STAMINA_KAIHUKU);
            CloseNotice(player, refilled);
            BackTo(player, menu, "the shop menu after the refill");

            player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
            ChooseEntry(player, menu, SubForm.MENU_SHOP_ITEMBOX);
            Settle(player, SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            SubForm expanded = Settle(player, SubForm.TYPE_RESIDENT_BOX_KAKUTYOU);
            CloseNotice(player, expanded);
            BackTo(player, menu, "the shop menu after the expansion");

            player.Until(() => menu.selectMenu_ == -1, "the menu's entries again");
            ChooseEntry(player, menu, SubForm.MENU_SHOP_RECYCLE);
            Settle(player, SubForm.TYPE_RECYCLE_SHOP_TOP);
            BackTo(player, menu, "the shop menu after the recycle shop");
            player.Key("Escape");
            BackTo(player, home, "the home after the shop menu");

            return Saved(player, app => ShopState(app, level, tickets, points, true));
        });

    /// <summary>The row of the goods item of the id on the shop's shown tab, clicked.</summary>
    private static void BuyRow(Player player, SubForm shop, int itemId)
    {
        int row = player.Do(() => Enumerable.Range(0, shop.ary1_?.Size() ?? 0)
            .FirstOrDefault(i => shop.ary1_!.ElementAt(i) is Game.Data.StageItemData d && d.id_ == itemId, -1));
        Assert.True(row >= 0, "no row of goods item " + itemId);
        // The wheel brings a row below the view into it.
        for (int i = 0; i < 60 && player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | row) is not { height: >= 30 }; i++)
        {
            player.WheelDown();
        }
        player.Steps(8);
        player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | row);
    }

    /// <summary>
    /// A reward banner: on frames 5, 20 and 45 its frame's outline stands in its colour; the first click jumps to its
    /// end, the second closes it. The amount it showed.
    /// </summary>
    private static int Banner(Player player, int kind)
    {
        player.Until(() => Top() is SubForm { type_: var t } && t == kind, "kind " + kind);
        SubForm notice = player.Do(() => (SubForm)Top()!);
        int top = player.Do(() => notice.VIEW_Y + ((notice.VIEW_H - 140) / 2));
        int left = player.Do(() => notice.VIEW_X - 3 + ((notice.VIEW_W + 6 - 160) / 2));
        foreach (int frame in new[] { 5, 20, 45 })
        {
            player.Until(() => notice.frame_ >= frame, "frame " + frame + " of kind " + kind);
            Shows(player, BannerFrame, "the banner's frame at frame " + frame, (left, top + 30, 160, 59));
        }
        int amount = player.Do(() => notice.value1_);
        CloseNotice(player, notice);
        return amount;
    }

    private static void CloseNotice(Player player, SubForm notice)
    {
        for (int i = 0; i < 20 && player.Do(() => FormManager.GetInstance().GetFormIndex(notice) >= 0); i++)
        {
            player.Click(120, 200);
        }
        player.Until(() => FormManager.GetInstance().GetFormIndex(notice) < 0, "kind " + notice.type_ + " to close");
        player.Steps(4);
    }

    // ---- the others menu: the rename ----

    private const string NewName = "Renamed";

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_others_menu_s_rename_takes_the_name_typed_into_the_in_window_entry_as_headless()
    {
        string window = WalkRename(true, "rename-window");
        Reset();
        string headless = WalkRename(false, "rename-headless");
        Assert.Equal(NewName + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_others_menu_s_rename_takes_the_typed_name()
    {
        Assert.Equal(NewName + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, WalkRename(false, "rename-only"));
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "登録名を変える" → the in-window entry (looked at over the menu): the old name erased, "Renamed" typed,
    /// Return → back → home. The player's name once the game has saved.
    /// </summary>
    private string WalkRename(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            GiveFixture(player);
            SubForm menu = OpenMenu(player, GameForm.BUTTON_MENU, SubForm.TYPE_MENU_OTHER);
            (ImageData? before, RenderCommand[] menuFrame) = player.Frame();

            Rename(player, menu, NewName, entry =>
            {
                // The entry is drawn over the menu: what the renderer is given changes, and in the window the pixels.
                Assert.False(menuFrame.SequenceEqual(entry.Submissions), "the entry is not submitted");
                if (entry.Frame is { } shown)
                {
                    Assert.False(shown.Pixels.AsSpan().SequenceEqual(before!.Pixels), "the entry is not drawn");
                }
            });
            player.Until(() => Top() == menu, "the others menu after the rename");
            BackTo(player, home, "the home after the others menu");
            return player.Do(() =>
            {
                AppData.GetInstance().SaveGame();
                return FriendData.GetInstance()!.GetFriendName();
            });
        });

    /// <summary>What the blank renames left: the entry's refusal, the name after it, the handler's message and the name after that.</summary>
    private sealed record Blanked(string Label, string NameBefore, string? Refusal, string NameAfterRefusal, string BlankMessage, string? Message,
        string NameAfterMessage);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_rename_refuses_blanks_in_the_window_and_a_blank_name_cancelled_gets_the_handler_s_message()
    {
        Blanked walked = WalkBlankRename("rename-blank");
        // The entry refuses blanks itself, with the item's name, and stays open; cancelled, the old name stays.
        Assert.NotNull(walked.Refusal);
        Assert.Contains(walked.Label, walked.Refusal, StringComparison.Ordinal);
        Assert.Equal(walked.NameBefore, walked.NameAfterRefusal);
        // A name that is blank already, the entry cancelled: the handler's own message, and the blank stays.
        Assert.Equal(walked.BlankMessage, walked.Message);
        Assert.Equal("   ", walked.NameAfterMessage);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "登録名を変える" → the entry: the name erased, three spaces typed, Return → the entry's own message
    /// (the game waits on it) answered with Return → the entry still open, Escape; then the stored name made blank →
    /// "登録名を変える" → Escape → the handler's message.
    /// </summary>
    private Blanked WalkBlankRename(string label) =>
        PlayGame(true, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GiveFixture(player);
            SubForm menu = OpenMenu(player, GameForm.BUTTON_MENU, SubForm.TYPE_MENU_OTHER);
            IApplication app = player.Do(() => IApplication.GetCurrentApp()!);
            (string label, string before, string blank) = player.Do(() => (ZorviText.LT(SubForm.NEW_GAME_NAME_LABEL).Trim(),
                FriendData.GetInstance()!.GetFriendName(), ZorviText.LT(SubForm.NEW_GAME_BLANK)));
            Rename(player, menu, "   ", _ => { }, close: false);
            // The refusal is the built-in message window: the game's frames wait inside it until it is answered, so
            // it is read and answered from here, not through the game's step.
            Assert.True(SpinWait.SpinUntil(() => app.GetGUI_Mode() == IApplication.GUI_MODE_DIALOG, TimeSpan.FromSeconds(20)), "no refusal");
            string? refusal = app.GetGUI_InputText();
            Engine.Desktop.Tests.Platform.XTool.Run("keydown", "Return");
            Assert.True(SpinWait.SpinUntil(() => app.GetGUI_Mode() != IApplication.GUI_MODE_DIALOG, TimeSpan.FromSeconds(20)), "the refusal stays");
            Engine.Desktop.Tests.Platform.XTool.Run("keyup", "Return");
            player.Until(() => app.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the entry open again");
            player.Steps(4);
            player.Key("Escape");
            player.Until(() => !app.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
            player.Steps(4);
            string after = player.Do(() => FriendData.GetInstance()!.GetFriendName());

            player.Do(() => FriendData.GetInstance()!.SetFriendName("   "));
            player.Until(() => Top() == menu, "the others menu");
            Rename(player, menu, null, _ => { }, close: true);
            UntilKind(player, SubForm.TYPE_DIALOG);
            string? message = player.Do(() => ((SubForm)Top()!).text_);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => Top() == menu, "the others menu after the message");
            return new Blanked(label, before, refusal, after, blank, message, player.Do(() => FriendData.GetInstance()!.GetFriendName()));
        });

    /// <summary>The rename entry opened from the others menu, looked at, its text replaced by <paramref name="text"/> and closed with Return.</summary>
    private static void Rename(Player player, SubForm menu, string text, Action<(ImageData? Frame, RenderCommand[] Submissions)> look) =>
        Rename(player, menu, text, look, close: true);

    /// <summary>
    /// The rename entry opened and looked at; with a text its text is replaced and Return pressed (the entry waited
    /// for to close when <paramref name="close"/>), without one the entry is cancelled with Escape.
    /// </summary>
    private static void Rename(Player player, SubForm menu, string? text, Action<(ImageData? Frame, RenderCommand[] Submissions)> look, bool close)
    {
        player.Until(() => menu.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT) != null,
            "the others menu's entries");
        ChooseEntry(player, menu, SubForm.MENU_MENU_01);
        player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the text entry");
        player.Steps(4);
        look(player.Frame());
        if (text is null)
        {
            player.Key("Escape");
        }
        else
        {
            for (int i = 0; i < 12; i++)
            {
                player.Key("BackSpace");
            }
            player.Type(text);
            if (!close)
            {
                // Return pressed without waiting on frames: a refusal holds them.
                Engine.Desktop.Tests.Platform.XTool.Run("keydown", "Return");
                Engine.Desktop.Tests.Platform.XTool.Run("keyup", "Return");
                return;
            }
            player.Key("Return");
        }
        player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
        player.Steps(4);
    }

    // ---- the item-received banner ----

    /// <summary>What the chest walk left on disk: the book's stock, the tickets paid, the chests left, and the item the banner named.</summary>
    private sealed record Received(int Books, int Tickets, int Chests, int BannerItem);

    [WindowFact]
    [Trait("Category", "Window")]
    public void An_item_chest_s_received_banner_is_drawn_on_its_frames_in_the_window_as_headless()
    {
        Received window = WalkChest(true, "chest-window");
        Reset();
        Received headless = WalkChest(false, "chest-headless");
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_an_item_chest_opened_from_the_home_pays_its_tickets_and_its_banner_names_the_item()
    {
        Received walked = WalkChest(false, "chest-only");
        Assert.Equal(new Received(1, FixtureTickets - 300, 0, BookOfChest), walked);
    }

    /// <summary>The ability book the fixture's chest holds.</summary>
    private const int BookOfChest = 19;

    /// <summary>
    /// "お宝" → the chests (43): the book's chest → "開ける" → the item banner (49) looked at on frames 5, 20 and 45,
    /// clicked → back → home.
    /// </summary>
    private Received WalkChest(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            GiveFixture(player);
            player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                app.takarabako_.Clear();
                app.stageItemData_.First(i => i is { type_: Game.Data.StageItemData.TYPE_NOURYOKU_OBOERU })!.AddStock(-1);
                app.takarabako_.Add(new Takarabako(app.stageItemData_[BookOfChest]!, Takarabako.SECOND_INIT));
                app.SaveGame();
            });
            ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_TAKARABAKO));
            SubForm chests = Settle(player, SubForm.TYPE_TAKARABAKO_LIST);
            int row = player.Do(() => Enumerable.Range(0, chests.ary1_?.Size() ?? 0)
                .FirstOrDefault(i => chests.ary1_!.ElementAt(i) is Takarabako { type_: Takarabako.TYPE_ITEM }, -1));
            Assert.True(row >= 0, "no item chest in the list");
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | row);
            player.Steps(4);
            ClickWhenThere(player, GameView.VALUE_SELECT2 + SubForm.TAKARABAKO_OPEN);
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_ITEM_GET }, "the item banner");
            SubForm banner = player.Do(() => (SubForm)Top()!);
            int item = player.Do(() => banner.value1_);
            int top = player.Do(() => banner.VIEW_Y + ((banner.VIEW_H - 140) / 2));
            int left = player.Do(() => banner.VIEW_X - 3 + ((banner.VIEW_W + 6 - 160) / 2));
            foreach (int frame in new[] { 5, 20, 45 })
            {
                player.Until(() => banner.frame_ >= frame, "frame " + frame + " of the item banner");
                Shows(player, BannerFrame, "the item banner's frame at frame " + frame, (left, top + 30, 160, 59));
            }
            CloseNotice(player, banner);
            BackTo(player, home, "the home after the chests");
            return Saved(player, app => new Received(app.stageItemData_[BookOfChest]!.GetStock(), app.GetMedal(), app.takarabako_.Count, item));
        });
}
