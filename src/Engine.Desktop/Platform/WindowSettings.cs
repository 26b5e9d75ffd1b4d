using System.Globalization;
using System.Text;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Desktop.Platform;

/// <summary>
/// The window's size (in screen units), position and full-screen state as the user left them, kept in a small
/// text file of <c>name=value</c> lines in the per-user data folder and put back at the next start.
/// </summary>
public sealed record WindowSettings(int Width, int Height, int X, int Y, bool FullScreen)
{
    public const string FileName = "window.txt";

    /// <summary>The settings in the file's form.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"width={Width}\nheight={Height}\nx={X}\ny={Y}\nfullscreen={(FullScreen ? "true" : "false")}\n");

    /// <summary>Reads the file's form; every line must be known and every value present once.</summary>
    /// <exception cref="FormatException">The text is not a window settings file; the message says why.</exception>
    public static WindowSettings Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            int eq = line.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? line : line[..eq].Trim();
            if (eq < 0 || name is not ("width" or "height" or "x" or "y" or "fullscreen"))
            {
                throw new FormatException($"the line \"{line}\" is not a window setting");
            }

            if (!values.TryAdd(name, line[(eq + 1)..].Trim()))
            {
                throw new FormatException($"\"{name}\" is given twice");
            }
        }

        int width = Number(values, "width", 1);
        int height = Number(values, "height", 1);
        int x = Number(values, "x", int.MinValue);
        int y = Number(values, "y", int.MinValue);
        bool fullScreen = Value(values, "fullscreen") switch
        {
            "true" => true,
            "false" => false,
            string other => throw new FormatException($"fullscreen is \"{other}\", not true or false"),
        };
        return new WindowSettings(width, height, x, y, fullScreen);
    }

    /// <summary>
    /// The settings in <paramref name="path"/>; null when there is no file or it cannot be read or understood,
    /// with a line in <paramref name="log"/> saying so, so that the defaults apply.
    /// </summary>
    public static WindowSettings? Load(string path, IEngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return Parse(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Info($"no window settings at {path}: the window opens as the defaults say");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Warning($"the window settings at {path} are ignored ({e.Message}): the window opens as the defaults say");
        }

        return null;
    }

    /// <summary>Writes the settings to <paramref name="path"/> atomically, so a crash leaves the old file or the new one.</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(Format()));

    /// <summary>The settings with the size reduced, where needed, to a monitor of the size given.</summary>
    public WindowSettings FitTo(int monitorWidth, int monitorHeight) => monitorWidth <= 0 || monitorHeight <= 0
        ? this
        : this with { Width = Math.Min(Width, monitorWidth), Height = Math.Min(Height, monitorHeight) };

    /// <summary>
    /// The settings fitted to the monitor whose area is given (screen units, top-left corner and size): the size
    /// reduced where it is larger, then the position moved as little as needed for the whole window to lie on it. An
    /// empty area changes nothing.
    /// </summary>
    public WindowSettings FitTo(RectInt monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            return this;
        }

        WindowSettings sized = FitTo(monitor.Width, monitor.Height);
        return sized with
        {
            X = Math.Clamp(X, monitor.X, monitor.Right - sized.Width),
            Y = Math.Clamp(Y, monitor.Y, monitor.Top - sized.Height),
        };
    }

    /// <summary>
    /// The index of the monitor a remembered window opens on: the first whose area holds the window's saved
    /// top-left corner, else <paramref name="fallback"/> (the one the system opened it on).
    /// </summary>
    public int MonitorOf(IReadOnlyList<RectInt> monitors, int fallback)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        for (int i = 0; i < monitors.Count; i++)
        {
            if (monitors[i].Contains(X, Y))
            {
                return i;
            }
        }

        return fallback;
    }

    /// <summary>
    /// The size and full-screen state a window opens with: what the options give explicitly wins, then what was
    /// saved, then the options' defaults.
    /// </summary>
    public static (int Width, int Height, bool FullScreen) Resolve(DesktopOptions options, WindowSettings? saved)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool useSize = saved != null && !options.SizeIsExplicit;
        bool useFullScreen = saved != null && !options.FullScreenIsExplicit;
        return (
            useSize ? saved!.Width : options.Width,
            useSize ? saved!.Height : options.Height,
            useFullScreen ? saved!.FullScreen : options.FullScreen);
    }

    private static string Value(Dictionary<string, string> values, string name) =>
        values.TryGetValue(name, out string? value) ? value : throw new FormatException($"\"{name}\" is missing");

    private static int Number(Dictionary<string, string> values, string name, int min)
    {
        string text = Value(values, name);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            throw new FormatException($"{name} is \"{text}\", not a whole number of at least {min}");
        }

        return value;
    }
}
