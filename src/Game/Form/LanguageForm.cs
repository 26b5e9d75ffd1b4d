using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>
/// The language choice: shows the platform's language panel, acts on its answer and closes. The screens that may
/// show its button pass their touch events to <see cref="OnTouchEvent(TouchEvent)"/> first.
/// </summary>
public class LanguageForm : MyFormBase
{
    public const int FORMID_LANGUAGE = 908;

    /// <summary>The touch value of the language button's area (kind <see cref="GameView.ID_DLGSEL"/>).</summary>
    public const int BUTTON_VALUE = 20160614;

    /// <summary>The panel mode: packs may be made, none may (players), or the panel reopened after a failed download.</summary>
    public const int MODE_CREATE = 0;
    public const int MODE_REOPEN = 1;
    public const int MODE_PLAYER = 2;

    /// <summary>Run after the pack has been changed; the last button drawn sets it.</summary>
    public static Action? callback_;

    /// <summary>The last pack address offered; it starts as the custom pack's location.</summary>
    public static string? langDownloadUrl_;

    /// <summary>The panel's entries: title, then pack file or location.</summary>
    public string[][] languages_ = [];

    /// <summary>Whether the panel has been opened.</summary>
    public bool start_;

    /// <summary>The mode handed to the panel (<see cref="MODE_CREATE"/>, <see cref="MODE_REOPEN"/>, <see cref="MODE_PLAYER"/>).</summary>
    public int mode_;

    public LanguageForm() : base(FORMID_LANGUAGE)
    {
    }

    public LanguageForm(int mode) : this() => mode_ = mode;

    public override string ToString() => "LanguageForm";

    public override bool CheckMainWindow() => false;

    /// <summary>Players may not make packs: a form opened fresh hands the panel the players' mode.</summary>
    public override bool Init()
    {
        base.Init();
        if (mode_ == MODE_CREATE && !Lang.IsLanguageCreate())
        {
            mode_ = MODE_PLAYER;
        }
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    /// <summary>
    /// Draws the language button at (x, y) and registers its area over half the icon, only while the language may be
    /// switched: the globe icon at half size (brighter and a little larger while held) and the new-language mark.
    /// </summary>
    public static void DrawButton(GraphicsContext g, int x, int y, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!Lang.IsLanguageSwitch())
        {
            return;
        }
        callback_ = callback;
        g.PushOrigin(0, 0, true);
        try
        {
            bool pressed = GameView.GetInstance().CheckTouch(GameView.ID_DLGSEL, BUTTON_VALUE);
            ResourceManager? stock = IApplication.GetCurrentApp()?.GetResource();
            Seb? icon = stock?.seb is { Length: > 0 } sebs ? sebs[0] : null;
            int[] rect = icon?.GetSprite(0, 0) ?? new int[8];
            int rx = rect[6], ry = rect[7], rw = rect[4], rh = rect[5];
            if (icon is not null && AppData.Current is { } app)
            {
                if (pressed)
                {
                    g.SetBlendMode(GraphicsContext.BLEND_LIGHT, GraphicsContext.GetColorOfRGB(255, 255, 255, 128));
                }
                try
                {
                    app.DrawSebScale2(g, x, y, icon, 0, pressed ? 55 : 50, null, null);
                }
                finally
                {
                    g.SetBlendMode(GraphicsContext.BLEND_NONE, 0);
                }
            }
            Lang.DrawNewLanguage(g, x, y, -1, 8);
            GameView.AddTouch(g, GameView.ID_DLGSEL, x + (rx / 2), y + (ry / 2), rw / 2, rh / 2, BUTTON_VALUE);
        }
        finally
        {
            g.PopOrigin();
        }
    }

    /// <summary>The button placed by the anchor bits: 20 units in from the left or top edge, the middle, or 20 in from the right or bottom.</summary>
    public static void DrawButton(GraphicsContext g, Action? callback, int anchor)
    {
        GameView view = GameView.GetInstance();
        int x = (anchor & GraphicsContext.ANCHOR_CENTER) != 0 ? view.GetGameWidth() / 2
            : (anchor & GraphicsContext.ANCHOR_RIGHT) != 0 ? view.GetGameWidth() - 20 : 20;
        int y = (anchor & GraphicsContext.ANCHOR_MIDDLE) != 0 ? view.GetGameHeight() / 2
            : (anchor & GraphicsContext.ANCHOR_BOTTOM) != 0 ? view.GetGameHeight() - 20 : 20;
        DrawButton(g, x, y, callback);
    }

    /// <summary>
    /// The entries of the panel: the built-in packs in order, then the custom pack when its location is stored and
    /// its file is in the data folder, titled by its header ("title@author"). A custom file that cannot be read is
    /// left out.
    /// </summary>
    public static string[][] Entries()
    {
        var entries = new List<string[]>();
        foreach (string[] pack in Lang.GetSystemLanguagePackFiles() ?? [])
        {
            entries.Add([pack.Length > 0 ? pack[0] : "", pack.Length > 1 ? pack[1] : ""]);
        }
        if (Lang.GetCustomLanguagePackLocation() is { } location)
        {
            try
            {
                if (Storage.Exists(Storage.MEDIA_DATAFOLDER, Lang.CUSTOM_LANG_FILE)
                    && Storage.Read(Storage.MEDIA_DATAFOLDER, false, Lang.CUSTOM_LANG_FILE) is { } data)
                {
                    Lang.LanguagePackInfo info = Lang.GetLanguagePackInfo(data);
                    string title = (info.Title ?? "") + (string.IsNullOrEmpty(info.Author) ? "" : "@" + info.Author);
                    entries.Add([title, location]);
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("language form: the custom pack could not be read; it is not offered", e);
            }
        }
        return [.. entries];
    }

    /// <summary>
    /// The first step opens the panel on the pack in use; later steps wait for its answer and act on a pack chosen
    /// from the list: a pack other than the one in use is set and remembered, and the callback runs once it took.
    /// The form closes with the answer, whatever it is.
    /// </summary>
    public override bool Update()
    {
        base.Update();
        if (!start_)
        {
            start_ = true;
            languages_ = Entries();
            string? current = Lang.GetLanguagePackFile();
            int index = Math.Max(0, Array.FindIndex(languages_, l => string.Equals(l[1], current, StringComparison.Ordinal)));
            langDownloadUrl_ ??= Lang.GetCustomLanguagePackLocation();
            ZorviPlugin.StartLanguagePanel([.. languages_.Select(l => l[0])], index, langDownloadUrl_, mode_);
            return true;
        }
        if (!ZorviPlugin.IsLanguagePanelFinish())
        {
            return true;
        }
        string?[] result = ZorviPlugin.GetLanguagePanelResult();
        if (result.Length > 0 && !string.IsNullOrEmpty(result[0])
            && int.TryParse(result[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int chosen))
        {
            Answer(chosen, result.Length > 1 ? result[1] : null);
        }
        Pop();
        return true;
    }

    /// <summary>The largest language pack taken from a web address; a larger reply changes nothing.</summary>
    public const int MAX_DOWNLOAD_BYTES = 1024 * 1024;

    /// <summary>The version the templates of an upload are made for.</summary>
    public const int TEMPLATE_VERSION = 123;

    /// <summary>The panel's answers other than a pack of the list.</summary>
    public const int ANSWER_DOWNLOAD = -1;
    public const int ANSWER_TEMPLATE = -2;
    public const int ANSWER_HELP = -3;

    /// <summary>The downloaded pack, until it has been applied.</summary>
    public byte[]? langDownloadData_;

    /// <summary>The template file made for an upload, and whether it is the Japanese one.</summary>
    public string? langPackFile_;
    public bool langPackJapanese_;

    /// <summary>
    /// The panel's answer: a pack of the list is set when it is not the one in use; -1 downloads a pack from the
    /// address given, -2 uploads the language templates and opens their editing page, -3 opens the help page.
    /// </summary>
    internal void Answer(int chosen, string? second)
    {
        switch (chosen)
        {
            case ANSWER_DOWNLOAD:
                StartDownload(second ?? "");
                return;
            case ANSWER_TEMPLATE:
                langPackJapanese_ = second == "ja";
                (formMan_ ?? FormManager.GetInstance()).Push(new Account.HttpForm(UploadTemplates, OpenTemplatePage) { ProcessError = false });
                return;
            case ANSWER_HELP:
                Canvas.OpenBrowser(MyConfig.URL_LANGPACK_HELP);
                return;
        }
        if (chosen < 0)
        {
            Log.Info("language form: answer " + chosen + " (" + (second ?? "") + ") is not one the panel gives");
            return;
        }
        if (chosen >= languages_.Length)
        {
            Log.Info("language form: pack " + chosen + " is not one of the " + languages_.Length + " offered");
            return;
        }
        string file = languages_[chosen][1];
        if (string.Equals(file, Lang.GetLanguagePackFile(), StringComparison.Ordinal))
        {
            return;
        }
        if (Lang.SetLanguagePack(file, null, true))
        {
            callback_?.Invoke();
        }
    }

    private void StartDownload(string url)
    {
        langDownloadUrl_ = url;
        langDownloadData_ = null;
        var request = new Account.HttpForm(Download, ApplyDownload) { ProcessError = false };
        (formMan_ ?? FormManager.GetInstance()).Push(request);
    }

    // On the request form's worker: the pack's bytes as the address gives them, without the server's "OK" check.
    // Only web addresses are fetched, and a reply too large for a pack is refused as it arrives: the engine stops
    // reading it at the cap, so no more than a pack's worth is ever held.
    private void Download(Account.HttpForm form, Account.HttpForm.ResultData data)
    {
        string url = langDownloadUrl_ ?? "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new IOException("a language pack is downloaded from an http or https address only");
        }
        langDownloadData_ = Http.ConnectLimited(url, null, false, MAX_DOWNLOAD_BYTES);
    }

    // On the main thread: a failed download reopens the panel with the error over it; a pack that the language
    // tables refuse changes nothing and says so.
    private void ApplyDownload(Account.HttpForm form, Account.HttpForm.ResultData data)
    {
        FormManager forms = formMan_ ?? FormManager.GetInstance();
        if (!data.Succeed)
        {
            var again = new LanguageForm(MODE_REOPEN);
            forms.Push(again);
            forms.Push(again, SubForm.MakeDialog(data.Error.Length != 0 ? data.Error : data.Exception?.Message ?? ""));
            return;
        }
        if (Lang.SetLanguagePack(langDownloadUrl_, langDownloadData_, true))
        {
            callback_?.Invoke();
        }
        else
        {
            forms.Push(SubForm.MakeDialog(LT("言語パックを読み込めませんでした")));
        }
        langDownloadData_ = null;
    }

    // On the request form's worker: the templates (and their copy) checked with the server and uploaded when it asks
    // for them; the hash is the text's 32-bit string hash, used for the check and the upload alike.
    private void UploadTemplates(Account.HttpForm form, Account.HttpForm.ResultData data)
    {
        Lang.MakeLangPackTemplate(langPackJapanese_, TEMPLATE_VERSION, out string file, out string orgData, out string? copyData, true);
        langPackFile_ = file;
        DuvizUrurary.Account.ZorviBase service = DuvizUrurary.Account.ZorviBase.GetInstance();
        if (copyData != null)
        {
            string stem = Path.GetFileNameWithoutExtension(file);
            string org = stem + "(org).csv", copy = stem + "(cpy).csv";
            Upload(service, org, orgData);
            Upload(service, copy, copyData);
            data.Add("orgFile", org);
            data.Add("copyFile", copy);
        }
        else
        {
            Upload(service, file, orgData);
            data.Add("orgFile", file);
        }
    }

    private static void Upload(DuvizUrurary.Account.ZorviBase service, string name, string text)
    {
        int hash = StringHash(text);
        if (service.ConnectLangPackCheck(name, TEMPLATE_VERSION, hash))
        {
            service.ConnectLangPackSet(name, TEMPLATE_VERSION, hash, text);
        }
    }

    /// <summary>A stable 32-bit hash of a text (the process's own string hash changes between runs).</summary>
    public static int StringHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int h = 0;
        foreach (char c in text)
        {
            h = unchecked((31 * h) + c);
        }
        return h;
    }

    // On the main thread: the page of the uploaded templates; a failure says why, a template that cannot be made
    // (none packaged) by its own message rather than as a failed connection.
    private void OpenTemplatePage(Account.HttpForm form, Account.HttpForm.ResultData data)
    {
        if (!data.Succeed)
        {
            string text = data.Error.Length > 0 ? data.Error
                : data.Exception is DuvizUrurary.Language.LanguagePackException { Message.Length: > 0 } e ? e.Message : "";
            FormManager forms = formMan_ ?? FormManager.GetInstance();
            forms.Push(text.Length > 0 ? SubForm.MakeDialog(text) : MakeErrorDialog());
            return;
        }
        if (data.Get("orgFile") is string org)
        {
            DuvizUrurary.Account.ZorviBase.GetInstance().ConnectLangPackWeb(org, data.Get("copyFile") as string);
        }
    }

    /// <summary>
    /// A touch on the language button belongs to it whatever its type (false: taken), and its release opens the
    /// language choice over the current screen. Any other touch is not its own (true).
    /// </summary>
    public static new bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component is not { id: GameView.ID_DLGSEL, value: BUTTON_VALUE })
        {
            return true;
        }
        if (e.type == TouchEvent.TYPE_UP)
        {
            FormManager.GetInstance().Push(new LanguageForm());
        }
        return false;
    }
}
