using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Battle;

/// <summary>
/// The two short lists of recent damage, one for the residents and one for the enemies: per fighter the damage summed
/// while its hits keep coming, shown as small rows with the fighter's bust and the number. Only the oldest entry
/// ages (in the stage's frame step); a fifth fighter pushes the oldest ones out.
/// </summary>
public partial class StageMap
{
    // An entry: the fighter's id, the damage total, its element, its age in frames.
    private const int HISTORY_ID = 0;
    private const int HISTORY_DAMAGE = 1;
    private const int HISTORY_ELEMENT = 2;
    private const int HISTORY_AGE = 3;

    /// <summary>The age an entry starts to slide out at.</summary>
    private const int HISTORY_FADE_AGE = 15;

    private const int HISTORY_ROWS = 4;
    private const int HISTORY_ROW_HEIGHT = 12;

    public void AddDamageHistoryResident(Human h, int damage, int element) => AddDamageHistory(damageHistoryResident_, h, damage, element);

    public void AddDamageHistoryEnemy(Human h, int damage, int element) => AddDamageHistory(damageHistoryEnemy_, h, damage, element);

    /// <summary>
    /// A fighter's row grows by the damage and is young again; a new fighter takes a new row, and the rows beyond the
    /// newest three start sliding out.
    /// </summary>
    private static void AddDamageHistory(List<int[]> history, Human h, int damage, int element)
    {
        ArgumentNullException.ThrowIfNull(h);
        foreach (int[] entry in history)
        {
            if (entry[HISTORY_ID] == h.id_)
            {
                entry[HISTORY_DAMAGE] += damage;
                entry[HISTORY_AGE] = 0;
                return;
            }
        }
        if (history.Count > 3)
        {
            for (int i = 0; i < history.Count - 3; i++)
            {
                if (history[i][HISTORY_AGE] <= HISTORY_FADE_AGE - 1)
                {
                    history[i][HISTORY_AGE] = HISTORY_FADE_AGE;
                }
            }
        }
        history.Add([h.id_, damage, element, 0]);
    }

    /// <summary>
    /// The first four entries of a list as rows 12 high from (x, y): a dark translucent box, the fighter's bust and its
    /// damage total; the oldest row slides up out of its clip as it ages past 15. An entry whose fighter is gone takes
    /// no row.
    /// </summary>
    public void DrawDamageHistory(GraphicsContext g, int x, int y, List<int[]> v)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(v);
        AppData app = App;
        int rowY = y;
        int n = Math.Min(HISTORY_ROWS, v.Count);
        for (int i = 0; i < n; i++)
        {
            int[] entry = v[i];
            if (app.GetHuman(entry[HISTORY_ID]) is not { } h)
            {
                continue;
            }
            bool clipped = i == 0 && entry[HISTORY_AGE] >= HISTORY_FADE_AGE;
            int drawY = rowY;
            if (clipped)
            {
                g.PushClip(0, y, GameView.GetInstance().GetGameWidth(), 60);
                drawY -= (2 * entry[HISTORY_AGE]) - 30;
            }
            try
            {
                g.SetRenderMode(GraphicsContext.OP_ADD, 128, 127);
                AppData.FillRect(g, x, drawY, 50, HISTORY_ROW_HEIGHT, AppData.COLOR_DARK_GRAY);
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
                h.GetCharacter()?.DrawBustup(g, x + 10, drawY + HISTORY_ROW_HEIGHT);
                app.DrawNumImage(g, AppData.RESNUM_SEB_NUM12_YELLOW + entry[HISTORY_ELEMENT], AppData.NUM_NO_SYMBOL, entry[HISTORY_DAMAGE],
                    AppData.NUM_NO_SYMBOL, x + 49, drawY, 0, GraphicsContext.ANCHOR_RIGHT);
            }
            finally
            {
                if (clipped)
                {
                    g.PopClip();
                }
            }
            rowY += HISTORY_ROW_HEIGHT;
        }
    }
}
