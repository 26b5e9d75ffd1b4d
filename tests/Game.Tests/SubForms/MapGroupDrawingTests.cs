/*
 * Builds a map-group list by hand, paints it once through its drawing method and reads the tab
 * faces and the band back as whole-unit rectangles. The constructor packs a three-frame tab sheet
 * into the interface package, which the drawing then cuts from. The list's fields are filled
 * directly, so no set-up runs and the page and row counts are exactly those given here.
 */
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.SubForms;

/// <summary>
/// The map-group list's drawing on what one repaint submits: its tab faces (interface 45, frame 0 cut 58 wide for
/// the shown tab, frame 1 cut 57 wide for the other, frame 2 the band) over lists set by hand.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MapGroupDrawingTests : DrawingTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    private readonly AppData app_;

    public MapGroupDrawingTests()
    {
        app_ = AppData.CreateForTests();
        // The cuts differ in size (58×28, 57×28 and 240×4), which lets TabFaces pick out the faces
        // and tell the shown tab by width alone.
        byte[] tabs = SebFile(3,
            [SebSprite.Image(0, 0, 0, 0, 0, 0, 58, 28), SebSprite.Image(1, 0, 0, 0, 0, 0, 57, 28), SebSprite.Image(2, 0, 0, 0, 0, 30, 240, 4)]);
        app_.resInterface_ = Package([Red], 256, (SubForm.SEB_TAB, tabs));
    }

    private SubForm List(int page, params int[][] groupsPerTab)
    {
        var f = new SubForm(SubForm.TYPE_MAPGROUP_LIST) { VIEW_H = 260, page_ = page };
        f.ary2_ = new DuvizUrurary.Lang.Vector();
        foreach (int[] ids in groupsPerTab)
        {
            var tab = new DuvizUrurary.Lang.Vector();
            foreach (int id in ids)
            {
                tab.AddElement(new MapGroupData(id, SampleData.Group(id)));
            }
            f.ary2_.AddElement(tab);
        }
        // The shown list is the same vector as the page's tab, not a copy, so page must be an
        // index into groupsPerTab.
        f.ary1_ = (DuvizUrurary.Lang.Vector)f.ary2_.ElementAt(page)!;
        f.listViewH_ = 145;
        f.numMaxViewW_ = 1;
        f.numMaxViewH_ = 4;
        f.numElements_ = f.numMaxElements_ = f.ary1_.Size();
        return f;
    }

    /// <summary>The drawing-space bounds of each textured draw, rounded to whole units.</summary>
    private (int L, int T, int R, int B)[] Drawn(SubForm f) =>
        [.. Paint(g => f._draw3(g)).Select(Bounds).Select(b => ((int)Math.Round(b.L), (int)Math.Round(b.T), (int)Math.Round(b.R), (int)Math.Round(b.B)))];

    /// <summary>
    /// Sorting by the left edge makes the result independent of the order in which the tabs are
    /// drawn.
    /// </summary>
    private (int L, int T, int W)[] TabFaces(SubForm f) =>
        [.. Drawn(f).Where(b => b.B - b.T == 28 && (b.R - b.L) is 57 or 58).Select(b => (b.L, b.T, b.R - b.L)).OrderBy(b => b.L)];

    [Theory]
    [InlineData(0, 58, 57)]
    [InlineData(1, 57, 58)]
    public void Two_tabs_stand_at_47_and_135_with_the_shown_tab_raised(int page, int left, int right)
    {
        SubForm f = Host.Invoke(() => List(page, [1, 2], [3], [4, 5, 6]));
        Assert.Equal([(47, 34, left), (135, 34, right)], TabFaces(f));
    }

    [Fact]
    public void The_band_lies_under_the_tabs_across_the_view()
    {
        SubForm f = Host.Invoke(() => List(0, [1], [], []));
        // The band runs from y 58 to 62, and its lower edge meets that of the tabs, which start at
        // 34 and are 28 high.
        Assert.Contains((0, 67 - 9, 240, 67 - 9 + 4), Drawn(f));
    }
}
