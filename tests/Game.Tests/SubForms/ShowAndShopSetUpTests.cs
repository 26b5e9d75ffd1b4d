/*
 * Checks what Init2 leaves in the fields of a SubForm for six kinds of screen. A typical case
 * replaces records in the shared App tables, calls SetUp to build the form, fill its input fields
 * and run Init2, then compares the resulting lists and layout numbers. The table changes must come
 * before SetUp, because the lists are built from them there. Two cases push the form onto the form
 * stack instead, since what they check is that it closes by itself. FusionTarget and Teaching
 * prepare the larger sets of records and return the ones that a case passes in through the preset.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.SubForms;

/// <summary>
/// The set-up of the fusion kinds, the ability learning list, the item shop and the recycle exchange on the default
/// view (240 × 260 under the top bar), over a new game of the sample tables with the records each case needs.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class ShowAndShopSetUpTests : SubFormTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so a table replaced by one case is followed by a
    /// new game before the next.
    /// </summary>
    public ShowAndShopSetUpTests() => NewGame();

    /// <summary>
    /// Runs the preset between construction and Init2, because fields such as human_ or value1_ are
    /// inputs that Init2 reads. The form is not pushed, so no frame runs and the asserts see the
    /// state just after set-up.
    /// </summary>
    private SubForm SetUp(int kind, Action<SubForm>? preset = null) => Host.Invoke(() =>
    {
        var form = new SubForm(kind) { VIEW_Y = 20, VIEW_H = 260 };
        preset?.Invoke(form);
        form.Init2();
        return form;
    });

    [Fact]
    public void The_fusion_screen_starts_with_four_empty_material_slots()
    {
        SubForm f = SetUp(SubForm.TYPE_RESIDENT_GOUSEI);
        Host.Invoke(() =>
        {
            // A slot holding -1 has no material chosen; 0 could not serve as the empty mark if it
            // is also a valid index.
            Assert.Equal([-1, -1, -1, -1], f.list1_!);
            Assert.Equal([SubForm.EVENT_11], f.eventIds_!);
            Assert.Equal(SubForm.EVENT_END, f.resEvents_!.Length);
        });
    }

    // Material experience over three materials sharing ten blows (three each, the tenth left over); a material
    // worth less than its share of blows never shows a negative gain.
    [Theory]
    [InlineData(new[] { 30, 2, 1 }, new[] { 7, 7, 16, 1, 1, 0, 1, 0, 0, 0 })]
    [InlineData(new[] { 8, 0, 5 }, new[] { 2, 2, 4, 0, 0, 0, 1, 1, 3, 0 })]
    public void The_fusion_show_splits_each_materials_experience_over_its_blows(int[] experience, int[] gains)
    {
        Host.Invoke(() =>
        {
            Human target = App.residents_[0];
            List<Human> materials = [.. experience.Select(e => new Human { _cache_gousei_exp = e })];
            // Ten blows over three materials give three each. The 30 becomes 7, 7 and the
            // remaining 16; the 2 becomes 1, 1, 0 and the 1 becomes 1, 0, 0, so a small material
            // runs out early instead of going below zero. The tenth entry stays 0.
            int[] got = SubForm.GainsPerHit(materials, target, 10);
            Assert.Equal(gains, got);
            Assert.All(got, g => Assert.True(g >= 0));
            for (int k = 0; k < materials.Count; k++)
            {
                // Blows 3k to 3k+2 belong to material k, and their sum must give back its whole
                // experience. Index 9 falls outside these sums and is covered only by the
                // comparison with the expected gains.
                Assert.Equal(experience[k], got.Skip(3 * k).Take(3).Sum());
            }
        });
    }

    /// <summary>
    /// The target's character gets a motion table of the two attack rows given, attack motions 5 and 6 drawn by
    /// body animations 3 and 4 with the hit marks given, and its character type.
    /// </summary>
    private Human FusionTarget(int charaType, int rows, int[] marksA, int[] marksB) => Host.Invoke(() =>
    {
        Human target = App.residents_[0];
        Character chara = target.GetCharacter()!;
        chara.type_ = charaType;
        // The second number of a row is the attack motion, so taking one row leaves motion 5 alone
        // and taking two adds motion 6.
        App.motionData_[chara.motion_] = new MotionData { attackMotion_ = [.. new[] { new[] { 0, 5 }, [0, 6] }.Take(rows)] };
        // The shift by two ties motion to animation: entry 5 gets seb_ 3 and entry 6 gets seb_ 4,
        // the two sheets installed on the next line.
        App.attackMotionData_ = [.. Enumerable.Range(0, 8).Select(i => new AttackMotionData { seb_ = i - 2 })];
        BodySheets.Install(App, (3, BodySheets.Marked(marksA)), (4, BodySheets.Marked(marksB)));
        return target;
    });

    [Fact]
    public void The_fusion_show_tracks_a_pause_two_blows_and_a_walk_for_each_material()
    {
        // Motion 5 lasts three frames with its hit on frame 1, and motion 6 lasts two with its hit
        // on frame 0; the -1 frames land nothing.
        Human target = FusionTarget(0, 2, [-1, -2, -1], [-3, -1]);
        int level = Host.Invoke(() => target.GetLevel());
        Human[] materials = [new() { _cache_gousei_exp = 9 }, new() { _cache_gousei_exp = 4 }];
        SubForm f = SetUp(SubForm.TYPE_RESIDENT_POWERUP, s =>
        {
            s.human_ = target;
            s.ary1_ = new Vector();
            foreach (Human m in materials)
            {
                s.ary1_.AddElement(m);
            }
            s.value1_ = 13;
        });
        Host.Invoke(() =>
        {
            // The second number is the frame at which a step ends. The pause ends at 40, motion 5
            // at 40+3 and motion 6 at 43+2; the walk to the next material takes 20 frames up to
            // 65, and the two blows follow again at 68 and 70.
            Assert.Equal([[-1, 40, 0], [5, 43, 0], [6, 45, 0], [-2, 65, 0], [5, 68, 0], [6, 70, 0]], f.qlist3_!);
            // A hit time is the start of its motion plus the marked frame: 40+1, 43+0, 65+1 and
            // 68+0.
            Assert.Equal([41, 43, 66, 68], f.list2_!);
            // The gains run parallel to the hit times. The first material's 9 splits into 3 and 6,
            // the second's 4 into 1 and 3.
            Assert.Equal([3, 6, 1, 3], f.list3_!);
            Assert.Equal([[10, 0, 0], [10, 0, 0]], f.qlist2_!);
            Assert.Equal([50f, 50f], f.flist1_!);
            Assert.Equal(95f, f.fvalue1_);
            // The preset put 13 (9+4) in value1_, and set-up leaves it at 0. The end in value2_ is
            // 20 frames after the last step, 70+20.
            Assert.Equal((0, 90), (f.value1_, f.value2_));
            Assert.Equal([level, 0, 0], f.list1_!);
            Assert.Equal(2, target.state_);
        });
    }

    // Character type, attack rows: the second blow is the second row's motion only for type 0 with two rows.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 1)]
    public void The_fusion_show_repeats_the_first_attack_without_a_second_one_to_use(int charaType, int rows)
    {
        // Both sheets are installed as in the two-blow case, so only the type or the row count can
        // cause the repeat. Motion 5 then runs twice, 40 to 43 and 43 to 46, with hits at 41 and
        // 44 and the end at 46+20.
        Human target = FusionTarget(charaType, rows, [-1, -2, -1], [-3, -1]);
        SubForm f = SetUp(SubForm.TYPE_RESIDENT_POWERUP, s =>
        {
            s.human_ = target;
            s.ary1_ = new Vector();
            s.ary1_.AddElement(new Human { _cache_gousei_exp = 2 });
        });
        Host.Invoke(() =>
        {
            Assert.Equal([[-1, 40, 0], [5, 43, 0], [5, 46, 0]], f.qlist3_!);
            Assert.Equal([41, 44], f.list2_!);
            Assert.Equal(66, f.value2_);
        });
    }

    [Fact]
    public void Frames_without_the_hit_layer_and_missing_motions_land_no_blow()
    {
        Human target = FusionTarget(0, 2, [-2], [-2]);
        Host.Invoke(() =>
        {
            // Animation 3 holds only five layers; motion 6 is not in the table.
            var w = new SebWriter(1, 2);
            for (int l = 0; l < 5; l++)
            {
                // Both frames carry the mark -2 that counts as a hit elsewhere, so the empty hit
                // list comes from the missing layer and not from the marks.
                w.AddLayer([SebSprite.Shape(0, -2, 0, 0, 1, 1), SebSprite.Shape(1, -2, 0, 0, 1, 1)]);
            }
            BodySheets.Install(App, (3, new Seb(w.ToArray())));
            App.attackMotionData_[6] = null;
        });
        SubForm f = SetUp(SubForm.TYPE_RESIDENT_POWERUP, s =>
        {
            s.human_ = target;
            s.ary1_ = new Vector();
            s.ary1_.AddElement(new Human { _cache_gousei_exp = 2 });
        });
        Host.Invoke(() =>
        {
            Assert.Empty(f.list2_!);
            Assert.Empty(f.list3_!);
            // Motion 5 still takes its two frames, up to 42. The missing motion 6 keeps its step
            // but adds no time, so it ends at 42 too.
            Assert.Equal([[-1, 40, 0], [5, 42, 0], [6, 42, 0]], f.qlist3_!);
        });
    }

    [Fact]
    public void The_fusion_show_without_a_target_closes_before_its_first_frame()
    {
        // human_ is left null here, and PushOnly is used because the form is not expected to stay
        // on the stack.
        var f = new SubForm(SubForm.TYPE_RESIDENT_POWERUP);
        PushOnly(f);
        UntilGone(f);
        Assert.False(IsStacked(f));
    }

    /// <summary>Abilities 0 to 4 and a personality teaching them at level 1, ability 2 one level above the teacher's.</summary>
    private (Human Teacher, Human Learner, NouryokuData[] Data) Teaching() => Host.Invoke(() =>
    {
        // An attackId_ of -1 ties the ability to no move; abilities 3 and 4 get a move further
        // down.
        NouryokuData[] data = [.. Enumerable.Range(0, 5).Select(i => new NouryokuData { id_ = i, sort_ = i, name_ = "能力" + i, attackId_ = -1 })];
        App.nouryokuData_ = data;
        Human teacher = App.residents_[0], learner = App.residents_[1];
        // Ability 2 is learnable within the teacher's level cap but above its level.
        int[] levels = [1, 1, teacher.GetLevel() + 1, 1, 1];
        // Guards the fixture: without room between the teacher's level and its cap, ability 2
        // could not be the one that is teachable only later.
        Assert.True(teacher.GetLevelMax() > teacher.GetLevel());
        // Each pair is the level needed and the ability's index, so ability 2 becomes { level + 1,
        // 2 }.
        App.koseiData_[teacher.GetCharacter()!.kosei_] = new KoseiData { nouryoku_ = [.. levels.Select((l, i) => new[] { l, i })] };
        // The teacher holds abilities 0 to 3, with the flag off for 2. Ability 4 is in the
        // personality only, and the list is expected to leave it out.
        teacher.nouryoku_ = [.. data.Take(4).Select((d, i) => new Nouryoku(d, i != 2))];
        Character learnerChara = learner.GetCharacter()!;
        learnerChara.type_ = 1;
        // The flags are bits by character type: value 1 admits type 0 and value 2 admits type 1,
        // which is the learner's.
        App.attackMotionData_ = [new AttackMotionData { charaTypeFlag_ = 1 }, new AttackMotionData { charaTypeFlag_ = 2 }];
        data[3].attackId_ = 0;
        data[4].attackId_ = 1;
        // The learner has learned 0 already, cannot use 3 (its move excludes type 1) and can use 4.
        learner.nouryoku_ = [new Nouryoku(data[0], true), new Nouryoku(data[3], false), new Nouryoku(data[4], false)];
        return (teacher, learner, data);
    });

    [Fact]
    public void The_teachable_abilities_put_those_not_yet_teachable_last_and_mark_what_the_learner_cannot_take()
    {
        (Human teacher, Human learner, NouryokuData[] data) = Teaching();
        SubForm f = SetUp(SubForm.TYPE_NOURYOKU_SYUUTOKU_LIST, s =>
        {
            s.human_ = teacher;
            s.human2_ = learner;
        });
        Host.Invoke(() =>
        {
            // Sort numbers alone would give 0, 1, 2, 3; ability 2 moves to the end because the
            // teacher has not reached its level.
            Assert.Equal([data[0], data[1], data[3], data[2]], f.ary1_!.List);
            Assert.Equal([data[2]], f.ary2_!.List);
            Assert.Empty(f.ary3_!.List);
            Assert.Equal([data[0]], f.ary4_!.List);
            Assert.Equal([data[3]], f.ary5_!.List);
            Assert.Equal(new int[4], f.list1_!);
            // The row count fits the other figures: a row of 28 with a gap of 2 goes into 149 four
            // whole times.
            Assert.Equal((149, 4, 1, 28, 2, 4, 0, -1), (f.listViewH_, f.numMaxViewH_, f.numMaxViewW_, f.listBoxHeight_, f.space_, f.numMaxElements_, f.touchScroll_, f.select_));
        });
    }

    /// <summary>
    /// The defaults describe an item that is off sale, at shop level 0, paid with money, out of
    /// stock and teaching nothing; a case names only what differs.
    /// </summary>
    private static StageItemData Item(int sort, int flag = 0, int level = 0, int purchase = 0, int stock = 0, int skill = -1, int nouryoku = -1) =>
        new() { sort_ = sort, flag_ = flag, level_ = level, purchaseType_ = purchase, stock_ = stock, skill_ = skill, nouryoku_ = nouryoku, name_ = "品" + sort };

    [Fact]
    public void The_item_shop_has_a_money_tab_and_a_ticket_tab_of_items_on_sale_by_sort_number()
    {
        const int Sale = StageItemData.FLAG_PURCHASE;
        // Item 4 lacks the sale flag and item 5 needs shop level 1, so both must be missing from
        // the tabs although their sort numbers are the lowest among the money items.
        StageItemData[] items =
        [
            Item(5, Sale), Item(2, Sale), Item(5, Sale, purchase: 1), Item(2, Sale), Item(1, 0), Item(0, Sale, level: 1),
            Item(3, Sale, purchase: 1), Item(1, Sale, purchase: 1),
        ];
        Host.Invoke(() => App.stageItemData_ = items);
        // Item 5 is excluded only while the shop level is 0, so that is checked first.
        Assert.Equal(0, Host.Invoke(() => App.GetItemShopLevel()));
        SubForm f = SetUp(SubForm.TYPE_ITEM_SHOP);
        Host.Invoke(() =>
        {
            // Items 1 and 3 share sort number 2 and keep their table order.
            Assert.Equal([items[1], items[3], items[0]], ((Vector)f.ary2_!.ElementAt(0)!).List);
            Assert.Equal([items[7], items[6], items[2]], ((Vector)f.ary2_.ElementAt(1)!).List);
            // ary1_ is the same object as the open tab's list, not a copy of it.
            Assert.Same(f.ary2_.ElementAt(0), f.ary1_);
            Assert.Equal((145, 3, 1, 38, 4, 3, 0, -1), (f.listViewH_, f.numMaxViewH_, f.numMaxViewW_, f.listBoxHeight_, f.space_, f.numMaxElements_, f.touchScroll_, f.select_));
        });
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void The_recycle_exchange_sells_the_grades_fighters_scrolls_and_books(int grade, int page)
    {
        SubForm f = SetUp(SubForm.TYPE_RECYCLE_SHOP, s =>
        {
            s.value1_ = grade;
            s.page_ = page;
        });
        Host.Invoke(() =>
        {
            // Fighters and items look up the grade in separate star tables, so the two star values
            // may differ.
            int star = AppData.RECYCLE_KOUKAN_TERM_STAR_ITEM[grade];
            Assert.Equal(App.GetRareCharacterList(AppData.RECYCLE_KOUKAN_TERM_STAR_CHARA[grade]), ((Vector)f.ary2_!.ElementAt(0)!).List.Cast<Character>());
            Assert.Equal(App.GetItemSkillList(star), ((Vector)f.ary2_.ElementAt(1)!).List.Cast<StageItemData>());
            Assert.Equal(App.GetItemNouryokuList(star), ((Vector)f.ary2_.ElementAt(2)!).List.Cast<StageItemData>());
            // The preset page_ decides which of the three tabs is shown first.
            Assert.Same(f.ary2_.ElementAt(page), f.ary1_);
            Assert.Equal((145, 3, 1, 44, 2, f.ary1_!.Size(), 0, -1), (f.listViewH_, f.numMaxViewH_, f.numMaxViewW_, f.listBoxHeight_, f.space_, f.numMaxElements_, f.touchScroll_, f.select_));
        });
    }

    [Fact]
    public void A_recycle_exchange_of_a_grade_the_terms_lack_has_three_empty_tabs()
    {
        // Grade 4 has no entry in the terms, and set-up must still produce the three tabs so that
        // switching between them has something to show.
        SubForm f = SetUp(SubForm.TYPE_RECYCLE_SHOP, s => s.value1_ = 4);
        Host.Invoke(() =>
        {
            Assert.Equal(3, f.ary2_!.Size());
            Assert.Equal(0, f.ary1_!.Size());
        });
    }

    // Scrolls (0) or books (1): the items in stock of that kind, by sort number.
    [Theory]
    [InlineData(0, new[] { 3, 0 })]
    [InlineData(1, new[] { 1 })]
    public void The_items_to_give_are_those_in_stock_of_the_asked_kind(int books, int[] expected)
    {
        // Scrolls are the items with a skill, books those with an ability. Item 2 is a scroll with
        // no stock and item 4 is neither kind, so scrolls give 3 then 0 (sort numbers 1 and 4) and
        // books give 1.
        StageItemData[] items =
        [
            Item(4, stock: 2, skill: 1), Item(2, stock: 1, nouryoku: 1), Item(0, stock: 0, skill: 1), Item(1, stock: 5, skill: 2),
            Item(3, stock: 3),
        ];
        Host.Invoke(() => App.stageItemData_ = items);
        SubForm f = SetUp(SubForm.TYPE_ITEM_RECYCLE_LIST, s => s.value2_ = books);
        Host.Invoke(() =>
        {
            Assert.Equal(expected.Select(i => items[i]), f.ary1_!.List.Cast<StageItemData>());
            // One zero count for each listed item, so nothing is marked to give yet.
            Assert.Equal(new int[expected.Length], f.list1_!);
            Assert.Equal((149, 3, 1, 36, 2, expected.Length, 0), (f.listViewH_, f.numMaxViewH_, f.numMaxViewW_, f.listBoxHeight_, f.space_, f.numMaxElements_, f.touchScroll_));
        });
    }

    [Fact]
    public void The_items_to_give_with_nothing_in_stock_say_so_and_do_not_stay()
    {
        Host.Invoke(() => App.stageItemData_ = [Item(0, stock: 0, skill: 1)]);
        var f = new SubForm(SubForm.TYPE_ITEM_RECYCLE_LIST);
        PushOnly(f);
        UntilGone(f);
        Assert.False(IsStacked(f));
        // The list has gone and the message is on top in its place, so the player is not left on
        // an empty screen.
        SubForm message = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_DIALOG, message.type_);
        Assert.Equal("交換できるアイテムが\nありません", Host.Invoke(() => message.text_));
    }
}
