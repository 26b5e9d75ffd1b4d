/*
 * Covers Vector<T> and the untyped Vector, which are handles over a shared underlying list.
 * Converting a typed handle to the untyped form creates no second list, so changes through one are
 * seen through the other, and equality means having the same list rather than equal contents. The
 * list can hold elements of any type; a typed handle casts them when they are read. Other tests
 * cover range checks, searches, resizing, capacity and enumeration, which stops with an exception
 * once the vector has changed.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class VectorTests
{
    /// <summary>
    /// Builds a fresh vector for each call. The null-forgiving operator lets null elements through,
    /// since several tests need them.
    /// </summary>
    private static Vector<string> Of(params string?[] items)
    {
        var v = new Vector<string>();
        foreach (string? s in items)
        {
            v.AddElement(s!);
        }
        return v;
    }

    [Fact]
    public void First_and_last_of_an_empty_vector_are_null()
    {
        var v = new Vector<string>();
        Assert.Null(v.FirstElement());
        Assert.Null(v.LastElement());
        Assert.True(v.IsEmpty());
        // A null first element looks just like an empty vector, so only IsEmpty or Size can tell
        // the two apart.
        Assert.Null(Of(null, "b").FirstElement());
        Assert.Equal("b", Of(null, "b").LastElement());
    }

    [Fact]
    public void Indexed_access_is_checked_against_the_size()
    {
        Vector<string> v = Of("a", "b");
        Assert.Equal("b", v.ElementAt(1));
        Assert.Equal("a", v.Get(0));
        // The limit is the size, not the capacity, so the index equal to Size() is the first
        // invalid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => v.ElementAt(v.Size()));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.ElementAt(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.SetElementAt("x", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.RemoveElementAt(2));
        // The rejected calls must leave the contents untouched.
        Assert.Equal(["a", "b"], v.ToArray());
    }

    [Fact]
    public void Insert_accepts_0_to_size_and_both_argument_orders()
    {
        Vector<string> v = Of("b");
        v.InsertElementAt("a", 0);
        // An index equal to the size is allowed for insertion and appends; one more than that
        // fails.
        v.InsertElementAt("d", v.Size());
        // Add takes the index first, the reverse of InsertElementAt.
        v.Add(2, "c");
        Assert.Equal(["a", "b", "c", "d"], v.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => v.InsertElementAt("x", v.Size() + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.InsertElementAt("x", -1));
        Assert.Equal(4, v.Size());
    }

    [Fact]
    public void Set_and_remove_by_index()
    {
        Vector<string> v = Of("a", "b", "c");
        v.SetElementAt("B", 1);
        v.Set("C", 2);
        v.RemoveElementAt(0);
        Assert.Equal(["B", "C"], v.ToArray());
        // An int argument selects removal by index, while a string argument to Remove goes by
        // equality.
        v.Remove(1);
        Assert.Equal(["B"], v.ToArray());
        v.RemoveAllElements();
        Assert.Equal(0, v.Size());
    }

    [Fact]
    public void RemoveElement_removes_the_first_equal_element_only()
    {
        // Distinct string objects with equal content: removal is by equality.
        string first = new('x', 2);
        string second = new('x', 2);
        Vector<string> v = Of(first, "y", second);
        Assert.True(v.RemoveElement("xx"));
        // The second object has moved from index 2 to 1, which proves that the first of the two
        // equal strings was the one removed.
        Assert.Same(second, v.ElementAt(1));
        Assert.True(v.Remove("xx"));
        Assert.False(v.RemoveElement("xx"));
        Assert.Equal(["y"], v.ToArray());
    }

    [Fact]
    public void Searches_use_element_equality_and_null()
    {
        Vector<string> v = Of("a", null, "b", "a", null);
        Assert.True(v.Contains(new string('b', 1)));
        Assert.False(v.Contains("z"));
        Assert.Equal(1, v.IndexOf(null!));
        Assert.Equal(0, v.IndexOf("a"));
        // The "a" elements are at 0 and 3. Searching forward from 1 passes over the first, and
        // searching backward from 2 finds it.
        Assert.Equal(3, v.IndexOf("a", 1));
        // A forward search may start at the size and simply finds nothing.
        Assert.Equal(-1, v.IndexOf("a", v.Size()));
        Assert.Equal(3, v.LastIndexOf("a"));
        Assert.Equal(0, v.LastIndexOf("a", 2));
        Assert.Equal(4, v.LastIndexOf(null!));
        Assert.Equal(-1, v.LastIndexOf("z"));
    }

    [Fact]
    public void Search_start_indices_are_range_checked()
    {
        Vector<string> v = Of("a", "b");
        Assert.Throws<ArgumentOutOfRangeException>(() => v.IndexOf("a", 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.IndexOf("a", -1));
        // A backward search needs an existing index, so 2 is out of range here although a forward
        // search would accept it.
        Assert.Throws<ArgumentOutOfRangeException>(() => v.LastIndexOf("a", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.LastIndexOf("a", -1));
        // An empty vector answers -1 before any check of the start index.
        Assert.Equal(-1, new Vector<string>().LastIndexOf("a", 7));
    }

    [Fact]
    public void SetSize_pads_with_null_and_cuts_from_the_end()
    {
        Vector<string> v = Of("a", "b", "c");
        // Growing from 3 to 5 adds two null elements, which then count towards the size.
        v.SetSize(5);
        Assert.Equal(["a", "b", "c", null!, null!], v.ToArray());
        v.SetSize(1);
        Assert.Equal(["a"], v.ToArray());
    }

    [Fact]
    public void SetSize_negative_fails_without_removing_anything()
    {
        Vector<string> v = Of("a", "b");
        Assert.Throws<ArgumentOutOfRangeException>(() => v.SetSize(-1));
        // The negative size has to be rejected before any element is cut off.
        Assert.Equal(2, v.Size());
    }

    [Fact]
    public void CopyInto_copies_what_fits()
    {
        Vector<string> v = Of("a", "b", "c");
        var shorter = new string[2];
        v.CopyInto(shorter);
        Assert.Equal(["a", "b"], shorter);
        var longer = new[] { "x", "x", "x", "x" };
        v.CopyInto(longer);
        // Only as many elements are copied as both sides hold; the fourth slot keeps its old "x".
        // A null target is ignored.
        Assert.Equal(["a", "b", "c", "x"], longer);
        v.CopyInto(null);
    }

    [Fact]
    public void Capacity_operations_reserve_and_trim()
    {
        var v = new Vector<string>(10);
        Assert.Equal(10, v.Capacity());
        v.EnsureCapacity(20);
        // Only a lower bound is tested, because the list may reserve more than was asked for.
        Assert.True(v.Capacity() >= 20);
        v.AddElement("a");
        v.TrimToSize();
        Assert.Equal(1, v.Capacity());
        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector<string>(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector(-1, 5));
    }

    [Fact]
    public void Handles_over_different_lists_are_not_equal()
    {
        Vector<string> a = Of("a");
        Vector<string> b = Of("a");
        // Both vectors contain "a", but over separate lists, so neither Equals nor the operators
        // treat them as equal.
        Assert.False(a.Equals(b));
        Assert.False(a == b);
        Assert.True(a != b);
        Assert.True(a.Equals(a));
        Assert.False(a.Equals("a"));
    }

    [Fact]
    public void Conversion_to_the_untyped_form_shares_the_list()
    {
        Vector<string> typed = Of("a");
        Vector untyped = typed;
        Assert.True(typed.Equals(untyped));
        Assert.True(untyped.Equals(typed));
        Assert.True(typed == untyped);
        Assert.False(typed != untyped);
        // Handles that compare equal must have the same hash code, or hashed collections would
        // treat them as different keys.
        Assert.Equal(typed.GetHashCode(), untyped.GetHashCode());
        Assert.Same(typed.List, untyped.List);

        untyped.AddElement("b");
        typed.AddElement("c");
        // Additions through both handles land in one list, in the order of the calls.
        Assert.Equal(["a", "b", "c"], typed.ToArray());
        Assert.Equal(3, untyped.Size());
    }

    [Fact]
    public void Converting_an_object_vector_or_an_untyped_one_keeps_the_list()
    {
        var objects = new Vector<object?>();
        Vector fromObjects = objects;
        fromObjects.AddElement("a");
        Assert.Equal(1, objects.Size());
        Assert.True(objects == fromObjects);

        var untyped = new Vector();
        // Converting to Vector<object?> and implicitly back again still leaves the original list
        // in place.
        Vector same = (Vector<object?>)untyped;
        Assert.Same(untyped.List, same.List);
    }

    [Fact]
    public void Comparison_with_null_tests_for_null()
    {
        Vector<string>? none = null;
        Vector<string> some = Of();
        Assert.True(none == null);
        Assert.False(some == null);
        Assert.True(some != null);
        // The comparison operators accept null, but converting a null handle throws instead of
        // passing the null on.
        Assert.Throws<ArgumentNullException>(() => { Vector _ = none!; });
    }

    [Fact]
    public void Reading_an_element_of_another_type_fails_with_an_invalid_cast()
    {
        Vector<string> typed = Of("a");
        Vector untyped = typed;
        // Adding through the untyped handle does no type check, so the mismatch surfaces only when
        // a typed handle reads that element. The elements before it stay readable, but ToArray has
        // to cast them all and fails.
        untyped.AddElement(new JInteger(1));
        Assert.Equal("a", typed.ElementAt(0));
        Assert.Throws<InvalidCastException>(() => typed.ElementAt(1));
        Assert.Throws<InvalidCastException>(() => typed.LastElement());
        Assert.Throws<InvalidCastException>(() => typed.ToArray());
    }

    [Fact]
    public void Iteration_yields_elements_in_order_and_nothing_when_empty()
    {
        Assert.Empty(new Vector<string>());
        Assert.Equal(["a", null!, "c"], Of("a", null, "c").ToList());
    }

    [Fact]
    public void Changing_the_vector_during_iteration_fails_the_next_step()
    {
        Vector<string> v = Of("a", "b", "c");
        // Replacing an element counts as a change too, even though the size stays the same.
        Action<Vector<string>>[] changes =
        [
            x => x.AddElement("d"),
            x => x.InsertElementAt("d", 0),
            x => x.SetElementAt("d", 0),
            x => x.RemoveElementAt(0),
            x => x.RemoveAllElements(),
        ];
        foreach (Action<Vector<string>> change in changes)
        {
            // Each change gets its own vector and enumerator, advanced once beforehand so that the
            // failure comes from an iteration already under way.
            Vector<string> w = Of("a", "b", "c");
            using IEnumerator<string> e = w.GetEnumerator();
            Assert.True(e.MoveNext());
            change(w);
            Assert.Throws<InvalidOperationException>(() => e.MoveNext());
        }
        using IEnumerator<string> r = v.GetEnumerator();
        r.MoveNext();
        Assert.Throws<NotSupportedException>(() => r.Reset());
    }

    [Fact]
    public void Vectors_of_arrays_hold_records()
    {
        var effects = new Vector<int[]>();
        effects.AddElement([1, 2]);
        effects.AddElement([3, 4]);
        Assert.Equal(4, effects.ElementAt(1)[1]);
        var untyped = new Vector(4, 2);
        // The double is boxed on adding and comes back as an object, which still equals 1.5.
        untyped.AddElement(1.5);
        Assert.Equal(1.5, untyped.ElementAt(0));
    }
}
