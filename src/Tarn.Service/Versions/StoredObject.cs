using System.Net;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace Tarn.Service.Versions;

/// <summary>An object's place in S3-compatible storage, written "s3://bucket/key".</summary>
public sealed record StoredObjectAddress(string Bucket, string Key)
{
    public const string Scheme = "s3://";

    /// <summary>Reads "s3://bucket/key"; false for any other text (a file path, a missing bucket or key).</summary>
    public static bool TryParse(string? text, out StoredObjectAddress? address)
    {
        address = null;
        if (text is null || !text.StartsWith(Scheme, StringComparison.Ordinal))
        {
            return false;
        }

        string rest = text[Scheme.Length..];
        int slash = rest.IndexOf('/');
        if (slash <= 0 || slash == rest.Length - 1)
        {
            return false;
        }

        address = new StoredObjectAddress(rest[..slash], rest[(slash + 1)..]);
        return true;
    }

    public override string ToString() => Scheme + Bucket + "/" + Key;
}

/// <summary>What a read of a stored object found: its bytes and ETag, or that it still has the ETag asked about.</summary>
public readonly record struct StoredObjectRead(byte[]? Bytes, string ETag)
{
    public bool Unchanged => Bytes is null;
}

/// <summary>
/// One object in an S3-compatible bucket, read with its ETag (a conditional GET that costs no body while the object
/// stands still) and put whole, so that a reader sees the old object or the new one.
/// </summary>
public sealed class StoredObject : IDisposable
{
    private readonly IAmazonS3 client;

    /// <param name="serviceUrl">The storage service's address, for example http://127.0.0.1:4568 for a local server.</param>
    /// <param name="credentials">The access key pair; the tool takes it from the environment, never from its command line.</param>
    public StoredObject(Uri serviceUrl, StoredObjectAddress address, AWSCredentials credentials, string region = "us-east-1")
    {
        ArgumentNullException.ThrowIfNull(serviceUrl);
        Address = address ?? throw new ArgumentNullException(nameof(address));
        client = new AmazonS3Client(credentials, new AmazonS3Config
        {
            ServiceURL = serviceUrl.AbsoluteUri,
            ForcePathStyle = true,
            AuthenticationRegion = region,
            // Plain signed bodies and checksums only where required: the widest range of S3-compatible servers takes them.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
            // The poller has its own period; a failed read is simply tried at the next one.
            MaxErrorRetry = 1,
            Timeout = TimeSpan.FromSeconds(10),
        });
    }

    public StoredObjectAddress Address { get; }

    /// <summary>Reads the object, or only learns that it is unchanged when <paramref name="knownETag"/> is still its ETag.</summary>
    /// <exception cref="AmazonServiceException">The storage answered with an error (the object missing, access refused, …).</exception>
    public async Task<StoredObjectRead> ReadAsync(string? knownETag, CancellationToken cancellationToken)
    {
        var request = new GetObjectRequest { BucketName = Address.Bucket, Key = Address.Key };
        if (knownETag is not null)
        {
            request.EtagToNotMatch = knownETag;
        }

        try
        {
            using GetObjectResponse response = await client.GetObjectAsync(request, cancellationToken);
            if (response.HttpStatusCode == HttpStatusCode.NotModified)
            {
                return new StoredObjectRead(null, knownETag!);
            }

            using var bytes = new MemoryStream(response.ContentLength is > 0 and < int.MaxValue ? (int)response.ContentLength : 4096);
            await response.ResponseStream.CopyToAsync(bytes, cancellationToken);
            return new StoredObjectRead(bytes.ToArray(), response.ETag ?? "");
        }
        catch (AmazonS3Exception e) when (e.StatusCode == HttpStatusCode.NotModified && knownETag is not null)
        {
            return new StoredObjectRead(null, knownETag);
        }
    }

    /// <summary>Replaces the object whole.</summary>
    public async Task WriteAsync(byte[] bytes, string contentType, CancellationToken cancellationToken)
    {
        using var body = new MemoryStream(bytes, writable: false);
        await client.PutObjectAsync(new PutObjectRequest
        {
            BucketName = Address.Bucket,
            Key = Address.Key,
            InputStream = body,
            ContentType = contentType,
            UseChunkEncoding = false,
        }, cancellationToken);
    }

    public void Dispose() => client.Dispose();
}
