namespace Game.Battle;

// Stand-ins until the movement work lands; removed at merge.
public partial class Human
{
    public int GetDrawX() => (int)x_;

    public int GetDrawY() => (int)y_;
}
