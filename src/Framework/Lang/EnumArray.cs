using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>Sizes arrays that hold one slot per value of an enumeration.</summary>
public static class EnumArray
{
    /// <summary>
    /// The largest numeric value (as int32) of the enumeration's named values plus 1; 0 when it has none.
    /// </summary>
    public static int GetLength(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsEnum)
        {
            throw new ArgumentException($"{type.FullName} is not an enumeration", nameof(type));
        }
        Array values = Enum.GetValuesAsUnderlyingType(type);
        if (values.Length == 0)
        {
            return 0;
        }
        int max = int.MinValue;
        foreach (object v in values)
        {
            max = Math.Max(max, ToInt32(v));
        }
        return max + 1;
    }

    /// <summary><see cref="GetLength(Type)"/> of <typeparamref name="T"/>.</summary>
    public static int GetLength<T>()
        where T : struct, Enum => GetLength(typeof(T));

    // The numeric value cut to 32 bits, as a cast of the underlying type would.
    private static int ToInt32(object v) => v switch
    {
        ulong u => unchecked((int)u),
        long l => unchecked((int)l),
        uint u => unchecked((int)u),
        _ => Convert.ToInt32(v, CultureInfo.InvariantCulture),
    };
}
