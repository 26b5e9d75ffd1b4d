/*
 * Plays the game frame by frame and checks what its screens show, store and spend. A test gets a
 * Run from Start, usually goes on to the home with NewGameHome, then alternates waits (Until,
 * Kind, RunFramesUntil) with input (Click, ClickAny, Key) and finishes with End. The order
 * matters: a click finds its target among the areas the last repaint registered, so the form or
 * area has to be waited for first. The tests and the running game share the singletons
 * FormManager, AppData, GameView and Canvas, which is how a test can set up state or read a result
 * directly.
 */
using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Game;
using Game.Form;
using Game.View;

namespace Desktop.Tests;

/// <summary>
/// The executable's game with its shipped content, headless, from a new game's home through its menus: "ﾒﾆｭｰ" opens
/// the others menu with its nine entries; "設定" opens the settings ten steps later, where the right key raises the BG
/// level and "戻る" writes it to the system record; "遊び方" opens the manual on "遊び方　1/12" and "戻る" closes it;
/// "ﾌｧｲﾀｰ" and "ｼｮｯﾌﾟ" open their menus and "ホーム" closes them. Clicks go through the mouse on the areas the last
/// repaint registered. The long news pages with its right arrow and closes on its last page; the settings' language
/// button opens the in-window chooser, and "English" chosen there turns the captions. And event 10 run over the home: its talk clicked through, then the three-page scene on the
/// picture sets 0, 0 and 1, the second set bringing jingle 5 (the first set's 7 plays in the step that sets it up).
/// The shop menu's "スタミナ回復" and "ファイターBOX拡張" answered "はい" spend 100 and 800 tickets, and the fighter menu's
/// "ボックスを見る" opens the box.
/// </summary>
public sealed class SystemScreenStartPathTests : StartPathServerTest
{
    /// <summary>
    /// Used by Click to flip the vertical axis: the view's y and the mouse's y run in opposite
    /// directions, so a y of 100 becomes 560 - 100 = 460.
    /// </summary>
    private const int HostHeight = 560;

    /// <summary>
    /// The form that now has the input, or null when there is none. Predicates run by the host call
    /// it directly; code between frames goes through Host.Invoke.
    /// </summary>
    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>
    /// Searches the registered areas in order and returns the first with both this id and this
    /// value. Null means that nothing matching has been drawn yet, which is why tests poll it in
    /// RunFramesUntil before they click.
    /// </summary>
    private static TouchComponent? AreaOf(int id, int value)
    {
        GameView view = GameView.GetInstance();
        for (int i = 0; i < view.GetComponentLength(); i++)
        {
            // An area without width or height is passed over, since it has no middle to click.
            if (view.GetComponent(i) is { } c && c.id == id && c.value == value && c.width > 0 && c.height > 0)
            {
                // The caller gets a new component made from the found one and uses it after this
                // call, when later frames may have registered other areas.
                return new TouchComponent(c);
            }
        }
        return null;
    }

    /// <summary>Clicks the middle of the area through the mouse; false when the last repaint registered none.</summary>
    private static bool Click(Run run, int id, int value)
    {
        TouchComponent? c = run.Host.Invoke(() => AreaOf(id, value));
        if (c is null)
        {
            return false;
        }
        // The middle is found in the view's own coordinates by integer division, so x 10 with
        // width 21 gives 20, and is then converted to the screen and flipped for the mouse.
        Vector2 at = run.Host.Invoke(() =>
        {
            int[] p = GameView.GetInstance().LocalTouchToScreen(c.x + (c.width / 2), c.y + (c.height / 2));
            return new Vector2(p[0], HostHeight - p[1]);
        });
        // The move and the press are put on the same coming frame, so the pointer is already over
        // the area when the button goes down.
        run.Host.Script.MouseMove(run.Host.NextFrame, at).MouseDown(run.Host.NextFrame);
        run.Host.RunFrames(2);
        // The release is scheduled only after two frames have run with the button down, so the
        // press and the release reach the game in different frames. The three frames after it let
        // the game act on the click before the caller looks.
        run.Host.Script.MouseUp(run.Host.NextFrame);
        run.Host.RunFrames(3);
        return true;
    }

    /// <summary>
    /// Hands the key straight to the canvas and runs three frames, so that the form has stepped
    /// before the caller checks the result.
    /// </summary>
    private static void Key(Run run, int key)
    {
        run.Host.Invoke(() => Canvas.GetInstance().KeyClick(key));
        run.Host.RunFrames(3);
    }

    /// <summary>Runs frames until the top form satisfies <paramref name="done"/>, clicking through talks on the way.</summary>
    private static T Until<T>(Run run, Func<FormBase?, T?> done, string what, int limit = 4000) where T : class
    {
        T? found = null;
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            // The limit counts calls of this predicate. Going over it fails the test with the name
            // of the form that is in the way, instead of letting the run go on.
            if (++frames > limit)
            {
                throw new Xunit.Sdk.XunitException(what + " did not come; the top form is " + Top());
            }
            // The caller's test comes before the automatic confirm, so a talk or dialog that is
            // itself the awaited form is returned without being clicked away. It is called once
            // per count, so a predicate may keep a counter or press keys of its own.
            found = done(Top());
            // Only these kinds are confirmed, once faded in and on every sixth frame. A form of
            // another kind stays on top until the predicate deals with it or the limit is reached.
            if (found is null && Top() is SubForm { feedInFrame_: > 2, type_: SubForm.TYPE_TALK or SubForm.TYPE_EVENT or SubForm.TYPE_NEWS or SubForm.TYPE_DIALOG or SubForm.TYPE_NEW_RESIDENT } && frames % 6 == 0)
            {
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return found is not null;
        });
        return found!;
    }

    /// <summary>
    /// Waits for a live form of the kind that is past its second fade-in frame. A form still fading
    /// in is not returned, so the input that follows meets one that is ready.
    /// </summary>
    private static SubForm Kind(Run run, int kind) =>
        Until(run, f => f is SubForm { feedInFrame_: > 2 } s && s.type_ == kind && s.IsAlive() ? s : null, "kind " + kind);

    /// <summary>
    /// Takes a fresh start to the home: start chosen on the title, the new-game form filled in and
    /// confirmed, then the talks clicked through by Until. It returns once the GameForm is on top
    /// in its main state.
    /// </summary>
    private static GameForm NewGameHome(Run run)
    {
        UntilStarted(run);
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            FormManager forms = FormManager.GetInstance();
            // The title must be the current form and also the top one, so nothing is pressed while
            // another form lies over it. The counter grows only while that holds, and the start is
            // tried on every tenth such frame until the new-game form appears.
            if (forms.GetCurrentForm() is TitleForm title && forms.GetTopForm() == title && ++frames % 10 == 0)
            {
                title.SetTouchValue(GameView.VALUE_SELMENU, TitleForm.MENU_START);
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return forms.GetTopForm() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 };
        });
        SubForm newGame = (SubForm)run.Host.Invoke(Top)!;
        // The name and the chosen row are written into the form's fields in place of typing and
        // moving, and the select key then confirms them as a player's would.
        run.Host.Invoke(() =>
        {
            newGame.text2_ = "club";
            newGame.select_ = SubForm.NEW_GAME_SELECT_OK;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        return Until(run, f => f is GameForm { state_: GameForm.STATE_MAIN } g ? g : null, "the home");
    }

    [Fact]
    public void The_home_menus_open_the_settings_and_the_manual_and_a_changed_level_is_kept()
    {
        Run run = Start(["--offline"]);
        GameForm home = NewGameHome(run);
        AppData app = run.Host.Invoke(AppData.GetInstance);

        Assert.True(ClickAny(run, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU)), "no ﾒﾆｭｰ button on the home");
        SubForm others = Kind(run, SubForm.TYPE_MENU_OTHER);
        // The first item of each menu row is its entry number, so this checks both which entries
        // are there and their order.
        Assert.Equal(SubForm.MENU_OTHER_ENTRIES, run.Host.Invoke(() => others.menus_!.Select(m => m[0]).ToArray()));
        // Entries are registered as VALUE_SELECT with their place from 0, so place 8 is the ninth
        // and last. Once it is there, the menu has been drawn to its end.
        run.Host.RunFramesUntil(() => AreaOf(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 8) is not null);

        // "設定": the settings ten steps later; the right key on the BG row raises the level, "戻る" keeps it.
        Assert.True(Click(run, GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2), "no 設定 entry");
        SubForm settings = Kind(run, SubForm.TYPE_CONFIG);
        int level = run.Host.Invoke(() => app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL));
        Key(run, Canvas.KEY_DOWN);
        Assert.Equal(SubForm.CONFIG_BGM, settings.select_);
        Key(run, Canvas.KEY_RIGHT);
        // The level goes round through 0 to 5: from 3 the right key gives 4, and from 5 it gives
        // 0. The test therefore holds whatever level the game starts with.
        int raised = (level + 1) % 6;
        Assert.Equal(raised, run.Host.Invoke(() => app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL)));
        // Read after the level has changed in memory but before the settings are left, so that the
        // comparison below shows the write made on leaving.
        byte[] before = run.Host.Invoke(() => DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
        Key(run, Canvas.KEY_SOFT2);
        Until(run, f => f == others ? others : null, "the others menu again");
        byte[] after = run.Host.Invoke(() => DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
        // The bytes differ only if leaving the settings wrote the system record; the level in
        // memory had already changed before the first read.
        Assert.NotEqual(before, after);
        Assert.Equal(raised, run.Host.Invoke(() => app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL)));

        // "遊び方": the manual on its first of twelve pages; "戻る" closes it.
        run.Host.RunFramesUntil(() => others.selectMenu_ == -1 && AreaOf(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 3) is not null);
        // The wait above also needs selectMenu_ back at -1, since the menu still holds the earlier
        // choice of the settings for a while after it returns to the top.
        Assert.True(Click(run, GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 3), "no 遊び方 entry");
        SubForm manual = Kind(run, SubForm.TYPE_MANUAL);
        Assert.Equal("遊び方　1/12", run.Host.Invoke(manual.ManualTitle));
        // Left on the first page shows the credits, with the first two starting characters of the content.
        Key(run, Canvas.KEY_LEFT);
        Assert.Equal(("遊び方　12/12", 2), run.Host.Invoke(() => (manual.ManualTitle(), SubForm.CreditCharacters(app).Length)));
        // The manual holds its picture set in the slot of its own event while it is open.
        Assert.NotNull(run.Host.Invoke(() => manual.resEvents_![SubForm.EVENT_ASOBIKATA]));
        Key(run, Canvas.KEY_SOFT2);
        Until(run, f => f == others ? others : null, "the others menu after the manual");

        // "ホーム" closes the menu; "ﾌｧｲﾀｰ" and "ｼｮｯﾌﾟ" open their own menus.
        Key(run, Canvas.KEY_SOFT1);
        Until(run, f => f == home ? home : null, "the home after ホーム");
        // Each home button is paired with the kind of menu it must open. Every pass ends back on
        // the home, because the next button can only be clicked there.
        foreach ((int button, int kind) in new[] { (GameForm.BUTTON_RESIDENT, SubForm.TYPE_MENU_RESIDENT), (GameForm.BUTTON_SHOP, SubForm.TYPE_MENU_SHOP) })
        {
            Assert.True(ClickAny(run, MyFormBase.Tv(GameView.VALUE_SELECT, button)), "no button " + button + " on the home");
            SubForm menu = Kind(run, kind);
            Assert.Equal(kind == SubForm.TYPE_MENU_SHOP ? "ショップ" : "ファイター", menu.text_);
            Key(run, Canvas.KEY_SOFT2);
            Until(run, f => f == home ? home : null, "the home after a menu");
        }
        End(run);
    }

    [Fact]
    public void The_shop_menu_spends_tickets_on_stamina_and_the_box_and_the_fighter_menu_opens_the_box()
    {
        Run run = Start(["--offline"]);
        GameForm home = NewGameHome(run);
        AppData app = run.Host.Invoke(AppData.GetInstance);
        // Sets known amounts before shopping: stamina at 0 so that a refill shows, and the tickets
        // emptied first so that the 1000 added are the whole balance.
        run.Host.Invoke(() =>
        {
            app.SetStamina(0);
            app.SubMedal(app.GetMedal());
            app.AddMedal(1000, 0);
        });
        // Taken before the purchase, because the check at the end is for six places more than
        // this, not for a fixed size.
        int box = run.Host.Invoke(app.GetResidentLimitNum);

        Assert.True(ClickAny(run, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_SHOP)), "no ｼｮｯﾌﾟ button on the home");
        SubForm shop = Kind(run, SubForm.TYPE_MENU_SHOP);
        // Each row gives the entry's place in the shop menu, the question it raises and the notice
        // shown after "はい".
        foreach ((int place, int question, int notice) in new[]
        {
            (1, SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU, SubForm.TYPE_STAMINA_KAIHUKU),
            (2, SubForm.TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU, SubForm.TYPE_RESIDENT_BOX_KAKUTYOU),
        })
        {
            // In the second pass the menu has just come back from a purchase, so the click waits
            // until the earlier choice is cleared and the entry is drawn again.
            run.Host.RunFramesUntil(() => shop.selectMenu_ == -1 && AreaOf(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | place) is not null);
            Assert.True(Click(run, GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | place), "no entry " + place);
            Kind(run, question);
            Assert.True(ClickAny(run, GameView.VALUE_SELECT + 0), "no はい button");
            SubForm shown = Kind(run, notice);
            // The notices close on a confirm through the item notices' step, which comes with the item shop.
            run.Host.Invoke(shown.Pop);
            Until(run, f => f == shop ? shop : null, "the shop menu after notice " + notice);
            // The notice must be gone for good, not merely covered by the shop menu.
            Assert.False(run.Host.Invoke(shown.IsAlive));
        }
        // Leaves 100 tickets, so each of the two prices was taken exactly once.
        Assert.Equal(1000 - 100 - 800, run.Host.Invoke(app.GetMedal));
        Assert.Equal(run.Host.Invoke(app.GetStaminaMax), run.Host.Invoke(app.GetStamina));
        Assert.Equal(box + 6, run.Host.Invoke(app.GetResidentLimitNum));

        Key(run, Canvas.KEY_SOFT1);
        Until(run, f => f == home ? home : null, "the home after the shop");
        Assert.True(ClickAny(run, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_RESIDENT)), "no ﾌｧｲﾀｰ button on the home");
        SubForm fighters = Kind(run, SubForm.TYPE_MENU_RESIDENT);
        run.Host.RunFramesUntil(() => AreaOf(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0) is not null);
        Assert.True(Click(run, GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0), "no ボックスを見る entry");
        SubForm list = Kind(run, SubForm.TYPE_RESIDENT_LIST);
        // From this entry the list opens in its show mode, the mode being held in value2_.
        Assert.Equal(SubForm.EDIT_LIST_MODE_SHOW, list.value2_);
        Key(run, Canvas.KEY_SOFT2);
        Until(run, f => f == fighters ? fighters : null, "the fighter menu after the box");
        End(run);
    }

    /// <summary>Clicks the first area of the last repaint with the value, of whatever kind.</summary>
    private static bool ClickAny(Run run, int value)
    {
        // Looks for the value alone, in the order of registration, and gives the id of the first
        // area that has a size. This serves buttons whose area id the test does not name.
        int id = run.Host.Invoke(() =>
        {
            GameView view = GameView.GetInstance();
            for (int i = 0; i < view.GetComponentLength(); i++)
            {
                if (view.GetComponent(i) is { } c && c.value == value && c.width > 0 && c.height > 0)
                {
                    return c.id;
                }
            }
            return -1;
        });
        // With no match the id is -1 and the result is false without a click. Otherwise Click
        // looks the area up again by id and value.
        return id >= 0 && Click(run, id, value);
    }

    [Fact]
    public void Event_10_over_the_home_shows_its_talk_then_the_three_page_scene_with_the_jingles_of_its_sets()
    {
        Run run = Start(["--offline"]);
        GameForm home = NewGameHome(run);
        run.Host.Invoke(() => AppData.GetInstance().ExecEvent(10, null, null));
        SubForm talk = Kind(run, SubForm.TYPE_TALK);
        // Both lists note changes, not frames: a value is added only when it differs from the last
        // one, so a set held as 0, 0, 0, 1, 1 over five frames is noted as 0, 1.
        var jingles = new List<int>();
        var sets = new List<int>();
        SubForm? scene = null;
        int frames = 0;
        run.Host.RunFramesUntil(() =>
        {
            if (++frames > 6000)
            {
                throw new Xunit.Sdk.XunitException("the scene did not end; the top form is " + Top());
            }
            if (Top() is SubForm { type_: SubForm.TYPE_EVENT } s)
            {
                scene = s;
                // The set held now; a set's jingle waits for the next step, the first set's is played in the step of its set-up.
                int held = s.resEvents_ is { } slots ? Array.FindIndex(slots, r => r is not null) : -1;
                // A result of -1 means that no set is loaded at this moment, as before the set-up,
                // and is not noted.
                if (held >= 0 && (sets.Count == 0 || sets[^1] != held))
                {
                    sets.Add(held);
                }
                // A jingle_ of -1 means that none is waiting to be played.
                if (s.jingle_ != -1 && (jingles.Count == 0 || jingles[^1] != s.jingle_))
                {
                    jingles.Add(s.jingle_);
                }
                // The page is confirmed only after the fade-in and the steps of its caption, so
                // the loop sees each page's set and jingle before it moves on.
                if (s.feedInFrame_ > 2 && s.frame_ >= SubForm.EVENT_CAPTION_STEPS && frames % 4 == 0)
                {
                    Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
                }
            }
            else if (Top() is SubForm { type_: SubForm.TYPE_TALK, feedInFrame_: > 2 } && frames % 6 == 0)
            {
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            // Ends when a scene has been seen and is no longer among the forms. Before the scene
            // appears the first half is false, so the opening talk cannot end the loop.
            return scene is not null && FormManager.GetInstance().GetFormIndex(scene) < 0;
        });
        Assert.False(run.Host.Invoke(() => FormManager.GetInstance().GetFormIndex(talk) >= 0));
        // Three pages use two sets: the first two pages share set 0, which is why the list of sets
        // below has two entries and not three.
        Assert.Equal([0, 0, 1], scene!.eventIds_!);
        // The jingle of the first set is missing here because it is played within its set-up step
        // and is no longer waiting when this loop looks; only that of the second set is caught.
        Assert.Equal([5], jingles);
        Assert.Equal([0, 1], sets);
        // The first clear's event ends by granting the tickets of one continue; its notice closes on the second confirm.
        SubForm tickets = Until(run, f => f is SubForm { type_: SubForm.TYPE_TICKET_GET, feedInFrame_: > 2 } n ? n : null, "the ticket notice after the scene");
        Assert.Equal(150, tickets.value1_);
        int steps = 0;
        Until(run, f =>
        {
            // Until does not confirm this kind of notice by itself, so the predicate presses the
            // key, on every sixth frame while the notice is on top.
            if (f == tickets && ++steps % 6 == 0)
            {
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return f == home ? home : null;
        }, "the home after the ticket notice");
        End(run);
    }

    [Fact]
    public void The_long_news_pages_with_its_arrows_and_English_chosen_from_the_settings_language_button_turns_the_captions()
    {
        Run run = Start(["--offline"]);
        GameForm home = NewGameHome(run);
        // The news are opened by index, and the last text is the one long enough to need several
        // pages.
        int last = run.Host.Invoke(() => AppData.GetInstance().newsTexts_.Length - 1);
        SubForm news = run.Host.Invoke(() =>
        {
            SubForm n = SubForm.MakeNews(last, null);
            FormManager.GetInstance().Push(n);
            return n;
        });
        Kind(run, SubForm.TYPE_NEWS);
        // At least two pages are needed, or there would be no right arrow to click.
        Assert.InRange(news.NewsPageCount(), 2, 6);
        run.Host.RunFramesUntil(() => AreaOf(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT) is not null);
        Assert.True(Click(run, GameView.ID_DLGPAGE, GameView.KEYID_RIGHT), "no right arrow on the news");
        // Pages count from 0, so one click on the arrow gives 1.
        Assert.Equal(1, news.page_);
        // Starts at 1 because the arrow has already turned one page. With three pages there are
        // two confirms: the first goes from page 1 to page 2, the second closes the news.
        for (int i = 1; i < news.NewsPageCount(); i++)
        {
            Assert.True(Click(run, GameView.ID_DLGCMD, 0), "no confirm area on the news");
        }
        Until(run, f => f == home ? home : null, "the home after the news");

        // The settings' language button opens the framework's in-window language chooser over them.
        run.Host.Invoke(() => FormManager.GetInstance().Push(new SubForm(SubForm.TYPE_CONFIG)));
        Kind(run, SubForm.TYPE_CONFIG);
        run.Host.RunFramesUntil(() => AreaOf(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE) is not null);
        Assert.True(Click(run, GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE), "no language button on the settings");
        var chooser = Until(run, f => f is DuvizUrurary.Form.LanguageSelectForm l ? l : null, "the language chooser");

        // "English" chosen: the translated captions follow on the next frame.
        (int english, int japanese) = run.Host.Invoke(() => (chooser.Languages.ToList().IndexOf("English"), chooser.Languages.ToList().IndexOf("日本語")));
        // IndexOf gives -1 for a missing language; this stops the test with the list on offer
        // before the indices are used as a distance.
        Assert.True(english >= 0 && japanese >= 0, "the chooser offers " + string.Join(", ", chooser.Languages));
        // Steps down from "日本語", the row in use, to "English". With the two at 0 and 1 that is one
        // press; the count relies on "English" standing below.
        for (int i = 0; i < english - japanese; i++)
        {
            Key(run, Canvas.KEY_DOWN);
        }
        Key(run, Canvas.KEY_SELECT);
        Until(run, f => f is SubForm { type_: SubForm.TYPE_CONFIG } c ? c : null, "the settings after the choice");
        run.Host.RunFrames(2);
        // Reads the captions by four ways, a menu table, the settings' names, a direct lookup and
        // a built caption, so a source left in the old language is noticed.
        Assert.Equal(("Settings", "Music", "Other", "Free tickets\nby video"), run.Host.Invoke(() =>
            (SubForm.MENU_STR[SubForm.MENU_MENU_02], SubForm.CONFIG_NAMES[SubForm.CONFIG_BGM], MyFormBase.LT("その他"), SubForm.VideoCaption())));
        End(run);
    }

    [Fact]
    public void The_titles_language_button_at_its_right_opens_the_language_chooser()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        Until(run, f => f is TitleForm t && FormManager.GetInstance().GetTopForm() == t ? t : null, "the title");
        run.Host.RunFramesUntil(() => AreaOf(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE) is not null);
        // The area's paintX must lie beyond 120, half of 240, to count as being at the right.
        Assert.True(run.Host.Invoke(() => AreaOf(GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE)!.paintX) > 240 / 2, "the button stands at the right");

        Assert.True(Click(run, GameView.ID_DLGSEL, LanguageForm.BUTTON_VALUE), "no language button on the title");

        Until(run, f => f is DuvizUrurary.Form.LanguageSelectForm l ? l : null, "the language chooser");
        End(run);
    }
    /// <summary>Whether the last repaint registered the home's guide plate.</summary>
    private static bool GuidePlate(Run run) =>
        run.Host.Invoke(() => AreaOf(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_INSTALL))) is not null;

    [Fact]
    public async Task Against_the_stand_in_every_site_link_is_one_of_its_pages_and_the_guide_plate_opens_the_guide()
    {
        Run run = Start([]);
        GameForm home = NewGameHome(run);
        (string root, string[] links) = run.Host.Invoke(() => (DuvizUrurary.Util.Config.COM_PUB, new[]
        {
            DuvizUrurary.Util.Config.URL_SITE!, DuvizUrurary.Account.ZorviClub.SITE_URL, DuvizUrurary.Util.Config.URL_REVIEW!,
            SubForm.KiyakuUrl(), DuvizUrurary.Resource.Duvizuru.PrivacyAddress,
        }));
        using var client = new System.Net.Http.HttpClient();
        foreach (string link in links)
        {
            // Checked before the request is made, so a link that leads elsewhere fails here and is
            // not fetched.
            Assert.StartsWith(root, link, StringComparison.Ordinal);
            using System.Net.Http.HttpResponseMessage reply = await client.GetAsync(new Uri(link));
            Assert.True(reply.IsSuccessStatusCode, link + " answered " + (int)reply.StatusCode);
        }

        run.Host.RunFramesUntil(() => GuidePlate(run));
        Assert.True(Click(run, GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_INSTALL)), "no guide plate");
        // The guide opens outside the game, so the home is still the top form after the click.
        Until(run, f => f == home ? home : null, "the home after the guide");
        // The headless engine keeps a list of the addresses it was asked to open. Only the
        // beginning is compared, so the game may add to the address.
        Assert.Contains(((Engine.Headless.HeadlessEngine)run.Host.Engine).OpenedUrls, u => u.StartsWith(links[1], StringComparison.Ordinal));
        Assert.EndsWith("/android/zorviclub/guide.html", links[1], StringComparison.Ordinal);
        End(run);
    }

    [Fact]
    public void Offline_no_guide_page_is_there_and_the_home_draws_no_plate_and_a_page_not_opened_names_its_address_in_english_too()
    {
        Run run = Start(["--offline"]);
        NewGameHome(run);
        // Gives the home time to repaint, so that a missing plate means it is not drawn and not
        // merely that it has not been drawn yet.
        run.Host.RunFrames(10);
        Assert.False(GuidePlate(run), "a guide plate that leads nowhere");
        Assert.Equal("", run.Host.Invoke(() => DuvizUrurary.Account.ZorviClub.SITE_URL));

        // The Japanese text has to be made before the language is switched, since each message is
        // worded in the language in force when it is made. The address must stand unchanged in
        // both.
        Assert.Equal(["ページを開けませんでした。\nhttp://a.test/p", "The page could not be opened.\nhttp://a.test/p"], run.Host.Invoke(() =>
        {
            string japanese = SubForm.MakePageNotOpened("http://a.test/p").text_!;
            Assert.True(DuvizUrurary.Language.Language.SetLanguagePack(DuvizUrurary.Language.Language.ZORVI_ENGLISH, null, true));
            return new[] { japanese, SubForm.MakePageNotOpened("http://a.test/p").text_! };
        }));
        End(run);
    }
}
