using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;

namespace Game.Form;

// The fighter lists' steps: the one step of the nine list kinds (17, 19, 42, 47, 63, 67, 80, 82, 83) with the answers
// of their children, the sort choice, the clear and decide commands and the refusals; the fusion's material grid
// (18) with its pages and four material slots; the sale question (20); the sort-key choice (31); and the notice of a
// full fighter box (28), which closes once enough places are free.
public partial class SubForm
{
    /// <summary>The bottom commands of the lists.</summary>
    public const int LIST_COMMAND_DECIDE = 2;
    public const int LIST_COMMAND_CLEAR = 3;

    /// <summary>The cards a page of the material grid holds, and the materials a fusion takes.</summary>
    public const int POWERUP_PAGE_CARDS = 18;
    public const int POWERUP_MATERIALS = 4;

    /// <summary>The most fighters a sale and a training take.</summary>
    public const int CELL_MAX = 10;
    public const int SYUGYOU_MAX = 3;

    /// <summary>The full-box notice's buttons.</summary>
    public const int BOX_TARINAI_KAKUTYOU = 0;
    public const int BOX_TARINAI_GOUSEI = 1;
    public const int BOX_TARINAI_BAIKYAKU = 2;

    public const string LIST_SORT_TITLE = "ファイターの並び替え";
    public const string LIST_NOT_CHOSEN = "ファイターが\n選択されていません";
    public const string LIST_MAX_PEOPLE = "最大\n<0>人まで選択できます。";
    public const string LIST_MAX_PIECES = "最大\n<0>個まで選択できます。";
    public const string LIST_KOUKAN_ASK = "交換しますか？";
    public const string LIST_KOUKAN_MISSING = "★3.5以上のファイターを\nあと<co=25,85,255><0>人</co>\n選択してください";
    public const string LIST_NO_SKILL = "アイテムを使って覚えたスキルが\nありません";
    public const string LIST_SKILL_ASK = "選択したファイターの\nスキル<co=25,85,255><0>個</co>をアイテムに戻しますか？";
    public const string LIST_NO_NOURYOKU = "アイテムを使って覚えた能力が\nありません";
    public const string LIST_NOURYOKU_ASK = "選択したファイターの\n能力<co=25,85,255><0>個</co>をアイテムに戻しますか？";
    public const string LIST_TRAINING = "修行中のファイターは\n選択できません。";
    public const string LIST_FAVORITE = "お気に入り登録しているため\n売却できません。";
    public const string LIST_SORTIE_PICK = "出撃するファイターは\n選択できません。";

    /// <summary>One refusal of a pick: the kinds it applies to, when it refuses, its message and the message's figure.</summary>
    public sealed record ListRefusal(int[] Kinds, Func<SubForm, AppData, Human, bool> Refused, string Message, int Figure = -1);

    /// <summary>
    /// The refusals of a pick in the lists, walked in order: the first whose kind matches and that refuses shows its
    /// message and ends the step.
    /// </summary>
    public static readonly ListRefusal[] LIST_REFUSALS =
    [
        new([TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, TYPE_SYUGYOU_RESIDENT_LIST], (_, app, h) => app.GetBattleResidentIndex(h) != -1, LIST_SORTIE_PICK),
        new([TYPE_RESIDENT_CELL_LIST, TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, TYPE_SYUGYOU_RESIDENT_LIST, TYPE_RESIDENT_RECYCLE_LIST],
            (_, app, h) => app.IsSyugyouHuman(h), LIST_TRAINING),
        new([TYPE_RESIDENT_LIST], (_, app, h) => app.IsSyugyouHuman(h), LIST_TRAINING),
        new([TYPE_RESIDENT_CELL_LIST, TYPE_RESIDENT_RECYCLE_LIST], (_, app, h) => app.IsBattleMember(h), "出撃するファイターは\n売却できません。"),
        new([TYPE_RESIDENT_CELL_LIST, TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, TYPE_SYUGYOU_RESIDENT_LIST, TYPE_RESIDENT_RECYCLE_LIST],
            (_, _, h) => h.favorite_, LIST_FAVORITE),
        new([TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST], (s, _, h) => s.Marked(h), "能力を覚えるファイターで選択されています。"),
        new([TYPE_SYUGYOU_RESIDENT_LIST], (s, _, h) => s.MarkedCount() >= SYUGYOU_MAX && !s.Marked(h), LIST_MAX_PEOPLE, SYUGYOU_MAX),
        new([TYPE_RESIDENT_CELL_LIST], (s, _, h) => s.MarkedCount() >= CELL_MAX && !s.Marked(h), LIST_MAX_PEOPLE, CELL_MAX),
        new([TYPE_RESIDENT_RECYCLE_LIST], (s, _, h) => s.MarkedCount() >= s.RecycleNeed() && !s.Marked(h), "これ以上選択できません"),
        new([TYPE_RESIDENT_RECYCLE_LIST], (_, _, h) => h.GetCharacter()?.IsRare() != true, "★3.5以上のファイターを\n選択してください。"),
        new([TYPE_GOUSEI_RESIDENT_LIST, TYPE_RESIDENT_LIST], (s, _, h) => s.Marked(h), "選択できません"),
    ];

    /// <summary>The first refusal of picking <paramref name="h"/> in a list of this kind; none when it may be picked.</summary>
    public ListRefusal? FirstRefusal(AppData app, Human h)
    {
        ArgumentNullException.ThrowIfNull(app);
        foreach (ListRefusal r in LIST_REFUSALS)
        {
            if (Array.IndexOf(r.Kinds, type_) >= 0 && r.Refused(this, app, h))
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>A refusal's message in the display language, its figure put in.</summary>
    public static string RefusalText(ListRefusal r)
    {
        ArgumentNullException.ThrowIfNull(r);
        string text = LT(r.Message);
        return r.Figure < 0 ? text : StringUtil.Replace(text, r.Figure.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? text;
    }

    private bool Marked(Human h) => ary2_?.Contains(h) == true;

    private int MarkedCount() => ary2_?.Size() ?? 0;

    /// <summary>The fighters the chosen exchange tier needs; an unknown tier needs none.</summary>
    private int RecycleNeed()
    {
        int[] terms = AppData.RECYCLE_KOUKAN_TERM_VALUE;
        return (uint)value3_ < (uint)terms.Length ? terms[value3_] : 0;
    }

    /// <summary>The fighter on row <paramref name="row"/> of the shown list; none outside it.</summary>
    private Human? ShownResident(int row) =>
        ary3_ is { } shown && row >= 0 && row < shown.Size() ? shown.ElementAt(row) as Human : null;

    /// <summary>Opens a message that waits for nothing.</summary>
    private bool ShowMessage(string text)
    {
        Push(MakeDialog(text));
        return true;
    }

    /// <summary>Closes the list with the chosen fighter's place in the game's fighters.</summary>
    private bool CloseWithResident(AppData app, Human h)
    {
        result_ = app.residents_.IndexOf(h);
        Pop();
        return true;
    }

    /// <summary>The shown fighters sorted by the key; a preset first fighter stays first, the rest of the preset behind it.</summary>
    private void SortShown(AppData app, int key, bool keepPresetFirst)
    {
        value1_ = key;
        ary3_ = VectorOf(app.SortResidentList([.. (ary3_ ?? new Vector()).OfType<Human>()], key));
        if (keepPresetFirst && ary2_ is { } preset && preset.Size() > 0)
        {
            List<Human> all = [.. preset.OfType<Human>()];
            Human first = all[0];
            var rest = app.SortResidentList(all.GetRange(1, all.Count - 1), key);
            var kept = new Vector();
            kept.Add(first);
            foreach (Human h in rest)
            {
                kept.Add(h);
            }
            ary2_ = kept;
        }
    }

    /// <summary>Opens the sort-key choice with the current key under the cursor.</summary>
    private bool OpenSortChoice()
    {
        select2_ = 0;
        return OpenChild(new SubForm(TYPE_TERM_LIST) { text_ = LT(LIST_SORT_TITLE), text2_ = TEXT_EDIT_SORT(), select_ = value1_ });
    }

    /// <summary>
    /// The nine list kinds' step: a closed child's answer first, the sort label, then on a confirm the clear and
    /// decide commands or the touched row by the list's mode.
    /// </summary>
    private bool StepResidentList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (AnswerListChild(app, child))
            {
                return true;
            }
        }
        if (!SelectPulse())
        {
            return AppData.IsPushSoftLabel(AppData.SOFT_NARABI) && OpenSortChoice();
        }
        if (select2_ == LIST_COMMAND_CLEAR)
        {
            select2_ = 0;
            if (type_ == TYPE_RESIDENT_CELL_LIST)
            {
                ary2_?.Clear();
            }
            select2_ = -1;
            return false;
        }
        if (select2_ == LIST_COMMAND_DECIDE)
        {
            select2_ = 0;
            return DecideList(app);
        }
        Human? h = ShownResident(select_);
        if (h is null)
        {
            if (select_ != -1)
            {
                Log.Info("fighter list: kind " + type_ + " has no row " + select_);
            }
            select2_ = -1;
            return false;
        }
        return value2_ switch
        {
            EDIT_LIST_MODE_SHOW => OpenChild(new SubForm(TYPE_RESIDENT_INFO) { ary1_ = ary3_, human_ = h, page_ = select_ }),
            EDIT_LIST_MODE_SELECT_ALL => PickForAll(app, h),
            EDIT_LIST_MODE_SELECT => Pick(app, h),
            _ => Unmode(),
        };
    }

    private bool Unmode()
    {
        select2_ = -1;
        return false;
    }

    /// <summary>A closed child's answer; true when the list closed on it.</summary>
    private bool AnswerListChild(AppData app, SubForm child)
    {
        switch (child.type_)
        {
            case TYPE_RESIDENT_INFO or TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST:
                select_ = child.page_;
                return false;
            case TYPE_CONFIRM_CELL:
                if (child.result_ == 0)
                {
                    SellMarked(app);
                }
                return false;
            case TYPE_TERM_LIST:
                if (child.result_ != -1)
                {
                    SortShown(app, child.result_, type_ is not (TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST));
                }
                return false;
        }
        if (child.result_ != 0)
        {
            return false;
        }
        if (type_ == TYPE_RESIDENT_RECYCLE_LIST)
        {
            result_ = 1;
            Pop();
            return true;
        }
        if (type_ is TYPE_RESIDENT_LIST_SKILL_RESET or TYPE_RESIDENT_LIST_NOURYOKU_RESET)
        {
            if (ShownResident(select_) is { } h)
            {
                return CloseWithResident(app, h);
            }
            Log.Info("fighter list: kind " + type_ + " has no row " + select_ + " to reset");
        }
        return false;
    }

    /// <summary>Sells the marked fighters: their prices to the money, each out of the game and the list, the marks gone.</summary>
    private void SellMarked(AppData app)
    {
        long total = 0;
        foreach (Human h in (ary2_ ?? new Vector()).OfType<Human>().ToList())
        {
            total += h.GetPrice();
            app.RemoveHuman(h);
            ary3_?.Remove(h);
        }
        numElements_ = numMaxElements_ = ary3_?.Size() ?? 0;
        app.AddMoney(total);
        ary2_?.Clear();
        app.PlaySe(AppData.RESSOUND_SND_SE_04_NYUKIN);
    }

    /// <summary>The decide command: the exchange, training and sale lists check their marks; the others do nothing.</summary>
    private bool DecideList(AppData app)
    {
        switch (type_)
        {
            case TYPE_RESIDENT_RECYCLE_LIST:
                int need = RecycleNeed() - MarkedCount();
                if (need < 1)
                {
                    return OpenChild(MakeDialog(LT(LIST_KOUKAN_ASK), BUTTONSTR_HAI_IIE));
                }
                return ShowMessage(StringUtil.Replace(LT(LIST_KOUKAN_MISSING), need.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "");
            case TYPE_SYUGYOU_RESIDENT_LIST:
                if (MarkedCount() > 0)
                {
                    result_ = 1;
                    Pop();
                    return true;
                }
                return ShowMessage(LT(LIST_NOT_CHOSEN));
            case TYPE_RESIDENT_CELL_LIST:
                if (MarkedCount() > 0)
                {
                    long sum = ary2_!.OfType<Human>().Sum(h => (long)h.GetPrice());
                    return OpenChild(new SubForm(TYPE_CONFIRM_CELL) { ary1_ = ary2_, value1_ = (int)Math.Clamp(sum, int.MinValue, int.MaxValue) });
                }
                return ShowMessage(LT(LIST_NOT_CHOSEN));
            default:
                select2_ = -1;
                return false;
        }
    }

    /// <summary>A pick without the refusals: the resets count what they would return and ask; the others close with the fighter.</summary>
    private bool PickForAll(AppData app, Human h)
    {
        if (type_ == TYPE_RESIDENT_LIST_NOURYOKU_RESET)
        {
            int n = LearnedAbilities(h);
            return n > 0
                ? OpenChild(MakeDialog(StringUtil.Replace(LT(LIST_NOURYOKU_ASK), n.ToString(System.Globalization.CultureInfo.InvariantCulture)), BUTTONSTR_HAI_IIE))
                : ShowMessage(LT(LIST_NO_NOURYOKU));
        }
        if (type_ == TYPE_RESIDENT_LIST_SKILL_RESET)
        {
            int n = h.skill_.Count;
            return n <= 1
                ? ShowMessage(LT(LIST_NO_SKILL))
                : OpenChild(MakeDialog(StringUtil.Replace(LT(LIST_SKILL_ASK), (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), BUTTONSTR_HAI_IIE));
        }
        return CloseWithResident(app, h);
    }

    /// <summary>A pick through the refusals: the marking kinds toggle the mark, the others close with the fighter.</summary>
    private bool Pick(AppData app, Human h)
    {
        if (FirstRefusal(app, h) is { } refusal)
        {
            return ShowMessage(RefusalText(refusal));
        }
        if (type_ is TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST)
        {
            ary2_ ??= new Vector();
            if (!ary2_.Remove(h))
            {
                ary2_.Add(h);
            }
            select2_ = -1;
            return false;
        }
        return CloseWithResident(app, h);
    }

    /// <summary>The material grid's pages: the box's places over 18, rounded up, at least one.</summary>
    public int PowerUpPages(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        long places = Math.Max(0, app.GetResidentLimitNum());
        return (int)Math.Max(1, (places + POWERUP_PAGE_CARDS - 1) / POWERUP_PAGE_CARDS);
    }

    /// <summary>
    /// The fusion's material grid: a child's answer, the paging keys, the decide command, and a touched card that
    /// is refused, or else goes into the next empty slot or leaves its slot.
    /// </summary>
    private bool StepPowerUpList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int pages = PowerUpPages(app);
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_RESIDENT_INFO)
            {
                select_ = child.page_;
                page_ = Math.Max(0, select_) / POWERUP_PAGE_CARDS;
            }
            else if (child.type_ == TYPE_TERM_LIST && child.result_ != -1)
            {
                SortShown(app, child.result_, false);
            }
        }
        Canvas canvas = Keys();
        if (canvas.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            page_ = (pages + (page_ % pages) - 1) % pages;
        }
        else if (canvas.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            page_ = (pages + (page_ % pages) + 1) % pages;
        }
        if (!SelectPulse())
        {
            return AppData.IsPushSoftLabel(AppData.SOFT_NARABI) && OpenSortChoice();
        }
        if (select2_ == LIST_COMMAND_DECIDE)
        {
            result_ = 1;
            Pop();
            return true;
        }
        if (ShownResident(select_) is not { } h)
        {
            if (select_ != -1)
            {
                Log.Info("material grid: no row " + select_);
            }
            return false;
        }
        if (h == human_)
        {
            return ShowMessage(LT("強化するファイターは\n選択できません"));
        }
        if (Marked(h))
        {
            return ShowMessage(LT("出撃するファイターは\n選択できません"));
        }
        if (app.IsSyugyouHuman(h))
        {
            return ShowMessage(LT(LIST_TRAINING));
        }
        if (h.favorite_)
        {
            return ShowMessage(LT(LIST_FAVORITE));
        }
        return ToggleMaterial(h);
    }

    /// <summary>A card into the slot to fill next, or out of its slot; the next slot to fill is then the first empty one.</summary>
    private bool ToggleMaterial(Human h)
    {
        int[] slots = list1_ ??= [-1, -1, -1, -1];
        int others = slots.Count(id => id != -1 && id != h.id_);
        if (others >= POWERUP_MATERIALS)
        {
            return ShowMessage(StringUtil.Replace(LT(LIST_MAX_PIECES), POWERUP_MATERIALS.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "");
        }
        int own = MaterialSlot(h);
        if (own >= 0)
        {
            slots[own] = -1;
        }
        else if ((uint)value2_ < (uint)slots.Length)
        {
            slots[value2_] = h.id_;
        }
        else
        {
            Log.Info("material grid: slot " + value2_ + " to fill is none of " + slots.Length);
        }
        int empty = Array.IndexOf(slots, -1);
        if (empty >= 0)
        {
            value2_ = empty;
        }
        select2_ = -1;
        return false;
    }

    /// <summary>The sale question (and the skill list): the confirm closes with the highlighted button.</summary>
    private bool StepConfirmCell()
    {
        if (!SelectPulse())
        {
            return false;
        }
        result_ = select_;
        Pop();
        return true;
    }

    /// <summary>The sort-key choice: up and down move over the keys, the confirm closes with the key, back with -1.</summary>
    private bool StepTermList()
    {
        ScrollControl(selectButtons_?.Length ?? 0, selectButtons_?.Length ?? 0);
        if (SelectPulse())
        {
            result_ = select_;
            Pop();
            return true;
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            // The press is taken here, so the common close after the step would not see it: close with no choice.
            result_ = -1;
            Pop();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The full-box notice: closes once a child has freed the places it needs; the arrows move over its three
    /// buttons, and a confirm opens the box expansion, the fusion or the sale list.
    /// </summary>
    private bool StepBoxTarinai()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is not null)
        {
            if (app.GetResidentLimitNum() - app.residents_.Count >= value1_)
            {
                Pop();
                return true;
            }
            dialog_ = null;
        }
        MoveButtonHighlight();
        if (!IsConfirm())
        {
            return false;
        }
        switch (select_)
        {
            case BOX_TARINAI_KAKUTYOU:
                return OpenChild(new SubForm(TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU));
            case BOX_TARINAI_GOUSEI:
                return OpenChild(new SubForm(TYPE_RESIDENT_GOUSEI));
            case BOX_TARINAI_BAIKYAKU:
                return OpenChild(new SubForm(TYPE_RESIDENT_CELL_LIST) { select_ = -1 });
            default:
                Log.Info("full-box notice: button " + select_ + " is none of its three");
                return false;
        }
    }
}
