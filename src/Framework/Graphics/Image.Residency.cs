using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Residency: a source image makes its texture on first use and lets it go when it has not been drawn for its
/// validity or when too many source images are resident; created and enrolled images are disposed instead.
/// </summary>
public partial class Image
{
    /// <summary>Makes an image from no arguments; the image that <see cref="CreateAsyncImage"/> fills.</summary>
    public delegate Image CreateAsyncMethod();

    internal static ImageAtlasManager? atlasMan_;
    internal static readonly FastVector<Image> sourceImageList_ = new();
    internal static int sourceImagePixels_;
    internal static int sourceImageMaxCount_;
    internal static int sourceImageMaxPixels_;
    internal static int sourceImageValidateFrames_;
    internal static long asyncImageTime_;
    private static readonly Lock asyncImageLock_ = new();

    // A failed decode is not tried again by CheckUse on every draw; an explicit Use tries again.
    private bool decodeFailed_;

    /// <summary>Frames of validity without use, -1 for the global value.</summary>
    public int ValidateFrames => localSourceImageValidateFrames_;

    /// <summary>Whether the image is under the expiry check.</summary>
    public bool Expires => !lockExpiration_;

    /// <summary>Pixels of the listed source images.</summary>
    public static int SourceImagePixels => sourceImagePixels_;

    /// <summary>The listed resident images, oldest first (a copy).</summary>
    public static IReadOnlyList<Image> SourceImages => [.. sourceImageList_];

    /// <summary>Whether the image has a source to make its texture from.</summary>
    internal bool HasSource => src_ != null || file_ != null;

    /// <summary>Makes the texture of a source image that has none, on the main thread.</summary>
    public void Use()
    {
        if (image_ == null && HasSource && !isDisposed_)
        {
            OnMain(UseStep);
        }
    }

    /// <summary>Called before every draw: makes the texture when there is none and no atlas region; errors are logged, not raised.</summary>
    public void CheckUse()
    {
        if (image_ != null || (atlasRegion_ != null && atlasRegion_.Valid) || decodeFailed_ || !HasSource)
        {
            return;
        }
        try
        {
            Use();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("imageCheckUse " + e);
            }
        }
    }

    /// <summary>Releases the texture of a source or created image, on the main thread; it is made again on next use.</summary>
    public void Unuse()
    {
        if (image_ != null && (HasSource || isCreateImage_))
        {
            OnMain(ReleaseStep);
        }
    }

    /// <summary>
    /// Destroys the texture (a texture shared with a loaded atlas is only forgotten); on the main thread.
    /// </summary>
    public void Release()
    {
        if (image_ == null)
        {
            return;
        }
        OnMain(() =>
        {
            object? texture = image_;
            image_ = null;
            if (texture == null || SharesLoadedAtlas(texture))
            {
                return;
            }
            (texture as IDisposable)?.Dispose();
        });
    }

    /// <summary>Ends the image for good: texture, sources, block data and place in every list go.</summary>
    public virtual void Dispose()
    {
        if (!isDisposed_)
        {
            Unuse();
            if (Config.COUNT_ENABLE && image_ != null)
            {
                Config.createImageArea_ -= width_ * height_;
            }
            Release();
            if (imageAtlasId_ != -1 && atlasRan && ImageAtlasManager.GetInstance().IsEnable())
            {
                ImageAtlasManager.GetInstance().RemoveAtlas(this);
            }
            if (sourceImageList_.Contains(this))
            {
                sourceImageList_.RemoveElement(this);
                if (isCreateImage_)
                {
                    sourceImagePixels_ -= width_ * height_;
                }
            }
            images_ = null;
            optimize_ = null;
            src_ = null;
            optSrc_ = null;
            file_ = null;
            paletteFile_ = null;

            // Nothing can draw a disposed image: its queued texts and balloons go with its touch areas.
            ReleaseRenderTasks();
        }
        pixels_ = null;
        width_ = 0;
        height_ = 0;
        isDisposed_ = true;
        lock (all_)
        {
            all_.Remove(this);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Puts the image under the expiry check with its own validity, or with <paramref name="yes"/> false locks it
    /// against expiry. An image with no source that was not created blank is disposed when it expires.
    /// </summary>
    public void SetExpiration(bool yes, int validateFrames)
    {
        if (!HasSource && !isCreateImage_)
        {
            isForceExpiration_ = true;
            if (yes)
            {
                if (image_ != null && !sourceImageList_.Contains(this))
                {
                    sourceImageList_.Add(this);
                    checkCount_ = Config.checkCount_;
                }
            }
            else
            {
                sourceImageList_.RemoveElement(this);
            }
        }
        lockExpiration_ = !yes;
        localSourceImageValidateFrames_ = validateFrames;
    }

    public bool IsExpiration() => !lockExpiration_;

    public static void SetSourceImageMaxCount(int max) => sourceImageMaxCount_ = max;

    public static void SetSourceImageMaxPixels(int max) => sourceImageMaxPixels_ = max;

    public static void SetSourceImageValidateFrames(int frames) => sourceImageValidateFrames_ = frames;

    /// <summary>Marks the image drawn in the current frame.</summary>
    public void MarkUsed() => checkCount_ = Config.checkCount_;

    /// <summary>
    /// The expiry pass after each repaint, from the newest listed image to the oldest: an image unused for more
    /// than its validity is released, or disposed when it was created blank or enrolled without a source.
    /// </summary>
    public static void UnuseExpirationImages()
    {
        int counter = Config.checkCount_;
        for (int i = sourceImageList_.Size() - 1; i >= 0; i--)
        {
            if (i >= sourceImageList_.Size())
            {
                continue;
            }
            Image image = sourceImageList_.ElementAt(i);
            int frames = image.localSourceImageValidateFrames_ == -1
                ? sourceImageValidateFrames_
                : image.localSourceImageValidateFrames_;
            if (frames > 0 && !image.lockExpiration_ && counter - image.checkCount_ > frames)
            {
                Expire(image);
            }
        }
    }

    /// <summary>Starts a new frame's time budget for asynchronous image creation; called at the start of every frame.</summary>
    public static void ResetFrameLoadBudget() => Interlocked.Exchange(ref asyncImageTime_, 0);

    /// <summary>
    /// Returns at once an empty image that receives the state of the image <paramref name="method"/> makes on the
    /// main thread, about 10 ms of main-thread time per frame at most. The made image hands its texture over and
    /// leaves the lists; the returned one takes its place there.
    /// </summary>
    public static Image CreateAsyncImage(CreateAsyncMethod method)
    {
        ArgumentNullException.ThrowIfNull(method);
        var target = new Image();
        var worker = new JThread(() =>
        {
            JThread.Sleep(50);
            while (Interlocked.Read(ref asyncImageTime_) > 9)
            {
                JThread.Sleep(10);
            }
            lock (asyncImageLock_)
            {
                long start = JSystem.CurrentTimeMillis();
                OnMain(() => target.TakeOver(method()));
                long spent = JSystem.CurrentTimeMillis() - start;
                if (spent > 0)
                {
                    Interlocked.Add(ref asyncImageTime_, spent);
                }
            }
        });
        worker.Start();
        return target;
    }

    /// <summary>Puts the image into atlas <paramref name="id"/> (−1: out of any atlas); its texture is made resident first.</summary>
    public Result SetImageAtlasId(int id)
    {
        ImageAtlasManager manager = ImageAtlasManager.GetInstance();
        if (!manager.IsEnable())
        {
            return Result.Failure;
        }
        CheckUse();
        manager.AtlasToImage(this);
        imageAtlasId_ = id;
        if (id == -1)
        {
            return Result.Success;
        }
        return image_ == null ? Result.Failure : manager.ImageToAtlas(id, this);
    }

    // ---- Steps -------------------------------------------------------------------------------------------------

    private void UseStep()
    {
        if (image_ != null || isDisposed_)
        {
            return;
        }
        byte[]? bytes = src_ ?? ReadSource(file_, paletteFile_);
        byte[]? option = optSrc_;
        if (option == null && file_ != null && optimize_ == null && optimizeEx_ == null)
        {
            option = ReadOption(file_);
        }
        if (bytes == null)
        {
            decodeFailed_ = true;
            if (Config.PRINT)
            {
                Log.Info("Image.use() 失敗 [" + name + "]" + (file_ != null ? " file=" + file_ : ""));
            }
            return;
        }
        ITexture? texture = null;
        for (int tryCount = 0; texture == null; tryCount++)
        {
            try
            {
                texture = DecodeByteArray(bytes, requestFormat_, requestFilter_);
                break;
            }
            catch (OutOfMemoryException e) when (tryCount < LoadAttempts - 1)
            {
                CopeOutOfMemory(tryCount, e);
            }
        }
        if (texture == null)
        {
            if (!decodeFailed_)
            {
                Log.Info("Image.use() 失敗 [" + name + "] " + (file_ != null ? "file=" + file_ : "data")
                    + " does not decode (" + bytes.Length + " bytes)");
            }
            decodeFailed_ = true;
            return;
        }
        decodeFailed_ = false;
        image_ = texture;
        format_ = requestFormat_ == Format.Default ? DEFAULT_FORMAT : requestFormat_;
        filter_ = Resolve(requestFilter_);
        if (option != null)
        {
            LoadOptimize(option, null);
        }
        if (alphaType_ == -1)
        {
            alphaType_ = GetAlphaType(bytes);
        }
        width_ = texture.Width;
        height_ = texture.Height;
        checkCount_ = Config.checkCount_;
        sourceImageList_.Add(this);
        sourceImagePixels_ += width_ * height_;
        if (Config.COUNT_ENABLE)
        {
            Config.createImageArea_ += width_ * height_;
        }
        Evict();
        if (imageAtlasId_ != -1 && ImageAtlasManager.GetInstance().IsEnable())
        {
            ImageAtlasManager.GetInstance().ImageToAtlas(imageAtlasId_, this);
        }
    }

    private byte[]? ReadSource(string? file, string? palette)
    {
        if (file == null)
        {
            return null;
        }
        byte[]? bytes = ReadFromSource(file);
        if (bytes != null && palette != null && ReadFromSource(palette) is { } colours)
        {
            OverwritePaletteData(bytes, colours);
        }
        return bytes;
    }

    private byte[]? ReadOption(string file)
    {
        string optionFile;
        try
        {
            optionFile = GetOptionFile(file)!;
        }
        catch (ArgumentException)
        {
            return null;
        }
        return rsId_ == -1 && !Storage.Exists(Storage.MEDIA_RESOURCE, optionFile) ? null : ReadFromSource(optionFile);
    }

    private byte[]? ReadFromSource(string file)
    {
        if (rsId_ == -1)
        {
            return Storage.Exists(Storage.MEDIA_RESOURCE, file) ? Storage.Read(Storage.MEDIA_RESOURCE, false, file) : null;
        }
        return ReadFromRecord(file);
    }

    // The record's archive is opened once a frame for every image that reads from it; an unreadable record reads nothing.
    private byte[]? ReadFromRecord(string file)
    {
        try
        {
            JarInflater jar = ResourceManager.OpenJarCache(rsId_, rcId_);
            return jar.GetSize(file) == -1 ? null : jar.GetData(file);
        }
        catch (IOException e)
        {
            Log.Info("Image.use() 失敗 [" + name + "] record " + rcId_ + " of record store " + rsId_ + ": " + e.Message);
            return null;
        }
    }

    private void ReleaseStep()
    {
        bool listed = sourceImageList_.Contains(this);
        Release();
        if (listed)
        {
            sourceImageList_.RemoveElement(this);
            sourceImagePixels_ -= width_ * height_;
            if (Config.COUNT_ENABLE)
            {
                Config.createImageArea_ -= width_ * height_;
            }
        }
        if (imageAtlasId_ != -1 && ImageAtlasManager.GetInstance().IsEnable())
        {
            ImageAtlasManager.GetInstance().RemoveAtlas(this);
            imageAtlasId_ = -1;
        }
    }

    private static void Expire(Image image)
    {
        if (image.isCreateImage_ || image.isForceExpiration_)
        {
            image.Dispose();
        }
        else
        {
            image.Unuse();
        }
        // An image that kept its place (its pixels live only in an atlas, so there was nothing to release) leaves the list.
        DropStale(image);
    }

    private static void Evict()
    {
        while (sourceImageList_.Size() >= 2
            && ((sourceImageMaxCount_ > 0 && sourceImageMaxCount_ < sourceImageList_.Size())
                || (sourceImageMaxPixels_ > 0 && sourceImageMaxPixels_ < sourceImagePixels_)))
        {
            int counter = Config.checkCount_;
            Image? victim = null;
            long best = long.MinValue;
            for (int i = 0; i < sourceImageList_.Size() - 1; i++)
            {
                Image candidate = sourceImageList_.ElementAt(i);
                long score = ((long)(counter - candidate.checkCount_) * 1000) - ((long)candidate.width_ * candidate.height_ / 100);
                if (victim == null || score > best)
                {
                    victim = candidate;
                    best = score;
                }
            }
            if (victim == null)
            {
                return;
            }
            if (Config.USE_UNUSE_CHECK && counter - victim.checkCount_ == 1)
            {
                Log.Info("[" + victim.name + "] use-unuse");
            }
            Expire(victim);
        }
    }

    private static void DropStale(Image image)
    {
        if (sourceImageList_.Contains(image))
        {
            sourceImageList_.RemoveElement(image);
            if (!image.isForceExpiration_)
            {
                sourceImagePixels_ -= image.width_ * image.height_;
            }
        }
    }

    private void TakeOver(Image made)
    {
        Resource = made.Resource;
        name = made.name;
        width_ = made.width_;
        height_ = made.height_;
        format_ = made.format_;
        filter_ = made.filter_;
        requestFormat_ = made.requestFormat_;
        requestFilter_ = made.requestFilter_;
        src_ = made.src_;
        optSrc_ = made.optSrc_;
        file_ = made.file_;
        paletteFile_ = made.paletteFile_;
        rsId_ = made.rsId_;
        rcId_ = made.rcId_;
        useBin_ = made.useBin_;
        lockExpiration_ = made.lockExpiration_;
        standardWidth_ = made.standardWidth_;
        standardHeight_ = made.standardHeight_;
        CopyOptimize(made);
        checkCount_ = made.checkCount_;
        transparentColor_ = made.transparentColor_;
        isDisposed_ = made.isDisposed_;
        isCreateImage_ = made.isCreateImage_;
        isForceExpiration_ = made.isForceExpiration_;
        alpha_ = made.alpha_;
        alphaType_ = made.alphaType_;
        renderQueue_ = made.renderQueue_;
        imageAtlasId_ = made.imageAtlasId_;
        image_ = made.image_;
        pixels_ = made.pixels_;

        // The made image hands its texture over: this one takes its place in the source list, and it leaves every list.
        int index = sourceImageList_.IndexOf(made);
        if (index >= 0)
        {
            sourceImageList_.SetElementAt(this, index);
        }
        made.image_ = null;
        made.pixels_ = null;
        made.isDisposed_ = true;
        lock (all_)
        {
            all_.Remove(made);
        }
    }

    private static bool SharesLoadedAtlas(object texture)
    {
        if (!atlasRan)
        {
            return false;
        }
        ImageAtlasManager manager = ImageAtlasManager.GetInstance();
        for (int id = 0; id < manager.GetAtlasCount(); id++)
        {
            if (manager.GetAtlas(id) is { } atlas && atlas.IsLoadedTexture(texture))
            {
                return true;
            }
        }
        return false;
    }

    private static bool atlasRan => atlasMan_ != null;

    /// <summary>Forgets every image list and limit; the frame counter is the configuration's.</summary>
    internal static void ResetForTests()
    {
        sourceImageList_.RemoveAllElements();
        sourceImagePixels_ = 0;
        sourceImageMaxCount_ = 0;
        sourceImageMaxPixels_ = 0;
        sourceImageValidateFrames_ = 0;
        asyncImageTime_ = 0;
        lock (all_)
        {
            all_.Clear();
        }
        atlasMan_ = null;
        DEFAULT_FORMAT = Format.ARGB32;
        DEFAULT_FILTER = Filter.Point;
        copeOutOfMemoryEnable_ = true;
        ScalerBands = Environment.ProcessorCount;
        UploadCount = 0;
        StandaloneDevice = null;
        ImageAtlasManager.ResetForTests();
    }
}
