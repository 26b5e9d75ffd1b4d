/*
 * Runs the language chooser as a small state machine: Init reads the settings and enters the
 * select state, and ChangeState switches state, soft labels and frame counter together. Update
 * handles the keys of the current state once per call, while Draw paints that same state and
 * registers its touch areas. Entering the loading state starts a thread that executes Run, which
 * hands its outcome back through the volatile fields and clears th_ when it is done. Update then
 * tells running, succeeded and failed apart from th_ and thSuccess_. Dialogs carry a tag, and the
 * next Update after a push acts on it before anything else.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Storage;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Form;

/// <summary>
/// The in-game language chooser: the names of the language packs in one column (six or fewer) or two, the language
/// in use marked. The platform bridge pushes it and reads <see cref="GetResults"/>: element 0 the chosen index as
/// decimal text, both null when cancelled. Developer builds add "CSV出力" (language-pack templates written into
/// "Localize" under the user's data folder) and "CSV入力" (a pack downloaded from the spreadsheet service, one sheet
/// per pack, installed as the custom pack).
/// </summary>
public class LanguageSelectForm : LibraryFormBase, JRunnable
{
    /// <summary>
    /// frame_ runs from 0 to 127 and wraps. The dots of the loading message repeat every 32 frames,
    /// and 128 is a multiple of that, so the wrap causes no jump.
    /// </summary>
    public const int FRAME_MAX = 128;
    public const int STATE_SELECT = 0;
    public const int STATE_SHEET_SELECT = 1;
    public const int STATE_LOADING = 2;
    public const int STATE_END = 3;

    /// <summary>The two spellings of Hindi; the first is shown and answered as the second.</summary>
    public const string HindiShort = "हिंदी";
    public const string Hindi = "हिन्दी";
    public const string Thai = "ไทย";

    /// <summary>The folder of the written templates, under the user's data folder.</summary>
    public const string LocalizeFolder = "Localize";

    /// <summary>
    /// Tags kept in a dialog's number_ and read back by Update: 39 follows an installed pack, 99 a
    /// failed download. Tag 0 asks for no follow-up.
    /// </summary>
    private const int TagCsvOk = 39;
    private const int TagCsvError = 99;

    /// <summary>
    /// Indexed by state: select, sheet select, loading. STATE_END has no row, so entering it leaves
    /// the labels as they are.
    /// </summary>
    private static readonly string[][] softLabels_ = [["", "戻る"], ["", "戻る"], ["", "ｷｬﾝｾﾙ"]];
    private static readonly int Veil = GraphicsContext.GetColorOfRGB(0, 0, 0, 128);

    private int frame_;
    private int state_;
    private readonly string[] langs_ = [];
    /// <summary>
    /// The language in use, fixed for the life of the form; select_ starts here and then moves with
    /// the cursor.
    /// </summary>
    private readonly int index_;
    private readonly string location_ = "";
    private readonly bool draw2rows_;
    /// <summary>
    /// GetResults hands out this array itself. Cancelling swaps in a new array instead of clearing
    /// the old one, so fetch it after the form has closed.
    /// </summary>
    private string?[] results_ = new string?[2];
    private string accessID_ = "";
    private string[] sheets_ = [""];
    private int sheetSelect_;
    private DialogForm? dialogForm_;
    /// <summary>
    /// Shared by the form and the download thread; non-null means a download is running. Run sets
    /// receiveBytes_ and thSuccess_ before clearing this, so whoever sees null can read the
    /// finished outcome.
    /// </summary>
    private volatile JThread? th_;
    private volatile bool thSuccess_;
    private volatile byte[][]? receiveBytes_;

    public LanguageSelectForm()
        : base(FORMID_LANGUAGESELECT)
    {
    }

    /// <summary>A chooser of <paramref name="languages"/> (changed in place: the short Hindi spelling becomes the long one) with <paramref name="index"/> in use.</summary>
    public LanguageSelectForm(string[] languages, int index, string customPackLocation)
        : base(FORMID_LANGUAGESELECT)
    {
        ArgumentNullException.ThrowIfNull(languages);
        for (int i = 0; i < languages.Length; i++)
        {
            if (languages[i] == HindiShort)
            {
                languages[i] = Hindi;
            }
        }
        // The caller's array is kept, not copied, so later changes to it show up in the list.
        langs_ = languages;
        // Six names still make one column; the seventh switches to two.
        draw2rows_ = languages.Length > 6;
        index_ = index;
        location_ = customPackLocation ?? "";
        if (Config.PRINT)
        {
            Log.Info("langs_.Length = " + langs_.Length.ToString(CultureInfo.InvariantCulture) + "    draw2rows_[" + (draw2rows_ ? "True" : "False") + "]");
        }
        select_ = index_;
        results_ = new string?[2];
        receiveBytes_ = null;
    }

    public int State => state_;

    public IReadOnlyList<string> Languages => langs_;

    /// <summary>Whether the names are drawn in two columns.</summary>
    public bool TwoColumns => draw2rows_;

    /// <summary>The custom pack location the caller gave; kept, not used by the form.</summary>
    public string Location => location_;

    public int SheetSelect => sheetSelect_;

    /// <summary>The dialog this form has pushed and not handled yet.</summary>
    public DialogForm? PendingDialog => dialogForm_;

    /// <summary>Whether the download thread is running.</summary>
    public bool IsLoading => th_ != null;

    /// <summary>Whether the last download gave a usable reply.</summary>
    public bool LoadSucceeded => thSuccess_;

    public string?[] GetResults() => results_;

    /// <summary>Fetches a sheet: a GET without the reply check and unsplit, so a good reply is one part. Raises on failure.</summary>
    internal Func<string, byte[][]> Download { get; set; } = static url => Http.Connect(url, null, false, false);

    /// <summary>Installs a downloaded pack: the file name, the pack and whether the choice is saved; false when refused.</summary>
    internal Func<string, byte[]?, bool, bool> Install { get; set; } = LanguageState.SetLanguagePack;

    /// <summary>Called with each name before it is drawn; a test's way to make the drawing of the names fail.</summary>
    internal Action<string>? NameDrawing { get; set; }

    /// <summary>
    /// Copies the spreadsheet settings from Config, so a change there while the form is open is not
    /// picked up until Init runs again. Any state left from an earlier download or dialog is
    /// dropped before the select state is entered.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        frame_ = 0;
        receiveBytes_ = null;
        dialogForm_ = null;
        th_ = null;
        thSuccess_ = false;
        accessID_ = Config.CSV_ID ?? "";
        // A name list such as "a/b" gives two sheets. Split returns at least one element whatever
        // the text, so the remainders taken by sheets_.Length cannot divide by zero.
        sheets_ = (Config.CSV_NAMES ?? "").Split('/');
        sheetSelect_ = 0;
        ChangeState(STATE_SELECT);
        return true;
    }

    /// <summary>
    /// The developer case comes first because the table row for the select state has no CSV labels.
    /// The texts are more than display: the update methods pass the same strings to
    /// IsPushSoftLabel, so a label must be changed in both places.
    /// </summary>
    public void ChangeState(int state)
    {
        if (state == STATE_SELECT && Config.DEBUG)
        {
            SetSoftLabel("CSV出力", "戻る", "CSV入力", null);
        }
        else if (state >= 0 && state < softLabels_.Length)
        {
            SetSoftLabel(softLabels_[state][0], softLabels_[state][1], null, null);
        }
        frame_ = 0;
        state_ = state;
    }

    public override bool Update()
    {
        base.Update();
        // A dialog still recorded here has had its turn, so its tag is taken and the reference
        // cleared before acting, which makes each dialog count once. The call ends here, so no key
        // is read in the same frame.
        if (dialogForm_ != null)
        {
            int tag = dialogForm_.number_;
            dialogForm_ = null;
            if (tag == TagCsvOk)
            {
                (app_ ?? IApplication.GetCurrentApp())?.Gameover();
            }
            else if (tag == TagCsvError)
            {
                // Leaving the loading state is necessary: with no thread and no success,
                // UpdateLoading would push the failure dialog again on the next call.
                ChangeState(STATE_SELECT);
            }
            return true;
        }
        frame_ = (frame_ + 1) % FRAME_MAX;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        switch (state_)
        {
            case STATE_LOADING:
                UpdateLoading(canvas);
                break;
            case STATE_SHEET_SELECT:
                int k = sheets_.Length;
                // With a single sheet the cursor keys do nothing.
                if (k > 1)
                {
                    if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
                    {
                        // Adding k before subtracting keeps the remainder from going negative:
                        // with 3 sheets, 0 becomes (0 + 3 - 1) % 3 = 2.
                        sheetSelect_ = (sheetSelect_ + k - 1) % k;
                    }
                    if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
                    {
                        sheetSelect_ = (sheetSelect_ + 1) % k;
                    }
                }
                if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
                {
                    // The state must change before the thread starts, because Run returns at once
                    // in any other state. Both calls belong in the same frame: a loading state
                    // with th_ still null and no success counts as a failed download.
                    ChangeState(STATE_LOADING);
                    LoadLangPack();
                }
                else if (IsPushSoftLabel("戻る", 0))
                {
                    ChangeState(STATE_SELECT);
                }
                break;
            case STATE_SELECT:
                UpdateSelect(canvas);
                break;
        }
        return true;
    }

    /// <summary>
    /// Moves the cursor, confirms, or reacts to a soft key. An empty list skips the first two,
    /// since Wrap cannot divide by zero and there is no index to answer with; the soft keys still
    /// work.
    /// </summary>
    private void UpdateSelect(Canvas canvas)
    {
        int n = langs_.Length;
        if (n > 0)
        {
            if (draw2rows_)
            {
                // One key counts per frame, in the order up, down, left, right. Entries are
                // numbered row by row, so a row is two indices and a column one.
                int delta = canvas.CheckKeyRepeat(Canvas.KEY_UP) ? -2
                    : canvas.CheckKeyRepeat(Canvas.KEY_DOWN) ? 2
                    : canvas.CheckKeyRepeat(Canvas.KEY_LEFT) ? -1
                    : canvas.CheckKeyRepeat(Canvas.KEY_RIGHT) ? 1 : 0;
                // With 7 names, down from index 6 gives 8, which wraps to 1, and up from 0 gives
                // -2, which wraps to 5; with an odd count the column changes on the way round.
                select_ = Wrap(select_ + delta, n);
            }
            else
            {
                if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
                {
                    select_ = Wrap(select_ - 1, n);
                }
                if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
                {
                    select_ = Wrap(select_ + 1, n);
                }
            }
            if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
            {
                // Element 1 stays null. The return after Pop keeps a soft key pressed in the same
                // frame from replacing this answer.
                results_[0] = select_.ToString(CultureInfo.InvariantCulture);
                Pop();
                return;
            }
        }
        // ChangeState sets the two CSV labels for this state only when Config.DEBUG is on.
        if (IsPushSoftLabel("CSV出力", 0))
        {
            CreateLangPack();
        }
        else if (IsPushSoftLabel("CSV入力", 0))
        {
            if (CheckSpreadsheetSetting())
            {
                ChangeState(STATE_SHEET_SELECT);
            }
            else
            {
                // Tag 0 and an unchanged state mean that the list is simply there again after the
                // dialog.
                PushDialog(new DialogForm(0, "CSV ERROR", "下記の設定を見直してください。\nConfig.CSV_ID = \"" + Config.CSV_ID
                    + "\"\nConfig.CSV_NAMES = \"" + Config.CSV_NAMES + "\"", null, false), 0);
            }
        }
        else if (IsPushSoftLabel("戻る", 0))
        {
            results_ = new string?[2];
            Pop();
        }
    }

    /// <summary>
    /// Three situations, tested in this order: th_ set means the download is running, thSuccess_
    /// means a pack is waiting to be confirmed, and neither means the download failed.
    /// </summary>
    private void UpdateLoading(Canvas canvas)
    {
        if (th_ != null)
        {
            if (IsPushSoftLabel("ｷｬﾝｾﾙ", 0))
            {
                results_ = new string?[2];
                Pop();
            }
            return;
        }
        if (thSuccess_)
        {
            if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
            {
                // Run reports success for a reply of exactly one part, so element 0 exists here.
                byte[]? pack = receiveBytes_?[0];
                // When the pack is refused no dialog is pushed, and the preview stays up with its
                // keys active.
                if (Install(LanguageState.CUSTOM_CSV, pack, true))
                {
                    PushDialog(new DialogForm(0, "CSV OK", "CSV読込が完了しました。", null, false), TagCsvOk);
                }
            }
            else if (IsPushSoftLabel("戻る", 0))
            {
                ChangeState(STATE_SELECT);
            }
            return;
        }
        PushDialog(new DialogForm(0, "CSV ERROR", "CSV読込に失敗しました。", null, false), TagCsvError);
    }

    /// <summary>
    /// The tag and the reference are stored before the push, so the next Update finds them. A
    /// DialogForm pushed without going through here would get no follow-up.
    /// </summary>
    private void PushDialog(DialogForm dialog, int tag)
    {
        dialog.SetDrawBG(false);
        dialog.number_ = tag;
        dialogForm_ = dialog;
        Push(dialog);
    }

    /// <summary>The download of the selected sheet; only in the loading state.</summary>
    public void Run()
    {
        if (state_ != STATE_LOADING)
        {
            return;
        }
        try
        {
            // SetTouchValue stores its value without a range check; the remainder brings a too
            // large index back into the list.
            string url = GetSpreadsheetURL(accessID_, sheets_[sheetSelect_ % sheets_.Length]);
            byte[][] reply = Download(url);
            // Stored before the part count is checked, so a rejected reply can also be found in
            // receiveBytes_. Judge the outcome by thSuccess_.
            receiveBytes_ = reply;
            if (reply.Length != 1)
            {
                string text = "受信データの数が違います( receiveBytes_.Length=" + reply.Length.ToString(CultureInfo.InvariantCulture) + " )";
                Log.Info(text);
                // Thrown into the catch below, so a reply with the wrong number of parts ends the
                // same way as a failed connection.
                throw new InvalidDataException(text);
            }
            thSuccess_ = true;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            thSuccess_ = false;
            var dialog = new Dialog(Dialog.DIALOG_INFO, "ｴﾗｰ");
            dialog.SetText("エラーが発生しました。" + (Config.DEBUG ? "\n" + e.Message : ""));
            dialog.Show();
        }
        finally
        {
            // Cleared after the outcome is stored, because this is what makes UpdateLoading look
            // at it. The cancel label then gives way to "戻る", which the success branch there
            // checks for.
            th_ = null;
            SetSoftLabel("", "戻る", null, null);
        }
    }

    /// <summary>
    /// The upper 16 bits of a touch type name the kind and the lower 16 carry the entry index, as
    /// registered in DrawSheets with VALUE_SELMENU | j. Other kinds, such as the language entries,
    /// go to the base class. The unchecked cast is needed because 0xFFFF0000 does not fit an int
    /// constant.
    /// </summary>
    public override int GetTouchValue(int type, int index) =>
        (type & unchecked((int)0xFFFF0000)) == VALUE_SELMENU ? sheetSelect_ : base.GetTouchValue(type, index);

    public override void SetTouchValue(int type, int value)
    {
        if ((type & unchecked((int)0xFFFF0000)) == VALUE_SELMENU)
        {
            sheetSelect_ = value;
            return;
        }
        base.SetTouchValue(type, value);
    }

    /// <summary>
    /// Touches on the areas registered by the drawing methods are passed to OnTouchDlgCmd. The
    /// answer is false even when one was handled.
    /// </summary>
    public override bool OnTouchEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.component?.id == ID_DLGCMD)
        {
            OnTouchDlgCmd(e.type, e.component.value, e);
        }
        return false;
    }

    public override bool Resume() => true;

    public override bool Finish()
    {
        UnhookTouch();
        return true;
    }

    /// <summary>
    /// Judges the values Init copied, not what Config holds now.
    /// </summary>
    public bool CheckSpreadsheetSetting() => accessID_.Length > 0 && sheets_.Length > 0;

    /// <summary>
    /// The spreadsheet service's address of a sheet: the configured base, "/macros/s/", the deployment, "/exec" and
    /// the sheet name as an escaped query value (so "&amp;", "#" and blanks stay part of the name).
    /// </summary>
    public static string GetSpreadsheetURL(string deployId, string sheetName) =>
        DeveloperSettings.SpreadsheetServiceBase + "/macros/s/" + deployId + "/exec?sheetName=" + Uri.EscapeDataString(sheetName ?? "");

    /// <summary>
    /// Clears the outcome of the previous download first, so an old pack cannot pass for the new
    /// one.
    /// </summary>
    public void LoadLangPack()
    {
        receiveBytes_ = null;
        thSuccess_ = false;
        var thread = new JThread(this);
        // Must come before Start: a Run that finished quickly would clear th_ first, and assigning
        // it afterwards would make the form wait for a thread that has ended.
        th_ = thread;
        thread.Start();
    }

    /// <summary>
    /// Writes the language-pack templates of the language in use into "Localize" under the user's data folder (the
    /// only place written) and logs that folder.
    /// </summary>
    public void CreateLangPack()
    {
        // The templates follow the language in use, not the highlighted entry. The switch gives
        // the Japanese flag and a file name suffix: "한국어" yields true and "_ko", so a name
        // containing "_ja" gets "_ko" there. Names not listed, or an index outside the list, yield
        // false and no suffix.
        string name = index_ >= 0 && index_ < langs_.Length ? langs_[index_] : "";
        (bool japanese, string suffix) = name switch
        {
            "日本語" => (true, ""),
            "中文(简体)" => (true, "_SC"),
            "中文(繁體)" => (true, "_TC"),
            "한국어" => (true, "_ko"),
            _ => (false, ""),
        };
        var now = JCalendar.GetInstance();
        // The year moves up two decimal digits to make room for the month, giving one number that
        // grows with time.
        int version = (now.Get(JCalendar.YEAR) * 100) + now.Get(JCalendar.MONTH);
        LanguageState.MakeLangPackTemplate(japanese, version, out string file, out string orgData, out string? copyData, true);
        string root = (app_ ?? IApplication.GetCurrentApp())?.GetDataPath()
            ?? throw new InvalidOperationException("the language-pack templates need the user's data folder");
        string folder = Path.Combine(root, LocalizeFolder);
        Directory.CreateDirectory(folder);
        Log.Info("outputCSV[" + folder + "]");
        if (suffix.Length > 0)
        {
            file = file.Replace("_ja", suffix, StringComparison.Ordinal);
        }
        // Drops any folder in the returned name, so the file lands directly in the folder created
        // above.
        file = Path.GetFileName(file);
        // Without copy data one file is written under its own name. With it there are two:
        // "pack.csv" becomes "pack(org).csv" and "pack(cpy).csv".
        if (copyData == null)
        {
            Write(Path.Combine(folder, file), orgData);
        }
        else
        {
            string stem = Path.GetFileNameWithoutExtension(file);
            Write(Path.Combine(folder, stem + "(org).csv"), orgData);
            Write(Path.Combine(folder, stem + "(cpy).csv"), copyData);
        }
    }

    /// <summary>
    /// Written as UTF-8 without a byte order mark, with every line ending turned into CR LF, so the
    /// bytes do not depend on the platform.
    /// </summary>
    private static void Write(string path, string text) =>
        AtomicFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text.ReplaceLineEndings("\r\n")));

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        // The window is placed relative to the whole render area, so the origin is zeroed for the
        // drawing and put back in the finally block even when a draw call throws.
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        g.SetOrigin(0, 0);
        try
        {
            (int areaW, int areaH) = BuiltInDrawing.RenderArea(g);
            g.FillRect(0, 0, areaW, areaH, Veil);
            int cx = areaW / 2, cy = areaH / 2;
            switch (state_)
            {
                case STATE_SELECT:
                    DrawLanguages(g, areaW, areaH, cx, cy);
                    break;
                case STATE_SHEET_SELECT:
                    DrawSheets(g, cx, cy);
                    break;
                // The loading state has two pictures, running and succeeded. After a failure
                // neither case matches and the veil is all this form adds.
                case STATE_LOADING when th_ != null:
                    DrawMessage(g, cx - 100, cy - 55, 200, 110);
                    // The dots step every 8 frames through none, one, two and three: frame 20
                    // gives 20 / 8 % 4 = 2.
                    TextLayout.Draw(g, LT("通信中") + new string('.', frame_ / 8 % 4), cx - 100, cy - 55 + 21, 200, 89,
                        BuiltInDrawing.TextColor, 6, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
                    break;
                case STATE_LOADING when thSuccess_:
                    DrawPreview(g, cx - 112, cy - 100);
                    break;
            }
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
    }

    /// <summary>The geometry of the language window: width, height, row height, cell width and scale.</summary>
    public (int W, int H, int Row, int Cell, float Scale) Layout(int areaW, int areaH)
    {
        int n = langs_.Length;
        if (!draw2rows_)
        {
            // The 24 is the title band above the rows; six names give 6 × 28 + 24 = 192.
            return (152, (n * 28) + 24, 28, 150, 1f);
        }
        // Adding one before halving counts a half-filled last row: 7 names need 4 rows, so 4 × 26
        // + 24 = 128.
        int h = ((n + 1) / 2 * 26) + 24;
        // A small landscape area keeps the full cell width and shrinks the whole window to three
        // quarters. This test must precede the next one, which would narrow the cells instead.
        if (areaW < 400 && areaW > areaH)
        {
            return (302, h, 26, 150, 0.75f);
        }
        // Below 318 the window keeps 8 free on either side and the cells share the rest: an area
        // 240 wide gives a window of 224 and cells of 111.
        if (areaW - 16 < 302)
        {
            int w = areaW - 16;
            return (w, h, 26, (w - 2) / 2, 1f);
        }
        return (302, h, 26, 150, 1f);
    }

    private void DrawLanguages(GraphicsContext g, int areaW, int areaH, int cx, int cy)
    {
        int n = langs_.Length;
        (int w, int h, int r, int c, float scale) = Layout(areaW, areaH);
        float left = cx - (w / 2), top = cy - (h / 2);
        bool scaled = scale != 1f;
        if (scaled)
        {
            left += (1 - scale) * cx;
            top += (1 - scale) * cy;
        }
        // Touch areas are registered on the screen; the drawing happens in the window's own scaled coordinates.
        float touchLeft = left, touchTop = top;
        if (scaled)
        {
            g.PushMatrix(Matrix.ScaleTemporary(scale, scale, 0, 0));
            g.BeginLocalCoordination(ref left, ref top);
        }
        try
        {
            int l = (int)left, t = (int)top;
            DialogForm.DrawWindow(g, l, t, w, h);
            g.DrawString("Select Language(" + n.ToString(CultureInfo.InvariantCulture) + ")", l + (w / 2), t + 5,
                GraphicsContext.ANCHOR_CENTER, BuiltInDrawing.TitleColor);
            bool hindi = LanguageState.GetLanguageCode() == "hi";
            Font? saved = null;
            // FONT_CANCEL is static, so it would outlast this form. Flag and font are both saved
            // here and put back in the finally block, even if drawing a name throws.
            bool savedCancel = Font.FONT_CANCEL;
            if (hindi)
            {
                // An exact copy (face included), so that putting it back restores the font as it was.
                saved = g.GetFont(new Font());
                Font.FONT_CANCEL = true;
                g.SetFont(new Font(saved));
            }
            try
            {
                Seb? window = Duvizuru.Window;
                for (int i = 0; i < n; i++)
                {
                    // Odd entries go to the right column, and i / 2 is the row: entry 5 sits on
                    // the right at 24 + 26 × 2 = 76 below the window top.
                    int dx = draw2rows_ && i % 2 == 1 ? w / 2 : 0;
                    int dy = 24 + (r * (draw2rows_ ? i / 2 : i));
                    int x = l + dx, y = t + dy;
                    bool selected = i == select_;
                    // The language in use has a slightly larger plate on layer 3, with the layer 2
                    // plate drawn on top when the cursor is there too. This keeps both marks
                    // visible on one entry.
                    if (i == index_)
                    {
                        window?.DrawHorizontalLayer(g, x + 14, y + 4, c - 28, 3, 0);
                        if (selected)
                        {
                            window?.DrawHorizontalLayer(g, x + 16, y + 6, c - 32, 2, 0);
                        }
                    }
                    else
                    {
                        window?.DrawHorizontalLayer(g, x + 16, y + 6, c - 32, selected ? 2 : 1, 0);
                    }
                    NameDrawing?.Invoke(langs_[i]);
                    DrawLanguageTitle(g, langs_[i], x, y, c, r, selected ? BuiltInDrawing.SelectedTextColor : BuiltInDrawing.TextColor);
                    // The scale is applied by hand because these coordinates are screen ones: at
                    // 0.75 a cell of 150 by 26 becomes 112 by 19 after truncation. The index
                    // travels in the low bits of the value.
                    AddTouch(ID_DLGCMD, (int)(touchLeft + (dx * scale)), (int)(touchTop + (dy * scale)), (int)(c * scale), (int)(r * scale),
                        VALUE_SELECT | i, null);
                }
            }
            finally
            {
                if (hindi)
                {
                    Font.FONT_CANCEL = savedCancel;
                    g.SetFont(saved!);
                }
            }
        }
        finally
        {
            if (scaled)
            {
                // Undone in the reverse of the order in which they were set up.
                g.EndLocalCoordination();
                g.PopMatrix();
            }
        }
    }

    private void DrawSheets(GraphicsContext g, int cx, int cy)
    {
        int k = sheets_.Length;
        // Two sheets give 2 × 28 + 24 = 80. The 24 is the title band, which shows the deployment
        // id.
        int h = (k * 28) + 24, left = cx - 111, top = cy - (h / 2);
        DialogForm.DrawWindow(g, left, top, 222, h);
        TextLayout.Draw(g, accessID_, left, top, 222, 20, BuiltInDrawing.TitleColor, 6, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
        for (int j = 0; j < k; j++)
        {
            int y = top + 24 + (28 * j);
            bool selected = j == sheetSelect_;
            Duvizuru.Window?.DrawHorizontalLayer(g, left + 16, y + 6, 188, selected ? 2 : 1, 0);
            DrawLanguageTitle(g, sheets_[j], left, y, 220, 28, selected ? BuiltInDrawing.SelectedTextColor : BuiltInDrawing.TextColor);
            AddTouch(ID_DLGCMD, left, y, 220, 28, VALUE_SELMENU | j, null);
        }
    }

    private static void DrawMessage(GraphicsContext g, int left, int top, int w, int h)
    {
        DialogForm.DrawWindow(g, left, top, w, h);
        TextLayout.Draw(g, LT("メッセージ"), left, top, w, 21, BuiltInDrawing.TitleColor, 6, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
    }

    private void DrawPreview(GraphicsContext g, int left, int top)
    {
        DrawMessage(g, left, top, 224, 200);
        // The pattern reads the volatile field once, so the length check and the use below see the
        // same array.
        if (receiveBytes_ is { Length: > 0 } parts)
        {
            string[] lines = StringUtil.GetString(parts[0]).Split('\n');
            // The preview stops after 12 lines; the installed pack is the complete one.
            string preview = string.Join("\n", lines.Take(12));
            TextLayout.Draw(g, preview, left, top + 25, 224, 147, GraphicsContext.GetColorOfRGB(0, 0, 0), 6,
                GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
        }
        DialogForm.DrawButton(g, left + 52, top + 178, 120, true, "Load Start");
        // The touch area starts 6 above the drawn button and is 28 high. The pack is already
        // downloaded at this point; UpdateLoading installs it on KEY_SELECT.
        AddTouch(ID_DLGCMD, left + 52, top + 172, 120, 28, 0, null);
    }

    /// <summary>
    /// One entry: Thai and the two Hindi spellings as the plates of the stock image (the fonts cannot show them),
    /// every other name as rich text centred in the cell.
    /// </summary>
    public static void DrawLanguageTitle(GraphicsContext g, string title, float dx, float dy, int width, int height, int color)
    {
        ArgumentNullException.ThrowIfNull(g);
        // The row of the name's plate in the stock image; -1 means the name is drawn as text.
        int plateY = title == Thai ? 210 : title is Hindi or HindiShort ? 252 : -1;
        if (plateY >= 0)
        {
            Image? plates = Duvizuru.StockImage(Duvizuru.IMG_LANGUAGE_PLATES);
            if (plates == null)
            {
                // Without the stock image the name is left out, but the callers still draw the
                // cell and register its touch area.
                return;
            }
            // 25.33 is half of the plate's 152 at one third size, so the plate is centred: a cell
            // 150 wide puts it 75 - 25.33 = 49.67 from the left.
            float x = (width / 2) + dx - 25.333334f, y = dy + 7;
            BuiltInDrawing.BeginScaled(g, 0.333f, ref x, ref y);
            try
            {
                g.DrawImage(plates, x, y, 104, plateY, 152, 42);
            }
            finally
            {
                BuiltInDrawing.EndScaled(g);
            }
            return;
        }
        // Margins of 20 at the sides and 4 above and below leave 110 by 20 in a cell of 150 by 28.
        TextLayout.Draw(g, title, dx + 20, dy + 4, width - 40, height - 8, color, 6, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
    }

    /// <summary>
    /// The remainder in C# keeps the sign of v, hence the second step: -1 with n = 6 gives -1, then
    /// 5. n must not be zero.
    /// </summary>
    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
