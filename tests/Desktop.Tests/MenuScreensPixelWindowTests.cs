using DuvizUrurary;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.View;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The fusion, the power-up show at a landing, the ability list on both sides of its beat, the item shop and the item
/// list, each drawn by the running game into its 240 x 280 view at 200 % from sprites of solid colours made in code:
/// every frame of every sprite has a colour of its own (red the package, green the index, blue the frame), so that a
/// pixel names the sprite drawn there. Each screen is read at the exact points its layout gives, and the same frame goes
/// to the renderer call for call on the headless backend.
/// </summary>
[Trait("Category", "Window")]
public sealed class MenuScreensPixelWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    // The packages' reds.
    private const int Com = 0x20, Ui = 0x50, Num = 0x80, Events = 0xB0;

    private const int Background = 0x000000;

    /// <summary>The common sprite of the item icons, one frame per icon.</summary>
    private const int ItemIcons = 157;

    public MenuScreensPixelWindowTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
    }

    private static void Steam() => DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>The colour of frame <paramref name="frame"/> of sprite <paramref name="index"/> of the package.</summary>
    private static int Colour(int package, int index, int frame) => (package << 16) | (index << 8) | (8 + (6 * frame));

    /// <summary>The sprite a pixel names: its package, index and frame; none for a pixel no fixture sprite drew.</summary>
    private static (int Package, int Index, int Frame)? Sprite((int R, int G, int B) c) =>
        c.R is Com or Ui or Num or Events && c.B >= 8 && (c.B - 8) % 6 == 0 ? (c.R, c.G, (c.B - 8) / 6) : null;

    private static void IsSprite(int package, int index, int frame, (int R, int G, int B) got, string what) =>
        Assert.True(Sprite(got) == (package, index, frame), $"{what}: {got} is not frame {frame} of sprite {index} of package {package:X2}");

    private static void IsSheet(int package, int index, (int R, int G, int B) got, string what) =>
        Assert.True(Sprite(got) is { } s && (s.Package, s.Index) == (package, index), $"{what}: {got} is not of sprite {index} of package {package:X2}");

    // ---- the screens ----

    [WindowFact]
    public void The_fusion_shows_its_backdrop_base_panel_slot_and_button_at_their_points()
    {
        Check(Screen.Fusion, (at, sub) =>
        {
            int top = (sub.VIEW_H - 286) / 2;
            IsSprite(Events, SubForm.SEB_GOUSEI_BACKDROP, 0, at(sub.VIEW_W / 2 + 30, top + 2), "the training hall's backdrop");
            // The base panel RGB(38, 173, 217) at 165 of 255 over the main panel RGB(204, 244, 255) at 204 over black.
            Near(Over((38, 173, 217), 165, Over((204, 244, 255), 204, (0, 0, 0))), at(7, top + 49 + 3), "the base panel");
            (int sx, int sy) = sub.GouseiSlotAt(2);
            IsSprite(Ui, SubForm.SEB_CARD_FRAME, SubForm.CARD_FRAME_EMPTY, at(sx + 2, sy + 2), "slot 2's empty card at its table position");
            int bx = sub.VIEW_X + ((sub.VIEW_W - MyFormBase.BUTTON_SIZE_BIG_WIDTH) / 2), by = sub.VIEW_H - 38;
            IsSprite(Ui, MyFormBase.SEB_BUTTON_BIG, 0, at(bx + 1, by + 1), "\"強化する\" at its corner");
            Assert.NotEqual(Sprite(at(bx - 2, by + 1)), Sprite(at(bx + 1, by + 1)));
        });
    }

    [WindowFact]
    public void At_a_landing_the_show_draws_its_gauge_the_rising_figure_and_the_parameter_panel()
    {
        Check(Screen.Show, (at, sub) =>
        {
            (int l, int t) = sub.PowerUpWindowAt();
            // Half the next level's experience: the fill runs 38 units from the back's left end.
            IsSprite(Com, AppData.RESCOM_SEB_GAUGE02_BG, 0, at(l + 82, t + 30), "the gauge back's left end");
            IsSheet(Com, AppData.RESCOM_SEB_GAUGE02, at(l + 100, t + 30), "the gauge's fill");
            IsSprite(Com, AppData.RESCOM_SEB_GAUGE02_BG, 1, at(l + 140, t + 30), "the gauge's back beyond the fill");
            // "+5" over material 0 at its landing: the plus glyph, then the 5, the experience icon 18 units left.
            int x = sub.PowerUpMaterialX(l, 2, 0);
            IsSprite(Num, 21, '<' - '0', at(x + 2, t + 64 + 4), "the figure's plus");
            IsSprite(Num, 21, 5, at(x + 8, t + 64 + 4), "the figure's 5");
            IsSprite(Com, SubForm.SEB_POWERUP_EXP_ICON, 0, at(x - 16, t + 64 + 2), "the figure's experience icon");
            (int px, int py, int pw, int ph) = sub.PowerUpPanelAt();
            Is((239, 250, 255), at(px + (pw / 2), py + ph - 4), "the parameter panel");
        });
    }

    [WindowFact]
    public void The_ability_list_shows_the_cost_line_and_an_equipped_row_s_mark_on_the_beat()
    {
        // "装備中" is white outlined in blue, ending 44 units left of the first row's right edge, in the row's middle.
        (int R, int G, int B) outline = Channels(AppData.COLOR_BLUE & 0xFFFFFF);
        bool Marked(Func<int, int, (int R, int G, int B)> at, SubForm sub)
        {
            int x0 = (sub.VIEW_W - 200) / 2, y = 49;
            for (int j = y + 6; j < y + 22; j++)
            {
                for (int i = x0 + 200 - 90; i <= x0 + 200 - 44; i++)
                {
                    if (at(i, j) == outline)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
        Check(Screen.AbilitiesOn, (at, sub) =>
        {
            // The cost's last digit ends at x0 + 118, the limit's first digit starts at x0 + 128.
            int x0 = (sub.VIEW_W - 200) / 2;
            int cost = sub.human_!.GetCost(), limit = sub.human_.GetCostMax();
            IsSprite(Num, 20, cost % 10, at(x0 + 115, 36), "the cost's last digit");
            IsSprite(Num, 20, limit.ToString(System.Globalization.CultureInfo.InvariantCulture)[0] - '0', at(x0 + 130, 36), "the cost limit's first digit");
            Assert.True(Marked(at, sub), "\"装備中\" is not shown on draw 0");
        });
        Check(Screen.AbilitiesOff, (at, sub) => Assert.False(Marked(at, sub), "\"装備中\" is shown on draw 10"));
    }

    [WindowFact]
    public void The_item_shop_shows_both_tabs_with_their_counts_the_new_mark_and_a_short_price_on_sheet_22()
    {
        Check(Screen.Shop, (at, sub) =>
        {
            int top = sub.ITEMSHOP_LIST_TOP;
            int x0 = 47, x1 = 88 + 47;
            IsSprite(Ui, SubForm.SEB_TAB, 0, at(x0 + 5, top - 33), "the shown tab");
            IsSprite(Ui, SubForm.SEB_TAB, 1, at(x1 + 5, top - 33), "the other tab");
            // The money tab holds two goods, one of them new; the ticket tab one, not new.
            IsSprite(Num, 8, 2, at(x0 + 54, top - 30), "the money tab's count");
            IsSprite(Num, 8, 1, at(x1 + 54, top - 30), "the ticket tab's count");
            IsSprite(Com, SubForm.SEB_MARK_NEW, 0, at(x0 + 2, top - 30), "the money tab's new mark");
            IsSprite(Ui, SubForm.SEB_TAB, 1, at(x1 + 2, top - 30), "no new mark on the ticket tab");
            // Row 0 costs more than the money: its price's last glyph on sheet 22; row 1 is affordable, sheet 21.
            int left = (sub.VIEW_W - 200) / 2, right = left + 37 + 162 - 8;
            IsSheet(Num, 22, at(right - 3, top + 22 + 4), "the short price");
            IsSheet(Num, 21, at(right - 3, top + 42 + 22 + 4), "the affordable price");
            IsSprite(Com, SubForm.SEB_ITEM_NEW, 0, at(left + 2, top + 2), "the new goods' mark");
        });
    }

    [WindowFact]
    public void The_item_list_draws_cells_of_common_sprite_69_with_their_stock_and_a_battle_item_at_half_opacity()
    {
        Check(Screen.Items, (at, sub) =>
        {
            int left = (sub.VIEW_W - 200) / 2;
            // Cell 0 the usable herb at full strength: the cell, its icon and the stock 7 after the "×".
            IsSprite(Com, SubForm.SEB_ITEM_CELL, 1, at(left + 2, 34 + 2), "the usable item's cell");
            IsSprite(Com, ItemIcons, 0, at(left + 10, 34 + 12), "the usable item's icon");
            IsSprite(Num, AppData.RESNUM_SEB_NUM00, 7, at(left + 43, 34 + 42), "the usable item's stock");
            IsSprite(Num, AppData.RESNUM_SEB_NUM00, AppData.NUM_MUL[0] - '0', at(left + 37, 34 + 42), "the stock's sign");
            // Cell 1 the battle item at half opacity over the black screen.
            Near(Half(Colour(Com, SubForm.SEB_ITEM_CELL, 1)), at(left + 50 + 2, 34 + 2), "the battle item's cell at half opacity");
            Near(Half(Colour(Com, ItemIcons, 1)), at(left + 50 + 10, 34 + 12), "the battle item's icon at half opacity");
        });
    }

    private static (int R, int G, int B) Half(int rgb)
    {
        (int r, int g, int b) = Channels(rgb);
        return (r * 128 / 255, g * 128 / 255, b * 128 / 255);
    }

    private static (int R, int G, int B) Over((int R, int G, int B) c, int alpha, (int R, int G, int B) below) =>
        (((c.R * alpha) + (below.R * (255 - alpha))) / 255, ((c.G * alpha) + (below.G * (255 - alpha))) / 255, ((c.B * alpha) + (below.B * (255 - alpha))) / 255);

    private static void Near((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 2 && Math.Abs(want.G - got.G) <= 2 && Math.Abs(want.B - got.B) <= 2, $"{what}: {got}, not {want}");

    // ---- the run ----

    private enum Screen
    {
        Fusion,
        Show,
        AbilitiesOn,
        AbilitiesOff,
        Shop,
        Items,
    }

    /// <summary>
    /// The screen drawn in the window, its pixels read by <paramref name="check"/> at logical points of the sub-form's
    /// drawing (its origin added), then the same screen headless, which must submit the same calls.
    /// </summary>
    private static void Check(Screen screen, Action<Func<int, int, (int R, int G, int B)>, SubForm> check)
    {
        var form = new ScreenForm(screen);
        (ImageData frame, RenderCommand[] window) = FormOverBootRun.InWindow(form, form, "menus-" + screen, Width, Height);
        SubForm sub = form.Sub!;
        check((x, y) => Rgb(frame, form.ToPixelX(sub.VIEW_X + x), form.ToPixelY(sub.VIEW_Y + y)), sub);

        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
        var again = new ScreenForm(screen);
        RenderCommand[] headless = FormOverBootRun.Headless(again, again, "menus-" + screen, Width, Height);
        Assert.Contains(window, c => c.TextureIndex >= 0 && c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Steam();
    }

    /// <summary>
    /// A screen of the game that sets up the sample tables, a new game and the solid sprites at its start, makes the
    /// sub-form of the screen with its set-up, pins what changes frame by frame and draws the kind's own drawing over
    /// black at the sub-form's origin on every frame.
    /// </summary>
    private sealed class ScreenForm(Screen screen) : MyFormBase, IDrawnForm
    {
        private volatile int draws_;
        private int viewX_, viewY_;
        private float viewScale_ = 100;

        public int Draws => draws_;

        public Exception? Failure { get; private set; }

        public SubForm? Sub { get; private set; }

        public int ToPixelX(int x) => viewX_ + (int)((x + 0.5f) * viewScale_ / 100f);

        public int ToPixelY(int y) => viewY_ + (int)((y + 0.5f) * viewScale_ / 100f);

        public override bool Init()
        {
            try
            {
                AppData app = AppData.GetInstance();
                app.LoadData(new JarInflater(SampleData.Archive()));
                app.resGakkou_ = Game.Tests.Support.SchoolSheets.Package();
                app.NewGame(0, "club");
                Array.Fill(app.eventNum_, 1);
                app.resCom_ = Solid(Com, 200, 40, 12, 12);
                app.resInterface_ = Solid(Ui, 200, 12, 12, 12);
                app.resNum_ = Solid(Num, 41, 26, 6, 8);
                app.resBody_ = null;
                Sub = Make(app);
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            return true;
        }

        private SubForm Make(AppData app)
        {
            Human fighter = app.residents_[0];
            switch (screen)
            {
                case Screen.Fusion:
                {
                    SubForm f = SetUp(new SubForm(SubForm.TYPE_RESIDENT_GOUSEI));
                    f.human_ = fighter;
                    f.list1_ = [-1, -1, -1, -1];
                    f.resEvents_ = new ResourceManager?[SubForm.EVENT_END];
                    f.resEvents_[SubForm.EVENT_11] = Solid(Events, 30, 2, 60, 40);
                    return f;
                }
                case Screen.Show:
                {
                    Human[] materials = [app.AddResident(fighter.characterIndex_), app.AddResident(fighter.characterIndex_)];
                    var v = new Vector();
                    foreach (Human m in materials)
                    {
                        v.AddElement(m);
                    }
                    SubForm f = SetUp(new SubForm(SubForm.TYPE_RESIDENT_POWERUP) { human_ = fighter, ary1_ = v });
                    // Two landings of 5 apiece per material; the first has just landed.
                    f.list2_ = [45, 55, 70, 80];
                    f.list3_ = [5, 5, 5, 5];
                    f.frame_ = 45;
                    f.frame2_ = 0;
                    f.value3_ = 0;
                    int next = fighter.GetNextExp(fighter.GetLevel());
                    fighter.exp_.Set(next / 2);
                    return f;
                }
                case Screen.AbilitiesOn or Screen.AbilitiesOff:
                {
                    NouryokuData[] known = [.. app.nouryokuData_.OfType<NouryokuData>().Take(2)];
                    fighter.nouryoku_.Clear();
                    foreach (NouryokuData d in known)
                    {
                        fighter.nouryoku_.Add(new Nouryoku(d, true));
                    }
                    fighter.nouryoku_[0].equip_ = true;
                    SubForm f = SetUp(new SubForm(SubForm.TYPE_NOURYOKU_LIST) { human_ = fighter });
                    var rows = new Vector();
                    foreach (Nouryoku n in fighter.nouryoku_)
                    {
                        rows.AddElement(n);
                    }
                    f.ary1_ = rows;
                    return f;
                }
                case Screen.Shop:
                {
                    app.SubMoney(app.GetMoney());
                    app.AddMoney(50);
                    SubForm f = SetUp(new SubForm(SubForm.TYPE_ITEM_SHOP));
                    var tabs = new Vector();
                    tabs.AddElement(Of(Goods(900, StageItemData.PURCHASETYPE_MONEY, 100, true), Goods(901, StageItemData.PURCHASETYPE_MONEY, 20, false)));
                    tabs.AddElement(Of(Goods(902, StageItemData.PURCHASETYPE_TICKET, 5, false)));
                    f.ary2_ = tabs;
                    f.ary1_ = (Vector)tabs.ElementAt(0)!;
                    f.page_ = 0;
                    f.numElements_ = f.numMaxElements_ = 2;
                    f.value2_ = 0;
                    f.select_ = -1;
                    return f;
                }
                default:
                {
                    SubForm f = SetUp(new SubForm(SubForm.TYPE_ITEM_LIST));
                    f.ary1_ = Of(Item(903, StageItemData.TYPE_NORMAL, 0, 7), Item(904, StageItemData.TYPE_BATTLE_ITEM, 1, 3));
                    f.numElements_ = f.numMaxElements_ = 2;
                    f.select_ = -1;
                    return f;
                }
            }
        }

        private static SubForm SetUp(SubForm f)
        {
            f.Init();
            f.feedInFrame_ = 3;
            return f;
        }

        private static StageItemData Goods(int id, int purchase, int price, bool isNew) => new()
        {
            id_ = id,
            name_ = "goods" + id,
            purchaseType_ = purchase,
            price_ = price,
            type_ = StageItemData.TYPE_NORMAL,
            icon_ = 2,
            purchaseNew_ = isNew,
        };

        private static StageItemData Item(int id, int type, int icon, int stock) => new()
        {
            id_ = id,
            name_ = "item" + id,
            type_ = type,
            icon_ = icon,
            stock_ = stock,
        };

        private static Vector Of(params StageItemData[] items)
        {
            var v = new Vector();
            foreach (StageItemData i in items)
            {
                v.AddElement(i);
            }
            return v;
        }

        /// <summary>A package of <paramref name="count"/> sprites, each frame a w x h block of its own colour at its point.</summary>
        private static ResourceManager Solid(int package, int count, int frames, int w, int h)
        {
            int width = w * frames, height = h * count;
            int[] argb = new int[width * height];
            for (int i = 0; i < argb.Length; i++)
            {
                int x = i % width, y = i / width;
                argb[i] = unchecked((int)0xFF000000) | Colour(package, y / h, x / w);
            }
            var image = new DuvizUrurary.Graphics.Image(argb, width, height, DuvizUrurary.Graphics.Image.Format.ARGB32, DuvizUrurary.Graphics.Image.Filter.Point);
            var sebs = new (int, byte[])[count];
            for (int n = 0; n < count; n++)
            {
                int row = n;
                sebs[n] = (n, FixturePackages.SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, f * w, row * h, w, h))]));
            }
            return FixturePackages.Package([image], sebs);
        }

        public override void Draw(GraphicsContext g)
        {
            try
            {
                GameView view = GameView.GetInstance();
                viewX_ = view.GetX();
                viewY_ = view.GetY();
                viewScale_ = view.GetScaleRatio();
                g.SetColor(unchecked((int)0xFF000000) | Background);
                g.FillRect(0, 0, 240, 280);
                if (Sub is { } sub)
                {
                    sub.draw_ = screen == Screen.AbilitiesOff ? 10 : 0;
                    float bx = g.GetOriginFX(), by = g.GetOriginFY();
                    g.SetOrigin(sub.VIEW_X, sub.VIEW_Y);
                    try
                    {
                        sub._draw4(g);
                    }
                    finally
                    {
                        g.SetOrigin(bx, by);
                    }
                }
            }
            catch (Exception e)
            {
                Failure ??= e;
            }
            draws_++;
        }
    }
}
