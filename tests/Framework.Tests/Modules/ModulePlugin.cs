using DuvizUrurary.App;
using DuvizUrurary.Secure;

namespace Framework.Tests.Modules;

/// <summary>The container plug-in of the test module: its key and the play data it reports.</summary>
public sealed class ModulePlugin : IContainerPlugin
{
    public static byte[] Key { get; set; } = [0x11, 0x22, 0x33];

    public Dictionary<string, object?> GetGamePlayData(string[] args) => new() { ["args"] = string.Join(",", args) };

    public SecureByteArray GetEncryptionKey() => new(Key);
}
