using DuvizUrurary.Surface;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The fusion's drawing: the training-hall backdrop, the base's panel with its parameters, the experience and money
// the fusion gives and costs, the four material slots and the button that fuses.
public partial class SubForm
{
    /// <summary>The pictures of the fusion's event set: the backdrop and the decorations.</summary>
    public const int SEB_GOUSEI_BACKDROP = 11;
    public const int SEB_GOUSEI_DECORATION = 20;

    public static readonly int GouseiMainPanel = GraphicsContext.GetColorOfRGB(204, 244, 255, 204);
    public static readonly int GouseiBasePanel = GraphicsContext.GetColorOfRGB(38, 173, 217, 165);
    private static readonly int GouseiHeader = GraphicsContext.GetColorOfRGB(0, 171, 237);
    private static readonly int GouseiCaptionShadow = GraphicsContext.GetColorOfRGB(4, 125, 181);
    private static readonly int GouseiParamText = GraphicsContext.GetColorOfRGB(22, 91, 121);

    /// <summary>The top-left corner of material slot <paramref name="slot"/> under the money box.</summary>
    public (int X, int Y) GouseiSlotAt(int slot)
    {
        int top = (VIEW_H - 286) / 2;
        int moneyBottom = top + 96 + 20;
        return (5 + 86 + 30 + (51 * (slot % 2)), moneyBottom + 16 + (51 * (slot / 2)));
    }

    /// <summary>The fusion: the backdrop, the panels, the base and its parameters, the totals, the slots and the button.</summary>
    private void DrawGousei(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int top = (VIEW_H - 286) / 2;
        if (resEvents_ is { Length: > EVENT_11 } sets && sets[EVENT_11] is { } pictures)
        {
            pictures.DrawSeb(g, VIEW_W / 2, top, SEB_GOUSEI_BACKDROP, 0);
            pictures.DrawSeb(g, 2, top + 226, SEB_GOUSEI_DECORATION, 0);
            pictures.DrawSeb(g, VIEW_W - 21, top + 226, SEB_GOUSEI_DECORATION, 1);
        }
        app.DrawTitleBar02(g, VIEW_W / 2, top + 4, LT("ファイターの強化"));
        AppData.FillRect(g, 2, top + 46, VIEW_W - 4, 180, GouseiMainPanel);
        int px = 5, py = top + 49;
        AppData.FillRect(g, px, py, 86, 162, GouseiBasePanel);
        AppData.FillRect(g, px, py + 13, 86, 6, GouseiHeader);
        AppData.DrawStringBold(g, LT("強化ファイター"), px + 43, py + 6, AppData.COLOR_WHITE, GouseiCaptionShadow,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        DrawCharaBox01(g, px + 19, py + 19, human_, false);
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, px + 19, py + 19, 51, 51, GameView.VALUE_SELECT + GOUSEI_SELECT_BASE, TouchOption.Create());
        if (human_ is { } target)
        {
            app.DrawNumImage(g, 12, target.GetLevel(), px + 65, py + 57);
        }
        for (int i = 0; i < Character.PARAM_NAME.Length; i++)
        {
            int y = py + 76 + (12 * i);
            AppData.DrawString(g, LT(Character.PARAM_NAME[i]), px + 5, y, GouseiParamText, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
            AppData.DrawString(g, ":", px + 50, y, GouseiParamText, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
            app.DrawNumImage(g, 10, human_?.GetParam(i) ?? 0, px + 70, y);
        }
        (int exp, long cost, _) = GouseiTotals(app, human_, list1_ ?? [-1, -1, -1, -1]);
        int cx = 2 + 86 + 6, cw = VIEW_W - 4 - 86 - 9;
        AppData.DrawBoxSized(g, cx, py, cw, 20, AppData.BoxColor);
        if (human_ is { } b && b.GetNextExp(b.GetLevel()) is var next and >= 0)
        {
            app.DrawNumImage(g, 20, Math.Max(0, next - b.exp_), cx + cw - 4, py + 4, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        AppData.DrawBoxSized(g, cx, top + 71, cw, 20, AppData.BoxColor);
        AppData.DrawString(g, LT("取得経験値"), cx + 4, top + 75, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
        app.DrawNumImage(g, 20, exp, cx + cw - 4, top + 75, 0, GraphicsContext.ANCHOR_RIGHT);
        AppData.DrawBoxSized(g, cx, top + 96, cw, 20, AppData.BoxColor);
        AppData.DrawString(g, LT("お金"), cx + 4, top + 100, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
        app.DrawNumMoneyImage(g, app.GetMoney() < cost ? 22 : 21, "", cost, "", cx + cw - 4, top + 100, 0, GraphicsContext.ANCHOR_RIGHT);
        for (int l = 0; l < GOUSEI_SENTAKU_NUM; l++)
        {
            (int sx, int sy) = GouseiSlotAt(l);
            Human? material = list1_ is { } slots && slots[l] != -1 ? app.GetHuman(slots[l]) : null;
            if (human_ is null)
            {
                g.SetRenderMode(0, 128, 0);
            }
            DrawCharaBox01(g, sx, sy, material, false);
            if (human_ is null)
            {
                g.SetRenderMode(0, 255, 0);
            }
            else
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, sx, sy, 42, 44, GameView.VALUE_SELECT + l, TouchOption.Create());
            }
        }
        AddCommandButton(g, VIEW_X + ((VIEW_W - BUTTON_SIZE_BIG_WIDTH) / 2), VIEW_H - 38, LT("強化する"), BUTTON_SIZE_BIG,
            GameView.VALUE_SELECT + GOUSEI_SELECT_BUTTON);
    }
}
