using DuvizUrurary.Form;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Lang = DuvizUrurary.Language.Language;

namespace Game;

/// <summary>
/// The popup message queue, the home screen's text history with its guidance lines, and the small services of the
/// game state: page views, installed applications, form-stack helpers, the zoom effect and the high scores.
/// </summary>
public partial class AppData
{
    // The elements of a popup message entry and of its int values.
    public const int PMSG_LAYOUT = 0;
    public const int PMSG_INTARY = 1;
    public const int PMSG_ARG = 2;
    public const int PMSGINT_START = 0;
    public const int PMSGINT_ID = 1;
    public const int PMSGINT_LENGTH = 2;
    public const int PMSGINT_KEY = 3;
    public const int PMSGINT_WAIT = 4;
    public const int PMSGINT_IS_ANIMATION = 5;
    public const int PMSGINT_CHARACTER = 6;
    public const int PMSGINT_END = 7;

    // Popup kinds, used as message ids.
    public const int POPUP_ASSIST = 0;
    public const int POPUP_RESEARCH = 1;
    public const int POPUP_MERCHANT = 2;
    public const int POPUP_HUMAN = 4;
    public const int POPUP_CHARA = 5;
    public const int POPUP_SHIPPING = 6;

    /// <summary>The text colour of a popup message (RGB 103, 100, 100, opaque).</summary>
    public const int POPUP_TEXT_COLOR = unchecked((int)0xFF676464);

    /// <summary>The plain lines of the text history that stay before older ones fade.</summary>
    public const int HISTORY_LIMIT = 4;

    /// <summary>The zoom effect: its scale in percent, its frame (0 for none) and its centre.</summary>
    public int scale_;
    public int scaleFrame_;
    public float scaleCenterX_;
    public float scaleCenterY_;

    // ---- popup messages ----

    public void AddPopupMessage(int id, string msg) => AddPopupMessage(id, msg, -1, -1, 44, 0, true, -1, null);

    public void AddPopupMessage(int id, string msg, int wait) => AddPopupMessage(id, msg, -1, -1, 44, wait, true, -1, null);

    public void AddPopupMessage(int id, string msg, int start, int length) => AddPopupMessage(id, msg, -1, start, length, 0, true, -1, null);

    public void AddPopupMessage(int id, string msg, int key, int start, int length, int wait) =>
        AddPopupMessage(id, msg, key, start, length, wait, true, -1, null);

    public void AddPopupMessage(int id, string msg, int key, int start, int length, int wait, bool isAnimation) =>
        AddPopupMessage(id, msg, key, start, length, wait, isAnimation, -1, null);

    public void AddPopupMessage(int id, string msg, int key, int start, int length, int wait, bool isAnimation, int character) =>
        AddPopupMessage(id, msg, key, start, length, wait, isAnimation, character, null);

    /// <summary>
    /// Queues a popup message. Element <see cref="PMSG_LAYOUT"/> is the message laid out as rich text in
    /// <see cref="POPUP_TEXT_COLOR"/>, its tags (colours, line breaks) read once here; a message that is not animated
    /// is shown whole at once.
    /// </summary>
    public void AddPopupMessage(int id, string msg, int key, int start, int length, int wait, bool isAnimation, int character, int[]? arg)
    {
        var values = new int[PMSGINT_END];
        values[PMSGINT_START] = start;
        values[PMSGINT_ID] = id;
        values[PMSGINT_LENGTH] = length;
        values[PMSGINT_KEY] = key;
        values[PMSGINT_WAIT] = wait;
        values[PMSGINT_IS_ANIMATION] = isAnimation ? 1 : 0;
        values[PMSGINT_CHARACTER] = character;
        var layout = new TextLayout();
        layout.SetColor(POPUP_TEXT_COLOR);
        layout.SetText(msg ?? "");
        if (!isAnimation)
        {
            layout.Flush();
        }
        popupMessages_.Add([layout, values, arg]);
    }

    /// <summary>Removes every queued message with the key.</summary>
    public void RemovePopupMessages(int key)
    {
        for (int i = popupMessages_.Count - 1; i >= 0; i--)
        {
            if (((int[])popupMessages_[i][PMSG_INTARY]!)[PMSGINT_KEY] == key)
            {
                popupMessages_.RemoveAt(i);
            }
        }
    }

    /// <summary>The last queued message with the key, or none.</summary>
    public object?[]? GetPopupMessage(int key)
    {
        for (int i = popupMessages_.Count - 1; i >= 0; i--)
        {
            if (((int[])popupMessages_[i][PMSG_INTARY]!)[PMSGINT_KEY] == key)
            {
                return popupMessages_[i];
            }
        }
        return null;
    }

    public void ClearPopupMessages() => popupMessages_.Clear();

    /// <summary>Queued messages are not shown: nothing is drawn and the bottom stays.</summary>
    public int DrawPopupMessage(GraphicsContext g, int bottom, bool fukidashi, int left, int width)
    {
        _ = (g, fukidashi, left, width);
        return bottom;
    }

    public void DrawPopupMessage(GraphicsContext g, string msg, int color) => _ = (g, msg, color);

    public void UpdatePopupMessage()
    {
    }

    // ---- text history ----

    /// <summary>Inserts a line at <paramref name="index"/>; then the plain lines beyond the newest four start to fade.</summary>
    public void InsertTextHistory(string text, Human? human, int index, int yuudouId, int money)
    {
        history_.Insert(Math.Clamp(index, 0, history_.Count), new TextHistory(text, human, yuudouId, money));
        FadeOldLines(true);
    }

    /// <summary>Appends a line; then every line beyond the newest four starts to fade.</summary>
    public void AddTextHistory(string text, Human? human, int yuudouId, int money)
    {
        history_.Add(new TextHistory(text, human, yuudouId, money));
        FadeOldLines(false);
    }

    private void FadeOldLines(bool plainOnly)
    {
        for (int i = 0; i < history_.Count - HISTORY_LIMIT; i++)
        {
            TextHistory line = history_[i];
            if (line.frame_ < TextHistory.FRAME_FEEDOUT_START && (!plainOnly || line.yuudouId_ == -1))
            {
                line.frame_ = TextHistory.FRAME_FEEDOUT_START;
            }
        }
    }

    /// <summary>The first line of the guidance text becomes a plain line and starts to fade.</summary>
    public void RemoveYuudouHistory(int yuudouId)
    {
        foreach (TextHistory line in history_)
        {
            if (line.yuudouId_ == yuudouId)
            {
                line.yuudouId_ = -1;
                line.frame_ = TextHistory.FRAME_FEEDOUT_START;
                return;
            }
        }
    }

    /// <summary>Removes the first line of the guidance text at once.</summary>
    public void RemoveYuudouHistoryForce(int yuudouId)
    {
        int i = history_.FindIndex(l => l.yuudouId_ == yuudouId);
        if (i >= 0)
        {
            history_.RemoveAt(i);
        }
    }

    public bool ExistSameTextHistory(string text) => history_.Exists(l => l.text_ == text);

    /// <summary>
    /// One logic step of the text history, from the last line to the first: a plain line ages and is removed once
    /// past <see cref="TextHistory.FRAME_END"/> - 1; a guidance line ages up to the frame before its fade and waits there.
    /// </summary>
    public void UpdateTextHistory()
    {
        for (int i = history_.Count - 1; i >= 0; i--)
        {
            TextHistory line = history_[i];
            if (line.yuudouId_ == -1)
            {
                line.frame_++;
                if (line.frame_ >= TextHistory.FRAME_END)
                {
                    history_.RemoveAt(i);
                }
            }
            else if (line.frame_ < TextHistory.FRAME_FEEDOUT_START - 1)
            {
                line.frame_++;
            }
        }
    }

    /// <summary>
    /// One logic step of the guidance texts on the home screen: a text whose show conditions now hold shows at the
    /// top of the history; a repeating text whose show conditions stop holding is withdrawn; any other shown text
    /// whose finish conditions hold is done. A withdrawn or done text's line fades.
    /// </summary>
    public void UpdateYuudouTexts()
    {
        for (int i = 0; i < yuudouTextData_.Length; i++)
        {
            if (yuudouTextData_[i] is not { } text)
            {
                continue;
            }
            if (text.state_ == YuudouTextData.STATE_UNFINDED)
            {
                if (CheckTermScript(text.findTermScript_, null))
                {
                    text.ChangeState(YuudouTextData.STATE_FINDED);
                    RemoveYuudouHistoryForce(i);
                    InsertTextHistory(text.explain_, null, 0, i, 0);
                }
            }
            else if (text.state_ == YuudouTextData.STATE_FINDED)
            {
                if (text.Check(YuudouTextData.FLAG_KURIKAESU))
                {
                    if (!CheckTermScript(text.findTermScript_, null))
                    {
                        text.ChangeState(YuudouTextData.STATE_UNFINDED);
                        RemoveYuudouHistory(i);
                    }
                }
                else if (CheckTermScript(text.finishTermScript_, null))
                {
                    text.ChangeState(YuudouTextData.STATE_FINISHED);
                    RemoveYuudouHistory(i);
                }
            }
        }
        UpdateTextHistory();
    }

    // ---- services ----

    /// <summary>The page a page view names: the language, the folder and the name, under "debug/" in developer builds.</summary>
    public static string AnalyticsPage(string directory, string name) =>
        (Config.DEBUG ? "debug/" : "") + (Lang.Get() == Lang.ENGLISH ? "en" : "ja") + "/" + directory + "/" + name;

    /// <summary>Switches page views on when the player has agreed to the terms (system int 12 is 1), else off.</summary>
    public void ApplyAnalyticsConsent() => DuvizUrurary.Native.AnalyticsTracker.Consent = GetSysInt(SYSSAVEI_FIRST_BOOT) == 1;

    /// <summary>
    /// Queues a page view of <see cref="AnalyticsPage"/> under the package name; recorded only with the player's
    /// consent and a configured endpoint. Nothing of the game calls it. Every failure is dropped.
    /// </summary>
    public void SendAnalytics(string directory, string name)
    {
        try
        {
            GameAnalyticsTracker.TrackPageView(true, AnalyticsPage(directory, name));
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("SendAnalytics", e);
        }
    }

    /// <summary>Whether another application is installed. The desktop edition has no package manager: never.</summary>
    public bool CheckInstallAppli(string package_name)
    {
        _ = package_name;
        return false;
    }

    /// <summary>The calling thread's last connection error text, else the advice to allow communication.</summary>
    public static string GetHttpErrorText()
    {
        string text = Http.GetErrorText();
        return string.IsNullOrEmpty(text) ? Lang.LT("通信を許可し電波状況\nを確認して下さい", (string?)null) : text;
    }

    /// <summary>Pushes a news window.</summary>
    public void ShowNews(int id, string? arg) => Push(SubForm.MakeNews(id, arg));

    /// <summary>Pops, from the top down, every sub-screen and school screen of the stack.</summary>
    public bool RemoveAllSubForms() => PopWhere(f => f.GetId() is FORMID_SUB or FORMID_GAKKOU);

    /// <summary>Pops, from the top down, every menu sub-screen of the stack.</summary>
    public bool RemoveAllMenuForms() => PopWhere(f => f.GetId() == FORMID_SUB && f is SubForm { } sub && sub.IsMenu());

    private static bool PopWhere(Func<FormBase, bool> which)
    {
        FormManager forms = FormManager.GetInstance();
        for (int i = forms.GetFormsNum() - 1; i >= 0; i--)
        {
            FormBase form = forms.GetForm(i);
            if (which(form))
            {
                forms.Pop(form);
            }
        }
        return true;
    }

    /// <summary>Starts the screen zoom effect around (x, y).</summary>
    public void ScaleUp(float x, float y)
    {
        scaleCenterX_ = x;
        scaleCenterY_ = y;
        scale_ = 100;
        scaleFrame_ = 1;
    }

    public long GetHighScore() => sysSave_.lngs?[SYSSAVEL_HIGHSCORE]?.Get() ?? 0;

    public void SetHighScore(long value) => sysSave_.lngs?[SYSSAVEL_HIGHSCORE]?.Set(value);

    public long GetNetHighScore() => sysSave_.lngs?[SYSSAVEL_NET_HIGHSCORE]?.Get() ?? 0;

    public void SetNetHighScore(long value) => sysSave_.lngs?[SYSSAVEL_NET_HIGHSCORE]?.Set(value);

    public long GettMoneyNetHighScore() => sysSave_.lngs?[SYSSAVEL_MONEY_NET_HIGHSCORE]?.Get() ?? 0;

    public void SettMoneyNetHighScore(long value) => sysSave_.lngs?[SYSSAVEL_MONEY_NET_HIGHSCORE]?.Set(value);

    /// <summary>The shared point of a corner: (x2, y1) when <paramref name="side"/>, else (x1, y2).</summary>
    public int[] GetCrossPoint(int x1, int y1, int x2, int y2, bool side)
    {
        crossPointTmp_[0] = side ? x2 : x1;
        crossPointTmp_[1] = side ? y1 : y2;
        return crossPointTmp_;
    }

    /// <summary>The file name of a path: after the last "\" and then after the last "/", trimmed.</summary>
    public static string GetFileName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = path[(path.LastIndexOf('\\') + 1)..];
        return name[(name.LastIndexOf('/') + 1)..].Trim();
    }

    /// <summary>The bitwise OR of the two ints, each widened with its sign.</summary>
    public static long IntsToLong(int a, int b) => (long)a | (long)b;

    /// <summary>Flags as an int32 count and one byte per flag (1 true).</summary>
    public static byte[] BooleanToByteArray(bool[] flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, flags.Length);
        foreach (bool f in flags)
        {
            StreamUtil.WriteBoolean(os, f);
        }
        return os.ToByteArray();
    }

    /// <summary>Reads <see cref="BooleanToByteArray"/>: an array of the count (or of <paramref name="size"/> when at least 0), at most the count read.</summary>
    public static bool[] SbyteArrayToBoolean(byte[] data, int size = -1)
    {
        using var input = new ByteArrayInputStream(data);
        int n = CheckCount(StreamUtil.ReadInt(input), input, 1, "flags");
        var flags = new bool[size >= 0 ? size : n];
        for (int i = 0; i < n && i < flags.Length; i++)
        {
            flags[i] = StreamUtil.ReadBoolean(input);
        }
        return flags;
    }

    /// <summary>Ints as an int32 count and the values.</summary>
    public static byte[] IntToByteArray(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        using var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, values.Length);
        foreach (int v in values)
        {
            StreamUtil.WriteInt(os, v);
        }
        return os.ToByteArray();
    }

    /// <summary>Reads <see cref="IntToByteArray"/>: an array of the count (or of <paramref name="size"/> when at least 0), at most the count read.</summary>
    public static int[] SbyteArrayToInt(byte[] data, int size = -1)
    {
        using var input = new ByteArrayInputStream(data);
        int n = CheckCount(StreamUtil.ReadInt(input), input, 4, "ints");
        var values = new int[size >= 0 ? size : n];
        for (int i = 0; i < n && i < values.Length; i++)
        {
            values[i] = StreamUtil.ReadInt(input);
        }
        return values;
    }

    public static int[] IntegerVectorToIntAry(IReadOnlyList<int> list) => [.. list];
}
