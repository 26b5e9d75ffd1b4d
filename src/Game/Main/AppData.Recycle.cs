namespace Game;

#pragma warning disable CA2211 // Shared tables of the game, fixed at start-up.

// The recycle shop's exchange terms: what each of the four exchange grades sells and how many goods it asks.
public partial class AppData
{
    /// <summary>The term kinds: skill scrolls, ability books or rare fighters given in exchange.</summary>
    public const int RECYCLE_KOUKAN_TERM_SKILL = 0;
    public const int RECYCLE_KOUKAN_TERM_NOURYOKU = 1;
    public const int RECYCLE_KOUKAN_TERM_CHARA = 2;

    /// <summary>The star of the rare fighters on sale, by exchange grade.</summary>
    public static readonly int[] RECYCLE_KOUKAN_TERM_STAR_CHARA = [7, 8, 9, 10];

    /// <summary>The star of the skills and abilities on sale, by exchange grade.</summary>
    public static readonly int[] RECYCLE_KOUKAN_TERM_STAR_ITEM = [2, 3, 4, 5];

    /// <summary>The number of goods to give for one purchase, by exchange grade.</summary>
    public static readonly int[] RECYCLE_KOUKAN_TERM_VALUE = [8, 12, 16, 20];

    /// <summary>The terms' captions, by term kind; "&lt;0&gt;" stands for the number.</summary>
    public static readonly string[] RECYCLE_KOUKAN_TERM_STRING = ["スキルの巻物<0>個と交換", "能力の心得<0>個と交換", "★3.5以上のファイター<0>人と交換"];
}
