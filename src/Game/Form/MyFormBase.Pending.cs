namespace Game.Form;

// Placeholders until the sub-form engine's members of the game form base arrive.
public partial class MyFormBase
{
    /// <summary>The sub-screen this screen pushed and waits on.</summary>
    public SubForm? dialog_;

    /// <summary>The result handed over by the last pop.</summary>
    public int result_ = -1;
}
