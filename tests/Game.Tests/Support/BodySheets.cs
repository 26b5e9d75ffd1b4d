using DuvizUrurary.Resource;
using Packer;

namespace Game.Tests.Support;

/// <summary>
/// Body animations made in code for the fighter tests: the layer-5 texture id of each frame is its marker (-4 a
/// moving frame, -7 a flying frame, -1 an ordinary one), the other layers are empty.
/// </summary>
internal static class BodySheets
{
    /// <summary>An animation of one frame per marker.</summary>
    public static Seb Marked(params int[] markers)
    {
        var w = new SebWriter(1, markers.Length);
        for (int l = 0; l < 5; l++)
        {
            w.AddLayer();
        }
        w.AddLayer([.. markers.Select((m, f) => SebSprite.Shape(f, m, 0, 0, 1, 1))]);
        return new Seb(w.ToArray());
    }

    /// <summary>An animation of <paramref name="frames"/> ordinary frames.</summary>
    public static Seb Plain(int frames) => Marked([.. Enumerable.Repeat(-1, frames)]);

    /// <summary>Gives the game a body package holding the animations at their indices.</summary>
    public static void Install(AppData app, params (int Index, Seb Seb)[] sebs)
    {
        var table = new Seb?[Math.Max(32, sebs.Length == 0 ? 0 : sebs.Max(s => s.Index) + 1)];
        foreach ((int index, Seb seb) in sebs)
        {
            table[index] = seb;
        }
        app.resBody_ = new ResourceManager { seb = table };
    }
}
