using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>An object with a byte form of its own, written and read by <see cref="StreamUtil"/>.</summary>
public interface ISerializable
{
    /// <summary>Writes the object's own form.</summary>
    void Serialize(OutputStream os);

    /// <summary>Reads the object's own form back into this object.</summary>
    void Deserialize(InputStream stream);
}
