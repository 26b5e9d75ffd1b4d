/*
 * Exercises three parts of SubForm: the ability list with its cost limit, the teacher's list of
 * abilities, and the learning screen that transfers abilities to a learner for money. Most tests
 * start a game, arrange residents, ability records and money in the App globals through
 * Host.Invoke, push a form, then advance it with Frames, StepKeys or PaintFrame. They then check
 * either the form's fields or the sprites, colours and touch areas of a painted frame. Because App
 * is shared state, the class belongs to an xUnit collection, whose tests do not run in parallel
 * with each other. Learning builds the common starting point for the transfer tests, and
 * LearningWindow recovers the window's position from the drawing so that sprite positions can be
 * computed.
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

/// <summary>The ability list's cost limit, the teacher's ability list and the ability learning's transfer.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormSkillTests : SubFormTest
{
    /// <summary>Abilities of the given costs, made as table records with ids from 7200 on.</summary>
    private static NouryokuData[] Abilities(params int[] costs) =>
        [.. costs.Select((c, i) => new NouryokuData { id_ = 7200 + i, cost_ = c, money_ = 10 * (i + 1) })];

    [Fact]
    public void An_ability_over_the_cost_limit_is_refused_until_another_is_unequipped_and_a_locked_one_does_nothing()
    {
        NewGame();
        (string? first, string? afterUnequip, bool equipped, bool lockedEquipped) = Host.Invoke(() =>
        {
            Human fighter = App.residents_[0];
            Character chara = fighter.GetCharacter()!;
            // With a limit of 10, abilities 6 and 2 use 8, so adding 3 would make 11 and is
            // refused. Once the 2 is unequipped the sum is 6 + 3 = 9 and the same ability is
            // accepted.
            chara.costInit_ = chara.costMax_ = 10;
            // A limit of 10 with 6 and 2 equipped; then one of 3 and a locked one.
            NouryokuData[] data = Abilities(6, 2, 3, 1);
            // An ability finds its record by its id as the table's index.
            for (int i = 0; i < data.Length; i++)
            {
                // The id is the index the record will have after the append: with N records in the
                // table, the new ones get N to N + 3. This must happen before the table is
                // replaced, because its length then changes.
                data[i].id_ = App.nouryokuData_.Length + i;
            }
            App.nouryokuData_ = [.. App.nouryokuData_, .. data];
            fighter.nouryoku_.Clear();
            foreach (NouryokuData d in data)
            {
                fighter.nouryoku_.Add(new Nouryoku(d, true));
            }
            fighter.nouryoku_[0].Equip();
            fighter.nouryoku_[1].Equip();
            // The locked ability costs 1, so with 6 and 3 equipped it would bring the sum to
            // exactly 10. The limit therefore isn't exceeded, and the lock is what keeps it
            // unequipped.
            fighter.nouryoku_[3].enable_ = false;
            string? refused = SubForm.ToggleEquip(fighter, fighter.nouryoku_[2]);
            SubForm.ToggleEquip(fighter, fighter.nouryoku_[1]);
            string? taken = SubForm.ToggleEquip(fighter, fighter.nouryoku_[2]);
            SubForm.ToggleEquip(fighter, fighter.nouryoku_[3]);
            return (refused, taken, fighter.nouryoku_[2].equip_, fighter.nouryoku_[3].equip_);
        });
        Assert.Equal(SubForm.NO_COST_TEXT, first);
        Assert.Null(afterUnequip);
        Assert.True(equipped);
        Assert.False(lockedEquipped);
    }

    /// <summary>
    /// The draw count is set directly on a form that is never pushed. 9 and 10 test the edge
    /// between the shown and hidden halves, and 20 tests that the cycle starts over.
    /// </summary>
    [Theory]
    // the draw count, whether the equipped mark shows
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(20, true)]
    public void The_equipped_mark_shows_ten_frames_and_hides_ten(int draws, bool shown) =>
        Assert.Equal(shown, new SubForm(SubForm.TYPE_NOURYOKU_LIST) { draw_ = draws }.EquipMarkShown());

    [Fact]
    public void The_ability_list_registers_a_row_for_each_ability_and_a_confirmed_row_toggles_it()
    {
        NewGame();
        InstallSheets();
        Human fighter = Host.Invoke(() =>
        {
            Human h = App.residents_[0];
            Character chara = h.GetCharacter()!;
            chara.costInit_ = chara.costMax_ = 10;
            NouryokuData data = Abilities(2)[0];
            // Taken before the append, so the id equals the new record's index in the table.
            data.id_ = App.nouryokuData_.Length;
            App.nouryokuData_ = [.. App.nouryokuData_, data];
            h.nouryoku_.Clear();
            h.nouryoku_.Add(new Nouryoku(data, true));
            return h;
        });
        SubForm list = Push(new SubForm(SubForm.TYPE_NOURYOKU_LIST) { human_ = fighter });
        Frames(3);
        Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT));
        // The cursor is put on row 0 so that the select key confirms that row. The key is pressed
        // twice below, since one press only shows equipping and not the toggle back.
        Host.Invoke(() => list.select_ = 0);
        StepKeys(list, Canvas.KEY_SELECT);
        Assert.True(fighter.nouryoku_[0].equip_);
        StepKeys(list, Canvas.KEY_SELECT);
        Assert.False(fighter.nouryoku_[0].equip_);
    }

    /// <summary>
    /// The learner already holds 7200 locked and is taught 7200 and 7201. The expected list has
    /// exactly two entries, so the held one is unlocked in place rather than added a second time,
    /// and the new one arrives usable but not equipped.
    /// </summary>
    [Fact]
    public void Teaching_makes_a_held_locked_ability_usable_and_adds_the_others_once()
    {
        var learner = new Human();
        NouryokuData[] data = Abilities(1, 1);
        learner.nouryoku_.Add(new Nouryoku(data[0], false));
        var chosen = new Vector();
        chosen.AddElement(data[0]);
        chosen.AddElement(data[1]);
        SubForm.Teach(learner, chosen);
        Assert.Equal([(7200, true), (7201, true)], learner.nouryoku_.Select(n => (n.nouryokuId_, n.enable_)).ToArray());
        Assert.False(learner.nouryoku_[1].equip_);
    }

    /// <summary>The ability learning past its opening, with a learner and a teacher chosen and the abilities picked.</summary>
    private SubForm Learning(int chosen, long money)
    {
        NewGame();
        (Human learner, Human teacher) = Host.Invoke(() =>
        {
            // The character table can hold null entries, so the first filled one is used, for both
            // residents.
            Character chara = App.characters_.First(c => c is not null)!;
            Human a = App.AddResident(chara.id_), b = App.AddResident(chara.id_);
            // Taking away the whole balance first makes the final amount exactly the money asked
            // for, whatever a new game starts with.
            App.SubMoney(App.GetMoney());
            App.AddMoney(money);
            return (a, b);
        });
        var picked = new Vector();
        // Each ability costs 1 towards the limit, but the prices rise by 10: one costs 10 in all,
        // two cost 10 + 20 = 30, three cost 60.
        foreach (NouryokuData d in Abilities([.. Enumerable.Repeat(1, chosen)]))
        {
            picked.AddElement(d);
        }
        SubForm learning = Push(new SubForm(SubForm.TYPE_NOURYOKU_SYUUTOKU) { human_ = learner, human2_ = teacher, ary1_ = picked });
        Frames(3);
        // Page, frame count and cursor are set by hand after the form has run a few frames, so the
        // next select key lands on the OK button.
        Host.Invoke(() =>
        {
            learning.page_ = 0;
            learning.frame_ = 0;
            learning.select_ = SubForm.SYUUTOKU_SELECT_OK;
        });
        return learning;
    }

    [Fact]
    public void Three_orbs_start_at_frames_5_15_and_25_and_the_teacher_leaves_when_the_last_one_ends()
    {
        SubForm learning = Learning(3, 1000);
        StepKeys(learning, Canvas.KEY_SELECT);
        // The three prices 10 + 20 + 30 are paid as the transfer starts: 1000 - 60 = 940.
        Assert.Equal((SubForm.SYUUTOKU_PAGE_TRANSFER, 940L), (learning.page_, Host.Invoke(() => App.GetMoney())));
        // These are references to the form's own arrays, so the loop below sees each orb's time
        // change as the form is stepped.
        int[][] orbs = [.. learning.ary2_!.List.Cast<int[]>()];
        int[] started = new int[orbs.Length];
        int step = 0;
        // The bound of 200 steps keeps a transfer that never finishes from hanging the test.
        while (learning.page_ == SubForm.SYUUTOKU_PAGE_TRANSFER && step < 200)
        {
            StepKeys(learning);
            step++;
            for (int k = 0; k < orbs.Length; k++)
            {
                // Records only the first step at which an orb's time is above 0. Steps count from
                // 1, so 0 can mean not started yet.
                if (started[k] == 0 && orbs[k][0] > 0)
                {
                    started[k] = step;
                }
            }
        }
        Assert.Equal([5, 15, 25], started);
        // The last orb has time 1 at step 25, so it reaches time n at step 24 + n.
        Assert.Equal(24 + SubForm.SYUUTOKU_ORB_FRAMES, step);
        Assert.Equal(SubForm.SYUUTOKU_PAGE_LEAVE, learning.page_);
    }

    [Fact]
    public void The_learning_draws_both_frames_and_registers_them_while_choosing_but_not_during_the_transfer()
    {
        InstallSheets();
        SubForm learning = Learning(1, 0);
        Assert.True(HasColour(PaintFrame(), 0xFFD119));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_LEARNER));
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_TEACHER));
        Host.Invoke(() => learning.page_ = SubForm.SYUUTOKU_PAGE_TRANSFER);
        // Touch areas are registered by painting, so the frame must be painted again before the
        // change of page shows in Area.
        PaintFrame();
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_TEACHER));
    }

    [Fact]
    public void Too_little_money_refuses_the_transfer_and_takes_nothing()
    {
        // Two abilities cost 10 + 20 = 30, so 29 is one short. The refusal puts a dialog on top
        // while the learning stays on its choosing page.
        SubForm learning = Learning(2, 29);
        StepKeys(learning, Canvas.KEY_SELECT);
        Assert.Equal(SubForm.TYPE_DIALOG, Assert.IsType<SubForm>(Top).type_);
        Assert.Equal((SubForm.SYUUTOKU_PAGE_CHOOSE, 29L), (learning.page_, Host.Invoke(() => App.GetMoney())));
    }

    [Fact]
    public void The_teachers_list_left_with_nothing_chosen_closes_with_minus_1_and_the_learning_forgets_the_teacher()
    {
        SubForm learning = Learning(1, 0);
        SubForm list = Host.Invoke(() =>
        {
            // The roles swap between the two forms: the learning has the learner in human_ and the
            // teacher in human2_, while the list has the teacher in human_ and the learner in
            // human2_.
            var child = new SubForm(SubForm.TYPE_NOURYOKU_SYUUTOKU_LIST) { human_ = learning.human2_, human2_ = learning.human_ };
            // The learning needs this link to its child to react to the child's result, so it is
            // set before the child is pushed.
            learning.dialog_ = child;
            FormManager.GetInstance().Push(child);
            return child;
        });
        Frames(4);
        Host.Invoke(() =>
        {
            list.select2_ = SubForm.SYUUTOKU_LIST_OK;
            list.ary3_ = new Vector();
        });
        StepKeys(list, Canvas.KEY_SELECT);
        Assert.Equal(-1, list.result_);
        UntilGone(list);
        // Once the list is gone, the learning gets a frame to act on the result of -1. It was
        // built with a teacher and a picked ability, so both nulls show that they were dropped.
        Frames(1);
        Assert.Null(learning.human2_);
        Assert.Null(learning.ary1_);
    }

    /// <summary>The learning window's left, top and width, read from where its learner frame and teacher frame are drawn.</summary>
    private static (int L, int T, int W) LearningWindow(Engine.Rendering.RenderCommand[] frame)
    {
        // The leftmost frame gives the left and top, the rightmost gives the width, so both must
        // be drawn. Frames whose left edges are at 24 and 144, with a top of 26, give (0, 0, 240).
        var frames = BoundsOf(frame, 0xFFD119);
        Assert.NotEmpty(frames);
        return ((int)frames.Min(b => b.L) - 24, (int)frames.Min(b => b.T) - 26, (int)frames.Max(b => b.L) + 96);
    }

    [Fact]
    public void While_choosing_the_learning_shows_the_arrow_the_hint_and_with_a_teacher_the_OK_button()
    {
        InstallSheets();
        InstallBigButton();
        SubForm learning = Learning(1, 0);
        InstallTellingSheets();
        var frame = PaintFrame();
        (int l, int t, int w) = LearningWindow(frame);
        Sprite[] sprites = SpritesOf(frame);
        Assert.Contains(new Sprite(ComSide, SubForm.SEB_SYUUTOKU_ARROW, 0, l + (w / 2), t + 58), sprites);
        Assert.Contains(new Sprite(ComSide, SubForm.SEB_SYUUTOKU_HINT, 0, w - 24, t + 58), sprites);
        Assert.Contains(Areas(), a => a.value == GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_OK);
        // Only the teacher is removed, so the OK button's missing area after the repaint depends
        // on that alone.
        Host.Invoke(() => learning.human2_ = null);
        PaintFrame();
        Assert.DoesNotContain(Areas(), a => a.value == GameView.VALUE_SELECT + SubForm.SYUUTOKU_SELECT_OK);
    }

    [Theory]
    // the orb's time after the step, whether it glows at the teacher, how far (in sixteenths) it has flown
    [InlineData(5, true, -1)]
    [InlineData(25, false, 5)]
    public void During_the_transfer_an_orb_rises_with_a_glow_at_the_teacher_then_flies_to_the_learner(int time, bool glow, int flown)
    {
        InstallSheets();
        SubForm learning = Learning(1, 0);
        InstallTellingSheets();
        Host.Invoke(() =>
        {
            learning.page_ = SubForm.SYUUTOKU_PAGE_TRANSFER;
            learning.ary2_ = new Vector();
            // The time is stored one lower because painting the frame also steps the form, which
            // brings the orb to the time under test.
            learning.ary2_.AddElement(new[] { time - 1, 0 });
        });
        var frame = PaintFrame();
        (int l, int t, int w) = LearningWindow(frame);
        int learnerX = l + 60, teacherX = w - 60;
        Sprite[] sprites = SpritesOf(frame);
        Assert.Equal(glow, sprites.Contains(new Sprite(ComSide, SubForm.SEB_SYUUTOKU_GLOW, time, teacherX, t + 64)));
        Sprite orb = Assert.Single(sprites, s => s is { Sheet: ComSide, Index: SubForm.SEB_SYUUTOKU_ORB });
        // A negative flown means the orb is still at the teacher. Otherwise integer division
        // truncates toward zero: from 180 to 60 at 5 sixteenths, -600 / 16 gives -37, so X is 143.
        Assert.Equal(flown < 0 ? teacherX : teacherX + ((learnerX - teacherX) * flown / 16), orb.X);
        Assert.DoesNotContain(sprites, s => s is { Sheet: ComSide, Index: SubForm.SEB_SYUUTOKU_HINT });
    }

    [Fact]
    public void The_teachers_list_marks_what_the_learner_knows_and_registers_its_rows_and_the_OK_button()
    {
        NewGame();
        InstallSheets();
        (Human teacher, Human learner) = Host.Invoke(() =>
        {
            Character chara = App.characters_.First(c => c is not null)!;
            Human a = App.AddResident(chara.id_), b = App.AddResident(chara.id_);
            NouryokuData[] data = Abilities(1, 1);
            for (int i = 0; i < data.Length; i++)
            {
                data[i].id_ = App.nouryokuData_.Length + i;
            }
            App.nouryokuData_ = [.. App.nouryokuData_, .. data];
            // Both belong to the teacher's personality from level 1, so the teacher may hand them on.
            KoseiData kosei = a.GetKosei()!;
            kosei.nouryoku_ = [.. data.Select(d =>
            {
                // The row is just long enough for the larger of the two column indexes, so both
                // writes below fit whichever comes later.
                int[] row = new int[Math.Max(KoseiData.NOURYOKU_DATA, KoseiData.NOURYOKU_LEVEL) + 1];
                row[KoseiData.NOURYOKU_DATA] = d.id_;
                row[KoseiData.NOURYOKU_LEVEL] = 1;
                return row;
            })];
            a.nouryoku_.Clear();
            b.nouryoku_.Clear();
            a.nouryoku_.AddRange(data.Select(d => new Nouryoku(d, true)));
            // The learner gets only the first ability, which gives the list one known row and one
            // that can still be taught.
            b.nouryoku_.Add(new Nouryoku(data[0], true));
            return (a, b);
        });
        SubForm list = Push(new SubForm(SubForm.TYPE_NOURYOKU_SYUUTOKU_LIST) { human_ = teacher, human2_ = learner });
        Frames(2);
        var frame = PaintFrame();
        Assert.Equal(1, list.ary4_!.Size());
        // The learned row is greyed, the other drawn plain; each is a touch area.
        TouchComponent known = Area(GameView.ID_LIST, GameView.VALUE_SELECT) ?? throw new Xunit.Sdk.XunitException("no row 0");
        TouchComponent other = Area(GameView.ID_LIST, GameView.VALUE_SELECT + 1) ?? throw new Xunit.Sdk.XunitException("no row 1");
        // The fill is sampled at the centre of each row's own touch area, which also ties the
        // drawn row to the area registered for it.
        Assert.True(Covers(frame, RowGreyed, known.x + (known.width / 2), known.y + (known.height / 2)));
        Assert.True(Covers(frame, RowPlain, other.x + (other.width / 2), other.y + (other.height / 2)));
        Assert.False(Covers(frame, RowGreyed, other.x + (other.width / 2), other.y + (other.height / 2)));
        // Rows count up from VALUE_SELECT, while the OK button counts from VALUE_SELECT2.
        Assert.Contains(Areas(), a => a.value == GameView.VALUE_SELECT2 + SubForm.SYUUTOKU_LIST_OK);
    }

    // The fills of a list row: greyed and plain.
    private const int RowGreyed = 0x768F99;
    private const int RowPlain = 0xEFFAFF;

    /// <summary>Gives the interface the big button (120 × 30), so that the OK buttons register their areas.</summary>
    private void InstallBigButton() => Host.Invoke(() =>
        App.resInterface_!.seb[MyFormBase.SEB_BUTTON_BIG] = InterfacePackage.Box(App.resInterface_, 0, 0, 120, 30));
}
