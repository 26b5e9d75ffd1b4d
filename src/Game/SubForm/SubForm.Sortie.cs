using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the battle preparation kinds: 12 the map groups with their two tabs, 15 the line-up editor and 16
// the sortie confirmation. The fighter grids have their own file; the other kinds go on to the remaining drawing.
public partial class SubForm
{
    /// <summary>The tabs of the map-group list; the third category is built but has no tab.</summary>
    public const int MAPGROUP_TABS = 2;

    /// <summary>The tab face of the interface sheet: frame 0 shown, 1 the other, 2 the band under the tabs.</summary>
    public const int SEB_TAB = 45;

    /// <summary>The band of the interface sheet stretched under the tabs.</summary>
    public const int SEB_TAB_BAND = 55;

    /// <summary>The new and cleared marks of the common sheet.</summary>
    public const int SEB_MARK_NEW = 85;
    public const int SEB_MARK_CLEAR = 84;

    private static readonly int TabShownColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(132, 50, 0);

    private string[]? tabLabels_;

    /// <summary>The list kinds of the preparation and the fighter grids; the others go on to <see cref="_draw4"/>.</summary>
    public void _draw3(GraphicsContext g)
    {
        switch (type_)
        {
            case TYPE_MAPGROUP_LIST:
                DrawMapGroupList(g);
                break;
            case TYPE_EDIT_TEAM or TYPE_SYUTUDOU_KAKUNIN:
                DrawLineUp(g);
                break;
            case var t when IsFighterGrid(t):
                DrawFighterGrid(g);
                break;
            default:
                _draw4(g);
                break;
        }
    }

    /// <summary>Whether this step is in the visible half of the blink: ten steps shown, ten hidden.</summary>
    private bool BlinkShown() => update_ / 10 % 2 == 0;

    /// <summary>
    /// The touch area a list is dragged by: while a drag that began on it lasts, the whole screen with the drag grid;
    /// otherwise the list's own rectangle, letting the touches through to the rows.
    /// </summary>
    private void AddListDragArea(GraphicsContext g, int x, int y, int w, int h)
    {
        if (GameView.GetInstance() is { } view && view.CheckFirstTouch(GameView.ID_CAMERA))
        {
            // Options come from the frame's pool, which frees them after the frame.
            GameView.AddTouch(g, GameView.ID_CAMERA, -1000, -1000, 2000, 2000, 0, TouchOption.Drag(1, 1, TouchOption.FLAG_CANCEL_SCREEN_LIMIT));
        }
        else
        {
            GameView.AddTouch(g, GameView.ID_CAMERA, x, y, w, h, 0, TouchOption.Create(TouchOption.FLAG_THROUGH));
        }
    }

    /// <summary>
    /// The map groups: the title, two tabs with their counts and new marks, the band, the scroll bar when the groups
    /// outnumber the rows, and the rows of the shown tab with their marks and a special group's decorations.
    /// </summary>
    private void DrawMapGroupList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int top = MAPGROUP_LIST_TOP;
        int o = (VIEW_W - 200) / 2;
        DrawFullScreenTitle(g, LT("どこに向かいますか？"));
        ScrollList(28, 2);
        tabLabels_ ??= [LT("通常"), LT("ｽﾍﾟｼｬﾙ")];
        bool blink = BlinkShown();
        for (int c = 0; c < MAPGROUP_TABS; c++)
        {
            int x = (88 * c) + ((VIEW_W - (2 * 88) + 30) / 2) - 1;
            bool shown = c == page_;
            app.resInterface_?.DrawSeb(g, x + 1, top - 33, SEB_TAB, shown ? 0 : 1);
            AppData.DrawStringBold(g, tabLabels_[c], x + 30, top - 19, shown ? TabShownColour : AppData.COLOR_WHITE,
                shown ? AppData.COLOR_WHITE : AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            if (blink && app.IsMapGroupNew(c))
            {
                app.resCom_?.DrawSeb(g, x, top - 32, SEB_MARK_NEW, 0);
            }
            int count = ary2_ is { } tabs && c < tabs.Size() && tabs.ElementAt(c) is Vector list ? list.Size() : 0;
            app.DrawNumImage(g, 8, count, x + 58, top - 32, 0, GraphicsContext.ANCHOR_RIGHT);
            GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, x + 1, top - 33, 58, 28, GameView.VALUE_PAGE + c, TouchOption.Create().Margin(10, 10, 20, 10));
        }
        app.resInterface_?.DrawSeb(g, 0, top - 9, SEB_TAB, 2);
        app.DrawSebScale(g, 0, top - 5, app.InterfaceSeb(SEB_TAB_BAND), 0, 240, -1);
        if (numMaxViewW_ * numMaxViewH_ < numElements_)
        {
            app.DrawVerticalScroll00(g, o + 201, top, 8, listViewH_, -touchScroll_, (GetLinesNum() * MAPGROUP_ROW_PITCH) - 2, listViewH_);
        }
        g.SetClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, o, top, 200, listViewH_);
        Vector? groups = ary1_;
        int n = groups?.Size() ?? 0;
        for (int i = 0; i < n; i++)
        {
            int line = i / Math.Max(numMaxViewW_, 1);
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || groups!.ElementAt(i) is not MapGroupData group)
            {
                continue;
            }
            int x = o + (200 * (i % Math.Max(numMaxViewW_, 1)));
            int y = top + touchScroll_ + (MAPGROUP_ROW_PITCH * line);
            AppData.DrawListBox(g, x, y, 200, 28, false, false);
            AppData.DrawString(g, group.name_, x + 6, y + 13, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            if (blink)
            {
                if (group.IsNew())
                {
                    app.resCom_?.DrawSeb(g, x - 1, y, SEB_MARK_NEW, 0);
                }
                else if (group.IsClear())
                {
                    app.resCom_?.DrawSeb(g, x - 1, y, SEB_MARK_CLEAR, 0);
                }
            }
            if (group.type_ == MapGroupData.TYPE_SPECIAL)
            {
                app.resCom_?.DrawSeb(g, x + 106, y + 7, 103, 0);
                app.resCom_?.DrawSeb(g, x + 124, y + 5, 165, 1);
                app.resCom_?.DrawSeb(g, x + 139, y + 4, 176, 0);
                app.resCom_?.DrawSeb(g, x + 157, y + 9, 27, 0);
                app.resCom_?.DrawSeb(g, x + 178, y + 5, 123, 0);
            }
            AddScrollListTouch(g, x, y, 200, 28, y, listViewH_, i, 5);
        }
        g.ClearClip();
    }

    private static readonly int RingColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(46, 48, 131);
    private static readonly int DiscColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(4, 4, 13);
    private static readonly int ItemLabelColour1 = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(37, 35, 74);
    private static readonly int ItemLabelColour2 = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(107, 167, 246);

    /// <summary>The item slots a sortie carries.</summary>
    public const int EDIT_ITEM_SLOTS = 5;

    private string[]? lineUpTexts_;

    /// <summary>
    /// The line-up: four slot stands with the fighters, their levels and conditions, the HP and MP sums, the five
    /// item rings, the automatic choice and, in the sortie confirmation, the sortie button.
    /// </summary>
    private void DrawLineUp(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        lineUpTexts_ ??= [LT("チーム編成"), LT("出動確認"), LT("長押しで詳細"), LT("合計HP:"), LT("合計MP:"), LT("アイテム"), LT("空"),
            LT("おまかせ"), LT("出動する"), LT("絶好調"), LT("絶不調")];
        bool sortie = type_ == TYPE_SYUTUDOU_KAKUNIN;
        int[] r = sortie ? DrawWindow8(g, 0, ((VIEW_H - 220) / 2) + 10, 240, 200, null, 0) : DrawWindow8(g, lineUpTexts_[0], 0);
        int top = r[WNDRET_TOP];
        int centre = r[WNDRET_LEFT] + (r[WNDRET_WIDTH] / 2);
        if (sortie)
        {
            DrawFullScreenTitle(g, lineUpTexts_[1]);
            string mapName = value1_ >= 0 && value1_ < app.mapData_.Length ? app.mapData_[value1_]?.name_ ?? "" : "";
            app.DrawTitleBar01(g, VIEW_W / 2, top - 20, mapName);
        }
        AppData.DrawString(g, lineUpTexts_[2], centre, top + 10, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 8);
        int fighters = app.residents_.Count;
        int hp = 0, mp = 0;
        bool phase = update_ / 10 % 2 == 1;
        for (int s = 0; s < 4; s++)
        {
            int x = 53 * s;
            Human? h = s < app.editResidents_.Length ? app.editResidents_[s] : null;
            app.resInterface_?.DrawSeb(g, x + 15, top + 22, 111, h is null ? CARD_FRAME_EMPTY : h.GetElement());
            GameView.AddTouch(g, GameView.ID_DLGSEL, x + 13, top + 22, 52, 94, GameView.VALUE_SELECT + s, TouchOption.Create().Margin(0, 0, 0, 0));
            if (h is null)
            {
                if ((s < 3 && fighters > s) || (s == 3 && sortie))
                {
                    app.resInterface_?.DrawSeb(g, x + 41, top + 72 + (update_ / 10 % 2), 108, 0);
                }
                continue;
            }
            h.GetCharacter()?.DrawPanelChara(g, x + 41, top + 91);
            int l = app.DrawNumImage(g, 12, h.GetLevel(), x + 57, top + 95, 0, GraphicsContext.ANCHOR_RIGHT);
            app.resCom_?.DrawSeb(g, l - 2, top + 95, 40, 1);
            if (h.IsZekkoutyou())
            {
                app.DrawSebScale2(g, x + 17, top + 27, app.resCom_?.GetSeb(160), 0, 75, null, null);
                AppData.DrawStringBold(g, lineUpTexts_[9], x + 32, top + 29, AppData.COLOR_WHITE, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT, 10);
            }
            else if (h.IsZehhutyou())
            {
                app.DrawSebScale2(g, x + 17, top + 27, app.resCom_?.GetSeb(160), 1, 75, null, null);
                if (phase)
                {
                    app.resCom_?.DrawSeb(g, x + 32, top + 29, 29, 0);
                    app.DrawNumImage(g, 22, AppData.NUM_NO_SYMBOL, -h.kenkou_.Get(), AppData.NUM_KAI, x + 48, top + 29, 0, GraphicsContext.ANCHOR_LEFT);
                }
                else
                {
                    AppData.DrawStringBold(g, lineUpTexts_[10], x + 32, top + 29, AppData.COLOR_WHITE, AppData.COLOR_RED, GraphicsContext.ANCHOR_LEFT, 10);
                }
            }
            hp += h.GetHpMax();
            mp += h.GetMpMax();
        }
        app.resCom_?.DrawSeb(g, 41, top + 18, 46, 1);
        app.resCom_?.DrawSeb(g, 200, top + 18, 152, 1);
        AppData.DrawString(g, lineUpTexts_[3], 15, top + 123, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 10);
        AppData.DrawString(g, lineUpTexts_[4], 121, top + 123, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT, 10);
        app.DrawNumImage(g, 20, hp, 55, top + 123, 0, GraphicsContext.ANCHOR_LEFT);
        app.DrawNumImage(g, 20, mp, 161, top + 123, 0, GraphicsContext.ANCHOR_LEFT);
        AppData.DrawStringBold(g, lineUpTexts_[5], 15, top + 144, ItemLabelColour1, ItemLabelColour2, GraphicsContext.ANCHOR_LEFT, 10);
        for (int k = 0; k < EDIT_ITEM_SLOTS; k++)
        {
            int c = 30 + (34 * k);
            g.SetColor(RingColour);
            g.DrawArc2(c - 15, top + 158, 30, 30, 0, 360);
            g.SetColor(DiscColour);
            g.FillArc(c - 14, top + 159, 27, 27, 0, 360);
            AppData.DrawString(g, lineUpTexts_[6], c, top + 173, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, c - 15, top + 158, 30, 30, GameView.VALUE_SELECT2 + 100 + k);
            if (k < app.editStageItem_.Count)
            {
                app.editStageItem_[k].Draw(g, c - 15, top + 158, 100, true);
            }
        }
        int bx = VIEW_W - 58, by = top + 150;
        AppData.DrawListBox(g, bx, by, 44, 38, true, false);
        AppData.DrawString(g, lineUpTexts_[7], bx + 2 + ((44 - 4) / 2), by + 2 + ((38 - 7) / 2), AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, bx, by, 44, 38, GameView.VALUE_SELECT2 + 1000);
        if (sortie)
        {
            AddCommandButton(g, VIEW_X + ((VIEW_W - 120) / 2), VIEW_H - 38, lineUpTexts_[8], 0, GameView.VALUE_SELECT2 + 1);
        }
    }
}
