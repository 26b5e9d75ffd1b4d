/*
 * Follows records from a packaged store into fields: an archive is written as battle.dat under a
 * key, the store is told of it and of a second name with no file behind it, and one loader task
 * per record tries to fill a field of the same scene. The first field must be filled even though
 * the second task fails.
 */
using DuvizUrurary.IO;
using Framework.Tests.Storage;
using Framework.Tests.Support;
using Packer;
using Loader = DuvizUrurary.Util.ResourceLoader;

namespace Framework.Tests.ResourceLoader;

[Collection(FrameworkGlobals.Name)]
public sealed class RecordLoadTests : StorageTestBase
{
    [Fact]
    public void Records_of_the_packaged_store_fill_fields_and_a_missing_one_fails()
    {
        byte[] key = RecordKey.GetBytes();
        Encrypter.SetEncryptionKey(key);
        AssetReader.SetSecurity(null, true);
        byte[] archive = new ArchiveBuilder().AddText("fig.inf", "a\nb").ToArray();
        Package(key).WriteFile("battle.dat", archive);
        RecordStore.SetResourceFiles(["battle", "missing"]);

        var scene = new Scene();
        var loader = new Loader();
        loader.Add(() => scene.Res, 0, scene, null);
        loader.Add(() => scene.Other, 1, scene, null);
        var e = Assert.Throws<InvalidDataException>(loader.StartLoading);
        Assert.Contains("empty or missing", e.Message, StringComparison.Ordinal);
        Assert.Equal(archive, scene.Res?.Package);
        Assert.Equal(["a", "b"], scene.Res!.GetLoadFileList(DuvizUrurary.Resource.ResourceManager.RES_FIGURE));
        Assert.Null(scene.Other);
        // The failed task adds nothing to the progress, so two queued tasks give 1.
        Assert.Equal(1, loader.Progress);
    }
}
