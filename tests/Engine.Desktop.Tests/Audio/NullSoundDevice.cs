using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Audio;

/// <summary>
/// Points ALSA at a device that discards everything, before raylib first opens the sound device, so that the
/// tests exercise a real device without making a sound. A setting already given by the environment is kept
/// (CI may point it elsewhere, or at nothing, to test the no-device path).
/// </summary>
internal static partial class NullSoundDevice
{
    public const string Variable = "ALSA_CONFIG_PATH";

    private static readonly Lazy<bool> Installed = new(Install);

    /// <summary>True when these tests set up the null device themselves, so a device must open.</summary>
    public static bool Ensure() => Installed.Value;

    private static bool Install()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return false;
        }

        string path = Path.Combine(AppContext.BaseDirectory, "null-sound-device.conf");
        const string Config = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";
        if (!File.Exists(path) || File.ReadAllText(path) != Config)
        {
            File.WriteAllText(path, Config);
        }

        // ALSA reads the native environment; Environment.SetEnvironmentVariable does not reach it.
        if (SetEnv(Variable, path, 1) != 0)
        {
            return false;
        }

        Environment.SetEnvironmentVariable(Variable, path);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
