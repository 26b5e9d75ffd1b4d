using System.Diagnostics;
using DuvizUrurary.IO;
using Engine.Headless;
using Engine.Host;
using Game;
using Game.Form;

namespace Bench;

/// <summary>
/// A warm boot of the generated content, headless: the boot screen's <c>Init</c> and <c>Load</c>, then the title's
/// <c>Init</c> and first frame, against reading the same records, archive entries and sound files as bytes without
/// building anything, in the same run. The first boot of the process warms up; the next ones are measured. Target:
/// the boot within 500 ms, so that with the pause of at most 500 ms after it the title shows within 1 s.
/// </summary>
internal static class BootReport
{
    private const int Runs = 5;

    private static readonly int[] Records =
    [
        AppData.RSRES_INTERFACE, AppData.RSRES_NUM, AppData.RSRES_COM, AppData.RSRES_GAME, AppData.RSRES_BODY,
        AppData.RSRES_BG, AppData.RSRES_GAKKOU, AppData.RSRES_XLS, AppData.RSRES_TITLE,
    ];

    public static int Run()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (!File.Exists(Path.Combine(resources, "Data", "filelist")))
        {
            Console.Error.WriteLine("no generated content beside the benchmark: " + resources);
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("bench-boot-").FullName;
        try
        {
            DuvizUrurary.Util.Config.APPLI_TYPE = DuvizUrurary.Util.Config.APPLITYPE_STEAM;
            BootForm.holdLoader_ = true;
            EngineHost host = HeadlessHost.Create(new Game.Main(), new HeadlessOptions { FolderRoot = data, PackagedResourcesPath = resources });
            host.HeadlessPlatform().Headless.RenderDevice.Recording = false;
            host.Start();
            while (FormManager.GetInstance().GetCurrentForm() is not BootForm)
            {
                host.RunFrame();
            }
            var boots = new List<double>();
            var reads = new List<double>();
            long bytes = 0;
            for (int run = 0; run <= Runs; run++)
            {
                double boot = Boot(host);
                var watch = Stopwatch.StartNew();
                bytes = ReadBytes(resources);
                watch.Stop();
                if (run > 0)
                {
                    boots.Add(boot);
                    reads.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            host.Shutdown();
            double b = boots.Average(), r = reads.Average();
            Console.WriteLine($"warm boot (boot Init + Load + title Init and first frame): mean {b:F1} ms, best {boots.Min():F1} ms over {Runs} runs");
            Console.WriteLine($"the same records, entries and sound files read as bytes ({bytes:N0} bytes): mean {r:F1} ms, best {reads.Min():F1} ms");
            Console.WriteLine($"ratio boot / bytes: {b / r:F1}; target boot within 500 ms: {(b <= 500 ? "met" : "NOT met")}");
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>One boot on the running host, in milliseconds, ending with the title current and drawn once.</summary>
    private static double Boot(EngineHost host)
    {
        AppData app = AppData.GetInstance();
        BootForm boot = app.frmBoot_!;
        TitleForm title = app.frmTitle_!;
        FormManager forms = FormManager.GetInstance();
        forms.ChangeCurrentForm(boot, false);
        while (forms.GetCurrentForm() != boot || !boot.IsAlive())
        {
            host.RunFrame();
        }
        int drawn = title.draw_;
        var watch = Stopwatch.StartNew();
        boot.Init();
        boot.Load();
        forms.ChangeCurrentForm(title, false);
        while (title.draw_ == drawn || !title.IsAlive())
        {
            host.RunFrame();
        }
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Every byte the boot reads, read and nothing built: the packaged records, the archive's entries, the loading pictures, the sounds.</summary>
    private static long ReadBytes(string resources)
    {
        long total = 0;
        foreach (int record in Records)
        {
            total += RecordStore.ReadRecord(AppData.RS_RESOURCE, record).Length;
        }
        using (JarInflater archive = AppData.OpenDataArchive())
        {
            foreach (string file in AppData.DATA_FILES)
            {
                total += archive.GetData(file)?.Length ?? 0;
            }
        }
        total += Storage.Read(Storage.MEDIA_RESOURCE, false, BootForm.LOAD_FILE)?.Length ?? 0;
        foreach (string file in Directory.EnumerateFiles(Path.Combine(resources, "Data", BootForm.SOUND_PACKAGE)))
        {
            total += File.ReadAllBytes(file).Length;
        }
        return total;
    }
}
