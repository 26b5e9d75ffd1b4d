namespace ContentBuilder;

/// <summary>
/// The fighters' package "body.dat": one body texture per character at the index its row names, and the poses and
/// attack animations every fighter shares. A pose has six layers: 0 the hidden ground rectangle, 1 the back arm, 2
/// the body (cut from whichever character's texture is drawn), 3 the front arm or the kicking leg, 4 a gleam or a
/// striding leg (empty at a hit, where the battle draws its flash), and 5 the head point, which carries the frame
/// markers the battle reads (hit, grab, release, thrown). Each pose is followed by its left-facing twin. The poses
/// read as what they name (a walk swings its arms and strides, a knock-back falls flat, a thrown fighter is lifted
/// upside down and slammed down lying), each attack as its move (ready, wind-up, swing, the hit at full reach,
/// follow-through, recovery), and the effect sprites of the package (bomb, hit, stun stars, fire, tea, ground wave)
/// as those things rather than as fighters.
/// </summary>
public static class BodyPackage
{
    public const string Name = "body";

    /// <summary>
    /// The body texture's size; every texture shares one layout, so one cut draws any fighter: the standing figure
    /// on the left, the same figure lying on its back (head to the left) on the right.
    /// </summary>
    public const int TextureWidth = FigureWidth + FigureHeight;
    public const int TextureHeight = FigureHeight;

    /// <summary>The standing figure's box at the texture's top left.</summary>
    public const int FigureWidth = 32;
    public const int FigureHeight = 40;

    /// <summary>Where the body texture shows its element colour (the chest), for pixel checks.</summary>
    public const int ChestX = 16;
    public const int ChestY = 24;

    /// <summary>The image index of the shared limb sheet (below the body textures' indexes would clash: kept apart).</summary>
    public const int SheetBase = 100;

    // The id of "nothing" on a layer.
    private const int None = -1;

    /// <summary>The layer-5 markers the battle reads: a hit (or a release), a hit from behind too, a grab, and the thrown fighter's damage and flight.</summary>
    public const int Hit = -2;
    public const int HitBack = -3;
    public const int Grab = -5;
    public const int ThrownDamage = -8;
    public const int ThrownHit = -7;

    /// <summary>The thrown fighter's pair: the right-facing animation, its left twin next.</summary>
    public const int ThrownPose = 24;

    /// <summary>The attack type whose animation is an item-use pose, and the one that fires a projectile.</summary>
    public const int ItemType = 5;
    public const int ProjectileType = 2;

    /// <summary>Frames of an attack: wind-up, swing, the hit, follow-through and recovery.</summary>
    public const int AttackFrames = 6;

    /// <summary>The frame of an attack whose head point carries the hit marker.</summary>
    public const int HitFrame = 3;

    /// <summary>
    /// The thrown animation's length, the frame the thrower's damage lands on and the first frame on the ground:
    /// the thrown fighter starts it at the thrower's grab frame and stands up after its last frame.
    /// </summary>
    public const int ThrownFrames = 28;
    public const int ThrownDamageFrame = 8;
    public const int ThrownLanding = ThrownDamageFrame + 1 + ThrownFlight;

    /// <summary>The frames of the thrown flight, each striking the thrown fighter's own side.</summary>
    public const int ThrownFlight = 16;

    /// <summary>The authored looks of the attack moves ("packages/attack_looks.tsv": move id, look).</summary>
    public const string LooksSource = "packages/attack_looks.tsv";

    /// <summary>The looks an attack may take.</summary>
    public static readonly string[] AttackLooks = ["punch", "elbow", "flurry", "kick", "roundhouse", "headbutt", "tackle", "spin", "jumpkick", "blast", "throw"];

    public static PackageBuilder Make(string content, PackageManifest manifest, Random random)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var package = new PackageBuilder(Name + ".dat", SheetBase);
        TableView charas = TableView.Read(content, "charas");
        foreach (Func<string, int> row in charas.Rows())
        {
            if (row("body") >= 0)
            {
                package.AddImage(row("body"), Texture(row("type"), CharacterLooks.Of(row("id"), row("element"), row("talk"))));
            }
        }
        var limbs = new Limbs(package);
        var attacks = TableView.Read(content, "attack_motion").Rows().ToList();
        Dictionary<int, (Func<string, int> Move, int Type)> itemPoses = ItemPoses(attacks, charas.Ints("type"));
        Dictionary<int, string> looks = ReadLooks(content);
        foreach (ManifestEntry e in manifest.Of(Name))
        {
            if (e.Extra == "left")
            {
                continue;
            }
            Func<string, int>? move = attacks.FirstOrDefault(a => a("seb") == e.Index);
            SebBuilder right = itemPoses.TryGetValue(e.Index, out (Func<string, int> Move, int Type) use) ? ItemUse(limbs, MarkerOf(use.Move), use.Type)
                : move != null ? Attack(limbs, move, LookOf(move, looks))
                : Pose(limbs, e.Index, Math.Max(e.Frames, 1));
            package.AddSeb(e.Index, right);
            if (manifest.Find(Name, e.Index + 1) is { Extra: "left" })
            {
                package.AddSeb(e.Index + 1, Mirror(right));
            }
        }
        return package;
    }

    /// <summary>
    /// The marker a move's animations carry on their hit frame: a throw grabs, a projectile is let go on a plain
    /// hit marker, and a hit (or an item's use) that reaches both sides carries the marker of a hit from behind too.
    /// </summary>
    public static int MarkerOf(int type, int flag, int hitDirType) =>
        (flag & 4) != 0 ? Grab : type == ProjectileType ? Hit : hitDirType == 1 ? HitBack : Hit;

    private static int MarkerOf(Func<string, int> move) => MarkerOf(move("type"), move("flag"), move("hitDirType"));

    /// <summary>
    /// The character types an item move that uses an item has a pose of its own for (the battle plays the move's
    /// sprite plus twice the type): every type of the character table that the move allows, type 0 being the move's
    /// own pair. None for any other move.
    /// </summary>
    public static int[] ItemPoseTypes(int type, int item, int charaTypeFlag, IEnumerable<int> charaTypes)
    {
        ArgumentNullException.ThrowIfNull(charaTypes);
        return type != ItemType || item < 0 ? []
            : [.. charaTypes.Where(t => t >= 0 && (charaTypeFlag & (1 << (t & 31))) != 0).Distinct().Order()];
    }

    /// <summary>The item-pose types of a move of the attack table.</summary>
    public static int[] ItemPoseTypes(Func<string, int> move, IEnumerable<int> charaTypes)
    {
        ArgumentNullException.ThrowIfNull(move);
        return ItemPoseTypes(move("type"), move("item"), move("charaTypeFlag"), charaTypes);
    }

    // The item-use poses by sprite index: an item move's own pair, and for a move that uses an item its pose per
    // character type.
    private static Dictionary<int, (Func<string, int> Move, int Type)> ItemPoses(List<Func<string, int>> attacks, IEnumerable<int> charaTypes)
    {
        var poses = new Dictionary<int, (Func<string, int>, int)>();
        foreach (Func<string, int> move in attacks.Where(m => m("type") == ItemType))
        {
            poses.TryAdd(move("seb"), (move, 0));
            foreach (int type in ItemPoseTypes(move, charaTypes))
            {
                poses.TryAdd(move("seb") + (2 * type), (move, type));
            }
        }
        return poses;
    }

    private static Dictionary<int, string> ReadLooks(string content)
    {
        var looks = new Dictionary<int, string>();
        if (!File.Exists(Path.Combine(content, LooksSource)))
        {
            return looks;
        }
        SourceFile source = SourceFile.Read(content, LooksSource);
        foreach ((int line, string text) in source.Rows.Skip(1))
        {
            string[] cells = text.Split('\t');
            if (cells.Length != 2 || !int.TryParse(cells[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                throw new ContentException(LooksSource, SourceFile.RowName(line), "a row is a move id and a look");
            }
            if (!AttackLooks.Contains(cells[1]))
            {
                throw new ContentException(LooksSource, SourceFile.RowName(line), $"\"{cells[1]}\" is not a look ({string.Join(", ", AttackLooks)})");
            }
            looks[id] = cells[1];
        }
        return looks;
    }

    // A move without an authored look takes the one its kind implies.
    private static string LookOf(Func<string, int> move, Dictionary<int, string> looks) =>
        looks.TryGetValue(move("id"), out string? look) ? look
        : (move("flag") & 4) != 0 ? "throw"
        : move("type") switch { 1 => "tackle", 2 or 8 => "blast", 3 => "jumpkick", _ => "punch" };

    /// <summary>
    /// A fighter's texture: a humanoid for kinds 0 and 1, a blob for kind 2, a winged beast for kind 3, its chest in
    /// its look's shirt colour (the element's), its hair or crest in its look's hair colour, the same look its portrait
    /// wears; standing on the left, lying on the right.
    /// </summary>
    public static Picture Texture(int type, CharacterLook look)
    {
        var p = new Picture(FigureWidth, FigureHeight);
        uint body = look.Shirt;
        uint trim = look.Hair;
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
                p.Fill(10, 30, 5, 10, Trousers);
                p.Fill(17, 30, 5, 10, Trousers);
                p.Fill(9, 38, 6, 2, Looks.Ink);
                p.Fill(17, 38, 6, 2, Looks.Ink);
                p.Box(8, 15, 16, 16, Picture.Mix(body, Looks.White, 0.25), body, Picture.Mix(body, Looks.Ink, 0.5));
                p.Fill(8, 28, 16, 2, type == 1 ? 0x6A4A2AFFu : 0x20242CFFu);
                p.Ellipse(16, 9, 6, 6.5, look.Skin);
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
        var texture = new Picture(TextureWidth, TextureHeight);
        texture.Blit(p, 0, 0);
        // Lying on its back: turned a quarter to the left, so the head is on the left and the front faces up.
        for (int y = 0; y < FigureHeight; y++)
        {
            for (int x = 0; x < FigureWidth; x++)
            {
                texture[FigureWidth + y, FigureWidth - 1 - x] = p[x, y];
            }
        }
        return texture;
    }

    private const uint Skin = 0xF8D8B8FF;
    private const uint Trousers = 0x3A3F4AFF;

    // The limb pictures (arms and legs at any angle, the joint at the picture's centre), packed once each on the
    // limb sheet as the poses ask for them, and the small pictures of the effects.
    private sealed class Limbs(PackageBuilder package)
    {
        private const int ArmBox = 24;
        private const int LegBox = 30;
        private readonly Dictionary<(bool Leg, int Angle), Cut> limbs_ = [];
        private readonly Dictionary<string, Cut> things_ = [];

        /// <summary>An arm from the shoulder at <paramref name="angle"/> degrees (0 forward, 90 down, -90 up).</summary>
        public (Cut Cut, int Half) Arm(int angle) => (Limb(false, angle), ArmBox / 2);

        /// <summary>A leg from the hip at <paramref name="angle"/> degrees, the shoe at its end.</summary>
        public (Cut Cut, int Half) Leg(int angle) => (Limb(true, angle), LegBox / 2);

        private Cut Limb(bool leg, int angle)
        {
            if (!limbs_.TryGetValue((leg, angle), out Cut cut))
            {
                int box = leg ? LegBox : ArmBox;
                double c = box / 2.0;
                double a = angle * Math.PI / 180;
                double length = leg ? 11 : 9;
                var p = new Picture(box, box);
                double ex = c + (length * Math.Cos(a));
                double ey = c + (length * Math.Sin(a));
                p.Line(c, c, ex, ey, leg ? 4.5 : 3.5, leg ? Trousers : 0xF0CCA8FF);
                if (leg)
                {
                    p.Ellipse(ex + (1.5 * Math.Cos(a)), ey + (1.5 * Math.Sin(a)), 2.6, 2.6, Looks.Ink);
                }
                else
                {
                    p.Ellipse(ex, ey, 2.2, 2.2, Skin);
                }
                p.Outline(Looks.Ink);
                cut = package.Place(p);
                limbs_[(leg, angle)] = cut;
            }
            return cut;
        }

        /// <summary>A small picture drawn once by <paramref name="draw"/> and kept by name.</summary>
        public Cut Thing(string name, int w, int h, Action<Picture> draw)
        {
            if (!things_.TryGetValue(name, out Cut cut))
            {
                var p = new Picture(w, h);
                draw(p);
                cut = package.Place(p);
                things_[name] = cut;
            }
            return cut;
        }

        public Cut Gleam => Thing("gleam", 10, 10, p => Looks.Star(p, 5, 5, 4.5, 0xFFF6B0FF));

        public Cut StunStar => Thing("stun", 8, 8, p =>
        {
            Looks.Star(p, 4, 4, 3.8, 0xF8D848FF);
            p.Outline(Looks.Ink);
        });
    }

    /// <summary>How the body is cut and turned in one frame.</summary>
    private enum Stance
    {
        Standing,
        Crouching,
        Lying,
        UpsideDown,
    }

    /// <summary>
    /// One frame of a figure: the stance, the ground point's shift along the facing (dx) and up (rise), the body's
    /// lean, the back arm's and the front limb's angles (the front limb a leg when <paramref name="Kick"/>), a
    /// leg striding or tucked on layer 4, and whether the body is turned about (a spin).
    /// </summary>
    private readonly record struct Frame(Stance Stance, int Dx, int Rise, int Lean, int? Back, int? Front, bool Kick = false, int? Stride = null, bool Turned = false)
    {
        public static Frame Stand(int lean, int back, int front, int dx = 0, int rise = 0) => new(Stance.Standing, dx, rise, lean, back, front);

        public static Frame KickAt(int lean, int back, int leg, int dx = 0, int rise = 0) => new(Stance.Standing, dx, rise, lean, back, leg, Kick: true);
    }

    // Where the figure's parts are in a frame, from the ground point (0, 0) facing right.
    private static (int X, int Y) Shoulder(Frame f, bool front)
    {
        int top = -FigureHeight - f.Rise;
        return f.Stance switch
        {
            Stance.Lying => (f.Dx - 3, -24 - f.Rise + (front ? 12 : 18)),
            Stance.UpsideDown => (f.Dx + f.Lean + (front ? 3 : -3), top + FigureHeight - 17),
            Stance.Crouching => (f.Dx + f.Lean + (front ? 3 : -3), top + 10 + 17),
            _ => (f.Dx + f.Lean + (front ? 3 : -3), top + 17),
        };
    }

    private static (int X, int Y) Hip(Frame f) => f.Stance switch
    {
        Stance.Crouching => (f.Dx + f.Lean, -4 - f.Rise),
        Stance.Lying => (f.Dx + 10, -9 - f.Rise),
        _ => (f.Dx + f.Lean, -10 - f.Rise),
    };

    /// <summary>The head point: the head's centre in the frame.</summary>
    private static (int X, int Y) Head(Frame f) => f.Stance switch
    {
        Stance.Lying => (f.Dx - 11, -9 - f.Rise),
        Stance.UpsideDown => (f.Dx + f.Lean, -8 - f.Rise),
        Stance.Crouching => (f.Dx + f.Lean, -FigureHeight + 10 + 8 - f.Rise),
        _ => (f.Dx + f.Lean, -FigureHeight + 8 - f.Rise),
    };

    // One frame of the figure standing on the ground point (0, 0), facing right; layer 5 the head point.
    private static void Figure(SebBuilder seb, Limbs limbs, int n, Frame f)
    {
        seb.Shape(n, 0, -9, -10, -4, 20, 8);
        if (f.Back is { } back)
        {
            Place(seb, n, 1, limbs.Arm(back), Shoulder(f, false), f.Turned);
        }
        int top = -FigureHeight - f.Rise;
        switch (f.Stance)
        {
            case Stance.Lying:
                // the lying figure's body runs from y 8 to 23 of its 32-high cut: its back rests on the ground
                seb.Cut(n, 2, new Cut(0, FigureWidth, 0, FigureHeight, FigureWidth), f.Dx - 20, -24 - f.Rise);
                break;
            case Stance.Crouching:
                // down on one knee: the legs are folded under, the trunk and head lowered by the legs' height
                seb.Cut(n, 2, new Cut(0, 0, 0, FigureWidth, 31), f.Dx - 16 + f.Lean, top + 9, f.Turned);
                break;
            case Stance.UpsideDown:
                seb.Set(n, 2, Packer.SebSprite.Image(n, 0, f.Dx - 16 + f.Lean, top, 0, 0, FigureWidth, FigureHeight) with { ReverseU = f.Turned, ReverseV = true });
                break;
            default:
                seb.Cut(n, 2, new Cut(0, 0, 0, FigureWidth, FigureHeight), f.Dx - 16 + f.Lean, top, f.Turned);
                break;
        }
        if (f.Front is { } front)
        {
            Place(seb, n, 3, f.Kick ? limbs.Leg(front) : limbs.Arm(front), f.Kick ? Hip(f) : Shoulder(f, true), f.Turned);
        }
        if (f.Stride is { } stride)
        {
            Place(seb, n, 4, limbs.Leg(stride), Hip(f), f.Turned);
        }
        (int hx, int hy) = Head(f);
        seb.Shape(n, 5, None, hx, hy, 0, 0);
    }

    // A limb with its joint on the point; a turned body swings it to the other side.
    private static void Place(SebBuilder seb, int n, int layer, (Cut Cut, int Half) limb, (int X, int Y) joint, bool turned)
    {
        int x = turned ? -joint.X : joint.X;
        seb.Cut(n, layer, limb.Cut, x - limb.Half, joint.Y - limb.Half, turned);
    }

    // Where the reaching limb ends: the fist or the foot at the hit.
    private static (int X, int Y) Reach(Frame f)
    {
        (int jx, int jy) = f.Kick ? Hip(f) : Shoulder(f, true);
        double a = (f.Front ?? 0) * Math.PI / 180;
        double length = f.Kick ? 12 : 10;
        return ((int)Math.Round(jx + (length * Math.Cos(a))), (int)Math.Round(jy + (length * Math.Sin(a))));
    }

    /// <summary>The frames of the poses the battle and the screens name, by sprite index.</summary>
    private static Frame[] PoseFrames(int index) => index switch
    {
        // walking: the arms swing against each other and the front leg strides, the body bobbing
        0 => [
            Frame.Stand(1, 135, 45) with { Stride = 50 },
            Frame.Stand(1, 90, 90, rise: 1) with { Stride = 90 },
            Frame.Stand(1, 45, 135) with { Stride = 125 },
            Frame.Stand(1, 90, 90, rise: 1) with { Stride = 90 },
        ],
        // waiting on guard, breathing
        4 or 6 => [Frame.Stand(0, 60, 30), Frame.Stand(0, 60, 30), Frame.Stand(0, 65, 35, rise: 1), Frame.Stand(0, 65, 35, rise: 1)],
        // hit: rocked back, arms flung
        8 => [Frame.Stand(-4, 200, 110), Frame.Stand(-7, 210, 120, dx: -2), Frame.Stand(-6, 200, 110, dx: -2), Frame.Stand(-2, 120, 80, dx: -1)],
        // knocked back: thrown off the feet, flying back flat, then lying on the back a while
        10 => [
            Frame.Stand(-6, -60, -70, dx: -2, rise: 3),
            Frame.Stand(-8, -90, -100, dx: -4, rise: 6),
            new Frame(Stance.Lying, -6, 8, 0, -90, -100),
            new Frame(Stance.Lying, -8, 5, 0, -120, -60),
            new Frame(Stance.Lying, -10, 1, 0, 200, 160),
            .. Enumerable.Repeat(new Frame(Stance.Lying, -10, 0, 0, 180, 170), 7),
        ],
        // thrown: entered at the thrower's grab frame (3); held, pulled up overhead (5 to 7), upside down when the
        // thrower's damage lands (8), flung flat through the air striking its own side (9 to 24; the battle gives the
        // height and the slide), down on the ground to the end (the battle adds the dust at 26)
        24 => [
            .. Enumerable.Repeat(Frame.Stand(1, 20, 10, rise: 2), 5),
            Frame.Stand(2, -60, -70, rise: 8),
            Frame.Stand(0, -90, -90, rise: 14),
            new Frame(Stance.UpsideDown, 0, 22, 0, 100, 80),
            new Frame(Stance.UpsideDown, 0, 24, 0, 110, 70),
            .. Enumerable.Range(0, ThrownFlight).Select(i => new Frame(Stance.Lying, 0, 0, 0, i % 2 == 0 ? -120 : 200, i % 2 == 0 ? -60 : 160)),
            .. Enumerable.Repeat(new Frame(Stance.Lying, 0, 0, 0, 180, 170), ThrownFrames - ThrownLanding),
        ],
        // standing up: from lying to one knee to the feet
        28 or 30 => [
            new Frame(Stance.Lying, -4, 0, 0, 180, 170),
            new Frame(Stance.Lying, -4, 0, 0, 150, 120),
            new Frame(Stance.Lying, -4, 0, 0, -120, 120),
            new Frame(Stance.Crouching, 0, 0, 2, 100, 70) with { Stride = 10 },
            new Frame(Stance.Crouching, 0, 0, 2, 100, 70) with { Stride = 10 },
            new Frame(Stance.Crouching, 0, 1, 1, 90, 60) with { Stride = 30 },
            Frame.Stand(-1, 100, 80),
            Frame.Stand(0, 60, 30),
        ],
        // a fighter that cannot walk bounces in place
        34 => [new Frame(Stance.Crouching, 0, 0, 0, 80, 60) with { Stride = 10 }, Frame.Stand(0, 60, 30, rise: 2), new Frame(Stance.Crouching, 0, 0, 0, 80, 60) with { Stride = 10 }, Frame.Stand(0, 60, 30, rise: 2)],
        // flying: held aloft, the arms beating like wings
        48 => [Frame.Stand(0, -40, -40, rise: 10), Frame.Stand(0, 0, 0, rise: 12), Frame.Stand(0, 40, 40, rise: 14), Frame.Stand(0, 0, 0, rise: 12)],
        // jumping: crouch, spring up with the arms raised, the legs tucked at the top, coming down
        54 => [
            new Frame(Stance.Crouching, 0, 0, 1, 120, 100) with { Stride = 10 },
            Frame.Stand(0, -70, -60, rise: 10),
            Frame.Stand(0, -80, -80, rise: 18) with { Stride = 30 },
            Frame.Stand(0, -30, -20, rise: 8),
        ],
        // dizzy: swaying, arms hanging
        58 => [Frame.Stand(-3, 100, 80), Frame.Stand(0, 95, 85), Frame.Stand(3, 100, 80), Frame.Stand(0, 95, 85)],
        _ => [Frame.Stand(0, 60, 30), Frame.Stand(0, 60, 30, rise: 1)],
    };

    private static SebBuilder Pose(Limbs limbs, int index, int frames)
    {
        if (Effect(limbs, index, frames) is { } effect)
        {
            return effect;
        }
        Frame[] steps = PoseFrames(index);
        // a pose as long as the manifest asks, or as its own steps when they are more
        frames = Math.Max(frames, steps.Length);
        var seb = new SebBuilder(frames, 6);
        for (int n = 0; n < frames; n++)
        {
            Frame f = steps[n % steps.Length];
            Figure(seb, limbs, n, f);
            if (index == 58)
            {
                // dizzy: a star circles over the head
                seb.Cut(n, 4, limbs.Gleam, (n % 4 < 2 ? -10 : 2) + f.Lean, -FigureHeight - 8 + (n % 2 * 2));
            }
            if (index == 24 && n >= ThrownDamageFrame && n < ThrownLanding)
            {
                // thrown: the thrower's damage lands overhead, then the flying body strikes its own side
                (int hx, int hy) = Head(f);
                seb.Shape(n, 5, n == ThrownDamageFrame ? ThrownDamage : ThrownHit, hx, hy, 0, 0);
            }
        }
        return seb;
    }

    /// <summary>
    /// The package's effect sprites, drawn at a projectile's point or over a head: their own picture on layer 2,
    /// accents on 1, 3 and 4, the hidden ground rectangle on 0 and the point on 5 like every pose.
    /// </summary>
    private static SebBuilder? Effect(Limbs limbs, int index, int frames)
    {
        if (index is not (52 or 53 or 60 or 61 or 76 or 102))
        {
            return null;
        }
        var seb = new SebBuilder(frames, 6);
        for (int n = 0; n < frames; n++)
        {
            seb.Shape(n, 0, -9, -6, -3, 12, 6);
            seb.Shape(n, 5, None, 0, -6, 0, 0);
            double t = frames > 1 ? n / (double)(frames - 1) : 0;
            switch (index)
            {
                case 52:
                    // a bomb with a burning fuse, turning as it flies
                    seb.Cut(n, 2, limbs.Thing("bomb", 14, 14, p =>
                    {
                        p.Ellipse(7, 8, 6, 6, 0x2A2E38FF);
                        p.Ellipse(5, 6, 2, 1.5, 0x8890A0FF);
                        p.Fill(6, 0, 3, 3, 0x806040FF);
                        p.Outline(Looks.Ink);
                    }), -7, -14 + (n % 2));
                    seb.Cut(n, 4, n % 2 == 0 ? limbs.Gleam : limbs.StunStar, n % 2 == 0 ? -5 : -4, -20);
                    break;
                case 53:
                    // a hit: a burst that grows and breaks into sparks
                    int r = 3 + (n * 3);
                    seb.Cut(n, 2, limbs.Thing("burst" + r.ToString(System.Globalization.CultureInfo.InvariantCulture), (2 * r) + 2, (2 * r) + 2, p =>
                    {
                        Looks.Star(p, r + 1, r + 1, r, 0xFFF0A0FF);
                        Looks.Star(p, r + 1, r + 1, r * 0.5, Looks.White);
                    }), -r - 1, -r - 1 - 8);
                    if (n >= 2)
                    {
                        seb.Cut(n, 1, limbs.StunStar, -r - 4, -r - 8);
                        seb.Cut(n, 3, limbs.StunStar, r - 4, -r - 4);
                    }
                    break;
                case 60:
                    // stunned: three stars circling over the head
                    for (int k = 0; k < 3; k++)
                    {
                        double a = (2 * Math.PI * ((k / 3.0) + (n / (double)frames))) + 0.3;
                        int sx = (int)Math.Round(10 * Math.Cos(a)) - 4;
                        int sy = (int)Math.Round(3 * Math.Sin(a)) - 8;
                        seb.Cut(n, k == 0 ? 1 : k == 1 ? 2 : 3, limbs.StunStar, sx, sy);
                    }
                    break;
                case 61:
                    // fire: a flame licking up, flickering between two shapes
                    seb.Cut(n, 2, limbs.Thing("flame" + (n % 2).ToString(System.Globalization.CultureInfo.InvariantCulture), 14, 18, p =>
                    {
                        double lean = n % 2 == 0 ? -1.5 : 1.5;
                        p.Polygon(0xF06020FF, (7 + lean, 0), (13, 11), (10, 17), (4, 17), (1, 11));
                        p.Polygon(0xF8D040FF, (7 - lean, 6), (10, 13), (7, 17), (4, 13));
                    }), -7, -18 - (n % 2));
                    seb.Cut(n, 4, limbs.Gleam, -5 + (n % 3) - 1, -24 - (2 * (n % 2)));
                    break;
                case 76:
                    // tea: a cup with steam rising and curling
                    seb.Cut(n, 2, limbs.Thing("cup", 14, 10, p =>
                    {
                        p.Box(1, 1, 10, 8, 0xF4F0E8FF, 0xD8D0C0FF, Looks.Ink);
                        p.Ring(11.5, 4.5, 1.5, 3, Looks.Ink);
                        p.Fill(2, 2, 8, 2, 0x8A5A2AFF);
                    }), -7, -10);
                    seb.Cut(n, 4, limbs.Thing("steam", 6, 8, p =>
                    {
                        p.Line(3, 7, 1.5, 4, 1.5, 0xFFFFFFC0);
                        p.Line(1.5, 4, 4, 1, 1.5, 0xFFFFFFC0);
                    }), -4 + (n % 2 * 2), -18 - (n * 2));
                    break;
                default:
                    // a ground wave: a ring of force rolling along the floor, growing
                    int w = 8 + (int)Math.Round(t * 12);
                    seb.Cut(n, 2, limbs.Thing("wave" + w.ToString(System.Globalization.CultureInfo.InvariantCulture), (2 * w) + 2, 12, p =>
                    {
                        p.Ring(w + 1, 10, w - 3, w, 0xA0E0FFFF);
                        p.Fill(0, 10, (2 * w) + 2, 2, 0);
                    }), -w - 1, -12);
                    seb.Cut(n, 1, limbs.Gleam, -w - 4, -8);
                    seb.Cut(n, 3, limbs.Gleam, w - 6, -8);
                    break;
            }
        }
        return seb;
    }

    /// <summary>The six frames of an attack by its look; frame 3 is the hit at full reach.</summary>
    private static Frame[] AttackSteps(string look) => look switch
    {
        "elbow" => [
            Frame.Stand(0, 60, 30), Frame.Stand(-2, 60, 160), Frame.Stand(1, 60, 120, dx: 1),
            Frame.Stand(4, 80, -40, dx: 3), Frame.Stand(3, 80, -20, dx: 2), Frame.Stand(1, 60, 30, dx: 1),
        ],
        "flurry" => [
            Frame.Stand(1, 60, 30), Frame.Stand(2, 60, 0, dx: 1), Frame.Stand(2, 0, 60, dx: 1),
            Frame.Stand(3, 60, 0, dx: 2), Frame.Stand(3, 0, 60, dx: 2), Frame.Stand(1, 60, 30, dx: 1),
        ],
        "kick" => [
            Frame.Stand(0, 60, 30), Frame.KickAt(-2, 30, 60), Frame.KickAt(-2, 20, 30, dx: 1),
            Frame.KickAt(-2, 10, 0, dx: 3), Frame.KickAt(-2, 20, 30, dx: 2), Frame.KickAt(-1, 40, 80, dx: 1),
        ],
        "roundhouse" => [
            Frame.Stand(0, 60, 30), Frame.Stand(-1, 80, 150) with { Turned = true }, Frame.KickAt(-3, 20, 150) with { Turned = true },
            Frame.KickAt(-2, 0, -20, dx: 4), Frame.KickAt(-2, 20, 20, dx: 3), Frame.KickAt(-1, 40, 80, dx: 1),
        ],
        "headbutt" => [
            Frame.Stand(0, 60, 30), Frame.Stand(-4, 150, 140), Frame.Stand(2, 150, 140, dx: 2),
            Frame.Stand(6, 160, 150, dx: 5), Frame.Stand(3, 140, 120, dx: 3), Frame.Stand(1, 60, 30, dx: 1),
        ],
        "tackle" => [
            Frame.Stand(3, 90, 60), Frame.Stand(5, 120, 40, dx: 3), Frame.Stand(6, 130, 30, dx: 6),
            Frame.Stand(7, 140, 10, dx: 9), Frame.Stand(4, 110, 40, dx: 7), Frame.Stand(1, 70, 40, dx: 3),
        ],
        "spin" => [
            Frame.Stand(0, 60, 30), Frame.Stand(0, 0, 180, rise: 2) with { Turned = true }, Frame.Stand(0, 0, 180, dx: 2),
            Frame.Stand(0, 180, 0, dx: 3, rise: 2), Frame.Stand(0, 0, 180, dx: 2) with { Turned = true }, Frame.Stand(0, 60, 30, dx: 1),
        ],
        "jumpkick" => [
            new Frame(Stance.Crouching, 0, 0, 1, 120, 100) with { Stride = 10 }, Frame.KickAt(0, -40, 60, dx: 2, rise: 10), Frame.KickAt(-2, -20, 30, dx: 5, rise: 16),
            Frame.KickAt(-4, 0, 10, dx: 8, rise: 14), Frame.KickAt(-2, 30, 40, dx: 9, rise: 8), new Frame(Stance.Crouching, 9, 0, 1, 120, 100) with { Stride = 10 },
        ],
        "blast" => [
            Frame.Stand(0, 60, 30), Frame.Stand(-2, 160, 160), Frame.Stand(0, 30, 30),
            Frame.Stand(2, 0, 0, dx: 1), Frame.Stand(1, 10, 10, dx: 1), Frame.Stand(0, 60, 30),
        ],
        "throw" => [
            Frame.Stand(0, 60, 30), Frame.Stand(2, 20, 20, dx: 1), Frame.Stand(3, 0, 0, dx: 3),
            Frame.Stand(3, 0, 0, dx: 4), Frame.Stand(-2, -60, -60, dx: 2), Frame.Stand(-4, -90, -90, dx: 1),
        ],
        // a punch: guard, drawn back, swung, full reach at the hit, following through, back on guard
        _ => [
            Frame.Stand(0, 60, 30), Frame.Stand(-2, 40, 150), Frame.Stand(1, 60, 40, dx: 1),
            Frame.Stand(3, 80, 0, dx: 2), Frame.Stand(2, 70, 10, dx: 2), Frame.Stand(1, 60, 30, dx: 1),
        ],
    };

    private static SebBuilder Attack(Limbs limbs, Func<string, int> move, string look)
    {
        var seb = new SebBuilder(AttackFrames, 6);
        int marker = MarkerOf(move);
        Frame[] steps = AttackSteps(look);
        for (int n = 0; n < AttackFrames; n++)
        {
            Frame f = steps[n];
            Figure(seb, limbs, n, f);
            if (look == "blast" && n is 1 or 2)
            {
                // the blow gathers between the hands before it is let go
                (int sx, int sy) = Shoulder(f, true);
                seb.Cut(n, 4, limbs.Gleam, sx + (n == 1 ? -14 : 6), sy - 5);
            }
            else if (n is 1 or 2 && look is "punch" or "elbow" or "flurry" or "tackle" or "headbutt")
            {
                // the swing's gleam on the fist as it comes through
                (int gx, int gy) = Reach(f);
                seb.Cut(n, 4, limbs.Gleam, gx - 5, gy - 5);
            }
            if (n == HitFrame)
            {
                // at the hit the gleam gives way to the battle's flash, drawn at the marker on the fist or foot
                seb.Shape(n, 4, None, 0, 0, 0, 0);
                (int hx, int hy) = look is "headbutt" or "tackle" ? Head(f) : Reach(f);
                seb.Shape(n, 5, marker, look is "headbutt" or "tackle" ? hx + 8 : hx, hy, 0, 0);
            }
        }
        return seb;
    }

    /// <summary>
    /// The six frames of using an item by the character type: a fighter reaches for it, holds it up and lets it go
    /// on the hit frame; a blob springs up with it, a winged beast rises with it.
    /// </summary>
    private static Frame[] ItemUseSteps(int type) => type switch
    {
        2 => [
            new Frame(Stance.Crouching, 0, 0, 0, 80, 60) with { Stride = 10 }, new Frame(Stance.Crouching, 0, 0, 1, 100, 120),
            Frame.Stand(0, -60, -80, rise: 4), Frame.Stand(1, -40, -30, dx: 1, rise: 6),
            Frame.Stand(0, 40, 40, dx: 1, rise: 2), Frame.Stand(0, 60, 30),
        ],
        3 => [
            Frame.Stand(0, -40, -40, rise: 10), Frame.Stand(0, 0, 120, rise: 12), Frame.Stand(-1, 40, -80, rise: 14),
            Frame.Stand(1, -40, -20, dx: 1, rise: 14), Frame.Stand(0, 0, 0, dx: 1, rise: 12), Frame.Stand(0, 40, 40, rise: 10),
        ],
        // reaching to the belt, holding the item up overhead, throwing it forward, following through
        _ => [
            Frame.Stand(0, 60, 30), Frame.Stand(-1, 60, 110), Frame.Stand(-2, 70, -80),
            Frame.Stand(2, 80, -20, dx: 1), Frame.Stand(1, 70, 10, dx: 1), Frame.Stand(0, 60, 30),
        ],
    };

    private static SebBuilder ItemUse(Limbs limbs, int marker, int type)
    {
        var seb = new SebBuilder(AttackFrames, 6);
        Frame[] steps = ItemUseSteps(type);
        Cut vial = limbs.Thing("vial", 8, 10, p =>
        {
            p.Fill(3, 0, 2, 3, 0x806040FF);
            p.Ellipse(4, 6, 3.5, 3.5, 0x70C8F0FF);
            p.Ellipse(3, 5, 1, 1, Looks.White);
            p.Outline(Looks.Ink);
        });
        for (int n = 0; n < AttackFrames; n++)
        {
            Frame f = steps[n];
            Figure(seb, limbs, n, f);
            (int hx, int hy) = Reach(f);
            if (n is 1 or 2)
            {
                // the item in the hand
                seb.Cut(n, 4, vial, hx - 4, hy - 5);
            }
            else if (n == HitFrame)
            {
                // let go: the battle uses the item on this frame, at the hand
                seb.Shape(n, 4, None, 0, 0, 0, 0);
                seb.Shape(n, 5, marker, hx, hy, 0, 0);
            }
            else if (n == HitFrame + 1)
            {
                seb.Cut(n, 4, limbs.Gleam, hx + 2, hy - 8);
            }
        }
        return seb;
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
