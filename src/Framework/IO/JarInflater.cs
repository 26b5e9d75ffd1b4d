using System.Reflection;
using System.Text.RegularExpressions;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Reads the framework's resource archives: a table of named entries and a data block with their bytes. An archive
/// opens from bytes, from a stream, from an assembly's embedded resource or a packaged file, or in directory mode,
/// where loose packaged files under a folder come first and an archive named after the folder serves the rest.
/// Every name is looked up through the asset reader's variant list, so density and language variants win.
/// </summary>
/// <remarks>
/// Archive form (int32 values big-endian): an unused int32, the data block size D, the entry count N, N names (a
/// byte length and UTF-8 bytes each), N offsets, N sizes, N flag bytes, then D bytes of data block. An entry's bytes
/// lie at its offset as an int32 length L and L bytes. Names are matched without regard to case; a later entry
/// replaces an earlier one of the same name. Reading entries changes nothing in the archive.
/// </remarks>
public class JarInflater : IDisposable
{
    /// <summary>The entry flag of a compressed entry; compressed entries are not read.</summary>
    public const int FLAG_DEFLATE = 1;

    /// <summary>The message of a damaged archive.</summary>
    public const string DamagedMessage = "Jarファイルが破損しています";

    /// <summary>The message of a compressed entry.</summary>
    public const string CompressedMessage = "JarInflater.getInputStream() 圧縮には対応していません";

    private Dictionary<string, FileInfo>? files_;
    private byte[]? data_;
    private string? directory_;
    private string? customFolder_;

    /// <summary>Reads the archive from <paramref name="data"/>.</summary>
    public JarInflater(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _load(new ByteArrayInputStream(data));
    }

    /// <summary>Reads the archive from <paramref name="stream"/> (which stays open).</summary>
    public JarInflater(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _load(stream);
    }

    /// <summary>
    /// Reads the archive from the first embedded resource of <paramref name="assembly"/> whose name ends in "." and
    /// <paramref name="name"/> (optionally followed by ".bytes"); entries may then be overridden by packaged files
    /// under "lib\" and the name without its extension. Without such a resource, from the packaged file of that name.
    /// </summary>
    /// <exception cref="IOException">"No resource assmbly." and the quoted name: neither exists.</exception>
    public JarInflater(Assembly assembly, string name)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(name);
        var pattern = new Regex("\\." + Regex.Escape(name) + "(\\.bytes|$)", RegexOptions.CultureInvariant);
        string? resource = assembly.GetManifestResourceNames().FirstOrDefault(r => pattern.IsMatch(r));
        if (resource is not null)
        {
            customFolder_ = "lib\\" + AssetReader.RemoveExtension(name);
            using Stream? s = assembly.GetManifestResourceStream(resource);
            if (s is null)
            {
                throw new IOException($"No resource assmbly. \"{name}\"");
            }
            _load(InputStream.Wrap(s));
            return;
        }
        if (!Storage.Exists(Storage.MEDIA_RESOURCE, name))
        {
            throw new IOException($"No resource assmbly. \"{name}\"");
        }
        byte[] bytes = Storage.Read(Storage.MEDIA_RESOURCE, false, name)
            ?? throw new IOException($"No resource assmbly. \"{name}\"");
        _load(new ByteArrayInputStream(bytes));
    }

    /// <summary>
    /// Directory mode on <paramref name="directory"/>: loose packaged files under it come first; the archive
    /// "&lt;folder&gt;.dat" or "&lt;folder&gt;/&lt;folder&gt;.dat", when one is packaged, serves the rest.
    /// </summary>
    public JarInflater(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        directory_ = directory.EndsWith('/') ? directory : directory + "/";
        string archive = directory_[..^1] + ".dat";
        foreach (string candidate in new[] { archive, directory_ + archive })
        {
            InputStream? s = GetResourceAsStream(candidate);
            if (s is null)
            {
                continue;
            }
            try
            {
                _load(s);
            }
            finally
            {
                s.Close();
            }
            return;
        }
    }

    /// <summary>Whether text entries pass through the language pack; on when created.</summary>
    public bool UseLanguagePack { get; set; } = true;

    /// <summary>The folder of directory mode, with a trailing "/"; none otherwise.</summary>
    public string? GetDirectory() => directory_;

    /// <summary>The override folder of an archive from an assembly; none otherwise.</summary>
    public string? CustomFolder => customFolder_;

    /// <summary>
    /// The entry's bytes as a stream; none when there is no such entry. In directory mode a loose file wins.
    /// </summary>
    /// <exception cref="IOException">The entry is compressed, or lies outside the data block.</exception>
    public InputStream? GetInputStream(string name)
    {
        string? n = ConvertExtension(name);
        if (n is null)
        {
            return null;
        }
        if (directory_ is not null && GetResourceAsStream(directory_ + n) is { } loose)
        {
            return loose;
        }
        FileInfo? e = _search(n);
        if (e is null)
        {
            return null;
        }
        byte[]? bytes = null;
        if (customFolder_ is not null)
        {
            bytes = AssetReader.GetCustomResource(customFolder_, e.Name);
        }
        bytes ??= EntryBytes(e);
        if (UseLanguagePack)
        {
            bytes = Language.ConvertLanguagePack(n, bytes) ?? bytes;
        }
        return new ByteArrayInputStream(bytes);
    }

    /// <summary>All bytes of the entry; none when it is absent (logged while <see cref="Config.PRINT"/> is on).</summary>
    public byte[]? GetData(string name)
    {
        string? n = ConvertExtension(name);
        if (n is null)
        {
            return null;
        }
        if (directory_ is not null && Storage.Read(Storage.MEDIA_RESOURCE, false, directory_ + n) is { } loose)
        {
            return loose;
        }
        if (GetSize(name) == -1)
        {
            if (Config.PRINT)
            {
                Log.Info("JarInflater.getData: [" + n + "]が見つかりません");
            }
            return null;
        }
        InputStream? s = GetInputStream(name);
        if (s is null)
        {
            return null;
        }
        try
        {
            return StreamUtil.Read(s);
        }
        finally
        {
            s.Close();
        }
    }

    /// <summary>
    /// The entry's size in bytes: in directory mode the loose file's length when there is one; -1 for an absent
    /// entry; the override file's length when there is one; else the entry's size field.
    /// </summary>
    public long GetSize(string name)
    {
        string? n = ConvertExtension(name);
        if (n is null)
        {
            return -1;
        }
        if (directory_ is not null && Storage.Read(Storage.MEDIA_RESOURCE, false, directory_ + n) is { } loose)
        {
            return loose.Length;
        }
        FileInfo? e = _search(n);
        if (e is null)
        {
            return -1;
        }
        if (customFolder_ is not null && AssetReader.GetCustomResource(customFolder_, e.Name) is { } custom)
        {
            return custom.Length;
        }
        return e.Size;
    }

    /// <summary>Whether the entry exists; in directory mode only a loose file counts.</summary>
    public bool Exist(string name)
    {
        string? n = ConvertExtension(name);
        if (n is null)
        {
            return false;
        }
        if (directory_ is not null)
        {
            return CheckResourceAsStream(directory_ + n);
        }
        return _search(n) is not null;
    }

    /// <summary>All entry names in lower case; none in directory mode.</summary>
    public string[]? GetFiles()
    {
        if (directory_ is not null)
        {
            return null;
        }
        return files_ is null ? [] : [.. files_.Keys];
    }

    /// <summary>
    /// The name with the configured extension mapping (<see cref="Config.ConvertExtension"/>); in directory mode an
    /// ".inf" or ".ini" extension (any case) then becomes ".txt".
    /// </summary>
    public string? ConvertExtension(string? file)
    {
        if (file is null)
        {
            return null;
        }
        string n = Config.ConvertExtension(file);
        if (directory_ is not null && n.Length >= 4)
        {
            string ext = n[^4..];
            if (ext.Equals(".inf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".ini", StringComparison.OrdinalIgnoreCase))
            {
                n = n[..^4] + ".txt";
            }
        }
        return n;
    }

    /// <summary>Drops the data block, the directory and the entry table.</summary>
    public void Close()
    {
        data_ = null;
        directory_ = null;
        files_ = null;
    }

    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>A stream of the loose packaged file (or the file with ".bytes" appended); none when neither opens.</summary>
    internal InputStream? GetResourceAsStream(string file)
    {
        string? n = ConvertExtension(file);
        if (n is null)
        {
            return null;
        }
        foreach (string candidate in new[] { n, n + ".bytes" })
        {
            try
            {
                if (AssetReader.Exist(candidate) && AssetReader.GetInputStream(candidate) is { } s)
                {
                    return s;
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                // A packaged file that cannot be read counts as absent.
            }
        }
        return null;
    }

    /// <summary>Whether the loose packaged file (or the file with ".bytes" appended) exists.</summary>
    internal bool CheckResourceAsStream(string file)
    {
        string? n = ConvertExtension(file);
        if (n is null)
        {
            return false;
        }
        foreach (string candidate in new[] { n, n + ".bytes" })
        {
            try
            {
                if (AssetReader.Exist(candidate))
                {
                    return true;
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                // A packaged file that cannot be tested counts as absent.
            }
        }
        return false;
    }

    /// <summary>The entry of a name: the first of its access variants that the table holds.</summary>
    private FileInfo? _search(string? name)
    {
        Dictionary<string, FileInfo>? files = files_;
        if (name is null || files is null)
        {
            return null;
        }
        string n = (ConvertExtension(name.Trim()) ?? "").ToLowerInvariant();
        foreach (string variant in AssetReader.GetAccessFilesList(n))
        {
            if (files.TryGetValue(variant.ToLowerInvariant(), out FileInfo? e))
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Reads an archive; the stream is left open.</summary>
    /// <exception cref="IOException">The archive is damaged: a negative count or size.</exception>
    /// <exception cref="EOFException">The stream ends early.</exception>
    internal void _load(InputStream stream)
    {
        StreamUtil.ReadInt(stream);
        int dataSize = StreamUtil.ReadInt(stream);
        int count = StreamUtil.ReadInt(stream);
        if (count < 0 || dataSize < 0)
        {
            throw new IOException(DamagedMessage);
        }
        // Lists grow with what is read, so a count larger than the data fails at the end of the stream instead of
        // reserving memory for it.
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            names.Add(JString.New(StreamUtil.Read(stream, true) ?? throw new IOException(DamagedMessage)));
        }
        var offsets = new int[count];
        var sizes = new int[count];
        for (int i = 0; i < count; i++)
        {
            offsets[i] = StreamUtil.ReadInt(stream);
        }
        for (int i = 0; i < count; i++)
        {
            sizes[i] = StreamUtil.ReadInt(stream);
        }
        byte[] flags = StreamUtil.Read(stream, count) ?? [];
        byte[] data = StreamUtil.Read(stream, dataSize) ?? [];

        var files = new Dictionary<string, FileInfo>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            files[names[i].ToLowerInvariant()] = new FileInfo(names[i], offsets[i], sizes[i], flags[i]);
        }
        files_ = files;
        data_ = data;
    }

    private byte[] EntryBytes(FileInfo e)
    {
        byte[] data = data_ ?? throw new ObjectDisposedException(nameof(JarInflater));
        if ((e.Flag & FLAG_DEFLATE) != 0 && e.Size > 0)
        {
            throw new IOException(CompressedMessage);
        }
        if (e.Offset < 0 || e.Offset > data.Length - 4)
        {
            throw new IOException(DamagedMessage + ": [" + e.Name + "] lies outside the data block");
        }
        int length = EncodeUtil.ByteAryToInt(data[e.Offset..(e.Offset + 4)], true);
        if (length < 0 || length > data.Length - e.Offset - 4)
        {
            throw new IOException(DamagedMessage + ": [" + e.Name + "] lies outside the data block");
        }
        return data[(e.Offset + 4)..(e.Offset + 4 + length)];
    }

    /// <summary>One entry of the table.</summary>
    public sealed class FileInfo(string name, int offset, int size, byte flag)
    {
        /// <summary>The name as stored.</summary>
        public string Name { get; } = name;

        public int Offset { get; } = offset;

        public int Size { get; } = size;

        public byte Flag { get; } = flag;
    }

    /// <summary>A malformed archive.</summary>
    public class JarFormatException : IOException
    {
        public JarFormatException()
        {
        }

        public JarFormatException(string? message)
            : base(message)
        {
        }
    }
}
