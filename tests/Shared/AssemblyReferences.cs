using System.Reflection.Metadata.Ecma335;
using Mono.Cecil;
using DocumentHandle = System.Reflection.Metadata.DocumentHandle;
using MetadataReaderProvider = System.Reflection.Metadata.MetadataReaderProvider;

namespace Tarn.Engine.Tests.Architecture;

/// <summary>
/// The engine assembly's types, each with its source folder, and the references between them, read from the built
/// assembly (signatures, bodies, attributes) and its portable PDB (which source file defines each type).
/// </summary>
internal sealed class EngineReferences
{
    public const string RootNamespace = "Tarn.Engine";

    // The PDB record that names the files of a type without method bodies (enums, interfaces).
    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    readonly ModuleDefinition module;
    readonly Dictionary<TypeDefinition, string?> folders = [];

    EngineReferences(ModuleDefinition module) => this.module = module;

    /// <summary>Top-level engine types (namespace "Tarn.Engine" or below) by full name, with their folder under the project ("UI/Events"); null when the PDB names none.</summary>
    public Dictionary<string, (TypeDefinition Type, string? Folder)> Types { get; } = [];

    /// <summary>For each pair of top-level types where the first refers to the second: one entry.</summary>
    public HashSet<(TypeDefinition From, TypeDefinition To)> References { get; } = [];

    public static EngineReferences Read(string assemblyPath)
    {
        var module = ModuleDefinition.ReadModule(assemblyPath);
        var engine = new EngineReferences(module);
        engine.ReadFolders(Path.ChangeExtension(assemblyPath, ".pdb"));
        foreach (var type in module.GetTypes()) engine.Collect(type);
        return engine;
    }

    static TypeDefinition TopLevel(TypeDefinition type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }

    static bool IsEngineType(TypeDefinition type) =>
        type.Namespace == RootNamespace || type.Namespace.StartsWith(RootNamespace + ".", StringComparison.Ordinal);

    void ReadFolders(string pdbPath)
    {
        if (!File.Exists(pdbPath)) throw new FileNotFoundException($"The engine's PDB is not beside the assembly: '{pdbPath}'.", pdbPath);
        using var stream = File.OpenRead(pdbPath);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var pdb = provider.GetMetadataReader();

        string FolderOf(DocumentHandle document)
        {
            var path = pdb.GetString(pdb.GetDocument(document).Name).Replace('\\', '/');
            const string Project = "/" + RootNamespace + "/";
            var at = path.LastIndexOf(Project, StringComparison.Ordinal);
            var relative = at < 0 ? path : path[(at + Project.Length)..];
            var slash = relative.LastIndexOf('/');
            return slash < 0 ? "" : relative[..slash];
        }

        string? FolderOfType(TypeDefinition type)
        {
            foreach (var method in type.Methods)
            {
                var info = pdb.GetMethodDebugInformation(MetadataTokens.MethodDebugInformationHandle((int)method.MetadataToken.RID));
                var document = info.Document;
                if (document.IsNil)
                    foreach (var point in info.GetSequencePoints())
                    {
                        document = point.Document;
                        break;
                    }
                if (!document.IsNil) return FolderOf(document);
            }
            foreach (var handle in pdb.GetCustomDebugInformation(MetadataTokens.TypeDefinitionHandle((int)type.MetadataToken.RID)))
            {
                var record = pdb.GetCustomDebugInformation(handle);
                if (pdb.GetGuid(record.Kind) != TypeDefinitionDocuments) continue;
                var blob = pdb.GetBlobReader(record.Value);
                if (blob.RemainingBytes > 0) return FolderOf(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
            }
            foreach (var nested in type.NestedTypes)
                if (FolderOfType(nested) is { } folder) return folder;
            return null;
        }

        foreach (var type in module.Types.Where(IsEngineType))
            Types[type.FullName] = (type, FolderOfType(type));
    }

    void Collect(TypeDefinition type)
    {
        var from = TopLevel(type);
        if (!IsEngineType(from)) return;
        Refer(from, type.BaseType);
        foreach (var i in type.Interfaces) Refer(from, i.InterfaceType);
        Attributes(from, type);
        Constraints(from, type);
        foreach (var field in type.Fields)
        {
            Refer(from, field.FieldType);
            Attributes(from, field);
        }
        foreach (var property in type.Properties)
        {
            Refer(from, property.PropertyType);
            Attributes(from, property);
        }
        foreach (var e in type.Events) Refer(from, e.EventType);
        foreach (var method in type.Methods)
        {
            Method(from, method);
            Attributes(from, method);
            Constraints(from, method);
            if (!method.HasBody) continue;
            foreach (var variable in method.Body.Variables) Refer(from, variable.VariableType);
            foreach (var instruction in method.Body.Instructions)
            {
                switch (instruction.Operand)
                {
                    case TypeReference t: Refer(from, t); break;
                    case MethodReference m: Method(from, m); break;
                    case FieldReference f:
                        Refer(from, f.DeclaringType);
                        Refer(from, f.FieldType);
                        break;
                }
            }
        }
    }

    void Method(TypeDefinition from, MethodReference method)
    {
        Refer(from, method.DeclaringType);
        Refer(from, method.ReturnType);
        foreach (var p in method.Parameters) Refer(from, p.ParameterType);
        if (method is GenericInstanceMethod generic)
            foreach (var argument in generic.GenericArguments) Refer(from, argument);
    }

    void Attributes(TypeDefinition from, ICustomAttributeProvider provider)
    {
        if (!provider.HasCustomAttributes) return;
        foreach (var attribute in provider.CustomAttributes) Refer(from, attribute.AttributeType);
    }

    void Constraints(TypeDefinition from, IGenericParameterProvider provider)
    {
        foreach (var parameter in provider.GenericParameters)
            foreach (var constraint in parameter.Constraints) Refer(from, constraint.ConstraintType);
    }

    void Refer(TypeDefinition from, TypeReference? reference)
    {
        switch (reference)
        {
            case null or GenericParameter:
                return;
            case GenericInstanceType generic:
                Refer(from, generic.ElementType);
                foreach (var argument in generic.GenericArguments) Refer(from, argument);
                return;
            case TypeSpecification specification:
                Refer(from, specification.ElementType);
                return;
        }
        var definition = reference as TypeDefinition ?? (reference.Scope == module ? reference.Resolve() : null);
        if (definition is null || definition.Module != module) return;
        var to = TopLevel(definition);
        if (to != from && IsEngineType(to)) References.Add((from, to));
    }
}
