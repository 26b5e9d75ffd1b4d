using Engine.Rendering;

namespace DuvizUrurary.Form.Bsp;

/// <summary>An object a <see cref="BspMap{T}"/> can index: it tells its rectangle and keeps the key the index gave it.</summary>
public interface IBspObject
{
    /// <summary>The object's current rectangle (x, y, width, height); false when it has none, and the index then ignores it.</summary>
    bool GetBspRect(out RectF rect);

    /// <summary>The key the index gave the object, or null.</summary>
    BspKey? GetBspKey();

    void SetBspKey(BspKey? key);
}
