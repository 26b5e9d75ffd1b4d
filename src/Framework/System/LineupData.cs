using System.Globalization;
using System.Text.RegularExpressions;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// One advertised application of the line-up: its number, text, store link, banner name part, priority and weights,
/// and the banner once loaded.
/// </summary>
/// <remarks>
/// An entry cell holds five fields separated by "@": the text, the link, the banner name part, the priority and the
/// ratio list, pairs "application,weight" separated by "&amp;" whose first pair is the default weight.
/// </remarks>
public partial class LineupData
{
    /// <summary>The PNG signature every banner starts with.</summary>
    public static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    protected int gameId_;
    protected string explain_ = "";
    protected string url_ = "";
    protected string file_ = "";
    protected int priority_;
    protected List<(int Pid, int Weight)> ratio_ = [];
    protected Image? image_;

    // The banner name comes from downloaded data and becomes a file name in the data folder: only these characters.
    [GeneratedRegex("^[A-Za-z0-9_-]*\\z")]
    private static partial Regex FilePart();

    /// <summary>Fills the entry from one entry cell.</summary>
    /// <exception cref="FormatException">A field is missing or a number does not parse.</exception>
    /// <exception cref="InvalidDataException">The banner name part has other characters than letters, digits, "_" and "-".</exception>
    public virtual void Load(int gameId, string src)
    {
        ArgumentNullException.ThrowIfNull(src);
        string[] fields = src.Split('@');
        if (fields.Length < 5)
        {
            throw new FormatException("a line-up entry of application " + gameId.ToString(CultureInfo.InvariantCulture) + " has "
                + fields.Length.ToString(CultureInfo.InvariantCulture) + " of its 5 fields");
        }
        if (!FilePart().IsMatch(fields[2]))
        {
            throw new InvalidDataException("the banner name of application " + gameId.ToString(CultureInfo.InvariantCulture) + " is not a plain name");
        }
        var ratio = new List<(int, int)>();
        foreach (string pair in fields[4].Split('&'))
        {
            string[] two = pair.Split(',');
            if (two.Length < 2)
            {
                throw new FormatException("a line-up weight pair lacks its weight: \"" + pair + "\"");
            }
            ratio.Add((Int(two[0]), Int(two[1])));
        }
        gameId_ = gameId;
        explain_ = fields[0];
        url_ = fields[1];
        file_ = fields[2];
        priority_ = Int(fields[3]);
        ratio_ = ratio;
    }

    private static int Int(string text) => int.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>
    /// The entry's weight, 0 for never shown: without a text or link, for this application itself, or for an
    /// application the catalogue does not release in this language on this platform. Otherwise the weight of the
    /// first later pair for this application that is not -1, else the default weight (0 when negative).
    /// </summary>
    public virtual int GetRatio()
    {
        if (explain_.Length == 0 || url_.Length == 0 || gameId_ == Config.PID)
        {
            return 0;
        }
        if (!ZorviBase.GetInstance().GetAppList(true, true).Any(a => a.Pid == gameId_))
        {
            return 0;
        }
        for (int i = 1; i < ratio_.Count; i++)
        {
            if (ratio_[i].Pid == Config.PID && ratio_[i].Weight != -1)
            {
                return ratio_[i].Weight;
            }
        }
        return ratio_.Count == 0 || ratio_[0].Weight < 0 ? 0 : ratio_[0].Weight;
    }

    /// <summary>"gm", the game id, the name part and ".png".</summary>
    public string GetFileName() => "gm" + gameId_.ToString(CultureInfo.InvariantCulture) + file_ + ".png";

    /// <summary>
    /// Loads the banner unless it is loaded: from the packaged archive when it holds it, else from the copy in the
    /// data folder; never from the server. A failure is logged and answers false.
    /// </summary>
    public virtual bool LoadImage()
    {
        if (image_ != null)
        {
            return true;
        }
        try
        {
            byte[]? png = LineupManager.ReadPackagedFile(GetFileName()) ?? LineupManager.GetPreferences(GetFileName());
            if (png == null)
            {
                return false;
            }
            SetImage(png);
            return true;
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[LineupData.LoadImage] " + GetFileName() + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Decodes <paramref name="png"/> as the banner.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG, or do not decode.</exception>
    internal void SetImage(byte[] png)
    {
        if (!png.AsSpan().StartsWith(PngSignature))
        {
            throw new InvalidDataException("the banner " + GetFileName() + " is not a PNG");
        }
        image_ = Image.Load(png, Image.Format.Default, Image.Filter.Default);
    }

    /// <summary>Releases the banner.</summary>
    public virtual void UnloadImage()
    {
        Image? image = image_;
        image_ = null;
        image?.Release();
    }

    /// <summary>Sets the link (a package id becomes a store link first).</summary>
    internal void SetURL(string url) => url_ = url;

    public int GetGameId() => gameId_;

    public string GetExplain() => explain_;

    public string GetURL() => url_;

    public int GetPriority() => priority_;

    public Image? GetImage() => image_;
}
