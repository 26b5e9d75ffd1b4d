namespace ContentBuilder;

/// <summary>
/// Marks the home and the lists lay on their boxes: the "NEW" plate that blinks on a box with something unseen, and
/// the padlock on a box that is not open yet. Both must read at a glance at 1:1, so they are drawn, not tinted icons.
/// </summary>
public static class Marks
{
    /// <summary>The new mark: "NEW" in white on a red plate; frame 1 is the lit half of its blink.</summary>
    public static void NewMark(Picture p, int frame)
    {
        uint face = frame % 2 == 0 ? 0xE03838FF : 0xFF6A4AFF;
        p.Box(0, 0, p.Width, p.Height, Picture.Mix(face, Looks.White, 0.3), face, Looks.Ink);
        int x = (p.Width - Picture.TextWidth("NEW")) / 2;
        int y = (p.Height - Glyphs.Height) / 2;
        p.Text(x + 1, y + 1, "NEW", Picture.Mix(face, Looks.Ink, 0.5));
        p.Text(x, y, "NEW", frame % 2 == 0 ? Looks.White : 0xFFF4A0FF);
    }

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
