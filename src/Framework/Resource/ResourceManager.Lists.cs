using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Util;

namespace DuvizUrurary.Resource;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The list files of a package: one per resource kind, each line an index, a TAB and a spec (a file name with
/// comma-separated options), or a spec alone that takes the next free index.
/// </summary>
public partial class ResourceManager
{
    public const int RES_IMAGE = 0;
    public const int RES_SEB = 1;
    public const int RES_SOUND = 2;
    public const int RES_FIGURE = 3;
    public const int RES_ACT_TABLE = 4;
    public const int RES_TEXTURE = 5;
    public const int RES_GROUP = 6;

    /// <summary>The number of resource kinds.</summary>
    public const int RES_MAX = 7;

    public const int SOUND_MLD = 0;
    public const int SOUND_MMF = 1;
    public const int SOUND_SPF = 2;
    public const int SOUND_MIDI = 3;
    public const int SOUND_WAVE = 4;
    public const int SOUND_JET = 5;
    public const int SOUND_OGG = 6;

    /// <summary>
    /// The highest index a list line may give. No package needs more, and a larger one would allocate an array
    /// of that length.
    /// </summary>
    public const int MaxIndex = 65535;

    /// <summary>The default list-file names, by kind.</summary>
    public static readonly string[] LIST_FILE = ["img.inf", "seb.inf", "snd.inf", "fig.inf", "act.inf", "tex.inf", "grp.inf"];

    /// <summary>The sound file extensions, by sound kind.</summary>
    public static readonly string[] SOUND_EXT = ["mld", "mmf", "spf", "mid", "wav", "jet", "ogg"];

    /// <summary>
    /// The package's sprite animations by list index; a null entry is an index no line gave or whose Seb failed. A
    /// loading thread publishes a whole new array or one finished Seb in a slot, so a frame reads it without a lock.
    /// </summary>
    public Seb?[] seb = [];

    /// <summary>The package's sounds by list index; a null entry is an index no line gave or whose sound failed.</summary>
    public SoundBase?[] sound = [];

    /// <summary>The list lines of each kind: before loading as read, after it the spec of each index (null where none).</summary>
    internal readonly string?[][] list_ = new string?[RES_MAX][];

    /// <summary>This package's list-file names, by kind.</summary>
    internal readonly string[] listFile_ = new string[RES_MAX];

    /// <summary>In directory mode "Data/", the root folder and the archive's folder; sound paths are formed under it.</summary>
    internal string? directory_;

    /// <summary>The folder name prefixed to image names looked up in prebuilt atlases.</summary>
    internal string? folderName_;

    internal int rsId_ = -1;
    internal int rcId_ = -1;
    internal int loadNum_;
    internal int loadCnt_;
    internal bool loaded_;
    internal int recordNameBits_ = 255;

    /// <summary>
    /// Whether each image read from the archive keeps its encoded bytes and is decoded on first use, so that an image
    /// put under the expiry check lets its texture go and makes it again when next drawn. Without it an image is
    /// decoded at once and holds nothing to make its texture from, so an expiry would dispose it for good.
    /// </summary>
    public bool KeepImageSources { get; set; }

    /// <summary>
    /// An empty package; each list-file name that is not null replaces the default of its kind, a non-empty name
    /// without a "." getting ".inf".
    /// </summary>
    public ResourceManager(string? imgList, string? sebList, string? sndList, string? figList, string? actList, string? texList, string? grpList)
    {
        string?[] given = [imgList, sebList, sndList, figList, actList, texList, grpList];
        for (int kind = 0; kind < RES_MAX; kind++)
        {
            string? name = given[kind];
            listFile_[kind] = name == null ? LIST_FILE[kind] : name.Length > 0 && !name.Contains('.') ? name + ".inf" : name;
            list_[kind] = [];
        }
    }

    /// <summary>The list-file name of a kind.</summary>
    public string GetListFile(int kind) => listFile_[kind];

    /// <summary>The lines of a kind: before loading as read, after it the spec of each index (null where none).</summary>
    public IReadOnlyList<string?> GetLoadFileList(int kind) => list_[kind];

    /// <summary>The folder of directory mode under which sounds are looked up; null for other packages.</summary>
    public string? GetDirectory() => directory_;

    /// <summary>The record store of a package read from a record, else -1.</summary>
    public int RsId => rsId_;

    /// <summary>The record of a package read from a record, else -1.</summary>
    public int RcId => rcId_;

    /// <summary>
    /// Replaces the lines of a kind by trimmed copies (none for null) and corrects the progress total. Between
    /// <see cref="LoadReady(JarInflater)"/> and <see cref="LoadStart(JarInflater, int)"/> this replaces what the list
    /// file gave; before <see cref="LoadReady(JarInflater)"/> it is undone there.
    /// </summary>
    public void SetLoadFileList(int kind, string[]? lines)
    {
        string?[] copy = lines == null ? [] : [.. lines.Select(l => l?.Trim())];
        loadNum_ += copy.Length - list_[kind].Length;
        list_[kind] = copy;
    }

    /// <summary>Which kinds name their loaded objects after their files: bit 0 images, bit 1 Sebs, bit 2 sounds.</summary>
    public ResourceManager SetRecordNameBits(int bits)
    {
        recordNameBits_ = bits;
        return this;
    }

    public int GetRecordNameBits() => recordNameBits_;

    /// <summary>The name up to its last "." or, without one, up to its last "/"; kept whole with neither.</summary>
    public void SetFolderName(string? name)
    {
        if (name == null)
        {
            folderName_ = null;
            return;
        }
        int dot = name.LastIndexOf('.');
        int slash = name.LastIndexOf('/');
        folderName_ = dot >= 0 ? name[..dot] : slash >= 0 ? name[..slash] : name;
    }

    public string? GetFolderName() => folderName_;

    /// <summary>The number of list lines to load.</summary>
    public int GetProgTotal() => loadNum_;

    /// <summary>The number of list lines loaded so far.</summary>
    public int GetProgNow() => loadCnt_;

    /// <summary>The percentage of lines loaded; 0 for a package without lines.</summary>
    public int GetProgLevel() => loadNum_ == 0 ? 0 : loadCnt_ * 100 / loadNum_;

    /// <summary>The spec without a leading "../" or "..\" and the folders after it, trimmed.</summary>
    public static string GetFileName(string spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        if (IsParentSpec(spec))
        {
            int cut = Math.Max(spec.LastIndexOf('/'), spec.LastIndexOf('\\'));
            spec = spec[(cut + 1)..];
        }
        return spec.Trim();
    }

    /// <summary>
    /// Whether a line loads now: a "../" (or "..\") spec only once the package is loaded, as the entries a second
    /// archive brings; every other spec only before.
    /// </summary>
    public bool CheckFileEffective(string? spec)
    {
        if (string.IsNullOrEmpty(spec))
        {
            return false;
        }
        return IsParentSpec(spec) ? loaded_ : !loaded_;
    }

    private static bool IsParentSpec(string spec) =>
        spec.StartsWith("../", StringComparison.Ordinal) || spec.StartsWith("..\\", StringComparison.Ordinal);

    /// <summary>
    /// Reads the list files of the archive without loading anything; the progress total is known afterwards.
    /// Nothing happens on a loaded package. Whatever the package held before is released first.
    /// </summary>
    public void LoadReady(JarInflater jar)
    {
        ArgumentNullException.ThrowIfNull(jar);
        if (loaded_)
        {
            return;
        }
        Dispose(false);
        if (jar.GetDirectory() is { } folder)
        {
            directory_ = "Data/" + Config.ROOT_FOLDER + folder;
            if (folderName_ == null)
            {
                SetFolderName(folder);
            }
        }
        loadNum_ = 0;
        for (int kind = 0; kind < RES_MAX; kind++)
        {
            string name = listFile_[kind];
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }
            string[]? lines = StringUtil.LoadStringArray(jar, name);
            if (lines == null)
            {
                continue;
            }
            var list = new List<string?>(lines.Select(l => l.Trim()));
            if (Language.GetLanguagePackFolders() != null && Language.UseResourceLanguage)
            {
                MergeBaseList(jar, name, list);
            }
            list_[kind] = [.. list];
            loadNum_ += list.Count;
        }
    }

    /// <summary>Reads the list files of an archive held in bytes.</summary>
    public void LoadReady(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var jar = new JarInflater(data);
        try
        {
            LoadReady(jar);
        }
        finally
        {
            jar.Close();
        }
    }

    /// <summary>
    /// The list just read came from a language-pack folder when there is one there: the same list without the packs
    /// adds every entry whose index the pack's list does not name, so such a list replaces only what it names.
    /// </summary>
    private static void MergeBaseList(JarInflater jar, string name, List<string?> list)
    {
        string[]? baseLines;
        Language.UseResourceLanguage = false;
        try
        {
            baseLines = StringUtil.LoadStringArray(jar, name);
        }
        finally
        {
            Language.UseResourceLanguage = true;
        }
        if (baseLines == null)
        {
            return;
        }
        try
        {
            var named = new HashSet<int>();
            int running = -1;
            foreach (string? line in list)
            {
                if (!string.IsNullOrEmpty(line))
                {
                    running = IndexOfLine(line, running);
                    named.Add(running);
                }
            }
            running = -1;
            foreach (string raw in baseLines)
            {
                string line = raw.Trim();
                if (line.Length == 0)
                {
                    continue;
                }
                running = IndexOfLine(line, running);
                if (!named.Contains(running))
                {
                    list.Add(line);
                }
            }
        }
        catch (FormatException e)
        {
            Log.Info("list file " + name + ": the language-pack merge stopped: " + e.Message);
        }
    }

    // The index of a line for the merge: the number before its TAB, else the previous line's index + 1.
    private static int IndexOfLine(string line, int previous)
    {
        int tab = line.IndexOf('\t', StringComparison.Ordinal);
        return tab < 0 ? previous + 1 : int.Parse(line[..tab].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    /// <summary>A decimal number of a list line; anything else is the list's malformed-number error.</summary>
    private static int ParseNumber(string text, string listFile, int lineNo, string line)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }
        throw new ListFileException(listFile, lineNo, line, "\"" + text + "\" is not a decimal number");
    }

    /// <summary>A list line that cannot be read: a malformed number, or an index out of range. It ends the load.</summary>
    private sealed class ListFileException(string listFile, int lineNo, string line, string why)
        : FormatException($"list file {listFile}, line {lineNo} \"{line}\": {why}");

    /// <summary>Image options that match no rule; logged with the spec while the developer log is on.</summary>
    private const string UnknownImageOption =
        "ｲﾒｰｼﾞのｵﾌﾟｼｮﾝが[bin][res][pt][bi][tri][24][32][565][4444][*.pal][q][@]のどれにも当てはまりません:";

    /// <summary>The loading options of one image line.</summary>
    private struct ImageOptions
    {
        public bool Bin;
        public bool Res;
        public Image.Format Format;
        public Image.Filter Filter;
        public string? Palette;
        public int Queue;
        public int AtlasId;
        public int Width;
        public int Height;
        public bool Unknown;
    }

    private static ImageOptions ParseImageOptions(string[] pieces, string listFile, int lineNo, string line)
    {
        var o = new ImageOptions { Format = Image.Format.Default, Filter = Image.Filter.Default, AtlasId = -1 };
        for (int i = 1; i < pieces.Length; i++)
        {
            string piece = pieces[i];
            string p = piece.ToLowerInvariant();
            switch (p)
            {
                case "bin":
                    o.Bin = true;
                    continue;
                case "res":
                    o.Res = true;
                    continue;
                case "pt":
                    o.Filter = Image.Filter.Point;
                    continue;
                case "bi":
                    o.Filter = Image.Filter.Bilinear;
                    continue;
                case "tri":
                    o.Filter = Image.Filter.Trilinear;
                    continue;
                case "24":
                    o.Format = Image.Format.RGB24;
                    continue;
                case "565":
                    o.Format = Image.Format.RGB565;
                    continue;
                case "32":
                    o.Format = Image.Format.ARGB32;
                    continue;
                case "4444":
                    o.Format = Image.Format.ARGB4444;
                    continue;
            }
            if (p.EndsWith(".pal", StringComparison.Ordinal))
            {
                o.Palette = piece;
            }
            else if (p.StartsWith("q+", StringComparison.Ordinal) || p.StartsWith("q-", StringComparison.Ordinal))
            {
                int n = ParseNumber(p[2..], listFile, lineNo, line);
                o.Queue = p[1] == '-' ? -n : n;
            }
            else if (p.StartsWith('@'))
            {
                o.AtlasId = p.Length == 1 ? 0 : ParseNumber(p[1..], listFile, lineNo, line);
            }
            else if (p.Contains('x'))
            {
                bool english = p.StartsWith('e');
                string size = english ? p[1..] : p;
                int x = size.IndexOf('x', StringComparison.Ordinal);
                int w = ParseNumber(size[..x], listFile, lineNo, line);
                int h = ParseNumber(size[(x + 1)..], listFile, lineNo, line);
                if (!english || Language.English())
                {
                    (o.Width, o.Height) = (w, h);
                }
            }
            else
            {
                o.Unknown = true;
            }
        }
        return o;
    }
}
