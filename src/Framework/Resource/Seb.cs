using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace DuvizUrurary.Resource;

/// <summary>
/// A layered sprite animation: frames drawn as a stack of layers, each layer of a frame one sprite record (a cut of
/// an image of the owning package, a coloured shape or an invisible depth marker). The sprites are kept in a compact
/// form of 8 bytes and a frame number each, with a 7-short extended entry for those that do not fit; frames between
/// two key sprites of a layer are derived from them.
/// </summary>
/// <remarks>
/// Used on the main thread (lookups through <see cref="GetSprite"/> reuse this animation's own records and reorder
/// its cache); the per-thread lookups (<see cref="GetSpriteLocal"/>) may run on several threads for an uncached
/// animation. A copy shares the read-only sprite and rectangle arrays of its source.
/// </remarks>
public partial class Seb
{
    public const int SP_FRAME_NO = 0;
    public const int SP_TEX_ID = 1;
    public const int SP_U = 2;
    public const int SP_V = 3;
    public const int SP_W = 4;
    public const int SP_H = 5;
    public const int SP_TRANS_X = 6;
    public const int SP_TRANS_Y = 7;
    public const int SP_REVERS_U = 8;
    public const int SP_REVERS_V = 9;
    public const int SP_BLEND = 10;
    public const int SP_COLOR = 11;
    public const int SP_END = 12;

    public const int TEXID_NONE = -1;
    public const int TEXID_FRECT = -2;
    public const int TEXID_RECT = -3;
    public const int TEXID_LINE = -4;
    public const int TEXID_HIDELINE = -8;
    public const int TEXID_HIDERECT = -9;

    public const int SPBUF_TEX = 0;
    public const int SPBUF_X = 1;
    public const int SPBUF_Y = 2;
    public const int SPBUF_U = 3;
    public const int SPBUF_V = 4;
    public const int SPBUF_W = 5;
    public const int SPBUF_H = 6;
    public const int SPBUF_FLAG = 7;
    public const int SPBUF_END = 8;

    public const int SPBUFEX_TEX = 0;
    public const int SPBUFEX_X = 1;
    public const int SPBUFEX_Y = 2;
    public const int SPBUFEX_U = 3;
    public const int SPBUFEX_V = 4;
    public const int SPBUFEX_W = 5;
    public const int SPBUFEX_H = 6;
    public const int SPBUFEX_END = 7;

    /// <summary>Frame numbers from this one up name a frame drawn mirrored left-right.</summary>
    public const int FLIP_FRAME = 10000;

    /// <summary>The most extended sprite entries or extended frame rectangles a Seb can number (one byte).</summary>
    public const int MaxExtendedEntries = 256;

    private const sbyte ExtendedMarker = -128;

    private string name_ = "";
    private int currentFrame_;
    private int maxFrame_;
    private sbyte flip_;
    private int[][][]? cache_;
    private int[][]? cacheKeys_;
    private DepthInfo[]?[]? depthInfoList_;
    private readonly float[] offset_ = new float[2];
    private bool isThisFrameRedner_;
    private int lastRenderFrame_;
    private WorkValue? threadLocal_;

    private int[] layerHeads_ = [];
    private short[] spriteFrames_ = [];
    private sbyte[] spriteBuffer_ = [];
    private short[] spritesBufferEx_ = [];
    private sbyte[] boundingRects_ = [];
    private short[] boundingRectsEx_ = [];
    private long boundingRect_;
    private Rect[]? pixelBoundingRects_;
    private Rect pixelBoundingRect_ = Rect.Null;

    /// <summary>Reads a Seb file from its bytes.</summary>
    /// <exception cref="EOFException">The bytes end inside the header, a layer block, a record or a chunk.</exception>
    /// <exception cref="InvalidDataException">The file is not a Seb this reader accepts; the message says why.</exception>
    public Seb(byte[] bytes)
    {
        threadLocal_ = new WorkValue();
        _load(bytes);
    }

    /// <summary>Reads a Seb file from a stream, which stays open.</summary>
    /// <exception cref="EOFException">The stream ends inside the header, a layer block, a record or a chunk.</exception>
    /// <exception cref="InvalidDataException">The file is not a Seb this reader accepts; the message says why.</exception>
    public Seb(InputStream stream)
    {
        threadLocal_ = new WorkValue();
        _load(stream);
    }

    /// <summary>
    /// A copy sharing the sprites and rectangles of <paramref name="seb"/>, with its own current frame (0), mirrors
    /// (none), cache (none), depth groups, offset and work records.
    /// </summary>
    public Seb(Seb seb)
    {
        ArgumentNullException.ThrowIfNull(seb);
        name_ = seb.name_;
        maxFrame_ = seb.maxFrame_;
        layerHeads_ = seb.layerHeads_;
        spriteFrames_ = seb.spriteFrames_;
        frameTables_ = seb.frameTables_;
        steps_ = seb.steps_;
        frameRecords_ = seb.frameRecords_;
        frameMirrors_ = seb.frameMirrors_;
        spriteBuffer_ = seb.spriteBuffer_;
        spritesBufferEx_ = seb.spritesBufferEx_;
        boundingRect_ = seb.boundingRect_;
        boundingRects_ = seb.boundingRects_;
        boundingRectsEx_ = seb.boundingRectsEx_;
        pixelBoundingRects_ = seb.pixelBoundingRects_;
        pixelBoundingRect_ = seb.pixelBoundingRect_;
        Resource = seb.Resource;
        threadLocal_ = new WorkValue();
    }

    /// <summary>The owning package; its images are the texture ids.</summary>
    public ResourceManager? Resource { get; set; }

    /// <summary>When true, every record <see cref="GetSprite"/> and <see cref="GetSpriteLocal"/> hand out has its reverse-U flag inverted.</summary>
    public bool Flip { get; set; }

    /// <summary>The frame count.</summary>
    public int Length => maxFrame_;

    /// <summary>The owning package's image array; null without a package.</summary>
    public Image?[]? img => Resource?.img;

    /// <summary>
    /// Marks every cached record unused and mirrors the whole animation: <paramref name="u"/> left-right,
    /// <paramref name="v"/> top-bottom.
    /// </summary>
    public void Reverse(bool u, bool v)
    {
        ClearCache();
        flip_ = (sbyte)((u ? 2 : 0) + (v ? 1 : 0));
    }

    /// <summary>Replaces the cache of looked-up records by <paramref name="size"/> slots of one record per layer, all unused.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="size"/> is below 1.</exception>
    public void SetCacheSize(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        int layers = layerHeads_.Length;
        var cache = new int[size][][];
        var keys = new int[size][];
        for (int s = 0; s < size; s++)
        {
            cache[s] = new int[layers][];
            keys[s] = new int[layers];
            for (int l = 0; l < layers; l++)
            {
                cache[s][l] = new int[SP_END];
                cache[s][l][SP_FRAME_NO] = -1;
                keys[s][l] = -1;
            }
        }
        cache_ = cache;
        cacheKeys_ = keys;
    }

    /// <summary>
    /// Empties the animation: no frames, no cache, no sprites and no pixel rectangles. Mirrors, frame rectangles and
    /// depth groups stay.
    /// </summary>
    public void Dispose()
    {
        currentFrame_ = 0;
        maxFrame_ = 0;
        ClearCache();
        cache_ = null;
        cacheKeys_ = null;
        pixelBoundingRects_ = null;
        layerHeads_ = [];
        spriteFrames_ = [];
        frameTables_ = [];
        steps_ = [];
        frameRecords_ = [];
        frameMirrors_ = [];
        spriteBuffer_ = [];
        spritesBufferEx_ = [];
    }

    /// <summary>The number of layers.</summary>
    public int GetLayersNum() => layerHeads_.Length;

    /// <summary>The frame count.</summary>
    public int GetMaxFrame() => maxFrame_;

    public void SetName(string name) => name_ = name ?? "";

    public string GetName() => name_;

    /// <summary>The owning package.</summary>
    public ResourceManager? GetManager() => Resource;

    /// <summary>The owning package's image of <paramref name="texId"/>; null without a package.</summary>
    public Image? GetImage(int texId) => Resource?.GetImage(texId);

    public override string ToString() => "[" + name_ + "] " + GetType().FullName;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    private void ClearCache()
    {
        if (cache_ == null || cacheKeys_ == null)
        {
            return;
        }
        for (int s = 0; s < cache_.Length; s++)
        {
            for (int l = 0; l < cache_[s].Length; l++)
            {
                cache_[s][l][SP_FRAME_NO] = -1;
                cacheKeys_[s][l] = -1;
            }
        }
    }
}
