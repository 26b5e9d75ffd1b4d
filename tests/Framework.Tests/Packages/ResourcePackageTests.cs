/*
 * Loads small archives and folders into ResourceManager and checks the slots, counters, logs and
 * exceptions that result. LoadArchive runs a whole load; where its two halves matter, tests call
 * LoadReady, which reads the lists and counts their lines, or LoadStart, which makes the resources
 * from those lists. The clock, the runner and the Config and Language settings are static, so a
 * test sets them before the load that depends on them.
 */
using System.Reflection;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using Packer;
using TestSupport;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Packages loaded from archives written in the test, on the hosted main thread: list files and their indexes, image,
/// Seb and sound options, the progress counters, reloading "../" entries, and what a bad list or resource does.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ResourcePackageTests : HostedApplicationTest
{
    private ResourceManager LoadArchive(ArchiveBuilder archive, ResourceManager? package = null)
    {
        package ??= new ResourceManager();
        byte[] bytes = archive.ToArray();
        Host.Invoke(() => package.Load(bytes, 3));
        return package;
    }

    private string Packaged(string relative, byte[] bytes)
    {
        string path = Path.Combine(Host.Engine.Folders.PackagedResourcesPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public override void Dispose()
    {
        // Some tests leave a runner that counts slices, so the plain one comes back before
        // disposal runs through it.
        ResourceManager.MainThreadRunner = a => a();
        foreach (ResourceManager package in ResourceManager.All)
        {
            Host.Invoke(package.Dispose);
        }
        base.Dispose();
    }

    /// <summary>
    /// A number before a tab sets the index. Lines without one are numbered among themselves from
    /// 0, which puts b.png and c.png at 0 and 1 in the first case, and a blank line uses up a
    /// number. Of two lines for one index the later wins. Blanks around fields, a third field and
    /// carriage returns are ignored.
    /// </summary>
    [Theory]
    [InlineData("5\ta.png\nb.png\nc.png", new[] { "b.png", "c.png", null, null, null, "a.png" }, 3)]
    [InlineData("a.png\n\nb.png", new[] { "a.png", null, "b.png" }, 3)]
    [InlineData("2\ta.png\n2\tb.png", new[] { null, null, "b.png" }, 2)]
    [InlineData("1 \t a.png \t note\r\n0\tb.png\r", new[] { "b.png", "a.png" }, 2)]
    public void List_lines_give_indexes_and_every_line_counts_in_the_progress(string list, string?[] names, int lines)
    {
        ResourceManager p = LoadArchive(Archive(("img.inf", list)).WithPictures("a.png", "b.png", "c.png"));

        Assert.Equal(names, ImageNames(p));
        // Blank and overwritten lines count both in the total and as done, so the level reaches
        // 100: the second case has 3 lines for 2 images.
        Assert.Equal((lines, lines, 100), (p.GetProgTotal(), p.GetProgNow(), p.GetProgLevel()));
        Assert.True(p.IsLoaded);
        Assert.Contains(p, ResourceManager.All);
        Assert.All(p.Images, i => Assert.Same(p, i.Resource));
        Assert.Equal(names.Select(n => n == null ? null : n), p.GetLoadFileList(ResourceManager.RES_IMAGE).Select(s => string.IsNullOrEmpty(s) ? null : s.Split(',')[0]));
    }

    [Fact]
    public void A_package_without_lines_is_at_level_0_and_a_second_ready_on_a_loaded_package_changes_nothing()
    {
        ResourceManager empty = LoadArchive(new ArchiveBuilder());
        Assert.Equal((0, 0, 0), (empty.GetProgTotal(), empty.GetProgNow(), empty.GetProgLevel()));

        ResourceManager p = LoadArchive(Archive(("img.inf", "a.png")).WithPictures("a.png"));
        Image before = p.img![0]!;
        // The list offered here has two images, so a changed total or a new image in slot 0 would
        // show that LoadReady had not left the package alone.
        Host.Invoke(() => p.LoadReady(new JarInflater(Archive(("img.inf", "x.png\ny.png")).ToArray())));
        Assert.Same(before, p.img![0]);
        Assert.Equal(1, p.GetProgTotal());
        Assert.False(before.IsDisposed);
    }

    [Theory]
    [InlineData("3\tbtn.png,bi,@2,q+1,320x240", 3, Image.Filter.Bilinear, Image.Format.Default, 2, 1, 320, 240)]
    [InlineData("btn.png,q-2,pt,565", 0, Image.Filter.Point, Image.Format.RGB565, -1, -2, 0, 0)]
    [InlineData("btn.png,@,TRI,24", 0, Image.Filter.Trilinear, Image.Format.RGB24, 0, 0, 0, 0)]
    [InlineData("btn.png,e320x240", 0, Image.Filter.Default, Image.Format.Default, -1, 0, 0, 0)]
    [InlineData("btn.png,E320x240,32", 0, Image.Filter.Default, Image.Format.ARGB32, -1, 0, 0, 0)]
    [InlineData("btn.png,tex.pal,4444,shiny", 0, Image.Filter.Default, Image.Format.ARGB4444, -1, 0, 0, 0)]
    public void Image_options_set_filter_format_atlas_queue_and_size(string line, int index, Image.Filter filter, Image.Format format,
        int atlas, int queue, int width, int height)
    {
        Config.PRINT = true;
        ResourceManager p = LoadArchive(Archive(("img.inf", line)).WithPictures("btn.png", "tex.pal"));

        Image image = p.img![index]!;
        Assert.Equal((filter, format, atlas, queue, width, height),
            (image.requestFilter_, image.requestFormat_, image.imageAtlasId_, image.renderQueue_, image.standardWidth_, image.standardHeight_));
        // An unknown option such as shiny is logged with its whole line, while 4444 on the same
        // line still takes effect.
        Assert.Equal(line.Contains("shiny", StringComparison.Ordinal),
            LogLines.Any(l => l.Contains("のどれにも当てはまりません:btn.png,tex.pal,4444,shiny", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_english_only_size_applies_when_the_base_language_is_english()
    {
        Language.priorityLanguage_ = Language.ENGLISH;
        ResourceManager p = LoadArchive(Archive(("img.inf", "btn.png,e320x240")).WithPictures("btn.png"));
        Assert.Equal((320, 240), (p.img![0]!.standardWidth_, p.img[0]!.standardHeight_));
    }

    [Fact]
    public void A_repeated_seb_file_shares_its_frames_mirrored_with_its_own_cache()
    {
        ResourceManager p = LoadArchive(Archive(("seb.inf", "face.seb\nface.seb,u,c8\n2\tother.seb,v")).Add("face.seb", SebFile()).Add("other.seb", SebFile(3)));

        // u flips horizontally, v vertically, and c8 gives a cache of 8 entries. The second
        // face.seb holds the very frames object of the first, so a change to the frames would
        // reach both, but its flip and cache are its own.
        DuvizUrurary.Resource.Seb first = p.seb[0]!, copy = p.seb[1]!;
        Assert.Same(Field(first, "spriteFrames_"), Field(copy, "spriteFrames_"));
        Assert.Equal((false, true, "face.seb"), (first.IsFlipHorizontal(), copy.IsFlipHorizontal(), copy.GetName()));
        Assert.Null(Field(first, "cache_"));
        Assert.Equal(8, ((Array)Field(copy, "cache_")!).Length);
        Assert.True(p.seb[2]!.IsFlipVertical());
        Assert.Same(p, copy.Resource);
    }

    /// <summary>
    /// Reads a private field by name from the object's own class; a renamed field ends in a
    /// NullReferenceException here, not in a compile error.
    /// </summary>
    private static object? Field(object o, string name) =>
        o.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(o);

    [Fact]
    public void A_folder_package_reads_its_lists_as_text_and_finds_its_sounds_under_its_folder()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // A folder's lists are .txt files. BGM01.MLD becomes a sound named bgm01.ogg, and the file
        // that serves it is bgm01.wav. note.txt is no sound and leaves slot 1 empty, and index 3
        // makes four slots.
        Packaged("Data/music/snd.txt", "BGM01.MLD\nnote.txt\n3\tmissing.ogg"u8.ToArray());
        Packaged("Data/music/bgm01.wav", WaveFiles.Lasting(100));
        var p = new ResourceManager();
        Host.Invoke(() => p.Load("music", 3));

        Assert.Equal("Data/music/", p.GetDirectory());
        Assert.Equal("music", p.GetFolderName());
        Assert.Equal(4, p.sound.Length);
        Assert.Equal("bgm01.ogg", p.sound[0]!.GetName());
        Assert.NotNull(p.sound[0]!.GetData());
        Assert.Null(p.sound[1]);
        // A missing sound file still yields a sound object, which reports NO_DATA; a missing image
        // leaves its slot null.
        Assert.Equal(SoundBase.NO_DATA, Host.Invoke(p.sound[3]!.GetState));
        Assert.Equal("BGM01.MLD", p.GetLoadFileList(ResourceManager.RES_SOUND)[0]);
    }

    [Fact]
    public void A_second_archive_loads_only_the_parent_entries_under_their_bare_names()
    {
        ResourceManager p = LoadArchive(Archive(("img.inf", "a.png\n../shared/b.png\n../c.png"), ("seb.inf", "..\\s.seb")).WithPictures("a.png", "b.png"));
        // b.png is in the first archive, yet its slot stays null, because entries starting with
        // ../ are left for a second one.
        Assert.Equal(new string?[] { "a.png", null, null }, ImageNames(p));
        Assert.Null(p.seb[0]);

        byte[] second = new ArchiveBuilder().WithPictures("a.png", "b.png").Add("s.seb", SebFile()).ToArray();
        // LoadStart works from the lists of the first load, as this archive has none. The folder
        // part is dropped, so ../shared/b.png is found as b.png; c.png is in neither archive and
        // stays null.
        Host.Invoke(() => p.LoadStart(second, 3));
        Assert.Equal(new string?[] { "a.png", "b.png", null }, ImageNames(p));
        Assert.NotNull(p.seb[0]);
        Assert.True(p.IsLoaded);
    }

    [Fact]
    public void A_list_in_a_language_pack_folder_replaces_only_the_entries_it_names()
    {
        typeof(Language).GetField("langPackFolders_", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, new[] { "pk" });
        ArchiveBuilder archive = Archive(("img.inf", "a.png\nb.png\n5\tc.png"), ("pk/img.inf", "1\tpb.png"))
            .WithPictures("a.png", "b.png", "c.png", "pb.png");
        ResourceManager p = LoadArchive(archive);

        Assert.Equal(new string?[] { "a.png", "pb.png", null, null, null, "c.png" }, ImageNames(p));
        Assert.Equal(3, p.GetProgTotal());
        Assert.True(Language.UseResourceLanguage);
    }

    [Theory]
    [InlineData("img.inf", "a.png\nx1\tb.png", 2, "\"x1\"")]
    [InlineData("img.inf", "a.png\n70000\tb.png", 2, "outside 0 to 65535")]
    [InlineData("img.inf", "a.png\n-1\tb.png", 2, "outside 0 to 65535")]
    [InlineData("img.inf", "a.png\nb.png,@x", 2, "\"x\"")]
    [InlineData("img.inf", "a.png\nb.png,q+", 2, "\"\"")]
    [InlineData("img.inf", "a.png\nb.png,12xx", 2, "\"x\"")]
    [InlineData("seb.inf", "s.seb,cc", 1, "\"c\"")]
    public void A_malformed_number_ends_the_load_naming_the_list_line_and_keeps_what_was_loaded(string list, string text, int line, string why)
    {
        var p = new ResourceManager();
        byte[] bytes = Archive((list, text)).WithPictures("a.png", "b.png").Add("s.seb", SebFile()).ToArray();
        var e = Assert.ThrowsAny<FormatException>(() => Host.Invoke(() => p.Load(bytes, 3)));

        Assert.Contains($"list file {list}, line {line} ", e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
        Assert.False(p.IsLoaded);
        if (text.StartsWith("a.png\nb.png", StringComparison.Ordinal))
        {
            Assert.Equal("a.png", p.img![0]!.name);
        }
    }

    [Fact]
    public void A_resource_that_cannot_be_made_is_logged_and_leaves_its_slot_empty()
    {
        // Ten bytes are too few for this Seb, so reading runs into the end, which gives the
        // EOFException expected below.
        byte[] broken = SebFile()[..10];
        ResourceManager p = LoadArchive(Archive(("img.inf", "missing.png\nbad.png\nok.png"), ("seb.inf", "cut.seb\nnone.seb\nok.seb"))
            .WithPictures("ok.png").Add("bad.png", [1, 2, 3]).Add("cut.seb", broken).Add("ok.seb", SebFile()));

        Assert.Equal(new string?[] { null, null, "ok.png" }, ImageNames(p));
        Assert.Equal([false, false, true], p.seb.Select(s => s != null));
        Assert.Contains(LogLines, l => l.Contains("loadImageに失敗:missing.png", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("loadImageに失敗:bad.png", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("loadSebに失敗:cut.seb", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("loadSebに失敗:none.seb", StringComparison.Ordinal));
        // Failures do not stop the load: the package counts as loaded, and a caller has to look at
        // LoadFailures to learn of them.
        Assert.True(p.IsLoaded);
        Assert.Empty(p.sound);

        // The same failures, for a caller that must refuse such a package, until the package is emptied.
        Assert.Equal(
            [(ResourceManager.RES_IMAGE, "missing.png"), (ResourceManager.RES_IMAGE, "bad.png"), (ResourceManager.RES_SEB, "cut.seb"), (ResourceManager.RES_SEB, "none.seb")],
            p.LoadFailures.Select(f => (f.Kind, f.File)));
        Assert.IsType<FileNotFoundException>(p.LoadFailures[0].Error);
        Assert.IsType<EOFException>(p.LoadFailures[2].Error);
        Host.Invoke(p.Dispose);
        Assert.Empty(p.LoadFailures);
    }

    [Fact]
    public void Sounds_are_not_read_from_bytes_or_streams()
    {
        var e1 = Assert.Throws<NotSupportedException>(() => ResourceManager.LoadSound([1], ResourceManager.SOUND_OGG));
        var e2 = Assert.Throws<NotSupportedException>(() => ResourceManager.LoadSound(new ByteArrayInputStream([1]), ResourceManager.SOUND_OGG));
        Assert.Equal("loadSound:バイナリからのロードは対応していません。", e1.Message);
        Assert.Equal("loadSound:ストリームからのロードは対応していません。", e2.Message);
        Assert.Null(ResourceManager.LoadSound("a.wav", ResourceManager.SOUND_WAVE));
    }

    [Fact]
    public void A_slice_ends_after_a_load_once_its_time_is_up_and_skipped_or_failed_lines_never_end_one()
    {
        long now = 0;
        // Each reading of the clock is 200 ms after the last, so a slice has used up its time at
        // the first check.
        JSystem.SetClock(() => now += 200);
        int slices = 0;
        ResourceManager.MainThreadRunner = a =>
        {
            slices++;
            Host.Invoke(a);
        };
        var p = new ResourceManager();
        byte[] bytes = Archive(("img.inf", "a.png\nmissing.png\n../x.png\n\nb.png"), ("seb.inf", "s.seb")).WithPictures("a.png", "b.png")
            .Add("s.seb", SebFile()).ToArray();
        p.Load(bytes, 3);

        // a.png, b.png and s.seb each end a slice. The missing file, the ../ entry and the blank
        // line pass within the slice that goes on to load b.png; if they ended slices too, there
        // would be 6.
        Assert.Equal(3, slices);
        Assert.Equal(new string?[] { "a.png", null, null, null, "b.png" }, ImageNames(p));

        // With time to spare, one slice loads everything.
        JSystem.SetClock(() => 0);
        slices = 0;
        var q = new ResourceManager();
        q.Load(bytes, 3);
        Assert.Equal(1, slices);
    }

    [Fact]
    public void A_loading_thread_has_its_slices_run_by_the_frames_and_on_the_main_thread_they_run_back_to_back()
    {
        long now = 0;
        JSystem.SetClock(() => now += 200);
        byte[] bytes = Archive(("img.inf", "a.png\nb.png\nc.png")).WithPictures("a.png", "b.png", "c.png").ToArray();

        var p = new ResourceManager();
        // The load on this thread waits for its slices, which run when the host does a frame. The
        // frames must therefore run before Join, or the test would wait for a loader that waits
        // for frames.
        var loader = new Thread(() => p.Load(bytes, 3));
        loader.Start();
        int frames = Host.RunFramesUntil(() => p.IsLoaded);
        loader.Join();
        Assert.True(frames >= 1);
        Assert.Equal(new string?[] { "a.png", "b.png", "c.png" }, ImageNames(p));

        var q = new ResourceManager();
        // No frame can run while the main thread is inside this call, so the load has to finish
        // without one.
        Host.Invoke(() => q.Load(bytes, 3));
        Assert.Equal(new string?[] { "a.png", "b.png", "c.png" }, ImageNames(q));
    }

    /// <summary>
    /// A name with an extension loses just that: ui/title.dat gives ui/title. Without one, the last
    /// part goes, so ui/title gives ui, but a name without a slash stays whole.
    /// </summary>
    [Theory]
    [InlineData("ui/title.dat", "ui/title")]
    [InlineData("ui/title", "ui")]
    [InlineData("title", "title")]
    [InlineData(null, null)]
    public void The_folder_name_is_cut_at_its_extension_or_last_folder_and_prefixes_full_image_names(string? name, string? folder)
    {
        ResourceManager p = LoadArchive(Archive(("img.inf", "a.png")).WithPictures("a.png"));
        // The name is set after the load and GetFullName still picks it up, so the prefix is not
        // fixed when the image is made.
        p.SetFolderName(name);
        Assert.Equal(folder, p.GetFolderName());
        Assert.Equal(folder == null ? "a.png" : folder + "/a.png", p.img![0]!.GetFullName());
    }

    [Fact]
    public void Lines_set_between_reading_and_loading_replace_the_list_file_and_correct_the_total()
    {
        var p = new ResourceManager("pics", null, null, null, null, null, "");
        Assert.Equal(("pics.inf", ""), (p.GetListFile(ResourceManager.RES_IMAGE), p.GetListFile(ResourceManager.RES_GROUP)));
        var jar = new JarInflater(Archive(("pics.inf", "a.png\nb.png\nc.png")).WithPictures("a.png", "b.png").ToArray());
        Host.Invoke(() =>
        {
            // LoadReady comes first, as it reads pics.inf and counts its 3 lines. The new line
            // then replaces that list, trimmed of its blanks, and brings the total to 1 before
            // LoadStart loads from it.
            p.LoadReady(jar);
            Assert.Equal(3, p.GetProgTotal());
            p.SetLoadFileList(ResourceManager.RES_IMAGE, [" b.png "]);
            Assert.Equal(1, p.GetProgTotal());
            p.LoadStart(jar, 3);
        });
        Assert.Equal(new string?[] { "b.png" }, ImageNames(p));
    }

    [Fact]
    public void A_res_image_is_read_from_the_packaged_resources_when_first_used()
    {
        Packaged("Data/ui/pic.png", Picture());
        Packaged("Data/ui/img.txt", "pic.png,res"u8.ToArray());
        var p = new ResourceManager();
        Host.Invoke(() => p.Load("ui", 3));

        Image image = p.img![0]!;
        // With the res option the load makes no picture; it notes the path below Data, and Use
        // reads the file.
        Assert.Null(image.image_);
        Assert.Equal("ui/pic.png", image.file_);
        Host.Invoke(image.Use);
        Assert.Equal((2, 2), (image.Width, image.Height));
    }

    [Fact]
    public void Images_that_ask_for_an_atlas_are_packed_into_their_atlases_once_loaded()
    {
        ResourceManager p = LoadArchive(Archive(("img.inf", "a.png,@1\nb.png,@1\nc.png,@\nd.png")).WithPictures("a.png", "b.png", "c.png", "d.png"));

        // A bare @ means atlas 0, so an image that asks for none needs -1 to differ. The regions
        // exist right after the load, with no further call.
        Assert.Equal(new[] { 1, 1, 0, -1 }, p.img!.Select(i => i!.imageAtlasId_));
        Assert.Equal(new[] { true, true, true, false }, p.img!.Select(i => i!.atlasRegion_ != null));
        Assert.Same(ImageAtlasManager.GetInstance().GetAtlas(1), p.img![0]!.atlasRegion_!.Atlas);
    }
}
