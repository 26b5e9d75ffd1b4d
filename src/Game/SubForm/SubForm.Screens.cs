using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Game.Battle;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The game kinds' frame: the logic step Update2 (the new-fighter notice 48 and the resident
// details 10 first, then the dispatch by kind, then the shared close handling) and the fourth drawing routine. Kinds
// whose own step or drawing is not built yet fall through to the shared close handling and draw nothing here.
public partial class SubForm
{
    /// <summary>The common picture that the new-fighter notice animates.</summary>
    public const int RESCOM_SEB_NEW_RESIDENT = 8;

    /// <summary>The touch values of the resident details' buttons.</summary>
    public const int RESIDENT_INFO_FAVORITE = 300;
    public const int RESIDENT_INFO_SKILL = 1000;
    public const int RESIDENT_INFO_NOURYOKU = 2000;

    /// <summary>
    /// The step of the game kinds: the new-fighter notice and the resident details first, then the kind's own step;
    /// a step that closed, opened a child or ended the frame returns at once, any other reaches the shared close
    /// handling (the back label closes this sub-form, the home label every sub-form and the school).
    /// </summary>
    public bool Update2()
    {
        if (type_ == TYPE_NEW_RESIDENT)
        {
            AppData.GetInstance().resCom_?.GetSeb(RESCOM_SEB_NEW_RESIDENT)?.Frame();
            frame_ = NextFrame(frame_);
            if ((canvas_ ?? Canvas.GetInstance()).CheckKeyPulse(Canvas.KEY_SELECT))
            {
                Pop();
                return true;
            }
        }
        else if (type_ == TYPE_RESIDENT_INFO)
        {
            if (StepResidentInfo())
            {
                return true;
            }
        }
        bool handled = type_ switch
        {
            TYPE_NEW_GAME => StepNewGame(),
            TYPE_MAPGROUP_LIST => StepMapGroupList(),
            TYPE_MAP_LIST => StepMapList(),
            TYPE_EDIT_TEAM or TYPE_SYUTUDOU_KAKUNIN => StepLineUp(),
            TYPE_SAKUSEN_LIST => StepSakusenList(),
            TYPE_EDIT_ITEM => StepEditItem(),
            TYPE_STAGE_RESULT => StepStageResult(),
            TYPE_CANCEL => StepCancel(),
            TYPE_CONFIRM_CONTINUE => StepConfirmContinue(),
            TYPE_CONTINUE or TYPE_RESIDENT_BOX_KAKUTYOU => StepNotice(),
            TYPE_MENU_TYUUDAN => StepMenuTyuudan(),
            TYPE_MENU_RESIDENT or TYPE_MENU_SHOP or TYPE_MENU_OTHER => StepHomeMenu(),
            TYPE_HEYA_LIST => StepHeyaList(),
            TYPE_HEYA_LEVEL_UP => StepHeyaLevelUp(),
            TYPE_HEYA_CONFIRM => StepHeyaConfirm(),
            TYPE_HEYA_KAIHOU_CONFIRM => StepHeyaKaihouConfirm(),
            TYPE_RESIDENT_GOUSEI => StepGousei(),
            TYPE_SKILL_LIST => StepConfirmCell(),
            TYPE_NOURYOKU_LIST => StepNouryokuList(),
            TYPE_NOURYOKU_SYUUTOKU => StepSyuutoku(),
            TYPE_NOURYOKU_SYUUTOKU_LIST => StepSyuutokuList(),
            TYPE_RESIDENT_POWERUP => StepPowerUp(),
            TYPE_ITEM_SHOP => StepItemShop(),
            TYPE_ITEM_LIST => StepItemList(),
            TYPE_ITEM_GET or TYPE_STAMINA_KAIHUKU or TYPE_HONBU_LEVEL_UP => StepItemGet(),
            TYPE_ITEM_SKILL_OBOETA or TYPE_ITEM_NOURYOKU_OBOETA => StepOboeta(),
            TYPE_ZISSEKI_GET or TYPE_TICKET_GET or TYPE_ZISSEKI_GET_RESEARCH_POINT or TYPE_RESEARCH_POINT_GET => StepRewardNotice(),
            TYPE_CONFIRM_STAMINA_KAIHUKU => StepStaminaConfirm(),
            TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU => StepBoxConfirm(),
            TYPE_TICKET_TARINAI => StepTicketNotice(),
            TYPE_RESIDENT_LIST or TYPE_RESIDENT_CELL_LIST or TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST or TYPE_ITEM_RESIDENT_LIST
                or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_GOUSEI_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST
                or TYPE_RESIDENT_LIST_SKILL_RESET or TYPE_RESIDENT_LIST_NOURYOKU_RESET => StepResidentList(),
            TYPE_RESIDENT_POWERUP_LIST => StepPowerUpList(),
            TYPE_CONFIRM_CELL => StepConfirmCell(),
            TYPE_TERM_LIST => StepTermList(),
            TYPE_RESIDENT_BOX_TARINAI => StepBoxTarinai(),
            TYPE_TAKARABAKO_LIST => StepTakarabakoList(),
            TYPE_SYUGYOU_LIST => StepSyugyouList(),
            TYPE_SYUGYOU_MAPGROUP_LIST => StepSyugyouMapGroupList(),
            TYPE_SYUGYOU_CONFIRM => StepSyugyouConfirm(),
            TYPE_SYUGYOU_RESULT => StepSyugyouResult(),
            TYPE_ZISSEKI => StepZisseki(),
            TYPE_FRIEND_SENTAKU_LIST => StepFriendSentakuList(),
            TYPE_FRIEND_LIST => StepFriendList(),
            TYPE_FRIEND_OWAKARE_LIST => StepFriendOwakareList(),
            TYPE_FRIEND_TOUROKU_KAKUNIN => StepFriendTourokuKakunin(),
            TYPE_FRIEND_INFO => StepFriendInfo(),
            TYPE_FRIEND_BONUS => StepFriendBonus(),
            TYPE_RECYCLE_SHOP_TOP => StepRecycleShopTop(),
            TYPE_RECYCLE_SHOP => StepRecycleShop(),
            TYPE_ITEM_RECYCLE_LIST => StepItemRecycleList(),
            _ => false,
        };
        if (!handled)
        {
            EndStep();
        }
        return true;
    }

    private static int NextFrame(int frame) => frame >= int.MaxValue - 1 ? 0 : frame + 1;

    /// <summary>
    /// The resident details: the list of the closed child comes back, the arrows page through the residents passed
    /// in, and the buttons toggle the favourite mark or open the skills or the abilities. True when a child opened.
    /// </summary>
    private bool StepResidentInfo()
    {
        if (dialog_ is { } child)
        {
            if (child.type_ == TYPE_NOURYOKU_LIST)
            {
                RefreshAbilities();
            }
            else if (child.type_ == TYPE_SKILL_LIST && child.result_ != -1 && human_ is not null)
            {
                human_.skillIndex_ = child.result_;
            }
            dialog_ = null;
        }
        int before = page_;
        frame_ = NextFrame(frame_);
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int step = canvas.CheckKeyRepeat(Canvas.KEY_LEFT) ? -1 : canvas.CheckKeyRepeat(Canvas.KEY_RIGHT) ? 1 : 0;
        int n = ary1_?.Size() ?? 0;
        if (step != 0 && n > 0)
        {
            page_ = (page_ + n + step) % n;
            human_ = ary1_!.ElementAt(page_) as Human;
        }
        if (page_ != before)
        {
            RefreshAbilities();
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT) && human_ is { } human)
        {
            switch (select_)
            {
                case RESIDENT_INFO_FAVORITE:
                    human.favorite_ = !human.favorite_;
                    break;
                case RESIDENT_INFO_SKILL or RESIDENT_INFO_NOURYOKU:
                    var list = new SubForm(select_ == RESIDENT_INFO_SKILL ? TYPE_SKILL_LIST : TYPE_NOURYOKU_LIST) { human_ = human };
                    dialog_ = list;
                    Push(list);
                    return true;
            }
        }
        return false;
    }

    /// <summary>The shown resident's equipped abilities, from the top of the list.</summary>
    private void RefreshAbilities()
    {
        var abilities = new Vector();
        foreach (Nouryoku n in human_?.GetEquipNouryokuList(true) ?? [])
        {
            abilities.Add(n);
        }
        ary2_ = abilities;
        touchScroll_ = 0;
        numElements_ = numMaxElements_ = abilities.Size();
    }

    /// <summary>
    /// Reports a ticket spending to the service's usage counter: only once the service has started, and never on
    /// a device of the country "CN".
    /// </summary>
    public static void CountUsage(string name)
    {
        Account.ZorviService service = Account.ZorviService.GetInstance();
        if (service.IsStarted() && JLocale.GetDefault().GetCountry() != "CN")
        {
            service.AccessCounter(0, name, 1, true);
        }
    }

    /// <summary>The fourth drawing routine: the game kinds 29 to 84 with a drawing of their own.</summary>
    public void _draw4(GraphicsContext g)
    {
        if (type_ is < 29 or > 84)
        {
            return;
        }
        switch (type_)
        {
            case TYPE_NEW_GAME:
                DrawNewGame(g);
                break;
            case TYPE_EDIT_ITEM:
                DrawEditItem(g);
                break;
            case TYPE_HEYA_LIST:
                DrawHeyaList(g);
                break;
            case TYPE_HEYA_LEVEL_UP or TYPE_HEYA_CONFIRM or TYPE_HEYA_KAIHOU_CONFIRM:
                DrawHeyaWindow(g);
                break;
            case TYPE_TAKARABAKO_LIST:
                DrawTakarabakoList(g);
                break;
            case TYPE_SYUGYOU_LIST:
                DrawSyugyouList(g);
                break;
            case TYPE_SYUGYOU_MAPGROUP_LIST:
                DrawSyugyouMapGroupList(g);
                break;
            case TYPE_SYUGYOU_CONFIRM:
                DrawSyugyouConfirm(g);
                break;
            case TYPE_SYUGYOU_RESULT:
                DrawSyugyouResult(g);
                break;
            case TYPE_ZISSEKI:
                DrawZisseki(g);
                break;
            case TYPE_SKILL_LIST:
                DrawSkillList(g);
                break;
            case TYPE_NOURYOKU_LIST:
                DrawNouryokuList(g);
                break;
            case TYPE_NOURYOKU_SYUUTOKU:
                DrawSyuutoku(g);
                break;
            case TYPE_RESIDENT_GOUSEI:
                DrawGousei(g);
                break;
            case TYPE_ITEM_SHOP:
                DrawItemShop(g);
                break;
            case TYPE_ITEM_LIST:
                DrawItemGrid(g, LT("どのアイテムを使いますか？"));
                break;
            case TYPE_ITEM_GET:
                DrawItemGet(g);
                break;
            case TYPE_RESIDENT_POWERUP:
                DrawPowerUp(g);
                break;
            case TYPE_ITEM_SKILL_OBOETA or TYPE_ITEM_NOURYOKU_OBOETA:
                DrawOboeta(g);
                break;
            case TYPE_ZISSEKI_GET or TYPE_TICKET_GET or TYPE_ZISSEKI_GET_RESEARCH_POINT or TYPE_RESEARCH_POINT_GET:
                DrawRewardNotice(g);
                break;
            case TYPE_NOURYOKU_SYUUTOKU_LIST:
                DrawSyuutokuList(g);
                break;
            case TYPE_FRIEND_SENTAKU_LIST or TYPE_FRIEND_LIST or TYPE_FRIEND_OWAKARE_LIST:
                DrawFriendSentakuList(g);
                break;
            case TYPE_FRIEND_TOUROKU_KAKUNIN:
                DrawFriendTourokuKakunin(g);
                break;
            case TYPE_FRIEND_BONUS:
                DrawFriendBonus(g);
                break;
            case TYPE_RECYCLE_SHOP_TOP:
                DrawRecycleShopTop(g);
                break;
            case TYPE_RECYCLE_SHOP:
                DrawRecycleShop(g);
                break;
            case TYPE_ITEM_RECYCLE_LIST:
                DrawItemRecycleList(g);
                break;
        }
    }
}
