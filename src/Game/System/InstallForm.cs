using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// The install bonus screen: it saves, runs the exchange with the club application on a worker thread behind a
/// loading veil and closes when the thread ends. The exchange pushes the other types: the no-install notice that opens
/// the club application's guide page, and the boot wait that saves everything behind the veil.
/// </summary>
public class InstallForm : MyFormBase, JRunnable
{
    public const int FORMID_INSTALL_BONUS = 905;

    /// <summary>Runs the exchange with the club application.</summary>
    public const int TYPE_INSTALL_BONUS = 0;

    /// <summary>The notice that the club application is not installed.</summary>
    public const int TYPE_NO_INSTALL = 1;

    /// <summary>Saves everything behind a loading caption while the club application closes.</summary>
    public const int TYPE_BOOT_WAIT = 2;

    /// <summary>A web view.</summary>
    public const int TYPE_WEB_VIEW = 3;

    public const int THTYPE_INSTALL_BONUS = 0;
    public const int THTYPE_INSTALL_RECIEVE = 1;

    public const int THSTATE_NONE = 0;
    public const int THSTATE_RUN = 1;
    public const int THSTATE_SUCCESS = 2;
    public const int THSTATE_FAILURE = 3;

    // Per type: left soft label, right soft label, vertical offset over the home.
    public static readonly int[][] configData_ =
    [
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 13],
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 13],
        [AppData.SOFT_NONE, AppData.SOFT_NONE, 13],
        [AppData.SOFT_NONE, AppData.SOFT_MODORU, 13],
    ];

    /// <summary>The shared close request of boot-wait forms, set by the exchange's worker.</summary>
    public static volatile bool close_;

    public readonly int type_;
    public bool untilActiveHide_ = true;
    public int processStep_;
    public int threadType_;
    public volatile int threadState_;
    public int threadFrame_;
    public volatile string error_ = "";
    public volatile JThread? th_;
    public string? arg_;
    public string? url_;

    public InstallForm() : this(TYPE_INSTALL_BONUS)
    {
    }

    public InstallForm(int type) : base(FORMID_INSTALL_BONUS) => type_ = type;

    /// <summary>A boot-wait form carrying <paramref name="arg"/>.</summary>
    public static InstallForm MakeInstallBootWait(string? arg) => new(TYPE_BOOT_WAIT) { arg_ = arg };

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => "InstallForm:" + type_.ToString(CultureInfo.InvariantCulture);

    public override bool CheckMainWindow() => false;

    /// <summary>Whether the maker's club application is installed; never on the desktop.</summary>
    public static bool IsClubAppInstalled() => false;

    public override bool Init()
    {
        base.Init();
        if (type_ == TYPE_BOOT_WAIT)
        {
            close_ = false;
        }
        else
        {
            processStep_ = 0;
        }
        return true;
    }

    public void ThreadStart(int type)
    {
        threadType_ = type;
        error_ = "";
        threadState_ = THSTATE_RUN;
        threadFrame_ = 0;
        var thread = new JThread(this);
        th_ = thread;
        thread.Start();
    }

    /// <summary>No soft labels while a thread is set; otherwise the type's.</summary>
    public void SetSoftlabel()
    {
        int[] row = configData_[type_];
        bool idle = threadState_ == THSTATE_NONE;
        SetSoftLabel(AppData.softLabels[idle ? row[0] : AppData.SOFT_NONE], AppData.softLabels[idle ? row[1] : AppData.SOFT_NONE], null, null);
    }

    public override bool Update()
    {
        base.Update();
        // The back key answers the labels the player saw, before this step may start the thread and blank them.
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
            return true;
        }
        bool result = Step();
        SetSoftlabel();
        return result;
    }

    private bool Step()
    {
        untilActiveHide_ = false;
        switch (threadState_)
        {
            case THSTATE_FAILURE:
                threadState_ = THSTATE_NONE;
                if (Config.PRINT)
                {
                    _ = Log.Info("install bonus: " + error_);
                }
                Pop();
                return true;
            case THSTATE_SUCCESS:
                threadState_ = THSTATE_NONE;
                if (threadType_ == THTYPE_INSTALL_RECIEVE)
                {
                    ZorviService.GetInstance().SaveAll();
                }
                else if (MyInstall.GetInstance().EnableTodayBonus())
                {
                    FormManager.GetInstance().Push(this, MakeInstallBootWait(arg_));
                }
                Pop();
                return true;
            case THSTATE_RUN:
                threadFrame_++;
                return true;
        }
        switch (type_)
        {
            case TYPE_INSTALL_BONUS:
                if (processStep_ == 0)
                {
                    ZorviService.GetInstance().SaveAll();
                    processStep_ = 1;
                }
                else if (processStep_ == 1)
                {
                    ThreadStart(THTYPE_INSTALL_BONUS);
                    processStep_ = 2;
                }
                break;
            case TYPE_NO_INSTALL:
                if (processStep_ == 0)
                {
                    processStep_ = 1;
                }
                else if (processStep_ == 1)
                {
                    processStep_ = 2;
                    if (!Canvas.OpenBrowser(ZorviClub.SITE_URL))
                    {
                        Push(SubForm.MakePageNotOpened(ZorviClub.SITE_URL));
                    }
                }
                else
                {
                    Pop();
                }
                break;
            case TYPE_BOOT_WAIT:
                if (close_)
                {
                    Pop();
                }
                else if (processStep_ == 0)
                {
                    ThreadStart(THTYPE_INSTALL_RECIEVE);
                    processStep_ = 1;
                }
                break;
            default:
                // The in-game web view is not made on this edition: the address goes to the browser.
                if (processStep_ == 0)
                {
                    processStep_ = 1;
                }
                else if (processStep_ == 1)
                {
                    processStep_ = 2;
                    _ = Canvas.OpenBrowser(url_);
                }
                else
                {
                    Pop();
                }
                break;
        }
        return true;
    }

    /// <summary>The worker: one exchange for thread type 0, nothing for type 1.</summary>
    public void Run()
    {
        try
        {
            if (threadType_ == THTYPE_INSTALL_BONUS && !MyInstall.GetInstance().LaunchBonusFlow())
            {
                throw new InvalidOperationException("the install-bonus exchange gave no result");
            }
            threadState_ = THSTATE_SUCCESS;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            error_ = e.Message;
            threadState_ = THSTATE_FAILURE;
        }
        finally
        {
            th_ = null;
        }
    }

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        FormManager forms = FormManager.GetInstance();
        bool overHome = forms.GetFormsNum() > 0 && forms.GetForm(0) is { } bottom && ReferenceEquals(bottom, AppData.GetInstance().frmGame_);
        GameView view = GameView.GetInstance();
        (int x, int y) = ContentOrigin(type_, view.GetGameWidth(), view.GetGameHeight(), overHome);
        g.SetOrigin(x, y);
        try
        {
            DrawContent(g, forms);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            _ = Log.Info("the install form failed to draw", e);
        }
        finally
        {
            g.SetOrigin(0, 0);
        }
    }

    /// <summary>
    /// Where the form's 240-unit square stands: centred in a larger game view, and lower by the type's offset over
    /// the home.
    /// </summary>
    public static (int X, int Y) ContentOrigin(int type, int gameWidth, int gameHeight, bool overHome)
    {
        int x = 0, y = overHome ? configData_[type][2] : 0;
        if (gameWidth > 240 || gameHeight > 240)
        {
            x += (gameWidth - 240) / 2;
            y += (gameHeight - 240) / 2;
        }
        return (x, y);
    }

    private void DrawContent(GraphicsContext g, FormManager forms)
    {
        if (untilActiveHide_ || threadState_ == THSTATE_NONE || !Active())
        {
            return;
        }
        if (threadFrame_ == 1)
        {
            // The veil goes over every form once; the main thread is never put to sleep for it.
            forms.DrawAllForms(true);
        }
        forms.DrawLoading(g, 128, unchecked((int)0xFF000000), "Loading");
    }
}
