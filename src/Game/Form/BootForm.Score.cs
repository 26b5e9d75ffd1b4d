using System.Globalization;
using System.Text;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Form;

/// <summary>The boot screen's reading back of the player's scores kept on the score server.</summary>
public partial class BootForm
{
    /// <summary>The score lists asked of the server: the fight score and the money score.</summary>
    public const string SCORE_LISTS = "0,1";

    /// <summary>
    /// Asks the score server for the player's stored scores and takes them as the high scores of this installation:
    /// a score above 0 becomes both the own and the network high score, named as an earlier score; a score of 0 or
    /// none clears both. The system save is then written. A reply that does not read changes nothing.
    /// Blocks on the request: call it from a worker thread.
    /// </summary>
    /// <exception cref="IOException">The request failed, or its reply holds no scores line or a field that is no number.</exception>
    public static void UpdateScoreFromNetwork() => TakeScores(AppData.CgiGetScore(SCORE_LISTS));

    /// <summary>The scores of a score reply taken as this installation's high scores, then the system save written.</summary>
    /// <exception cref="IOException">The reply does not read; nothing has changed.</exception>
    public static void TakeScores(byte[]? reply)
    {
        long[] scores = ParseScores(reply);
        AppData app = AppData.GetInstance();
        string name = Lang.LT("[以前のスコア]", (string?)null);
        SetScore(app, scores[0], AppData.SYSSAVEL_HIGHSCORE, AppData.SYSSAVEL_NET_HIGHSCORE, AppData.SYSSAVES_HIGHSCORE_NAME, name);
        SetScore(app, scores[1], AppData.SYSSAVEL_MONEY_HIGHSCORE, AppData.SYSSAVEL_MONEY_NET_HIGHSCORE,
            AppData.SYSSAVES_MONEY_HIGHSCORE_NAME, name);
        app.SaveSystem();
    }

    private static void SetScore(AppData app, long score, int own, int net, int nameIndex, string name)
    {
        app.sysSave_.lngs?[own]?.Set(score);
        app.sysSave_.lngs?[net]?.Set(score);
        if (score != 0)
        {
            app.SetSysString(nameIndex, name);
        }
    }

    /// <summary>
    /// The two scores of a score reply: its second line, comma-separated, an empty or missing field read as 0. The
    /// first line is the server's answer, which must be "OK": a refusal's second line is its error number.
    /// </summary>
    /// <exception cref="IOException">The server refused, the reply has no second line, or a field is no whole number.</exception>
    public static long[] ParseScores(byte[]? reply)
    {
        string text = Encoding.UTF8.GetString(reply ?? throw new IOException("the score reply is empty"));
        string[] lines = text.Split('\n');
        if (lines.Length < 2)
        {
            throw new IOException("the score reply has no scores line: \"" + text + "\"");
        }
        if (lines[0].TrimEnd('\r') != "OK")
        {
            throw new IOException("the score server refused: \"" + text.ReplaceLineEndings(" ").Trim() + "\"");
        }
        string[] fields = lines[1].TrimEnd('\r').Split(',');
        var scores = new long[2];
        for (int i = 0; i < scores.Length && i < fields.Length; i++)
        {
            string field = fields[i].Trim();
            if (field.Length == 0)
            {
                continue;
            }
            if (!long.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out scores[i]))
            {
                throw new IOException("the score reply's field " + i.ToString(CultureInfo.InvariantCulture) + " is no number: \"" + field + "\"");
            }
        }
        return scores;
    }
}
