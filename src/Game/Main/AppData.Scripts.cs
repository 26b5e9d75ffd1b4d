using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.Form;
using Lang = DuvizUrurary.Language.Language;

namespace Game;

/// <summary>
/// The event script interpreter: runs action scripts line by line, opens their windows as sub-screens, and keeps the
/// rest of a script that waits as a delayed event, which the game save carries.
/// </summary>
public partial class AppData
{
    /// <summary>The argument references of a line: values from here up name entry value - int.MinValue of the int arguments.</summary>
    public const int ARG_REFERENCE_MIN = int.MinValue;
    public const int ARG_REFERENCE_MAX = int.MinValue + 99;

    /// <summary>Seconds an item or character chest of a script waits before it is gone.</summary>
    public const int SCRIPT_TAKARABAKO_SECOND = 7200;

    /// <summary>The stage battle under way; none outside a battle.</summary>
    public StageMap? stageMap_;

    /// <summary>The script runner tests install in place of the interpreter; none for the interpreter.</summary>
    internal Func<int[][], bool, string?, int[]?, int, SubForm?>? scriptRunner_;

    /// <summary>The last script error dialog shown (developer builds only).</summary>
    internal Dialog? scriptErrorDialog_;

    /// <summary>The difficulty of the running game (game save int 67): 0 normal, 1 hard, 2 very hard.</summary>
    public int GetNanido() => GetInt(SAVEI_NANIDO);

    public SubForm? ExecEvent(int id, string? args, int[]? argi) => ExecEvent(id, args, argi, true);

    /// <summary>
    /// Runs the action script of event <paramref name="id"/> from its first line, counting the event first, so it
    /// already counts as run while it runs. Without text arguments the club's name is the argument. None for an id
    /// outside the table.
    /// </summary>
    /// <exception cref="ScriptException">A line of the script cannot run; the lines before it have run.</exception>
    public SubForm? ExecEvent(int id, string? args, int[]? argi, bool popup)
    {
        if (id < 0 || id >= eventData_.Length)
        {
            return null;
        }
        args ??= GetString(SAVES_NAME);
        if (id < eventNum_.Length)
        {
            eventNum_[id]++;
        }
        int[][]? script = eventData_[id]?.execsScript_;
        if (Config.PRINT && (script is null || script.Length == 0))
        {
            Log.Info("ID[" + id + "] のイベントは存在しません");
        }
        return ExecuteScript(script, popup, args, argi, 0);
    }

    /// <summary>Whether the event is in the table and has run at least once.</summary>
    public bool CheckAlreadyEvent(int id) => id >= 0 && id < eventData_.Length && id < eventNum_.Length && eventNum_[id] > 0;

    /// <summary>
    /// Runs a script from <paramref name="line"/> until a window opens, a delay line comes or the script ends. A
    /// window opened with lines left carries the rest of the script, which runs when the window finishes; a delay
    /// line queues the rest as a delayed event. The window, or none.
    /// </summary>
    /// <exception cref="ScriptException">A line cannot run; the script stops there.</exception>
    public SubForm? ExecuteScript(int[][]? script, bool popup, string? args, int[]? argi, int line)
    {
        if (scriptRunner_ is { } runner && script is not null)
        {
            return runner(script, popup, args, argi, line);
        }
        if (script is null || line < 0 || line >= script.Length)
        {
            return null;
        }
        while (true)
        {
            int[] scr = script[line++];
            if (scr.Length > 0 && scr[0] == EventData.SCR_DELAY)
            {
                int wait = scr.Length > 1 ? scr[1] : 0;
                int hour = scr.Length >= 3 ? scr[2] : -1;
                delayEvents_.Add(new DelayEvent(GetDelayId(script), line, wait, hour, GetInt(SAVEI_RIDE_TALK_CHARA), args, argi));
                return null;
            }
            SubForm? window = Execute(scr, popup, args, argi, script);
            if (line >= script.Length)
            {
                return window;
            }
            if (window is not null)
            {
                window.delayEvent_ = new DelayEvent(GetDelayId(script), line, 0, -1, GetInt(SAVEI_RIDE_TALK_CHARA), args, argi);
                return window;
            }
        }
    }

    /// <summary>Runs one command line; the window it opened (already pushed), or none.</summary>
    /// <exception cref="ScriptException">The line cannot run.</exception>
    public SubForm? ExecuteScript(int[]? scr, bool popup, string? args, int[]? argi) => Execute(scr, popup, args, argi, null);

    private SubForm? Execute(int[]? scr, bool popup, string? args, int[]? argi, int[][]? owner)
    {
        if (scr is null || scr.Length == 0)
        {
            return null;
        }
        int[] s = ResolveArguments(scr, argi);
        switch (s[0])
        {
            case EventData.SCR_MONEY:
            {
                int amount = Arg(s, 1, owner);
                string text;
                if (amount < 0)
                {
                    SubMoney(-(long)amount);
                    text = "<co=FF0000><0></co> 引かれました";
                }
                else
                {
                    AddMoney(amount);
                    text = "臨時収入 <co=0000FF><0></co> 入手しました";
                }
                if (popup)
                {
                    AddPopupMessage(POPUP_ASSIST, Lang.LT(text, MyFormBase.YEN(Math.Abs((long)amount))));
                }
                return null;
            }
            case EventData.SCR_EVENT:
                return ExecEvent(Arg(s, 1, owner), args, argi, true);
            case EventData.SCR_TALK:
                return Talk(s, args, argi, owner);
            case EventData.SCR_NEWS:
            {
                int news = Arg(s, 1, owner);
                Require(news >= 0 && news < newsTitles_.Length, s, "news", news, owner);
                return Open(SubForm.MakeNews(news, args));
            }
            case EventData.SCR_EVTMSG:
            {
                int msg = Arg(s, 1, owner);
                Require(msg >= 0 && msg < eventMsgs_.Length, s, "event message", msg, owner);
                string? text = s.Length == 2 ? args : StringTableText(s, 2, args, owner);
                return Open(SubForm.MakeEvent(eventMsgs_[msg], text));
            }
            case EventData.SCR_WAIT:
                return Open(SubForm.MakeWait(Arg(s, 1, owner)));
            case EventData.SCR_RESEARCH_POINT:
            {
                int points = Arg(s, 1, owner);
                AddResearchPoint(points);
                return Open(new SubForm(SubForm.TYPE_RESEARCH_POINT_GET) { value1_ = points });
            }
            case EventData.SCR_TICKET:
            {
                int tickets = Arg(s, 1, owner);
                AddMedal(tickets, 0);
                return Open(new SubForm(SubForm.TYPE_TICKET_GET) { value1_ = tickets });
            }
            case EventData.SCR_TALK_CHARACTER:
            {
                int talk = TalkId(s, owner);
                int chara = Arg(s, 2, owner);
                foreach (Human h in battleHumans_)
                {
                    if (h.characterIndex_ == chara)
                    {
                        return Open(SubForm.MakeTalkHuman(talk, h.id_, args));
                    }
                }
                return null;
            }
            case EventData.SCR_TALK_LEADER:
            {
                int talk = TalkId(s, owner);
                return GetLeader() is { } leader ? Open(SubForm.MakeTalkHuman(talk, leader.id_, args)) : null;
            }
            case EventData.SCR_TAKARABAKO_ITEM:
                takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, ItemOf(s, owner).id_, SCRIPT_TAKARABAKO_SECOND));
                return null;
            case EventData.SCR_TAKARABAKO_CHARACTER:
                takarabako_.Add(new Takarabako(Takarabako.TYPE_CHARA, CharacterOf(s, owner).id_, SCRIPT_TAKARABAKO_SECOND));
                return null;
            case EventData.SCR_ITEM:
            {
                StageItemData item = ItemOf(s, owner);
                int count = s.Length > 2 ? s[2] : 1;
                item.AddStock(count);
                return Open(new SubForm(SubForm.TYPE_ITEM_GET) { value1_ = item.id_, value2_ = count });
            }
            case EventData.SCR_CHARACTER:
            {
                Human h = AddResident(CharacterOf(s, owner).id_);
                return Open(new SubForm(SubForm.TYPE_NEW_RESIDENT) { human_ = h });
            }
            case EventData.SCR_RESIDENT_NUM_UP:
                return Open(new SubForm(SubForm.TYPE_RESIDENT_BOX_KAKUTYOU));
            default:
                // The reward commands of drop and clear scripts are read by the battle itself.
                return null;
        }
    }

    private SubForm? Talk(int[] s, string? args, int[]? argi, int[][]? owner)
    {
        int talk = TalkId(s, owner);
        if (argi is { Length: > 0 })
        {
            return argi.Length == 1 && GetHuman(argi[0]) is { } speaker ? Open(SubForm.MakeTalkHuman(talk, speaker.id_, args)) : null;
        }
        if (s.Length < 3)
        {
            return Open(SubForm.MakeTalkForm(talk, args));
        }
        string? text = s.Length == 3 ? args : StringTableText(s, 3, args, owner);
        int ride = GetInt(SAVEI_RIDE_TALK_CHARA);
        SetInt(SAVEI_RIDE_TALK_CHARA, s[2]);
        try
        {
            return Open(SubForm.MakeTalkForm(talk, text));
        }
        finally
        {
            SetInt(SAVEI_RIDE_TALK_CHARA, ride);
        }
    }

    private int TalkId(int[] s, int[][]? owner)
    {
        int talk = Arg(s, 1, owner);
        Require(talk >= 0 && talk < talks_.Length, s, "talk", talk, owner);
        return talk;
    }

    private StageItemData ItemOf(int[] s, int[][]? owner)
    {
        int id = Arg(s, 1, owner);
        StageItemData? item = id >= 0 && id < stageItemData_.Length ? stageItemData_[id] : null;
        Require(item is not null, s, "item", id, owner);
        return item!;
    }

    private Character CharacterOf(int[] s, int[][]? owner)
    {
        int id = Arg(s, 1, owner);
        Character? chara = id >= 0 && id < characters_.Length ? characters_[id] : null;
        Require(chara is not null, s, "character", id, owner);
        return chara!;
    }

    /// <summary>The string-table entries named from element <paramref name="from"/> on, each with the arguments put in, joined by TAB.</summary>
    private string StringTableText(int[] s, int from, string? args, int[][]? owner)
    {
        var parts = new string[s.Length - from];
        for (int i = from; i < s.Length; i++)
        {
            Require(s[i] >= 0 && s[i] < EventData.stringTable_.Length, s, "string", s[i], owner);
            parts[i - from] = StringUtil.Replace(EventData.stringTable_[s[i]], args) ?? "";
        }
        return string.Join('\t', parts);
    }

    private int Arg(int[] s, int index, int[][]? owner)
    {
        if (index >= s.Length)
        {
            throw new ScriptException("script command " + s[0] + " of delay id " + DelayIdText(owner) + ": element " + index + " is missing");
        }
        return s[index];
    }

    private void Require(bool present, int[] s, string what, int id, int[][]? owner)
    {
        if (!present)
        {
            throw new ScriptException("script command " + s[0] + " of delay id " + DelayIdText(owner) + ": no " + what + " " + id + " in the tables");
        }
    }

    private string DelayIdText(int[][]? owner) => owner is null ? "-1" : GetDelayId(owner).ToString(global::System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A copy of the line with the argument references of elements 1 and later replaced by the int arguments they name.</summary>
    private int[] ResolveArguments(int[] scr, int[]? argi)
    {
        int[]? copy = null;
        for (int i = 1; i < scr.Length; i++)
        {
            int v = scr[i];
            if (v < ARG_REFERENCE_MIN || v > ARG_REFERENCE_MAX)
            {
                continue;
            }
            int index = v - ARG_REFERENCE_MIN;
            if (argi is null)
            {
                ScriptError("スクリプトの実行に失敗しました。整数引数への参照が null です。");
                throw new ScriptException("script command " + scr[0] + ": argument reference " + index + " without int arguments");
            }
            if (index >= argi.Length)
            {
                ScriptError("スクリプトの実行に失敗しました。整数引数への参照番号が範囲外です。" + index + "/" + argi.Length);
                throw new ScriptException("script command " + scr[0] + ": argument reference " + index + " beyond the " + argi.Length + " int arguments");
            }
            copy ??= (int[])scr.Clone();
            copy[i] = argi[index];
        }
        return copy ?? (int[])scr.Clone();
    }

    private void ScriptError(string text)
    {
        if (!Config.DEBUG)
        {
            return;
        }
        var dialog = new Dialog(Dialog.DIALOG_INFO, "ｴﾗｰ");
        dialog.SetText(text);
        scriptErrorDialog_ = dialog;
        dialog.Show((Dialog.OnFinishMethod?)null);
    }

    private SubForm Open(SubForm form)
    {
        Push(form);
        return form;
    }

    /// <summary>Pushes a form above the form stack's current form.</summary>
    public bool Push(FormBase form)
    {
        FormManager forms = FormManager.GetInstance();
        return forms.Push(forms.GetCurrentForm(), form);
    }

    /// <summary>The first filled slot of the line-up, or none.</summary>
    public Human? GetLeader()
    {
        foreach (Human? h in editResidents_)
        {
            if (h is not null)
            {
                return h;
            }
        }
        return null;
    }

    /// <summary>The passive scripts of the screens' steps: none exist.</summary>
    public void UpdatePassiveScript()
    {
    }

    // ---- delayed events ----

    /// <summary>
    /// One logic step of the delayed events, in queue order: each clears its hour and counts its wait down, and one
    /// whose wait was 1 or less leaves the queue and runs the rest of its script with its talk speaker. Events queued
    /// during the step wait for the next. The last window opened, or none. A script that cannot run is logged and
    /// dropped, so a broken event never comes due again.
    /// </summary>
    public SubForm? UpdateDelayEvents()
    {
        SubForm? opened = null;
        int due = delayEvents_.Count;
        for (int i = 0; i < due && i < delayEvents_.Count;)
        {
            DelayEvent e = delayEvents_[i];
            e.hour_ = -1;
            int wait = e.wait_;
            e.wait_--;
            if (wait > 1)
            {
                i++;
                continue;
            }
            delayEvents_.RemoveAt(i);
            due--;
            try
            {
                opened = RunDelayEvent(e) ?? opened;
            }
            catch (ScriptException failed)
            {
                Log.Error("delayed event " + e.delayId_ + " line " + e.line_ + " failed", failed);
            }
        }
        return opened;
    }

    /// <summary>Runs the rest of a continuation's script with its talk speaker; none when the script is gone.</summary>
    /// <exception cref="ScriptException">A line cannot run.</exception>
    public SubForm? RunDelayEvent(DelayEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        SetInt(SAVEI_RIDE_TALK_CHARA, e.rideChara_);
        int[][]? script = GetDelayScript(e.delayId_);
        return script is null ? null : ExecuteScript(script, true, e.args_, e.argi_, e.line_);
    }

    /// <summary>
    /// The delay id of a script, by identity: the index of the event (0-999), 1000 + map, 2000 + item or 3000 +
    /// enemy placement whose script it is; -1 when it belongs to no record.
    /// </summary>
    public int GetDelayId(int[][]? script)
    {
        if (script is null)
        {
            return -1;
        }
        for (int i = 0; i < eventData_.Length; i++)
        {
            if (ReferenceEquals(eventData_[i]?.execsScript_, script))
            {
                return i;
            }
        }
        for (int i = 0; i < mapData_.Length; i++)
        {
            if (ReferenceEquals(mapData_[i]?.clearScript_, script))
            {
                return 1000 + i;
            }
        }
        for (int i = 0; i < stageItemData_.Length; i++)
        {
            if (ReferenceEquals(stageItemData_[i]?.itemScript_, script))
            {
                return 2000 + i;
            }
        }
        for (int i = 0; i < mapEnemyData_.Length; i++)
        {
            if (ReferenceEquals(mapEnemyData_[i]?.dropScript_, script))
            {
                return 3000 + i;
            }
        }
        if (Config.PRINT)
        {
            Log.Info("getDelayId:-1");
        }
        return -1;
    }

    /// <summary>
    /// The script of a delay id; none for a negative id, one of 4000 or more, and one whose record the tables lack
    /// (logged), so a saved continuation of a record that is gone is dropped instead of failing every time it comes due.
    /// </summary>
    public int[][]? GetDelayScript(int delayId)
    {
        if (delayId < 0 || delayId >= 4000)
        {
            return null;
        }
        int index = delayId % 1000;
        int[][]? script = (delayId / 1000) switch
        {
            0 => index < eventData_.Length ? eventData_[index]?.execsScript_ : null,
            1 => index < mapData_.Length ? mapData_[index]?.clearScript_ : null,
            2 => index < stageItemData_.Length ? stageItemData_[index]?.itemScript_ : null,
            _ => index < mapEnemyData_.Length ? mapEnemyData_[index]?.dropScript_ : null,
        };
        if (script is null)
        {
            Log.Error("delay id " + delayId + ": the tables have no such record; its script is dropped");
        }
        return script;
    }
}
