namespace Game;

/// <summary>The signed number effects of the screens' effect lists.</summary>
public partial class AppData
{
    /// <summary>The kind of a signed number effect.</summary>
    public const int EFF_NUM_PLUS_MINUS = 11;

    /// <summary>
    /// Adds a signed number: <paramref name="val"/> on number sheet <paramref name="seb"/> at (x, y) anchored by
    /// <paramref name="anchor"/>, hidden for <paramref name="wait"/> steps first.
    /// </summary>
    public void AddEffectNumPlusMinus(List<int[]> effect, int val, int seb, int x, int y, int anchor, int wait)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add([EFF_NUM_PLUS_MINUS, 0, wait, 0, x, y, val, seb, anchor]);
    }
}
