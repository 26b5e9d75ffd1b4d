/*
 * Exercises the static side of ResourceManager together with single packages: the cache of open
 * record archives, the runner that carries work to the main thread, and disposal. A record is
 * addressed by two numbers, of which the second picks a name from the list given to
 * RecordStore.SetResourceFiles; its archive lies in Data under that name plus .dat. Tests that
 * replace MainThreadRunner rely on Dispose to put a plain runner back.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

/// <summary>
/// The record archive cache over a record package, the time-sliced per-image operations and the order in which a
/// package lets its resources go.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ResourceAccessTests : HostedApplicationTest
{
    private void Packaged(string relative, byte[] bytes)
    {
        string path = Path.Combine(Host.Engine.Folders.PackagedResourcesPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public override void Dispose()
    {
        // The runner is static and package disposal goes through it, so it is reset before the
        // loop.
        ResourceManager.MainThreadRunner = a => a();
        foreach (ResourceManager package in ResourceManager.All)
        {
            Host.Invoke(package.Dispose);
        }
        base.Dispose();
    }

    [Fact]
    public void Images_of_a_record_package_open_its_archive_once_a_frame()
    {
        Packaged("Data/pkg.dat", Archive(("img.inf", "a.png\nb.png,bin\nmissing.png")).WithPictures("a.png", "b.png").ToArray());
        RecordStore.SetResourceFiles(["pkg"]);
        var p = new ResourceManager();
        Host.Invoke(() => p.Load(1, 0, 3));
        Assert.Equal((1, 0), (p.RsId, p.RcId));
        Assert.True(p.img![1]!.useBin_);

        Host.Invoke(() =>
        {
            p.img[0]!.Use();
            p.img[1]!.Use();
        });
        // Two images were used, but the archive was opened once and served both.
        Assert.Equal(1, ResourceManager.JarCacheOpens);
        Assert.Single(ResourceManager.OpenJarCaches);
        Assert.Equal((2, 2), (p.img[0]!.Width, p.img[1]!.Height));

        // The repaint of the form stack lets the frame's archives go.
        App.OnDrawAction = () => DuvizUrurary.Form.FormManagerBase.GetInstance()?.OnDraw();
        Host.RunFrame();
        Assert.Empty(ResourceManager.OpenJarCaches);

        Host.Invoke(() =>
        {
            // The image is let go first, so that using it reads the archive again; the cache is
            // empty by now, hence the second open.
            p.img[0]!.Unuse();
            p.img[0]!.Use();
        });
        Assert.Equal(2, ResourceManager.JarCacheOpens);
        Host.Invoke(ResourceManager.CloseJarCache);
    }

    [Fact]
    public void A_record_that_cannot_be_read_fails_the_cache_and_adds_nothing()
    {
        RecordStore.SetResourceFiles(["absent", "broken"]);
        Packaged("Data/broken.dat", [1, 2, 3]);

        // Three ways to fail: record 0 has no file, record 1 has three bytes that are no archive,
        // and 7 is past the list of two.
        Assert.Throws<IOException>(() => Host.Invoke(() => ResourceManager.OpenJarCache(1, 0)));
        Assert.Throws<IOException>(() => Host.Invoke(() => ResourceManager.OpenJarCache(1, 1)));
        Assert.Throws<IOException>(() => Host.Invoke(() => ResourceManager.OpenJarCache(1, 7)));
        Assert.Empty(ResourceManager.OpenJarCaches);
    }

    [Fact]
    public void A_per_index_operation_runs_in_slices_of_200_ms_and_reaches_every_index()
    {
        long now = 0;
        JSystem.SetClock(() => now);
        int slices = 0;
        ResourceManager.MainThreadRunner = a =>
        {
            slices++;
            a();
        };
        var reached = new List<int>();
        ResourceManager.StartAsyncTask(ResourceManager.AsyncYieldTime, i =>
        {
            if (i >= 1000)
            {
                return false;
            }
            // Each index costs 1 ms on the fake clock. 1000 indexes at 200 ms a slice make 5
            // slices, and a sixth if the call that returns false falls into a slice of its own.
            now++;
            reached.Add(i);
            return true;
        });

        Assert.Equal(Enumerable.Range(0, 1000), reached);
        Assert.InRange(slices, 5, 6);
    }

    [Fact]
    public void Dispose_lets_the_sounds_go_then_the_sebs_then_the_images()
    {
        var p = new ResourceManager();
        byte[] bytes = Archive(("img.inf", "a.png"), ("seb.inf", "s.seb"), ("snd.inf", "x.ogg"))
            .WithPictures("a.png").Add("s.seb", SebFile()).ToArray();
        Host.Invoke(() => p.Load(bytes, 3));
        var order = new List<string>();
        SoundBase sound = p.sound[0]!;
        DuvizUrurary.Resource.Seb seb = p.seb[0]!;
        DuvizUrurary.Graphics.Image image = p.img![0]!;
        // Installed after loading, so that disposal alone is recorded. Each step runs on the main
        // thread and is then named by the state it left: sound type 0, Seb frames down from 5 to
        // 0, image disposed. Another combination is kept as its raw values, which makes a wrong
        // order readable in the failure.
        ResourceManager.MainThreadRunner = a =>
        {
            Host.Invoke(a);
            order.Add((sound.GetSoundType(), seb.GetMaxFrame(), image.IsDisposed) switch
            {
                (0, 5, false) => "sounds",
                (0, 0, false) => "sebs",
                (0, 0, true) => "images",
                var other => other.ToString(),
            });
        };
        sound.SetSoundType(SoundBase.TYPE_SE);
        p.Dispose();

        Assert.Equal(["sounds", "sebs", "images"], order);
        Assert.DoesNotContain(p, ResourceManager.All);
        Assert.Equal((0, 0, 0), (p.img!.Length, p.seb.Length, p.sound.Length));
        Assert.Empty(p.GetLoadFileList(ResourceManager.RES_IMAGE));
        Assert.False(p.IsLoaded);
    }

    [Fact]
    public void Dispose_keeping_the_lists_keeps_them()
    {
        var p = new ResourceManager();
        byte[] bytes = Archive(("img.inf", "a.png\nb.png")).WithPictures("a.png", "b.png").ToArray();
        Host.Invoke(() => p.Load(bytes, 3));
        // Passing true empties the images but leaves the list lines in place, unlike the plain
        // Dispose.
        Host.Invoke(() => p.Dispose(true));
        Assert.Equal(new string?[] { "a.png", "b.png" }, p.GetLoadFileList(ResourceManager.RES_IMAGE));
        Assert.Empty(p.img!);
    }

    [Fact]
    public void Readying_the_images_of_a_record_package_gives_bin_images_their_bytes_and_makes_the_others_resident()
    {
        Packaged("Data/pkg.dat", Archive(("img.inf", "a.png\nb.png,bin")).WithPictures("a.png", "b.png").Add("b.opt", [0]).ToArray());
        RecordStore.SetResourceFiles(["pkg"]);
        var p = new ResourceManager();
        Host.Invoke(() => p.Load(1, 0, 3));
        // The one-byte b.opt is logged as a failure during the load, yet its bytes are still
        // handed out below.
        Assert.Contains(LogLines, l => l.Contains("loadImageに失敗:b.opt", StringComparison.Ordinal));

        Host.Invoke(p.LoadJarImages);
        DuvizUrurary.Graphics.Image a = p.img![0]!, b = p.img[1]!;
        // a.png gets its image and the lock flag. b.png, marked bin, gets its raw bytes and those
        // of b.opt, with no image made yet.
        Assert.True(a.image_ != null && a.lockExpiration_);
        Assert.Null(b.image_);
        Assert.NotNull(b.src_);
        Assert.Equal([0], b.optSrc_);

        Host.Invoke(p.DisposeJarImages);
        Assert.Null(a.image_);
        Assert.Null(b.src_);
        Assert.Null(b.optSrc_);
        // The archive cache is static, so it is closed here and not left to the next test.
        Host.Invoke(ResourceManager.CloseJarCache);
    }
}
