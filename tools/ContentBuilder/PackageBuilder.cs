using System.Globalization;
using System.Text;
using Packer;

namespace ContentBuilder;

/// <summary>
/// One resource package being made: its images and sprite animations by index, the pictures that the animations cut
/// from packed onto sheets of at most <see cref="SheetSize"/> pixels a side, and the archive with its list files
/// ("img.inf", "seb.inf", or the names given), every line carrying its index.
/// </summary>
public sealed class PackageBuilder
{
    /// <summary>The largest side of any picture a package holds.</summary>
    public const int SheetSize = 256;

    private readonly SortedDictionary<int, Picture> images_ = [];
    private readonly SortedDictionary<int, SebBuilder> sebs_ = [];
    private readonly List<Sheet> sheets_ = [];
    private readonly int sheetBase_;

    /// <param name="name">The package's archive name ("com.dat").</param>
    /// <param name="sheetBase">The image index of the first sheet; sheets take the indexes after it.</param>
    /// <param name="prefix">A prefix of the file names inside the archive (for sets sharing one archive).</param>
    public PackageBuilder(string name, int sheetBase = 0, string prefix = "")
    {
        Name = name;
        sheetBase_ = sheetBase;
        Prefix = prefix;
    }

    public string Name { get; }

    public string Prefix { get; }

    public IReadOnlyDictionary<int, SebBuilder> Sebs => sebs_;

    public IReadOnlyDictionary<int, Picture> Images => images_;

    /// <summary>Adds a whole picture at image index <paramref name="index"/>.</summary>
    public void AddImage(int index, Picture picture)
    {
        if (!images_.TryAdd(index, picture))
        {
            throw new ContentException(Name, "image " + index.ToString(CultureInfo.InvariantCulture), "is made twice");
        }
    }

    /// <summary>Adds a sprite animation at index <paramref name="index"/>.</summary>
    public SebBuilder AddSeb(int index, SebBuilder seb)
    {
        if (!sebs_.TryAdd(index, seb))
        {
            throw new ContentException(Name, "seb " + index.ToString(CultureInfo.InvariantCulture), "is made twice");
        }
        return seb;
    }

    /// <summary>
    /// The colour (0xRRGGBBAA) that frame <paramref name="frame"/> of sprite <paramref name="seb"/> shows at (x, y)
    /// from its origin: that of the topmost layer inked there (a filled rectangle, or a cut pixel of alpha at least
    /// half); 0 where nothing is.
    /// </summary>
    public uint PixelAt(int seb, int frame, int x, int y)
    {
        SebBuilder s = sebs_[seb];
        for (int layer = s.Layers - 1; layer >= 0; layer--)
        {
            if (s.Get(frame, layer) is not { } r || x < r.X || y < r.Y || x >= r.X + r.W || y >= r.Y + r.H)
            {
                continue;
            }
            if (r.TexId == DuvizUrurary.Resource.Seb.TEXID_FRECT)
            {
                return ((uint)r.Color << 8) | ((uint)r.Color >> 24);
            }
            if (r.TexId < 0)
            {
                continue;
            }
            Picture picture = images_.TryGetValue(r.TexId, out Picture? image) ? image : sheets_[r.TexId - sheetBase_].ToPicture();
            int u = r.U + (r.ReverseU ? r.W - 1 - (x - r.X) : x - r.X);
            int v = r.V + (r.ReverseV ? r.H - 1 - (y - r.Y) : y - r.Y);
            uint c = picture[u, v];
            if ((c & 0xFF) >= 0x80)
            {
                return c;
            }
        }
        return 0;
    }

    /// <summary>Packs <paramref name="picture"/> onto a sheet; the cut that draws it.</summary>
    public Cut Place(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Width > SheetSize || picture.Height > SheetSize)
        {
            throw new ContentException(Name, $"{picture.Width}x{picture.Height}", $"a picture is over {SheetSize} px a side");
        }
        for (int i = 0; i < sheets_.Count; i++)
        {
            if (sheets_[i].TryPlace(picture, out int u, out int v))
            {
                return new Cut(sheetBase_ + i, u, v, picture.Width, picture.Height);
            }
        }
        var sheet = new Sheet();
        sheets_.Add(sheet);
        _ = sheet.TryPlace(picture, out int u0, out int v0);
        return new Cut(sheetBase_ + sheets_.Count - 1, u0, v0, picture.Width, picture.Height);
    }

    /// <summary>The archive entries: the list files under the given names, the pictures and the animations.</summary>
    public void AddTo(ArchiveBuilder archive, string imageList = "img.inf", string sebList = "seb.inf")
    {
        ArgumentNullException.ThrowIfNull(archive);
        var all = new SortedDictionary<int, Picture>(images_);
        for (int i = 0; i < sheets_.Count; i++)
        {
            if (!all.TryAdd(sheetBase_ + i, sheets_[i].ToPicture()))
            {
                throw new ContentException(Name, "image " + (sheetBase_ + i).ToString(CultureInfo.InvariantCulture), "a sheet takes the index of a picture");
            }
        }
        var images = new StringBuilder();
        foreach ((int index, Picture picture) in all)
        {
            string file = FileName(index, "png");
            images.Append(CultureInfo.InvariantCulture, $"{index}\t{file}\n");
            archive.Add(file, picture.ToPng());
        }
        var sebs = new StringBuilder();
        foreach ((int index, SebBuilder seb) in sebs_)
        {
            string file = FileName(index, "seb");
            sebs.Append(CultureInfo.InvariantCulture, $"{index}\t{file}\n");
            byte[] bytes;
            try
            {
                bytes = seb.ToBytes();
            }
            catch (InvalidDataException e)
            {
                throw new ContentException(Name, "seb " + index.ToString(CultureInfo.InvariantCulture), e.Message);
            }
            archive.Add(file, bytes);
        }
        archive.AddText(imageList, images.ToString());
        archive.AddText(sebList, sebs.ToString());
    }

    /// <summary>The archive of this package alone.</summary>
    public byte[] ToArchive()
    {
        var archive = new ArchiveBuilder();
        AddTo(archive);
        return archive.ToArray();
    }

    private string FileName(int index, string extension) =>
        Prefix + index.ToString("D3", CultureInfo.InvariantCulture) + "." + extension;

    // A sheet filled shelf by shelf, left to right, one pixel apart.
    private sealed class Sheet
    {
        private readonly List<(Picture Picture, int U, int V)> placed_ = [];
        private int x_;
        private int y_;
        private int shelf_;

        public bool TryPlace(Picture p, out int u, out int v)
        {
            if (x_ + p.Width > SheetSize)
            {
                x_ = 0;
                y_ += shelf_ + 1;
                shelf_ = 0;
            }
            if (y_ + p.Height > SheetSize)
            {
                u = v = 0;
                return false;
            }
            u = x_;
            v = y_;
            placed_.Add((p, u, v));
            x_ += p.Width + 1;
            shelf_ = Math.Max(shelf_, p.Height);
            return true;
        }

        public Picture ToPicture()
        {
            int w = placed_.Max(p => p.U + p.Picture.Width);
            int h = placed_.Max(p => p.V + p.Picture.Height);
            var sheet = new Picture(w, h);
            foreach ((Picture p, int u, int v) in placed_)
            {
                sheet.Blit(p, u, v);
            }
            return sheet;
        }
    }
}
