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
        NewGame();
        return Host.Invoke(() =>
        {
            Character chara = App.characters_.First(c => c is not null)!;
            chara.gouseiPrice_ = 100;
            chara.gouseiExp_ = 40;
            App.residents_.Clear();
            Array.Clear(App.editResidents_);
            Human target = App.AddResident(chara.id_);
            Human[] materials = [.. Enumerable.Range(0, count).Select(_ => App.AddResident(chara.id_))];
            App.SubMoney(App.GetMoney());
            App.AddMoney(money);
            return (target, materials);
        });
    }

    [Theory]
    // base chosen, materials, money, the refusal
    [InlineData(false, 1, 1000, "強化ファイターを\n選択してください。")]
    [InlineData(true, 0, 1000, "ファイターを\n選択してください。")]
    [InlineData(true, 2, 0, "お金が足りません。")]
    [InlineData(true, 2, 1000, null)]
    public void The_fusion_button_refuses_in_order_no_base_no_material_then_money(bool withBase, int count, long money, string? refusal)
    {
        (Human target, Human[] materials) = Residents(count, money);
        int[] slots = [.. materials.Select(m => m.id_), .. Enumerable.Repeat(-1, 4 - count)];
        Assert.Equal(refusal, Host.Invoke(() => SubForm.GouseiRefusal(App, withBase ? target : null, slots)));
    }

    [Fact]
    public void A_base_at_its_cap_is_refused_before_the_money_is_looked_at()
    {
        (Human target, Human[] materials) = Residents(1, 0);
        string? refusal = Host.Invoke(() =>
        {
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
            materials[0].level_ = 1;
            materials[1].level_ = 3;
            App.editResidents_[0] = materials[1];
        });
        // 100 × (90 + 10) / 100 + 100 × (90 + 30) / 100
        Assert.Equal(220L, Host.Invoke(() => SubForm.GouseiTotals(App, target, [materials[0].id_, materials[1].id_, -1, -1]).Cost));
        SubForm fusion = Push(new SubForm(SubForm.TYPE_RESIDENT_GOUSEI) { human_ = target });
        Frames(3);
        int exp = Host.Invoke(() => (int)target.exp_);
        Host.Invoke(() =>
        {
            fusion.list1_ = [materials[0].id_, materials[1].id_, -1, -1];
            fusion.select_ = SubForm.GOUSEI_SELECT_BUTTON;
        });
        StepKeys(fusion, Canvas.KEY_SELECT);
        SubForm show = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_RESIDENT_POWERUP, show.type_);
        Assert.Equal(780L, Host.Invoke(() => App.GetMoney()));
        Assert.Equal([target], Host.Invoke(() => App.residents_.ToArray()));
        Assert.Null(Host.Invoke(() => App.editResidents_[0]));
        Assert.Equal([-1, -1, -1, -1], fusion.list1_!);
        Assert.Equal(2, show.ary1_!.Size());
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
            fusion.select_ = 2;
        });
        StepKeys(fusion, Canvas.KEY_SELECT);
        SubForm list = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_RESIDENT_POWERUP_LIST, 2), (list.type_, list.value2_));
        Host.Invoke(() =>
        {
            list.list1_ = [-1, materials[1].id_, -1, materials[0].id_];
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
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 2));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.GOUSEI_SELECT_BASE));
        Host.Invoke(() => fusion.human_ = target);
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
        Host.RunFramesUntil(() => show.IsAlive() || show.GetProcessMode() == DuvizUrurary.Form.FormBase.PROCMODE_FINISH);
        Assert.Equal(75f, show.fvalue1_);
        // Count the steps from the set-up on, one key-less step at a time.
        Host.Invoke(() => show.frame_ = 0);
        Frames(3);
        var heights = new List<float>();
        Host.Invoke(() => show.frame_ = 0);
        for (int f = 1; f <= 17; f++)
        {
            StepKeys(show);
            heights.Add(show.flist1_![3]);
        }
        Assert.Equal(50f, heights[15]);
        Assert.NotEqual(50f, heights[16]);
        StepKeys(show, Canvas.KEY_SELECT);
        Assert.Equal(show.value2_, show.frame_);
        Assert.Equal(show.list3_!.Sum(), show.value1_);
    }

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
