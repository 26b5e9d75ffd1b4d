using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.Account;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Game.Form;
using LanguageTables = DuvizUrurary.Language.Language;

namespace Game.Account;

/// <summary>
/// The maker's news: a list of entries, each a banner picture, two texts and a link, fetched from the application
/// server and kept with its pictures in the data folder, so that the news still shows when the server cannot be
/// reached. The device copy is replaced only after a fetch whose every picture came, so it always matches pictures
/// that were all there. One object, never pushed; the fetch blocks and belongs on a worker.
/// </summary>
public sealed partial class NewsForm : MyFormBase
{
    public const int FORMID_NEWS = 913;

    public const string PRE_DIR = "news/";
    public const string FILE_NAME = "news.bin";
    public const int IMG_NAME = 0;
    public const int INTRO = 1;
    public const int BNR_INTRO = 2;
    public const int URL = 3;
    public const char DELIMITER = '#';

    public const string DEVICE_LOG = "サーバ取得に失敗したため、端末からお知らせ情報を復帰します。";
    public const string NONE_LOG = "表示できるお知らせ情報がありません。";
    public const string PICTURE_LOG = "バナー画像の取得に失敗しました。";

    private static readonly Lock lock_ = new();
    private static NewsForm? news_;

    public byte[]? byteDataList_;
    public string[] imgNameList_ = [];
    public byte[]?[] byteImgList_ = [];
    public Image?[] bnrImgList_ = [];
    public string[] introList_ = [];
    public string[] bnrIntroList_ = [];
    public string[] urlList_ = [];
    public bool active_;

    // A picture name becomes a file name in the data folder and a part of an address: only plain names are taken.
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg)\\z")]
    private static partial Regex PictureName();

    private NewsForm() : base(FORMID_NEWS)
    {
    }

    /// <summary>The news object, made and initialised on the first call.</summary>
    public static NewsForm GetInstance()
    {
        lock (lock_)
        {
            if (news_ == null)
            {
                news_ = new NewsForm();
                news_.Init();
            }
            return news_;
        }
    }

    internal static void ResetForTests()
    {
        lock (lock_)
        {
            news_ = null;
        }
    }

    /// <summary>The application server's address, ending in "/": the development one in a debug build.</summary>
    public static string domein_ => (MyConfig.DEBUG ? Config.COM_DEV : Config.COM_PUB) ?? "";

    /// <summary>The folder of the news pictures.</summary>
    public static string imgPath_ => domein_ + "com/gm310/news/res/";

    public override string ToString() => "NewsForm";

    public override bool Init()
    {
        base.Init();
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    public Image?[] GetBnrImgList() => bnrImgList_;

    public string[] GetIntroList() => introList_;

    public string[] GetBnrIntroList() => bnrIntroList_;

    public string[] GetUrlList() => urlList_;

    public bool isNewsActive() => active_;

    /// <summary>
    /// Fetches the news, or restores the device copy when the server gives none, and prepares the lists; writes the
    /// device copy after a complete fetch. Failures go to the developer log only.
    /// </summary>
    public void GetNewsData()
    {
        bool fromServer = GetNewsDataFrmSrv();
        if (!fromServer && !GetNewsDataFrmDevice())
        {
            Log.Println(NONE_LOG);
            return;
        }
        int n = imgNameList_.Length;
        var pictures = new Image?[n];
        var bytes = new byte[]?[n];
        bnrImgList_ = pictures;
        byteImgList_ = bytes;
        for (int i = 0; i < n; i++)
        {
            string name = imgNameList_[i];
            byte[]? data = ExistPreferences(name) ? GetPreferences(name) : GetImgDataFrmSrv(name);
            if (data == null || data.Length == 0)
            {
                return;
            }
            bytes[i] = data;
            try
            {
                pictures[i] = Image.Load(data, Image.Format.Default, Image.Filter.Default);
            }
            catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
            {
                Log.Warning("news picture " + name + " does not decode: " + e.Message);
                return;
            }
        }
        if (fromServer)
        {
            SetNewsDataToDevice();
        }
        active_ = true;
    }

    /// <summary>The server's news list split into entries, or null when it gave none.</summary>
    public string[]? GetNewsDataListFrmSrv()
    {
        byteDataList_ = null;
        try
        {
            byte[]? reply = ZorviBase.Connect(domein_ + "com/cgi/getNews.php?lang=" + GetLangCodeByNews());
            if (reply == null || reply.Length == 0)
            {
                return null;
            }
            byteDataList_ = reply;
            return Entries(reply);
        }
        catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
        {
            Log.Println(DEVICE_LOG);
            Log.Println(e.Message);
            return null;
        }
    }

    /// <summary>A picture from the server, or null when the request fails.</summary>
    public byte[]? GetImgDataFrmSrv(string imgName)
    {
        ArgumentNullException.ThrowIfNull(imgName);
        try
        {
            return Http.Connect(imgPath_ + "getImgData.php?img=" + Uri.EscapeDataString(imgName), null, false);
        }
        catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
        {
            Log.Println(PICTURE_LOG);
            Log.Println(e.Message);
            return null;
        }
    }

    /// <summary>The field at position <paramref name="type"/> of every entry ("" where an entry is shorter).</summary>
    public static string[] GetDataFromList(string[] dataList, int type)
    {
        ArgumentNullException.ThrowIfNull(dataList);
        var result = new string[dataList.Length];
        for (int i = 0; i < dataList.Length; i++)
        {
            string[] fields = dataList[i].Split(DELIMITER);
            result[i] = type < fields.Length ? fields[type] : "";
        }
        return result;
    }

    public bool GetNewsDataFrmSrv() => Fill(GetNewsDataListFrmSrv());

    public bool GetNewsDataFrmDevice()
    {
        byte[]? copy = GetPreferences(FILE_NAME);
        return copy != null && copy.Length != 0 && Fill(Entries(copy));
    }

    /// <summary>Writes every picture and then the list received, so that a list on the device has its pictures.</summary>
    public void SetNewsDataToDevice()
    {
        for (int i = 0; i < imgNameList_.Length && i < byteImgList_.Length; i++)
        {
            PutPreferences(imgNameList_[i], byteImgList_[i]);
        }
        PutPreferences(FILE_NAME, byteDataList_);
    }

    public static void PutPreferences(string key, byte[]? data) => Storage.Write(Storage.MEDIA_DATAFOLDER, true, PRE_DIR + key, data ?? []);

    public static byte[]? GetPreferences(string key) => Storage.Read(Storage.MEDIA_DATAFOLDER, true, PRE_DIR + key);

    public static bool ExistPreferences(string key) => Storage.Exists(Storage.MEDIA_DATAFOLDER, PRE_DIR + key);

    /// <summary>The current language code without "-" (for example "jaJP").</summary>
    public static string GetLangCodeByNews() => (LanguageTables.GetLanguageCode() ?? "").Replace("-", "", StringComparison.Ordinal);

    private static string[] Entries(byte[] list)
    {
        string text = Encoding.UTF8.GetString(list);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        return [.. text.Split('|').Select(e => e.Trim())];
    }

    // The four lists by field position. An entry whose picture name is not a plain name is left out and logged: the
    // name would become a path in the data folder and a part of an address.
    private bool Fill(string[]? entries)
    {
        if (entries == null)
        {
            return false;
        }
        var kept = new List<string>(entries.Length);
        foreach (string entry in entries)
        {
            string name = entry.Split(DELIMITER)[IMG_NAME];
            if (PictureName().IsMatch(name))
            {
                kept.Add(entry);
            }
            else
            {
                Log.Warning("a news entry with the picture name \"" + name + "\" is left out");
            }
        }
        string[] list = [.. kept];
        imgNameList_ = GetDataFromList(list, IMG_NAME);
        introList_ = GetDataFromList(list, INTRO);
        bnrIntroList_ = GetDataFromList(list, BNR_INTRO);
        urlList_ = GetDataFromList(list, URL);
        return true;
    }
}
