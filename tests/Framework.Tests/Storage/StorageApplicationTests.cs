/*
 * Starts a real TestHost to check that the record store folder resolves beneath the engine's
 * persistent data path, ends in "/rs", and receives the file that a static Storage.Write creates.
 */
using Framework.Tests.Support;

namespace Framework.Tests.Storage;

using Storage = DuvizUrurary.IO.Storage;
using TestSupport;

/// <summary>The media folders of a running application are in the engine's per-user data folder.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StorageApplicationTests : FrameworkStateTest
{
    [Fact]
    public void The_record_store_folder_is_under_the_engines_persistent_data_folder()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        string persistent = host.Engine.Folders.PersistentDataPath;

        string folder = host.Invoke(() => Storage.GetFolder(Storage.MEDIA_RECORDSTORE))!;
        Assert.StartsWith(persistent, folder, StringComparison.Ordinal);
        Assert.EndsWith("/rs", folder, StringComparison.Ordinal);

        // The write goes through Storage but the check uses the plain file system, which ties the
        // reported folder to the place actually written.
        host.Invoke(() => Storage.Write(Storage.MEDIA_RECORDSTORE, true, "0000", [1]));
        Assert.True(File.Exists(Path.Combine(folder, "0000")));
    }
}
