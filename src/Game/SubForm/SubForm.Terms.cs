using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Account;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

// Kind 73, the terms screen of the first start: the player may read the terms in the browser and agrees before the
// game starts. It has no decline; the boot waits until the agreement is saved.
public partial class SubForm
{
    /// <summary>The values of the two buttons: read the terms, agree and start.</summary>
    public const int KIYAKU_READ = 100;
    public const int KIYAKU_AGREE = 101;

    private static readonly int KiyakuPanel1 = GraphicsContext.GetColorOfRGB(210, 133, 209);
    private static readonly int KiyakuPanel2 = GraphicsContext.GetColorOfRGB(253, 152, 252);
    private static readonly int KiyakuReadLine = GraphicsContext.GetColorOfRGB(197, 54, 212);
    private static readonly int KiyakuReadTop = GraphicsContext.GetColorOfRGB(245, 199, 248);
    private static readonly int KiyakuReadBottom = GraphicsContext.GetColorOfRGB(234, 143, 241);
    private static readonly int KiyakuAgreeLine = GraphicsContext.GetColorOfRGB(115, 115, 115);
    private static readonly int KiyakuAgreeTop = GraphicsContext.GetColorOfRGB(178, 206, 255);
    private static readonly int KiyakuAgreeBottom = GraphicsContext.GetColorOfRGB(93, 152, 255);
    private static readonly int KiyakuAgreeText = GraphicsContext.GetColorOfRGB(1, 43, 113);
    private static readonly int White = GraphicsContext.GetColorOfRGB(255, 255, 255);

    /// <summary>
    /// The address of the terms page on the maker's web-page host: the Japanese page when the base language is
    /// Japanese, else the English one.
    /// </summary>
    public static string KiyakuUrl()
    {
        string pid = Config.PID.ToString(CultureInfo.InvariantCulture);
        string path = Lang.Japanese() ? "android/policy/app_gm" + pid + "_kiyaku.html" : "android/policy/en/app_gm" + pid + "_kiyaku.html";
        string host = Config.URL_MAKER_SITE ?? "";
        return host.EndsWith('/') ? host + path : host + "/" + path;
    }

    /// <summary>
    /// The terms screen: a panel sliding and fading in over ten steps, its two lines, the read button and the agree
    /// button, each touchable.
    /// </summary>
    private void DrawKiyaku(GraphicsContext g)
    {
        int a = Graph.Easing(10, 0, 10, frame_, 0);
        int s = Graph.Easing(10, 255, 10, frame_, 80);
        g.SetRenderMode(GraphicsContext.OP_ADD, s, 255 - s);
        try
        {
            int[] q = AppData.FillRect4(g, (VIEW_W - 228) / 2, a + ((VIEW_H - 144) / 2), 228, 144, KiyakuPanel1, KiyakuPanel1, KiyakuPanel2, KiyakuPanel2);
            int qx = q[0], qy = q[1], qw = q[2];
            TextLayout.Draw(g, LT("ゲームの前に…"), qx + (qw / 2), qy + 15, White, GraphicsContext.ANCHOR_CENTER);
            TextLayout.Draw(g, LT("利用規約を読んで同意してね。"), qx + (qw / 2), qy + 35, White, GraphicsContext.ANCHOR_CENTER);

            int rx = qx + ((qw - 146) / 2), ry = qy + 58;
            KiyakuButton(g, rx, ry, 146, 22, KiyakuReadLine, KiyakuReadTop, KiyakuReadBottom);
            TextLayout.Draw(g, LT("確認する"), rx + 73, ry + 11, White, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, rx, ry, 146, 22, GameView.VALUE_SELECT + KIYAKU_READ);

            int sx = qx + ((qw - 105) / 2), sy = qy + 89;
            KiyakuButton(g, sx, sy, 105, 42, KiyakuAgreeLine, KiyakuAgreeTop, KiyakuAgreeBottom);
            AppData.DrawStringBold(g, LT("同意してスタート"), sx + 52, sy + 21, White, KiyakuAgreeText,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, sx, sy, 105, 42, GameView.VALUE_SELECT + KIYAKU_AGREE);
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    private static void KiyakuButton(GraphicsContext g, int x, int y, int w, int h, int line, int top, int bottom)
    {
        g.SetColor(line);
        g.FillRect(x, y, w, h);
        AppData.DrawGradation(g, x + 1, y + 1, w - 2, h - 2, top, bottom);
    }

    /// <summary>
    /// The terms screen's step: a confirmation on the agree button stores and saves the agreement and closes the
    /// screen, or, when a save fails, keeps it open under a dialog with the failure; on the read button it hands the
    /// terms page to the browser (offline there is no page, and nothing happens). The select key alone does nothing.
    /// </summary>
    private bool StepKiyaku()
    {
        frame_ = frame_ == int.MaxValue - 1 ? 0 : frame_ + 1;
        if (!IsConfirm())
        {
            return false;
        }
        switch (select_)
        {
            case KIYAKU_AGREE:
                AppData app = apdat_ ?? AppData.GetInstance();
                try
                {
                    app.SetSysInt(AppData.SYSSAVEI_FIRST_BOOT, 1);
                    app.ApplyAnalyticsConsent();
                    app.SaveSystem();
                    app.SetSysInt(AppData.SYSSAVEI_BOOT_NUM, 1);
                    app.SaveSystem();
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    Log.Info("the terms agreement was not saved", e);
                    Push(MakeDialog(StringUtil.Replace("<0>【<1>】<2>", LT("セーブに失敗しました") + "\t73\t" + e.Message)));
                    return false;
                }
                Pop();
                return true;
            case KIYAKU_READ:
                if (!ZorviBase.OfflineMode && KiyakuUrl() is var page && !Canvas.OpenBrowser(page))
                {
                    Push(MakePageNotOpened(page));
                }
                break;
        }
        return false;
    }
}
