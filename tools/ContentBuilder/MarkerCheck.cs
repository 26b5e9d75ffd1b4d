using System.Globalization;
using DuvizUrurary.Resource;

namespace ContentBuilder;

/// <summary>
/// Holds the fighters' package to the attack table, reading the markers back through the game's own Seb reader.
/// Each way round: every animation the battle plays for a move (its attack pair, its projectile's release, the
/// item-use pose of each character type) carries on layer 5 the marker the move needs, a hit leaves layer 4 empty
/// so that the flash is drawn, a throw's thrown pair carries the damage from the grab frame on and the flight after
/// it; and no animation carries a marker that no move needs there. A fault names the move (and its item) and the
/// sprite.
/// </summary>
public static class MarkerCheck
{
    /// <summary>What the check needs of a move of the attack table, and of the item it uses.</summary>
    public sealed record Move(int Id, string Name, int Type, int Seb, int Flag, int HitDirType, int Item, string ItemName, int CharaTypeFlag)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"move {Id} \"{Name}\"")
            + (Item >= 0 ? string.Create(CultureInfo.InvariantCulture, $" using item {Item} \"{ItemName}\"") : "");
    }

    // The markers the battle acts on: hits (-2, -3, -4), the swing's sound (-6), the grab (-5), the thrown fighter's flight and damage (-7, -8).
    private const int MarkerOnce = -4;
    private const int MarkerSwing = -6;
    private const int LayerFlash = 4;
    private const int LayerMarker = 5;

    /// <summary>Checks the built fighters' package against the content's attack, item and character tables.</summary>
    public static void Run(string content, string archive, byte[] bytes)
    {
        string[] itemNames = [.. TableView.Read(content, "stage_item").Texts("name")];
        int[] itemIds = [.. TableView.Read(content, "stage_item").Ints("id")];
        TableView table = TableView.Read(content, "attack_motion");
        string[] names = [.. table.Texts("name")];
        var moves = table.Rows().Select((m, i) =>
        {
            int item = m("item");
            int row = Array.IndexOf(itemIds, item);
            return new Move(m("id"), names[i], m("type"), m("seb"), m("flag"), m("hitDirType"), item, row >= 0 ? itemNames[row] : "", m("charaTypeFlag"));
        }).ToList();
        Check(archive, PackageCheck.Read(archive, bytes).Sebs, moves, [.. TableView.Read(content, "charas").Ints("type")]);
    }

    /// <summary>Checks the package's animations (by index) against the moves and the character types there are.</summary>
    public static void Check(string archive, IReadOnlyDictionary<int, Seb> sebs, IReadOnlyList<Move> moves, IReadOnlyCollection<int> charaTypes)
    {
        ArgumentNullException.ThrowIfNull(sebs);
        ArgumentNullException.ThrowIfNull(moves);
        // the markers each animation may carry, and who needs them there
        var allowed = new Dictionary<int, List<(int Marker, Move? By)>>();
        void Allow(int index, int marker, Move? by)
        {
            if (!allowed.TryGetValue(index, out List<(int, Move?)>? list))
            {
                allowed[index] = list = [];
            }
            list.Add((marker, by));
        }
        Allow(BodyPackage.ThrownPose, BodyPackage.ThrownDamage, null);
        Allow(BodyPackage.ThrownPose, BodyPackage.ThrownHit, null);
        Allow(BodyPackage.ThrownPose + 1, BodyPackage.ThrownDamage, null);
        Allow(BodyPackage.ThrownPose + 1, BodyPackage.ThrownHit, null);
        foreach (Move move in moves)
        {
            int need = BodyPackage.MarkerOf(move.Type, move.Flag, move.HitDirType);
            foreach ((int index, string what, bool attack) in Played(move, charaTypes))
            {
                Seb seb = sebs.TryGetValue(index, out Seb? s) ? s
                    : throw Fault(archive, index, $"{move} plays it as {what}, and the package lacks it");
                int frame = Frames(seb).FirstOrDefault(f => Marker(seb, f) == need, -1);
                if (frame < 0)
                {
                    throw Fault(archive, index, $"{move} needs marker {need} on layer {LayerMarker} of {what}, and no frame carries it");
                }
                if (attack && need is BodyPackage.Hit or BodyPackage.HitBack && Tex(seb, frame, LayerFlash) != -1)
                {
                    throw Fault(archive, index, $"frame {frame} carries the hit marker of {move}, but layer {LayerFlash} is not empty there, so the battle draws no flash");
                }
                Allow(index, need, move);
                if (attack)
                {
                    Allow(index, MarkerOnce, move);
                    Allow(index, MarkerSwing, move);
                }
                if (need == BodyPackage.Grab)
                {
                    CheckThrown(archive, sebs, move, frame);
                }
            }
        }
        foreach ((int index, Seb seb) in sebs.OrderBy(p => p.Key))
        {
            foreach (int f in Frames(seb))
            {
                int k = Marker(seb, f);
                List<(int Marker, Move? By)> list = allowed.GetValueOrDefault(index) ?? [];
                if (k is >= -1 or < BodyPackage.ThrownDamage || list.Any(a => a.Marker == k))
                {
                    continue;
                }
                Move? owner = list.FirstOrDefault(a => a.By != null).By;
                string where = owner != null
                    ? $", where {owner} needs {BodyPackage.MarkerOf(owner.Type, owner.Flag, owner.HitDirType)}"
                    : ", which no move plays there";
                throw Fault(archive, index, $"frame {f} carries marker {k} on layer {LayerMarker}{where}");
            }
        }
    }

    /// <summary>
    /// The animations the battle plays for a move, whether each is an attack's (which draws the flash at a hit), and
    /// what it is: an item move's pose per character type (never mirrored, though drawn with its left twin), else
    /// the pair by facing.
    /// </summary>
    private static IEnumerable<(int Index, string What, bool Attack)> Played(Move move, IReadOnlyCollection<int> charaTypes)
    {
        if (move.Type == BodyPackage.ItemType)
        {
            int[] types = BodyPackage.ItemPoseTypes(move.Type, move.Item, move.CharaTypeFlag, charaTypes);
            foreach (int type in types.Length == 0 ? [0] : types)
            {
                string what = move.Item >= 0 ? $"its item-use pose for character type {type}" : "its item-use pose";
                yield return (move.Seb + (2 * type), what, false);
                yield return (move.Seb + (2 * type) + 1, what + ", left twin", false);
            }
            yield break;
        }
        string pair = move.Type == BodyPackage.ProjectileType ? "its projectile's release" : (move.Flag & 4) != 0 ? "its throw" : "its attack";
        yield return (move.Seb, pair + " facing right", true);
        yield return (move.Seb + 1, pair + " facing left", true);
    }

    // The thrown fighter enters its pair at the thrower's grab frame: its damage must come on or after it, its flight after the damage.
    private static void CheckThrown(string archive, IReadOnlyDictionary<int, Seb> sebs, Move move, int grab)
    {
        foreach (int index in new[] { BodyPackage.ThrownPose, BodyPackage.ThrownPose + 1 })
        {
            Seb seb = sebs.TryGetValue(index, out Seb? s) ? s
                : throw Fault(archive, index, $"{move} throws, and the package lacks the thrown fighter's animation");
            int damage = Frames(seb).FirstOrDefault(f => f >= grab && Marker(seb, f) == BodyPackage.ThrownDamage, -1);
            if (damage < 0)
            {
                throw Fault(archive, index, $"{move} grabs on frame {grab}, and no frame from {grab} on carries the thrown fighter's damage marker {BodyPackage.ThrownDamage}");
            }
            if (!Frames(seb).Any(f => f > damage && Marker(seb, f) == BodyPackage.ThrownHit))
            {
                throw Fault(archive, index, $"{move} throws, and no frame after the damage on frame {damage} carries the flight marker {BodyPackage.ThrownHit}");
            }
        }
    }

    private static IEnumerable<int> Frames(Seb seb) => Enumerable.Range(0, Math.Max(seb.GetMaxFrame(), 0));

    private static int Tex(Seb seb, int frame, int layer) => seb.GetSprite(frame, layer) is { } sp ? sp[Seb.SP_TEX_ID] : -1;

    private static int Marker(Seb seb, int frame) => Tex(seb, frame, LayerMarker);

    private static ContentException Fault(string archive, int index, string rule) =>
        new(archive, "seb " + index.ToString(CultureInfo.InvariantCulture), rule);
}
