/*
 * Checks that VList, an enumerable list, offers Vector-style method names with the expected
 * effects. Elements are added, replaced and removed through those names, and the contents are then
 * compared by enumeration. Unlike Vector, it throws when asked for the first or last element while
 * empty.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class VListTests
{
    [Fact]
    public void Phone_runtime_names_forward_to_the_list()
    {
        var v = new VList<string>(4, 9);
        v.AddElement("b");
        v.InsertElementAt("a", 0);
        v.AddElement("c");
        Assert.Equal(3, v.Size());
        Assert.Equal("a", v.Get(0));
        Assert.Equal("b", v.ElementAt(1));
        Assert.Equal("a", v.FirstElement());
        Assert.Equal("c", v.LastElement());
        // The element comes first and the index second, for Set as for SetElementAt.
        v.Set("B", 1);
        v.SetElementAt("C", 2);
        Assert.Equal(["a", "B", "C"], v);
        Assert.True(v.RemoveElement("a"));
        Assert.False(v.RemoveElement("a"));
        v.Remove(0);
        Assert.Equal(["C"], v);
        v.RemoveElementAt(0);
        Assert.True(v.IsEmpty());
        v.AddElement("x");
        v.RemoveAllElements();
        Assert.Equal(0, v.Size());
    }

    [Fact]
    public void Empty_list_fails_on_first_and_last_and_ranges_are_checked()
    {
        var v = new VList<string>();
        Assert.Throws<ArgumentOutOfRangeException>(() => v.FirstElement());
        Assert.Throws<ArgumentOutOfRangeException>(() => v.LastElement());
        Assert.Throws<ArgumentOutOfRangeException>(() => v.ElementAt(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.InsertElementAt("a", 1));
    }

    [Fact]
    public void Remove_with_an_int_removes_by_index_even_for_int_elements()
    {
        var v = new VList<int>([10, 20, 30]);
        // For int elements an index and a value look alike: Remove(0) drops the 10 at index 0,
        // whereas RemoveElement(30) searches for the value.
        v.Remove(0);
        Assert.Equal([20, 30], v);
        Assert.True(v.RemoveElement(30));
        Assert.Equal([20], v);
    }
}
