using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// Kinds: 55 TYPE_NEW_GAME. A new player names the club, picks the leader out of three characters and confirms;
// the game then reaches the server and uploads the new player's data through the friend screen. Also the end step
// that every name and friend-ID input callback of the sub-screens runs.
public partial class SubForm
{
    /// <summary>The three leader candidates of a new game, as character indexes.</summary>
    public static readonly int[] NEW_GAME_CHARACTERS = [300, 302, 303];

    public const int NEW_GAME_SELECT_NAME = 100;
    public const int NEW_GAME_SELECT_OK = 200;

    public const string NEW_GAME_NAME_LABEL = "名前(全角8文字)";
    public const string NEW_GAME_BLANK = "空白以外で入力してください";
    public const string NEW_GAME_INVALID = "利用できない文字があります";

    /// <summary>The upload mode of the friend screen that a new game opens.</summary>
    public const int FRIEND_TYPE_RESIST_MY_GAMEDATA = FriendForm.TYPE_SYNC;

    /// <summary>Shows the name entry; the framework's panel by default, a test may answer it itself.</summary>
    internal static Action<SubForm, InputPanel>? ShowInput;

    /// <summary>The new game's set-up: no texts yet and the three candidates, a missing one left empty.</summary>
    private void InitNewGame()
    {
        text_ = "";
        text2_ = "";
        page_ = 0;
        AppData app = AppData.GetInstance();
        var candidates = new Vector();
        foreach (int index in NEW_GAME_CHARACTERS)
        {
            candidates.Add((uint)index < (uint)app.characters_.Length ? app.characters_[index] : null);
        }
        ary1_ = candidates;
    }

    /// <summary>One step of the new game; true when the kind handled its step (the soft keys are not looked at).</summary>
    private bool StepNewGame()
    {
        switch (threadState_)
        {
            case THSTATE_RUN:
                return true;
            case THSTATE_FAILURE:
                threadState_ = THSTATE_NONE;
                break;
            case THSTATE_SUCCESS:
                threadState_ = THSTATE_NONE;
                friendForm_ = new FriendForm(FRIEND_TYPE_RESIST_MY_GAMEDATA);
                Push(friendForm_);
                return true;
        }
        if (friendForm_ is { } upload)
        {
            // The upload screen has closed: a failed upload told its error, and the name is kept, so the next
            // continue from the title uploads again.
            friendForm_ = null;
            if (upload.result_ == -1)
            {
                Log.Info("the new player's data was not uploaded; the next continue uploads it");
            }
            Pop();
            return true;
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int n = Math.Max(1, ary1_?.Size() ?? 0);
        if (canvas.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            page_ = (page_ + 1) % n;
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            page_ = (page_ + n - 1) % n;
        }
        if (IsConfirm())
        {
            if (select_ == NEW_GAME_SELECT_NAME)
            {
                OpenNameInput();
                return true;
            }
            if (select_ == NEW_GAME_SELECT_OK && !string.IsNullOrEmpty(text2_))
            {
                StartNewGame();
                return true;
            }
        }
        return false;
    }

    /// <summary>Opens the name entry with the accepted name as its default.</summary>
    private void OpenNameInput()
    {
        text_ = text2_;
        string label = ZorviText.LT(NEW_GAME_NAME_LABEL);
        var panel = new InputPanel(label, text_, 16, 2, label.Trim());
        if (ShowInput is { } show)
        {
            show(this, panel);
        }
        else
        {
            panel.Show(canvas_ ?? Canvas.GetInstance(), OnInputName);
        }
    }

    /// <summary>
    /// The name entry's answer (none when cancelled): a blank name and one with unusable characters are refused
    /// with a dialog, any other becomes the accepted name. The soft labels come back in every case.
    /// </summary>
    public void OnInputName(string? text)
    {
        try
        {
            if (!string.IsNullOrEmpty(text))
            {
                text_ = text;
            }
            if ((text_ ?? "").Trim().Length == 0)
            {
                Push(MakeDialog(ZorviText.LT(NEW_GAME_BLANK)));
            }
            else if (FriendData.IsEffectiveRegistName(text_))
            {
                text2_ = text_;
            }
            else
            {
                Push(MakeDialog(ZorviText.LT(NEW_GAME_INVALID)));
            }
        }
        finally
        {
            EndInputCallback();
        }
    }

    /// <summary>The end step of the input callbacks: the kind's soft labels again, which the entry replaced.</summary>
    public void EndInputCallback()
    {
        int[] row = ConfigOf(type_);
        SetSoftLabel(AppData.softLabels[row[CONFIG_SOFT_LEFT]], AppData.softLabels[row[CONFIG_SOFT_RIGHT]], null, null);
    }

    /// <summary>
    /// Starts the new game: the service's new game, the name stored, the leader given the chosen character, then
    /// the connection on a worker thread.
    /// </summary>
    private void StartNewGame()
    {
        AppData app = AppData.GetInstance();
        ZorviService.GetInstance().NewGame(false);
        (FriendData.GetInstance() ?? MyFriend.GetInstance()).SetFriendName(text2_);
        if (app.GetLeader() is { } leader && ary1_ is { } candidates && page_ < candidates.Size()
            && candidates.ElementAt(page_) is Character chara)
        {
            int index = Array.IndexOf(app.characters_, chara);
            if (index >= 0)
            {
                leader.characterIndex_ = index;
                leader.InitializeValue();
            }
        }
        threadState_ = THSTATE_RUN;
        var thread = new JThread(ConnectNewGame);
        th_ = thread;
        thread.Start();
    }

    /// <summary>The new game's connection: the server's time and login, and the save; a failure tells the communication error.</summary>
    private void ConnectNewGame()
    {
        try
        {
            if (!AppData.GetInstance().RefreshServerInfo())
            {
                throw new IOException("the server did not answer the new game");
            }
            threadState_ = THSTATE_SUCCESS;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the new game did not reach the server", e);
            }
            threadState_ = THSTATE_FAILURE;
            FormManager.GetInstance().Push(MakeErrorDialog(Http.PopErrorText(), null));
        }
        finally
        {
            th_ = null;
        }
    }

    /// <summary>The new game's window: the name box, the candidate with its arrows and details, and OK.</summary>
    private void DrawNewGame(GraphicsContext g)
    {
        AppData app = AppData.GetInstance();
        GameView view = GameView.GetInstance();
        int sw = view.GetGameWidth(), sh = view.GetGameHeight();
        int[] r = DrawFillWindow(g, 0, (sh - 220) / 2, 240, 200, null, 0);
        int l = r[WNDRET_LEFT], t = r[WNDRET_TOP], w = r[WNDRET_WIDTH], b = r[WNDRET_BOTTOM];
        int x = l + (w - 222) / 2;
        app.DrawTitleBar01(g, sw / 2, t - 20, LT("ニューゲーム"));
        const int frame = unchecked((int)0xFF66A4C1), label = unchecked((int)0xFFD2EAFF), value = unchecked((int)0xFFEFFAFF);
        AppData.FillRect2(g, x, t + 13, 67, 32, frame, label);
        AppData.DrawString(g, LT("登録名"), x + 33, t + 29, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 12);
        AppData.FillRect2(g, x + 66, t + 13, 156, 32, frame, value);
        if (string.IsNullOrEmpty(text2_))
        {
            AppData.DrawString(g, LT("名前を入力してください"), x + 144, t + 29, unchecked((int)0xFF808080),
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
            app.resCom_?.GetSeb(0)?.Draw(g, x + 222, t + 29);
        }
        else
        {
            AppData.DrawString(g, text2_, x + 144, t + 29, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 12);
        }
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, t + 13, 222, 32, Tv(GameView.VALUE_SELECT, NEW_GAME_SELECT_NAME),
            new DuvizUrurary.Surface.TouchOption { margin = [10, 10, 0, 10] });
        AppData.FillRect2(g, x, t + 44, 67, 115, frame, label);
        AppData.DrawString(g, LT("ファイター"), x + 33, t + 101, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 12);
        int bx = x + 66, by = t + 44;
        AppData.FillRect2(g, bx, by, 156, 78, frame, value);
        Character? chara = ary1_ is { } candidates && page_ < candidates.Size() ? candidates.ElementAt(page_) as Character : null;
        chara?.DrawScale(g, bx + 78, by + 78 - 6, 0, chara.GetSebWait(), 0, 200);
        if (app.resCom_?.GetSeb(42) is { } arrows)
        {
            int swing = (frame_ % 20) / 5;
            GameView.AddTouch(g, GameView.ID_KEYCLICK, bx + 30 + swing, by + 39, arrows, 3, GameView.KEYID_LEFT,
                new DuvizUrurary.Surface.TouchOption { margin = [20, 20, 40, 40] });
            arrows.Draw(g, bx + 30 + swing, by + 39, 3, -1);
            GameView.AddTouch(g, GameView.ID_KEYCLICK, bx + 156 - 30 - swing, by + 39, arrows, 1, GameView.KEYID_RIGHT,
                new DuvizUrurary.Surface.TouchOption { margin = [20, 20, 40, 40] });
            arrows.Draw(g, bx + 156 - 30 - swing, by + 39, 1, -1);
        }
        AppData.FillRect2(g, bx, t + 121, 156, 38, frame, value);
        if (chara is not null)
        {
            DrawCharacterInfo(g, chara, bx, t + 121, 156, 38);
        }
        AddCommandButtonOK(g, l + (w - 120) / 2, b - 35, true, Tv(GameView.VALUE_SELECT, NEW_GAME_SELECT_OK));
    }

    /// <summary>The candidate's element, name and kind in the details box.</summary>
    public void DrawCharacterInfo(GraphicsContext g, Character chara, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(chara);
        AppData.DrawString(g, chara.name_, x + w / 2, y + h / 2, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 12);
    }
}
