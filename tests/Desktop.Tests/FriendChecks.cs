using Engine.Rendering;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The friend screens' colour checks in a walk: a colour at a point of the game, seen in the window's pixels or,
/// headless, among the draws submitted for the frame.
/// </summary>
internal static class FriendChecks
{
    /// <summary>The friend screens' origin in the 240 × 280 game: their 240 × 240 area centred.</summary>
    public const int OriginY = 20;

    /// <summary>One screen's check: its mode, what it is, and whether its colour was seen at its point.</summary>
    public sealed record Seen(int Mode, string What, bool Shown);

    private static bool Shown(Player player, ImageData? frame, RenderCommand[] calls, int x, int y, int rgb)
    {
        (int R, int G, int B) want = Channels(rgb & 0xFFFFFF);
        if (frame is not null)
        {
            (int px, int py) = player.Pixel(x, y);
            return Rgb(frame, px, py) == want;
        }
        return calls.Any(c => c.Vertices is { Length: > 0 } v && (v[0].Color.R, v[0].Color.G, v[0].Color.B) == ((byte)want.R, (byte)want.G, (byte)want.B));
    }

    /// <summary>The screen's colours at their points (game units), on the next frame.</summary>
    public static List<Seen> Check(Player player, int mode, params (string What, int X, int Y, int Rgb)[] points)
    {
        (ImageData? frame, RenderCommand[] calls) = player.Frame();
        return [.. points.Select(p => new Seen(mode, p.What, Shown(player, frame, calls, p.X, p.Y, p.Rgb)))];
    }
}
