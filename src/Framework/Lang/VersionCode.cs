using DuvizUrurary.IO;

namespace DuvizUrurary.Lang;

/// <summary>
/// Tags data with a data version: data written through it starts with the writer's int32 version, and data read
/// through it is refused when its version is newer than <see cref="Latest"/>. While a tagged read is open its
/// version is <see cref="Version"/>; versions stack, so data of one version can hold nested data of another.
/// </summary>
/// <remarks>One object is used by one thread at a time; the stack is not guarded.</remarks>
public class VersionCode
{
    /// <summary>The message of data newer than the application, before the two versions.</summary>
    public const string TooNewMessage = "書き込まれているバージョンが新しすぎるため読み込めません。アップデートが必要です。";

    private readonly List<int> queue_ = [];

    /// <summary>A version code whose newest known version is <paramref name="version"/>, with an empty stack.</summary>
    public VersionCode(int version)
    {
        Latest = version;
    }

    /// <summary>A copy: the same <see cref="Latest"/> and the same stack in the same order.</summary>
    public VersionCode(VersionCode other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Latest = other.Latest;
        queue_.AddRange(other.queue_);
    }

    /// <summary>The newest data version of this application.</summary>
    public int Latest { get; set; }

    /// <summary>The version of the innermost data being read, or <see cref="Latest"/> when none is.</summary>
    public int Version => queue_.Count > 0 ? queue_[^1] : Latest;

    /// <summary>The stack depth (for diagnostics).</summary>
    public int Depth => queue_.Count;

    public static implicit operator int(VersionCode code)
    {
        ArgumentNullException.ThrowIfNull(code);
        return code.Version;
    }

    /// <summary>Pushes <paramref name="version"/>; the same object.</summary>
    public VersionCode Push(int version)
    {
        queue_.Add(version);
        return this;
    }

    /// <summary>Removes the top version; nothing when the stack is empty.</summary>
    public void Pop()
    {
        if (queue_.Count > 0)
        {
            queue_.RemoveAt(queue_.Count - 1);
        }
    }

    /// <summary>A new output stream whose first four bytes are the current <see cref="Version"/>, big-endian.</summary>
    public VersionOutputStream OpenWrite() => new(this, Version);

    /// <summary>
    /// A stream over <paramref name="data"/> after its version; the version is pushed until the stream is disposed.
    /// </summary>
    /// <exception cref="InvalidDataException">The data's version is newer than <see cref="Latest"/>; nothing is pushed.</exception>
    /// <exception cref="EOFException">The data is shorter than its version.</exception>
    public VersionInputStream OpenRead(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stream = new VersionInputStream(data, this);
        int version = StreamUtil.ReadInt(stream);
        if (version > Latest)
        {
            throw new InvalidDataException(TooNewMessage + "データバージョン[" + version + "] > アプリバージョン[" + Latest + "]");
        }
        Push(version);
        stream.Opened();
        return stream;
    }

    /// <summary>The tagged entry of an archive; none when the archive has no such entry.</summary>
    public VersionInputStream? OpenRead(JarInflater archive, string name)
    {
        ArgumentNullException.ThrowIfNull(archive);
        if (!archive.Exist(name))
        {
            return null;
        }
        byte[]? data = archive.GetData(name);
        return data is null ? null : OpenRead(data);
    }
}
