using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Resource;

/// <summary>
/// Loading the resources a package's lists name. Making images, Sebs and sounds touches engine objects, so it runs
/// on the main thread in slices of about <see cref="YieldTime"/>, each queued there while the loading thread waits;
/// frames go on between slices. A resource that cannot be made is logged and leaves its slot empty.
/// </summary>
public partial class ResourceManager
{
    /// <summary>The slice length of loading when nothing sets another, in milliseconds.</summary>
    public const int DefaultYieldTime = 150;

    /// <summary>The slice length of the per-image operations and of disposing, in milliseconds.</summary>
    public const int AsyncYieldTime = 200;

    private static volatile int yieldTime_ = DefaultYieldTime;

    /// <summary>The slice length of loading in milliseconds.</summary>
    public static int YieldTime
    {
        get => yieldTime_;
        set => yieldTime_ = value;
    }

    /// <summary>
    /// Runs one slice on the main thread and waits for it (at once there, or without an application); tests put a
    /// queue of their own here.
    /// </summary>
    internal static Action<Action> MainThreadRunner { get; set; } = RunOnMainThread;

    /// <summary>One list line as loading sees it: the index it gave (-1: none yet) and its spec.</summary>
    private readonly record struct Line(int Index, string? Spec);

    /// <summary>A list line that made nothing: its kind (<see cref="RES_IMAGE"/> ...), its file (a sound's whole spec) and why.</summary>
    public sealed record LoadFailure(int Kind, string File, Exception Error);

    private readonly List<LoadFailure> failures_ = [];

    /// <summary>
    /// The lines that made nothing since the package was last emptied, in the order they were tried; each was also
    /// logged when it failed. A tool that must refuse a package with a broken resource reads them here.
    /// </summary>
    public IReadOnlyList<LoadFailure> LoadFailures
    {
        get
        {
            lock (failures_)
            {
                return [.. failures_];
            }
        }
    }

    /// <summary>
    /// Loads the resources the lists name and blocks until done. On a loaded package only the "../" entries are
    /// loaded, from this archive under their bare names. The archive stays the caller's.
    /// </summary>
    /// <exception cref="FormatException">A list line holds a malformed number or an index outside 0 to 65535; what was loaded stays, the package is not loaded.</exception>
    public void LoadStart(JarInflater jar, int version)
    {
        ArgumentNullException.ThrowIfNull(jar);
        loadOption_ = version;
        Enlist();
        bool first = !loaded_;
        Line[][] lines = new Line[RES_MAX][];
        if (first)
        {
            loadCnt_ = 0;
            for (int kind = 0; kind < RES_MAX; kind++)
            {
                lines[kind] = ParseLines(kind);
            }
            img = new Image?[lines[RES_IMAGE].Length];
            Volatile.Write(ref seb, new Seb?[lines[RES_SEB].Length]);
            sound = new SoundBase?[lines[RES_SOUND].Length];
        }
        else
        {
            for (int kind = 0; kind < RES_MAX; kind++)
            {
                lines[kind] = [.. list_[kind].Select((spec, i) => new Line(i, spec))];
            }
        }

        var state = new LoadState(jar, lines);
        while (state.Remaining)
        {
            MainThreadRunner(() => LoadSlice(state));
        }

        if (first)
        {
            Reindex(lines);
        }
        ApplyOptionFiles(jar);
        PackAtlases();
        loaded_ = true;
    }

    /// <summary>Loads the resources held in archive bytes.</summary>
    public void LoadStart(byte[] data, int version)
    {
        ArgumentNullException.ThrowIfNull(data);
        var jar = new JarInflater(data);
        try
        {
            LoadStart(jar, version);
        }
        finally
        {
            jar.Close();
        }
    }

    /// <summary>The decoded image of encoded bytes (<see cref="Image.Load(byte[], Image.Format, Image.Filter)"/>).</summary>
    public static Image LoadImage(byte[] bytes, Image.Format format, Image.Filter filter) => Image.Load(bytes, format, filter);

    public static Image LoadImage(InputStream stream, Image.Format format, Image.Filter filter) => Image.Load(stream, format, filter);

    /// <summary>A Seb from the bytes of a Seb file.</summary>
    public static Seb LoadSeb(byte[] bytes) => new(bytes);

    public static Seb LoadSeb(InputStream stream) => new(stream);

    /// <summary>The sound of a packaged path: an Ogg Vorbis clip for kind <see cref="SOUND_OGG"/>, none for the other kinds.</summary>
    public static SoundBase? LoadSound(string name, int kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        name = Config.ConvertExtension(name);
        return kind == SOUND_OGG ? SoundOGG.Load(name) : null;
    }

    /// <summary>Sounds come only from the packaged audio resources.</summary>
    public static SoundBase LoadSound(byte[] bytes, int kind) =>
        throw new NotSupportedException("loadSound:バイナリからのロードは対応していません。");

    public static SoundBase LoadSound(InputStream stream, int kind) =>
        throw new NotSupportedException("loadSound:ストリームからのロードは対応していません。");

    private static void RunOnMainThread(Action action)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            action();
            return;
        }
        app.RunOnUiThread(action, true);
    }

    /// <summary>Where a load stands between slices: the archive, the lines and the three cursors.</summary>
    private sealed class LoadState(JarInflater jar, Line[][] lines)
    {
        public readonly JarInflater Jar = jar;
        public readonly Line[][] Lines = lines;
        public readonly int[] Cursor = new int[3];

        /// <summary>The Seb file of each line position, for the copies of a file named again.</summary>
        public readonly string?[] SebFiles = new string?[lines[RES_SEB].Length];

        public bool Remaining =>
            Cursor[RES_IMAGE] < Lines[RES_IMAGE].Length || Cursor[RES_SEB] < Lines[RES_SEB].Length
            || Cursor[RES_SOUND] < Lines[RES_SOUND].Length;
    }

    /// <summary>
    /// One slice: images, then Sebs, then sounds from their cursors on; after a resource that loaded, the slice ends
    /// once <see cref="YieldTime"/> has passed. Skipped and failed lines never end it.
    /// </summary>
    private void LoadSlice(LoadState state)
    {
        long start = JSystem.CurrentTimeMillis();
        for (int kind = RES_IMAGE; kind <= RES_SOUND; kind++)
        {
            Line[] lines = state.Lines[kind];
            while (state.Cursor[kind] < lines.Length)
            {
                int pos = state.Cursor[kind];
                Line line = lines[pos];
                bool made = CheckFileEffective(line.Spec) && LoadLine(state, kind, pos, line.Spec!);
                state.Cursor[kind]++;
                loadCnt_++;
                if (made && JSystem.CurrentTimeMillis() - start >= yieldTime_)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Loads one line into its position; false when nothing was made. Only a malformed number escapes.</summary>
    private bool LoadLine(LoadState state, int kind, int pos, string spec)
    {
        string what = kind == RES_SOUND ? spec : GetFileName(spec).Split(',')[0].Trim();
        try
        {
            switch (kind)
            {
                case RES_IMAGE:
                    return Put(img ??= [], pos, LoadImageLine(state.Jar, spec, pos));
                case RES_SEB:
                    return Put(seb, pos, LoadSebLine(state, spec, pos));
                default:
                    return Put(sound, pos, LoadSoundLine(spec));
            }
        }
        catch (ListFileException)
        {
            throw;
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            string label = kind switch
            {
                RES_IMAGE => "loadImageに失敗:",
                RES_SEB => "loadSebに失敗:",
                _ => "loadSoundに失敗:",
            };
            Log.Error(label + what, e);
            lock (failures_)
            {
                failures_.Add(new LoadFailure(kind, what, e));
            }
            return false;
        }
    }

    private static bool Put<T>(T?[] slots, int pos, T? made)
        where T : class
    {
        if (made == null)
        {
            return false;
        }
        // The finished resource is published before the one it replaces is let go, so that a reader on another
        // thread finds the slot holding one or the other, never a half-made one.
        T? replaced = slots[pos];
        Volatile.Write(ref slots[pos], made);
        Release(replaced);
        return true;
    }

    private static void Release(object? replaced)
    {
        switch (replaced)
        {
            case Image image:
                image.Dispose();
                break;
            case Seb s:
                s.Dispose();
                break;
            case SoundBase s:
                s.Dispose();
                break;
        }
    }

    private string ListLabel(int kind) => listFile_[kind];

    private Image? LoadImageLine(JarInflater jar, string spec, int pos)
    {
        string[] pieces = [.. GetFileName(spec).Split(',').Select(p => p.Trim())];
        string file = pieces[0];
        ImageOptions o = ParseImageOptions(pieces, ListLabel(RES_IMAGE), pos + 1, spec);
        if (o.Unknown && Config.PRINT)
        {
            Log.Info(UnknownImageOption + spec);
        }

        Image? image;
        if (rsId_ != -1)
        {
            image = new Image(rsId_, rcId_, file, o.Palette, o.Format, o.Filter);
            image.useBin_ = o.Bin;
        }
        else if (o.Res)
        {
            image = new Image((jar.GetDirectory() ?? "") + file, o.Palette, o.Format, o.Filter);
        }
        else if (loaded_ && !Has(jar, file))
        {
            return null;
        }
        else
        {
            byte[] bytes = jar.GetData(file) ?? throw new FileNotFoundException("no " + file + " in the archive", file);
            if (o.Bin)
            {
                image = new Image(Palette(jar, bytes, o.Palette), o.Format, o.Filter) { useBin_ = true };
            }
            else
            {
                image = FromAtlas(file, bytes) ?? (KeepImageSources
                    ? new Image(Palette(jar, bytes, o.Palette), o.Format, o.Filter)
                    : Image.Load(Palette(jar, bytes, o.Palette), o.Format, o.Filter));
            }
        }

        image.Resource = this;
        image.SetStandardResolution(o.Width, o.Height);
        image.renderQueue_ = o.Queue;
        image.imageAtlasId_ = o.AtlasId;
        if ((recordNameBits_ & 1) != 0)
        {
            image.name = file;
        }
        return image;
    }

    private static bool Has(JarInflater jar, string file) => jar.GetSize(file) != -1;

    private static byte[] Palette(JarInflater jar, byte[] bytes, string? palette)
    {
        if (palette != null && jar.GetData(palette) is { } colours)
        {
            return Image.OverwritePaletteData(bytes, colours) ?? bytes;
        }
        return bytes;
    }

    private Image? FromAtlas(string file, byte[] bytes)
    {
        ImageAtlasManager atlases = ImageAtlasManager.GetInstance();
        if (!atlases.IsLoadAtlas)
        {
            return null;
        }
        Image? found = null;
        if (!string.IsNullOrEmpty(folderName_))
        {
            found = atlases.LoadImageFromAtlas(folderName_ + "/" + file, bytes);
        }
        return found ?? atlases.LoadImageFromAtlas(file, bytes);
    }

    private Seb? LoadSebLine(LoadState state, string spec, int pos)
    {
        string[] pieces = [.. GetFileName(spec).Split(',').Select(p => p.Trim())];
        string file = pieces[0];
        bool u = false, v = false;
        int cache = 0;
        for (int i = 1; i < pieces.Length; i++)
        {
            string p = pieces[i];
            if (p.StartsWith('u'))
            {
                u = true;
            }
            else if (p.StartsWith('v'))
            {
                v = true;
            }
            else if (p.StartsWith('c'))
            {
                cache = ParseNumber(p[1..], ListLabel(RES_SEB), pos + 1, spec);
            }
        }

        state.SebFiles[pos] = file;
        Seb? made = null;
        for (int earlier = 0; earlier < pos && made == null; earlier++)
        {
            if (string.Equals(state.SebFiles[earlier], file, StringComparison.Ordinal) && seb[earlier] is { } shared)
            {
                made = new Seb(shared);
            }
        }
        if (made == null)
        {
            if (loaded_ && !Has(state.Jar, file))
            {
                return null;
            }
            made = LoadSeb(state.Jar.GetData(file) ?? throw new FileNotFoundException("no " + file + " in the archive", file));
        }

        if ((recordNameBits_ & 2) != 0)
        {
            made.SetName(file);
        }
        made.Resource = this;
        made.Reverse(u, v);
        if (cache > 0)
        {
            made.SetCacheSize(cache);
        }
        return made;
    }

    private SoundBase? LoadSoundLine(string spec)
    {
        string name = Config.ConvertExtension(GetFileName(spec).ToLowerInvariant());
        int kind = Array.FindIndex(SOUND_EXT, e => name.EndsWith("." + e, StringComparison.Ordinal));
        if (kind < 0)
        {
            return null;
        }
        SoundBase? made = LoadSound((directory_ ?? "") + name, kind);
        if (made != null && (recordNameBits_ & 4) != 0)
        {
            made.SetName(name);
        }
        return made;
    }

    /// <summary>Splits each line of a kind at its TAB into its index (checked) and spec.</summary>
    private Line[] ParseLines(int kind)
    {
        string?[] list = list_[kind];
        var lines = new Line[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string text = list[i] ?? "";
            string[] parts = text.Split('\t');
            if (parts.Length >= 2)
            {
                string label = listFile_[kind];
                int index = ParseNumber(parts[0].Trim(), label, i + 1, text);
                if (index is < 0 or > MaxIndex)
                {
                    throw new ListFileException(label, i + 1, text, "the index " + index + " is outside 0 to " + MaxIndex);
                }
                lines[i] = new Line(index, parts[1].Trim());
            }
            else
            {
                lines[i] = new Line(-1, text.Trim());
            }
        }
        return lines;
    }

    /// <summary>
    /// Moves each line's spec, and each loaded object, from its line position to its index: lines without one take,
    /// in order, the smallest number no other line holds; a later line wins over an earlier one of the same index.
    /// </summary>
    private void Reindex(Line[][] lines)
    {
        for (int kind = 0; kind < RES_MAX; kind++)
        {
            Line[] l = lines[kind];
            int[] index = Indexes(l);
            int length = l.Length;
            foreach (int i in index)
            {
                length = Math.Max(length, i + 1);
            }
            var specs = new string?[length];
            for (int pos = 0; pos < l.Length; pos++)
            {
                specs[index[pos]] = l[pos].Spec;
            }
            list_[kind] = specs;
            switch (kind)
            {
                case RES_IMAGE:
                    img = Move(img ?? [], index, length);
                    break;
                case RES_SEB:
                    Volatile.Write(ref seb, Move(seb, index, length));
                    break;
                case RES_SOUND:
                    sound = Move(sound, index, length);
                    break;
            }
        }
    }

    private static int[] Indexes(Line[] lines)
    {
        var taken = new HashSet<int>();
        foreach (Line line in lines)
        {
            if (line.Index >= 0)
            {
                taken.Add(line.Index);
            }
        }
        var index = new int[lines.Length];
        int next = 0;
        for (int pos = 0; pos < lines.Length; pos++)
        {
            if (lines[pos].Index >= 0)
            {
                index[pos] = lines[pos].Index;
                continue;
            }
            while (taken.Contains(next))
            {
                next++;
            }
            index[pos] = next;
            taken.Add(next);
        }
        return index;
    }

    private static T?[] Move<T>(T?[] byLine, int[] index, int length)
        where T : class
    {
        var moved = new T?[length];
        for (int pos = 0; pos < byLine.Length; pos++)
        {
            // A later line of the same index wins, also when it made nothing; what the earlier one made is let go.
            Release(moved[index[pos]]);
            moved[index[pos]] = byLine[pos];
        }
        return moved;
    }

    /// <summary>Gives each image the block data of its option file ("name.opt") when the archive has one.</summary>
    private void ApplyOptionFiles(JarInflater jar)
    {
        Image?[] images = img ?? [];
        string?[] specs = list_[RES_IMAGE];
        for (int i = 0; i < images.Length && i < specs.Length; i++)
        {
            if (images[i] is not { } image || specs[i] is not { } spec)
            {
                continue;
            }
            string option;
            try
            {
                option = Image.GetOptionFile(GetFileName(spec))!;
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (Has(jar, option) && jar.GetData(option) is { } bytes)
            {
                try
                {
                    image.LoadOptimize(bytes, images);
                }
                catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException)
                {
                    // A damaged option file costs the image its block data, not the package its load.
                    Log.Error("loadImageに失敗:" + option, e);
                }
            }
        }
    }

    /// <summary>Puts the images that ask for an atlas, and have no place yet, into their atlases in one main-thread task.</summary>
    private void PackAtlases()
    {
        ImageAtlasManager atlases = ImageAtlasManager.GetInstance();
        if (!atlases.IsEnable())
        {
            return;
        }
        var groups = new SortedDictionary<int, List<Image>>();
        foreach (Image? image in img ?? [])
        {
            if (image is { imageAtlasId_: not -1, atlasRegion_: null })
            {
                if (!groups.TryGetValue(image.imageAtlasId_, out List<Image>? group))
                {
                    groups[image.imageAtlasId_] = group = [];
                }
                group.Add(image);
            }
        }
        if (groups.Count == 0)
        {
            return;
        }
        MainThreadRunner(() =>
        {
            foreach ((int id, List<Image> group) in groups)
            {
                atlases.ImageToAtlas(id, -1, [.. group], null);
            }
        });
    }
}
