/*
 * Steps the fighter lists through picks, commands and answers, and checks the marks, messages and
 * results they leave. The constructor clears the line-up and the training and supplies twelve like
 * fighters, so a refusal arises only from what a test adds. Open pushes a list; PickRow and
 * Command then set its cursor fields and step it with the select key. In these lists ary3_ holds
 * the fighters shown, ary2_ the marks or preset and dialog_ the child form whose answer is
 * awaited. After a child closes, the parent must be stepped once more to act on the answer.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The fighter lists' steps over a new game: the refusal table walked in order, the sale, the marking limits, the
/// exchange, skill reset and training decisions, the fusion's material grid with its pages and slots, the full-box
/// notice and the sort choice's answer.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class ResidentListStepTests : SubFormTest
{
    /// <summary>
    /// The fighters in order of creation, kept apart from App.residents_ so that a test can still
    /// name one after it is sold.
    /// </summary>
    private Human[] fighters_ = [];

    public ResidentListStepTests()
    {
        NewGame();
        Host.Invoke(() =>
        {
            // Dialogs reads this list without a null check, so it must exist before a test calls
            // it; forms made from here on are recorded.
            SubForm.made_ = [];
            // A new array of the same length holds only nulls, so no fighter stands in the
            // line-up.
            App.editResidents_ = new Human?[App.editResidents_.Length];
            App.syugyouList_.Clear();
            // All test fighters share character 0, so this one flag lets them all into the
            // exchange list, which refuses a fighter without it.
            App.characters_[0]!.flag_ |= Character.FLAG_TAKARABAKO;
            App.SetInt(AppData.SAVEI_RESIDENT_STOCK_LIMIT, 40);
        });
        Fighters(12);
    }

    /// <summary>
    /// Replaces both the test's array and the residents, with ids from 1000 upwards. The residents
    /// are a separate collection, so a sale does not shorten fighters_.
    /// </summary>
    private void Fighters(int n) => Host.Invoke(() =>
    {
        fighters_ = [.. Enumerable.Range(0, n).Select(i => new Human { characterIndex_ = 0, id_ = 1000 + i, level_ = 1 })];
        App.residents_ = [.. fighters_];
    });

    private SubForm Open(SubForm form)
    {
        // The frames after the push let the form set itself up before a test reads its lists.
        Push(form);
        Frames(3);
        return form;
    }

    /// <summary>
    /// Keeps the given order, which matters where the first entry of a preset is treated
    /// differently from the rest.
    /// </summary>
    private static Vector VectorOf(IEnumerable<Human> humans)
    {
        var v = new Vector();
        foreach (Human h in humans)
        {
            v.Add(h);
        }
        return v;
    }

    /// <summary>Touches the fighter's card and confirms it.</summary>
    private void PickRow(SubForm list, Human h)
    {
        // Looks up the place in the shown list at the moment of the pick, so it stays right after
        // a sort or a removal.
        Host.Invoke(() => list.select_ = list.ary3_!.IndexOf(h));
        StepKeys(list, Canvas.KEY_SELECT);
    }

    private void Command(SubForm list, int command)
    {
        // Commands go through select2_, while select_ keeps the last row picked.
        Host.Invoke(() => list.select2_ = command);
        StepKeys(list, Canvas.KEY_SELECT);
    }

    /// <summary>The texts of the dialogs made since the last call.</summary>
    private string[] Dialogs() => Host.Invoke(() =>
    {
        string[] texts = [.. SubForm.made_!.Where(s => s.type_ == SubForm.TYPE_DIALOG).Select(s => s.text_ ?? "")];
        // Emptying the record makes each call report only new dialogs; a call whose result is
        // ignored serves to discard earlier ones.
        SubForm.made_!.Clear();
        return texts;
    });

    // The condition of the fighter, the kind, the row of the table that refuses it (-1 none).
    [Theory]
    [InlineData("lineup training favourite", SubForm.TYPE_SYUGYOU_RESIDENT_LIST, 0)]
    [InlineData("lineup", SubForm.TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, 0)]
    [InlineData("lineup", SubForm.TYPE_RESIDENT_LIST, -1)]
    [InlineData("training favourite", SubForm.TYPE_RESIDENT_CELL_LIST, 1)]
    [InlineData("training", SubForm.TYPE_RESIDENT_LIST, 2)]
    [InlineData("training", SubForm.TYPE_GOUSEI_RESIDENT_LIST, -1)]
    [InlineData("lineup favourite", SubForm.TYPE_RESIDENT_CELL_LIST, 3)]
    [InlineData("lineup", SubForm.TYPE_RESIDENT_RECYCLE_LIST, 3)]
    [InlineData("favourite", SubForm.TYPE_RESIDENT_RECYCLE_LIST, 4)]
    [InlineData("favourite", SubForm.TYPE_ITEM_RESIDENT_LIST, -1)]
    [InlineData("marked", SubForm.TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, 5)]
    [InlineData("full3", SubForm.TYPE_SYUGYOU_RESIDENT_LIST, 6)]
    [InlineData("full10", SubForm.TYPE_RESIDENT_CELL_LIST, 7)]
    [InlineData("full3", SubForm.TYPE_RESIDENT_CELL_LIST, -1)]
    [InlineData("full8", SubForm.TYPE_RESIDENT_RECYCLE_LIST, 8)]
    [InlineData("plain", SubForm.TYPE_RESIDENT_RECYCLE_LIST, 9)]
    [InlineData("marked", SubForm.TYPE_GOUSEI_RESIDENT_LIST, 10)]
    [InlineData("marked", SubForm.TYPE_RESIDENT_LIST, 10)]
    [InlineData("plain", SubForm.TYPE_RESIDENT_LIST_SKILL_RESET, -1)]
    public void A_pick_is_refused_by_the_first_matching_row_of_the_table(string condition, int kind, int row)
    {
        Assert.Equal(row, Host.Invoke(() =>
        {
            Human h = fighters_[0];
            // The list is never pushed: FirstRefusal is asked directly, with no marks to begin
            // with.
            var list = new SubForm(kind) { value3_ = 0, ary2_ = new Vector() };
            // The flag is taken away only for "plain" on the exchange list, which brings the check
            // to row 9. Elsewhere it stays set so that row 9 cannot interfere.
            bool rare = condition != "plain" || kind != SubForm.TYPE_RESIDENT_RECYCLE_LIST;
            App.characters_[0]!.flag_ = rare ? App.characters_[0]!.flag_ | Character.FLAG_TAKARABAKO : App.characters_[0]!.flag_ & ~Character.FLAG_TAKARABAKO;
            // Conditions add up, which is how the order of the table is tested: "training
            // favourite" on the sale list matches two rows, and row 1 wins.
            foreach (string c in condition.Split(' '))
            {
                switch (c)
                {
                    case "lineup":
                        App.editResidents_[1] = h;
                        break;
                    case "training":
                        App.syugyouList_.Add(new Syugyou { mapgroup_ = new MapGroupData(), residents_ = [h] });
                        break;
                    case "favourite":
                        h.favorite_ = true;
                        break;
                    case "marked":
                        list.ary2_.Add(h);
                        break;
                    case "full3" or "full8" or "full10":
                        // The number after "full" is how many others are marked. Skipping fighter
                        // 0 keeps the judged one unmarked, as picking a marked one is a different
                        // case. Three marks fill the training list, while the sale list takes ten.
                        foreach (Human o in fighters_.Skip(1).Take(int.Parse(c[4..], System.Globalization.CultureInfo.InvariantCulture)))
                        {
                            list.ary2_.Add(o);
                        }
                        break;
                }
            }
            SubForm.ListRefusal? r = list.FirstRefusal(App, h);
            // Turns the refusal into its row number, with -1 when the pick is allowed.
            return r is null ? -1 : Array.IndexOf(SubForm.LIST_REFUSALS, r);
        }));
    }

    /// <summary>
    /// Rows 6 and 7 share their wording and differ in the limit put into it, 3 or 10; row 0 has no
    /// figure.
    /// </summary>
    [Theory]
    [InlineData(6, "最大\n3人まで選択できます。")]
    [InlineData(7, "最大\n10人まで選択できます。")]
    [InlineData(0, "出撃するファイターは\n選択できません。")]
    public void A_refusal_s_message_carries_its_figure(int row, string text) =>
        Assert.Equal(text, Host.Invoke(() => SubForm.RefusalText(SubForm.LIST_REFUSALS[row])));

    [Fact]
    public void Selling_three_fighters_adds_their_prices_removes_them_and_empties_the_marks()
    {
        Host.Invoke(() => App.characters_[0]!.price_ = 100);
        // Levels 1, 11 and 21 let the three prices differ if the level counts, and GetPrice itself
        // supplies the expected sum.
        Host.Invoke(() => (fighters_[1].level_, fighters_[2].level_) = (11, 21));
        SubForm list = Open(new SubForm(SubForm.TYPE_RESIDENT_CELL_LIST));
        Human[] sold = [fighters_[0], fighters_[1], fighters_[2]];
        // Summed before the sale, as long, so the later comparison does not depend on fighters
        // already removed.
        long prices = Host.Invoke(() => sold.Sum(h => (long)h.GetPrice()));
        foreach (Human h in sold)
        {
            PickRow(list, h);
        }
        Assert.Equal(3, list.ary2_!.Size());
        long money = Host.Invoke(App.GetMoney);
        Command(list, SubForm.LIST_COMMAND_DECIDE);
        Frames(4);
        var confirm = (SubForm)Top!;
        Assert.Equal(SubForm.TYPE_CONFIRM_CELL, confirm.type_);
        // The confirmation carries the total in value1_, so the player is asked about the same sum
        // that is paid out.
        Assert.Equal(prices, confirm.value1_);
        StepKeys(confirm, Canvas.KEY_SELECT);
        UntilGone(confirm);
        // The money and the fighters change hands when the list itself reads the answer, so it is
        // stepped after the confirmation has gone.
        StepKeys(list);
        Assert.Equal(money + prices, Host.Invoke(App.GetMoney));
        Assert.Equal(0, list.ary2_!.Size());
        Assert.All(sold, h => Assert.DoesNotContain(h, App.residents_));
        Assert.All(sold, h => Assert.False(list.ary3_!.Contains(h)));
        // 12 fighters less the 3 sold.
        Assert.Equal(9, list.ary3_!.Size());
    }

    [Fact]
    public void The_eleventh_sale_mark_is_refused_showing_10_while_a_marked_one_can_still_be_unmarked()
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_RESIDENT_CELL_LIST));
        foreach (Human h in fighters_.Take(10))
        {
            PickRow(list, h);
        }
        // Ten picks raise no message, so the one below comes from the eleventh alone.
        Assert.Empty(Dialogs());
        PickRow(list, fighters_[10]);
        Assert.Equal(["最大\n10人まで選択できます。"], Dialogs());
        Assert.Equal(10, list.ary2_!.Size());
        // Picking a marked fighter takes the mark off, and the limit does not stand in the way: 10
        // becomes 9.
        PickRow(list, fighters_[3]);
        Assert.Equal(9, list.ary2_!.Size());
        Assert.False(list.ary2_.Contains(fighters_[3]));
    }

    /// <summary>
    /// Tier 0 needs 8 fighters: with 5 marked the message names the missing 8 - 5 = 3 and nothing
    /// is left to answer.
    /// </summary>
    [Theory]
    [InlineData(8, "交換しますか？")]
    [InlineData(5, "★3.5以上のファイターを\nあと<co=25,85,255>3人</co>\n選択してください")]
    public void The_exchange_list_asks_once_its_tier_is_marked_and_else_tells_how_many_are_missing(int marked, string text)
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_RESIDENT_RECYCLE_LIST) { value3_ = 0 });
        foreach (Human h in fighters_.Take(marked))
        {
            PickRow(list, h);
        }
        // Discards whatever opening and marking produced, so only the decide command's text is
        // compared.
        Dialogs();
        Command(list, SubForm.LIST_COMMAND_DECIDE);
        Assert.Equal([text], Dialogs());
        // Only the question is kept in dialog_ for an answer; the notice is not.
        Assert.Equal(marked == 8, list.dialog_ is not null);
    }

    /// <summary>
    /// The first skill does not count: 3 skills offer 2 for return, while 1 skill leaves none and
    /// brings a notice instead of a question.
    /// </summary>
    [Theory]
    [InlineData(1, "アイテムを使って覚えたスキルが\nありません", false)]
    [InlineData(3, "選択したファイターの\nスキル<co=25,85,255>2個</co>をアイテムに戻しますか？", true)]
    public void The_skill_reset_list_counts_the_skills_beyond_the_first(int skills, string text, bool asks)
    {
        Host.Invoke(() => fighters_[0].skill_ = [.. Enumerable.Range(0, skills).Select(_ => new Skill())]);
        SubForm list = Open(new SubForm(SubForm.TYPE_RESIDENT_LIST_SKILL_RESET) { value2_ = SubForm.EDIT_LIST_MODE_SELECT_ALL });
        PickRow(list, fighters_[0]);
        Assert.Equal([text], Dialogs());
        Assert.Equal(asks, list.dialog_ is not null);
        if (asks)
        {
            SubForm q = list.dialog_!;
            StepKeys(q, Canvas.KEY_SELECT);
            UntilGone(q);
            StepKeys(list);
            // The result is the fighter's index in App.residents_, not its row in the shown list,
            // which may be sorted differently.
            Assert.Equal(Host.Invoke(() => App.residents_.IndexOf(fighters_[0])), list.result_);
        }
    }

    // The box's places, the pages of the material grid.
    [Theory]
    [InlineData(40, 3)]
    [InlineData(36, 2)]
    [InlineData(37, 3)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void The_material_grid_has_a_page_for_each_18_places_and_at_least_one(int places, int pages)
    {
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESIDENT_STOCK_LIMIT, places));
        // Confirms that the stored value alone makes up the limit here, so the page counts rest on
        // the given places.
        Assert.Equal(places, Host.Invoke(App.GetResidentLimitNum));
        // Places are divided by 18 and rounded up: 36 gives 2 and 37 gives 3. Zero and negative
        // places still give one page.
        Assert.Equal(pages, Host.Invoke(() => new SubForm().PowerUpPages(App)));
    }

    /// <summary>
    /// With 40 places there are pages 0 to 2, so left from page 0 wraps to 2 and right from 2 wraps
    /// to 0.
    /// </summary>
    [Fact]
    public void The_material_grid_pages_round_and_fills_the_lowest_empty_slot_up_to_four()
    {
        Fighters(40);
        SubForm grid = Open(new SubForm(SubForm.TYPE_RESIDENT_POWERUP_LIST) { human_ = null, list1_ = [-1, -1, -1, -1], value2_ = 0 });
        StepKeys(grid, Canvas.KEY_LEFT);
        Assert.Equal(2, grid.page_);
        StepKeys(grid, Canvas.KEY_RIGHT);
        Assert.Equal(0, grid.page_);
        foreach (Human h in fighters_.Take(4))
        {
            PickRow(grid, h);
        }
        // The slots hold fighter ids, not rows, with -1 for an empty one.
        Assert.Equal([1000, 1001, 1002, 1003], grid.list1_!);
        Dialogs();
        PickRow(grid, fighters_[4]);
        Assert.Equal(["最大\n4個まで選択できます。"], Dialogs());
        PickRow(grid, fighters_[1]);
        // Taking a material out leaves a gap; the others do not move up.
        Assert.Equal([1000, -1, 1002, 1003], grid.list1_!);
        // value2_ now points at the freed slot, so the next pick, 1005, lands there and not at the
        // end.
        Assert.Equal(1, grid.value2_);
        PickRow(grid, fighters_[5]);
        Assert.Equal([1000, 1005, 1002, 1003], grid.list1_!);
        Command(grid, SubForm.LIST_COMMAND_DECIDE);
        Assert.Equal(1, grid.result_);
    }

    /// <summary>
    /// Here human_ is the base and ary2_ the line-up. App's own line-up is empty, so the second
    /// refusal can only come from ary2_.
    /// </summary>
    [Fact]
    public void The_material_grid_refuses_the_base_and_the_line_up()
    {
        SubForm grid = Open(new SubForm(SubForm.TYPE_RESIDENT_POWERUP_LIST) { human_ = fighters_[0], ary2_ = VectorOf([fighters_[1]]), list1_ = [-1, -1, -1, -1] });
        PickRow(grid, fighters_[0]);
        PickRow(grid, fighters_[1]);
        // Both messages are read together, which also fixes their order; neither pick may touch a
        // slot.
        Assert.Equal(["強化するファイターは\n選択できません", "出撃するファイターは\n選択できません"], Dialogs());
        Assert.Equal([-1, -1, -1, -1], grid.list1_!);
    }

    [Fact]
    public void The_full_box_notice_closes_once_a_sale_frees_the_place_it_needs()
    {
        // The stored limit was 40, so GetResidentLimitNum() - 40 is whatever is added to it.
        // Taking that off makes the effective limit 12, exactly filled by the twelve fighters.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_RESIDENT_STOCK_LIMIT, 12 - (App.GetResidentLimitNum() - 40)));
        // value1_ is the number of free places needed, so removing a single fighter is enough.
        SubForm notice = Open(new SubForm(SubForm.TYPE_RESIDENT_BOX_TARINAI) { value1_ = 1 });
        Host.Invoke(() => notice.select_ = SubForm.BOX_TARINAI_BAIKYAKU);
        StepKeys(notice, Canvas.KEY_SELECT);
        SubForm sale = notice.dialog_!;
        Assert.Equal(SubForm.TYPE_RESIDENT_CELL_LIST, sale.type_);
        Frames(4);
        // The notice stays beneath the sale list, waiting for it to close.
        Assert.True(IsStacked(notice));
        // Frees the place directly instead of going through the sale's own steps, since only the
        // notice's reaction is tested.
        Host.Invoke(() => App.RemoveHuman(fighters_[11]));
        Host.Invoke(() => sale.Pop());
        UntilGone(sale);
        // The notice checks the room again when it is stepped after the sale has gone, and then
        // closes itself.
        StepKeys(notice);
        UntilGone(notice);
        Assert.False(IsStacked(notice));
    }

    // The ten fighter lists: each shows "ならび" on its left soft key, which opens the sort choice above the list.
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_LIST)]
    [InlineData(SubForm.TYPE_RESIDENT_POWERUP_LIST)]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST)]
    [InlineData(SubForm.TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST)]
    [InlineData(SubForm.TYPE_ITEM_RESIDENT_LIST)]
    [InlineData(SubForm.TYPE_SYUGYOU_RESIDENT_LIST)]
    [InlineData(SubForm.TYPE_GOUSEI_RESIDENT_LIST)]
    [InlineData(SubForm.TYPE_RESIDENT_RECYCLE_LIST)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST_SKILL_RESET)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST_NOURYOKU_RESET)]
    public void Every_fighter_list_shows_the_sort_key_on_the_left_and_it_opens_the_sort_choice(int kind)
    {
        // The same starting fields serve all ten kinds: an empty vector for the marks or preset,
        // and 0 in value4_.
        SubForm list = Open(new SubForm(kind) { ary2_ = new Vector(), value4_ = 0 });

        Assert.Equal("ならび", Host.Invoke(() => Canvas.GetInstance().GetSoftLabelL()));
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT1));
        Frames(2);

        // The sort choice is laid over the list, which must still be on the stack to receive the
        // answer.
        Assert.True(IsStacked(list));
        Assert.Equal(SubForm.TYPE_TERM_LIST, Assert.IsType<SubForm>(Top).type_);
    }

    [Fact]
    public void A_re_sort_keeps_the_first_preset_fighter_first()
    {
        Host.Invoke(() =>
        {
            for (int i = 0; i < fighters_.Length; i++)
            {
                fighters_[i].level_ = 1 + i;
            }
        });
        SubForm list = Open(new SubForm(SubForm.TYPE_GOUSEI_RESIDENT_LIST) { ary2_ = VectorOf([fighters_[2], fighters_[9], fighters_[5]]) });
        // Plants a sort choice that already carries its result and was never pushed, so the next
        // step handles it as an answered dialog.
        Host.Invoke(() => list.dialog_ = new SubForm(SubForm.TYPE_TERM_LIST) { result_ = SubForm.EDIT_LIST_SHOW_LEVEL });
        StepKeys(list);
        // Levels are 3, 10 and 6 in the preset's order. The first stays in front whatever the sort
        // does with the other two.
        Assert.Same(fighters_[2], list.ary2_!.ElementAt(0));
        Assert.Equal(SubForm.EDIT_LIST_SHOW_LEVEL, list.value1_);
        Assert.Equal(3, list.ary2_.Size());
    }

    // The kind, whether its marks are a preset whose first stays first (the multi-selections are sorted whole or not at all).
    [Theory]
    [InlineData(SubForm.TYPE_GOUSEI_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST, false)]
    public void A_re_sort_orders_the_list_by_the_key_and_the_preset_behind_its_first_by_the_same_key(int kind, bool keepsFirst)
    {
        Host.Invoke(() =>
        {
            for (int i = 0; i < fighters_.Length; i++)
            {
                // Multiplying by 5 modulo 12 gives each level from 1 to 12 exactly once, so no
                // ties blur the order: fighters 0, 1, 2 and 3 get 1, 6, 11 and 4.
                fighters_[i].level_ = 1 + ((i * 5) % 12);
            }
        });
        Human[] preset = [fighters_[2], fighters_[4], fighters_[9], fighters_[5]];
        SubForm list = Open(new SubForm(kind) { ary2_ = VectorOf(preset) });
        Host.Invoke(() => list.dialog_ = new SubForm(SubForm.TYPE_TERM_LIST) { result_ = SubForm.EDIT_LIST_SHOW_LEVEL });
        StepKeys(list);
        Human[] shown = Host.Invoke(() => list.ary3_!.OfType<Human>().ToArray());
        // The expected order comes from App's own sort, so the test does not settle whether levels
        // rise or fall.
        Assert.Equal(Host.Invoke(() => App.SortResidentList([.. fighters_], SubForm.EDIT_LIST_SHOW_LEVEL)), shown);
        Human[] marks = Host.Invoke(() => list.ary2_!.OfType<Human>().ToArray());
        // The rest of the preset has levels 9, 10 and 2, which is unsorted in either direction.
        Human[] restSorted = Host.Invoke(() => App.SortResidentList([.. preset[1..]], SubForm.EDIT_LIST_SHOW_LEVEL)).ToArray();
        // The preset's rest is out of the key's order as given: the sort has work to do.
        Assert.NotEqual(preset[1..], restSorted);
        // The sale list leaves its marks in the order they were given, although the list shown is
        // sorted.
        Assert.Equal(keepsFirst ? [preset[0], .. restSorted] : preset, marks);
    }

    [Fact]
    public void Paging_the_material_grid_left_from_its_first_page_scrolls_the_grid_to_the_line_of_card_36()
    {
        Fighters(40);
        SubForm grid = Open(new SubForm(SubForm.TYPE_RESIDENT_POWERUP_LIST) { human_ = null, list1_ = [-1, -1, -1, -1], value2_ = 0 });
        PaintFrame();
        // Card 0 must be visible first, so that the later positions show a real scroll.
        Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0));
        StepKeys(grid, Canvas.KEY_LEFT);
        Assert.Equal(2, grid.page_);
        PaintFrame();
        PaintFrame();
        // Card 36's line is the grid's tenth and last: the drag's clamp stops the grid where the last line ends the
        // view, so the first line shown is the one the view's height leaves room for above it.
        (int lines, int viewLines) = Host.Invoke(() => (grid.GetLinesNum(), grid.numMaxViewH_));
        int firstLine = Math.Min(36 / 4, Math.Max(0, lines - viewLines));
        TouchComponent card36 = Area(GameView.ID_LIST, GameView.VALUE_SELECT | 36) ?? throw new Xunit.Sdk.XunitException("card 36 is not shown");
        TouchComponent first = Area(GameView.ID_LIST, GameView.VALUE_SELECT | (firstLine * 4)) ?? throw new Xunit.Sdk.XunitException("no card on line " + firstLine);
        Assert.Equal(44, card36.height);
        // Looks two lines above the first one shown, card 12 in that example; the line directly
        // above is left unchecked.
        Assert.Null(Area(GameView.ID_LIST, GameView.VALUE_SELECT | ((firstLine - 2) * 4)));
        // If the view has room for one line only, card 36 is itself on the first line and the two
        // y values are equal.
        Assert.True(first.y < card36.y || firstLine == 9, "the first line shown is below card 36's");
    }
}
