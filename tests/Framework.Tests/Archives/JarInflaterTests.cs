/*
 * Checks the archive reader JarInflater in its three ways of opening: from bytes or a stream, from
 * a folder name (directory mode) and from an assembly's resource. Archives are made with
 * ArchiveBuilder, and some tests then overwrite header bytes to damage them. Loose files, fallback
 * archives and overrides are written below the packaged data folder. A bad count or a short file
 * shows in the constructor, while a bad offset or a compressed entry shows when that entry is
 * read. The display density is static state, so it is fixed for each test and put back afterwards.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Archives;

[Collection(FrameworkGlobals.Name)]
public sealed class JarInflaterTests : StorageTestBase
{
    private readonly float density_;

    public JarInflaterTests()
    {
        density_ = DisplayMetrics.Density;
        // With density 1.0 the variant folder is drawable-mdpi, which the density test relies on.
        DisplayMetrics.Density = 1.0f;
    }

    public override void Dispose()
    {
        DisplayMetrics.Density = density_;
        base.Dispose();
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private void Packaged(string name, byte[] bytes)
    {
        string path = Path.Combine(PackagedData(), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void An_empty_archive_opens_lists_nothing_and_finds_nothing()
    {
        byte[] empty = new ArchiveBuilder().ToArray();
        // With no entries just the header is left; its last four bytes, from offset 8, hold the
        // entry count.
        Assert.Equal(12, empty.Length);

        var jar = new JarInflater(empty);
        // An empty list, not null: null is the answer of directory mode.
        Assert.Empty(jar.GetFiles()!);
        Assert.False(jar.Exist("a.txt"));
        Assert.Null(jar.GetInputStream("a.txt"));
        Assert.Null(jar.GetData("a.txt"));
        Assert.Equal(-1, jar.GetSize("a.txt"));
        Assert.Contains(LogLines, l => l == "JarInflater.getData: [a.txt]が見つかりません");
    }

    [Fact]
    public void Entries_read_back_by_name_in_any_case()
    {
        byte[] archive = new ArchiveBuilder().AddText("Table.csv", "a,b\n1,2").Add("img/x.png", [1, 2, 3]).ToArray();
        var jar = new JarInflater(new ByteArrayInputStream(archive));

        // Listed names are lower-cased. Lookups ignore case and surrounding spaces, so " img/X.png
        // " finds "img/x.png".
        Assert.Equal(["table.csv", "img/x.png"], jar.GetFiles()!);
        Assert.Equal(Bytes("a,b\n1,2"), jar.GetData("TABLE.CSV"));
        Assert.Equal([1, 2, 3], jar.GetData(" img/X.png "));
        Assert.Equal(3, jar.GetSize("img/x.png"));
        Assert.True(jar.Exist("table.csv"));
        Assert.Equal(["a,b", "1,2"], StringUtil.LoadStringArray(jar, "table.csv")!);
        Assert.Null(StringUtil.LoadStringArray(jar, "none.csv"));
    }

    [Fact]
    public void A_later_entry_of_the_same_name_wins()
    {
        byte[] archive = new ArchiveBuilder().AddText("Data.txt", "first").AddText("data.txt", "second").ToArray();
        var jar = new JarInflater(archive);
        Assert.Equal(["data.txt"], jar.GetFiles()!);
        Assert.Equal(Bytes("second"), jar.GetData("DATA.TXT"));
    }

    [Fact]
    public void The_first_header_value_is_not_read()
    {
        var builder = new ArchiveBuilder { HeaderValue = -123456 }.AddText("a", "x");
        Assert.Equal(Bytes("x"), new JarInflater(builder.ToArray()).GetData("a"));
    }

    [Fact]
    public void A_flagged_entry_of_size_zero_reads_and_one_of_size_five_is_refused()
    {
        // The arguments after the bytes are the flags and the size field, which need not match the
        // data: zero.bin holds two bytes but states size 0.
        byte[] archive = new ArchiveBuilder()
            .Add("zero.bin", [4, 5], JarInflater.FLAG_DEFLATE, 0)
            .Add("five.bin", [1, 2, 3, 4, 5], JarInflater.FLAG_DEFLATE, 5)
            .Add("other.bin", [6], 2, 99)
            .ToArray();
        // Opening succeeds, since the compression check is made when an entry is read, not here.
        var jar = new JarInflater(archive);

        // With size field 0 the deflate flag is ignored and the two bytes come back as stored.
        Assert.Equal([4, 5], jar.GetData("zero.bin"));
        Assert.Equal(0, jar.GetSize("zero.bin"));
        IOException e = Assert.Throws<IOException>(() => jar.GetInputStream("five.bin"));
        Assert.Equal("JarInflater.getInputStream() 圧縮には対応していません", e.Message);
        Assert.Throws<IOException>(() => jar.GetData("five.bin"));
        Assert.Equal(5, jar.GetSize("five.bin"));
        // The size field is what the entry reports; other flag bits are no compression.
        Assert.Equal(99, jar.GetSize("other.bin"));
        Assert.Equal([6], jar.GetData("other.bin"));
    }

    [Fact]
    public void Density_variants_of_an_entry_are_found_first()
    {
        byte[] archive = new ArchiveBuilder().AddText("a.png", "plain").AddText("drawable-mdpi/A.png", "mdpi").ToArray();
        var jar = new JarInflater(archive);
        Assert.Equal(Bytes("mdpi"), jar.GetData("a.png"));
    }

    [Fact]
    public void A_negative_count_is_a_damaged_archive()
    {
        byte[] archive = new ArchiveBuilder().ToArray();
        BinaryPrimitives.WriteInt32BigEndian(archive.AsSpan(8), -1);
        IOException e = Assert.Throws<IOException>(() => new JarInflater(archive));
        Assert.Equal("Jarファイルが破損しています", e.Message);
    }

    [Fact]
    public void An_archive_cut_short_fails_with_the_end_of_stream_error()
    {
        byte[] archive = new ArchiveBuilder().AddText("a.txt", "hello").ToArray();
        for (int cut = 1; cut < archive.Length; cut += 3)
        {
            // Cutting even one byte off the end fails here, so the constructor already notices a
            // short data block and does not leave it to the first read.
            Assert.Throws<EOFException>(() => new JarInflater(archive[..^cut]));
        }
        // A count far beyond the data fails at the end of the data, without reserving room for it.
        byte[] huge = new ArchiveBuilder().ToArray();
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(8), int.MaxValue);
        Assert.Throws<EOFException>(() => new JarInflater(huge));
    }

    [Fact]
    public void An_entry_outside_the_data_block_is_refused()
    {
        byte[] archive = new ArchiveBuilder().AddText("a.txt", "hello").ToArray();
        // The single offset follows the header (12 bytes) and the name (4 + 5 bytes).
        BinaryPrimitives.WriteInt32BigEndian(archive.AsSpan(21), 1000);
        // The offset 1000 lies far beyond the 5 bytes of data, but opening does not refuse it; the
        // read below does.
        var jar = new JarInflater(archive);
        IOException e = Assert.Throws<IOException>(() => jar.GetData("a.txt"));
        Assert.StartsWith("Jarファイルが破損しています", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_closed_archive_finds_nothing()
    {
        var jar = new JarInflater(new ArchiveBuilder().AddText("a", "x").ToArray());
        jar.Dispose();
        // After Dispose the lookups answer as for an empty archive instead of throwing.
        Assert.False(jar.Exist("a"));
        Assert.Empty(jar.GetFiles()!);
    }

    [Fact]
    public void The_extension_mapping_turns_ini_and_inf_into_txt_only_in_directory_mode()
    {
        var plain = new JarInflater(new ArchiveBuilder().ToArray());
        Assert.Equal("config.ini", plain.ConvertExtension("config.ini"));
        Assert.Null(plain.ConvertExtension(null));

        // A string argument selects directory mode. No conf folder is made here, and none is
        // needed. The extension is matched without regard to case, and gif becomes png as well.
        var dir = new JarInflater("conf");
        Assert.Equal("config.txt", dir.ConvertExtension("config.ini"));
        Assert.Equal("setup.txt", dir.ConvertExtension("setup.INF"));
        Assert.Equal("pic.png", dir.ConvertExtension("pic.gif"));
    }

    [Fact]
    public void Directory_mode_serves_loose_files_first_and_the_folders_archive_for_the_rest()
    {
        byte[] key = RecordKey.GetBytes();
        Encrypter.SetEncryptionKey(key);
        AssetReader.SetSecurity(null, true);
        // The package must be written with the key given to Encrypter, or img.dat could not be
        // read back.
        var package = Package(key);
        // The top-level archive is a scrambled data archive; the loose files are plain.
        package.WriteArchive("img.dat", new ArchiveBuilder().AddText("a.txt", "archived a").AddText("b.txt", "archived b"));
        package.WriteText("img/a.txt", "loose a");
        package.WriteText("img/config.txt", "loose config");

        // The folder name "img" leads to both the loose files in img/ and the archive img.dat
        // beside the folder.
        var jar = new JarInflater("img");
        Assert.Equal("img/", jar.GetDirectory());
        Assert.Null(jar.GetFiles());
        Assert.Equal(Bytes("loose a"), jar.GetData("a.txt"));
        Assert.Equal(Bytes("archived b"), jar.GetData("b.txt"));
        // "archived b" is 10 bytes long: with no loose file of that name, the size comes from the
        // archive.
        Assert.Equal(10, jar.GetSize("b.txt"));
        // The name is mapped to config.txt before the loose file is looked up.
        Assert.Equal(Bytes("loose config"), jar.GetData("config.ini"));
        Assert.Equal(Bytes("loose a"), StreamUtil.Read(jar.GetInputStream("a.txt")!));
        // Existence counts loose files only.
        Assert.True(jar.Exist("a.txt"));
        Assert.True(jar.Exist("config.ini"));
        Assert.False(jar.Exist("b.txt"));
    }

    [Fact]
    public void Directory_mode_finds_the_archive_inside_the_folder_too()
    {
        // The archive carries the folder's own name. The trailing slash given below is accepted,
        // as is a name without one.
        Packaged("snd/snd.dat", new ArchiveBuilder().AddText("x.txt", "inner").ToArray());
        var jar = new JarInflater("snd/");
        Assert.Equal(Bytes("inner"), jar.GetData("x.txt"));
    }

    [Fact]
    public void Directory_mode_without_an_archive_serves_loose_files_only()
    {
        Packaged("loose/a.txt", Bytes("a"));
        // Found under "b.txt": the extra .bytes ending is tried as well.
        Packaged("loose/b.txt.bytes", Bytes("b"));
        var jar = new JarInflater("loose");
        Assert.Null(jar.GetFiles());
        Assert.Equal(Bytes("a"), jar.GetData("a.txt"));
        Assert.True(jar.Exist("b.txt"));
        Assert.Equal(Bytes("b"), StreamUtil.Read(jar.GetInputStream("b.txt")!));
        Assert.Null(jar.GetData("c.txt"));
        Assert.Equal(-1, jar.GetSize("c.txt"));
    }

    [Fact]
    public void Opening_from_an_assembly_without_the_resource_reads_the_packaged_file()
    {
        Packaged("pack.bin", new ArchiveBuilder().AddText("a.txt", "packaged").ToArray());
        // The test assembly has no such resource, so the packaged file of the same name is opened
        // and CustomFolder stays null.
        var jar = new JarInflater(typeof(JarInflaterTests).Assembly, "pack.bin");
        Assert.Equal(Bytes("packaged"), jar.GetData("a.txt"));
        Assert.Null(jar.CustomFolder);

        IOException e = Assert.Throws<IOException>(() => new JarInflater(typeof(JarInflaterTests).Assembly, "none.bin"));
        Assert.Equal("No resource assmbly. \"none.bin\"", e.Message);
    }

    [Fact]
    public void Opening_from_an_assembly_reads_its_resource_and_packaged_overrides_replace_entries()
    {
        byte[] archive = new ArchiveBuilder().AddText("a.txt", "embedded a").AddText("b.txt", "embedded b").ToArray();
        // "data.dat" must match the resource name with its .bytes ending left aside. other.dat
        // holds a single byte and would fail to open if it were picked.
        var assembly = new ResourceAssembly(new() { ["Game.Resources.other.dat"] = [0], ["Game.Resources.data.dat.bytes"] = archive });
        // Overrides lie in lib/ plus the archive name without its extension. This 8-byte text
        // replaces the 10-byte "embedded b" for both data and size.
        Packaged("lib/data/b.txt", Bytes("override"));

        var jar = new JarInflater(assembly, "data.dat");

        Assert.Equal("lib\\data", jar.CustomFolder);
        Assert.Equal(Bytes("embedded a"), jar.GetData("a.txt"));
        Assert.Equal(Bytes("override"), jar.GetData("b.txt"));
        Assert.Equal(8, jar.GetSize("b.txt"));
    }

    [Fact]
    public void The_resource_name_must_end_in_the_archive_name()
    {
        // The first name has more text after "data.dat"; the second ends in it but with no dot
        // before it, so neither matches.
        var assembly = new ResourceAssembly(new() { ["Game.data.dat.old"] = [1], ["Game.mydata.dat"] = [1] });
        Assert.Throws<IOException>(() => new JarInflater(assembly, "data.dat"));
    }

    /// <summary>An assembly that carries the given embedded resources.</summary>
    private sealed class ResourceAssembly(Dictionary<string, byte[]> resources) : Assembly
    {
        public override string[] GetManifestResourceNames() => [.. resources.Keys];

        public override Stream? GetManifestResourceStream(string name) =>
            resources.TryGetValue(name, out byte[]? bytes) ? new MemoryStream(bytes, false) : null;
    }
}
