using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The system kinds' dispatch: the set-up branches that Init keeps (2, 4, 5, 6), the event picture loader, the
// drawing chain _draw -> _draw2 -> _draw3 -> _draw4 and the step chain Update1 -> Update2, with the slide-in gate and
// the soft keys that end a step.
public partial class SubForm
{
    public const int EVENT_HAPPY = 0;
    public const int EVENT_UNHAPPY = 1;
    public const int EVENT_RANKUP = 2;
    public const int EVENT_ASOBIKATA = 3;
    public const int EVENT_11 = 11;

    public const int RESEVENT_SEB_BG = 0;
    public const int RESEVENT_SEB_CHARA = 1;
    public const int RESEVENT_SEB_STR_EVENT = 1;
    public const int RESEVENT_SEB_STR_RANKUP = 1;
    public const int RESEVENT_SEB_ASOBIKATA = 4;
    public const int RESEVENT_HELP_ZOKUSEI01 = 5;
    public const int RESEVENT_SEB_BG10 = 10;
    public const int RESEVENT_SEB_BG11 = 11;
    public const int RESEVENT_SEB_CHARA_GOUSEI = 20;

    /// <summary>The kind's own set-up: the kinds that Init sets up itself, every other one in Init2.</summary>
    private bool InitKind()
    {
        switch (type_)
        {
            case TYPE_EVENT:
                resEvents_ = new ResourceManager?[EVENT_END];
                try
                {
                    SetEvent(0);
                }
                catch (Exception e) when (e is not JThreadAbortException)
                {
                    // A scene whose first picture set cannot be loaded closes at once; the script goes on.
                    Log.Info("the event scene's first picture set did not load", e);
                    Pop();
                }
                return true;
            case TYPE_MANUAL:
                return InitManual();
            case TYPE_SAVE:
                InitDialog(LT("ゲームセーブ中"), "");
                return true;
            case TYPE_NEWS:
                return true;
            default:
                return Init2();
        }
    }

    /// <summary>
    /// Loads the picture set of event page <paramref name="index"/> from the event archive unless it is loaded
    /// already; at most one set is held. A new set restarts the page's animation and queues its jingle.
    /// </summary>
    /// <exception cref="IllegalFileException">The page names a set outside the slots, or one whose two list files
    /// are not both in the event archive.</exception>
    public void SetEvent(int index)
    {
        int[] ids = eventIds_ ?? [];
        if (index < 0 || index >= ids.Length)
        {
            throw new IllegalFileException("event page " + index + " is not one of the " + ids.Length + " pages");
        }
        int id = ids[index];
        ResourceManager?[] slots = resEvents_ ??= new ResourceManager?[EVENT_END];
        if (id < 0 || id >= slots.Length)
        {
            throw new IllegalFileException("event picture set " + id + " is outside the " + slots.Length + " sets");
        }
        if (slots[id] is not null)
        {
            return;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            DisposeSet(slots[i]);
            slots[i] = null;
        }
        string img = "img" + id + ".inf", seb = "seb" + id + ".inf";
        if (Config.PRINT)
        {
            Log.Info(img + "\t" + seb);
        }
        byte[] archive = RecordStore.ReadRecord(AppData.RS_RESOURCE, AppData.RSRES_EVENT);
        if (archive.Length == 0)
        {
            throw new IllegalFileException("the event archive is missing, so it has no picture set " + id + " (" + img + " and " + seb + ")");
        }
        using (var jar = new JarInflater(archive))
        {
            if (!jar.Exist(img) || !jar.Exist(seb))
            {
                throw new IllegalFileException("the event archive has no picture set " + id + ": " + img + " and " + seb + " must both be in it");
            }
        }
        var set = new ResourceManager(img, seb, null, null, null, null, null);
        set.Load(archive, 3);
        slots[id] = set;
        frame_ = 0;
        if (eventAnim_ is not null)
        {
            Array.Clear(eventAnim_);
        }
        if (id == EVENT_UNHAPPY)
        {
            jingle_ = 5;
        }
        else if (id == EVENT_HAPPY)
        {
            jingle_ = 7;
        }
    }

    // ---- drawing chain ----

    /// <summary>Draws the system kinds; every other kind goes on to <see cref="_draw2"/>.</summary>
    public void _draw(GraphicsContext g)
    {
        switch (type_)
        {
            case TYPE_TALK:
                DrawTalk(g);
                break;
            case TYPE_DIALOG or TYPE_SAVE or TYPE_NO_MYMENU:
                DrawDialogWindow(g, text_, selectButtons_);
                break;
            case TYPE_EVENT:
                DrawEvent(g);
                break;
            case TYPE_CONFIG:
                DrawConfig(g);
                break;
            case TYPE_MANUAL:
                DrawManual(g);
                break;
            case TYPE_DEBUG_TIMEADVANCE:
                DrawTimeAdvance(g);
                break;
            case TYPE_NEWS:
                DrawNews(g);
                break;
            case TYPE_WAIT:
                break;
            case TYPE_MENU_RESIDENT or TYPE_MENU_SHOP or TYPE_MENU_OTHER:
                DrawHomeMenu(g);
                break;
            case TYPE_MENU_TYUUDAN:
                DrawMenu(g);
                break;
            case TYPE_KIYAKU:
                DrawKiyaku(g);
                break;
            case TYPE_NOTES:
                break;
            default:
                _draw2(g);
                break;
        }
    }

    /// <summary>The result, confirmation and notice kinds; the others go on to <see cref="_draw3"/>.</summary>
    public void _draw2(GraphicsContext g)
    {
        switch (type_)
        {
            case TYPE_STAGE_RESULT:
                DrawStageResult(g);
                break;
            case TYPE_RESIDENT_INFO or TYPE_NEW_RESIDENT or TYPE_FRIEND_INFO:
                DrawFighterDetails(g);
                break;
            case TYPE_CANCEL or TYPE_CONFIRM_CELL or TYPE_CONFIRM_CONTINUE or TYPE_CONTINUE or TYPE_TICKET_TARINAI
                or TYPE_CONFIRM_STAMINA_KAIHUKU or TYPE_STAMINA_KAIHUKU or TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU
                or TYPE_RESIDENT_BOX_KAKUTYOU or TYPE_RESIDENT_BOX_TARINAI or TYPE_HONBU_LEVEL_UP:
                DrawNotice(g);
                break;
            case TYPE_TERM_LIST:
                DrawTermList(g);
                break;
            default:
                _draw3(g);
                break;
        }
    }

    // ---- step chain ----

    /// <summary>Whether this step confirms: the select pulse, or with the developer switch the held 6 key.</summary>
    protected bool IsConfirm()
    {
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        return canvas.CheckKeyPulse(Canvas.KEY_SELECT) || (MyConfig.DEBUG_CMD && canvas.CheckKeyState(Canvas.KEY_6));
    }

    /// <summary>
    /// One logic step of the kind: nothing but the slide-in count during the first three steps; then the system
    /// kinds' own step followed by the soft keys (back closes this sub-form, home closes them all); the game kinds
    /// go to <see cref="Update2"/>.
    /// </summary>
    public bool Update1()
    {
        if (feedInFrame_ <= 2)
        {
            feedInFrame_++;
            return true;
        }
        bool closed;
        switch (type_)
        {
            case TYPE_TALK:
                closed = StepTalk();
                break;
            case TYPE_DIALOG or TYPE_NO_MYMENU:
                closed = StepDialog();
                break;
            case TYPE_EVENT:
                closed = StepEvent();
                break;
            case TYPE_SAVE:
                closed = StepSave();
                break;
            case TYPE_NEWS:
                closed = StepNews();
                break;
            case TYPE_WAIT:
                closed = StepWait();
                break;
            case TYPE_KIYAKU:
                closed = StepKiyaku();
                break;
            case TYPE_CONFIG:
                closed = StepConfig();
                break;
            case TYPE_MANUAL:
                closed = StepManual();
                break;
            case TYPE_DEBUG_TIMEADVANCE:
                closed = StepTimeAdvance();
                break;
            default:
                return Update2();
        }
        if (!closed)
        {
            EndStep();
        }
        return true;
    }

    /// <summary>The soft keys that end a step: back closes this sub-form, home closes every sub-form.</summary>
    protected void EndStep()
    {
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
        }
        else if (AppData.IsPushSoftLabel(AppData.SOFT_HOME))
        {
            PopAllSubForms();
        }
    }
}
