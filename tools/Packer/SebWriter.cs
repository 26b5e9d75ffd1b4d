using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.Resource;

namespace Packer;

/// <summary>
/// Writes Seb sprite-animation files of either version, with "RECT" pixel-rectangle chunks and chunks of any other
/// tag. <see cref="ToArray"/> refuses what the reader refuses (it reads the result back); <see cref="ToUncheckedArray"/>
/// writes whatever was given, for files that are meant to be damaged.
/// </summary>
public sealed class SebWriter
{
    private readonly List<List<SebSprite>> layers_ = [];
    private readonly List<byte[]> chunks_ = [];

    /// <summary>A writer of <paramref name="version"/> (0 or 1) for an animation of <paramref name="frames"/> frames.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The version is not 0 or 1.</exception>
    public SebWriter(int version, int frames)
    {
        if (version is not (0 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(version), version, "Seb files have versions 0 and 1");
        }
        Version = version;
        Frames = frames;
    }

    public int Version { get; }

    /// <summary>The frame count written in the header.</summary>
    public int Frames { get; set; }

    /// <summary>The number of layers added.</summary>
    public int LayerCount => layers_.Count;

    /// <summary>Adds a layer with its records in the given order; returns its number.</summary>
    public int AddLayer(params SebSprite[] sprites)
    {
        layers_.Add([.. sprites]);
        return layers_.Count - 1;
    }

    /// <summary>Appends a record to layer <paramref name="layer"/>.</summary>
    public SebWriter Add(int layer, SebSprite sprite)
    {
        layers_[layer].Add(sprite);
        return this;
    }

    /// <summary>Adds a "RECT" chunk with the pixel rectangles (x, y, width, height) of frames 0, 1, ...</summary>
    public SebWriter AddPixelRects(params (int X, int Y, int Width, int Height)[] rects)
    {
        var body = new MemoryStream();
        WriteShort(body, rects.Length);
        foreach ((int x, int y, int w, int h) in rects)
        {
            WriteShort(body, x);
            WriteShort(body, y);
            WriteShort(body, w);
            WriteShort(body, h);
        }
        return AddChunk("RECT", body.ToArray());
    }

    /// <summary>Adds a chunk of a four-letter ASCII tag followed by <paramref name="body"/>.</summary>
    public SebWriter AddChunk(string tag, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(body);
        byte[] t = Encoding.ASCII.GetBytes(tag);
        if (t.Length != 4)
        {
            throw new ArgumentException("a chunk tag is four ASCII letters", nameof(tag));
        }
        chunks_.Add([.. t, .. body]);
        return this;
    }

    /// <summary>Adds a chunk of raw bytes (no tag of its own), for chunks shorter than a tag.</summary>
    public SebWriter AddRawChunk(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        chunks_.Add([.. bytes]);
        return this;
    }

    /// <summary>The file's bytes, after checking that the reader accepts them.</summary>
    /// <exception cref="InvalidDataException">The reader refuses the file; the message is the reader's.</exception>
    public byte[] ToArray()
    {
        byte[] bytes = ToUncheckedArray();
        try
        {
            _ = new Seb(bytes);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the Seb written would not load: " + e.Message, e);
        }
        return bytes;
    }

    /// <summary>The file's bytes as given, unchecked.</summary>
    public byte[] ToUncheckedArray()
    {
        var os = new MemoryStream();
        if (Version == 1)
        {
            os.WriteByte(0xFF);
            WriteShort(os, layers_.Count);
        }
        else
        {
            WriteShort(os, layers_.Count);
        }
        WriteShort(os, Frames);
        foreach (List<SebSprite> layer in layers_)
        {
            WriteShort(os, layer.Count);
            if (Version == 0)
            {
                WriteShort(os, 0);
            }
            foreach (SebSprite s in layer)
            {
                if (Version == 0)
                {
                    Write0(os, s);
                }
                else
                {
                    Write1(os, s);
                }
            }
        }
        foreach (byte[] chunk in chunks_)
        {
            WriteInt(os, chunk.Length);
            os.Write(chunk);
        }
        return os.ToArray();
    }

    private static void Write0(MemoryStream os, SebSprite s)
    {
        WriteShort(os, s.Frame);
        WriteShort(os, s.TexId);
        WriteShort(os, s.U);
        WriteShort(os, s.V);
        WriteShort(os, s.W);
        WriteShort(os, s.H);
        WriteShort(os, s.X);
        WriteShort(os, s.Y);
        int p, q;
        if (s.TexId >= 0)
        {
            p = s.ReverseU ? 1 : 0;
            q = s.ReverseV ? 1 : 0;
        }
        else
        {
            int high = s.Blend switch { 1 => 0x20, 2 => 0x40, 3 => 0x80, _ => 0 };
            p = (high << 8) | ((s.Color >> 16) & 0xFF);
            q = s.Color & 0xFFFF;
        }
        WriteShort(os, s.P ?? p);
        WriteShort(os, s.Q ?? q);
    }

    private static void Write1(MemoryStream os, SebSprite s)
    {
        WriteShort(os, s.Frame);
        WriteShort(os, s.TexId);
        WriteShort(os, s.X);
        WriteShort(os, s.Y);
        os.WriteByte((byte)s.Blend);
        if (Seb.HasColour(s.TexId, s.Blend))
        {
            WriteInt(os, s.Color);
        }
        if (s.TexId >= 0 || s.TexId == Seb.TEXID_HIDELINE)
        {
            WriteShort(os, s.U);
            WriteShort(os, s.V);
        }
        WriteShort(os, s.W);
        WriteShort(os, s.H);
        if (s.TexId >= 0)
        {
            os.WriteByte((byte)((s.ReverseU ? 1 : 0) | (s.ReverseV ? 2 : 0)));
        }
    }

    private static void WriteShort(MemoryStream os, int v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(b, unchecked((short)v));
        os.Write(b);
    }

    private static void WriteInt(MemoryStream os, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        os.Write(b);
    }
}
