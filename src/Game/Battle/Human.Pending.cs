namespace Game.Battle;

// Stand-ins for members the fighters' movement brings; this file goes when they arrive.
public partial class Human
{
    public void Action()
    {
    }
}
