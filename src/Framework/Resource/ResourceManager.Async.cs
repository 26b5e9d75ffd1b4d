using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Resource;

/// <summary>
/// Operations over every image of a package, run on the main thread in slices of 200 ms so that frames go on when
/// they are started from another thread.
/// </summary>
public partial class ResourceManager
{
    /// <summary>Works on index <paramref name="index"/>; false once the index is past the end of the work.</summary>
    public delegate bool AsyncProcessMethod(int index);

    /// <summary>Makes every image resident.</summary>
    public void UseAllImages() => ForEachImage(image => image.Use());

    /// <summary>Lets every image's texture go; each is made again on its next use.</summary>
    public void UnuseAllImages() => ForEachImage(image => image.Unuse());

    /// <summary>
    /// Readies every image now: a "bin" image of a record package takes its bytes (palette applied) and its option
    /// data from the record's archive; every other image is made resident and kept from expiring.
    /// </summary>
    public void LoadJarImages() => ForEachImage(image =>
    {
        if (image.useBin_ && rsId_ != -1 && image.file_ is { } file)
        {
            JarInflater jar = OpenJarCache(rsId_, rcId_);
            byte[]? bytes = jar.GetData(file);
            if (bytes != null && image.paletteFile_ is { } palette && jar.GetData(palette) is { } colours)
            {
                bytes = Image.OverwritePaletteData(bytes, colours) ?? bytes;
            }
            image.src_ = bytes;
            string? option = null;
            try
            {
                option = Image.GetOptionFile(file);
            }
            catch (ArgumentException)
            {
            }
            image.optSrc_ = option != null && Has(jar, option) ? jar.GetData(option) : null;
            return;
        }
        image.Use();
        image.lockExpiration_ = true;
    });

    /// <summary>Lets every image's texture go, and for a record package its kept bytes too; the images stop expiring.</summary>
    public void DisposeJarImages() => ForEachImage(image =>
    {
        image.Unuse();
        if (rsId_ != -1)
        {
            image.src_ = null;
            image.optSrc_ = null;
        }
        image.lockExpiration_ = true;
    });

    /// <summary>
    /// Runs <paramref name="method"/> on the indexes 0, 1, 2, ... until it answers false, in main-thread slices of
    /// <paramref name="yieldTime"/> milliseconds each queued there and waited for; at once on the main thread.
    /// </summary>
    public static void StartAsyncTask(int yieldTime, AsyncProcessMethod method)
    {
        ArgumentNullException.ThrowIfNull(method);
        int next = 0;
        bool done = false;
        while (!done)
        {
            MainThreadRunner(() =>
            {
                long start = JSystem.CurrentTimeMillis();
                while (true)
                {
                    if (!method(next))
                    {
                        done = true;
                        return;
                    }
                    next++;
                    if (JSystem.CurrentTimeMillis() - start >= yieldTime)
                    {
                        return;
                    }
                }
            });
        }
    }

    private void ForEachImage(Action<Image> action)
    {
        Image?[]? images = img;
        if (images == null)
        {
            return;
        }
        StartAsyncTask(AsyncYieldTime, i =>
        {
            if (i >= images.Length)
            {
                return false;
            }
            if (images[i] is { } image)
            {
                action(image);
            }
            return true;
        });
    }
}
