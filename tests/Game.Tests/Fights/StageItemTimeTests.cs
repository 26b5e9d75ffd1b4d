/*
 * Steps a fighter's item entries through UpdateStageItem and checks what is left in items_, in hp_
 * and in the recorded random draws. An entry is an int array of item, value, frames left and uses
 * left, in the order AddStageItem takes them. Field runs first and gives Foe, Leader and Stage.
 * Watch then starts the record of draws, so a PeekBattles call placed before it is not counted.
 * The clone tests call AddStageItemBunshin and follow the new fighter into the App and Stage
 * lists.
 */
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>A fighter's stage items over the frames of a battle: the countdown, poison, and the clone an item makes.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageItemTimeTests : ItemTest
{
    [Fact]
    public void An_entry_of_a_permanent_item_never_counts_down_and_permanent_poison_never_hurts()
    {
        Field();
        Foe.AddStageItem(ItemData(IPoisonForever), 100, 81, 2, false);
        int hp = Foe.hp_;
        Watch();
        // 200 steps are more than the 81 frames given, and an entry that counted down would pass
        // 80 and 40, where poison hurts in the next test.
        for (int i = 0; i < 200; i++)
        {
            Foe.UpdateStageItem();
        }
        Assert.Equal([IPoisonForever, 100, 81, 2], Assert.Single(Foe.items_));
        Assert.Equal(hp, Foe.hp_);
        Assert.Empty(Draws);
    }

    [Fact]
    public void Poison_of_120_frames_hurts_with_80_and_40_left_and_ends_at_0_without_hurting()
    {
        Field(("charas.txt", SampleData.Lines(Fighter(0), SampleData.Chara(1, (1, "スライム"), (CHp, 200)))));
        Foe.InitBattle();
        Foe.ChangeState(Human.STATE_NORMAL);
        Foe.dir_ = Human.DIR_RIGHT;
        Foe.AddStageItem(ItemData(IPoison), 100, 120, 3, false);
        Assert.Equal(200, Foe.GetHpMax());
        var hurts = new List<(int Frame, int Damage)>();
        for (int frame = 1; frame <= 120; frame++)
        {
            int hp = Foe.hp_;
            int[] draw = PeekBattles(null, 5);
            Watch();
            Foe.UpdateStageItem();
            if (Foe.hp_ != hp)
            {
                hurts.Add((frame, hp - Foe.hp_));
                Assert.Equal([(AppData.DrawSource.Battle, 5, (Human?)null)], DrawsMade());
                // PeekBattles foretells the draw without using it up, so the exact loss is known
                // in advance: the draw plus 10 at a maximum of 200 hit points.
                Assert.Equal(draw[0] + 10, hp - Foe.hp_);
                Assert.Equal(Human.DIR_RIGHT, Foe.dir_);
            }
            else
            {
                Assert.Empty(Draws);
            }
        }
        // Step n leaves 120 - n frames, so step 40 leaves 80 and step 80 leaves 40. Step 120
        // leaves 0, where the entry is removed instead of hurting.
        Assert.Equal([40, 80], hurts.Select(h => h.Frame));
        Assert.Empty(Foe.items_);
    }

    [Fact]
    public void Poison_on_a_small_fighter_draws_a_second_time_and_adds_1_and_spends_a_use()
    {
        Field(("charas.txt", SampleData.Lines(Fighter(0), SampleData.Chara(1, (1, "スライム"), (CHp, 19)))));
        Foe.InitBattle();
        Foe.ChangeState(Human.STATE_NORMAL);
        Foe.AddStageItem(ItemData(IPoison), 100, 41, 3, false);
        // Moves the battle draws on until the next one is 0. At a maximum of 19 hit points nothing
        // is added to it, so the damage would be 0, and that case brings the second draw plus 1.
        AdvanceBattleUntil(v => v[0] == 0, null, 5, 5);
        int second = PeekBattles(null, 5, 5)[1];
        int hp = Foe.hp_;
        Watch();
        Foe.UpdateStageItem();
        Assert.Equal(second + 1, hp - Foe.hp_);
        Assert.Equal([(AppData.DrawSource.Battle, 5, (Human?)null), (AppData.DrawSource.Battle, 5, null)], DrawsMade());
        Assert.Equal([IPoison, 100, 40, 2], Assert.Single(Foe.items_));
    }

    [Fact]
    public void A_hurt_that_removes_entries_leaves_the_walk_visiting_each_remaining_entry_once()
    {
        Field();
        Foe.hp_ = 1;
        Foe.AddStageItem(ItemData(IStun), 100, 30, 5, false);
        Foe.AddStageItem(ItemData(IAttackUp), 20, 30, 3, false);
        Foe.AddStageItem(ItemData(IPoison), 100, 41, 1, false);
        Foe.AddStageItem(ItemData(ITwoKinds), 5, 30, 1, false);

        // The walk goes from the newest entry to the oldest. When the poison reaches 40 and kills,
        // it and the oldest entry leave the list and the positions shift, yet IAttackUp must go
        // from 30 to 29 exactly once.
        Foe.UpdateStageItem();

        // The newest counted down before the hurt; the spent poison and the stun of the kill are gone; the rest
        // counted down once.
        Assert.Equal([[IAttackUp, 20, 29, 3], [ITwoKinds, 5, 29, 1]], Foe.items_);
        Assert.True(Foe.GetHp() <= 0);
    }

    [Fact]
    public void Two_poisons_hurting_in_one_frame_each_hurt_once()
    {
        Field(("charas.txt", SampleData.Lines(Fighter(0), SampleData.Chara(1, (1, "スライム"), (CHp, 400)))));
        Foe.InitBattle();
        Foe.ChangeState(Human.STATE_NORMAL);
        Foe.AddStageItem(ItemData(IPoison), 100, 81, 5, false);
        Foe.AddStageItem(ItemData(IPoison), 100, 41, 5, false);
        Watch();
        // One step takes 81 to 80 and 41 to 40, so both entries hurt in the same call and the uses
        // of each go from 5 over 4 to 3.
        Foe.UpdateStageItem();
        Assert.Equal(2, Draws.Count);
        // Each hurt spends a use of every poison entry.
        Assert.Equal([[IPoison, 100, 80, 3], [IPoison, 100, 40, 3]], Foe.items_);
    }

    // ---- clones ----

    [Fact]
    public void A_clone_copies_its_fighter_and_carries_the_items_entry()
    {
        Field(("nouryoku.txt", SampleData.Lines(Ability(0, NouryokuData.TYPE_HP_UP, 1, 15), Ability(1, NouryokuData.TYPE_MP_UP, 1, 1),
            Ability(2, NouryokuData.TYPE_KOUGEKI_UP, 1, 10), Ability(3, NouryokuData.TYPE_BOUGYO_UP, 1, 3))));
        var sound = new CountingSound();
        App.resSound_ = CountingSound.Package(AppData.RESSOUND_SND_SE_STONE_B, sound);
        Leader.level_.Set(7);
        (Leader.x_, Leader.y_) = (77.5f, 150.25f);
        Leader.dir_ = Human.FACE_LEFT;
        Leader.nouryoku_ =
        [
            new Nouryoku { nouryokuId_ = 2, enable_ = true, equip_ = true },
            new Nouryoku { nouryokuId_ = 3, enable_ = true, equip_ = false },
            new Nouryoku { nouryokuId_ = 0, enable_ = false, equip_ = false },
        ];
        // Taken before the clone exists, so each count is the index at which it is appended.
        int humans = App.humans_.Count, battle = App.battleHumans_.Count;

        Human clone = Leader.AddStageItemBunshin(ItemData(IClone), true);

        Assert.Equal((Leader.type_, Leader.characterIndex_, 7), (clone.type_, clone.characterIndex_, clone.GetLevel()));
        // The position is copied but the direction is not: the leader faces left and its clone
        // faces right.
        Assert.Equal((Human.STATE_NORMAL, 0, 77.5f, 150.25f, Human.DIR_RIGHT), (clone.state_, clone.frame_, clone.x_, clone.y_, clone.dir_));
        Assert.True(clone.IsBunshin());
        Assert.Equal([IClone, 0, 100, -1], Assert.Single(clone.items_));
        Assert.Equal([(2, true, true), (3, true, false), (0, false, false)], clone.nouryoku_.Select(n => (n.nouryokuId_, n.enable_, n.equip_)));
        // The abilities are objects of their own, so equipping the clone differently leaves its
        // leader unchanged.
        Assert.NotSame(Leader.nouryoku_[0], clone.nouryoku_[0]);
        Assert.Same(clone, App.humans_[humans]);
        Assert.Same(clone, App.battleHumans_[battle]);
        Assert.Equal(clone.GetHpMax(), clone.hp_);
        Assert.Equal(1, sound.Plays);
        Assert.Equal([Foe], Stage.stageEnemies_[0]);

        // The second argument decides on the sound, so false leaves the count at 1.
        Leader.AddStageItemBunshin(ItemData(IClone), false);
        Assert.Equal(1, sound.Plays);
    }

    [Fact]
    public void An_enemys_clone_joins_its_stage()
    {
        Field();
        // The clone goes into the list at Foe's stageIndex_, so a second list has to exist before
        // the index is set to 1.
        Stage.stageEnemies_.Add([]);
        Foe.stageIndex_ = 1;
        Human clone = Foe.AddStageItemBunshin(ItemData(IClone), false);
        Assert.Equal(1, clone.stageIndex_);
        Assert.Equal([clone], Stage.stageEnemies_[1]);
        Assert.Equal([Foe], Stage.stageEnemies_[0]);
    }
}
