using Game.Form;

namespace Game.Account;

/// <summary>The line-up of the maker's other applications at start; this edition's form closes at its first step.</summary>
public class LineupForm : MyFormBase
{
    public const int FORMID_LINEUP = 903;

    /// <summary>The start's line-up.</summary>
    public const int TYPE_MAIN = 0;

    public int type_;

    public LineupForm(int type) : base(FORMID_LINEUP) => type_ = type;

    public override string ToString() => "LineupForm";

    public override bool CheckMainWindow() => false;

    public override bool Update()
    {
        base.Update();
        Pop();
        return true;
    }
}
