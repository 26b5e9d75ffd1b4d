using DuvizUrurary.Form;
using Engine.Headless;
using Game.Account;
using Game.Form;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>
/// A light host for the online forms: the headless engine with the game's form stack over a plain bottom form and
/// a service that counts its full saves, without the boot screen and its packages.
/// </summary>
public abstract class FormHostTest : GameStateTest
{
    /// <summary>The game service, which counts the full saves asked of it.</summary>
    protected sealed class CountingService : ZorviService
    {
        public int SaveAlls { get; private set; }

        public override void SaveAll() => SaveAlls++;
    }

    protected FormHostTest()
    {
        Host = new TestHost(new GameFormsApplication(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        Host.Invoke(() =>
        {
            _ = AppData.GetInstance();
            Service = new CountingService();
        });
    }

    protected TestHost Host { get; }

    protected CountingService Service { get; private set; } = null!;

    protected static AppData App => AppData.GetInstance();

    protected FormBase? Top => Host.Invoke(() => FormManager.GetInstance().GetTopForm());

    protected FormBase[] Stack => Host.Invoke(() =>
    {
        FormManager fm = FormManager.GetInstance();
        return Enumerable.Range(0, fm.GetFormsNum()).Select(fm.GetForm).ToArray();
    });

    protected T Push<T>(T form) where T : FormBase
    {
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrame();
        return form;
    }

    /// <summary>A new game of the club "club" over the sample tables, so that a game save is loaded.</summary>
    protected void NewGame() => Host.Invoke(() =>
    {
        App.InitSystemSaveData();
        App.characters_ = Data.SampleData.FirstCharacters();
        App.LoadData(new DuvizUrurary.IO.JarInflater(Data.SampleData.Archive()));
        App.resGakkou_ = SchoolSheets.Package();
        App.heyaData_ = SchoolSheets.Rooms();
        App.NewGame(0, "club");
    });

    protected void Frames(int count) => Host.RunFrames(count);

    protected void UntilGone(FormBase form) =>
        Host.RunFramesUntil(() => FormManager.GetInstance().GetFormIndex(form) < 0);

    protected bool IsStacked(FormBase form) => Host.Invoke(() => FormManager.GetInstance().GetFormIndex(form) >= 0 && form.GetProcessMode() != FormBase.PROCMODE_FINISH);

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
