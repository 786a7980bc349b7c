/*
 * Builds the "content" command tree and turns parsed options into a content build or a check of a
 * finished set. Create wires the build action, which reads the signing key, gathers the
 * contributors, fills ContentBuildOptions and hands them to Run; Run builds with or without a
 * progress bar and maps the outcome to an exit code. CreateVerify makes the verify action beside
 * it, and the publish subcommand comes from ContentPublishCommand. Both actions here print the
 * failures they expect as red error lines and return 1, or return 0 on success.
 */
using System.CommandLine;
using Spectre.Console;
using Tarn.Content;
using Tarn.Content.Config;
using Tarn.Content.Extensions;
using Tarn.Content.HotFix;
using Tarn.Content.Signing;

namespace Tarn.Tool.Commands;

/// <summary>
/// "tarn content build": builds a content source folder into bundles, a manifest bundle and "ABFiles.txt";
/// "tarn content verify": checks a built set's digests and signatures as a client would.
/// </summary>
public static class ContentCommand
{
    /// <summary>
    /// The option objects are captured by the action and are the keys by which parse.GetValue finds
    /// a value, so a new option has to be listed in the command's initializer and read through that
    /// same instance.
    /// </summary>
    public static Command Create()
    {
        var source = new Argument<DirectoryInfo>("SOURCE") { Description = "The content source folder (the bundle root)." };
        var platform = new Option<string>("--platform")
        {
            HelpName = "NAME",
            Description = "Platform folder name; it also names the manifest bundle.",
            DefaultValueFactory = _ => "Linux",
        };
        var output = new Option<DirectoryInfo>("--out") { HelpName = "DIR", Description = "Folder that receives the bundles and ABFiles.txt.", Required = true };
        var version = new Option<int>("--res-version") { HelpName = "N", Description = "Resource version of the bundle file list's header.", DefaultValueFactory = _ => 1 };
        // With --res-version -3 the single token parses to -3 and is refused, while 0 passes. When
        // the option is left out there is no token to match, so the default of 1 stands.
        version.Validators.Add(result =>
        {
            // A token that is no number is reported by the parser itself.
            if (result.Tokens is [var token] && int.TryParse(token.Value, System.Globalization.CultureInfo.InvariantCulture, out var n) && n < 0)
                result.AddError($"--res-version must be 0 or more, not {n}.");
        });
        var versionText = new Option<string>("--version-text") { HelpName = "TEXT", Description = "Free text of the bundle file list's header.", DefaultValueFactory = _ => "" };
        var signKey = new Option<FileInfo?>("--sign-key") { HelpName = "FILE", Description = "PEM private key that signs ABFiles.txt (ABFiles.txt.sig) and the hot-fix assembly." };
        var config = new Option<DirectoryInfo?>("--config") { HelpName = "DIR", Description = $"Folder of the configuration tables (*.csv, *.sql); default: SOURCE/{ContentLayout.ConfigTablesFolder} when it exists." };
        var hotfix = new Option<FileInfo?>("--hotfix") { HelpName = "FILE.dll", Description = "Built hot-fix assembly, packed with its .pdb beside it as text assets." };

        var build = new Command("build", "Build the content source into bundles for one platform.") { source, platform, output, version, versionText, signKey, config, hotfix };
        build.SetAction(parse =>
        {
            string? keyPem;
            try
            {
                // Without --sign-key the key stays null, and that null reaches both the hot-fix
                // contributor and the build options. The key is read first, so an unreadable file
                // ends the command before a build starts.
                keyPem = parse.GetValue(signKey) is { } keyFile ? ContentSigningKey.ReadPrivateKey(keyFile.FullName) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]error[/] {e.Message}");
                return 1;
            }
            var contributors = new List<IContentContributor>();
            // A folder given with --config wins; otherwise ForSource decides from the source
            // folder, and its null means that no table contributor is added.
            var tables = parse.GetValue(config) is { } tablesFolder ? new ConfigDatabaseContributor(tablesFolder.FullName) : ConfigDatabaseContributor.ForSource(parse.GetValue(source)!.FullName);
            if (tables is not null) contributors.Add(tables);
            if (parse.GetValue(hotfix) is { } assembly) contributors.Add(new HotFixContributor(assembly.FullName, keyPem));
            // The null-forgiving reads rest on the parser: SOURCE is a mandatory argument and
            // --out is marked Required, so the action does not run without them, and --platform
            // falls back to "Linux".
            var options = new ContentBuildOptions
            {
                Contributors = contributors,
                SigningKeyPem = keyPem,
                SourceDirectory = parse.GetValue(source)!.FullName,
                OutputDirectory = parse.GetValue(output)!.FullName,
                Platform = parse.GetValue(platform)!,
                ResourceVersion = parse.GetValue(version),
                VersionText = parse.GetValue(versionText) ?? "",
                ComponentTypes = Tarn.Framework.PlayerComponentTypes.Create(),
                RequireUIRoot = true,
            };
            return Run(options);
        });
        return new Command("content", "Build, verify and publish content bundles.") { build, CreateVerify(), ContentPublishCommand.Create() };
    }

    static Command CreateVerify()
    {
        var set = new Argument<DirectoryInfo>("DIR") { Description = "The built or published set (ABFiles.txt, its signature and the bundles)." };
        var publicKey = new Option<FileInfo>("--public-key") { HelpName = "FILE", Description = "PEM public key the player checks the content with.", Required = true };
        var verify = new Command("verify", "Check every listed file's size and MD5, the list's signature and the hot-fix assembly's signature.") { set, publicKey };
        verify.SetAction(parse =>
        {
            string keyPem;
            try
            {
                // An unreadable key file ends the command here, before the set's folder is looked
                // at.
                keyPem = File.ReadAllText(parse.GetValue(publicKey)!.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]error[/] {e.Message}");
                return 1;
            }
            var directory = parse.GetValue(set)!.FullName;
            // Problems come back as a collection, so one run can print several of them; an empty
            // collection is what counts as success.
            var problems = Tarn.Content.Verification.BuiltSetVerifier.Verify(directory, keyPem);
            foreach (var problem in problems) AnsiConsole.MarkupLineInterpolated($"[red]error[/] {problem}");
            if (problems.Count > 0) return 1;
            AnsiConsole.MarkupLineInterpolated($"[green]ok[/] {directory}: every listed file and both signatures verify");
            return 0;
        });
        return verify;
    }

    static int Run(ContentBuildOptions options)
    {
        ContentBuildResult result;
        try
        {
            // A bar that redraws itself needs an interactive terminal; elsewhere the same options
            // go to the builder without a progress receiver, and the result is handled alike.
            result = AnsiConsole.Profile.Capabilities.Interactive
                ? BuildWithProgressBar(options)
                : ContentBuilder.Build(options);
        }
        catch (ContentBuildException e)
        {
            // One failed build can carry several problems, each printed with the source path it
            // belongs to.
            foreach (var problem in e.Problems) AnsiConsole.MarkupLineInterpolated($"[red]error[/] {problem.SourcePath}: {problem.Reason}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]error[/] {e.Message}");
            return 1;
        }
        // The byte total covers all files in the result, not just the changed ones: files of 100,
        // 200 and 700 bytes with one changed are reported as 3 files, 1,000 bytes, 1 changed.
        var changed = result.Changed.Count();
        var bytes = result.Files.Sum(f => f.Size);
        AnsiConsole.MarkupLineInterpolated($"Built {result.Files.Count} files ({bytes:N0} bytes, {changed} changed) into {result.OutputDirectory}");
        return 0;
    }

    static ContentBuildResult BuildWithProgressBar(ContentBuildOptions options)
    {
        // The callback returns nothing, so the result leaves it through this captured local. Start
        // runs the callback to its end before returning; if the build throws, the exception passes
        // through to Run's handlers and the null-forgiving return is not reached.
        ContentBuildResult? result = null;
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask("bundles");
                result = ContentBuilder.Build(options, new SynchronousProgress(p =>
                {
                    // The maximum is taken from each report because the total is unknown when the
                    // task is added; Done 30 of Total 120 shows as 25%.
                    task.MaxValue = p.Total;
                    task.Value = p.Done;
                    // The description is parsed as markup, so a name containing square brackets
                    // would be read as a style tag unless escaped.
                    task.Description = Markup.Escape(p.Current);
                }));
                // Fills the bar even when the last report stopped short of the total or the build
                // made no report.
                task.Value = task.MaxValue;
            });
        return result!;
    }

    /// <summary>Reports on the building thread, so the bar moves while the build runs.</summary>
    sealed class SynchronousProgress(Action<ContentBuildProgress> report) : IProgress<ContentBuildProgress>
    {
        /// <summary>
        /// Runs the delegate before returning, unlike Progress&lt;T&gt;, which queues its
        /// callbacks; no update can therefore arrive after the bar has been filled at the end.
        /// </summary>
        public void Report(ContentBuildProgress value) => report(value);
    }
}
