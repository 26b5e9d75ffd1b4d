using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;

namespace Game.Form;

/// <summary>
/// The friend screens' worker jobs: the friend list refresh, the random friends and the actions of the screens
/// (registering, searching, applying, approving, refusing). A job only blocks on its requests and writes its
/// outcome; every change of the friend lists and of the form stack is made on the main thread.
/// </summary>
public partial class FriendForm
{
    private const int OUTCOME_NONE = 0;
    private const int OUTCOME_SUCCESS = 1;
    private const int OUTCOME_FAILURE = 2;

    // The outcome of the last job, written by the worker before it clears th_, and taken up by the next step.
    private volatile int jobOutcome_;
    private volatile string error_ = "";
    private Action? onSuccess_;
    private bool closeOnFailure_;
    private bool defaultText_;

    /// <summary>
    /// Runs <paramref name="body"/> on the form's worker. On success <paramref name="onSuccess"/> runs at the next
    /// step; on failure the error dialog of the text the worker captured shows above this form, which closes
    /// when <paramref name="closeOnFailure"/> is set and stays otherwise.
    /// </summary>
    public void StartJob(Action body, Action? onSuccess, bool closeOnFailure) => StartJob(body, onSuccess, closeOnFailure, false);

    // The list refresh, the upload and the random friends tell a failure with the default text whatever the
    // request said; the screens' actions tell the server's text.
    private void StartServiceJob(Action body, bool closeOnFailure) => StartJob(body, null, closeOnFailure, true);

    private void StartJob(Action body, Action? onSuccess, bool closeOnFailure, bool defaultText)
    {
        onSuccess_ = onSuccess;
        closeOnFailure_ = closeOnFailure;
        defaultText_ = defaultText;
        jobOutcome_ = OUTCOME_NONE;
        error_ = "";
        var thread = new JThread(() => RunJob(body));
        th_ = thread;
        thread.Start();
    }

    private void RunJob(Action body)
    {
        try
        {
            body();
            jobOutcome_ = OUTCOME_SUCCESS;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info(ToString() + " failed", e);
            }
            error_ = Http.PopErrorText() ?? "";
            jobOutcome_ = OUTCOME_FAILURE;
        }
        finally
        {
            th_ = null;
        }
    }

    // The main thread's part of an ended job; true when there was one.
    private bool TakeJobOutcome()
    {
        int outcome = jobOutcome_;
        if (outcome == OUTCOME_NONE)
        {
            return false;
        }
        jobOutcome_ = OUTCOME_NONE;
        Action? done = onSuccess_;
        onSuccess_ = null;
        if (outcome == OUTCOME_SUCCESS)
        {
            done?.Invoke();
            return true;
        }
        if (type_ == TYPE_UPDATE_RANDOM_FRIEND_LIST)
        {
            result_ = -1;
        }
        (formMan_ ?? FormManager.GetInstance()).Push(this, defaultText_ ? MakeErrorDialog() : MakeErrorDialog(error_, null));
        if (closeOnFailure_)
        {
            Pop();
        }
        return true;
    }

    private static void OnMain(Action change)
    {
        if (IApplication.GetCurrentApp() is { } app)
        {
            app.RunOnUiThread(change, true);
        }
        else
        {
            change();
        }
    }

    /// <summary>
    /// Job A: the system record saved, the player's own minutes reported when they changed since the last report,
    /// then the friend list refreshed.
    /// </summary>
    private void JobRefreshFriendList()
    {
        FriendData data = friendData_!;
        int minutes = 0, previous = 0;
        OnMain(() =>
        {
            ZorviBase.GetInstance().Save();
            minutes = data.GetInt(FriendData.FRISAVEI_MINUTE_MY);
            previous = data.previousUpdateMinute_.Get();
        });
        if (previous != minutes)
        {
            data.CgiRegistFriend(null, minutes);
            OnMain(() => data.previousUpdateMinute_.Set(minutes));
        }
        data.RefreshFriendList();
    }

    /// <summary>
    /// Job B: the nickname and the own minutes reported (a failure only logged), the leader's game-data row sent,
    /// the purchase report sent, the encounter reports queued and sent, the friend records cleaned (duplicates and
    /// records no roster fighter carries dropped), the passing-by friends taken in, the roster's friends fetched
    /// again, the home's login step made to run again, and the system record saved.
    /// </summary>
    private void JobRegisterGameData()
    {
        MyFriend data = MyFriend.GetInstance();
        string name = "";
        int minutes = 0;
        GameDataRecord? row = null;
        OnMain(() =>
        {
            name = data.GetFriendName();
            minutes = data.GetInt(FriendData.FRISAVEI_MINUTE_MY);
            row = MakeGameDataRow(AppData.GetInstance());
        });
        if (name.Length > 0)
        {
            try
            {
                data.CgiRegistFriend(name, minutes);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                if (Config.PRINT)
                {
                    Log.Info("the nickname report failed; the upload goes on", e);
                }
            }
        }
        if (row is not null)
        {
            ZorviBase.ConnectGameData(row);
        }
        data.CgiSetItemKounyuu();
        bool queued = false;
        OnMain(() => queued = QueueEncounterReports(data));
        if (queued)
        {
            // Sent now, so they reach the server in their place; one that fails stays queued for the next request.
            ZorviBase.GetInstance().ExecuteAsyncConnects();
        }
        OnMain(() => CleanFriends(data, AppData.GetInstance()));
        List<Friend> passing = data.CgiGetSurechigai();
        List<string> ids = [];
        OnMain(() =>
        {
            foreach (Friend f in passing)
            {
                if (data.GetFriend(f.friendId) is null)
                {
                    data.friends_.Add(f);
                }
            }
            ids = RosterFriendIds(AppData.GetInstance());
        });
        _ = data.CgiGetFriendDataList(ids, true);
        OnMain(() =>
        {
            if (AppData.GetInstance().frmGame_ is { } home)
            {
                home.login_ = false;
            }
            ZorviBase.GetInstance().Save();
            result_ = 1;
        });
    }

    /// <summary>
    /// The row of the player's club on the game server: its rank, and the leader's character, level, skill and
    /// equipped abilities; none without a leader.
    /// </summary>
    public static GameDataRecord? MakeGameDataRow(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.GetLeader() is not { } leader)
        {
            return null;
        }
        var row = new GameDataRecord(0, true);
        row.Add("rank", app.GetRank());
        row.Add("chara", leader.characterIndex_);
        row.Add("level", leader.level_.Get());
        row.Add("skill", leader.GetSkill()?.attackId_ ?? -1);
        row.Add("s0", string.Join("&", leader.GetEquipNouryokuList(true).Select(n => n.nouryokuId_.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        row.Add("login_day_count", app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));
        row.Add("ver", MyFriend.DATA_VERSION);
        row.Add("is_alive", 1);
        return row;
    }

    /// <summary>
    /// On the main thread: the friends marked for a join report, then those marked for a battle report, lose their
    /// mark and are queued as one report each; the cleared marks and the queue are saved in one system record, so
    /// that a report is neither lost nor sent twice. True when a report was queued.
    /// </summary>
    public static bool QueueEncounterReports(MyFriend data)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool queued = false;
        foreach ((int bit, bool join) in (ReadOnlySpan<(int, bool)>)[(Friend.FLAG_SEND_JOIN, true), (Friend.FLAG_SEND_BATTLE, false)])
        {
            var list = new List<Friend>();
            foreach (Friend f in data.friends_)
            {
                if ((f.flag_ & bit) != 0)
                {
                    f.flag_ &= ~bit;
                    list.Add(f);
                }
            }
            if (list.Count > 0)
            {
                data.QueueSetSurechigai(list, join);
                queued = true;
            }
        }
        if (queued)
        {
            ZorviBase.GetInstance().Save();
        }
        return queued;
    }

    /// <summary>
    /// On the main thread: every later record of a friend id already seen is dropped, then, from the last record to
    /// the first, every record whose fighter is not in the roster.
    /// </summary>
    public static void CleanFriends(FriendData data, AppData app)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(app);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        data.friends_.RemoveAll(f => !seen.Add(f.friendId));
        for (int i = data.friends_.Count - 1; i >= 0; i--)
        {
            Friend f = data.friends_[i];
            if (f.GetHuman() is not { } h || !app.humans_.Contains(h))
            {
                if (Config.PRINT)
                {
                    Log.Info("#### 削除 " + f.name_);
                }
                data.friends_.RemoveAt(i);
            }
        }
    }

    /// <summary>The friend ids of the roster's resident fighters that a friend lends, in roster order.</summary>
    public static List<string> RosterFriendIds(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var ids = new List<string>();
        foreach (Human h in app.humans_)
        {
            if (h.friend_ is { } f && h.type_ == Human.TYPE_RESIDENT)
            {
                ids.Add(f.friendId);
            }
        }
        return ids;
    }

    /// <summary>
    /// Job C: the passing-by friends refreshed, then random friends past their re-use wait and not yet known
    /// appended to the friends; fewer than five new ones ask for twenty more with force.
    /// </summary>
    private void JobRandomFriends()
    {
        MyFriend data = MyFriend.GetInstance();
        _ = data.CgiGetSurechigai();
        if (AppendRandom(data, data.CgiRandomFriendList(10, false)) < 5)
        {
            _ = AppendRandom(data, data.CgiRandomFriendList(20, true));
        }
        OnMain(() =>
        {
            ZorviBase.GetInstance().Save();
            result_ = 1;
        });
    }

    private static int AppendRandom(FriendData data, List<Friend> found)
    {
        int added = 0;
        OnMain(() =>
        {
            AppData app = AppData.GetInstance();
            foreach (Friend f in found)
            {
                if (app.GetFriendRecastTime(f) < 0 && !data.friends_.Exists(k => string.Equals(k.friendId, f.friendId, StringComparison.Ordinal)))
                {
                    data.friends_.Add(f);
                    added++;
                }
            }
        });
        return added;
    }

    // An action job that changes a link: the friend lists below refresh once they are on top again.
    private void StartLinkJob(Action body, Action onSuccess) => StartJob(() =>
    {
        body();
        linkChanged_ = true;
    }, onSuccess, false);
}
