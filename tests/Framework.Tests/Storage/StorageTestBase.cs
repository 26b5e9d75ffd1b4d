using DuvizUrurary.IO;
using Framework.Tests.Support;

namespace Framework.Tests.Storage;

/// <summary>
/// Base of the tests of files on disk: a fresh folder per test with "data" as the application's data folder and
/// "resources" as the packaged resources folder, the scrambler at its start key, and the process-wide state reset.
/// </summary>
public abstract class StorageTestBase : FrameworkStateTest
{
    protected StorageTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "framework-storage-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(Root, "data");
        ResourcesPath = Path.Combine(Root, "resources");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(ResourcesPath);
        DuvizUrurary.IO.Storage.DataPathSource = () => DataPath;
        AssetReader.PackagedFolderSource = () => ResourcesPath;
        Encrypter.ResetForTests();
    }

    protected string Root { get; }

    /// <summary>The application's data folder.</summary>
    protected string DataPath { get; }

    /// <summary>The packaged resources folder.</summary>
    protected string ResourcesPath { get; }

    /// <summary>The record-store media folder.</summary>
    protected string RecordFolder => Path.Combine(DataPath, "rs");

    /// <summary>The packaged files' folder "Data/" (with the root folder given).</summary>
    protected string PackagedData(string rootFolder = "") => Path.Combine(ResourcesPath, "Data", rootFolder);

    /// <summary>A writer of packaged files into the resources folder, scrambling with <paramref name="key"/>.</summary>
    protected Packer.PackagedResources Package(byte[] key, string rootFolder = "", bool debug = false) =>
        new(ResourcesPath, rootFolder, key, true, debug);

    /// <summary>Every file under the test folder, relative to it with "/".</summary>
    protected string[] AllFiles() =>
        [.. Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    public override void Dispose()
    {
        Encrypter.ResetForTests();
        base.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
