using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace Tarn.Content.Publishing;

/// <summary>
/// An S3-compatible bucket, optionally under a key prefix. Each object is put whole (a reader sees the old object or the
/// new one); an object whose ETag is the file's MD5 is already there.
/// </summary>
public sealed class S3Target : IPublishTarget, IDisposable
{
    private readonly IAmazonS3 client;
    private readonly string bucket;
    private readonly string prefix;

    /// <param name="serviceUrl">The service address, for example http://127.0.0.1:4568 for a local server.</param>
    /// <param name="credentials">The access key pair; taken from the environment by the tool, never from its command line.</param>
    public S3Target(Uri serviceUrl, string bucket, string prefix, AWSCredentials credentials, string region = "us-east-1")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(bucket);
        this.bucket = bucket;
        this.prefix = string.IsNullOrEmpty(prefix) ? "" : prefix.Trim('/') + "/";
        client = new AmazonS3Client(credentials, new AmazonS3Config
        {
            ServiceURL = serviceUrl.AbsoluteUri,
            ForcePathStyle = true,
            AuthenticationRegion = region,
            // Plain signed bodies and checksums only where required: the widest range of S3-compatible servers takes them.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        });
    }

    public string Description => $"s3://{bucket}/{prefix}";

    public async Task<bool> HoldsAsync(string relativeName, long size, string md5Hex, CancellationToken cancellationToken)
    {
        try
        {
            GetObjectMetadataResponse head = await client.GetObjectMetadataAsync(bucket, prefix + relativeName, cancellationToken);
            return head.ContentLength == size && string.Equals(head.ETag?.Trim('"'), md5Hex, StringComparison.OrdinalIgnoreCase);
        }
        catch (AmazonS3Exception e) when (e.StatusCode == System.Net.HttpStatusCode.NotFound)
        {
            return false;
        }
    }

    public async Task PutAsync(string relativeName, string localPath, CancellationToken cancellationToken)
    {
        var request = new PutObjectRequest
        {
            BucketName = bucket,
            Key = prefix + relativeName,
            FilePath = localPath,
            UseChunkEncoding = false,
            ContentType = relativeName.EndsWith(".txt", StringComparison.Ordinal) || relativeName.EndsWith(".sig", StringComparison.Ordinal)
                ? "text/plain; charset=utf-8"
                : "application/octet-stream",
        };
        await client.PutObjectAsync(request, cancellationToken);
    }

    public async Task<IReadOnlyList<string>> ListAsync(string folder, CancellationToken cancellationToken)
    {
        var names = new List<string>();
        var request = new ListObjectsV2Request { BucketName = bucket, Prefix = prefix + folder.TrimEnd('/') + "/" };
        ListObjectsV2Response page;
        do
        {
            page = await client.ListObjectsV2Async(request, cancellationToken);
            foreach (S3Object entry in page.S3Objects ?? []) names.Add(entry.Key[prefix.Length..]);
            request.ContinuationToken = page.NextContinuationToken;
        }
        while (page.IsTruncated == true);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public async Task<byte[]> ReadAsync(string relativeName, CancellationToken cancellationToken)
    {
        using GetObjectResponse response = await client.GetObjectAsync(bucket, prefix + relativeName, cancellationToken);
        using var buffer = new MemoryStream();
        await response.ResponseStream.CopyToAsync(buffer, cancellationToken);
        return buffer.ToArray();
    }

    public async Task DeleteAsync(string relativeName, CancellationToken cancellationToken)
        => await client.DeleteObjectAsync(bucket, prefix + relativeName, cancellationToken);

    public void Dispose() => client.Dispose();
}
