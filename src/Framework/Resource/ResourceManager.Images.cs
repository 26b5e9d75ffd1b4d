using DuvizUrurary.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The images of a package by index, with the replacement images.</summary>
public partial class ResourceManager
{
    /// <summary>The package's images by list index; a null entry is an index no list line gave or whose image failed to load.</summary>
    public Image?[]? img = [];

    /// <summary>Replacement images by image index, drawn in place of the package's own while not disposed.</summary>
    public Dictionary<int, Image>? CustomImages { get; set; } = [];

    /// <summary>The images the package holds, in index order, empty slots left out.</summary>
    public IReadOnlyList<Image> Images => [.. (img ?? []).OfType<Image>()];

    /// <summary>The replacement of image <paramref name="index"/> when there is one not disposed, else the package's own image; null when neither exists.</summary>
    public Image? GetImage(int index)
    {
        if (CustomImages != null && CustomImages.TryGetValue(index, out Image? custom) && !custom.isDisposed_)
        {
            return custom;
        }
        Image?[]? images = img;
        return images != null && (uint)index < (uint)images.Length ? images[index] : null;
    }
}
