using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Util;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The process-wide owner of the image atlases by id: creates and checks them, packs images and batches with
/// overflow into further atlases, takes images out, compacts, loads prebuilt atlases and exports them. Atlas work
/// runs on the main thread; callers on other threads wait.
/// </summary>
public sealed class ImageAtlasManager : IDisposable
{
    private static ImageAtlasManager? instance_;
    private readonly List<ImageAtlas?> imageAtlas_ = [];
    private bool enable_ = true;
    private bool loadAtlas_;
    private bool isAtlasLoading_;

    public static ImageAtlasManager GetInstance() => instance_ ??= new ImageAtlasManager();

    /// <summary>Atlas texture uploads are held back while set.</summary>
    public bool LockApply { get; set; }

    public bool IsAtlasLoading => isAtlasLoading_;

    public bool IsLoadAtlas => loadAtlas_;

    public bool IsEnable() => enable_;

    public void SetEnable(bool enable) => enable_ = enable;

    public int GetAtlasCount() => imageAtlas_.Count;

    /// <exception cref="ArgumentOutOfRangeException">The id is beyond the list.</exception>
    public ImageAtlas? GetAtlas(int id) => imageAtlas_[id];

    /// <summary>Makes (or resets and keeps) the atlas at <paramref name="id"/>; nothing while atlases are disabled.</summary>
    public void CreateImageAtlas(int id, int width, int height, Image.Format format, Image.Filter filter)
    {
        if (!enable_)
        {
            return;
        }
        while (imageAtlas_.Count <= id)
        {
            imageAtlas_.Add(null);
        }
        Image.OnMain(() =>
        {
            Image.Format f = format == Image.Format.Default ? Image.Format.ARGB32 : format;
            Image.Filter fl = Image.Resolve(filter);
            ImageAtlas? atlas = imageAtlas_[id];
            if (atlas is { Type: ImageAtlas.Types.Load })
            {
                atlas.Dispose();
                imageAtlas_[id] = null;
            }
            else if (atlas != null)
            {
                atlas.AtlasToImages();
                Image? image = atlas.GetImage();
                if (image != null && image.Width == Image.GetPowerOf2Value(width) && image.Height == Image.GetPowerOf2Value(height)
                    && image.format_ == f)
                {
                    atlas.Reset();
                    image.SetFilterMode(fl);
                    return;
                }
                atlas.Dispose();
                imageAtlas_[id] = null;
            }
            imageAtlas_[id] = ImageAtlas.CreateImageAtlas(id, width, height, f, fl);
        });
    }

    /// <summary>Keeps an atlas of the right size (or any, for a size below 1); otherwise makes one of that size (512 for below 1).</summary>
    public void CheckAtlas(int id, int size)
    {
        ImageAtlas? atlas = id < imageAtlas_.Count ? imageAtlas_[id] : null;
        if (atlas != null && (size < 1 || (atlas.GetImage() is { } image && image.Width == size && image.Height == size)))
        {
            return;
        }
        CreateImageAtlas(id, size < 1 ? 512 : size, size < 1 ? 512 : size, Image.Format.ARGB32, Image.Filter.Default);
    }

    /// <summary>Packs one image into atlas <paramref name="id"/> (made at 512 × 512 when missing).</summary>
    public Image.Result ImageToAtlas(int id, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        try
        {
            return Image.OnMain(() =>
            {
                if (id >= imageAtlas_.Count || imageAtlas_[id] == null)
                {
                    CreateImageAtlas(id, 512, 512, Image.Format.ARGB32, Image.Filter.Default);
                }
                ImageAtlas.AtlasRegion? region = imageAtlas_[id]?.ImageToAtlas(image);
                if (region == null)
                {
                    return Image.Result.Failure;
                }
                return region.Valid || region.Hint ? Image.Result.Success : Image.Result.Over;
            });
        }
        catch (Exception e) when (e is not Lang.JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("ImageAtlasManager.ImageToAtlas " + e);
            }
            return Image.Result.Failure;
        }
    }

    public void ImageToAtlas(int id, int size, Image?[] images, string? hint) => ImageToAtlas(id, 1, size, images, hint);

    /// <summary>Packs a batch, largest first, into atlas <paramref name="id"/> and up to <paramref name="max"/> − 1 further ones; one upload per atlas at the end.</summary>
    public void ImageToAtlas(int id, int max, int size, Image?[] images, string? hint)
    {
        ArgumentNullException.ThrowIfNull(images);
        LockApply = true;
        try
        {
            CheckAtlas(id, size);
            if (hint != null)
            {
                GetAtlas(id)?.SetHint(hint, null);
            }
            ImageAtlas.SortForAtlas(images);
            var over = new List<Image>();
            foreach (Image? image in images)
            {
                if (image != null && image.SetImageAtlasId(id) == Image.Result.Over)
                {
                    over.Add(image);
                }
            }
            int current = id;
            while (over.Count > 0)
            {
                GetAtlas(current)?.RaiseHeightMap();
                over = [.. over.Where(i => i.SetImageAtlasId(current) == Image.Result.Over)];
                if (over.Count == 0)
                {
                    break;
                }
                current++;
                if (current > id + max - 1)
                {
                    break;
                }
                CheckAtlas(current, size);
                over = [.. over.Where(i => i.SetImageAtlasId(current) == Image.Result.Over)];
            }
            foreach (Image image in over)
            {
                // Left out of every atlas: it keeps drawing from its own texture.
                AtlasToImage(image);
                image.imageAtlasId_ = -1;
            }
        }
        finally
        {
            LockApply = false;
            ApplyReserved();
        }
    }

    /// <summary>Takes the image out of its atlas, giving it its pixels back when it has no texture of its own.</summary>
    public void AtlasToImage(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Image.OnMain(() =>
        {
            if (image.atlasRegion_?.Atlas is not { } atlas)
            {
                return;
            }
            if (image.image_ != null)
            {
                atlas.RemoveAtlas(image);
            }
            else
            {
                atlas.AtlasToImage(image);
            }
        });
    }

    public void RemoveAtlas(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Image.OnMain(() => image.atlasRegion_?.Atlas?.RemoveAtlas(image));
    }

    /// <summary>Compacts every atlas (−1) or one.</summary>
    public void Compaction(int id)
    {
        if (!enable_)
        {
            return;
        }
        Image.OnMain(() =>
        {
            for (int i = 0; i < imageAtlas_.Count; i++)
            {
                if (id == -1 || id == i)
                {
                    imageAtlas_[i]?.Compaction();
                }
            }
        });
    }

    /// <summary>Disposes every atlas, last id first; the list keeps its length.</summary>
    public void Dispose()
    {
        Image.OnMain(() =>
        {
            for (int i = imageAtlas_.Count - 1; i >= 0; i--)
            {
                imageAtlas_[i]?.Dispose();
                imageAtlas_[i] = null;
            }
        });
    }

    public void Dispose(int id)
    {
        Image.OnMain(() =>
        {
            if (id >= 0 && id < imageAtlas_.Count)
            {
                imageAtlas_[id]?.Dispose();
                imageAtlas_[id] = null;
            }
        });
    }

    /// <summary>Loads a prebuilt atlas image with its hint text into atlas <paramref name="id"/>.</summary>
    public void LoadImageAtlas(int id, Image image, string? hint, string[]? excludeFiles)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!enable_)
        {
            return;
        }
        isAtlasLoading_ = true;
        LockApply = true;
        try
        {
            CheckAtlas(id, Image.GetPowerOf2Value(Math.Max(image.Width, image.Height)));
            if (id < imageAtlas_.Count && imageAtlas_[id] is { } atlas)
            {
                atlas.Load(image, hint, excludeFiles);
                loadAtlas_ = true;
            }
        }
        finally
        {
            isAtlasLoading_ = false;
            LockApply = false;
            ApplyReserved();
        }
    }

    /// <summary>The image cut from the first loaded atlas that has a place for it, or null.</summary>
    public Image? LoadImageFromAtlas(string file, byte[]? data)
    {
        foreach (ImageAtlas? atlas in imageAtlas_)
        {
            if (atlas is { Type: ImageAtlas.Types.Load } && atlas.LoadImageFromAtlas(file, data) is { } image)
            {
                return image;
            }
        }
        return null;
    }

    /// <summary>Exports every atlas with regions into the data folder's "atlas" folder, emptied first.</summary>
    public void SavePng()
    {
        EmptyExportFolder();
        foreach (ImageAtlas? atlas in imageAtlas_)
        {
            if (atlas is { Regions.Count: > 0 })
            {
                Export(atlas);
            }
        }
    }

    public void SavePng(int id)
    {
        EmptyExportFolder();
        if (id >= 0 && id < imageAtlas_.Count && imageAtlas_[id] is { Regions.Count: > 0 } atlas)
        {
            Export(atlas);
        }
    }

    public void SavePng(ImageAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Export(atlas);
    }

    private static void EmptyExportFolder()
    {
        // The export's "atlas/" entry is a folder of the data folder.
        if (Storage.GetFolder(Storage.MEDIA_DATAFOLDER) is { } root)
        {
            string folder = Path.Combine(root, "atlas");
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
            Engine.Storage.AtomicFile.CreateDirectory(folder);
        }
    }

    private static void Export(ImageAtlas atlas)
    {
        string name = atlas.GetImage()?.name ?? "ImageAtlas" + atlas.Id;
        string b = "atlas/" + name;
        Storage.Write(Storage.MEDIA_DATAFOLDER, false, b + ".png", atlas.GetPng(true));
        Storage.Write(Storage.MEDIA_DATAFOLDER, false, b + "_check.png", atlas.GetPng(false));
        Storage.Write(Storage.MEDIA_DATAFOLDER, false, b + ".txt", Encoding.UTF8.GetBytes(atlas.GetHint()));
        string over = atlas.OverReport();
        if (over.Length > 0)
        {
            Storage.Write(Storage.MEDIA_DATAFOLDER, false, b + "_over.txt", Encoding.UTF8.GetBytes(over));
        }
        string duplicates = atlas.DuplicateReport();
        if (duplicates.Length > 0)
        {
            Storage.Write(Storage.MEDIA_DATAFOLDER, false, b + "_重複.txt", Encoding.UTF8.GetBytes(duplicates));
        }
    }

    private void ApplyReserved()
    {
        Image.OnMain(() =>
        {
            foreach (ImageAtlas? atlas in imageAtlas_)
            {
                if (atlas is { ReservedApply: true })
                {
                    atlas.Apply();
                }
            }
        });
    }

    internal static void ResetForTests() => instance_ = null;
}
