/*
 * Exercises the parts of ApplicationManager that work on stored data. Static fields of a module
 * built at run time are snapshotted, changed and restored. Encryption keys are registered and
 * searched, and system records are moved between a module's record store and one exchange byte
 * array, which Exchange builds as the expected value or as input. The constructor registers the
 * module "M", whose plug-in supplies the key that the record tests use to open its store directly.
 */
using System.Reflection;
using System.Reflection.Emit;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Modules;

/// <summary>Static-field snapshots, the key registry and another module's system record, without a running application.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ModuleRecordTests : StorageTestBase
{
    /// <summary>
    /// Differs from the plug-in's key, so a store written with it cannot be read with the key of
    /// "M" itself.
    /// </summary>
    private static readonly byte[] OtherKey = [0x70, 0x71, 0x72, 0x73];

    public ModuleRecordTests()
    {
        ApplicationManager.RegisterModule("M", typeof(ModulePlugin).Assembly);
        // The key is a settable static property, so it is set again for each test.
        ModulePlugin.Key = [0x11, 0x22, 0x33];
    }

    /// <summary>A module of one class with a class-wide array of arrays, a counter and a read-only field.</summary>
    private static (Assembly Module, FieldInfo Table, FieldInfo Count, FieldInfo Fixed) Holder()
    {
        // The random name gives each call a distinct assembly, and Run keeps it in memory only.
        AssemblyBuilder module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Snap" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        TypeBuilder type = module.DefineDynamicModule("Snap").DefineType("Holder", TypeAttributes.Public | TypeAttributes.Class);
        // Private on purpose: the snapshot has to reach fields that are not public, which is also
        // why the lookup below asks for NonPublic.
        type.DefineField("table", typeof(int[][]), FieldAttributes.Private | FieldAttributes.Static);
        type.DefineField("Count", typeof(int), FieldAttributes.Public | FieldAttributes.Static);
        // A read-only static field must not make the snapshot or the restore fail; the test itself
        // drops this handle.
        type.DefineField("Fixed", typeof(string), FieldAttributes.Public | FieldAttributes.Static | FieldAttributes.InitOnly);
        Type made = type.CreateType();
        const BindingFlags Any = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        return (module, made.GetField("table", Any)!, made.GetField("Count", Any)!, made.GetField("Fixed", Any)!);
    }

    [Fact]
    public void A_restored_array_of_arrays_is_a_fresh_deep_copy_of_the_snapshot()
    {
        var (module, table, count, _) = Holder();
        table.SetValue(null, new[] { new[] { 1, 2 }, new[] { 3 } });
        count.SetValue(null, 4);

        // No snapshot exists yet, so this call takes one: the table [[1, 2], [3]] and the count 4.
        ApplicationManager.RestoreOrBackupStaticFields(module);
        Assert.True(ApplicationManager.CheckBackupedStaticFields(module));
        ((int[][])table.GetValue(null)!)[0][0] = 99;
        count.SetValue(null, 5);
        // Now a snapshot exists, so the same call restores it and undoes the 99 and the 5. The 99
        // was written into an inner array, so a snapshot that shared inner arrays would have
        // changed too.
        ApplicationManager.RestoreOrBackupStaticFields(module);

        var restored = (int[][])table.GetValue(null)!;
        Assert.Equal([[1, 2], [3]], restored);
        Assert.Equal(4, count.GetValue(null));
        // Writes into the restored array. The next restore still gives 3, which shows that a
        // restore hands out a copy and not the snapshot's own arrays.
        restored[1][0] = 77;
        ApplicationManager.RestoreStaticFields(module);
        Assert.Equal(3, ((int[][])table.GetValue(null)!)[1][0]);
    }

    [Fact]
    public void The_copy_rule_copies_arrays_through_every_level_and_shares_everything_else()
    {
        object shared = new();
        // One element for each case of the rule: an inner array to copy, an object to share and a
        // null to keep.
        object?[] nested = [new[] { 1 }, shared, null];

        var copy = (object?[])ApplicationManager.CopyValue(nested)!;

        Assert.NotSame(nested, copy);
        Assert.NotSame(nested[0], copy[0]);
        Assert.Equal([1], (int[])copy[0]!);
        Assert.Same(shared, copy[1]);
        Assert.Null(copy[2]);
        Assert.Null(ApplicationManager.CopyValue(null));
    }

    [Fact]
    public void Keys_are_registered_once_per_name_and_found_by_their_bytes()
    {
        // A blank name is ignored without an error, and looking it up later gives null.
        ApplicationManager.RegisterEncryptionKey(" ");
        ApplicationManager.RegisterEncryptionKey("A", new SecureByteArray([1, 2]));
        // The first key of a name stays: "A" keeps [1, 2] and this [9] is dropped.
        ApplicationManager.RegisterEncryptionKey("A", new SecureByteArray([9]));
        // With no key given, the key comes from the module's plug-in.
        ApplicationManager.RegisterEncryptionKey("M");

        Assert.Null(ApplicationManager.GetEncryptionKey(" "));
        Assert.Equal([1, 2], ApplicationManager.GetEncryptionKey("A")!.ToArray());
        Assert.Equal(ModulePlugin.Key, ApplicationManager.GetEncryptionKey("M")!.ToArray());
        Assert.Equal("A", ApplicationManager.SearchKeyAssembly(new SecureByteArray([1, 2])));
        // The whole key must match; [1] is only the beginning of the key of "A" and finds nothing.
        Assert.Null(ApplicationManager.SearchKeyAssembly(new SecureByteArray([1])));
    }

    /// <summary>
    /// Builds the exchange form of a system record: the number of records, then each record as a
    /// block. A null record gives the same bytes as an empty one.
    /// </summary>
    private static byte[] Exchange(params byte[]?[] records)
    {
        var output = new ByteArrayOutputStream();
        StreamUtil.WriteInt(output, records.Length);
        foreach (byte[]? record in records)
        {
            StreamUtil.Write(output, record ?? [], true);
        }
        return output.ToByteArray();
    }

    [Fact]
    public void A_system_record_written_for_a_module_reads_back_with_a_missing_record_as_an_empty_block()
    {
        ApplicationManager.RegisterEncryptionKey("M");
        RecordStore.OpenRecordStore(0, "M", ModulePlugin.Key).WriteRecord(0, [5, 6]);
        // Record 1 is left out, so the store has a gap between 0 and 2. The result still counts
        // three blocks, with an empty one in the middle, and positions keep matching record
        // numbers.
        RecordStore.OpenRecordStore(0, "M", ModulePlugin.Key).WriteRecord(2, [7]);

        Assert.Equal(Exchange([5, 6], [], [7]), ApplicationManager.ReadSystemRecord("M"));

        ApplicationManager.WriteSystemRecord("M", Exchange([1], [2, 3]));
        Assert.Equal([2, 3], RecordStore.OpenRecordStore(0, "M", ModulePlugin.Key).ReadRecord(1));
        // ROOT_FOLDER must be empty again after both the read and the write.
        Assert.Equal("", Config.ROOT_FOLDER);
    }

    [Fact]
    public void Records_written_with_another_registered_key_are_read_and_the_key_is_logged()
    {
        // The store of "M" is written with a key registered under another name, so reading has to
        // try the other registered keys as well.
        ApplicationManager.RegisterEncryptionKey("Other", new SecureByteArray(OtherKey));
        RecordStore.OpenRecordStore(0, "M", OtherKey).WriteRecord(0, [4, 2]);

        Assert.Equal(Exchange([4, 2]), ApplicationManager.ReadSystemRecord("M"));
        Assert.Contains(LogLines, l => l.Contains("[ApplicationManager.ReadSystemRecord] M「Other」の暗号化キーが適用されていました。", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_no_registered_key_reads_fails_the_check()
    {
        // The same data as in the test above, but OtherKey is not registered here, so no key fits.
        RecordStore.OpenRecordStore(0, "M", OtherKey).WriteRecord(0, [4, 2]);

        Assert.Throws<IllegalFileException>(() => ApplicationManager.ReadSystemRecord("M"));
        // The root folder must be put back on the failing path too.
        Assert.Equal("", Config.ROOT_FOLDER);
    }

    [Fact]
    public void A_module_without_a_plugin_has_no_record_and_no_play_data()
    {
        // "Bare" is registered but its assembly has no container plug-in, while "Missing" is not
        // registered at all; both give null instead of an exception.
        ApplicationManager.RegisterModule("Bare", typeof(ApplicationManager).Assembly);

        Assert.Null(ApplicationManager.ReadSystemRecord("Bare"));
        Assert.Null(ApplicationManager.GetGamePlayData("Bare", []));
        Assert.Null(ApplicationManager.GetGamePlayData("Missing", []));
        Assert.Equal("a,b", ApplicationManager.GetGamePlayData("M", ["a", "b"])!["args"]);
    }

    [Fact]
    public void Exchange_data_that_ends_inside_a_record_fails_with_the_stream_error()
    {
        // Drops the final byte: the count still announces one record, but the stream runs out
        // before its end.
        byte[] cut = Exchange([1, 2, 3])[..^1];

        Assert.ThrowsAny<IOException>(() => ApplicationManager.WriteSystemRecord("M", cut));
    }
}
