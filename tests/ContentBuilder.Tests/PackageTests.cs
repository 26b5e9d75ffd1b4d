/*
 * Builds the content and checks the finished packages against the manifest, the tables and the
 * builder's constants. Tests that only read share one lazy build through Files, Manifest and Read;
 * tests that edit sources or write output use the instance's own folder_, so their changes stay
 * out of the shared build. Read turns a package into its Sebs by index, and Tex picks one layer's
 * texture id, which is how the frame tests tell pictures from markers. The last tests draw a
 * contact sheet, first with the builder's own painter and then through the framework on a headless
 * device.
 */
using DuvizUrurary;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Engine.Media;
using Engine.Rendering;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The sprite-animation packages read back as the game reads them: the packaged record store and asset reader
/// unscramble each archive, the list files name every picture and animation by index, the Seb reader loads every
/// animation and the engine's codec every picture, and each package holds what the manifest lists.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// Made once, on first use, for the tests that only read. The folder is held beside the files
    /// because the manifest and the tables are still read from its Content, so a test must not
    /// write there.
    /// </summary>
    private static readonly Lazy<(ContentFolder Folder, SortedDictionary<string, byte[]> Files)> Built = new(() =>
    {
        var folder = new ContentFolder();
        return (folder, folder.Builder().Make());
    });

    private readonly ContentFolder folder_ = new();

    /// <summary>
    /// The static state outlives the test instance and is reset here, before the folder it may
    /// point into goes away. Built is left alone, since other tests still read it.
    /// </summary>
    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    private static SortedDictionary<string, byte[]> Files => Built.Value.Files;

    private static PackageManifest Manifest => SpritePackages.ReadManifest(Built.Value.Folder.Content);

    private static PackageCheck.Contents Read(string package) => PackageCheck.Read(package + ".dat", Files[package + ".dat"]);

    /// <summary>
    /// An id of 0 or more is a picture; the markers, rectangles and TEXID_NONE are negative. The
    /// layer must have a record, as a null one throws here.
    /// </summary>
    private static int Tex(Seb seb, int frame, int layer) => seb.GetSprite(frame, layer)![Seb.SP_TEX_ID];

    [Fact]
    public void Every_package_comes_out_of_its_scrambled_archive_through_the_game_s_readers_and_holds_its_manifest()
    {
        folder_.Build();
        string user = Path.Combine(folder_.Root, "user");
        Directory.CreateDirectory(user);
        // Both sources are set before SetupPackagedData and the first read, so the readers find
        // this test's user folder and the output just built.
        Storage.DataPathSource = () => user;
        AssetReader.PackagedFolderSource = () => folder_.Output;
        AppData.SetupPackagedData();
        PackageManifest manifest = SpritePackages.ReadManifest(folder_.Content);
        var codec = new RaylibImageCodec();
        // the packages of the packaged record store, by record number, and the others by name
        foreach ((int record, string name) in new[] { (2, "title"), (3, "com"), (4, "event"), (5, "num"), (6, "game"), (9, "body"), (10, "bg"), (11, "interface"), (12, "gakkou") })
        {
            byte[] bytes = RecordStore.ReadRecord(1, record);
            // Run holds the bytes against the manifest, where Read only loads them, so a package
            // that loads but lacks a listed sprite fails here.
            PackageCheck.Run(name + ".dat", bytes, manifest);
        }
        foreach (string name in new[] { "load", "friend", "lineup_layout", "duvizuru" })
        {
            byte[] bytes = Storage.Read(Storage.MEDIA_RESOURCE, false, name + ".dat")!;
            Assert.NotNull(bytes);
            PackageCheck.Run(name + ".dat", bytes, manifest);
            // These packages are read by file name rather than record number, and their listed
            // pictures are also decoded here to show that the bytes are whole.
            using var jar = new JarInflater(bytes);
            foreach (string file in PackageCheck.Read(name + ".dat", bytes).ImageFiles.Values)
            {
                byte[] png = jar.GetData(file)!;
                Assert.Equal("PNG", RaylibImageCodec.DetectFormat(png));
                ImageData image = codec.Decode(png);
                Assert.True(image.Width > 0 && image.Height > 0, $"{name} {file}");
            }
        }
        Assert.Contains(manifest.Entries, e => e.Package == "body" && e.Use.StartsWith("attack", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_picture_of_every_package_decodes_with_the_engine_s_codec_by_its_bytes()
    {
        var codec = new RaylibImageCodec();
        foreach (string package in PackageManifest.Packages)
        {
            using var jar = new JarInflater(Files[package + ".dat"]);
            foreach (string file in jar.GetFiles()!.Where(f => f.EndsWith(".png", StringComparison.Ordinal)))
            {
                byte[] png = jar.GetData(file)!;
                Assert.Equal("PNG", RaylibImageCodec.DetectFormat(png));
                ImageData image = codec.Decode(png);
                // A picture over SheetSize passes only if the manifest entry found for its number
                // states exactly its size. The number is the first three characters of the file
                // name, 014.png giving 14. For event the condition stops before the parse, so its
                // file names need not start with digits and its pictures must keep to the sheet
                // limit.
                bool listedLarger = package != "event" && Manifest.Find(package, int.Parse(file[..3], System.Globalization.CultureInfo.InvariantCulture), true) is { } e
                    && (e.Width, e.Height) == (image.Width, image.Height);
                Assert.True((image.Width <= PackageBuilder.SheetSize && image.Height <= PackageBuilder.SheetSize) || listedLarger, $"{package} {file}");
            }
        }
    }

    [Fact]
    public void Every_pose_has_six_layers_with_the_ground_on_0_and_the_head_point_on_5_and_its_left_twin_mirrors_it()
    {
        PackageCheck.Contents body = Read("body");
        foreach (ManifestEntry e in Manifest.Of("body"))
        {
            Seb seb = body.Sebs[e.Index];
            Assert.Equal(6, seb.GetLayersNum());
            for (int f = 0; f < seb.GetMaxFrame(); f++)
            {
                Assert.Equal(Seb.TEXID_HIDERECT, Tex(seb, f, 0));
                Assert.True(Tex(seb, f, 2) >= 0, $"body {e.Index} frame {f}: layer 2 is the body cut");
                Assert.True(Tex(seb, f, 5) < 0, $"body {e.Index} frame {f}: layer 5 is a point, never a picture");
            }
            if (e.Extra == "left")
            {
                // A left twin sits one index above its right-facing animation, so the manifest
                // must keep the two next to each other.
                Seb right = body.Sebs[e.Index - 1];
                for (int f = 0; f < seb.GetMaxFrame(); f++)
                {
                    Rect r = right.GetBRect(f);
                    Rect l = seb.GetBRect(f);
                    Assert.Equal((r.Width, r.Height, r.Y), (l.Width, l.Height, l.Y));
                    // Mirroring about the point turns the right edge into the left one: a
                    // right-facing box at X -10 and 24 wide ends at 14, so its twin must start at
                    // -14.
                    Assert.Equal(-(r.X + r.Width), l.X);
                    // The flag is 0 or 1, and taking it from 1 demands that the twin's body cut be
                    // flipped the opposite way.
                    Assert.Equal(right.GetSprite(f, 2)![Seb.SP_REVERS_U], 1 - seb.GetSprite(f, 2)![Seb.SP_REVERS_U]);
                }
            }
        }
    }

    [Fact]
    public void An_attack_s_first_marked_frame_is_its_hit_and_the_flash_layer_is_empty_there()
    {
        PackageCheck.Contents body = Read("body");
        TableView moves = TableView.Read(Built.Value.Folder.Content, "attack_motion");
        foreach (Func<string, int> move in moves.Rows())
        {
            // The table names only the right-facing animation; the one after it is its left twin
            // and must carry the same marks.
            foreach (int index in new[] { move("seb"), move("seb") + 1 })
            {
                Seb seb = body.Sebs[index];
                // First throws when no frame is marked, so an attack without a hit also fails
                // here.
                int first = Enumerable.Range(0, seb.GetMaxFrame()).First(f => Tex(seb, f, 5) != Seb.TEXID_NONE);
                Assert.Equal(BodyPackage.HitFrame, first);
                int marker = Tex(seb, first, 5);
                // Bit 4 of the flag decides the marker: a flag of 6 has it and needs -5, while a
                // flag of 3 lacks it and needs -2, -3 or -4.
                Assert.Contains(marker, (move("flag") & 4) != 0 ? [-5] : new[] { -2, -3, -4 });
                Assert.Equal(Seb.TEXID_NONE, Tex(seb, first, 4));
                // First found the earliest mark; this makes it the only one, so one pass of the
                // animation carries a single hit.
                Assert.Single(Enumerable.Range(0, seb.GetMaxFrame()), f => Tex(seb, f, 5) != Seb.TEXID_NONE);
            }
        }
        // the thrown fighter starts at the thrower's grab frame: the damage comes after it, then the flight strikes
        Seb thrown = body.Sebs[24];
        Assert.Equal(BodyPackage.ThrownFrames, thrown.GetMaxFrame());
        Assert.True(BodyPackage.HitFrame < BodyPackage.ThrownDamageFrame);
        // Layer 5 by frame, which must fall into four stretches: nothing before the damage frame,
        // -8 on it, -7 from the next frame up to but not including the landing, and nothing from
        // the landing on.
        int[] marks = [.. Enumerable.Range(0, thrown.GetMaxFrame()).Select(f => Tex(thrown, f, 5))];
        Assert.Equal(-8, marks[BodyPackage.ThrownDamageFrame]);
        Assert.All(marks[..BodyPackage.ThrownDamageFrame], m => Assert.Equal(Seb.TEXID_NONE, m));
        Assert.All(marks[(BodyPackage.ThrownDamageFrame + 1)..BodyPackage.ThrownLanding], m => Assert.Equal(-7, m));
        Assert.All(marks[BodyPackage.ThrownLanding..], m => Assert.Equal(Seb.TEXID_NONE, m));
    }

    [Fact]
    public void Each_fighter_s_body_texture_shows_its_element_colour_on_the_chest()
    {
        var codec = new RaylibImageCodec();
        using var jar = new JarInflater(Files["body.dat"]);
        TableView charas = TableView.Read(Built.Value.Folder.Content, "charas");
        foreach (Func<string, int> row in charas.Rows())
        {
            // The body cell is padded to three digits to give the file name, so 7 reads 007.png.
            ImageData image = codec.Decode(jar.GetData(row("body").ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + ".png")!);
            Assert.Equal((BodyPackage.TextureWidth, BodyPackage.TextureHeight), (image.Width, image.Height));
            // ChestY counts rows from the opposite end to GetPixel, hence the flip: in an image 64
            // high, a ChestY of 10 reads row 53.
            Color32 c = image.GetPixel(BodyPackage.ChestX, image.Height - 1 - BodyPackage.ChestY);
            // Packed red first and alpha last to match Looks.Elements: E0, 48, 3C and FF become
            // E0483CFF.
            uint rgba = ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
            Assert.Equal(Looks.Elements[row("element")], rgba);
        }
    }

    [Fact]
    public void Number_sheets_hold_twenty_five_glyphs_of_one_width_with_frames_11_and_20_blank()
    {
        PackageCheck.Contents num = Read("num");
        // Sheets 0 to 39 hold glyphs and follow one layout; sprite 40 is checked apart below, for
        // its five frames.
        for (int sheet = 0; sheet < 40; sheet++)
        {
            Seb seb = num.Sebs[sheet];
            Assert.Equal(NumberSheets.GlyphFrames, seb.GetMaxFrame());
            // The first glyph's width is the measure for the rest of its sheet, so a digit of
            // another width would fail.
            int w = seb.GetSprite(0, 0)![Seb.SP_W];
            for (int f = 0; f < NumberSheets.GlyphFrames; f++)
            {
                if (f is 11 or 20)
                {
                    Assert.Equal(Seb.TEXID_NONE, Tex(seb, f, 0));
                }
                else
                {
                    Assert.Equal(w, seb.GetSprite(f, 0)![Seb.SP_W]);
                }
            }
        }
        Assert.Equal(5, num.Sebs[40].GetMaxFrame());
    }

    /// <summary>
    /// A negative left or top places the picture before its point. Title 1 runs from -120 to 120
    /// and is centred on it; title 3 frame 4 is centred too and, with a top of -36 and a height of
    /// 36, ends exactly at the point.
    /// </summary>
    [Theory]
    // package, sprite, frame, the picture's left and top relative to its point, its width and height
    [InlineData("title", 1, 0, -120, 0, 240, 120)]
    [InlineData("title", 3, 0, 0, 0, 240, 74)]
    [InlineData("title", 3, 4, -36, -36, 72, 36)]
    [InlineData("title", 3, 5, -36, -36, 72, 36)]
    [InlineData("title", 2, 1, 0, 0, 240, 140)]
    [InlineData("load", 2, 0, 0, 0, 240, 280)]
    [InlineData("load", 4, 1, -57, 0, 114, 114)]
    [InlineData("load", 0, 0, -49, 0, 99, 11)]
    [InlineData("interface", 70, 1, 0, 0, 140, 30)]
    public void The_title_and_loading_pictures_stand_where_their_screens_draw_them(string package, int sprite, int frame, int x, int y, int w, int h)
    {
        Seb seb = Read(package).Sebs[sprite];
        short[] r = seb.GetBoundingRect(frame);
        Assert.Equal((x, y, w, h), (r[0], r[1], r[2], r[3]));
    }

    [Fact]
    public void The_aura_has_three_frames_per_element_and_the_pre_aura_marks_the_frames_its_flare_blends_on()
    {
        Seb aura = Read("com").Sebs[AppData.RESCOM_SEB_AURA];
        // Three frames for each of four elements make 12, so adding an element means changing this
        // count.
        Assert.Equal(12, aura.GetMaxFrame());
        Seb marks = Read("com").Sebs[170];
        Assert.Equal(4, marks.GetMaxFrame());
        Seb pre = Read("game").Sebs[AppData.RESGAME_SEB_EFFECT_PRE_AURA];
        Assert.True(pre.GetMaxFrame() > 1, "the pre-aura animates");
        Assert.Equal(5, pre.GetLayersNum());
        for (int f = 0; f < pre.GetMaxFrame(); f++)
        {
            // Layer 2 is left out because it holds the blend mark rather than a picture; it is
            // checked on its own below.
            foreach (int layer in new[] { 0, 1, 3, 4 })
            {
                Assert.True(Tex(pre, f, layer) >= 0, $"frame {f} layer {layer} has a picture");
            }
            // Odd frames carry the mark and even ones none. A layer without a record counts as
            // none, which is why the record is tested here instead of calling Tex.
            Assert.Equal(f % 2 == 1 ? Seb.TEXID_FRECT : Seb.TEXID_NONE, pre.GetSprite(f, 2) is { } m ? m[Seb.SP_TEX_ID] : Seb.TEXID_NONE);
        }
    }

    [Fact]
    public void Every_icon_the_item_table_names_is_a_frame_of_the_icon_sheet_and_each_is_its_own_picture()
    {
        Seb icons = Read("com").Sebs[157];
        string table = Path.Combine(Built.Value.Folder.Content, "tables", "stage_item.tsv");
        // The icon number is the fourth cell of a row; the heading and blank lines are skipped.
        // Frames count from 0, so a highest icon of 11 needs at least 12 frames, hence the strict
        // comparison below.
        int[] used = [.. File.ReadLines(table).Skip(1).Where(l => l.Length > 0).Select(l => int.Parse(l.Split('\t')[3], System.Globalization.CultureInfo.InvariantCulture))];
        Assert.True(icons.GetMaxFrame() > used.Max(), $"{icons.GetMaxFrame()} icons for icon {used.Max()}");
        var seen = new HashSet<string>();
        for (int n = 0; n < ItemIcons.Count; n++)
        {
            Picture p = ItemIcons.Icon(n);
            // The pixels are joined row by row into one text, and Add returns false when an
            // earlier icon gave the same text.
            string pixels = string.Join(",", Enumerable.Range(0, p.Width * p.Height).Select(i => p[i % p.Width, i / p.Width]));
            Assert.True(seen.Add(pixels), $"icon {n} repeats another");
        }
    }

    [Theory]
    [InlineData("interface", 70, 3)]
    [InlineData("interface", 60, 1)]
    [InlineData("interface", 78, 3)]
    [InlineData("com", 181, 4)]
    [InlineData("com", 183, 8)]
    [InlineData("com", 174, 4)]
    [InlineData("com", 42, 4)]
    [InlineData("com", 49, 3)]
    [InlineData("bg", 206, 1)]
    public void The_home_finds_every_frame_it_draws(string package, int index, int frames)
    {
        Seb? seb = Read(package).Sebs[index];
        Assert.NotNull(seb);
        // A lower bound only: extra frames are allowed. A sprite missing altogether throws at the
        // lookup above.
        Assert.True(seb.GetMaxFrame() >= frames, $"{package} {index} has {seb.GetMaxFrame()} frames, not {frames}");
    }

    [Fact]
    public void The_locked_treasure_face_is_a_picture_of_its_own()
    {
        Seb face = Read("interface").Sebs[70]!;
        // A cut of its own on the sheet, not the plain face again.
        int[] plain = [.. face.GetSprite(0, 0)!];
        // Both records are copied and compared by value, so the result does not depend on whether
        // GetSprite hands out the same array twice.
        int[] chest = [.. face.GetSprite(2, 0)!];
        Assert.NotEqual(plain, chest);
        // The two calls differ only in the frame number, so a difference at the centre of the 44
        // by 46 face comes from the locked state alone.
        Picture open = Looks.Draw("chestbutton", 0, 3, 44, 46, 0x3C78E0FF, "");
        Picture locked = Looks.Draw("chestbutton", 2, 3, 44, 46, 0x3C78E0FF, "");
        // The chest's gold band lies across the middle of the locked face only.
        Assert.NotEqual(open[22, 23], locked[22, 23]);
    }

    [Fact]
    public void The_school_floors_list_their_plots_first_with_the_plot_markers_and_the_ground_floors_first_slot_is_the_building()
    {
        Seb layout = Read("gakkou").Sebs[0];
        for (int floor = 0; floor < 3; floor++)
        {
            // A layer without a record is read as TEXID_NONE, so the slots in use and the empty
            // ones can be counted in one list.
            int[] ids = [.. Enumerable.Range(0, layout.GetLayersNum()).Select(l => layout.GetSprite(floor, l) is { } r ? r[Seb.SP_TEX_ID] : Seb.TEXID_NONE)];
            // Counts only the leading run of used slots. Together with the check that the rest are
            // empty, this refuses a gap: a plot after an empty slot would fail.
            int present = ids.TakeWhile(t => t != Seb.TEXID_NONE).Count();
            Assert.Equal(Scenery.FloorSlots[floor], present);
            Assert.All(ids[present..], t => Assert.Equal(Seb.TEXID_NONE, t));
            // The ground floor starts at slot 1, since its slot 0 is a picture with an id of 0 or
            // more, outside the marker range.
            Assert.All(ids[(floor == 0 ? 1 : 0)..present], t => Assert.InRange(t, -5, -2));
        }
        Assert.Contains(-3, Enumerable.Range(0, 13).Select(l => Tex(layout, 1, l)));

        // The base the school screen draws (frame 0, layer 0) is a picture holding every other plot of every floor.
        int[] b = (int[])layout.GetSprite(0, 0)!.Clone();
        Assert.True(b[Seb.SP_TEX_ID] >= 0);
        for (int floor = 0; floor < 3; floor++)
        {
            for (int slot = floor == 0 ? 1 : 0; slot < Scenery.FloorSlots[floor]; slot++)
            {
                int[] r = layout.GetSprite(floor, slot)!;
                // The slot's own width comes off the upper bound so that its far edge stays inside
                // too: on a base from -100 and 200 wide, a slot 30 wide may start no further right
                // than 70. The next line does the same for the height.
                Assert.InRange(r[Seb.SP_TRANS_X], b[Seb.SP_TRANS_X], b[Seb.SP_TRANS_X] + b[Seb.SP_W] - r[Seb.SP_W]);
                Assert.InRange(r[Seb.SP_TRANS_Y], b[Seb.SP_TRANS_Y], b[Seb.SP_TRANS_Y] + b[Seb.SP_H] - r[Seb.SP_H]);
            }
        }
    }

    /// <summary>
    /// Each row is made to get past the rules before its own. The first spinner row stops at the
    /// cell count with 9 cells; the second adds a tenth and so reaches the check for double
    /// listing.
    /// </summary>
    [Theory]
    [InlineData("com\tseb\t12\t12\t0\t0\t0\tspinner\t-", "has 9 cells")]
    [InlineData("com\tseb\t12\t12\t0\t0\t0\tspinner\t-\tagain", "is listed twice")]
    [InlineData("wide\tseb\t1\t1\t0\t0\t0\ticon\t-\tx", "names no package")]
    [InlineData("com\tseb\t49\t3\t0\t0\t0\tportrait\t-\tx", "is listed twice")]
    [InlineData("game\tseb\t900\t1\t0\t0\t0\tsparkle\t-\tx", "is not a look")]
    [InlineData("body\tpixel\t0\t0\t0\t0\t0\telement\timg\tx", "body image 0 shows 00000000 at (0, 0) where its element colour E0483CFF belongs")]
    [InlineData("duvizuru\tpixel\t14\t0\t5\t5\t0\toutline\tseb\tx", "where its outline colour 283040FF belongs")]
    [InlineData("duvizuru\tpixel\t14\t0\t0\t0\t0\tglow\tseb\tx", "a pixel check's look")]
    public void A_bad_manifest_row_fails_the_build_naming_the_file_and_the_rule(string row, string rule)
    {
        File.AppendAllText(folder_.Source(PackageManifest.Source), row + "\n");
        var e = Assert.Throws<ContentException>(() => folder_.Build());
        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
        // The output folder must not exist at all, which shows that the bad row stopped the build
        // before anything was written.
        Assert.False(Directory.Exists(folder_.Output));
    }

    [Fact]
    public void Portraits_with_fewer_frames_than_the_talk_values_and_an_attack_on_a_kept_pair_fail_the_build()
    {
        string manifest = folder_.Source(PackageManifest.Source);
        string text = File.ReadAllText(manifest);
        // Replace changes nothing when the text is absent; the build would then succeed and the
        // Throws below would fail. Keep these cells in step with the shipped manifest.
        File.WriteAllText(manifest, text.Replace("com\tseb\t49\t14\t", "com\tseb\t49\t3\t", StringComparison.Ordinal));
        Assert.Contains("the tables use 14", Assert.Throws<ContentException>(() => folder_.Builder().Make()).Message, StringComparison.Ordinal);

        // The manifest is put back first, so the second failure can come only from the edited
        // attack table.
        File.WriteAllText(manifest, text);
        string moves = folder_.Source("tables/attack_motion.tsv");
        File.WriteAllText(moves, File.ReadAllText(moves).Replace("\t62\t0\t1\t", "\t110\t0\t1\t", StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => folder_.Builder().Make());
        Assert.Contains("attack_motion.tsv", e.Message, StringComparison.Ordinal);
        Assert.Contains("110", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("104", null)]
    [InlineData("104,999", "animation 999")]
    public void A_stage_item_s_animations_are_sprites_of_the_battle_package(string sebs, string? rule)
    {
        string path = folder_.Source("tables/stage_item.tsv");
        string[] lines = File.ReadAllText(path).Split('\n');
        string[] cells = lines[1].Split('\t');
        // The column is found by its heading, so the table's columns may move. lines[1] is the
        // first row under the headings.
        cells[Array.IndexOf(lines[0].Split('\t'), "seb")] = sebs;
        lines[1] = string.Join('\t', cells);
        File.WriteAllText(path, string.Join('\n', lines));
        // No rule means the edited table is valid and must still build. The other case keeps 104
        // in the list beside 999, so the error has to single out the second animation.
        if (rule == null)
        {
            Assert.Contains("game.dat", folder_.Builder().Make().Keys);
            return;
        }
        var e = Assert.Throws<ContentException>(() => folder_.Builder().Make());
        Assert.Contains("stage_item.tsv row", e.Message, StringComparison.Ordinal);
        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_over_the_extended_entry_limit_or_a_picture_over_a_sheet_s_side_fails_naming_its_index()
    {
        var package = new PackageBuilder("test.dat");
        var seb = new SebBuilder(300, 1);
        // Three hundred frames of one shape each push the sprite over the entry limit. AddSeb
        // accepts them, and the error comes only when the archive is made.
        for (int f = 0; f < 300; f++)
        {
            seb.Shape(f, 0, Seb.TEXID_FRECT, 0, 0, 4, 4);
        }
        package.AddSeb(7, seb);
        var e = Assert.Throws<ContentException>(package.ToArchive);
        Assert.Contains("test.dat seb 7", e.Message, StringComparison.Ordinal);
        Assert.Contains("extended entry", e.Message, StringComparison.Ordinal);

        // One side too long is enough: 257 is a single pixel over, while the height of 8 fits.
        // Place refuses at once, without waiting for ToArchive.
        Assert.Contains("over 256 px", Assert.Throws<ContentException>(() => package.Place(new Picture(257, 8))).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_contact_sheet_shows_each_package_s_first_sprite_a_fighter_with_its_shadow_the_stock_window_and_a_balloon()
    {
        var scene = new ContactSheetScene(ContactSheetScene.Shown.ToDictionary(p => p, Read), Manifest);
        var sheet = new ContactSheet(Files, ContactSheetScene.Width, ContactSheetScene.Height);
        foreach (ContactSheetScene.Item item in scene.Items)
        {
            sheet.Draw(item.Package, item.Index, item.Frame, item.X, item.Y, layers: item.Layers);
        }
        // Written before the assertions, so the picture is there to look at when one of them
        // fails.
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "contact-sheet.png"), sheet.Sheet.ToPng());

        // at the points the manifest names: the fighter's chest in the first character's element colour, the
        // window's outline at its corner; the builder's own points (the window test's) are the same
        Assert.Equal(Looks.Elements[0], sheet.Sheet[scene.Chest.X, scene.Chest.Y]);
        Assert.Equal(StockPictures.WindowOutline, sheet.Sheet[scene.Corner.X, scene.Corner.Y]);
        var plain = new ContactSheetScene(scene.Packages);
        Assert.Equal((plain.Chest, ContactSheetScene.WindowCorner), (scene.Chest, scene.Corner));
        Assert.All(ContactSheetScene.Shown, p => Assert.Contains(scene.Items, i => i.Package == p));
    }

    [Fact]
    public void The_contact_sheet_is_drawn_through_the_framework_on_the_headless_backend_with_every_cut_it_names()
    {
        FrameworkState.ResetAll();
        var scene = new ContactSheetScene(ContactSheetScene.Shown.ToDictionary(p => p, Read));
        var app = new ContactSheetApplication(scene, Files);
        using var host = new TestSupport.TestHost(app, new Engine.Headless.HeadlessOptions { FolderRoot = Path.Combine(folder_.Root, "user") });
        // Stops on a failure as well as on the first drawn frame, so an error inside the
        // application is reported by the next assertion instead of being waited out.
        host.RunFramesUntil(() => app.Drawn > 0 || app.Failure != null);
        Assert.Null(app.Failure);

        Engine.Headless.Rendering.HeadlessRenderDevice device = host.Engine.RenderDevice;
        // Read through the host and copied into a list there, so the counts below work on a fixed
        // set of commands.
        List<RenderCommand> textured = [.. host.Invoke(() => device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles && c.TextureIndex != RenderCommand.None).ToList())];
        int cuts = scene.Items.Sum(i =>
        {
            Seb seb = scene.Packages[i.Package].Sebs[i.Index];
            // Items without a layer list draw every layer of the sprite. Only records with a
            // picture count as cuts, as markers and empty layers have no texture to draw.
            return (i.Layers ?? [.. Enumerable.Range(0, seb.GetLayersNum())]).Count(l => seb.GetSprite(i.Frame, l) is { } r && r[Seb.SP_TEX_ID] >= 0);
        });
        // A cut is two triangles of three vertices, so 10 cuts need at least 60. More is accepted,
        // because other textured drawing may share the frame.
        Assert.True(textured.Sum(c => c.VertexCount) >= cuts * 6, $"{textured.Sum(c => c.VertexCount)} vertices for {cuts} cuts");
        // the fighter's body texture is among the textures drawn
        Assert.Contains(textured, c => host.Invoke(() => device.FindTexture(c.TextureIndex)) is { Width: BodyPackage.TextureWidth, Height: BodyPackage.TextureHeight });
    }

    [Fact]
    public void The_built_top_bar_gives_the_screens_a_top_bar_of_20_units()
    {
        Dictionary<int, Seb> sebs = Read("interface").Sebs;
        // The array is indexed by sprite number, so it is as long as the highest number plus one,
        // and numbers the package does not use stay null.
        var package = new ResourceManager { seb = new Seb?[sebs.Keys.Max() + 1] };
        foreach ((int index, Seb seb) in sebs)
        {
            package.seb[index] = seb;
        }
        AppData app = AppData.CreateForTests();
        // Checked before the package is attached, to show that the 20 units come from the built
        // sprites and not from a default.
        Assert.Equal(0, app.GetTopBarHeight());
        app.resInterface_ = package;
        Assert.Equal(20, app.GetTopBarHeight());
    }
}
