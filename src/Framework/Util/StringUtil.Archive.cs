using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

public static partial class StringUtil
{
    /// <summary>The lines of an archive entry (see <see cref="LoadStringArray(InputStream?)"/>); none when there is no such entry.</summary>
    public static string[]? LoadStringArray(JarInflater archive, string name) => LoadStringArray(archive, name, false);

    /// <summary>
    /// The lines of an archive entry, leaving out empty lines when <paramref name="zeroSkip"/> is on; none when
    /// there is no such entry. The entry's stream is closed afterwards, also on failure.
    /// </summary>
    public static string[]? LoadStringArray(JarInflater archive, string name, bool zeroSkip)
    {
        ArgumentNullException.ThrowIfNull(archive);
        InputStream? stream = archive.GetInputStream(name);
        if (stream is null)
        {
            return null;
        }
        try
        {
            return LoadStringArray(stream, zeroSkip);
        }
        finally
        {
            stream.Close();
        }
    }
}
