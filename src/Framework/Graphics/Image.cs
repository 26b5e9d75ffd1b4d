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

    /// <summary>Releases the image; width and height become 0.</summary>
    public virtual void Dispose()
    {
        Width = 0;
        Height = 0;
        GC.SuppressFinalize(this);
    }
}
