using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The platform's share chooser, and the operations other platforms fill (cloud saves, console trophies, platform
/// sign-in, rankings and achievements, arcade splash, backups, store jumps), which answer fixed values here so that
/// their callers run unchanged.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>
    /// Shows the platform's share chooser for the text (followed by a tab and the link when there is one) and the
    /// image file when one is given; nothing off the device. Platform errors reach the caller.
    /// </summary>
    public static void ShowShareChooser(string? text, string? url, string? imagePath) => Command(() =>
    {
        if (!IsOnDevice())
        {
            return;
        }
        IAndroidBridge bridge = App()!.Engine!.Android;
        bool image = !string.IsNullOrEmpty(imagePath);
        string body = ShareChooserText(text, url);
        var made = new List<IJavaObject>();
        try
        {
            IJavaObject Keep(IJavaObject? o)
            {
                made.Add(o ?? throw new InvalidOperationException("The platform answered no object for the share chooser"));
                return o;
            }

            IJavaObject intentClass = Keep(bridge.GetClass("android.content.Intent"));
            IJavaObject intent = Keep(bridge.NewObject("android.content.Intent", "android.intent.action.SEND"));
            intent.Call("setType", image ? "image/png" : "text/plain");
            if (body.Length != 0)
            {
                intent.Call("putExtra", "android.intent.extra.TEXT", body);
            }
            IJavaObject player = Keep(bridge.GetClass(DisplayMetrics.PlayerClass));
            IJavaObject activity = Keep(player.GetStatic<IJavaObject>("currentActivity"));
            if (image)
            {
                IJavaObject provider = Keep(bridge.GetClass("android.support.v4.content.FileProvider"));
                IJavaObject file = Keep(bridge.NewObject("java.io.File", imagePath));
                IJavaObject uri = Keep(provider.CallStatic<IJavaObject>("getUriForFile", activity, GetPackageName() + ".fileprovider", file));
                intent.Call("addFlags", intentClass.GetStatic<int>("FLAG_GRANT_READ_URI_PERMISSION"));
                intent.Call("putExtra", "android.intent.extra.STREAM", uri);
            }
            IJavaObject chooser = Keep(intentClass.CallStatic<IJavaObject>("createChooser", intent, ""));
            chooser.Call("putExtra", "android.intent.extra.EXTRA_INITIAL_INTENTS", intent);
            activity.Call("startActivity", chooser);
        }
        finally
        {
            foreach (IJavaObject o in made)
            {
                o.Dispose();
            }
        }
    });

    /// <summary>The chooser's text: the text, then a tab and the link when there is a link.</summary>
    public static string ShareChooserText(string? text, string? url) =>
        string.IsNullOrEmpty(url) ? text ?? "" : (text ?? "") + "\t" + url;

    /// <summary>Runs an empty body on the main thread and waits; no effect.</summary>
    public static void Share(string? text, string? url, string? textureUrl)
    {
        _ = (text, url, textureUrl);
        Command(() => { });
    }

    public static void iCloudLoadStart(string? key) => _ = key;

    public static void iCloudLoadEnded()
    {
    }

    public static void iCloudSave(string? key, byte[]? data) => _ = (key, data);

    public static int iCloudLoadingCount() => 0;

    public static bool iCloudCheckUpdateSync() => false;

    public static void TrophyInitialise()
    {
    }

    public static void TrophyTerminate()
    {
    }

    public static void TrophyUnlock(int id) => _ = id;

    public static bool TrophyIsUnlock(int id)
    {
        _ = id;
        return false;
    }

    public static void AuthenticateNativeUser()
    {
    }

    public static bool IsAuthenticateNativeUser() => false;

    public static string? GetAuthenticateNativeUserName() => null;

    public static string? GetAuthenticateNativeUserImage() => null;

    public static void ShowScores()
    {
    }

    public static void SendScore(string? scoreId, long score) => _ = (scoreId, score);

    public static void StartRankingLoad(string? scoreIds) => _ = scoreIds;

    public static int IsEndRankingLoad() => -1;

    public static string GetResultRankingLoad() => "";

    public static void AchievementShow()
    {
    }

    public static void AchievementSend(string? achievementId, int progress) => _ = (achievementId, progress);

    public static void AchievementLoad()
    {
    }

    /// <summary>Asks the platform's social service to reset every achievement; there is none here, so it fails.</summary>
    public static void AchievementResetAll()
    {
        // No social platform answers here: the reset can only fail.
        Log.Info("AchievementResetAll failed");
        Log.Info("[AchievementResetAll]End");
    }

    public static void StartArcadeSplash()
    {
    }

    public static bool IsEndArcadeSplash() => true;

    public static void BackupCreate()
    {
    }

    public static bool BackupExists() => false;

    public static bool BackupRestore() => false;

    public static void jumpStore(string? id) => _ = id;

    public static void JumpStore(long applicationId) => _ = applicationId;

    public static void jumpStorePelmarine()
    {
    }

    public static long GetServerResponseTime() => 0;

    /// <summary>The offerwall is never restricted.</summary>
    public static bool IsTapjoyRestriction() => false;
}
