using DuvizUrurary.Lang;
using Game.Battle;

namespace Game;

#pragma warning disable CA2211 // The battle sequence is process-wide state, saved and restored with each game.

/// <summary>
/// The two sources of random numbers: the reproducible battle sequence, whose whole state (ten cursors, a sign
/// counter and a position) travels in the game save so that reloading replays the same rolls, and the general
/// generator for everything else.
/// </summary>
public partial class AppData
{
    /// <summary>The digit for each cursor value.</summary>
    public static readonly int[] RANDOM_LIST = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>The steps added to the cursors, read cyclically.</summary>
    public static readonly int[] RANDOM_ADD =
    [
        9, 1, 0, 7, 4, 5, 3, 2, 8, 6,
        3, 1, 7, 2, 8, 6, 4, 5, 9, 0,
        6, 5, 3, 4, 0, 2, 8, 7, 1, 9,
        3, 6, 8, 7, 4, 9, 0, 5, 2, 1,
        4, 6, 3, 2, 7, 5, 9, 8, 1, 0,
        6, 7, 9, 2, 3, 0, 5, 8, 1, 4,
        1, 2, 7, 5, 8, 0, 3, 4, 9, 6,
        7, 6, 9, 1, 3, 0, 5, 8, 4, 2,
        5, 0, 2, 9, 4, 8, 6, 7, 3, 1,
        8, 1, 9, 6, 0, 2, 4, 7, 5, 3,
    ];

    /// <summary>The ten battle cursors, each 0 to 9.</summary>
    public static int[] _random = (int[])RANDOM_LIST.Clone();

    /// <summary>The battle sign counter, 0 or 1.</summary>
    public static int _hugou;

    /// <summary>The position in <see cref="RANDOM_ADD"/>, 0 to 99.</summary>
    public static int _randoAddIndex;

    /// <summary>The general generator, seeded with the time once.</summary>
    public static JRandom random_ = new(JSystem.CurrentTimeMillis());

    /// <summary>The source of a draw that <see cref="drawListener_"/> is told of.</summary>
    internal enum DrawSource
    {
        /// <summary><see cref="Random4battle(int)"/> and its form with a fighter.</summary>
        Battle,

        /// <summary><see cref="Random4battle2(int)"/> and its form with a fighter.</summary>
        BattleSigned,

        /// <summary><see cref="Random(int)"/>.</summary>
        General,

        /// <summary><see cref="Random2(int)"/>.</summary>
        GeneralSigned,
    }

    /// <summary>One draw as a listener sees it: the source, n, the fighter passed (or none) and the result.</summary>
    internal readonly record struct RandomDraw(DrawSource Source, int N, Human? Human, int Result);

    /// <summary>
    /// Told of every draw of both sources, in order, so that tests can check which draws a rule makes. None in the
    /// running game, where a draw then costs one test of the field.
    /// </summary>
    internal static Action<RandomDraw>? drawListener_;

    /// <summary>The general generator's next int modulo n, made non-negative: 0 .. n-1; n = 0 the raw value, n = -1 always 0.</summary>
    public static int Random(int n) => Told(DrawSource.General, n, null, AbsOf(random_.NextInt(n)));

    /// <summary>The general generator's next int modulo n with its sign kept.</summary>
    public static int Random2(int n) => Told(DrawSource.GeneralSigned, n, null, random_.NextInt(n));

    /// <summary>The next battle value modulo n: 0 .. n-1.</summary>
    public static int Random4battle(int n) => Told(DrawSource.Battle, n, null, Mod(NextBattle(0), n));

    /// <summary>The next battle value with the combatant's character index as its base, modulo n.</summary>
    public static int Random4battle(int n, Human h)
    {
        ArgumentNullException.ThrowIfNull(h);
        return Told(DrawSource.Battle, n, h, Mod(NextBattle(h.characterIndex_), n));
    }

    /// <summary>The next battle value, negated when the sign counter is 0 after the draw, modulo n: -(n-1) .. n-1.</summary>
    public static int Random4battle2(int n) => Told(DrawSource.BattleSigned, n, null, Signed(n));

    /// <summary>As <see cref="Random4battle2(int)"/>; the combatant is not used.</summary>
    public static int Random4battle2(int n, Human h) => Told(DrawSource.BattleSigned, n, h, Signed(n));

    private static int Signed(int n)
    {
        int v = NextBattle(0);
        return Mod(_hugou == 0 ? -v : v, n);
    }

    private static int Told(DrawSource source, int n, Human? h, int result)
    {
        drawListener_?.Invoke(new RandomDraw(source, n, h, result));
        return result;
    }

    /// <summary>Puts the battle sequence back to its start.</summary>
    public static void Random4battle_init()
    {
        _random = (int[])RANDOM_LIST.Clone();
        _hugou = 0;
        _randoAddIndex = 0;
    }

    /// <summary>
    /// One battle draw: each cursor's digit read into its decimal place (in wrapping 32-bit arithmetic) and the cursor
    /// moved on, then the sign counter moved; eleven steps of the table per draw. The absolute value is taken last; a
    /// sum of exactly the smallest int, which has none, counts as the largest.
    /// </summary>
    private static int NextBattle(int baseValue)
    {
        int sum = baseValue;
        int place = 1;
        for (int i = 0; i < 10; i++)
        {
            sum = unchecked(sum + RANDOM_LIST[_random[i]] * place);
            place = unchecked(place * 10);
            _random[i] = (_random[i] + RANDOM_ADD[_randoAddIndex]) % 10;
            _randoAddIndex = (_randoAddIndex + 1) % 100;
        }
        _hugou = (_hugou + RANDOM_ADD[_randoAddIndex]) % 2;
        _randoAddIndex = (_randoAddIndex + 1) % 100;
        return AbsOf(sum);
    }

    private static int AbsOf(int v) => v == int.MinValue ? int.MaxValue : Math.Abs(v);

    private static int Mod(int v, int n) => n switch
    {
        0 => v,
        -1 => 0,
        _ => v % n,
    };

    /// <summary>The battle sequence into the game save's ints.</summary>
    private void StoreRandom()
    {
        for (int i = 0; i < _random.Length; i++)
        {
            SetInt(SAVEI_RANDOM0 + i, _random[i]);
        }
        SetInt(SAVEI_RANDOM_HUGOU, _hugou);
        SetInt(SAVEI_RANDOM_ADD_IDNEX, _randoAddIndex);
    }

    /// <summary>The battle sequence from the game save's ints; values outside their ranges are brought back into them.</summary>
    private void LoadRandom()
    {
        for (int i = 0; i < _random.Length; i++)
        {
            _random[i] = ((GetInt(SAVEI_RANDOM0 + i) % 10) + 10) % 10;
        }
        _hugou = ((GetInt(SAVEI_RANDOM_HUGOU) % 2) + 2) % 2;
        _randoAddIndex = ((GetInt(SAVEI_RANDOM_ADD_IDNEX) % 100) + 100) % 100;
    }

    /// <summary>Puts the game's process-wide values of the saves, clock and random numbers back to their start.</summary>
    private static void ResetSaveStateForTests()
    {
        Random4battle_init();
        random_ = new JRandom(0);
        TimeZoneSource = JTimeZone.GetDefault;
        drawListener_ = null;
        Gakkou.apdat_ = null;
        GakkouFloor.apdat_ = null;
        Syugyou.apdat_ = null;
        Takarabako.apdat_ = null;
        StageMap.apdat_ = null;
        Ballet.apdat_ = null;
        Reward.apdat_ = null;
        Human.apdat_ = null;
        Skill.apdat_ = null;
        Nouryoku.apdat_ = null;
        Data.HeyaData.apdat_ = null;
        Data.HonbuRankData.apdat_ = null;
        Data.LevelUpTableData.apdat_ = null;
    }
}
