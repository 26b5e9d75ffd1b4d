using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The maker's club application: closing its activity, opening its chat or ranking screen, its small table store
/// reached through SQL-like operations with typed records (the record pack), the club account read from it and the
/// cloud copy of data kept under that account. Off the device the table store is empty and the guide page is opened.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>The club application's package.</summary>
    public const string ClubPackage = "net.pelmarine.android.zorviclub";

    private const string ClubMainClass = "net.pelmarine.android.zorviclub.LobiMain";
    private const string CloudPath = "/android/gm317/cgi/user.php?mode=";

    /// <summary>Closes the club's activity; off the device true in the engine's editor, else false.</summary>
    public static bool CloseZorviClub() =>
        Query(() => IsOnDevice() ? Utility().CallStatic<bool>("closeZorviClub") : Config.ENGINE_EDITOR) is true;

    public static bool IsInstalledZorviClub() => IsInstalledApplication(ClubPackage);

    /// <summary>Opens the club's chat (type 0) or ranking (type 1) screen with <paramref name="data"/>, or its guide page when it cannot.</summary>
    public static void LaunchLobi(string? data, int type, int number)
    {
        if (!IsOnDevice())
        {
            OpenClubGuide();
            return;
        }
        bool started = Query(() =>
        {
            using IJavaObject? intent = MakeLobiIntent(data, type);
            if (intent == null)
            {
                return false;
            }
            IAndroidBridge bridge = App()!.Engine!.Android;
            using IJavaObject player = bridge.GetClass(DisplayMetrics.PlayerClass);
            using IJavaObject activity = player.GetStatic<IJavaObject>("currentActivity")
                ?? throw new InvalidOperationException("The platform answered no current activity");
            using IJavaObject manager = activity.Call<IJavaObject>("getPackageManager")
                ?? throw new InvalidOperationException("The platform answered no package manager");
            using IJavaObject list = manager.Call<IJavaObject>("queryIntentActivities", intent, 0)
                ?? throw new InvalidOperationException("The platform answered no activity list");
            if (list.Call<int>("size") == 0)
            {
                return false;
            }
            activity.Call("startActivity", intent);
            return true;
        }) is true;
        if (!started)
        {
            OpenClubGuide();
        }
    }

    /// <summary>The club's intent for the chat or ranking screen; null off the device. <paramref name="number"/> is not used.</summary>
    public static IJavaObject? CreateLobiIntent(string? data, int type, int number) =>
        Query(() => IsOnDevice() ? MakeLobiIntent(data, type) : null) as IJavaObject;

    private static IJavaObject? MakeLobiIntent(string? data, int type)
    {
        IAndroidBridge bridge = App()!.Engine!.Android;
        using IJavaObject intentClass = bridge.GetClass("android.content.Intent");
        string action = type switch
        {
            0 => "net.pelmarine.android.LOBI_CHAT",
            1 => "net.pelmarine.android.LOBI_RANKING",
            _ => intentClass.GetStatic<string>("ACTION_MAIN") ?? "android.intent.action.MAIN",
        };
        IJavaObject intent = bridge.NewObject("android.content.Intent", action);
        intent.Call("setClassName", ClubPackage, ClubMainClass);
        intent.Call("setFlags", intentClass.GetStatic<int>("FLAG_ACTIVITY_NEW_TASK") | intentClass.GetStatic<int>("FLAG_ACTIVITY_CLEAR_TASK"));
        intent.Call("putExtra", "net.pelmarine.android.LobiDataVersion", 100);
        intent.Call("putExtra", "net.pelmarine.android.LobiData", data);
        return intent;
    }

    /// <summary>The club's guide page (<see cref="ZorviClub.SITE_URL"/>); nothing when no portal is configured.</summary>
    private static void OpenClubGuide()
    {
        if (Config.CLUB_PORTAL.Length == 0)
        {
            Log.Info("[ZorviPlugin.LaunchLobi] no guide page is configured");
            return;
        }
        OpenPage(ZorviClub.SITE_URL);
    }

    /// <summary>The record pack of <paramref name="record"/>: per entry its key, a type byte and the value.</summary>
    /// <exception cref="ArgumentException">A value is neither an int, a text, a byte array nor null.</exception>
    public static byte[] PackRecords(IEnumerable<KeyValuePair<string, object?>> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var os = new ByteArrayOutputStream();
        foreach ((string key, object? value) in record)
        {
            StreamUtil.WriteString(os, key);
            switch (value)
            {
                case null:
                    StreamUtil.WriteByte(os, (byte)3);
                    break;
                case int number:
                    StreamUtil.WriteByte(os, (byte)0);
                    StreamUtil.WriteInt(os, number);
                    break;
                case byte[] bytes:
                    StreamUtil.WriteByte(os, (byte)2);
                    StreamUtil.Write(os, bytes, true);
                    break;
                case string text:
                    StreamUtil.WriteByte(os, (byte)1);
                    StreamUtil.WriteString(os, text);
                    break;
                default:
                    throw new ArgumentException("a record value of the club's table store cannot be a " + value.GetType().Name, nameof(record));
            }
        }
        return os.ToByteArray();
    }

    /// <summary>
    /// The records of a query result: blocks of a length and a record pack, to the end of the bytes. A repeated key
    /// keeps its last value; an unknown type byte stores nothing.
    /// </summary>
    /// <exception cref="IOException">A block of length -1, or a pack that ends inside an entry (the data-stream error).</exception>
    public static List<OrderedDictionary<string, object?>> ReadRecords(byte[] result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var records = new List<OrderedDictionary<string, object?>>();
        var input = new ByteArrayInputStream(result);
        while (input.Available() > 0)
        {
            byte[] block = StreamUtil.Read(input, true)
                ?? throw new EOFException("a query result block of length -1");
            var pack = new ByteArrayInputStream(block);
            var record = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            while (pack.Available() > 0)
            {
                string key = StreamUtil.ReadString(pack) ?? "";
                switch (StreamUtil.ReadByte(pack))
                {
                    case 0:
                        record[key] = StreamUtil.ReadInt(pack);
                        break;
                    case 1:
                        record[key] = StreamUtil.ReadString(pack);
                        break;
                    case 2:
                        record[key] = StreamUtil.Read(pack, true);
                        break;
                    case 3:
                        record[key] = null;
                        break;
                }
            }
            records.Add(record);
        }
        return records;
    }

    public static void InsertSQL(string table, IEnumerable<KeyValuePair<string, object?>> record)
    {
        byte[] pack = PackRecords(record);
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("InsertSQL", table, pack);
            }
        });
    }

    public static void UpdateSQL(string table, IEnumerable<KeyValuePair<string, object?>> record, string? where, string?[]? whereArgs)
    {
        byte[] pack = PackRecords(record);
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("UpdateSQL", table, pack, where, whereArgs);
            }
        });
    }

    public static void DeleteSQL(string table, string? where, string?[]? whereArgs) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("DeleteSQL", table, where, whereArgs);
        }
    });

    /// <summary>Whether the table holds a row for the condition; the column asked for is the condition's part before its "=".</summary>
    public static bool ExistsSQL(string table, string? where)
    {
        string? get = where == null ? null : where.Split('=')[0];
        return SelectRaw(table, get, where) != null;
    }

    /// <summary>The records the table store answers; null when it answers none (always off the device).</summary>
    public static OrderedDictionary<string, object?>[]? SelectSQL(string table, string? get, string? where) =>
        SelectRaw(table, get, where) is { } result ? [.. ReadRecords(result)] : null;

    private static byte[]? SelectRaw(string table, string? get, string? where) =>
        Query(() => IsOnDevice() ? Utility().CallStatic<byte[]>("SelectSQL", table, get, where) : null) as byte[];

    /// <summary>The club account: the text of "account" in the first row of the club's user table; null without the club or a row.</summary>
    /// <exception cref="InvalidDataException">The table answers no row, or a row without an account.</exception>
    public static string? GetAccount()
    {
        if (!IsInstalledZorviClub() || !ExistsSQL("club_user", null))
        {
            return null;
        }
        OrderedDictionary<string, object?>[]? rows = SelectSQL("club_user", null, null);
        if (rows == null)
        {
            return null;
        }
        if (rows.Length == 0 || !rows[0].TryGetValue("account", out object? account))
        {
            throw new InvalidDataException("the club's user table holds no account");
        }
        return account as string;
    }

    /// <summary>The data kept on the cloud-data server under the club account; null without an account or a reply. Not on the main thread.</summary>
    public static byte[]? GetCloudData()
    {
        if (GetAccount() is not { } account)
        {
            return null;
        }
        byte[]? reply = ZorviBase.SConnect(Config.CLUB_CLOUD_SERVER, CloudPath + "get_data&userid=" + URLEncoder.Encode(account), null);
        return reply == null || reply.Length == 0 ? null : reply;
    }

    /// <summary>Keeps <paramref name="data"/> on the cloud-data server under the club account; nothing without one. Not on the main thread.</summary>
    public static void SetCloudData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (GetAccount() is { } account)
        {
            _ = ZorviBase.SConnect(Config.CLUB_CLOUD_SERVER, CloudPath + "set_data&userid=" + URLEncoder.Encode(account), data);
        }
    }
}
