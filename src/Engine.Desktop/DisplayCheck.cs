using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Raised before any window call when there is no display to open a window on.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// Finds out whether a window can be opened. raylib's InitWindow crashes the whole process natively when
/// there is no display, so this runs first and turns that case into a clear error.
/// </summary>
public static partial class DisplayCheck
{
    private const string HowToGetOne =
        "Run the game inside a desktop session, or under a virtual screen: xvfb-run -a ./run.sh " +
        "(xvfb-run comes with the Debian package xvfb)";

    /// <summary>Null when a window can be opened; otherwise why not, with what to do about it.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, TryOpenX11Display);

    /// <summary>Raises <see cref="NoDisplayException"/> when no window can be opened.</summary>
    public static void Ensure()
    {
        string? problem = Problem();
        if (problem != null)
        {
            throw new NoDisplayException(problem);
        }
    }

    /// <summary>The decision itself, with the environment and the X server probe passed in.</summary>
    internal static string? Problem(Func<string, string?> environment, Func<string, string?> openDisplay)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have their own window system in a user session.
            return null;
        }

        string? display = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // raylib's window library talks to X11 (XWayland under Wayland), so DISPLAY is needed either way.
            string detail = string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"WAYLAND_DISPLAY is set ({wayland}) but DISPLAY is not, and the window needs X11 (XWayland)";
            return $"No display was found: {detail}. {HowToGetOne}";
        }

        string? failure = openDisplay(display);
        return failure == null
            ? null
            : $"No display was found: the X display \"{display}\" cannot be opened ({failure}). {HowToGetOne}";
    }

    /// <summary>Opens and closes the X display; null on success, else the reason.</summary>
    internal static string? TryOpenX11Display(string display)
    {
        try
        {
            IntPtr handle = X11.XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return "XOpenDisplay failed: no X server answers there, or access is refused";
            }

            X11.XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed (Debian package libx11-6)";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"libX11.so.6 is unusable: {e.Message}";
        }
    }

    private static partial class X11
    {
        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        public static partial IntPtr XOpenDisplay(string? name);

        [LibraryImport("libX11.so.6")]
        public static partial int XCloseDisplay(IntPtr display);
    }
}
