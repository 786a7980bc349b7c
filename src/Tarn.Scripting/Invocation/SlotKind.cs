using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.Scripting;

/// <summary>How an argument or result travels through an <see cref="ArgumentFrame"/>.</summary>
internal enum SlotKind
{
    /// <summary>No result.</summary>
    Void,

    /// <summary>A value type of at most 8 bytes without references (numbers, bool, enums, small structs): stored bit for bit, never boxed.</summary>
    Inline,

    /// <summary>A reference: stored as is.</summary>
    Reference,

    /// <summary>A larger value type: stored boxed.</summary>
    Boxed,

    /// <summary>By-reference and pointer parameters: not supported by invocation contexts.</summary>
    Unsupported,
}

internal static class SlotKinds
{
    private static readonly MethodInfo SizeOf = typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!;
    private static readonly MethodInfo ContainsReferences = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    public static SlotKind Of(Type type)
    {
        if (type == typeof(void))
        {
            return SlotKind.Void;
        }
        if (type.IsByRef || type.IsPointer || type.IsByRefLike || type.IsFunctionPointer || type.ContainsGenericParameters)
        {
            return SlotKind.Unsupported;
        }
        if (!type.IsValueType)
        {
            return SlotKind.Reference;
        }
        var size = (int)SizeOf.MakeGenericMethod(type).Invoke(null, null)!;
        var hasReferences = (bool)ContainsReferences.MakeGenericMethod(type).Invoke(null, null)!;
        return size <= sizeof(long) && !hasReferences ? SlotKind.Inline : SlotKind.Boxed;
    }
}
