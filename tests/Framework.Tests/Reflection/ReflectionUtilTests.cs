/*
 * Checks how ReflectionUtil finds types, methods, fields and properties from text and then calls,
 * reads or writes them. The small public types at the top are the targets: nested types for dotted
 * names, overloads for method choice, and fields and properties for value access. A type name is
 * resolved to an assembly first, then to a type, then to a member, and each stage has its own
 * failure message, which the tests compare in full or by its start.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Framework.Tests.Reflection;

/// <summary>
/// Lets Count take an interface while the test passes a Square, so the method has to be found
/// although the argument's run-time type differs from the parameter type.
/// </summary>
public interface IShape
{
    int Sides { get; }
}

public sealed class Square : IShape
{
    public int Sides => 4;
}

public class Outer
{
    public class Inner
    {
        public enum Mode
        {
            Off = 0,
            /// <summary>
            /// The gap after 0 shows that GetEnum goes by value: 7 gives On, though On is the
            /// second name.
            /// </summary>
            On = 7,
        }

        public class Deepest
        {
            public static string Name() => "deepest";
        }
    }
}

public class Target
{
    /// <summary>
    /// Shared by the whole process, so a test that writes it has to put the old value back.
    /// </summary>
    public static int StaticField = 3;

    public int Field = 10;

    public static string StaticProperty { get; set; } = "static";

    public int Property { get; set; } = 20;

    /// <summary>
    /// Both overloads take one argument, so the count can't separate them, only the type: 4 gives 8
    /// and "ab" gives "abab".
    /// </summary>
    public static int Twice(int v) => v * 2;

    public static string Twice(string v) => v + v;

    public int Count(IShape shape) => shape.Sides;

    public string? Nothing() => null;

    public static void Fail() => throw new InvalidOperationException("inside");

    public int Add(int a, int b) => a + b;
}

public class ReflectionUtilTests
{
    /// <summary>
    /// The bracketed text names the assembly. Without it the module would be the text before the
    /// first dot, "Framework", which is not this assembly's name.
    /// </summary>
    private const string Module = "[Framework.Tests] ";
    private const string TargetName = Module + "Framework.Tests.Reflection.Target";

    [Fact]
    public void NestedTypesAreFoundThroughTheirDottedNames()
    {
        // The runtime joins nested type names with a plus sign, while these names use dots
        // throughout, so the lookup has to work out where the namespace ends and the nesting
        // begins.
        Assert.Equal(typeof(Outer.Inner), ReflectionUtil.GetType(Module + "Framework.Tests.Reflection.Outer.Inner"));
        Assert.Equal(typeof(Outer.Inner.Deepest), ReflectionUtil.GetType(Module + "Framework.Tests.Reflection.Outer.Inner.Deepest"));
        Assert.Equal("deepest", ReflectionUtil.Invoke<string>(Module + "Framework.Tests.Reflection.Outer.Inner.Deepest", "Name"));
        Assert.Equal(Outer.Inner.Mode.On, ReflectionUtil.GetEnum(Module + "Framework.Tests.Reflection.Outer.Inner.Mode", 7));
    }

    [Fact]
    public void TheModuleIsTheTextBeforeTheFirstDot()
    {
        Assert.Same(typeof(Engine.Host.IEngine).Assembly, ReflectionUtil.GetAssembly("Engine.Host.IEngine"));
        Assert.Same(typeof(JRandom).Assembly, ReflectionUtil.GetAssembly("DuvizUrurary.Lang.JRandom"));
        Assert.Same(typeof(Target).Assembly, ReflectionUtil.GetAssembly(TargetName));
        Assert.Equal("5.6.7", ReflectionUtil.GetValue<string>("Engine.Host.EngineVersion", "Text"));
        Assert.Equal(JRandom.Logics.Xorshift128, ReflectionUtil.GetEnum("DuvizUrurary.Lang.JRandom.Logics", 2));
        // The brackets override the first-dot rule, which would have looked for a module called
        // "System".
        Assert.Equal(typeof(List<int>).Assembly, ReflectionUtil.GetAssembly("[System.Private.CoreLib] System.Int32"));
    }

    /// <summary>
    /// A name without a dot is taken whole as the module name, so "NoDot" fails at the assembly
    /// stage. The third row gets past that stage and fails on the class, and its message leaves out
    /// the brackets.
    /// </summary>
    [Theory]
    [InlineData("Nowhere.Thing", "DLLが見つかりません:Nowhere")]
    [InlineData("NoDot", "DLLが見つかりません:NoDot")]
    [InlineData("[Framework.Tests] Framework.Tests.Reflection.Missing", "クラスが見つかりません:Framework.Tests.Reflection.Missing")]
    public void LookupFailuresNameWhatIsMissing(string typeName, string message)
    {
        Exception e = Assert.ThrowsAny<Exception>(() => ReflectionUtil.GetType(typeName));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void MemberLookupFailuresNameTheTypeAndMember()
    {
        string full = typeof(Target).FullName!;
        // The message holds the type's full name, not the bracketed text that was passed in.
        Assert.Equal("メソッド名が見つかりません:" + full + ".Nope", Assert.ThrowsAny<Exception>(() => ReflectionUtil.Invoke(TargetName, "Nope", null)).Message);
        Assert.Equal("フィールド名が見つかりません:" + full + ".nope", Assert.ThrowsAny<Exception>(() => ReflectionUtil.GetField(typeof(Target), "nope")).Message);
        Assert.Equal("プロパティ名が見つかりません:" + full + ".nope", Assert.ThrowsAny<Exception>(() => ReflectionUtil.GetValue<int>(new Target(), "nope")).Message);
    }

    [Fact]
    public void MethodsAreChosenByTheArgumentsRunTimeTypes()
    {
        Assert.Equal(8, ReflectionUtil.Invoke<int>(TargetName, "Twice", 4));
        Assert.Equal("abab", ReflectionUtil.Invoke<string>(TargetName, "Twice", "ab"));
        Assert.Equal(typeof(int), ReflectionUtil.GetMethod(typeof(Target), "Twice(int)", 1).GetParameters()[0].ParameterType);
        Assert.Equal(4, ReflectionUtil.Invoke<int>(new Target(), "Count", new Square()));
        // A parameter list may follow the method name, with or without parameter names, as the two
        // Add lookups show.
        Assert.Equal(5, ReflectionUtil.Invoke<int>(new Target(), "Add(int a, int b)", 2, 3));
        Assert.Equal("Add", ReflectionUtil.GetMethod(TargetName, "Add(int, int)", null).Name);
    }

    [Fact]
    public void ResultsAreCastToTheTypeAsked()
    {
        Assert.Null(ReflectionUtil.Invoke<string>(new Target(), "Nothing"));
        // Twice(4) yields the integer 8, which is cast and not converted, so asking for a string
        // fails.
        Assert.Throws<InvalidCastException>(() => ReflectionUtil.Invoke<string>(TargetName, "Twice", 4));
    }

    [Fact]
    public void FailuresOfTheCalledOperationPassUnchanged()
    {
        // Reflection normally wraps such an exception in a TargetInvocationException.
        // Assert.Throws accepts only the exact type, so the wrapper must have been removed.
        var e = Assert.Throws<InvalidOperationException>(() => ReflectionUtil.Invoke(TargetName, "Fail"));
        Assert.Equal("inside", e.Message);
    }

    [Fact]
    public void ANullArgumentHasNoTypeToFindTheMethodBy()
    {
        // The brackets pass an array with one null element, not a null array.
        Assert.Throws<ArgumentException>(() => ReflectionUtil.Invoke(TargetName, "Twice", [null]));
    }

    [Fact]
    public void ValuesAreReadFromFieldsElseProperties()
    {
        var target = new Target();
        // Field and property are read by the same call; the caller need not know which one the
        // name stands for.
        Assert.Equal(10, ReflectionUtil.GetValue<int>(target, "Field"));
        Assert.Equal(20, ReflectionUtil.GetValue<int>(target, "Property"));
        Assert.Equal("static", ReflectionUtil.GetValue<string>(TargetName, "StaticProperty"));

        ReflectionUtil.SetValue(target, "Field", 11);
        ReflectionUtil.SetValue(target, "Property", 21);
        Assert.Equal((11, 21), (target.Field, target.Property));

        int before = Target.StaticField;
        try
        {
            ReflectionUtil.SetValue(TargetName, "StaticField", 5);
            Assert.Equal(5, ReflectionUtil.GetValue<int>(TargetName, "StaticField"));
        }
        finally
        {
            // Runs even if an assertion fails, so other tests still see the starting value.
            Target.StaticField = before;
        }
    }

    [Fact]
    public void AFieldOfAnotherTypeFallsBackToTheProperty()
    {
        // The field's value is no text and there is no property of that name: the property step's failure is raised.
        Exception e = Assert.ThrowsAny<Exception>(() => ReflectionUtil.GetValue<string>(new Target(), "Field"));
        Assert.StartsWith("プロパティ名が見つかりません:", e.Message);
    }
}
