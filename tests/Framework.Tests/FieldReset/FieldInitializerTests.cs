using System.Reflection;
using System.Reflection.Emit;
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.FieldReset;

internal sealed class Holder
{
    public int count_ = 3;
    private string name_ = "first";
    public int[] cells_ = [1, 2, 3];
    public List<int> list_ = [7];
    public object? spare_;
    public float ratio_ = float.NaN;
    public readonly int fixed_ = 9;
    public char letter_ = 'a';
    public DayOfWeek day_ = DayOfWeek.Monday;
    public ResourceManager? res_;

    public string Name
    {
        get => name_;
        set => name_ = value;
    }
}

internal static class Statics
{
    public static int level_ = 1;
    public static string? title_ = "start";
    public static double[] weights_ = [0.5];
}

internal static class OtherStatics
{
    public static long seen_ = 10;
}

[Collection(FrameworkGlobals.Name)]
public class FieldInitializerTests : FrameworkStateTest
{
    public FieldInitializerTests()
    {
        Statics.level_ = 1;
        Statics.title_ = "start";
        Statics.weights_ = [0.5];
        OtherStatics.seen_ = 10;
    }

    public override void Dispose()
    {
        Statics.level_ = 1;
        Statics.title_ = "start";
        Statics.weights_ = [0.5];
        OtherStatics.seen_ = 10;
        base.Dispose();
    }

    private IReadOnlyList<string> Restores() => LogLines.Where(l => l.StartsWith("[RESTORE FIELDS]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void An_object_gets_its_recorded_values_back_with_one_log_entry()
    {
        var h = new Holder();
        FieldInitializer.Execute(h);
        Assert.True(FieldInitializer.IsBackupFields(h));
        ClearLog();
        h.count_ = 40;
        h.Name = "second";
        h.ratio_ = 1f;
        FieldInitializer.Execute(h);
        Assert.Equal((3, "first"), (h.count_, h.Name));
        string entry = Assert.Single(Restores());
        string[] lines = entry.Split('\n');
        Assert.Equal("[RESTORE FIELDS]  Holder (3)", lines[0]);
        Assert.Contains("Int32           : count_               ( 40 ⇒ 3 )", lines);
        Assert.Contains("String          : name_                ( second ⇒ first )", lines);
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public void Restoring_right_after_recording_changes_nothing_but_NaN()
    {
        var h = new Holder { ratio_ = 2f };
        FieldInitializer.BackupFields(h);
        ClearLog();
        FieldInitializer.RestoreFields(h);
        Assert.Empty(Restores());
        h.ratio_ = float.NaN;
        FieldInitializer.BackupFields(h);
        FieldInitializer.RestoreFields(h);
        FieldInitializer.RestoreFields(h);
        // A NaN never compares equal, so it is restored (and logged) every time.
        Assert.Equal(2, Restores().Count);
        Assert.True(float.IsNaN(h.ratio_));
    }

    [Fact]
    public void Arrays_are_recorded_by_copy_and_restored_as_fresh_copies()
    {
        var h = new Holder();
        FieldInitializer.BackupFields(h);
        h.cells_[0] = 99;
        FieldInitializer.RestoreFields(h);
        int[] first = h.cells_;
        Assert.Equal([1, 2, 3], first);
        first[1] = 50;
        FieldInitializer.RestoreFields(h);
        Assert.NotSame(first, h.cells_);
        Assert.Equal([1, 2, 3], h.cells_);
        Assert.Contains(Restores(), e => e.Contains("Int32[]         : cells_               ( System.Int32[] )", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_recorded_kinds_and_empty_references_come_back()
    {
        var h = new Holder();
        FieldInitializer.BackupFields(h);
        h.list_ = [8, 9];
        h.spare_ = "filled later";
        h.letter_ = 'z';
        h.day_ = DayOfWeek.Friday;
        FieldInitializer.RestoreFields(h);
        Assert.Equal([8, 9], h.list_);
        Assert.Null(h.spare_);
        Assert.Equal('z', h.letter_);
        Assert.Equal(DayOfWeek.Friday, h.day_);
        Assert.Equal(9, h.fixed_);
    }

    [Fact]
    public void A_resource_manager_that_was_absent_is_disposed_on_restore()
    {
        var h = new Holder();
        FieldInitializer.BackupFields(h);
        var res = new ResourceManager();
        res.Load("battle", 3);
        h.res_ = res;
        Assert.Equal(1, ResourceManager.Count);
        FieldInitializer.RestoreFields(h);
        Assert.Null(h.res_);
        Assert.False(res.IsLoaded);
        Assert.Equal(0, ResourceManager.Count);
    }

    [Fact]
    public void Static_fields_of_a_type_are_recorded_and_restored()
    {
        FieldInitializer.Execute(typeof(Statics));
        Assert.True(FieldInitializer.IsBackupFields(typeof(Statics)));
        Assert.False(FieldInitializer.IsBackupFields((object?)null));
        Statics.level_ = 5;
        Statics.title_ = null;
        Statics.weights_[0] = 2.0;
        FieldInitializer.Execute(typeof(Statics));
        Assert.Equal((1, "start"), (Statics.level_, Statics.title_));
        Assert.Equal([0.5], Statics.weights_);
        Assert.Contains(Restores(), e => e.StartsWith("[RESTORE FIELDS]  Statics (3)", StringComparison.Ordinal));
    }

    /// <summary>A game module of its own, so that recording and restoring a whole module touches no other test's state.</summary>
    private static (Assembly Module, FieldInfo Level, FieldInfo Title) MakeModule()
    {
        AssemblyBuilder module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("FieldResetGame" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        TypeBuilder type = module.DefineDynamicModule("Game").DefineType("Game.State", TypeAttributes.Public | TypeAttributes.Class);
        type.DefineField("level_", typeof(int), FieldAttributes.Public | FieldAttributes.Static);
        type.DefineField("title_", typeof(string), FieldAttributes.Private | FieldAttributes.Static);
        Type state = type.CreateType();
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        return (module, state.GetField("level_", any)!, state.GetField("title_", any)!);
    }

    [Fact]
    public void The_whole_module_is_recorded_once_and_restored_afterwards()
    {
        (Assembly module, FieldInfo level, FieldInfo title) = MakeModule();
        level.SetValue(null, 4);
        title.SetValue(null, "boot");
        ApplicationManager.currentAssembly_ = module;
        Assert.False(FieldInitializer.IsBackupAllFields());
        FieldInitializer.ExecuteAll();
        Assert.True(FieldInitializer.IsBackupAllFields());
        Assert.True(FieldInitializer.IsBackupFields(level.DeclaringType));
        level.SetValue(null, 77);
        title.SetValue(null, null);
        FieldInitializer.ExecuteAll();
        Assert.Equal(4, level.GetValue(null));
        Assert.Equal("boot", title.GetValue(null));
    }

    [Fact]
    public void Without_a_record_nothing_is_restored()
    {
        var h = new Holder { count_ = 8 };
        FieldInitializer.RestoreFields(h);
        FieldInitializer.RestoreFields(typeof(OtherStatics));
        FieldInitializer.Execute((object?)null);
        Assert.Equal(8, h.count_);
        Assert.Empty(Restores());
    }
}
