using DuvizUrurary.Lang;

namespace Game.Tests.Support;

/// <summary>
/// A general generator that answers from a script, 0 once the script is used up, and records the n of every draw,
/// so that a test decides the rolls and checks which draws a rule makes, in order.
/// </summary>
public sealed class ScriptedRandom(params int[] answers) : JRandom(0)
{
    private readonly Queue<int> answers_ = new(answers);

    /// <summary>The n of every draw, in order.</summary>
    public List<int> Asked { get; } = [];

    /// <summary>Puts further answers after those still waiting.</summary>
    public void Then(params int[] answers)
    {
        foreach (int a in answers)
        {
            answers_.Enqueue(a);
        }
    }

    public override int NextInt(int n)
    {
        Asked.Add(n);
        return answers_.Count > 0 ? answers_.Dequeue() : 0;
    }

    /// <summary>Installs a scripted generator as the game state's general generator.</summary>
    public static ScriptedRandom Install(params int[] answers)
    {
        var random = new ScriptedRandom(answers);
        AppData.random_ = random;
        return random;
    }
}
