using System.Reflection.Metadata.Ecma335;
using Mono.Cecil;
using DocumentHandle = System.Reflection.Metadata.DocumentHandle;
using MetadataReaderProvider = System.Reflection.Metadata.MetadataReaderProvider;

namespace Tarn.Testing;

/// <summary>
/// An assembly's own types, each with its source folder, and the references between them, read from the built
/// assembly (signatures, bodies, attributes) and its portable PDB (which source file defines each type). The layering
/// tests build on it.
/// </summary>
internal sealed class AssemblyReferences
{
    // The PDB record that names the files of a type without method bodies (enums, interfaces).
    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    readonly ModuleDefinition module;
    readonly string projectFolder;
    readonly Func<TypeDefinition, bool> isOwnType;
    readonly Func<TypeDefinition, bool> isRegistry;

    AssemblyReferences(ModuleDefinition module, string projectFolder, Func<TypeDefinition, bool> isOwnType, Func<TypeDefinition, bool> isRegistry)
    {
        this.module = module;
        this.projectFolder = projectFolder;
        this.isOwnType = isOwnType;
        this.isRegistry = isRegistry;
    }

    /// <summary>Top-level own types by full name, with their folder under the project ("UI/Events"); null when the PDB names none.</summary>
    public Dictionary<string, (TypeDefinition Type, string? Folder)> Types { get; } = [];

    /// <summary>For each pair of top-level own types where the first refers to the second: one entry.</summary>
    public HashSet<(TypeDefinition From, TypeDefinition To)> References { get; } = [];

    /// <summary>
    /// Reads the assembly and the PDB beside it. <paramref name="projectFolder"/> is the name of the project's source
    /// folder ("Tarn.Engine"): folders are given below it. <paramref name="isOwnType"/> picks the top-level types to map.
    /// <paramref name="isRegistry"/> picks registries: types whose static fields hold objects of other types for
    /// everyone to find. Reading or writing such a field is a use of the field's type, not of the registry.
    /// </summary>
    public static AssemblyReferences Read(string assemblyPath, string projectFolder, Func<TypeDefinition, bool> isOwnType, Func<TypeDefinition, bool>? isRegistry = null)
    {
        var module = ModuleDefinition.ReadModule(assemblyPath);
        var assembly = new AssemblyReferences(module, projectFolder, isOwnType, isRegistry ?? (static _ => false));
        assembly.ReadFolders(Path.ChangeExtension(assemblyPath, ".pdb"));
        foreach (var type in module.GetTypes()) assembly.Collect(type);
        return assembly;
    }

    static TypeDefinition TopLevel(TypeDefinition type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }

    void ReadFolders(string pdbPath)
    {
        if (!File.Exists(pdbPath)) throw new FileNotFoundException($"The PDB is not beside the assembly: '{pdbPath}'.", pdbPath);
        using var stream = File.OpenRead(pdbPath);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var pdb = provider.GetMetadataReader();

        // Null for a file a source generator wrote into obj/: a partial type is placed by the part its developer wrote.
        string? FolderOf(DocumentHandle document)
        {
            var path = pdb.GetString(pdb.GetDocument(document).Name).Replace('\\', '/');
            var project = "/" + projectFolder + "/";
            var at = path.LastIndexOf(project, StringComparison.Ordinal);
            var relative = at < 0 ? path : path[(at + project.Length)..];
            if (relative.StartsWith("obj/", StringComparison.Ordinal)) return null;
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
                if (!document.IsNil && FolderOf(document) is { } folder) return folder;
            }
            foreach (var handle in pdb.GetCustomDebugInformation(MetadataTokens.TypeDefinitionHandle((int)type.MetadataToken.RID)))
            {
                var record = pdb.GetCustomDebugInformation(handle);
                if (pdb.GetGuid(record.Kind) != TypeDefinitionDocuments) continue;
                var blob = pdb.GetBlobReader(record.Value);
                while (blob.RemainingBytes > 0)
                    if (FolderOf(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())) is { } folder) return folder;
            }
            foreach (var nested in type.NestedTypes)
                if (FolderOfType(nested) is { } folder) return folder;
            return null;
        }

        foreach (var type in module.Types.Where(isOwnType))
            Types[type.FullName] = (type, FolderOfType(type));
    }

    void Collect(TypeDefinition type)
    {
        var from = TopLevel(type);
        if (!isOwnType(from)) return;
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
                        if (!IsRegistryField(f)) Refer(from, f.DeclaringType);
                        Refer(from, f.FieldType);
                        break;
                }
            }
        }
    }

    bool IsRegistryField(FieldReference field) =>
        field.Resolve() is { IsStatic: true, DeclaringType: var declaring } && declaring.Module == module && isRegistry(declaring);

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
        if (to != from && isOwnType(to)) References.Add((from, to));
    }
}
