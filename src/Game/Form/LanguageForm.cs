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

    /// <summary>A pack chosen from the list; the download, template and help answers are the language services'.</summary>
    internal void Answer(int chosen, string? second)
    {
        if (chosen < 0)
        {
            Log.Info("language form: answer " + chosen + " (" + (second ?? "") + ") is not handled here");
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
