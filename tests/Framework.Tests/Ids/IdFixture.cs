using DuvizUrurary.App;

namespace Framework.Tests.Ids;

/// <summary>A class that makes ids in its static fields without naming itself, as game classes do.</summary>
internal static class IdFixture
{
    public static readonly Id Named = new(3);

    private static readonly Id Hidden = new(4);

    public static readonly Id Twice = new(6);

    public static readonly Id TwiceAgain = Twice;

    public static Id HiddenId => Hidden;
}

/// <summary>An id type of a game's own.</summary>
internal sealed class TaskId : Id
{
    public TaskId(int id)
        : base(id)
    {
    }
}
