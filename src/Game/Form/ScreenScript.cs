using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>
/// The screen commands a battle-style screen works off in its main state, oldest first: run an event, hold the
/// screen for some frames, switch the scene mode. A special command stays at the head and holds everything behind it
/// until the queue is cleared.
/// </summary>
public sealed class ScreenScript
{
    public const int SCR_EVENT = 0;
    public const int SCR_WAIT = 1;
    public const int SCR_SCENE = 2;
    public const int SCR_SPECIAL = 3;

    /// <summary>The queued commands, oldest first; element 0 of each is its kind.</summary>
    public readonly List<int[]> script_ = [];

    /// <summary>Set by a scene command: no speech balloons over the fighters while it is on.</summary>
    public bool sceneMode_;

    /// <summary>Runs an event with the player's name; the game's own by default.</summary>
    public Action<int> RunEvent = id =>
    {
        AppData app = AppData.GetInstance();
        app.ExecEvent(id, app.GetString(AppData.SAVES_NAME), null);
    };

    /// <summary>Puts a sub-screen above the screen; the game's form stack by default.</summary>
    public Action<FormBase> PushForm = form => FormManager.GetInstance().Push(form);

    public void AddCommandEvent(int evtId) => script_.Add([SCR_EVENT, evtId]);

    public void AddCommandWait(int wait) => script_.Add([SCR_WAIT, wait]);

    public void AddCommandScene(int on) => script_.Add([SCR_SCENE, on]);

    /// <summary>Queues a special command with its arguments; none given queues [3] alone.</summary>
    public void AddCommandSpecial(int[]? arg)
    {
        arg ??= [];
        int[] command = new int[arg.Length + 1];
        command[0] = SCR_SPECIAL;
        arg.CopyTo(command, 1);
        script_.Add(command);
    }

    public int[]? GetFirstScript() => script_.Count == 0 ? null : script_[0];

    public void ClearScript() => script_.Clear();

    /// <summary>
    /// One step of the queue: every scene command at the head, then at most one event or wait; a wait pushes an
    /// invisible wait sub-screen, so the screen's later steps of the frame do not run.
    /// </summary>
    public void Script()
    {
        while (script_.Count > 0 && script_[0][0] == SCR_SCENE)
        {
            sceneMode_ = script_[0].Length > 1 && script_[0][1] == 1;
            script_.RemoveAt(0);
        }
        if (script_.Count == 0)
        {
            return;
        }
        int[] first = script_[0];
        switch (first[0])
        {
            case SCR_EVENT:
                script_.RemoveAt(0);
                RunEvent(first[1]);
                break;
            case SCR_WAIT:
                script_.RemoveAt(0);
                PushForm(SubForm.MakeWait(first[1]));
                break;
        }
    }
}
