namespace ContentBuilder;

/// <summary>
/// The fighters' package "body.dat": one body texture per character at the index its row names, and the poses
/// and attack animations every fighter shares. A pose has six layers: 0 the hidden ground rectangle, 1 the back
/// arm, 2 the body (cut from whichever character's texture is drawn), 3 the front arm, 4 the fist's gleam, and 5
/// the head point, which carries the frame markers the battle reads (hit, grab, release, thrown). Each pose is
/// followed by its left-facing twin.
/// </summary>
public static class BodyPackage
{
    public const string Name = "body";

    /// <summary>The body texture's size; every texture shares one layout, so one cut draws any fighter.</summary>
    public const int TextureWidth = 32;
    public const int TextureHeight = 40;

    /// <summary>Where the body texture shows its element colour (the chest), for pixel checks.</summary>
    public const int ChestX = 16;
    public const int ChestY = 24;

    /// <summary>The image index of the shared limb sheet (below the body textures' indexes would clash: kept apart).</summary>
    public const int SheetBase = 100;

    // Marker ids of layer 5 and the id of "nothing".
    private const int None = -1;
    private const int Hit = -2;
    private const int HitBack = -3;
    private const int Grab = -5;
    private const int ThrownDamage = -8;
    private const int ThrownHit = -7;

    /// <summary>Frames of an attack: wind-up, swing, the hit, follow-through and recovery.</summary>
    public const int AttackFrames = 6;

    /// <summary>The frame of an attack whose head point carries the hit marker.</summary>
    public const int HitFrame = 3;

    public static PackageBuilder Make(string content, PackageManifest manifest, Random random)
    {
        var package = new PackageBuilder(Name + ".dat", SheetBase);
        TableView charas = TableView.Read(content, "charas");
        foreach (Func<string, int> row in charas.Rows())
        {
            if (row("body") >= 0)
            {
                package.AddImage(row("body"), Texture(row("type"), row("element"), row("id"), random));
            }
        }
        var limbs = new Limbs(package);
        var attacks = TableView.Read(content, "attack_motion").Rows().ToList();
        foreach (ManifestEntry e in manifest.Of(Name))
        {
            if (e.Extra == "left")
            {
                continue;
            }
            Func<string, int>? move = attacks.FirstOrDefault(a => a("seb") == e.Index);
            SebBuilder right = move != null ? Attack(limbs, move) : Pose(limbs, e.Index, e.Frames);
            package.AddSeb(e.Index, right);
            if (manifest.Find(Name, e.Index + 1) is { Extra: "left" })
            {
                package.AddSeb(e.Index + 1, Mirror(right));
            }
        }
        return package;
    }

    /// <summary>
    /// A fighter's texture: a humanoid for kinds 0 and 1, a blob for kind 2, a winged beast for kind 3, its chest in
    /// the element's colour, its hair or crest tinted by the character's id.
    /// </summary>
    public static Picture Texture(int type, int element, int id, Random random)
    {
        var p = new Picture(TextureWidth, TextureHeight);
        uint body = Looks.Elements[Math.Clamp(element, 0, 3)];
        uint trim = Picture.Mix(Looks.Hues[(id + random.Next(Looks.Hues.Length)) % Looks.Hues.Length], Looks.White, 0.2);
        switch (type)
        {
            case 2:
                p.Ellipse(16, 28, 14, 11, Picture.Mix(body, Looks.White, 0.2));
                p.Ellipse(12, 22, 5, 3, Picture.Mix(body, Looks.White, 0.7));
                p.Fill(10, 26, 3, 4, Looks.Ink);
                p.Fill(19, 26, 3, 4, Looks.Ink);
                break;
            case 3:
                p.Polygon(trim, (2, 14), (14, 20), (4, 26));
                p.Polygon(trim, (30, 14), (18, 20), (28, 26));
                p.Ellipse(16, 24, 8, 10, Picture.Mix(body, Looks.Ink, 0.1));
                p.Ellipse(16, 10, 6, 6, Picture.Mix(body, Looks.White, 0.2));
                p.Fill(13, 9, 2, 2, Looks.Ink);
                p.Fill(18, 9, 2, 2, Looks.Ink);
                p.Fill(11, 33, 3, 7, Looks.Ink);
                p.Fill(18, 33, 3, 7, Looks.Ink);
                break;
            default:
                // legs, trunk, belt, head with hair
                p.Fill(10, 30, 5, 10, 0x3A3F4AFF);
                p.Fill(17, 30, 5, 10, 0x3A3F4AFF);
                p.Fill(9, 38, 6, 2, Looks.Ink);
                p.Fill(17, 38, 6, 2, Looks.Ink);
                p.Box(8, 15, 16, 16, Picture.Mix(body, Looks.White, 0.25), body, Picture.Mix(body, Looks.Ink, 0.5));
                p.Fill(8, 28, 16, 2, type == 1 ? 0x6A4A2AFFu : 0x20242CFFu);
                p.Ellipse(16, 9, 6, 6.5, 0xF8D8B8FF);
                p.Polygon(trim, (9.5, 8), (11, 2), (16, 1), (21, 2), (22.5, 8), (18, 5), (14, 6));
                p.Fill(13, 9, 2, 2, Looks.Ink);
                p.Fill(18, 9, 2, 2, Looks.Ink);
                if (type == 1)
                {
                    p.Polygon(Picture.Mix(body, Looks.Ink, 0.3), (10, 4), (12, -2), (14, 3));
                    p.Polygon(Picture.Mix(body, Looks.Ink, 0.3), (18, 3), (20, -2), (22, 4));
                }
                break;
        }
        p.Fill(ChestX - 1, ChestY - 1, 3, 3, body);
        p.Outline(Looks.Ink);
        return p;
    }

    // The arm pictures at four angles, packed once on the limb sheet; the gleam of a fist.
    private sealed class Limbs
    {
        public Limbs(PackageBuilder package)
        {
            for (int i = 0; i < 4; i++)
            {
                var arm = new Picture(14, 14);
                double a = (Math.PI / 2) - (i * Math.PI / 6);
                arm.Line(3, 3, 3 + (9 * Math.Cos(a)), 3 + (9 * Math.Sin(a)), 3.5, 0xF0CCA8FF);
                arm.Ellipse(3 + (9 * Math.Cos(a)), 3 + (9 * Math.Sin(a)), 2.2, 2.2, 0xF8D8B8FF);
                arm.Outline(Looks.Ink);
                Arms[i] = package.Place(arm);
            }
            var gleam = new Picture(10, 10);
            Looks.Star(gleam, 5, 5, 4.5, 0xFFF6B0FF);
            Gleam = package.Place(gleam);
        }

        public Cut[] Arms { get; } = new Cut[4];

        public Cut Gleam { get; }
    }

    // How a pose moves over its frames: body rise, lean, arm angles (0 down to 3 straight out).
    private static (int Rise, int Lean, int Back, int Front) Step(int index, int frame)
    {
        return index switch
        {
            8 or 10 => (0, -2 - frame % 2, 1, 0),
            24 => (frame * 2, -3, 2, 2),
            28 => (frame < 2 ? -6 + (frame * 3) : 0, 0, 1, 1),
            58 => (0, frame % 2 == 0 ? -1 : 1, 0, 0),
            34 or 48 => (frame % 2, frame % 2 == 0 ? 1 : 0, frame % 2, 1 - (frame % 2)),
            _ => (frame % 2 == 1 ? 1 : 0, 0, 1, 1),
        };
    }

    private static SebBuilder Pose(Limbs limbs, int index, int frames)
    {
        var seb = new SebBuilder(Math.Max(frames, 1), 6);
        for (int f = 0; f < seb.Frames; f++)
        {
            (int rise, int lean, int back, int front) = Step(index, f);
            Figure(seb, limbs, f, rise, lean, back, front);
            if (index == 58)
            {
                // dizzy: a star circles over the head
                seb.Cut(f, 4, limbs.Gleam, (f % 4 < 2 ? -10 : 2) + lean, -TextureHeight - rise - 8 + (f % 2 * 2));
            }
            if (index == 24)
            {
                // thrown: the thrower's damage lands, then the body strikes its own side
                if (f == 1)
                {
                    seb.Shape(f, 5, ThrownDamage, 0, -30, 0, 0);
                }
                else if (f == 2)
                {
                    seb.Shape(f, 5, ThrownHit, 0, -20, 0, 0);
                }
            }
        }
        return seb;
    }

    private static SebBuilder Attack(Limbs limbs, Func<string, int> move)
    {
        var seb = new SebBuilder(AttackFrames, 6);
        int type = move("type");
        bool grab = (move("flag") & 4) != 0;
        int marker = grab ? Grab : type == 2 ? Hit : move("hitDirType") == 1 ? HitBack : Hit;
        for (int f = 0; f < AttackFrames; f++)
        {
            int reach = f switch { 0 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 2, _ => 1 };
            int rise = type == 3 && f is >= 1 and <= 4 ? -6 : 0;
            Figure(seb, limbs, f, rise, f is 2 or 3 ? 2 : 0, 1, reach);
            if (f == HitFrame)
            {
                // at the hit the gleam gives way to the battle's flash, drawn at the head point's marker
                seb.Shape(f, 4, None, 0, 0, 0, 0);
                seb.Shape(f, 5, marker, 14, -24 + rise, 0, 0);
            }
        }
        return seb;
    }

    // One frame of the figure standing on the ground point (0, 0), facing right.
    private static void Figure(SebBuilder seb, Limbs limbs, int f, int rise, int lean, int back, int front)
    {
        int top = -TextureHeight - rise;
        seb.Shape(f, 0, -9, -10, -4, 20, 8);
        seb.Cut(f, 1, limbs.Arms[back], -4 + lean, top + 16);
        seb.Cut(f, 2, new Cut(0, 0, 0, TextureWidth, TextureHeight), -16 + lean, top);
        seb.Cut(f, 3, limbs.Arms[front], 4 + lean, top + 17);
        if (front == 3)
        {
            seb.Cut(f, 4, limbs.Gleam, 12 + lean, top + 15);
        }
        seb.Shape(f, 5, None, lean, top + 8, 0, 0);
    }

    /// <summary>The left-facing twin: every record mirrored about the ground point, pictures flipped.</summary>
    public static SebBuilder Mirror(SebBuilder right)
    {
        ArgumentNullException.ThrowIfNull(right);
        var left = new SebBuilder(right.Frames, right.Layers);
        for (int f = 0; f < right.Frames; f++)
        {
            for (int l = 0; l < right.Layers; l++)
            {
                if (right.Get(f, l) is { } s)
                {
                    left.Set(f, l, s.TexId >= 0 || s.TexId is -2 or -3 or -9
                        ? s with { X = -(s.X + s.W), ReverseU = s.TexId >= 0 && !s.ReverseU }
                        : s with { X = -s.X });
                }
            }
        }
        return left;
    }
}
