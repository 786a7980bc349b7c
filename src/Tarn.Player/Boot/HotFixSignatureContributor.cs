using System.Text;
using Tarn.Content;
using Tarn.Content.Extensions;

namespace Tarn.Player.Boot;

/// <summary>
/// Adds the hot-fix assembly's detached signature as its text asset. The signature comes from the development
/// keys' cache, so rebuilding an unchanged assembly leaves its signature bundle byte-identical.
/// </summary>
public sealed class HotFixSignatureContributor(string assemblyPath, DevelopmentKeys keys) : IContentContributor
{
    public string Name => "hot-fix signature";

    public void Contribute(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var signature = keys.SignCached(File.ReadAllBytes(assemblyPath));
        context.AddSource(ContentLayout.HotFixSignaturePath, Encoding.ASCII.GetBytes(signature));
    }
}
