using System.CommandLine;
using Amazon.Runtime;
using Tarn.Content.Publishing;

namespace Tarn.Tool.Commands;

/// <summary>"tarn content publish": sends a built set to the origin folder or an S3-compatible bucket, the list last.</summary>
public static class ContentPublishCommand
{
    public static Command Create()
    {
        var set = new Argument<DirectoryInfo>("SET") { Description = "A built set (ABFiles.txt, ABFiles.txt.sig and the bundles)." };
        var folder = new Option<DirectoryInfo?>("--to") { HelpName = "DIR", Description = "The origin folder a web server serves." };
        var s3 = new Option<string?>("--s3") { HelpName = "URL", Description = "Address of an S3-compatible service; the key pair comes from AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY." };
        var bucket = new Option<string?>("--bucket") { HelpName = "NAME", Description = "Bucket, with --s3." };
        var prefix = new Option<string>("--prefix") { HelpName = "PATH", Description = "Key prefix inside the bucket, with --s3.", DefaultValueFactory = _ => "" };
        var patches = new Option<int>("--patches") { HelpName = "N", Description = "Make a patch for each changed file from its versions in the newest N earlier published lists (signed with --sign-key); players holding one fetch only the patch.", DefaultValueFactory = _ => 0 };
        var signKey = new Option<FileInfo?>("--sign-key") { HelpName = "FILE", Description = "The content signing key (PEM) that signs the patch list, with --patches." };
        var keep = new Option<int?>("--keep") { HelpName = "N", Description = "Remove the digest copies (by-md5/) that none of the newest N published lists names, this one included; without it every copy is kept." };

        var command = new Command("publish", "Publish a built set: changed files first (under their digests in by-md5/ and under their names), then ABFiles.txt.sig, then ABFiles.txt, so that players never see a list whose files are not there yet.")
        {
            set, folder, s3, bucket, prefix, keep, patches, signKey,
        };
        command.SetAction(async (parse, cancellationToken) =>
        {
            DirectoryInfo? to = parse.GetValue(folder);
            string? s3Url = parse.GetValue(s3);
            string? bucketName = parse.GetValue(bucket);
            if ((to is null) == (s3Url is null))
            {
                await Console.Error.WriteLineAsync("publish: give either --to DIR or --s3 URL --bucket NAME.");
                return 2;
            }
            if (parse.GetValue(patches) < 0 || (parse.GetValue(patches) > 0 && parse.GetValue(signKey) is not { Exists: true }))
            {
                await Console.Error.WriteLineAsync("publish: --patches N needs N of 0 or more and --sign-key FILE, the key the set was signed with.");
                return 2;
            }
            if (parse.GetValue(keep) is < 1)
            {
                await Console.Error.WriteLineAsync($"publish: --keep must be at least 1 (the list being published), not {parse.GetValue(keep)}.");
                return 2;
            }
            if (s3Url is not null && (!Uri.TryCreate(s3Url, UriKind.Absolute, out _) || string.IsNullOrWhiteSpace(bucketName)))
            {
                await Console.Error.WriteLineAsync("publish: --s3 must be an absolute address and --bucket a bucket name.");
                return 2;
            }

            IPublishTarget target;
            if (to is not null)
            {
                target = new FolderTarget(to.FullName);
            }
            else
            {
                string? accessKey = Environment.GetEnvironmentVariable("AWS_ACCESS_KEY_ID");
                string? secretKey = Environment.GetEnvironmentVariable("AWS_SECRET_ACCESS_KEY");
                if (string.IsNullOrEmpty(accessKey) || string.IsNullOrEmpty(secretKey))
                {
                    await Console.Error.WriteLineAsync("publish: set AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY for the bucket.");
                    return 2;
                }
                target = new S3Target(new Uri(s3Url!), bucketName!, parse.GetValue(prefix) ?? "", new BasicAWSCredentials(accessKey, secretKey));
            }

            try
            {
                var progress = new Progress<string>(step => Console.Error.WriteLine("  " + step));
                var options = new PublishOptions
                {
                    Keep = parse.GetValue(keep),
                    Patches = parse.GetValue(patches),
                    SigningKeyPem = parse.GetValue(signKey) is { } keyFile ? await File.ReadAllTextAsync(keyFile.FullName, cancellationToken) : null,
                };
                PublishResult result = await ContentPublisher.PublishAsync(parse.GetValue(set)!.FullName, target, options, progress, cancellationToken);
                string pruned = options.Keep is { } kept ? $", {result.Pruned} removed (keeping what the newest {kept} lists name)" : "";
                await Console.Out.WriteLineAsync($"Published to {target.Description}: {result.Sent} files sent ({result.BytesSent:N0} bytes), {result.AlreadyThere} already there{pruned}.");
                return 0;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException or ArgumentException or AmazonServiceException)
            {
                await Console.Error.WriteLineAsync("publish: " + e.Message);
                return 1;
            }
            finally
            {
                (target as IDisposable)?.Dispose();
            }
        });
        return command;
    }
}
