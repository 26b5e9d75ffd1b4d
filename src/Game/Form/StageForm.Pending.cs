namespace Game.Form;

// Stand-ins for members the stage battle screen brings; this file goes when they arrive.
public partial class StageForm
{
    public const int POPUP_LINE = 5;

    public List<int[]> effect_ = [];

    public List<object?[]> popup_ = [];

    public void AddPopup(int type, int limit, string text, int[]? values, int line, int wait) =>
        popup_.Add([type, 0, limit < 1 ? 36 : limit, text, values, line, wait]);

    public int GetPopupNullLine()
    {
        for (int line = 0; line < 4; line++)
        {
            if (!popup_.Exists(p => p[POPUP_LINE] is int l && l == line))
            {
                return line;
            }
        }
        return -1;
    }
}
