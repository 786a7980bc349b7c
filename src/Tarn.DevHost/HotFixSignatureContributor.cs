using System.Text;
using Tarn.Content;
using Tarn.Content.Extensions;

namespace Tarn.DevHost;

/// <summary>
/// Adds the hot-fix assembly's detached signature as a text asset in the assembly's own bundle. The signature comes from the development
/// keys' cache, so rebuilding an unchanged assembly leaves its signature bundle byte-identical.
/// </summary>
public sealed class HotFixSignatureContributor(string assemblyPath, DevelopmentKeys keys) : IContentContributor
{
    public string Name => "hot-fix signature";

    public void Contribute(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var signature = keys.SignCached(File.ReadAllBytes(assemblyPath));
        context.AddCompanionAsset(ContentLayout.HotFixAssemblyPath, ContentLayout.HotFixSignatureAssetName, Encoding.ASCII.GetBytes(signature));
    }
}
