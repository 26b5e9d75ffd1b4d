namespace DuvizUrurary.Lang;

/// <summary>Builds nested (jagged) arrays from a list of lengths in one call.</summary>
public static class JTool
{
    /// <summary>
    /// For a nested array type <typeparamref name="T"/> (for example <c>int[][]</c>): null when
    /// <paramref name="counts"/> is empty; otherwise an array of counts[0] elements, each of which (when the element
    /// type is itself an array and a further length is given) is an array of counts[1] elements, and so on. Levels
    /// beyond the lengths stay null; innermost elements hold their type's default. A negative length fails with
    /// <see cref="ArgumentOutOfRangeException"/>; a <typeparamref name="T"/> that is not a one-dimensional
    /// zero-based array type fails with <see cref="ArgumentException"/>.
    /// </summary>
    public static T? MakeArray<T>(params int[] counts) where T : class
    {
        ArgumentNullException.ThrowIfNull(counts);
        Type type = typeof(T);
        if (!type.IsSZArray)
        {
            throw new ArgumentException($"{type} is not a one-dimensional array type", nameof(T));
        }
        if (counts.Length == 0)
        {
            return null;
        }
        return (T)(object)MakeArrayRecursive(type.GetElementType()!, counts, 0);
    }

    private static Array MakeArrayRecursive(Type type, int[] counts, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(counts[index], nameof(counts));
        Array array = Array.CreateInstance(type, counts[index]);
        if (index + 1 < counts.Length && type.IsSZArray)
        {
            Type inner = type.GetElementType()!;
            for (int i = 0; i < array.Length; i++)
            {
                array.SetValue(MakeArrayRecursive(inner, counts, index + 1), i);
            }
        }
        return array;
    }
}
