using Tarn.Service.Faults;

namespace Tarn.Framework.Tests.Update;

/// <summary>
/// A server that drips its answers (a byte now and then, never silent for long enough to stall) fails each transfer
/// as too slow: the version answer and the list stop on an alert saying so, whose confirm tries again; a bundle is
/// downloaded again by itself, with the informative dialog at the first slow transfer.
/// </summary>
public sealed class SlowServerTests : UpdateRoadTest
{
    const string Hero = "ui/hero.prefab.kessel";

    static readonly (string, byte[])[] Files =
    [
        (Hero, TestContentSet.Bytes(20_000, 21)),
        ("Config", TestContentSet.DefaultConfig),
    ];

    [Theory]
    [InlineData("Version")]
    [InlineData("ABFiles.txt")]
    [InlineData("ABFiles.txt.sig")]
    [InlineData(Hero)]
    public void ADrippedAnswer_FailsAsTooSlow_AndTheRetryBringsTheSetIn(string dripped)
    {
        TestContentSet.Write(PublishedPath, 1, Files, TestContentSet.Keys.PrivateKeyPem);
        // Only the first request drips, so the retry finds a working server; the stall timer never strikes.
        SetFaults(new FaultOptions { Drip = new DripFault { BytesPerSecond = 20, Files = new HashSet<string> { dripped }, FirstRequests = 1 } });
        StartWorld(transferStallSeconds: 10, minimumTransferBytesPerSecond: 2000, transferRateWindowSeconds: 1);
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen), "no alert was shown");
        Assert.Contains(Errors, e => e.Contains("Transfer too slow", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.Contains("Request stalled", StringComparison.Ordinal));
        if (dripped == Hero)
        {
            // The download goes on behind the informative dialog.
            Assert.Equal(string.Format(VerCheckLang.Version_Update_TooSlow, Hero), Screen.txtConfirmContent.text);
        }
        else
        {
            Assert.Equal(VerCheckLang.Server_Too_Slow, Screen.txtConfirmContent.text);
            Assert.Equal(VerCheckLang.ErrorTitle, Screen.txtConfirmTitle.text);
            Assert.False(CheckDone);
            Press(Screen.btnConfirm);
        }

        Assert.True(RunUntil(() => CheckDone), "the retry did not bring the set in");
        foreach (var (name, bytes) in Files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.Empty(Exceptions);
    }
}
