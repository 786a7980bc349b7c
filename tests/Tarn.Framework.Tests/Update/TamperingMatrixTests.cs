/*
 * Installs a good signed set as version 3, publishes version 4 with one thing tampered with, and
 * checks that the client logs the fitting refusal and keeps version 3. A single theory runs all
 * cases: its switch changes the published files and sets the error text to wait for, and the steps
 * after it are shared. A change that breaks a signature shows the signature check at work, while
 * one made under a valid signature reaches the check behind it, such as the digest, the assembly's
 * own signature or the version order.
 */
using Tarn.Engine.Security;

namespace Tarn.Framework.Tests.Update;

/// <summary>
/// Tampering against the real client and content service: after a good set is installed, the server publishes a
/// newer set that has been tampered with in one way. No case may be accepted, and every case keeps the installed set
/// and its stored list byte for byte.
/// </summary>
public sealed class TamperingMatrixTests : UpdateRoadTest
{
    const string Hero = "ui/hero.prefab.kessel";

    public enum Tamper
    {
        BundleByte,
        ListByte,
        SignatureByte,
        HotFixAssemblyByte,
        ListSignedByAnotherKey,
        SignatureMissing,
        OlderListReplayed,
        InstallerByte,
    }

    /// <summary>
    /// Hero takes seed and the assembly seed + 2, so the sets of seeds 1, 5 and 9 share neither,
    /// and a leftover from another set shows in the comparison. Config is the same in each.
    /// </summary>
    static (string Name, byte[] Bytes)[] Set(int seed)
    {
        var code = TestContentSet.Bytes(4000, seed + 2);
        return
        [
            (Hero, TestContentSet.Bytes(30_000, seed)),
            (HotFixSignature.BundleFile, TestContentSet.HotFixBundle(code, ContentSignature.Sign(code, TestContentSet.Keys.PrivateKeyPem))),
            ("Config", TestContentSet.DefaultConfig),
        ];
    }

    string ListPath => Path.Combine(PersistentPath, "ABFiles.txt");

    string SignaturePath => Path.Combine(PublishedPath, "ABFiles.txt" + ContentSignature.FileSuffix);

    /// <summary>
    /// A given installer object replaces the whole answer, and version is then not used.
    /// </summary>
    void Announce(int version, object? installer = null) => WriteVersions(installer ?? new { Platform = "Linux", AppVersion, ResVersion = version, ResURL = "" });

    [Theory]
    [InlineData(Tamper.BundleByte)]
    [InlineData(Tamper.ListByte)]
    [InlineData(Tamper.SignatureByte)]
    [InlineData(Tamper.HotFixAssemblyByte)]
    [InlineData(Tamper.ListSignedByAnotherKey)]
    [InlineData(Tamper.SignatureMissing)]
    [InlineData(Tamper.OlderListReplayed)]
    [InlineData(Tamper.InstallerByte)]
    public void ATamperedPublication_IsNotAccepted_AndThePreviousGoodContentIsKept(Tamper tamper)
    {
        var good = Set(1);
        TestContentSet.Write(PublishedPath, 2, good, TestContentSet.Keys.PrivateKeyPem);
        // List and signature of version 2 are read now, because writing version 3 replaces both
        // files. Version 2 is never announced; it only supplies a genuine older pair.
        var olderSignedList = File.ReadAllBytes(Path.Combine(PublishedPath, "ABFiles.txt"));
        var olderSignature = File.ReadAllBytes(SignaturePath);
        var installed = Set(5);
        TestContentSet.Write(PublishedPath, 3, installed, TestContentSet.Keys.PrivateKeyPem);
        Announce(3);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the good set did not install");
        StopWorld();
        var installedList = File.ReadAllBytes(ListPath);

        var next = Set(9);
        TestContentSet.Write(PublishedPath, 4, next, TestContentSet.Keys.PrivateKeyPem);
        Announce(4);
        var list = Path.Combine(PublishedPath, "ABFiles.txt");
        string refusal;
        switch (tamper)
        {
            case Tamper.BundleByte:
                // Changed after the list was written and signed, so the list is accepted and the
                // bundle fails its digest.
                FlipByte(Path.Combine(PublishedPath, Hero), 1000);
                refusal = "文件MD5值错误";
                break;
            case Tamper.ListByte:
                var text = File.ReadAllText(list);
                // Turns Hero's listed size of 30000 into 30001. The row still reads well, but the
                // signature was made over the old text.
                File.WriteAllText(list, text.Replace("|30000", "|30001", StringComparison.Ordinal));
                refusal = "does not match the list";
                break;
            case Tamper.SignatureByte:
                var signature = File.ReadAllText(SignaturePath).ToCharArray();
                // Picks a letter that differs from the present one, so the signature changes in
                // each run and keeps its length.
                signature[10] = signature[10] == 'A' ? 'B' : 'A';
                File.WriteAllText(SignaturePath, new string(signature));
                refusal = "does not match the list";
                break;
            case Tamper.HotFixAssemblyByte:
                // The list is re-signed over the changed bundle: only the assembly's own signature stands in the way.
                var code = TestContentSet.Bytes(4000, 11);
                var signatureOfOriginal = ContentSignature.Sign(code, TestContentSet.Keys.PrivateKeyPem);
                code[200] ^= 1;
                var changed = next.Select(f => f.Name == HotFixSignature.BundleFile ? (f.Name, TestContentSet.HotFixBundle(code, signatureOfOriginal)) : f).ToArray();
                TestContentSet.Write(PublishedPath, 4, changed, TestContentSet.Keys.PrivateKeyPem);
                refusal = "has a content signature that does not match its bytes";
                break;
            case Tamper.ListSignedByAnotherKey:
                // The list text stays the same and gets a proper signature, but from a key pair
                // made on the spot.
                TestContentSet.WriteList(PublishedPath, File.ReadAllText(list), ContentSignature.GenerateKeyPair().PrivateKeyPem);
                refusal = "does not match the list";
                break;
            case Tamper.SignatureMissing:
                File.Delete(SignaturePath);
                refusal = "signature " + Service.BaseUrl + "ABFiles.txt.sig";
                break;
            case Tamper.OlderListReplayed:
                // Both files are put back together, so the signature fits. Only the comparison of
                // version 2 with the installed version 3 can refuse the list.
                File.WriteAllBytes(list, olderSignedList);
                File.WriteAllBytes(SignaturePath, olderSignature);
                refusal = "the list has version 2, older than the installed version 3";
                break;
            default:
                var installer = TestContentSet.Bytes(20_000, 3);
                var path = Path.Combine(PublishedPath, "tarn.apk");
                File.WriteAllBytes(path, installer);
                // Changes only the file on the server. The digest announced below is taken from
                // the unchanged bytes in memory.
                FlipByte(path, 5000);
                Announce(4, new
                {
                    Platform = "Linux",
                    AppVersion = "1.0.9",
                    ResVersion = 4,
                    ResURL = "",
                    IsAPPDownLoad = true,
                    AppDownloadURL = Service.BaseUrl + "tarn.apk",
                    AppDownloadMD5 = MD5Utils.MD5ByteFile(installer)
                });
                refusal = "Installer download " + Service.BaseUrl + "tarn.apk is not installed: its digest";
                break;
        }

        StartWorld(appVersion: tamper == Tamper.InstallerByte ? "1.0.10" : AppVersion);
        StartCheck();
        // The installer download waits for a confirmed dialog; the other cases reach their refusal
        // without a press.
        if (tamper == Tamper.InstallerByte)
        {
            Assert.True(RunUntil(() => DialogOpen, 2000));
            Press(Screen.btnConfirm);
        }
        Assert.True(RunUntil(() => Errors.Any(e => e.Contains(refusal, StringComparison.Ordinal)), 20_000), $"no refusal \"{refusal}\" was logged");
        // Runs on for a while after the refusal, so that a late install or switch-over would be
        // caught by the checks below.
        Step(30);

        Assert.False(CheckDone);
        Assert.DoesNotContain(Errors, e => e.StartsWith("InstallApk", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(PersistentRoot, "tarn.apk")));
        Assert.Equal(installedList, File.ReadAllBytes(ListPath));
        foreach (var (name, bytes) in installed) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Flips a single bit, so the byte always differs and the length stays the same. The offset
    /// must lie inside the file, as 1000 of 30,000 and 5000 of 20,000 do.
    /// </summary>
    static void FlipByte(string path, int offset)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[offset] ^= 0x20;
        File.WriteAllBytes(path, bytes);
    }
}
