using DuvizUrurary.Lang;

namespace DuvizUrurary.Secure;

/// <summary>The section reader shared by the scrambled records, with the rules of the plain record's loading.</summary>
internal static class RecordSections
{
    /// <summary>
    /// Reads the <paramref name="n"/> elements of one section. Element i is stored through
    /// <paramref name="store"/> (given the raw element, the element now at i and i) when i is below the array's
    /// length, otherwise read and dropped. An absent array is created with exactly the data's count, its elements
    /// made by <paramref name="fresh"/>; when the stream cannot tell how much is left (<paramref name="known"/> is
    /// false), only after all its elements were read, so that a bogus count costs no more memory than the data holds.
    /// </summary>
    internal static void Read<TRaw, TElem>(InputStream stream, bool known, int n, ref TElem[]? arr,
        Func<InputStream, TRaw> read, Func<TRaw, TElem, int, TElem> store, Func<TElem> fresh)
    {
        if (arr is null && !known)
        {
            var list = new List<TElem>(Math.Min(n, 256));
            for (int i = 0; i < n; i++)
            {
                list.Add(store(read(stream), fresh(), i));
            }
            arr = [.. list];
            return;
        }
        if (arr is null)
        {
            arr = new TElem[n];
            for (int i = 0; i < n; i++)
            {
                arr[i] = fresh();
            }
        }
        for (int i = 0; i < n; i++)
        {
            TRaw raw = read(stream);
            if (i < arr.Length)
            {
                arr[i] = store(raw, arr[i], i);
            }
        }
    }
}
