/*
 * Checks how a ScriptDomain takes in the hot-fix assembly: what its type table holds afterwards,
 * which inputs it refuses, and with what message. Tests that need a loaded domain get one from
 * HotFixFixture.Load; those about the load itself call LoadAssembly on an empty domain. Each test
 * makes and disposes its own domain, so one that is broken by a failed load can't affect another.
 * The helpers at the end supply data for error cases: the fixture's real PDB id and a PE image
 * without metadata.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tarn.Scripting.Tests;

public class LoadingTests
{
    [Fact]
    public void LoadAssembly_FixtureWithSymbols_TableHoldsItsTypesByFullName()
    {
        using var domain = HotFixFixture.Load();

        var assembly = Assert.Single(domain.Assemblies);
        Assert.Equal(HotFixFixture.AssemblyName, assembly.GetName().Name);
        // Only an assembly in a collectible load context can be freed before the process ends, so
        // unloading a domain depends on this.
        Assert.True(assembly.IsCollectible);
        Assert.Contains("HotFix_Fixture.Main", domain.LoadedTypes.Keys);
        Assert.Contains("HotFix_Fixture.Counter", domain.LoadedTypes.Keys);
        Assert.True(domain.IsScriptType(domain.GetType("HotFix_Fixture.Ticker").Type));
        // The fixture uses Gate but doesn't define it, so it must not count as a script type.
        Assert.False(domain.IsScriptType(typeof(Framework.Gate)));
    }

    [Fact]
    public void LoadAssembly_FrameworkTypes_AreTheHostsOwn()
    {
        using var domain = HotFixFixture.Load();

        // A hot-fix class derives from the very framework type the host sees, not from a second copy.
        var ticker = (Framework.ScriptBehaviour)domain.Instantiate("HotFix_Fixture.Ticker");
        ticker.OnTick(0.25f);
        ticker.OnTick(0.5f);

        // 0.25 + 0.5 = 0.75, and all three are exact in binary, so no tolerance is needed.
        Assert.Equal(0.75f, ticker.Total);
    }

    /// <summary>
    /// Each row holds a label for the test's name, the bytes, and a fragment of the expected
    /// message. The first 600 bytes of the fixture keep the start of a real file but lose the rest.
    /// The native image is well formed, so it passes the format check and fails later, with a
    /// message of its own.
    /// </summary>
    public static TheoryData<string, byte[], string> BadAssemblies() => new()
    {
        { "empty", [], "empty" },
        { "text", "not an assembly at all"u8.ToArray(), "not a valid managed assembly" },
        { "truncated", HotFixFixture.Assembly[..600], "not a valid managed assembly" },
        { "symbols as assembly", HotFixFixture.Symbols, "not a valid managed assembly" },
        { "native", NativeImage(), "no CLI metadata" },
    };

    [Theory]
    [MemberData(nameof(BadAssemblies))]
    public void LoadAssembly_BadBytes_FailsWithClearErrorAndKeepsDomainUsable(string _, byte[] bytes, string expected)
    {
        using var domain = new ScriptDomain();

        var error = Assert.Throws<ScriptLoadException>(() => domain.LoadAssembly(bytes));

        Assert.Contains(expected, error.Message);
        Assert.Empty(domain.Assemblies);
        // Loading the good assembly into the same domain shows that the refused bytes left nothing
        // behind that blocks a later load.
        domain.LoadAssembly(HotFixFixture.Assembly, HotFixFixture.Symbols);
        Assert.Contains("HotFix_Fixture.Main", domain.LoadedTypes.Keys);
    }

    [Fact]
    public void LoadAssembly_SymbolsOfAnotherAssembly_FailsNamingBothIds()
    {
        using var domain = new ScriptDomain();
        // The framework assembly's own PDB is a real symbol file with a different id, so the load
        // gets past the format check and fails on the comparison of ids. It has to lie beside the
        // DLL in the test output.
        var otherPdb = File.ReadAllBytes(Path.ChangeExtension(typeof(Framework.Gate).Assembly.Location, ".pdb"));

        var error = Assert.Throws<ScriptLoadException>(() => domain.LoadAssembly(HotFixFixture.Assembly, otherPdb));

        Assert.Contains("do not match script assembly 'Tarn.Scripting.Tests.HotFix'", error.Message);
        // The id is read from the fixture's bytes at run time, so a rebuild that changes it
        // doesn't break the test. The message must use the hyphenated form.
        Assert.Contains(ExpectedPdbId().ToString("D"), error.Message);
        Assert.Empty(domain.Assemblies);
    }

    [Fact]
    public void LoadAssembly_SymbolsNotPortable_Fails()
    {
        using var domain = new ScriptDomain();
        var windowsPdbHeader = "Microsoft C/C++ MSF 7.00\r\n\u001ADS\0\0\0"u8.ToArray();

        var error = Assert.Throws<ScriptLoadException>(() => domain.LoadAssembly(HotFixFixture.Assembly, windowsPdbHeader));

        Assert.Contains("not a portable PDB", error.Message);
    }

    [Fact]
    public void LoadAssembly_EmptySymbols_LoadsWithoutSymbols()
    {
        using var domain = new ScriptDomain();

        // An empty array counts as having no symbols, while a non-empty one must be a portable
        // PDB.
        domain.LoadAssembly(HotFixFixture.Assembly, []);

        Assert.Single(domain.Assemblies);
    }

    [Fact]
    public void LoadAssembly_SameAssemblyTwice_FailsAndKeepsTheFirst()
    {
        using var domain = HotFixFixture.Load();

        var error = Assert.Throws<ScriptLoadException>(() => domain.LoadAssembly(HotFixFixture.Assembly));

        Assert.Contains("already loaded", error.Message);
        Assert.Single(domain.Assemblies);
        // 2 + 3 = 5 comes from the first copy, which still runs after the second was refused.
        Assert.Equal(5, domain.Invoke("HotFix_Fixture.Calls", "Add", null, 2, 3));
    }

    [Fact]
    public void LoadAssembly_FromStreams_Loads()
    {
        using var domain = new ScriptDomain();
        using var assembly = new MemoryStream(HotFixFixture.Assembly);
        using var symbols = new MemoryStream(HotFixFixture.Symbols);

        domain.LoadAssembly(assembly, symbols);

        Assert.True(domain.TryGetType("HotFix_Fixture.Main", out _));
    }

    [Fact]
    public void GetType_Unknown_NamesTypeAndLoadedAssemblies()
    {
        using var domain = HotFixFixture.Load();

        var error = Assert.Throws<ScriptMemberNotFoundException>(() => domain.GetType("HotFix_Fixture.Missing"));

        Assert.Contains("'HotFix_Fixture.Missing'", error.Message);
        Assert.Contains(HotFixFixture.AssemblyName, error.Message);
        // For the same unknown name TryGetType returns false where GetType throws.
        Assert.False(domain.TryGetType("HotFix_Fixture.Missing", out _));
    }

    private static Guid ExpectedPdbId()
    {
        using var pe = new PEReader(new MemoryStream(HotFixFixture.Assembly));
        // The CodeView entry carries the GUID that ties an assembly to its PDB. Single throws if
        // there is no such entry or more than one.
        var codeView = pe.ReadDebugDirectory().Single(e => e.Type == DebugDirectoryEntryType.CodeView);
        return pe.ReadCodeViewDebugDirectoryData(codeView).Guid;
    }

    /// <summary>A minimal PE image without CLI metadata, as a native DLL would be.</summary>
    private static byte[] NativeImage()
    {
        var builder = new ManagedlessPeBuilder();
        var blob = new BlobBuilder();
        builder.Serialize(blob);
        return blob.ToArray();
    }

    private sealed class ManagedlessPeBuilder() : PEBuilder(PEHeaderBuilder.CreateLibraryHeader(), deterministicIdProvider: _ => default)
    {
        protected override System.Collections.Immutable.ImmutableArray<Section> CreateSections() => [new Section(".text", SectionCharacteristics.ContainsCode | SectionCharacteristics.MemRead)];

        protected override BlobBuilder SerializeSection(string name, SectionLocation location)
        {
            var section = new BlobBuilder();
            section.WriteBytes(0xC3, 16);
            return section;
        }

        /// <summary>
        /// Empty directories mean no CLI header entry, which is what makes the image native to a
        /// metadata reader.
        /// </summary>
        protected override PEDirectoriesBuilder GetDirectories() => new();
    }
}
