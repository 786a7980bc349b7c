/*
 * Publishes a built set to one target, a folder or a bucket, and can then move a platform's
 * catalogue record to the published version. The action checks the option combinations, reads
 * credentials, makes the target and the optional CatalogueRecord, tries the catalogue edit as a
 * dry run, publishes, and only then writes the catalogue. Keep that order: the catalogue must not
 * name a version whose files have not been sent. CatalogueRecord hides whether the catalogue is a
 * file or a stored object and leaves the edit to VersionsFile.WithResVersion. Exit code 2 means
 * wrong usage or missing credentials, 1 a failure during the work, 0 success.
 */
using System.CommandLine;
using Amazon.Runtime;
using Tarn.Content;
using Tarn.Content.Output;
using Tarn.Content.Publishing;
using Tarn.Service.Versions;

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
        // Nullable and without a default, so that leaving it out (null, nothing is removed) stays
        // distinct from any number given.
        var keep = new Option<int?>("--keep") { HelpName = "N", Description = "Remove the digest copies (by-md5/) that none of the newest N published lists names, this one included; without it every copy is kept." };
        var catalogue = new Option<string?>("--catalogue") { HelpName = "FILE|s3://BUCKET/KEY", Description = "The version services' catalogue (a file, or an object on the --s3 service): after the list, the --platform record's ResVersion is set to the published list's version, its other fields kept." };
        var platform = new Option<string?>("--platform") { HelpName = "NAME", Description = "Platform whose catalogue record points at the published set, with --catalogue." };

        var command = new Command("publish", "Publish a built set: changed files first (under their digests in by-md5/ and under their names), then ABFiles.txt.sig, then ABFiles.txt, so that players never see a list whose files are not there yet.")
        {
            set, folder, s3, bucket, prefix, keep, patches, signKey, catalogue, platform,
        };
        command.SetAction(async (parse, cancellationToken) =>
        {
            DirectoryInfo? to = parse.GetValue(folder);
            string? s3Url = parse.GetValue(s3);
            string? bucketName = parse.GetValue(bucket);
            string? catalogueText = parse.GetValue(catalogue);
            string? platformName = parse.GetValue(platform);
            // False covers both a missing --catalogue and a plain file path; later checks tell the
            // two apart by catalogueText.
            bool storedCatalogue = StoredObjectAddress.TryParse(catalogueText, out StoredObjectAddress? catalogueAddress);
            // --s3 with --to is the storage of an s3:// catalogue only; the set goes to one target.
            if ((to is null) == (bucketName is null) || (to is null && s3Url is null))
            {
                // Reached when --to and --bucket are both given, when both are missing, or when a
                // bucket comes without --s3. With both given, the two null tests are false and
                // therefore equal, which is the refused case.
                await Console.Error.WriteLineAsync("publish: give either --to DIR or --s3 URL --bucket NAME.");
                return 2;
            }
            // The pattern fails for a missing option as well as for a file that does not exist.
            // With --patches 0 no key is needed.
            if (parse.GetValue(patches) < 0 || (parse.GetValue(patches) > 0 && parse.GetValue(signKey) is not { Exists: true }))
            {
                await Console.Error.WriteLineAsync("publish: --patches N needs N of 0 or more and --sign-key FILE, the key the set was signed with.");
                return 2;
            }
            // A null does not match the pattern, so leaving --keep out passes, while 0 and
            // negative numbers are refused.
            if (parse.GetValue(keep) is < 1)
            {
                await Console.Error.WriteLineAsync($"publish: --keep must be at least 1 (the list being published), not {parse.GetValue(keep)}.");
                return 2;
            }
            // The address must be absolute even when --s3 only stores the catalogue. If there is
            // no --to, the first check has already ensured a bucket name was given, so the blank
            // test here catches an empty or white-space one.
            if (s3Url is not null && (!Uri.TryCreate(s3Url, UriKind.Absolute, out _) || (to is null && string.IsNullOrWhiteSpace(bucketName))))
            {
                await Console.Error.WriteLineAsync("publish: --s3 must be an absolute address and --bucket a bucket name.");
                return 2;
            }
            // --catalogue and --platform come together or not at all. Text that begins with the
            // stored-object scheme but does not parse as such an address is refused instead of
            // being taken for a file path, and one that does parse needs --s3.
            if ((catalogueText is null) != (platformName is null)
                || (catalogueText?.StartsWith(StoredObjectAddress.Scheme, StringComparison.Ordinal) == true && (!storedCatalogue || s3Url is null)))
            {
                await Console.Error.WriteLineAsync("publish: --catalogue FILE or s3://BUCKET/KEY (with --s3 URL) goes with --platform NAME.");
                return 2;
            }
            // Together with --to, an --s3 address has a use only as the storage of the catalogue,
            // so the pair is refused when the catalogue is a file or absent.
            if (s3Url is not null && to is not null && !storedCatalogue)
            {
                await Console.Error.WriteLineAsync("publish: give either --to DIR or --s3 URL --bucket NAME.");
                return 2;
            }

            // Stays null without --s3. The null-forgiving uses below hold because of the checks
            // above: S3Target is made only when --to is missing, and StoredObject only for a
            // stored catalogue, and both cases require --s3.
            BasicAWSCredentials? credentials = null;
            if (s3Url is not null)
            {
                string? accessKey = Environment.GetEnvironmentVariable("AWS_ACCESS_KEY_ID");
                string? secretKey = Environment.GetEnvironmentVariable("AWS_SECRET_ACCESS_KEY");
                if (string.IsNullOrEmpty(accessKey) || string.IsNullOrEmpty(secretKey))
                {
                    await Console.Error.WriteLineAsync("publish: set AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY for the bucket.");
                    return 2;
                }
                credentials = new BasicAWSCredentials(accessKey, secretKey);
            }

            IPublishTarget target = to is not null
                ? new FolderTarget(to.FullName)
                : new S3Target(new Uri(s3Url!), bucketName!, parse.GetValue(prefix) ?? "", credentials!);
            // A null Stored marks a file catalogue for the rest of the code. The platform name
            // cannot be null here, since it was required along with the catalogue.
            CatalogueRecord? record = catalogueText is null
                ? null
                : new CatalogueRecord(catalogueText, catalogueAddress is null ? null : new StoredObject(new Uri(s3Url!), catalogueAddress, credentials!), platformName!);

            try
            {
                string setFolder = parse.GetValue(set)!.FullName;
                // Remains 0 when there is no catalogue; it is read only where record is not null.
                int version = 0;
                if (record is not null)
                {
                    // Found out before anything is sent: a catalogue without the platform's record leaves the set unpublished.
                    version = BundleFileListReader.Read(await File.ReadAllBytesAsync(Path.Combine(setFolder, ContentLayout.FileListName), cancellationToken)).Version;
                    // Reads the catalogue and makes the edit in memory only. A missing platform
                    // record throws InvalidDataException, which the outer handler turns into exit
                    // code 1 before the publisher is called.
                    await record.PointAtAsync(version, dryRun: true, cancellationToken);
                }

                // Steps go to standard error, which leaves standard output to the result lines.
                var progress = new Progress<string>(step => Console.Error.WriteLine("  " + step));
                var options = new PublishOptions
                {
                    Keep = parse.GetValue(keep),
                    Patches = parse.GetValue(patches),
                    SigningKeyPem = parse.GetValue(signKey) is { } keyFile ? await File.ReadAllTextAsync(keyFile.FullName, cancellationToken) : null,
                };
                PublishResult result = await ContentPublisher.PublishAsync(setFolder, target, options, progress, cancellationToken);
                // Added only when --keep was given: with --keep 3 and 12 pruned copies the text is
                // ", 12 removed (keeping what the newest 3 lists name)".
                string pruned = options.Keep is { } kept ? $", {result.Pruned} removed (keeping what the newest {kept} lists name)" : "";
                await Console.Out.WriteLineAsync($"Published to {target.Description}: {result.Sent} files sent ({result.BytesSent:N0} bytes), {result.AlreadyThere} already there{pruned}.");
                if (record is not null)
                {
                    try
                    {
                        // The catalogue is read and edited afresh instead of reusing the dry run's
                        // bytes, so changes saved to it while the set was being sent are carried
                        // along.
                        await record.PointAtAsync(version, dryRun: false, cancellationToken);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or AmazonServiceException)
                    {
                        // The set is out and harmless (no service points at it yet); running the same publish again finishes the job.
                        await Console.Error.WriteLineAsync($"publish: the set is published, but the catalogue {record.Description} still points at the earlier version: {e.Message}");
                        return 1;
                    }
                    await Console.Out.WriteLineAsync($"Catalogue {record.Description}: platform '{record.Platform}' now at ResVersion {version}.");
                }
                return 0;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException or ArgumentException or AmazonServiceException)
            {
                // Cancellation is not among the filtered exceptions, so a cancelled run leaves
                // through the finally block instead of ending with this exit code.
                await Console.Error.WriteLineAsync("publish: " + e.Message);
                return 1;
            }
            finally
            {
                (target as IDisposable)?.Dispose();
                // There is something to release only for a stored catalogue; record is null
                // without --catalogue, and Stored is null for a file.
                record?.Stored?.Dispose();
            }
        });
        return command;
    }

    /// <summary>One platform's record in the version services' catalogue, a file or a stored object.</summary>
    private sealed record CatalogueRecord(string Text, StoredObject? Stored, string Platform)
    {
        /// <summary>
        /// Also passed to WithResVersion as the source name, so its error messages name the same
        /// catalogue as the output here.
        /// </summary>
        public string Description => Stored?.Address.ToString() ?? Path.GetFullPath(Text);

        /// <summary>Sets the record's ResVersion (with <paramref name="dryRun"/>, only checks that it can be set).</summary>
        public async Task PointAtAsync(int version, bool dryRun, CancellationToken cancellationToken)
        {
            // No earlier ETag is passed to compare with, and the code relies on such a read
            // bringing the object's bytes.
            byte[] current = Stored is null
                ? await File.ReadAllBytesAsync(Text, cancellationToken)
                : (await Stored.ReadAsync(knownETag: null, cancellationToken)).Bytes!;
            // Runs before the dry-run return, because its exceptions are the check: it throws when
            // the catalogue is malformed or the platform has no record, or a null one. Platform
            // names match without case, so "linux" with version 42 sets ResVersion to 42 in the
            // record "Linux".
            byte[] updated = VersionsFile.WithResVersion(current, Description, Platform, version);
            if (dryRun)
            {
                return;
            }

            if (Stored is null)
            {
                // The bytes go to a temporary file in the catalogue's folder that is then moved
                // over it, so the process must be able to create files there.
                VersionsFile.SaveBytes(Text, updated);
            }
            else
            {
                await Stored.WriteAsync(updated, "application/json", cancellationToken);
            }
        }
    }
}
