/*
 * Exercises Storage over its four media: the heap, the packaged resources, the record store and
 * the data folder. The base constructor points the data and resources paths at a fresh temporary
 * folder before each test, so expected paths are built from DataPath. Tests either call the static
 * helpers with a media number or open an instance and work on that. Several tests change static
 * settings such as Config.ROOT_FOLDER or Storage.DataPathSource, so the class belongs to a named
 * xUnit collection, whose tests do not run in parallel with each other.
 */
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Storage;

using Storage = DuvizUrurary.IO.Storage;

[Collection(FrameworkGlobals.Name)]
public sealed class StorageMediaTests : StorageTestBase
{
    /// <summary>
    /// 0 and 5 sit just outside the valid range of 1 to 4. An unknown medium is reported through
    /// null or false, not through an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Media_outside_one_to_four_open_no_storage(int media)
    {
        Assert.Null(Storage.Open(media, true, null));
        Assert.Null(Storage.Read(media, true, "a"));
        Assert.False(Storage.Exists(media, "a"));
    }

    [Fact]
    public void Only_the_record_store_and_the_data_folder_have_a_media_folder()
    {
        // Null means the medium has no folder on disk, so callers must handle it before building a
        // path.
        Assert.Null(Storage.GetFolder(Storage.MEDIA_HEAP));
        Assert.Null(Storage.GetFolder(Storage.MEDIA_RESOURCE));
        Assert.Equal(DataPath + "/rs", Storage.GetFolder(Storage.MEDIA_RECORDSTORE));
        Assert.Equal(DataPath + "/files", Storage.GetFolder(Storage.MEDIA_DATAFOLDER));
    }

    [Fact]
    public void Without_a_data_folder_no_media_folder_is_guessed()
    {
        // Replaces the source set by the base constructor. An empty path has to fail, since
        // joining it with "/rs" would name a folder at the root of the file system.
        Storage.DataPathSource = () => "";
        IOException e = Assert.Throws<IOException>(() => Storage.GetFolder(Storage.MEDIA_RECORDSTORE));
        Assert.Contains("data folder", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every slash is dropped, not just the last: "abc/def/" becomes "abcdef". A non-empty assembly
    /// name takes the place of the root, so "abc/" with "Mod" gives "/rs/Mod". With both empty the
    /// trailing slash of "/rs/" remains.
    /// </summary>
    [Theory]
    [InlineData("", null, "/rs/")]
    [InlineData("abc/def/", null, "/rs/abcdef")]
    [InlineData("abc/", "Mod", "/rs/Mod")]
    [InlineData("", "", "/rs/")]
    public void The_folder_is_the_media_folder_and_the_root_without_slashes(string root, string? assembly, string expected)
    {
        Config.ROOT_FOLDER = root;
        Storage s = Storage.Open(Storage.MEDIA_RECORDSTORE, true, assembly)!;
        Assert.Equal(DataPath + expected, s.Folder);
        s.Close();
        Assert.Null(s.Folder);
    }

    /// <summary>
    /// Refusal comes from Open itself, before a file name is involved. The cases cover parent
    /// steps, with and without a slash, a backslash and a drive prefix.
    /// </summary>
    [Theory]
    [InlineData("../")]
    [InlineData("..")]
    [InlineData("a\\b/")]
    [InlineData("C:/")]
    public void A_root_folder_that_leaves_the_media_folder_is_refused(string root)
    {
        Config.ROOT_FOLDER = root;
        Assert.Throws<NotPermitException>(() => Storage.Open(Storage.MEDIA_RECORDSTORE, true, null));
    }

    [Fact]
    public void The_heap_opens_only_while_heap_storage_is_on()
    {
        // The same call succeeds first, which ties the later failure to the flag alone.
        Assert.NotNull(Storage.Open(Storage.MEDIA_HEAP, false, null));
        Config.USE_HEAP_STORAGE = false;
        IOException e = Assert.Throws<IOException>(() => Storage.Open(Storage.MEDIA_HEAP, false, null));
        Assert.Equal("media not found", e.Message);
    }

    [Fact]
    public void Setup_records_its_values_and_ends_the_root_with_a_slash()
    {
        Storage.Setup(Storage.ACCESS_PLATFORM, Storage.SHARE_APPLICATION, "game");
        Assert.Equal((2, 8, "game/"), (Storage.Access, Storage.Share, Storage.Root));
        // A root that already ends in a slash is kept as it is, not given a second one.
        Storage.Setup(1, 16, "x/");
        Assert.Equal("x/", Storage.Root);
    }

    [Fact]
    public void The_heap_keeps_one_array_per_name_and_hands_out_that_very_array()
    {
        Storage heap = Storage.Open(Storage.MEDIA_HEAP, false, null)!;
        byte[] first = [1];
        byte[] second = [2, 3];
        heap.Write("a", first);
        heap.Write("b", [9]);
        heap.Write("a", second);

        // Same compares references: neither Write nor Read copies, so changing the array
        // afterwards also changes what the heap holds.
        Assert.Same(second, heap.Read("a"));
        Assert.Equal(["a", "b"], heap.GetFiles()!);
        Assert.Equal(2, heap.GetSize("a"));
        Assert.True(heap.Exists("b"));

        heap.Delete("a");
        Assert.Null(heap.Read("a"));
        Assert.Equal(-1, heap.GetSize("a"));
        Assert.Equal(["b"], heap.GetFiles()!);
        // Heap entries live in memory only, so nothing may appear below the data folder.
        Assert.DoesNotContain(AllFiles(), f => f.StartsWith("data/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_heap_is_shared_by_every_heap_storage()
    {
        Storage.Write(Storage.MEDIA_HEAP, false, "k", [4]);
        Assert.Equal([4], Storage.Read(Storage.MEDIA_HEAP, false, "k"));
        Storage.Delete(Storage.MEDIA_HEAP, "k");
        Assert.False(Storage.Exists(Storage.MEDIA_HEAP, "k"));
    }

    [Fact]
    public void The_resource_media_reads_packaged_files_and_writes_nothing()
    {
        // The base constructor makes only the resources folder, so its "Data" subfolder has to be
        // created here.
        Directory.CreateDirectory(PackagedData());
        File.WriteAllBytes(Path.Combine(PackagedData(), "t.txt"), [1, 2, 3]);
        Storage res = Storage.Open(Storage.MEDIA_RESOURCE, false, null)!;

        Assert.Equal([1, 2, 3], res.Read("t.txt"));
        Assert.True(res.Exists("t.txt"));
        Assert.Equal(3, res.GetSize("t.txt"));
        Assert.Equal(-1, res.GetSize("none.txt"));
        Assert.Null(res.GetFiles());

        // Both calls return without throwing and have no effect, so a caller gets no sign that
        // nothing was stored.
        res.Write("t.txt", [9]);
        res.Delete("t.txt");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(PackagedData(), "t.txt")));
    }

    [Fact]
    public void The_eight_three_name_test()
    {
        // The limits are one to eight characters before the dot and up to three after it. "a."
        // passes with an empty extension, while ".txt" fails for its empty name and "a.text" for
        // its fourth extension character.
        Assert.True(Storage._filenameCheck("ABCDEFGH"));
        Assert.True(Storage._filenameCheck("ABCDEFGH.TXT"));
        Assert.True(Storage._filenameCheck("a."));
        Assert.False(Storage._filenameCheck(""));
        Assert.False(Storage._filenameCheck("ABCDEFGHI"));
        Assert.False(Storage._filenameCheck(".txt"));
        Assert.False(Storage._filenameCheck("a.text"));
    }
}
