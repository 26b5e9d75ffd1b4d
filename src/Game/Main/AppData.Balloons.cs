using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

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

    /// <summary>Balloon ids from this one name the special attack of attack motion record id − this.</summary>
    public const int FUKIDASHI_ATTACK_BASE = 1000;

    // The balloons of the texts drawn last, so that a steady scene makes none anew each draw; dropped when full.
    private const int TextBalloonsMax = 16;
    private readonly Dictionary<string, Balloon> textBalloons_ = new(StringComparer.Ordinal);

    /// <summary>
    /// The speech balloon <paramref name="fukidashiId"/> at (x, y): a prepared balloon for ids up to 999, from 1000
    /// the balloon naming the special attack of attack motion record id − 1000. An id naming no balloon or record
    /// draws nothing.
    /// </summary>
    public void DrawFukidashi(GraphicsContext g, float x, float y, int fukidashiId)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (fukidashiId < FUKIDASHI_ATTACK_BASE)
        {
            if ((uint)fukidashiId < (uint)fukidashi_.Length)
            {
                fukidashi_[fukidashiId].Draw(g, x, y);
            }
            return;
        }
        int record = fukidashiId - FUKIDASHI_ATTACK_BASE;
        if (record < attackMotionData_.Length && attackMotionData_[record] is { } move)
        {
            DrawFukidashiString(g, x, y, move.name_);
        }
    }

    /// <summary>A balloon of <paramref name="text"/> in the balloons' blue at (x, y).</summary>
    public void DrawFukidashiString(GraphicsContext g, float x, float y, string text)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(text);
        if (!textBalloons_.TryGetValue(text, out Balloon? balloon))
        {
            if (textBalloons_.Count >= TextBalloonsMax)
            {
                textBalloons_.Clear();
            }
            balloon = new Balloon(text, Graphics.GetColorOfRGB(12, 69, 251, 255));
            textBalloons_[text] = balloon;
        }
        balloon.Draw(g, x, y);
    }

    /// <summary>Whether balloon <paramref name="src"/> may replace <paramref name="dest"/>: always, unless it is none while a balloon shows.</summary>
    public static bool CheckFukidashiPriority(int src, int dest) => dest == -1 || src != -1;

    /// <summary>The priority of a balloon: -1 for none, else 0.</summary>
    public static int GetFukidashiPriority(int fukidashi) => fukidashi == -1 ? -1 : 0;
}
