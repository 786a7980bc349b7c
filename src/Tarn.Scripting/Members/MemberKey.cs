using System.Reflection;

namespace Tarn.Scripting;

/// <summary>
/// The readable signature text that identifies a framework member, built the same way from reflection
/// and from a hot-fix assembly's member references, so registrations can be matched against call sites.
/// </summary>
/// <remarks>
/// Members are always described by their definition: a member of a generic type is named on the open type
/// (<c>Ns.Box`1::Put(!0) : System.Void</c>), which is also how metadata signs member references on
/// generic instances. Generic parameters read <c>!n</c> (of the type) and <c>!!n</c> (of the method).
/// </remarks>
internal static class MemberKey
{
    public static string Of(MemberInfo member)
    {
        var definition = DefinitionOf(member);
        return definition switch
        {
            MethodBase method => Method(
                DefinitionName(method.DeclaringType!),
                method.Name,
                method.IsGenericMethodDefinition ? method.GetGenericArguments().Length : 0,
                method.GetParameters().Select(p => TypeName(p.ParameterType)),
                method is MethodInfo info ? TypeName(info.ReturnType) : "System.Void"),
            FieldInfo field => Field(DefinitionName(field.DeclaringType!), field.Name, TypeName(field.FieldType)),
            _ => throw new ArgumentException($"Only methods, constructors and fields have member keys, not {member.MemberType} '{member.Name}'.", nameof(member)),
        };
    }

    public static string Method(string declaringType, string name, int genericArity, IEnumerable<string> parameters, string returnType) =>
        $"{declaringType}::{name}{(genericArity > 0 ? "`" + genericArity : "")}({string.Join(", ", parameters)}) : {returnType}";

    public static string Field(string declaringType, string name, string fieldType) => $"{declaringType}::{name} : {fieldType}";

    public static string TypeName(Type type)
    {
        if (type.IsByRef)
        {
            return TypeName(type.GetElementType()!) + "&";
        }
        if (type.IsPointer)
        {
            return TypeName(type.GetElementType()!) + "*";
        }
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + (type.IsSZArray ? "[]" : "[" + new string(',', type.GetArrayRank() - 1) + "]");
        }
        if (type.IsGenericParameter)
        {
            return (type.DeclaringMethod is null ? "!" : "!!") + type.GenericParameterPosition;
        }
        if (type.IsFunctionPointer)
        {
            return "fnptr";
        }
        if (type.IsGenericType)
        {
            // In a signature a generic type is always an instantiation; reflection hands the open type over its own
            // parameters as the definition itself, which metadata writes as "Box`1<!0>".
            return DefinitionName(type) + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
        }
        return DefinitionName(type);
    }

    public static string DefinitionName(Type type)
    {
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            type = type.GetGenericTypeDefinition();
        }
        if (type.IsNested)
        {
            return DefinitionName(type.DeclaringType!) + "+" + type.Name;
        }
        return string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
    }

    private static MemberInfo DefinitionOf(MemberInfo member)
    {
        if (member is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } constructed)
        {
            member = constructed.GetGenericMethodDefinition();
        }
        if (member.DeclaringType is { IsGenericType: true, IsGenericTypeDefinition: false })
        {
            return member.Module.ResolveMember(member.MetadataToken) ?? member;
        }
        return member;
    }
}
