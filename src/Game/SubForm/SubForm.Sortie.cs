using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the battle preparation kinds: 12 the map groups with their two tabs, 13 the maps of a group with the
// difficulty choice, 15 the line-up editor, 16 the sortie confirmation (a team battle's shows the element table of
// everyone in play) and 36 the tactics. The fighter grids have their own file; the other kinds go on to the
// remaining drawing.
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
            case TYPE_MAP_LIST:
                DrawMapList(g);
                break;
            case TYPE_EDIT_TEAM or TYPE_SYUTUDOU_KAKUNIN:
                DrawLineUp(g);
                break;
            case TYPE_SAKUSEN_LIST:
                DrawTactics(g);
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
            string mapName = MapOf(app, value1_)?.name_ ?? "";
            app.DrawTitleBar01(g, VIEW_W / 2, top - 20, mapName);
        }
        if (sortie && MapOf(app, value1_) is { type_: MapData.TYPE_DANTAISEN })
        {
            DrawTeamBattleTable(g, app, r);
            return;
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

    /// <summary>The map of the id; none outside the table.</summary>
    private static MapData? MapOf(AppData app, int id) => (uint)id < (uint)app.mapData_.Length ? app.mapData_[id] : null;

    /// <summary>The common sheet's cursor, stamina mark, resting mark, map-ticket face and element icons.</summary>
    public const int SEB_CURSOR = 1;
    public const int SEB_STAMINA = 81;
    public const int SEB_REST = 29;
    public const int SEB_MAP_FACE = 76;
    public const int SEB_ELEMENT_ICON = 170;

    /// <summary>The cells of a group's map list: two columns of three lines; a seventh map is never shown.</summary>
    public const int MAP_CELLS = 6;

    private static readonly int DifficultyFrameColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(108, 168, 248);
    private static readonly int CellBorderColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(102, 164, 193);
    private static readonly int HeadCellColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(34, 31, 100);
    private static readonly int LabelCellColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(210, 234, 255);
    private static readonly int ValueCellColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(239, 250, 255);

    private string[]? mapListTexts_;
    private string[]? smallNumbers_;

    /// <summary>The decimal text of a small non-negative number, made once per value; others are made each time.</summary>
    private string SmallNumber(int value)
    {
        smallNumbers_ ??= new string[1000];
        if ((uint)value >= (uint)smallNumbers_.Length)
        {
            return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return smallNumbers_[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The maps of a group: six cells in two columns with each map's stamina cost (red when the stamina is short) or
    /// its remaining rest, the marks and the cursor; the three difficulty boxes with their extra stamina and cleared
    /// marks; the sortie button.
    /// </summary>
    private void DrawMapList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        MapGroupData? group = app.mapgroupData_.FirstOrDefault(m => m is not null && m.id_ == value1_);
        mapListTexts_ ??= [LT("難易度"), LT("出動する"), .. MapData.NANIDO_STAMINA.Select(n => "+" + n)];
        int t = (VIEW_W - 216) / 2;
        int[] r = DrawFillWindow(g, group?.name_, 0, 0, 0);
        int v = r[WNDRET_TOP];
        int left = r[WNDRET_LEFT], width = r[WNDRET_WIDTH];
        ScrollList(28, 3);
        g.SetClip(0, v + 18, VIEW_W, listViewH_);
        AddListDragArea(g, t, v + 18, 107, listViewH_);
        bool blink = BlinkShown();
        int maps = ary1_?.Size() ?? 0;
        int stamina = app.GetStamina();
        for (int i = 0; i < MAP_CELLS; i++)
        {
            int line = i / 2;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1)
            {
                continue;
            }
            int x = t + (109 * (i % 2));
            int y = v + 18 + touchScroll_ + (MAP_ROW_PITCH * line);
            if (i >= maps || ary1_!.ElementAt(i) is not MapData map)
            {
                AppData.DrawListBox(g, x, y, 107, 28, false, true);
                continue;
            }
            bool chosen = i == select_;
            bool resting = map.waitSecond_ >= 0;
            AppData.DrawListBox(g, x, y, 107, 28, chosen, resting);
            if (!resting)
            {
                app.resCom_?.DrawSeb(g, x + 52, y + 3, SEB_MAP_FACE, chosen ? 1 : 0);
                app.resCom_?.DrawSeb(g, x + 58, y + 8, SEB_STAMINA, 0);
                int cost = map.GetStamina();
                AppData.DrawString(g, SmallNumber(cost), x + 101, y + 8, stamina < cost ? AppData.COLOR_RED : AppData.COLOR_BLACK,
                    GraphicsContext.ANCHOR_RIGHT, 10);
            }
            else
            {
                int l = app.DrawTimeImage(g, map.waitSecond_, x + 106, y, GraphicsContext.ANCHOR_RIGHT, 39);
                app.resCom_?.DrawSeb(g, l - 16, y - 1, SEB_REST, 0);
            }
            AppData.DrawString(g, map.name_, x + 6, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            if (blink)
            {
                if (map.new_)
                {
                    app.resCom_?.DrawSeb(g, x, y, SEB_MARK_NEW, 0);
                }
                else if (map.state_ == MapData.STATE_CLEAR)
                {
                    app.resCom_?.DrawSeb(g, x, y, SEB_MARK_CLEAR, 0);
                }
            }
            if (chosen && app.ComSeb(SEB_CURSOR) is { } cursor)
            {
                app.resCom_!.DrawSeb(g, x - 5, y + 13, SEB_CURSOR, cursor.GetCurFrame());
            }
            AddScrollListTouch(g, x, y, 107, 28, y, listViewH_, i, 5);
        }
        g.ClearClip();
        g.SetColor(DifficultyFrameColour);
        g.DrawRect(t, v + 118, 216, 66);
        int centre = left + (width / 2);
        AppData.DrawString(g, mapListTexts_[0], centre, v + 124, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 10);
        MapData? shown = (uint)select_ < (uint)maps ? ary1_!.ElementAt(select_) as MapData : null;
        for (int j = 0; j < MapData.NANIDO_NAME.Length; j++)
        {
            int xj = left + ((width - (3 * 66) + 2) / 2) + (66 * j);
            AppData.DrawListBox(g, xj, v + 138, 64, 38, j == select2_, false);
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, xj, v + 138, 64, 38, GameView.VALUE_SELECT2 + j);
            AppData.DrawString(g, MapData.NANIDO_NAME[j], xj + 32, v + 144, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 10);
            app.resCom_?.DrawSeb(g, xj + 6, v + 158, SEB_STAMINA, 0);
            AppData.DrawString(g, mapListTexts_[2 + j], xj + 58, v + 158, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_RIGHT, 10);
            bool cleared = j switch
            {
                0 => shown?.clear_ == true,
                1 => shown?.clearHard_ == true,
                _ => shown?.clearVeryHard_ == true,
            };
            if (blink && cleared)
            {
                app.resCom_?.DrawSeb(g, xj, v + 138, SEB_MARK_CLEAR, 0);
            }
        }
        AddCommandButton(g, VIEW_X + ((VIEW_W - 120) / 2), VIEW_H - 38, mapListTexts_[1], 0, GameView.VALUE_SELECT3 + 1);
    }

    /// <summary>
    /// A team battle's sortie confirmation: the element icons over the counts of the player's fighters, the friends'
    /// and all in play by element, the HP of all, and the sortie button under the table.
    /// </summary>
    private void DrawTeamBattleTable(GraphicsContext g, AppData app, int[] r)
    {
        int top = r[WNDRET_TOP], left = r[WNDRET_LEFT];
        int centre = left + (r[WNDRET_WIDTH] / 2);
        teamTableTexts_ ??= [LT("ファイター"), LT("フレンド"), LT("合計")];
        for (int line = 0; line < 4; line++)
        {
            int y = top + 16 + (26 * line);
            int x = left + 16;
            AppData.FillRect2(g, x, y, 56, 27, CellBorderColour, line == 0 ? HeadCellColour : LabelCellColour);
            if (line > 0)
            {
                AppData.DrawString(g, teamTableTexts_[line - 1], x + 28, y + 13, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
            x += 56 - 1;
            for (int e = 0; e < 4; e++)
            {
                AppData.FillRect2(g, x, y, 39, 27, CellBorderColour, line == 0 ? HeadCellColour : ValueCellColour);
                if (line == 0)
                {
                    app.resCom_?.DrawSeb(g, x + 8, y + 3, SEB_ELEMENT_ICON, e);
                }
                else
                {
                    int count = CountInPlay(app, e, line);
                    app.DrawNumImage(g, 20, AppData.NUM_NO_SYMBOL, count, AppData.NUM_NIN, x + 19, y + 13, 0,
                        GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
                }
                x += 39 - 1;
            }
        }
        int hp = 0;
        foreach (Human h in app.humans_)
        {
            hp += h.GetHpMax();
        }
        AppData.DrawString(g, lineUpTexts_![3], centre - 1, top + 125, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT, 10);
        app.DrawNumImage(g, 20, hp, centre + 1, top + 125, 0, GraphicsContext.ANCHOR_LEFT);
        AddCommandButton(g, VIEW_X + ((VIEW_W - 120) / 2), top + 154, lineUpTexts_[8], 0, GameView.VALUE_SELECT2 + 1);
    }

    private string[]? teamTableTexts_;

    /// <summary>The fighters in play of the element: line 1 the player's own, line 2 the friends', line 3 all.</summary>
    private static int CountInPlay(AppData app, int element, int line)
    {
        int n = 0;
        foreach (Human h in app.humans_)
        {
            if (h.GetElement() == element && (line == 3 || (line == 2) == (h.friend_ is not null)))
            {
                n++;
            }
        }
        return n;
    }

    private string[]? tacticTexts_;

    /// <summary>
    /// The tactics: the line-up table with each fighter's bust, aim and style (from the save under a tactic that
    /// leaves them to each slot), the arrows on the edited cell under the individual tactic, and the tactic buttons
    /// two to a line.
    /// </summary>
    private void DrawTactics(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        tacticTexts_ ??= [LT("作戦を選択してください"), LT("狙う敵"), LT("戦い方"),
            .. SakusenData.NERAIKATA_TEXT.Select(t => LT(t)), .. SakusenData.TATAKAIKATA_TEXT.Select(t => LT(t))];
        int m = (VIEW_H - 268) / 2;
        DrawFullScreenTitle(g, tacticTexts_[0]);
        SakusenData? tactic = app.GetSakusen();
        int chosen = app.GetInt(AppData.SAVEI_SAKUSEN);
        bool perSlot = tactic?.neraikata_ == -1;
        int cellW = ((VIEW_W - 44) / 2) + 1;
        int bx = 43, cx = 43 + ((VIEW_W - 44) / 2);
        const int Middle = GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE;
        for (int j = 0; j < 5; j++)
        {
            int y = m + 134 + (19 * j);
            if (j == 0)
            {
                AppData.FillRect2(g, 0, y, 44, 20, CellBorderColour, HeadCellColour);
                AppData.FillRect2(g, bx, y, cellW, 20, CellBorderColour, HeadCellColour);
                AppData.FillRect2(g, cx, y, cellW, 20, CellBorderColour, HeadCellColour);
                AppData.DrawString(g, tacticTexts_[1], bx + (cellW / 2), y + 10, AppData.COLOR_WHITE, Middle, 10);
                AppData.DrawString(g, tacticTexts_[2], cx + (cellW / 2), y + 10, AppData.COLOR_WHITE, Middle, 10);
                continue;
            }
            int slot = j - 1;
            AppData.FillRect2(g, 0, y, 44, 20, CellBorderColour, LabelCellColour);
            AppData.FillRect2(g, bx, y, cellW, 20, CellBorderColour, ValueCellColour);
            AppData.FillRect2(g, cx, y, cellW, 20, CellBorderColour, ValueCellColour);
            Human? h = slot < app.editResidents_.Length ? app.editResidents_[slot] : null;
            if (h is null)
            {
                continue;
            }
            if (h.GetCharacter() is { } chara)
            {
                // The bust stands on the cell's floor and stays inside it.
                g.SetClip(0, y, 44, 20);
                chara.DrawBustup(g, 22, y + 20 - 1);
                g.ClearClip();
            }
            int aim = perSlot ? app.GetInt(AppData.SAVEI_SAKUSEN_NERAUTEKI0 + slot) : tactic?.neraikata_ ?? 0;
            int style = perSlot ? app.GetInt(AppData.SAVEI_SAKUSEN_TATAKAIKATA0 + slot) : tactic?.tatakaikata_ ?? 0;
            if ((uint)aim < (uint)SakusenData.NERAIKATA_TEXT.Length)
            {
                AppData.DrawString(g, tacticTexts_[3 + aim], bx + (cellW / 2), y + 10, AppData.COLOR_BLACK, Middle, 9);
            }
            if ((uint)style < (uint)SakusenData.TATAKAIKATA_TEXT.Length)
            {
                AppData.DrawString(g, tacticTexts_[3 + SakusenData.NERAIKATA_TEXT.Length + style], cx + (cellW / 2), y + 10,
                    AppData.COLOR_BLACK, Middle, 9);
            }
            if (chosen == SakusenData.ID_KOBETSU)
            {
                TacticCell(g, app, bx, y, cellW, 100 * slot);
                TacticCell(g, app, cx, y, cellW, (100 * slot) + 1);
            }
        }
        int n = ary1_?.Size() ?? 0;
        int x0 = (VIEW_W - 215) / 2;
        for (int i = 0; i < n; i++)
        {
            if (ary1_!.ElementAt(i) is not SakusenData row)
            {
                continue;
            }
            int x = i % 2 == 0 ? x0 : x0 + 105 + 5;
            int y = m + 40 + (45 * (i / 2));
            bool selected = i == chosen;
            AppData.DrawMenuBox(g, x, y, 105, 40, selected, false);
            AppData.DrawString(g, row.name_, x + 52, y + 20, selected ? AppData.COLOR_BLACK : AppData.COLOR_WHITE, Middle, 10);
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, 105, 40, GameView.VALUE_SELECT + i);
        }
    }

    /// <summary>An editable cell of the tactics table: the two arrows when it is the cell being edited, else its touch.</summary>
    private void TacticCell(GraphicsContext g, AppData app, int x, int y, int w, int code)
    {
        if (select2_ == code && app.ComSeb(42) is { } arrows)
        {
            int bob = draw_ % 20 / 5;
            GameView.AddTouch(g, GameView.ID_DLGPAGE, x + 16 - bob, y + 3, arrows, 3, GameView.KEYID_LEFT, TouchOption.Create().Margin(5, 5, 0, 0));
            GameView.AddTouch(g, GameView.ID_DLGPAGE, x + w - 16 + bob, y + 3, arrows, 1, GameView.KEYID_RIGHT, TouchOption.Create().Margin(5, 5, 0, 0));
        }
        else if (select2_ != code)
        {
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, w, 20, GameView.VALUE_SELECT2 + code);
        }
    }
}
