using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using Engine.Storage;

namespace DuvizUrurary.Util;

/// <summary>
/// The framework's developer log. Nothing but warnings is printed unless <see cref="Config.PRINT"/> is on; lines go to
/// the engine's debug log of the running application, or to the standard error stream when there is none. Beside the
/// printing it keeps a listener for error texts, a persistent log text in the engine's preference store, and two
/// drawing statistics (draw calls by name, meshes by image and position) that the drawing code fills on request.
/// </summary>
/// <remarks>
/// Printing never raises. The printing operations may be called from any thread; the statistics are used by the
/// drawing code on the main thread only.
/// </remarks>
public static class Log
{
    /// <summary>Preference key of the persistent log.</summary>
    public const string PREF_LOG = "@PREF_LOG";

    /// <summary>The persistent log keeps its last 64 KiB (UTF-8), cut at a line start where possible.</summary>
    public const int PersistentLogCapBytes = 64 * 1024;

    private const string Redacted = "***";

    /// <summary>Whether the drawing code counts draw calls (see <see cref="StartLogDrawCall"/>).</summary>
    public static bool IsLoggingDrawCall;

    /// <summary>Whether the drawing code records meshes (see <see cref="StartLogMesh"/>).</summary>
    public static bool IsLoggingMesh;

    private static volatile LogListener? listener_;

    private static readonly Dictionary<string, int> drawCallLog_ = [];

    private static readonly List<MeshLog> meshLog_ = [];

    private static volatile Action<string>? output_;

    private static volatile bool debug_;

    /// <summary>One recorded mesh: the image's name and where it was drawn.</summary>
    public sealed class MeshLog
    {
        public string Image = "";
        public float X;
        public float Y;
        public float Z;
    }

    /// <summary>Replaces where printed lines go (null restores the default), for tests and tools.</summary>
    internal static Action<string>? Output
    {
        get => output_;
        set => output_ = value;
    }

    /// <summary>
    /// Whether the debug level is switched on: the developer's lines that come every frame or so (a fighter's route
    /// not found, say) and would drown the rest. Off by default; printed only while <see cref="Config.PRINT"/> is on too.
    /// </summary>
    public static bool DebugLines
    {
        get => debug_;
        set => debug_ = value;
    }

    /// <summary>
    /// Whether a debug line would be printed now. A caller whose text costs something to build asks this first, so
    /// that nothing is built while the level is off.
    /// </summary>
    public static bool IsDebugEnabled => debug_ && Config.PRINT;

    /// <summary>Prints a line of the debug level: only while <see cref="IsDebugEnabled"/>.</summary>
    public static void Debug(string? text)
    {
        if (IsDebugEnabled && text != null)
        {
            WriteLine(text);
        }
    }

    public static void Print(string? text)
    {
        if (Config.PRINT && text != null)
        {
            WriteLine(text);
        }
    }

    public static void Println(string? text) => Print(text);

    /// <summary>
    /// Prints <see cref="GetThrowableLog"/> of the text and the exception, then the exception itself, when
    /// <see cref="Config.PRINT"/> is on. Returns the log text, or "" when there is none.
    /// </summary>
    public static string Info(string? text, Exception? t = null)
    {
        string? log = GetThrowableLog(text, t);
        if (Config.PRINT)
        {
            if (!string.IsNullOrEmpty(log))
            {
                WriteLine(log);
            }
            if (t != null)
            {
                WriteLine(t.ToString());
            }
        }
        return log ?? "";
    }

    /// <summary>Prints the exception when <see cref="Config.PRINT"/> is on. Returns "".</summary>
    public static string Info(Exception? t)
    {
        if (Config.PRINT && t != null)
        {
            WriteLine(t.ToString());
        }
        return "";
    }

    /// <summary>
    /// Prints a warning whatever <see cref="Config.PRINT"/> says, for what a release build must still report (a save
    /// repaired from one of its copies, say): to the running application's engine log as a warning, or to the
    /// standard error stream when there is none. Returns the text.
    /// </summary>
    public static string Warning(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteLine(text, true);
        return text;
    }

    /// <summary>As <see cref="Info(string?, Exception?)"/>, then hands the log text to the listener.</summary>
    public static string Error(string? text, Exception? t = null)
    {
        string log = Info(text, t);
        LogListener? listener = listener_;
        if (listener != null && (text != null || t != null))
        {
            Notify(listener, log);
        }
        return log;
    }

    /// <summary>Prints the exception and hands its full text (type, message, stack) to the listener. Returns "".</summary>
    public static string Error(Exception? t)
    {
        Info(t);
        LogListener? listener = listener_;
        if (listener != null && t != null)
        {
            Notify(listener, t.ToString());
        }
        return "";
    }

    /// <summary>Replaces the listener (null removes it).</summary>
    public static void SetListener(LogListener? listener) => listener_ = listener;

    /// <summary>
    /// "" for none; otherwise the exception type's simple name with a trailing "Exception", then a trailing
    /// "Error", removed ("EOFException" gives "EOF").
    /// </summary>
    public static string GetThrowableName(Exception? t)
    {
        if (t == null)
        {
            return "";
        }
        string name = t.GetType().Name;
        try
        {
            int tick = name.IndexOf('`');
            string simple = tick >= 0 ? name[..tick] : name;
            simple = TrimEnd(simple, "Exception");
            return TrimEnd(simple, "Error");
        }
        catch (ArgumentException)
        {
            return name;
        }
    }

    /// <summary>No exception: the text unchanged. Otherwise the exception's short name, then ":" and the text when given.</summary>
    public static string? GetThrowableLog(string? text, Exception? t)
    {
        if (t == null)
        {
            return text;
        }
        string name = GetThrowableName(t);
        return text == null ? name : name + ":" + text;
    }

    /// <summary>
    /// Appends the text, as one line, to the persistent log on the main thread and waits for it; then
    /// <see cref="Info(string?, Exception?)"/> of the text. The log keeps its last 64 KiB.
    /// </summary>
    public static void Write(string? text)
    {
        string line = text ?? "";
        if (!line.EndsWith('\n'))
        {
            line += "\n";
        }
        OnPreferences(prefs =>
        {
            string old = prefs.GetString(PREF_LOG, "");
            prefs.SetString(PREF_LOG, CapTail(old + line, PersistentLogCapBytes));
            prefs.Save();
        });
        Info(text, null);
    }

    /// <summary>The persistent log text ("" when there is none), read on the main thread.</summary>
    public static string Read()
    {
        string result = "";
        OnPreferences(prefs => result = prefs.GetString(PREF_LOG, ""));
        return result;
    }

    /// <summary>Removes the persistent log and saves the store, on the main thread.</summary>
    public static void Delete()
    {
        OnPreferences(prefs =>
        {
            prefs.DeleteKey(PREF_LOG);
            prefs.Save();
        });
    }

    /// <summary>
    /// Logs a request address when <see cref="Config.TRACE_URL"/> and <see cref="Config.PRINT"/> are on, with every
    /// query value replaced (see <see cref="RedactQuery"/>), so that ids and tokens do not reach the log.
    /// </summary>
    public static void TraceUrl(string? url)
    {
        if (Config.TRACE_URL && Config.PRINT && url != null)
        {
            WriteLine(RedactQuery(url));
        }
    }

    /// <summary>
    /// The address with the value of every query parameter replaced by "***"; names, the path and a fragment stay.
    /// "a?x=1&amp;y" gives "a?x=***&amp;y".
    /// </summary>
    public static string RedactQuery(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        int query = url.IndexOf('?');
        if (query < 0)
        {
            return url;
        }
        int fragment = url.IndexOf('#', query);
        string tail = fragment < 0 ? "" : url[fragment..];
        string body = fragment < 0 ? url[(query + 1)..] : url[(query + 1)..fragment];
        var sb = new StringBuilder(url.Length);
        sb.Append(url, 0, query + 1);
        string[] pairs = body.Split('&');
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('&');
            }
            int eq = pairs[i].IndexOf('=');
            sb.Append(eq < 0 ? pairs[i] : pairs[i][..(eq + 1)] + Redacted);
        }
        return sb.Append(tail).ToString();
    }

    /// <summary>Empties the draw-call counts and starts counting.</summary>
    public static void StartLogDrawCall()
    {
        drawCallLog_.Clear();
        IsLoggingDrawCall = true;
    }

    /// <summary>Adds <paramref name="count"/> calls under <paramref name="name"/>; no name is ignored.</summary>
    public static void AddLogDrawCall(string? name, int count)
    {
        if (name == null)
        {
            return;
        }
        drawCallLog_[name] = drawCallLog_.GetValueOrDefault(name) + count;
    }

    /// <summary>Counts under the image's name, "unknown" for no image or an empty name.</summary>
    public static void AddLogDrawCall(Image? image, int count) => AddLogDrawCall(ImageKey(image), count);

    /// <summary>
    /// Counts under the render queue, " ", the shader's name and, with an image, " : " and its name; "null" for no
    /// material.
    /// </summary>
    public static void AddLogDrawCall(Material? material, int count)
    {
        if (material == null)
        {
            AddLogDrawCall("null", count);
            return;
        }
        string key = material.RenderQueue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + material.GetShader().Name;
        if (material.GetImage() is { } image)
        {
            key += " : " + ImageKey(image);
        }
        AddLogDrawCall(key, count);
    }

    /// <summary>Stops counting and returns the live count table.</summary>
    public static Dictionary<string, int> EndLogDrawCall()
    {
        IsLoggingDrawCall = false;
        return drawCallLog_;
    }

    /// <summary>Empties the mesh list and starts recording.</summary>
    public static void StartLogMesh()
    {
        meshLog_.Clear();
        IsLoggingMesh = true;
    }

    public static void AddLogMesh(Image? image, float x, float y, float z) =>
        meshLog_.Add(new MeshLog { Image = ImageKey(image), X = x, Y = y, Z = z });

    /// <summary>Stops recording and returns the live mesh list.</summary>
    public static List<MeshLog> EndLogMesh()
    {
        IsLoggingMesh = false;
        return meshLog_;
    }

    /// <summary>
    /// The tail of <paramref name="text"/> that fits in <paramref name="capBytes"/> UTF-8 bytes, starting at a line
    /// start when one lies inside it, and never inside a surrogate pair.
    /// </summary>
    internal static string CapTail(string text, int capBytes)
    {
        int total = Encoding.UTF8.GetByteCount(text);
        if (total <= capBytes)
        {
            return text;
        }
        int excess = total - capBytes;
        int cut = 0;
        int dropped = 0;
        while (cut < text.Length && dropped < excess)
        {
            if (char.IsHighSurrogate(text[cut]) && cut + 1 < text.Length && char.IsLowSurrogate(text[cut + 1]))
            {
                dropped += 4;
                cut += 2;
            }
            else
            {
                dropped += Encoding.UTF8.GetByteCount(text.AsSpan(cut, 1));
                cut++;
            }
        }
        if (cut > 0 && text[cut - 1] != '\n')
        {
            int nextLine = text.IndexOf('\n', cut);
            if (nextLine >= 0 && nextLine + 1 < text.Length)
            {
                cut = nextLine + 1;
            }
        }
        return text[cut..];
    }

    internal static void ResetForTests()
    {
        listener_ = null;
        output_ = null;
        IsLoggingDrawCall = false;
        IsLoggingMesh = false;
        drawCallLog_.Clear();
        meshLog_.Clear();
    }

    private static string ImageKey(Image? image) => string.IsNullOrEmpty(image?.name) ? "unknown" : image.name;

    private static string TrimEnd(string value, string suffix) =>
        value.EndsWith(suffix, StringComparison.Ordinal) ? value[..^suffix.Length] : value;

    private static void Notify(LogListener listener, string log)
    {
        try
        {
            listener.OnRecvLog(log);
        }
        catch (Exception e) when (e is not Lang.JThreadAbortException)
        {
            // A failing listener must not turn logging into a failure.
        }
    }

    /// <summary>Runs preference work on the main thread against the engine's store; nothing without one.</summary>
    private static void OnPreferences(Action<IPreferences> work)
    {
        IApplication? app = IApplication.GetCurrentApp();
        IPreferences? prefs = app?.Engine?.Preferences;
        if (app == null || prefs == null)
        {
            return;
        }
        app.RunOnUiThread(() => work(prefs), true);
    }

    private static void WriteLine(string line, bool warning = false)
    {
        try
        {
            Action<string>? output = output_;
            if (output != null)
            {
                output(line);
                return;
            }
            var engineLog = IApplication.GetCurrentApp()?.Engine?.Log;
            if (engineLog != null)
            {
                if (warning)
                {
                    engineLog.Warning(line);
                }
                else
                {
                    engineLog.Info(line);
                }
                return;
            }
#pragma warning disable RS0030 // The log itself: with no listener and no engine log, standard error is its last output.
            Console.Error.WriteLine(line);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is not Lang.JThreadAbortException)
        {
            // Printing never raises.
        }
    }
}
