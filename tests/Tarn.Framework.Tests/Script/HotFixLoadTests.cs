/*
 * Checks which hot-fix assemblies are accepted and how a refused one is reported. Each load test
 * prepares bundle texts or a development folder, calls Initialize, and examines the exception it
 * returns, where null means that the load succeeded. AppSetting.IsRelease decides the source: when
 * it is false, files are read from a directory next to the working directory and no bundle is
 * asked. Most refusals are also checked to leave Mgr.ILR.appdomain null, so no half-loaded domain
 * stays behind.
 */
using System.Text;
using Tarn.Engine.Logging;
using Tarn.Engine.Security;

namespace Tarn.Framework.Tests.Script;

/// <summary>The content signature check and the load errors of bad hot-fix assemblies.</summary>
public sealed class HotFixLoadTests : HotFixHostTest
{
    const string SignatureAsset = "HotFix_Tarn_sig";

    /// <summary>
    /// Each row holds a fault name, which the switch in the test acts on, and a part of the
    /// expected message. A new name also needs a case there: without one the bundle stays valid,
    /// Initialize returns null and the type check fails.
    /// </summary>
    public static TheoryData<string, string> BadBundleSignatures => new()
    {
        { "missing", "has no content signature (text asset HotFix_Tarn_sig in bundle path Data/HotFix/HotFix_Tarn.bytes)" },
        { "other bytes", "does not match its bytes" },
        { "tampered assembly", "does not match its bytes" },
        { "not base64", "does not match its bytes" },
        { "no key configured", "no content public key is configured" },
    };

    [Theory]
    [MemberData(nameof(BadBundleSignatures))]
    public void BundledAssembly_WithoutAValidSignature_IsNotLoaded(string fault, string expected)
    {
        var assembly = HotFixSample.Assembly;
        switch (fault)
        {
            case "missing":
                BundleTexts.Remove((AssemblyPath, SignatureAsset));
                break;
            case "other bytes":
                // A genuine signature from the right key, but made over three other bytes, so only
                // the comparison with the content can refuse it.
                BundleTexts[(AssemblyPath, SignatureAsset)] = Encoding.ASCII.GetBytes(ContentSignature.Sign([1, 2, 3], Keys.PrivateKeyPem));
                break;
            case "tampered assembly":
                // Works on a copy, because changing the sample's own array could spoil it for
                // other tests.
                var tampered = (byte[])assembly.Clone();
                // Flipping all eight bits is sure to change the byte, for example 0x00 to 0xFF,
                // while the signature asset stays that of the untouched bytes.
                tampered[^1] ^= 0xFF;
                BundleTexts[(AssemblyPath, "HotFix_Tarn")] = tampered;
                break;
            case "not base64":
                BundleTexts[(AssemblyPath, SignatureAsset)] = Encoding.ASCII.GetBytes("not a signature");
                break;
            case "no key configured":
                // Empty server settings carry no public key. The signature itself is still good
                // here, so the refusal comes from the missing key alone.
                AppSetting.ConfigureServers(new AppServerSettings());
                break;
        }
        // The development allowance never covers code from bundles.
        AppSetting.Configure(new AppEnvironment { IsEditor = true, AllowUnsignedDevHotFix = true });

        var failure = Assert.IsType<HotFixLoadException>(Initialize());

        Assert.Contains("'HotFix_Tarn'", failure.Message);
        Assert.Contains(expected, failure.Message);
        Assert.Null(Mgr.ILR.appdomain);
    }

    /// <summary>
    /// An unsigned file loads only when editor mode and the allowance come together; either one
    /// alone is not enough. A signed file loads with the allowance off, in editor mode or not.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> DevelopmentCases => new()
    {
        // editor mode, unsigned allowed, signature file present, loads
        { true, true, false, true },
        { true, false, false, false },
        { false, true, false, false },
        { true, false, true, true },
        { false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(DevelopmentCases))]
    public void DevelopmentDirectory_SkipsTheCheckOnlyInEditorModeWhenTheSettingsAllowIt(bool editor, bool allowUnsigned, bool signed, bool loads)
    {
        // Switches loading from bundles to files, which the empty BundleRequests below confirms.
        AppSetting.IsRelease = false;
        AppSetting.Configure(new AppEnvironment { IsEditor = editor, AllowUnsignedDevHotFix = allowUnsigned });
        var work = Directory.CreateDirectory(Path.Combine(Folder, "work")).FullName;
        var codeDir = Directory.CreateDirectory(Path.Combine(Folder, "Product", "ILR")).FullName;
        var assembly = HotFixSample.Assembly;
        File.WriteAllBytes(Path.Combine(codeDir, "HotFix_Tarn.dll"), assembly);
        if (signed) File.WriteAllText(Path.Combine(codeDir, "HotFix_Tarn.dll.sig"), ContentSignature.Sign(assembly, Keys.PrivateKeyPem));

        // The working directory belongs to the whole process, so it is put back in the finally
        // block even if Initialize throws. Otherwise later tests would resolve relative paths
        // against this test's folder.
        var previous = Environment.CurrentDirectory;
        Exception? failure;
        try
        {
            // The development directory lies beside the working directory.
            Environment.CurrentDirectory = work;
            failure = Initialize();
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }

        Assert.Empty(BundleRequests);
        if (loads)
        {
            Assert.Null(failure);
            Assert.NotNull(Mgr.ILR.appdomain);
            // Skipping the check must leave a trace in the log, so the notice has to appear for
            // the unsigned file and must be absent for the signed one.
            Assert.Equal(!signed, Log.Contains("runs without a signature check"));
        }
        else
        {
            Assert.Contains("has no content signature (file ", Assert.IsType<HotFixLoadException>(failure).Message);
            Assert.Null(Mgr.ILR.appdomain);
        }
    }

    [Fact]
    public void SettingsFile_CarriesTheContentPublicKey()
    {
        var path = Path.Combine(Folder, "settings.json");
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(new { ContentPublicKey = Keys.PublicKeyPem }));
        AppSetting.ConfigureServers(AppServerSettings.Load(path));
        Assert.Equal(Keys.PublicKeyPem, AppSetting.ContentPublicKey);

        // Settings without the key must clear it. Configuring again replaces the earlier key and
        // does not keep it as a fallback.
        File.WriteAllText(path, "{}");
        AppSetting.ConfigureServers(AppServerSettings.Load(path));
        Assert.Null(AppSetting.ContentPublicKey);
    }

    [Fact]
    public void MissingDevelopmentAssembly_FailsNamingIt()
    {
        AppSetting.IsRelease = false;
        var previous = Environment.CurrentDirectory;
        Exception? failure;
        try
        {
            // The new working directory has no Product folder beside it, so the assembly file
            // cannot be found.
            Environment.CurrentDirectory = Directory.CreateDirectory(Path.Combine(Folder, "work")).FullName;
            failure = Initialize();
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }

        Assert.Contains("Hot-fix assembly 'HotFix_Tarn' could not be read", Assert.IsType<HotFixLoadException>(failure).Message);
        // The exception names only the assembly. The log line adds the path that was tried,
        // written with forward slashes.
        Assert.Contains(Log.Messages(LogSeverity.Error), m => m.Contains(" URL:", StringComparison.Ordinal) && m.EndsWith("Product/ILR/HotFix_Tarn.dll", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingBundledAssembly_FailsNamingTheTextAsset()
    {
        // The signature asset stays in place, so the failure is about the assembly text alone.
        BundleTexts.Remove((AssemblyPath, "HotFix_Tarn"));

        var failure = Assert.IsType<HotFixLoadException>(Initialize());

        Assert.Equal("Hot-fix assembly 'HotFix_Tarn': text asset 'HotFix_Tarn' is missing from bundle path 'Data/HotFix/HotFix_Tarn.bytes'.", failure.Message);
    }

    [Fact]
    public void BytesThatAreNotAManagedAssembly_FailNamingTheAssembly()
    {
        // The bytes get a matching signature, so the check passes and the failure comes from the
        // loader. "MZ" is how a Windows executable begins, but nothing valid follows it.
        ServeSigned(Encoding.UTF8.GetBytes("MZ but not really an assembly"));

        var failure = Assert.IsType<HotFixLoadException>(Initialize());

        Assert.StartsWith("Hot-fix assembly 'HotFix_Tarn' cannot be loaded: ", failure.Message);
        Assert.Null(Mgr.ILR.appdomain);
    }

    [Fact]
    public void AssemblyWithoutTheMainClass_FailsNamingTheClass()
    {
        // A loadable, signed assembly whose type has another name, so just the lookup of the main
        // class can fail.
        ServeSigned(EmittedHotFix.With("HotFix_Tarn.NotMain"));

        var failure = Assert.IsType<HotFixLoadException>(Initialize());

        Assert.Equal("Hot-fix assembly 'HotFix_Tarn' has no type 'HotFix_Tarn.Main'.", failure.Message);
        Assert.Null(Mgr.ILR.appdomain);
    }

    [Fact]
    public void AssemblyCallingUnboundFrameworkMembers_IsRefusedWithTheListing_WhenUnboundCallsAreForbidden()
    {
        Runtime.Options.UnboundCallsAllowed = false;
        // The emitted code calls Mgr.Initialize, for which no binding exists. With unbound calls
        // forbidden, that single call must stop the load and be listed with its signature and
        // assembly.
        ServeSigned(EmittedHotFix.With("HotFix_Tarn.Main", typeof(Mgr).GetMethod(nameof(Mgr.Initialize))));

        var failure = Assert.IsType<HotFixLoadException>(Initialize());

        Assert.StartsWith("Hot-fix assembly 'HotFix_Tarn' cannot be loaded: Script assembly 'HotFix_Tarn' calls 1 framework member(s)", failure.Message);
        Assert.Contains("  Mgr::Initialize() : System.Void  [Tarn.Framework]", failure.Message);

        // With unbound calls allowed, as shipped, the same assembly loads.
        Runtime.Options.UnboundCallsAllowed = true;
        // The manager is disposed before it loads again. The served bytes do not change, so the
        // option alone makes the difference.
        Mgr.ILR.Dispose();
        Assert.Null(Initialize());
    }
}
