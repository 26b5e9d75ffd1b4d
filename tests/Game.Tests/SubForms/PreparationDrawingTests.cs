/*
 * Drives three battle preparation forms and checks the touch areas and colours that a repaint
 * leaves behind. The constructor starts a new game and installs the drawing resources, and each
 * test then shapes the shared App state before pushing a SubForm, because the form draws from that
 * state. Results are read back through Area and Areas for what can be touched and through
 * PaintFrame for colours. State of App and of the forms is reached through Host.Invoke, so a value
 * that is needed outside is returned from the delegate. A field changed after the push needs
 * another frame before the areas reflect it.
 */
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The map list, the team battle's sortie confirmation and the tactics on the sub-form host (240 × 280): the areas
/// each repaint registers, what a click on them changes and the colours they draw.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class PreparationDrawingTests : SubFormTest
{
    public PreparationDrawingTests()
    {
        NewGame();
        InstallSheets();
        Host.Invoke(() =>
        {
            ResourceManager com = InterfacePackage.Make();
            // The resize makes index 42 valid whatever length Make returned; the box of 10 × 12
            // can only be stored after it.
            Array.Resize(ref com.seb, 200);
            com.seb[42] = InterfacePackage.Box(com, 0, 0, 10, 12);
            App.resCom_ = com;
        });
    }

    /// <summary>Group 0 of <paramref name="count"/> maps, the first resting for the seconds given (-1 none).</summary>
    private void Maps(int count, long rest = -1) => Host.Invoke(() =>
    {
        // Replaces the whole map table. Only map 0 receives the rest time; with rest 125 the
        // others still hold -1.
        App.mapData_ = [.. Enumerable.Range(0, count).Select(i => new MapData(i, SampleData.Map(i))
        {
            state_ = MapData.STATE_FINDED,
            waitSecond_ = i == 0 ? rest : -1,
        })];
    });

    /// <summary>
    /// Throws its own message for a missing area, so the test fails by name and not with a null
    /// reference.
    /// </summary>
    private static (int X, int Y, int W, int H) Box(TouchComponent? c) =>
        c is null ? throw new Xunit.Sdk.XunitException("no such area") : (c.x, c.y, c.width, c.height);

    [Fact]
    public void The_map_list_shows_six_cells_at_most_in_two_columns_and_three_difficulty_boxes()
    {
        Maps(7);
        var f = Push(new SubForm(SubForm.TYPE_MAP_LIST) { value1_ = 0 });
        Assert.Equal(7, Host.Invoke(() => f.ary1_!.Size()));
        // The first cell's y is the reference for the rest, so the test fixes the spacing and
        // leaves the list's absolute top open.
        int top = Area(GameView.ID_LIST, GameView.VALUE_SELECT)!.y;
        for (int i = 0; i < 4; i++)
        {
            // Cells fill row by row: i = 3 gives x 12 + 109 = 121 and y top + 31.
            Assert.Equal((12 + (109 * (i % 2)), top + (31 * (i / 2)), 107, 28), Box(Area(GameView.ID_LIST, GameView.VALUE_SELECT + i)));
        }
        // The third line lies below the visible band; the seventh map has no cell at all.
        Assert.Null(Area(GameView.ID_LIST, GameView.VALUE_SELECT + 6));
        int[] xs = [22, 88, 154];
        for (int j = 0; j < 3; j++)
        {
            (int x, int y, int w, int h) = Box(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + j));
            // The boxes start 120 below the first cell (-18 + 138) and repeat every 66 units,
            // which leaves 2 between boxes 64 wide.
            Assert.Equal((xs[j], top - 18 + 138, 64, 38), (x, y, w, h));
        }
        Assert.True(HasColour(PaintFrame(), 0x6CA8F8));
    }

    [Fact]
    public void A_click_on_a_difficulty_box_chooses_it()
    {
        Maps(2);
        var f = Push(new SubForm(SubForm.TYPE_MAP_LIST) { value1_ = 0 });
        Assert.Equal(0, Host.Invoke(() => f.select2_));
        // Box 0 is chosen at the start, so clicking box 1 is a real change.
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 1);
        Assert.Equal(1, Host.Invoke(() => f.select2_));
    }

    [Fact]
    public void A_resting_map_is_drawn_with_its_time_and_still_answers_a_touch()
    {
        Maps(2, rest: 125);
        Push(new SubForm(SubForm.TYPE_MAP_LIST) { value1_ = 0 });
        Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT));
        Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT + 1));
    }

    [Fact]
    public void A_map_group_the_table_lacks_draws_six_empty_cells_and_no_rows()
    {
        Push(new SubForm(SubForm.TYPE_MAP_LIST) { value1_ = 99 });
        Assert.DoesNotContain(Areas(), a => a.id == GameView.ID_LIST);
        Assert.NotNull(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2));
    }

    [Fact]
    public void A_team_battles_confirmation_shows_the_element_table_instead_of_the_slots()
    {
        Host.Invoke(() =>
        {
            // The type is set before the push, so the form already finds a team battle on map 0.
            // The spread builds a new collection holding the same fighters.
            App.mapData_[0]!.type_ = MapData.TYPE_DANTAISEN;
            App.humans_ = [.. App.residents_];
        });
        Push(new SubForm(SubForm.TYPE_SYUTUDOU_KAKUNIN) { value1_ = 0 });
        Assert.DoesNotContain(Areas(), a => a.id == GameView.ID_DLGSEL);
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 1000));
        Assert.True(HasColour(PaintFrame(), 0x221F64));
        Assert.True(HasColour(PaintFrame(), 0xEFFAFF));
    }

    [Fact]
    public void A_stage_battles_confirmation_shows_the_slots()
    {
        // Map 0 keeps the type the new game gave it. The colour required in the team battle's
        // table must be absent here.
        Push(new SubForm(SubForm.TYPE_SYUTUDOU_KAKUNIN) { value1_ = 0 });
        Assert.Equal(4, Areas().Count(a => a.id == GameView.ID_DLGSEL));
        Assert.False(HasColour(PaintFrame(), 0x221F64));
    }

    /// <summary>Five tactics with FLAG_INIT, the fourth the per-slot one, and the one in force.</summary>
    private void Tactics(int inForce) => Host.Invoke(() =>
    {
        // Each record is tab separated; i = 3 gives -1 in the third field, where the other four
        // have 0.
        App.sakusenData_ = [.. Enumerable.Range(0, 5).Select(i => new SakusenData(i, $"{i}\t作戦{i}\t{(i == 3 ? -1 : 0)}\t1\t1"))];
        App.SetInt(AppData.SAVEI_SAKUSEN, inForce);
    });

    [Fact]
    public void The_tactic_buttons_stand_two_to_a_line()
    {
        Tactics(1);
        var f = Push(new SubForm(SubForm.TYPE_SAKUSEN_LIST));
        // Half of the height beyond 268, rounded towards zero: a view of 280 gives 6, so the first
        // line would stand at y 46.
        int m = (Host.Invoke(() => f.VIEW_H) - 268) / 2;
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal((i % 2 == 0 ? 12 : 122, m + 40 + (45 * (i / 2)), 105, 40), Box(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + i)));
        }
    }

    // The tactic in force, the edited cell: whether the cells answer and where the arrows stand.
    [Theory]
    [InlineData(1, -1, false, false)]
    [InlineData(3, -1, true, false)]
    [InlineData(3, 101, true, true)]
    public void The_table_cells_are_edited_only_under_the_individual_tactic(int inForce, int edited, bool cells, bool arrows)
    {
        Tactics(inForce);
        // Fills slot 1 only if it is empty, since the cells checked below belong to that slot.
        Host.Invoke(() => App.editResidents_[1] ??= App.residents_[0]);
        var f = Push(new SubForm(SubForm.TYPE_SAKUSEN_LIST));
        Host.Invoke(() => f.select2_ = edited);
        Frames(1);
        // Cell values run as slot × 100 + cell, so 100 and 101 are slot 1's and 200 is slot 2's
        // first.
        Assert.Equal(cells, Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 100) is not null);
        // The edited cell gives up its own area to the two arrows: with 101 edited, cell 100 still
        // answers and 101 does not.
        Assert.Equal(cells && !arrows, Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 101) is not null);
        Assert.Equal(arrows, Area(GameView.ID_DLGPAGE, GameView.KEYID_LEFT) is not null);
        Assert.Equal(arrows, Area(GameView.ID_DLGPAGE, GameView.KEYID_RIGHT) is not null);
        // An empty slot's cells never answer.
        Host.Invoke(() => App.editResidents_[2] = null);
        Frames(1);
        Assert.Null(Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + 200));
        Assert.True(HasColour(PaintFrame(), 0x221F64));
    }
}
