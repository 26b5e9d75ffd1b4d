using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;

namespace Game;

#pragma warning disable CA2211 // Shared tables of the game, fixed at start-up.

public partial class AppData
{
    /// <summary>The texts of the fighters' speech balloons, by balloon number.</summary>
    public static readonly string[] FUKIDASHI_TEXT =
        ["よろしく", "とりゃー", "いくぞ", "無敵!!", "ﾋﾟﾖﾋﾟﾖ", "毒", "ﾔｯﾀｰ!!", "さよなら", "ｶｳﾝﾀｰ!", "踏ん張る!", "ｺｽﾄ不足", "えい!!"];

    /// <summary>The text colour of each balloon: red (234, 52, 52) for numbers 4, 5, 7 and 10, -1 for the default.</summary>
    public static readonly int[] FUKIDASHI_COLOR = MakeBalloonColors();

    /// <summary>The speech balloons of the game, made per game by new data.</summary>
    public Balloon[] fukidashi_ = [];

    private static int[] MakeBalloonColors()
    {
        int red = Graphics.GetColorOfRGB(234, 52, 52);
        return [-1, -1, -1, -1, red, red, -1, red, -1, -1, red, -1];
    }

    /// <summary>One balloon per balloon text, in blue (12, 69, 251) unless the balloon has its own colour.</summary>
    private void NewBalloons()
    {
        int blue = Graphics.GetColorOfRGB(12, 69, 251, 255);
        fukidashi_ = new Balloon[FUKIDASHI_TEXT.Length];
        for (int i = 0; i < fukidashi_.Length; i++)
        {
            fukidashi_[i] = new Balloon(FUKIDASHI_TEXT[i], blue);
            if (FUKIDASHI_COLOR[i] != -1)
            {
                fukidashi_[i].TextColor = FUKIDASHI_COLOR[i];
            }
        }
    }
}
