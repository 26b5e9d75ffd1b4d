using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Save;

namespace Game.Tests.Scripts;

/// <summary>
/// Base of the tests of the interpreter and the game state's services: the sample tables with some files replaced,
/// a new game over them, and every sub-screen made recorded in order.
/// </summary>
public abstract class ScriptTest : SaveTest
{
    protected ScriptTest()
    {
        SubForm.made_ = Made;
    }

    /// <summary>Every sub-screen made since the game started, in the order made.</summary>
    protected List<SubForm> Made { get; } = [];

    /// <summary>The lines the game logged as errors.</summary>
    protected List<string> Errors { get; } = [];

    /// <summary>Six one-page talks of the ride character, so that talk ids 0 to 5 exist.</summary>
    protected const string Talks = "-1\t-1\tt0|-1\t-1\tt1|-1\t-1\tt2|-1\t-1\tt3|-1\t-1\tt4|-1\t-1\tt5";

    /// <summary>Loads the sample tables with the changes and starts a new game of the club "club".</summary>
    protected AppData StartGame(params (string File, string? Text)[] changes)
    {
        App.LoadData(new JarInflater(SampleData.Archive(changes)));
        App.NewGame(0, "club");
        Made.Clear();
        Log.SetListener(new Listener(Errors));
        return App;
    }

    /// <summary>Items 0 to 3, each a plain item of the sample.</summary>
    protected static string FourItems => SampleData.Lines(SampleData.Item(0), SampleData.Item(1), SampleData.Item(2), SampleData.Item(3));

    protected static string Events(params string[] actions) =>
        SampleData.Lines([.. actions.Select((a, i) => i.ToString(global::System.Globalization.CultureInfo.InvariantCulture) + "\t0\t\t" + a)]);

    public override void Dispose()
    {
        Log.SetListener(null);
        base.Dispose();
    }

    private sealed class Listener(List<string> into) : LogListener
    {
        public void OnRecvLog(string log)
        {
            lock (into)
            {
                into.Add(log);
            }
        }
    }
}
