/*
 * Runs the packing tool through Program.Run and reads its output back with the framework's own
 * readers, so the two sides must agree on format, file names and key. Source lays out the input
 * files under the test's Root. The package test also sets the root folder and the key that the
 * reader needs to undo the scrambling.
 */
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Archives;

/// <summary>The packing tool's command writes what the readers read.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PackerTests : StorageTestBase
{
    /// <summary>
    /// Names may hold subfolders, which are created as needed.
    /// </summary>
    private string Source(params (string Name, string Text)[] files)
    {
        string folder = Path.Combine(Root, "source");
        foreach ((string name, string text) in files)
        {
            string path = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        }
        return folder;
    }

    [Fact]
    public void The_archive_command_packs_a_folder_that_the_archive_reader_opens()
    {
        string source = Source(("a.txt", "alpha"), ("sub/b.txt", "beta"));
        string output = Path.Combine(Root, "out", "pack.dat");
        var log = new StringWriter();

        Assert.Equal(0, Program.Run(["archive", output, source], log));

        // Opened straight from the file's bytes with no unscrambling step, so this command writes
        // a plain archive.
        var jar = new JarInflater(File.ReadAllBytes(output));
        Assert.Equal(["a.txt", "sub/b.txt"], jar.GetFiles()!);
        Assert.Equal("beta", Encoding.UTF8.GetString(jar.GetData("sub/b.txt")!));
        Assert.Contains("2 entries", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_package_command_writes_the_packaged_folder_with_its_list_and_scrambled_archives()
    {
        int code = 0x0BADF00D;
        string source = Source(("xls.dat", "table bytes"), ("img/a.txt", "plain"));

        Assert.Equal(0, Program.Run(["package", source, ResourcesPath, "--root", "mod/", "--key-code", "0x0BADF00D"], new StringWriter()));

        string data = PackagedData("mod/");
        // The list holds one relative path per line, sorted and with forward slashes, and ends in
        // a newline.
        Assert.Equal("img/a.txt\nxls.dat\n", File.ReadAllText(Path.Combine(data, "filelist")));
        // xls.dat is scrambled, while the .txt file is copied as it was.
        Assert.NotEqual("table bytes", File.ReadAllText(Path.Combine(data, "xls.dat")));
        Assert.Equal("plain", File.ReadAllText(Path.Combine(data, "img", "a.txt")));

        Config.ROOT_FOLDER = "mod/";
        // The same number as in the --key-code text; it is set before Use puts the key into
        // effect.
        RecordKey.Code = code;
        RecordKey.Use();
        AssetReader.SetSecurity(null, true);
        Assert.Equal("table bytes", Encoding.UTF8.GetString(AssetReader.GetData("xls.dat")!));
        Assert.True(AssetReader.Exist("img/a.txt"));
        Assert.False(AssetReader.Exist("img/b.txt"));
    }

    /// <summary>
    /// The first case is an empty command line. Wrong usage gives exit code 2, where success gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("unknown")]
    [InlineData("archive", "only-one")]
    [InlineData("package", "a", "b", "--bad")]
    public void A_wrong_command_line_prints_the_usage(params string[] args)
    {
        var log = new StringWriter();
        Assert.Equal(2, Program.Run(args, log));
        Assert.Contains("usage:", log.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are a step to the parent, a rooted path and an empty path segment.
    /// </summary>
    [Theory]
    [InlineData("../x.dat")]
    [InlineData("/x.dat")]
    [InlineData("a//b")]
    public void Packaged_names_stay_inside_the_packaged_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => Package([1]).WriteFile(name, [1]));
    }

    [Fact]
    public void Record_files_made_by_the_tool_read_back_through_the_record_store()
    {
        // The key is put into effect before Encode, and the record store must read with the same
        // one. The file name 0003 is record number 3 in four digits.
        RecordKey.Use();
        Directory.CreateDirectory(RecordFolder);
        File.WriteAllBytes(Path.Combine(RecordFolder, "0003"), RecordFiles.Encode([1, 2, 3]));
        Assert.Equal([1, 2, 3], RecordStore.ReadRecord(0, 3));
    }
}
