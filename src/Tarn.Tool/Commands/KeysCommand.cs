/*
 * Wires "keys generate" to ContentSigningKey.Generate, which does the work and returns the paths
 * of the two files. The handler prints those paths and returns 0, or writes the failure to
 * standard error and returns 1.
 */
using System.CommandLine;
using Tarn.Content.Signing;

namespace Tarn.Tool.Commands;

/// <summary>"tarn keys generate": makes the content signing key pair.</summary>
public static class KeysCommand
{
    public static Command Create()
    {
        var output = new Option<DirectoryInfo>("--out")
        {
            HelpName = "DIR",
            Description = $"Folder that receives {ContentSigningKey.PrivateKeyFileName} (private, owner-only) and {ContentSigningKey.PublicKeyFileName}.",
            Required = true,
        };
        var force = new Option<bool>("--force") { Description = "Replace an existing key pair (content signed with the old key no longer verifies)." };
        var generate = new Command("generate", "Generate an ECDSA P-256 key pair that signs ABFiles.txt and the hot-fix assembly.") { output, force };
        generate.SetAction(parse =>
        {
            try
            {
                // --out is marked as required, so a parse without it never gets here and its value
                // can be used without a null check. An absent --force reads as false, which asks
                // Generate not to replace an existing pair.
                var (privatePath, publicPath) = ContentSigningKey.Generate(parse.GetValue(output)!.FullName, parse.GetValue(force));
                Console.Out.WriteLine($"Wrote {privatePath} (keep it secret) and {publicPath} (give it to the player).");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("keys generate: " + e.Message + (e is IOException ? " Use --force to replace it." : ""));
                return 1;
            }
        });
        return new Command("keys", "Manage the content signing keys.") { generate };
    }
}
