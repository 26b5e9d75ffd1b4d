/*
 * Checks the fighter fusion from its refusals and cost to the show that plays afterwards.
 * Residents builds a game with known prices, levels and money; the tests then either call the rule
 * methods directly or press select on the fusion form, which takes the materials and pushes the
 * power-up show. The show's tests set its frame counters by hand and step or paint single frames,
 * since its picture depends on where it is on its track. Fields of the show may be overwritten
 * only after its set-up has run, because the set-up fills them.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The fusion's refusals and payment, and the power-up show's track.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormFusionTests : SubFormTest
{
    /// <summary>A new game with a base and <paramref name="count"/> materials of the first character, priced and worth experience.</summary>
    private (Human Base, Human[] Materials) Residents(int count, long money)
    {
        // The new game comes first, as everything below replaces parts of it.
        NewGame();
        return Host.Invoke(() =>
        {
            // The character table can have empty entries, so the first real one is taken.
            Character chara = App.characters_.First(c => c is not null)!;
            // Base and materials share this character. Fixing its price and experience here keeps
            // the expected sums independent of the sample tables.
            chara.gouseiPrice_ = 100;
            chara.gouseiExp_ = 40;
            // The new game's own fighters go, from the slots too, so that later checks can expect
            // just the base to remain.
            App.residents_.Clear();
            Array.Clear(App.editResidents_);
            Human target = App.AddResident(chara.id_);
            Human[] materials = [.. Enumerable.Range(0, count).Select(_ => App.AddResident(chara.id_))];
            // Taking away the whole balance and then adding the wanted amount sets it exactly,
            // whatever the new game started with.
            App.SubMoney(App.GetMoney());
            App.AddMoney(money);
            return (target, materials);
        });
    }

    /// <summary>
    /// The rows go in the order of the checks: each refusal's row meets the conditions checked
    /// before it, and the last row meets them all and gives null.
    /// </summary>
    [Theory]
    // base chosen, materials, money, the refusal
    [InlineData(false, 1, 1000, "強化ファイターを\n選択してください。")]
    [InlineData(true, 0, 1000, "ファイターを\n選択してください。")]
    [InlineData(true, 2, 0, "お金が足りません。")]
    [InlineData(true, 2, 1000, null)]
    public void The_fusion_button_refuses_in_order_no_base_no_material_then_money(bool withBase, int count, long money, string? refusal)
    {
        (Human target, Human[] materials) = Residents(count, money);
        // The form works with four slots, where -1 marks an empty one. Two materials give two ids
        // and two -1; a count above 4 would make Repeat throw.
        int[] slots = [.. materials.Select(m => m.id_), .. Enumerable.Repeat(-1, 4 - count)];
        Assert.Equal(refusal, Host.Invoke(() => SubForm.GouseiRefusal(App, withBase ? target : null, slots)));
    }

    [Fact]
    public void A_base_at_its_cap_is_refused_before_the_money_is_looked_at()
    {
        (Human target, Human[] materials) = Residents(1, 0);
        string? refusal = Host.Invoke(() =>
        {
            // The base is at its cap and the money is 0, so both refusals would fit; the text
            // shows which is checked first.
            target.level_ = target.GetLevelMax();
            return SubForm.GouseiRefusal(App, target, [materials[0].id_, -1, -1, -1]);
        });
        Assert.Equal("最大レベルです。", refusal);
    }

    [Fact]
    public void The_cost_is_each_materials_price_by_its_level_and_the_fusion_takes_materials_and_money_but_not_yet_the_experience()
    {
        (Human target, Human[] materials) = Residents(2, 1000);
        Host.Invoke(() =>
        {
            // Different levels show that each material is priced by its own: level 1 costs 100 and
            // level 3 costs 120.
            materials[0].level_ = 1;
            materials[1].level_ = 3;
            // One material also stands in an edit slot, to show that a consumed fighter does not
            // linger there.
            App.editResidents_[0] = materials[1];
        });
        // 100 × (90 + 10) / 100 + 100 × (90 + 30) / 100
        Assert.Equal(220L, Host.Invoke(() => SubForm.GouseiTotals(App, target, [materials[0].id_, materials[1].id_, -1, -1]).Cost));
        SubForm fusion = Push(new SubForm(SubForm.TYPE_RESIDENT_GOUSEI) { human_ = target });
        Frames(3);
        int exp = Host.Invoke(() => (int)target.exp_);
        Host.Invoke(() =>
        {
            // The slots are filled directly, without going through the material list, and the
            // cursor is put on the fusion button.
            fusion.list1_ = [materials[0].id_, materials[1].id_, -1, -1];
            fusion.select_ = SubForm.GOUSEI_SELECT_BUTTON;
        });
        StepKeys(fusion, Canvas.KEY_SELECT);
        SubForm show = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_RESIDENT_POWERUP, show.type_);
        // 1000 less the cost of 220.
        Assert.Equal(780L, Host.Invoke(() => App.GetMoney()));
        Assert.Equal([target], Host.Invoke(() => App.residents_.ToArray()));
        Assert.Null(Host.Invoke(() => App.editResidents_[0]));
        // The consumed ids must leave the slots, or the form would still refer to fighters that
        // are gone.
        Assert.Equal([-1, -1, -1, -1], fusion.list1_!);
        // The materials are no longer residents, so the show lives on the vector it was handed.
        Assert.Equal(2, show.ary1_!.Size());
        // Unlike the money, the experience is not credited at the press; the base still has what
        // it had before.
        Assert.Equal(exp, Host.Invoke(() => (int)target.exp_));
    }

    [Fact]
    public void A_returned_material_list_packs_its_slots_to_the_front()
    {
        (Human target, Human[] materials) = Residents(2, 0);
        SubForm fusion = Push(new SubForm(SubForm.TYPE_RESIDENT_GOUSEI) { human_ = target });
        Frames(3);
        Host.Invoke(() =>
        {
            fusion.list1_ = [materials[0].id_, materials[1].id_, -1, -1];
            // The cursor is on slot 2, and the list that opens carries that number in value2_.
            fusion.select_ = 2;
        });
        StepKeys(fusion, Canvas.KEY_SELECT);
        SubForm list = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_RESIDENT_POWERUP_LIST, 2), (list.type_, list.value2_));
        Host.Invoke(() =>
        {
            // The gaps lie before and between the ids, and the ids are in reverse order. Packing
            // must close the gaps but keep the order, giving the second material and then the
            // first.
            list.list1_ = [-1, materials[1].id_, -1, materials[0].id_];
            // Result and slots are set before the pop, since the fusion form takes them over once
            // the list has closed.
            list.result_ = 0;
            list.Pop();
        });
        UntilGone(list);
        Assert.Equal([materials[1].id_, materials[0].id_, -1, -1], fusion.list1_!);
    }

    [Fact]
    public void The_fusion_draws_the_base_panel_and_registers_the_slots_only_with_a_base_and_the_button()
    {
        (Human target, _) = Residents(1, 0);
        InstallSheets();
        SubForm fusion = Push(new SubForm(SubForm.TYPE_RESIDENT_GOUSEI));
        Frames(3);
        Assert.True(HasColour(PaintFrame(), 0x26ADD9));
        // Without a base the material slots take no touch, while the base's own area is there from
        // the start.
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 2));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.GOUSEI_SELECT_BASE));
        Host.Invoke(() => fusion.human_ = target);
        // Touch areas are registered as frames run, so one more is needed after the base is set.
        Frames(1);
        (int x, int y) = fusion.GouseiSlotAt(2);
        var slot = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 2);
        Assert.NotNull(slot);
        Assert.Equal((x, y), (slot!.x, slot.y));
    }

    [Fact]
    public void In_the_show_material_k_starts_falling_at_frame_4k_plus_5_and_a_select_runs_the_track_counting_every_landing()
    {
        (Human target, Human[] materials) = Residents(4, 0);
        SubForm show = PushOnly(new SubForm(SubForm.TYPE_RESIDENT_POWERUP) { human_ = target, ary1_ = Of(materials) });
        // The wait also ends if the form is finishing; otherwise a show that closed early would
        // never let it stop.
        Host.RunFramesUntil(() => show.IsAlive() || show.GetProcessMode() == DuvizUrurary.Form.FormBase.PROCMODE_FINISH);
        Assert.Equal(75f, show.fvalue1_);
        // Count the steps from the set-up on, one key-less step at a time.
        Host.Invoke(() => show.frame_ = 0);
        // These frames take the show past its slide-in, during which a select would be ignored;
        // the counter is then set to 0 again for the measurement.
        Frames(3);
        var heights = new List<float>();
        Host.Invoke(() => show.frame_ = 0);
        // Material 3 starts at frame 4 × 3 + 5 = 17. Index 15 holds its height after step 16,
        // still at the start, and index 16 the height after step 17, already moved.
        for (int f = 1; f <= 17; f++)
        {
            StepKeys(show);
            heights.Add(show.flist1_![3]);
        }
        Assert.Equal(50f, heights[15]);
        Assert.NotEqual(50f, heights[16]);
        StepKeys(show, Canvas.KEY_SELECT);
        // The select jumps straight to the end of the track, so landings that were skipped must
        // still be added to value1_.
        Assert.Equal(show.value2_, show.frame_);
        Assert.Equal(show.list3_!.Sum(), show.value1_);
    }

    /// <summary>The show over two materials with two landings each at frames 45, 55, 70 and 80, 5 experience apiece.</summary>
    private SubForm ShowWithLandings(Human target, Human[] materials)
    {
        InstallSheets();
        InstallTellingSheets();
        SubForm show = PushOnly(new SubForm(SubForm.TYPE_RESIDENT_POWERUP) { human_ = target, ary1_ = Of(materials) });
        Host.RunFramesUntil(() => show.IsAlive() || show.GetProcessMode() == DuvizUrurary.Form.FormBase.PROCMODE_FINISH);
        Host.Invoke(() =>
        {
            // list2_ holds the landing frames and list3_ the experience of each. The set-up
            // computes its own, so these replace them only after it has run.
            show.list2_ = [45, 55, 70, 80];
            show.list3_ = [5, 5, 5, 5];
        });
        return show;
    }

    [Fact]
    public void At_a_landing_the_show_draws_its_stage_the_rising_figure_and_the_parameter_panel_and_takes_a_touch_anywhere()
    {
        (Human target, Human[] materials) = Residents(2, 0);
        SubForm show = ShowWithLandings(target, materials);
        // Just before the first landing: the next frame's step lands it and its paint shows it.
        Host.Invoke(() => show.frame_ = 44);
        var frame = PaintFrame();
        Assert.Equal(45, show.frame_);
        (int l, int t) = show.PowerUpWindowAt();
        (int px, int py, int pw, int ph) = show.PowerUpPanelAt();
        Assert.True(Covers(frame, 0xEFFAFF, px + (pw / 2), py + (ph / 2)));
        // Picks out the bar by its left edge, 6 inside the window, among the boxes of that colour
        // whose top is 36 below the window's.
        Assert.Contains((float)(l + 6), BoundsOf(frame, 0xFFD119).Where(b => (int)b.T == t + 36).Select(b => b.L));
        Sprite[] sprites = SpritesOf(frame);
        // The second argument is the number of materials, since they are spread by count, and the
        // third is the index of the one asked for.
        int x = show.PowerUpMaterialX(l, 2, 0);
        // "+5" on sheet 21 from over material 0 at its landing's height, the experience icon 18 to its left.
        Assert.Contains(sprites, s => s is { Sheet: NumSide, Index: 21, Frame: 5 } && s.Y == t + 64 && s.X > x);
        Assert.Contains(sprites, s => s is { Sheet: ComSide, Index: SubForm.SEB_POWERUP_EXP_ICON } && (s.X, s.Y) == (x - 18, t + 64));
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        // Ten frames on, the figure has risen ten units.
        Host.Invoke(() => show.frame_ = 54);
        Assert.Contains(SpritesOf(PaintFrame()), s => s is { Sheet: NumSide, Index: 21, Frame: 5 } && s.Y == t + 54);
    }

    [Fact]
    public void During_a_level_up_a_grown_parameter_shows_its_gain_only_from_its_turn()
    {
        (Human target, Human[] materials) = Residents(1, 0);
        Host.Invoke(() =>
        {
            Character chara = target.GetCharacter()!;
            // The wide range makes the hit points grow with the level, so there is a gain to show.
            chara.hpInit_ = 10;
            chara.hpMax_ = 1000;
            target.level_ = 5;
        });
        SubForm show = ShowWithLandings(target, materials);
        (int px, int py, int pw, _) = show.PowerUpPanelAt();
        int centre = px + (pw / 2);
        bool GainShown(int display)
        {
            // The display counts down in the step before the paint.
            Host.Invoke(() =>
            {
                // Well past the end of the track no material is falling any more, so only the
                // countdown in frame2_ decides what is drawn.
                show.frame_ = show.value2_ + 200;
                show.value3_ = 0;
                show.frame2_ = display + 1;
            });
            // Looks only at small figures right of the centre and in the top row, so numbers
            // elsewhere on the panel are not taken for the gain.
            return SpritesOf(PaintFrame()).Any(s => s is { Sheet: NumSide, Index: 20 } && s.X >= centre + 45 && s.Y <= py + 8);
        }
        // The display counts down, so 80 comes before 70, and the first parameter's turn must fall
        // between them.
        Assert.False(GainShown(80));
        Assert.True(GainShown(70));
    }

    /// <summary>
    /// Keeps the given order, as a material's place in the vector is the index that sets when it
    /// falls.
    /// </summary>
    private static Vector Of(IEnumerable<Human> items)
    {
        var v = new Vector();
        foreach (Human h in items)
        {
            v.AddElement(h);
        }
        return v;
    }
}
