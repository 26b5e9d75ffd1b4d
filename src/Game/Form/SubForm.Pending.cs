namespace Game.Form;

// Placeholders until the sub-form engine's members arrive.
public partial class SubForm
{
    /// <summary>The speaker of a talk window.</summary>
    public int humanCharaIndex_ = -1;

    /// <summary>A message dialog with the single default button.</summary>
    public static SubForm MakeDialog(string text) => new(TYPE_DIALOG) { text_ = text };

    /// <summary>The message dialog kind.</summary>
    public const int TYPE_DIALOG = 1;

    /// <summary>The terms agreement kind.</summary>
    public const int TYPE_KIYAKU = 73;
}
