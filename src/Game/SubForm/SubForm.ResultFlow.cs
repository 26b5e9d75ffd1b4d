using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Account;
using Game.Data;
using Game.View;

namespace Game.Form;

// The steps of the kinds a battle screen pushes at its end and when paused: 11 the result sheet with its count-up
// and granting, 14 the give-up question, 21 the continue question with the continue itself, 22 and 27 the notices
// that close on confirm, 54 the pause menu.
public partial class SubForm
{
    /// <summary>The frames a rank-up pauses the count-up for, and the sound it plays.</summary>
    public const int RANK_UP_PAUSE = 20;
    public const int SE_RANK_UP = 19;

    /// <summary>The frames the experience counts up over.</summary>
    public const int EXP_COUNT_FRAMES = 20;

    /// <summary>The rest a special map takes after its result before it can be played again, in seconds.</summary>
    public const int SPECIAL_MAP_WAIT_SECOND = 14400;

    /// <summary>The time a chest won in battle takes to open, in seconds.</summary>
    public const int REWARD_CHEST_SECOND = 7200;

    /// <summary>The usage counter a continue is reported to; its price is <see cref="AppData.TICKET_CONTINUE"/>, as its question shows.</summary>
    public const string CONTINUE_COUNTER = "ticket_continue";

    /// <summary>
    /// The result sheet: the friend registration's answer closes it; a rank-up pause runs out into the rank-up
    /// notice; otherwise the frames count, the arrows page through the rewards, the experience counts up (a rank
    /// reached refills the stamina and pauses), and once ready a confirm grants the battle. Always handled: the sheet
    /// closes only through the granting.
    /// </summary>
    private bool StepStageResult()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_FRIEND_TOUROKU_KAKUNIN)
            {
                result_ = child.result_;
                Pop();
                return true;
            }
        }
        if (frame2_ >= 1)
        {
            frame2_--;
            if (frame2_ == 0)
            {
                Push(new SubForm(TYPE_HONBU_LEVEL_UP));
            }
            return true;
        }
        frame_ = NextFrame(frame_);
        int rewards = ary1_?.Size() ?? 0;
        int pages = (rewards + RESULT_REWARDS_PER_PAGE - 1) / RESULT_REWARDS_PER_PAGE;
        Canvas canvas = Keys();
        if (pages > 0 && canvas.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            page_ = (page_ + pages - 1) % pages;
        }
        else if (pages > 0 && canvas.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            page_ = (page_ + 1) % pages;
        }
        int rank = app.GetRank();
        CountUpExp(app);
        if (app.GetRank() != rank)
        {
            app.AddStamina(app.GetStaminaMax());
            app.SetInt(AppData.SAVEI_STAMINA_SECOND, 0);
            frame2_ = RANK_UP_PAUSE;
            app.PlaySe(SE_RANK_UP);
        }
        int ready = list1_ is { Length: > 3 } marks ? marks[3] : 0;
        // The select key closes on its own (the sheet shows no soft labels, and its OK button gives the key), as
        // does the soft key of label 3 when one shows it.
        if (frame_ >= ready && value3_ <= 0 && (canvas.CheckKeyPulse(Canvas.KEY_SELECT) || AppData.IsPushSoftLabel(AppData.SOFT_MODORU)))
        {
            GrantBattle(app);
        }
        return true;
    }

    /// <summary>
    /// One frame of the experience count-up: the eased share of the map's experience over 20 frames, all that is left
    /// once the eased value stops growing, never past the next rank (below the top rank), so every rank is reached
    /// on its own. At the top rank the experience is counted down all the same and dropped.
    /// </summary>
    public void CountUpExp(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        int start = list1_ is { Length: > 2 } marks ? marks[2] : 0;
        if (frame_ < start || value3_ <= 0)
        {
            return;
        }
        int t = frame_ - start;
        int e = app.stageMap_?.mapData_ is { } map ? map.GetExp(app.GetInt(AppData.SAVEI_NANIDO)) : value3_;
        int a = Math.Max(0, Graph.Easing(0, e, EXP_COUNT_FRAMES, t - 1, 0));
        int b = Math.Max(0, Graph.Easing(0, e, EXP_COUNT_FRAMES, t, 0));
        int d = b - a;
        if (d == 0 && t != 0)
        {
            d = value3_;
        }
        d = Math.Min(d, value3_);
        int next = app.GetNextExpHonbu(app.GetRank());
        if (next != -1)
        {
            d = Math.Min(d, Math.Max(0, next - app.GetExp()));
        }
        value3_ -= d;
        value4_ += d;
        app.AddExpHonbu(d);
    }

    /// <summary>
    /// Grants the battle as the sheet closes: the map cleared at the difficulty (a special map rests), the money and
    /// research points, the new fighters and then the chests and items won, with notices for the rare ones, and the
    /// friend's battle mark; a borrowed friend not yet registered is asked about, otherwise the sheet closes with 0.
    /// </summary>
    public void GrantBattle(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        StageMap? stage = app.stageMap_;
        if (stage?.mapData_ is { } map)
        {
            map.state_ = MapData.STATE_CLEAR;
            bool special = (uint)map.mapgroup_ < (uint)app.mapgroupData_.Length && app.mapgroupData_[map.mapgroup_]?.type_ == MapGroupData.TYPE_SPECIAL;
            if (special)
            {
                map.waitSecond_ = SPECIAL_MAP_WAIT_SECOND;
            }
            switch (app.GetInt(AppData.SAVEI_NANIDO))
            {
                case 0:
                    map.clear_ = true;
                    break;
                case 1:
                    map.clearHard_ = true;
                    break;
                case 2:
                    map.clearVeryHard_ = true;
                    break;
            }
            if (special)
            {
                app.SetInt(AppData.SAVEI_ZISSEKI_STAGE_SPECIAL, Inc(app.GetInt(AppData.SAVEI_ZISSEKI_STAGE_SPECIAL)));
            }
            app.AddMoney(stage.rewardMoney_);
            app.AddResearchPoint((int)Math.Clamp(stage.rewardResearchPoint_, 0, int.MaxValue));
            Reward[] won = [.. (ary1_ ?? new Vector()).OfType<Reward>()];
            foreach (Reward r in won.Where(r => r.type_ == Reward.TYPE_CHARA))
            {
                GrantFighter(app, map, r);
            }
            foreach (Reward r in won)
            {
                GrantReward(app, r);
            }
        }
        Human? friend = app.editResidents_[FRIEND_SLOT];
        if (friend?.friend_ is { } record)
        {
            record.flag_ |= Friend.FLAG_SEND_BATTLE;
        }
        if (friend is null || app.friends_.Contains(friend))
        {
            result_ = 0;
            Pop();
            return;
        }
        OpenChild(new SubForm(TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = friend });
    }

    private static int Inc(int v) => v == int.MaxValue ? v : v + 1;

    /// <summary>A fighter won: a new resident at about half the map's level, its abilities from its personality.</summary>
    private void GrantFighter(AppData app, MapData map, Reward r)
    {
        if ((uint)r.value_ >= (uint)app.characters_.Length || app.characters_[r.value_] is not { } chara)
        {
            Log.Info("a reward names character " + r.value_ + ", which the table lacks; it is not granted");
            return;
        }
        Human h = app.AddResident(r.value_);
        int top = Math.Max(1, 2 * chara.levelMax_ / 3);
        h.level_.Set(Math.Clamp((map.level_ / 2) + 1 + AppData.Random(2), 1, top));
        h.InitializeKosei2Nouryoku();
        if (r.IsRare())
        {
            Push(new SubForm(TYPE_NEW_RESIDENT) { human_ = h, value2_ = 1 });
        }
    }

    /// <summary>A chest or an item won: the chest opens in two hours, the item goes into stock, a rare item is told.</summary>
    private void GrantReward(AppData app, Reward r)
    {
        switch (r.type_)
        {
            case Reward.TYPE_TAKARABAKO_CHARA:
                app.takarabako_.Add(new Takarabako(Takarabako.TYPE_CHARA, r.value_, REWARD_CHEST_SECOND));
                break;
            case Reward.TYPE_TAKARABAKO_ITEM:
                app.takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, r.value_, REWARD_CHEST_SECOND));
                break;
            case Reward.TYPE_ITEM when (uint)r.value_ < (uint)app.stageItemData_.Length && app.stageItemData_[r.value_] is { } item:
                item.AddStock(1);
                if (r.IsRare())
                {
                    Push(new SubForm(TYPE_ITEM_GET) { value1_ = item.id_, value2_ = 1 });
                }
                break;
        }
    }

    /// <summary>The arrows move the highlight of a row of choice buttons, wrapping at both ends.</summary>
    private void MoveButtonHighlight()
    {
        int n = selectButtons_?.Length ?? 0;
        if (n == 0)
        {
            return;
        }
        Canvas canvas = Keys();
        if (canvas.CheckKeyRepeat(Canvas.KEY_RIGHT))
        {
            select_ = (select_ + 1) % n;
        }
        else if (canvas.CheckKeyRepeat(Canvas.KEY_LEFT))
        {
            select_ = (select_ + n - 1) % n;
        }
    }

    /// <summary>The give-up question: the answer is the highlighted button (0 gives up).</summary>
    private bool StepCancel()
    {
        MoveButtonHighlight();
        if (!SelectPulse())
        {
            return false;
        }
        result_ = select_;
        Pop();
        return true;
    }

    /// <summary>
    /// The continue question: a confirmed give-up closes it with 1; any other answer of a child asks again; "はい"
    /// continues with enough tickets and otherwise opens the ticket shortage screen; "いいえ" asks whether to give up.
    /// </summary>
    private bool StepConfirmContinue()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_CANCEL && child.result_ == 0)
            {
                result_ = select_;
                Pop();
                return true;
            }
        }
        MoveButtonHighlight();
        if (!SelectPulse())
        {
            return false;
        }
        if (select_ == 1)
        {
            return OpenChild(new SubForm(TYPE_CANCEL));
        }
        if (app.GetMedal() >= AppData.TICKET_CONTINUE)
        {
            Continue(app);
            return true;
        }
        return OpenChild(new SubForm(TYPE_TICKET_TARINAI));
    }

    /// <summary>
    /// The continue: its notice; the shared HP and MP full; the stage's time from the start; the line-up walks in
    /// again from the left of its cells; the living enemies wait afresh; stun and poison gone; no projectile left;
    /// the tickets spent and counted; then the question closes with 0.
    /// </summary>
    public void Continue(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        Push(new SubForm(TYPE_CONTINUE));
        result_ = select_;
        if (app.stageMap_ is { } map)
        {
            map.SetStageResidentsTotalHP(map.GetStageResidentsTotalHPMax());
            map.SetStageResidentsTotalMP(map.GetStageResidentsTotalMPMax());
            if (app.frmStage_ is { } stage)
            {
                stage.nokoriSecondFrame_ = (map.mapData_.second_ * 20) + 19;
            }
            ReEnter(app, map);
            foreach (Human e in map.GetEnemies())
            {
                if (e.GetHp() > 0)
                {
                    e.frame_ = 0;
                    e.ClearScript();
                    e.ChangeState(Human.STATE_STAGE_WAIT);
                }
            }
            foreach (Human h in app.battleHumans_)
            {
                if (h.type_ == Human.TYPE_RESIDENT)
                {
                    h.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_PIYOPIYO);
                    h.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_DOKU);
                }
            }
            map.ballets_.Clear();
        }
        app.SubMedal(AppData.TICKET_CONTINUE);
        app.SetInt(AppData.SAVEI_CONTINUE_NUM, Inc(app.GetInt(AppData.SAVEI_CONTINUE_NUM)));
        CountUsage(CONTINUE_COUNTER);
        Pop();
    }

    /// <summary>Every own fighter of the line-up that is no clone starts left of its entry cell and walks into it.</summary>
    private static void ReEnter(AppData app, StageMap map)
    {
        int[][] cells = StageMap.CHARA_POS;
        if (cells.Length == 0)
        {
            return;
        }
        int width = GameView.GetInstance()?.GetGameWidth() ?? 240;
        for (int i = 0; i < app.editResidents_.Length; i++)
        {
            if (app.editResidents_[i] is not { type_: Human.TYPE_RESIDENT } h || h.IsBunshin())
            {
                continue;
            }
            int[] entry = cells[i % cells.Length];
            int[] cell = map.GetCellLocation(map.viewX_ + entry[0], entry[1] + StageMap.CHARA_WALK_TOP);
            int[] centre = map.GetCellCenter(cell[0], cell[1]);
            h.ChangeState(Human.STATE_NORMAL);
            h.x_ = centre[0] - entry[0] - ((width - 240) / 2) - (h.GetCharacter()?.GetBodyWidth() ?? 0);
            h.y_ = centre[1];
            h.AddCommandFlagOn(Human.FLAG_APPEAR_STAGE);
            h.AddCommandMove2(centre[0], centre[1], 0);
            h.AddCommandState(Human.STATE_STAGE_WAIT);
            h.UpdateAttackMotion(true, true, false, -1);
        }
    }

    /// <summary>The notices that close on confirm.</summary>
    private bool StepNotice()
    {
        if (!SelectPulse())
        {
            return false;
        }
        Pop();
        return true;
    }

    /// <summary>
    /// The pause menu: the give-up question's answer closes it as given; a chosen entry acts ten frames after it
    /// was chosen (settings, how to play, the give-up question, resume); otherwise the menu's keys run.
    /// </summary>
    private bool StepMenuTyuudan()
    {
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_CANCEL)
            {
                result_ = child.result_;
                Pop();
                return true;
            }
        }
        if (selectMenu_ != -1)
        {
            frame2_++;
            if (frame2_ < MENU_ACT_DELAY)
            {
                return true;
            }
            int chosen = selectMenu_;
            selectMenu_ = -1;
            frame2_ = -1;
            switch (chosen)
            {
                case MENU_MENU_02:
                    Push(new SubForm(TYPE_CONFIG));
                    break;
                case MENU_MENU_03:
                    Push(new SubForm(TYPE_MANUAL));
                    break;
                case MENU_BATTLE_00:
                    OpenChild(new SubForm(TYPE_CANCEL));
                    break;
                case MENU_BATTLE_01:
                    Pop();
                    break;
            }
            return true;
        }
        if (FrameMenu(-1) is { } entry)
        {
            select2_ = entry[0];
            selectMenu_ = entry[0];
        }
        return true;
    }
}
