/*
 * Turns a script method into a delegate that takes only a frame by reference, so a call needs
 * neither an argument array nor reflection. Build emits the IL in evaluation-stack order: frame
 * address for the result, instance, arguments, call, store. That IL calls the ArgumentFrame
 * helpers looked up below, so their signatures and the emitted stack must change together. The
 * slot kinds must match those the frame was filled by, because inline reads reinterpret raw bits
 * unchecked.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tarn.Scripting;

/// <summary>Calls one script method with the arguments of a frame and stores its result there.</summary>
internal delegate void FrameInvoker(ref ArgumentFrame frame);

/// <summary>Generates the <see cref="FrameInvoker"/> of a method: a small dynamic method that reads each typed slot and calls the target directly.</summary>
internal static class FrameInvokerBuilder
{
    private static readonly MethodInfo GetInstance = typeof(ArgumentFrame).GetMethod(nameof(ArgumentFrame.GetInstance))!;
    private static readonly MethodInfo ReadInline = typeof(ArgumentFrame).GetMethod(nameof(ArgumentFrame.ReadInline))!;
    private static readonly MethodInfo ReadObject = typeof(ArgumentFrame).GetMethod(nameof(ArgumentFrame.ReadObject))!;
    private static readonly MethodInfo StoreInlineResult = typeof(ArgumentFrame).GetMethod(nameof(ArgumentFrame.StoreInlineResult))!;
    private static readonly MethodInfo StoreObjectResult = typeof(ArgumentFrame).GetMethod(nameof(ArgumentFrame.StoreObjectResult))!;

    public static FrameInvoker Build(MethodInfo method, Type[] parameterTypes, SlotKind[] parameterSlots, SlotKind resultSlot)
    {
        // Owned by the target's module so that private hot-fix members are callable and nothing outside the
        // script's collectible context keeps the code alive.
        var dynamic = new DynamicMethod(
            "frame_" + method.Name, typeof(void), [typeof(ArgumentFrame).MakeByRefType()], method.Module, skipVisibility: true);
        var il = dynamic.GetILGenerator();

        // The store helpers take the frame first and the value second, so its address must lie
        // beneath the call's operands. A void method has no store to consume it, and a leftover
        // would make the IL invalid at Ret.
        if (resultSlot != SlotKind.Void)
        {
            il.Emit(OpCodes.Ldarg_0);
        }
        var declaring = method.DeclaringType!;
        if (!method.IsStatic)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Call, GetInstance);
            // Unbox yields a pointer into the box, so a struct method that changes its fields
            // changes the boxed instance, not a copy.
            il.Emit(declaring.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, declaring);
        }
        for (var i = 0; i < parameterTypes.Length; i++)
        {
            var type = parameterTypes[i];
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            switch (parameterSlots[i])
            {
                case SlotKind.Inline:
                    il.Emit(OpCodes.Call, ReadInline.MakeGenericMethod(type));
                    break;
                case SlotKind.Reference:
                    il.Emit(OpCodes.Call, ReadObject);
                    if (type != typeof(object))
                    {
                        il.Emit(OpCodes.Castclass, type);
                    }
                    break;
                default:
                    il.Emit(OpCodes.Call, ReadObject);
                    il.Emit(OpCodes.Unbox_Any, type);
                    break;
            }
        }
        // Callvirt dispatches to overrides and throws on a null instance, which Castclass lets
        // through.
        il.Emit(method.IsStatic || declaring.IsValueType ? OpCodes.Call : OpCodes.Callvirt, method);
        // For a static int M(float) the stack grows from [frame] to [frame, float], the call
        // leaves [frame, int], and StoreInlineResult<int> empties it.
        switch (resultSlot)
        {
            case SlotKind.Inline:
                il.Emit(OpCodes.Call, StoreInlineResult.MakeGenericMethod(method.ReturnType));
                break;
            case SlotKind.Reference:
                il.Emit(OpCodes.Call, StoreObjectResult);
                break;
            case SlotKind.Boxed:
                il.Emit(OpCodes.Box, method.ReturnType);
                il.Emit(OpCodes.Call, StoreObjectResult);
                break;
        }
        il.Emit(OpCodes.Ret);
        return dynamic.CreateDelegate<FrameInvoker>();
    }
}
