namespace DuvizUrurary.Graphics;

/// <summary>
/// A drawable image. This holds what the log's statistics and the class layer read of it (its name and size);
/// decoding and the texture behind it are the drawing layer's.
/// </summary>
public class Image : IDisposable
{
    /// <summary>The image's name text; may be empty.</summary>
    public string name = "";

    public Image()
    {
    }

    public Image(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        this.name = name;
    }

    /// <summary>Width in pixels; 0 once disposed.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels; 0 once disposed.</summary>
    public int Height { get; protected set; }

    /// <summary>Whether the image of a resource package is unloaded after <see cref="ValidateFrames"/> frames without use.</summary>
    public bool Expires { get; private set; }

    /// <summary>Frames of validity without use while <see cref="Expires"/> is set.</summary>
    public int ValidateFrames { get; private set; }

    /// <summary>
    /// Puts the image under the expiry check with <paramref name="validateFrames"/> frames of validity, or, with
    /// <paramref name="yes"/> false, takes it out so that it stays loaded.
    /// </summary>
    public void SetExpiration(bool yes, int validateFrames)
    {
        Expires = yes;
        ValidateFrames = validateFrames;
    }

    /// <summary>
    /// Starts a new frame's time budget for loading images in the background; called at the start of every frame.
    /// No image loads in the background yet.
    /// </summary>
    public static void ResetFrameLoadBudget()
    {
    }

    /// <summary>Releases the image; width and height become 0.</summary>
    public virtual void Dispose()
    {
        Width = 0;
        Height = 0;
        GC.SuppressFinalize(this);
    }
}
