using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Battle;

/// <summary>
/// The fighter's command queue: the command records, the builders that queue them, and the interpreter that works
/// through them at the start of every per-frame update.
/// </summary>
public partial class Human
{
    /// <summary>The ints a command of each kind holds (kind included); 0 for the kinds that are no command.</summary>
    private static readonly int[] CommandLengths = [4, 2, 2, 1, 3, 0, 3, 2, 2, 2, 2, 1, 1, 0, 4, 0, 1, 4, 3, 2, 4];

    /// <summary>
    /// Whether a command record is one the interpreter knows and long enough for its kind; a script line command
    /// may carry any number of ints after its kind.
    /// </summary>
    public static bool IsCommand(int[]? cmd) =>
        cmd is { Length: > 0 } && (uint)cmd[0] < (uint)CommandLengths.Length && CommandLengths[cmd[0]] > 0
        && cmd.Length >= CommandLengths[cmd[0]];

    // ---- the queue ----

    /// <summary>
    /// Queues a command: at the end outside the interpreter, otherwise at the insertion point, which then moves on
    /// so that commands added in a row keep their order.
    /// </summary>
    public void AddCommand(int[] cmd)
    {
        if (insertScriptIndex_ == -1)
        {
            script_.Add(cmd);
            return;
        }
        script_.Insert(AppData.Clamp(insertScriptIndex_, 0, script_.Count), cmd);
        insertScriptIndex_++;
    }

    /// <summary>The first queued command; none when the queue is empty.</summary>
    public int[]? GetFirstScript() => script_.Count == 0 ? null : script_[0];

    /// <summary>The position of the first command of a kind; -1 when none is queued.</summary>
    public int SearchScript(int id)
    {
        for (int i = 0; i < script_.Count; i++)
        {
            if (script_[i].Length > 0 && script_[i][0] == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void RemoveFirstScript()
    {
        if (script_.Count > 0)
        {
            records_.Spend(script_[0]);
            script_.RemoveAt(0);
        }
    }

    // ---- the builders ----

    // A command or effect record of the given ints, taken from the fighter's pool (the ints themselves stand on the
    // stack, so a record costs no new array once the pool holds spent ones).
    private int[] Record(params ReadOnlySpan<int> values)
    {
        int[] r = records_.Take(values.Length);
        values.CopyTo(r);
        return r;
    }

    public void AddCommandMove(float x, float y, int rapid) => AddCommand(Record(SCR_MOVE, StageMap.Trunc(x), StageMap.Trunc(y), rapid));

    public void AddCommandMove(int x, int y, int rapid) => AddCommand(Record(SCR_MOVE, x, y, rapid));

    public void AddCommandMove(int[] pos, int rapid) => AddCommand([SCR_MOVE, pos[0], pos[1], rapid]);

    public void AddCommandMove2(float x, float y, int rapid) => AddCommand(Record(SCR_MOVE2, StageMap.Trunc(x), StageMap.Trunc(y), rapid));

    /// <summary>Two moves: first along the shorter leg, then to the point.</summary>
    public void AddCommandMoveCorner(int x, int y, int rapid)
    {
        int cx = StageMap.Trunc(x_), cy = StageMap.Trunc(y_);
        if (Math.Abs((long)x - cx) < Math.Abs((long)y - cy))
        {
            AddCommandMove(x, cy, rapid);
        }
        else
        {
            AddCommandMove(cx, y, rapid);
        }
        AddCommandMove(x, y, rapid);
    }

    public void AddCommandMoveCorner(float x, float y, int rapid) => AddCommandMoveCorner(StageMap.Trunc(x), StageMap.Trunc(y), rapid);

    /// <summary>Two moves: first vertically, then horizontally.</summary>
    public void AddCommandMoveCornerVH(int x, int y, int rapid)
    {
        AddCommandMove(StageMap.Trunc(x_), y, rapid);
        AddCommandMove(x, y, rapid);
    }

    public void AddCommandMoveCornerVH(float x, float y, int rapid) => AddCommandMoveCornerVH(StageMap.Trunc(x), StageMap.Trunc(y), rapid);

    /// <summary>Two moves: first horizontally, then vertically.</summary>
    public void AddCommandMoveCornerHV(int x, int y, int rapid)
    {
        AddCommandMove(x, StageMap.Trunc(y_), rapid);
        AddCommandMove(x, y, rapid);
    }

    public void AddCommandMoveCornerHV(float x, float y, int rapid) => AddCommandMoveCornerHV(StageMap.Trunc(x), StageMap.Trunc(y), rapid);

    public void AddCommandRotate(int dir) => AddCommand(Record(SCR_ROTATE, dir));

    public void AddCommandState(int state) => AddCommand(Record(SCR_STATE, state));

    public void AddCommandRemove() => AddCommand(Record(SCR_REMOVE));

    public void AddCommandWait(int wait, bool stopAnimation) => AddCommand(Record(SCR_WAIT, wait, stopAnimation ? 1 : 0));

    public void AddCommandWait(int wait) => AddCommandWait(wait, true);

    public void AddCommandFukidashi(int fukidashiNo, int time) => AddCommand(Record(SCR_FUKIDASHI, fukidashiNo, time));

    public void AddCommandEvent(int evtId) => AddCommand(Record(SCR_EVENT, evtId));

    public void AddCommandFlag(int flag) => AddCommand(Record(SCR_FLAG, flag));

    public void AddCommandFlagOn(int bits) => AddCommand(Record(SCR_FLAG_ON, bits));

    public void AddCommandFlagOff(int bits) => AddCommand(Record(SCR_FLAG_OFF, bits));

    public void AddCommandIdle() => AddCommand(Record(SCR_IDLE));

    /// <summary>An event-script command line to run from the queue.</summary>
    public void AddCommandScriptBind(int[] script)
    {
        var cmd = new int[script.Length + 1];
        cmd[0] = SCR_SCRIPT_BIND;
        script.CopyTo(cmd, 1);
        AddCommand(cmd);
    }

    public void AddCommandReward(int type, int value, int num) => AddCommand(Record(SCR_REWARD, type, value, num));

    public void AddCommandPrepareHit() => AddCommand(Record(SCR_PREPARE_HIT));

    public void AddCommandJump(int tx, int ty, int topZ) => AddCommand(Record(SCR_JUMP, tx, ty, topZ));

    public void AddCommandElement(int value, int num) => AddCommand(Record(SCR_ELEMNT, value, num));

    public void AddCommandHeart(int num) => AddCommand(Record(SCR_HEART, num));

    // ---- the interpreter ----

    /// <summary>
    /// Works through the queue for this frame: every command that finishes at once runs, up to and including the
    /// first one that lasts. A command whose execution fails is logged once and dropped, so that a deterministic
    /// battle does not repeat the failure (and whatever the command did before it) in every later frame.
    /// </summary>
    public void Script()
    {
        // The records spent since the last step are read by nothing now: they may be handed out again. A nested
        // run (a command whose event steps the fighter) leaves that to the outer one, which still holds its command.
        if (scriptDepth_ == 0)
        {
            records_.Reclaim();
        }
        scriptDepth_++;
        try
        {
            RunScript();
        }
        finally
        {
            scriptDepth_--;
        }
    }

    private void RunScript()
    {
        while (script_.Count > 0)
        {
            int[] cmd = script_[0];
            int kind = cmd.Length > 0 ? cmd[0] : -1;
            bool stop;
            insertScriptIndex_ = 1;
            try
            {
                stop = _script(cmd);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                insertScriptIndex_ = -1;
                Log.Error("Human scrId:" + kind + "\ttrace:" + 0 + " " + Log.GetThrowableName(e) + ": " + e.Message);
                script_.Remove(cmd);
                return;
            }
            insertScriptIndex_ = -1;
            if (stop)
            {
                return;
            }
            if (script_.Count > 0 && ReferenceEquals(script_[0], cmd))
            {
                // A command that says it has finished yet still heads the queue would run again without end.
                Log.Error("scrId:" + kind + " did not leave the queue; it is dropped");
                script_.RemoveAt(0);
                return;
            }
        }
    }

    /// <summary>Executes the first command once; true when processing stops for this frame.</summary>
    private bool _script(int[] cmd)
    {
        int kind = cmd.Length > 0 ? cmd[0] : -1;
        if (!IsCommand(cmd))
        {
            if ((uint)kind < (uint)CommandLengths.Length && CommandLengths[kind] > 0)
            {
                throw new InvalidOperationException("a command of kind " + kind + " holds " + cmd.Length + " ints, fewer than its kind needs");
            }
            // No command: the queue does not advance until something clears it.
            return true;
        }
        switch (kind)
        {
            case SCR_ROTATE:
                SetDir(cmd[1]);
                RemoveFirstScript();
                return false;
            case SCR_STATE:
                ChangeState(cmd[1], 0, false);
                RemoveFirstScript();
                return false;
            case SCR_IDLE:
                ChangeState(STATE_NORMAL, 0, false);
                RemoveFirstScript();
                return false;
            case SCR_REMOVE:
                App?.RemoveHuman(this);
                RemoveFirstScript();
                return true;
            case SCR_WAIT:
                if (cmd[2] == 1)
                {
                    frame_ = 0;
                }
                cmd[1]--;
                if (cmd[1] > 0)
                {
                    return true;
                }
                RemoveFirstScript();
                return false;
            case SCR_FUKIDASHI:
                SetFukidashi(cmd[1], cmd[2]);
                RemoveFirstScript();
                return false;
            case SCR_EVENT:
                if (App is { } app)
                {
                    app.ExecEvent(cmd[1], app.GetString(AppData.SAVES_NAME) + "\t" + GetName(), null);
                }
                RemoveFirstScript();
                return false;
            case SCR_FLAG:
                flag_ = cmd[1];
                RemoveFirstScript();
                return false;
            case SCR_FLAG_ON:
                flag_ |= cmd[1];
                RemoveFirstScript();
                return false;
            case SCR_FLAG_OFF:
                flag_ &= ~cmd[1];
                RemoveFirstScript();
                return false;
            case SCR_SCRIPT_BIND:
                App?.ExecuteScript(cmd[1..], false, null, null);
                RemoveFirstScript();
                return false;
            case SCR_PREPARE_HIT:
                target_?.PrepareHit(this);
                RemoveFirstScript();
                return false;
            case SCR_MOVE2:
                if (!Move(cmd[1], cmd[2], cmd[3]))
                {
                    return true;
                }
                RemoveFirstScript();
                return false;
            case SCR_MOVE:
                return ScriptMove(cmd);
            case SCR_REWARD:
                ScriptReward(cmd[1], cmd[2], cmd[3]);
                RemoveFirstScript();
                return false;
            case SCR_ELEMNT:
                ScriptRing(3, cmd[1], cmd[2]);
                RemoveFirstScript();
                return false;
            case SCR_HEART:
                ScriptRing(4, 0, cmd[1]);
                RemoveFirstScript();
                return false;
            case SCR_JUMP:
                ScriptJump(cmd[1], cmd[2], cmd[3]);
                RemoveFirstScript();
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// The walk of a move command. On the stage a won stage or a fighter without opponents stops walking and waits
    /// to attack, and an enemy approaching from outside the view hurries while no other enemy is in it. Walking, a
    /// fighter that passes an opponent its attack reaches takes it on (or decides anew when that opponent's attack
    /// cell is elsewhere), and a plain enemy checks its attack cell at every arrival and cell-centre crossing,
    /// stopping there, re-planning the way, or dropping a target it can no longer reach.
    /// </summary>
    private bool ScriptMove(int[] cmd)
    {
        StageMap? map = App?.stageMap_;
        if (map is not null)
        {
            if (map.IsStageWin(map.stageIndex_) || GetAttackTarget() is null)
            {
                ClearScript();
                ChangeState(STATE_WAIT_ATTACK, 0, false);
                return true;
            }
            if (type_ == TYPE_ENEMY)
            {
                // The visible enemies are counted in place: this runs every frame of every walking enemy.
                int visible = 0;
                bool seen = false;
                foreach (Human e in map.GetEnemies(map.stageIndex_))
                {
                    if (StageMap.IsVisibleEnemy(e, map.stageIndex_))
                    {
                        visible++;
                        seen |= ReferenceEquals(e, this);
                    }
                }
                if (!seen)
                {
                    if (visible == 0)
                    {
                        flag_ |= FLAG_DASH_HIGH;
                    }
                    else if (visible >= 3)
                    {
                        flag_ &= ~FLAG_DASH_HIGH;
                    }
                }
            }
        }
        bool plain = type_ == TYPE_ENEMY && !IsSkill(attackId_);
        bool more = false;
        for (int i = 1; i < script_.Count && !more; i++)
        {
            more = script_[i].Length > 0 && script_[i][0] == SCR_MOVE;
        }
        bool arrived = Move(cmd[1], cmd[2], cmd[3]);
        bool walking = map is not null && state_ is not (STATE_WAIT or STATE_WAIT_ATTACK);
        bool taken = false;
        if (walking && !IsSkill(attackId_) && PassingCandidate(map!) is { } c)
        {
            taken = true;
            (int ax, int ay, _) = ChooseAttackPoint(c, attackId_, NONE, NONE);
            if (map!.CellX(x_, y_) == ax && StageMap.CellY(y_) == ay && CheckHitAttackCells(c, attackId_, false, dir_, false))
            {
                SetTarget(c);
                ClearScript();
                if (!IsAttackBallet(attackId_))
                {
                    c.PrepareHit(this);
                }
                ChangeState(STATE_WAIT_ATTACK, 0, false);
                return true;
            }
            if (correctWait_ == 0)
            {
                flag_ |= FLAG_CHECK_ONHUMAN;
                correctWait_ = CORRECT_WAIT;
                ClearScript();
                Action();
            }
        }
        if (!taken && walking && plain && target_ is not null && (arrived || more))
        {
            if ((arrived || CrossesCellCentre(map!)) && correctWait_ == 0)
            {
                return Replan(map!);
            }
        }
        if (!arrived)
        {
            return true;
        }
        // The command itself goes; when the passing check put a new plan in its place, that plan stays whole.
        if (script_.Count > 0 && ReferenceEquals(script_[0], cmd))
        {
            records_.Spend(cmd);
            script_.RemoveAt(0);
        }
        return false;
    }

    /// <summary>
    /// The opponent a walking fighter takes on in passing: of the opponents in play in the stage's view that its
    /// attack reaches from here, its lock or target, else the nearest horizontally (the first among equals).
    /// </summary>
    private Human? PassingCandidate(StageMap map)
    {
        Human? best = null;
        float bestD = 0f;
        List<Human> fighters = App!.battleHumans_;
        for (int i = 0; i < fighters.Count; i++)
        {
            Human h = fighters[i];
            if (h.type_ == type_ || ReferenceEquals(h, this) || (h.type_ == TYPE_ENEMY && h.stageIndex_ != map.stageIndex_)
                || !h.Visible() || h.GetHp() < 1 || (h.flag_ & (FLAG_TO_NEXT_STAGE | FLAG_APPEAR_STAGE)) != 0
                || h.state_ == STATE_KNOCK_BACK || h.x_ < map.viewX_ || h.x_ > map.GetStageRight()
                || !CheckHitAttackCells(h, attackId_, false, dir_, false))
            {
                continue;
            }
            if (ReferenceEquals(h, lock_) || ReferenceEquals(h, target_))
            {
                return h;
            }
            float d = Math.Abs(h.x_ - x_);
            if (best is null || d < bestD)
            {
                (best, bestD) = (h, d);
            }
        }
        return best;
    }

    /// <summary>Whether this frame's step crosses the centre of the cell it leads into, on either axis.</summary>
    private bool CrossesCellCentre(StageMap map)
    {
        float x = x_, y = y_, nx = x + vx_, ny = y + vy_;
        int yi = StageMap.CellY(ny);
        int cx = map.CenterX(map.CellX(nx, ny), yi), cy = StageMap.CenterY(yi);
        return (vx_ > 0f && x < cx && cx <= nx) || (vx_ < 0f && x > cx && cx >= nx)
            || (vy_ > 0f && y < cy && cy <= ny) || (vy_ < 0f && y > cy && cy >= ny);
    }

    /// <summary>
    /// A plain enemy's check of its attack cell on the way: standing in it, it waits to attack; when the cell can no
    /// longer be reached it drops its target (and a target aiming at it drops it too); otherwise the way is planned
    /// anew, or, without a way, another motion is taken. True when processing stops for this frame.
    /// </summary>
    private bool Replan(StageMap map)
    {
        Human target = target_!;
        (int ax, int ay, _) = ChooseAttackPoint(target, attackId_, NONE, NONE);
        int xi = map.CellX(x_, y_), yi = StageMap.CellY(y_);
        if (xi == ax && yi == ay)
        {
            ClearScript();
            if (!IsAttackBallet(attackId_))
            {
                target.PrepareHit(this);
            }
            ChangeState(STATE_WAIT_ATTACK, 0, false);
            return false;
        }
        int[][][] nodes = map.GetRouteMapDFS(ax, ay, false);
        if (!map.CheckDataRange(xi, yi) || nodes[yi][xi][StageMap.NODE_COST] == int.MaxValue)
        {
            ClearScript();
            if (ReferenceEquals(target.target_, this))
            {
                target.SetTarget(null);
            }
            SetTarget(null);
            return true;
        }
        ClearScript();
        if (MoveStart(map.CenterX(ax, ay), StageMap.CenterY(ay), 0, false, 0, false))
        {
            AddCommandPrepareHit();
            AddCommandState(STATE_WAIT_ATTACK);
            ChangeState(STATE_NORMAL, 0, false);
            return true;
        }
        UpdateAttackMotion(false, false, true, -1);
        UpdateAttackUniqueId();
        ClearScript();
        return true;
    }

    /// <summary>A reward drop: one reward where the fighter stands, or a ring of coins or research points.</summary>
    private void ScriptReward(int type, int value, int num)
    {
        StageMap? map = App?.stageMap_;
        switch (type)
        {
            case Reward.TYPE_CHARA or Reward.TYPE_COINS or Reward.TYPE_HEART or Reward.TYPE_TAKARABAKO_CHARA
                or Reward.TYPE_TAKARABAKO_ITEM or Reward.TYPE_ITEM:
                map?.AddReward(type, x_, y_, x_, y_, value);
                break;
            case Reward.TYPE_COIN or Reward.TYPE_RESEARCH_POINT when value != -1 && num >= 1:
                int baseAngle = num <= 5 ? 30 * AppData.Random4battle(6, this) : 0;
                int step = 360 / num;
                for (int i = 0; i < num; i++)
                {
                    int d = num > 5 ? 80 : AppData.Random4battle(24, this) + 16;
                    Fly(map, type, value, baseAngle + i * step, d);
                }
                break;
        }
    }

    /// <summary>A ring of element rewards or hearts; the base angle is drawn even when nothing drops.</summary>
    private void ScriptRing(int type, int value, int num)
    {
        int r = AppData.Random4battle(6, this);
        if (num < 1)
        {
            return;
        }
        int baseAngle = r * 60, step = 360 / num;
        StageMap? map = App?.stageMap_;
        for (int i = 0; i < num; i++)
        {
            int d = num > 5 ? 80 : AppData.Random4battle(36, this) + 16;
            Fly(map, type, value, baseAngle + i * step, d);
        }
    }

    /// <summary>A reward flying from the fighter at an angle (degrees) and distance, flattened to a third in depth.</summary>
    private void Fly(StageMap? map, int type, int value, int degrees, int d)
    {
        float a = degrees / 180f * MathF.PI;
        map?.AddReward(type, x_, y_, x_ + (float)Math.Cos(a) * d, y_ + (float)Math.Sin(a) * d / 3f, value);
    }

    /// <summary>
    /// The jump of a jump attack: over a near target to its mirror point, otherwise the full reach towards it; a
    /// fighter without a target aims at the opponent its tactic picks, or at the given point.
    /// </summary>
    private void ScriptJump(int tx, int ty, int topZ)
    {
        if (!IsAttackJump(attackId_))
        {
            return;
        }
        if (target_ is { } t)
        {
            int x = AppData.Clamp(JumpAxis(x_, t.x_), GetWalkLimitLeft(), GetWalkLimitRight());
            int y = AppData.Clamp(JumpAxis(y_, t.y_), 125, 169);
            Jump(x, y, topZ);
        }
        else if (GetAttackTarget() is { } c)
        {
            Jump(AppData.Clamp(JumpAxis(x_, c.x_), GetWalkLimitLeft(), GetWalkLimitRight()), ty, topZ);
        }
        else
        {
            Jump(tx, ty, topZ);
        }
    }

    /// <summary>The landing coordinate on one axis: the mirror point over a target nearer than half the reach, else the full reach towards it.</summary>
    private int JumpAxis(float own, float target)
    {
        float reach = GetMoveSpeed() * 15f;
        int half = StageMap.Trunc(reach) / 2;
        float d = Math.Abs(own - target);
        if (d < half)
        {
            return StageMap.Trunc(own < target ? own + 2f * d : own - 2f * d);
        }
        return own < target ? StageMap.Trunc(own) + StageMap.Trunc(reach) : StageMap.Trunc(own) - StageMap.Trunc(reach);
    }

    /// <summary>A direction on the staggered grid from the first point to the second.</summary>
    public static int GetDirect(int x1, int y1, int x2, int y2)
    {
        int dx = x2 - x1, dy = y2 - y1;
        int c = dx + 15 * dy / 12;
        int d = dy - 12 * dx / 15;
        if (Math.Abs(c) > Math.Abs(d))
        {
            return c < 0 ? DIR_LEFT : DIR_RIGHT;
        }
        return Math.Abs(c) < Math.Abs(d) && d >= 0 ? DIR_DOWN : DIR_UP;
    }
}
