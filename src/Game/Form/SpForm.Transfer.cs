using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;

namespace Game.Form;

/// <summary>The support screen's transfers: the worker's upload and download, and the received file written on the main thread.</summary>
public partial class SpForm
{
    /// <summary>The kind byte of a file holding every record.</summary>
    public const int KIND_ALL = 255;

    private static readonly byte[] Mark = "save"u8.ToArray();

    /// <summary>A failure the support server reported: its code and text.</summary>
    private sealed class RefusedException(int code, string? text) : IOException("the support server refused: " + code + " " + text)
    {
        public int Code { get; } = code;

        public string? Text { get; } = text;
    }

    private static string Version() => "&ver=" + AppData.APPLI_VERSION.ToString(CultureInfo.InvariantCulture);

    private string LoadFile() => recvDataId_.Length == 0 ? "save.bin" : URLEncoder.Encode(recvDataId_, "UTF-8") + ".bin";

    public void Run()
    {
        try
        {
            JThread.Sleep(100);
        }
        catch (JThreadAbortException)
        {
            // A transfer asked to stop while it waits starts anyway: the step decides what happens next.
        }
        errorCode_ = -2;
        errorText_ = null;
        try
        {
            if (ZorviBase.OfflineMode)
            {
                throw new IOException("offline");
            }
            if (state_ == STATE_RECV)
            {
                Receive();
            }
            else
            {
                Send();
            }
            succeed_ = true;
        }
        catch (RefusedException e)
        {
            errorCode_ = e.Code;
            errorText_ = e.Text;
            succeed_ = false;
            Log.Info("the support transfer was refused", e);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            int code = Http.GetErrorCode();
            errorCode_ = code != 0 ? code : Http.HTTP_NG;
            errorText_ = Http.GetErrorUrl();
            succeed_ = false;
            Log.Info("the support transfer failed", e);
        }
        finally
        {
            th_ = null;
        }
    }

    private void Receive()
    {
        string b = Config.URL_SP + Version() + "&load=" + LoadFile();
        if (task_ == null)
        {
            byte[] reply = ZorviBase.SpConnect(b + "&size=1", null, false);
            CheckRefusal(reply);
            string text = Encoding.ASCII.GetString(reply).Trim();
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size > MAX_RECEIVE)
            {
                throw new IOException("the support server announced no usable size for " + LoadFile());
            }
            var pieces = new List<Step>();
            for (int at = 0; at < size; at += PIECE)
            {
                pieces.Add(new Step { position_ = at, length_ = Math.Min(PIECE, size - at) });
            }
            recv_ = new byte[size];
            taskMax_ = pieces.Count;
            task_ = pieces;
        }
        List<Step> left = task_;
        byte[] buffer = recv_ ?? throw new InvalidOperationException("no receive buffer");
        while (left.Count > 0)
        {
            Step piece = left[0];
            byte[] reply = ZorviBase.SpConnect(b + "&pos=" + Decimal(piece.position_) + "&len=" + Decimal(piece.length_), null, false);
            if (reply.Length != piece.length_)
            {
                CheckRefusal(reply);
                throw new IOException("the support piece at " + piece.position_ + " came with " + reply.Length + " bytes of " + piece.length_);
            }
            reply.CopyTo(buffer, piece.position_);
            left.RemoveAt(0);
        }
        if (recvDataId_.Length > 0)
        {
            ZorviBase.SpConnect(Config.URL_SP + Version() + "&delete=" + LoadFile(), null, true);
        }
    }

    private static void CheckRefusal(byte[] reply)
    {
        if (reply.Length >= 2 && reply[0] == 'N' && reply[1] == 'G')
        {
            string[] lines = Encoding.UTF8.GetString(reply).Split('\n');
            int code = lines.Length > 1 && int.TryParse(lines[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c)
                ? c : Http.HTTP_NG;
            throw new RefusedException(code, lines.Length > 2 ? lines[2] : null);
        }
    }

    private void Send()
    {
        string b = Config.URL_SP + Version() + (crashReport_ ? "&crash=1" : "");
        if (task_ == null)
        {
            MakeSendDataTask();
        }
        List<Step> left = task_!;
        while (left.Count > 0)
        {
            Step step = left[0];
            ZorviBase.SpConnect(b + "&file=" + step.file_ + "&index=" + step.index_ + "&date=(" + date_ + ")", step.bytes_ ?? [], true);
            step.bytes_ = null;
            left.RemoveAt(0);
        }
    }

    /// <summary>The upload steps: the information text, then the save stream of every record in pieces.</summary>
    public void MakeSendDataTask()
    {
        string info = InformationText();
        byte[] stream = SaveStream();
        var steps = new List<Step> { new() { bytes_ = Encoding.UTF8.GetBytes(info), file_ = "info", index_ = "0" } };
        for (int k = 0; (long)k * PIECE < stream.Length; k++)
        {
            int at = k * PIECE;
            steps.Add(new Step { bytes_ = stream[at..Math.Min(at + PIECE, stream.Length)], file_ = "save", index_ = Decimal(k) });
        }
        taskMax_ = steps.Count;
        task_ = steps;
    }

    /// <summary>The information text: device, version, the player's ids, play minutes, earlier errors, the crash lines and the kind.</summary>
    public string InformationText()
    {
        AppData app = AppData.GetInstance();
        string platform = "", error = "", userId = "", friendId = "", name = "", minutes = "0";
        RunOnMain(() =>
        {
            platform = app.platform_ ?? "";
            error = app.GetSysString(AppData.SYSSAVES_ERROR);
            ZorviBase service = ZorviBase.GetInstance();
            userId = service.GetUserId();
            friendId = service.GetFriendId();
            FriendData? friends = FriendData.GetInstance();
            name = friends?.GetFriendName() ?? "";
            minutes = friends == null ? "0" : Decimal(friends.GetInt(FriendData.FRISAVEI_MINUTE_MY));
        });
        return string.Join("\n",
            "dev=" + platform,
            "ver=" + AppData.APPLI_VERSION.ToString(CultureInfo.InvariantCulture),
            "friend=" + userId + " " + friendId + " " + name,
            "minute=" + minutes,
            "err=" + error,
            addErrorText_,
            "system");
    }

    /// <summary>"save", the version "0", the application type, kind 255, then every record as its length and bytes.</summary>
    public static byte[] SaveStream()
    {
        using var os = new MemoryStream();
        os.Write(Mark);
        os.WriteByte((byte)'0');
        os.WriteByte((byte)Config.APPLI_TYPE);
        os.WriteByte(KIND_ALL);
        RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
        try
        {
            Span<byte> length = stackalloc byte[4];
            for (int r = 0, n = rs.GetNumRecords(); r < n; r++)
            {
                byte[] record = rs.ReadRecord(r);
                BinaryPrimitives.WriteInt32BigEndian(length, record.Length);
                os.Write(length);
                os.Write(record);
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
        return os.ToArray();
    }

    private static void RunOnMain(Action action)
    {
        if (IApplication.GetCurrentApp() is { } app && !app.CheckUiThread())
        {
            app.RunOnUiThread(action, true);
        }
        else
        {
            action();
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- the received file (main thread) ----

    /// <summary>Writes the received file into the records, as its kind says, and tells the player.</summary>
    public void Received()
    {
        byte[] data = recv_ ?? [];
        try
        {
            if (data.Length > 6 && data.AsSpan(0, 4).SequenceEqual(Mark))
            {
                int kind = data[6];
                if (kind == KIND_ALL)
                {
                    AskAll(data);
                }
                else if (kind < 128)
                {
                    byte[][] blocks = Blocks(data, 1);
                    WriteGame(blocks.Length > 0 ? blocks[0] : throw new IOException("the received file holds no record"));
                    Message("完了", LT(RECEIVED) + LT(QUIT), RemoveAll);
                }
                else
                {
                    Failed(NO_FILE);
                }
            }
            else if (data.Length > 0)
            {
                WriteGame(data);
                Message("完了", LT(RECEIVED), () => Pop());
            }
            else
            {
                Failed(NO_FILE);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the received file could not be written", e);
            Failed(NO_FILE);
        }
    }

    private void Failed(string text) => Message("失敗", LT(text), BackToMain);

    private static void RemoveAll() => FormManager.GetInstance().RemoveAllForms();

    private void AskAll(byte[] data)
    {
        var ask = new Dialog(Dialog.DIALOG_YESNOCANCEL, LT("ﾒｯｾｰｼﾞ"));
        ask.SetText(LT("システムデータも上書きしますか？"));
        ask.Show(answer =>
        {
            if (answer == Dialog.BUTTON_CANCEL)
            {
                BackToMain();
                return;
            }
            try
            {
                WriteAll(data, answer == Dialog.BUTTON_YES);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the received records could not be written", e);
                Failed(NO_FILE);
                return;
            }
            Message("完了", LT(RECEIVED) + LT(QUIT), RemoveAll);
        });
    }

    /// <summary>
    /// Every block of a kind-255 file over the device's records in order; record 0 only when the system values are
    /// taken over, else the current ones are written there. Every block is checked first: one that does not read as
    /// its record's values (system values for even records, game values for odd) writes nothing. A device that has
    /// fewer records than the file (a new installation holds only its system records) gets the others added: stopping
    /// at its own count would drop the received club and still report the save as received.
    /// </summary>
    public void WriteAll(byte[] data, bool takeSystem)
    {
        ArgumentNullException.ThrowIfNull(data);
        AppData app = apdat_ ?? AppData.GetInstance();
        RecordStore rs = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
        try
        {
            byte[][] blocks = Blocks(data, RecordStore.RECORD_MAX + 1);
            for (int r = 0; r < blocks.Length; r++)
            {
                if (blocks[r].Length > 0)
                {
                    AppData.CheckStoredSave(blocks[r], r % 2 == 0);
                }
            }
            // The records in memory must not be saved over what was received.
            app.save_ = null;
            ZorviService.GetInstance().reserveSave = 0;
            for (int r = 0; r < blocks.Length; r++)
            {
                if ((r != AppData.RSSYS_SYSSAVE || takeSystem) && blocks[r].Length > 0)
                {
                    rs.WriteRecord(r, blocks[r]);
                }
            }
        }
        finally
        {
            rs.CloseRecordStore();
        }
        if (!takeSystem)
        {
            app.SaveSystem();
        }
        else
        {
            app.LoadSystem(null);
        }
        SendDeleteAgain();
    }

    // The blocks after the 7 header bytes, at most max of them; a block longer than the data left is damage.
    private static byte[][] Blocks(byte[] data, int max)
    {
        var blocks = new List<byte[]>();
        int at = 7;
        while (blocks.Count < max && at < data.Length)
        {
            if (data.Length - at < 4)
            {
                throw new IOException("a block's length is cut short at " + at);
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            at += 4;
            if (length < 0 || length > data.Length - at)
            {
                throw new IOException("a block of " + length + " bytes at " + at + " runs past the file");
            }
            blocks.Add(data[at..(at + length)]);
            at += length;
        }
        return [.. blocks];
    }

    /// <summary>A game record over slot 0's record with the slot summary; one that does not read as a game save writes nothing.</summary>
    public void WriteGame(byte[] record)
    {
        ArgumentNullException.ThrowIfNull(record);
        AppData.CheckStoredSave(record, false);
        AppData app = apdat_ ?? AppData.GetInstance();
        RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, record);
        app.TakeSlotSummary(record);
    }

    private void SendDeleteAgain()
    {
        if (recvDataId_.Length == 0)
        {
            return;
        }
        string url = Config.URL_SP + Version() + "&delete=" + LoadFile();
        new JThread(() =>
        {
            try
            {
                ZorviBase.SpConnect(url, null, true);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the support file's second delete failed", e);
            }
        }).Start();
    }
}
