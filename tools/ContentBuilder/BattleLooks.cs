namespace ContentBuilder;

/// <summary>
/// The battle's own glows and marks: the element aura round a fighter in high tension or in the combo fever (three
/// pulsing frames per element, each in its element's colour), the high-tension pre-aura whose flare layer blends in
/// on the frames its marker layer names, and the element marks (a flame, a drop, a swirl, a rock).
/// </summary>
public static class BattleLooks
{
    public const int AuraWidth = 40;
    public const int AuraHeight = 52;

    /// <summary>The marker texture id the pre-aura's layer 2 carries on the frames whose flare blends.</summary>
    public const int BlendMarker = -2;

    /// <summary>Twelve frames: elements 0 to 3, three frames each, a soft oval in the element's colour that swells and ebbs.</summary>
    public static SebBuilder Aura(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int frames = Math.Max(12, e.Frames);
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            uint colour = Looks.Elements[f / 3 % Looks.Elements.Length];
            double swell = 1 + (0.08 * (f % 3));
            var p = new Picture(AuraWidth, AuraHeight);
            double cx = AuraWidth / 2.0, cy = AuraHeight / 2.0;
            double rx = (cx - 2) * swell / 1.16, ry = (cy - 2) * swell / 1.16;
            p.Ellipse(cx, cy, rx, ry, (colour & 0xFFFFFF00) | 0x50);
            p.Ring(cx, cy, Math.Max(0, rx - 3), rx, (Picture.Mix(colour, Looks.White, 0.4) & 0xFFFFFF00) | 0xB0);
            seb.Cut(f, 0, package.Place(p), -AuraWidth / 2, -AuraHeight / 2);
        }
        return seb;
    }

    /// <summary>
    /// The pre-aura over <paramref name="e"/>'s frames: layer 0 a warm glow growing frame by frame, layer 1 a white
    /// flare, layer 2 the blend marker on every other frame (the flare blends in there), layers 3 and 4 two sparks
    /// rising.
    /// </summary>
    public static SebBuilder PreAura(PackageBuilder package, ManifestEntry e, uint tint)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int frames = Math.Max(1, e.Frames);
        var seb = new SebBuilder(frames, 5);
        for (int f = 0; f < frames; f++)
        {
            double t = frames <= 1 ? 1 : (double)f / (frames - 1);
            int size = 16 + (int)(20 * t);
            var glow = new Picture(size, size);
            glow.Ellipse(size / 2.0, size / 2.0, (size / 2.0) - 1, (size / 2.0) - 1, (Picture.Mix(tint, 0xF0A020FF, 0.6) & 0xFFFFFF00) | 0x90);
            seb.Cut(f, 0, package.Place(glow), -size / 2, -size / 2);
            var flare = new Picture(size / 2, size / 2);
            flare.Ellipse(size / 4.0, size / 4.0, (size / 4.0) - 0.5, (size / 4.0) - 0.5, 0xFFFFF0E0);
            seb.Cut(f, 1, package.Place(flare), -size / 4, -size / 4);
            if (f % 2 == 1)
            {
                seb.Shape(f, 2, BlendMarker, 0, 0, 1, 1, 0x00000000);
            }
            for (int s = 0; s < 2; s++)
            {
                var spark = new Picture(4, 4);
                spark.Ellipse(2, 2, 1.5, 1.5, 0xFFF080FF);
                int sx = s == 0 ? -size / 3 : (size / 3) - 4;
                seb.Cut(f, 3 + s, package.Place(spark), sx, (size / 2) - 4 - (int)(size * t));
            }
        }
        return seb;
    }

    /// <summary>The element marks: 0 a flame, 1 a drop, 2 a swirl of wind, 3 a rock, each outlined.</summary>
    public static SebBuilder ElementMarks(PackageBuilder package, ManifestEntry e)
    {
        ArgumentNullException.ThrowIfNull(package);
        ArgumentNullException.ThrowIfNull(e);
        int frames = Math.Max(4, e.Frames);
        var seb = new SebBuilder(frames, 1);
        for (int f = 0; f < frames; f++)
        {
            var p = new Picture(16, 16);
            uint c = Looks.Elements[f % Looks.Elements.Length];
            uint light = Picture.Mix(c, Looks.White, 0.5);
            switch (f % 4)
            {
                case 0:
                    p.Polygon(c, (8, 1), (13, 8), (12, 13), (8, 15), (4, 13), (3, 8));
                    p.Polygon(light, (8, 7), (10.5, 11), (8, 14), (5.5, 11));
                    break;
                case 1:
                    p.Polygon(c, (8, 1), (12, 8), (8, 8));
                    p.Polygon(c, (8, 1), (8, 8), (4, 8));
                    p.Ellipse(8, 10, 4.5, 4.5, c);
                    p.Ellipse(6.5, 10, 1.2, 1.8, light);
                    break;
                case 2:
                    p.Ring(8, 8, 4, 6.5, c);
                    p.Ring(8, 8, 1, 2.5, c);
                    p.Line(1, 4, 9, 4, 1.5, light);
                    p.Line(7, 12, 15, 12, 1.5, light);
                    break;
                default:
                    p.Polygon(c, (2, 13), (4, 6), (8, 3), (13, 5), (14, 13));
                    p.Line(6, 7, 9, 11, 1, light);
                    break;
            }
            p.Outline(Looks.Ink);
            seb.Cut(f, 0, package.Place(p), 0, 0);
        }
        return seb;
    }
}
