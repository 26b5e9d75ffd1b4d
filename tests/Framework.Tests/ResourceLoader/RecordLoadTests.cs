using DuvizUrurary.IO;
using Framework.Tests.Storage;
using Framework.Tests.Support;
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
        Package(key).WriteFile("battle.dat", [5, 6, 7]);
        RecordStore.SetResourceFiles(["battle", "missing"]);

        var scene = new Scene();
        var loader = new Loader();
        loader.Add(() => scene.Res, 0, scene, null);
        loader.Add(() => scene.Other, 1, scene, null);
        var e = Assert.Throws<InvalidDataException>(loader.StartLoading);
        Assert.Contains("empty or missing", e.Message, StringComparison.Ordinal);
        Assert.Equal([5, 6, 7], scene.Res?.Package);
        Assert.Null(scene.Other);
        Assert.Equal(1, loader.Progress);
    }
}
