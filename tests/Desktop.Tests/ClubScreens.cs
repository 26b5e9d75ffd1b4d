using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The club's screens a player reaches from the home once the first map is cleared, on either backend: each opened
/// by its button or menu entry, looked at by a colour only it draws (in the window's pixels and in the frame's
/// submissions), and left with Escape ("戻る") for the home.
/// </summary>
internal static class ClubScreens
{
    /// <summary>The dark blue of a training box's panel.</summary>
    public const int TrainingPanel = 0x092E7A;

    /// <summary>"達成!!" of a reached goal.</summary>
    public const int ReachedRed = 0xFF0040;

    /// <summary>
    /// The achievements (the days goal paid), the training boxes, the chests when one is held, the friend list, the
    /// recycle shop and the ranking, in that order, each from the home and back to it.
    /// </summary>
    public static void Visit(Player player)
    {
        Achievements(player);
        Training(player);
        if (player.Do(() => AppData.GetInstance().CheckAlreadyEvent(11)))
        {
            Chests(player);
        }
        FriendList(player);
        RecycleShop(player);
        Ranking(player);
    }

    /// <summary>The home's "実績" box → kind 52: the reached days goal in red, touched: its tickets and kind 53, closed.</summary>
    public static void Achievements(Player player)
    {
        GameForm home = HomeNow(player);
        AppData app = player.Do(AppData.GetInstance);
        ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_ZISSEKI));
        SubForm goals = Settle(player, SubForm.TYPE_ZISSEKI);
        Sees(player, ReachedRed, "the reached goal's red");
        int tickets = player.Do(app.GetMedal);
        ZissekiData days = player.Do(() => app.zissekiData_[ZissekiData.ID_LOGIN]!);
        int row = player.Do(() => Enumerable.Range(0, goals.ary1_!.Size()).First(i => ReferenceEquals(goals.ary1_.ElementAt(i), days)));
        player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | row);
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_ZISSEKI_GET }, "the goal's reward notice");
        for (int i = 0; i < 100 && !player.Do(() => Top() == goals); i++)
        {
            if (player.Do(() => Top() is SubForm { type_: SubForm.TYPE_ZISSEKI_GET, frame_: > 20 }))
            {
                player.Click(120, 200);
            }
            else
            {
                PassOrWait(player);
            }
        }
        player.Until(() => Top() == goals, "the goals after the notice");
        Xunit.Assert.Equal(tickets + days.point_, player.Do(app.GetMedal));
        Back(player, home);
    }

    /// <summary>The home's "修行" box → kind 44: the boxes' panels.</summary>
    public static void Training(Player player)
    {
        GameForm home = HomeNow(player);
        ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_SYUGYOU));
        Settle(player, SubForm.TYPE_SYUGYOU_LIST);
        TouchComponent first = player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0) ?? throw new Xunit.Sdk.XunitException("no first box");
        Sees(player, TrainingPanel, "the first box's panel", first);
        Back(player, home);
    }

    /// <summary>The home's "お宝" button → kind 43.</summary>
    public static void Chests(Player player)
    {
        GameForm home = HomeNow(player);
        ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_TAKARABAKO));
        Settle(player, SubForm.TYPE_TAKARABAKO_LIST);
        Sees(player, 0xEAF9FF, "the chest list's box");
        Back(player, home);
    }

    /// <summary>"ﾌｧｲﾀｰ" → menu 32 "フレンド一覧" → kind 57: the friend rows' box and the ID button.</summary>
    public static void FriendList(Player player)
    {
        GameForm home = HomeNow(player);
        SubForm menu = Menu(player, GameForm.BUTTON_RESIDENT, SubForm.TYPE_MENU_RESIDENT, 5);
        Settle(player, SubForm.TYPE_FRIEND_LIST);
        Xunit.Assert.NotNull(player.AreaOfValue(GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON));
        player.Key("Escape");
        player.Until(() => Top() == menu, "the fighter menu after the friend list");
        Back(player, home);
    }

    /// <summary>"ｼｮｯﾌﾟ" → menu 33 "リサイクルショップ" → kind 78: the locked shops' rank in brown; shop 0, when open → kind 79.</summary>
    public static void RecycleShop(Player player)
    {
        GameForm home = HomeNow(player);
        SubForm menu = Menu(player, GameForm.BUTTON_SHOP, SubForm.TYPE_MENU_SHOP, 3);
        SubForm shops = Settle(player, SubForm.TYPE_RECYCLE_SHOP_TOP);
        Sees(player, 0x843200, "the shops' brown");
        if (player.Do(() => SubForm.IsRecycleShopOpen(AppData.GetInstance(), 0)))
        {
            // Shop 0, once the club's rank has opened it: its tabs.
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0);
            Settle(player, SubForm.TYPE_RECYCLE_SHOP);
            Sees(player, 0x843200, "the shown tab's caption");
            player.Key("Escape");
            player.Until(() => Top() == shops, "the shops after shop 0");
        }
        player.Key("Escape");
        player.Until(() => Top() == menu, "the shop menu after the recycle shop");
        Back(player, home);
    }

    /// <summary>"ﾒﾆｭｰ" → menu 34 "ランキング" → the ranking screen's top: its caption blue.</summary>
    public static void Ranking(Player player)
    {
        GameForm home = HomeNow(player);
        SubForm menu = Menu(player, GameForm.BUTTON_MENU, SubForm.TYPE_MENU_OTHER, 6);
        player.Until(() => Top() is RankForm, "the ranking screen");
        player.Steps(8);
        Sees(player, RankForm.CaptionColor & 0xFFFFFF, "the ranking's caption");
        player.Key("Escape");
        player.Until(() => Top() == menu, "the others menu after the ranking");
        Back(player, home);
    }

    /// <summary>
    /// On the title, its opening ended, the site soft button held until the support screen opens: whether the hold
    /// opened it (the test fails when it never comes).
    /// </summary>
    public static bool HoldSiteButton(Player player)
    {
        player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
        if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
        {
            player.Click(120, 140);
            player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
        }
        player.Steps(4);
        TouchComponent site = player.Do(() => Enumerable.Range(0, GameView.GetInstance().GetComponentLength())
            .Select(i => GameView.GetInstance().GetComponent(i)).FirstOrDefault(c => c is { id: GameView.ID_WEB }) is { } c
                ? new TouchComponent(c) : null) ?? throw new Xunit.Sdk.XunitException("no site button on the title");
        player.Press(site.x + (site.width / 2), site.y + (site.height / 2));
        // The hold is timed by the clock: the pointer stays on the button, nudged so that it keeps reporting.
        var held = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; held.Elapsed < TimeSpan.FromSeconds(20) && !player.Do(() => Top() is SpForm); i++)
        {
            player.MoveTo(site.x + (site.width / 2) + (i % 2), site.y + (site.height / 2));
        }
        player.Release();
        bool route = player.Do(() => Top() is SpForm);
        player.Until(() => Top() is SpForm, "the support screen");
        return route;
    }

    /// <summary>The home on top in its main state, what came in the way passed.</summary>
    public static GameForm HomeNow(Player player)
    {
        for (int i = 0; i < 200 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home");
        player.Steps(4);
        return player.Do(() => (GameForm)Top()!);
    }

    /// <summary>The home's button opens its menu; the entry at <paramref name="index"/> is clicked once the entries are there.</summary>
    public static SubForm Menu(Player player, int button, int kind, int index)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, button));
        UntilKind(player, kind);
        SubForm menu = player.Do(() => (SubForm)Top()!);
        player.Until(() => menu.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | index) != null,
            "menu " + kind + "'s entry " + index);
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | index);
        return menu;
    }

    /// <summary>The kind on top and steady, its first-visit talk clicked through.</summary>
    public static SubForm Settle(Player player, int kind)
    {
        UntilKind(player, kind);
        for (int steady = 0, i = 0; steady < 3 && i < 100; i++)
        {
            if (player.Do(() => Top() is SubForm { feedInFrame_: > 2 } sub && sub.type_ == kind))
            {
                steady++;
                player.Steps(4);
            }
            else
            {
                steady = 0;
                PassOrWait(player);
            }
        }
        player.Until(() => Top() is SubForm { feedInFrame_: > 2 } sub && sub.type_ == kind, "kind " + kind + " after its talk");
        return player.Do(() => (SubForm)Top()!);
    }

    /// <summary>Escape until the home is on top again.</summary>
    public static void Back(Player player, GameForm home)
    {
        for (int i = 0; i < 6 && !player.Do(() => Top() == home); i++)
        {
            player.Key("Escape");
            player.Steps(12);
        }
        player.Until(() => Top() == home, "the home");
        player.Steps(4);
    }

    /// <summary>
    /// The frame draws <paramref name="rgb"/>: a draw of the frame carries it as a vertex colour, and in the window some
    /// pixel shows it.
    /// </summary>
    public static void Sees(Player player, int rgb, string what, TouchComponent? within = null)
    {
        (int x0, int y0, int x1, int y1) = within is { } a
            ? (player.Pixel(a.x, a.y).X, player.Pixel(a.x, a.y).Y, player.Pixel(a.x + a.width, a.y + a.height).X, player.Pixel(a.x + a.width, a.y + a.height).Y)
            : (0, 0, int.MaxValue, int.MaxValue);
        (ImageData? frame, RenderCommand[] submissions) = player.Frame();
        Xunit.Assert.True(HasColour(submissions, rgb), what + ": no draw of " + rgb.ToString("X6", System.Globalization.CultureInfo.InvariantCulture)
            + " among " + string.Join(" ", Colours(submissions).Select(c => c.ToString("X6", System.Globalization.CultureInfo.InvariantCulture))));
        if (frame is not null)
        {
            (int R, int G, int B) want = Channels(rgb);
            (int left, _, _, _) = WindowSupport.Ink(frame, x0, y0, Math.Min(x1, frame.Width), Math.Min(y1, frame.Height),
                c => Math.Abs(c.R - want.R) <= 4 && Math.Abs(c.G - want.G) <= 4 && Math.Abs(c.B - want.B) <= 4);
            Xunit.Assert.True(left >= 0, what + ": no pixel of it in the window");
        }
    }

    /// <summary>Whether a draw of the frame has a vertex of the colour.</summary>
    public static bool HasColour(IEnumerable<RenderCommand> frame, int rgb) => Colours(frame).Contains(rgb & 0xFFFFFF);

    /// <summary>The vertex colours of the frame's draws.</summary>
    public static HashSet<int> Colours(IEnumerable<RenderCommand> frame) =>
        [.. frame.SelectMany(c => c.Vertices ?? []).Select(v => (v.Color.R << 16) | (v.Color.G << 8) | v.Color.B)];
}
