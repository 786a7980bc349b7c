/*
 * Checks how SdkSettings.Load reads the "Sdk" object of a JSON settings file: values given, values
 * left out and values of the wrong form. Tests write their JSON to a temporary path unique to the
 * test instance, and Dispose removes it.
 */
namespace Tarn.Framework.Tests.Sdk;

public sealed class SdkSettingsTests : IDisposable
{
    readonly string path = Path.Combine(Path.GetTempPath(), "tarn-sdk-settings-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete accepts a missing file, which happens when the null case below reads the
    /// player's file and writes nothing.
    /// </summary>
    public void Dispose() => File.Delete(path);

    [Fact]
    public void TheSdkSection_GivesTheIdentifiers_AndMissingOnesStayUnconfigured()
    {
        // The comment and the trailing comma are deliberate: strict JSON forbids both, and the
        // loader has to accept them.
        File.WriteAllText(path, """
            { "ReleaseServerURL": "http://127.0.0.1:1/",
              // the identifiers
              "Sdk": { "ChannelObjectName": "Listener", "AdvertAppId": "abc123def456gh", "AppAnalyticsAppId": "0123456789ABCDEF0123456789ABCDEF", } }
            """);

        var settings = SdkSettings.Load(path);

        Assert.Equal(("Listener", "abc123def456gh", "0123456789ABCDEF0123456789ABCDEF"), (settings.ChannelObjectName, settings.AdvertAppId, settings.AppAnalyticsAppId));
        Assert.Equal("", settings.RewardedVideoPlacementId);
    }

    [Theory]
    [InlineData("""{ "Sdk": { "AdvertChannel": "store" } }""")]
    [InlineData(null)] // the player's own settings file
    public void TheChannelObject_IsCalledChannelSdkListener_WhenTheFileLeavesItOut_AndInThePlayersFile(string? json)
    {
        var file = path;
        if (json is null) file = Path.Combine(Tarn.Testing.RepositoryRoot.Folder, "src", "Tarn.Player", "Data", "settings.json");
        else File.WriteAllText(path, json);

        Assert.Equal("ChannelSdkListener", SdkSettings.Load(file).ChannelObjectName);
    }

    /// <summary>
    /// Each row breaks one rule of form. A blank ChannelObjectName is an error, although a missing
    /// one gets the default name.
    /// </summary>
    [Theory]
    [InlineData("AdvertAppId", "ABC123DEF456GH")]                     // upper case
    [InlineData("AdvertAppKey", "5cc98248e64843432c946003dd8c2de")]    // 31 digits
    [InlineData("AppAnalyticsAppId", "3f8a1c6e9b2d4f7a0c5e8b1d6a9f2c4e")] // lower case
    [InlineData("ChannelObjectName", " ")]
    public void AnIdentifierOfTheWrongForm_IsAnErrorNamingTheFileAndKey(string key, string value)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        File.WriteAllText(path, $$"""{ "Sdk": { "{{key}}": "{{value}}" } }""");

        var error = Assert.Throws<InvalidDataException>(() => SdkSettings.Load(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(key, error.Message, StringComparison.Ordinal);
    }
}
