using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Util;

namespace DuvizUrurary.Native;

/// <summary>
/// Other applications on the device: installed or not, launching one, the intent the application was started with
/// and the result it hands back, the install referrer, the advertising identifier and the install-bonus
/// flow with the maker's hub application. Off the device each has its fixed answer.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>The store page of a package, opened when a launch finds the package missing.</summary>
    public const string MarketDetails = "market://details?id=";

    public static bool IsInstalledApplication(string package) =>
        Query(() => IsOnDevice() && Utility().CallStatic<bool>("isInstalledApplication", package)) is true;

    public static string? InstalledApplicationList() =>
        Query(() => IsOnDevice() ? Utility().CallStatic<string>("installedApplicationList") : null) as string;

    /// <summary>
    /// Launches <paramref name="package"/> with <paramref name="args"/>; when it does not start and
    /// <paramref name="notInstalledMarket"/> is set, its store page is opened. False off the device, without a page.
    /// </summary>
    public static bool LaunchApplication(string package, string? args, bool notInstalledMarket)
    {
        if (Query(() => IsOnDevice() && Utility().CallStatic<bool>("launchApplication", package, args)) is true)
        {
            return true;
        }
        if (notInstalledMarket && IsOnDevice())
        {
            OpenPage(MarketDetails + package);
        }
        return false;
    }

    public static string GetLaunchArguments() =>
        Query(() => IsOnDevice() ? Utility().CallStatic<string>("getLaunchArguments") : "") as string ?? "";

    public static bool HasIntent() => Query(() => IsOnDevice() && Utility().CallStatic<bool>("hasIntent")) is true;

    public static string? GetIntentAction() => IntentText("getIntentAction");

    public static string? GetIntentPackage() => IntentText("getIntentPackage");

    public static string? GetIntentScheme() => IntentText("getIntentScheme");

    private static string? IntentText(string method) =>
        HasIntent() ? Query(() => IsOnDevice() ? Utility().CallStatic<string>(method) : null) as string : null;

    /// <summary>The extras of the held intent; null without one.</summary>
    public static Bundle? GetIntentExtras() => IntentText("getIntentExtras") is { } extras ? new Bundle(extras) : null;

    /// <summary>Replaces the held intent by an empty one, so that it is handled once.</summary>
    public static void setEmptyIntent() => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("setEmptyIntent");
        }
    });

    /// <summary>Hands the result code and the extras (key and value pairs) back to the application that started this one.</summary>
    public static void SetResult(int resultCode, string?[][]? extras)
    {
        string text = ExtrasText(extras);
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("setResult", resultCode, text);
            }
        });
    }

    /// <summary>
    /// The one-text form of key and value pairs that <see cref="Bundle"/> reads: key = "value" for each pair, the
    /// pairs joined by " , ", the value's quotes and backslashes escaped with a backslash.
    /// </summary>
    public static string ExtrasText(string?[][]? extras)
    {
        var text = new StringBuilder();
        foreach (string?[] pair in extras ?? [])
        {
            if (text.Length != 0)
            {
                text.Append(" , ");
            }
            string key = pair.Length > 0 ? pair[0] ?? "" : "";
            string value = pair.Length > 1 ? pair[1] ?? "" : "";
            string escaped = value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
            text.Append(key).Append(" = \"").Append(escaped).Append("\" ");
        }
        return text.ToString();
    }

    /// <summary>The install referrer: whole when <paramref name="key"/> is null, else the value of that name; null off the device.</summary>
    public static string? GetInstallReferrer(string? key)
    {
        string? referrer = Query(() => IsOnDevice() ? Utility().CallStatic<string>("getInstallReferrer") : null) as string;
        return LookUpReferrer(referrer, key);
    }

    /// <summary>
    /// The value of <paramref name="key"/> in a referrer text of name=value pairs joined by '&amp;': names are trimmed,
    /// values kept as they are; the whole text for a null key; null when the text is null or no name matches.
    /// </summary>
    public static string? LookUpReferrer(string? referrer, string? key)
    {
        if (referrer == null || key == null)
        {
            return referrer;
        }
        int p = 0;
        while (p < referrer.Length)
        {
            int equals = referrer.IndexOf('=', p);
            if (equals < 0)
            {
                break;
            }
            string name = referrer[p..equals].Trim();
            int amp = referrer.IndexOf('&', equals + 1);
            int end = amp < 0 ? referrer.Length : amp;
            string value = referrer[(equals + 1)..end];
            if (name == key)
            {
                return value;
            }
            if (amp < 0)
            {
                break;
            }
            p = amp + 1;
        }
        return null;
    }

    public static void StartAdvertisingId() => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("startAdvertisingId");
        }
    });

    /// <summary>The state of the identifier's fetch: 0 or 1 when it has ended; 0 off the device.</summary>
    public static int CheckAdvertisingId() =>
        Query(() => IsOnDevice() ? Utility().CallStatic<int>("checkAdvertisingId") : 0) is int state ? state : 0;

    /// <summary>The advertising identifier; off the device the machine's name in the editor, else the empty text.</summary>
    public static string GetAdvertisingId() =>
        Query(() => IsOnDevice() ? Utility().CallStatic<string>("getAdvertisingId")
            : Config.ENGINE_EDITOR ? Environment.MachineName : "") as string ?? "";

    /// <summary>
    /// The install-bonus flow with the maker's hub application: the response code, a message and the bonus data
    /// (null when none). Off the device the flow does not run: "-2", the empty text and null. Call it from a worker.
    /// </summary>
    /// <exception cref="InvalidDataException">The flow's answer holds fewer than three items.</exception>
    public static string?[] LaunchBonusFlow(string data, int requestCode)
    {
        if (!IsOnDevice())
        {
            return ["-2", "", null];
        }
        string? answer = AsyncThread.CallStatic(utilityClass_, "launchBonusFlowAsync", data, requestCode);
        return BonusFlowAnswer(answer);
    }

    /// <summary>The three items of a bonus flow's answer, an empty third item as null.</summary>
    /// <exception cref="InvalidDataException">Fewer than three items.</exception>
    public static string?[] BonusFlowAnswer(string? answer)
    {
        string?[] items = NativeStringUtil.GetStrArray(answer) ?? [];
        if (items.Length < 3)
        {
            throw new InvalidDataException("the install-bonus flow answered " + items.Length
                + " items, where a code, a message and the bonus data are needed");
        }
        if (items[2] == "")
        {
            items[2] = null;
        }
        return items;
    }

    /// <summary>Opens a page through the canvas's browser link, which opens only web addresses (a store link becomes its web page).</summary>
    private static void OpenPage(string url)
    {
        if (!Canvas.OpenBrowser(url))
        {
            Log.Info("[ZorviPlugin] the page was not opened: " + url);
        }
    }
}
