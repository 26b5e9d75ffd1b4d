/*
 * Inspects the sprites, text and touch areas that the recycle shop's forms submit in a single
 * repaint. The constructor gives App an event table whose last entries hold the shops' unlock
 * terms, with no event counted yet. Each test obtains a form from Kind, fills the App or form
 * fields the drawing reads, puts it on top and then queries the frame. For the shop and the goods
 * choice the list, page and layout fields are set by hand, so they must agree with each other.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The recycle shop's drawing on what one repaint submits: the four shop boxes with their locks and touch areas,
/// one shop's tabs, rows and price plate, and the goods choice's counts, plus and minus areas and decide button.
/// In the default view the shop boxes stand at x 12 and 122, y 55 and 125; the goods rows at x 20 every 38 units.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class RecycleDrawingTests : KindDrawingTest
{
    /// <summary>
    /// Used both to find captions in the frame and to draw the reference caption, so the two can be
    /// compared.
    /// </summary>
    private static readonly int LockText = Rgb(132, 50, 0);

    public RecycleDrawingTests()
    {
        // The table ends with the last shop's event. Shop n gets 10 × (n + 1) in its term, so shop
        // 0 has 10 and shop 1 has 20; earlier events have no terms.
        int events = SubForm.EVENT_RECYCLE_SHOP_0 + SubForm.RECYCLE_SHOP_NUM;
        App.eventData_ = [.. Enumerable.Range(0, events).Select(e => new EventData
        {
            termsScript_ = e >= SubForm.EVENT_RECYCLE_SHOP_0 ? [[0, 0, 10 * (e - SubForm.EVENT_RECYCLE_SHOP_0 + 1)]] : [],
        })];
        App.eventNum_ = new int[events];
    }

    [Fact]
    public void Shop_2_open_with_shop_1_locked_shows_the_lock_and_the_rank_only_on_the_locked_shops()
    {
        // The new count array is all zeros, so this opens shop 2 alone and leaves 0, 1 and 3
        // locked.
        App.eventNum_[SubForm.EVENT_RECYCLE_SHOP_0 + 2] = 1;
        SubForm f = Kind(SubForm.TYPE_RECYCLE_SHOP_TOP);
        OnTop(f);
        RenderCommand[] frame = Frame(f);
        // Integer division matters: (260 - 217) / 2 is 21, so the top is 55, and the left is 12.
        int left = (240 - 215) / 2, top = ((260 - 217) / 2) + 34;
        (int X, int Y)[] boxes = [(left, top), (left + 110, top), (left, top + 70), (left + 110, top + 70)];
        Drawn[] locks = Of(Sprites(frame), Com, SubForm.SEB_RECYCLE_LOCK);
        // The lock sits 46 right and 15 down within its box: (58, 70), (168, 70) and (168, 140).
        Assert.Equal(new[] { 0, 1, 3 }.Select(l => (boxes[l].X + 46, boxes[l].Y + 15)), locks.Select(d => (d.X, d.Y)));
        TouchComponent[] areas = Areas(GameView.ID_GRADATION_BOX);
        // A locked shop registers no area, so shop 2's is the only one.
        Assert.Equal([(boxes[2].X, boxes[2].Y, GameView.VALUE_SELECT + 2)], areas.Select(a => (a.x, a.y, a.value)));
        // Three lock captions in their brown, none over the open shop.
        (float L, float T, float R, float B)[] captions = InColour(frame, LockText);
        Assert.NotEmpty(captions);
        // Box coordinates are the form's, while captions are measured 20 lower in the frame, hence
        // the added 20 on both y bounds.
        Assert.DoesNotContain(captions, c => c.L >= boxes[2].X && c.R <= boxes[2].X + 105 && c.T >= boxes[2].Y + 20 && c.B <= boxes[2].Y + 65 + 20);
        Assert.Equal(20, SubForm.RecycleUnlockRank(App, 1));
        // Shop 1's caption, as the same text drawn alone: "ランク20で解放" centred on the box.
        RenderCommand[] caption = Paint(g =>
        {
            // Shifts the reference text by the same 20 units as the form's drawing; without it the
            // commands would not match.
            g.SetOrigin(0, 20);
            AppData.DrawStringBold(g, MyFormBase.LT("ランク<0>で解放", 20), boxes[1].X + 52, boxes[1].Y + 41, LockText, AppData.COLOR_WHITE,
                DuvizUrurary.Graphics.Graphics.ANCHOR_CENTER | DuvizUrurary.Graphics.Graphics.ANCHOR_MIDDLE, 10);
            g.SetOrigin(0, 0);
        }, texturedOnly: false);
        Assert.True(HasRun(frame, caption), "shop 1's rank caption is not drawn as alone");
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(3, 20)]
    public void A_shop_draws_its_three_tabs_its_rows_and_its_price_plate(int shop, int value)
    {
        var scroll = new StageItemData { id_ = 1, skill_ = -1, nouryoku_ = -1, name_ = "s" };
        SubForm f = Kind(SubForm.TYPE_RECYCLE_SHOP);
        Host.Invoke(() =>
        {
            f.value1_ = shop;
            f.page_ = 1;
            var tabs = new Vector();
            // The tabs hold 0, 2 and 1 entries, all the same scroll object, so the two rows
            // expected below can only come from the middle tab.
            foreach (int n in new[] { 0, 2, 1 })
            {
                var tab = new Vector();
                for (int i = 0; i < n; i++)
                {
                    tab.AddElement(scroll);
                }
                tabs.AddElement(tab);
            }
            f.ary2_ = tabs;
            // The shown list must be the very vector at page_ in ary2_.
            f.ary1_ = (Vector)tabs.ElementAt(1)!;
            f.listViewH_ = 260 - 67 - 48;
            f.numMaxViewW_ = 1;
            // 145 / 46 gives 3 whole rows; 46 is the 44 of a row plus the gap of 2.
            f.numMaxViewH_ = f.listViewH_ / 46;
            f.numElements_ = f.numMaxElements_ = 2;
            f.listBoxHeight_ = 44;
            f.space_ = 2;
            f.select_ = -1;
        });
        OnTop(f);
        Drawn[] s = Sprites(f);
        int x0 = (240 - 200) / 2;
        // The inner Select asserts each card's frame before dropping it, leaving only the
        // positions (20, 67) and (20, 113) to compare.
        Assert.Equal([(x0, 67), (x0, 67 + 46)], Of(s, Ui, SubForm.SEB_CARD_FRAME).Select(d => (d.X, d.Y, d.Frame)).Select(d => { Assert.Equal(SubForm.CARD_FRAME_ITEM, d.Frame); return (d.X, d.Y); }));
        // Works out to 12, so the tabs stand at 12, 91 and 170. They are sorted by x below, so
        // drawing order does not matter.
        int tabLeft = (240 - (3 * 79) + 21) / 2;
        Assert.Equal([tabLeft, tabLeft + 79, tabLeft + 158], Of(s, Ui, SubForm.SEB_TAB).Where(d => d.Frame < 2).Select(d => d.X).Order());
        // Frame 0 is the shown tab's face, expected at 91 for page 1.
        Assert.Equal(1, Of(s, Ui, SubForm.SEB_TAB).Count(d => d.Frame == 0 && d.X == tabLeft + 79));
        Assert.Equal(3, Areas(GameView.ID_GRADATION_PAGE).Length);
        Assert.Equal(2, Areas(GameView.ID_LIST).Length);
        Assert.Equal(45, Assert.Single(Of(s, Ui, SubForm.SEB_RECYCLE_PLATE)).X);
        Assert.Equal(MyFormBase.LT(AppData.RECYCLE_KOUKAN_TERM_STRING[1], value), SubForm.RecyclePriceText(1, shop));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_goods_choice_shows_the_counts_and_enables_decide_only_at_the_shops_number(int chosen, bool enabled)
    {
        StageItemData[] items = [new() { id_ = 1, skill_ = -1, nouryoku_ = -1, stock_ = 9, name_ = "a" }, new() { id_ = 2, skill_ = -1, nouryoku_ = -1, stock_ = 4, name_ = "b" }];
        SubForm f = Kind(SubForm.TYPE_ITEM_RECYCLE_LIST);
        Host.Invoke(() =>
        {
            f.value1_ = 0;
            var list = new Vector();
            list.AddElement(items[0]);
            list.AddElement(items[1]);
            f.ary1_ = list;
            // The two counts add up to chosen: 7 is 4 + 3 and 8 is 5 + 3. Shop 0 asks for 8.
            f.list1_ = [chosen - 3, 3];
            f.listViewH_ = 260 - 111;
            f.numMaxViewW_ = 1;
            f.numMaxViewH_ = f.listViewH_ / 38;
            f.numElements_ = f.numMaxElements_ = 2;
            f.listBoxHeight_ = 36;
            f.space_ = 2;
            f.select_ = 1;
        });
        OnTop(f);
        Drawn[] s = Sprites(f);
        int tx = ((240 - 200) / 2) + 35;
        // Row n's numbers are at y 34 + 38n + 13, so 47 and 85. The chosen counts stand left of
        // the stocks, which are at x 180.
        Assert.Equal(chosen - 3, NumberAt(s, 21, 34 + 13, tx, tx + 113));
        Assert.Equal(3, NumberAt(s, 21, 34 + 38 + 13, tx, tx + 113));
        Assert.Equal(9, NumberAt(s, 20, 34 + 13, tx + 125));
        Assert.Equal(4, NumberAt(s, 20, 34 + 38 + 13, tx + 125));
        // The minus and plus areas are on the chosen row only.
        Assert.Equal([(tx + 42, 34 + 38)], Areas(GameView.ID_MINUS).Select(a => (a.x, a.y)));
        // With select_ at 1 the only plus area is at (201, 72), on the second row.
        Assert.Equal([(tx + 146, 34 + 38)], Areas(GameView.ID_PLUS).Select(a => (a.x, a.y)));
        // A disabled decide button has no touch area at all, so its absence is the test.
        Assert.Equal(enabled, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + SubForm.RECYCLE_KETTEI) is not null);
    }
}
