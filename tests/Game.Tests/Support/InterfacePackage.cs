using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.View;
using Packer;

namespace Game.Tests.Support;

/// <summary>
/// A small interface package made in code, for the sprites the game view draws: the track bar (track and knob), the
/// plus and minus buttons, the marker's eight pieces, the scroll arrows, the arrows and the outing button, all cut
/// from one solid picture. Make it on the main thread.
/// </summary>
internal static class InterfacePackage
{
    /// <summary>The arrows' box: 20 by 16 units round their point.</summary>
    public static readonly (int X, int Y, int W, int H) ArrowBox = (-10, -8, 20, 16);

    /// <summary>The knob of the track bar: 8 units square round its point.</summary>
    public static readonly (int X, int Y, int W, int H) KnobBox = (-4, -4, 8, 8);

    public static ResourceManager Make(int argb = unchecked((int)0xFF20A040))
    {
        Image image = Image.CreateImage(32, 32, Image.Format.ARGB32, Image.Filter.Point);
        image.SetARGBPixels(0, 0, 32, 32, [.. Enumerable.Repeat(argb, 32 * 32)], 0);
        var package = new ResourceManager { img = [image], seb = new Seb?[GameView.RESINTERFACE_SEB_ODEKAKE + 1] };
        void Put(int index, int frames, int x, int y, int w, int h)
        {
            var writer = new SebWriter(1, frames);
            writer.AddLayer([.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, x, y, 0, 0, w, h))]);
            package.seb[index] = new Seb(writer.ToArray()) { Resource = package };
        }
        var track = new SebWriter(1, 2);
        track.AddLayer(SebSprite.Image(0, 0, 0, -2, 0, 0, 100, 4), SebSprite.Image(1, 0, KnobBox.X, KnobBox.Y, 0, 0, KnobBox.W, KnobBox.H));
        package.seb[GameView.RESINTERFACE_SEB_TRACKBAR] = new Seb(track.ToArray()) { Resource = package };
        Put(GameView.RESINTERFACE_SEB_PLUSMINUS, 2, 0, -10, 20, 20);
        Put(AppData.RESINTERFACE_SEB_MARKER, 8, 0, 0, 2, 2);
        Put(GameView.RESINTERFACE_SEB_SCROLL_ARROW, 2, -6, -4, 12, 8);
        Put(GameView.RESINTERFACE_SEB_ARROW, 4, ArrowBox.X, ArrowBox.Y, ArrowBox.W, ArrowBox.H);
        Put(GameView.RESINTERFACE_SEB_ODEKAKE, 4, 0, 0, 10, 10);
        return package;
    }

    /// <summary>A sprite of four frames alike: a box of the given place and size round its point.</summary>
    public static Seb Box(ResourceManager package, int x, int y, int w, int h)
    {
        var writer = new SebWriter(1, 4);
        writer.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, 0, x, y, 0, 0, w, h))]);
        return new Seb(writer.ToArray()) { Resource = package };
    }
}
