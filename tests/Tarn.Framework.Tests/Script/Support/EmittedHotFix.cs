using System.Reflection;
using System.Reflection.Emit;

namespace Tarn.Framework.Tests.Script;

/// <summary>Small hot-fix assemblies named "HotFix_Tarn", emitted in memory for the load failures the sample cannot show.</summary>
internal static class EmittedHotFix
{
    /// <summary>
    /// An assembly with one static class <paramref name="typeName"/> whose "Update(float)" calls <paramref name="calls"/>
    /// (or nothing), and, when <paramref name="startThrows"/> is given, a "Start()" that throws an
    /// <see cref="InvalidOperationException"/> with that message.
    /// </summary>
    public static byte[] With(string typeName, MethodInfo? calls = null, string? startThrows = null)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("HotFix_Tarn"), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule("HotFix_Tarn");
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        var update = type.DefineMethod("Update", MethodAttributes.Public | MethodAttributes.Static, typeof(void), [typeof(float)]);
        var il = update.GetILGenerator();
        if (calls is not null) il.Emit(OpCodes.Call, calls);
        il.Emit(OpCodes.Ret);
        if (startThrows is not null)
        {
            var start = type.DefineMethod("Start", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
            var startIl = start.GetILGenerator();
            startIl.Emit(OpCodes.Ldstr, startThrows);
            startIl.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            startIl.Emit(OpCodes.Throw);
        }
        type.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
