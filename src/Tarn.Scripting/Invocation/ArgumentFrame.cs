using System.Runtime.CompilerServices;

namespace Tarn.Scripting;

[InlineArray(ArgumentFrame.Capacity)]
internal struct InlineSlots
{
    private long _slot;
}

[InlineArray(ArgumentFrame.Capacity)]
internal struct ObjectSlots
{
    private object? _slot;
}

/// <summary>
/// The arguments and result of one call through an invocation context. Small value types sit in
/// <see cref="Inline"/> slots bit for bit, references in <see cref="Objects"/>, so pushing a float boxes nothing.
/// The generated invoker of a method reads its parameters from here through the static helpers below.
/// </summary>
internal struct ArgumentFrame
{
    public const int Capacity = 8;

    public object? Instance;
    public InlineSlots Inline;
    public ObjectSlots Objects;
    public long InlineResult;
    public object? ObjectResult;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? GetInstance(ref ArgumentFrame frame) => frame.Instance;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ReadInline<T>(ref ArgumentFrame frame, int index) => Unsafe.As<long, T>(ref frame.Inline[index]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ReadObject(ref ArgumentFrame frame, int index) => frame.Objects[index];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StoreInlineResult<T>(ref ArgumentFrame frame, T value)
    {
        frame.InlineResult = 0;
        Unsafe.As<long, T>(ref frame.InlineResult) = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void StoreObjectResult(ref ArgumentFrame frame, object? value) => frame.ObjectResult = value;

    /// <summary>Drops the references of the first <paramref name="used"/> slots, the instance and the result.</summary>
    public void Clear(int used)
    {
        Instance = null;
        ObjectResult = null;
        ((Span<object?>)Objects)[..used].Clear();
    }
}
