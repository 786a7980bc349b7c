using Tarn.Content.Extensions;

namespace Tarn.Content.Config;

/// <summary>
/// Builds the tables folder into the configuration database, packs it and lists it beside the bundles as
/// <see cref="ContentLayout.ConfigFileName"/>.
/// </summary>
public sealed class ConfigDatabaseContributor : IContentContributor
{
    /// <param name="tablesDirectory">The tables folder; <see cref="ForSource"/> gives the content source's own.</param>
    public ConfigDatabaseContributor(string tablesDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(tablesDirectory);
        TablesDirectory = Path.GetFullPath(tablesDirectory);
    }

    public string Name => "config database";

    public string TablesDirectory { get; }

    /// <summary>The contributor of the source's tables folder, or none when the source has no such folder.</summary>
    public static ConfigDatabaseContributor? ForSource(string sourceDirectory)
    {
        var folder = Path.Combine(sourceDirectory, ContentLayout.ConfigTablesFolder);
        return Directory.Exists(folder) ? new ConfigDatabaseContributor(folder) : null;
    }

    public void Contribute(ContentBuildContext context)
    {
        var root = Path.GetFullPath(context.Options.SourceDirectory);
        var source = ConfigTablesSource.Read(TablesDirectory, root);
        var database = source.BuildDatabase(Path.GetRelativePath(root, TablesDirectory).Replace('\\', '/'));
        context.AddListedFile(ContentLayout.ConfigFileName, ConfigDatabasePacker.Pack(database));
    }
}
