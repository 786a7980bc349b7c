using System.Reflection;
using System.Reflection.Emit;

namespace Tarn.EndToEnd.Tests;

/// <summary>A hot-fix assembly "HotFix_Tarn" whose entry points fail on purpose, emitted in memory and saved as a file to build content from.</summary>
internal static class FailingHotFix
{
    /// <summary>Writes "HotFix_Tarn.dll" into <paramref name="folder"/>: "Main.Start" and "Main.Update(float)" each return, or throw with their message.</summary>
    public static string Write(string folder, string? startThrows, string? updateThrows)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("HotFix_Tarn"), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("HotFix_Tarn").DefineType("HotFix_Tarn.Main",
            TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        Define(type, "Start", Type.EmptyTypes, startThrows);
        Define(type, "Update", [typeof(float)], updateThrows);
        type.CreateType();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "HotFix_Tarn.dll");
        using (var file = File.Create(path)) assembly.Save(file);
        return path;
    }

    static void Define(TypeBuilder type, string name, Type[] parameters, string? throws)
    {
        var il = type.DefineMethod(name, MethodAttributes.Public | MethodAttributes.Static, typeof(void), parameters).GetILGenerator();
        if (throws is not null)
        {
            il.Emit(OpCodes.Ldstr, throws);
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            il.Emit(OpCodes.Throw);
        }
        il.Emit(OpCodes.Ret);
    }
}
