using System.Reflection;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;

namespace DuvizUrurary.Resource;

/// <summary>Loading a package from the packaged resources of a code module.</summary>
public partial class ResourceManager
{
    private readonly List<Image> images_ = [];

    /// <summary>The images of the loaded package.</summary>
    public IReadOnlyList<Image> Images => images_;

    /// <summary>
    /// Loads the package archived under <paramref name="name"/> among the packaged resources of
    /// <paramref name="module"/>: the archive is opened, checked and closed again.
    /// </summary>
    /// <exception cref="IOException">No archive of that name is packaged, or it is not a readable archive; the message names it.</exception>
    public void Load(Assembly module, string name)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentException.ThrowIfNullOrEmpty(name);
        JarInflater archive;
        try
        {
            archive = new JarInflater(module, name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            throw new IOException($"the resource package \"{name}\" cannot be opened: {e.Message}", e);
        }
        try
        {
            _ = archive.GetFiles()
                ?? throw new IOException($"the resource package \"{name}\" is not a readable archive");
            Load(name, 0);
        }
        finally
        {
            archive.Close();
        }
    }
}
