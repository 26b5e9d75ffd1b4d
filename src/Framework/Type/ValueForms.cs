namespace DuvizUrurary.Types;

/// <summary>Checks shared by the byte forms of the geometry values.</summary>
internal static class ValueForms
{
    /// <summary>An empty value stands for an absent object, and an absent object has no byte form.</summary>
    /// <exception cref="NullReferenceException"><paramref name="empty"/> is set.</exception>
    internal static void RefuseEmpty(bool empty, string typeName)
    {
        if (empty)
        {
            throw new NullReferenceException($"an empty {typeName} has no byte form");
        }
    }
}
