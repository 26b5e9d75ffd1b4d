using System.Collections.Concurrent;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.Support;

/// <summary>
/// Tests that touch the framework's process-wide state (configuration keys, the log's output, the application
/// instance, the thread abort flag) run one at a time, apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkGlobals
{
    public const string Name = "Framework globals";
}

/// <summary>
/// Base of the tests in <see cref="FrameworkGlobals"/>: puts the framework's process-wide state back to its start
/// before and after each test, and collects the log's printed lines.
/// </summary>
public abstract class FrameworkStateTest : IDisposable
{
    private readonly ConcurrentQueue<string> lines_ = new();

    protected FrameworkStateTest()
    {
        ResetAll();
        Log.Output = lines_.Enqueue;
    }

    /// <summary>The lines the log printed during the test, in order.</summary>
    protected IReadOnlyList<string> LogLines => [.. lines_];

    protected void ClearLog() => lines_.Clear();

    public virtual void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    private static void ResetAll()
    {
        JThread.ResetForTests();
        Config.ResetToDefaults();
        DeveloperSettings.ResetForTests();
        Log.ResetForTests();
        IApplication.ResetForTests();
        ZorviPlugin.ResetForTests();
        AdMobPlugin.ResetForTests();
        FormManagerBase.ResetForTests();
        ZorviBase.ResetForTests();
        Dialog.ResetForTests();
        Language.ResetState();
        ApplicationManager.currentAssembly_ = null;
        ActionReplay.Mode = ActionReplay.Modes.None;
        JSystem.SetClock(null);
        ClockTime.ResetForTests();
        JRandom.ResetForTests();
        JavaPlugin.ResetForTests();
        JLocale.ResetForTests();
        EngineUtil.ResetForTests();
        DuvizUrurary.IO.Storage.ResetForTests();
        DuvizUrurary.IO.RecordStore.ResetForTests();
        DuvizUrurary.IO.AssetReader.ResetForTests();
        DuvizUrurary.IO.RecordKey.ResetForTests();
        DuvizUrurary.IO.StreamUtil.InitStatics();
        TimeUtil.ResetForTests();
        DuvizUrurary.Util.Profiler.ResetForTests();
        FieldInitializer.ResetForTests();
        GraphicsFont.ResetForTests();
        DuvizUrurary.Resource.ResourceManager.ResetForTests();
        DuvizUrurary.IO.Http.ResetForTests();
        DuvizUrurary.IO.SaveRecorderBase.ResetForTests();
    }
}
