using System.Reflection;
using DuvizUrurary.IO;

namespace DuvizUrurary.Resource;

/// <summary>Loading a package from the archive embedded in a code module, or packaged under that name.</summary>
public partial class ResourceManager
{
    /// <summary>
    /// Loads the package archived under <paramref name="name"/> among the embedded resources of
    /// <paramref name="module"/>, or else the packaged file of that name; the archive is opened, loaded and closed.
    /// </summary>
    /// <exception cref="IOException">No archive of that name exists, or it is not a readable archive; the message names it.</exception>
    /// <exception cref="FormatException">A list file of the archive holds a malformed number.</exception>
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
            LoadReady(archive);
            if (!loaded_)
            {
                folder_ = name;
            }
            LoadStart(archive, 0);
        }
        finally
        {
            archive.Close();
        }
    }
}
