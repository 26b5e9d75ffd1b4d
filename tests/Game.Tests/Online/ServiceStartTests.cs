/*
 * Runs ZorviService.OnStart on a worker thread while the test thread runs the host's frames and
 * acts as the player. One test follows the path for a newer version, from the notice to the opened
 * site and the emptied form stack. The other checks when advertisements are asked for and when
 * their form is shown. Subclasses set the version numbers, the start count and the line-up's
 * contents, and the service's pause is replaced by one that only notes its length.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Game.Account;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The game's start process on a worker: the forced update, the house advertisements and the line-up form.</summary>
[Collection(GameGlobals.Name)]
public sealed class ServiceStartTests : FormHostTest
{
    /// <summary>
    /// Sets the inherited fields directly, so that OnStart meets a chosen version and start count
    /// without any server answer.
    /// </summary>
    private sealed class Versioned : ZorviService
    {
        public Versioned(int version, int latest, int starts)
        {
            appliVersion_ = version;
            latestVersion_ = latest;
            startCount_ = starts;
        }
    }

    private sealed class Lineups : MyLineup
    {
        /// <summary>
        /// Takes the place of the shared line-up module, so OnStart's request arrives at Start
        /// below.
        /// </summary>
        public Lineups(bool showable)
        {
            Showable = showable;
            SetInstance(this);
        }

        public bool Showable { get; }

        public List<int> Starts { get; } = [];

        public override void Start(int num)
        {
            Starts.Add(num);
            if (Showable)
            {
                // One empty entry is enough to make the line-up count as having something to show.
                showLineups_.Add(new LineupData());
            }
        }
    }

    /// <summary>
    /// Filled on the worker through Pause, hence the lock. The test reads it only after the worker
    /// has ended.
    /// </summary>
    private readonly List<long> waits_ = [];

    public ServiceStartTests()
    {
        ZorviService.Pause = ms =>
        {
            lock (waits_)
            {
                waits_.Add(ms);
            }
        };
        Config.URL_SITE = "https://site.example/desktop";
    }

    public override void Dispose()
    {
        // Pause is static and would otherwise keep noting into this test's list after the test is
        // over.
        ZorviService.Pause = DuvizUrurary.Lang.JThread.Sleep;
        base.Dispose();
    }

    /// <summary>
    /// Returns at once with the running task. The worker waits for forms that the main thread has
    /// to show and close, so the caller must run frames before waiting for the result.
    /// </summary>
    private static Task OnWorker(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // Runs frames until the worker ended, and passes on what it threw.
    private void Finish(Task task)
    {
        Host.RunFramesUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_newer_version_shows_the_update_notice_then_opens_the_site_and_removes_every_form()
    {
        // 123 is the running version and 124 the latest, which is what makes the update path
        // apply.
        var service = Host.Invoke(() => new Versioned(123, 124, 2));
        Task task = OnWorker(service.OnStart);
        Host.RunFramesUntil(() => Game.Form.FormManager.GetInstance().GetTopForm() is Game.Form.SubForm);
        var notice = (Game.Form.SubForm)Top!;
        Assert.Equal(ZorviService.VERSION_UP_TEXT, notice.text_);
        // The site must not open while the notice is still up; only closing it lets the worker go
        // on.
        Assert.Empty(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray()));
        Host.Invoke(() => notice.Pop());
        Finish(task);
        string opened = Assert.Single(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray()));
        Assert.StartsWith(Config.URL_SITE + "?", opened, StringComparison.Ordinal);
        // The worker asked for every form to go; the main thread removes them.
        Host.RunFramesUntil(() => Game.Form.FormManager.GetInstance().GetFormsNum() == 0);
    }

    [Theory]
    // starts, showable, random answer: the house advertisements asked for, the line-up form shown
    [InlineData(1, true, 0, false, false)]
    [InlineData(2, false, 0, true, false)]
    [InlineData(2, true, 1, true, false)]
    [InlineData(2, true, 0, true, true)]
    public void The_line_up_comes_from_the_second_start_and_at_one_start_in_two(int starts, bool showable, int answer, bool asked, bool shown)
    {
        var service = Host.Invoke(() => new Versioned(123, 123, starts));
        var lineups = new Lineups(showable);
        // The scripted answer replaces the random draw: 0 shows the form, 1 does not, provided the
        // line-up has an entry and this is at least the second start.
        AppData.random_ = new ScriptedRandom(answer);
        int forms = Stack.Length;

        Task start = OnWorker(service.OnStart);
        if (shown)
        {
            // The form waits for the player: the test closes it in the player's place.
            Host.RunFramesUntil(() => Game.Form.FormManager.GetInstance().GetTopForm() is LineupForm);
            LineupForm form = Host.Invoke(() => (LineupForm)Game.Form.FormManager.GetInstance().GetTopForm()!);
            Host.Invoke(form.Pop);
            Finish(start);
            // Waits until the form has really left the stack, since the form count is compared at
            // the end.
            Host.RunFramesUntil(() => Game.Form.FormManager.GetInstance().GetFormIndex(form) < 0);
        }
        // When the form was shown the task has already ended and this returns its result again; in
        // the other cases this is the wait itself.
        Finish(start);

        Assert.Equal(asked ? [1] : [], lineups.Starts);
        Assert.Equal(shown, Host.Invoke(() => App.lineup_));
        // The 500 ms pause belongs to showing the form, so it is absent even when advertisements
        // were asked for but not shown.
        Assert.Equal(shown, waits_.Contains(500));
        Assert.Equal(forms, Stack.Length);
        Assert.Empty(Host.Invoke(() => Host.Engine.OpenedUrls.ToArray()));
    }
}
