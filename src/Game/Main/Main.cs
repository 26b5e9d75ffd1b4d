using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Input;
using Engine.Rendering;
using Game.Form;
using Lang = DuvizUrurary.Language.Language;

namespace Game;

/// <summary>
/// The game's application: sets up the viewport, the game state and the first screen at creation, then runs the
/// form stack every frame and turns an escaping error into a dialog that ends the application.
/// </summary>
public partial class Main : IApplication
{
    /// <summary>The frame rate of the game's screens.</summary>
    public const int FRAME_RATE = 20;

    /// <summary>The frame rate while the developer switch asks for no limit.</summary>
    public const int FRAME_RATE_UNLIMITED = 120;

    public Main()
    {
        Init(this);
    }

    /// <summary>The registered application, when it is the game's.</summary>
    public static Main? GetInstance() => GetCurrentApp() as Main;

    /// <summary>The game's configuration, whichever program hosts the game.</summary>
    protected override Type? FindConfigType() => typeof(MyConfig);

    public override FormManagerBase? GetFormManager() => FormManager.GetInstance();

    protected override void OnCreate()
    {
        base.OnCreate();
        AppPlugin.Init(Lang.Get(), Config.PRINT);
        SetViewport(240, 280);
        AppData app = AppData.GetInstance();
        Canvas.GetInstance().SetBackground(0x000000);
        FormManager.GetInstance().ChangeCurrentForm(app.frmBoot_!, false);
        LoadTextTables();
    }

    /// <summary>
    /// The language remembered from the last run is set between the creation and the start, and setting it puts the
    /// archive's own (Japanese) wording back into the text tables: they are installed again in that language.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        LoadTextTables();
    }

    /// <summary>
    /// Installs the soft-key texts and the base texts of the data archive. Their wording is Japanese; in English each
    /// row takes its wording from the English language-pack template, which holds one record per row of both files,
    /// so that a soft key or base text no longer shadows the framework's English with its Japanese. A downloaded
    /// pack's language keeps the archive's rows, which the pack's own records word.
    /// A failure is logged and start-up goes on with whichever table arrived; a missing file leaves its table as it
    /// was.
    /// </summary>
    internal static void LoadTextTables()
    {
        JarInflater? archive = null;
        try
        {
            using RecordStore store = RecordStore.OpenRecordStore(AppData.RS_RESOURCE);
            archive = new JarInflater(store.ReadRecord(AppData.RSRES_XLS));
            Dictionary<string, List<Lang.LangPackRecord>>? english =
                Lang.Get() == Lang.ENGLISH && Lang.GetLanguagePackFile() is null or Lang.ZORVI_ENGLISH ? EnglishTemplate() : null;
            if (StringUtil.LoadStringArray(archive, "softkey.txt") is { } softkeys)
            {
                Lang.SetSoftLabelTable(Worded(SplitRows(softkeys, unescape: false), english, "softkey", unescape: false));
            }
            if (StringUtil.LoadStringArray(archive, "text.txt") is { } texts)
            {
                Lang.SetTextTable(Worded(SplitRows(texts, unescape: true), english, "text", unescape: true));
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Error("text tables not loaded", e);
            }
        }
        finally
        {
            archive?.Close();
        }
    }

    // The records of the packaged English template by data file; none when it is missing (the Japanese wording stays).
    private static Dictionary<string, List<Lang.LangPackRecord>>? EnglishTemplate()
    {
        byte[]? template = Storage.Read(Storage.MEDIA_RESOURCE, false, Lang.TEMPLATE_EN);
        return template == null ? null : Lang.ReadTemplate(template, out _);
    }

    // The rows with the template's wording of the file put in at each record's place (its line, its cell); rows the
    // template does not name keep theirs.
    private static string[][] Worded(string[][] rows, Dictionary<string, List<Lang.LangPackRecord>>? template, string file, bool unescape)
    {
        if (template == null || !template.TryGetValue(file, out List<Lang.LangPackRecord>? records))
        {
            return rows;
        }
        foreach (Lang.LangPackRecord record in records)
        {
            if (record.From.Count == 0)
            {
                continue;
            }
            string wording = unescape ? record.From[0].Replace("\\n", "\n", StringComparison.Ordinal) : record.From[0];
            foreach (Lang.Position place in record.Positions)
            {
                if (place.Line >= 0 && place.Line < rows.Length && place.Segment >= 0 && place.Segment < rows[place.Line].Length)
                {
                    rows[place.Line][place.Segment] = wording;
                }
            }
        }
        return rows;
    }

    private static string[][] SplitRows(string[] lines, bool unescape)
    {
        var rows = new string[lines.Length][];
        for (int i = 0; i < lines.Length; i++)
        {
            string line = unescape ? lines[i].Replace("\\n", "\n", StringComparison.Ordinal) : lines[i];
            rows[i] = line.Split('\t');
        }
        return rows;
    }

    protected override void OnUpdate()
    {
        FormManager forms = FormManager.GetInstance();
        try
        {
            forms.tagFps_ = FRAME_RATE;
            forms.Execute();
            UpdateJingleEnd();
            if (Config.FPS_UNLIMITED)
            {
                forms.tagFps_ = FRAME_RATE_UNLIMITED;
            }
            Canvas canvas = Canvas.GetInstance();
            if (Config.DEBUG_FAST && canvas.CheckKeyState(Canvas.KEY_4))
            {
                forms.tagFps_ = 400;
            }
            if (Config.DEBUG_SLOW && canvas.CheckKeyState(Canvas.KEY_ASTERISK))
            {
                forms.tagFps_ = 2;
            }
            if (Engine is { } engine)
            {
                engine.Time.TargetFrameRate = forms.GetTargetFps();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            OnFrameFailure(forms, e);
        }
        if (forms.Count == 0)
        {
            Terminate();
        }
    }

    /// <summary>
    /// An error escaped a frame: tell the player and end, so that a broken screen never keeps running. Nothing is
    /// stored while no game save is loaded.
    /// </summary>
    private static void OnFrameFailure(FormManager forms, Exception e)
    {
        // A refused permission, or a save written by a newer program (which stays as it is), stops the game with
        // the reason shown rather than as an unexplained error.
        string? refusal = e switch
        {
            NotPermitException denied => denied.DisplayMessage,
            NewerSaveException newer => newer.Message,
            _ => null,
        };
        if (refusal != null)
        {
            var dialog = new Dialog(Dialog.DIALOG_INFO, Lang.LT("確認", (string?)null));
            dialog.SetText(Lang.LT("起動できません。", (string?)null) + "<br>" + refusal);
            dialog.Show(_ => forms.RemoveAllForms());
            return;
        }
        if (Config.PRINT)
        {
            Log.Error("frame failed", e);
        }
        if (AppData.Current?.ReportFrameError(forms, e) == true)
        {
            return;
        }
        var error = new Dialog(Dialog.DIALOG_INFO, Lang.LT("ｴﾗｰ", (string?)null));
        string text = Lang.LT("エラーが発生しました。", (string?)null);
        if (Config.DEBUG)
        {
            text += "\n" + e;
        }
        error.SetText(text);
        error.Show(_ =>
        {
            forms.RemoveAllForms();
            // Holding the pound key while answering opens the support screen instead of ending. The answer clears
            // the keypad, so the keys that make the pound key are asked of the input as it is now.
            if (IsPoundHeld())
            {
                forms.Push(new SpForm(e));
            }
        });
    }

    /// <summary>Whether a key that makes the pound key is held, asked of the input as it is now (the keypad forgets held keys when a form closes).</summary>
    internal static bool IsPoundHeld()
    {
        foreach (KeyCode code in Enum.GetValues<KeyCode>())
        {
            if (Canvas.GetKeyID(code) == Canvas.KEYID_POUND && KInput.GetKey(code))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The frame starts black, then the form stack draws over it: the engine keeps a frame's picture until something
    /// paints over it, so a frame that draws nothing would go on showing the last picture (the splash screen's).
    /// </summary>
    protected override void OnDraw()
    {
        Engine?.Renderer.Clear(ClearFlags.All, Color32.Black);
        try
        {
            FormManager.GetInstance().OnDraw();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // A failed picture is dropped; the next frame draws again.
            Log.Error("frame drawing failed", e);
        }
    }

    protected override void OnResume()
    {
    }

    protected override void OnSuspend() => Account.GameAnalyticsTracker.DispatchPageView();

    protected override void OnDestroy() => AppPlugin.Finish();
}
