/*
 * Builds type names from metadata signatures as strings that must equal, character for character,
 * what MemberKey.TypeName builds from reflection; a different separator would stop a reference
 * from matching its key. The metadata decoder works from the inside out, so callbacks for arrays,
 * pointers and generic instances receive finished element names and only add their own part. The
 * class holds no state, which lets one Instance be shared.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace Tarn.Scripting;

/// <summary>Decodes metadata signatures into the type names <see cref="MemberKey"/> uses.</summary>
internal sealed class SignatureNameProvider : ISignatureTypeProvider<string, object?>
{
    public static readonly SignatureNameProvider Instance = new();

    /// <summary>
    /// The enum's member names double as type names, so Int32 becomes System.Int32 and Void becomes
    /// System.Void.
    /// </summary>
    public string GetPrimitiveType(PrimitiveTypeCode typeCode) => "System." + typeCode switch
    {
        PrimitiveTypeCode.IntPtr => "IntPtr",
        PrimitiveTypeCode.UIntPtr => "UIntPtr",
        _ => typeCode.ToString(),
    };

    public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
    {
        var definition = reader.GetTypeDefinition(handle);
        var name = reader.GetString(definition.Name);
        var declaring = definition.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return GetTypeFromDefinition(reader, declaring, rawTypeKind) + "+" + name;
        }
        var ns = reader.GetString(definition.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
    {
        var reference = reader.GetTypeReference(handle);
        var name = reader.GetString(reference.Name);
        // A nested type's scope is its enclosing type, and only the outermost name takes a
        // namespace, so Inner in Ns.Outer reads Ns.Outer+Inner.
        if (reference.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            return GetTypeFromReference(reader, (TypeReferenceHandle)reference.ResolutionScope, rawTypeKind) + "+" + name;
        }
        var ns = reader.GetString(reference.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    public string GetSZArrayType(string elementType) => elementType + "[]";

    /// <summary>
    /// Rank 2 gives [,]; sizes and lower bounds in the shape are left out, as in MemberKey.
    /// </summary>
    public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[" + new string(',', shape.Rank - 1) + "]";

    public string GetByReferenceType(string elementType) => elementType + "&";

    public string GetPointerType(string elementType) => elementType + "*";

    public string GetPinnedType(string elementType) => elementType;

    /// <summary>
    /// Reflection's ParameterType and ReturnType leave custom modifiers out, so keeping one here
    /// would break the match: the modified void of an init setter reads System.Void.
    /// </summary>
    public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

    public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
        genericType + "<" + string.Join(", ", typeArguments) + ">";

    /// <summary>
    /// Only the position is written, so decoding works with a null context.
    /// </summary>
    public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

    public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

    public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";
}
