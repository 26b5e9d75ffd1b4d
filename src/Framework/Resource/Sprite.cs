namespace DuvizUrurary.Resource;

/// <summary>
/// One sprite record of a <see cref="Seb"/> (the 12-int form every lookup hands out) seen as a value, or none.
/// The record is shared, not copied: setting an element through the indexer writes the record, and a record handed
/// out by a lookup is overwritten by the next lookup that reuses it.
/// </summary>
public readonly struct Sprite : IEquatable<Sprite>
{
    private readonly int[]? record_;

    /// <summary>A value over <paramref name="record"/>; none when it is null.</summary>
    public Sprite(int[]? record) => record_ = record;

    /// <summary>The record itself, null when none is held.</summary>
    public int[]? Record => record_;

    /// <summary>True when no record is held.</summary>
    public bool IsEmpty => record_ == null;

    public int FrameNo => Get(Seb.SP_FRAME_NO);

    public int TexId => Get(Seb.SP_TEX_ID);

    public int U => Get(Seb.SP_U);

    public int V => Get(Seb.SP_V);

    public int W => Get(Seb.SP_W);

    public int H => Get(Seb.SP_H);

    public int X => Get(Seb.SP_TRANS_X);

    public int TransX => Get(Seb.SP_TRANS_X);

    public int Y => Get(Seb.SP_TRANS_Y);

    public int TransY => Get(Seb.SP_TRANS_Y);

    public int ReverseU => Get(Seb.SP_REVERS_U);

    public int ReverseV => Get(Seb.SP_REVERS_V);

    public int Blend => Get(Seb.SP_BLEND);

    public int Color => Get(Seb.SP_COLOR);

    /// <summary>An element of the record by its <c>SP_</c> index.</summary>
    /// <exception cref="InvalidOperationException">No record is held.</exception>
    public int this[int index]
    {
        get => Get(index);
        set => Held()[index] = value;
    }

    public static implicit operator Sprite(int[]? record) => new(record);

    public static implicit operator int[]?(Sprite sprite) => sprite.record_;

    public static bool operator true(Sprite sprite) => sprite.record_ != null;

    public static bool operator false(Sprite sprite) => sprite.record_ == null;

    public static bool operator ==(Sprite a, Sprite b) => a.Equals(b);

    public static bool operator !=(Sprite a, Sprite b) => !a.Equals(b);

    /// <summary>Identity of the record: two values are equal when they hold the same record (or both none).</summary>
    public bool Equals(Sprite other) => ReferenceEquals(record_, other.record_);

    /// <summary>A <see cref="Sprite"/> or a record compares by the record's identity.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        Sprite s => Equals(s),
        int[] r => ReferenceEquals(record_, r),
        null => record_ == null,
        _ => false,
    };

    public override int GetHashCode() => record_ == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(record_);

    private int Get(int index) => Held()[index];

    private int[] Held() => record_ ?? throw new InvalidOperationException("the sprite holds no record");
}
