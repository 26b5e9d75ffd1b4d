namespace Game;

// Stand-ins for members the fighters' combat brings; this file goes when they arrive.
public partial class AppData
{
    public List<int[]> effect_ = [];

    public void AddEffectComAnimation(List<int[]> effect, int seb, int cx, int cy, int wait)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Add([6, 0, wait, SebOf(resCom_, "com", seb)?.GetMaxFrame() ?? 0, seb, cx, cy]);
    }
}
