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
/// The story and system screens of the executable's game at 480 × 560, offline, reached from a new game's home by
/// mouse and keys and read back as pixels in the window; the same scripts run headless and end in the same state.
/// Event 10 runs over the home: its talk clicked through, then its three-page scene with the picture frame, the
/// white caption area uncovered downwards and the page cursor once the caption is whole. The long news pages with
/// its arrows and the left key round to its last page, where a click closes it; the manual pages with its arrows. The shop menu's video button
/// shows its badge blinking while the offer wall is new. The second day of play brings the one-page welcome news.
/// English chosen in the settings holds over a restart.
/// </summary>
public sealed class StoryScreenWindowTests : GameWalkTest
{
    private const string Name = "Mio";

    /// <summary>The event scene's picture frame, drawn over the middle of the view.</summary>
    private static readonly (int R, int G, int B) SceneFrame = (177, 8, 96);

    public StoryScreenWindowTests()
        : base("story")
    {
    }

    /// <summary>
    /// What the walk saw: the scene's picture sets, the confirms the scene took before its last page closed it, the
    /// news's pages and the pages the arrow and the left key gave, whether the news closed on its last page, and
    /// the badge seen shown and hidden while the offer wall is new and never once it is not.
    /// </summary>
    private sealed record Story(string Sets, int SceneClicks, int NewsPages, string NewsPaging, bool NewsClosed, bool BadgeBlinks,
        bool BadgeGoneWhenSeen);

    [WindowFact]
    [Trait("Category", "Window")]
    public void Event_10_s_scene_the_long_news_and_the_shop_menu_s_badge_over_the_home_are_drawn_and_answer_clicks_as_headless()
    {
        Story window = WalkStory(true, "story-window");
        Reset();
        Story headless = WalkStory(false, "story-headless");
        Assert.Equal(new Story("0,0,1", 3, 3, "0,1,0,2", true, true, true), window);
        Assert.Equal(headless, window);
    }

    private Story WalkStory(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            (string sets, int clicks) = WalkScene(player, home);
            (int pages, string paging, bool closed) = WalkNews(player, home);
            (bool blinks, bool gone) = WalkBadge(player, home);
            return new Story(sets, clicks, pages, paging, closed, blinks, gone);
        });

    /// <summary>
    /// Event 10 run on the running game: its talk clicked through; in the scene the frame's outer colour on the view's
    /// middle column, the white caption area under it, the caption uncovered further down on a later frame, the page
    /// cursor only once the caption is whole; three clicks, one a page, close it and the home is drawn again.
    /// </summary>
    private static (string Sets, int Clicks) WalkScene(Player player, GameForm home)
    {
        player.Do(() => AppData.GetInstance().ExecEvent(10, null, null));
        bool talked = false;
        for (int i = 0; i < 100 && !player.Do(() => Top() is SubForm { type_: SubForm.TYPE_EVENT }); i++)
        {
            talked |= player.Do(() => Top() is SubForm { type_: SubForm.TYPE_TALK });
            PassOrWait(player);
        }
        Assert.True(talked, "event 10 showed no talk before its scene");
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_EVENT, feedInFrame_: > 2 }, "the event scene");
        SubForm scene = player.Do(() => (SubForm)Top()!);
        string sets = string.Join(",", scene.eventIds_ ?? []);
        (int middle, _) = player.Pixel(120, 0);
        (int left, int top) = player.Pixel(0, 0);
        (int right, _) = player.Pixel(240, 0);
        double scale = (right - left) / 240.0;
        int U(double units) => (int)Math.Round(units * scale);

        // The caption's first frames: frame and caption area drawn, the caption only partly uncovered, no cursor yet.
        player.Until(() => scene.frame_ >= 1, "the scene's first step");
        ImageData? early = player.DrawsPixels ? player.Frame().Frame : null;
        int earlyStep = player.Do(() => scene.frame_);
        player.Until(() => scene.frame_ >= SubForm.EVENT_CAPTION_STEPS + 2, "the caption to uncover");
        ImageData? whole = player.DrawsPixels ? player.Frame().Frame : null;
        if (player.DrawsPixels)
        {
            Assert.True(earlyStep < SubForm.EVENT_CAPTION_STEPS - 4, "the first frame came at step " + earlyStep);
            int frameTop = -1;
            for (int y = top; y < early!.Height && frameTop < 0; y++)
            {
                if (Near(Rgb(early, middle, y), SceneFrame))
                {
                    frameTop = y;
                }
            }
            Assert.True(frameTop >= 0, "no picture frame of " + SceneFrame + " on the view's middle column");
            Is(SceneFrame, Rgb(whole!, middle, frameTop), "the picture frame on the later frame");

            // The caption area stands 88 units under the frame's top edge, 56 high, white (warmed a little by the
            // screen's tone) at its left edge.
            int captionTop = frameTop + U(88), captionBottom = captionTop + U(SubForm.EVENT_CAPTION_H);
            Assert.True(Paper(Rgb(early, left + U(4), captionTop + U(28))), "the caption area is " + Rgb(early, left + U(4), captionTop + U(28)));
            static bool Dark((int R, int G, int B) c) => c.R + c.G + c.B < 450;
            (_, _, _, int earlyInk) = Ink(early, left + U(60), captionTop, left + U(180), captionBottom, Dark);
            (_, int wholeTop, _, int wholeInk) = Ink(whole!, left + U(60), captionTop, left + U(180), captionBottom, Dark);
            Assert.True(wholeTop >= 0, "no caption text once it is uncovered");
            Assert.True(wholeInk > earlyInk, $"the caption did not uncover downwards: ink down to {earlyInk}, then {wholeInk}");
            Assert.True(earlyInk < captionTop + U(SubForm.EventCaptionClip(earlyStep + 3)) + 2, "the early caption is not clipped");

            // The page cursor at the caption area's lower right, once the caption is whole.
            bool Cursor(ImageData frame) => Ink(frame, right - U(16), captionBottom - U(16), right, captionBottom, c => !Paper(c)).Item1 >= 0;
            Assert.False(Cursor(early), "the page cursor shows before the caption is whole");
            Assert.True(Cursor(whole!), "no page cursor once the caption is whole");
        }

        // Three clicks, one a page, each once the page's caption is whole.
        int clicks = 0;
        for (int page = 0; page < 3 && player.Do(() => FormManager.GetInstance().GetFormIndex(scene) >= 0); page++)
        {
            player.Until(() => scene.frame_ >= SubForm.EVENT_CAPTION_STEPS || FormManager.GetInstance().GetFormIndex(scene) < 0,
                "the page's caption");
            player.Click(120, 200);
            clicks++;
            player.Steps(2);
        }
        player.Until(() => FormManager.GetInstance().GetFormIndex(scene) < 0, "the scene to close");
        // The first clear's event ends by granting the tickets of one continue: its notice is clicked through.
        for (int i = 0; i < 100 && player.Do(() => Top() != home); i++)
        {
            WalkSteps.PassOrWait(player);
        }
        player.Until(() => Top() == home, "the home after the scene");
        player.Steps(6);
        player.Look(frame =>
        {
            for (int y = top; y < frame.Height; y++)
            {
                Assert.False(Near(Rgb(frame, middle, y), SceneFrame) && Near(Rgb(frame, middle, y + 1), SceneFrame)
                    && Near(Rgb(frame, middle + 8, y), SceneFrame), "the scene's frame is still drawn at " + y);
            }
        });
        return (sets, clicks);
    }

    /// <summary>
    /// The long news pushed over the home: the title bar's page mark changes when the right arrow is clicked while
    /// the title's start stays, and the page's text changes; the left arrow goes back to page 1 and the left key round
    /// to the last; a click there closes it.
    /// </summary>
    private static (int Pages, string Paging, bool Closed) WalkNews(Player player, GameForm home)
    {
        int id = player.Do(() => AppData.GetInstance().newsTexts_.Length - 1);
        SubForm news = player.Do(() =>
        {
            SubForm n = SubForm.MakeNews(id, null);
            FormManager.GetInstance().Push(n);
            return n;
        });
        UntilKind(player, SubForm.TYPE_NEWS);
        player.Until(() => player.Area(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT) != null, "the news's right arrow");
        var paging = new List<int> { player.Do(() => news.page_) };
        // The auto-save caption, shown for a few draws after a save, lies over the title bar: both frames are read
        // without it.
        UntilNoAutoSaveCaption(player);
        ImageData? first = player.DrawsPixels ? player.Frame().Frame : null;
        player.ClickOn(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT);
        paging.Add(player.Do(() => news.page_));
        UntilNoAutoSaveCaption(player);
        ImageData? second = player.DrawsPixels ? player.Frame().Frame : null;
        if (player.DrawsPixels)
        {
            (int bx0, int by0, int bx1, int by1) = TitleBar(player);
            (int l1, _, int r1, _) = Ink(first!, bx0, by0, bx1, by1, Paper);
            (int l2, _, _, _) = Ink(second!, bx0, by0, bx1, by1, Paper);
            Assert.True(l1 >= 0 && l2 >= 0, "no title in the news's title bar");
            int split = l1 + ((r1 - l1) * 2 / 3);
            Assert.True(Same(first!, second!, l1, by0, split, by1), "the title's start changed with the page");
            Assert.False(Same(first!, second!, split, by0, r1 + 1, by1), "the page mark did not change with the page");
            (int tx0, int ty0) = player.Pixel(40, 90);
            (int tx1, int ty1) = player.Pixel(200, 200);
            Assert.False(Same(first!, second!, tx0, ty0, tx1, ty1), "the page's text did not change with the page");
        }
        // The left arrow turns back rather than confirming the page onwards.
        player.ClickOn(GameView.ID_DLGPAGE, GameView.KEYID_LEFT);
        paging.Add(player.Do(() => news.page_));
        player.Key("Left");
        paging.Add(player.Do(() => news.page_));
        int pages = player.Do(news.NewsPageCount);
        player.Click(120, 200);
        player.Until(() => FormManager.GetInstance().GetFormIndex(news) < 0 && Top() == home, "the home after the news");
        player.Steps(4);
        return (pages, string.Join(",", paging), true);
    }

    /// <summary>
    /// "ｼｮｯﾌﾟ" over the home: while the offer wall is new the video button's picture changes between frames (the badge
    /// comes and goes on its beat); once it is not, the button stays the same; Escape closes the menu.
    /// </summary>
    private static (bool Blinks, bool Gone) WalkBadge(Player player, GameForm home)
    {
        player.Do(() => AppData.GetInstance().SetInt(AppData.SAVEI_TAPJOY_NEW, 0));
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_SHOP));
        UntilKind(player, SubForm.TYPE_MENU_SHOP);
        SubForm shop = player.Do(() => (SubForm)Top()!);
        player.Until(() => player.Area(GameView.ID_BOX_ARC, GameView.VALUE_SELECT2 + 1) != null, "the video button");
        TouchComponent button = player.Area(GameView.ID_BOX_ARC, GameView.VALUE_SELECT2 + 1)!;
        (int x0, int y0) = player.Pixel(button.x, button.y);
        (int x1, int y1) = player.Pixel(button.x + button.width, button.y + button.height);

        // Frames a few steps apart over two beats: the badge is seen and not seen.
        var looks = new HashSet<string>(StringComparer.Ordinal);
        var shown = new HashSet<bool>();
        for (int i = 0; i < 16; i++)
        {
            shown.Add(player.Do(() => shop.ShowsVideoBadge(AppData.GetInstance())));
            player.Look(frame => looks.Add(Print(frame, x0, y0, x1, y1)));
            player.Steps(3);
        }
        bool blinks = shown.Count == 2 && (!player.DrawsPixels || looks.Count >= 2);

        // The offer wall seen: the badge stays away and the button looks the same frame after frame.
        player.Do(() => AppData.GetInstance().SetInt(AppData.SAVEI_TAPJOY_NEW, 1));
        player.Steps(4);
        looks.Clear();
        shown.Clear();
        for (int i = 0; i < 8; i++)
        {
            shown.Add(player.Do(() => shop.ShowsVideoBadge(AppData.GetInstance())));
            player.Look(frame => looks.Add(Print(frame, x0, y0, x1, y1)));
            player.Steps(3);
        }
        bool gone = !shown.Contains(true) && (!player.DrawsPixels || looks.Count == 1);
        player.Key("Escape");
        player.Until(() => Top() == home, "the home after the shop menu");
        player.Steps(4);
        return (blinks, gone);
    }

    /// <summary>
    /// What the settings walk read: the rows the highlight stood on, the BG level and the player's volume after the
    /// right key and after the drag, and whether "戻る" wrote the system record.
    /// </summary>
    private sealed record Settings(string Rows, int Raised, int RaisedVolume, int Dragged, int DraggedVolume, bool Written);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_settings_highlight_moves_by_key_and_wheel_and_the_bg_level_follows_the_right_key_and_the_track_bar_as_headless()
    {
        Settings window = WalkSettings(true, "settings-window");
        Reset();
        Settings headless = WalkSettings(false, "settings-headless");
        Assert.Equal(window.Raised * 51, window.RaisedVolume);
        Assert.Equal(new Settings("0,1,2", window.Raised, window.RaisedVolume, 5, 5 * 51, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "設定": the highlight's top on the rows' left column, then 35 units lower after the down key and 35
    /// more after a wheel notch; up twice back to the BG row, where the right key raises the level and the sound
    /// player's volume follows at 51 a step; the track bar dragged to its right end gives 5; "戻る" writes the level.
    /// </summary>
    private Settings WalkSettings(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
            UntilKind(player, SubForm.TYPE_MENU_OTHER);
            SubForm others = player.Do(() => (SubForm)Top()!);
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2) != null,
                "the 設定 entry");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2);
            UntilKind(player, SubForm.TYPE_CONFIG);
            SubForm config = player.Do(() => (SubForm)Top()!);
            byte[] before = player.Do(() => DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
            player.Do(() => config.select_ = 0);
            player.Steps(4);

            // The highlight on the rows' left column (the box's left edge is 40 units left of the row label's area's
            // right edge): its top, read down the column.
            TouchComponent row0 = player.Area(GameView.ID_KEYDOWN, GameView.VALUE_SELECT + 0)!;
            (int column, int from) = player.Pixel(row0.x + row0.width - 40 + 12, row0.y);
            (_, int to) = player.Pixel(0, row0.y + (3 * SubForm.CONFIG_ROW_PITCH) + 10);
            (_, int pitch0) = player.Pixel(0, 0);
            (_, int pitch1) = player.Pixel(0, SubForm.CONFIG_ROW_PITCH);
            int? Highlight(ImageData frame)
            {
                for (int y = from; y < to; y++)
                {
                    // The row's highlight colour (149, 221, 254), warmed a little by the screen's tone as the white is.
                    if (Rgb(frame, column, y) is var (r, g, b) && Math.Abs(r - 149) <= 6 && Math.Abs(g - 221) <= 8 && b >= 225)
                    {
                        return y;
                    }
                }
                return null;
            }
            int? first = null;
            var rows = new List<int> { player.Do(() => config.select_) };
            player.Look(frame => first = Highlight(frame) ?? throw new Xunit.Sdk.XunitException("no highlight on the rows' column"));
            player.Key("Down");
            rows.Add(player.Do(() => config.select_));
            player.Look(frame => Assert.Equal(first + pitch1 - pitch0, Highlight(frame)));
            player.WheelDown();
            rows.Add(player.Do(() => config.select_));
            player.Look(frame => Assert.Equal(first + (2 * (pitch1 - pitch0)), Highlight(frame)));

            // The BG row: the right key raises the level, the player's volume follows.
            player.Key("Up");
            int bgm = player.Do(() => AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_BGM_LEVEL));
            player.Key("Right");
            (int raised, int raisedVolume) = player.Do(() => (AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_BGM_LEVEL),
                DuvizUrurary.Resource.SoundPlayer.GetInstance().GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM)));
            Assert.Equal((bgm + 1) % 6, raised);

            // The track bar held and dragged past its right end.
            TouchComponent bar = player.Area(GameView.ID_TRACKBAR, GameView.VALUE_BGM_VOLUME)
                ?? throw new Xunit.Sdk.XunitException("no track bar on the BG row");
            player.Press(bar.x + (bar.width / 2), bar.y + (bar.height / 2));
            for (int x = bar.x + (bar.width / 2); x <= 236; x += 12)
            {
                player.MoveTo(x, bar.y + (bar.height / 2));
            }
            player.MoveTo(238, bar.y + (bar.height / 2));
            player.Release();
            (int dragged, int draggedVolume) = player.Do(() => (AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_BGM_LEVEL),
                DuvizUrurary.Resource.SoundPlayer.GetInstance().GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM)));
            player.Key("Escape");
            player.Until(() => Top() == others, "the others menu after the settings");
            bool written = !player.Do(() => DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE)).AsSpan().SequenceEqual(before);
            return new Settings(string.Join(",", rows), raised, raisedVolume, dragged, draggedVolume, written);
        });

    /// <summary>The display quality, the BG and SE levels and the sound player's BG and SE volumes.</summary>
    private sealed record Levels(int Quality, int Bgm, int Se, int BgmVolume, int SeVolume);

    private static Levels LevelsNow(Player player) => player.Do(() =>
    {
        AppData app = AppData.GetInstance();
        DuvizUrurary.Resource.SoundPlayer sound = DuvizUrurary.Resource.SoundPlayer.GetInstance();
        return new Levels(app.GetInt(AppData.SAVEI_QUALITY), app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL), app.GetSysInt(AppData.SYSSAVEI_SE_LEVEL),
            sound.GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_BGM), sound.GetVolume(DuvizUrurary.Resource.SoundBase.TYPE_SE));
    });

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_quality_and_the_levels_changed_in_the_settings_hold_over_a_quit_and_a_restart_in_the_window_as_headless()
    {
        (Levels set, Levels restarted) window = WalkRestartLevels(true, "levels-window");
        Reset();
        (Levels set, Levels restarted) headless = WalkRestartLevels(false, "levels-headless");
        Assert.Equal(window.set, window.restarted);
        Assert.Equal((window.set.Bgm * 51, window.set.Se * 51), (window.set.BgmVolume, window.set.SeVolume));
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "設定": the other quality's name clicked, the BG level two up by the right key, the SE level one down by
    /// the left key; "戻る", the home, "終了する" → "はい". The restart over the same data folder reads the same quality
    /// and levels back, its sound player plays at the levels' volumes, and its settings show the quality chosen.
    /// </summary>
    private (Levels Set, Levels Restarted) WalkRestartLevels(bool inWindow, string label)
    {
        string home = Home(label);
        Levels set = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm game = player.Do(() => (GameForm)Top()!);
            SubForm config = OpenSettings(player);
            Levels first = LevelsNow(player);
            int quality = 1 - first.Quality;
            QualityShown(player, first.Quality);
            player.ClickOn(GameView.ID_KEYDOWN, MyFormBase.Tv(GameView.VALUE_QUALITY, quality));
            QualityShown(player, quality);
            player.Key("Down");
            player.Key("Right");
            player.Key("Right");
            player.Key("Down");
            player.Key("Left");
            Assert.Equal(SubForm.CONFIG_SE, player.Do(() => config.select_));
            Levels changed = LevelsNow(player);
            Assert.Equal((quality, (first.Bgm + 2) % 6, (first.Se + 5) % 6), (changed.Quality, changed.Bgm, changed.Se));
            player.Key("Escape");
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_MENU_OTHER }, "the others menu after the settings");
            player.Steps(12);
            player.Key("Escape");
            player.Until(() => Top() == game, "the home after the menu");
            player.Steps(4);
            QuitFromMenu(player);
            return changed;
        });
        Reset();
        Levels restarted = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            ContinueToHome(player);
            Levels read = LevelsNow(player);
            SubForm config = OpenSettings(player);
            QualityShown(player, read.Quality);
            return read;
        });
        return (set, restarted);
    }

    /// <summary>
    /// In the window, the quality row's name of the stored quality is the one underlaid by the highlight (read a little
    /// inside the right end of each name's highlight, right of its text and clear of the row's arrows), the other one not.
    /// </summary>
    private static void QualityShown(Player player, int stored)
    {
        TouchComponent label = player.Area(GameView.ID_KEYDOWN, GameView.VALUE_SELECT + SubForm.CONFIG_QUALITY)!;
        TouchComponent first = player.Area(GameView.ID_KEYDOWN, MyFormBase.Tv(GameView.VALUE_QUALITY, SubForm.ConfigStoredValue(SubForm.CONFIG_QUALITY, 0)))!;
        TouchComponent second = player.Area(GameView.ID_KEYDOWN, MyFormBase.Tv(GameView.VALUE_QUALITY, SubForm.ConfigStoredValue(SubForm.CONFIG_QUALITY, 1)))!;
        int left = label.x + label.width - 40, y = label.y + 6;
        // The names share the row's width from left + 75 evenly: the first ends where its area does, less 2.
        int half = first.x + first.width - 2 - (left + 75);
        int[] middles = [left + 75 + (half / 2), second.x + 2 + (half / 2)];
        int shown = SubForm.ConfigShownIndex(SubForm.CONFIG_QUALITY, stored);
        (int X, int Y)[] at = [.. middles.Select(m => player.Pixel(m + 24, y + 6))];
        player.Look(frame =>
        {
            for (int k = 0; k < 2; k++)
            {
                bool lit = Rgb(frame, at[k].X, at[k].Y) is var (r, g, b) && Math.Abs(r - 149) <= 6 && Math.Abs(g - 221) <= 8 && b >= 225;
                Assert.True(lit == (k == shown), $"quality name {k} underlaid: {lit}, quality {stored} shows name {shown}");
            }
        });
    }

    /// <summary>
    /// What the soft-button walk read: the kinds stacked over the home when each button was clicked, and the kinds
    /// left after it.
    /// </summary>
    private sealed record SoftButtons(string UnderBack, string AfterBack, string UnderHome, string AfterHome);

    private static string SubKinds() => string.Join(",", Enumerable.Range(0, FormManager.GetInstance().Count)
        .Select(i => FormManager.GetInstance()[i]).OfType<SubForm>().Where(f => f.IsAlive()).Select(f => f.type_));

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_back_soft_button_closes_only_the_menu_and_the_home_one_every_sub_form_as_headless()
    {
        SoftButtons window = WalkSoftButtons(true, "soft-window");
        Reset();
        SoftButtons headless = WalkSoftButtons(false, "soft-headless");
        Assert.Equal(new SoftButtons(SubForm.TYPE_MENU_SHOP.ToString(System.Globalization.CultureInfo.InvariantCulture), "",
            SubForm.TYPE_MAPGROUP_LIST + "," + SubForm.TYPE_MAP_LIST, ""), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ｼｮｯﾌﾟ" → the drawn "戻る" button clicked: the menu closes and the home is drawn again in its place; "出動" → the
    /// first group → its map list over the group list → the drawn "ホーム" button clicked: both close at once.
    /// </summary>
    private SoftButtons WalkSoftButtons(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            (int X, int Y) from = player.Pixel(20, 60), to = player.Pixel(220, 200);
            string? homePrint = null, menuPrint = null;

            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_SHOP));
            UntilKind(player, SubForm.TYPE_MENU_SHOP);
            player.Look(frame => menuPrint = Print(frame, from.X, from.Y, to.X, to.Y));
            string underBack = player.Do(SubKinds);
            player.ClickOn(GameView.ID_SOFTKEY, GameView.KEYID_SOFT2);
            player.Until(() => Top() == home, "the home after 戻る");
            player.Steps(8);
            string afterBack = player.Do(SubKinds);
            player.Look(frame =>
            {
                homePrint = Print(frame, from.X, from.Y, to.X, to.Y);
                Assert.NotEqual(menuPrint, homePrint);
            });

            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
            UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_MAP_LIST);
            string underHome = player.Do(SubKinds);
            string? listPrint = null;
            player.Look(frame => listPrint = Print(frame, from.X, from.Y, to.X, to.Y));
            player.ClickOn(GameView.ID_SOFTKEY, GameView.KEYID_SOFT1);
            player.Until(() => Top() == home, "the home after ホーム");
            player.Steps(8);
            string afterHome = player.Do(SubKinds);
            player.Look(frame => Assert.NotEqual(listPrint, Print(frame, from.X, from.Y, to.X, to.Y)));
            return new SoftButtons(underBack, afterBack, underHome, afterHome);
        });

    /// <summary>"ﾒﾆｭｰ" → "設定" from the home, up to the settings on top.</summary>
    private static SubForm OpenSettings(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2) != null,
            "the settings entry");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2);
        UntilKind(player, SubForm.TYPE_CONFIG);
        return player.Do(() => (SubForm)Top()!);
    }

    /// <summary>What the time screen walk read: its mode after its first steps, the hours after thirty right keys, the offset saved.</summary>
    private sealed record TimeShift(int Mode, int Hours, long Saved, bool Home);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_time_screen_over_the_home_takes_thirty_hours_by_the_right_key_and_a_click_saves_them_as_headless()
    {
        TimeShift window = WalkTime(true, "time-window");
        Reset();
        TimeShift headless = WalkTime(false, "time-headless");
        Assert.Equal(new TimeShift(1, 30, 108_000_000L, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// The developer's time screen pushed over the home (no menu opens it): its offset box in cyan and, once its
    /// first five steps are past, the "経過時間" label; thirty right keys, then a click stores the offset in the save.
    /// </summary>
    private TimeShift WalkTime(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            SubForm time = player.Do(() =>
            {
                var t = new SubForm(SubForm.TYPE_DEBUG_TIMEADVANCE);
                FormManager.GetInstance().Push(t);
                return t;
            });
            player.Until(() => Top() == time && time.mode_ == 1, "the time screen's label");
            player.Steps(4);
            player.Look(frame =>
            {
                bool cyan = Ink(frame, 0, 0, frame.Width, frame.Height, c => c.R < 40 && c.G > 225 && c.B > 225).left >= 0;
                Assert.True(cyan, "no offset box on the time screen");
                bool label = Ink(frame, 0, 0, frame.Width, frame.Height, c => Math.Abs(c.R - 60) <= 8 && Math.Abs(c.G - 100) <= 8 && c.B >= 185).left >= 0;
                Assert.True(label, "no label in the time screen's colour");
            });
            int mode = player.Do(() => time.mode_);
            for (int i = 0; i < 30; i++)
            {
                player.Key("Right");
            }
            int hours = player.Do(() => time.value1_);
            player.Click(120, 200);
            player.Until(() => FormManager.GetInstance().GetFormIndex(time) < 0, "the time screen to close");

            // Thirty hours on, the day has changed: what the new day brings is passed.
            for (int i = 0; i < 100 && !player.Do(() => Top() == home); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == home, "the home after the time screen");
            long saved = player.Do(() => AppData.GetInstance().GetLong(AppData.SAVEL_OFFSETTIME));
            return new TimeShift(mode, hours, saved, true);
        });

    /// <summary>What the manual walk read: the first title, the title after the left arrow, whether each credit character moved, whether a click closed it.</summary>
    private sealed record Manual(string First, string Credits, bool LeftMoves, bool RightMoves, bool Closed);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_manual_opens_on_its_first_page_and_the_left_key_shows_the_credits_with_both_characters_animated_as_headless()
    {
        Manual window = WalkManual(true, "manual-window");
        Reset();
        Manual headless = WalkManual(false, "manual-headless");
        Assert.Equal(new Manual("遊び方　1/12", "遊び方　12/12", true, true, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "遊び方": page 1's text in the white box, the left arrow drawn; the left key shows the credits, where the picture
    /// of each of the two characters changes between frames (headless: the page's characters are the two starters);
    /// a click on the box closes the manual.
    /// </summary>
    private Manual WalkManual(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            (SubForm others, SubForm manual) = OpenManual(player);
            string first = player.Do(manual.ManualTitle);
            (int left, int top, int originY) = player.Do(() => (manual.drawWindow_tmp![MyFormBase.WNDRET_LEFT], manual.drawWindow_tmp[MyFormBase.WNDRET_TOP],
                AppData.GetInstance().GetTopBarHeight()));
            int px = left + 13, py = originY + top + 34, pw = 216;
            (int bx0, int by0) = player.Pixel(px + 10, py + 10);
            (int bx1, int by1) = player.Pixel(px + pw - 10, py + 140);
            player.Look(frame => Assert.True(Ink(frame, bx0, by0, bx1, by1, c => c.R + c.G + c.B < 300).left >= 0, "no text on the manual's first page"));

            // The left key, which the left arrow holds, turns back to the credits.
            Assert.NotNull(player.Area(GameView.ID_DLGPAGE, GameView.KEYID_LEFT));
            player.Key("Left");
            string credits = player.Do(manual.ManualTitle);
            int cast = player.Do(() => SubForm.CreditCharacters(AppData.GetInstance()).Length);
            var lefts = new HashSet<string>(StringComparer.Ordinal);
            var rights = new HashSet<string>(StringComparer.Ordinal);
            (int lx0, int ly0) = player.Pixel(px + (pw / 2) - 30 - 16, py + 60);
            (int lx1, int ly1) = player.Pixel(px + (pw / 2) - 30 + 16, py + 92);
            (int rx0, int ry0) = player.Pixel(px + (pw / 2) + 30 - 16, py + 60);
            (int rx1, int ry1) = player.Pixel(px + (pw / 2) + 30 + 16, py + 92);
            for (int i = 0; i < 10; i++)
            {
                player.Look(frame =>
                {
                    lefts.Add(Print(frame, lx0, ly0, lx1, ly1));
                    rights.Add(Print(frame, rx0, ry0, rx1, ry1));
                });
                // The standing poses turn slowly: frames well apart.
                player.Steps(8);
            }
            bool leftMoves = player.DrawsPixels ? lefts.Count >= 2 : cast == 2;
            bool rightMoves = player.DrawsPixels ? rights.Count >= 2 : cast == 2;
            player.Click(px + (pw / 2), py + 120);
            player.Until(() => Top() == others, "the others menu after the manual");
            return new Manual(first, credits, leftMoves, rightMoves, true);
        });

    /// <summary>What the arrow walk read: the titles after each click, whether the manual stayed open through them, whether a click on the page box closed it.</summary>
    private sealed record ManualArrows(string First, string Titles, bool StayedOpen, bool MarkChanged, bool Closed);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_manual_s_page_arrows_turn_its_pages_when_clicked_and_only_a_click_off_them_closes_it_as_headless()
    {
        ManualArrows window = WalkManualArrows(true, "manual-arrows-window");
        Reset();
        ManualArrows headless = WalkManualArrows(false, "manual-arrows-headless");
        Assert.Equal(new ManualArrows("遊び方　1/12", "遊び方　12/12,遊び方　1/12,遊び方　2/12", true, true, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "遊び方", then the mouse on the drawn arrows: the left arrow turns round to the credits, the right arrow
    /// back to page 1 and on to page 2, the manual staying on top throughout and the title's page mark drawn anew;
    /// a click on the page box closes it.
    /// </summary>
    private ManualArrows WalkManualArrows(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            (SubForm others, SubForm manual) = OpenManual(player);
            string first = player.Do(manual.ManualTitle);
            // The auto-save caption lies over the title bar for a few draws after a save: both frames without it.
            UntilNoAutoSaveCaption(player);
            ImageData? before = player.DrawsPixels ? player.Frame().Frame : null;
            var titles = new List<string>();
            bool open = true;
            foreach (int key in new[] { GameView.KEYID_LEFT, GameView.KEYID_RIGHT, GameView.KEYID_RIGHT })
            {
                player.Until(() => player.Area(GameView.ID_DLGPAGE, key) != null, "the manual's arrow " + key);
                // On the arrow's drawn point, not merely inside its margins.
                (int ax, int ay) = player.Do(() =>
                {
                    TouchComponent arrow = GameView.GetInstance().GetComponent(GameView.ID_DLGPAGE, key)!;
                    short[] box = AppData.GetInstance().InterfaceSeb(GameView.RESINTERFACE_SEB_ARROW)!.GetBoundingRect(arrow.paintFrame);
                    return (arrow.paintX + box[0] + (box[2] / 2), arrow.paintY + box[1] + (box[3] / 2));
                });
                player.Click(ax, ay);
                player.Steps(2);
                open &= player.Do(() => Top() == manual);
                titles.Add(player.Do(manual.ManualTitle));
            }
            bool changed = true;
            if (player.DrawsPixels)
            {
                // The title is centred: "遊び方" left of the middle stays, the page mark right of it is drawn anew.
                UntilNoAutoSaveCaption(player);
                ImageData after = player.Frame().Frame!;
                (int bx0, int by0, int bx1, int by1) = TitleBar(player);
                (int mx, _) = player.Pixel(120, 0);
                Assert.True(Same(before!, after, bx0, by0, mx - 2, by1), "the title's word changed with the page");
                changed = !Same(before!, after, mx + 2, by0, bx1, by1);
            }
            (int left, int top) = player.Do(() => (manual.drawWindow_tmp![MyFormBase.WNDRET_LEFT], manual.drawWindow_tmp[MyFormBase.WNDRET_TOP]));
            int originY = player.Do(() => AppData.GetInstance().GetTopBarHeight());
            player.Click(left + 13 + 108, originY + top + 34 + 120);
            player.Until(() => Top() == others, "the others menu after the manual");
            return new ManualArrows(first, string.Join(",", titles), open, changed, true);
        });

    /// <summary>"ﾒﾆｭｰ" over the home, then its "遊び方" entry: the others menu and the manual on top of it.</summary>
    private static (SubForm Others, SubForm Manual) OpenManual(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 3) != null,
            "the 遊び方 entry");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 3);
        UntilKind(player, SubForm.TYPE_MANUAL);
        return (others, player.Do(() => (SubForm)Top()!));
    }

    /// <summary>What the others menu showed: its entries, the cursor before and after a wheel notch, the entry waiting right after the click, the screen it opened.</summary>
    private sealed record Others(int Entries, int Cursor, int Wheeled, int Waiting, bool StillMenu, int Opened);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_others_menu_shows_its_plate_under_nine_entries_moves_by_the_wheel_and_opens_the_settings_after_its_delay_as_headless()
    {
        Others window = WalkOthers(true, "others-window");
        Reset();
        Others headless = WalkOthers(false, "others-headless");
        Assert.Equal(new Others(9, 0, 1, SubForm.MENU_MENU_02, true, SubForm.TYPE_CONFIG), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" over the home: the nine entries stand above the friend-ID plate, whose white caption is drawn on it and
    /// which differs from the home's picture there; a wheel notch moves the cursor down one; "設定" clicked waits,
    /// highlighted, and the settings open after the delay; Escape, Escape home.
    /// </summary>
    private Others WalkOthers(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            ImageData? homeFrame = player.DrawsPixels ? player.Frame().Frame : null;
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
            UntilKind(player, SubForm.TYPE_MENU_OTHER);
            SubForm others = player.Do(() => (SubForm)Top()!);
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 8) != null,
                "the last entry's area");
            TouchComponent last = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 8)!;
            (int viewH, int plateH, int plateW) = player.Do(() =>
            {
                short[] r = AppData.GetInstance().InterfaceSeb(SubForm.SEB_FRIEND_ID_PLATE)!.GetBoundingRect(1);
                return (others.VIEW_H, (int)r[3], (int)r[2]);
            });
            int plateTop = viewH + ((46 - plateH) / 2) - 46;
            int originY = player.Do(() => AppData.GetInstance().GetTopBarHeight());
            Assert.True(last.y + last.height <= originY + plateTop, $"the last entry ends at {last.y + last.height}, under the plate's top {originY + plateTop}");
            (int px0, int py0) = player.Pixel(45, originY + plateTop);
            (int px1, int py1) = player.Pixel(45 + plateW, originY + plateTop + plateH);
            player.Look(frame =>
            {
                Assert.False(Same(frame, homeFrame!, px0, py0, px1, py1), "the friend-ID plate is not drawn over the home");
                Assert.True(Ink(frame, px0, py0, px1, py1, Paper).left >= 0, "no caption on the friend-ID plate");
            });
            int cursor = player.Do(() => others.select_);
            player.WheelDown();
            int wheeled = player.Do(() => others.select_);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2);
            (int waiting, bool still) = player.Do(() => (others.selectMenu_, Top() == others));
            UntilKind(player, SubForm.TYPE_CONFIG);
            int opened = player.Do(() => ((SubForm)Top()!).type_);
            player.Key("Escape");
            player.Until(() => Top() == others, "the others menu after the settings");
            player.Steps(12);
            player.Key("Escape");
            player.Until(() => Top() == home, "the home after the menu");
            return new Others(player.Do(() => others.menus_!.Length), cursor, wheeled, waiting, still, opened);
        });

    /// <summary>What the second day brought: the news shown, its pages, the page after left and right, the days played, whether it came back.</summary>
    private sealed record SecondDay(int News, int Pages, int PageAfterKeys, bool Arrows, long Days, bool Closed, bool Again);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_second_day_of_play_shows_the_welcome_news_over_the_home_once_a_page_that_one_click_closes_as_headless()
    {
        SecondDay window = WalkSecondDay(true, "day-window");
        Reset();
        SecondDay headless = WalkSecondDay(false, "day-headless");
        Assert.Equal(new SecondDay(0, 1, 0, false, 2, true, false), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// A new game's home, then the game clock moved on by a day (the save's time offset, as the time screen moves
    /// it): the day changes, and the news of the second day comes over the home with its title and text and no page
    /// arrows; left and right keep its one page; a click closes it, and it does not come again.
    /// </summary>
    private SecondDay WalkSecondDay(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm home = player.Do(() => (GameForm)Top()!);
            player.Steps(20);
            Assert.True(player.Do(() => Top() == home), "something came over the home on the first day");
            player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                app.SetLong(AppData.SAVEL_OFFSETTIME, app.GetLong(AppData.SAVEL_OFFSETTIME) + (24L * 3600 * 1000));
            });
            UntilKind(player, SubForm.TYPE_NEWS);
            SubForm news = player.Do(() => (SubForm)Top()!);
            bool arrows = player.Area(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT) != null || player.Area(GameView.ID_DLGPAGE, GameView.KEYID_LEFT) != null;
            (int bx0, int by0, int bx1, int by1) = TitleBar(player);
            (int tx0, int ty0) = player.Pixel(40, 90);
            (int tx1, int ty1) = player.Pixel(200, 200);
            player.Look(frame =>
            {
                Assert.True(Ink(frame, bx0, by0, bx1, by1, Paper).left >= 0, "no title in the news's title bar");
                Assert.True(Ink(frame, tx0, ty0, tx1, ty1, c => c.R + c.G + c.B < 300).left >= 0, "no text in the news's box");
            });
            player.Key("Right");
            player.Key("Left");
            player.Key("Left");
            int page = player.Do(() => news.page_);
            player.Click(120, 200);
            player.Until(() => FormManager.GetInstance().GetFormIndex(news) < 0, "the news to close");

            // What else the new day brings is passed; the welcome news is not among it.
            bool again = false;
            for (int i = 0; i < 100 && !player.Do(() => Top() == home); i++)
            {
                again |= player.Do(() => Top() is SubForm { type_: SubForm.TYPE_NEWS, msgId_: 0 });
                PassOrWait(player);
            }
            player.Until(() => Top() == home, "the home after the news");
            return player.Do(() => new SecondDay(news.msgId_, news.NewsPageCount(), page, arrows,
                AppData.GetInstance().GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL), true, again));
        });

    /// <summary>
    /// What the language walk read: the captions after the choice, the pack stored in the preferences, and two
    /// captions of the restarted game (none for a run whose preferences do not outlive it).
    /// </summary>
    private sealed record Language(string Settings, string Other, string Stored, string Restarted, string RestartedOther);

    [WindowFact]
    [Trait("Category", "Window")]
    public void English_chosen_from_the_settings_language_button_holds_over_a_restart_in_the_window_as_headless()
    {
        Language window = WalkLanguage(true, "language-window");
        Reset();
        // The headless host keeps its preferences in memory, so only the choice and what it stored are compared.
        Language headless = WalkLanguage(false, "language-headless");
        Assert.Equal(new Language("Settings", "Other", "*English", "Settings", "Other"), window);
        Assert.Equal(headless, window with { Restarted = "", RestartedOther = "" });
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → "設定" → the language button → "English" in the in-window chooser: the settings' captions are English
    /// on the next frame (the frame differs from the Japanese one in the settings' title bar); Escape, Escape, then
    /// "終了する" → "はい" ends the game. The restart over the same data folder reads its texts in English, and its
    /// settings' title bar is drawn as the English one was.
    /// </summary>
    private Language WalkLanguage(bool inWindow, string label)
    {
        string home = Home(label);
        string? englishTitle = null;
        (string settings, string other, string stored) = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            ToHome(player, Name);
            GameForm game = player.Do(() => (GameForm)Top()!);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
            UntilKind(player, SubForm.TYPE_MENU_OTHER);
            SubForm others = player.Do(() => (SubForm)Top()!);
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2) != null,
                "the 設定 entry");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2);
            UntilKind(player, SubForm.TYPE_CONFIG);
            player.Until(() => player.Area(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE) != null, "the language button");
            (int bx0, int by0, int bx1, int by1) = TitleBar(player);
            string? japanese = null;
            UntilNoAutoSaveCaption(player);
            player.Look(frame => japanese = Print(frame, bx0, by0, bx1, by1));
            player.ClickOn(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE);
            player.Until(() => Top() is LanguageSelectForm, "the language chooser");
            LanguageSelectForm chooser = player.Do(() => (LanguageSelectForm)Top()!);
            player.Steps(8);
            (int english, int current) = player.Do(() => (chooser.Languages.ToList().IndexOf("English"), chooser.Languages.ToList().IndexOf("日本語")));
            Assert.True(english > current && current >= 0, "the chooser offers " + player.Do(() => string.Join(", ", chooser.Languages)));
            for (int i = 0; i < english - current; i++)
            {
                player.Key("Down");
            }
            player.Key("Return");
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_CONFIG }, "the settings after the choice");
            player.Steps(4);
            UntilNoAutoSaveCaption(player);
            player.Look(frame =>
            {
                englishTitle = Print(frame, bx0, by0, bx1, by1);
                Assert.NotEqual(japanese, englishTitle);
            });
            (string, string, string) captions = player.Do(() => (SubForm.MENU_STR[SubForm.MENU_MENU_02], MyFormBase.LT("その他"),
                DuvizUrurary.IO.PlayerPrefs.GetString(DuvizUrurary.Language.Language.PREF_LANG_PACK, "")));
            player.Key("Escape");
            player.Until(() => Top() == others, "the others menu after the settings");
            player.Steps(12);
            player.Key("Escape");
            player.Until(() => Top() == game, "the home after the menu");
            player.Steps(4);
            QuitFromMenu(player);
            return captions;
        });
        if (!inWindow)
        {
            return new Language(settings, other, stored, "", "");
        }
        Reset();
        (string restarted, string restartedOther) = PlayGame(inWindow, ["--offline"], home, Width, Height, player =>
        {
            ContinueToHome(player);

            // The settings' title is drawn as the English one was before the restart.
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
            UntilKind(player, SubForm.TYPE_MENU_OTHER);
            SubForm others = player.Do(() => (SubForm)Top()!);
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2) != null,
                "the Settings entry");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2);
            UntilKind(player, SubForm.TYPE_CONFIG);
            (int bx0, int by0, int bx1, int by1) = TitleBar(player);
            UntilNoAutoSaveCaption(player);
            player.Look(frame => Assert.Equal(englishTitle, Print(frame, bx0, by0, bx1, by1)));
            return player.Do(() => (SubForm.MENU_STR[SubForm.MENU_MENU_02], MyFormBase.LT("その他")));
        });
        return new Language(settings, other, stored, restarted, restartedOther);
    }

    /// <summary>
    /// Waits out the auto-save caption, which lies over the title bar for a few draws after each save: a title read
    /// while it shows differs from the same title read without it.
    /// </summary>
    private static void UntilNoAutoSaveCaption(Player player) =>
        player.Until(() => AppData.GetInstance()._effAutoSave <= 0, "the auto-save caption to go");

    /// <summary>The window pixels of a window's title, in the bar under the top bar between the page arrows.</summary>
    private static (int X0, int Y0, int X1, int Y1) TitleBar(Player player)
    {
        (int x0, int y0) = player.Pixel(90, 22);
        (int x1, int y1) = player.Pixel(163, 44);
        return (x0, y0, x1, y1);
    }

    /// <summary>A short print of a window rectangle's pixels, equal for equal pictures.</summary>
    private static string Print(ImageData frame, int x0, int y0, int x1, int y1)
    {
        var hash = new HashCode();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                hash.Add(Rgb(frame, x, y));
            }
        }
        return hash.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool Same(ImageData a, ImageData b, int x0, int y0, int x1, int y1) => Print(a, x0, y0, x1, y1) == Print(b, x0, y0, x1, y1);

    /// <summary>The caption area's white paper.</summary>
    private static bool Paper((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 225;

    private static bool Near((int R, int G, int B) got, (int R, int G, int B) want) =>
        Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
}
