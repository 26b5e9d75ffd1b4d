using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;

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

    /// <summary>
    /// Runs <paramref name="body"/> on the form's worker. On success <paramref name="onSuccess"/> runs at the next
    /// step; on failure the error dialog of the text the worker captured shows above this form, which closes
    /// when <paramref name="closeOnFailure"/> is set and stays otherwise.
    /// </summary>
    public void StartJob(Action body, Action? onSuccess, bool closeOnFailure)
    {
        onSuccess_ = onSuccess;
        closeOnFailure_ = closeOnFailure;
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
        (formMan_ ?? FormManager.GetInstance()).Push(this, MakeErrorDialog(error_, null));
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
