using System.Security.Cryptography;
using Tarn.Content;
using Tarn.Content.Output;

namespace Tarn.Tool.Load;

/// <summary>What "tarn load" simulates: how many players, how fast they arrive, and what they ask for.</summary>
public sealed record LoadOptions
{
    /// <summary>The players' entry address (the version service's base URL, ending with "/").</summary>
    public required Uri Entry { get; init; }

    /// <summary>PEM public key that must verify "ABFiles.txt.sig".</summary>
    public required string PublicKeyPem { get; init; }

    public required int Clients { get; init; }

    /// <summary>Players updating at the same time.</summary>
    public int Concurrency { get; init; } = 200;

    /// <summary>Time over which the players' starts are spread evenly.</summary>
    public TimeSpan RampUp { get; init; } = TimeSpan.FromSeconds(5);

    public string Platform { get; init; } = "Linux";

    public int PlatformType { get; init; } = 7;

    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>Rows the simulated players already hold (the packaged set's list); null downloads every row.</summary>
    public HeldRows? Packaged { get; init; }

    /// <summary>
    /// An earlier published version the players hold, files and all (fetched once before the run from its list's copy
    /// under "lists/" and its digest copies); they then take the patches the published patch list offers from it.
    /// Null: they hold <see cref="Packaged"/> only, as names and digests.
    /// </summary>
    public int? FromVersion { get; init; }

    /// <summary>
    /// A built or published set's folder the players hold, files and all (for a server that does not serve "lists/");
    /// they then take patches as with <see cref="FromVersion"/>.
    /// </summary>
    public string? FromSet { get; init; }

    /// <summary>With <see cref="FromVersion"/> or <see cref="FromSet"/>: fetch every changed file whole, for the figure without patches.</summary>
    public bool WholeFiles { get; init; }

    /// <summary>The files of <see cref="FromVersion"/>, filled in by the runner before the players start.</summary>
    internal HeldSet? Held { get; init; }

    /// <summary>Downloads one player runs at once, as the client's download workers do.</summary>
    public int DownloadsPerClient { get; init; } = 5;

    /// <summary>Attempts of one request before the player counts as failed.</summary>
    public int Attempts { get; init; } = 30;

    /// <summary>Longest wait for one answer.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);
}

/// <summary>The rows of a bundle file list by file name, with their digests.</summary>
public sealed class HeldRows(IEnumerable<KeyValuePair<string, string>> rows)
{
    private readonly Dictionary<string, string> digests = new(rows, StringComparer.Ordinal);

    public bool Holds(string file, string md5) =>
        digests.TryGetValue(file, out string? held) && string.Equals(held, md5, StringComparison.OrdinalIgnoreCase);
}

/// <summary>The files of one published version, by name, with their digests and bytes (shared by every player, read only).</summary>
public sealed class HeldSet(int version, IReadOnlyDictionary<string, HeldFile> files)
{
    public int Version { get; } = version;

    public IReadOnlyDictionary<string, HeldFile> Files { get; } = files;

    public long Bytes => Files.Values.Sum(file => file.Bytes.LongLength);

    public bool Holds(string file, string md5) =>
        Files.TryGetValue(file, out HeldFile? held) && string.Equals(held.MD5, md5, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads a set's folder: its "ABFiles.txt" and every file it lists, each checked by size and MD5.</summary>
    /// <exception cref="InvalidDataException">A listed file is missing or has other bytes; the message names it.</exception>
    public static HeldSet Read(string folder)
    {
        BundleFileList list = BundleFileListReader.Read(File.ReadAllBytes(Path.Combine(folder, ContentLayout.FileListName)));
        var files = new Dictionary<string, HeldFile>(StringComparer.Ordinal);
        foreach (BundleFileListRow row in list.Rows)
        {
            string path = Path.Combine(folder, row.File);
            byte[] bytes = File.Exists(path) ? File.ReadAllBytes(path) : throw new InvalidDataException($"{path}: listed in {folder}'s list but missing.");
            if (bytes.LongLength != row.Size || !Convert.ToHexString(MD5.HashData(bytes)).Equals(row.MD5, StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException($"{path}: not the bytes {folder}'s list names (size {row.Size}, MD5 {row.MD5}).");
            }
            files[row.File] = new HeldFile(row.MD5, bytes);
        }
        return new HeldSet(list.Version, files);
    }
}

public sealed record HeldFile(string MD5, byte[] Bytes);
