using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;

namespace Game.Form;

/// <summary>
/// The support screen: sends every stored record with an information text to the support server in pieces, shows an
/// error report so that it can be copied, and takes back data that support prepared under a receive code. The
/// transfers run on the screen's worker; the step watches it and asks the questions and shows the results.
/// </summary>
public partial class SpForm : MyFormBase, JRunnable
{
    public const int STATE_MAIN = 0;
    public const int STATE_SEND = 1;
    public const int STATE_RECV = 2;

    public const int COMMAND_SEND_ALL = -1;
    public const int COMMAND_SHOW_ERROR = -3;
    public const int COMMAND_RECEIVE = -4;

    /// <summary>The size of one transfer piece.</summary>
    public const int PIECE = 51_200;

    /// <summary>The largest file a receive takes.</summary>
    public const int MAX_RECEIVE = 8 * 1024 * 1024;

    /// <summary>The failure code of the support server for a code under which nothing is stored.</summary>
    public const int ERROR_NO_DATA = -200;

    public const string RETRY_QUESTION = "エラーが発生しました\nリトライしますか？";
    public const string NO_DATA = "該当するデータが存在しません。";
    public const string NO_FILE = "ファイルが見つかりません。";
    public const string RECEIVED = "受信完了しました。";
    public const string QUIT = "\nアプリを終了します";

    /// <summary>Per state, the left and right soft labels (indexes into <see cref="AppData.softLabels"/>).</summary>
    public static readonly int[][] softLabels_ = [[AppData.SOFT_NONE, AppData.SOFT_MODORU], [0, 0], [0, 0]];

    /// <summary>The crash handling's extra report lines; they go into the information text of every upload.</summary>
    public static string addErrorText_ = "";

    [GeneratedRegex("^[A-Za-z0-9]{1,12}\\z")]
    private static partial Regex ReceiveCode();

    /// <summary>One transfer step: an upload piece (bytes, file name, index) or a download piece (position, length).</summary>
    public sealed class Step
    {
        public byte[]? bytes_;
        public string file_ = "";
        public string index_ = "";
        public int position_;
        public int length_;
    }

    public int state_;
    public readonly List<string[]> commands_ = [];
    public int select_;
    public int send_;
    public string? text_;
    public string date_ = "";
    public string recvDataId_ = "";
    public volatile JThread? th_;
    public volatile List<Step>? task_;
    public volatile int taskMax_;
    public byte[]? recv_;
    public volatile bool succeed_;
    public volatile int errorCode_ = -2;
    public volatile string? errorText_;
    public bool crashReport_;
    public bool bootFailed_;
    public int frame_;

    /// <summary>The error reported; none outside a report.</summary>
    public readonly Exception? exception_;

    public SpForm() : this(null)
    {
    }

    public SpForm(Exception? exception) : base(AppData.FORMID_RANK)
    {
        exception_ = exception;
        if (exception != null)
        {
            text_ = Report(exception);
        }
    }

    /// <summary>Removes every form and shows the support screen in crash-report mode for the error.</summary>
    public static bool Show(Exception exception, bool bootFailed)
    {
        ArgumentNullException.ThrowIfNull(exception);
        FormManager forms = FormManager.GetInstance();
        forms.RemoveAllForms();
        forms.Push(new SpForm(exception) { bootFailed_ = bootFailed, crashReport_ = true });
        return true;
    }

    internal static void ResetForTests() => addErrorText_ = "";

    public override string ToString() => "SpForm:" + state_.ToString(CultureInfo.InvariantCulture);

    /// <summary>The report of an error: the failed script and the transport's code, then the error from its type's name on.</summary>
    public static string Report(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var text = new StringBuilder();
        string failed = Http.GetErrorUrl();
        if (failed.Length > 0)
        {
            string last = failed[(failed.LastIndexOf('/') + 1)..];
            int query = last.IndexOf('?', StringComparison.Ordinal);
            last = query < 0 ? last : last[..query];
            int dot = last.LastIndexOf('.');
            text.Append(dot < 0 ? last : last[..dot]).Append(',')
                .Append(Http.GetErrorCode().ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        string message = e.ToString();
        int at = message.IndexOf(e.GetType().Name, StringComparison.Ordinal);
        text.Append(at < 0 ? message : message[at..]);
        if (e is ConnectionException connection)
        {
            text.Append(',').Append(connection.GetStatus().ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    public override bool Init()
    {
        base.Init();
        ChangeState(STATE_MAIN);
        commands_.Clear();
        AddCommand(COMMAND_SEND_ALL, LT("全てのﾃﾞｰﾀを送信"));
        if (text_ != null)
        {
            AddCommand(COMMAND_SHOW_ERROR, LT("エラー内容を表示する"));
        }
        AddCommand(COMMAND_RECEIVE, ZorviText.LT("セーブデータを受信する"));
        date_ = Stamp(JSystem.CurrentTimeMillis());
        return true;
    }

    public override bool Resume()
    {
        base.Resume();
        return true;
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    /// <summary>The moment in the device's time zone as year.month.day_hour.minute.second, each part after the year two digits.</summary>
    public static string Stamp(long millis)
    {
        var calendar = new JCalendar();
        calendar.SetTimeInMillis(millis);
        return calendar.Get(JCalendar.YEAR).ToString(CultureInfo.InvariantCulture) + "."
            + Two(calendar.Get(JCalendar.MONTH) + 1) + "." + Two(calendar.Get(JCalendar.DAY_OF_MONTH)) + "_"
            + Two(calendar.Get(JCalendar.HOUR_OF_DAY)) + "." + Two(calendar.Get(JCalendar.MINUTE)) + "." + Two(calendar.Get(JCalendar.SECOND));
    }

    private static string Two(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Appends a menu row; the send-all row carries the size of every stored record.</summary>
    public void AddCommand(int id, string label)
    {
        long size = id == COMMAND_SEND_ALL ? StoredSize() : -1;
        commands_.Add([id.ToString(CultureInfo.InvariantCulture), label, size.ToString(CultureInfo.InvariantCulture)]);
    }

    private static long StoredSize()
    {
        try
        {
            RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
            try
            {
                long total = 0;
                for (int r = 0, n = rs.GetNumRecords(); r < n; r++)
                {
                    total += Math.Max(0, rs.GetRecordSize(r));
                }
                return total;
            }
            finally
            {
                rs.CloseRecordStore();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the stored records' size could not be read", e);
            return 0;
        }
    }

    /// <summary>The id of a menu row.</summary>
    public int CommandId(int row) => int.Parse(commands_[row][0], CultureInfo.InvariantCulture);

    public void ChangeState(int state)
    {
        state_ = state;
        SetSoftLabel();
    }

    public void SetSoftLabel()
    {
        int[] row = softLabels_[state_];
        SetSoftLabel(AppData.softLabels[row[0]], AppData.softLabels[row[1]], null, null);
    }

    public override int GetTouchValue(int type, int index) =>
        (type & ~0xFFFF) == GameView.VALUE_SELECT ? select_ : base.GetTouchValue(type, index);

    public override void SetTouchValue(int type, int value)
    {
        if ((type & ~0xFFFF) == GameView.VALUE_SELECT)
        {
            select_ = value;
        }
        else
        {
            base.SetTouchValue(type, value);
        }
    }

    /// <summary>
    /// Asks a question: a game dialog over the screen once the common pictures are loaded; before that (a crash at
    /// the start) the framework's dialog, whose answer comes back as a game dialog's result, 0 for yes.
    /// </summary>
    public void ShowDialog(string text, string buttons)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (app.resCom_ != null)
        {
            Push(text, buttons);
            return;
        }
        bool yesNo = buttons.Contains('\t', StringComparison.Ordinal);
        var dialog = new Dialog(yesNo ? Dialog.DIALOG_YESNO : Dialog.DIALOG_INFO, LT("メッセージ"));
        dialog.SetText(text);
        dialog.Show(answer =>
        {
            if (yesNo)
            {
                SubForm placeholder = SubForm.MakeDialog(null);
                placeholder.result_ = answer == Dialog.BUTTON_YES ? 0 : 1;
                dialog_ = placeholder;
            }
        });
    }

    // A framework message; the action runs once it has been closed.
    private static void Message(string title, string text, Action? closed)
    {
        var dialog = new Dialog(Dialog.DIALOG_INFO, LT(title));
        dialog.SetText(text);
        dialog.Show(_ => closed?.Invoke());
    }

    /// <summary>Starts a run of the transfer thread over the steps left.</summary>
    public void StartThread()
    {
        var thread = new JThread(this);
        th_ = thread;
        thread.Start();
    }

    /// <summary>Whether a transfer run is under way.</summary>
    public bool IsRunning => th_ != null;

    /// <summary>The shown percentage of the transfer.</summary>
    public int Percent()
    {
        int max = taskMax_;
        List<Step>? left = task_;
        return max == 0 ? 0 : (max - (left?.Count ?? 0)) * 100 / max;
    }

    public override bool Update()
    {
        base.Update();
        if (dialog_ is { } answered)
        {
            dialog_ = null;
            if (state_ is STATE_SEND or STATE_RECV)
            {
                waiting_ = false;
                if (answered.result_ == 0)
                {
                    StartThread();
                }
                else
                {
                    BackToMain();
                }
            }
            else if (answered.result_ == 0)
            {
                BeginTransfer(CommandId(select_) == COMMAND_RECEIVE ? STATE_RECV : STATE_SEND);
            }
        }
        frame_ = frame_ >= int.MaxValue - 1 ? 0 : frame_ + 1;
        switch (state_)
        {
            case STATE_RECV:
                if (!IsRunning && !waiting_)
                {
                    if (succeed_)
                    {
                        waiting_ = true;
                        Received();
                    }
                    else if (errorCode_ == ERROR_NO_DATA)
                    {
                        waiting_ = true;
                        task_ = null;
                        Message("失敗", NO_DATA, BackToMain);
                    }
                    else
                    {
                        waiting_ = true;
                        AskRetry();
                    }
                }
                return true;
            case STATE_SEND:
                if (!IsRunning && !waiting_)
                {
                    waiting_ = true;
                    if (succeed_)
                    {
                        Sent();
                    }
                    else
                    {
                        AskRetry();
                    }
                }
                return true;
        }
        UpdateMain(canvas_ ?? Canvas.GetInstance());
        return true;
    }

    // Set once the step has acted on the last run's outcome, until the player has answered what it showed.
    private bool waiting_;

    private void BeginTransfer(int state)
    {
        task_ = null;
        taskMax_ = 0;
        succeed_ = false;
        waiting_ = false;
        send_ = select_;
        ChangeState(state);
        StartThread();
    }

    // The answer comes back through dialog_, which ends the wait.
    private void AskRetry() => ShowDialog(LT(RETRY_QUESTION), LT("はい") + "\t" + LT("いいえ"));

    private void BackToMain()
    {
        task_ = null;
        waiting_ = false;
        ChangeState(STATE_MAIN);
    }

    private void Sent()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        app.sysSave_.strs![AppData.SYSSAVES_ERROR] = new DuvizUrurary.Secure.SecureString("");
        try
        {
            app.SaveSystem();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the system record could not be written after the upload", e);
        }
        Message("完了", LT("送信を完了しました。\nご協力ありがとうございます。\n今後もゾルヴィパークを宜しくお願い致します。"), () => Pop());
    }

    private void UpdateMain(Canvas canvas)
    {
        int n = commands_.Count;
        if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
        {
            select_ = (select_ + n - 1) % n;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
        {
            select_ = (select_ + 1) % n;
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            switch (CommandId(select_))
            {
                case COMMAND_RECEIVE:
                    AskCode(canvas);
                    break;
                case COMMAND_SHOW_ERROR:
                    canvas.ImeOnBlock(text_, 0, 1);
                    break;
                case COMMAND_SEND_ALL:
                    ShowDialog(LT("全てのデータを送信します"), LT("はい") + "\t" + LT("いいえ"));
                    break;
            }
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
        }
    }

    private void AskCode(Canvas canvas)
    {
        SetSoftLabel();
        if (Config.DEBUG)
        {
            var debug = new Dialog(Dialog.DIALOG_YESNO, "※デバッグ※");
            debug.SetText("'save.bin'をダウンロードしますか？");
            debug.Show(answer =>
            {
                if (answer == Dialog.BUTTON_YES)
                {
                    TakeCode("");
                }
                else
                {
                    OpenCodeEntry(canvas);
                }
            });
            return;
        }
        OpenCodeEntry(canvas);
    }

    private void OpenCodeEntry(Canvas canvas)
    {
        var panel = new InputPanel(ZorviText.LT("受信コードを入力してください"), recvDataId_, 12, 0, ZorviText.LT("受信コード"));
        panel.Show(canvas, code =>
        {
            if (code != null)
            {
                TakeCode(code);
            }
            SetSoftLabel();
        });
    }

    /// <summary>
    /// Starts a receive under the code; a code that is not 1 to 12 letters or digits is refused before any request,
    /// as no data can be stored under it. An empty code asks for the default file.
    /// </summary>
    public void TakeCode(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (code.Length > 0 && !ReceiveCode().IsMatch(code))
        {
            Message("失敗", NO_DATA, null);
            return;
        }
        recvDataId_ = code;
        BeginTransfer(STATE_RECV);
    }
}
