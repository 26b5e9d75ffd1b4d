using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the battle preparation kinds: 12 the map groups with their two tabs. The other list kinds go on
// to the remaining game kinds' drawing.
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
    private TouchOption[]? tabOptions_;
    private TouchOption? dragThrough_;
    private TouchOption? dragHeld_;

    /// <summary>The list kinds of the preparation and the fighter grids; the others go on to <see cref="_draw4"/>.</summary>
    public void _draw3(GraphicsContext g)
    {
        switch (type_)
        {
            case TYPE_MAPGROUP_LIST:
                DrawMapGroupList(g);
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
            dragHeld_ ??= TouchOption.Drag(1, 1, TouchOption.FLAG_CANCEL_SCREEN_LIMIT);
            GameView.AddTouch(g, GameView.ID_CAMERA, -1000, -1000, 2000, 2000, 0, dragHeld_);
        }
        else
        {
            dragThrough_ ??= TouchOption.Create(TouchOption.FLAG_THROUGH);
            GameView.AddTouch(g, GameView.ID_CAMERA, x, y, w, h, 0, dragThrough_);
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
        tabOptions_ ??= [TouchOption.Create().Margin(10, 10, 20, 10), TouchOption.Create().Margin(10, 10, 20, 10)];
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
            GameView.AddTouch(g, GameView.ID_GRADATION_PAGE, x + 1, top - 33, 58, 28, GameView.VALUE_PAGE + c, tabOptions_[c]);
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
}
