/*
 * Packs small images into one shared texture and keeps account of which rectangle belongs to which
 * image. ImageToAtlas adds a region and Pack finds its place: pixels are copied in, the image's
 * own texture is released, and Apply uploads the result. The skyline in heightMap_ proposes spots
 * and the cells of bspMap_ decide whether a spot is free, so a placement updates both. RemoveAtlas
 * turns a rectangle into a free space, and Compaction reads the pixels back and packs again when
 * change_ is set. A prebuilt atlas goes through Load and SetHint instead, and LoadImageFromAtlas
 * then makes images from the hint entries. Cells and skyline are sized from imgAtlas_, so it must
 * be set before they are rebuilt.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// One large texture into which small images are copied so that they draw with one material: a skyline packer with
/// a cell index for collision tests, free spaces that removed images leave, fixed places from a hint text, and
/// prebuilt atlases from which images are cut without decoding. Everything runs on the main thread.
/// </summary>
public sealed class ImageAtlas
{
    /// <summary>
    /// Decides what Dispose does with the images: those of a Create atlas get their pixels back
    /// first, those of a Load atlas do not. LoadImageFromAtlas works only for Load.
    /// </summary>
    public enum Types
    {
        Create = 0,
        Load = 1,
    }

    /// <summary>An image's place in an atlas (origin top-left), or a free space when it has no atlas and no image.</summary>
    public sealed class AtlasRegion : IDisposable
    {
        public AtlasRegion(ImageAtlas? atlas)
        {
            Atlas = atlas;
        }

        /// <summary>
        /// Null for free spaces and hint entries, which belong to no image and serve only as
        /// rectangles.
        /// </summary>
        public ImageAtlas? Atlas;
        public Image? Image;
        /// <summary>
        /// In a hint entry, −1 means that the image had no place when the hint was written.
        /// </summary>
        public int X;
        public int Y;
        public int Width;
        public int Height;

        /// <summary>Native pixels (rows bottom-up), held only while pixels move.</summary>
        public Color32[]? Pixels;

        /// <summary>
        /// Set while the rectangle is taken. Free spaces carry it too, so that the skyline does not
        /// run over them.
        /// </summary>
        public bool Valid;
        /// <summary>
        /// Makes a rectangle block others even when Valid is false, as it is in the entries that
        /// SetHint reads.
        /// </summary>
        public bool Hint;
        public int AlphaType;

        public bool IsValid() => Valid;

        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

        /// <summary>
        /// Identity matters here: a region and the free space or hint entry over it can have the
        /// same rectangle, and the cell lists must find or remove the exact object.
        /// </summary>
        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        /// <summary>Unlinks the region from its image and atlas.</summary>
        public void Dispose()
        {
            // The back link is cleared only if it still points here, so an image that has since
            // been given another region keeps that one.
            if (Image != null && ReferenceEquals(Image.atlasRegion_, this))
            {
                Image.atlasRegion_ = null;
            }
            Pixels = null;
            Valid = false;
            Hint = false;
            Atlas = null;
            Image = null;
        }
    }

    /// <summary>A skyline column: X, and Y the first free row (0 = top).</summary>
    public sealed class HeightPoint(int x, int y)
    {
        /// <summary>
        /// Moves with the point, because the skyline is sorted by height: a point's array index
        /// says nothing about its column.
        /// </summary>
        public int X = x;
        public int Y = y;

        public void Set(int x, int y)
        {
            X = x;
            Y = y;
        }

        public void Set(int y) => Y = y;
    }

    public const int BSP_WIDTH = 32;
    public const int BSP_HEIGHT = 32;
    /// <summary>
    /// The gap in pixels that Blocked keeps to the left of and above a new rectangle; its other two
    /// tests keep the same gap to the right and below.
    /// </summary>
    public const int MARGIN = 1;

    private readonly int id_;
    /// <summary>
    /// Holds the same regions as regions_, including those that found no place, so a failed image
    /// is found here and not tried again by ImageToAtlas.
    /// </summary>
    private readonly Dictionary<Image, AtlasRegion> regionIndex_ = [];
    private readonly List<AtlasRegion> regions_ = [];
    /// <summary>
    /// Rectangles left by removed images. Each one is used up whole by the next image that takes
    /// it, and Compaction drops them all.
    /// </summary>
    private readonly List<AtlasRegion> spaces_ = [];
    /// <summary>
    /// Null while a prebuilt atlas is still to be loaded and after Dispose; W and H then read as 0.
    /// </summary>
    private Image? imgAtlas_;
    /// <summary>
    /// One point per pixel column, kept in the order in which Pack tries them.
    /// </summary>
    private HeightPoint[] heightMap_ = [];
    /// <summary>
    /// Set when a placement outside the hints, a removal or a failed placement has altered the
    /// layout. CompactionStep does nothing without it.
    /// </summary>
    private bool change_;
    private bool reservedApply_;
    private Types type_ = Types.Create;
    private List<AtlasRegion>[,] bspMap_ = new List<AtlasRegion>[0, 0];
    private readonly List<AtlasRegion> bspList_ = [];
    private readonly Dictionary<string, AtlasRegion> hintRegions_ = new(StringComparer.Ordinal);
    /// <summary>
    /// The skyline read from the hint, kept so that EnterHints can restore it after each rebuild of
    /// the grid.
    /// </summary>
    private HeightPoint[] hintHeightMap_ = [];
    /// <summary>
    /// One buffer shared by the calls of GetBspRect: the next call overwrites it, so a caller must
    /// finish with the range before asking for another.
    /// </summary>
    private readonly int[] getBspRect_Result = new int[4];

    public ImageAtlas(int id)
    {
        id_ = id;
    }

    public int Id => id_;

    public Types Type => type_;

    public bool Changed => change_;

    public bool ReservedApply => reservedApply_;

    /// <summary>The regions in the order their images were packed or tried.</summary>
    public IReadOnlyList<AtlasRegion> Regions => regions_;

    public IReadOnlyList<AtlasRegion> Spaces => spaces_;

    public Image? GetImage() => imgAtlas_;

    private int W => imgAtlas_?.Width ?? 0;

    private int H => imgAtlas_?.Height ?? 0;

    /// <summary>An atlas of a power-of-two size; its image is made on the main thread unless a prebuilt atlas is loading.</summary>
    public static ImageAtlas CreateImageAtlas(int id, int width, int height, Image.Format format, Image.Filter filter)
    {
        int w = Image.GetPowerOf2Value(width);
        int h = Image.GetPowerOf2Value(height);
        Image.Format f = format == Image.Format.Default ? Image.Format.ARGB32 : format;
        Image.Filter fl = Image.Resolve(filter);
        var atlas = new ImageAtlas(id);
        if (!ImageAtlasManager.GetInstance().IsAtlasLoading)
        {
            atlas.imgAtlas_ = Image.OnMain(() =>
            {
                IRenderDevice device = Image.Device() ?? throw new InvalidOperationException("an atlas needs a running engine");
                var image = new Image(device.CreateTexture(w, h, default, Image.EngineFilter(fl), TextureWrap.Clamp,
                    Image.EngineFormat(f)))
                {
                    format_ = f,
                    filter_ = fl,
                    name = "ImageAtlas" + id,
                };
                image.Clear(0);
                return image;
            });
        }
        // Comes after the image is made, since the grid is measured from it. Without an image this
        // gives one cell and an empty skyline until Load rebuilds them.
        atlas.ResetGrid();
        return atlas;
    }

    // ---- Packing -----------------------------------------------------------------------------------------------

    /// <summary>The image's region here, or a new one packed now; a new placement uploads unless uploads are held back.</summary>
    public AtlasRegion? ImageToAtlas(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (regionIndex_.TryGetValue(image, out AtlasRegion? existing))
        {
            // May be a region that is not Valid: an image that found no place is retried by
            // Compaction, not here.
            return existing;
        }
        AtlasRegion region = Pack(image, 0, 0, null);
        if (region.Valid)
        {
            if (ImageAtlasManager.GetInstance().LockApply)
            {
                // Only notes that an upload is due; Apply clears the note.
                reservedApply_ = true;
            }
            else
            {
                Apply();
            }
        }
        return region;
    }

    /// <summary>Adds a region for the image (its own size when 0) and places it.</summary>
    public AtlasRegion Pack(Image image, int width, int height, Color32[]? pixels)
    {
        ArgumentNullException.ThrowIfNull(image);
        // The result is dropped, so the call matters only for what it does inside the image. It
        // runs before Placed can release the image's own texture.
        _ = image.GetAlphaType();
        var region = new AtlasRegion(this)
        {
            Image = image,
            Width = width == 0 ? image.Width : width,
            Height = height == 0 ? image.Height : height,
            Pixels = pixels,
        };
        // The region is listed before it is placed, so one that fails is still known to
        // Compaction, GetHint and OverReport.
        regionIndex_[image] = region;
        regions_.Add(region);
        image.atlasRegion_ = region;
        Pack(region);
        return region;
    }

    /// <summary>Places a region: a hint entry, a nearly fitting free space, the skyline, or nowhere.</summary>
    public void Pack(AtlasRegion region)
    {
        ArgumentNullException.ThrowIfNull(region);
        int width = region.Width;
        int height = region.Height;
        try
        {
            // The key holds name and size, so an image whose size differs from the hint's entry
            // misses it and is packed like any other.
            if (hintRegions_.Count > 0 && region.Image != null
                && hintRegions_.TryGetValue(Key(region.Image.GetFullName(), width, height), out AtlasRegion? hint))
            {
                region.Hint = true;
                region.X = hint.X;
                region.Y = hint.Y;
                // The hint says this image had no room, so neither spaces nor skyline are tried.
                if (hint.X == -1)
                {
                    region.Valid = false;
                    return;
                }
                CopyPixels(region);
                // Not indexed, because EnterHints has already put the hint entry for this
                // rectangle into the cells.
                Placed(region, index: false);
                return;
            }

            region.Valid = false;
            AtlasRegion? space = null;
            long bestScore = long.MaxValue;
            foreach (AtlasRegion s in spaces_)
            {
                if (s.Width >= width && s.Height >= height)
                {
                    // The score is leftover width times leftover height times 1001. A leftover of
                    // 2 by 2 scores 4004 and is taken at once; 5 by 1 scores 5005 and waits until
                    // the skyline has failed. A space that matches exactly in one direction scores
                    // 0 however long it is in the other.
                    int score = unchecked((s.Width - width) * (s.Height - height) * 1001);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        space = s;
                    }
                }
            }
            if (space != null && bestScore < 5000)
            {
                UseSpace(region, space);
                return;
            }
            foreach (HeightPoint point in heightMap_)
            {
                // The last column and row are inclusive: in an atlas 64 wide, an image 10 wide
                // fits at X 54 (54 + 9 = 63) but not at 55. Blocked is needed as well, because the
                // point gives the height of one column only and its neighbours may be taken
                // further down.
                if (point.X + width - 1 >= W || point.Y + height - 1 >= H || Blocked(point.X, point.Y, width, height))
                {
                    continue;
                }
                region.X = point.X;
                region.Y = point.Y;
                CopyPixels(region);
                foreach (HeightPoint p in heightMap_)
                {
                    if (p.X >= point.X && p.X <= point.X + width - 1)
                    {
                        // The extra 1 leaves an empty row below the image. An image 10 by 20 at
                        // (0, 0) raises columns 0 to 9 to row 21; column 10 stays at 0, but
                        // Blocked refuses it, so the next image in that row starts at 11.
                        p.Y = region.Y + height + 1;
                    }
                }
                // One row down weighs as much as 100 columns to the right: column 0 at row 5 (500)
                // is tried before column 600 at row 0 (600). The sum is taken in long so that it
                // cannot overflow.
                Array.Sort(heightMap_, (a, b) => ((100L * a.Y) + a.X).CompareTo((100L * b.Y) + b.X));
                Placed(region, index: true);
                return;
            }
            // The skyline has no room, so a wasteful space is better than none. What the image
            // does not cover is lost until the next compaction.
            if (space != null)
            {
                UseSpace(region, space);
                return;
            }

            // Nowhere: the image keeps, or gets back, its own texture.
            if (region.Image is { } image && image.image_ == null && region.Pixels != null)
            {
                GiveOwnTexture(image, region.Width, region.Height, region.Pixels);
            }
            region.Pixels = null;
            // The failed region stays listed, and this lets a later Compaction try it again.
            change_ = true;
        }
        finally
        {
            if (region.Valid)
            {
                region.Pixels = null;
            }
        }
    }

    /// <summary>Uploads the atlas texture.</summary>
    public void Apply()
    {
        reservedApply_ = false;
        imgAtlas_?.Apply();
    }

    /// <summary>Takes the image out: its rectangle becomes a free space cleared to transparent black.</summary>
    public void RemoveAtlas(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!regionIndex_.TryGetValue(image, out AtlasRegion? region))
        {
            return;
        }
        if (region.Valid)
        {
            // The space is Valid and takes over the region's cells, so the skyline still avoids
            // the rectangle and only UseSpace hands it out again.
            var space = new AtlasRegion(null) { X = region.X, Y = region.Y, Width = region.Width, Height = region.Height, Valid = true };
            spaces_.Add(space);
            ReplaceInCells(region, space);
            imgAtlas_?.Clear(region.X, region.Y, region.Width, region.Height, 0);
            change_ = true;
        }
        else
        {
            UnregistBSP(region);
        }
        region.Dispose();
        regionIndex_.Remove(image);
        regions_.Remove(region);
        image.imageAtlasId_ = -1;
    }

    /// <summary>Gives the image its pixels back as its own texture, then takes it out.</summary>
    public void AtlasToImage(Image image)
    {
        if (image == null || image.IsDisposed || !regionIndex_.TryGetValue(image, out AtlasRegion? region))
        {
            return;
        }
        if (region.Valid && image.image_ == null && imgAtlas_ != null)
        {
            // Must be read before RemoveAtlas, which clears the rectangle.
            Color32[]? pixels = NativeOf(region);
            if (pixels != null)
            {
                GiveOwnTexture(image, region.Width, region.Height, pixels);
            }
        }
        RemoveAtlas(image);
    }

    public void AtlasToImages()
    {
        // Works on a copy, because RemoveAtlas takes regions out of the list during the loop.
        foreach (AtlasRegion region in regions_.ToArray())
        {
            if (region.Image != null)
            {
                AtlasToImage(region.Image);
            }
        }
    }

    /// <summary>Every skyline point rises to the highest one; the points are sorted by X.</summary>
    public void RaiseHeightMap()
    {
        // After this no point lies beside a taller neighbour, which gives images refused in a
        // jagged skyline a new start below the highest column. Room above that line is given up.
        int top = heightMap_.Length == 0 ? 0 : heightMap_.Max(p => p.Y);
        foreach (HeightPoint p in heightMap_)
        {
            p.Y = top;
        }
        // With equal heights this is also the order that Pack's own sort would give.
        Array.Sort(heightMap_, (a, b) => a.X.CompareTo(b.X));
    }

    /// <summary>Unlinks every region and empties the index; hint entries stay placed. The pixels are not cleared.</summary>
    public void Reset()
    {
        foreach (AtlasRegion region in regions_)
        {
            region.Dispose();
        }
        regions_.Clear();
        regionIndex_.Clear();
        spaces_.Clear();
        // The cells still hold the old regions, so they are made anew; EnterHints must follow, as
        // a fresh grid knows nothing of the hint entries.
        ResetGrid();
        EnterHints();
        change_ = false;
    }

    /// <summary>Disposes the atlas: a run-time atlas gives its images their own textures first.</summary>
    public void Dispose()
    {
        // Emptied before Reset, which would otherwise register the entries again.
        hintRegions_.Clear();
        if (type_ == Types.Create && IApplication.GetCurrentApp()?.IsTermination() != true)
        {
            // Must precede Reset, which unlinks the regions, and the disposal of imgAtlas_, from
            // which the pixels are read.
            AtlasToImages();
        }
        Reset();
        imgAtlas_?.Dispose();
        imgAtlas_ = null;
        type_ = Types.Create;
    }

    /// <summary>Repacks every image from scratch, largest first; hinted places stay taken.</summary>
    public void Compaction()
    {
        if (!ImageAtlasManager.GetInstance().IsEnable())
        {
            return;
        }
        Image.OnMain(CompactionStep);
    }

    private void CompactionStep()
    {
        if (!change_)
        {
            return;
        }
        try
        {
            foreach (AtlasRegion region in regions_)
            {
                // The pixels are all read into memory before the atlas is cleared below: placed
                // regions from the atlas, the others from their own textures.
                region.Pixels = region.Valid ? NativeOf(region) : region.Image?.GetNativePixels(0, 0, region.Width, region.Height);
            }
            // Height counts 100 times as much as width: 32 by 64 gives 6432 and goes before 64 by
            // 32 with 3264. Ties keep the order of regions_.
            var ordered = regions_.Select((r, i) => (r, i))
                .OrderByDescending(t => t.r.Width + (100 * t.r.Height)).ThenBy(t => t.i).Select(t => t.r).ToList();
            ResetGrid();
            spaces_.Clear();
            foreach (AtlasRegion region in regions_)
            {
                region.Valid = false;
            }
            imgAtlas_?.Clear(0);

            // Hinted places are entered first, so that no image lands on one.
            EnterHints();
            foreach (AtlasRegion region in ordered)
            {
                Pack(region);
            }
            // The second pass tries the failed images on a level skyline. Where the first pass
            // dropped their Pixels, CopyPixels reads them again from the image's own texture.
            if (ordered.Any(r => !r.Valid))
            {
                RaiseHeightMap();
                foreach (AtlasRegion region in ordered.Where(r => !r.Valid && region_HasImage(r)))
                {
                    Pack(region);
                }
            }
            // Must come after the packing, because each new placement sets the flag again. If
            // memory runs out the flag stays set, so a later call can repeat the work.
            change_ = false;
        }
        catch (OutOfMemoryException)
        {
            if (Config.PRINT)
            {
                Log.Info("ImageAtlas.Compaction : OutOfMemory");
            }
        }
        finally
        {
            foreach (AtlasRegion region in regions_)
            {
                region.Pixels = null;
            }
            // Runs after a failure too, since the atlas may already have been cleared and partly
            // refilled.
            Apply();
        }
    }

    private static bool region_HasImage(AtlasRegion r) => r.Image != null;

    // ---- Hints -------------------------------------------------------------------------------------------------

    /// <summary>The hint text: the skyline, then one entry per named region (x and y −1 when not placed).</summary>
    public string GetHint()
    {
        var lines = new List<string> { heightMap_.Length.ToString(CultureInfo.InvariantCulture) };
        foreach (HeightPoint p in heightMap_)
        {
            lines.Add(Num(p.X) + "," + Num(p.Y));
        }
        // Gathered apart from the lines, because the count that precedes them must leave out the
        // regions without a name.
        var entries = new List<string>();
        foreach (AtlasRegion region in regions_)
        {
            Image? image = region.Image;
            if (image == null || string.IsNullOrEmpty(image.name))
            {
                if (Config.PRINT)
                {
                    Log.Info("GetHint : 名前が設定されてないイメージがあります");
                }
                continue;
            }
            // Name, x, y, width, height and alpha type. A region without a place keeps its size,
            // so its key can still be found and its −1 recognised.
            entries.Add(string.Join(",", image.GetFullName(), Num(region.Valid ? region.X : -1),
                Num(region.Valid ? region.Y : -1), Num(region.Width), Num(region.Height), Num(image.GetAlphaType())));
        }
        lines.Add(Num(entries.Count));
        lines.AddRange(entries);
        return string.Join("\n", lines);
    }

    public void SetHint(string? data) => SetHint(data, null);

    /// <summary>Reads a hint text; entries of excluded names are skipped. A bad text is logged and leaves no hints.</summary>
    public void SetHint(string? data, string[]? excludeFiles)
    {
        // Both hint stores are emptied before Reset, which would otherwise enter the old hints
        // again. With null data the call ends there, as a way to drop the hints.
        hintRegions_.Clear();
        hintHeightMap_ = [];
        Reset();
        if (data == null)
        {
            return;
        }
        var excluded = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in excludeFiles ?? [])
        {
            excluded.Add(name);
            // A name without a dot stands for a PNG as well: "icon" excludes both "icon" and
            // "icon.png".
            if (!name.Contains('.', StringComparison.Ordinal))
            {
                excluded.Add(name + ".png");
            }
        }
        try
        {
            string[] lines = data.Split('\n');
            int n = Parse(lines[0]);
            var map = new HeightPoint[n];
            for (int i = 0; i < n; i++)
            {
                string[] xy = lines[1 + i].Split(',');
                map[i] = new HeightPoint(Parse(xy[0]), Parse(xy[1]));
            }
            int m = Parse(lines[n + 1]);
            var entries = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            for (int i = 0; i < m; i++)
            {
                string[] f = lines[n + 2 + i].Split(',');
                string file = f[0];
                int cut = Math.Max(file.LastIndexOf('/'), file.LastIndexOf('\\'));
                // An entry is skipped by its full path or by its bare name: "ui/icon.png" matches
                // "ui/icon.png" and "icon.png". Without a slash, cut is −1 and the whole name is
                // compared.
                if (excluded.Contains(file) || excluded.Contains(file[(cut + 1)..]))
                {
                    continue;
                }
                var entry = new AtlasRegion(null)
                {
                    X = Parse(f[1]),
                    Y = Parse(f[2]),
                    Width = Parse(f[3]),
                    Height = Parse(f[4]),
                    AlphaType = f.Length > 5 ? Parse(f[5]) : 0,
                    Hint = true,
                };
                // Width and height go in as text, so they must be written as Key writes them, in
                // plain digits, or the lookup misses. A later entry with the same key replaces the
                // earlier one.
                entries[file + "," + f[3] + "," + f[4]] = entry;
            }
            foreach ((string key, AtlasRegion entry) in entries)
            {
                hintRegions_[key] = entry;
            }
            hintHeightMap_ = map;
            EnterHints();
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
        {
            Log.Info("ImageAtlas.SetHint: " + e.Message);
            hintRegions_.Clear();
            hintHeightMap_ = [];
            Reset();
        }
    }

    /// <summary>Takes a prebuilt atlas image with its hint text; images are then cut from it by name and size.</summary>
    public void Load(Image image, string? hint, string[]? excludeFiles)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (imgAtlas_ != null && !ReferenceEquals(imgAtlas_, image))
        {
            imgAtlas_.Dispose();
        }
        // Set before SetHint, because the Reset in there sizes the cells and the skyline from this
        // image.
        imgAtlas_ = image;
        image.name = "ImageAtlas" + id_;
        type_ = Types.Load;
        ResetGrid();
        SetHint(hint, excludeFiles);
        change_ = false;
        reservedApply_ = false;
    }

    /// <summary>An image cut from a loaded atlas by file name and the size in its header; null when the hint has no place for it.</summary>
    public Image? LoadImageFromAtlas(string file, byte[]? data)
    {
        if (type_ != Types.Load || imgAtlas_?.GetImage() is not { } texture)
        {
            return null;
        }
        // The size comes from the file's bytes and is part of the key, so a file whose size no
        // longer matches the hint gets null here.
        int[] size = Image.GetAreaSize(data);
        if (!hintRegions_.TryGetValue(Key(file, size[0], size[1]), out AtlasRegion? entry) || entry.X == -1)
        {
            return null;
        }
        // The image is built on the atlas's own texture, so no pixels are copied and Pack is not
        // involved. Each call makes a new image and region, even for a file that was cut before.
        var image = new Image(texture) { name = file };
        image.alphaType_ = entry.AlphaType;

        // An image cut from an atlas reports its region's size.
        image.width_ = entry.Width;
        image.height_ = entry.Height;
        var region = new AtlasRegion(this)
        {
            Image = image,
            X = entry.X,
            Y = entry.Y,
            Width = entry.Width,
            Height = entry.Height,
            Valid = true,
            Hint = true,
        };
        regionIndex_[image] = region;
        regions_.Add(region);
        image.atlasRegion_ = region;
        image.imageAtlasId_ = id_;
        RegistBSP(region);
        return image;
    }

    /// <summary>Whether the texture is this loaded atlas's own (images cut from it share it).</summary>
    internal bool IsLoadedTexture(object texture) => type_ == Types.Load && ReferenceEquals(imgAtlas_?.GetImage(), texture);

    // ---- Export ------------------------------------------------------------------------------------------------

    public byte[]? GetPng() => GetPng(false);

    /// <summary>PNG bytes of the atlas texture; trimmed to the placed regions' extent when asked.</summary>
    public byte[]? GetPng(bool trim)
    {
        if (imgAtlas_?.GetTexture2D() is not { } texture)
        {
            return null;
        }
        if (trim)
        {
            // The extent is measured from the top-left corner, so only empty room on the right and
            // at the bottom is cut off. With no placed region it stays 0 and the whole texture is
            // encoded.
            int w = 0;
            int h = 0;
            foreach (AtlasRegion r in regions_.Where(r => r.Valid))
            {
                w = Math.Max(w, r.X + r.Width);
                h = Math.Max(h, r.Y + r.Height);
            }
            if (w > 0 && h > 0)
            {
                Image? temp = null;
                try
                {
                    int[] pixels = imgAtlas_.GetARGBPixels(0, 0, w, h, null, 0)!;
                    temp = Image.CreateImage(w, h, Image.Format.ARGB32, Image.Filter.Point);
                    temp.SetARGBPixels(0, 0, w, h, pixels, 0);
                    return Image.OnMain(() => EngineUtil.EncodeToPNG(temp.GetTexture2D()!));
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or MissingMethodException)
                {
                    // After the log entry the method goes on to encode the whole, untrimmed
                    // texture.
                    Log.Info(e.Message);
                }
                finally
                {
                    temp?.Dispose();
                }
            }
        }
        return Image.OnMain(() => EngineUtil.EncodeToPNG(texture));
    }

    /// <summary>Atlas area; pixels of placed regions; pixels of free spaces; regions; placed regions.</summary>
    public void GetAtlasInfo(out int totalPixels, out int usedPixels, out int fragmentPixels, out int totalImages,
        out int atlasImages)
    {
        totalPixels = W * H;
        usedPixels = regions_.Where(r => r.Valid).Sum(r => r.Width * r.Height);
        fragmentPixels = spaces_.Sum(r => r.Width * r.Height);
        totalImages = regions_.Count;
        atlasImages = regions_.Count(r => r.Valid);
    }

    /// <summary>Sorts by width + 100 × height, largest first (no atlas id and null count 0); equal keys keep their order.</summary>
    public static Image?[] SortForAtlas(Image?[] images)
    {
        ArgumentNullException.ThrowIfNull(images);
        // An image of 30 by 20 has the key 20 × 100 + 30 = 2030.
        static int SortKey(Image? i) => i == null || i.ImageAtlasId == -1 ? 0 : i.Width + (100 * i.Height);
        Image?[] sorted = [.. images.Select((img, i) => (img, i)).OrderByDescending(t => SortKey(t.img)).ThenBy(t => t.i).Select(t => t.img)];
        // The caller's array is itself reordered, and the same array is returned.
        sorted.CopyTo(images, 0);
        return images;
    }

    /// <summary>
    /// Edges are inclusive and no margin is added: rectangles that only touch do not hit. With x1 =
    /// 0 and w1 = 10, x2 = 9 overlaps and x2 = 10 does not.
    /// </summary>
    public static bool CheckHitRect(int x1, int y1, int w1, int h1, int x2, int y2, int w2, int h2) =>
        x2 + w2 - 1 >= x1 && y2 + h2 - 1 >= y1 && x1 + w1 - 1 >= x2 && y1 + h1 - 1 >= y2;

    /// <summary>The inclusive cell range [left, top, right, bottom] of a rectangle, one cell wider right and down.</summary>
    public int[] GetBspRect(int x, int y, int w, int h)
    {
        int cols = bspMap_.GetLength(1);
        int rows = bspMap_.GetLength(0);
        // Starting one pixel earlier takes in a neighbour within the margin: x = 32 gives 31 / 32
        // = 0, so the cell to the left is searched too. For x = 33 and w = 10 the range runs from
        // cell 1 to 75 / 32 = 2, if the grid is that wide.
        getBspRect_Result[0] = Math.Max(0, (x - 1) / BSP_WIDTH);
        getBspRect_Result[1] = Math.Max(0, (y - 1) / BSP_HEIGHT);
        getBspRect_Result[2] = Math.Min(cols - 1, (x + w + BSP_WIDTH) / BSP_WIDTH);
        getBspRect_Result[3] = Math.Min(rows - 1, (y + h + BSP_HEIGHT) / BSP_HEIGHT);
        return getBspRect_Result;
    }

    public void RegistBSP(AtlasRegion region)
    {
        int[] r = GetBspRect(region.X, region.Y, region.Width, region.Height);
        for (int cy = r[1]; cy <= r[3]; cy++)
        {
            for (int cx = r[0]; cx <= r[2]; cx++)
            {
                // A region stands in a cell once at most. UnregistBSP relies on this, as it
                // removes a single occurrence.
                if (!bspMap_[cy, cx].Contains(region))
                {
                    bspMap_[cy, cx].Add(region);
                }
            }
        }
    }

    /// <summary>
    /// The rectangle must be the same as when the region was registered, since the cells to visit
    /// are worked out from it. Cells without the region are left as they are.
    /// </summary>
    public void UnregistBSP(AtlasRegion region)
    {
        int[] r = GetBspRect(region.X, region.Y, region.Width, region.Height);
        for (int cy = r[1]; cy <= r[3]; cy++)
        {
            for (int cx = r[0]; cx <= r[2]; cx++)
            {
                bspMap_[cy, cx].Remove(region);
            }
        }
    }

    // ---- Helpers -----------------------------------------------------------------------------------------------

    private static string Key(string name, int width, int height) =>
        name + "," + width.ToString(CultureInfo.InvariantCulture) + "," + height.ToString(CultureInfo.InvariantCulture);

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The trim also drops the carriage return that splitting at line feeds leaves at the end of a
    /// Windows line.
    /// </summary>
    private static int Parse(string text) => int.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private void ResetGrid()
    {
        // An atlas narrower or lower than a cell has one cell that way.
        int cols = Math.Max(1, W / BSP_WIDTH);
        int rows = Math.Max(1, H / BSP_HEIGHT);
        bspMap_ = new List<AtlasRegion>[rows, cols];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                bspMap_[y, x] = [];
            }
        }
        // One point for each pixel column, all at row 0, already in the order Pack expects.
        heightMap_ = new HeightPoint[W];
        for (int x = 0; x < W; x++)
        {
            heightMap_[x] = new HeightPoint(x, 0);
        }
    }

    private void EnterHints()
    {
        // Entries go into the cells themselves, without an image, so their places stay reserved
        // before the images arrive.
        foreach (AtlasRegion entry in hintRegions_.Values)
        {
            if (entry.X != -1)
            {
                RegistBSP(entry);
            }
        }
        // Copies only as many points as both skylines have. Surplus hint points are ignored, and
        // surplus columns keep the row 0 that ResetGrid gave them.
        for (int i = 0; i < Math.Min(hintHeightMap_.Length, heightMap_.Length); i++)
        {
            heightMap_[i].Set(hintHeightMap_[i].X, hintHeightMap_[i].Y);
        }
    }

    private bool Blocked(int x, int y, int width, int height)
    {
        bspList_.Clear();
        int[] r = GetBspRect(x, y, width, height);
        for (int cy = r[1]; cy <= r[3]; cy++)
        {
            for (int cx = r[0]; cx <= r[2]; cx++)
            {
                foreach (AtlasRegion region in bspMap_[cy, cx])
                {
                    // A region usually lies in several cells; it is collected once so that it is
                    // tested once.
                    if (!bspList_.Contains(region))
                    {
                        bspList_.Add(region);
                    }
                }
            }
        }
        foreach (AtlasRegion region in bspList_)
        {
            // Keeps one free pixel on each side. Against a region in columns 0 to 9, x = 10 is
            // refused (9 >= 9) and x = 11 passes on that side (9 >= 10 is false).
            if ((region.Valid || region.Hint)
                && region.X + region.Width - 1 >= x - MARGIN && region.Y + region.Height - 1 >= y - MARGIN
                && x + width >= region.X && y + height >= region.Y)
            {
                return true;
            }
        }
        return false;
    }

    private void UseSpace(AtlasRegion region, AtlasRegion space)
    {
        region.X = space.X;
        region.Y = space.Y;
        CopyPixels(region);
        // The space leaves the cells and the list before the region is registered, or its full
        // rectangle would go on blocking the skyline.
        UnregistBSP(space);
        spaces_.Remove(space);
        Placed(region, index: true);
    }

    private void Placed(AtlasRegion region, bool index)
    {
        region.Valid = true;
        if (region.Image is { image_: not null } image)
        {
            // The image's own texture goes only now, so CopyPixels must have run before, as it
            // reads from the image when no pixels were prepared.
            image.Release();
        }
        if (index)
        {
            RegistBSP(region);
            change_ = true;
        }
        region.Pixels = null;
    }

    private void CopyPixels(AtlasRegion region)
    {
        // Pixels prepared by the caller win; during compaction they are the only copy of an image
        // whose texture was released.
        region.Pixels ??= region.Image?.GetNativePixels(0, 0, region.Width, region.Height);
        if (region.Pixels != null && imgAtlas_ != null)
        {
            // Regions count rows from the top, native pixels from the bottom. In an atlas 256
            // high, a region at Y 10 with height 20 starts at native row 256 − 10 − 20 = 226.
            imgAtlas_.SetNativePixels(region.X, H - region.Y - region.Height, region.Width, region.Height, region.Pixels);
        }
    }

    private Color32[]? NativeOf(AtlasRegion region) =>
        imgAtlas_?.GetNativePixels(region.X, H - region.Y - region.Height, region.Width, region.Height);

    private void ReplaceInCells(AtlasRegion old, AtlasRegion replacement)
    {
        foreach (List<AtlasRegion> cell in bspMap_)
        {
            int i = cell.IndexOf(old);
            if (i >= 0)
            {
                // Swapped in place, so the rectangle stays blocked without being registered again.
                // This is right only because both have the same rectangle.
                cell[i] = replacement;
            }
        }
    }

    private static void GiveOwnTexture(Image image, int width, int height, Color32[] native)
    {
        Image.OnMain(() =>
        {
            IRenderDevice device = Image.Device() ?? throw new InvalidOperationException("a texture needs a running engine");
            // Four bytes per pixel in the order R, G, B, A. The rows keep the order of the native
            // array, which must hold no more than width × height pixels.
            byte[] rgba = new byte[width * height * 4];
            for (int i = 0; i < native.Length; i++)
            {
                rgba[i * 4] = native[i].R;
                rgba[(i * 4) + 1] = native[i].G;
                rgba[(i * 4) + 2] = native[i].B;
                rgba[(i * 4) + 3] = native[i].A;
            }
            image.image_ = device.CreateTexture(width, height, rgba, TextureFilter.Point, TextureWrap.Clamp);
            image.Upload();
        });
    }

    internal string DuplicateReport()
    {
        var counts = new Dictionary<string, (int Count, string Line)>(StringComparer.Ordinal);
        // Keeps the order of first appearance, which a Dictionary does not promise. Three images
        // with the same name and size still give one line.
        var order = new List<string>();
        foreach (AtlasRegion r in regions_)
        {
            string? name = r.Image?.GetFullName();
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            string key = Key(name, r.Width, r.Height);
            if (counts.TryGetValue(key, out var seen))
            {
                counts[key] = (seen.Count + 1, seen.Line);
            }
            else
            {
                counts[key] = (1, name + " (" + Num(r.Width) + "x" + Num(r.Height) + ")");
                order.Add(key);
            }
        }
        var text = new StringBuilder();
        foreach (string key in order)
        {
            if (counts[key].Count > 1)
            {
                text.Append(counts[key].Line).Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Names the images that found no place, one per line; the text is empty when there are none.
    /// </summary>
    internal string OverReport() =>
        string.Join("\n", regions_.Where(r => !r.Valid && r.Image != null).Select(r => r.Image!.GetFullName()));
}
