namespace ContentBuilder;

/// <summary>
/// Marks the home and the lists lay on their boxes: the padlock on a box that is not open yet, drawn so that it reads
/// at a glance at 1:1 rather than as a tinted icon.
/// </summary>
public static class Marks
{
    /// <summary>The padlock: a grey shackle over a gold body with a keyhole; frame 1 is the body dimmed.</summary>
    public static void Padlock(Picture p, int frame)
    {
        double w = p.Width;
        double h = p.Height;
        double cx = w / 2.0;
        double bodyTop = h * 0.45;
        double r = w * 0.3;
        p.Ring(cx, bodyTop, r - 1.6, r, 0x9098A8FF);
        p.Ring(cx, bodyTop, r - 0.6, r - 0.1, 0x5A6070FF);
        uint body = frame % 2 == 0 ? 0xE0B040FF : 0x9C8450FF;
        p.Box(1, (int)bodyTop, (int)w - 2, (int)(h - bodyTop) - 1, Picture.Mix(body, Looks.White, 0.35), Picture.Mix(body, Looks.Ink, 0.2), Looks.Ink);
        double hole = bodyTop + ((h - bodyTop) * 0.42);
        p.Ellipse(cx, hole, 1.3, 1.3, Looks.Ink);
        p.Fill((int)cx, (int)hole, 1, 3, Looks.Ink);
    }
}
