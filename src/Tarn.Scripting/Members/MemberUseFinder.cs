/*
 * Scans the IL of each method body in a hot-fix assembly for instructions whose operand is one of
 * the wanted member reference tokens. Find decodes one instruction at a time: it either compares
 * the operand token or lets SkipOperand step over it, so the reader must land exactly on the next
 * opcode each time. A hit is recorded as the method's name plus, when symbols are present, the
 * source line that SourceLocation finds for the instruction's offset.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>
/// Finds where a hot-fix assembly's code uses member references: the method and, with portable symbols, the source
/// file and line of every instruction that names one.
/// </summary>
internal static class MemberUseFinder
{
    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, so two-byte opcodes have negative keys: ceq,
    /// 0xFE01, is -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value, code => code.OperandType);

    /// <summary>For each of <paramref name="tokens"/> (member reference tokens), the places that use it, in method order.</summary>
    public static Dictionary<int, List<string>> Find(AssemblyImage image, IReadOnlySet<int> tokens)
    {
        // A token gets an entry only at its first use, so a wanted token that no method body names
        // is absent from the result.
        var uses = new Dictionary<int, List<string>>();
        if (tokens.Count == 0) return uses;
        var reader = image.Metadata;
        using var symbols = image.Symbols is null
            ? null
            : MetadataReaderProvider.FromPortablePdbImage(ImmutableCollectionsMarshal.AsImmutableArray(image.Symbols));
        var debug = symbols?.GetMetadataReader();

        foreach (var handle in reader.MethodDefinitions)
        {
            var method = reader.GetMethodDefinition(handle);
            // Abstract and extern methods, among others, have address 0 and no IL to read.
            if (method.RelativeVirtualAddress == 0) continue;
            var body = image.PE.GetMethodBody(method.RelativeVirtualAddress);
            var il = body.GetILReader();
            string? methodName = null;
            while (il.RemainingBytes > 0)
            {
                // Taken before the opcode is read, because sequence points refer to the start of
                // an instruction.
                var offset = il.Offset;
                short code = il.ReadByte();
                // 0xFE is the first byte of a two-byte opcode; the cast wraps the combined value
                // to the negative key used in the table.
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                var operand = OperandTypes.GetValueOrDefault(code, OperandType.InlineNone);
                if (operand is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
                {
                    var token = MemberReferenceOf(reader, il.ReadInt32());
                    if (tokens.Contains(token))
                    {
                        methodName ??= MethodName(reader, method);
                        if (!uses.TryGetValue(token, out var list)) uses[token] = list = [];
                        var site = methodName + SourceLocation(debug, handle, offset);
                        // Several uses on one source line give a single entry; without symbols the
                        // site is just the method name, so each method is listed once per token.
                        if (!list.Contains(site)) list.Add(site);
                    }
                    continue;
                }
                SkipOperand(ref il, operand);
            }
        }
        return uses;
    }

    /// <summary>
    /// Maps an operand token to the form held in the wanted set. Tokens other than method
    /// specifications come back unchanged, and those of members defined in the assembly itself
    /// simply match nothing.
    /// </summary>
    private static int MemberReferenceOf(MetadataReader reader, int token)
    {
        var handle = MetadataTokens.EntityHandle(token);
        // A generic method instance names its generic definition, which is the reference the check refuses.
        if (handle.Kind == HandleKind.MethodSpecification)
        {
            return MetadataTokens.GetToken(reader.GetMethodSpecification((MethodSpecificationHandle)handle).Method);
        }
        return token;
    }

    private static void SkipOperand(ref BlobReader il, OperandType operand)
    {
        switch (operand)
        {
            case OperandType.InlineNone:
                break;
            case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                il.Offset += 1;
                break;
            case OperandType.InlineVar:
                il.Offset += 2;
                break;
            case OperandType.InlineI8 or OperandType.InlineR:
                il.Offset += 8;
                break;
            case OperandType.InlineSwitch:
                // A switch stores a 4-byte count, then that many 4-byte targets: with 3 targets, 4
                // bytes are read here and 12 more are skipped.
                var count = il.ReadInt32();
                il.Offset += 4 * count;
                break;
            default:
                // The remaining operand kinds, such as long branches, 32-bit integers, floats,
                // strings, types and signatures, take 4 bytes.
                il.Offset += 4;
                break;
        }
    }

    private static string MethodName(MetadataReader reader, MethodDefinition method)
    {
        var type = reader.GetTypeDefinition(method.GetDeclaringType());
        var typeName = reader.GetString(type.Name);
        var declaring = type;
        // Only the outermost type carries the namespace, so the walk goes outward and prepends
        // each name, giving for example Game.Outer+Inner.Run.
        while (declaring.GetDeclaringType() is { IsNil: false } outer)
        {
            declaring = reader.GetTypeDefinition(outer);
            typeName = reader.GetString(declaring.Name) + "+" + typeName;
        }
        var ns = reader.GetString(declaring.Namespace);
        return (ns.Length == 0 ? "" : ns + ".") + typeName + "." + reader.GetString(method.Name);
    }

    private static string SourceLocation(MetadataReader? debug, MethodDefinitionHandle method, int offset)
    {
        if (debug is null) return "";
        var information = debug.GetMethodDebugInformation(method);
        SequencePoint? found = null;
        foreach (var point in information.GetSequencePoints())
        {
            if (point.Offset > offset) break;
            if (!point.IsHidden) found = point;
        }
        if (found is not { } sequencePoint) return "";
        var file = debug.GetString(debug.GetDocument(sequencePoint.Document).Name);
        return $" in {file}:line {sequencePoint.StartLine}";
    }
}
