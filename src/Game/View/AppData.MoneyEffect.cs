namespace Game;

// The amount the money effect shows rising over the tuition jar.
public partial class AppData
{
    /// <summary>The money just added, shown rising while the money count-up runs.</summary>
    public long effectAddMoney_;
}
