using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Platform;

/// <summary>Drives the X server as a user would: xdotool for the pointer and keys, Xlib for the close button.</summary>
internal static partial class XTool
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The X display the tests were started on, read once: every child process is given it explicitly, so that a test
    /// that changes this process's environment meanwhile cannot leave xdotool or import without one.
    /// </summary>
    public static readonly string? Display = Environment.GetEnvironmentVariable("DISPLAY");

    /// <summary>Gives the child process the tests' display.</summary>
    public static void OnTestDisplay(ProcessStartInfo info)
    {
        if (Display is { Length: > 0 } display)
        {
            info.Environment["DISPLAY"] = display;
        }
    }

    /// <summary>Runs xdotool and returns what it printed; fails the test when it fails or does not end.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        OnTestDisplay(info);

        using Process process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end within {Limit}");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(
                $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        }

        return output.Result;
    }

    /// <summary>The X window whose title is exactly <paramref name="title"/>; waits for it to be mapped.</summary>
    public static ulong FindWindow(string title)
    {
        string found = Run("search", "--sync", "--onlyvisible", "--name", "^" + title + "$");
        return ulong.Parse(found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the window manager's close request, as a click on the title bar's close button does.</summary>
    public static void RequestClose(ulong window)
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("the X display cannot be opened");
        }

        try
        {
            IntPtr protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            IntPtr delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);

            // An XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            Span<long> e = stackalloc long[24];
            e.Clear();
            e[0] = ClientMessage; // type
            e[4] = (long)window; // window
            e[5] = protocols; // message_type
            e[6] = 32; // format
            e[7] = delete; // data.l[0]
            e[8] = 0; // data.l[1]: CurrentTime
            unsafe
            {
                fixed (long* p = e)
                {
                    if (XSendEvent(display, (IntPtr)window, 0, 0, p) == 0)
                    {
                        throw new InvalidOperationException("XSendEvent refused the close request");
                    }
                }
            }

            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The smallest size the window asks the window manager to allow (its WM_NORMAL_HINTS); null when none.</summary>
    public static (int Width, int Height)? MinimumSize(ulong window)
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("the X display cannot be opened");
        }

        try
        {
            // XSizeHints (LP64): long flags, then ints x, y, width, height, min_width, min_height, and more.
            Span<byte> hints = stackalloc byte[256];
            hints.Clear();
            unsafe
            {
                fixed (byte* p = hints)
                {
                    long supplied;
                    if (XGetWMNormalHints(display, (IntPtr)window, p, &supplied) == 0)
                    {
                        return null;
                    }
                }
            }

            long flags = BitConverter.ToInt64(hints);
            return (flags & MinimumSizeFlag) == 0
                ? null
                : (BitConverter.ToInt32(hints[24..]), BitConverter.ToInt32(hints[28..]));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The window's pixels as the X server shows them, row by row from the top, three bytes (red, green, blue) a
    /// pixel, read with ImageMagick's import.
    /// </summary>
    public static WindowImage Capture(ulong window)
    {
        string id = "0x" + window.ToString("x", CultureInfo.InvariantCulture);
        var geometry = Run("getwindowgeometry", "--shell", window.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
        int width = geometry["WIDTH"];
        int height = geometry["HEIGHT"];
        var info = new ProcessStartInfo("import")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-window", id, "-depth", "8", "rgb:-" })
        {
            info.ArgumentList.Add(arg);
        }
        OnTestDisplay(info);

        using Process process = Process.Start(info) ?? throw new InvalidOperationException("import did not start");
        using var bytes = new MemoryStream();
        Task copy = process.StandardOutput.BaseStream.CopyToAsync(bytes);
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit) || !copy.Wait(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"import -window {id} did not end within {Limit}");
        }

        if (process.ExitCode != 0 || bytes.Length != (long)width * height * 3)
        {
            throw new InvalidOperationException(
                $"import -window {id} failed ({process.ExitCode}, {bytes.Length} bytes for {width}x{height}): {error.Result}");
        }

        return new WindowImage(width, height, bytes.ToArray());
    }

    private const long ClientMessage = 33;
    private const long MinimumSizeFlag = 1 << 4; // PMinSize

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, long* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWMNormalHints(IntPtr display, IntPtr window, byte* hints, long* supplied);
}
