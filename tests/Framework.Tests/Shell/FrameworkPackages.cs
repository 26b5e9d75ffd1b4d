using System.Reflection;
using System.Reflection.Emit;
using DuvizUrurary.Resource;

namespace Framework.Tests.Shell;

/// <summary>
/// Types named as a game's framework packages are ("R.Framework." and a name), each with its public static property
/// "resource", made in a module of their own: the start-up of every other test application looks through the test
/// assembly's types and must not find them there.
/// </summary>
internal static class FrameworkPackages
{
    private static readonly Lazy<ModuleBuilder> Module = new(() =>
        AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("FrameworkPackageFixtures"), AssemblyBuilderAccess.Run)
            .DefineDynamicModule("FrameworkPackageFixtures"));

    private static readonly Dictionary<string, Type> Made = new(StringComparer.Ordinal);

    /// <summary>A static class of that full name with a "resource" property (or none).</summary>
    public static Type Type(string fullName, bool withProperty = true)
    {
        lock (Made)
        {
            string key = fullName + (withProperty ? "" : "#bare");
            if (Made.TryGetValue(key, out Type? made))
            {
                return made;
            }
            TypeBuilder type = Module.Value.DefineType(fullName,
                TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
            if (withProperty)
            {
                AddResourceProperty(type);
            }
            made = type.CreateType();
            Made[key] = made;
            return made;
        }
    }

    /// <summary>The package the start-up stored in the type's property.</summary>
    public static ResourceManager? Resource(Type type) =>
        (ResourceManager?)type.GetProperty("resource", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    private static void AddResourceProperty(TypeBuilder type)
    {
        FieldBuilder field = type.DefineField("resource_", typeof(ResourceManager), FieldAttributes.Private | FieldAttributes.Static);
        PropertyBuilder property = type.DefineProperty("resource", PropertyAttributes.None, typeof(ResourceManager), null);
        const MethodAttributes Accessor = MethodAttributes.Public | MethodAttributes.Static | MethodAttributes.SpecialName
            | MethodAttributes.HideBySig;

        MethodBuilder get = type.DefineMethod("get_resource", Accessor, typeof(ResourceManager), System.Type.EmptyTypes);
        ILGenerator g = get.GetILGenerator();
        g.Emit(OpCodes.Ldsfld, field);
        g.Emit(OpCodes.Ret);
        property.SetGetMethod(get);

        MethodBuilder set = type.DefineMethod("set_resource", Accessor, null, [typeof(ResourceManager)]);
        ILGenerator s = set.GetILGenerator();
        s.Emit(OpCodes.Ldarg_0);
        s.Emit(OpCodes.Stsfld, field);
        s.Emit(OpCodes.Ret);
        property.SetSetMethod(set);
    }
}
