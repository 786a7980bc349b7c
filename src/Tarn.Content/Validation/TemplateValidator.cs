using System.Text.Json;
using Tarn.Content.Building;
using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Serialization;

namespace Tarn.Content.Validation;

/// <summary>
/// Reads every template and scene of a build as the player will load it (the same reader, the component registry
/// and the build's own bundles for asset references) and turns each fault into a problem naming the file, the
/// object path and the field; a build that passes loads at run time.
/// </summary>
internal static class TemplateValidator
{
    /// <summary>Where the player's UI manager finds the UI root at start-up: the template "UIRoot" of this source path.</summary>
    internal const string UIRootSourcePath = "UI/UIRoot.prefab";

    public static void Check(IReadOnlyList<(SourceItem Item, BuiltBundle Built)> bundles, ComponentTypeRegistry components, bool requireUIRoot, List<ContentProblem> problems)
    {
        var assets = new ContentAssetTable(bundles);
        foreach (var (item, _) in bundles)
        {
            if (item.Kind is not (SourceKind.Template or SourceKind.Scene)) continue;
            var json = item.ReadBytes();
            var faults = item.Kind == SourceKind.Template
                ? ObjectTemplate.Check(json, item.AssetName, assets, components)
                : SceneAsset.Check(json, item.AssetName, assets, components);
            foreach (var fault in faults) problems.Add(new ContentProblem(item.RelativePath, Describe(fault)));
        }
        if (requireUIRoot) CheckUIRoot(bundles, problems);
    }

    /// <summary>"object 'Root/Child', field 'Text.fontSize': reason", leaving out what the fault is not inside.</summary>
    internal static string Describe(TemplateException fault)
    {
        var where = new List<string>(2);
        if (fault.ObjectPath is not null) where.Add($"object '{fault.ObjectPath}'");
        if (fault.Field is not null) where.Add($"field '{fault.Field}'");
        return where.Count == 0 ? fault.Reason : $"{string.Join(", ", where)}: {fault.Reason}";
    }

    static void CheckUIRoot(IReadOnlyList<(SourceItem Item, BuiltBundle Built)> bundles, List<ContentProblem> problems)
    {
        var bundleName = BundleFormat.BundleNameOf(UIRootSourcePath);
        var uiRoot = bundles.FirstOrDefault(b => b.Built.Name == bundleName).Item;
        if (uiRoot is null || uiRoot.Kind != SourceKind.Template)
        {
            var templates = bundles.Where(b => b.Item.Kind == SourceKind.Template).Select(b => b.Item.RelativePath);
            problems.Add(new ContentProblem(UIRootSourcePath,
                "missing: the player builds its UI root from this template (asset 'UIRoot') at start-up" + NearestName.Hint(UIRootSourcePath, templates)));
            return;
        }
        // The UI manager stretches the root over the canvas as a layout rectangle.
        using var document = JsonDocument.Parse(uiRoot.ReadBytes(), EngineJson.DocumentOptions);
        if (document.RootElement.ValueKind == JsonValueKind.Object && !document.RootElement.TryGetProperty("rectTransform", out _))
            problems.Add(new ContentProblem(UIRootSourcePath, $"object '{uiRoot.AssetName}': the UI root needs a \"rectTransform\", the layout rectangle the player stretches over the canvas"));
    }
}
