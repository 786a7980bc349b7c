namespace Tarn.Content.Extensions;

/// <summary>
/// A build step that adds generated content before the bundles are built: source files made by a tool (the
/// hot-fix assembly and its symbols as text assets at <see cref="ContentLayout.HotFixAssemblyPath"/> and
/// <see cref="ContentLayout.HotFixSymbolsPath"/>) or plain files listed beside the bundles (the packed configuration
/// database <see cref="ContentLayout.ConfigFileName"/>).
/// </summary>
public interface IContentContributor
{
    /// <summary>Shown in progress and errors.</summary>
    string Name { get; }

    void Contribute(ContentBuildContext context);
}
