using System.Globalization;
using Packer;

namespace ContentBuilder;

/// <summary>
/// Every sprite-animation package the game and the framework read, drawn from the manifest: the common, interface,
/// number, battle, body, background, school, loading, title, event, friend and line-up packages and the stock
/// package "duvizuru". Looks the manifest names are drawn by <see cref="Looks"/>; the fighters, number glyphs,
/// backgrounds, the school, the event picture sets and the stock window and balloon by their own code here.
/// </summary>
public static class SpritePackages
{
    /// <summary>The stock package's archive.</summary>
    public const string StockArchive = "duvizuru.dat";

    /// <summary>The event picture sets and the sprites each holds (with their least frame counts).</summary>
    public static readonly (int Set, (int Sprite, int Frames)[] Sprites)[] EventSets =
    [
        (0, [(0, 1), (1, 1)]), (1, [(0, 1), (1, 1)]), (2, [(0, 1), (1, 1)]),
        (3, [(0, 1), (1, 1), (4, 2), (5, 2)]), (11, [(0, 1), (1, 1), (11, 2), (20, 2)]),
    ];

    /// <summary>The manifest with the entries the tables add.</summary>
    public static PackageManifest ReadManifest(string content)
    {
        PackageManifest manifest = PackageManifest.Read(content);
        AddDerived(content, manifest);
        return manifest;
    }

    /// <summary>Builds every package into <paramref name="files"/>, each checked against the manifest.</summary>
    public static void Make(string content, Random random, IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(files);
        PackageManifest manifest = ReadManifest(content);
        NamedPictures.Check(manifest);
        StagePictures.Check(manifest);
        CharacterLooks faces = CharacterLooks.Read(content);
        foreach (string name in PackageManifest.Packages)
        {
            PackageBuilder? made = name switch
            {
                "body" => BodyPackage.Make(content, manifest, random),
                "event" => null,
                _ => MakeDrawn(name, manifest, faces, random),
            };
            if (made != null)
            {
                CheckPoints(content, name, made, manifest);
            }
            byte[] bytes = made?.ToArchive() ?? MakeEvents(manifest, faces, random);
            string archive = name + ".dat";
            PackageCheck.Run(archive, bytes, manifest);
            if (name == BodyPackage.Name)
            {
                MarkerCheck.Run(content, archive, bytes);
            }
            files[archive] = bytes;
        }
    }

    // The manifest's pixel checks of a package: each point shows its look's colour in the pictures as built.
    private static void CheckPoints(string content, string name, PackageBuilder made, PackageManifest manifest)
    {
        foreach (ManifestPoint p in manifest.Points.Where(p => p.Package == name))
        {
            uint want = p.Look == "outline" ? StockPictures.WindowOutline
                : TableView.Read(content, "charas").Rows().FirstOrDefault(r => r("body") == p.Index) is { } chara ? Looks.Elements[Math.Clamp(chara("element"), 0, 3)]
                : throw new ContentException(p.Where, "", $"no character wears body texture {p.Index.ToString(CultureInfo.InvariantCulture)}");
            uint got = p.IsImage
                ? made.Images.TryGetValue(p.Index, out Picture? image) && p.X < image.Width && p.Y < image.Height ? image[p.X, p.Y] : 0
                : made.Sebs.ContainsKey(p.Index) ? made.PixelAt(p.Index, p.Frame, p.X, p.Y) : 0;
            if (got != want)
            {
                throw new ContentException(p.Where, "", string.Create(CultureInfo.InvariantCulture,
                    $"{name} {(p.IsImage ? "image" : "seb")} {p.Index} shows {got:X8} at ({p.X}, {p.Y}) where its {p.Look} colour {want:X8} belongs"));
            }
        }
    }

    // The entries that the tables name: attack pairs and body textures, stage backgrounds, rooms, portraits and icons.
    private static void AddDerived(string content, PackageManifest manifest)
    {
        string tables = TableSources.Folder + "/";
        foreach (ManifestEntry pair in manifest.Of("body").Where(e => e.Extra == "pair").ToList())
        {
            manifest.Add(pair with { Index = pair.Index + 1, Extra = "left" });
        }
        foreach (Func<string, int> move in TableView.Read(content, "attack_motion").Rows())
        {
            int seb = move("seb");
            string where = tables + "attack_motion.tsv move " + move("id").ToString(CultureInfo.InvariantCulture);
            if (seb is 110 or 111 or 130 or 131 or < 0)
            {
                throw new ContentException(where, "", $"the body pair {seb} is one the battle keeps for itself (110 and 130 are never attacks)");
            }
            if (manifest.Find("body", seb) is { } taken && !taken.Use.StartsWith("attack", StringComparison.Ordinal))
            {
                throw new ContentException(where, "", $"the body pair {seb} is already the pose of {taken.Where}");
            }
            if (manifest.Find("body", seb) == null)
            {
                manifest.Add(new ManifestEntry("body", false, seb, BodyPackage.AttackFrames, 0, 0, 6, "attack", "pair", "attack " + move("id").ToString(CultureInfo.InvariantCulture), where));
                manifest.Add(new ManifestEntry("body", false, seb + 1, BodyPackage.AttackFrames, 0, 0, 6, "attack", "left", "attack, left twin", where));
            }
        }
        TableView charas = TableView.Read(content, "charas");
        // A move that uses an item has a pose of its own per character type, its pair moved by twice the type.
        foreach (Func<string, int> move in TableView.Read(content, "attack_motion").Rows())
        {
            string id = move("id").ToString(CultureInfo.InvariantCulture);
            string where = tables + "attack_motion.tsv move " + id;
            foreach (int type in BodyPackage.ItemPoseTypes(move, charas.Ints("type")).Where(t => t > 0))
            {
                int seb = move("seb") + (2 * type);
                foreach (int index in new[] { seb, seb + 1 })
                {
                    string? clash = index is 110 or 111 or 130 or 131 ? "one the battle keeps for itself"
                        : manifest.Find("body", index) is { } taken ? "already the " + taken.Use + " of " + taken.Where : null;
                    if (clash != null)
                    {
                        throw new ContentException(where, "", $"the item pose of character type {type} is body sprite {index}, {clash}");
                    }
                }
                string use = "item pose of move " + id + ", character type " + type.ToString(CultureInfo.InvariantCulture);
                manifest.Add(new ManifestEntry("body", false, seb, BodyPackage.AttackFrames, 0, 0, 6, "attack", "pair", use, where));
                manifest.Add(new ManifestEntry("body", false, seb + 1, BodyPackage.AttackFrames, 0, 0, 6, "attack", "left", use + ", left twin", where));
            }
        }
        foreach (Func<string, int> row in charas.Rows())
        {
            if (row("body") >= 0 && manifest.Find("body", row("body"), true) == null)
            {
                manifest.Add(new ManifestEntry("body", true, row("body"), 0, BodyPackage.TextureWidth, BodyPackage.TextureHeight, 0, "texture", "", "body texture", tables + "charas.tsv"));
            }
        }
        int talks = charas.Ints("talk").Max() + 1;
        int icons = TableView.Read(content, "attack_motion").Ints("icon").Max() + 1;
        foreach ((int index, int least) in new[] { (49, talks), (57, talks), (53, icons) })
        {
            if (manifest.Find("com", index) is { } e && e.Frames < least)
            {
                throw new ContentException(e.Where, "", $"com {index} has {e.Frames} frames but the tables use {least}");
            }
        }
        SourceFile items = SourceFile.Read(content, tables + "stage_item.tsv");
        int sebColumn = Array.IndexOf(items.Rows[0].Text.Split('\t'), "seb");
        foreach ((int line, string text) in items.Rows.Skip(1))
        {
            string cell = text.Split('\t')[sebColumn];
            foreach (string id in cell.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seb) || manifest.Find("game", seb) == null)
                {
                    throw new ContentException(items.Name, SourceFile.RowName(line), $"the item's animation {id} is not a sprite of game.dat that {PackageManifest.Source} lists");
                }
            }
        }
        foreach (int bg in TableView.Read(content, "map_stage").Ints("bgSeb").Distinct().Order())
        {
            if (manifest.Find("bg", bg) == null)
            {
                manifest.Add(new ManifestEntry("bg", false, bg, 1, 240, 180, 0, "background", "", "stage background", tables + "map_stage.tsv"));
            }
        }
        foreach (Func<string, int> room in TableView.Read(content, "heya").Rows())
        {
            for (int s = room("seb"); s <= room("seb") + 1; s++)
            {
                if (manifest.Find("gakkou", s) == null)
                {
                    manifest.Add(new ManifestEntry("gakkou", false, s, 3, 0, 0, 0, "room", string.Join(',', room("type"), room("id"), room("size")), "room " + room("id").ToString(CultureInfo.InvariantCulture), tables + "heya.tsv"));
                }
            }
        }
        foreach ((int set, (int sprite, int frames)[] sprites) in EventSets)
        {
            foreach ((int sprite, int frames) in sprites)
            {
                manifest.Add(new ManifestEntry("event", false, EventIndex(set, sprite), frames, sprite == 0 ? 240 : 0, sprite == 0 ? 180 : 0, 0, "scene", "", "event picture set " + set.ToString(CultureInfo.InvariantCulture), "event picture sets"));
            }
        }
    }

    /// <summary>The manifest's index of sprite <paramref name="sprite"/> of event picture set <paramref name="set"/>.</summary>
    public static int EventIndex(int set, int sprite) => (set * 100) + sprite;

    // A package whose entries are all drawn looks, with the packages' own special pictures.
    private static PackageBuilder MakeDrawn(string name, PackageManifest manifest, CharacterLooks faces, Random random)
    {
        int sheetBase = name == "duvizuru" ? 40 : 0;
        var package = new PackageBuilder(name + ".dat", sheetBase);
        uint hue = Jitter(Looks.Hues[Array.IndexOf(PackageManifest.Packages, name) % Looks.Hues.Length], random);
        foreach (ManifestEntry e in manifest.Of(name, images: true))
        {
            (int w, int h) = e.Width > 0 ? (e.Width, e.Height) : Looks.DefaultSize(e.Look, e.Extra);
            package.AddImage(e.Index, e.Look switch
            {
                "languagenames" => StockPictures.LanguageNames(w, h),
                "windowtiles" => StockPictures.WindowTiles(hue),
                _ => Looks.Draw(e.Look, 0, 1, w, h, hue, e.Extra),
            });
        }
        foreach (ManifestEntry e in manifest.Of(name))
        {
            uint tint = Looks.Hues[(e.Index + Array.IndexOf(PackageManifest.Packages, name)) % Looks.Hues.Length];
            tint = Picture.Mix(hue, tint, 0.6);
            SebBuilder seb = e.Look switch
            {
                "digits" => NumberSheets.Sheet(package, e.Index, tint),
                "plates" => NumberSheets.Plates(package, e.Frames),
                "background" => Scenery.Background(package, e, random),
                "school" => Scenery.School(package, e),
                "room" => Scenery.Room(package, e, tint),
                "letters" => Letters(package, e.Extra, tint),
                "aura" => BattleLooks.Aura(package, e),
                "preaura" => BattleLooks.PreAura(package, e, tint),
                "elements" => BattleLooks.ElementMarks(package, e),
                "items" => ItemIcons.Sheet(package, e),
                "friendlooks" => FriendLooks.Sheet(package, e),
                "club" => ClubLooks.Sheet(package, e),
                "menu" => MenuLooks.Sheet(package, e),
                "caption" => Caption(package, e, tint),
                "textarea" => TextArea(package, e, tint),
                "balloon" => StockPictures.Balloon(package),
                "stockwindow" => StockPictures.Window(package, tint),
                "padglyphs" => StockPictures.PadGlyphs(package, e.Index),
                "videobutton" => StoryLooks.VideoButton(package, e),
                "globe" => StoryLooks.Globe(package, e),
                _ when TeamLooks.Draws(e.Look) => TeamLooks.Sheet(package, e),
                _ when BannerLooks.Draws(e.Look) => BannerLooks.Sheet(package, e),
                _ when GaugeLooks.Draws(e.Look) => GaugeLooks.Sheet(package, e),
                _ when SymbolLooks.Draws(e.Look) => SymbolLooks.Sheet(package, e, tint),
                "portrait" => Drawn(package, e, tint, faces),
                _ => Drawn(package, e, tint),
            };
            package.AddSeb(e.Index, seb);
        }
        return package;
    }

    /// <summary>A look drawn frame by frame, each frame one cut on layer 0 (pictures over a sheet's side split into bands).</summary>
    public static SebBuilder Drawn(PackageBuilder package, ManifestEntry e, uint tint, CharacterLooks? faces = null)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int frames = Math.Max(1, e.Frames);
        // A placement word, "@" and frame numbers placing only those frames so (the others stand at the point).
        string[] place = e.Extra.Split('@', 2);
        string placement = place[0] is "centred" or "centred-x" or "foot" or "right" ? place[0] : "";
        HashSet<int>? placed = place.Length == 2 && placement.Length > 0
            ? [.. place[1].Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture))]
            : null;
        var pictures = new List<Picture>();
        for (int f = 0; f < frames; f++)
        {
            (int w, int h) = e.SizeOf(f);
            if (w == 0)
            {
                (w, h) = Looks.FrameSize(e.Look, e.LookExtra, f);
            }
            pictures.Add(e.Look == "window" ? Window(w, h, tint, f)
                : e.Look == "portrait" && faces != null ? Face(w, h, faces.OfPortrait(f))
                : Looks.Draw(e.Look, f, frames, w, h, tint, placement.Length > 0 ? "" : e.LookExtra));
        }
        int bands = pictures.Max(p => (p.Height + PackageBuilder.SheetSize - 1) / PackageBuilder.SheetSize);
        var seb = new SebBuilder(frames, Math.Max(bands, Math.Max(1, e.Layers)));
        // Pictures drawn about their point stand centred on it; "centred-x" centres a picture across only, its top on the
        // point; "foot" centres it across and stands it on the point, as a figure stands on its feet; "right" ends it
        // at the point, as a mark written before a number; "@1,2" after the
        // word places only those frames so. The title's logo and the loading ring are drawn about the middle of their
        // top edge; the title scene's fighter overlays (frames 4 and 5) stand on their point, centred across.
        for (int f = 0; f < frames; f++)
        {
            bool here = placed?.Contains(f) ?? true;
            bool centred = e.Look is "effect" or "spinner" or "shadow" or "ripple" || (here && placement == "centred");
            bool foot = here && placement == "foot";
            bool standing = e.Look == "titlescene" && f >= Looks.TitleOverlayFrame;
            bool across = centred || foot || standing || (here && placement == "centred-x") || e.Look is "logo" or "ring";
            Picture p = pictures[f];
            int x = here && placement == "right" ? -p.Width : across ? -p.Width / 2 : 0;
            int y = centred ? -p.Height / 2 : foot || standing ? -p.Height : 0;
            for (int b = 0, top = 0; top < p.Height; b++, top += PackageBuilder.SheetSize - 16)
            {
                int bh = Math.Min(p.Height - top, PackageBuilder.SheetSize - 16);
                seb.Cut(f, b, package.Place(Crop(p, 0, top, p.Width, bh)), x, y + top);
            }
            if (e.Look == "button" && e.Layers >= 2 && bands == 1)
            {
                // The caption's place: an invisible record over the button that the caption is centred in.
                seb.Shape(f, 1, -2, x, y, p.Width, p.Height, 0x00FFFFFF);
            }
        }
        return seb;
    }

    /// <summary>A part of a picture.</summary>
    public static Picture Crop(Picture p, int x, int y, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(p);
        var c = new Picture(w, h);
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++)
            {
                c[i, j] = p[x + i, y + j];
            }
        }
        return c;
    }

    // A framed window: a title band, a body panel and, for the standard size, the inner box the text goes in.
    private static Picture Window(int w, int h, uint tint, int frame)
    {
        var p = new Picture(w, h);
        if (h == StandardWindowHeight)
        {
            // The standard window's face carries white texts below its inner box (a hint, a page count) and the
            // filled window's title on its band: both are dark enough for white to read on.
            uint face = Contrast.Under(Picture.Mix(Looks.Hues[(frame + 5) % Looks.Hues.Length], Looks.White, 0.2), Looks.White);
            p.Box(0, 0, w, h, Contrast.Under(Picture.Mix(face, Looks.White, 0.25), Looks.White), face, Looks.Ink);
            // Only the filled window (frame 4) has its title written on it; the others' titles stand in the top bar.
            if (frame == FilledWindowFrame)
            {
                TitleBand(p, StandardTitleMiddle, tint);
            }
            else
            {
                // the inner box: 13 from the sides, 14 from the top, 42 from the bottom; the filled window's screens
                // draw their own boxes on its face
                p.Box(13, 14, w - 26, h - 56, 0xFFFFFFF0, 0xF4F6FAF0, Picture.Mix(tint, Looks.Ink, 0.4));
            }
        }
        else if (h > PageTop)
        {
            // A full page, drawn one unit above the top bar's foot: the page's title is written 10 units below the
            // top bar in the 10-unit font, so its band is centred 16 units down the page.
            uint face = Picture.Mix(Looks.Hues[(frame + 5) % Looks.Hues.Length], Looks.White, 0.55);
            p.Box(0, 0, w, h, Picture.Mix(face, Looks.White, 0.5), face, Looks.Ink);
            TitleBand(p, PageTitleMiddle, tint);
            p.Box(6, PageTop, w - 12, h - PageTop - 8, 0xFFFFFFE8, 0xF0F2F8E8, Picture.Mix(tint, Looks.Ink, 0.4));
        }
        else
        {
            uint face = Picture.Mix(Looks.Hues[(frame + 5) % Looks.Hues.Length], Looks.White, 0.55);
            p.Box(0, 0, w, h, Picture.Mix(face, Looks.White, 0.5), face, Looks.Ink);
            p.Box(2, 2, w - 4, 10, Picture.Mix(tint, Looks.White, 0.3), tint, Picture.Mix(tint, Looks.Ink, 0.5));
            p.Box(6, 16, w - 12, h - 24, 0xFFFFFFE8, 0xF0F2F8E8, Picture.Mix(tint, Looks.Ink, 0.4));
        }
        return p;
    }

    /// <summary>The height of the standard window, whose title band lies about <see cref="StandardTitleMiddle"/>.</summary>
    public const int StandardWindowHeight = 200;

    /// <summary>The standard window's frame drawn filled, with no inner box of its own.</summary>
    public const int FilledWindowFrame = 4;

    /// <summary>How far down the standard window the filled window's title is written, about its middle.</summary>
    public const int StandardTitleMiddle = 13;

    /// <summary>How far down a full page its title's middle lies.</summary>
    public const int PageTitleMiddle = 16;

    /// <summary>Where a full page's inner box begins, below its title band.</summary>
    public const int PageTop = PageTitleMiddle + (TitleBandHeight / 2) + 3;

    /// <summary>The height of a window's title band.</summary>
    public const int TitleBandHeight = 16;

    // The band the window's white title is written on, centred on the title's middle, dark enough for white.
    private static void TitleBand(Picture p, int middle, uint tint)
    {
        uint bottom = Contrast.Under(tint, Looks.White);
        uint top = Contrast.Under(Picture.Mix(tint, Looks.White, 0.3), Looks.White);
        p.Box(2, middle - (TitleBandHeight / 2), p.Width - 4, TitleBandHeight, top, bottom, Picture.Mix(bottom, Looks.Ink, 0.5));
    }

    // A caption of Latin letters, one letter per layer, the letters placed by each layer's offset.
    private static SebBuilder Letters(PackageBuilder package, string text, uint tint)
    {
        const int Scale = 2;
        int advance = (Glyphs.Width + 2) * Scale;
        var seb = new SebBuilder(1, Math.Max(5, text.Length));
        int left = -(text.Length * advance) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            var p = new Picture((Glyphs.Width * Scale) + 2, (Glyphs.Height * Scale) + 2);
            p.Text(1, 1, text[i].ToString(), Picture.Mix(tint, Looks.White, 0.3), Scale);
            p.Outline(Looks.Ink);
            seb.Cut(0, i, package.Place(p), left + (i * advance), -p.Height / 2);
        }
        return seb;
    }

    // A plate with its caption box on layer 1, where the screen writes the caption.
    private static SebBuilder Caption(PackageBuilder package, ManifestEntry e, uint tint)
    {
        var seb = new SebBuilder(Math.Max(1, e.Frames), 2);
        for (int f = 0; f < seb.Frames; f++)
        {
            var p = new Picture(e.Width, e.Height);
            p.Box(0, 0, e.Width, e.Height, Picture.Mix(tint, Looks.White, 0.5), tint, Looks.Ink);
            seb.Cut(f, 0, package.Place(p), 0, 0);
            seb.Shape(f, 1, -2, 4, 4, e.Width - 8, e.Height - 8, 0xFFFFFFF8);
        }
        return seb;
    }

    // A window whose layer 1 is the text area (the size the manifest's parameter gives), centred in it.
    private static SebBuilder TextArea(PackageBuilder package, ManifestEntry e, uint tint)
    {
        // "WxH" centres the text area; "WxH@X,Y" places it (the talk window keeps its right part for the portrait).
        string[] placed = e.Extra.Split('@');
        string[] size = placed[0].Split('x');
        int tw = int.Parse(size[0], CultureInfo.InvariantCulture);
        int th = int.Parse(size[1], CultureInfo.InvariantCulture);
        int tx = (e.Width - tw) / 2, ty = (e.Height - th) / 2;
        if (placed.Length > 1)
        {
            string[] at = placed[1].Split(',');
            tx = int.Parse(at[0], CultureInfo.InvariantCulture);
            ty = int.Parse(at[1], CultureInfo.InvariantCulture);
        }
        var seb = new SebBuilder(1, 2);
        var p = new Picture(e.Width, e.Height);
        p.Box(0, 0, e.Width, e.Height, Picture.Mix(tint, Looks.White, 0.6), Picture.Mix(tint, Looks.White, 0.3), Looks.Ink);
        seb.Cut(0, 0, package.Place(p), 0, 0);
        seb.Shape(0, 1, -2, tx, ty, tw, th, 0xFFFFFFF0);
        return seb;
    }

    private static byte[] MakeEvents(PackageManifest manifest, CharacterLooks faces, Random random)
    {
        var archive = new ArchiveBuilder();
        foreach ((int set, (int sprite, int frames)[] sprites) in EventSets)
        {
            var package = new PackageBuilder("event.dat", 0, "e" + set.ToString(CultureInfo.InvariantCulture) + "_");
            foreach ((int sprite, int frames) in sprites)
            {
                ManifestEntry e = manifest.Find("event", EventIndex(set, sprite))!;
                package.AddSeb(sprite, Scenery.EventPicture(package, e, set, sprite, faces, random));
            }
            string id = set.ToString(CultureInfo.InvariantCulture);
            package.AddTo(archive, "img" + id + ".inf", "seb" + id + ".inf");
        }
        return archive.ToArray();
    }

    // A portrait frame: the face of the character that wears it.
    private static Picture Face(int w, int h, CharacterLook look)
    {
        var p = new Picture(w, h);
        Looks.Portrait(p, look);
        return p;
    }

    /// <summary>A colour nudged by the seeded generator, alpha kept.</summary>
    public static uint Jitter(uint colour, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        uint result = colour & 0xFF;
        for (int shift = 24; shift >= 8; shift -= 8)
        {
            int c = (int)((colour >> shift) & 0xFF) + random.Next(-12, 13);
            result |= (uint)Math.Clamp(c, 0, 255) << shift;
        }
        return result;
    }
}
