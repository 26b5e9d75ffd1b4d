using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Media;
using Engine.Rendering;
using FightingClub.Server;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The service screens of the executable's game at 480 × 560 against a stand-in server the test runs (--server), by
/// mouse and keyboard: the others menu's news board with staged entries paged and closed by clicks, the ranking
/// screen's account and web-ranking buttons, the inns of other players and their ranking, and the title's language
/// button with English chosen and kept over a restart. The same scripts on the headless backend end in the same state.
/// </summary>
public sealed class ServiceFormsWindowTests : GameWalkTest
{
    private const string Name = "Kurabu";

    /// <summary>The menu rows of "お知らせ" and "全国の旅館" in the others menu, after "ランキング" (row 6).</summary>
    private const int NewsRow = 7;
    private const int MatchRow = 8;
    private const int RankRow = 6;

    private static readonly int[] EntryColours = [0xD03020, 0x20A040, 0x2040C0];

    /// <summary>The other players whose places are on the server: with the player's own, the ranking's seven rows.</summary>
    private const int OtherPlaces = 6;

    public ServiceFormsWindowTests()
        : base("service-forms")
    {
    }

    private static FormBase? Top() => WalkSteps.Top();

    private static string[] Args(StandInServer server) => ["--server", server.BaseUrl];

    private StandInServer NewServer(string label) => StandInServer.StartAsync(new ServerOptions
    {
        Residents = 0,
        DataFolder = Home(label + "-server"),
        QueryKey = [.. DuvizUrurary.Account.ZorviBase.DefaultQueryKey],
    }).GetAwaiter().GetResult();

    private static byte[] Solid(int rgb, int width, int height)
    {
        var data = new ImageData(width, height);
        (int r, int g, int b) = Channels(rgb);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                data.SetPixel(x, y, new Color32((byte)r, (byte)g, (byte)b, 255));
            }
        }
        return new RaylibImageCodec().EncodePng(data);
    }

    /// <summary>"ﾒﾆｭｰ" on the home, then the others menu with its entries drawn.</summary>
    private static SubForm OthersMenu(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        WalkSteps.UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        WaitForEntry(player, others, MatchRow);
        return others;
    }

    private static void WaitForEntry(Player player, SubForm others, int row) =>
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | row) != null,
            "the others menu's entry " + row);

    /// <summary>The number of distinct colours the window shows in a game rectangle; 0 headless.</summary>
    private static int Colours(Player player, int x, int y, int w, int h)
    {
        if (!player.DrawsPixels)
        {
            return 0;
        }
        (int x0, int y0) = player.Pixel(x, y);
        (int x1, int y1) = player.Pixel(x + w, y + h);
        var seen = new HashSet<(int, int, int)>();
        player.Look(frame =>
        {
            for (int py = y0; py < y1; py++)
            {
                for (int px = x0; px < x1; px++)
                {
                    seen.Add(Rgb(frame, px, py));
                }
            }
        });
        return seen.Count;
    }

    private static void Looks(Player player, int x, int y, int rgb, string what)
    {
        (int px, int py) = player.Pixel(x, y);
        player.Look(frame => Is(rgb, Rgb(frame, px, py), what));
    }

    // ---- the news board ----

    /// <summary>What the board showed: its pages, the page after the first click, whether the second click closed it, and the links opened.</summary>
    private sealed record Board(int Pages, int Entries, bool Arrows, int SecondPage, bool Closed, bool BackOnMenu);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_others_menu_s_news_board_shows_three_staged_entries_on_two_pages_turned_and_closed_by_clicks_as_headless()
    {
        Board window = ReadNews(true, "news-window");
        Reset();
        Board headless = ReadNews(false, "news-headless");
        Assert.Equal(new Board(2, 3, true, 1, true, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// The home → "ﾒﾆｭｰ" → "お知らせ": the board over the others menu with the first two pictures in their colours and
    /// " 1/2"; a click below the entries turns to page 2 (the third picture), a second closes the board.
    /// </summary>
    private Board ReadNews(bool inWindow, string label)
    {
        StandInServer server = NewServer(label);
        try
        {
            string[] names = ["red.png", "green.png", "blue.png"];
            string list = string.Join("|", names.Select((n, i) => n + "#banner " + i + "#intro " + i + "#https://news.example/" + i));
            foreach (string code in new[] { "jaJP", "enUS" })
            {
                server.StageNews(code, list);
            }
            for (int i = 0; i < names.Length; i++)
            {
                server.StageNewsPicture(names[i], Solid(EntryColours[i], 216, 40));
            }
            return PlayGame(inWindow, Args(server), Home(label), Width, Height, player =>
            {
                WalkSteps.ToHome(player, Name);
                SubForm others = OthersMenu(player);
                player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | NewsRow);
                player.Until(() => Top() is NewsBoardForm { IsLoading: false }, "the news board", TimeSpan.FromMinutes(1));
                player.Steps(6);
                NewsBoardForm board = player.Do(() => (NewsBoardForm)Top()!);
                (int pages, int entries) = player.Do(() => (board.PageCount, board.EntryCount));

                // Each entry's picture fills its area's top-left corner in its colour.
                for (int i = 0; i < NewsBoardForm.ENTRIES_PER_PAGE; i++)
                {
                    TouchComponent entry = player.Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT + i)!;
                    Looks(player, entry.paintX + 8, entry.paintY + 8, EntryColours[i], "entry " + i + "'s picture");
                }
                // " 1/2" in the title bar with both page arrows, each drawn.
                TouchComponent? left = player.Area(GameView.ID_DLGPAGE, GameView.KEYID_LEFT);
                TouchComponent? right = player.Area(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT);
                bool arrows = left != null && right != null;
                if (arrows && player.DrawsPixels)
                {
                    Assert.True(Colours(player, right!.paintX - 6, right.paintY - 6, 12, 12) >= 3, "the right page arrow is not drawn");
                }
                TouchComponent last = player.Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 1)!;
                int below = last.y + last.height + 12;

                // A click below the entries: the second page, the third picture alone.
                player.Click(120, below);
                player.Steps(6);
                int page = player.Do(() => board.page_);
                TouchComponent third = player.Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT)!;
                Looks(player, third.paintX + 8, third.paintY + 8, EntryColours[2], "the third entry's picture");
                bool single = player.Area(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 1) == null;

                // A click there on the last page closes the board.
                player.Click(120, below);
                player.Until(() => Top() == others, "the others menu after the board");
                return new Board(pages, entries, arrows, single ? page : -1, FormManager.GetInstance().GetFormIndex(board) < 0, true);
            });
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    // ---- the ranking screen's buttons ----

    /// <summary>Where the ranking screen's two buttons stand and whether each shows its picture.</summary>
    private sealed record Buttons(int LoginX, int LoginY, int RankingRight, int RankingY, bool LoginDrawn, bool RankingDrawn);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_ranking_screen_draws_the_account_button_at_its_left_and_the_web_ranking_button_at_its_right_as_headless()
    {
        Buttons window = RankButtons(true, "rank-window");
        Reset();
        Buttons headless = RankButtons(false, "rank-headless");
        Assert.True(window.LoginDrawn && window.RankingDrawn, "a button shows no picture: " + window);
        Assert.Equal(headless with { LoginDrawn = true, RankingDrawn = true }, window);
    }

    /// <summary>The home → "ﾒﾆｭｰ" → "ランキング": the ranking screen with its account button at (4, 4) and the web-ranking button at the right edge.</summary>
    private Buttons RankButtons(bool inWindow, string label)
    {
        StandInServer server = NewServer(label);
        try
        {
            return PlayGame(inWindow, Args(server), Home(label), Width, Height, player =>
            {
                WalkSteps.ToHome(player, Name);
                SubForm others = OthersMenu(player);
                WaitForEntry(player, others, RankRow);
                player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | RankRow);
                player.Until(() => Top() is RankForm, "the ranking screen");
                player.Steps(8);
                int w = player.Do(() => GameView.GetInstance().GetGameWidth());
                TouchComponent login = player.Area(GameView.ID_DLGSEL, LoginForm.BUTTON_VALUE)
                    ?? throw new Xunit.Sdk.XunitException("no account button");
                TouchComponent ranking = player.Area(GameView.ID_DLGSEL, RankingForm.BUTTON_VALUE)
                    ?? throw new Xunit.Sdk.XunitException("no web-ranking button");
                bool loginDrawn = Colours(player, login.x, login.y, login.width, login.height) >= 4;
                bool rankingDrawn = Colours(player, ranking.x, ranking.y, ranking.width, ranking.height) >= 4;
                player.Key("Escape");
                player.Until(() => Top() == others, "the others menu after the ranking");
                return new Buttons(login.paintX, login.paintY, w - (ranking.paintX + 40), ranking.paintY, loginDrawn, rankingDrawn);
            });
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    // ---- the title's language button ----

    /// <summary>The title's language button's place, the captions after "English" was chosen and after a restart.</summary>
    private sealed record Languages(bool AtTheRight, bool Drawn, bool ChooserShown, string Start, string Settings, bool StartRedrawn, string Restarted);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_title_s_language_button_opens_the_chooser_and_english_shows_on_the_next_frame_and_after_a_restart_as_headless()
    {
        Languages window = ChooseEnglish(true, "language-window");
        Reset();
        Languages headless = ChooseEnglish(false, "language-headless");
        Assert.Equal(new Languages(true, true, true, "Start", "Settings", true, "Start"), window);
        // The headless engine keeps its preferences in memory, so its restart starts without the choice; the rest is the same.
        Assert.Equal(headless with { Drawn = true, StartRedrawn = true, Restarted = "Start" }, window);
        Assert.Equal("スタート", headless.Restarted);
    }

    /// <summary>
    /// The first start's terms, the title, a click on the language button at its top right: the in-window chooser;
    /// Down to "English" and Return; the title again shows "Start" and the menus' captions are English. Started again,
    /// the title is in English from its first frame.
    /// </summary>
    private Languages ChooseEnglish(bool inWindow, string label)
    {
        string home = Home(label);
        Languages chosen = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
                TimeSpan.FromMinutes(2));
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title");
            player.Steps(4);
            if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
            {
                player.Click(120, 140);
                player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            }
            player.Steps(4);
            TitleForm title = player.Do(() => (TitleForm)Top()!);
            int w = player.Do(() => GameView.GetInstance().GetGameWidth());
            TouchComponent button = player.Area(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE)
                ?? throw new Xunit.Sdk.XunitException("no language button on the title");
            bool right = button.paintX > w / 2;
            bool drawn = Colours(player, button.x, button.y, button.width, button.height) >= 4;
            TouchComponent start = player.Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START))!;
            ImageData? before = player.DrawsPixels ? player.Frame().Frame : null;

            player.ClickOn(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE);
            player.Until(() => Top() is LanguageSelectForm, "the language chooser");
            player.Steps(6);
            LanguageSelectForm chooser = player.Do(() => (LanguageSelectForm)Top()!);
            (int english, int japanese) = player.Do(() => (chooser.Languages.ToList().IndexOf("English"), chooser.Languages.ToList().IndexOf("日本語")));
            Assert.True(english >= 0 && japanese >= 0, "the chooser offers " + string.Join(", ", player.Do(() => chooser.Languages)));
            for (int i = 0; i < english - japanese; i++)
            {
                player.Key("Down");
            }
            player.Key("Return");
            player.Until(() => Top() == title, "the title after the choice");
            player.Steps(4);
            (string startText, string settings) = player.Do(() => (MyFormBase.LT("スタート"), SubForm.MENU_STR[SubForm.MENU_MENU_02]));

            // The Start button's caption is drawn anew.
            bool redrawn = false;
            if (player.DrawsPixels)
            {
                (int x0, int y0) = player.Pixel(start.x, start.y);
                (int x1, int y1) = player.Pixel(start.x + start.width, start.y + start.height);
                player.Look(frame =>
                {
                    int changed = 0;
                    for (int py = y0; py < y1; py++)
                    {
                        for (int px = x0; px < x1; px++)
                        {
                            changed += Rgb(frame, px, py) != Rgb(before!, px, py) ? 1 : 0;
                        }
                    }
                    redrawn = changed > 20;
                });
            }
            return new Languages(right, drawn, true, startText, settings, redrawn, "");
        });
        Reset();
        string restarted = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
            player.Steps(4);
            return player.Do(() => MyFormBase.LT("スタート"));
        });
        return chosen with { Restarted = restarted };
    }

    // ---- the inns of other players and their ranking ----

    /// <summary>What the inns showed: the places listed, the ranking's top rows and whether the player's own row (the footer) came.</summary>
    private sealed record Inns(int Places, int RankRows, bool Footer, bool BackOnList);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_inns_of_the_others_menu_list_a_second_player_s_place_with_its_picture_and_its_ranking_has_the_footer_as_headless()
    {
        Inns window = VisitInns(true, "inns-window");
        Reset();
        Inns headless = VisitInns(false, "inns-headless");
        Assert.Equal(new Inns(3, OtherPlaces + 1, true, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>The home → "ﾒﾆｭｰ" → "全国の旅館", then "リストを更新", which puts the own place on the server and lists the others'.</summary>
    private static MatchForm OpenInns(Player player)
    {
        SubForm others = OthersMenu(player);
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | MatchRow);
        player.Until(() => Top() is MatchForm { threadState_: MatchForm.THSTATE_NONE, untilActiveHide_: false }, "the inns");
        player.Steps(6);
        MatchForm inns = player.Do(() => (MatchForm)Top()!);
        // "リストを更新": the own place goes up, then the places of players of near years come down.
        player.ClickOn(GameView.ID_DLGCMD, MatchForm.TOUCH_COMMAND);
        player.Until(() => inns.threadState_ == MatchForm.THSTATE_RUN || inns.userList_.Length > 0, "the list's update");
        player.Until(() => inns.threadState_ == MatchForm.THSTATE_NONE && Top() == inns, "the updated list", TimeSpan.FromMinutes(1));
        player.Steps(6);
        _ = others;
        return inns;
    }

    /// <summary>
    /// Six players open "全国の旅館" and update it, which puts their places on the server. The walk's player opens and
    /// updates it: three of them, each with the leader's portrait in its cell; "ランキング" shows the seven places and
    /// the footer line of the player's own; Escape goes back to the list.
    /// </summary>
    private Inns VisitInns(bool inWindow, string label)
    {
        StandInServer server = NewServer(label);
        try
        {
            // Six players put their places up, on the backend the walk plays on (the window draws their portraits).
            for (int i = 0; i < OtherPlaces; i++)
            {
                string nickname = "Aiko" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                PlayGame(inWindow, Args(server), Home(label + "-other" + i), Width, Height, player =>
                {
                    WalkSteps.ToHome(player, nickname);
                    // Places are listed only of players registered under a friend name, as the friends' form registers it.
                    Task registered = Task.Run(() => FriendData.GetInstance()!.CgiRegistFriend(nickname, -1));
                    player.Until(() => registered.IsCompleted, "the friend name's registration", TimeSpan.FromMinutes(1));
                    Assert.True(registered.IsCompletedSuccessfully, "the friend name was not registered");
                    return OpenInns(player).type_;
                });
                Reset();
            }
            return PlayGame(inWindow, Args(server), Home(label + "-second"), Width, Height, player =>
            {
                WalkSteps.ToHome(player, Name);
                MatchForm inns = OpenInns(player);
                int places = player.Do(() => inns.userList_.Length);

                // Each of the three cells holds a place's picture: the other player's leader portrait over the cell.
                for (int i = 0; i < places; i++)
                {
                    TouchComponent cell = player.Area(GameView.ID_LIST, MatchForm.TOUCH_SELECT + i)
                        ?? throw new Xunit.Sdk.XunitException("no place listed in row " + i);
                    if (player.DrawsPixels)
                    {
                        Assert.True(Colours(player, cell.paintX + 3, cell.paintY + 3, 48, 48) >= 4, "cell " + i + " shows no portrait");
                    }
                }

                player.ClickOn(GameView.ID_DLGCMD, MatchForm.TOUCH_COMMAND + 1);
                player.Until(() => Top() is MatchForm { type_: MatchForm.TYPE_RANKING, threadState_: MatchForm.THSTATE_NONE, untilActiveHide_: false },
                    "the inns' ranking", TimeSpan.FromMinutes(1));
                player.Steps(6);
                MatchForm ranking = player.Do(() => (MatchForm)Top()!);
                (int rows, bool footer) = player.Do(() => (ranking.rankList_[0].Length, ranking.rankList_[1].Length > 0));
                player.Key("Escape");
                player.Until(() => Top() == inns, "the inns after the ranking");
                return new Inns(places, rows, footer, true);
            });
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
