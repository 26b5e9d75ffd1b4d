namespace Game;

/// <summary>
/// The records of the screen effects that battles create: damage and critical numbers, one-shot animations of the
/// common package, an item flying to its target and the rare-get caption. Each maker appends one new record to the
/// list it is given; the owning screen advances and draws the list.
/// </summary>
public partial class AppData
{
    private const int EFF_DAMAGE_SHORT_RECORD = 14;
    private const int EFF_CRITICAL_RECORD = 4;
    private const int EFF_COM_ANIM_RECORD = 6;
    private const int EFF_TREASURE_GET_RECORD = 16;
    private const int EFF_RARE_GET_RECORD = 17;

    /// <summary>The game state's own screen effects, newest last.</summary>
    public List<int[]> effect_ = [];

    /// <summary>A short damage number at (x, y) in number sheet <paramref name="sebId"/>.</summary>
    public void AddEffectDamageShort(List<int[]> effect, int x, int y, int value, int sebId)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add(NumberRecord(EFF_DAMAGE_SHORT_RECORD, x, y, value, sebId));
    }

    /// <summary>A critical-hit number at (x, y) in number sheet <paramref name="sebId"/>.</summary>
    public void AddEffectCritical(List<int[]> effect, int x, int y, int value, int sebId)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add(NumberRecord(EFF_CRITICAL_RECORD, x, y, value, sebId));
    }

    /// <summary>A short or critical number's record, made over from one that ran its life when there is one.</summary>
    private int[] NumberRecord(int kind, int x, int y, int value, int sebId)
    {
        int[] record = spentNumbers_.TryPop(out int[]? spent) ? spent : new int[8];
        (record[0], record[1], record[2], record[3], record[4], record[5], record[6], record[7]) = (kind, 0, 0, 0, x, y, value, sebId);
        return record;
    }

    // The short and critical numbers' records that ran their life, as the bouncing numbers' are: every blow of a
    // stage battle shows one. Kept up to a screenful.
    private readonly Stack<int[]> spentNumbers_ = new();

    /// <summary>
    /// A one-shot animation of the common package at (cx, cy), first shown after <paramref name="wait"/> steps; it
    /// lives the animation's frame count (0 when the package lacks it).
    /// </summary>
    public void AddEffectComAnimation(List<int[]> effect, int seb, int cx, int cy, int wait)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add([EFF_COM_ANIM_RECORD, 0, wait, ComSeb(seb)?.GetMaxFrame() ?? 0, seb, cx, cy]);
    }

    /// <summary>Stage item <paramref name="itemid"/> flying from (sx, sy) to (tx, ty).</summary>
    public void AddEffectTreasureGet(List<int[]> effect, int itemid, int sx, int sy, int tx, int ty)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add([EFF_TREASURE_GET_RECORD, 0, 0, itemid, sx, sy, tx, ty]);
    }

    /// <summary>The rare-get caption at (x, y), first shown after <paramref name="wait"/> steps.</summary>
    public void AddEffectRareGet(List<int[]> effect, int x, int y, int wait)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add([EFF_RARE_GET_RECORD, 0, wait, 0, x, y]);
    }
}
