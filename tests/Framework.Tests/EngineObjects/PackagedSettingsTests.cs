/*
 * Checks that a component without its own settings source reads
 * SerializedObjects/PackagedComponent.txt from the packaged data, and keeps its field defaults
 * when no such text exists.
 */
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.EngineObjects;

[Collection(FrameworkGlobals.Name)]
public sealed class PackagedSettingsTests : StorageTestBase
{
    [Fact]
    public void The_settings_text_is_read_from_the_packaged_serialized_objects_folder()
    {
        string folder = Path.Combine(PackagedData(), "SerializedObjects");
        Directory.CreateDirectory(folder);
        // The leading byte-order mark must not become part of the key, or level_ would not match.
        File.WriteAllText(Path.Combine(folder, "PackagedComponent.txt"), "\uFEFFlevel_ = 12\n");
        var component = new PackagedComponent();

        component.LoadSerializedObjects();

        Assert.Equal(12, component.Level);
    }

    [Fact]
    public void Without_a_packaged_settings_text_nothing_changes()
    {
        var component = new PackagedComponent();

        component.LoadSerializedObjects();

        Assert.Equal(0, component.Level);
    }
}
