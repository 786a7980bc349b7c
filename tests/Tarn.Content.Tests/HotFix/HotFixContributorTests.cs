/*
 * Checks how HotFixContributor puts a hot-fix assembly, its symbols and its signature into the
 * bundles of a content build. Each test writes an assembly to a scratch folder, runs
 * ContentBuilder with the contributor over a separate source folder, then looks at the result's
 * file names or opens the written bundles. The cases cover signed and unsigned assemblies, ones
 * that are cut, missing or foreign, and repeated builds with one key. Expected bundle and asset
 * names all follow from the file name HotFix_Tarn.dll.
 */
using Tarn.Content.HotFix;
using Tarn.Content.Tests.Config;
using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Security;

namespace Tarn.Content.Tests.HotFix;

public class HotFixContributorTests
{
    /// <summary>
    /// The contributor's own assembly is a real .NET assembly that is always at hand. The array is
    /// shared by the tests, so one that wants other bytes must work on a copy.
    /// </summary>
    static readonly byte[] Assembly = File.ReadAllBytes(typeof(HotFixContributor).Assembly.Location);

    /// <summary>
    /// The file name decides what the tests look for: the bundle name is its lower-case form
    /// (hotfix_tarn), while the asset inside keeps the case (HotFix_Tarn).
    /// </summary>
    static string WriteAssembly(TempFolder folder, bool withSymbols)
    {
        var path = Path.Combine(folder.Path, "bin", "HotFix_Tarn.dll");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Assembly);
        // The symbols sit beside the assembly under the same name with .pdb. Their content only
        // has to come back unchanged, so four bytes are enough.
        if (withSymbols) File.WriteAllBytes(Path.ChangeExtension(path, ".pdb"), [1, 2, 3, 4]);
        return path;
    }

    /// <summary>
    /// SigningKeyPem is not set here, so a key given to the contributor signs the assembly and not
    /// the file list.
    /// </summary>
    static ContentBuildResult Build(TempFolder source, TempFolder output, HotFixContributor contributor) => ContentBuilder.Build(new ContentBuildOptions
    {
        SourceDirectory = source.Path,
        OutputDirectory = output.Path,
        Contributors = [contributor],
    });

    static byte[] TextAssetOf(TempFolder output, string bundleName, string assetName)
    {
        // The load error doubles as the assertion message, so a bundle that does not open says
        // why.
        Assert.True(AssetBundle.TryLoadFromMemory(File.ReadAllBytes(Path.Combine(output.Path, bundleName)), bundleName, out var bundle, out var error), error);
        try
        {
            return bundle!.LoadAsset<TextAsset>(assetName)!.bytes;
        }
        finally
        {
            // Unloading in the finally block closes the bundle even when the asset is missing. The
            // signed test opens the same bundle twice, once for the assembly and once for its
            // signature.
            bundle!.Unload(true);
        }
    }

    [Fact]
    public void Build_SignedAssembly_AddsAssemblySymbols_AndAVerifyingSignatureInTheAssemblysBundle()
    {
        using var source = new TempFolder();
        using var output = new TempFolder();
        using var assemblyFolder = new TempFolder();
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();

        var result = Build(source, output, new HotFixContributor(WriteAssembly(assemblyFolder, withSymbols: true), privatePem));

        // The filter leaves only names under data/, so other files the build lists do not matter.
        // Symbols get a bundle of their own, but the signature gets none: it is an asset in the
        // assembly's bundle.
        Assert.Equal(
            ["data/hotfix/hotfix_tarn.bytes.kessel", "data/hotfix/hotfix_tarn_pdb.bytes.kessel"],
            result.Files.Select(f => f.Name).Where(n => n.StartsWith("data/", StringComparison.Ordinal)));
        Assert.Equal(Assembly, TextAssetOf(output, "data/hotfix/hotfix_tarn.bytes.kessel", "HotFix_Tarn"));
        Assert.Equal([1, 2, 3, 4], TextAssetOf(output, "data/hotfix/hotfix_tarn_pdb.bytes.kessel", "HotFix_Tarn_pdb"));
        var signature = TextAssetOf(output, "data/hotfix/hotfix_tarn.bytes.kessel", "HotFix_Tarn_sig");
        Assert.True(ContentSignature.Verify(Assembly, signature, publicPem));
        // The clone protects the shared array. XOR with 0xFF flips all bits of the last byte, so
        // the copy is sure to differ and the signature must no longer match.
        var changed = (byte[])Assembly.Clone();
        changed[^1] ^= 0xFF;
        Assert.False(ContentSignature.Verify(changed, signature, publicPem));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.95)]
    public void Build_ASignedAssemblyCutShort_IsRefusedBeforeAnythingIsWritten(double kept)
    {
        // A cut assembly keeps its PE header; signed, it would install and fail to load on every start.
        using var source = new TempFolder();
        using var output = new TempFolder();
        using var assemblyFolder = new TempFolder();
        var path = WriteAssembly(assemblyFolder, withSymbols: false);
        // The cast rounds down: of 1001 bytes, 0.5 keeps 500 and 0.95 keeps 950.
        File.WriteAllBytes(path, Assembly[..(int)(Assembly.Length * kept)]);
        var (privatePem, _) = ContentSignature.GenerateKeyPair();

        var refused = Assert.Throws<ContentBuildException>(() => Build(source, output, new HotFixContributor(path, privatePem)));

        var problem = Assert.Single(refused.Problems);
        Assert.Equal(path, problem.SourcePath);
        Assert.Contains("cannot be loaded as the player loads it", problem.Reason);
        // The missing file list shows that the refusal came before the build published any result.
        Assert.False(File.Exists(Path.Combine(output.Path, "ABFiles.txt")));
    }

    [Fact]
    public void Build_TwiceWithTheSameKey_GivesByteIdenticalBundlesListAndSignatures()
    {
        // Two builds into two folders, as two publishes from a clean checkout would be.
        using var source = new TempFolder();
        using var first = new TempFolder();
        using var second = new TempFolder();
        using var assemblyFolder = new TempFolder();
        // An ordinary source file makes the comparison cover a normal bundle as well as the
        // contributor's.
        File.WriteAllText(Path.Combine(source.Path, "note.txt"), "unchanged");
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();
        var assembly = WriteAssembly(assemblyFolder, withSymbols: true);
        // One key does two jobs: the contributor signs the assembly with it, and SigningKeyPem
        // makes the build sign its file list, without which there would be no list signature to
        // compare.
        ContentBuildResult BuildInto(TempFolder output) => ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = source.Path,
            OutputDirectory = output.Path,
            Contributors = [new HotFixContributor(assembly, privatePem)],
            SigningKeyPem = privatePem,
        });

        var result = BuildInto(first);
        BuildInto(second);

        // The list and its signature are appended by name so that they are compared along with the
        // files of the result. Comparing spans to a bool lets the message name the file that
        // differs.
        foreach (var name in result.Files.Select(f => f.Name).Append(ContentLayout.FileListName).Append(ContentLayout.FileListSignatureName))
            Assert.True(File.ReadAllBytes(Path.Combine(first.Path, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second.Path, name))), $"{name} differs between the builds");
        // Equal bytes would also come from two signatures that are wrong in the same way, so both
        // kinds are verified too.
        Assert.True(ContentSignature.Verify(Assembly, TextAssetOf(first, "data/hotfix/hotfix_tarn.bytes.kessel", "HotFix_Tarn_sig"), publicPem));
        Assert.True(ContentSignature.Verify(
            File.ReadAllBytes(Path.Combine(first.Path, ContentLayout.FileListName)),
            File.ReadAllText(Path.Combine(first.Path, ContentLayout.FileListSignatureName)),
            publicPem));
    }

    [Fact]
    public void Build_UnsignedAssemblyWithoutSymbols_AddsOnlyTheAssembly()
    {
        using var source = new TempFolder();
        using var output = new TempFolder();
        using var assemblyFolder = new TempFolder();

        var result = Build(source, output, new HotFixContributor(WriteAssembly(assemblyFolder, withSymbols: false)));

        // The whole sequence is compared, so a symbols bundle made without a .pdb file would fail
        // here.
        Assert.Equal(["data/hotfix/hotfix_tarn.bytes.kessel"], result.Files.Select(f => f.Name).Where(n => n.StartsWith("data/", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, "does not exist")]
    [InlineData(true, "is not a .NET assembly")]
    public void Build_MissingOrForeignAssembly_FailsNamingIt(bool exists, string reason)
    {
        using var source = new TempFolder();
        using var output = new TempFolder();
        using var assemblyFolder = new TempFolder();
        var path = Path.Combine(assemblyFolder.Path, "HotFix_Tarn.dll");
        // Without this write the path names no file in an existing folder; with it the file is
        // there but holds plain text.
        if (exists) File.WriteAllText(path, "not an assembly");

        var error = Assert.Throws<ContentBuildException>(() => Build(source, output, new HotFixContributor(path)));

        Assert.Contains(error.Problems, p => p.SourcePath == path && p.Reason.Contains(reason));
    }
}
