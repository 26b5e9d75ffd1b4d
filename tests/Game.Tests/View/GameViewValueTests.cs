using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using static Game.View.GameView;

namespace Game.Tests.View;

/// <summary>
/// The coding of the game view's touch values: the type in the upper half, the value proper as a signed lower half,
/// key ids for type 0, extended values written after the area's own, and the marker's key of kind and value.
/// </summary>
public sealed class GameViewValueTests
{
    /// <summary>Keeps every value written, in order.</summary>
    private sealed class Values : TouchValueAccessor
    {
        public List<(int Type, int Value)> Written { get; } = [];

        public int GetTouchValue(int type, int index) => Written.LastOrDefault(w => w.Type == type).Value;

        public void SetTouchValue(int type, int value) => Written.Add((type, value));
    }

    private static TouchComponent Area(params int[] extended) =>
        new() { id = ID_DLGCMD, option = extended.Length == 0 ? null : new TouchOption().ExtendValues(extended) };

    [Theory]
    // The value proper is the signed lower half, under the type with its lower half cleared.
    [InlineData(0x20005, new int[0], new[] { 0x20000, 5 })]
    [InlineData(0x2FFFF, new int[0], new[] { 0x20000, -1 })]
    [InlineData(0x118000, new int[0], new[] { 0x110000, -32768 })]
    // A key id writes nothing but the area's extended values, in order and whatever their type.
    [InlineData(5, new[] { 0x30007, 0x4FFFF, 0x2 }, new[] { 0x30000, 7, 0x40000, -1, 0, 2 })]
    [InlineData(0x20001, new[] { 0x30007 }, new[] { 0x20000, 1, 0x30000, 7 })]
    public void A_coded_value_is_written_as_its_type_and_signed_lower_half_then_the_extended_values(int value, int[] extended, int[] written)
    {
        var va = new Values();
        Set(va, value, Area(extended));
        Assert.Equal(written, va.Written.SelectMany(w => new[] { w.Type, w.Value }));
    }

    [Fact]
    public void A_value_given_with_its_type_is_written_whole_and_read_back_by_the_types_upper_half()
    {
        var va = new Values();
        Set(va, 0x20003, 0x20005, null);
        Set(va, 0, 9, null);
        Assert.Equal([(0x20000, 0x20005)], va.Written);
        Assert.Equal(0x20005, Get(va, 0x2FFFF));
    }

    [Theory]
    [InlineData(2, 5, 0x20005)]
    [InlineData(VALUE_SELECT, 5, 0x20005)]
    [InlineData(VALUE_SCROLL3, -1, 0x15FFFF)]
    [InlineData(0x7FFF, 0x12345, 0x7FFF2345)]
    public void Join_takes_a_type_number_or_constant_and_keeps_the_lower_half_of_the_value(int type, int v, int joined) =>
        Assert.Equal(joined, Join(type, v));

    [Theory]
    [InlineData(ID_SLIST, 0x20001, 0x0000000B00020001L)]
    [InlineData(ID_SLIST, -1, 0x0000000BFFFFFFFFL)]
    [InlineData(ID_GRADATION_BOX, 0x7FFF0000, 0x000000207FFF0000L)]
    public void The_marker_key_is_the_kind_above_the_value_taken_as_unsigned(int kind, int value, long key)
    {
        Assert.Equal(key, TouchComponent.GetKey(kind, value));
        Assert.Equal(key, new TouchComponent { id = kind, value = value }.GetKey());
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 10, 10, 10, 10, true)]
    [InlineData(0, 0, 10, 10, 11, 0, 5, 5, false)]
    [InlineData(0, 0, 10, 10, 0, 11, 5, 5, false)]
    [InlineData(5, 5, 10, 10, 0, 0, 5, 5, true)]
    public void Rectangles_meet_when_they_overlap_or_touch(int x1, int y1, int w1, int h1, int x2, int y2, int w2, int h2, bool hit) =>
        Assert.Equal(hit, CheckHitRect(x1, y1, w1, h1, x2, y2, w2, h2));
}
