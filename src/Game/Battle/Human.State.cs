namespace Game.Battle;

/// <summary>The fighter's way into a state: the one member every state change goes through.</summary>
public partial class Human
{
    public void ChangeState(int state) => ChangeState(state, 0, false);

    public void ChangeState(int state, int frame) => ChangeState(state, frame, false);

    /// <summary>
    /// Enters a state at a frame: nothing happens when the fighter is already in it and the change is not forced;
    /// leaving the hit state drops the push-back mark.
    /// </summary>
    public void ChangeState(int state, int frame, bool force)
    {
        if (state == state_ && !force)
        {
            return;
        }
        if (state_ == STATE_DAMAGE && state != STATE_DAMAGE)
        {
            flag_ &= ~FLAG_DAMAGE_BACK;
        }
        frame_ = frame;
        state_ = state;
    }
}
