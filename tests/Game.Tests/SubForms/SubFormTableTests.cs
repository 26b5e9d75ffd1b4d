/*
 * Checks SubForm's static tables and small calculations directly: no form is pushed and no frame
 * is run. The constructor and Dispose reset the global game state around each test case, and the
 * tests that read tables call SubForm.InitStatics first. Groups holds the expected rows; one test
 * compares them with the real table and another proves that its lists cover the table exactly. The
 * remaining tests pin captions, settings rows, a new form's starting values and the arithmetic of
 * animation, paging and clipping.
 */
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The kinds' per-kind rows, the menu captions and the settings rows.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this runs before each InlineData row
    /// too, and Dispose after it.
    /// </summary>
    public SubFormTableTests() => GameState.ResetAll();

    public void Dispose() => GameState.ResetAll();

    // Each group of kinds with the same row: left and right soft label, reserved, page style, slide-in.
    public static TheoryData<int[], int[]> Groups => new()
    {
        { [0, 0, 0, -1, 1], [0, 2, 14, 21, 22, 23, 24, 25, 26, 27, 28, 35, 49, 50, 51, 53, 59, 66, 71, 73, 75, 76] },
        { [0, 3, 0, -1, 1], [1, 5, 84] },
        { [0, 3, 0, 1, 1], [3] },
        { [0, 3, 0, 2, 1], [4] },
        { [0, 3, 0, 0, 0], [6, 9] },
        { [0, 0, 0, -1, 0], [7, 72] },
        { [0, 0, 0, 0, 0], [8] },
        { [30, 3, 0, 1, 0], [10, 12, 13, 31, 37, 38, 39, 40, 41, 44, 45, 46, 52, 56, 57, 60, 62, 64, 68, 78, 79, 81] },
        { [0, 0, 0, 2, 0], [11, 30] },
        { [30, 3, 0, 8, 0], [15, 16] },
        { [32, 3, 0, 1, 0], [17, 18, 19, 42, 47, 63, 67, 80, 82, 83] },
        { [30, 3, 0, -1, 1], [20] },
        { [30, 3, 0, 2, 0], [29, 32, 33, 34] },
        { [0, 3, 0, 1, 0], [36, 58, 61] },
        { [30, 3, 0, 3, 0], [43] },
        { [0, 0, 0, 1, 1], [48, 65] },
        { [0, 3, 0, -1, 0], [54] },
        { [0, 0, 0, 2, 1], [55] },
        { [30, 3, 0, 1, 1], [69, 70, 77] },
        { [0, 3, 0, 2, 0], [74] },
    };

    /// <summary>
    /// Runs once per entry of Groups. The fourth number decides covering: kind 0 has -1 there and
    /// must not cover, while kind 3 has 1 and must.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_kind_of_a_group_has_the_group_s_row_and_covers_unless_it_is_an_overlay(int[] row, int[] kinds)
    {
        SubForm.InitStatics();
        Assert.All(kinds, k =>
        {
            Assert.Equal(row, SubForm.configData_[k]);
            Assert.Equal(row[3] != -1, SubForm.IsCovering(k));
        });
    }

    [Fact]
    public void The_table_holds_the_85_kinds_each_once_among_the_groups()
    {
        SubForm.InitStatics();
        Assert.Equal(85, SubForm.configData_.Length);
        // Sorting the joined lists and comparing them with 0 to 84 catches a kind left out as well
        // as one listed twice. A new kind therefore needs a place in Groups besides the new length
        // above.
        Assert.Equal(Enumerable.Range(0, 85), Groups.SelectMany(g => (int[])g[1]).Order());
    }

    [Fact]
    public void The_menu_captions_hold_the_22_ids_with_a_reserved_6_and_the_friend_caption_at_11()
    {
        SubForm.InitStatics();
        Assert.Equal(22, SubForm.MENU_STR.Length);
        // The open range runs to the end of the array, so this also fixes MENU_MENU_06 at 19,
        // three before the length of 22.
        Assert.Equal(["ランキング", "お知らせ", "全国の旅館"], SubForm.MENU_STR[SubForm.MENU_MENU_06..]);
        Assert.Equal("", SubForm.MENU_STR[6]);
        Assert.Equal("フレンド", SubForm.MENU_STR[SubForm.MENU_MENU_00]);
        Assert.Equal(("ボックスを見る", "再開する"), (SubForm.MENU_STR[SubForm.MENU_RESIDENT_04], SubForm.MENU_STR[SubForm.MENU_BATTLE_01]));
        Assert.Equal("はい\tいいえ", SubForm.BUTTONSTR_HAI_IIE);
    }

    [Theory]
    // The quality row is reversed: stored 1 shows as "描画優先", stored 0 as "速度優先".
    [InlineData(SubForm.CONFIG_QUALITY, 0, 1)]
    [InlineData(SubForm.CONFIG_QUALITY, 1, 0)]
    // The level rows show what they store.
    [InlineData(SubForm.CONFIG_BGM, 4, 4)]
    [InlineData(SubForm.CONFIG_SE, 0, 0)]
    public void A_reversed_settings_row_swaps_its_two_values_both_ways(int row, int stored, int shown)
    {
        SubForm.InitStatics();
        Assert.Equal(shown, SubForm.ConfigShownIndex(row, stored));
        Assert.Equal(stored, SubForm.ConfigStoredValue(row, shown));
    }

    [Fact]
    public void The_settings_rows_name_their_values_and_touch_value_types()
    {
        SubForm.InitStatics();
        Assert.Equal(["画面", "BG", "効果音"], SubForm.CONFIG_NAMES);
        Assert.Equal([GameView.VALUE_QUALITY, GameView.VALUE_BGM_VOLUME, GameView.VALUE_SE_VOLUME], SubForm.CONFIG_VALUES);
        Assert.Equal([2, 6, 6], SubForm.CONFIG_VALUE_MAX);
        // Stored 0 is shown at index 1 and stored 1 at index 0, so the name array holds "描画優先"
        // first.
        Assert.Equal("速度優先", SubForm.CONFIG_VALUE_NAMES[0][SubForm.ConfigShownIndex(0, 0)]);
        Assert.Equal("描画優先", SubForm.CONFIG_VALUE_NAMES[0][SubForm.ConfigShownIndex(0, 1)]);
        Assert.Empty(SubForm.CONFIG_VALUE_NAMES[1]);
    }

    [Fact]
    public void A_sub_form_names_itself_by_its_kind_and_never_counts_as_a_main_window()
    {
        var form = new SubForm(SubForm.TYPE_MAPGROUP_LIST);
        Assert.Equal("SubForm:12", form.ToString());
        Assert.False(form.CheckMainWindow());
        // Kind 12 has 0 in the slide-in column of its row, and its slide-in counter starts at
        // int.MaxValue, already past any step.
        Assert.Equal((AppData.FORMID_SUB, -1, -1, int.MaxValue, true), (form.GetId(), form.result_, form.dialogId_, form.feedInFrame_, form.untilActiveHide_));
    }

    /// <summary>
    /// The index delays the start by span times index: 20 - 4 * 3 = 8, while 10 - 12 = -2 is held
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 3, 0)]
    [InlineData(20, 4, 3, 8)]
    public void A_staggered_animation_frame_never_falls_below_zero(int frame, int span, int index, int expected) =>
        Assert.Equal(expected, SubForm.GetAnimationFrame(frame, span, index));

    /// <summary>
    /// The heights are 6 short of whole lines, so the count rounds up: 210 units fit two pages of
    /// 108, and 228 need a third.
    /// </summary>
    [Theory]
    // Lines of 18 units, six a page: 12 lines make two pages, 13 three.
    [InlineData(12 * 18 - 6, 2)]
    [InlineData(13 * 18 - 6, 3)]
    [InlineData(6 * 18 - 6, 1)]
    public void A_news_text_pages_by_six_lines(int height, int pages) => Assert.Equal(pages, SubForm.NewsPages(height));

    [Fact]
    public void The_sort_captions_are_ten_with_the_seven_parameters_in_places_2_to_8()
    {
        string[] captions = SubForm.TEXT_EDIT_SORT().Split('\t');
        Assert.Equal(["レア", "レベル", "HP", "MP", "攻撃", "防御", "知性", "素早さ", "装備ｺｽﾄ", "売却価格"], captions);
    }

    /// <summary>
    /// The grown list spans 98 to 162. The row 90 to 116 keeps 98 to 116, 18 high; 140 to 166 keeps
    /// 140 to 162, 22 high; 110 to 136 lies inside and stays whole.
    /// </summary>
    [Theory]
    // (list cut: row start and height, list top and height) -> registered start and height
    [InlineData(90, 26, 100, 60, 98, 18)]
    [InlineData(140, 26, 100, 60, 140, 22)]
    [InlineData(110, 26, 100, 60, 110, 26)]
    public void A_row_half_outside_the_list_is_cut_to_the_list_grown_by_two(int y, int h, int top, int area, int start, int size) =>
        Assert.Equal((start, size), SubForm.Cut(y, h, top, area));
}
