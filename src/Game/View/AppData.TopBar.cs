using DuvizUrurary.Language;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The information bar across the top of the home, school and sub-screens (money with its count-up, tickets, stamina
/// with its gauge and refill countdown, the subscription badge) and the caption the screens show while a save runs.
/// </summary>
public partial class AppData
{
    public const int RESINTERFACE_SEB_STAMINA_BAR = 42;
    public const int RESCOM_SEB_STR_STAMINA = 81;

    /// <summary>How many frames the money count-up of the top bar runs.</summary>
    public const int MONEY_COUNT_UP_FRAMES = 20;

    /// <summary>The money shown when the count-up started.</summary>
    public long effectPreMoney_;

    /// <summary>Frames left of the money count-up; 0 when none runs.</summary>
    public int effetMoneyFrame_;

    // The clip in force before the stamina gauge's own, put back after it.
    private readonly float[] topInfoClip_ = new float[4];

    /// <summary>The top bar across the game view's width.</summary>
    public void DrawTopInfo(GraphicsContext g) => DrawTopInfo(g, 0, GameView.GetInstance().GetGameWidth());

    /// <summary>
    /// The top bar from <paramref name="left"/>, <paramref name="width"/> wide: money (counting up from the amount
    /// before a payout over 20 frames, its digits one unit higher on the first three), tickets, the stamina gauge and
    /// its refill countdown, the subscription badge, and in developer builds the touch area of the developer panel.
    /// Pictures missing from their packages draw nothing.
    /// </summary>
    public void DrawTopInfo(GraphicsContext g, int left, int width)
    {
        ArgumentNullException.ThrowIfNull(g);
        GameView view = GameView.GetInstance();
        InterfaceSeb(RESINTERFACE_SEB_WBAR)?.Draw(g, 0, 0, 0, -1);

        long money = GetMoney();
        bool raised = false;
        int f = effetMoneyFrame_;
        if (f >= 1)
        {
            money = Graph.Easing(effectPreMoney_, money, MONEY_COUNT_UP_FRAMES, MONEY_COUNT_UP_FRAMES - f, 0);
            raised = f > MONEY_COUNT_UP_FRAMES - 3;
            effetMoneyFrame_ = f - 1;
        }
        ComSeb(RESCOM_SEB_ICON_POINT)?.Draw(g, width - 88, 5, ICONPOINT_MONEY, -1);
        DrawNumConnmaImage(g, RESNUM_SEB_YELLOW, "", money, "", width - 14, raised ? 7 : 8, 0, GraphicsContext.ANCHOR_RIGHT);

        ComSeb(RESCOM_SEB_ICON_POINT)?.Draw(g, left + 94, 4, ICONPOINT_TICKET, -1);
        DrawNumImage(g, RESNUM_SEB_BLUE, GetMedal(), left + 144, 8, 0, GraphicsContext.ANCHOR_RIGHT);

        DrawStaminaGauge(g, left, view.GetGameHeight());
        ComSeb(RESCOM_SEB_STR_STAMINA)?.Draw(g, left + 7, 1, 0, -1);
        DrawNumImage(g, RESNUM_SEB_BLUE, GetStamina(), left + 86, 8, 0, GraphicsContext.ANCHOR_RIGHT);
        DrawTimeImage(g, StaminaCountdown(), left + 40, 1, GraphicsContext.ANCHOR_LEFT, RESNUM_SEB_NUM_MINI_TIME);

        if (GetSysInt(SYSSAVEI_SUBSCRIPTION_ON) != 0)
        {
            ComSeb(RESCOM_SEB_STAR_MINI)?.Draw(g, -1, 1, 2, -1);
        }
        if (Config.DEBUG && Config.DEBUG_CMD)
        {
            GameView.AddTouch(g, GameView.ID_DEBUGCMD, 0, 0, view.GetGameWidth(), GetTopBarHeight());
        }
    }

    /// <summary>The seconds until the next stamina point: the stored countdown within one recovery period (0 at full stamina).</summary>
    public long StaminaCountdown()
    {
        int period = GetStaminaRecoverySecond();
        int left = GetInt(SAVEI_STAMINA_SECOND);
        return period > 0 ? left % period : left;
    }

    /// <summary>The filled share of the stamina gauge's picture: clipped to stamina / maximum of its width; nothing at maximum 0.</summary>
    private void DrawStaminaGauge(GraphicsContext g, int left, int height)
    {
        if (InterfaceSeb(RESINTERFACE_SEB_STAMINA_BAR) is not { } bar)
        {
            return;
        }
        int max = GetStaminaMax();
        int gw = bar.GetBoundingRect()[2];
        int clipWidth = max == 0 ? 0 : (int)((long)GetStamina() * gw / max);
        float[]? before = g.GetImageClip();
        if (before != null)
        {
            Array.Copy(before, topInfoClip_, 4);
        }
        g.SetImageClip(left + 10, 0, clipWidth, height);
        try
        {
            if (clipWidth > 0)
            {
                bar.Draw(g, left + 10, 8, 0, -1);
            }
        }
        finally
        {
            if (before != null)
            {
                g.SetImageClip(topInfoClip_[0], topInfoClip_[1], topInfoClip_[2], topInfoClip_[3]);
            }
            else
            {
                g.ClearImageClip();
            }
        }
    }

    /// <summary>
    /// The auto-save caption, called by every screen each draw: shown for 19 draws after a save starts, bobbing one
    /// unit every four draws, under the top bar (or at the top of a screen drawn from an origin below it).
    /// </summary>
    public void DrawAutoSaveInfo(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        int counter = --_effAutoSave;
        if (counter <= 0)
        {
            _effAutoSave = 0;
            return;
        }
        g.SetColor(COLOR_WHITE);
        int baseY = g.GetOriginY() != 0 ? 2 : GetTopBarHeight() + 2;
        int y = baseY - (counter / 4 % 2);
        DrawStringBold(g, Language.LT("ｵｰﾄｾｰﾌﾞ", ""), GameView.GetInstance().GetGameWidth() / 2, y, COLOR_RED, COLOR_WHITE,
            GraphicsContext.ANCHOR_CENTER, 9);
    }
}
