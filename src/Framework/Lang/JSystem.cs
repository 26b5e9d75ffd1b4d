using System.Runtime.InteropServices;

namespace DuvizUrurary.Lang;

/// <summary>The system services of a phone runtime: wall-clock milliseconds, array copy, exit, collection, properties.</summary>
public static partial class JSystem
{
    private static volatile Func<long>? clock_;

    private static readonly Lazy<string> deviceModel_ = new(() => RuntimeInformation.OSDescription.Trim());

    /// <summary>
    /// Milliseconds since 1970-01-01 00:00:00 UTC of the device's UTC clock (not the trusted clock).
    /// </summary>
#pragma warning disable RS0030 // This is the injectable device clock: the platform's time when none is injected.
    public static long CurrentTimeMillis() => clock_?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
#pragma warning restore RS0030

    /// <summary>
    /// Replaces the device clock read by <see cref="CurrentTimeMillis"/> (null restores the platform's), so that
    /// tests and tools control time.
    /// </summary>
    public static void SetClock(Func<long>? clock) => clock_ = clock;

    /// <summary>
    /// Copies <paramref name="length"/> elements between two arrays of the same element kind. Overlapping ranges of
    /// one array copy as if through a temporary.
    /// </summary>
    /// <exception cref="ArgumentException">A range lies outside an array, or the element kinds differ (value
    /// elements must be of one type; reference element types must be related).</exception>
    /// <exception cref="InvalidCastException">A reference element cannot be stored in the target array.</exception>
    public static void Arraycopy(Array src, int srcPos, Array dest, int destPos, int length)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dest);
        Type srcType = src.GetType().GetElementType()!;
        Type destType = dest.GetType().GetElementType()!;
        bool sameKind = srcType == destType
            || (!srcType.IsValueType && !destType.IsValueType
                && (destType.IsAssignableFrom(srcType) || srcType.IsAssignableFrom(destType)));
        if (!sameKind)
        {
            throw new ArgumentException($"Cannot copy {srcType.Name} elements into an array of {destType.Name}", nameof(dest));
        }
        Array.Copy(src, srcPos, dest, destPos, length);
    }

    /// <summary>Ends the process with <paramref name="status"/>.</summary>
    public static void Exit(int status) => JRuntime.GetRuntime().Exit(status);

    /// <summary>Asks the memory manager to collect.</summary>
    public static void Gc() => JRuntime.GetRuntime().Gc();

    /// <summary>
    /// For "microedition.platform" and "Platform" the device model (on the desktop, the operating system's
    /// description); null for any other key.
    /// </summary>
    public static string? GetProperty(string? key) => key is "microedition.platform" or "Platform" ? DeviceModel : null;

    /// <summary>The device model text that the platform property answers.</summary>
    internal static string DeviceModel => deviceModel_.Value;
}
