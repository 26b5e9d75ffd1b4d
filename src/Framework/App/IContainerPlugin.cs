using DuvizUrurary.Secure;

namespace DuvizUrurary.App;

/// <summary>What a module other than the root serves the others: its play data and its scramble key.</summary>
public interface IContainerPlugin
{
    /// <summary>Play data the module reports about itself.</summary>
    Dictionary<string, object?> GetGamePlayData(string[] args);

    /// <summary>The module's scramble key.</summary>
    SecureByteArray GetEncryptionKey();
}
