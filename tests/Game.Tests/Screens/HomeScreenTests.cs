/*
 * Plays the home screen on the headless host and checks what its player would meet. StartHome
 * begins a game, marks the table events as happened and pushes a GameForm that is still in its
 * opening wipe; PassWipe then runs it into STATE_MAIN, where the bottom buttons answer. From there
 * a test clicks an area or presses a key, lets some frames run, and looks at the form stack, the
 * home's fields, App's saved values or the colours of the drawn frame. App and SubForm.ShowInput
 * are shared beyond one test, so values are compared with a reading taken just before, and
 * ShowInput is put back to null in a finally block.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Surface;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>The home screen on the headless host: its set-up, the opening wipe, the buttons and the tuition jar.</summary>
[Collection(GameGlobals.Name)]
public sealed class HomeScreenTests : SubFormTest
{
    /// <summary>
    /// The name is stored before the push, so the home's first steps already see it. A null name is
    /// stored as an empty one, which makes the home open the new game screen. The home comes back
    /// still in STATE_FEED_IN; a test that needs the buttons calls PassWipe first.
    /// </summary>
    private GameForm StartHome(string? name = "club")
    {
        NewGame();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName(name ?? "");
            // The sample's opening event talks over the home; these tests are about the home itself.
            Array.Fill(App.eventNum_, 1);
        });
        return Push(new GameForm());
    }

    /// <summary>
    /// The two frames beyond the wipe's length bring the home into STATE_MAIN even when the test
    /// has run no frame since StartHome.
    /// </summary>
    private void PassWipe() => Frames(GameForm.FEED_IN_OUT_FRAME + 2);

    [Fact]
    public void A_player_without_a_name_gets_the_new_game_screen_over_the_home()
    {
        GameForm home = StartHome(null);
        Frames(2);
        SubForm newGame = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_NEW_GAME, newGame.type_);
        // Stack runs from the bottom to the top, so ^2 is the form directly under the new game
        // screen. The home must stay there and also keep the screen in dialog_.
        Assert.Same(home, Stack[^2]);
        Assert.Same(newGame, home.dialog_);
    }

    [Fact]
    public void The_wipe_registers_only_the_jar_and_opens_after_twenty_steps()
    {
        GameForm home = StartHome();
        Assert.Equal(GameForm.STATE_FEED_IN, home.state_);
        Frames(2);
        TouchComponent[] areas = Areas();
        // Tv makes the value an area is looked up by out of its kind and its number. In the wipe
        // the jar can be found this way, while the menu button and the camera have no area yet.
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_JUGYOURYOU)));
        Assert.Null(Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU)));
        Assert.DoesNotContain(areas, a => a.id == GameView.ID_CAMERA);
        PassWipe();
        Assert.Equal(GameForm.STATE_MAIN, home.state_);
        Frames(1);
        // Each button is checked in both directions: the area must exist for an open button and
        // must be missing for BUTTON_TAKARABAKO, so a locked button that registers fails just as
        // an open one that doesn't.
        for (int i = 0; i < GameForm.BUTTON_END; i++)
        {
            bool locked = i == GameForm.BUTTON_TAKARABAKO;
            Assert.Equal(!locked, Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, i)) is not null);
        }
    }

    [Theory]
    [InlineData(GameForm.BUTTON_MENU, SubForm.TYPE_MENU_OTHER)]
    [InlineData(GameForm.BUTTON_SHOP, SubForm.TYPE_MENU_SHOP)]
    [InlineData(GameForm.BUTTON_RESIDENT, SubForm.TYPE_MENU_RESIDENT)]
    [InlineData(GameForm.BUTTON_EDIT, SubForm.TYPE_EDIT_TEAM)]
    public void A_bottom_button_pushes_its_kind_above_the_home_and_clears_the_selection(int button, int kind)
    {
        GameForm home = StartHome();
        PassWipe();
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, button));
        Frames(3);
        SubForm pushed = Assert.IsType<SubForm>(Top);
        Assert.Equal(kind, pushed.type_);
        Assert.Same(home, Stack[^2]);
        // The selection is back at -1 while the pushed screen is still on top, so the home clears
        // it at the push and not at the return.
        Assert.Equal(-1, home.select_);
    }

    [Fact]
    public void The_battle_button_without_a_line_up_tells_to_choose_fighters()
    {
        GameForm home = StartHome();
        // Empties each slot of the line-up, which is the only condition this test changes before
        // it presses the battle button.
        Host.Invoke(() => Array.Clear(App.editResidents_));
        PassWipe();
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        Frames(3);
        SubForm dialog = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_DIALOG, dialog.type_);
        Assert.Equal(MyFormBase.LT(GameForm.NO_LINEUP_TEXT), dialog.text_);
        // Unlike the new game screen, this notice is not kept in dialog_, so the home has no
        // answer of it to wait for.
        Assert.Null(home.dialog_);
    }

    [Fact]
    public void The_jar_collects_the_tuition_once_and_an_empty_jar_does_nothing()
    {
        GameForm home = StartHome();
        PassWipe();
        long money = 0;
        // The jar is filled after the wipe and the money is read in the same call, so no frame can
        // come between the starting sum and the values it is compared with.
        Host.Invoke(() =>
        {
            App.SetInt(AppData.SAVEI_JUGYOURYOU, 250);
            App.SetInt(AppData.SAVEI_JUGYOURYOU_SECOND, 9);
            money = App.GetMoney();
        });
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_JUGYOURYOU));
        Frames(2);
        Host.Invoke(() =>
        {
            Assert.Equal(money + 250, App.GetMoney());
            Assert.Equal(0, App.GetInt(AppData.SAVEI_JUGYOURYOU));
            Assert.Equal(0, App.GetInt(AppData.SAVEI_JUGYOURYOU_SECOND));
            Assert.Equal(250, App.effectAddMoney_);
            Assert.Equal(GameForm.SELECT_JUGYOURYOU, home.select_);
            // The second collection is called directly on the jar just emptied. The effect's frame
            // is set to 0 first, so a restarted effect would show, and the money must stay at 250
            // above the start, not 500.
            App.effetMoneyFrame_ = 0;
            home.CollectTuition(App);
            Assert.Equal(0, App.effetMoneyFrame_);
            Assert.Equal(money + 250, App.GetMoney());
        });
    }

    [Fact]
    public void A_plain_history_line_goes_at_its_116th_step_and_a_guide_line_is_held()
    {
        GameForm home = StartHome();
        PassWipe();
        Host.Invoke(() =>
        {
            // The plain line starts two steps before its end at 116. The guide line starts at 98
            // and differs by its yuudouId_, which makes the home hold it at 99.
            App.history_.Clear();
            App.history_.Add(new TextHistory { text_ = "plain", frame_ = 114 });
            App.history_.Add(new TextHistory { text_ = "guide", frame_ = 98, yuudouId_ = 3 });
        });
        Frames(1);
        Host.Invoke(() =>
        {
            // The value between is checked only while both lines are there: one step takes the
            // plain line from 114 to 115.
            if (App.history_.Count == 2)
            {
                Assert.Equal(115, App.history_[0].frame_);
            }
        });
        Frames(3);
        Host.Invoke(() =>
        {
            // Four frames have run by now. The plain line has passed 116 and is gone, while the
            // guide line went from 98 to 99 and stayed, where free counting would have given at
            // least 102.
            TextHistory guide = Assert.Single(App.history_);
            Assert.Equal(99, guide.frame_);
        });
    }

    [Fact]
    public void The_home_draws_its_sky_and_nothing_under_a_page_style_sub_screen()
    {
        StartHome();
        PassWipe();
        Assert.True(HasColour(PaintFrame(), GameForm.COLOR_SKY));
        // The sky was found just before, so its absence now comes from the pushed screen and not
        // from a home that never drew it.
        PushOnly(new SubForm(SubForm.TYPE_EDIT_TEAM));
        Frames(2);
        Assert.False(HasColour(PaintFrame(), GameForm.COLOR_SKY));
    }

    [Fact]
    public void A_new_player_names_the_club_picks_a_leader_and_the_new_game_closes_after_the_upload()
    {
        GameForm home = StartHome(null);
        Frames(4);
        SubForm newGame = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_NEW_GAME, newGame.type_);
        // Answers the name request at once by handing "club" back to the form that asked, so no
        // input box of the platform is needed.
        SubForm.ShowInput = (form, _) => form.OnInputName("club");
        try
        {
            ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME));
            Frames(2);
            // The typed name is at first held by the new game screen in text2_; FriendData is
            // looked at only after OK and the upload.
            Assert.Equal("club", newGame.text2_);
            Host.Invoke(() =>
            {
                newGame.select_ = SubForm.NEW_GAME_SELECT_OK;
                DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
            });
            // The upload takes no fixed number of frames, so the test waits for the screen to
            // leave the stack instead of counting them.
            UntilGone(newGame);
            Host.Invoke(() => Assert.Equal("club", FriendData.GetInstance()?.GetFriendName()));
            Assert.Contains(home, Stack);
        }
        finally
        {
            // ShowInput is static: left in place, it would answer the name requests of later tests
            // too, also after a failure here.
            SubForm.ShowInput = null;
        }
    }

    [Fact]
    public void The_game_area_is_drawn_into_its_picture_only_while_the_home_is_on_top()
    {
        GameForm home = StartHome();
        PassWipe();
        Assert.NotNull(home.offGameScreen_);
        // Keeps only the commands that draw into a target other than the screen, so a sky drawn
        // straight on the screen doesn't count.
        static bool SkyInPicture(IEnumerable<Engine.Rendering.RenderCommand> frame) =>
            HasColour(frame.Where(c => c.TargetIndex != Engine.Rendering.RenderCommand.None), GameForm.COLOR_SKY);
        Assert.True(SkyInPicture(PaintFrame()));
        // An overlay over the home: the home still shows its picture, but the picture is not drawn again.
        PushOnly(SubForm.MakeDialog("over the home"));
        Frames(2);
        Engine.Rendering.RenderCommand[] covered = PaintFrame();
        Assert.False(SkyInPicture(covered));
        Assert.Contains(covered, c => c.TargetIndex == Engine.Rendering.RenderCommand.None && c.TextureIndex != Engine.Rendering.RenderCommand.None);
    }

    [Fact]
    public void The_picture_is_let_go_when_the_home_finishes()
    {
        GameForm home = StartHome();
        Frames(2);
        // The picture is held in a local because the home drops its own reference in Finish.
        // Clearing the field alone would not be enough: the object itself must be disposed as
        // well.
        Offscreen picture = Assert.IsType<Offscreen>(home.offGameScreen_);
        Host.Invoke(() => home.Finish());
        Assert.Null(home.offGameScreen_);
        Assert.True(picture.IsDisposed);
    }

    [Fact]
    public void The_new_game_arrows_wrap_round_the_three_candidates()
    {
        StartHome(null);
        Frames(4);
        SubForm newGame = Assert.IsType<SubForm>(Top);
        // The page starts at 0, so left wraps to 2, right wraps back to 0, and one more right
        // gives the plain move to 1. Both ends of the range are crossed.
        Key(Engine.Input.KeyCode.LeftArrow);
        Assert.Equal(2, newGame.page_);
        Key(Engine.Input.KeyCode.RightArrow);
        Assert.Equal(0, newGame.page_);
        Key(Engine.Input.KeyCode.RightArrow);
        Assert.Equal(1, newGame.page_);
    }

    [Fact]
    public void A_jar_tap_during_the_wipe_stores_its_value_and_collects_nothing_until_select_comes_again()
    {
        GameForm home = StartHome();
        // Two frames keep the home inside the wipe, when the jar has its area but the main state's
        // handling of a selection has not begun.
        Frames(2);
        long money = Host.Invoke(() =>
        {
            App.SetInt(AppData.SAVEI_JUGYOURYOU, 80);
            return App.GetMoney();
        });
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_JUGYOURYOU));
        Host.Invoke(() =>
        {
            Assert.Equal(GameForm.STATE_FEED_IN, home.state_);
            Assert.Equal(GameForm.SELECT_JUGYOURYOU, home.select_);
            Assert.Equal(money, App.GetMoney());
            Assert.Equal(0, App.effetMoneyFrame_);
        });
        PassWipe();
        Host.Invoke(() =>
        {
            Assert.Equal(money, App.GetMoney());
            // Sets the jar to exactly 80 again, so the expected sum does not depend on what
            // happened to it during the wipe. No second tap follows: the select key acts on the
            // selection stored by the first one.
            App.SetInt(AppData.SAVEI_JUGYOURYOU, 80);
            DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
        });
        Frames(2);
        Assert.Equal(money + 80, Host.Invoke(() => App.GetMoney()));
    }

    [Fact]
    public void Twenty_residents_and_a_full_line_up_show_the_line_up_first_and_eleven_others()
    {
        GameForm home = StartHome();
        Host.Invoke(() =>
        {
            while (App.residents_.Count < 20)
            {
                App.AddResident(1);
            }
            // ToList fixes the list before the line-up changes. Evaluated later, it would lose
            // each fighter as soon as he is put in, and the indexes would shift.
            var others = App.residents_.Where(h => !App.IsBattleMember(h)).ToList();
            for (int i = 0; i < App.editResidents_.Length; i++)
            {
                // Fills only the empty slots. Each takes the resident of its own index from the
                // list, so nobody is entered twice.
                App.editResidents_[i] ??= others[i];
            }
            List<Human> shown = home.ShownFighters(App);
            Assert.Equal(GameForm.FIGHTERS_SHOWN, shown.Count);
            Assert.Equal(App.editResidents_, shown.Take(App.editResidents_.Length));
            // The rest is worked out anew from the filled line-up, so fighters just entered are
            // not expected a second time; the others follow in the order of residents_.
            Assert.Equal(App.residents_.Where(h => !App.IsBattleMember(h)).Take(GameForm.FIGHTERS_SHOWN - App.editResidents_.Length), shown.Skip(App.editResidents_.Length));
        });
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_new_mark_blinks_ten_steps_on_and_ten_off(int steps, bool on)
    {
        // The mark depends on the tens of update_: 9 / 10 is 0 and on, 10 / 10 and 19 / 10 are 1
        // and off, 20 / 10 is 2 and on again. The form needs no push for this.
        var home = new GameForm { update_ = steps };
        Assert.Equal(on, home.NewMarkOn());
    }

    [Fact]
    public void A_locked_top_box_has_no_area_until_its_event_has_happened()
    {
        GameForm home = StartHome();
        Host.Invoke(() =>
        {
            // A table long enough for the boxes' events, all happened but the achievements' one.
            // Their conditions never hold, so the achievements' event does not start by itself.
            App.eventData_ = [.. Enumerable.Range(0, 70).Select(i => new Game.Data.EventData { id_ = i, termsScript_ = [[Game.Data.EventData.TERM_NG]] })];
            App.termScriptCheck_ = (_, _) => false;
            // The counts get the same length as the new event table, so index 21, the
            // achievements' event, exists in both.
            App.eventNum_ = new int[70];
            Array.Fill(App.eventNum_, 1);
            App.eventNum_[21] = 0;
        });
        PassWipe();
        Frames(1);
        int achievements = MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_ZISSEKI);
        Assert.Null(Area(GameView.ID_GRADATION_BOX, achievements));
        // The other box has its area at the same moment, which shows that the missing one is
        // locked and not that the boxes are late.
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_GAKKOU)));
        Host.Invoke(() => App.eventNum_[21] = 1);
        Frames(2);
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, achievements));
        Assert.Equal(GameForm.STATE_MAIN, home.state_);
    }

    [Fact]
    public void Ok_without_a_name_does_nothing()
    {
        StartHome(null);
        Frames(4);
        SubForm newGame = Assert.IsType<SubForm>(Top);
        // OK is chosen without the name request having run, so the form has no name to send. The
        // screen must stay and threadState_ must show that no connection was begun.
        Host.Invoke(() =>
        {
            newGame.select_ = SubForm.NEW_GAME_SELECT_OK;
            DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
        });
        Frames(3);
        Assert.Same(newGame, Top);
        Assert.Equal(SubForm.THSTATE_NONE, newGame.threadState_);
        Assert.Equal("", Host.Invoke(() => FriendData.GetInstance()?.GetFriendName() ?? ""));
    }

    [Fact]
    public void A_failed_connection_tells_the_error_and_a_second_ok_starts_the_new_game_again()
    {
        GameForm home = StartHome(null);
        Frames(4);
        SubForm newGame = Assert.IsType<SubForm>(Top);
        SubForm.ShowInput = (form, _) => form.OnInputName("club");
        try
        {
            Host.Invoke(() =>
            {
                newGame.select_ = SubForm.NEW_GAME_SELECT_NAME;
                DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
            });
            Frames(2);
            // A clock that cannot be read: the connection of the new game fails.
            DuvizUrurary.Lang.JSystem.SetClock(() => -1);
            // The clock is put back as soon as the error is up, and also if the wait fails,
            // because the second OK needs a connection that works.
            try
            {
                Host.Invoke(() =>
                {
                    newGame.select_ = SubForm.NEW_GAME_SELECT_OK;
                    DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
                });
                Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_DIALOG });
            }
            finally
            {
                UseTestClock();
            }
            SubForm error = Assert.IsType<SubForm>(Top);
            Assert.Equal(SubForm.TYPE_DIALOG, error.type_);
            Assert.True(IsStacked(newGame));
            Host.Invoke(() => error.Pop());
            UntilGone(error);
            Frames(2);
            // The state of the failed connection must be cleared once the error is closed; only
            // then can OK start another. The name is not typed again, so "club" in FriendData at
            // the end shows that the form kept it.
            Assert.Equal(SubForm.THSTATE_NONE, newGame.threadState_);
            Host.Invoke(() =>
            {
                newGame.select_ = SubForm.NEW_GAME_SELECT_OK;
                DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
            });
            UntilGone(newGame);
            Assert.Contains(home, Stack);
            Host.Invoke(() => Assert.Equal("club", FriendData.GetInstance()?.GetFriendName()));
        }
        finally
        {
            SubForm.ShowInput = null;
        }
    }

    [Fact]
    public void A_missing_sprite_is_logged_once_and_the_areas_still_register()
    {
        // A new package has nothing noted against it, so the first call answers true and the
        // repeat false. The same number without a package is noted separately.
        var package = new DuvizUrurary.Resource.ResourceManager();
        Assert.True(GameForm.NoteMissing(package, 9_999));
        Assert.False(GameForm.NoteMissing(package, 9_999));
        Assert.True(GameForm.NoteMissing(null, 9_999));
        // The sample game has no sprites at all; the home's buttons register their areas all the same.
        StartHome();
        PassWipe();
        Frames(1);
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE)));
    }

    [Theory]
    [InlineData(0x5AA0C1)]
    [InlineData(0x221F64)]
    [InlineData(0x84FFD6)]
    [InlineData(0x113739)]
    public void The_information_panel_and_its_rank_gauge_are_drawn_in_their_colours(int rgb)
    {
        StartHome();
        PassWipe();
        // Each colour is a case of its own and the message gives it as six hex digits, so a
        // failure names the part that was not drawn.
        Assert.True(HasColour(PaintFrame(), rgb), $"no draw in {rgb:X6}");
    }

    [Fact]
    public void The_picture_s_static_layer_is_drawn_once_for_a_new_picture_and_not_every_frame()
    {
        // Repeats the preparation of StartHome because the form pushed here must be the counting
        // one.
        NewGame();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            Array.Fill(App.eventNum_, 1);
        });
        CountingHome home = Push(new CountingHome());
        Frames(GameForm.FEED_IN_OUT_FRAME + 10);
        // Thirty or so frames pass, through the wipe and into the main state, yet the static layer
        // is rendered once. The cleared resetOffscreen_ shows that no further render is being
        // asked for.
        Assert.Equal(1, home.StaticRenders);
        Assert.False(home.screen_.resetOffscreen_);
    }

    /// <summary>The home with its picture's static renders counted.</summary>
    private sealed class CountingHome : GameForm
    {
        public int StaticRenders { get; private set; }

        /// <summary>
        /// Counts the call and leaves the drawing and the answer to the base class, so the home
        /// behaves as it does without the counter.
        /// </summary>
        public override bool StaticRender(DuvizUrurary.Graphics.Graphics g, Offscreen offscreen)
        {
            StaticRenders++;
            return base.StaticRender(g, offscreen);
        }
    }

    /// <summary>
    /// The cases are the ends of each row: fighters 0 to 5, 6 to 10 and 11 to 14. Neighbours stand
    /// 22 apart and each row begins 34 further right and 18 higher, so fighter 10 has x = 86 + 4 *
    /// 22 = 174 and y = 300 - 134 - 18 = 148.
    /// </summary>
    [Theory]
    [InlineData(0, 52, 0)]
    [InlineData(5, 162, 0)]
    [InlineData(6, 86, 18)]
    [InlineData(10, 174, 18)]
    [InlineData(11, 120, 36)]
    [InlineData(14, 186, 36)]
    public void Fighters_stand_in_three_rows(int n, int x, int up)
    {
        Assert.Equal((x, 300 - 134 - up), GameForm.FighterPlace(n, 300));
    }
}
