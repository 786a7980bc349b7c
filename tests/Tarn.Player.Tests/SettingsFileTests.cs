using Tarn.Player.Boot;

namespace Tarn.Player.Tests;

public sealed class SettingsFileTests
{
    [Fact]
    public void TheShippedSettingsFile_ConfiguresTheServicesAndTheCipherHelpers()
    {
        Assert.True(File.Exists(FrameworkSetup.SettingsPath), $"The player's settings file is not beside the program: {FrameworkSetup.SettingsPath}");

        var servers = AppServerSettings.Load(FrameworkSetup.SettingsPath);
        var content = AppContentSettings.Load(FrameworkSetup.SettingsPath);

        Assert.EndsWith("/", servers.ReleaseServerURL, StringComparison.Ordinal);
        // The shipped rate floor is the framework's, written out where a deployment can change it.
        Assert.Equal(Tarn.Engine.Net.TransferRateFloor.SlowPhoneNetwork, servers.RateFloor);
        Assert.True(content.VerifyContentSignature);
        Assert.Equal(8, content.InitialisationVectorBytes()!.Length);
        AppSetting.ConfigureContent(content);
        var des = new MD5Utils();
        var sealedBytes = des.EncryptDES([1, 2, 3], 12_345_678);
        Assert.Equal([1, 2, 3], des.DecryptDES(sealedBytes, 12_345_678));

        // The player raises the framework's one launch per frame, and its workers take their next files themselves.
        var update = AppUpdateSettings.Load(FrameworkSetup.SettingsPath);
        Assert.Equal(5, update.DownloadLaunchesPerFrame);
        Assert.Equal(DownloadPacing.Worker, update.DownloadPacing);
        // Files from 8 MiB arrive in a partial copy that an interrupted transfer continues.
        Assert.Equal(8L * 1024 * 1024, update.RangeDownloadMinBytes);
    }
}
