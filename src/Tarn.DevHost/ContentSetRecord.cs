using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tarn.Content;

namespace Tarn.DevHost;

/// <summary>
/// What a content set was last built from and what the build wrote: a digest of every input (the source tree, the
/// patch laid over it, the resource version, the platform, the hot-fix assembly, the signing key and the builder's
/// own code) and the build's file list. A start whose inputs have that digest, and whose output still holds every
/// listed file at its listed size, has nothing to build.
/// </summary>
/// <remarks>The record lives in the cache folder beside the set's staging copy; without it (or with a damaged one) the set is built.</remarks>
internal sealed class ContentSetRecord
{
    public required string InputsDigest { get; init; }

    public required string ManifestBundleName { get; init; }

    public required List<BuiltFile> Files { get; init; }

    /// <summary>The digest of a build's inputs; any change of a source file's name or bytes, of the code or the key gives another.</summary>
    public static string DigestInputs(string? sourceDirectory, string? patchDirectory, string platform, int resourceVersion, string? hotFixAssembly, string signingPublicKeyPem)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Text(string value)
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            hash.AppendData(BitConverter.GetBytes(bytes.Length));
            hash.AppendData(bytes);
        }
        void Bytes(byte[] value)
        {
            hash.AppendData(BitConverter.GetBytes((long)value.Length));
            hash.AppendData(value);
        }
        void Tree(string label, string? directory)
        {
            Text(directory is null ? "no " + label : label);
            if (directory is null) return;
            foreach (var file in ContentSets.SourceFiles(directory))
            {
                Text(Path.GetRelativePath(directory, file).Replace('\\', '/'));
                Bytes(File.ReadAllBytes(file));
            }
        }
        Text("tarn content set inputs 2");
        // The builder and the staging are code: a new build of either may write other bytes.
        Text(typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToString());
        Text(typeof(ContentSets).Assembly.ManifestModule.ModuleVersionId.ToString());
        Text(platform);
        Text(resourceVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Text(signingPublicKeyPem);
        Text(hotFixAssembly is null ? "no hot-fix" : "hot-fix");
        if (hotFixAssembly is not null) Bytes(File.ReadAllBytes(hotFixAssembly));
        Tree("source", sourceDirectory);
        Tree("patch", patchDirectory);
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The record of the set at <paramref name="path"/>, or null when there is none or it cannot be read.</summary>
    public static ContentSetRecord? Load(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllBytes(path), DevHostJson.Default.ContentSetRecord) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Tarn.Engine.Platform.AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, DevHostJson.Default.ContentSetRecord));
    }

    /// <summary>Whether the output folder still holds every file of the record at its size.</summary>
    public bool IsIntactIn(string outputDirectory) => Files.All(f =>
    {
        var file = new FileInfo(Path.Combine(outputDirectory, f.Name));
        return file.Exists && file.Length == f.Size;
    });

    /// <summary>The record's build as a result in which nothing changed.</summary>
    public ContentBuildResult AsUnchangedResult(string outputDirectory) =>
        new(outputDirectory, ManifestBundleName, [.. Files.Select(f => f with { Changed = false })]);
}

/// <summary>The content set record described at compile time, so a start reads it without building a serializer through reflection.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(ContentSetRecord))]
internal sealed partial class DevHostJson : System.Text.Json.Serialization.JsonSerializerContext;
