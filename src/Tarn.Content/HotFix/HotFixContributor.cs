using System.Text;
using Tarn.Content.Extensions;

namespace Tarn.Content.HotFix;

/// <summary>
/// Adds a built hot-fix assembly as the text assets <see cref="ContentLayout.HotFixAssemblyPath"/> and, when its debug
/// symbols lie beside it ("HotFix_Tarn.pdb"), <see cref="ContentLayout.HotFixSymbolsPath"/>; with a signing key also
/// the signature text of exactly the assembly's bytes as the text asset <see cref="ContentLayout.HotFixSignatureAssetName"/>
/// in the assembly's own bundle.
/// </summary>
public sealed class HotFixContributor : IContentContributor
{
    readonly string? signingKeyPem;

    /// <param name="assemblyPath">The built "HotFix_Tarn.dll".</param>
    /// <param name="signingKeyPem">PEM private key, or none for an unsigned assembly.</param>
    public HotFixContributor(string assemblyPath, string? signingKeyPem = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assemblyPath);
        AssemblyPath = Path.GetFullPath(assemblyPath);
        this.signingKeyPem = Signing.ContentSigningKey.CheckPrivateKey(signingKeyPem);
    }

    public string Name => "hot-fix assembly";

    public string AssemblyPath { get; }

    public string SymbolsPath => Path.ChangeExtension(AssemblyPath, ".pdb");

    public void Contribute(ContentBuildContext context)
    {
        if (!File.Exists(AssemblyPath))
            throw new ContentBuildException([new ContentProblem(AssemblyPath, "the hot-fix assembly does not exist (build the hot-fix project first)")]);
        var assembly = File.ReadAllBytes(AssemblyPath);
        if (!LooksLikeAssembly(assembly))
            throw new ContentBuildException([new ContentProblem(AssemblyPath, "is not a .NET assembly (no PE header)")]);
        // Signed and listed, an assembly that cannot load would stop every player's start on an alert that no
        // download can mend, since each copy matches its digest: it is loaded once here, as the player will load it.
        if (LoadProblem(assembly) is { } problem)
            throw new ContentBuildException([new ContentProblem(AssemblyPath, "cannot be loaded as the player loads it: " + problem)]);
        context.AddSource(ContentLayout.HotFixAssemblyPath, assembly);
        if (File.Exists(SymbolsPath)) context.AddSource(ContentLayout.HotFixSymbolsPath, File.ReadAllBytes(SymbolsPath));
        if (signingKeyPem is not null)
            context.AddCompanionAsset(ContentLayout.HotFixAssemblyPath, ContentLayout.HotFixSignatureAssetName, Encoding.ASCII.GetBytes(Signing.DeterministicSignature.Sign(assembly, signingKeyPem)));
    }

    /// <summary>Why the assembly cannot be loaded into a script domain (without its symbols, as a shipped player reads it); none when it loads.</summary>
    static string? LoadProblem(byte[] assembly)
    {
        using var domain = new Tarn.Scripting.ScriptDomain("content build load check");
        try
        {
            domain.LoadAssembly(assembly);
            return null;
        }
        catch (Tarn.Scripting.ScriptLoadException e)
        {
            return e.Message;
        }
    }

    static bool LooksLikeAssembly(byte[] data) => data.Length > 64 && data[0] == (byte)'M' && data[1] == (byte)'Z';
}
