using DuvizUrurary;
using DuvizUrurary.Resource;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The marker check reads the fighters' package back through the game's Seb reader: the built content carries every
/// marker its moves need, an item move has a use pose per character type with its release marker, and a package
/// missing a marker, or carrying one where no move needs it, fails naming the move and the sprite.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class MarkerCheckTests : IDisposable
{
    private const int Frames = BodyPackage.AttackFrames;
    private const int At = BodyPackage.HitFrame;

    private readonly ContentFolder folder_ = new();

    public MarkerCheckTests()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    // The fixture's moves: a punch, a throw, an item move for character types 0 and 2 (not 3), and a projectile.
    private static readonly MarkerCheck.Move[] Moves =
    [
        new(0, "パンチ", 0, 10, 9, 0, -1, "", 127),
        new(1, "なげ", 0, 20, 13, 0, -1, "", 127),
        new(2, "ばくだんなげ", 5, 30, 9, 0, 5, "ばくだん", 1 | 4),
        new(3, "きあいだま", 2, 40, 9, 0, -1, "", 127),
        new(4, "まわしげり", 0, 50, 9, 1, -1, "", 127),
    ];

    private static readonly int[] CharaTypes = [0, 2, 3, 0];

    private static SebBuilder Marked(int frames, params (int Frame, int Marker)[] marks)
    {
        var seb = new SebBuilder(frames, 6);
        for (int f = 0; f < frames; f++)
        {
            seb.Cut(f, 2, new Cut(0, 0, 0, 4, 4), -2, -4);
            seb.Shape(f, 5, -1, 0, -4, 0, 0);
        }
        foreach ((int f, int marker) in marks)
        {
            seb.Shape(f, 5, marker, 2, -3, 0, 0);
        }
        return seb;
    }

    // A package that holds just what the fixture's moves need, then the change a case makes, read by the game's loader.
    private static IReadOnlyDictionary<int, Seb> Package(Action<PackageBuilder>? change = null)
    {
        var package = new PackageBuilder("body.dat");
        package.AddImage(0, new Picture(4, 4));
        package.AddSeb(0, Marked(4));
        foreach (int index in new[] { 10, 11, 20, 21, 30, 31, 34, 35, 40, 41, 50, 51 })
        {
            int marker = index is 20 or 21 ? BodyPackage.Grab : index is 50 or 51 ? BodyPackage.HitBack : BodyPackage.Hit;
            package.AddSeb(index, Marked(Frames, (At, marker)));
        }
        foreach (int index in new[] { 24, 25 })
        {
            package.AddSeb(index, Marked(BodyPackage.ThrownFrames,
                [(BodyPackage.ThrownDamageFrame, BodyPackage.ThrownDamage), .. Enumerable.Range(BodyPackage.ThrownDamageFrame + 1, 4).Select(f => (f, BodyPackage.ThrownHit))]));
        }
        change?.Invoke(package);
        return PackageCheck.Read("body.dat", package.ToArchive()).Sebs;
    }

    private static int Tex(Seb seb, int frame, int layer) => seb.GetSprite(frame, layer)![Seb.SP_TEX_ID];

    [Fact]
    public void The_built_content_carries_every_marker_its_moves_need()
    {
        SortedDictionary<string, byte[]> files = folder_.Builder().Make();

        MarkerCheck.Run(folder_.Content, "body.dat", files["body.dat"]);
    }

    [Fact]
    public void A_move_that_uses_an_item_has_a_use_pose_per_character_type_with_its_release_marker()
    {
        // the head-butt (body pair 92) becomes an item move throwing the bomb; sprites 94 to 99 are free
        folder_.SetCell("attack_motion", 7, "type", "5");
        folder_.SetCell("attack_motion", 7, "item", "5");

        PackageCheck.Contents body = PackageCheck.Read("body.dat", folder_.Builder().Make()["body.dat"]);

        var poses = new List<Seb>();
        foreach (int type in new[] { 0, 1, 2, 3 })
        {
            foreach (int index in new[] { 92 + (2 * type), 93 + (2 * type) })
            {
                Seb seb = body.Sebs[index];
                int[] marks = [.. Enumerable.Range(0, seb.GetMaxFrame()).Select(f => Tex(seb, f, 5))];
                Assert.Equal(BodyPackage.Hit, marks[At]);
                Assert.Single(marks, m => m != Seb.TEXID_NONE);
            }
            poses.Add(body.Sebs[92 + (2 * type)]);
        }
        // a blob and a winged beast use it as themselves, not as a fighter's throw
        Assert.NotEqual(poses[0].GetBRect(2), poses[2].GetBRect(2));
        Assert.NotEqual(poses[0].GetBRect(2), poses[3].GetBRect(2));
        Assert.NotEqual(poses[2].GetBRect(2), poses[3].GetBRect(2));
    }

    [Fact]
    public void An_item_move_given_to_a_character_type_it_has_no_pose_for_fails_naming_the_character_and_the_move()
    {
        // move 7 is the slimes' (type 2) only move; its poses would be made for type 0 alone
        folder_.SetCell("attack_motion", 7, "type", "5");
        folder_.SetCell("attack_motion", 7, "item", "5");
        folder_.SetCell("attack_motion", 7, "charaTypeFlag", "1");

        var e = Assert.Throws<ContentException>(() => folder_.Builder().MakeDataArchive());

        Assert.Equal("tables/charas.tsv id 20: move 7 has no item-use pose for character type 2: its character types leave it out", e.Message);
    }

    [Fact]
    public void An_item_pose_on_another_move_s_pair_fails_naming_the_move_and_the_sprite()
    {
        // the punch's item poses would be 64 to 69, the pairs of the kick, the tackle and the jump kick
        folder_.SetCell("attack_motion", 0, "type", "5");
        folder_.SetCell("attack_motion", 0, "item", "5");

        var e = Assert.Throws<ContentException>(() => folder_.Builder().Make());

        Assert.StartsWith("tables/attack_motion.tsv move 0: the item pose of character type 1 is body sprite 64, already the attack 1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_package_with_every_marker_its_moves_need_passes()
    {
        MarkerCheck.Check("body.dat", Package(), Moves, CharaTypes);
    }

    [Theory]
    // the way from the moves: each animation a move plays carries its marker
    [InlineData(10, At, 5, -1, "body.dat seb 10: move 0 \"パンチ\" needs marker -2 on layer 5 of its attack facing right, and no frame carries it")]
    [InlineData(11, At, 5, -3, "body.dat seb 11: move 0 \"パンチ\" needs marker -2 on layer 5 of its attack facing left")]
    [InlineData(51, At, 5, -2, "body.dat seb 51: move 4 \"まわしげり\" needs marker -3 on layer 5 of its attack facing left")]
    [InlineData(10, At, 4, 0, "body.dat seb 10: frame 3 carries the hit marker of move 0 \"パンチ\", but layer 4 is not empty there")]
    [InlineData(40, At, 5, -5, "body.dat seb 40: move 3 \"きあいだま\" needs marker -2 on layer 5 of its projectile's release facing right")]
    [InlineData(21, At, 5, -2, "body.dat seb 21: move 1 \"なげ\" needs marker -5 on layer 5 of its throw facing left")]
    [InlineData(34, At, 5, -1, "body.dat seb 34: move 2 \"ばくだんなげ\" using item 5 \"ばくだん\" needs marker -2 on layer 5 of its item-use pose for character type 2, and")]
    [InlineData(30, At, 5, -3, "body.dat seb 30: move 2 \"ばくだんなげ\" using item 5 \"ばくだん\" needs marker -2 on layer 5 of its item-use pose for character type 0")]
    [InlineData(35, -1, 0, 0, "body.dat seb 35: move 2 \"ばくだんなげ\" using item 5 \"ばくだん\" plays it as its item-use pose for character type 2, left twin, and the package lacks it")]
    [InlineData(24, BodyPackage.ThrownDamageFrame, 5, -1, "body.dat seb 24: move 1 \"なげ\" grabs on frame 3, and no frame from 3 on carries the thrown fighter's damage marker -8")]
    [InlineData(25, BodyPackage.ThrownDamageFrame, 5, -7, "body.dat seb 25: move 1 \"なげ\" grabs on frame 3, and no frame from 3 on carries the thrown fighter's damage marker -8")]
    [InlineData(25, BodyPackage.ThrownDamageFrame + 1, 5, -1, "body.dat seb 25: move 1 \"なげ\" throws, and no frame after the damage on frame 8 carries the flight marker -7", BodyPackage.ThrownDamageFrame + 4)]
    // the way from the package: no animation carries a marker that no move needs there
    [InlineData(0, 2, 5, -2, "body.dat seb 0: frame 2 carries marker -2 on layer 5, which no move plays there")]
    [InlineData(10, 5, 5, -5, "body.dat seb 10: frame 5 carries marker -5 on layer 5, where move 0 \"パンチ\" needs -2")]
    [InlineData(31, 1, 5, -4, "body.dat seb 31: frame 1 carries marker -4 on layer 5, where move 2 \"ばくだんなげ\" using item 5 \"ばくだん\" needs -2")]
    [InlineData(24, 2, 5, -2, "body.dat seb 24: frame 2 carries marker -2 on layer 5, which no move plays there")]
    public void A_missing_or_wrong_marker_fails_naming_the_move_and_the_sprite(int index, int frame, int layer, int tex, string rule, int through = -1)
    {
        IReadOnlyDictionary<int, Seb> sebs = Package(p =>
        {
            if (frame < 0)
            {
                return;
            }
            SebBuilder seb = p.Sebs[index];
            for (int f = frame; f <= Math.Max(frame, through); f++)
            {
                if (tex >= 0)
                {
                    seb.Cut(f, layer, new Cut(0, 0, 0, 4, 4), 0, 0);
                }
                else
                {
                    seb.Shape(f, layer, tex, 2, -3, 0, 0);
                }
            }
        });
        if (frame < 0)
        {
            // the sprite is missing from the package
            sebs = sebs.Where(s => s.Key != index).ToDictionary();
        }

        var e = Assert.Throws<ContentException>(() => MarkerCheck.Check("body.dat", sebs, Moves, CharaTypes));

        Assert.StartsWith(rule, e.Message, StringComparison.Ordinal);
    }
}
