/*
 * Pins down a growable vector whose element count and backing array are separate things. Slots
 * past the count stay readable and writable and keep old references, and most of the edge cases
 * here follow from that. Size reports the count and Capacity the array length; searches, removal
 * and SetSize are tested where the two differ. Tests build their vector with Of, whose adds go
 * through normal growth, so the expected capacities depend on the default increment of 2.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class FastVectorTests
{
    /// <summary>
    /// Adding one by one leaves the capacity at the next even number: one item gives 2 slots, three
    /// give 4. Several tests count on that spare slot.
    /// </summary>
    private static FastVector<string> Of(params string[] items)
    {
        var v = new FastVector<string>();
        foreach (string s in items)
        {
            v.AddElement(s);
        }
        return v;
    }

    [Fact]
    public void Capacity_grows_linearly_by_the_increment()
    {
        var v = new FastVector<string>();
        var seen = new List<int> { v.Capacity() };
        for (int i = 0; i < 5; i++)
        {
            v.AddElement("x" + i);
            seen.Add(v.Capacity());
        }
        // The first entry is taken before any add. The array grows only when it is full, at the
        // first, third and fifth add, by 2 slots and not by doubling.
        Assert.Equal([0, 2, 2, 4, 4, 6], seen);

        var w = new FastVector<string>(3, 5);
        Assert.Equal(3, w.Capacity());
        for (int i = 0; i < 4; i++)
        {
            w.AddElement("y");
        }
        // The fourth element does not fit in 3 slots, so one step of 5 makes 8.
        Assert.Equal(8, w.Capacity());
        Assert.Equal(4, w.Size());
    }

    /// <summary>
    /// With no positive step a full vector cannot grow. The failed add must leave the count and the
    /// stored element as they were.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Increment_of_0_or_less_makes_an_add_to_a_full_vector_fail(int increment)
    {
        var v = new FastVector<string>(1, increment);
        v.AddElement("a");
        Assert.Throws<IndexOutOfRangeException>(() => v.AddElement("b"));
        Assert.Equal(1, v.Size());
        Assert.Equal("a", v.ElementAt(0));
    }

    [Fact]
    public void ElementAt_is_checked_against_the_array_not_the_count()
    {
        FastVector<string> v = Of("a");
        Assert.Equal(2, v.Capacity());
        // Index 1 equals the count but lies inside the 2-slot array, so the unused slot reads as
        // null. Index 2 is outside the array and throws.
        Assert.Null(v.ElementAt(v.Size()));
        Assert.Throws<IndexOutOfRangeException>(() => v.ElementAt(2));
        Assert.Throws<IndexOutOfRangeException>(() => v.ElementAt(-1));
    }

    [Fact]
    public void A_vector_without_an_array_fails_on_any_slot_access()
    {
        // The default constructor allocates no slots, so even index 0 is out of range for reads,
        // writes and removal.
        var v = new FastVector<string>();
        Assert.Throws<IndexOutOfRangeException>(() => v.ElementAt(0));
        Assert.Throws<IndexOutOfRangeException>(() => v.FirstElement());
        Assert.Throws<IndexOutOfRangeException>(() => v.LastElement());
        Assert.Throws<IndexOutOfRangeException>(() => v.SetElementAt("a", 0));
        Assert.Throws<IndexOutOfRangeException>(() => v.RemoveElementAt(0));
        Assert.True(v.IsEmpty());
    }

    [Fact]
    public void RemoveElementAt_shifts_down_and_leaves_the_old_last_slot()
    {
        FastVector<string> v = Of("a", "b", "c");
        v.RemoveElementAt(0);
        Assert.Equal(2, v.Size());
        Assert.Equal(["b", "c"], v.ToList());
        // The slot past the count still refers to the former last element.
        Assert.Equal("c", v.ElementAt(v.Size()));
        // The argument is an index, not an element: slot 1 holds "c", which leaves "b".
        v.Remove(1);
        Assert.Equal(["b"], v.ToList());
    }

    [Fact]
    public void RemoveElementAt_past_the_count_fails_and_changes_nothing()
    {
        FastVector<string> v = Of("a", "b", "c");
        // Slot 3 exists, as the capacity is 4, but removal is checked against the count, unlike
        // ElementAt.
        Assert.Throws<IndexOutOfRangeException>(() => v.RemoveElementAt(3));
        Assert.Equal(3, v.Size());
        v.RemoveAllElementsKeep();
        Assert.Throws<IndexOutOfRangeException>(() => v.RemoveElementAt(0));
        Assert.Equal(0, v.Size());
        Assert.Equal("a", v.ElementAt(0));
    }

    [Fact]
    public void LastElement_of_an_empty_vector_fails_and_FirstElement_reads_slot_0()
    {
        FastVector<string> v = Of("a", "b");
        Assert.Equal("a", v.FirstElement());
        Assert.Equal("b", v.LastElement());
        v.RemoveAllElementsKeep();
        // FirstElement ignores the count and still finds the old reference in slot 0, while the
        // last element of an empty vector has no valid index.
        Assert.Equal("a", v.FirstElement());
        Assert.Throws<IndexOutOfRangeException>(() => v.LastElement());
    }

    [Fact]
    public void RemoveAllElementsKeep_keeps_the_slots_and_RemoveAllElements_drops_them()
    {
        FastVector<string> v = Of("a", "b");
        v.RemoveAllElementsKeep();
        Assert.Equal(0, v.Size());
        Assert.Equal(2, v.Capacity());
        Assert.Equal("a", v.ElementAt(0));
        // The count restarted at 0, so this add overwrites the old "a" in slot 0.
        v.AddElement("c");
        Assert.Equal(["c"], v.ToList());

        v.RemoveAllElements();
        Assert.Equal(0, v.Size());
        Assert.Equal(0, v.Capacity());
        Assert.Throws<IndexOutOfRangeException>(() => v.ElementAt(0));
        // The array was dropped, so growth starts again from 0 with one step of 2.
        v.AddElement("d");
        Assert.Equal(2, v.Capacity());

        FastVector<string> w = Of("a");
        // Clear, like RemoveAll below, gives up the array instead of keeping the slots.
        w.Clear();
        Assert.Equal(0, w.Capacity());
        FastVector<string> x = Of("a");
        x.RemoveAll();
        Assert.Equal(0, x.Capacity());
    }

    [Fact]
    public void InsertElementAt_moves_later_elements_up_and_appends_at_the_size()
    {
        FastVector<string> v = Of("b", "d");
        // The first insert finds the 2 slots full and grows them to 4, the second fills the fourth
        // slot, and the third grows the array to 6.
        v.InsertElementAt("a", 0);
        v.InsertElementAt("c", 2);
        v.InsertElementAt("e", v.Size());
        Assert.Equal(["a", "b", "c", "d", "e"], v.ToList());
        Assert.Equal(6, v.Capacity());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(10)]
    public void InsertElementAt_outside_0_to_size_fails_and_changes_nothing(int index)
    {
        FastVector<string> v = Of("a", "b");
        Assert.Throws<IndexOutOfRangeException>(() => v.InsertElementAt("x", index));
        Assert.Equal(["a", "b"], v.ToList());
        // The vector is full, so an unchanged capacity shows that a bad index is rejected before
        // the array grows. With two elements the valid indexes are 0, 1 and 2.
        Assert.Equal(2, v.Capacity());
    }

    [Fact]
    public void SetElementAt_writes_any_slot_of_the_array_without_changing_the_count()
    {
        FastVector<string> v = Of("a");
        // Slot 1 is past the count, so "z" can be read back through ElementAt but is missing from
        // the list below.
        v.SetElementAt("z", 1);
        Assert.Equal(1, v.Size());
        Assert.Equal("z", v.ElementAt(1));
        v.SetElementAt("y", 0);
        Assert.Equal(["y"], v.ToList());
    }

    [Fact]
    public void Contains_uses_equality_and_the_fast_searches_identity()
    {
        // Building the strings at run time gives two objects with equal text. Two equal literals
        // would be one interned object and would hide the difference between equality and
        // identity.
        string stored = new('x', 2);
        string equal = new('x', 2);
        FastVector<string> v = Of("a", stored, "b");
        Assert.True(v.Contains(equal));
        Assert.Equal(1, v.IndexOf(equal));
        Assert.False(v.ContainsFast(equal));
        Assert.Equal(-1, v.IndexOfFast(equal));
        Assert.True(v.ContainsFast(stored));
        Assert.Equal(1, v.IndexOfFast(stored));
        Assert.Equal(1, v.LastIndexOfFast(stored));
        // The identity removal has to come first: it fails and leaves the element for the equality
        // removal to take out.
        Assert.False(v.RemoveElementFast(equal));
        Assert.True(v.RemoveElement(equal));
        Assert.Equal(["a", "b"], v.ToList());
        Assert.True(v.RemoveElementFast("b"));
        Assert.Equal(["a"], v.ToList());
    }

    [Fact]
    public void Searches_with_start_indices()
    {
        FastVector<string> v = Of("a", "b", "a", "b");
        Assert.Equal(2, v.IndexOf("a", 1));
        // A forward search starting at or beyond the end finds nothing, whereas a negative start
        // throws. Backward it is the other way round: -1 finds nothing and a start at the capacity
        // throws.
        Assert.Equal(-1, v.IndexOf("a", 4));
        Assert.Equal(-1, v.IndexOf("a", 40));
        Assert.Equal(3, v.LastIndexOf("b"));
        // Going down from slot 2, "a" is passed over and "b" is found in slot 1.
        Assert.Equal(1, v.LastIndexOf("b", 2));
        Assert.Equal(-1, v.LastIndexOf("b", -1));
        Assert.Equal(-1, v.IndexOfFast("a", 4));
        Assert.Equal(-1, v.LastIndexOfFast("a", -1));
        Assert.Throws<IndexOutOfRangeException>(() => v.IndexOf("a", -1));
        Assert.Throws<IndexOutOfRangeException>(() => v.IndexOfFast("a", -1));
        Assert.Throws<IndexOutOfRangeException>(() => v.LastIndexOf("a", v.Capacity()));
        Assert.Throws<IndexOutOfRangeException>(() => v.LastIndexOfFast("a", v.Capacity()));
    }

    [Fact]
    public void Backward_search_from_a_slot_past_the_count_sees_that_slot()
    {
        FastVector<string> v = Of("a", "b", "c");
        v.RemoveElementAt(0);
        // Elements b, c; slot 2 still holds the former last element.
        Assert.Equal(1, v.LastIndexOf("c"));
        Assert.Equal(2, v.LastIndexOf("c", 2));
        // After the shift, slots 1 and 2 refer to the same object, so the search from slot 2 stops
        // at the stale copy.
        Assert.Equal(2, v.LastIndexOfFast(v.ElementAt(1), 2));
        Assert.Equal(-1, v.IndexOf("a", 0));
    }

    [Fact]
    public void Searches_find_null()
    {
        var v = new FastVector<string?>();
        v.AddElement("a");
        v.AddElement(null);
        Assert.True(v.Contains(null));
        Assert.Equal(1, v.IndexOf(null));
        Assert.Equal(1, v.IndexOfFast(null));
    }

    [Fact]
    public void SetSize_between_count_and_capacity_exposes_old_slots()
    {
        FastVector<string> v = Of("a", "b", "c");
        v.RemoveAllElementsKeep();
        // The new size fits the 4 slots, so only the count changes and the old "a" and "b" become
        // elements again.
        v.SetSize(2);
        Assert.Equal(["a", "b"], v.ToList());
        Assert.Equal(4, v.Capacity());
    }

    [Fact]
    public void SetSize_beyond_the_capacity_makes_an_exact_array_with_null_slots()
    {
        FastVector<string> v = Of("a", "b", "c");
        v.RemoveElementAt(2);
        // Five slots are needed and 4 exist. The new array has exactly 5, not the 6 that a growth
        // step would give.
        v.SetSize(5);
        Assert.Equal(5, v.Capacity());
        Assert.Equal(5, v.Size());
        // Only the elements are copied: the stale slot behind the count is not carried over.
        Assert.Equal(["a", "b", null!, null!, null!], v.ToList());
    }

    [Fact]
    public void SetSize_below_the_count_makes_an_exact_array()
    {
        FastVector<string> v = Of("a", "b", "c");
        // Shrinking below the count reallocates, unlike a size between count and capacity, so no
        // stale slots remain behind the new end.
        v.SetSize(1);
        Assert.Equal(1, v.Capacity());
        Assert.Equal(["a"], v.ToList());
        v.SetSize(0);
        Assert.Equal(0, v.Capacity());
        Assert.Throws<ArgumentOutOfRangeException>(() => v.SetSize(-1));
    }

    [Fact]
    public void TrimToSize_fits_the_array_to_the_count()
    {
        FastVector<string> v = Of("a", "b", "c");
        v.TrimToSize();
        Assert.Equal(3, v.Capacity());
        Assert.Equal(["a", "b", "c"], v.ToList());
        // Emptying keeps the 4-slot rule of stale references only until the trim, which fits the
        // array to a count of 0 and so drops them.
        v.RemoveAllElementsKeep();
        v.TrimToSize();
        Assert.Equal(0, v.Capacity());
        Assert.Throws<IndexOutOfRangeException>(() => v.ElementAt(0));
    }

    [Fact]
    public void CopyInto_fails_after_the_elements_that_fit()
    {
        FastVector<string> v = Of("a", "b", "c");
        var target = new string[2];
        // The elements are copied in order with no length check beforehand, so a target that is
        // too short is already filled when the exception comes.
        Assert.Throws<IndexOutOfRangeException>(() => v.CopyInto(target));
        Assert.Equal(["a", "b"], target);
        var exact = new string[3];
        v.CopyInto(exact);
        Assert.Equal(["a", "b", "c"], exact);
    }

    [Fact]
    public void Constructors_and_EnsureCapacity()
    {
        Assert.Equal(0, new FastVector<string>(0).Capacity());
        Assert.Equal(0, new FastVector<string>(-3).Capacity());
        Assert.Equal(7, new FastVector<string>(7).Capacity());
        FastVector<string> v = Of("a");
        v.EnsureCapacity(10);
        Assert.Equal(10, v.Capacity());
        Assert.Equal(["a"], v.ToList());
        // The request is a minimum: asking for fewer slots than there are does not shrink the
        // array.
        v.EnsureCapacity(3);
        Assert.Equal(10, v.Capacity());
    }

    [Fact]
    public void Iteration_and_text()
    {
        Assert.Empty(new FastVector<string>());
        Assert.Empty(new FastVector());
        FastVector<string> v = Of("a", "b");
        Assert.EndsWith(":size=2", v.ToString());
        // Vectors compare by reference, so equal contents do not make them equal. The boxes
        // compared below are equal by value.
        Assert.False(v.Equals(Of("a", "b")));
        Assert.True(v.Equals(v));
        var untyped = new FastVector();
        untyped.AddElement(new JInteger(4));
        Assert.Equal(new JInteger(4), untyped.ElementAt(0));
    }
}
