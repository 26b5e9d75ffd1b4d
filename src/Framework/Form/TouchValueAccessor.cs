namespace DuvizUrurary.Form;

/// <summary>
/// What the touch areas read and write: small integer values (selections, scroll offsets, pages) kept by a screen.
/// A value is addressed by its kind, held in the upper 16 bits with the lower 16 bits zero, and for reading by an
/// index within that kind.
/// </summary>
#pragma warning disable CA1715 // The framework's touch areas know this interface by this name.
public interface TouchValueAccessor
#pragma warning restore CA1715
{
    /// <summary>The value of kind <paramref name="type"/> at <paramref name="index"/>.</summary>
    int GetTouchValue(int type, int index);

    /// <summary>Stores a value of kind <paramref name="type"/>.</summary>
    void SetTouchValue(int type, int value);
}
