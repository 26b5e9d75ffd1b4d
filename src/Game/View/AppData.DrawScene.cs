using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Battle;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game;

/// <summary>
/// The battle scenes' depth-sorted object lists: four lists of flat ten-int records (fighters, shadows, sprites of
/// the game, common, body and background packages, balloons, gauges and numbers), filled each frame and drawn in one
/// pass each. What covers what is left to the depth test: every record sets the mesh depth to its own depth plus its
/// list's base before it draws. The records are reused from frame to frame, so a built scene allocates nothing.
/// </summary>
public partial class AppData
{
    // The fields of an object record.
    public const int GOBJP_TYPE = 0;
    public const int GOBJP_ID = 1;
    public const int GOBJP_DEPTH = 2;
    public const int GOBJP_SEB = 3;
    public const int GOBJP_FRAME = 4;
    public const int GOBJP_X = 5;
    public const int GOBJP_Y = 6;
    public const int GOBJP_FLAG = 7;
    public const int GOBJP_LAYER = 8;
    public const int GOBJP_ALPHA = 9;
    public const int GOBJP_END = 10;

    // The lists, bottom to top: background, shadows, the scene, the fighters drawn over everything.
    public const int ZLIST_NORMAL = 0;
    public const int ZLIST_OFFSCREEN = 1;
    public const int ZLIST_HUMAN_REV = 2;
    public const int ZLIST_SHADOW = 3;
    public const int ZLIST_END = 4;

    /// <summary>The factor from a caller's depth to a stored depth.</summary>
    public const int ZSCALE = 10;

    /// <summary>The mesh depth each list adds to its records' depths, by list number.</summary>
    public static readonly int[] ZLIST_DEPTH_BASE = [20480, 0, 30720, 10240];

    public const int GOBJFLAG_CLIP_RIGHT = 1;
    public const int GOBJFLAG_CLIP_LEFT = 2;
    public const int GOBJFLAG_CLIP_RIGHT2 = 4;
    public const int GOBJFLAG_CLIP_LEFT2 = 8;
    public const int GOBJFLAG_DARK = 16;
    public const int GOBJFLAG_CLIP_RIGHT3 = 32;

    public const int GOBJTYPE_FUKIDASHI = 0;
    public const int GOBJTYPE_HUMAN = 1;
    public const int GOBJTYPE_GAME = 2;
    public const int GOBJTYPE_COM = 3;
    public const int GOBJTYPE_PARAMETER_UP = 4;
    public const int GOBJTYPE_RESEARCH = 5;
    public const int GOBJTYPE_SATISFACTION = 6;
    public const int GOBJTYPE_GAUGE = 7;
    public const int GOBJTYPE_BG = 8;
    public const int GOBJTYPE_MONEY = 9;
    public const int GOBJTYPE_HUMAN2 = 13;
    public const int GOBJTYPE_BODY = 14;
    public const int GOBJTYPE_NUM = 15;
    public const int GOBJTYPE_CMB_ZENTAI = 16;
    public const int GOBJTYPE_NUM_CENTER = 17;
    public const int GOBJTYPE_SHADOW = 18;
    public const int GOBJTYPE_HUMAN_DANTAISEN = 19;
    public const int GOBJTYPE_GAME_SCALE200 = 200;

    /// <summary>The type mask that selects every type.</summary>
    public const int GOBJTYPEBITS_ALL = int.MaxValue;

    /// <summary>The records a list grows by when it is full.</summary>
    private const int GameObjectsGrowth = 100;

    /// <summary>The caption over the momentum gauge of a team battle.</summary>
    private const string MomentumCaption = "勢い";

    /// <summary>The list number checked: an argument error naming it when it is not one of the four lists.</summary>
    private static int ZList(int zlist) =>
        (uint)zlist < ZLIST_END ? zlist
            : throw new ArgumentOutOfRangeException(nameof(zlist), zlist, "there is no object list " + zlist + " (lists 0 to 3)");

    /// <summary>Empties a list for refilling; its records stay allocated.</summary>
    public void ClearZSortObjects(int listId) => gameObjectSize_[ZList(listId)] = 0;

    /// <summary>Empties all four lists.</summary>
    public void ClearZSortObjects() => Array.Clear(gameObjectSize_);

    public void InsertGameObject(int zlist, int type, int id, int depth, int seb, int frame, int x, int y) =>
        InsertGameObject(zlist, type, id, depth, seb, frame, x, y, 0, -1, 255);

    public void InsertGameObject(int zlist, int type, int id, int depth, int seb, int frame, int x, int y, int flag) =>
        InsertGameObject(zlist, type, id, depth, seb, frame, x, y, flag, -1, 255);

    public void InsertGameObject(int zlist, int type, int id, int depth, int seb, int frame, int x, int y, int flag, int layer) =>
        InsertGameObject(zlist, type, id, depth, seb, frame, x, y, flag, layer, 255);

    /// <summary>
    /// Appends a record to list <paramref name="zlist"/>, its depth stored times <see cref="ZSCALE"/>; a full list
    /// grows by 100 fresh records, keeping the ones it has.
    /// </summary>
    public void InsertGameObject(int zlist, int type, int id, int depth, int seb, int frame, int x, int y, int flag, int layer, int alpha)
    {
        int[][] list = gameObjects_[ZList(zlist)];
        int n = gameObjectSize_[zlist];
        if (n == list.Length)
        {
            int[][] grown = new int[list.Length + GameObjectsGrowth][];
            Array.Copy(list, grown, list.Length);
            for (int i = list.Length; i < grown.Length; i++)
            {
                grown[i] = new int[GOBJP_END];
            }
            gameObjects_[zlist] = list = grown;
        }
        int[] r = list[n];
        r[GOBJP_TYPE] = type;
        r[GOBJP_ID] = id;
        r[GOBJP_DEPTH] = depth * ZSCALE;
        r[GOBJP_SEB] = seb;
        r[GOBJP_FRAME] = frame;
        r[GOBJP_X] = x;
        r[GOBJP_Y] = y;
        r[GOBJP_FLAG] = flag;
        r[GOBJP_LAYER] = layer;
        r[GOBJP_ALPHA] = alpha;
        gameObjectSize_[zlist] = n + 1;
    }

    /// <summary>Draws every record of a list, whatever its type.</summary>
    public void DrawZSortObjects(GraphicsContext g, int zlist) => DrawZSortObjects(g, zlist, GOBJTYPEBITS_ALL);

    /// <summary>
    /// Draws a list's records in insertion order: each sets the mesh depth to its depth plus the list's base, and
    /// those whose type bit is in <paramref name="typeBits"/> draw. A record that fails to draw is logged and the
    /// render mode is put back to a plain replace, so that its blending does not reach the records after it.
    /// </summary>
    public void DrawZSortObjects(GraphicsContext g, int zlist, int typeBits)
    {
        ArgumentNullException.ThrowIfNull(g);
        int n = gameObjectSize_[ZList(zlist)];
        if (n < 1)
        {
            return;
        }
        MeshManager mesh = g.GetCurrentMeshManager();
        int[][] list = gameObjects_[zlist];
        int depthBase = ZLIST_DEPTH_BASE[zlist];
        for (int i = 0; i < n; i++)
        {
            int[] r = list[i];
            mesh.SetDepth(r[GOBJP_DEPTH] + depthBase, false);
            if ((typeBits & (1 << (r[GOBJP_TYPE] & 31))) == 0)
            {
                continue;
            }
            try
            {
                DrawGameObject(g, r);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info(e);
                if (Config.PRINT)
                {
                    int id = r[GOBJP_ID];
                    Log.Info("@\t" + r[GOBJP_TYPE] + "\t\t" + (id % 100) + "\t" + (id % 10000 / 100) + "\t" + r[GOBJP_SEB] + "\t"
                        + r[GOBJP_FRAME] + "\t" + r[GOBJP_LAYER]);
                }
                g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
            }
        }
    }

    /// <summary>The battle fighter a record names by its place in the battle list; an error outside the list.</summary>
    private Human BattleHuman(int index) =>
        (uint)index < (uint)battleHumans_.Count ? battleHumans_[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "no battle fighter " + index + " of " + battleHumans_.Count);

    private void DrawGameObject(GraphicsContext g, int[] r)
    {
        int seb = r[GOBJP_SEB], frame = r[GOBJP_FRAME], x = r[GOBJP_X], y = r[GOBJP_Y];
        int layer = r[GOBJP_LAYER], alpha = r[GOBJP_ALPHA], id = r[GOBJP_ID];
        bool dark = (r[GOBJP_FLAG] & GOBJFLAG_DARK) != 0;
        switch (r[GOBJP_TYPE])
        {
            case GOBJTYPE_FUKIDASHI:
                DrawFukidashi(g, x, y, frame);
                break;
            case GOBJTYPE_HUMAN:
                BattleHuman(id).Draw(g, x, y, seb, frame);
                break;
            case GOBJTYPE_GAME:
            {
                bool blended = BlendA(g, dark, alpha);
                GameSeb(seb)?.Draw(g, x, y, frame, layer);
                ResetA(g, blended);
                break;
            }
            case GOBJTYPE_COM:
                DrawDarkened(g, ComSeb(seb), x, y, frame, -1, dark, alpha);
                break;
            case GOBJTYPE_GAUGE:
                if (seb == RESCOM_SEB_GAUGE00)
                {
                    DrawGauge00(g, x, y, id % 10000, id / 10000, frame, 0);
                }
                else if (seb == RESCOM_SEB_GAUGE_MINI)
                {
                    Human h = GetHuman(id) ?? throw new InvalidOperationException("no fighter with id " + id + " for an HP gauge");
                    DrawBattleHPGauge(g, x, y, h.GetHp(), h.GetHpMax(), frame, 0);
                }
                break;
            case GOBJTYPE_BG:
                BGSeb(seb)?.Draw(g, x, y, frame, -1);
                break;
            case GOBJTYPE_MONEY:
                DrawNumImagePlusMinus(g, RESNUM_SEB_YELLOW, id, NUM_YEN, x, y, 0, GraphicsContext.ANCHOR_LEFT);
                break;
            case GOBJTYPE_HUMAN2:
                BattleHuman(id).DrawHuman(g, x, y, seb, frame, false);
                break;
            case GOBJTYPE_BODY:
                DrawDarkened(g, BodySeb(seb), x, y, frame, layer, dark, alpha);
                break;
            case GOBJTYPE_NUM:
                if (dark)
                {
                    g.SetRenderMode(GraphicsContext.OP_REPL, alpha, 0);
                }
                DrawNumImage(g, seb, frame, x, y);
                if (dark)
                {
                    g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
                }
                break;
            case GOBJTYPE_NUM_CENTER:
                DrawNumImage(g, seb, NUM_NO_SYMBOL, frame, NUM_NO_SYMBOL, x, y, 0, GraphicsContext.ANCHOR_CENTER);
                break;
            case GOBJTYPE_SHADOW:
            {
                Human h = BattleHuman(id);
                Data.Character c = h.GetCharacter() ?? throw new InvalidOperationException("fighter " + h.id_ + " has no character row");
                c.DrawShadow(g, x, y, 0, seb, frame, h.type_ == Human.TYPE_ENEMY);
                break;
            }
            case GOBJTYPE_HUMAN_DANTAISEN:
                BattleHuman(id).DrawStateDantaisen(g, x, y, seb, frame);
                break;
            case GOBJTYPE_GAME_SCALE200:
            {
                bool blended = BlendA(g, dark, alpha);
                Seb? sprite = GameSeb(seb);
                if (layer == -1)
                {
                    DrawSebScale2(g, x, y, sprite, frame, 200, null, null);
                }
                else
                {
                    DrawSebScale2(g, x, y, sprite, frame, layer, 200, null);
                }
                DrawMomentumGauge(g, x, y);
                ResetA(g, blended);
                break;
            }
        }
    }

    /// <summary>A dark record darkens by its alpha, any other record with an alpha below opaque is drawn translucent.</summary>
    private static bool BlendA(GraphicsContext g, bool dark, int alpha)
    {
        if (dark)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, alpha, 0);
            return true;
        }
        if (alpha != 255)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
            return true;
        }
        return false;
    }

    private static void ResetA(GraphicsContext g, bool blended)
    {
        if (blended)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    /// <summary>A sprite that only a dark record blends: darkened by its alpha, else drawn opaque whatever the alpha.</summary>
    private static void DrawDarkened(GraphicsContext g, Seb? seb, int x, int y, int frame, int layer, bool dark, int alpha)
    {
        if (dark)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, alpha, 0);
        }
        seb?.Draw(g, x, y, frame, layer);
        if (dark)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    /// <summary>
    /// The momentum of a team battle over its caption sprite: a bar of the residents' share of the fighters queued at
    /// the clash point, blue on red, the caption, and with anyone queued both sides' percentages.
    /// </summary>
    private void DrawMomentumGauge(GraphicsContext g, int x, int y)
    {
        StageMap? map = stageMap_;
        int r = map?.queueResident_.Count ?? 0, e = map?.queueEnemy_.Count ?? 0;
        DrawFillGaugeBar(g, x - 23, y - 28, 46, 4, r, r + e, COLOR_WHITE, COLOR_BLUE, COLOR_RED);
        DrawStringBold(g, Lang.LT(MomentumCaption, ""), x, y - 29, COLOR_BLACK, COLOR_WHITE,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 9);
        if (r + e >= 1)
        {
            int p = r * 100 / (r + e);
            DrawNumImage(g, RESNUM_SEB_NUM12_SMALL_BLUE, NUM_NO_SYMBOL, p, NUM_NO_SYMBOL, x - 24, y - 30, 0, GraphicsContext.ANCHOR_RIGHT);
            DrawNumImage(g, RESNUM_SEB_NUM12_SMALL_RED, NUM_NO_SYMBOL, 100 - p, NUM_NO_SYMBOL, x + 24, y - 30, 0, GraphicsContext.ANCHOR_LEFT);
        }
    }

    /// <summary>
    /// The sprite's overall bounding rectangle moved to (x, y), in the one shared array <see cref="tmpInt4_"/>; the
    /// frame is not used.
    /// </summary>
    public int[] GetBRectSeb(Seb seb, int x, int y, int frame)
    {
        ArgumentNullException.ThrowIfNull(seb);
        _ = frame;
        int[] b = seb.GetBoundingRect();
        tmpInt4_[0] = x + b[0];
        tmpInt4_[1] = y + b[1];
        tmpInt4_[2] = b[2];
        tmpInt4_[3] = b[3];
        return tmpInt4_;
    }

    // ---- sorts by depth ----

    /// <summary>Sorts a list by depth, ascending, with the quick sort.</summary>
    public void Zsort(int zlist) => Zsort(zlist, true);

    /// <summary>Sorts a list by depth, ascending: the quick sort, or an exchange sort that keeps equal depths in order.</summary>
    public void Zsort(int zlist, bool quick)
    {
        int n = gameObjectSize_[ZList(zlist)];
        if (n < 1)
        {
            return;
        }
        int[][] a = gameObjects_[zlist];
        if (quick)
        {
            QuickSort(a, 0, n - 1);
            return;
        }
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = n - 1; j > i; j--)
            {
                if (a[j][GOBJP_DEPTH] < a[j - 1][GOBJP_DEPTH])
                {
                    (a[j - 1], a[j]) = (a[j], a[j - 1]);
                }
            }
        }
    }

    private static void QuickSort(int[][] a, int i, int j)
    {
        if (i == j)
        {
            return;
        }
        while (true)
        {
            int p = Pivot(a, i, j);
            if (p == -1)
            {
                return;
            }
            int k = Partition(a, i, j, a[p][GOBJP_DEPTH]);
            QuickSort(a, i, k - 1);
            if (k == j)
            {
                return;
            }
            i = k;
        }
    }

    /// <summary>The first record after i whose depth differs from i's, or i when i's is the larger; -1 when all are alike.</summary>
    private static int Pivot(int[][] a, int i, int j)
    {
        for (int k = i + 1; k <= j; k++)
        {
            if (a[k][GOBJP_DEPTH] != a[i][GOBJP_DEPTH])
            {
                return a[i][GOBJP_DEPTH] < a[k][GOBJP_DEPTH] ? k : i;
            }
        }
        return -1;
    }

    /// <summary>Moves the records below depth x in front of the others; the index of the first of the others.</summary>
    private static int Partition(int[][] a, int i, int j, int x)
    {
        int l = i, r = j;
        while (l <= r)
        {
            while (l <= j && a[l][GOBJP_DEPTH] < x)
            {
                l++;
            }
            while (r >= i && a[r][GOBJP_DEPTH] >= x)
            {
                r--;
            }
            if (l > r)
            {
                break;
            }
            (a[l], a[r]) = (a[r], a[l]);
            l++;
            r--;
        }
        return l;
    }

    // ---- array and list utilities ----

    public static void ArrayChange(object[] list, int index1, int index2)
    {
        ArgumentNullException.ThrowIfNull(list);
        (list[index1], list[index2]) = (list[index2], list[index1]);
    }

    public static void ArrayChange<T>(Vector<T> list, int index1, int index2) where T : class?
    {
        ArgumentNullException.ThrowIfNull(list);
        T a = list.ElementAt(index1);
        list.SetElementAt(list.ElementAt(index2), index1);
        list.SetElementAt(a, index2);
    }

    public static void ArrayInit(int[][] list, int value)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (int[] row in list)
        {
            Array.Fill(row, value);
        }
    }

    public static void ArrayInit(bool[][] list, bool value)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (bool[] row in list)
        {
            Array.Fill(row, value);
        }
    }

    public static int[] ArrayCopy(int[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return (int[])list.Clone();
    }

    /// <summary>A copy of every row.</summary>
    public static int[][] ArrayCopy(int[][] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int[][] copy = new int[list.Length][];
        for (int i = 0; i < list.Length; i++)
        {
            copy[i] = ArrayCopy(list[i]);
        }
        return copy;
    }

    /// <summary>A copy of every two-level array, each copied row by row.</summary>
    public static int[][][] ArrayCopy(int[][][] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int[][][] copy = new int[list.Length][][];
        for (int i = 0; i < list.Length; i++)
        {
            copy[i] = ArrayCopy(list[i]);
        }
        return copy;
    }

    /// <summary>A new list of the same elements; the elements themselves are shared.</summary>
    public static Vector<T> CloneVector<T>(Vector<T> v) where T : class?
    {
        ArgumentNullException.ThrowIfNull(v);
        var copy = new Vector<T>();
        for (int i = 0; i < v.Size(); i++)
        {
            copy.AddElement(v.ElementAt(i));
        }
        return copy;
    }
}
