using System.Globalization;
using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>Talks to the platform plug-in's install-bonus flow and reads its answer.</summary>
public sealed class IbHelper
{
    public const int RESPONSE_RESULT_OK = 0;
    public const int RESPONSE_RESULT_USER_CANCELED = 1;
    public const int RESPONSE_RESULT_ERROR = 2;
    public const int RESPONSE_RESULT_BONUS_ALREADY_RECEIVED = 3;
    public const int IBHELPER_BAD_RESPONSE = -1;
    public const int IBHELPER_ACTIVITY_NOT_FOUND_EXCEPTION = -2;
    public const int IBHELPER_USER_CANCELLED = -3;
    public const int IBHELPER_UNKNOWN_INSTALL_BONUS_RESPONSE = -4;
    public const int IBHELPER_UNKNOWN_ERROR = -5;

    public const string BAD_DATA_TEXT = "Failed to read install bonus data.";

    public static readonly SecureString INTENT_ACTION_INSTALL_BONUS = new("net.pelmarine.android.INSTALL_BONUS");
    public static readonly SecureString INTENT_EXTRA_RESPONSE_CODE = new("net.pelmarine.android.Response");
    public static readonly SecureString INTENT_EXTRA_INSTALL_BONUS_DATA_VERSION = new("net.pelmarine.android.InstallBonusDataVersion");
    public static readonly SecureString INTENT_EXTRA_INSTALL_BONUS_DATA = new("net.pelmarine.android.InstallBonusData");

    private const string debugTag_ = "IbHelper";

    // The plug-in's bonus flow; tests put a fake club application in its place.
    internal static Func<string, int, string?[]> bonusFlow_ = ZorviPlugin.LaunchBonusFlow;

    private bool debugLog_ = Config.PRINT;

    public void EnableDebugLogging(bool on) => debugLog_ = on;

    /// <summary>
    /// Runs the club application's bonus flow with <paramref name="data"/> and reports the result and the bonus (which
    /// may be absent) to <paramref name="listener"/> before it returns. Unreadable bonus data reports code -1.
    /// </summary>
    /// <exception cref="FormatException">The answer's code is not a number.</exception>
    /// <exception cref="InvalidDataException">The answer holds fewer than three texts.</exception>
    public void LaunchBonusFlow(SecureString data, int requestCode, Action<IbResult, BonusItem?> listener, string? extraData)
    {
        _ = extraData;
        string?[] answer = bonusFlow_(data.ToString(), requestCode);
        if (answer.Length < 3)
        {
            throw new InvalidDataException("the install-bonus flow answered " + answer.Length + " texts");
        }
        int code = int.Parse(answer[0] ?? "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        string message = answer[1] ?? "";
        BonusItem? bonus = null;
        if (answer[2] is { Length: > 0 } packed)
        {
            try
            {
                bonus = new BonusItem(packed);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
            {
                LogError(BAD_DATA_TEXT + " " + (e.Message ?? ""));
                listener(new IbResult(IBHELPER_BAD_RESPONSE, BAD_DATA_TEXT), null);
                return;
            }
        }
        LogDebug("result " + code + " " + message + (bonus is null ? "" : ", bonus " + bonus.bonusValue_));
        listener(new IbResult(code, message), bonus);
    }

    public void LogDebug(string msg)
    {
        if (debugLog_)
        {
            _ = Log.Info(debugTag_ + ": " + msg);
        }
    }

    public void LogError(string msg)
    {
        if (debugLog_)
        {
            _ = Log.Info("Install bonus error: " + msg);
        }
    }
}
