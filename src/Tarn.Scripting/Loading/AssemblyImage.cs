/*
 * Validates the raw bytes of a hot-fix assembly and its optional symbols, then keeps them open for
 * metadata inspection. Read is the way in, as the constructor is private: it parses the headers
 * and metadata, has CheckSymbols compare the identity of the PDB with the one recorded in the
 * assembly, and only then builds an image. The image owns the PE reader, and its metadata reader
 * works on that reader's memory, so Metadata and PE must not be used after Dispose.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>
/// The validated bytes of a hot-fix assembly and its optional portable symbols, read before anything is loaded.
/// </summary>
internal sealed class AssemblyImage : IDisposable
{
    private readonly PEReader _peReader;

    private AssemblyImage(byte[] assembly, byte[]? symbols, PEReader peReader, MetadataReader metadata, string name)
    {
        Assembly = assembly;
        Symbols = symbols;
        _peReader = peReader;
        Metadata = metadata;
        Name = name;
    }

    public byte[] Assembly { get; }

    public byte[]? Symbols { get; }

    public MetadataReader Metadata { get; }

    public PEReader PE => _peReader;

    public string Name { get; }

    /// <summary>Checks that <paramref name="assembly"/> is a managed assembly and that <paramref name="symbols"/>, when given, are its portable PDB.</summary>
    public static AssemblyImage Read(byte[] assembly, byte[]? symbols)
    {
        if (assembly.Length == 0)
        {
            throw new ScriptLoadException("The script assembly is empty (0 bytes): expected a managed assembly.");
        }

        // Wraps the caller's array without copying it, so the bytes must not change while the
        // image is in use.
        var image = ImmutableCollectionsMarshal.AsImmutableArray(assembly);
        var peReader = new PEReader(image);
        MetadataReader metadata;
        string name;
        try
        {
            // PEReader parses lazily; touching the headers here makes malformed bytes throw inside
            // this try, where they become a ScriptLoadException.
            _ = peReader.PEHeaders;
            if (!peReader.HasMetadata)
            {
                throw new BadImageFormatException("the image has no CLI metadata (a native binary?)");
            }
            metadata = peReader.GetMetadataReader();
            if (!metadata.IsAssembly)
            {
                throw new BadImageFormatException("the image is a module without an assembly manifest");
            }
            name = metadata.GetString(metadata.GetAssemblyDefinition().Name);
        }
        catch (BadImageFormatException ex)
        {
            peReader.Dispose();
            throw new ScriptLoadException($"The script assembly ({assembly.Length} bytes) is not a valid managed assembly: {ex.Message}", ex);
        }

        if (symbols is not null)
        {
            // No image owns the reader yet, so any failure has to dispose it here before the
            // exception goes on.
            try
            {
                CheckSymbols(peReader, name, symbols);
            }
            catch
            {
                peReader.Dispose();
                throw;
            }
        }
        return new AssemblyImage(assembly, symbols, peReader, metadata, name);
    }

    public void Dispose() => _peReader.Dispose();

    private static void CheckSymbols(PEReader peReader, string name, byte[] symbols)
    {
        BlobContentId symbolsId;
        try
        {
            using var provider = MetadataReaderProvider.FromPortablePdbImage(ImmutableCollectionsMarshal.AsImmutableArray(symbols));
            var header = provider.GetMetadataReader().DebugMetadataHeader
                ?? throw new BadImageFormatException("the metadata has no debug header");
            // The id is copied out as a value, so it stays usable after the provider is disposed
            // at the end of this block.
            symbolsId = new BlobContentId(header.Id);
        }
        catch (BadImageFormatException ex)
        {
            throw new ScriptLoadException($"The debug symbols of script assembly '{name}' ({symbols.Length} bytes) are not a portable PDB: {ex.Message}", ex);
        }

        var codeView = peReader.ReadDebugDirectory().FirstOrDefault(entry => entry.Type == DebugDirectoryEntryType.CodeView);
        // Entries are structs, so when none matches FirstOrDefault gives a zeroed entry, whose
        // type is not CodeView, rather than null.
        if (codeView.Type != DebugDirectoryEntryType.CodeView)
        {
            throw new ScriptLoadException($"Script assembly '{name}' was built without debug information, so the given symbols cannot belong to it.");
        }
        var expected = peReader.ReadCodeViewDebugDirectoryData(codeView).Guid;
        // A portable PDB id is a GUID plus a 4-byte stamp. The assembly keeps the GUID in the
        // CodeView data and the stamp in the directory entry, and both must match.
        if (expected != symbolsId.Guid || codeView.Stamp != symbolsId.Stamp)
        {
            throw new ScriptLoadException(
                $"The debug symbols do not match script assembly '{name}': the assembly expects PDB {expected:D} (stamp {codeView.Stamp:X8}), "
                + $"the symbols are PDB {symbolsId.Guid:D} (stamp {symbolsId.Stamp:X8}).");
        }
    }
}
