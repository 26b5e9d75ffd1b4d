/*
 * Checks that FieldInitializer records field values of objects, types and a whole module, and
 * later puts them back. Execute records on its first call for a target and restores on later ones,
 * while BackupFields and RestoreFields do each step separately. Tests change the fields between
 * the two steps, then compare the values and the "[RESTORE FIELDS]" log entries. The static
 * targets are shared by the tests, so they are reset before and after each one.
 */
using System.Reflection;
using System.Reflection.Emit;
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.FieldReset;

/// <summary>
/// Mixes kinds that are restored (numbers, strings, arrays, empty references) with kinds that are
/// left alone (a filled list, char, enum, readonly).
/// </summary>
internal sealed class Holder
{
    public int Count = 3;
    private string name = "first";
    public int[] Cells = [1, 2, 3];
    public List<int> Items = [7];
    public object? Spare;
    /// <summary>
    /// NaN as the start value makes this field count as changed at each restore.
    /// </summary>
    public float Ratio = float.NaN;
    public readonly int Fixed = 9;
    public char Letter = 'a';
    public DayOfWeek Day = DayOfWeek.Monday;
    public ResourceManager? Res;

    public string Name
    {
        get => name;
        set => name = value;
    }
}

internal static class Statics
{
    public static int Level = 1;
    public static string? Title = "start";
    public static double[] Weights = [0.5];
}

internal static class OtherStatics
{
    /// <summary>
    /// No test records this type, which lets one check that restoring without a record does
    /// nothing.
    /// </summary>
    public static long Seen = 10;
}

[Collection(FrameworkGlobals.Name)]
public class FieldInitializerTests : FrameworkStateTest
{
    /// <summary>
    /// The test class is built anew for each test, so each starts from these static values.
    /// </summary>
    public FieldInitializerTests()
    {
        Statics.Level = 1;
        Statics.Title = "start";
        Statics.Weights = [0.5];
        OtherStatics.Seen = 10;
    }

    public override void Dispose()
    {
        Statics.Level = 1;
        Statics.Title = "start";
        Statics.Weights = [0.5];
        OtherStatics.Seen = 10;
        base.Dispose();
    }

    /// <summary>
    /// Keeps just the restore entries; one entry covers all fields restored in one call.
    /// </summary>
    private IReadOnlyList<string> Restores() => LogLines.Where(l => l.StartsWith("[RESTORE FIELDS]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void An_object_gets_its_recorded_values_back_with_one_log_entry()
    {
        var h = new Holder();
        FieldInitializer.Execute(h);
        Assert.True(FieldInitializer.IsBackupFields(h));
        ClearLog();
        h.Count = 40;
        h.Name = "second";
        h.Ratio = 1f;
        // The record made by the first Execute exists now, so this call restores. Three fields
        // differ (Count, name and Ratio, whose recorded value is NaN), which gives the header
        // "(3)" and four lines in all.
        FieldInitializer.Execute(h);
        Assert.Equal((3, "first"), (h.Count, h.Name));
        string entry = Assert.Single(Restores());
        string[] lines = entry.Split('\n');
        Assert.Equal("[RESTORE FIELDS]  Holder (3)", lines[0]);
        Assert.Contains("Int32           : Count                ( 40 ⇒ 3 )", lines);
        Assert.Contains("String          : name                 ( second ⇒ first )", lines);
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public void Restoring_right_after_recording_changes_nothing_but_NaN()
    {
        // Ratio is set to a normal number here, because the default NaN would be logged even
        // without a change.
        var h = new Holder { Ratio = 2f };
        FieldInitializer.BackupFields(h);
        ClearLog();
        FieldInitializer.RestoreFields(h);
        Assert.Empty(Restores());
        h.Ratio = float.NaN;
        // A second backup replaces the record, so Ratio is now recorded as NaN instead of 2.
        FieldInitializer.BackupFields(h);
        FieldInitializer.RestoreFields(h);
        FieldInitializer.RestoreFields(h);
        // A NaN never compares equal, so it is restored (and logged) every time.
        Assert.Equal(2, Restores().Count);
        Assert.True(float.IsNaN(h.Ratio));
    }

    [Fact]
    public void Arrays_are_recorded_by_copy_and_restored_as_fresh_copies()
    {
        var h = new Holder();
        FieldInitializer.BackupFields(h);
        // The change is made inside the array itself; a record holding the same reference would
        // have changed with it.
        h.Cells[0] = 99;
        FieldInitializer.RestoreFields(h);
        int[] first = h.Cells;
        Assert.Equal([1, 2, 3], first);
        // Writing to the restored array must not reach the record either, so the next restore has
        // to hand out another copy.
        first[1] = 50;
        FieldInitializer.RestoreFields(h);
        Assert.NotSame(first, h.Cells);
        Assert.Equal([1, 2, 3], h.Cells);
        Assert.Contains(Restores(), e => e.Contains("Int32[]         : Cells                ( System.Int32[] )", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_recorded_kinds_and_empty_references_come_back()
    {
        var h = new Holder();
        FieldInitializer.BackupFields(h);
        // A list that was filled at recording is not tracked, so its replacement stays. Spare was
        // null at recording, so it goes back to null whatever it holds now.
        h.Items = [8, 9];
        h.Spare = "filled later";
        h.Letter = 'z';
        h.Day = DayOfWeek.Friday;
        FieldInitializer.RestoreFields(h);
        Assert.Equal([8, 9], h.Items);
        Assert.Null(h.Spare);
        Assert.Equal('z', h.Letter);
        Assert.Equal(DayOfWeek.Friday, h.Day);
        Assert.Equal(9, h.Fixed);
    }

    [Fact]
    public void A_resource_manager_that_was_absent_is_disposed_on_restore()
    {
        var h = new Holder();
        FieldInitializer.BackupFields(h);
        var res = new ResourceManager();
        res.Load("battle", 3);
        h.Res = res;
        Assert.Equal(1, ResourceManager.Count);
        // Res was null when recorded, so the restore clears the field and also disposes the
        // manager, which brings ResourceManager.Count back from 1 to 0.
        FieldInitializer.RestoreFields(h);
        Assert.Null(h.Res);
        Assert.False(res.IsLoaded);
        Assert.Equal(0, ResourceManager.Count);
    }

    [Fact]
    public void Static_fields_of_a_type_are_recorded_and_restored()
    {
        FieldInitializer.Execute(typeof(Statics));
        Assert.True(FieldInitializer.IsBackupFields(typeof(Statics)));
        Assert.False(FieldInitializer.IsBackupFields((object?)null));
        Statics.Level = 5;
        Statics.Title = null;
        // The array is changed in place, so it counts as the third restored field beside Level and
        // Title.
        Statics.Weights[0] = 2.0;
        FieldInitializer.Execute(typeof(Statics));
        Assert.Equal((1, "start"), (Statics.Level, Statics.Title));
        Assert.Equal([0.5], Statics.Weights);
        Assert.Contains(Restores(), e => e.StartsWith("[RESTORE FIELDS]  Statics (3)", StringComparison.Ordinal));
    }

    /// <summary>A game module of its own, so that recording and restoring a whole module touches no other test's state.</summary>
    private static (Assembly Module, FieldInfo Level, FieldInfo Title) MakeModule()
    {
        // The random suffix gives each call its own assembly name.
        AssemblyBuilder module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("FieldResetGame" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        TypeBuilder type = module.DefineDynamicModule("Game").DefineType("Game.State", TypeAttributes.Public | TypeAttributes.Class);
        type.DefineField("level_", typeof(int), FieldAttributes.Public | FieldAttributes.Static);
        type.DefineField("title_", typeof(string), FieldAttributes.Private | FieldAttributes.Static);
        Type state = type.CreateType();
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        return (module, state.GetField("level_", Any)!, state.GetField("title_", Any)!);
    }

    [Fact]
    public void The_whole_module_is_recorded_once_and_restored_afterwards()
    {
        (Assembly module, FieldInfo level, FieldInfo title) = MakeModule();
        level.SetValue(null, 4);
        title.SetValue(null, "boot");
        // ExecuteAll works on the assembly held here, so it must be set before the first call.
        ApplicationManager.currentAssembly_ = module;
        Assert.False(FieldInitializer.IsBackupAllFields());
        FieldInitializer.ExecuteAll();
        Assert.True(FieldInitializer.IsBackupAllFields());
        Assert.True(FieldInitializer.IsBackupFields(level.DeclaringType));
        level.SetValue(null, 77);
        title.SetValue(null, null);
        // The module is already recorded, so this second call restores: 77 goes back to 4 and the
        // private title_ from null to "boot".
        FieldInitializer.ExecuteAll();
        Assert.Equal(4, level.GetValue(null));
        Assert.Equal("boot", title.GetValue(null));
    }

    [Fact]
    public void Without_a_record_nothing_is_restored()
    {
        // Count 8 differs from the initializer's 3, so the final check shows that a missing record
        // does not fall back to the declared default.
        var h = new Holder { Count = 8 };
        FieldInitializer.RestoreFields(h);
        FieldInitializer.RestoreFields(typeof(OtherStatics));
        // A null target is accepted and ignored.
        FieldInitializer.Execute((object?)null);
        Assert.Equal(8, h.Count);
        Assert.Empty(Restores());
    }
}
