using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Tarn.Scripting;

/// <summary>Lists the member references of a hot-fix assembly that reach into framework assemblies.</summary>
/// <remarks>
/// Members of the base class library and of script assemblies are left out: hot-fix code may always call them.
/// Members of arrays and other constructed non-generic specifications are base-library members as well.
/// Constructors named only by custom attributes (a record type's table attribute, say) are metadata, not calls,
/// and are left out too.
/// </remarks>
internal static class FrameworkReferenceReader
{
    public static List<FrameworkReference> Read(MetadataReader reader, Func<string, bool> isScriptAssembly)
    {
        var references = new List<FrameworkReference>();
        var attributeConstructors = new HashSet<EntityHandle>();
        foreach (var attribute in reader.CustomAttributes)
            attributeConstructors.Add(reader.GetCustomAttribute(attribute).Constructor);
        foreach (var handle in reader.MemberReferences)
        {
            if (attributeConstructors.Contains(handle)) continue;
            var member = reader.GetMemberReference(handle);
            if (!TryGetDeclaringType(reader, member.Parent, out var assemblyName, out var typeName)
                || PlatformAssemblies.Contains(assemblyName)
                || isScriptAssembly(assemblyName))
            {
                continue;
            }

            var name = reader.GetString(member.Name);
            string key;
            if (member.GetKind() == MemberReferenceKind.Method)
            {
                var signature = member.DecodeMethodSignature(SignatureNameProvider.Instance, null);
                key = MemberKey.Method(typeName, name, signature.GenericParameterCount, signature.ParameterTypes, signature.ReturnType);
            }
            else
            {
                key = MemberKey.Field(typeName, name, member.DecodeFieldSignature(SignatureNameProvider.Instance, null));
            }
            references.Add(new FrameworkReference(MetadataTokens.GetToken(handle), assemblyName, key));
        }
        return references;
    }

    private static bool TryGetDeclaringType(MetadataReader reader, EntityHandle parent, out string assemblyName, out string typeName)
    {
        assemblyName = typeName = "";
        if (parent.Kind == HandleKind.TypeSpecification)
        {
            // A member of a generic instance: the declaring type is the instance's generic definition.
            var blob = reader.GetBlobReader(reader.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
            if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
            {
                return false;
            }
            blob.ReadSignatureTypeCode();
            parent = blob.ReadTypeHandle();
        }
        if (parent.Kind != HandleKind.TypeReference)
        {
            return false;
        }

        var typeHandle = (TypeReferenceHandle)parent;
        var outermost = reader.GetTypeReference(typeHandle);
        while (outermost.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            outermost = reader.GetTypeReference((TypeReferenceHandle)outermost.ResolutionScope);
        }
        if (outermost.ResolutionScope.Kind != HandleKind.AssemblyReference)
        {
            return false;
        }

        assemblyName = reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)outermost.ResolutionScope).Name);
        typeName = SignatureNameProvider.Instance.GetTypeFromReference(reader, typeHandle, 0);
        return true;
    }
}
