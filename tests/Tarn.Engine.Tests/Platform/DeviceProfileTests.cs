/*
 * Checks that a simulated device profile changes what a game reads about its screen, language,
 * network and hardware. The constructor configures the world with temporary folders, then each
 * test finds or derives a profile, applies it to that world and reads the result back, mostly
 * through the static Screen, Application and SystemInfo members. Profiles are found by name
 * without regard to case.
 */
using Tarn.Engine.Platform;
using Tarn.Engine.Tests.Storage;

namespace Tarn.Engine.Tests.Platform;

public sealed class DeviceProfileTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly World world = World.Create();

    public DeviceProfileTests() =>
        AppInfo.Configure(world, new AppInfoOptions { PersistentDataPath = folder.File("data"), TemporaryCachePath = folder.File("cache") });

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("phone-notch", 1080, 2340, 90f)]
    [InlineData("phone", 1080, 1920, 0f)]
    [InlineData("tablet", 1536, 2048, 0f)]
    [InlineData("PHONE-NOTCH", 1080, 2340, 90f)]
    public void ApplyTo_SetsTheScreenAndItsSafeArea(string name, int width, int height, float cutoutHeight)
    {
        DeviceProfile.Find(name).ApplyTo(world);

        Assert.Equal(width, Screen.width);
        Assert.Equal(height, Screen.height);
        Assert.Equal(cutoutHeight > 0 ? 1 : 0, Screen.cutouts.Count);
        if (cutoutHeight > 0)
        {
            var cutout = Screen.cutouts[0];
            Assert.Equal(cutoutHeight, cutout.height);
            // Heights count upwards, so the cutout touches the top edge. For phone-notch it covers
            // 2250 to 2340, which leaves a safe area of 1080 by 2250 starting at the origin.
            Assert.Equal(height, cutout.yMax);
        }
        Assert.Equal(new Rect(0, 0, width, height - cutoutHeight), Screen.safeArea);
    }

    [Fact]
    public void ApplyTo_SetsLanguageReachabilityAndDeviceNames()
    {
        // The with expression copies the profile and leaves Phone unchanged for other tests;
        // values not listed here, such as the screen size, carry over.
        var profile = DeviceProfile.Phone with
        {
            Name = "cn-phone-on-data",
            SystemLanguage = SystemLanguage.ChineseSimplified,
            InternetReachability = NetworkReachability.ViaCarrierDataNetwork,
            DeviceModel = "Model X",
            DeviceName = "Test phone",
        };

        profile.ApplyTo(world);

        Assert.Equal(SystemLanguage.ChineseSimplified, Application.systemLanguage);
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, Application.internetReachability);
        Assert.Equal("Model X", SystemInfo.deviceModel);
        Assert.Equal("Test phone", SystemInfo.deviceName);
        // The height comes from the Phone profile that was copied.
        Assert.Equal(1920, world.Screen.Height);
    }

    [Fact]
    public void Find_UnknownName_ListsTheKnownProfiles()
    {
        var error = Assert.Throws<ArgumentException>(() => DeviceProfile.Find("watch"));
        Assert.Contains("'watch'", error.Message);
        Assert.Contains("phone-notch, phone, tablet", error.Message);
        // TryFind reports a null name as not found, where Find throws for an unknown one.
        Assert.False(DeviceProfile.TryFind(null, out _));
    }
}
