using System.CommandLine;
using Tarn.Engine.Serialization;

namespace Tarn.Tool.Commands;

/// <summary>"tarn docs components": writes the reference of the components templates may name.</summary>
public static class DocsCommand
{
    /// <summary>Where the reference lives in the repository, and where the command writes it from the repository's root.</summary>
    public const string ComponentReferencePath = "docs/guide/components.md";

    /// <summary>The reference as the command writes it: the engine's components, then the framework's.</summary>
    public static string ComponentReferenceText()
    {
        var types = Tarn.Framework.PlayerComponentTypes.Create();
        // Managers live on the one hidden host object the registry makes; no template carries one.
        types.Forget(IsManager);
        return ComponentReference.Write(types,
        [
            (typeof(Tarn.Engine.Component).Assembly, "Engine components"),
            (typeof(Main).Assembly, "Framework components"),
        ]);
    }

    static bool IsManager(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(BaseMgr<>)) return true;
        return false;
    }

    public static Command Create()
    {
        var output = new Option<FileInfo>("--out")
        {
            HelpName = "PATH",
            Description = $"The Markdown file to write; default: {ComponentReferencePath} below the current folder.",
            DefaultValueFactory = _ => new FileInfo(ComponentReferencePath),
        };
        var components = new Command("components", "Write the reference of every component a template may name: its fields, their JSON, defaults and meaning.") { output };
        components.SetAction(parse =>
        {
            var file = parse.GetValue(output)!;
            try
            {
                Directory.CreateDirectory(file.DirectoryName!);
                File.WriteAllText(file.FullName, ComponentReferenceText());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("docs components: " + e.Message);
                return 1;
            }
            Console.Out.WriteLine($"Wrote {file.FullName}");
            return 0;
        });
        return new Command("docs", "Write reference documents generated from the code.") { components };
    }
}
