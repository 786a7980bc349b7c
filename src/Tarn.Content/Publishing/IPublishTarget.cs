namespace Tarn.Content.Publishing;

/// <summary>Where a built set is published: a folder a web server serves, or an S3-compatible bucket.</summary>
public interface IPublishTarget
{
    /// <summary>Describes the target for messages, for example "s3://bucket/prefix/".</summary>
    string Description { get; }

    /// <summary>True when the target already holds the file with exactly these bytes (it need not be sent again).</summary>
    Task<bool> HoldsAsync(string relativeName, long size, string md5Hex, CancellationToken cancellationToken);

    /// <summary>Writes one file; a reader never sees it half written.</summary>
    Task PutAsync(string relativeName, string localPath, CancellationToken cancellationToken);

    /// <summary>The names ("/"-separated, relative to the target) of every file below <paramref name="folder"/>; none when it does not exist.</summary>
    Task<IReadOnlyList<string>> ListAsync(string folder, CancellationToken cancellationToken);

    /// <summary>The bytes of one file.</summary>
    Task<byte[]> ReadAsync(string relativeName, CancellationToken cancellationToken);

    /// <summary>Removes one file; one already gone is no error.</summary>
    Task DeleteAsync(string relativeName, CancellationToken cancellationToken);
}
