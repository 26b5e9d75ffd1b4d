namespace ContentBuilder;

/// <summary>
/// The looks of the scrolling lists and their cards: the brown vertical scroll bar whose track and thumb are each
/// drawn as a top cap, a body stretched to the length and a bottom cap; the level mark beside a card's level.
/// </summary>
public static class ListLooks
{
    private const uint Groove = 0x5A3A22FF;
    private const uint GrooveLight = 0x7A5234FF;
    private const uint Thumb = 0xE09A4AFF;
    private const uint ThumbLight = 0xF6C88AFF;

    /// <summary>
    /// Frame <paramref name="frame"/> of the scroll bar: 0 to 2 the track's top, body and bottom across the whole
    /// width; 3 to 5 the thumb's, two pixels narrower and drawn one pixel in, so the groove shows on either side.
    /// </summary>
    public static void ScrollBar(Picture p, int frame)
    {
        ArgumentNullException.ThrowIfNull(p);
        bool thumb = frame >= 3;
        int part = frame % 3;
        int w = thumb ? p.Width - 2 : p.Width;
        uint face = thumb ? Thumb : Groove, light = thumb ? ThumbLight : GrooveLight;
        // The body: the outline on both sides, the lit left edge and the face between.
        p.Fill(0, 0, w, p.Height, face);
        p.Fill(1, 0, 1, p.Height, light);
        p.Fill(0, 0, 1, p.Height, Looks.Ink);
        p.Fill(w - 1, 0, 1, p.Height, Looks.Ink);
        if (part == 0)
        {
            // The rounded top: corners left clear, the outline across under them.
            p.Fill(0, 0, w, 2, 0x00000000);
            p.Fill(1, 1, w - 2, 1, Looks.Ink);
            p.Fill(1, 2, 1, 1, Looks.Ink);
            p.Fill(w - 2, 2, 1, 1, Looks.Ink);
        }
        else if (part == 2)
        {
            int b = p.Height;
            p.Fill(0, b - 2, w, 2, 0x00000000);
            p.Fill(1, b - 2, w - 2, 1, Looks.Ink);
            p.Fill(1, b - 3, 1, 1, Looks.Ink);
            p.Fill(w - 2, b - 3, 1, 1, Looks.Ink);
        }
    }

    /// <summary>
    /// The "LV" mark that stands left of a fighter's level: white capitals outlined in ink, so they read on a card's
    /// pale window and on the dark line-up stands alike.
    /// </summary>
    public static void LevelMark(Picture p)
    {
        ArgumentNullException.ThrowIfNull(p);
        const string Mark = "LV";
        int x = (p.Width - Picture.TextWidth(Mark)) / 2, y = (p.Height - Glyphs.Height) / 2;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                p.Text(x + dx, y + dy, Mark, Looks.Ink);
            }
        }
        p.Text(x, y, Mark, Looks.White);
    }

    /// <summary>
    /// Frame <paramref name="frame"/> of the star sheet: frames 20 to 39 a card's rank, frame − 20 stars centred;
    /// frames 40 and on a room's row, frame − 40 stars from the left; any other frame one star at the left.
    /// </summary>
    public static void StarRow(Picture p, int frame)
    {
        ArgumentNullException.ThrowIfNull(p);
        int count = frame >= 40 ? frame - 40 : frame >= 20 ? frame - 20 : 1;
        double r = (p.Height / 2.0) - 0.5, pitch = (2 * r) - 1;
        int fit = Math.Min(count, (int)((p.Width - 1) / pitch));
        double width = (fit * pitch) + 1;
        double left = frame is >= 20 and < 40 ? (p.Width - width) / 2 : 0;
        for (int i = 0; i < fit; i++)
        {
            Looks.Star(p, left + r + (i * pitch), p.Height / 2.0, r, 0xF8D040FF);
        }
        p.Outline(Looks.Ink);
    }
}
